namespace Drel.Desktop.Input;

/// <summary>
/// Finds the clicks the window's own event handling lost: a press and release handled between two
/// frames leaves the button up, so the window reports nothing. A press seen by a second watcher
/// (the X server's raw button events) that the window did not report by the next frame was such
/// a click. The one frame of waiting tells it from a press the window reports a frame late.
/// </summary>
public sealed class MissedClicks
{
    bool pending;

    /// <param name="rawPress">The watcher saw the button go down since the last frame.</param>
    /// <param name="windowSaw">The window reports the button down, or pressed, this frame.</param>
    /// <returns>True when a click happened that the window never reported.</returns>
    public bool Update(bool rawPress, bool windowSaw)
    {
        var missed = pending && !windowSaw;
        pending = rawPress && !windowSaw;
        return missed;
    }
}
