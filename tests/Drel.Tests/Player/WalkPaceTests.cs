using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Player;

/// <summary>Walking speeds up and brakes over a fraction of a second, so a short tap moves a short way.</summary>
public class WalkPaceTests
{
    static ShopFixture OnThePavement()
    {
        var f = new ShopFixture();
        f.Player.Transform.Position = new Vector3(-3, 0, -4);
        f.Player.CameraTransform!.LocalRotation = MathUtil.FromEuler(20, 0, 0);
        f.Seconds(0.3f);
        return f;
    }

    static float Flat(Vector3 a, Vector3 b) => new Vector2(b.X - a.X, b.Z - a.Z).Length();

    [Theory]
    // frames the walking key is held (1/60 s each), farthest the player may get before it stands still
    [InlineData(1, 0.05f)]
    [InlineData(3, 0.25f)]
    [InlineData(6, 0.65f)]
    public void A_short_tap_of_the_walking_key_moves_a_short_way(int frames, float atMost)
    {
        using var f = OnThePavement();
        var start = f.Player.Transform.Position;
        f.Input.SetAxis("Vertical", 1);
        f.Step(frames);
        f.Input.SetAxis("Vertical", 0);
        f.Seconds(0.5f);
        var moved = Flat(start, f.Player.Transform.Position);
        Assert.True(moved > 0, "a tap moves the player");
        Assert.True(moved <= atMost, $"a {frames}-frame tap moved {moved:0.000} m");
    }

    [Fact]
    public void Walking_reaches_full_speed_within_0_15_s_and_stops_within_0_12_s_of_letting_go()
    {
        using var f = OnThePavement();
        f.Input.SetAxis("Vertical", 1);
        f.Seconds(0.15f);
        // Full speed from here on: 8 units a second over the physics steps that ran.
        var p = f.Player.Transform.Position;
        var t = f.World.Time.FixedTime;
        f.Seconds(0.3f);
        Assert.Equal(8f, Flat(p, f.Player.Transform.Position) / (f.World.Time.FixedTime - t), 0.05f);

        f.Input.SetAxis("Vertical", 0);
        p = f.Player.Transform.Position;
        f.Seconds(0.12f);
        var braking = Flat(p, f.Player.Transform.Position);
        Assert.True(braking is > 0.1f and < 0.6f, $"braked over {braking:0.000} m");
        p = f.Player.Transform.Position;
        f.Seconds(0.3f);
        Assert.True(Flat(p, f.Player.Transform.Position) < 1e-4f, "standing still");
    }

    [Fact]
    public void A_walk_stopped_by_the_shop_starts_again_from_standing()
    {
        using var f = OnThePavement();
        f.Input.SetAxis("Vertical", 1);
        f.Seconds(0.25f);
        f.Shop.CanMove = false;
        f.Seconds(0.1f);
        f.Shop.CanMove = true;
        // The key is still held: the first physics step after the stop is a standing start, not full speed.
        var p = f.Player.Transform.Position;
        var t = f.World.Time.FixedTime;
        while (f.World.Time.FixedTime == t) f.Step();
        var d = Flat(p, f.Player.Transform.Position);
        Assert.True(d is > 0 and < 0.04f, $"first step after the stop moved {d:0.000} m");
    }
}
