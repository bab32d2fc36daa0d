using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Marks the tool in hand on the HUD: the Hand or the Eraser button wears the selected colour and a
/// bold caption, so the player can tell which mode a tap will act in.
/// </summary>
public sealed class ToolIndicator : Component
{
    public static readonly Color SelectedColor = new(0.24f, 0.62f, 0.32f, 1f);

    public UIButton? Hand, Eraser;
    public BooleanManager? Flags;
    public Color NormalColor = UIBuild.ButtonColor;

    /// <summary>True while erase mode is on.</summary>
    public bool EraserSelected => Flags is { IsEraser: true };

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    void Apply()
    {
        Flags ??= World.FindObjectOfType<BooleanManager>(includeInactive: true);
        var eraser = EraserSelected;
        Mark(Hand, !eraser);
        Mark(Eraser, eraser);
    }

    void Mark(UIButton? b, bool selected)
    {
        if (b == null) return;
        if (b.TargetGraphic is { } g) g.Color = selected ? SelectedColor : NormalColor;
        if (b.Label is { } l) l.Bold = selected;
    }
}
