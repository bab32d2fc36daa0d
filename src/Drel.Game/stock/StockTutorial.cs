using System.Globalization;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The tutorial steps completed by stock actions: picking up a box (0 → 1), emptying it into a
/// shelf (1 → 2), a box landing in the bin (2 → 3) and a price change (3 → 4).
/// </summary>
public static partial class StockTutorial
{
    /// <summary>
    /// Moves the saved tutorial step from <paramref name="from"/> to <paramref name="to"/>, only when
    /// it stands at <paramref name="from"/>; true when it moved.
    /// </summary>
    public static bool Advance(int from, int to)
    {
        var other = DataRuntimeManager.Instance?.OtherData;
        if (other == null || other.TutorialIndex != from) return false;
        other.TutorialIndex = to;
        var world = World.Current;
        OnStepAdvanced(world, to);
        world.Log.Info("end_tutorial_" + to.ToString(CultureInfo.InvariantCulture));
        AnalyticsManager.Log("end_tutorial_" + to.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>The tutorial panel refreshes its text for the new step here.</summary>
    static partial void OnStepAdvanced(World world, int step);
}
