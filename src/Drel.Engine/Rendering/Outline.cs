namespace Drel.Engine;

/// <summary>
/// The highlight around a selectable object: while the component is enabled the renderer draws a
/// rim of <see cref="Color"/>, <see cref="Width"/> pixels wide, around every mesh of this object
/// and its children. <see cref="AlwaysOnTop"/> shows it through whatever stands in front.
/// </summary>
public sealed class Outline : Component
{
    public Color Color { get; set; } = Color.White;
    public float Width { get; set; } = 4f;
    public bool AlwaysOnTop { get; set; }

    protected internal override void OnEnable() => World.Rendering.Add(this);
    protected internal override void OnDisable() => World.Rendering.Remove(this);

    public bool ShouldDraw => IsActiveAndEnabled && Width > 0 && Color.A > 0;
}
