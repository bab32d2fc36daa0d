/*
 * Checks two settings on a running shop: the day length, which sets how many shop seconds pass in
 * a real one, and the pause that follows when the window loses focus. Tests take focus away and
 * give it back with SetFocus, then read the time scale, the pause overlay and the shop clock.
 * Sixty steps make one real second, so at the normal pace the clock gains 240. Clock checks allow
 * 0.05 for the rounding of many small float additions.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.DayCycle;
using Drel.Tests.Shop;
using Drel.Tests.Stock;

namespace Drel.Tests.Settings;

/// <summary>The day length the player picks sets the clock's pace; losing the window's focus pauses the game (unless turned off) and saves.</summary>
public class DayLengthAndFocusPauseTests
{
    static FocusPause Pause(ShopFixture f) => f.World.FindObjectOfType<FocusPause>(includeInactive: true)!;

    /// <summary>
    /// The three entries describe the same shop day at different speeds: 4 min × 240, 8 min × 120
    /// and 16 min × 60 each give 57,600 shop seconds, or 16 hours.
    /// </summary>
    [Theory]
    // entry of the day length list, its caption, shop seconds that pass in one real second
    [InlineData(0, "Normal (4 min)", 240f)]
    [InlineData(1, "Relaxed (8 min)", 120f)]
    [InlineData(2, "Slow (16 min)", 60f)]
    public void Each_day_length_runs_the_clock_at_its_pace(int entry, string caption, float shopSecondsPerSecond)
    {
        using var f = new ShopFixture(beforeLoad: DaySteps.PastTutorial);
        f.OpenSettings();
        var list = f.Menu().dayLength!;
        f.Choose(list, entry);
        Assert.Equal(caption, list.Options[list.Value]);
        f.CloseSettings();
        // A known start makes the sum plain: at entry 1 the clock goes from 3600 to 3720.
        f.Daily().Time = 3600;
        f.Step(60);
        Assert.Equal(3600 + shopSecondsPerSecond, f.Daily().Time, 0.05f);
    }

    [Fact]
    public void A_new_player_gets_the_normal_pace_and_a_chosen_length_survives_a_restart()
    {
        var path = ShopFixture.NewDataPath();
        try
        {
            // Keeping the data lets the second fixture open the same folder as a restart would;
            // the finally block deletes it afterwards.
            using (var f = new ShopFixture(path, keepData: true, beforeLoad: DaySteps.PastTutorial))
            {
                Assert.Equal(0, f.Menu().dayLength!.Value);
                Assert.Equal(240f, f.Scene.Clock.RealTimeToGameTimeRatio);
                f.OpenSettings();
                f.Choose(f.Menu().dayLength!, 1);
                f.CloseSettings();
                f.Save();
            }
            using (var f = new ShopFixture(path, keepData: true))
            {
                Assert.Equal(1, f.Menu().dayLength!.Value);
                Assert.Equal(120f, f.Scene.Clock.RealTimeToGameTimeRatio);
                // The fallback of -1 is no valid entry, so a missing key cannot pass for a stored
                // one.
                Assert.Equal(1, f.World.Prefs.GetInt(GameSettings.DayLengthKey, -1));
            }
        }
        finally { Directory.Delete(path, true); }
    }

    [Fact]
    public void Losing_focus_pauses_the_game_shows_Paused_and_saves_and_focus_back_plays_on()
    {
        using var f = new ShopFixture(beforeLoad: DaySteps.PastTutorial);
        // The clock counts from 06:00, so 6420 s is 1 h 47 min into the day.
        f.Daily().Time = 6420; // 07:47
        var saves = Path.Combine(f.DataPath, "DT", "SHP_DT.qdt");
        // Removes an earlier save, so that a file found after the focus loss must have been
        // written by it.
        if (File.Exists(saves)) File.Delete(saves);
        f.World.SetFocus(false);
        Assert.True(File.Exists(saves), "saved on focus loss");
        Assert.True(Pause(f).Paused);
        Assert.True(Pause(f).overlay!.ActiveInHierarchy);
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.False(InputTouch.CAN_INTERACT);
        f.Seconds(20);
        Assert.Equal(6420f, f.Daily().Time);
        Assert.Equal("07:47 AM", IngameTimeCounter.FormatClock(f.Daily().Time));
        f.World.SetFocus(true);
        Assert.False(Pause(f).Paused);
        Assert.Equal(1f, f.World.Time.TimeScale);
        // The card that greets a player coming back opens next, and is closed.
        f.Step();
        var card = f.World.FindObjectOfType<HouseAdScreen>(true)!;
        // The card may or may not open, so both ways are allowed for. It can be closed once its
        // delay is over, hence the wait before Enter, and it has to be gone before the clock is
        // timed below.
        if (card.CardOpen)
        {
            f.World.Run(HouseAdScreen.InterCloseDelay + 0.1f, ShopFixture.Dt);
            f.Input.PressKey(Key.Enter);
            f.Step(2);
        }
        Assert.Equal(1f, f.World.Time.TimeScale);
        var t = f.Daily().Time;
        f.Step(60);
        Assert.Equal(t + 240, f.Daily().Time, 0.05f);
    }

    [Fact]
    public void A_click_on_the_paused_game_asks_for_the_focus_and_plays_on()
    {
        using var f = new ShopFixture(beforeLoad: DaySteps.PastTutorial);
        f.World.SetFocus(false);
        Assert.True(Pause(f).Paused);
        f.Seconds(1);
        // No window manager may hand the focus over on the click: the input itself says the player is back.
        var asked = 0;
        // One tap may ask more than once, so requests are counted and one or more is enough.
        f.World.Screen.FocusRequested += () => asked++;
        f.Input.Tap(640, 360);
        f.Step(3);
        Assert.True(asked >= 1, "the click asks the host for the focus");
        Assert.False(Pause(f).Paused);
        // SetFocus(true) is not called in this test, so the tap alone must have ended the pause
        // and restored the focus.
        Assert.True(f.World.HasFocus);
    }

    [Fact]
    public void With_the_pause_turned_off_the_game_runs_on_in_the_background_but_still_saves()
    {
        using var f = new ShopFixture(beforeLoad: DaySteps.PastTutorial);
        f.OpenSettings();
        var toggle = f.Menu().pauseOnFocusLoss!;
        Assert.True(toggle.IsOn);
        toggle.IsOn = false;
        f.Step();
        f.CloseSettings();
        // Again -1 tells a key that was never written from a stored 0.
        Assert.Equal(0, f.World.Prefs.GetInt(GameSettings.PauseOnFocusLossKey, -1));
        f.Daily().Time = 6420;
        var saves = Path.Combine(f.DataPath, "DT", "SHP_DT.qdt");
        if (File.Exists(saves)) File.Delete(saves);
        f.World.SetFocus(false);
        // Saving does not hang on the pause setting: the file must appear although the game runs
        // on.
        Assert.True(File.Exists(saves), "saved on focus loss");
        Assert.False(Pause(f).Paused);
        f.Step(60);
        Assert.Equal(6420f + 240, f.Daily().Time, 0.05f);
        f.World.SetFocus(true);
    }

    [Fact]
    public void Focus_lost_over_the_settings_keeps_the_settings_pause_when_it_comes_back()
    {
        using var f = new ShopFixture(beforeLoad: DaySteps.PastTutorial);
        // The settings and the lost focus both want the time scale at 0. When focus returns, its
        // pause must leave the scale at the 0 it found; putting it to 1 would run the shop behind
        // the open settings.
        f.OpenSettings();
        Assert.Equal(0f, f.World.Time.TimeScale);
        f.World.SetFocus(false);
        f.World.SetFocus(true);
        f.Step();
        Assert.Equal(0f, f.World.Time.TimeScale);
        f.CloseSettings();
        Assert.Equal(1f, f.World.Time.TimeScale);
    }
}
