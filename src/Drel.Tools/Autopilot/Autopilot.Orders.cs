/*
 * Turns free shelf room into one paid order at the laptop. FreeSlots limits the number of boxes,
 * and OrderStock settles the count for each product before it clicks anything in the store, then
 * fills the basket and pays once. The amount paid and the items ordered are read back from the
 * shop's cash and the boxes that appeared, not from the plan, and go to the checks and the day's
 * row. GrowShop shares the desk position and the cash reserve.
 */
using System.Globalization;
using System.Numerics;
using Drel.Engine;
using Drel.Game;

namespace Drel.Tools;

public sealed partial class Autopilot
{
    // ---- the routines other parts of the shop add ----

    /// <summary>Where the player stands at the laptop's desk, and where it aims.</summary>
    static readonly Vector3 DeskFeet = new(-5.6f, 0, 9.6f), DeskAim = new(-5.6f, 0.95f, 11f);

    /// <summary>Cash kept back from orders.</summary>
    public const float CashReserve = 20f;
    /// <summary>At most this many boxes a morning.</summary>
    public const int MaxBoxesADay = 6;
    /// <summary>
    /// Turns slots into boxes, a unit price into a box price and ordered items back into boxes, so
    /// a wrong size would skew the limit, the budget and the day's count together.
    /// </summary>
    const int ItemsPerBox = 8;

    /// <summary>
    /// Goods still in boxes already claim their slots: 40 empty slots with two boxes of 8 waiting
    /// leave 24, room for three more boxes. The result can fall below zero, which OrderStock treats
    /// as no room.
    /// </summary>
    int FreeSlots()
    {
        var n = 0;
        foreach (var unit in world.FindObjectsOfType<DrelShelf>())
            foreach (var g in unit.Shelfs)
                if (g != null) n += Math.Max(0, g.SlotsMenu.Length - g.TotalItems);
        foreach (var box in world.FindObjectsOfType<DrelBox>())
            if (!box.IsDestroyed) n -= box.CountItems;
        return n;
    }

    /// <summary>
    /// Orders on the laptop as many boxes as the free shelf room takes and the cash (less a
    /// reserve) pays for, spread over the products it may sell, the best margin first; the boxes
    /// come later and are put out when they arrive.
    /// </summary>
    internal IEnumerable<float> OrderStock()
    {
        var ui = world.FindObjectOfType<ShopUIManager>(includeInactive: true);
        if (ui == null || ui.mainPanelList.Length == 0 || ui.mainPanelList[0] is not StorePanel)
        {
            Note("order", "this build has no laptop ordering: the autopilot stocks only the boxes already there");
            yield break;
        }
        var boxes = FreeSlots() / ItemsPerBox;
        if (boxes <= 0) yield break;
        foreach (var f in GoTo(DeskFeet.X, DeskFeet.Z)) yield return f;
        foreach (var f in hands.LookAt(DeskAim)) yield return f;
        foreach (var f in hands.Tap()) yield return f;
        foreach (var f in hands.Seconds(1.5f)) yield return f;
        if (!ui.IsOpen)
        {
            Note("laptop", $"day {Data.dailyData.PassedDay}: a tap on the laptop did not open it");
            yield break;
        }
        var store = (StorePanel)ui.mainPanelList[0];
        var choices = new List<ItemStatusControl>();
        // This filter is what makes the null-forgiving uses of Record, _plus and _baseketBtn below
        // hold.
        foreach (var e in store.shoes)
            if (e.Record != null && e.levelLock is not { ActiveSelf: true } && e._plus != null && e._baseketBtn != null) choices.Add(e);
        choices.Sort((a, b) => Margin(b.Record!).CompareTo(Margin(a.Record!)));
        if (choices.Count > 3) choices.RemoveRange(3, choices.Count - 3);
        var budget = Shop.Cash - CashReserve;
        var planned = 0f;
        var counts = new int[choices.Count];
        // Boxes are dealt out in turn, best margin first: five boxes over three products give 2, 2
        // and 1. Planning stops at the first box that would pass the budget. The test on
        // choices.Count also keeps the modulo from dividing by zero.
        for (var k = 0; k < Math.Min(boxes, MaxBoxesADay) && choices.Count > 0; k++)
        {
            var i = k % choices.Count;
            var price = choices[i].Record!.PriceItem * ItemsPerBox;
            if (planned + price > budget) break;
            planned += price;
            counts[i]++;
        }
        for (var i = 0; i < choices.Count; i++)
        {
            if (counts[i] == 0) continue;
            if (store.scrollRect is { } list)
            {
                var seen = true;
                // Both buttons must come into view for seen to stay true; a failure is only noted,
                // and the clicks still follow.
                foreach (var f in hands.ScrollIntoView(list, choices[i]._baseketBtn!, v => seen = v)) yield return f;
                foreach (var f in hands.ScrollIntoView(list, choices[i]._plus!, v => seen &= v)) yield return f;
                if (!seen) NoteEach("orderrow", $"day {Data.dailyData.PassedDay}: the store's row of {choices[i].Record!.NameItem} could not be scrolled into view");
            }
            for (var n = 0; n < counts[i]; n++) foreach (var f in hands.Click(choices[i]._plus!)) yield return f;
            foreach (var f in hands.Click(choices[i]._baseketBtn!)) yield return f;
        }
        // Taken before paying, inactive boxes included, so that the boxes missing from this set
        // afterwards are the ones the order brought.
        var before = new HashSet<DrelBox>(world.FindObjectsOfType<DrelBox>(includeInactive: true));
        var cash = Shop.Cash;
        inTransaction++;
        if (store.OrderBtn != null && planned > 0)
        {
            foreach (var f in hands.Click(store.OrderBtn)) yield return f;
            // Enter is pressed only if the click left the cash unchanged to within half a cent, so
            // an order already paid is not confirmed a second time.
            if (MathF.Abs(Shop.Cash - cash) < 0.005f) foreach (var f in hands.Press(Key.Enter)) yield return f;
        }
        var paid = cash - Shop.Cash;
        if (paid > 0)
        {
            checks.Spend(paid);
            var items = 0;
            foreach (var box in world.FindObjectsOfType<DrelBox>(includeInactive: true))
                if (!before.Contains(box)) items += box.CountItems;
            checks.Ordered(items);
            if (Today != null) { Today.Purchases += paid; Today.BoxesOrdered += items / ItemsPerBox; }
            if (MathF.Abs(paid - planned) > 0.01f) Note("orderprice", $"day {Data.dailyData.PassedDay}: an order planned at {planned:0.00} took {paid:0.00}");
        }
        inTransaction--;
        if (paid <= 0 && planned > 0) Note("ordered", $"day {Data.dailyData.PassedDay}: the order of {planned:0.00} was not paid (basket {store.TotalPrice?.Text})");
        if (ui.closeBtn != null) foreach (var f in hands.Click(ui.closeBtn)) yield return f;
        if (ui.IsOpen) foreach (var f in hands.Press(Key.Escape)) yield return f;
        foreach (var f in hands.WaitSeconds(0.5f)) yield return f;
    }
}
