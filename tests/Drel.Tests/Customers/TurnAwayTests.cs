/*
 * Checks what customers do on reaching the shop window: come in, turn back with a notice, or walk
 * on silently. A shared helper runs the game frame by frame and records each customer's first
 * state after walking to the store, together with its notice, whether it spent time looking, and
 * how crowded the shop was. The tests set up the shop so that one reason applies and compare those
 * records. Notices are collected through an event, so a test has to subscribe before the customers
 * decide.
 */
using Drel.Game;
using Drel.Tests.Shop;
using Drel.Tests.Stock;

namespace Drel.Tests.Customers;

/// <summary>What a customer decides at the shop window, and the notice it gives when it turns back.</summary>
public class TurnAwayTests
{
    /// <summary>How a customer left the window: its next state, its notice, whether it looked first, and how many were inside when it arrived.</summary>
    sealed record Decision(DrelNPC.NPC Npc, NPCState State, string? Notice, bool Looked, int InsideThen);

    /// <summary>Runs until <paramref name="count"/> customers have decided at the window.</summary>
    static List<Decision> Decide(ShopFixture f, int count, float seconds, Func<IEnumerable<Decision>, bool>? enough = null)
    {
        // Everything is kept per customer, since several are on the street at once and each is
        // recorded only at its first decision. The result can hold fewer than the wanted count if
        // the time runs out, so callers check what they need.
        var seen = new Dictionary<DrelNPC.NPC, Decision>();
        var wait = new Dictionary<DrelNPC.NPC, float>();
        var insideAtArrival = new Dictionary<DrelNPC.NPC, int>();
        var inside = 0;
        f.RunUntil(() =>
        {
            foreach (var c in f.Customers())
            {
                // The waiting time at first sight is the reference: if it is lower at the
                // decision, the customer has spent time looking.
                if (!wait.ContainsKey(c)) wait[c] = c.WaitingTime;
                // Uses the count from the end of the previous frame, so a customer who arrives and
                // enters within one frame does not count itself.
                if (c.Arrived && !insideAtArrival.ContainsKey(c)) insideAtArrival[c] = inside;
                // The first state other than GoToStore is the decision; later changes of state are
                // ignored.
                if (!seen.ContainsKey(c) && c.State != NPCState.GoToStore)
                    seen[c] = new Decision(c, c.State, c.goToEndpointNotify, c.WaitingTime < wait[c], insideAtArrival.GetValueOrDefault(c, inside));
            }
            // Updated after the loop, so that all customers of one frame are measured against the
            // same earlier count.
            inside = f.Spawner().GetNPCInShopQuantity();
            return seen.Count >= count || (enough != null && enough(seen.Values));
        }, seconds);
        return seen.Values.ToList();
    }

    [Theory]
    [InlineData("closed", "COMBACK LATER SHOP IS CLOSED!")]
    [InlineData("end of day", "COMBACK LATER SHOP IS CLOSED!")]
    [InlineData("empty", "COMBACK LATER SHOP IS EMPTY!")]
    [InlineData("every stocked unit in use", "STORE ITS FULLED COMBACK LATER")]
    public void A_willing_customer_looks_at_the_window_and_turns_back_with_the_notice_in_a_bubble(string shop, string notice)
    {
        using var f = CustomerSteps.Shop(spawnTime: 2, rate: 100);
        if (shop != "empty") f.Stock(f.FrontGroup(), "Rolled Oats", 4);
        if (shop != "closed") f.OpenShop();
        if (shop == "every stocked unit in use") f.Shelf(1).IsOnUse = true;
        if (shop == "end of day")
        {
            // No customers are created once the day has ended, so one has to be on its way before
            // that.
            Assert.True(f.RunUntil(() => f.Customers().Count > 0, 2));
            f.Shop.EndDay();
        }
        var notices = f.Notices();

        var d = Decide(f, 1, 30).Single();
        Assert.Equal(NPCState.GoToEndpoint, d.State);
        Assert.Equal(notice, d.Notice);
        Assert.True(d.Looked);
        // The notice is given once, as a bubble over that customer, on its way out.
        f.Step(2);
        // Comparing the whole list shows that the notice came exactly once. The same check half a
        // second later catches a notice repeated in later frames.
        Assert.Equal([notice], notices);
        Assert.True(d.Npc.Bubble!.IsShown);
        Assert.Equal(notice, d.Npc.Bubble.Text);
        Assert.Contains(f.World.Log.Entries, e => e.Message.EndsWith(notice, StringComparison.Ordinal));
        f.Seconds(0.5f);
        Assert.Equal([notice], notices);
        Assert.True(d.Npc.IsGoAway);
        Assert.False(d.Npc.GoInShop);
    }

