/*
 * Runs the shop frame by frame through ShopFixture and checks the stored day time, the HUD text
 * and the end of the day. Time is kept in shop seconds since 06:00; 60 frames make a real second,
 * which adds 240, or 4 a frame, until the clock stops at 57600, which is 22:00. The clock stands
 * still during the tutorial, so tests that need it running pass DaySteps.PastTutorial or start
 * from a save made that way. The HUD text is refreshed only ten times a second, so tests step some
 * frames before reading it.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.DayCycle;

public class ClockTests
{
    // Stored time counts from 06:00.
    [Theory]
    [InlineData(0f, "06:00 AM")]
    [InlineData(21540f, "11:59 AM")]
    [InlineData(21600f, "12:00 PM")]
    [InlineData(25200f, "01:00 PM")]
    [InlineData(28800f, "02:00 PM")]
    [InlineData(31740f, "02:49 PM")]
    [InlineData(54180f, "09:03 PM")]
    [InlineData(57600f, "10:00 PM")]
    [InlineData(63000.9f, "11:30 PM")]
    [InlineData(64740f, "11:59 PM")]
    [InlineData(64800f, "12:00 AM")]
    [InlineData(64860f, "12:01 AM")]
    [InlineData(68400f, "01:00 AM")]
    public void The_HUD_clock_shows_a_12_hour_clock_with_noon_as_12_PM_and_midnight_as_12_AM(float stored, string shown)
    {
        using var f = new ShopFixture(beforeLoad: DaySteps.PastTutorial);
        f.Daily().Time = stored;
        // The argument is 0 for every row while the text differs, so the display must work from
        // the stored time. For 63000.9 that is 17.5 hours after 06:00, shown as 11:30 PM with the
        // fraction dropped.
        f.Scene.ClockDisplay.UpdateTime(0);
        Assert.Equal(shown, f.ClockText());
        Assert.Equal(stored, f.Daily().Time);
    }

    [Fact]
    public void A_new_game_starts_its_first_day_at_noon_on_the_initial_day_number()
    {
        using var f = new ShopFixture();
        f.Step(10);
        Assert.Equal("12:00 PM", f.ClockText());
        Assert.Equal("Day 0", f.DayText());
        // 21600 is six hours after 06:00. It can be compared exactly after ten frames because a
        // new game begins in the tutorial, where time does not move.
        Assert.Equal(21600f, f.Daily().Time);
    }

    [Fact]
    public void The_clock_runs_240_shop_seconds_a_real_second_and_keeps_the_sky_on_the_hour()
    {
        using var f = new ShopFixture(beforeLoad: DaySteps.PastTutorial);
        f.Daily().Time = 3600; // 07:00
        f.Step(60);
        Assert.Equal(3600 + 240, f.Daily().Time, 0.01f);
        // Completes 900 frames in all: 15 real seconds times 240 is 3600, which takes the time
        // from 3600 to 7200, or 08:00.
        f.Step(15 * 60 - 60); // one shop hour in 15 real seconds
        Assert.Equal(7200, f.Daily().Time, 0.05f);
        Assert.Equal(8f, f.World.Sky.Hour, 0.01f);
        // These 45 frames add 180 and bring the time to 7380, which is 08:03. The text is redrawn
        // about every sixth frame and can lag by up to 24 shop seconds, so 08:02 is still on show.
        f.Step(45);
        Assert.Equal("08:02 AM", f.ClockText());
    }

    [Fact]
    public void During_the_tutorial_the_clock_stands_still()
    {
        using var f = new ShopFixture();
        Assert.True(f.OtherData.IsOnTutorial);
        var before = f.Daily().Time;
        f.Seconds(5);
        Assert.Equal(before, f.Daily().Time);
    }

    [Fact]
    public void While_the_game_is_paused_the_clock_holds_but_subscribers_still_hear_ten_times_a_real_second()
    {
        using var f = new ShopFixture(beforeLoad: DaySteps.PastTutorial);
        var calls = 0;
        f.Scene.Clock.AddEventCounterCallBack(_ => calls++);
        // A scale of 0 stops game time but frames go on, so the callbacks have to be timed by real
        // time to be heard at all.
        f.World.Time.TimeScale = 0;
        var before = f.Daily().Time;
        f.Step(60);
        Assert.Equal(before, f.Daily().Time);
        // Two routines call the subscribers: the time, and the delivery counter until it stops.
        Assert.InRange(calls, 10, 20);
        f.World.Time.TimeScale = 1;
    }

    [Fact]
    public void At_the_days_length_the_clock_holds_and_the_day_ends_with_the_hint_and_the_button()
    {
        using var f = new ShopFixture(beforeLoad: DaySteps.PastTutorial);
        var tutorial = new FakeTutorialPanel();
        f.Scene.Manager.tutorial = tutorial;
        f.Daily().Time = 57600 - 120; // 21:58
        // The 120 shop seconds left take 30 frames, so the second runs well past the end and would
        // show a clock that fails to stop.
        f.Seconds(1);
        Assert.True(f.Shop.IsEndDay);
        Assert.True(f.OtherData.IsEndDay);
        Assert.True(f.Linker.EndDayBtn.IsShown());
        Assert.Equal(("Hint", "There will be no customer come at night"), tutorial.Hint);
        var held = f.Daily().Time;
        f.Seconds(3);
        Assert.Equal(held, f.Daily().Time);
        Assert.Equal("10:00 PM", f.ClockText());
    }

    [Fact]
    public void Quitting_mid_day_and_starting_again_resumes_the_clock_at_the_saved_time()
    {
        var path = ShopFixture.NewDataPath();
        float saved;
        // keepData leaves the folder in place when this fixture is disposed, so the second run can
        // open the same path.
        using (var f = new ShopFixture(path, keepData: true, beforeLoad: DaySteps.PastTutorial))
        {
            f.Daily().Time = 10000;
            f.Seconds(2);
            saved = f.Daily().Time;
            f.World.SetFocus(false);
        }
        // No PastTutorial step is given here: the finished tutorial has to come from the save too,
        // or the clock would not move.
        using var again = new ShopFixture(path);
        Assert.Equal(saved + 2 * 4, again.Daily().Time, 0.01f); // the new run has stepped its first two frames
        Assert.False(again.Shop.IsEndDay);
    }

    [Fact]
    public void A_fast_forward_lands_where_frame_by_frame_stepping_does()
    {
        using var a = new ShopFixture(beforeLoad: DaySteps.PastTutorial);
        using var b = new ShopFixture(beforeLoad: DaySteps.PastTutorial);
        a.Daily().Time = b.Daily().Time = 0;
        a.Step(15 * 60 * 2); // two shop hours by hand
        var frames = DayFastForward.Run(b.World, 2 * 3600);
        // 7200 shop seconds at 240 a second are 30 real seconds, or 1800 frames.
        Assert.Equal(15 * 60 * 2, frames);
        // Compared without a tolerance: the fast forward must make the same float additions in the
        // same order as single steps, or rounding would set the two apart.
        Assert.Equal(a.Daily().Time, b.Daily().Time);
        Assert.Equal(a.ClockText(), b.ClockText());
        Assert.Equal(7200, b.Daily().Time, 0.1f);

        // A longer frame reaches the same day's end at the same clock.
        using var c = new ShopFixture(beforeLoad: DaySteps.PastTutorial);
        c.Daily().Time = 0;
        // Frames of 0.1 s move the clock 24 shop seconds at a time instead of 4, so this run is
        // compared by its end state and clock text, not by exact time.
        DayFastForward.RunToEndOfDay(c.World, 0.1f);
        a.RunToEndOfDay();
        Assert.True(a.Shop.IsEndDay && c.Shop.IsEndDay);
        a.Step(10); // the HUD hears the clock ten times a real second
        c.Step(10);
        Assert.Equal("10:00 PM", a.ClockText());
        Assert.Equal(a.ClockText(), c.ClockText());
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-500f)]
    [InlineData(float.PositiveInfinity)]
    public void A_damaged_saved_time_starts_the_day_at_six_instead_of_ending_it(float saved)
    {
        using var f = new ShopFixture(beforeLoad: w =>
        {
            DaySteps.PastTutorial(w);
            // The value is set on the live record after the save data has loaded, so the checks
            // made on save files cannot catch it and the clock has to cope by itself.
            var d = DataRuntimeManager.Instance!.dailyData;
            _ = d.Time;
            d.Time = saved;
        });
        f.Step(10);
        Assert.False(f.Shop.IsEndDay);
        // Ten frames from 0 give about 40, so the range holds only if the bad value was replaced
        // by the start of the day.
        Assert.InRange(f.Daily().Time, 0, 60);
        Assert.StartsWith("06:0", f.ClockText());
    }

    [Fact]
    public void Loading_the_shop_again_keeps_the_one_clock_with_its_day_length()
    {
        using var f = new ShopFixture(beforeLoad: DaySteps.PastTutorial);
        f.Daily().Time = 5000;
        f.World.Scenes.LoadNow("shop");
        f.Step(3);
        // Inactive objects are included so that a second clock that was merely switched off is
        // found as well.
        var clocks = f.World.FindObjectsOfType<IngameTimeCounter>(includeInactive: true);
        Assert.Single(clocks);
        Assert.Equal(57600, clocks[0].secondsPerDay);
        Assert.Same(clocks[0], f.Scene.Clock);
        Assert.InRange(f.Daily().Time, 5000, 5100);
        f.Seconds(1);
        // One clock adds 240 in this second. Two running clocks would add 480 and pass 5400, so
        // the upper bound catches a doubled speed.
        Assert.InRange(f.Daily().Time, 5200, 5400);
    }

    /// <summary>
    /// The 0.1 s frame used above is accepted, so the limit lies somewhere from there up to 0.2.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(0.2f)]
    public void A_fast_forward_refuses_a_frame_it_cannot_step_faithfully(float step)
    {
        using var f = new ShopFixture();
        Assert.Throws<ArgumentOutOfRangeException>(() => DayFastForward.Run(f.World, 3600, step));
    }

    [Fact]
    public void Content_lint_refuses_a_clock_made_on_demand_with_no_day_length()
    {
        using var f = new ShopFixture();
        // The complete shop must pass first, which shows that the complaint below comes from the
        // bare world.
        Assert.Empty(ContentLint.Check(f.World));

        using var bare = new World(new WorldOptions { DataPath = ShopFixture.NewDataPath() });
        bare.MakeCurrent();
        // Reading Instance is what creates the clock, in the world just made current. No scene has
        // set secondsPerDay on it, so it stays 0 for the lint to find.
        Assert.NotNull(IngameTimeCounter.Instance);
        var problems = ContentLint.Check(bare);
        Assert.Contains(problems, p => p.Contains("day length of 0"));
    }
}
