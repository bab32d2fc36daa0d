using System.Globalization;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The saved tutorial step, moved on by ordinary actions: picking up a box (0 → 1), emptying it
/// into a shelf (1 → 2), a box landing in the bin (2 → 3), a price change (3 → 4), opening the
/// shop (4 → 5), leaving the register (5 → 6), tapping the laptop (6 → 7) and the ordering steps
/// (7 → 8 → 9). Reaching the last step ends the tutorial.
/// </summary>
public static class TutorialProgress
{
    public const int ThrowStep = 2, OrderStep = 8, LastStep = 9;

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
        var panel = DrelManager.Instance?.tutorial;
        panel?.ChangeText(to);
        LogStep(to);
        // Nothing after the paid order would ever end it, and the clock waits for the end.
        if (to == LastStep) End(other, panel);
        return true;
    }

    static void LogStep(int step)
    {
        var name = "end_tutorial_" + step.ToString(CultureInfo.InvariantCulture);
        World.Current.Log.Info(name);
        AnalyticsManager.Log(name);
    }

    /// <summary>
    /// The ordering screen was closed: at the pay step that ends the tutorial; at any other step it
    /// changes nothing.
    /// </summary>
    public static bool ShopScreensClosed()
    {
        var other = DataRuntimeManager.Instance?.OtherData;
        if (other is not { IsOnTutorial: true } || other.TutorialIndex != OrderStep) return false;
        // The step stays; the tutorial's end reads the same in the figures whichever way it came.
        LogStep(LastStep);
        End(other, DrelManager.Instance?.tutorial);
        return true;
    }

    static void End(OtherDataRuntime other, ITutorialPanel? panel)
    {
        AnalyticsManager.Log("Tutorial_Finish");
        if (panel != null) panel.TurnOffTutorial();
        else other.IsOnTutorial = false;
    }
}
