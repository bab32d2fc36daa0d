using Drel.Engine;

namespace Drel.Game;

/// <summary>The full-screen wait while an advert is asked for; hides itself after 5 seconds.</summary>
public sealed class WaitAdsScreen : Component
{
    public const float AutoHideSeconds = 5f;

    public bool autoHide = true;
    public SceneObject? overlay;
    /// <summary>
    /// Seconds left until hiding; negative means no countdown is running.
    /// </summary>
    float hideIn = -1;

    public bool IsShown => overlay != null && overlay.ActiveSelf;

    /// <summary>Shows the wait, except over a work screen (whose keys it would take; the card waits for the screen anyway).</summary>
    public void ShowScreen(bool autoHide)
    {
        if (IsShown || overlay == null || WorkScreen.AnyOpen) return;
        this.autoHide = autoHide;
        overlay.SetActive(true);
        hideIn = autoHide ? AutoHideSeconds : -1;
    }

    public void HideScreen()
    {
        if (!IsShown) return;
        hideIn = -1;
        overlay!.SetActive(false);
    }

    protected override void Update()
    {
        if (hideIn < 0) return;
        hideIn -= World.Time.UnscaledDeltaTime;
        if (hideIn <= 0) HideScreen();
    }
}
