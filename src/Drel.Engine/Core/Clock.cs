namespace Drel.Engine;

/// <summary>
/// The device's date and time of day, for what follows the calendar rather than the frame (daily
/// resets, gift timers, file stamps). Game and engine code read it only as <see cref="World.Clock"/>:
/// <see cref="SystemClock"/> is the one reader of the system clock and only the desktop host hands
/// it to a world; a world made without one gets a <see cref="ManualClock"/> at a fixed date, so
/// tests set the date and time themselves. Frame time is <see cref="World.Time"/>, not this.
/// </summary>
public interface IClock
{
    /// <summary>Local date and time of the device.</summary>
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

/// <summary>The device's own clock.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

#pragma warning disable RS0030 // the single reader of the system clock; everything else asks an IClock
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}

/// <summary>A clock set and moved by hand; <see cref="UtcOffset"/> is the device's time zone.</summary>
public sealed class ManualClock : IClock
{
    /// <summary>Where a world's clock stands when nobody gave it one.</summary>
    public static readonly DateTime DefaultStart = new(2025, 1, 1, 12, 0, 0);

    public ManualClock(DateTime now, TimeSpan utcOffset = default)
    {
        Now = now;
        UtcOffset = utcOffset;
    }

    public DateTime Now { get; set; }
    public TimeSpan UtcOffset { get; set; }
    public DateTime UtcNow => DateTime.SpecifyKind(Now - UtcOffset, DateTimeKind.Utc);
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>
/// A clock the player cannot move while the game runs: the device's time is read once, when the
/// clock is made, and from then on it advances only by a monotonic count of elapsed time. Setting
/// the device clock during play changes nothing until the next start.
/// </summary>
public sealed class SteadyClock : IClock
{
    readonly DateTime startLocal, startUtc;
    readonly Func<TimeSpan> elapsed;

    /// <param name="device">Read once, here.</param>
    /// <param name="elapsed">Time since the clock was made, from a source the device clock does not move (the process's stopwatch when not given).</param>
    public SteadyClock(IClock device, Func<TimeSpan>? elapsed = null)
    {
        startLocal = device.Now;
        startUtc = device.UtcNow;
        if (elapsed == null)
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            elapsed = () => System.Diagnostics.Stopwatch.GetElapsedTime(started);
        }
        this.elapsed = elapsed;
    }

    TimeSpan Since
    {
        get
        {
            var e = elapsed();
            return e < TimeSpan.Zero ? TimeSpan.Zero : e;
        }
    }

    public DateTime Now => startLocal + Since;
    public DateTime UtcNow => startUtc + Since;
}
