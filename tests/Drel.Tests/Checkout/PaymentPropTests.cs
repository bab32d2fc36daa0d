using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Customers;
using Drel.Tests.Shop;

namespace Drel.Tests.Checkout;

/// <summary>The card or cash the served customer holds out is in its hand, in front of it, towards the player at the register.</summary>
public class PaymentPropTests
{
    static Vector3 Chest(DrelNPC.NPC npc) => npc.Transform.Position + new Vector3(0, 1.1f, 0);

    static float Angle(Vector3 from, Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a - from), Vector3.Normalize(b - from)), -1f, 1f));

    [Theory]
    [InlineData(ModePayement.Cash)]
    [InlineData(ModePayement.MasterCard)]
    public void The_served_customer_holds_its_payment_out_in_front_of_itself_not_by_the_next_in_line(ModePayement mode)
    {
        using var f = CheckoutSteps.Quiet();
        var served = f.SendCustomer(mode, ("Rolled Oats", 1.5f));
        var next = f.SendCustomer(mode, ("Rolled Oats", 1.5f));
        Assert.True(f.Arrives(served));
        Assert.True(f.RunUntil(() => next.IsArrivedCashier || Vector3.Distance(next.Transform.Position, served.Transform.Position) < 2.5f, 30));
        f.TakeRegister();
        Assert.True(f.ItemsLaidOut());
        foreach (var item in served.Items.ToList()) f.ScanByTap(item);
        // The arm has come up.
        f.Seconds(1f);
        var prop = mode == ModePayement.Cash ? served.CashHandy! : served.Bankcard!;
        Assert.True(prop.ActiveInHierarchy);
        var p = prop.Transform.Position;
        var body = served.Transform;
        var eye = f.Player.CameraTransform!.Position;

        // In front of the customer, at about chest height, and in its middle rather than out at its side.
        var ahead = Vector3.Dot(p - body.Position, body.Forward);
        var aside = MathF.Abs(Vector3.Dot(p - body.Position, body.Right));
        Assert.InRange(ahead, 0.3f, 0.9f);
        Assert.InRange(p.Y, 0.9f, 1.5f);
        Assert.True(aside < 0.12f, $"held {aside:0.00} m to the side");
        // Towards the player: nearer the player than the customer's own chest is.
        Assert.True(Vector3.Distance(p, eye) < Vector3.Distance(Chest(served), eye));
        // Seen from the register it is on the served customer, not on the one behind.
        Assert.True(Angle(eye, p, Chest(served)) < Angle(eye, p, Chest(next)),
            $"from the register the payment is {Angle(eye, p, Chest(served)):0.000} rad from the served customer and {Angle(eye, p, Chest(next)):0.000} from the next");
        // Still in the customer's hand.
        Assert.True(Vector3.Distance(p, prop.Transform.Parent!.Position) < 0.2f);
    }
}
