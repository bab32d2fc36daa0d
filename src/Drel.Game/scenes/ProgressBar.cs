using System.Globalization;
using Drel.Engine;

namespace Drel.Game;

/// <summary>The loading bar: a filled image, an icon riding its end and the percentage label.</summary>
public sealed class ProgressBar : Component
{
    public UIImage? image;
    public UIImage? icon;
    public UIText? text;

    public float Value { get; private set; }

    public void SetValue(float value)
    {
        Value = value;
        if (image != null) image.FillAmount = value;
        if (icon != null)
        {
            var r = icon.Rect;
            r.AnchorMin = new System.Numerics.Vector2(value, r.AnchorMin.Y);
            r.AnchorMax = new System.Numerics.Vector2(value, r.AnchorMax.Y);
        }
        if (text != null) text.Text = "Loading " + ((int)(value * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
