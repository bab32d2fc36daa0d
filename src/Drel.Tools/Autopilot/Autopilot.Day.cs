using System.Globalization;
using System.Numerics;
using Drel.Engine;
using Drel.Game;

namespace Drel.Tools;

public sealed partial class Autopilot
{
    // ---- one day of play, and its row ----

    IEnumerable<float> PlayDay()
    {
        Subscribe();
        // A group that offered no fill yesterday is tried again: customers and boxes move.
        rejected.Clear();
        // A customer's visit lies within one day; the set would otherwise grow with every day played.
        passedPrice.Clear();
        dayWatch.Restart();
        var daily = Data.dailyData;
        var today = Today = new AutopilotDay { Day = days.Count + 1, CashAtOpen = Shop.Cash };
        revenueAtOpen = daily.Revenue;
        servedAtOpen = daily.CustomerAmount;
        soldAtOpen = 0;
        foreach (var item in daily.GetDailyItems()) soldAtOpen += item.Count;
        checks.StartDay(today);

        // The morning: what there is to put out, the prices, the order, the sign.
        foreach (var f in StockFromBoxes()) yield return f;
        foreach (var f in SetPrices()) yield return f;
        foreach (var f in OrderStock()) yield return f;
        foreach (var f in GrowShop()) yield return f;
        foreach (var f in OpenShop()) yield return f;
        foreach (var f in GoToCounter()) yield return f;
        MorningEndedAt = Data.dailyData.Time;

        // The day: customers come; the register is served; boxes that arrive are put out.
        var lastHour = HourOf(daily);
        while (Controller is { IsEndDay: false })
        {
            foreach (var f in ServeRegister()) yield return f;
            WatchCustomers(today);
            var hour = HourOf(Data.dailyData);
            if (hour != lastHour)
            {
                lastHour = hour;
                if (BoxesWaiting())
                {
                    foreach (var f in StockFromBoxes()) yield return f;
                    foreach (var f in GoToCounter()) yield return f;
                }
            }
            yield return step;
        }

        // The evening: the summary, its reward, the next morning.
        foreach (var f in EndDay(today)) yield return f;
        checks.Hourly(today);
        dayWatch.Stop();
        today.RealSeconds = dayWatch.Elapsed.TotalSeconds;
        // Once a day a full collection, so the figure is what stays live rather than where the collector happens to be.
        today.ManagedBytes = GC.GetTotalMemory(true);
        today.WorkingSetBytes = Environment.WorkingSet;
        days.Add(today);
        Today = null;
        DayEnded?.Invoke(today);
    }

    readonly HashSet<string> passedPrice = new(StringComparer.Ordinal);
    // What the day's record held when the day's row opened.
    float revenueAtOpen;
    int servedAtOpen, soldAtOpen;

    // Customers that got through the price judgement at their first unit.
    void WatchCustomers(AutopilotDay today)
    {
        var spawner = subscribed;
        if (spawner == null) return;
        var list = spawner.npcSpawnedList;
        for (var i = 0; i < list.Count; i++)
        {
            var npc = list[i];
            if (npc.CheckpriceOnce && npc.uniqueID != null && passedPrice.Add(npc.uniqueID)) today.PassedPriceCheck++;
        }
    }

    // Set while a payment is on its way to the books (a claim, a gift's landing coins, an order):
    // the hour's check waits for it to be booked.
    int inTransaction;

    static int HourOf(DailyDataRuntime daily) => (int)(daily.Time / 3600f);

    void Subscribe()
    {
        if (subscribed is { IsDestroyed: false, IsActiveAndEnabled: true }) return;
        var spawner = world.FindObjectOfType<DrelNPC>();
        if (spawner == null || spawner == subscribed) return;
        if (subscribed != null) subscribed.Spoke -= OnSpoke;
        subscribed = spawner;
        spawner.Spoke += OnSpoke;
    }

    void OnSpoke(DrelNPC.NPC npc, string text)
    {
        var today = Today;
        var spawner = subscribed;
        if (today == null || spawner == null) return;
        if (text.EndsWith(DrelNPC.NPC.PriceRefusal, StringComparison.Ordinal)) today.TurnedAwayPrice++;
        else if (text == spawner.shopEmptyString) today.TurnedAwayEmpty++;
        else if (text == spawner.shopFullyString) today.TurnedAwayFull++;
        else if (text == spawner.shopIsClosedString) today.TurnedAwayClosed++;
    }
}
