using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Stock;

/// <summary>A carried box stays in view when the player walks into a wall or a corner with it.</summary>
public class CarriedBoxWallTests
{
    [Theory]
    // where the player stands, the point it walks towards (past a wall), pitch of the view: level or looking down
    [InlineData(-5.5f, 3f, -9f, 3f, 0f)]      // straight into the left wall
    [InlineData(5.2f, 3.5f, 9f, 3.5f, 0f)]    // straight into the right wall
    [InlineData(0f, 10.4f, 0f, 15f, 0f)]      // straight into the back wall
    [InlineData(-3f, 2f, -3f, -3f, 0f)]       // into the front wall, under its window
    [InlineData(-5f, 2f, -9f, 4.5f, 0f)]      // into the left wall at an angle
    [InlineData(-5.5f, 1.6f, -9f, -2f, 0f)]   // into the front-left corner
    [InlineData(-5.5f, 3f, -9f, 3f, 35f)]     // into the left wall looking down
    public void The_carried_box_stays_between_the_eye_and_the_wall(float x, float z, float towardsX, float towardsZ, float down)
    {
        using var f = new ShopFixture();
        f.PickUp(f.StartBox());
        Assert.True(f.Flags.IsHoldingBox);
        var box = (DrelBox)f.Player.BoxHolding!;

        f.StandAndAim(new Vector3(x, 0.02f, z), new Vector3(towardsX, 1.6f, towardsZ));
        if (down != 0)
        {
            var e = f.Player.CameraTransform!.LocalEulerAngles;
            f.Player.CameraTransform.LocalEulerAngles = new Vector3(down, e.Y, 0);
        }
        f.Input.HoldAxis("Vertical", 1f, 150);
        f.Step(160);

        // Still the player's, still shown.
        Assert.Same(box, f.Player.BoxHolding);
        Assert.True(box.SceneObject.ActiveInHierarchy);
        // Nothing solid between the eye and the box's middle.
        var eye = f.Player.CameraTransform!.Position;
        var middle = box.Transform.Position;
        var toBox = middle - eye;
        var mask = ~f.Player.SkipMask;
        var blocked = Drel.Engine.Physics.Raycast(eye, Vector3.Normalize(toBox), out var hit, toBox.Length(), mask, includeTriggers: false);
        Assert.False(blocked, $"the box at {middle} is behind {hit.SceneObject?.Name} at {hit.Point} (eye {eye})");
    }

    [Fact]
    public void In_the_open_the_box_is_carried_at_its_place_and_it_goes_back_there_after_a_wall()
    {
        using var f = new ShopFixture();
        f.PickUp(f.StartBox());
        var holder = f.Player.HolderBox!.Transform;
        var rest = new Vector3(0.24f, -0.56f, 1.2f);
        f.StandAndAim(new Vector3(-3f, 0.02f, 4f), new Vector3(-9f, 1.6f, 4f));
        f.Step(2);
        Assert.Equal(rest, holder.LocalPosition);

        f.Input.HoldAxis("Vertical", 1f, 150);
        f.Step(160);
        Assert.True(holder.LocalPosition.Length() < rest.Length() * 0.5f);

        // Backing off the wall brings it out to its place again.
        f.Input.HoldAxis("Vertical", -1f, 90);
        f.Step(100);
        Assert.Equal(rest, holder.LocalPosition);

        // Up against the wall there is no room to put it down in front; a step back there is, and it lands on this side.
        f.Input.HoldAxis("Vertical", 1f, 150);
        f.Step(160);
        var box = (DrelBox)f.Player.BoxHolding!;
        f.PressKey(Key.G);
        Assert.True(f.Flags.IsHoldingBox);
        Assert.False(f.Linker.DropBtn!.Interactable);
        f.Input.HoldAxis("Vertical", -1f, 20);
        f.Step(25);
        f.PressKey(Key.G);
        Assert.False(f.Flags.IsHoldingBox);
        f.Seconds(2);
        Assert.True(box.Transform.Position.X > -6.9f, $"the box fell at {box.Transform.Position}");
    }
}
