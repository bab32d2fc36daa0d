using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Checkout;

/// <summary>
/// At the register a tap takes the item, or the card or cash held out, nearest the crosshair within
/// a generous reach on screen (90 pixels of a 720-pixel-high window), not only what lies exactly under it.
/// </summary>
public class TapPickingTests
{
    static readonly (string, float)[] ThreeItems = [("Rolled Oats", 1.5f), ("Golden Honey", 2.25f), ("Whole Milk", 0.8f)];

    static Vector3 Centre(SceneObject o) => o.GetComponent<Collider>() is { Enabled: true } c ? c.Bounds.Center : o.Transform.Position;

    static Vector2 OnScreen(ShopFixture f, Vector3 world)
    {
        var p = f.Player.CameraTransform!.SceneObject.GetComponent<Camera>()!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    static Vector2 Crosshair(ShopFixture f) => new(f.World.Screen.Width / 2f, f.World.Screen.Height / 2f);

    /// <summary>Turns the view so that <paramref name="target"/> is drawn <paramref name="offset"/> pixels from the crosshair.</summary>
    static void AimBeside(ShopFixture f, Vector3 target, Vector2 offset)
    {
        var cam = f.Player.CameraTransform!;
        var camera = cam.SceneObject.GetComponent<Camera>()!;
        var focal = f.World.Screen.Height / 2f / MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2);
        cam.LookAt(target);
        var dist = Vector3.Distance(cam.Position, target);
        // Looking this far to the other side puts the target at the offset (screen y points down).
        var look = target - cam.Right * (offset.X / focal * dist) + cam.Up * (offset.Y / focal * dist);
        cam.LookAt(look);
        f.Step();
        var at = OnScreen(f, target) - Crosshair(f);
        Assert.True(Vector2.Distance(at, offset) < 6f, $"aimed to draw the target at {offset} from the crosshair, drawn at {at}");
    }

    static ShopFixture AtCounter(ModePayement mode, out DrelNPC.NPC npc, int width = 1280, int height = 720)
    {
        var f = CheckoutSteps.Quiet();
        f.World.Screen.SetSize(width, height);
        npc = f.SendCustomer(mode, ThreeItems);
        Assert.True(f.Arrives(npc));
        f.TakeRegister();
        Assert.True(f.ItemsLaidOut());
        return f;
    }

    static bool Scanned(ShopFixture f, ItemInfo item) => item.Transform.Parent == null || f.Register().CashItems.Contains(item.SceneObject) || !f.Register().Slots.Contains(item.Transform.Parent);

    [Theory]
    // Beside the item, above or below it: the ray misses it but the tap takes it.
    [InlineData(1, 0f, -60f, 1280, 720)]
    [InlineData(1, 0f, 60f, 1280, 720)]
    [InlineData(0, 0f, -80f, 1280, 720)]
    [InlineData(2, 0f, 75f, 1280, 720)]
    // The reach grows with the window: 120 pixels of a 1440-pixel-high window are 60 of a 720 one.
    [InlineData(1, 0f, -120f, 2560, 1440)]
    [InlineData(2, 0f, 150f, 2560, 1440)]
    public void A_tap_beside_an_item_on_the_counter_scans_it(int index, float dx, float dy, int width, int height)
    {
        using var f = AtCounter(ModePayement.Cash, out var npc, width, height);
        var items = npc.Items.ToList();
        var item = items[index];
        AimBeside(f, Centre(item.SceneObject), new Vector2(dx, dy));
        Assert.NotEqual(item.SceneObject, f.World.Physics.Raycast(f.Player.CameraTransform!.Position, f.Player.CameraTransform.Forward, 6f).SceneObject);
        f.Tap();
        f.Seconds(1.5f);
        Assert.True(Scanned(f, item), "the item beside the crosshair was not scanned");
        Assert.Equal(1, items.Count(it => Scanned(f, it)));
    }

