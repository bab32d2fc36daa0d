/*
 * Saves customers from one shop and checks how a second shop, started on the same data folder,
 * puts them back. The first shop is made with keepData so that the folder outlives it, and it is
 * disposed before the second one reads the file. One test saves a shop that has really been
 * running; the others use SavedCustomer, which writes a single record with just the fields under
 * test changed. Those shops get a spawnTime of 1000, and the restored customer is read as the
 * first in the list.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;
using Drel.Tests.Stock;

namespace Drel.Tests.Customers;

/// <summary>Customers saved in the customer file and put back when the game starts again.</summary>
public class CustomerRestoreTests
{
    /// <summary>
    /// Holds plain values because the shop they come from is gone by the time they are compared.
    /// Compare it field by field: record equality would compare the Basket arrays by reference and
    /// fail on equal contents.
    /// </summary>
    sealed record Snapshot(string Id, int Skin, Vector3 Position, NPCState State, string[] Basket, bool Inside, CustomerLook Look);

    static Snapshot Snap(DrelNPC.NPC c) =>
        new(c.uniqueID!, c.skinID, c.Transform.Position, c.State, c.Items.Select(i => i.ItemName).ToArray(), c.GoInShop, c.GetComponent<CustomerDress>()!.Look);

    [Fact]
    public void Customers_inside_at_quit_come_back_with_skin_place_state_and_basket_before_any_new_one()
    {
        var path = ShopFixture.NewDataPath();
        List<Snapshot> before;
        using (var f = CustomerSteps.Shop(spawnTime: 2, rate: 100, maxItems: 2, dataPath: path, keepData: true))
        {
            f.Stock(f.FrontGroup(), "Rolled Oats", 8);
            f.Stock(f.Group(1, "Group 1-1"), "Golden Honey", 8);
            f.OpenShop();
            // Waits for at least two customers standing at the checkout and four in all, so the
            // save covers a queue and not just a lone shopper. Nobody serves them, so no goods
            // leave the shop before the save.
            Assert.True(f.RunUntil(() => f.Customers().Count(c => c.IsArrivedCashier) >= 2 && f.Customers().Count >= 4, 120));
            before = f.Customers().Select(Snap).ToList();
            f.Save();
        }
        Assert.True(File.Exists(Path.Combine(path, "DT", "NPC_DT.qdt")));

        using var g = CustomerSteps.Shop(spawnTime: 2, rate: 0, maxItems: 2, dataPath: path);
        var list = g.Customers();
        // Has to be strictly greater: the list needs a newcomer as well, and the loop below then
        // shows that the first places belong to the restored customers in their saved order.
        Assert.True(list.Count > before.Count, "a new customer comes only after the restored ones");
        for (var i = 0; i < before.Count; i++)
        {
            var was = before[i];
            var now = list[i];
            Assert.Equal(was.Id, now.uniqueID);
            // The same person: the look comes from the id, not from the pooled object it lands on.
            Assert.Equal(was.Look, now.GetComponent<CustomerDress>()!.Look);
            Assert.Equal(was.Skin, now.skinID);
            Assert.Equal("Customer " + was.Skin, now.Name);
            Assert.True(Vector3.Distance(was.Position, now.Transform.Position) < 0.3f, $"{was.Id}: {was.Position} -> {now.Transform.Position}");
            Assert.Equal(was.State, now.State);
            Assert.Equal(was.Basket, now.Items.Select(x => x.ItemName).ToArray());
            Assert.Equal(was.Inside, now.GoInShop);
        }
        // Nothing is lost or counted twice: the shelves refill a moment after the start.
        g.Seconds(0.5f);
        // 16 is the 8 oats and 8 honey stocked before the save. Items on shelves and in baskets
        // must still add up to it, whoever holds them.
        Assert.Equal(16, g.Shop.TotalItems + list.Sum(c => c.Items.Count));
        // The queued ones walk back to the queue and stand in line again.
        var queue = g.Scene.Spawner.PayingZone!.GetComponent<CashPositionIndex>()!;
        // Picked by state, not by IsArrivedCashier, so customers who were still walking to the
        // queue at the save are expected to arrive too.
        var queued = before.Where(b => b.State == NPCState.pay).Select(b => b.Id).ToList();
        Assert.True(g.RunUntil(() => queue.ListNPC.Count(c => queued.Contains(c.uniqueID!) && c.IsArrivedCashier) == queued.Count, 20));
    }

    /// <summary>Writes one hand-made customer record into a fresh data folder.</summary>
    static string SavedCustomer(Action<NPCData> edit)
    {
        var path = ShopFixture.NewDataPath();
        using var f = CustomerSteps.Shop(spawnTime: 1000, rate: 0, dataPath: path, keepData: true);
        // Clears out customers the shop may already have made, so that the record added below is
        // the first one restored.
        f.Spawner().DestroyAllNPC();
        var data = new NPCData
        {
            uniqueID = "0b5c2f9e-7a41-4d7e-9a3b-2c8d1e6f4a10", skinID = 1, agentSpeed = 4,
            Target = new Vector3(2.4f, 0, -1), StartPosition = new Vector3(-30, 0, -5.2f), EndPosition = new Vector3(30, 0, -5.2f),
            curTrans = new Vector3(-3, 0, 2.5f), npcState = NPCState.FindShelf, Arrived = true, CanGoInShop = true, GoInShop = true,
            CheckpriceOnce = true, ShoppingBasket = true, minItemWillBuy = 3, IsWaitingTooLong = 1,
        };
        // The edit runs over a complete, valid record and before it is added and saved, so a test
        // only states what differs.
        edit(data);
        DataRuntimeManager.Instance!.npcRuntimeData.AddNPCData(data);
        f.Save();
        return path;
    }

    /// <summary>
    /// Valid skins run from 0 to 5, so 6 is the first number past the end, 99 lies far past it and
    /// -1 lies below it.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    [InlineData(6)]
    public void A_saved_customer_whose_skin_is_out_of_range_comes_back_with_a_valid_one_and_the_record_corrected(int skin)
    {
        var path = SavedCustomer(d => d.skinID = skin);
        using var f = CustomerSteps.Shop(spawnTime: 1000, rate: 0, dataPath: path);
        var c = f.Customers()[0];
        Assert.Equal("0b5c2f9e-7a41-4d7e-9a3b-2c8d1e6f4a10", c.uniqueID);
        Assert.InRange(c.skinID, 0, 5);
        Assert.Equal("Customer " + c.skinID, c.Name);
        // The stored record must carry the replacement skin as well, or the next save would write
        // the bad number again.
        Assert.Equal(c.skinID, DataRuntimeManager.Instance!.npcRuntimeData.GetNpcData(c.uniqueID)!.skinID);
        // A negative number is already refused by the loader, which names the field; a number past the skins by the customer.
        Assert.Contains(f.World.Log.Entries, e => e.Level >= LogLevel.Warning
            && (e.Message.Contains("skin " + skin, StringComparison.Ordinal) || e.Message.Contains("skinID: " + skin, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_saved_basket_naming_an_unknown_product_keeps_the_items_before_it_at_todays_price()
    {
        // The unknown product sits between two others, which shows where reading stops: the oats
        // before it are kept, and the honey after it is dropped along with it.
        var path = SavedCustomer(d => d.Items.AddRange([new(9.99f, "Rolled Oats"), new(1f, "Moon Cheese"), new(1f, "Golden Honey")]));
        using var f = CustomerSteps.Shop(spawnTime: 1000, rate: 0, dataPath: path);
        var c = f.Customers()[0];
        var item = Assert.Single(c.Items);
        Assert.Equal("Rolled Oats", item.ItemName);
        Assert.Equal(f.Shop.GetCurrentPrice("Rolled Oats"), item.Priceitem);
        Assert.NotEqual(9.99f, item.Priceitem);
        Assert.True(item.Transform.IsChildOf(c.ShoppingBasket!.Transform));
        Assert.Contains(f.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"Moon Cheese\"", StringComparison.Ordinal));
        // After a few steps the record matches the shortened basket, so a later save no longer
        // names the unknown product.
        f.Step(3);
        var saved = DataRuntimeManager.Instance!.npcRuntimeData.GetNpcData(c.uniqueID)!;
        Assert.Equal(["Rolled Oats"], saved.Items.Select(i => i.itemName ?? "").ToArray());
    }

    // A customer saved on its way out (or in a state that names nothing) with goods it has not paid for.
    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    public void A_saved_customer_heading_out_with_unpaid_goods_goes_to_the_checkout_instead(int state)
    {
        var path = SavedCustomer(d =>
        {
            d.npcState = (NPCState)state;
            // The leaving flag is set along with the state, so the unpaid item has to outweigh
            // both for the customer to turn to the checkout.
            d.IsGoAway = true;
            d.Items.Add(new(1f, "Rolled Oats"));
        });
        using var f = CustomerSteps.Shop(spawnTime: 1000, rate: 0, dataPath: path);
        var c = f.Customers()[0];
        var queue = f.Scene.Spawner.PayingZone!.GetComponent<CashPositionIndex>()!;
        Assert.True(f.RunUntil(() => c.IsArrivedCashier && queue.FrontCustomer() == c, 30));
        Assert.Equal(NPCState.pay, c.State);
        Assert.Equal(["Rolled Oats"], c.Items.Select(i => i.ItemName));
        // Two minutes unserved at the front must neither send the customer away nor cost it its
        // item.
        f.Seconds(120);
        Assert.Contains(c, f.Customers());
        Assert.Single(c.Items);
    }

    [Fact]
    public void A_saved_customer_that_was_queuing_unserved_walks_back_to_the_queue_and_one_that_had_paid_walks_out()
    {
        var path = SavedCustomer(d =>
        {
            d.npcState = NPCState.pay;
            d.LastStep = true;
            d.Items.Add(new(1f, "Rolled Oats"));
        });
        using var f = CustomerSteps.Shop(spawnTime: 1000, rate: 0, dataPath: path);
        var c = f.Customers()[0];
        var queue = f.Scene.Spawner.PayingZone!.GetComponent<CashPositionIndex>()!;
        Assert.True(f.RunUntil(() => c.IsArrivedCashier && queue.FrontCustomer() == c, 20));
        // Single also checks that the restored customer is entered at the register once, not
        // twice.
        Assert.Equal(c, f.Scene.Register.GetComponent<CashRegister>()!.Clients.Single().GetComponent<DrelNPC.NPC>());

        var paid = SavedCustomer(d =>
        {
            d.npcState = NPCState.pay;
            // FinishShopping is what sets this record apart from the first: the state is pay in
            // both, but this customer has paid and goes out with a paper bag in place of the
            // basket.
            d.FinishShopping = true;
            d.IsGoAway = true;
        });
        using var g = CustomerSteps.Shop(spawnTime: 1000, rate: 0, dataPath: paid);
        var p = g.Customers()[0];
        g.Step(3);
        Assert.True(p.Paperbag!.ActiveSelf);
        Assert.False(p.ShoppingBasket!.ActiveSelf);
        Assert.True(g.RunUntil(() => !g.Customers().Contains(p), 30));
    }
}
