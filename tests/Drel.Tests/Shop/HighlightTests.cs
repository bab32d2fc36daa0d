/*
 * Puts both highlight helpers on one bare object in an empty world and compares the outlines they
 * return. The second call must restyle the outline the first one made, so the order of the calls
 * matters.
 */
using Drel.Engine;
using Drel.Game;

namespace Drel.Tests.Shop;

/// <summary>The selection outline helpers: colour, width and visibility, one outline per object.</summary>
public class HighlightTests
{
    [Fact]
    public void The_selection_outline_is_green_and_reused_and_the_coloured_one_is_always_on_top()
    {
        using var world = new World(new WorldOptions { DataPath = ShopFixture.NewDataPath() });
        world.MakeCurrent();
        var o = new SceneObject("Thing", null, world);

        var green = Utils.AddHighlightEffect(o, OutlineVisibility.Visible);
        Assert.Equal(new Color(0.1764706f, 1f, 0f, 1f), green.Color);
        Assert.Equal(0.7f * Utils.PixelsPerWidth, green.Width, 5);
        Assert.False(green.AlwaysOnTop);
        Assert.True(green.Enabled);

        // Switched off first, so the later Enabled check proves that the second helper turns the
        // outline on again.
        green.Enabled = false;
        var yellow = Utils.AddHighlightEffect2(o, new Color32(255, 204, 0));
        Assert.Same(green, yellow);
        // The byte colour is scaled to the 0 to 1 range: 204 / 255 is 0.8.
        Assert.Equal(new Color(1f, 204 / 255f, 0f, 1f), yellow.Color);
        Assert.Equal(0.7f * Utils.PixelsPerWidth, yellow.Width, 5);
        Assert.True(yellow.AlwaysOnTop);
        Assert.True(yellow.Enabled);
        Assert.Single(o.GetComponents<Outline>());
    }
}
