using System.Globalization;
using Drel.Engine;

namespace Drel.Game;

/// <summary>The loading bar: an image that grows from its left edge, an icon riding its end and the percentage label.</summary>
public sealed class ProgressBar : Component
{
    public UIImage? image;
    public UIImage? icon;
    public UIText? text;

    public float Value { get; private set; }

    public void SetValue(float value)
    {
        Value = value;
        if (image != null)
        {
            var s = image.Transform.LocalScale;
            image.Transform.LocalScale = new System.Numerics.Vector3(value, s.Y, s.Z);
            // A short bar keeps round ends rather than squeezed corners.
            image.PixelsPerUnitMultiplier = value * 0.5f;
        }
        if (icon != null)
        {
            var r = icon.Rect;
            r.AnchorMin = new System.Numerics.Vector2(value, r.AnchorMin.Y);
            r.AnchorMax = new System.Numerics.Vector2(value, r.AnchorMax.Y);
        }
        if (text != null) text.Text = "Loading " + ((int)(value * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
