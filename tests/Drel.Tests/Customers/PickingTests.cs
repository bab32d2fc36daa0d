using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;
using Drel.Tests.Stock;

namespace Drel.Tests.Customers;

/// <summary>A customer at a shelf unit: the one price judgement and picking items into the basket.</summary>
public class PickingTests
{
    const string Refusal = "ROLLED OATS PRICE ITS TOO HIGH FOR ME! NO WAY YOU CAN DO IT HERE";

    // Rolled Oats: market price 2.50, cost 1.25.
    [Theory]
    [InlineData(0f, false)]
    [InlineData(1.25f, false)]
    [InlineData(3.75f, true)]
    public void A_price_at_or_below_half_the_market_is_never_refused_and_a_refusal_names_the_product_in_capitals(float price, bool refused)
    {
        using var f = CustomerSteps.Shop(spawnTime: 1, rate: 100, maxItems: 1);
        f.Stock(f.FrontGroup(), "Rolled Oats", 8);
        f.Stock(f.Group(1, "Group 1-1"), "Rolled Oats", 8);
        DrelManager.RaiseChangePrice("Rolled Oats", price);
        Assert.All(StockSteps.ItemsIn(f.FrontGroup()), i => Assert.Equal(price, i.Priceitem));
        f.OpenShop();
        // Queued customers wait until served: a cashier keeps the shop from filling up.
        f.Scene.Register.GetComponent<CashRegister>()!.HasStaff = true;
        var notices = f.Notices();
        var judged = new HashSet<DrelNPC.NPC>();
        f.RunUntil(() =>
        {
            foreach (var c in f.Customers())
                if (c.CheckpriceOnce || (c.ItsTooLong && c.Items.Count == 0 && c.GoInShop == false && c.State == NPCState.FindShelf)) judged.Add(c);
            return judged.Count >= 12;
        }, 240);
        Assert.True(judged.Count >= 12);
        Assert.Equal(refused, notices.Contains(Refusal));
        Assert.All(notices, n => Assert.True(n == Refusal || !n.Contains("PRICE", StringComparison.Ordinal)));
        // A refusal comes before any item is taken: the refuser leaves with an empty basket.
        foreach (var c in f.Customers().Where(c => c.ItsTooLong && !c.CheckpriceOnce))
            Assert.Empty(c.Items);
    }

    // The limit is drawn along [0.5, 2] x market; 300 evenly spread draws give the exact share refused.
    [Theory]
    [InlineData(0f, 2.5f, 0)]
    [InlineData(1f, 2.5f, 0)]
    [InlineData(1.25f, 2.5f, 0)]
    [InlineData(2.5f, 2.5f, 100)]
    [InlineData(3.75f, 2.5f, 200)]
    [InlineData(5f, 2.5f, 300)]
    [InlineData(4.8f, 4.8f, 100)]
    [InlineData(2f, 0f, 100)] // a product the catalogue no longer knows: judged against its own price
    public void A_customer_refuses_by_the_price_against_the_market_price(float price, float market, int refusedOf300)
    {
        // Each draw is the middle of one of 300 equal slices, so none falls on a boundary and the
        // count is exact. For a market price of 2.50 the limits run from 1.25 to 5.00; a price of
        // 2.50 lies a third of the way along and is refused by 100 draws.
        var refused = 0;
        for (var k = 0; k < 300; k++)
            if (DrelNPC.NPC.RefusesPrice(price, market, (k + 0.5) / 300)) refused++;
        Assert.Equal(refusedOf300, refused);
    }

    [Theory]
    [InlineData("with items, nothing else stocked", NPCState.pay)]
    [InlineData("with nothing in the basket", NPCState.GoToEndpoint)]
    [InlineData("with another unit stocked", NPCState.FindShelf)]
    public void A_customer_whose_unit_is_emptied_while_it_picks_goes_on_with_what_it_has(string situation, NPCState next)
    {
        // The wish for up to six items, fixed at six below, keeps the customer picking long enough
        // for the unit to be emptied under it.
        using var f = CustomerSteps.Shop(spawnTime: 1000, rate: 100, maxItems: 6);
        var unit = f.Shelf(1);
        f.Stock(f.FrontGroup(), "Rolled Oats", 8);
        f.Stock(f.Group(1, "Group 1-1"), "Golden Honey", 8);
        var other = f.Shelf(2);
        if (situation == "with another unit stocked") f.Stock(other.Shelfs[0], "Long Grain Rice", 8);
        f.OpenShop();
        // Removes customers created while the shelves were being stocked; with an interval of 1000
        // seconds the tutorial customer then stays alone.
        f.Spawner().DestroyAllNPC();
        var c = f.Spawner().SpawnNPCTutorial()!;
        Assert.True(f.RunUntil(() => c.IsHoldWaiting, 30));
        Assert.Same(unit, c.SelectedShelf);
        c.minItemWillBuy = 6;
        // The empty-basket case skips this wait, so the unit is cleared as soon as the customer
        // starts waiting there and before its first item.
        if (situation != "with nothing in the basket") Assert.True(f.RunUntil(() => c.Items.Count >= 1, 10));
        var had = c.Items.Count;

        // The player clears the unit.
        foreach (var g in unit.Shelfs)
            foreach (var slot in g.SlotsMenu)
                if (slot.Transform.ChildCount > 0)
                {
                    // Fetched before the slot is released, because the object is still needed
                    // afterwards to destroy it.
                    var item = slot.Transform.GetChild(0).SceneObject;
                    g.TakeItem(slot);
                    f.World.DestroyImmediate(item);
                }
        Assert.Equal(0, unit.TotalItems);

        Assert.True(f.RunUntil(() => !c.IsHoldWaiting, 3), "it stops picking");
        Assert.Equal(had, c.Items.Count);
        // The reservation must end together with the picking, or the unit would stay closed to
        // other customers.
        Assert.False(unit.IsOnUse);
        // FindShelf alone does not show that the customer has moved on, since it is also the state
        // before a new unit is chosen. That case therefore waits for the other unit to be selected
        // as well.
        Assert.True(f.RunUntil(() => c.State == next && (next != NPCState.FindShelf || c.SelectedShelf == other), 10), $"{c.State}, shelf {c.SelectedShelf?.Name}");
        if (next == NPCState.pay) Assert.True(f.RunUntil(() => c.IsArrivedCashier, 20));
        if (next == NPCState.GoToEndpoint) Assert.True(f.RunUntil(() => !f.Customers().Contains(c), 40));
        if (next == NPCState.FindShelf) Assert.True(f.RunUntil(() => c.Items.Any(i => i.ItemName == "Long Grain Rice"), 20));
    }

