/*
 * Plays the chain of five timed gifts through a whole shop: countdown, panel, claim or miss, and
 * the reset at seven in the morning. The Gifts helper builds the shop on a clock the test sets by
 * hand, while the countdown runs on the frames that are stepped. Tests that span two starts share
 * a data path, keep the first start's data and open a second helper on it. The last class checks
 * the once-a-second ticker on a bare world.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;
using Drel.Tests.DayCycle;

namespace Drel.Tests.Rewards;

public class OnlineGiftTests
{
    /// <summary>
    /// The morning the fixed date strings below are tied to: starting after seven on this day puts
    /// the next reset at 2026-03-11 07:00:00.
    /// </summary>
    static readonly DateTime Day = new(2026, 3, 10);

    sealed class Gifts : IDisposable
    {
        /// <summary>
        /// Moves only when a test sets it, so waiting out a countdown does not bring seven o'clock
        /// any nearer.
        /// </summary>
        public readonly ManualClock Clock;
        public readonly ShopFixture F;

        /// <summary>
        /// Opens the shop with the tutorial done. The save callback edits the saved data before the
        /// gift chain starts, so the chain's start has to cope with whatever it finds there; keep
        /// leaves the data on disk for a second start on the same path.
        /// </summary>
        public Gifts(DateTime start, string? path = null, bool keep = false, Action<OtherDataRuntime>? save = null)
        {
            Clock = new ManualClock(start);
            F = new ShopFixture(path, keep, Clock, w =>
            {
                DaySteps.PastTutorial(w);
                save?.Invoke(DataRuntimeManager.Instance!.OtherData);
            });
        }

        public OnlineRewardUI UI => F.Scene.Gifts;
        public OtherDataRuntime Other => F.OtherData;
        public OnlineRwdState State(int i) => Other.OnlineRewardStateData[i];
        public bool PanelShown => UI.mainPanel!.ActiveSelf;

        // The countdown counts real seconds: quarter-second frames add up to whole seconds exactly,
        // as sixtieths do, and wait out minutes of it in a fifteenth of the frames.
        const float Coarse = 0.25f;

        /// <summary>Lets <paramref name="seconds"/> pass in quarter-second frames (the flights of the icons need fine frames; a countdown does not).</summary>
        public void Wait(float seconds) => F.World.Run(seconds, Coarse);

        /// <summary>Waits out the current countdown and the second before the panel opens.</summary>
        public void UntilPanel()
        {
            // The limit is 14400 quarter-second steps, one hour of play, so a panel that never
            // opens fails the assert below instead of looping for ever.
            for (var i = 0; i < 4 * 60 * 60 && !PanelShown; i++) F.World.Step(Coarse);
            Assert.True(PanelShown);
        }

        /// <summary>Steps frames and notes every change of the cash, until the icons have landed.</summary>
        public List<float> CashSteps(float seconds = 3)
        {
            // Holds one entry per frame in which the cash changed, so two icons landing in the
            // same frame would show up as one larger step.
            var steps = new List<float>();
            var last = F.ShopData.Cash;
            for (var i = 0; i < (int)(seconds * 60); i++)
            {
                F.Step();
                var now = F.ShopData.Cash;
                if (now != last) steps.Add(now - last);
                last = now;
            }
            return steps;
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_new_days_chain_opens_with_a_two_minute_countdown_and_the_panel_comes_up_when_the_gift_is_due()
    {
        using var g = new Gifts(Day.AddHours(10));
        Assert.Equal(0, g.Other.CurRewardIdx);
        Assert.True(g.F.Scene.GiftIcon.IsShown());
        // A little of the 120 seconds has already run off while the shop was starting, which is
        // why the text reads 01:59 and not 02:00.
        Assert.InRange(g.Other.OnlineTime, 118, 120);
        Assert.Equal("01:59", g.UI.timeTxt!.Text);
        // Leaves about 20 seconds, so nothing may be due yet; the 21 seconds waited further down
        // then carry the total to 121, past the end of the countdown.
        g.Wait(100);
        Assert.False(g.State(0).canClaim);
        Assert.DoesNotContain("OnlineGift_ShowUp", AnalyticsManager.Instance!.LoggedNames());
        Assert.Equal(OnlineRewardUI.FormatTime(g.Other.OnlineTime), g.UI.timeTxt.Text);
        g.Wait(21);
        Assert.True(g.State(0).canClaim);
        Assert.True(g.UI.notify!.ActiveSelf);
        Assert.False(g.UI.timeTxt.SceneObject.ActiveSelf);
        g.UntilPanel();
        // Opening by itself is logged as a click on the icon is.
        Assert.Single(AnalyticsManager.Instance!.LoggedNames(), n => n == "OnlineGift_ShowUp");
        Assert.True(g.UI.rwds[0].glow!.ActiveSelf);
        Assert.False(g.UI.rwds[0].lockUI!.ActiveSelf);
        Assert.True(g.UI.rwds[1].lockUI!.ActiveSelf);
        // Assert.All passes on an empty list, so this says only that no button present is blocked.
        Assert.All(g.UI.btns, b => Assert.True(b.Interactable));
    }

    [Theory]
    [InlineData(0, true, 50f, 10f, 10f, 0)]  // 25 coins doubled: 5 icons of 10
    [InlineData(1, false, 12f, 2f, 4f, 2)]  // 12 coins plain: 4 icons of 2 and a last of 4 (the whole gift is paid), and 2 energy
    public void A_claim_pays_its_coins_in_five_landing_icons_and_its_energy_one_by_one(int gift, bool doubled, float cash, float step, float lastStep, int energy)
    {
        using var g = new Gifts(Day.AddHours(10));
        // Gifts come in order, so the second can be reached only by taking the first. The two
        // seconds let its icons land before the cash is read as the starting point.
        if (gift == 1)
        {
            g.UntilPanel();
            g.UI.OnClick_Claim();
            g.F.Seconds(2);
        }
        g.UntilPanel();
        var energy0 = g.F.ShopData.Energy;
        var cash0 = g.F.ShopData.Cash;
        // The keys stand in for the two buttons: X takes the doubled gift and Enter the plain one.
        if (doubled) g.F.Press(Key.X);
        else g.F.Press(Key.Enter);
        var steps = g.CashSteps();
        // Checks the order as well as the sum. For 12 coins the steps must be 2, 2, 2, 2, 4, with
        // the remainder on the last icon.
        Assert.Equal(Enumerable.Repeat(step, 4).Append(lastStep), steps);
        Assert.Equal(cash0 + cash, g.F.ShopData.Cash);
        Assert.Equal(energy0 + energy, g.F.ShopData.Energy);
        Assert.True(g.State(gift).hasClaim);
        Assert.False(g.State(gift).canClaim);
        Assert.Contains((doubled ? "OnlineGift_Claim_reward_" : "OnlineGift_Claim_") + gift, AnalyticsManager.Instance!.LoggedNames());
        // A doubled claim is logged under its own name only, so it is not counted as a plain claim
        // as well.
        if (doubled) Assert.DoesNotContain("OnlineGift_Claim_" + gift, AnalyticsManager.Instance!.LoggedNames());
        Assert.False(g.PanelShown);
        Assert.Equal(gift + 1, g.Other.CurRewardIdx);
    }

    [Fact]
    public void Closing_while_a_gift_is_due_misses_it_and_closing_during_a_countdown_changes_nothing()
    {
        using var g = new Gifts(Day.AddHours(10));
        // Opened by hand during the countdown, when no gift is due, so closing must leave both the
        // index and the miss mark alone.
        g.UI.OnClick_Show();
        Assert.Contains("OnlineGift_ShowUp", AnalyticsManager.Instance!.LoggedNames());
        g.UI.OnClick_Close();
        Assert.Equal(0, g.Other.CurRewardIdx);
        Assert.False(g.State(0).hasMiss);

        g.UntilPanel();
        var cash = g.F.ShopData.Cash;
        // The same closing, now with a gift due: it is marked as missed, is no longer claimable
        // and pays nothing, and the chain moves on to the next countdown.
        g.F.Press(Key.Escape);
        Assert.False(g.PanelShown);
        Assert.True(g.State(0).hasMiss);
        Assert.False(g.State(0).canClaim);
        Assert.Contains("OnlineGift_Close", AnalyticsManager.Instance!.LoggedNames());
        Assert.Equal(1, g.Other.CurRewardIdx);
        Assert.InRange(g.Other.OnlineTime, 178, 180); // the second gift comes 3 minutes later
        Assert.Equal(cash, g.F.ShopData.Cash);
    }

    [Fact]
    public void A_taken_or_missed_gift_shows_only_that_mark_not_the_lock_under_it()
    {
        using var g = new Gifts(Day.AddHours(10));
        // The first gift is taken and the second closed while due, which gives one row of each
        // mark and leaves three locked.
        g.UntilPanel();
        g.UI.OnClick_Claim();
        g.F.Seconds(2);
        g.UntilPanel();
        g.UI.OnClick_Close();
        g.UI.OnClick_Show();
        g.F.Step();

        // Joins every mark that is showing, so a row with two of them would read "locked taken "
        // and fail the comparison.
        static string Marks(OnlineRwd r) =>
            (r.lockUI!.ActiveSelf ? "locked " : "") + (r.hasClaimUI!.ActiveSelf ? "taken " : "") + (r.hasMissUI!.ActiveSelf ? "missed " : "");
        Assert.Equal(["taken ", "missed ", "locked ", "locked ", "locked "], g.UI.rwds.Select(Marks));
    }

    [Fact]
    public void After_the_fifth_gift_the_chain_starts_again_with_the_two_minute_countdown()
    {
        using var g = new Gifts(Day.AddHours(10));
        for (var i = 0; i < 5; i++)
        {
            g.UntilPanel();
            Assert.Equal(i, g.Other.CurRewardIdx);
            g.UI.OnClick_Claim();
            g.F.Seconds(2);
        }
        // The index wraps from 4 to 0 and all the marks are cleared, so the next round can be
        // claimed afresh.
        Assert.Equal(0, g.Other.CurRewardIdx);
        // The lower end is 117 because the two seconds given to the last icons may already have
        // run off the new countdown.
        Assert.InRange(g.Other.OnlineTime, 117, 120);
        Assert.All(g.Other.OnlineRewardStateData, s => Assert.False(s.hasClaim || s.hasMiss || s.canClaim));
    }

    [Fact]
    public void A_due_gift_waits_while_the_player_is_at_the_register_and_opens_once_they_leave()
    {
        using var g = new Gifts(Day.AddHours(10));
        g.Other.IsPlayerLocked = true;
        // 130 seconds cover the 120 of the countdown and the second before the panel opens, so
        // only the lock can still be holding it back.
        g.Wait(130);
        Assert.True(g.State(0).canClaim);
        Assert.False(g.PanelShown);
        g.Other.IsPlayerLocked = false;
        // Just over the one second that passes before a due gift opens the panel.
        g.F.Seconds(1.2f);
        Assert.True(g.PanelShown);
    }

    [Fact]
    public void The_chain_resets_at_seven_in_the_morning()
    {
        var path = ShopFixture.NewDataPath();
        // Ten minutes before the reset hour, with the data kept so that the second start finds a
        // gift already taken.
        using (var g = new Gifts(Day.AddHours(6).AddMinutes(50), path, keep: true))
        {
            g.UntilPanel();
            g.UI.OnClick_Claim();
            g.F.Seconds(2);
            Assert.Equal(1, g.Other.CurRewardIdx);
            // Before seven nothing resets, however often the count starts.
            g.UI.StartCountDown();
            Assert.Equal(1, g.Other.CurRewardIdx);
            g.F.World.SetFocus(false);
        }
        // Twenty minutes later by the clock and past seven, so this start must clear the taken
        // gift and set the next reset for the following morning.
        using var next = new Gifts(Day.AddHours(7).AddMinutes(10), path);
        Assert.Equal(0, next.Other.CurRewardIdx);
        Assert.False(next.State(0).hasClaim);
        Assert.InRange(next.Other.OnlineTime, 118, 120);
        Assert.Equal("2026-03-11 07:00:00", next.Other.nextTimeToReset);
    }

    [Fact]
    public void A_clock_set_back_an_hour_hands_nothing_out_again()
    {
        using var g = new Gifts(Day.AddHours(7).AddMinutes(30));
        g.UntilPanel();
        g.UI.OnClick_Claim();
        g.F.Seconds(2);
        Assert.True(g.State(0).hasClaim);

        // Back before seven and then forward to 07:05 would cross the reset hour a second time.
        // The latest time seen stays at 07:30, and 07:05 is not past it, so no second reset is
        // made.
        g.Clock.Now = Day.AddHours(6).AddMinutes(30);
        g.UI.StartCountDown();
        g.Clock.Now = Day.AddHours(7).AddMinutes(5); // past seven again, on the same morning
        g.UI.StartCountDown();
        Assert.Equal(1, g.Other.CurRewardIdx);
        Assert.True(g.State(0).hasClaim);
        Assert.Equal("2026-03-10 07:30:00", g.Other.lastSeenTime);

        // Even with the due time lost, the latest time seen says this morning's reset is done.
        g.Other.nextTimeToReset = "not a date";
        g.UI.StartCountDown();
        Assert.True(g.State(0).hasClaim);
        Assert.Equal(1, g.Other.CurRewardIdx);
    }

    [Theory]
    // days the first start is ahead of the true date; the true date is the day after the last reset
    [InlineData(365)]
    [InlineData(3)]
    public void A_start_with_the_clock_far_ahead_does_not_freeze_the_chain_once_the_clock_is_set_right(int daysAhead)
    {
        var path = ShopFixture.NewDataPath();
        // With 365 days the first start is on 10 March 2027, and the reset it saves would be due a
        // year after the true date.
        using (var g = new Gifts(Day.AddDays(daysAhead).AddHours(9), path, keep: true))
        {
            Assert.Equal(0, g.Other.CurRewardIdx);
            g.F.World.SetFocus(false);
        }
        // Set right: the next start is on the true date; the gift taken then is not handed out again at once.
        using (var g = new Gifts(Day.AddHours(9), path, keep: true))
        {
            // The far-off due time has been replaced by the next true morning, without which the
            // chain would not reset again until the wrong date came round.
            Assert.Equal("2026-03-11 07:00:00", g.Other.nextTimeToReset);
            g.UntilPanel();
            g.UI.OnClick_Claim();
            g.F.Seconds(2);
            // Starting the count again on the same day must not take the corrected date for a new
            // morning and hand the gift out twice.
            g.UI.StartCountDown();
            Assert.True(g.State(0).hasClaim);
            g.F.World.SetFocus(false);
        }
        // The next morning the chain starts over as on any day.
        using var next = new Gifts(Day.AddDays(1).AddHours(7).AddMinutes(10), path);
        Assert.Equal(0, next.Other.CurRewardIdx);
        Assert.False(next.State(0).hasClaim);
        Assert.Equal("2026-03-12 07:00:00", next.Other.nextTimeToReset);
    }

    [Fact]
    public void With_the_steady_clock_a_device_clock_moved_during_play_hands_nothing_out()
    {
        var device = new ManualClock(Day.AddHours(7).AddMinutes(30));
        var elapsed = TimeSpan.Zero;
        // SteadyClock takes its start from the device clock and then goes by the elapsed time,
        // which the test controls through the captured variable.
        using var f = new ShopFixture(null, false, new SteadyClock(device, () => elapsed), DaySteps.PastTutorial);
        var ui = f.Scene.Gifts;
        var other = f.OtherData;
        Assert.Equal(0, other.CurRewardIdx);
        // Sets up a chain in progress by hand; a reset would show both in the index and in the
        // claim mark.
        other.OnlineRewardStateData[0].hasClaim = true;
        other.CurRewardIdx = 2;

        // The device clock now says eight the next morning, but the elapsed time is still zero, so
        // for the chain no time has passed.
        device.Now = Day.AddDays(1).AddHours(8);
        ui.StartCountDown();
        Assert.Equal(2, other.CurRewardIdx);
        Assert.True(other.OnlineRewardStateData[0].hasClaim);

        // Real time reaching the next morning does reset it.
        elapsed = TimeSpan.FromHours(23.6);
        ui.StartCountDown();
        // Read straight after StartCountDown with no frame stepped in between; -1 is accepted here
        // as well as 0.
        Assert.InRange(other.CurRewardIdx, -1, 0);
        Assert.False(other.OnlineRewardStateData[0].hasClaim);
    }

    [Fact]
    public void Each_flying_icon_is_first_punched_30_units_up_with_an_elastic_ease()
    {
        using var g = new Gifts(Day.AddHours(9));
        g.UntilPanel();
        g.UI.OnClick_Claim();
        // One frame is enough for the claim to start its tweens, and few enough that they are
        // still active when listed.
        g.F.Step();
        var punches = g.F.World.Tweens.ActiveTweens.OfType<PunchTween>().ToList();
        // Needed because Assert.All passes on an empty list, and a claim without any punch would
        // otherwise go unnoticed.
        Assert.NotEmpty(punches);
        Assert.All(punches, p =>
        {
            Assert.Equal(new System.Numerics.Vector3(0, 30, 0), p.Punch);
            Assert.Equal(10, p.Vibrato);
            Assert.Equal(Ease.OutElastic, p.EaseType);
            Assert.InRange(p.Duration, 0f, 1f);
        });
    }

    [Fact]
    public void Quitting_while_the_icons_fly_still_pays_the_gift_once()
    {
        var path = ShopFixture.NewDataPath();
        float cash;
        using (var g = new Gifts(Day.AddHours(10), path, keep: true))
        {
            g.UntilPanel();
            cash = g.F.ShopData.Cash;
            g.UI.OnClick_X2Reward();
            g.F.Step(20); // the first icons are still on their way
            // Proves the shop is closed before the whole 50, 25 coins doubled, has been paid;
            // otherwise the second start would show nothing.
            Assert.True(g.F.ShopData.Cash < cash + 50);
        }
        using var again = new Gifts(Day.AddHours(10).AddMinutes(1), path);
        Assert.Equal(cash + 50, again.F.ShopData.Cash);
        Assert.True(again.State(0).hasClaim);
        // Gives any icon left over from the first start time to land, which would pay part of the
        // gift twice.
        again.F.Seconds(3);
        Assert.Equal(cash + 50, again.F.ShopData.Cash);
    }

    /// <summary>
    /// The chain has gifts 0 to 4, so 7 lies past its end and -3 before its start.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-3)]
    public void A_saved_gift_index_out_of_range_starts_the_chain_over(int saved)
    {
        using var g = new Gifts(Day.AddHours(10), save: o =>
        {
            o.nextTimeToReset = "2026-03-11 07:00:00"; // no morning reset to mend it
            o.CurRewardIdx = saved;
            o.OnlineTime = 0;
        });
        Assert.Equal(0, g.Other.CurRewardIdx);
        Assert.InRange(g.Other.OnlineTime, 118, 120);
        // A corrected index is not enough; the countdown must really run on until a gift opens.
        g.UntilPanel();
    }

    [Fact]
    public void The_gift_countdown_text_is_minutes_and_seconds_within_the_hour()
    {
        Assert.Equal("02:00", OnlineRewardUI.FormatTime(120));
        Assert.Equal("00:59", OnlineRewardUI.FormatTime(59));
        // 3605 seconds are one hour and five seconds; the hour is dropped.
        Assert.Equal("00:05", OnlineRewardUI.FormatTime(3605));
    }
}

public class RealTimeCounterTests
{
    [Fact]
    public void The_ticker_calls_once_a_real_second_with_the_devices_time_even_while_the_game_is_paused()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 10, 9, 0, 0));
        using var w = new World(new WorldOptions { DataPath = ShopFixture.NewDataPath(), Clock = clock });
        w.MakeCurrent();
        var ticker = RealTimeCounter.Instance!;
        var heard = new List<DateTime>();
        // Called with the clock's time at each tick, so the list's length is the number of ticks.
        ticker.AddEventCounterCallBack(heard.Add);
        // Stops game time but not the ticker, which has to count real seconds.
        w.Time.TimeScale = 0;
        for (var i = 0; i < 60; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(1 / 60.0));
            w.Step(1 / 60f);
        }
        Assert.Single(heard);
        // The clock is not advanced here, yet two more calls come: the ticks follow the stepped
        // frames, and the clock only supplies the time.
        w.Run(2f);
        Assert.Equal(3, heard.Count);
        Assert.Equal(clock.Now.Date, ticker.CurrentDate);
        // A day means a full 24 hours, not a new date: at about 09:00 on the 10th, 23 hours back
        // is 10:00 on the 9th, and still no day has passed.
        Assert.False(ticker.CheckIfPassADay(clock.Now.AddHours(-23)));
        Assert.True(ticker.CheckIfPassADay(clock.Now.AddDays(-1)));
        // This is a new delegate, but delegates with the same target and method are equal, so it
        // finds the one added above.
        ticker.RemoveEventCounterCallBack(heard.Add);
        w.Run(2f);
        Assert.Equal(3, heard.Count);
    }
}
