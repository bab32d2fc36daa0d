using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Player;

/// <summary>The main door of a closed shop is shut, yet the player walks through it either way at full speed.</summary>
public class MainDoorPassTests
{
    [Theory]
    // from (z), towards (z): out of the shop (the door swings towards the player), into it
    [InlineData(9f, -9f)]
    [InlineData(-8f, 9f)]
    public void Walking_at_the_shut_door_of_a_closed_shop_gets_through_and_it_shuts_behind(float fromZ, float toZ)
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        f.StandAndAim(new Vector3(0, 0, fromZ), new Vector3(0, 1.5f, toZ));
        f.Seconds(0.8f);
        Assert.True(f.ShopData.IsClose);
        Assert.Equal(0f, MathUtil.WrapAngle(f.Scene.MainDoor.Transform.LocalEulerAngles.Y), 1);

        f.Input.SetAxis("Vertical", 1);
        f.Seconds(2.6f);
        f.Input.SetAxis("Vertical", 0);
        var z = f.Player.Transform.Position.Z;
        Assert.True(Math.Sign(z) == Math.Sign(toZ) && Math.Abs(z) > 5, $"the player got through the doorway (now at z {z:0.00})");
        Assert.Equal(0f, f.Player.Transform.Position.X, 1);

        // Walked on far enough, the door is shut again and the shop still closed.
        f.Seconds(1f);
        if (Math.Abs(z) > Door.PassRadius + 0.5f) Assert.Equal(0f, MathUtil.WrapAngle(f.Scene.MainDoor.Transform.LocalEulerAngles.Y), 1);
        Assert.True(f.ShopData.IsClose);
    }
}
