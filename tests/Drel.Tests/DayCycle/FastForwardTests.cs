using System.Text;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Checkout;
using Drel.Tests.Customers;
using Drel.Tests.Shop;
using Drel.Tests.Stock;

namespace Drel.Tests.DayCycle;

/// <summary>
/// Shop hours with customers coming, buying and being served by the hired cashier, run through the
/// fast-forward with the physics' quiet steps left out, against the same hours stepped frame by
/// frame with every physics step simulated.
/// </summary>
public class FastForwardTests
{
    static readonly string[] Products = ["Rolled Oats", "Golden Honey", "Long Grain Rice"];

    /// <summary>Past the tutorial at 06:00, both units full and free, the cashier hired, the sign open; a willing customer every 4 s.</summary>
    static ShopFixture Open(bool skipQuiet)
    {
        var table = CustomerSteps.Table(spawnTime: 4, rate: 100, maxItems: 2);
        var f = new ShopFixture(beforeLoad: w =>
        {
            DaySteps.PastTutorial(w);
            var config = DataConfigManager.Instance!;
            config.npcAIDataConfigJson = table;
            config.Init();
            DataRuntimeManager.Instance!.dailyData.Time = 0;
        });
        f.World.Physics.SkipQuietSteps = skipQuiet;
        var n = 0;
        foreach (var unit in new[] { f.Shelf(1), f.Shelf(2) })
            foreach (var group in unit.Shelfs)
            {
                var free = group.SlotsMenu.Length - group.TotalItems;
                if (free > 0) f.Stock(group, Products[n++ % Products.Length], free);
            }
        // At any price above nothing the price check's roll turns most customers away.
        foreach (var p in Products) DrelManager.RaiseChangePrice(p, 0);
        f.ShopData.Energy += ShopUIManager.StaffEnergy;
        f.Scene.ShopUI.RentStaff();
        f.OpenShop();
        return f;
    }

    /// <summary>Everything a stretch of play leaves behind: the four records, the customers, the bodies, the player, the clock.</summary>
    static string Snapshot(ShopFixture f)
    {
        f.World.MakeCurrent();
        var d = DataRuntimeManager.Instance!;
        var sb = new StringBuilder();
        sb.AppendLine(RecordJson.Serialize(d.ShopData, typeof(ShopDataRuntime)));
        sb.AppendLine(RecordJson.Serialize(d.dailyData, typeof(DailyDataRuntime)));
        sb.AppendLine(RecordJson.Serialize(d.npcRuntimeData, typeof(NPCDataRuntime)));
        sb.AppendLine(RecordJson.Serialize(d.OtherData, typeof(OtherDataRuntime)));
        foreach (var c in f.Customers())
            sb.AppendLine($"{c.uniqueID} {c.State} {c.Transform.Position} {c.Transform.Rotation} items {c.Items.Count} agent {c.Agent?.Velocity} {c.Agent?.HasPath}");
        foreach (var rb in f.World.FindObjectsOfType<Rigidbody>(includeInactive: true))
            sb.AppendLine($"{rb.Name} {rb.Transform.Position} {rb.Transform.Rotation} {rb.Velocity} {rb.AngularVelocity} {rb.IsSleeping}");
        sb.AppendLine($"player {f.Player.Transform.Position} {f.Player.Transform.Rotation}");
        sb.AppendLine($"{f.ClockText()} {f.Shop.textNotify?.Text} till {f.Register().IsBussy} queue {f.Queue().ListNPC.Count}");
        return sb.ToString();
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.15f)]
    public void Hours_of_customers_served_by_the_cashier_run_the_same_with_quiet_physics_steps_left_out(float step)
    {
        using var byHand = Open(skipQuiet: false);
        using var fast = Open(skipQuiet: true);
        Assert.Equal(Snapshot(byHand), Snapshot(fast));

        // Two shop hours (30 real seconds): by hand frame by frame, and through the fast-forward.
        var frames = (int)MathF.Ceiling(2 * 3600 / 240f / step - 1e-4f);
        for (var i = 0; i < frames; i++) byHand.World.Step(step);
        Assert.Equal(frames, DayFastForward.Run(fast.World, 2 * 3600, step));

        Assert.Equal(Snapshot(byHand), Snapshot(fast));
        fast.World.MakeCurrent();
        Assert.True(DataRuntimeManager.Instance!.dailyData.CustomerAmount >= 2, "the cashier served customers in the stretch");
        Assert.Equal(0, byHand.World.Physics.QuietSteps);
        Assert.True(fast.World.Physics.QuietSteps > fast.World.Physics.StepCount / 2, $"{fast.World.Physics.QuietSteps} of {fast.World.Physics.StepCount} steps quiet");
        Assert.Equal(byHand.World.Physics.StepCount, fast.World.Physics.StepCount);
    }
}
