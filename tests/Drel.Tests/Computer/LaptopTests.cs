using System.Numerics;
using Drel.Engine;
using Drel.Tests.Shop;

namespace Drel.Tests.Computer;

/// <summary>The laptop on the office desk, as the player walks up to it from the chair.</summary>
public sealed class LaptopTests : IDisposable
{
    readonly ShopFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void The_screen_faces_the_chair_with_the_keyboard_in_front_of_it()
    {
        var laptop = f.World.Find("InteractComputer")!.Transform;
        var lid = laptop.Find("Lid")!;
        var screen = lid.Find("Screen")!;
        var keyboard = laptop.Find("Base")!;
        var chair = f.World.Find("Chair")!.Transform.Position;

        // The screen is laid on the lid's face towards its local -z.
        var facing = Vector3.Normalize(screen.Position - lid.Position);
        Assert.True(Vector3.Dot(facing, chair - lid.Position) > 0, "the screen faces away from the chair");
        Assert.True(Vector3.Dot(facing, keyboard.Position - lid.Position) > 0, "the keyboard is behind the screen");
    }
}
