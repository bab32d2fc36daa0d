/*
 * Checks the buying of a customisation and the colour picked with it, from the level gate to the
 * saved result. The first two tests set level and cash on the fixture and look at one
 * DrelCustomize alone. The last goes through the laptop: buy, open the page, move the three
 * values, confirm, save, then start a second fixture on the same data folder. That second run
 * depends on the first having saved and been disposed.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;
using Drel.Tests.Stock;

namespace Drel.Tests.Computer;

/// <summary>The colour page tints the shop's trim and the colour is kept.</summary>
public class ColourPageTests
{
    /// <summary>
    /// The component's LevelTarget is 3 in each row, and the rows fix that store level 2 already
    /// meets it while level 1 does not. A price of 0 skips the buying and shows the owned control
    /// at once, even with no cash.
    /// </summary>
    [Theory]
    // store level, price, cash, shop control shown, owned control shown
    [InlineData(1, 150, 500f, false, false)]
    [InlineData(2, 150, 500f, true, false)]
    [InlineData(2, 0, 0f, false, true)]
    public void A_customisation_is_offered_from_its_level_and_one_without_a_price_is_owned_at_once(int level, int price, float cash, bool shop, bool owned)
    {
        using var f = new ShopFixture();
        f.ShopData.Level = level;
        f.ShopData.Cash = cash;
        var o = new SceneObject("Customize Test");
        // Kept inactive until its fields are filled, so that the component starts up with its
        // level, price and buttons in place.
        o.SetActive(false);
        var c = o.AddComponent<DrelCustomize>();
        c.LevelTarget = 3;
        c.Price = price;
        c.BtnShop = UIBuild.Button(o.Transform, "Shop", "Buy");
        c.BtnDone = UIBuild.Button(o.Transform, "Done", "Open");
        o.SetActive(true);
        f.Step(2);
        Assert.Equal(shop, c.BtnShop.SceneObject.ActiveSelf);
        Assert.Equal(owned, c.BtnDone.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Buying_a_customisation_without_the_cash_says_so_and_keeps_it_unbought()
    {
        using var f = new ShopFixture();
        f.ShopData.Level = 2;
        f.ShopData.Cash = 100;
        // The laptop stays closed in this test, so the search has to include inactive objects.
        var unlock = f.World.FindObjectOfType<DrelCustomize>(includeInactive: true)!;
        unlock.TakeActionShop();
        Assert.Equal("NO ENOUGH MONEY", f.Shop.textNotify!.Text);
        Assert.Equal(100, f.ShopData.Cash);
        Assert.Equal("", DrelBackend.GetValueFromString(unlock.SceneObject.Name));
    }

    [Fact]
    public void A_colour_chosen_on_the_colour_page_tints_the_shop_and_survives_a_restart()
    {
        var path = ShopFixture.NewDataPath();
        try
        {
            using (var f = new ShopFixture(path, keepData: true))
            {
                f.ShopData.Level = 2;
                f.ShopData.Cash = 500;
                var ui = f.OpenLaptop();
                f.Press(ui.sideBtns[1]);
                f.Press(f.Manage().btns[2]);
                f.Seconds(1);
                var colour = f.World.FindObjectOfType<DrelCustomColor>()!;
                Assert.NotEmpty(colour.Renders);
                var unlock = f.World.FindObjectOfType<DrelCustomize>()!;
                Assert.False(unlock.BtnDone!.SceneObject.ActiveSelf);
                f.Press(unlock.BtnShop);
                // 500 less the price of 150.
                Assert.Equal(350, f.ShopData.Cash);
                Assert.False(unlock.BtnShop!.SceneObject.ActiveSelf);
                f.Press(unlock.BtnDone);
                Assert.True(colour.page!.ActiveSelf);
                colour.ValueR!.Value = 0.9f;
                colour.ValueG!.Value = 0.2f;
                colour.ValueB!.Value = 0.1f;
                f.Step();
                // One step after the values change the renderers already carry the colour, before
                // the done button is pressed.
                Assert.All(colour.Renders, r => Assert.Equal(new Color(0.9f, 0.2f, 0.1f, 1f), r.Material!.Color));
                f.Press(colour.doneBtn);
                Assert.False(colour.page.ActiveSelf);
                // The done button closes the page and leaves the colour in the shop data, which is
                // what the save below writes.
                Assert.Equal(0.2f, f.ShopData.shopColor.g, 3);
                f.Save();
            }
            using (var f = new ShopFixture(path, keepData: true))
            {
                var colour = f.World.FindObjectOfType<DrelCustomColor>()!;
                Assert.All(colour.Renders, r => Assert.Equal(new Color(0.9f, 0.2f, 0.1f, 1f), r.Material!.Color));
                // Bought once: the unlock is owned after the restart.
                var ui = f.OpenLaptop();
                f.Press(ui.sideBtns[1]);
                f.Press(f.Manage().btns[2]);
                f.Seconds(1);
                var unlock = f.World.FindObjectOfType<DrelCustomize>(includeInactive: true)!;
                Assert.True(unlock.BtnDone!.SceneObject.ActiveSelf);
                Assert.False(unlock.BtnShop!.SceneObject.ActiveSelf);
            }
        }
        finally
        {
            // A folder that is still held must not turn a passed test into a failed one.
            try { Directory.Delete(path, true); } catch (IOException) { }
        }
    }
}
