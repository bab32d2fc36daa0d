using Drel.Engine;

namespace Drel.Game;

/// <summary>The blocking "no connection" screen with its retry and close buttons.</summary>
public sealed class InternetCheckingScreen : Component
{
    public SceneObject? screen;

    public bool IsShown => screen != null && screen.ActiveSelf;

    public void Show() => screen?.SetActive(true);
    public void Hide() => screen?.SetActive(false);

    /// <summary>Hides the screen; the watcher shows it again a second later while still offline.</summary>
    public void OnClick_Retry() => Hide();
}
