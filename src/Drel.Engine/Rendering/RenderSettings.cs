namespace Drel.Engine;

/// <summary>
/// How much the renderer does each frame, chosen by the graphics quality: point lights per draw,
/// how far it draws, the resolution of the 3D picture and how early small things switch to their
/// low-detail meshes. The renderer reads these every frame; the world's quality level picks them.
/// </summary>
public sealed class RenderSettings : IWorldSystem
{
    World? world;
    int appliedLevel = -1;

    public readonly record struct Preset(int PointLights, float DrawDistance, float RenderScale, float LowDetailPixels);

    /// <summary>Quality levels 0 (fastest) to 3 (best).</summary>
    public static IReadOnlyList<Preset> Presets { get; } =
    [
        new(PointLights: 2, DrawDistance: 35f, RenderScale: 0.6f, LowDetailPixels: 90f),
        new(PointLights: 4, DrawDistance: 60f, RenderScale: 0.8f, LowDetailPixels: 60f),
        new(PointLights: 8, DrawDistance: 120f, RenderScale: 1f, LowDetailPixels: 40f),
        new(PointLights: 8, DrawDistance: 400f, RenderScale: 1f, LowDetailPixels: 20f),
    ];

    public int Order => -9_000;

    /// <summary>Most point lights lighting one draw (0 to 8).</summary>
    public int PointLights { get; set; } = 8;
    /// <summary>Things whose nearest point lies farther than this from the eye are not drawn, in metres.</summary>
    public float DrawDistance { get; set; } = 400f;
    /// <summary>Size of the 3D picture against the window, 0.25 to 1; the UI is always drawn at full size.</summary>
    public float RenderScale { get; set; } = 1f;
    /// <summary>Objects smaller than this on screen (diameter in pixels) use their low-detail mesh.</summary>
    public float LowDetailPixels { get; set; } = 20f;

    /// <summary>The quality level these values came from.</summary>
    public int Level => appliedLevel;

    public void Attach(World w)
    {
        world = w;
        Apply(w.QualityLevel);
    }

    /// <summary>Sets every value from a quality level (clamped to 0..3).</summary>
    public void Apply(int level)
    {
        level = Math.Clamp(level, 0, Presets.Count - 1);
        var p = Presets[level];
        PointLights = p.PointLights;
        DrawDistance = p.DrawDistance;
        RenderScale = p.RenderScale;
        LowDetailPixels = p.LowDetailPixels;
        appliedLevel = level;
    }

    // A change of the world's quality level takes effect on the next frame.
    void IWorldSystem.FrameStep()
    {
        if (world != null && Math.Clamp(world.QualityLevel, 0, Presets.Count - 1) != appliedLevel) Apply(world.QualityLevel);
    }
}

public static class RenderSettingsWorldExtensions
{
    extension(World w)
    {
        public RenderSettings RenderSettings => w.GetSystem<RenderSettings>();
    }
}
