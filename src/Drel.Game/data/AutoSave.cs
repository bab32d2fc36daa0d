using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Saves the game while it is played, besides the saves on focus loss and quit: after each
/// <see cref="Interval"/> seconds of play (a paused game does not count) and at each day's end
/// (when night falls, and when the next day begins). The save goes through the one save path,
/// written on a background thread from a snapshot taken in the frame (<see cref="DataRuntimeManager.SaveDataRuntimeInBackground"/>).
/// </summary>
public sealed class AutoSave : Component
{
    /// <summary>Seconds of play between two autosaves.</summary>
    public float Interval = 60f;

    float played;
    bool wasNight;
    int day = int.MinValue;
    bool due;

    /// <summary>Autosaves started so far.</summary>
    public int Saves { get; private set; }

    /// <summary>Seconds of play until the next timed autosave.</summary>
    public float SecondsToNext => MathF.Max(0, Interval - played);

    protected override void Update()
    {
        var data = DataRuntimeManager.Instance;
        if (data?.OtherData == null || data.dailyData == null) return;
        played += World.Time.DeltaTime;
        var night = data.OtherData.IsEndDay;
        var today = data.dailyData.PassedDay;
        if (day != int.MinValue && ((night && !wasNight) || today != day)) due = true;
        wasNight = night;
        day = today;
        if (played >= Interval) due = true;
        if (!due) return;
        // A save still being written holds the next one back a frame; a failed one waits a whole interval.
        if (!data.SaveDataRuntimeInBackground() && !data.LastSaveFailed) return;
        Saves++;
        due = false;
        played = 0;
    }
}
