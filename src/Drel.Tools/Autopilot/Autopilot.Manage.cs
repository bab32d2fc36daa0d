/*
 * Spends what cash and energy the morning has left on licences, the next expansion and the
 * cashier. GrowShop first tests the shop's figures and walks to the laptop only when something is
 * within reach, then opens one tab of the manage page for each kind of purchase. PlayDay runs it
 * after OrderStock, so it works with the cash the order left. Success is read from the shop's
 * state after a click: Bought books the cash that left, and HasStaff confirms the hire.
 */
using System.Globalization;
using System.Numerics;
using Drel.Engine;
using Drel.Game;

namespace Drel.Tools;

public sealed partial class Autopilot
{
    /// <summary>Energy that hires the cashier: the hire's price and the reserve.</summary>
    const int HireEnergy = ShopUIManager.StaffEnergy + EnergyReserve;

    /// <summary>
    /// Buys, on the laptop's manage page, every licence and the next expansion it has the level
    /// and the cash for (keeping the reserve), and hires the cashier when the energy allows.
    /// </summary>
    IEnumerable<float> GrowShop()
    {
        var ui = world.FindObjectOfType<ShopUIManager>(includeInactive: true);
        if (ui == null || ui.mainPanelList.Length < 2 || ui.mainPanelList[1] is not ManagePanel manage || ui.sideBtns.Length < 2) yield break;
        // The reserve comes off once and each candidate is tested alone against the same sum, so
        // both flags can be set when the cash covers only one purchase. They only decide whether
        // the trip is worth it; the loops below test again.
        var cash = Shop.Cash - CashReserve;
        var licence = false;
        foreach (var so in manage.LicenseSO)
            if (!Shop.IsUnlockedLicense(so.NameLicense) && Shop.Level >= so.Level && so.PriceLicense <= cash) licence = true;
        var expansion = false;
        // RefID must equal the current ExpandedLevel, so a later expansion is not bought ahead of
        // its turn.
        foreach (var so in manage.ExpandSO)
            if (so.RefID == Shop.ExpandedLevel && Shop.Level >= so.Level && so.PriceItem <= cash) expansion = true;
        var hire = !Shop.HasStaff && Shop.Energy >= HireEnergy && ui.hireStaffBtn != null;
        if (!licence && !expansion && !hire) yield break;

        foreach (var f in GoTo(DeskFeet.X, DeskFeet.Z)) yield return f;
        foreach (var f in hands.LookAt(DeskAim)) yield return f;
        foreach (var f in hands.Tap()) yield return f;
        foreach (var f in hands.Seconds(1.5f)) yield return f;
        if (!ui.IsOpen) yield break;
        foreach (var f in hands.Click(ui.sideBtns[1])) yield return f;
        foreach (var f in hands.Seconds(1f)) yield return f;
        if (licence && manage.btns.Count > 0)
        {
            foreach (var f in hands.Click(manage.btns[0])) yield return f;
            foreach (var f in hands.WaitSeconds(1f)) yield return f;
            foreach (var row in manage.licenseList)
            {
                var l = row.GetComponent<LicenseUI>();
                // Tested against live cash, since each purchase lowers it: with 100 in hand and a
                // reserve of 20, a licence at 50 passes (50 <= 80) and a second at 50 then fails
                // (50 > 30).
                if (l?.licenseSO is not { } so || Shop.IsUnlockedLicense(so.NameLicense) || Shop.Level < so.Level || so.PriceLicense > Shop.Cash - CashReserve) continue;
                if (l.purchaseBtn?.GetComponent<UIButton>() is not { } buy || !l.purchaseBtn.ActiveInHierarchy) continue;
                if (manage.scrollRect is { } list) foreach (var f in hands.ScrollIntoView(list, buy, _ => { })) yield return f;
                var before = Shop.Cash;
                // Lowered again only once Bought has booked the money; an exit between the two
                // would leave the count raised.
                inTransaction++;
                foreach (var f in hands.Click(buy)) yield return f;
                Bought(before, "licence " + so.NameLicense);
                inTransaction--;
            }
        }
        if (expansion && manage.btns.Count > 1)
        {
            foreach (var f in hands.Click(manage.btns[1])) yield return f;
            foreach (var f in hands.WaitSeconds(1f)) yield return f;
            foreach (var row in manage.growthList)
            {
                var e = row.GetComponent<ShopExpandUI>();
                if (e?.so is not { } so || !e.canUnlock() || so.PriceItem > Shop.Cash - CashReserve) continue;
                if (e.buyBtn?.GetComponent<UIButton>() is not { } buy || !e.buyBtn.ActiveInHierarchy) continue;
                if (manage.scrollRect is { } list) foreach (var f in hands.ScrollIntoView(list, buy, _ => { })) yield return f;
                var before = Shop.Cash;
                inTransaction++;
                foreach (var f in hands.Click(buy)) yield return f;
                Bought(before, "expansion " + so.NameItem);
                inTransaction--;
            }
        }
        if (hire && manage.btns.Count > 2)
        {
            foreach (var f in hands.Click(manage.btns[2])) yield return f;
            foreach (var f in hands.WaitSeconds(1f)) yield return f;
            if (ui.hireStaffBtn is { Interactable: true } h && h.SceneObject.ActiveInHierarchy)
            {
                if (manage.scrollRect is { } list) foreach (var f in hands.ScrollIntoView(list, h, _ => { })) yield return f;
                foreach (var f in hands.Click(h)) yield return f;
                if (Shop.HasStaff && Today != null) Today.Hired = true;
                else Note("hire", $"day {Data.dailyData.PassedDay}: a click on the cashier's hire button did not hire");
            }
        }
        if (ui.closeBtn != null) foreach (var f in hands.Click(ui.closeBtn)) yield return f;
        // GiftDue is false while the laptop is open, so a page left up would hold back the gifts.
        if (ui.IsOpen) foreach (var f in hands.Press(Key.Escape)) yield return f;
        foreach (var f in hands.WaitSeconds(0.5f)) yield return f;
    }

    /// <summary>
    /// Books the drop in cash since cashBefore, so the caller must read Shop.Cash just before its
    /// click.
    /// </summary>
    void Bought(float cashBefore, string what)
    {
        var paid = cashBefore - Shop.Cash;
        if (paid > 0)
        {
            checks.Spend(paid);
            if (Today != null) Today.Purchases += paid;
        }
        else Note("buy " + what, $"day {Data.dailyData.PassedDay}: a click on the buy button of {what} bought nothing");
    }

    /// <summary>
    /// Expected gain per unit at the autopilot's own selling price: a market price of 10 and a cost
    /// of 6 give 10 * 0.85 - 6 = 2.5. It can be negative.
    /// </summary>
    static float Margin(ShopItemSO so) => so.PriceMarket * PriceShare - so.PriceItem;
}
