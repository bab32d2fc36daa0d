using System.Globalization;
using System.Numerics;
using Drel.Engine;
using Drel.Game;

namespace Drel.Tools;

public sealed partial class Autopilot
{
    // ---- gifts and the end of the day ----

    /// <summary>An advert card on screen (an interstitial after a claim, the app-open card).</summary>
    HouseAdScreen? AdvertOpen()
    {
        var screen = world.FindObjectOfType<HouseAdScreen>();
        return screen is { CardOpen: true } ? screen : null;
    }

    /// <summary>Waits for the advert's close button to come up and clicks it.</summary>
    IEnumerable<float> CloseAdvert(HouseAdScreen ad)
    {
        hands.Input.SetAxis("Vertical", 0).SetAxis("RotationX", 0).SetAxis("RotationY", 0);
        if (Today != null) Today.Adverts++;
        for (var i = 0; i < AutopilotHands.WaitFrames(15f) && ad.CardOpen; i++)
        {
            if (ad.CanClose)
            {
                foreach (var f in hands.Click(ad.close)) yield return f;
                if (ad.CardOpen) foreach (var f in hands.Press(Key.Enter)) yield return f;
            }
            else yield return AutopilotHands.Wait;
        }
    }

    bool Fading() => Controller?.UIController?.fade is { SceneObject.ActiveInHierarchy: true };

    ShopUIManager? laptop;

    // The laptop's screens lie over the gift panel (Enter there would pay the basket); the gift waits for them to close.
    bool LaptopOpen() => (laptop ??= world.FindObjectOfType<ShopUIManager>(includeInactive: true)) is { IsOpen: true };

    bool GiftDue()
    {
        var gifts = OnlineRewardUI.Instance;
        return gifts?.mainPanel is { ActiveInHierarchy: true } && !LaptopOpen() && Data.OtherData.CurRewardIdx >= 0
            && Data.OtherData.OnlineRewardStateData.Count > Data.OtherData.CurRewardIdx
            && Data.OtherData.OnlineRewardStateData[Data.OtherData.CurRewardIdx].canClaim;
    }

    IEnumerable<float> ClaimGift()
    {
        var gifts = OnlineRewardUI.Instance!;
        foreach (var f in LeaveRegister()) yield return f;
        hands.Input.SetAxis("Vertical", 0).SetAxis("RotationX", 0).SetAxis("RotationY", 0);
        var i = Data.OtherData.CurRewardIdx;
        var coins = i >= 0 && i < gifts.rwds.Count ? Whole(gifts.rwds[i].coinValue) : 0;
        var cash = Shop.Cash;
        inTransaction++;
        // The morning's fade covers the screen and takes no presses; the panel may open under it.
        for (var n = 0; n < AutopilotHands.WaitFrames(10f) && Fading(); n++) yield return AutopilotHands.Wait;
        foreach (var f in hands.Press(Key.Enter)) yield return f;
        // The gift may come after an advert; a press that landed on nothing is made again.
        var again = AutopilotHands.WaitFrames(1f);
        for (var n = 0; n < AutopilotHands.WaitFrames(15f) && !GiftTaken(i); n++)
        {
            if (AdvertOpen() is { } ad) foreach (var f in CloseAdvert(ad)) yield return f;
            else if (n % again == again - 1 && GiftDue() && !Fading())
            {
                NoteEach("giftpress", $"day {Data.dailyData.PassedDay}: the claim key was pressed again (the first press took nothing)");
                foreach (var f in hands.Press(Key.Enter)) yield return f;
            }
            else yield return AutopilotHands.Wait;
        }
        foreach (var f in hands.WaitSeconds(2.5f)) yield return f;
        if (GiftTaken(i))
        {
            checks.Income(coins);
            if (Today != null) { Today.Rewards += coins; Today.GiftsClaimed++; }
        }
        else
        {
            var other = Data.OtherData;
            var st = i >= 0 && i < other.OnlineRewardStateData.Count ? other.OnlineRewardStateData[i] : null;
            var open = gifts.mainPanel is { ActiveInHierarchy: true } ? "open" : "closed";
            NoteEach("gift", string.Create(CultureInfo.InvariantCulture, $"day {Data.dailyData.PassedDay} {Clock()}: the claim key did not take gift {i} (now {other.CurRewardIdx}; claim {st?.canClaim}, taken {st?.hasClaim}, missed {st?.hasMiss}; panel {open}, cash {cash:0.00})"));
        }
        inTransaction--;
        if (gifts.mainPanel is { ActiveInHierarchy: true } && !GiftDue())
            foreach (var f in hands.Press(Key.Escape)) yield return f;
    }

