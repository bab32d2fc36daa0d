using Drel.Game;
using Drel.Tools;
using Drel.Tests.Shop;

namespace Drel.Tests.Autopilot;

/// <summary>The autopilot plays a new game through the player's input; every in-game hour it checks the shop's rules.</summary>
public class SoakTests
{
    static string[] SaveFiles => ["SHP_DT.qdt", "OTH_DT.qdt", "DLY_DT.qdt", "NPC_DT.qdt"];

    static void WithFolder(Action<string> body)
    {
        var path = ShopFixture.NewDataPath();
        try { body(path); }
        finally
        {
            try { Directory.Delete(path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Fact]
    public void Two_seeded_days_keep_money_stock_records_and_saves_and_pay_each_day_its_reward()
    {
        WithFolder(path =>
        {
            using var rig = new AutopilotRig(path, 11);
            rig.Play(2);
            var pilot = rig.Pilot;
            Assert.Empty(pilot.Failures.Select(f => f.ToString()));
            Assert.Equal(2, pilot.Days.Count);
            // The first day opens at 12:00, the second at 06:00; both close at 22:00: 10 + 16 hours, each check a save read back.
            Assert.True(pilot.HoursChecked >= 26, $"{pilot.HoursChecked} hours checked");
            Assert.Equal(pilot.HoursChecked, pilot.SavesChecked);

            var first = pilot.Days[0];
            // The new game's $150, less the tutorial's box of oats ($10), and its first customer's
            // oats at $2.12: its box of 8 was put out and priced in the tutorial, before the books.
            var oats = (int)MathF.Round((first.CashAtOpen - 140f) / 2.12f);
            Assert.InRange(oats, 1, 8);
            Assert.Equal(150f - 10f + 2.12f * oats, first.CashAtOpen, 2);
            Assert.Equal(0, first.PriceChanges);
            // Each claim pays the day's $500; the second day opens with the first day's takings and rewards.
            Assert.True(first.Rewards >= 500, $"rewards {first.Rewards}");
            Assert.Equal(first.CashAtOpen + first.Revenue + first.Rewards - first.Purchases, pilot.Days[1].CashAtOpen, 2);
            // Customers are served at the register: the oats sell.
            Assert.True(first.Served > 0 && first.Revenue > 0 && first.ItemsSold > 0, $"served {first.Served}, revenue {first.Revenue}, sold {first.ItemsSold}");
            Assert.Equal(first.Served, first.PaidCash + first.PaidCard);
            // Its prices let customers through the price judgement: a judgement blind to the price
            // turned away about nine in ten; two days are too few customers to ask for a majority.
            var passed = pilot.Days.Sum(d => d.PassedPriceCheck);
            var refused = pilot.Days.Sum(d => d.TurnedAwayPrice);
            Assert.True(passed > 0 && refused < 3 * passed, $"{passed} customers through the price judgement, {refused} turned away by it");
            // A new game counts its first day as day 0.
            Assert.Equal(2, DataRuntimeManager.Instance!.dailyData.PassedDay);
        });
    }

    [Fact]
    public void An_hourly_save_that_cannot_be_written_is_a_broken_rule_at_its_hour()
    {
        WithFolder(path =>
        {
            // A folder where the shop record's temporary file goes: every save of the set fails.
            var dt = Path.Combine(path, "DT");
            Directory.CreateDirectory(Path.Combine(dt, ".SHP_DT.qdt." + Environment.ProcessId + ".tmp"));
            using var rig = new AutopilotRig(path, 11);
            rig.Play(1);
            var broken = rig.Pilot.Failures.Where(f => f.Check == "save reloads").ToList();
            Assert.NotEmpty(broken);
            Assert.StartsWith("the save failed", broken[0].Numbers);
            // Told with the day and time of the save that failed: the first check, an hour after the first day opens at 12:00.
            Assert.Equal(1, broken[0].Day);
            Assert.Equal("13:00", broken[0].Clock);
            Assert.Equal(0, rig.Pilot.SavesChecked);
        });
    }

    [Fact]
    public void A_new_game_is_taken_through_its_tutorial_by_input_step_by_step()
    {
        WithFolder(path =>
        {
            using var rig = new AutopilotRig(path, 11);
            var other = DataRuntimeManager.Instance!.OtherData;
            Assert.True(other.IsOnTutorial);
            Assert.Equal(0, other.TutorialIndex);
            // No days: only what comes before the first one.
            rig.Run(rig.Pilot.Play(0));
            Assert.Empty(rig.Pilot.Failures.Select(f => f.ToString()));
            Assert.Equal(9, other.TutorialIndex);
            Assert.False(other.IsOnTutorial);
            Assert.False(other.FirstTimePlay);
            // Every step moved on by its own action, in order, and the tutorial finished once.
            var logged = AnalyticsManager.Instance!.LoggedNames().ToList();
            var steps = logged.Where(n => n.StartsWith("end_tutorial_", StringComparison.Ordinal)).ToList();
            Assert.Equal(Enumerable.Range(1, 9).Select(i => "end_tutorial_" + i), steps);
            Assert.Single(logged, n => n == "Tutorial_Finish");
            var shop = DataRuntimeManager.Instance!.ShopData;
            Assert.False(shop.IsClose);
            Assert.Equal(1, DataRuntimeManager.Instance!.dailyData.CustomerAmount);
            Assert.Equal(1, other.BuyTimesCountInTutorial);
        });
    }

    [Fact]
    public void With_a_licence_bought_it_orders_the_products_far_down_the_laptop_list()
    {
        WithFolder(path =>
        {
            // The frozen goods have the best margins and stand below the first screen of the list.
            using var rig = new AutopilotRig(path, 11, data => data.ShopData.AddLicense("Frozen Aisle"));
            rig.Play(1);
            var pilot = rig.Pilot;
            Assert.Empty(pilot.Failures.Select(f => f.ToString()));
            Assert.DoesNotContain(pilot.Findings, f => f.Contains("order", StringComparison.Ordinal));
            Assert.True(pilot.Days[0].BoxesOrdered > 0, "nothing ordered");
            var frozen = new[] { "Vanilla Ice Cream", "Veggie Pizza", "Mixed Berries", "Crispy Fish Fingers", "Garden Peas" };
            var shop = DataRuntimeManager.Instance!.ShopData;
            var names = shop.GetAllBox().Select(b => b.ItemName).Concat(shop.GetAllShelf().SelectMany(s => s.GetAllTriggerShelf()).Select(g => g.ItemName));
            Assert.Contains(names, n => frozen.Contains(n));
        });
    }

    [Fact]
    public void Two_runs_of_one_seed_write_the_same_save_byte_for_byte()
    {
        WithFolder(root =>
        {
            var saves = new List<byte[][]>();
            foreach (var run in new[] { "a", "b" })
            {
                var path = Path.Combine(root, run);
                using (var rig = new AutopilotRig(path, 23))
                {
                    rig.Play(1);
                    Assert.Empty(rig.Pilot.Failures.Select(f => f.ToString()));
                }
                saves.Add(SaveFiles.Select(f => File.ReadAllBytes(Directory.GetFiles(path, f, SearchOption.AllDirectories).Single())).ToArray());
            }
            for (var i = 0; i < SaveFiles.Length; i++)
                Assert.True(saves[0][i].AsSpan().SequenceEqual(saves[1][i]), SaveFiles[i] + " differs between the runs");
        });
    }
}
