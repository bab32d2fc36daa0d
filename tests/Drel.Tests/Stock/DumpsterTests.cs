/*
 * Walks the player up to the dumpster and away again, checking the lids' animation states and then
 * the angle they reach.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Stock;

public class DumpsterTests
{
    [Fact]
    public void The_dumpster_opens_while_the_player_stands_at_it_and_closes_when_they_leave()
    {
        using var f = new ShopFixture();
        var dump = f.Scene.Dumpster.GetComponent<Dumpset>()!;
        var lids = dump.BodyCap.Select(l => l.GetComponent<Animator>()!).ToList();
        Assert.All(lids, a => Assert.Equal("Idle", a.GetCurrentStateName()));

        // Only the position changes, not the view: nearness alone opens the lids.
        f.Player.Transform.Position = dump.Transform.Position + new Vector3(0, 0, -1.3f);
        f.Seconds(0.2f);
        Assert.All(lids, a => Assert.Equal("OpenLid", a.GetCurrentStateName()));
        f.Seconds(1f);
        // Wrapping turns an angle such as 290 into -70, so the size of the swing can be compared
        // whichever way the lid turns.
        Assert.True(MathF.Abs(MathUtil.WrapAngle(dump.BodyCap[0].Transform.LocalEulerAngles.X)) > 60);

        f.Player.Transform.Position = new Vector3(0, 0, -5f);
        f.Seconds(0.2f);
        Assert.All(lids, a => Assert.Equal("CloseLid01", a.GetCurrentStateName()));
        f.Seconds(1f);
        Assert.True(MathF.Abs(MathUtil.WrapAngle(dump.BodyCap[0].Transform.LocalEulerAngles.X)) < 1);
    }
}
