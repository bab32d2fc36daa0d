using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.DayCycle;

/// <summary>Steps of a shop day for tests: the records, the clock, pressing a HUD key, a sale as the checkout books it.</summary>
static class DaySteps
{
    /// <summary>The day record of this fixture's world (the records are found through the current world).</summary>
    public static DailyDataRuntime Daily(this ShopFixture f)
    {
        f.World.MakeCurrent();
        return DataRuntimeManager.Instance!.dailyData;
    }

    /// <summary>A save past the tutorial, so the clock and the gifts run.</summary>
    public static void PastTutorial(World w) => DataRuntimeManager.Instance!.OtherData.IsOnTutorial = false;

    public static string ClockText(this ShopFixture f) => f.Scene.ClockDisplay.timeText!.Text;

    public static string DayText(this ShopFixture f) => f.Scene.ClockDisplay.dayText!.Text;

    /// <summary>Presses a key for one frame and lets the press land.</summary>
    public static void Press(this ShopFixture f, Key key)
    {
        f.Input.PressKey(key);
        f.Step(3);
    }

    /// <summary>Books one sale the way the checkout does: the items, one customer, the takings into the till.</summary>
    public static void BookSale(this ShopFixture f, float total, params (string item, int count)[] items)
    {
        var daily = f.Daily();
        foreach (var (item, count) in items) daily.AddDailyItem(item, count);
        daily.CustomerAmount += 1;
        daily.Revenue += total;
        f.ShopData.AddCash(total);
    }

    /// <summary>Runs the clock to the day's end (stored time at the day's length).</summary>
    public static void RunToEndOfDay(this ShopFixture f) => DayFastForward.RunToEndOfDay(f.World);

    public static bool PanelOpen(this ShopFixture f) => f.Scene.UI.endDayPanel!.ActiveSelf;
}
