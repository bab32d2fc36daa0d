using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Stock;

/// <summary>Price tags showing one price share a texture; a new price on one tag leaves the others as they were.</summary>
public sealed class PriceLabelTests
{
    static TextureLabel? Shown(TriggerShelf g) => (g.Prices[0].Renderer ?? g.Prices[0].GetComponent<MeshRenderer>())!.Material!.Texture!.Label;

    [Fact]
    public void Tags_with_one_price_share_a_texture_and_a_new_price_on_one_leaves_the_others()
    {
        using var f = new ShopFixture();
        var groups = f.World.FindObjectsOfType<TriggerShelf>().Where(g => g.Prices.Length > 0).Take(3).ToArray();
        Assert.Equal(3, groups.Length);
        foreach (var g in groups) g.UpdatePrice(1.25f);
        var material = (groups[0].Prices[0].Renderer ?? groups[0].Prices[0].GetComponent<MeshRenderer>())!.Material;
        foreach (var g in groups)
        {
            Assert.Same(material, (g.Prices[0].Renderer ?? g.Prices[0].GetComponent<MeshRenderer>())!.Material);
            Assert.Equal("1.25$", Shown(g)!.Text);
        }

        groups[1].UpdatePrice(2.5f);
        Assert.Equal("1.25$", Shown(groups[0])!.Text);
        Assert.Equal("2.5$", Shown(groups[1])!.Text);
        Assert.Equal("1.25$", Shown(groups[2])!.Text);
        Assert.Equal("2.5$", groups[1].Prices[0].Text);

        // Back to the first price: the shared look again, not a copy.
        groups[1].UpdatePrice(1.25f);
        Assert.Same(material, (groups[1].Prices[0].Renderer ?? groups[1].Prices[0].GetComponent<MeshRenderer>())!.Material);
    }
}
