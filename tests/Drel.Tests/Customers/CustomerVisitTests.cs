/*
 * Runs the whole shop scene frame by frame and checks what customers leave behind in the queue, on
 * the shelves and in the saved records. The first test stocks two groups, opens the shop at the
 * sign, waits for three arrivals and then lets 200 seconds pass without service. It rests on a
 * fixed total of 16 items, which may move between shelves and baskets but not change in number.
 * The second test keeps customers on the street with a rate of 0 and follows their records until
 * one of them is removed.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;
using Drel.Tests.Stock;

namespace Drel.Tests.Customers;

/// <summary>A day of customers from the street to the queue, with the shop opened by the player at the sign.</summary>
public class CustomerVisitTests
{
    /// <summary>
    /// Opens the shop through the player's aim and tap instead of setting the flag directly. The
    /// assertion on IsClose makes a missed sign fail here rather than later as a queue that stays
    /// empty.
    /// </summary>
    static void OpenWithTheSign(ShopFixture f)
    {
        f.StandAndAim(new Vector3(1.15f, 0, -3f), new Vector3(1.15f, 1.55f, -0.14f));
        f.Step();
        f.Tap();
        Assert.False(f.ShopData.IsClose);
        // Out of the customers' way.
        f.Player.Transform.Position = new Vector3(-5.5f, 0.02f, 6.5f);
    }

    [Fact]
    public void Customers_come_in_take_items_at_the_slot_price_queue_one_behind_the_other_and_wait_there_until_served()
    {
        using var f = CustomerSteps.Shop(spawnTime: 4, rate: 100, maxItems: 3);
        var oats = f.FrontGroup();
        var honey = f.Group(1, "Group 1-1");
        f.Stock(oats, "Rolled Oats", 8);
        f.Stock(honey, "Golden Honey", 8);
        var oatsPrice = StockSteps.ItemsIn(oats).First().Priceitem;
        var honeyPrice = StockSteps.ItemsIn(honey).First().Priceitem;
        // The prices must differ, or the price check on each basket item could not tell oats from
        // honey.
        Assert.NotEqual(oatsPrice, honeyPrice);
        Assert.Equal(16, f.Shop.TotalItems);
        OpenWithTheSign(f);

        var queue = f.Scene.Spawner.PayingZone!.GetComponent<CashPositionIndex>()!;
        // Within a few minutes three customers stand in the queue.
        Assert.True(f.RunUntil(() => queue.ListNPC.Count(c => c.IsArrivedCashier) >= 3, 180));

        // A copy is needed because the live queue can grow during the long wait below.
        var queued = queue.ListNPC.ToList();
        var taken = queued.Sum(c => c.Items.Count);
        Assert.True(taken >= 3);
        // The sum runs over all customers, not just the queued ones, since someone still at a
        // shelf may hold items too.
        Assert.Equal(16 - f.Customers().Sum(c => c.Items.Count), f.Shop.TotalItems);
        Assert.Equal(f.Shop.TotalItems, oats.TotalItems + honey.TotalItems);
        Assert.Equal(oats.TotalItems, oats.SlotsMenu.Count(s => s.Transform.ChildCount > 0));
        foreach (var c in queued)
        {
            Assert.Equal(NPCState.pay, c.State);
            Assert.True(c.GoInShop);
            Assert.InRange(c.Items.Count, 1, 3);
            Assert.True(c.ShoppingBasket!.ActiveSelf);
            foreach (var item in c.Items)
            {
                Assert.Equal(item.ItemName == "Rolled Oats" ? oatsPrice : honeyPrice, item.Priceitem);
                Assert.True(item.Transform.IsChildOf(c.ShoppingBasket.Transform));
            }
        }
        // One unit apart, back from the paying zone along its forward direction.
        var zone = queue.Transform;
        for (var i = 0; i < 3; i++)
        {
            var c = queue.ListNPC[i];
            // The three who have arrived need not be the first three entries, so one still walking
            // to its place is passed over.
            if (!c.IsArrivedCashier) continue;
            // Place 0 is the zone itself and place 2 lies two units behind it.
            var expected = zone.Position - zone.Forward * i;
            Assert.True(Vector3.Distance(expected, c.Transform.Position) < 0.01f, $"place {i}: {c.Transform.Position}, expected {expected}");
        }

        // Nobody serves them: they wait at their places with their goods, however long it takes.
        f.Seconds(200);
        // Others may have joined behind by now, so only the front part of the queue is compared,
        // order included.
        Assert.Equal(queued, queue.ListNPC.Take(queued.Count));
        foreach (var c in queued)
        {
            Assert.Equal(NPCState.pay, c.State);
            Assert.True(c.IsArrivedCashier);
            Assert.True(c.GoInShop);
            Assert.Contains(c, f.Customers());
            Assert.NotEmpty(c.Items);
        }
        // Both sides are counted afresh, because later customers may have picked items during the
        // wait.
        Assert.Equal(16, f.Shop.TotalItems + f.Customers().Sum(c => c.Items.Count));
        Assert.Equal(taken, queued.Sum(c => c.Items.Count));
        Assert.False(f.World.Log.Entries.Any(e => e.Level >= LogLevel.Warning), string.Join("\n", f.World.Log.Entries.Where(e => e.Level >= LogLevel.Warning)));
    }

    [Fact]
    public void Every_customer_writes_its_record_each_physics_step_and_loses_it_when_it_leaves()
    {
        // With a rate of 0 no draw admits anyone, and the default limit of 1000 seconds without
        // customers is not reached in this run.
        using var f = CustomerSteps.Shop(spawnTime: 3, rate: 0);
        var records = DataRuntimeManager.Instance!.npcRuntimeData;
        Assert.True(f.RunUntil(() => f.Customers().Count >= 2, 16));
        f.Step(3);
        foreach (var c in f.Customers())
        {
            var r = records.GetNpcData(c.uniqueID)!;
            Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", r.uniqueID!);
            // The record dates from the last physics step. At speed 4 the tolerance of 0.2 allows
            // for 0.05 seconds of walking since then.
            Assert.True(Vector3.Distance(c.Transform.Position, r.curTrans) < 0.2f, $"{c.Transform.Position} {r.curTrans}");
            Assert.Equal(c.skinID, r.skinID);
            Assert.Equal(4f, r.agentSpeed);
        }
        Assert.Equal(f.Customers().Count, records.nPCDatas.Count);
        // Unwilling customers walk past and are removed at the far end of the street.
        var first = f.Customers()[0];
        // The id is kept so that the record can still be looked up once the customer is gone.
        var id = first.uniqueID;
        Assert.True(f.RunUntil(() => !f.Customers().Contains(first), 40));
        Assert.Null(records.GetNpcData(id));
        Assert.Equal(f.Customers().Count, f.Spawner().totalNPCSpawned);
    }
}
