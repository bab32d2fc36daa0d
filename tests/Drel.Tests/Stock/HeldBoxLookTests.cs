using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Stock;

/// <summary>What the player sees of a box: the goods in the open box in their hands, and an empty box going into the bin, not through it.</summary>
public class HeldBoxLookTests
{
    // The product box: 0.56 × 0.32 × 0.4 m, walls 2 cm thick.
    const float HalfX = 0.28f, HalfY = 0.16f, HalfZ = 0.2f, Wall = 0.02f;

    /// <summary>Top middle of an item's model, in the box's own space.</summary>
    static Vector3 TopOf(DrelBox box, SceneObject item)
    {
        var toBox = box.Transform.WorldToLocalMatrix;
        var top = float.MinValue;
        foreach (var r in item.GetComponentsInChildren<MeshRenderer>())
        {
            var m = r.Transform.LocalToWorldMatrix * toBox;
            var (lo, hi) = (r.Mesh!.BoundsMin, r.Mesh.BoundsMax);
            for (var c = 0; c < 8; c++)
                top = MathF.Max(top, Vector3.Transform(new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z), m).Y);
        }
        var at = box.Transform.InverseTransformPoint(item.Transform.Position);
        return new Vector3(at.X, top, at.Z);
    }

    /// <summary>The eye sees the point over the front wall: the line to it comes in through the box's opening.</summary>
    static bool SeenThroughTheOpening(Vector3 eye, Vector3 p)
    {
        if (p.Y >= HalfY) return true;
        if (eye.Y <= HalfY) return false;
        var q = eye + (p - eye) * ((HalfY - eye.Y) / (p.Y - eye.Y));
        return MathF.Abs(q.X) < HalfX - Wall && MathF.Abs(q.Z) < HalfZ - Wall;
    }

    static int ItemsSeen(ShopFixture f, DrelBox box)
    {
        var eye = box.Transform.InverseTransformPoint(f.Player.CameraTransform!.Position);
        var seen = 0;
        foreach (var item in box.Items)
        {
            if (!item.ActiveInHierarchy) continue;
            var top = TopOf(box, item);
            Assert.True(top.Y <= HalfY + 1e-3f, $"the goods stay inside the box (top at {top.Y:0.000})");
            if (SeenThroughTheOpening(eye, top)) seen++;
        }
        return seen;
    }

    [Theory]
    // items left in the box as it is carried (the rest went onto the shelf)
    [InlineData(8)]
    [InlineData(3)]
    [InlineData(1)]
    public void The_carried_open_box_shows_each_item_still_in_it(int left)
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        var box = f.StartBox();
        f.PickUp(box);
        f.AimAtGroup(f.FrontGroup());
        for (var i = 0; i < 8 - left; i++) f.PressKey(Key.F);
        Assert.Equal(left, box.CountItems);
        // Looking ahead across the shop, the box low in front.
        f.Player.CameraTransform!.LocalRotation = MathUtil.FromEuler(0, 0, 0);
        f.Step(20);
        Assert.Equal(left, ItemsSeen(f, box));
    }

    [Fact]
    public void A_box_put_down_has_its_goods_back_at_its_bottom()
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        var box = f.StartBox();
        var slots = box.Slots[0].Transform.Parent!;
        var rest = slots.LocalPosition;
        f.PickUp(box);
        Assert.True(slots.LocalPosition.Y > rest.Y + 0.05f, "riding up while carried");
        f.StandAndAim(new Vector3(0.5f, 0, 3f), new Vector3(0.5f, 0, 6f));
        f.PressKey(Key.G);
        Assert.Equal(rest, slots.LocalPosition);
        Assert.Equal(-HalfY + 0.02f, rest.Y, 1e-4f);
    }

    [Fact]
    public void An_empty_box_thrown_away_drops_into_the_bins_opening_and_disappears_there()
    {
        using var f = new ShopFixture();
        var box = f.EmptyBoxAtBin();
        var bin = ((BinController)f.Shop.binController!).Transform.Position;
        // The can: 0.6 m across, its rim 0.79 m above its foot.
        const float radius = 0.3f, rim = 0.787f;
        f.Input.PressKey(Key.G);
        var corners = new Vector3[8];
        var landed = false;
        for (var frame = 0; frame < 90 && !box.IsDestroyed; frame++)
        {
            f.Step();
            if (box.IsDestroyed) break;
            var anyShown = box.GetComponentsInChildren<MeshRenderer>().Any(r => r.ShouldDraw);
            if (!anyShown) { landed = true; break; }
            // Checked once the box is over the bin: on the way there it passes beside the can, above its rim.
            var centre = box.Transform.Position;
            if (new Vector2(centre.X - bin.X, centre.Z - bin.Z).Length() >= radius) continue;
            for (var c = 0; c < 8; c++)
                corners[c] = box.Transform.TransformPoint(new Vector3((c & 1) == 0 ? -HalfX : HalfX, (c & 2) == 0 ? -HalfY : HalfY, (c & 4) == 0 ? -HalfZ : HalfZ));
            foreach (var p in corners)
            {
                if (p.Y - bin.Y >= rim) continue;
                // Below the rim, every part of the box is inside the can.
                var off = new Vector2(p.X - bin.X, p.Z - bin.Z).Length();
                Assert.True(off < radius, $"frame {frame}: a corner {off:0.000} m from the bin's middle, {p.Y - bin.Y:0.000} m up, pokes through its side");
            }
        }
        Assert.True(landed, "the box is out of sight once it has landed");
        var at = box.Transform.Position;
        Assert.True(new Vector2(at.X - bin.X, at.Z - bin.Z).Length() < 0.05f && at.Y - bin.Y < rim, $"it landed inside the bin, at {at}");
        f.Seconds(0.3f);
        Assert.True(box.IsDestroyed);
    }
}
