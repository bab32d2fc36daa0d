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
        var name = "end_tutorial_" + to.ToString(CultureInfo.InvariantCulture);
        World.Current.Log.Info(name);
        AnalyticsManager.Log(name);
        if (to == LastStep)
        {
            AnalyticsManager.Log("Tutorial_Finish");
            // Nothing after the paid order would ever end it, and the clock waits for the end.
            End(other, panel);
        }
        return true;
    }

    /// <summary>
    /// The ordering screen was closed: from the ordering steps on, that ends the tutorial; before
    /// them it changes nothing.
    /// </summary>
    public static bool ShopScreensClosed()
    {
        var other = DataRuntimeManager.Instance?.OtherData;
        if (other is not { IsOnTutorial: true } || other.TutorialIndex < OrderStep) return false;
        End(other, DrelManager.Instance?.tutorial);
        return true;
    }

    static void End(OtherDataRuntime other, ITutorialPanel? panel)
    {
        if (panel != null) panel.TurnOffTutorial();
        else other.IsOnTutorial = false;
    }
}
