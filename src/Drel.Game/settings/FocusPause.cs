using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Pauses the game while its window is in the background, as desktop games do: the "Paused"
/// overlay (which stops the clock and world taps while shown) comes up when the window loses
/// focus and goes when the window has it again (a click on it or switching back). The settings can
/// turn it off. The save on focus loss happens either way (the persistence manager's own).
/// </summary>
public sealed class FocusPause : Component
{
    public SettingsMenu? menu;
    /// <summary>The overlay; it carries the pause and the block on world taps.</summary>
    public SceneObject? overlay;
    public UIText? hint;

    public const string Hint = "The game waits while its window is in the background. Click it to play on.";

    Action<bool>? onFocus;

    public bool Paused => overlay is { ActiveSelf: true };

    protected override void OnEnable()
    {
        onFocus ??= OnFocusChanged;
        World.FocusChanged += onFocus;
    }

    protected override void OnDisable()
    {
        if (onFocus != null) World.FocusChanged -= onFocus;
    }

    void OnFocusChanged(bool focus)
    {
        if (overlay == null) return;
        if (!focus)
        {
            if (menu != null && !menu.Settings.PauseOnFocusLoss) return;
            if (hint != null) hint.Text = Hint;
            overlay.SetActive(true);
        }
        else Resume();
    }

    protected override void Update()
    {
        // A click or a key on the paused game asks for the focus and plays on: input reaching the
        // window says the player is at it, even where no window manager hands the focus over.
        if (!Paused || !(World.Input.GetMouseButtonDown(0) || World.Input.AnyKeyWentDown)) return;
        World.Screen.RequestFocus();
        World.SetFocus(true);
    }

    /// <summary>Plays on.</summary>
    public void Resume() => overlay?.SetActive(false);
}
