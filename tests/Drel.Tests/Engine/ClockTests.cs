/*
 * Checks the time sources a world can run on: the default clock, a manual clock with a time zone
 * offset, and a steady clock fed by an elapsed-time function. Three tests reach the clock through
 * a TestWorld, while the last builds the steady clock on its own. UTC is expected to be local time
 * less the offset, and that UTC time also stamps the names of damaged files put aside.
 */
using Drel.Engine;

namespace Drel.Tests.Engine;

public sealed class ClockTests
{
    [Fact]
    public void A_world_made_without_a_clock_stands_at_a_fixed_date_until_it_is_moved()
    {
        using var tw = new TestWorld();
        Assert.Equal(new DateTime(2025, 1, 1, 12, 0, 0), tw.World.Clock.Now);
        // Fifty steps of 0.02 s play one second, so a default clock that followed stepped time
        // would read 12:00:01 here.
        for (var i = 0; i < 50; i++) tw.World.Step(0.02f);
        Assert.Equal(new DateTime(2025, 1, 1, 12, 0, 0), tw.World.Clock.Now);
    }

    [Fact]
    public void A_manual_clock_gives_the_local_time_it_was_set_to_and_utc_through_its_time_zone()
    {
        var clock = new ManualClock(new DateTime(2025, 3, 9, 6, 59, 0), TimeSpan.FromHours(2));
        using var tw = new TestWorld(clock: clock);
        Assert.Same(clock, tw.World.Clock);
        // 06:59 less two hours is 04:59. DateTime equality ignores Kind, so Kind needs its own
        // assertion.
        Assert.Equal(new DateTime(2025, 3, 9, 4, 59, 0), tw.World.Clock.UtcNow);
        Assert.Equal(DateTimeKind.Utc, tw.World.Clock.UtcNow.Kind);

        clock.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(new DateTime(2025, 3, 9, 7, 1, 0), tw.World.Clock.Now);
        clock.Now = new DateTime(2025, 3, 10, 6, 0, 0);
        Assert.Equal(new DateTime(2025, 3, 10, 4, 0, 0), tw.World.Clock.UtcNow);
    }

    [Fact]
    public void A_damaged_file_goes_aside_under_the_time_of_the_worlds_clock()
    {
        using var tw = new TestWorld(clock: new ManualClock(new DateTime(2025, 3, 9, 6, 59, 30), TimeSpan.FromHours(2)));
        var path = Path.Combine(tw.DataPath, "record.json");
        File.WriteAllText(path, "first");
        Assert.Equal(path + ".damaged-20250309-045930", AtomicFile.KeepAside(path));
        File.WriteAllText(path, "second");
        // The clock has not moved, so the same stamp comes up again and the second copy takes a
        // "-1" suffix instead of replacing the first.
        Assert.Equal(path + ".damaged-20250309-045930-1", AtomicFile.KeepAside(path));
        Assert.Equal("first", File.ReadAllText(path + ".damaged-20250309-045930"));
    }

    [Fact]
    public void A_steady_clock_moves_only_by_elapsed_time_whatever_the_device_clock_does()
    {
        var device = new ManualClock(new DateTime(2026, 3, 10, 6, 55, 0), TimeSpan.FromHours(1));
        var elapsed = TimeSpan.Zero;
        var clock = new SteadyClock(device, () => elapsed);
        Assert.Equal(new DateTime(2026, 3, 10, 6, 55, 0), clock.Now);
        Assert.Equal(new DateTime(2026, 3, 10, 5, 55, 0), clock.UtcNow);

        device.Now = new DateTime(2027, 3, 10, 6, 55, 0);
        // The lambda captures this variable, so assigning it is what moves the steady clock: 06:55
        // plus 10 minutes is 07:05, whatever year the device shows.
        elapsed = TimeSpan.FromMinutes(10);
        Assert.Equal(new DateTime(2026, 3, 10, 7, 5, 0), clock.Now);
        device.Now = new DateTime(2020, 1, 1);
        Assert.Equal(new DateTime(2026, 3, 10, 7, 5, 0), clock.Now);
        Assert.Equal(new DateTime(2026, 3, 10, 6, 5, 0), clock.UtcNow);
    }
}