    [Fact]
    public void An_unwilling_customer_walks_on_without_looking_or_a_notice()
    {
        using var f = CustomerSteps.Shop(spawnTime: 2, rate: 0);
        f.Stock(f.FrontGroup(), "Rolled Oats", 4);
        f.OpenShop();
        var notices = f.Notices();
        var d = Decide(f, 3, 60);
        // Stock and an open shop leave unwillingness as the only reason to walk on, and an
        // unwilling customer must not spend time at the window.
        Assert.All(d, x =>
        {
            Assert.Equal(NPCState.GoToEndpoint, x.State);
            Assert.Null(x.Notice);
            Assert.False(x.Looked);
        });
        Assert.Empty(notices);
    }

    [Fact]
    public void With_five_customers_inside_the_next_walks_on_silently_without_looking()
    {
        // One item each and a new customer every 1.5 seconds fill the shop faster than the queue
        // empties, as nobody serves it.
        using var f = CustomerSteps.Shop(spawnTime: 1.5f, rate: 100, maxItems: 1);
        f.Stock(f.FrontGroup(), "Rolled Oats", 8);
        f.Stock(f.Group(1, "Group 1-1"), "Golden Honey", 8);
        f.Stock(f.Group(1, "Group 0-0"), "Long Grain Rice", 8);
        f.OpenShop();
        // The count of 100 is only a ceiling; normally the run ends once two customers have
        // arrived with five inside.
        var d = Decide(f, 100, 240, ds => ds.Count(x => x.InsideThen >= 5) >= 2);
        var crowded = d.Where(x => x.InsideThen >= 5).ToList();
        Assert.True(crowded.Count > 0, string.Join(", ", d.Select(x => x.InsideThen + " " + x.State)));
        Assert.All(crowded, x =>
        {
            Assert.Equal(NPCState.GoToEndpoint, x.State);
            Assert.Null(x.Notice);
            Assert.False(x.Looked);
        });
        Assert.True(f.Spawner().GetNPCInShopQuantity() <= 5);
        // Shows that others did come in, so the silent ones were turned away by the crowd and not
        // by a shop that admits nobody.
        Assert.Contains(d, x => x.State == NPCState.FindShelf);
    }

    [Fact]
    public void A_card_customer_looks_at_the_window_for_at_most_a_second_and_a_cash_customer_for_a_tenth()
    {
        using var f = CustomerSteps.Shop(spawnTime: 1, rate: 100);
        var arrived = new Dictionary<DrelNPC.NPC, float>();
        var looked = new List<(int Mode, float Seconds)>();
        f.RunUntil(() =>
        {
            foreach (var c in f.Customers())
            {
                // Only the first frame of arrival is noted, as the looking time is measured from
                // there.
                if (c.Arrived && !arrived.ContainsKey(c)) arrived[c] = f.World.Time.Time;
                if (arrived.TryGetValue(c, out var t0) && c.State != NPCState.GoToStore && looked.Count(l => true) < 99 && !c.IsGoAway)
                {
                    looked.Add((c.Mode, f.World.Time.Time - t0));
                    arrived[c] = float.MaxValue;
                }
            }
            // Runs until both kinds of payment have been seen, because how a customer pays decides
            // how long it may look.
            return looked.Any(l => l.Mode == (int)ModePayement.Cash) && looked.Count(l => l.Mode == (int)ModePayement.MasterCard) >= 2;
        }, 120);
        Assert.Contains(looked, l => l.Mode == (int)ModePayement.Cash);
        // Times are read once a frame, so 0.05 seconds are allowed on top: 0.15 for cash and 1.05
        // otherwise.
        foreach (var (mode, seconds) in looked)
            Assert.True(seconds <= (mode == (int)ModePayement.Cash ? 0.1f : 1f) + 0.05f, $"mode {mode} looked {seconds} s");
    }
}
