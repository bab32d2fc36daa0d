using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Checkout;

/// <summary>At the register the view turns with the mouse and stops when the mouse stops.</summary>
public class RegisterCameraTests
{
    static float Degrees(Quaternion a, Quaternion b) =>
        2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * MathUtil.Rad2Deg;

    [Theory]
    [InlineData("standing", ModePayement.MasterCard)]
    [InlineData("scanning", ModePayement.Cash)]
    // Paid before the camera reached the pay view: that flight must not go on after the sale.
    [InlineData("card sale keyed at once", ModePayement.MasterCard)]
    [InlineData("cash sale counted at once", ModePayement.Cash)]
    // Paid from the pay view: the mouse takes the view back from the flight home.
    [InlineData("card sale from the pay view", ModePayement.MasterCard)]
    [InlineData("cash sale from the pay view", ModePayement.Cash)]
    public void The_view_stops_turning_in_the_frame_the_look_input_stops(string when, ModePayement mode)
    {
        using var f = CheckoutSteps.Quiet();
        var cam = f.Player.CameraTransform!;
        if (when == "standing")
        {
            var npc = f.SendCustomer(mode, ("Rolled Oats", 1.5f));
            Assert.True(f.Arrives(npc));
            f.TakeRegister();
        }
        else if (when == "scanning")
        {
            var npc = f.SendCustomer(mode, ("Rolled Oats", 1.5f), ("Whole Milk", 0.8f));
            Assert.True(f.Arrives(npc));
            f.TakeRegister();
            Assert.True(f.ItemsLaidOut());
            f.ScanByTap(npc.Items[0]);
        }
        else
        {
            var screen = f.Register();
            f.ServeToPayment(mode, ("Rolled Oats", 1.5f));
            if (when.EndsWith("from the pay view", StringComparison.Ordinal)) f.Seconds(2.1f);
            if (mode == ModePayement.Cash) f.CountOut(screen.cashPaymentController!.ChangeCents);
            else f.KeyIn("1.50");
            f.Input.PressKey(Key.Enter);
            f.Step();
            Assert.True(screen.Served == null, "the sale went through");
        }

        // A turn of the mouse, then none (keys still queued go first; the flight back takes longer).
        while (f.Input.Pending > 0) f.Step();
        var before = cam.Rotation;
        f.Input.HoldAxis("RotationX", 30, 6);
        f.Step(6);
        var stopped = cam.Rotation;
        Assert.True(Degrees(before, stopped) > 1f, $"the look turned the view by only {Degrees(before, stopped):0.000} degrees");
        for (var i = 1; i <= 120; i++)
        {
            f.Step();
            Assert.True(Degrees(stopped, cam.Rotation) < 0.01f, $"{i} frames after the mouse stopped the view had turned on by {Degrees(stopped, cam.Rotation):0.000} degrees");
        }
        Assert.False(f.Flags.IsMoveCameraForPay);
        if (when is "standing" or "scanning") return;
        // After a sale the eye is back at the player's head and the counter is ready for the next customer.
        Assert.True(Vector3.Distance(cam.LocalPosition, f.Player.PositionCamera) < 1e-4f, $"eye at {cam.LocalPosition}, head at {f.Player.PositionCamera}");
        Assert.False(f.Flags.IsCheckingMethode);
    }
}
