namespace Drel.Desktop.Rendering;

/// <summary>Which of the look's extra passes each graphics quality level pays for.</summary>
public static class LookPasses
{
    /// <summary>How dark the drawn rim of each face is: none at the lowest level, where every pixel counts.</summary>
    public static float EdgeShade(int level) => level <= 0 ? 0f : 0.28f;

    /// <summary>
    /// Things larger than this (radius in metres) cast no sun shadow: the shop's walls and roof
    /// would put the whole floor in shade, where the game wants its furniture and customers to
    /// stand out in the day's light.
    /// </summary>
    public const float LargestCaster = 3.5f;

    /// <summary>
    /// Side of the sun's shadow map in texels, 0 for none: the lowest level has only the contact
    /// shadows under things, the middle one a coarser map.
    /// </summary>
    public static int ShadowMapSize(int level) => level switch { <= 0 => 0, 1 => 1024, _ => 2048 };

    /// <summary>
    /// Whether the 3D picture's edges are smoothed: at the two highest levels (a software
    /// rasteriser pays the pass dearly; the middle level keeps its frame rate). Where the window is
    /// multisampled and the picture is drawn at its full size, the driver's samples do it instead.
    /// </summary>
    public static bool SmoothEdges(int level) => level >= 2;
}
