using Drel.Engine;

namespace Drel.Game;

/// <summary>The tutorial's text panel; the scene puts it in <see cref="DrelManager.tutorial"/>.</summary>
public interface ITutorialPanel
{
    /// <summary>Shows the text of step <paramref name="id"/>.</summary>
    void ChangeText(int id);

    /// <summary>Ends the tutorial: no more texts, the panel goes and the clock may run.</summary>
    void TurnOffTutorial();

    /// <summary>
    /// Puts the focus ring on <paramref name="button"/>: pressing it through the ring presses the
    /// button, then runs <paramref name="then"/>.
    /// </summary>
    void ShowFocus(UIButton button, Action? then);

    /// <summary>Uses the panel for a hint of the shop's own (the night notice).</summary>
    void ShowHint(string title, string text);

    void HideHint();
}
