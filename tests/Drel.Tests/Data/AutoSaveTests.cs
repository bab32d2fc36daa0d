/*
 * Plays a shop in a fixture and checks when its records reach the disk. The tests start past the
 * tutorial and let play time run. Where an autosave may still be on its way, they call Settle
 * before they look at its result. That result is read from the AutoSave counter, from the flags of
 * DataRuntimeManager, and from the files loaded back from the DT folder. Data needs a running
 * fixture, since it takes the manager's current instance.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.DayCycle;
using Drel.Tests.Shop;

namespace Drel.Tests.Data;

/// <summary>Saves made while the game is played: once a minute of play and at each day's end.</summary>
public class AutoSaveTests
{
    static DataRuntimeManager Data => DataRuntimeManager.Instance!;

    static string ShopFile(ShopFixture f) => Path.Combine(f.DataPath, "DT", "SHP_DT.qdt");

    static T? Saved<T>(ShopFixture f, string file) where T : class =>
        SimpleDataSave.LoadData<T>(Path.Combine(f.DataPath, "DT", file), out _);

    /// <summary>Steps until the autosave on its way (if any) is on the disk.</summary>
    static void Settle(ShopFixture f)
    {
        // The write is finished first, so that the step after it gives the game a frame to act on
        // the outcome before the asserts run.
        Data.FinishBackgroundSave();
        f.Step();
    }

    [Fact]
    public void A_minute_of_play_is_saved_without_a_focus_loss_and_the_next_save_comes_a_minute_later()
    {
        using var f = new ShopFixture(beforeLoad: DaySteps.PastTutorial);
        var auto = f.World.FindObjectOfType<AutoSave>()!;
        // 59 seconds stay just short of the minute; the 1.5 seconds played further down carry the
        // count past 60.
        f.Seconds(59);
        Settle(f);
        Assert.False(File.Exists(ShopFile(f)));

        f.ShopData.AddCash(12.5f);
        // The cash is changed after 59 seconds without a save, so the file can only match if the
        // snapshot is taken when the save falls due.
        var cash = f.ShopData.Cash;
        f.Seconds(1.5f);
        Settle(f);
        Assert.Equal(1, auto.Saves);
        // All four files of one save, holding the state of that moment.
        foreach (var name in new[] { "SHP_DT.qdt", "OTH_DT.qdt", "DLY_DT.qdt", "NPC_DT.qdt" })
            Assert.True(File.Exists(Path.Combine(f.DataPath, "DT", name)), name);
        Assert.Equal(cash, Saved<ShopDataRuntime>(f, "SHP_DT.qdt")!.Cash);
        Assert.False(Data.LastSaveFailed);

        // At most about 51.5 seconds have passed since the first save, so no second one is due;
        // the 11 seconds after that bring it past the minute.
        f.Seconds(50);
        Settle(f);
        Assert.Equal(1, auto.Saves);
        f.Seconds(11);
        Settle(f);
        Assert.Equal(2, auto.Saves);
        Assert.DoesNotContain(f.World.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_paused_game_does_not_count_as_play()
    {
        using var f = new ShopFixture(beforeLoad: DaySteps.PastTutorial);
        var auto = f.World.FindObjectOfType<AutoSave>()!;
        f.Seconds(30);
        f.World.Time.TimeScale = 0;
        // These 7200 steps run at time scale 0 and must add nothing. Only the 30 seconds before
        // and the 31 after count, 61 together, which is one save.
        f.Step(60 * 120);
        f.World.Time.TimeScale = 1;
        Settle(f);
        Assert.Equal(0, auto.Saves);
        Assert.False(File.Exists(ShopFile(f)));
        f.Seconds(31);
        Settle(f);
        Assert.Equal(1, auto.Saves);
    }

    [Fact]
    public void Night_falling_and_the_next_day_beginning_are_each_saved_at_once()
    {
        using var f = new ShopFixture(beforeLoad: DaySteps.PastTutorial);
        var auto = f.World.FindObjectOfType<AutoSave>()!;
        f.Daily().Time = 57600 - 240; // 21:59
        // Too little play for a save by the minute, so the one counted here comes from nightfall.
        f.Seconds(1.5f);
        Settle(f);
        Assert.True(f.OtherData.IsEndDay);
        Assert.Equal(1, auto.Saves);
        Assert.True(Saved<OtherDataRuntime>(f, "OTH_DT.qdt")!.IsEndDay);

        // Taken before the keys are pressed, because confirming the panel moves the day on and the
        // saved day is compared with this one.
        var day = f.Daily().PassedDay;
        f.Press(Key.N);
        Assert.True(f.PanelOpen());
        f.Press(Key.Enter);
        f.Seconds(3);
        Settle(f);
        Assert.Equal(2, auto.Saves);
        var saved = Saved<DailyDataRuntime>(f, "DLY_DT.qdt")!;
        Assert.Equal(day + 1, saved.PassedDay);
        Assert.False(Saved<OtherDataRuntime>(f, "OTH_DT.qdt")!.IsEndDay);
    }

    [Fact]
    public void A_save_asked_for_while_an_autosave_is_being_written_waits_for_it_and_is_the_one_kept()
    {
        using var f = new ShopFixture(beforeLoad: DaySteps.PastTutorial);
        Assert.True(Data.SaveDataRuntimeInBackground());
        // The snapshot is taken: what changes now belongs to the next save.
        f.ShopData.AddCash(40);
        // Losing focus must save on the spot: Settle is not called here. If the older snapshot
        // were written last, the file would be 40 short.
        f.World.SetFocus(false);
        f.World.SetFocus(true);
        Assert.False(Data.SaveInProgress);
        Assert.Equal(f.ShopData.Cash, Saved<ShopDataRuntime>(f, "SHP_DT.qdt")!.Cash);
        Assert.False(Data.LastSaveFailed);
    }

    [Fact]
    public void An_autosave_that_cannot_be_written_is_told_and_tried_again_a_minute_later()
    {
        using var f = new ShopFixture(beforeLoad: DaySteps.PastTutorial);
        var auto = f.World.FindObjectOfType<AutoSave>()!;
        // A file where the save folder should be: nothing can be written there.
        File.WriteAllText(Path.Combine(f.DataPath, "DT"), "not a folder");
        f.Seconds(61);
        Settle(f);
        // The counter goes up for a failed attempt too; LastSaveFailed tells the two apart.
        Assert.Equal(1, auto.Saves);
        Assert.True(Data.LastSaveFailed);
        Assert.StartsWith("Could not save: ", f.Shop.alertText!.Text);
        Assert.Equal(1, f.World.Log.Count("Cannot save to"));
        // Half a minute on there is still one log line, so a failure is not retried frame after
        // frame.
        f.Seconds(30);
        Settle(f);
        Assert.Equal(1, f.World.Log.Count("Cannot save to"));
        // With the blocking file gone, the attempt due 61 seconds after the failure can write its
        // folder.
        File.Delete(Path.Combine(f.DataPath, "DT"));
        f.Seconds(31);
        Settle(f);
        Assert.Equal(2, auto.Saves);
        Assert.False(Data.LastSaveFailed);
        Assert.True(File.Exists(ShopFile(f)));
    }
}
