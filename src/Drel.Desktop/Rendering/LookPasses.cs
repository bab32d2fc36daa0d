namespace Drel.Desktop.Rendering;

/// <summary>Which of the look's extra passes each graphics quality level pays for.</summary>
public static class LookPasses
{
    /// <summary>How dark the drawn rim of each face is: none at the lowest level, where every pixel counts.</summary>
    public static float EdgeShade(int level) => level <= 0 ? 0f : 0.28f;
}
