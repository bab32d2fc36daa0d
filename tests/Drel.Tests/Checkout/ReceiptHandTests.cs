using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Checkout;

/// <summary>The receipt at the register never covers the customer's hand holding out the card or cash.</summary>
public class ReceiptHandTests
{
    static RectF RectOf(SceneObject o) => o.GetComponent<RectTransform>()!.ScreenRect;

    static Camera Eye(ShopFixture f) => f.Player.CameraTransform!.SceneObject.GetComponent<Camera>()!;

    static Vector3 Centre(SceneObject o) => o.GetComponent<Collider>() is { Enabled: true } c ? c.Bounds.Center : o.Transform.Position;

    /// <summary>Turns the view so that <paramref name="target"/> is drawn at <paramref name="screen"/>.</summary>
    static void AimSoThatDrawnAt(ShopFixture f, Vector3 target, Vector2 screen)
    {
        var cam = f.Player.CameraTransform!;
        var focal = f.World.Screen.Height / 2f / MathF.Tan(Eye(f).FieldOfView * MathUtil.Deg2Rad / 2);
        var offset = screen - new Vector2(f.World.Screen.Width / 2f, f.World.Screen.Height / 2f);
        var aim = offset;
        // Far from the middle the small-angle aim falls short: corrected from where it was drawn.
        for (var round = 0; round < 6; round++)
        {
            cam.LookAt(target);
            var dist = Vector3.Distance(cam.Position, target);
            cam.LookAt(target - cam.Right * (aim.X / focal * dist) + cam.Up * (aim.Y / focal * dist));
            var drawn = Eye(f).WorldToScreenPoint(target);
            aim += screen - new Vector2(drawn.X, drawn.Y);
        }
        f.Step();
        var p = Eye(f).WorldToScreenPoint(target);
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), screen) < 20f, $"aimed to draw the hand at {screen}, drawn at ({p.X:0}, {p.Y:0})");
    }

    /// <summary>The hand's circle on screen: 0.15 m around the card or cash.</summary>
    static (Vector2 centre, float radius) Hand(ShopFixture f, SceneObject prop)
    {
        var eye = Eye(f);
        var p = eye.WorldToScreenPoint(Centre(prop));
        var focal = f.World.Screen.Height / 2f / MathF.Tan(eye.FieldOfView * MathUtil.Deg2Rad / 2);
        return (new Vector2(p.X, p.Y), 0.15f / p.Z * focal);
    }

    static bool Covers(RectF r, (Vector2 centre, float radius) hand)
    {
        var n = new Vector2(Math.Clamp(hand.centre.X, r.Left, r.Right), Math.Clamp(hand.centre.Y, r.Top, r.Bottom));
        return Vector2.Distance(n, hand.centre) <= hand.radius;
    }

    static DrelNPC.NPC HoldingOut(ShopFixture f, ModePayement mode)
    {
        var npc = f.SendCustomer(mode, ("Rolled Oats", 1.5f), ("Golden Honey", 2.25f), ("Whole Milk", 0.8f));
        Assert.True(f.Arrives(npc));
        f.TakeRegister();
        Assert.True(f.ItemsLaidOut());
        foreach (var item in npc.Items.ToList()) f.ScanByTap(item);
        f.Seconds(1f);
        return npc;
    }

    [Theory]
    // Looked round so that the hand is drawn where the receipt stands: its middle, its edges.
    [InlineData(ModePayement.Cash, 0.5f, 0.5f)]
    [InlineData(ModePayement.MasterCard, 0.5f, 0.5f)]
    [InlineData(ModePayement.Cash, 0.95f, 0.2f)]
    [InlineData(ModePayement.MasterCard, 0.1f, 0.9f)]
    // A larger interface scale, a smaller window.
    [InlineData(ModePayement.Cash, 0.5f, 0.5f, 1.5f)]
    [InlineData(ModePayement.MasterCard, 0.5f, 0.5f, 1f, 1024, 768)]
    public void Looking_round_until_the_receipt_would_cover_the_hand_moves_the_receipt_off_it(ModePayement mode, float u, float v,
        float scale = 1f, int width = 1280, int height = 720)
    {
        using var f = CheckoutSteps.Quiet();
        f.World.Screen.SetSize(width, height);
        f.World.Screen.ScalingFactor = scale;
        var npc = HoldingOut(f, mode);
        var receipt = f.Register().ReceiptPanel!;
        var prop = mode == ModePayement.Cash ? npc.CashHandy! : npc.Bankcard!;
        Assert.True(receipt.ActiveInHierarchy && prop.ActiveInHierarchy);
        var r = RectOf(receipt);
        AimSoThatDrawnAt(f, Centre(prop), new Vector2(r.X + r.Width * u, r.Y + r.Height * v));
        f.Step(2);
        var hand = Hand(f, prop);
        var now = RectOf(receipt);
        var group = receipt.GetComponent<CanvasGroup>();
        // Moved off the hand, or where no side is free, see-through over it.
        if (Covers(now, hand))
            Assert.True(group != null && group.Alpha <= 0.3f, $"the receipt {now} covers the hand at {hand.centre} (radius {hand.radius:0}) at alpha {group?.Alpha}");
        else Assert.True(group == null || group.Alpha == 1f, "a receipt clear of the hand is see-through");
        // Still on screen, and over none of the HUD's buttons.
        Assert.True(now.Left >= 0 && now.Right <= f.World.Screen.Width && now.Top >= 0 && now.Bottom <= f.World.Screen.Height, $"receipt {now} off screen");
        foreach (var b in f.World.FindObjectsOfType<UIButton>())
            if (b.SceneObject.ActiveInHierarchy && !b.Transform.IsChildOf(receipt.Transform))
                Assert.True(now.Intersect(RectOf(b.SceneObject)).IsEmpty, $"receipt {now} over the button {b.Name} {RectOf(b.SceneObject)}");
        // The tap on the hand still pays, and then the receipt keeps clear of the payment window.
        f.TapPayment(npc);
        f.Step(2);
        Component screen = mode == ModePayement.Cash ? f.Register().cashPaymentController! : f.Register().bankingPaymentController!;
        Assert.True(screen.SceneObject.ActiveSelf);
        var window = RectOf(screen.Transform.Find("Window")!.SceneObject);
        Assert.True(RectOf(receipt).Intersect(window).IsEmpty, $"receipt {RectOf(receipt)} under the payment window {window}");
    }

    [Fact]
    public void A_hand_clear_of_the_receipt_leaves_it_where_it_is()
    {
        using var f = CheckoutSteps.Quiet();
        var npc = HoldingOut(f, ModePayement.Cash);
        var receipt = f.Register().ReceiptPanel!;
        var before = RectOf(receipt);
        AimSoThatDrawnAt(f, Centre(npc.CashHandy!), new Vector2(f.World.Screen.Width / 2f, f.World.Screen.Height / 2f));
        f.Step(5);
        Assert.Equal(before, RectOf(receipt));
        Assert.False(Covers(before, Hand(f, npc.CashHandy!)));
    }
}
