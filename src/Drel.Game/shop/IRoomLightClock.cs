namespace Drel.Game;

/// <summary>The in-game clock as the room lights see it; the scene puts it in <see cref="DrelManager.dayClock"/>.</summary>
public interface IRoomLightClock
{
    /// <summary>The room lights' intensity for the time of day.</summary>
    float GetIntensity();
}
