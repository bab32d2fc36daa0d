using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Stops the game's clock while its object is shown (the settings panel): on the desktop the
/// settings are a pause, so nobody walks, queues or waits on while the player is in them.
/// </summary>
public sealed class PauseWhileShown : Component
{
    float resumeAt = 1f;
    bool paused;

    protected override void OnEnable()
    {
        resumeAt = World.Time.TimeScale;
        World.Time.TimeScale = 0f;
        paused = true;
    }

    protected override void OnDisable()
    {
        if (!paused) return;
        paused = false;
        // A speed something else set meanwhile stands; an end-of-day pause from before comes back as it was.
        if (World.Time.TimeScale == 0f) World.Time.TimeScale = resumeAt;
    }
}
