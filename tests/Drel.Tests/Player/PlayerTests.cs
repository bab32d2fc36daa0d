using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Player;

public class PlayerTests
{
    [Fact]
    public void A_new_game_starts_on_the_pavement_looking_at_its_first_box()
    {
        using var f = new ShopFixture();
        var cam = f.Player.CameraTransform!;
        Assert.True(cam.Position.Z < -3, "in front of the shop");
        Assert.True(Vector3.Dot(cam.Forward, Vector3.UnitZ) > 0.8f, "towards the shop front");
        // The tutorial's first step under the crosshair, not the door (a tap there opens the shop).
        f.Step();
        Assert.Equal("Interactive Box #1", f.Player.CurrentTarget?.Name);
        Assert.Contains("DataPrompt", f.ShownButtons());
        f.Seconds(0.5f);
        Assert.True(f.Player.Transform.Position.Y is > -0.05f and < 0.1f, "standing on the ground");
    }

    [Theory]
    [InlineData("Vertical", 1f, 0f, 0f, 1f)]
    [InlineData("Vertical", 0.3f, 0f, 0f, 1f)]
    [InlineData("Vertical", -1f, 0f, 0f, -1f)]
    [InlineData("Horizontal", 1f, 0f, 1f, 0f)]
    public void Walking_moves_at_full_speed_along_the_stick_on_the_floor(string axis, float value, float yaw, float dx, float dz)
    {
        using var f = new ShopFixture();
        f.Player.Transform.Position = new Vector3(-3, 0, -4);
        f.Player.CameraTransform!.LocalRotation = MathUtil.FromEuler(20, yaw, 0);
        f.Seconds(0.3f);
        f.Input.SetAxis(axis, value);
        // Past the short speed-up.
        f.Seconds(0.2f);
        // Measured while walking, over the physics steps that ran.
        var start = f.Player.Transform.Position;
        var stepped = f.World.Time.FixedTime;
        f.Seconds(0.2f);
        stepped = f.World.Time.FixedTime - stepped;
        var moved = f.Player.Transform.Position - start;
        f.Input.SetAxis(axis, 0);
        var flat = new Vector3(moved.X, 0, moved.Z);
        Assert.Equal(8f, flat.Length() / stepped, 0.05f);
        Assert.True(Vector3.Dot(Vector3.Normalize(flat), new Vector3(dx, 0, dz)) > 0.99f);
    }

    [Theory]
    // where the player starts and the heading it walks: into the left wall, the front wall under a
    // window (head-on and at a slant, from the street) and the front wall from inside
    [InlineData(-4f, 3f, -90f)]
    [InlineData(-3f, -3f, 0f)]
    [InlineData(0f, -5.2f, -20f)]
    [InlineData(3f, 3f, 180f)]
    public void Walls_stop_the_player(float x, float z, float yaw)
    {
        using var f = new ShopFixture();
        f.Player.Transform.Position = new Vector3(x, 0, z);
        f.Player.CameraTransform!.LocalRotation = MathUtil.FromEuler(0, yaw, 0);
        f.Step();
        // The start side decides which side of z = 0 the player must still be on at the end. Two
        // seconds at 8 units per second would cover 16 units, far more than any row's distance to
        // its wall, so a missing wall would show.
        var inside = z > 0;
        f.Input.SetAxis("Vertical", 1);
        f.Seconds(2f);
        var p = f.Player.Transform.Position;
        Assert.True(p.X > -ShopSceneBuilder.ShopHalfWidth + 0.2f, $"stopped by the left wall, at {p}");
        Assert.True(inside ? p.Z > 0.2f : p.Z < -0.2f, $"stopped by the front wall, at {p}");
    }

    [Fact]
    public void The_mouse_look_turns_by_the_input_times_the_sensitivity_each_frame()
    {
        using var f = new ShopFixture();
        var cam = f.Player.CameraTransform!;
        Assert.Equal(6f, f.Player.SenstiveCamX);
        var yaw = cam.EulerAngles.Y;
        f.Input.SetAxis("RotationX", PlayerMotion.LookPixelsPerUnit);
        f.Step(2);
        f.Input.SetAxis("RotationX", 0);
        f.Step();
        Assert.Equal(12f, MathUtil.WrapAngle(cam.EulerAngles.Y - yaw), 2);

        var pitch = cam.EulerAngles.X;
        f.Input.SetAxis("RotationY", PlayerMotion.LookPixelsPerUnit);
        f.Step();
        f.Input.SetAxis("RotationY", 0);
        f.Step();
        Assert.Equal(-6f, MathUtil.WrapAngle(cam.EulerAngles.X - pitch), 2);
        f.Input.SetAxis("RotationY", 4 * PlayerMotion.LookPixelsPerUnit);
        f.Step();
        f.Input.SetAxis("RotationY", 0);
        f.Step();
        Assert.True(cam.Forward.Y > 0, "pushing the look up raises the view");
    }

