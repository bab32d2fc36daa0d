using System.Numerics;
using Drel.Desktop.Rendering;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;
using Drel.Tests.Stock;

namespace Drel.Tests.Rendering;

/// <summary>The generated surfaces, the baked shading of still meshes and what counts as carried.</summary>
public class LookTests
{
    public static TheoryData<string, Func<Texture2D>> Builders => new()
    {
        { "brick", () => SurfaceTextures.Brick(256, 3, 8, 11) },
        { "tiles", () => SurfaceTextures.Tiles(256, 2, new Color(0.8f, 0.76f, 0.68f), new Color(0.42f, 0.4f, 0.37f), 21) },
        { "wood", () => SurfaceTextures.Wood(256, 5, 31) },
        { "paint", () => SurfaceTextures.Paint(128, 41) },
        { "pavement", () => SurfaceTextures.Pavement(256, 2, 51) },
        { "asphalt", () => SurfaceTextures.Asphalt(128, 61) },
        { "plaster", () => SurfaceTextures.Plaster(128, 71) },
        { "cardboard", () => SurfaceTextures.Cardboard(128, 81) },
        { "glass", () => SurfaceTextures.GlassSheen(128) },
    };

    [Theory]
    [MemberData(nameof(Builders))]
    public void A_surface_is_the_same_every_run_and_can_be_mipmapped(string name, Func<Texture2D> build)
    {
        var a = build();
        var b = build();
        Assert.Equal(a.Pixels, b.Pixels);
        // Smooth sampling is what gets mipmaps and trilinear filtering: no shimmer at a distance.
        Assert.False(a.PointFilter, name);
        Assert.True(IsPowerOfTwo(a.Width) && IsPowerOfTwo(a.Height), name);
        // Opaque surfaces are opaque everywhere; glass is see-through everywhere.
        if (name == "glass") Assert.All(Enumerable.Range(0, a.Width * a.Height), i => Assert.InRange(a.Pixels[i * 4 + 3], (byte)150, (byte)254));
        else Assert.All(Enumerable.Range(0, a.Width * a.Height), i => Assert.Equal(255, a.Pixels[i * 4 + 3]));
    }

    static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;

    [Fact]
    public void Bricks_differ_one_from_the_next_and_the_mortar_is_lighter()
    {
        var t = SurfaceTextures.Brick(256, 3, 8, 11);
        // Brick centres of one course (32 px high, 85 px long bricks), and a point on a joint.
        var first = t.GetPixel(42, 16);
        var second = t.GetPixel(128, 16);
        var mortar = t.GetPixel(100, 1);
        Assert.NotEqual(first, second);
        Assert.True(mortar.G > first.G + 0.2f && mortar.G > second.G + 0.2f, $"mortar {mortar} against bricks {first} {second}");
    }

    [Theory]
    [InlineData(0f, 0f, false, true)]      // a wall where it meets the floor: darker
    [InlineData(0.2f, 0f, false, true)]
    [InlineData(1.5f, 0f, false, false)]   // a wall at eye height: as it is
    [InlineData(0f, 1f, false, false)]     // the floor itself
    [InlineData(2.8f, -1f, false, true)]   // a ceiling or a board's underside
    [InlineData(0f, 0f, true, false)]      // signs and screens keep their colour
    public void Still_meshes_darken_where_surfaces_meet_the_floor_and_underneath(float height, float normalY, bool unlit, bool darker)
    {
        var n = normalY == 0 ? Vector3.UnitX : new Vector3(0, normalY, 0);
        var k = VertexOcclusion.At(new Vector3(3, height, 4), n, unlit);
        Assert.Equal(1f, k.A);
        if (darker) Assert.InRange(k.R, 0.5f, 0.95f);
        else Assert.Equal(1f, k.R);
    }

    [Fact]
    public void The_box_in_hand_and_its_goods_are_carried_until_they_leave_the_hands()
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        var box = f.StartBox();
        var camera = f.World.MainCamera!.Transform;
        Assert.DoesNotContain(box.GetComponentsInChildren<MeshRenderer>(), r => HandLayer.IsCarried(r.Transform, camera));

        f.PickUp(box);
        var held = box.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(held);
        Assert.All(held, r => Assert.True(HandLayer.IsCarried(r.Transform, camera), r.SceneObject.Name));

        // An item put on the shelf stands in the world again.
        var item = box.Items[0];
        var group = f.FrontGroup();
        f.AimAtGroup(group);
        f.PressKey(Key.F);
        Assert.Equal(1, group.TotalItems);
        Assert.All(item.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(HandLayer.IsCarried(r.Transform, camera)));

        f.StandAndAim(new Vector3(0.5f, 0, 3f), new Vector3(0.5f, 0, 6f));
        f.PressKey(Key.G);
        f.Seconds(3f);
        Assert.False(f.Flags.IsHoldingBox);
        Assert.DoesNotContain(box.GetComponentsInChildren<MeshRenderer>(), r => HandLayer.IsCarried(r.Transform, camera));
        Assert.False(HandLayer.IsCarried(box.Transform, null));
    }
}

/// <summary>What each graphics quality level pays for in the look's passes.</summary>
public class LookPassTests
{
    [Theory]
    [InlineData(0, 0, false, false)]     // Low: contact shadows only, no drawn rims, edges as drawn
    [InlineData(1, 1024, true, false)]   // Medium: a coarser sun shadow map
    [InlineData(2, 2048, true, true)]    // High: smoothed edges too
    [InlineData(3, 2048, true, true)]
    [InlineData(-1, 0, false, false)]    // out of range stays on the cheap side
    public void Quality_levels_choose_the_shadow_map_the_rims_and_the_edge_smoothing(int level, int mapSize, bool rims, bool smooth)
    {
        Assert.Equal(mapSize, LookPasses.ShadowMapSize(level));
        Assert.Equal(smooth, LookPasses.SmoothEdges(level));
        Assert.Equal(rims, LookPasses.EdgeShade(level) > 0);
    }

    [Fact]
    public void The_shop_shell_casts_no_sun_shadow_but_its_furniture_does()
    {
        // The half-diagonal of the shop's 14 m by 12 m floor, and of a 3.4 m counter.
        Assert.True(MathF.Sqrt(7 * 7 + 6 * 6) > LookPasses.LargestCaster);
        Assert.True(MathF.Sqrt(1.7f * 1.7f + 0.5f * 0.5f + 0.4f * 0.4f) < LookPasses.LargestCaster);
    }
}
