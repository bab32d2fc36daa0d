/*
 * Sets a colour through the laptop's colour page, saves, and opens a second fixture on the same
 * data folder to see the colour come back. The first fixture must save and be disposed before the
 * second loads, and keepData leaves the folder in place between them.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;
using Drel.Tests.Stock;

namespace Drel.Tests.Laptop;

/// <summary>The colour page tints the shop's trim and the colour is kept.</summary>
public class ColourPageTests
{
    [Fact]
    public void A_colour_chosen_on_the_colour_page_tints_the_shop_and_survives_a_restart()
    {
        var path = ShopFixture.NewDataPath();
        try
        {
            using (var f = new ShopFixture(path, keepData: true))
            {
                var ui = f.OpenLaptop();
                f.Press(ui.sideBtns[1]);
                f.Press(f.Manage().btns[2]);
                f.Seconds(1);
                var colour = f.World.FindObjectOfType<DrelCustomColor>()!;
                Assert.NotEmpty(colour.Renders);
                f.Press(colour.openBtn);
                Assert.True(colour.page!.ActiveSelf);
                colour.ValueR!.Value = 0.9f;
                colour.ValueG!.Value = 0.2f;
                colour.ValueB!.Value = 0.1f;
                f.Step();
                // Three channels are set, and alpha is expected to stay at 1.
                Assert.All(colour.Renders, r => Assert.Equal(new Color(0.9f, 0.2f, 0.1f, 1f), r.Material!.Color));
                f.Press(colour.doneBtn);
                Assert.False(colour.page.ActiveSelf);
                Assert.Equal(0.2f, f.ShopData.shopColor.g, 3);
                f.Save();
            }
            using (var f = new ShopFixture(path, keepData: true))
            {
                var colour = f.World.FindObjectOfType<DrelCustomColor>()!;
                Assert.All(colour.Renders, r => Assert.Equal(new Color(0.9f, 0.2f, 0.1f, 1f), r.Material!.Color));
            }
        }
        finally
        {
            // Only an IOException is swallowed, so a folder still in use cannot fail the test or
            // hide the failure that led here.
            try { Directory.Delete(path, true); } catch (IOException) { }
        }
    }
}
