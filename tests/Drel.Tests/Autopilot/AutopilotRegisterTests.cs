using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tools;
using Drel.Tests.Shop;

namespace Drel.Tests.Autopilot;

/// <summary>
/// The autopilot takes the register through the player's input from wherever its chores left it:
/// a box still in its hands is put down behind the counter first, since the register is not
/// offered to hands that carry one.
/// </summary>
public class AutopilotRegisterTests
{
    public static TheoryData<bool, string> Starts => new()
    {
        // A box that found no shelf room, in front of the shelf: the aim ahead is on the shelf, so no drop is offered there.
        { true, "shelf" },
        { true, "desk" },
        { false, "desk" },
        // Behind the counter already, facing the back wall.
        { false, "counter" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void Takes_the_register_with_free_hands_from_where_its_chores_left_it(bool holding, string from)
    {
        var path = ShopFixture.NewDataPath();
        try
        {
            using var rig = new AutopilotRig(path, 5);
            var pilot = rig.Pilot;
            var player = pilot.Hands.Player!;
            rig.Run(pilot.Hands.Seconds(1f));
            DrelBox? box = null;
            if (holding)
            {
                box = rig.World.FindObjectsOfType<DrelBox>().First(b => b.CountItems > 0 && !b.BoxInUse);
                rig.Run(pilot.PickUp(box));
                Assert.True(player.BOOL!.IsHoldingBox, "the box was not picked up");
            }
            switch (from)
            {
                case "shelf":
                    var group = rig.World.FindObjectsOfType<DrelShelf>().SelectMany(u => u.Shelfs).First(g => g != null && g.SlotsMenu.Length > 0);
                    var stand = group.Transform.Position + Vector3.Normalize(group.ShelfData!.Transform.Forward with { Y = 0 }) * 1.35f;
                    rig.Run(pilot.GoTo(stand.X, stand.Z));
                    rig.Run(pilot.Hands.LookAt(group.Transform.Position));
                    Assert.False(DrelController.Instance!.LinkerController!.DropBtn.IsShown(), "a drop was offered in front of the shelf");
                    break;
                case "desk":
                    rig.Run(pilot.GoTo(-5.6f, 9.6f));
                    break;
                case "counter":
                    rig.Run(pilot.GoTo(5.9f, 9.3f));
                    rig.Run(pilot.Hands.LookAt(new Vector3(5.9f, 1.2f, 11.8f)));
                    break;
            }

            var register = rig.World.FindObjectOfType<CashRegister>()!;
            rig.Run(pilot.TakeRegister(register));

            Assert.False(player.BOOL!.IsHoldingBox, "still holding the box");
            Assert.True(register.IsLocked && player.BOOL.IsLocked, "the register was not taken");
            Assert.DoesNotContain(pilot.Findings, f => f.Contains("register", StringComparison.Ordinal));
            if (box != null)
            {
                // Put down behind the counter (x 3.2 to 6.6, the player's side z > 8.2), not in an aisle.
                var at = box.Transform.Position;
                Assert.True(at.X > 3.2f && at.X < 6.6f && at.Z > 8.2f && at.Z < 12f, $"box put down at ({at.X:0.00}, {at.Z:0.00})");
                Assert.Equal(8, box.CountItems);
            }
        }
        finally
        {
            try { Directory.Delete(path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

/// <summary>The autopilot serves a customer at the counter by input alone: every item scanned, the payment made to the cent.</summary>
public class AutopilotServiceTests
{
    static readonly (string, float)[] Goods = [("Rolled Oats", 1.5f), ("Golden Honey", 2.25f), ("Whole Milk", 0.8f), ("Penne Pasta", 0.5f), ("Rolled Oats", 1.5f), ("Whole Milk", 0.8f)];

    [Theory]
    [InlineData(1, ModePayement.Cash, 1.5)]
    [InlineData(3, ModePayement.MasterCard, 4.55)]
    // Both rows of the counter full: the back row sits behind the front one.
    [InlineData(5, ModePayement.Cash, 6.55)]
    [InlineData(6, ModePayement.MasterCard, 7.35)]
    public void Every_item_on_the_counter_is_scanned_and_paid(int count, ModePayement mode, double bill)
    {
        using var f = Checkout.CheckoutSteps.Quiet();
        var pilot = new Tools.Autopilot(f.World, f.Input);
        var npc = Checkout.CheckoutSteps.SendCustomer(f, mode, Goods[..count]);
        Assert.True(Customers.CustomerSteps.RunUntil(f, () => npc.IsArrivedCashier, 60));
        var cash = f.ShopData.Cash;
        foreach (var dt in pilot.ServeRegister()) f.World.Step(dt);

        Assert.True(npc.FinishShopping, string.Join("; ", pilot.Findings));
        Assert.Equal(cash + (float)bill, f.ShopData.Cash, 3);
        Assert.Equal(count, DataRuntimeManager.Instance!.dailyData.GetDailyItems().Sum(i => i.Count));
    }
}

/// <summary>The autopilot's order on the laptop, clicked where the rows are on screen.</summary>
public class AutopilotOrderTests
{
    [Fact]
    public void A_shop_with_every_licence_orders_its_best_margins_even_from_rows_scrolled_out_of_view()
    {
        var path = ShopFixture.NewDataPath();
        try
        {
            using var rig = new AutopilotRig(path, 3);
            var pilot = rig.Pilot;
            rig.Run(pilot.Hands.Seconds(1f));
            var shop = DataRuntimeManager.Instance!.ShopData;
            var manage = rig.World.FindObjectOfType<ManagePanel>(includeInactive: true)!;
            shop.Level = 30;
            foreach (var l in manage.LicenseSO) shop.AddLicense(l.NameLicense);
            shop.Cash = 5000;
            // Room for the boxes: the first unit's shelves stand empty.
            var before = rig.World.FindObjectsOfType<DrelBox>(includeInactive: true).Count;

            rig.Run(pilot.OrderStock());

            Assert.DoesNotContain(pilot.Findings, f => f.Contains("not paid", StringComparison.Ordinal) || f.Contains("took", StringComparison.Ordinal) || f.Contains("scrolled", StringComparison.Ordinal));
            Assert.True(shop.Cash < 5000, "nothing was ordered");
            Assert.True(rig.World.FindObjectsOfType<DrelBox>(includeInactive: true).Count > before, "no box came of the order");
        }
        finally
        {
            try { Directory.Delete(path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Fact]
    public void Every_box_delivered_outside_is_taken_up_by_a_tap_and_put_down_behind_the_counter()
    {
        var path = ShopFixture.NewDataPath();
        try
        {
            using var rig = new AutopilotRig(path, 3);
            var pilot = rig.Pilot;
            rig.Run(pilot.Hands.Seconds(1f));
            DataRuntimeManager.Instance!.ShopData.Cash = 5000;
            var before = new HashSet<DrelBox>(rig.World.FindObjectsOfType<DrelBox>(includeInactive: true));
            rig.Run(pilot.OrderStock());
            // The delivery lands on the pavement and settles.
            rig.Run(pilot.Hands.Seconds(20f));
            var delivered = rig.World.FindObjectsOfType<DrelBox>().Where(b => !before.Contains(b) && b.CountItems > 0).ToList();
            Assert.True(delivered.Count >= 2, $"{delivered.Count} boxes delivered");

            var flags = pilot.Hands.Player!.BOOL!;
            foreach (var box in delivered)
            {
                rig.Run(pilot.PickUp(box));
                Assert.True(flags.IsHoldingBox, $"the box at ({box.Transform.Position.X:0.0}, {box.Transform.Position.Z:0.0}) was not taken up");
                rig.Run(pilot.PutDownHeldBox());
                Assert.False(flags.IsHoldingBox, "the box was not put down");
            }
            Assert.DoesNotContain(pilot.Findings, f => f.Contains("could not", StringComparison.Ordinal));
        }
        finally
        {
            try { Directory.Delete(path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

/// <summary>The autopilot fills a slot group from a held box by aiming at it, whatever its row.</summary>
public class AutopilotFillTests
{
    public static TheoryData<string, string> Groups()
    {
        var data = new TheoryData<string, string>();
        foreach (var unit in new[] { "Pantry Shelf #1", "Pantry Shelf #2" })
            foreach (var group in new[] { "Group 0-0", "Group 0-1", "Group 1-0", "Group 1-1", "Group 2-0", "Group 2-1" })
                data.Add(unit, group);
        return data;
    }

    // The bottom row lies behind its price tags from where the autopilot stands.
    [Theory]
    [MemberData(nameof(Groups))]
    public void A_box_of_eight_goes_into_an_empty_group_of_any_row(string unit, string groupName)
    {
        var path = ShopFixture.NewDataPath();
        try
        {
            using var rig = new AutopilotRig(path, 3);
            var pilot = rig.Pilot;
            rig.Run(pilot.Hands.Seconds(1f));
            var box = rig.World.FindObjectsOfType<DrelBox>().First(b => b.CountItems == 8 && !b.BoxInUse);
            rig.Run(pilot.PickUp(box));
            Assert.True(pilot.Hands.Player!.BOOL!.IsHoldingBox, "the box was not picked up");
            var group = rig.World.FindObjectsOfType<DrelShelf>().First(u => u.Name == unit).Shelfs.First(g => g.Name == groupName);

            rig.Run(pilot.FillGroup(group, box));

            Assert.Equal(8, group.TotalItems);
            Assert.Equal(0, box.CountItems);
            Assert.DoesNotContain(pilot.Findings, f => f.Contains("offered no fill", StringComparison.Ordinal));
        }
        finally
        {
            try { Directory.Delete(path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
