/*
 * Checks the spawner's limits: the cap of 20, who is admitted, how many items each customer wants,
 * and when the next one appears. Each scene test sets the customer table through
 * CustomerSteps.Shop, steps the game and compares the spawned list with the counter or the saved
 * records. A rate of 0 keeps customers out of the shop, and a spawn time of 1000 leaves the
 * tutorial customer alone in it. Frames run during setup can already spawn customers, so several
 * tests clear them before they start measuring.
 */
using Drel.Game;
using Drel.Tests.Shop;
using Drel.Tests.Stock;

namespace Drel.Tests.Customers;

/// <summary>The spawner: how many customers exist, who is willing, how much each wants.</summary>
public class SpawnerTests
{
    [Fact]
    public void Twenty_customers_never_become_twenty_one_and_the_next_comes_in_the_frame_after_one_leaves()
    {
        // A short interval: a new customer every frame while there is room.
        using var f = CustomerSteps.Shop(spawnTime: 0.01f, rate: 0);
        var s = f.Spawner();
        Assert.True(f.RunUntil(() => s.totalNPCSpawned == 20, 2));
        // A value of -1 means that no removal is waiting to be checked; the handler below stores
        // the frame of the latest one.
        var removedAt = -1;
        s.Removed += _ => removedAt = f.World.Time.FrameCount;
        var refills = 0;
        // The frame limit ends the loop if customers stop leaving, and the count of refills after
        // it then fails.
        for (var frame = 0; frame < 60 * 40 && refills < 3; frame++)
        {
            f.Step();
            Assert.True(s.totalNPCSpawned <= 20, $"{s.totalNPCSpawned} customers");
            Assert.Equal(s.npcSpawnedList.Count, s.totalNPCSpawned);
            if (removedAt < 0) continue;
            // The count may be short in the frame of the removal itself. After a removal in frame
            // 500, it must be back at 20 when frame 501 is seen.
            if (f.World.Time.FrameCount > removedAt)
            {
                Assert.Equal(20, s.totalNPCSpawned);
                removedAt = -1;
                refills++;
            }
        }
        Assert.Equal(3, refills);
        Assert.Equal(20, DataRuntimeManager.Instance!.npcRuntimeData.nPCDatas.Count);
    }

    // The rate counts in steps of ten percent: a customer draws 0 .. 9 and comes in below rate / 10.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 1)]
    [InlineData(10, 1)]
    [InlineData(35, 4)]
    [InlineData(40, 4)]
    [InlineData(45, 5)]
    [InlineData(99, 10)]
    [InlineData(100, 10)]
    public void Of_the_ten_draws_a_rate_admits_one_per_started_ten_percent(float percent, int admitted)
    {
        // All ten possible draws are tried, so the result is exact and not a matter of chance. At
        // 35 percent the limit is 3.5, which admits 0, 1, 2 and 3, hence four.
        var n = 0;
        for (var r = 0; r < 10; r++)
            if (DrelNPC.Admits(percent / 100f, r)) n++;
        Assert.Equal(admitted, n);
    }