    [Fact]
    public void The_pay_camera_flies_to_the_registers_view_and_back_and_frees_the_player_on_return()
    {
        using var f = new ShopFixture();
        f.Step();
        var cam = f.Player.CameraTransform!;
        var view = f.Player.CashCameraReference!;
        var home = cam.LocalPosition;
        // The pose to return to has to be stored before the camera leaves, because the flight back
        // ends at it.
        f.Player.PositionCamera = home;
        f.Player.RotationCamera = cam.LocalEulerAngles;
        f.Flags.IsCheckingMethode = f.Flags.IsMoveCameraForPay = true;

        f.Player.StartCoroutine(f.Player.ResetCameraPosition(true));
        // The flight has to be over within 2.1 s; checking sooner could catch the camera on its
        // way.
        f.Seconds(2.1f);
        Assert.True(Vector3.Distance(view.Position, cam.Position) < 1e-4f, $"at {cam.Position}, view at {view.Position}");
        Assert.True(Quaternion.Dot(view.Rotation, cam.Rotation) > 0.9999f);
        Assert.True(f.Flags.IsMoveCameraForPay, "the pay view holds until the camera flies back");

        f.Player.StartCoroutine(f.Player.ResetCameraPosition(false));
        f.Seconds(2.1f);
        // Unlike the tolerance used at the register's view, this is an exact match: the camera
        // must land on the stored position with no remainder, or repeated visits could shift it.
        Assert.Equal(home, cam.LocalPosition);
        Assert.False(f.Flags.IsMoveCameraForPay);
        Assert.False(f.Flags.IsCheckingMethode);
    }

    [Fact]
    public void At_the_register_the_look_is_half_as_fast()
    {
        using var f = new ShopFixture();
        f.Flags.IsLocked = true;
        // Sensitivity follows the lock flag only once a frame has run; it drops from the usual 6
        // to 3.
        f.Step();
        Assert.Equal(3f, f.Player.SenstiveCamX);
        Assert.Equal(3f, f.Player.SenstiveCamY);
    }

    [Fact]
    public void When_the_shop_forbids_moving_the_player_neither_walks_falls_nor_looks()
    {
        using var f = new ShopFixture();
        f.Shop.CanMove = false;
        // Starting one unit above the ground makes a fall visible, so the exact comparison below
        // covers gravity as well as walking.
        f.Player.Transform.Position = new Vector3(-3, 1, -4);
        var cam = f.Player.CameraTransform!;
        var rot = cam.Rotation;
        f.Input.SetAxis("Vertical", 1).SetAxis("RotationX", 1);
        f.Seconds(0.5f);
        Assert.Equal(new Vector3(-3, 1, -4), f.Player.Transform.Position);
        Assert.Equal(rot, cam.Rotation);
    }

    [Fact]
    public void The_pose_is_saved_every_frame_and_restored_at_the_next_start()
    {
        var path = ShopFixture.NewDataPath();
        Vector3 pos, euler;
        // keepData leaves the saved data in place when this fixture is disposed, and the block
        // ends before the second fixture opens the same path.
        using (var f = new ShopFixture(path, keepData: true))
        {
            f.Player.Transform.Position = new Vector3(2, 0, 4);
            f.Player.CameraTransform!.LocalEulerAngles = new Vector3(10, 45, 0);
            f.Seconds(0.3f);
            pos = f.Player.Transform.LocalPosition;
            euler = f.Player.CameraTransform.LocalEulerAngles;
            Assert.Equal(pos, f.OtherData.PlayerPos);
            Assert.Equal(euler, f.OtherData.PlayerEuler);
        }
        using var g = new ShopFixture(path);
        // Height is left out and the rest is rounded, since the restored player may settle
        // slightly on the floor.
        Assert.Equal(pos.X, g.Player.Transform.LocalPosition.X, 2);
        Assert.Equal(pos.Z, g.Player.Transform.LocalPosition.Z, 2);
        Assert.Equal(45f, g.Player.CameraTransform!.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void A_player_saved_at_the_register_starts_at_its_exit_point_and_unlocked()
    {
        var path = ShopFixture.NewDataPath();
        // Only the flag is changed and no frame is stepped here, so the next start must act on the
        // flag rather than on a pose saved at the register.
        using (var f = new ShopFixture(path, keepData: true))
            f.OtherData.IsPlayerLocked = true;
        using var g = new ShopFixture(path);
        var exit = g.Shop.TransformController!.TargetOutCash!.Position;
        Assert.Equal(exit.X, g.Player.Transform.Position.X, 2);
        Assert.Equal(exit.Z, g.Player.Transform.Position.Z, 2);
        Assert.False(g.Flags.IsLocked);
        Assert.False(g.OtherData.IsPlayerLocked);
        var e = g.Player.CameraTransform!.LocalEulerAngles;
        Assert.Equal(0.85f, e.X, 0.01f);
        Assert.Equal(220f, e.Y, 0.01f);
    }
}