    [Theory]
    [InlineData(0f, -130f, 1280, 720)]
    [InlineData(0f, 130f, 1280, 720)]
    [InlineData(0f, -260f, 2560, 1440)]
    public void A_tap_far_from_every_item_scans_nothing(float dx, float dy, int width, int height)
    {
        using var f = AtCounter(ModePayement.Cash, out var npc, width, height);
        var items = npc.Items.ToList();
        AimBeside(f, Centre(items[1].SceneObject), new Vector2(dx, dy));
        foreach (var it in items)
            Assert.True(Vector2.Distance(OnScreen(f, Centre(it.SceneObject)), Crosshair(f)) > 90f * height / 720f, "an item is within reach");
        f.Tap();
        f.Seconds(1.5f);
        Assert.DoesNotContain(items, it => Scanned(f, it));
    }

    [Fact]
    public void Between_two_items_the_one_nearer_the_crosshair_is_scanned()
    {
        using var f = AtCounter(ModePayement.Cash, out var npc);
        var items = npc.Items.ToList();
        var a = OnScreen(f, Centre(items[1].SceneObject));
        var b = OnScreen(f, Centre(items[2].SceneObject));
        // The crosshair a third of the way from item 1 to item 2, and a little above the line.
        var cam = f.Player.CameraTransform!;
        cam.LookAt(Centre(items[1].SceneObject));
        f.Step();
        a = OnScreen(f, Centre(items[1].SceneObject));
        b = OnScreen(f, Centre(items[2].SceneObject));
        var toward = (b - a) / 3f + new Vector2(0, -25f);
        AimBeside(f, Centre(items[1].SceneObject), -toward);
        Assert.True(Vector2.Distance(OnScreen(f, Centre(items[2].SceneObject)), Crosshair(f)) < 90f, "item 2 is within reach too");
        f.Tap();
        f.Seconds(1.5f);
        Assert.True(Scanned(f, items[1]));
        Assert.False(Scanned(f, items[2]));
        Assert.False(Scanned(f, items[0]));
    }

    [Fact]
    public void A_tap_whose_ray_meets_nothing_still_takes_the_item_beside_the_crosshair()
    {
        using var f = AtCounter(ModePayement.Cash, out var npc);
        var item = npc.Items[1];
        AimBeside(f, Centre(item.SceneObject), new Vector2(0, 60f));
        // Nothing anywhere under the tap, as when the crosshair points past everything within reach.
        f.Shop.inputTouch!.layers = 0;
        f.Tap();
        f.Seconds(1.5f);
        Assert.True(Scanned(f, item));
    }

    [Theory]
    [InlineData(ModePayement.Cash, 0f, -70f)]
    [InlineData(ModePayement.Cash, 70f, 0f)]
    [InlineData(ModePayement.MasterCard, 0f, 70f)]
    [InlineData(ModePayement.MasterCard, -70f, 0f)]
    public void A_tap_beside_the_card_or_cash_held_out_takes_the_payment(ModePayement mode, float dx, float dy)
    {
        using var f = AtCounter(mode, out var npc);
        foreach (var item in npc.Items.ToList()) f.ScanByTap(item);
        Assert.True(f.Flags.IsCheckingMethode);
        f.Seconds(1f);
        var prop = mode == ModePayement.Cash ? npc.CashHandy! : npc.Bankcard!;
        AimBeside(f, Centre(prop), new Vector2(dx, dy));
        f.Tap();
        f.Step(2);
        var screen = mode == ModePayement.Cash ? (Component)f.Register().cashPaymentController! : f.Register().bankingPaymentController!;
        Assert.True(screen.SceneObject.ActiveSelf, "the payment did not start");
    }

    [Fact]
    public void A_tap_far_from_the_payment_held_out_does_not_take_it()
    {
        using var f = AtCounter(ModePayement.MasterCard, out var npc);
        foreach (var item in npc.Items.ToList()) f.ScanByTap(item);
        f.Seconds(1f);
        AimBeside(f, Centre(npc.Bankcard!), new Vector2(0, 140f));
        f.Tap();
        f.Step(2);
        Assert.False(f.Register().bankingPaymentController!.IsShown);
        Assert.False(f.Register().IsPaying);
    }
}