    [Fact]
    public void The_rate_from_the_table_is_a_fraction_for_the_current_expansion_level()
    {
        using var f = CustomerSteps.Shop(rate: 35, spawnTime: 7, maxItems: 4, maxNoCustomer: 12);
        var ai = NpcAI.Instance!;
        Assert.Equal(0.35f, ai.GetGoInStoreRate(), 5);
        Assert.Equal(7f, ai.GetNpcSpawnTime());
        Assert.Equal(4, ai.GetMaxItemCanBuy());
        Assert.Equal(12f, ai.GetMaxNoCustomerTime());
        f.ShopData.ExpandedLevel = 1;
        // The level 1 row built by CustomerSteps.Table has a rate of 1 percent, which reads as
        // 0.01.
        Assert.Equal(0.01f, ai.GetGoInStoreRate(), 5);
        f.ShopData.ExpandedLevel = 9;
        // The table has rows for levels 0 to 3 only, and a level without a row yields 0.
        Assert.Equal(0f, ai.GetNpcSpawnTime());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    [InlineData(20, 6)]
    public void The_wish_list_is_drawn_again_within_the_items_on_the_shelves(int stocked, int most)
    {
        using var f = CustomerSteps.Shop(spawnTime: 0.01f, rate: 0, maxItems: 6);
        f.Spawner().DestroyAllNPC();
        var groups = f.Shelf(1).Shelfs;
        // Fills groups of up to eight in turn, so 20 items become 8, 8 and 4, and 0 items skip the
        // loop.
        for (int left = stocked, g = 0; left > 0; g++)
        {
            var n = Math.Min(8, left);
            f.Stock(groups[g], "Rolled Oats", n);
            left -= n;
        }
        // Stocking runs frames, and customers who appeared meanwhile drew their wish against
        // half-filled shelves. Clearing them again makes all 20 draw against the final stock.
        f.Spawner().DestroyAllNPC();
        Assert.True(f.RunUntil(() => f.Customers().Count == 20, 2));
        // The upper end is the smaller of the table's 6 and the stock, but at least 1: 2 items
        // give 2, 20 give 6, and empty shelves still give 1.
        Assert.All(f.Customers(), c => Assert.InRange(c.minItemWillBuy, 1, most));
        if (most > 2) Assert.True(f.Customers().Any(c => c.minItemWillBuy > 2), f.Shop.TotalItems + " ai " + NpcAI.Instance?.GetMaxItemCanBuy() + " ctl " + (f.Spawner().Controller == f.Shop) + ": " + string.Join(",", f.Customers().Select(c => c.minItemWillBuy)));
        if (most == 1) Assert.All(f.Customers(), c => Assert.Equal(1, c.minItemWillBuy));
    }

    [Fact]
    public void After_MaxNoCustomerTime_without_anyone_coming_in_the_next_customer_is_sure_to_come_in()
    {
        using var f = CustomerSteps.Shop(spawnTime: 2, rate: 0, maxNoCustomer: 5);
        // Each customer by itself, in the order they appear, with the time it appeared.
        var seen = new List<(DrelNPC.NPC npc, float at)>();
        // The condition also does the recording. It runs once per frame, so each arrival time is
        // accurate to a frame.
        Assert.True(f.RunUntil(() =>
        {
            foreach (var c in f.Customers())
                if (!seen.Exists(s => ReferenceEquals(s.npc, c))) seen.Add((c, f.World.Time.Time));
            return seen.Exists(s => s.npc.CanGoInShop);
        }, 12));
        var first = seen.FindIndex(s => s.npc.CanGoInShop);
        // Those before it walked past; the willing one came once five seconds had gone without anyone.
        Assert.True(first >= 2, $"{first} unwilling ones before");
        Assert.All(seen.Take(first), s => Assert.False(s.npc.CanGoInShop));
        // The limit is 5 seconds, while arrivals are 2 seconds apart, so the sure customer is the
        // first to appear after the limit and not one created at that very moment.
        Assert.True(seen[first].at >= 5, $"came at {seen[first].at}");
        Assert.Single(seen, s => s.npc.CanGoInShop);
        // The waiting time must have started again from zero; without a reset it would be above 5
        // here.
        Assert.True(f.Spawner().maxTimeNoCustomer < 2.1f);
    }

    [Fact]
    public void Clearing_all_customers_leaves_no_customer_and_no_record()
    {
        using var f = CustomerSteps.Shop(spawnTime: 0.5f, rate: 100);
        Assert.True(f.RunUntil(() => f.Customers().Count >= 4, 3));
        // The objects are collected first because the list is empty after the clearing.
        var objects = f.Customers().Select(c => c.SceneObject).ToList();
        f.Spawner().DestroyAllNPC();
        Assert.Empty(f.Customers());
        Assert.Equal(0, f.Spawner().totalNPCSpawned);
        Assert.Empty(DataRuntimeManager.Instance!.npcRuntimeData.nPCDatas);
        Assert.All(objects, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void Clearing_the_customers_puts_goods_still_unpaid_in_a_basket_back_on_the_shelves()
    {
        using var f = CustomerSteps.Shop(spawnTime: 1000, rate: 100, maxItems: 3);
        var oats = f.FrontGroup();
        f.Stock(oats, "Rolled Oats", 8);
        f.OpenShop();
        f.Spawner().DestroyAllNPC();
        var c = f.Spawner().SpawnNPCTutorial()!;
        c.minItemWillBuy = 3;
        // Waiting for the end of the pick as well avoids clearing while an item is still being
        // taken.
        Assert.True(f.RunUntil(() => c.Items.Count > 0 && !c.IsHoldWaiting, 60));
        // The customer may have taken fewer than the three it wanted, so the expected stock
        // follows from what it really carries.
        var carried = c.Items.Count;
        Assert.Equal(8 - carried, oats.TotalItems);
        f.Spawner().DestroyAllNPC();
        f.Seconds(1);
        // The goods must be back in every view of the stock: the group's count, the shop's total,
        // the filled slots and the saved slot flags.
        Assert.Equal(8, oats.TotalItems);
        Assert.Equal(8, f.Shop.TotalItems);
        Assert.Equal(8, oats.SlotsMenu.Count(s => s.Transform.ChildCount > 0));
        Assert.All(StockSteps.ItemsIn(oats), i => Assert.Equal("Rolled Oats", i.ItemName));
        Assert.Equal(8, oats.triggerShelfDataRuntime!.Slots!.Count(x => x));
    }

    [Fact]
    public void The_tutorial_customer_stands_at_its_window_point_at_once_and_never_judges_a_price()
    {
        using var f = CustomerSteps.Shop(spawnTime: 1000, rate: 0);
        f.Spawner().DestroyAllNPC();
        var c = f.Spawner().SpawnNPCTutorial()!;
        Assert.True(System.Numerics.Vector3.Distance(new System.Numerics.Vector3(1.9f, 0, -1.3f), c.Transform.Position) < 0.3f);
        // The rate is 0 here, so its admission does not come from the usual draw.
        Assert.True(c.CanGoInShop);
        // The flag is set from the start, which marks the price judgement as already made.
        Assert.True(c.CheckpriceOnce);
        Assert.Equal(4f, c.Agent!.Speed);
        var record = DataRuntimeManager.Instance!.npcRuntimeData.GetNpcData(c.uniqueID)!;
        Assert.True(record.CheckpriceOnce);
        Assert.Equal([c], f.Customers());
    }

    [Fact]
    public void No_customer_is_created_while_the_day_has_ended()
    {
        using var f = CustomerSteps.Shop(spawnTime: 0.5f, rate: 0);
        // Customers from before the end of the day would otherwise still be in the list and spoil
        // the check for none.
        f.Spawner().DestroyAllNPC();
        f.Shop.EndDay();
        // Five seconds cover ten spawn intervals of 0.5 seconds.
        f.Seconds(5);
        Assert.Empty(f.Customers());
        f.Shop.ContinueDay();
        Assert.True(f.RunUntil(() => f.Customers().Count > 0, 1));
    }

    [Fact]
    public void A_new_expansion_level_changes_the_spawn_interval_after_the_one_already_running()
    {
        using var f = CustomerSteps.Shop(spawnTime: 4, rate: 0);
        // The table's level 1 row spawns every second.
        Assert.True(f.RunUntil(() => f.Customers().Count == 2, 20));
        // Taken as the second customer appears, when the next interval has just begun with the old
        // 4 seconds. The level changes right after, so the third customer still takes about 4
        // seconds and only the fourth comes after 1.
        var t0 = f.World.Time.Time;
        f.ShopData.ExpandedLevel = 1;
        Assert.True(f.RunUntil(() => f.Customers().Count == 3, 5));
        Assert.InRange(f.World.Time.Time - t0, 3.5f, 4.1f);
        var t1 = f.World.Time.Time;
        Assert.True(f.RunUntil(() => f.Customers().Count == 4, 2));
        Assert.InRange(f.World.Time.Time - t1, 0.9f, 1.1f);
    }
}
