using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The neighbours' windows: lit while the street lamps are on, dark glass by day. Follows one
/// street lamp, so the houses and the lamps change together at dusk and dawn.
/// </summary>
public sealed class LitWindows : Component
{
    public Light? lamp;
    public MeshRenderer[] windows = [];
    public Material? onMaterial;
    public Material? offMaterial;

    public bool IsLit { get; private set; }
    bool applied;

    protected override void LateUpdate()
    {
        if (lamp == null) return;
        var c = lamp.Color;
        var on = c.R + c.G + c.B > 0.15f;
        if (on == IsLit && applied) return;
        IsLit = on;
        applied = true;
        foreach (var w in windows) w.Material = on ? onMaterial : offMaterial;
    }
}
