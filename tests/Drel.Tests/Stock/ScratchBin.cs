/*
 * Empties the start box into the front group, then prints what the crosshair meets around the bin
 * from several distances and aim heights. It asserts nothing; its result is the test output.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;
using Xunit.Abstractions;

namespace Drel.Tests.Stock;

public class ScratchBin(ITestOutputHelper o)
{
    [Fact]
    public void Probe()
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        var box = f.StartBox();
        f.PickUp(box);
        f.AimAtGroup(f.FrontGroup());
        for (var i = 0; i < 8; i++) f.PressKey(Key.F);
        f.Seconds(1f);
        o.WriteLine($"count={box.CountItems} step={f.OtherData.TutorialIndex} throw={f.OtherData.CanThrowNow}");
        foreach (var d in new[] { 1.4f, 2.0f, 2.5f, 3.5f })
        foreach (var h in new[] { 0.2f, 0.45f, 0.7f, 0.8f })
        {
            // d is the distance kept from the bin along X and h the aim height: d 1.4 stands at x
            // 4.8.
            f.StandAndAim(new Vector3(6.2f - d, 0, 1.0f), new Vector3(6.2f, h, 1.0f));
            f.Step();
            var hit = f.Player.CastAhead(15f);
            o.WriteLine($"d={d} h={h} hit={hit.SceneObject?.Name} cam={f.Player.CameraTransform!.Position} label={f.Linker.DropBtn!.Label!.Text} shown={string.Join(",", f.ShownButtons())}");
        }
    }
}