    // Taken, not missed; after the last gift of the chain every state is cleared again.
    static bool GiftTaken(int i)
    {
        var other = Data.OtherData;
        var s = other.OnlineRewardStateData[i];
        return s.hasClaim || (other.CurRewardIdx != i && !s.hasMiss && !s.canClaim);
    }

    static int Whole(UIText? t)
    {
        if (t == null || !t.SceneObject.ActiveInHierarchy) return 0;
        var s = t.Text.TrimStart('x', 'X', '+', '$');
        return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    IEnumerable<float> EndDay(AutopilotDay today, int attempt = 0)
    {
        hands.Input.SetAxis("Vertical", 0).SetAxis("RotationX", 0).SetAxis("RotationY", 0);
        // Customers still inside finish; the ones at the register are served. The day cannot end with anyone inside.
        for (var wait = 0; wait < 4000 && Controller is { } c && c.GetNPCInShopQuantity() > 0; wait++)
        {
            foreach (var f in ServeRegister()) yield return f;
            WatchCustomers(today);
            yield return step;
        }
        var daily = Data.dailyData;
        checks.BookRevenue();
        // The first day's record also holds the tutorial's sale, made before the day's row opened.
        var sold = 0;
        foreach (var item in daily.GetDailyItems()) sold += item.Count;
        today.Revenue = daily.Revenue - revenueAtOpen;
        today.Served = daily.CustomerAmount - servedAtOpen;
        today.ItemsSold = sold - soldAtOpen;
        today.CashAtClose = Shop.Cash;
        today.StockAtClose = ShelfItems();
        today.Level = Shop.Level;
        today.Energy = Shop.Energy;
        today.Licences = Shop.unlockedLicenses.Count;
        today.Expansions = Shop.ExpandedLevel;

        var panel = world.FindObjectOfType<EndDayPanel>(includeInactive: true);
        foreach (var f in LeaveRegister()) yield return f;
        for (var wait = 0; wait < AutopilotHands.WaitFrames(5f) && Linker?.EndDayBtn is { } b && !b.IsShown(); wait++) yield return AutopilotHands.Wait;
        var gifts = OnlineRewardUI.Instance?.mainPanel;
        if (gifts is { ActiveInHierarchy: true }) foreach (var f in hands.Press(Key.Escape)) yield return f;
        var shown = Linker?.EndDayBtn is { } end && end.IsShown();
        foreach (var f in hands.Press(Key.N)) yield return f;
        // A customer who came in just before closing counts as inside only once it heads for a shelf:
        // the key is then refused with the notice, so serve it and try again.
        if ((panel == null || !panel.SceneObject.ActiveInHierarchy) && attempt < 3 && Controller is { } late && late.GetNPCInShopQuantity() > 0)
        {
            Note("end of day", $"day {daily.PassedDay}: a customer still came in at closing; served before ending the day");
            foreach (var f in EndDay(today, attempt + 1)) yield return f;
            yield break;
        }
        if (panel == null || !panel.SceneObject.ActiveInHierarchy)
        {
            checks.Fail("end of day", $"the end-of-day key opened no summary (button {(shown ? "shown" : "not shown")}, gift panel {(gifts is { ActiveInHierarchy: true } ? "open" : "closed")})");
            yield break;
        }
        inTransaction++;
        var reward = Whole(panel.moneyRwdTxt);
        var day = daily.PassedDay;
        if (panel.claimBtn != null) foreach (var f in hands.Click(panel.claimBtn)) yield return f;
        if (panel.SceneObject.ActiveInHierarchy && AdvertOpen() == null) foreach (var f in hands.Press(Key.Enter)) yield return f;
        // The claim may come after an advert.
        for (var i = 0; i < AutopilotHands.WaitFrames(10f) && Data.dailyData.PassedDay == day; i++)
        {
            if (AdvertOpen() is { } ad) foreach (var f in CloseAdvert(ad)) yield return f;
            else yield return AutopilotHands.Wait;
        }
        checks.Income(reward);
        today.Rewards += reward;
        checks.SoldBeforeReset(sold);
        inTransaction--;
        foreach (var f in hands.WaitSeconds(3.2f)) yield return f;
        if (Data.dailyData.PassedDay == day) checks.Fail("end of day", $"the claim did not start day {day + 1}");
    }

    static int ShelfItems()
    {
        var n = 0;
        foreach (var unit in World.Current.FindObjectsOfType<DrelShelf>())
            foreach (var g in unit.Shelfs)
                if (g != null) n += g.TotalItems;
        return n;
    }
}
