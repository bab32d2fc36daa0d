namespace Drel.Game;

/// <summary>The tutorial's text panel; the scene puts it in <see cref="DrelManager.tutorial"/>.</summary>
public interface ITutorialPanel
{
    /// <summary>Shows the text of step <paramref name="id"/>.</summary>
    void ChangeText(int id);

    /// <summary>Uses the panel for a hint of the shop's own (the night notice).</summary>
    void ShowHint(string title, string text);

    void HideHint();
}
