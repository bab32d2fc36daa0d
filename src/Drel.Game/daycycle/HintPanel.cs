using Drel.Engine;

namespace Drel.Game;

/// <summary>A small explaining panel with a title and a line of text (the end-of-day hint uses it).</summary>
public sealed class HintPanel : Component
{
    public UIText? tutorialTitle;
    public UIText? tutorialText;

    public bool IsShown => SceneObject.ActiveSelf;

    public void Show(string title, string text)
    {
        if (tutorialTitle != null) tutorialTitle.Text = title;
        if (tutorialText != null) tutorialText.Text = text;
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);
}
