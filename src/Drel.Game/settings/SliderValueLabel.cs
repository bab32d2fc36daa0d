using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Shows a slider's value in a label beside it, as it moves: dragged, set from a stored setting or
/// reset. Reads the slider each frame and writes the label only when the value changed.
/// </summary>
public sealed class SliderValueLabel : Component
{
    public UISlider? slider;
    public UIText? label;
    /// <summary>The slider's value as the player reads it.</summary>
    public Func<float, string> format = v => v.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);

    float shown = float.NaN;

    protected override void Start() => Show();

    protected override void LateUpdate() => Show();

    void Show()
    {
        if (slider == null || label == null) return;
        var v = slider.Value;
        if (v == shown) return;
        shown = v;
        label.Text = format(v);
    }
}
