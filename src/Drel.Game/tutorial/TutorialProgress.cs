using System.Globalization;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The saved tutorial step, moved on by ordinary actions: picking up a box (0 → 1), emptying it
/// into a shelf (1 → 2), a box landing in the bin (2 → 3), a price change (3 → 4), opening the
/// shop (4 → 5), leaving the register (5 → 6), tapping the laptop (6 → 7) and the ordering steps.
/// </summary>
public static class TutorialProgress
{
    public const int ThrowStep = 2;

    /// <summary>
    /// Moves the step from <paramref name="from"/> to <paramref name="to"/>, only when it stands at
    /// <paramref name="from"/>: an action done out of order advances nothing. True when it moved.
    /// </summary>
    public static bool Advance(int from, int to)
    {
        var other = DataRuntimeManager.Instance?.OtherData;
        if (other == null || other.TutorialIndex != from) return false;
        other.TutorialIndex = to;
        // The throw step's text lets the bin open; the rule holds with or without a panel showing it.
        if (to == ThrowStep) other.CanThrowNow = true;
        DrelManager.Instance?.tutorial?.ChangeText(to);
        World.Current.Log.Info("end_tutorial_" + to.ToString(CultureInfo.InvariantCulture));
        AnalyticsManager.Log("end_tutorial_" + to.ToString(CultureInfo.InvariantCulture));
        return true;
    }
}