    [Fact]
    public void A_customer_wanting_more_than_one_unit_offers_takes_part_releases_it_and_reserves_another()
    {
        using var f = CustomerSteps.Shop(spawnTime: 1000, rate: 100, maxItems: 6);
        f.Stock(f.FrontGroup(), "Rolled Oats", 2);
        f.Stock(f.Shelf(2).Shelfs[0], "Long Grain Rice", 2);
        f.OpenShop();
        f.Spawner().DestroyAllNPC();
        var c = f.Spawner().SpawnNPCTutorial()!;
        c.minItemWillBuy = 4;
        Assert.True(f.RunUntil(() => c.IsHoldWaiting, 60));
        var first = c.SelectedShelf!;
        // Either stocked unit may be chosen first, so the second is worked out from the choice
        // instead of being assumed.
        var second = first == f.Shelf(1) ? f.Shelf(2) : f.Shelf(1);
        Assert.True(f.RunUntil(() => !c.IsHoldWaiting, 30));
        // Never every item of a unit at once: one of the two is left, and the unit is free again.
        Assert.Equal(1, first.TotalItems);
        Assert.Single(c.Items);
        Assert.False(first.IsOnUse);
        Assert.Equal(NPCState.FindShelf, c.State);
        Assert.True(f.RunUntil(() => c.SelectedShelf == second, 60));
        // It goes on from unit to unit and queues with what it could get once none is left.
        Assert.True(f.RunUntil(() => c.State == NPCState.pay, 90));
        // Two units of two items, each leaving one behind on a visit, give at least 2 in the
        // basket. Whatever was not taken must still be on the shelves: a basket of 2 leaves 2 of
        // the 4.
        Assert.InRange(c.Items.Count, 2, 4);
        Assert.Equal(4 - c.Items.Count, f.Shop.TotalItems);
    }

    // Each picked item goes into the last basket slot still free: the first into the last slot.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_picked_item_goes_into_the_last_free_basket_slot(int wanted)
    {
        using var f = CustomerSteps.Shop(spawnTime: 1000, rate: 100, maxItems: 6);
        f.Stock(f.FrontGroup(), "Rolled Oats", 8);
        f.Stock(f.Group(1, "Group 1-1"), "Rolled Oats", 8);
        f.OpenShop();
        f.Spawner().DestroyAllNPC();
        var c = f.Spawner().SpawnNPCTutorial()!;
        c.minItemWillBuy = wanted;
        var slots = c.BasketSlots;
        Assert.True(slots.Count >= 6);
        Assert.True(f.RunUntil(() => c.State == NPCState.pay, 90), $"{c.State} with {c.Items.Count}");
        Assert.True(c.Items.Count >= 1);
        for (var k = 0; k < c.Items.Count; k++)
            Assert.Same(slots[slots.Count - 1 - k], c.Items[k].Transform.Parent);
    }

    [Fact]
    public void A_unit_whose_standing_point_is_off_the_floor_is_picked_from_as_near_as_the_floor_allows()
    {
        using var f = CustomerSteps.Shop(spawnTime: 1000, rate: 100, maxItems: 1);
        var unit = f.Shelf(2);
        f.Stock(unit.Shelfs[0], "Long Grain Rice", 8);
        // Into the left wall, beside the unit that stands against it.
        var p = unit.PointTarget!.Transform.Position;
        unit.PointTarget.Transform.Position = new System.Numerics.Vector3(-7.2f, p.Y, p.Z);
        f.OpenShop();
        f.Spawner().DestroyAllNPC();
        var c = f.Spawner().SpawnNPCTutorial()!;
        // An item in the basket shows that the customer began picking although it could not reach
        // the exact point. The message lists the agent's path state, to tell a stuck walk from a
        // missing shelf choice.
        Assert.True(f.RunUntil(() => c.Items.Count == 1, 60), $"{c.State} {c.Transform.Position} {c.Agent!.PathStatus} {c.Agent.HasPath} {c.Agent.HasDestination} {c.SelectedShelf?.Name} {c.Agent.IsStopped}");
        Assert.Equal("Long Grain Rice", c.Items[0].ItemName);
    }
}
