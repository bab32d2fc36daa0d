namespace Drel.Game;

/// <summary>The graphics-quality drop-down: its entry, the stored choice and the engine's quality level.</summary>
public static class QualityTable
{
    /// <summary>Stored value of each entry, in drop-down order.</summary>
    public static IReadOnlyList<float> StoredByIndex { get; } = [2f, 3f, 4f, 5f];

    /// <summary>The entries' captions.</summary>
    public static IReadOnlyList<string> Captions { get; } = ["Low", "Medium", "High", "Best"];

    /// <summary>Entry for a stored value: 2, 3, 4 select the first three; anything else (5, or 1 before the first choice) the fourth.</summary>
    public static int IndexOf(float stored) => stored switch
    {
        2f => 0,
        3f => 1,
        4f => 2,
        _ => 3,
    };

    /// <summary>The stored value for an entry, or null for a value off the list.</summary>
    public static float? StoredOf(int index) => index >= 0 && index < StoredByIndex.Count ? StoredByIndex[index] : null;
}
