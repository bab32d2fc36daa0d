/*
 * Runs a whole sale as one coroutine, started by ManagerLogic while HasStaff is set. It moves the
 * items into the counter slots while adding up totalCents, books the bill as cash and revenue,
 * then frees the customer and its place in the queue. The bill, receipt and slots are shared with
 * the player's service, so IsBussy must keep the two from overlapping.
 */
using System.Collections;
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

// The hired cashier serves the head of the queue where it stands, without a payment screen.
public sealed partial class CashRegister
{
    public const string StaffSoldNotice = "EMPLOYEE SOLD: $";

    /// <summary>The notice of the cashier's last sale.</summary>
    public string? LastStaffNotice { get; private set; }

    /// <summary>
    /// Three intact items take about 3 × (0.75 + 0.25) + 0.5 = 3.5 seconds before the cash is
    /// booked.
    /// </summary>
    public IEnumerator NPCStaffHandle(DrelNPC.NPC npc)
    {
        var items = npc.Items;
        ResetBill(npc);
        for (var i = 0; i < items.Count; i++)
        {
            _anim?.Play("Scan");
            yield return StaffScanWait;
            var item = items[i];
            if (item == null || item.IsDestroyed) continue;
            // Items past the last slot stay where they are but are still billed.
            if (i < Slots.Length)
            {
                var tr = item.Transform;
                tr.SetParent(Slots[i], false);
                tr.LocalPosition = Vector3.Zero;
                tr.LocalEulerAngles = Vector3.Zero;
                tr.LocalScale = Vector3.One;
            }
            totalCents += Money.Cents(item.Priceitem);
            CashItems.Add(item.SceneObject);
            AddReceiptLine(item);
            if (PriceTotal != null) PriceTotal.Text = Money.Plain(totalCents) + "$";
            yield return StaffPlaceWait;
        }
        yield return StaffEndWait;
        for (var i = 0; i < items.Count; i++)
            if (items[i] != null && !items[i].IsDestroyed) items[i].SceneObject.SetActive(false);
        var bill = totalCents;
        LastStaffNotice = StaffSoldNotice + Money.Plain(bill);
        Shop?.ShowNotifyText(LastStaffNotice);
        var data = Data;
        data?.ShopData?.AddCash(Money.Amount(bill));
        if (data?.dailyData is { } day) day.Revenue += Money.Amount(bill);
        data?.ShopData?.AddExp(1);
        Shop?.LevelInformations();
        yield return WaitForEndOfFrame.Instance;
        _anim?.Play("Idle");
        if (data?.dailyData is { } daily)
        {
            for (var i = 0; i < items.Count; i++) daily.AddDailyItem(items[i].ItemName, 1);
            daily.CustomerAmount += 1;
        }
        // The queue is looked up first and told last, after RemoveClient has marked the customer
        // as leaving.
        var queue = Queue(npc);
        RemoveClient(npc);
        queue?.RemovePaidNPC(npc);
    }
}
