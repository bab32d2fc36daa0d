using Drel.Engine;

namespace Drel.Game;

/// <summary>A lamp that is on while its colour (set by the light manager) is bright enough: its light shines and its head glows.</summary>
public sealed class StreetLamp : Component
{
    public Light? lamp;
    public MeshRenderer? head;
    public Material? onMaterial;
    public Material? offMaterial;
    public float onIntensity = 1.2f;

    /// <summary>True while the lamp is lit.</summary>
    public bool IsOn { get; private set; }

    protected override void LateUpdate()
    {
        if (lamp == null) return;
        var c = lamp.Color;
        var on = c.R + c.G + c.B > 0.15f;
        // A dark lamp stays out of the renderer's light list altogether.
        lamp.Intensity = on ? onIntensity : 0f;
        if (on == IsOn && head?.Material != null) return;
        IsOn = on;
        if (head != null) head.Material = on ? onMaterial : offMaterial;
    }
}
