using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Captures the cursor for looking while the player plays, and frees it while a panel that
/// blocks world taps is shown or the window is in the background.
/// </summary>
public sealed class CursorCapture : Component
{
    public DrelUI? UI;

    /// <summary>True while some panel stops world taps.</summary>
    public bool PanelOpen => EnableInteract.OpenCount > 0;

    protected override void LateUpdate()
    {
        var input = World.Input;
        var locked = World.HasFocus && !PanelOpen;
        input.CursorLocked = locked;
        input.CursorVisible = !locked;
    }
}
