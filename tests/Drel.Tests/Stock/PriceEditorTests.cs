/*
 * Checks the price editor from opening to submit, on a shelf group stocked with three oats. Open
 * builds that state by playing it: it fills the group from the start box, puts the box down and
 * taps the price tag. The tests then press step keys or set the slider, read the editor's texts,
 * and submit with Enter. The numbers all follow from three prices of the product: first price
 * 0.75, cost 1.25 and market price 2.50.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Stock;

/// <summary>The price editor: its bounds, the energy a rise costs, and where a new price goes.</summary>
public class PriceEditorTests
{
    /// <summary>A shop whose front group holds three oats (market price 2.50, first price 0.75), with the editor open on it.</summary>
    static (ShopFixture f, TriggerShelf group, PriceChangeUI ui) Open(int energy = 10)
    {
        // The fixture is handed to the caller undisposed, which is why each test takes it over
        // with a using variable.
        var f = new ShopFixture();
        f.Seconds(0.5f);
        f.ShopData.Energy = energy;
        var box = f.StartBox();
        f.PickUp(box);
        var group = f.FrontGroup();
        f.AimAtGroup(group);
        // Three of the box's eight items go on the shelf; the five left matter to the test about
        // boxed items.
        for (var i = 0; i < 3; i++) f.PressKey(Key.F);
        // Turns to a free patch of floor and puts the box down, so that the hands are empty when
        // the tag is tapped.
        f.StandAndAim(new System.Numerics.Vector3(0.5f, 0, 3f), new System.Numerics.Vector3(0.5f, 0, 6f));
        f.PressKey(Key.G);
        f.Seconds(2f);
        f.AimAtTag(group);
        f.Tap();
        var ui = f.Scene.UI.PanelPrices!.GetComponent<PriceChangeUI>()!;
        Assert.True(ui.SceneObject.ActiveSelf);
        return (f, group, ui);
    }

    /// <summary>
    /// Profit is price less cost, 0.75 - 1.25 = -0.50, and the upper bound is one and a half times
    /// the market price, 2.50 * 1.5 = 3.75.
    /// </summary>
    [Fact]
    public void Opening_shows_the_product_and_submitting_without_a_move_applies_nothing()
    {
        var (f, group, ui) = Open();
        using var _ = f;
        Assert.Equal("Rolled Oats", ui.nameText!.Text);
        Assert.Equal("$1.25", ui.costText!.Text);
        Assert.Equal("$2.5", ui.markerPriceTxt!.Text);
        Assert.Equal("$0.75", ui.currentPriceText!.Text);
        Assert.Equal("$-0.50", ui.profitText!.Text);
        Assert.Equal("00", ui.energy!.Text);
        Assert.Equal(3.75f, ui.maxPrice);
        Assert.Equal(3.75f, ui.slider!.MaxValue);
        Assert.Equal(0.01f, ui.slider.MinValue);
        Assert.Same(f.FrontGroup().SlotsMenu[0].GetComponentInParent<TriggerShelf>(), ui.mShelf);

        // Submitting an untouched price still closes the editor, but energy and price must stay as
        // they were.
        f.PressKey(Key.Enter);
        Assert.False(ui.SceneObject.ActiveSelf);
        Assert.Equal(10, f.ShopData.Energy);
        Assert.Equal(0.75f, group.triggerShelfDataRuntime!.CurrentPrice);
    }

    /// <summary>
    /// Starts at 0.75; Minus and Equals move by 0.10, Comma by 0.01. Sixty steps down stop at 0.01
    /// and eighty up at 3.75. The energy rows fit one point per 0.25 above the market price: 2.55
    /// costs 0, 2.75 costs 1, 3.25 costs 3 and 3.75 costs 5.
    /// </summary>
    [Theory]
    // presses of a step key, the key: price reached, energy shown
    [InlineData(60, Key.Minus, 0.01f, "00")]
    [InlineData(80, Key.Equals, 3.75f, "05")]
    [InlineData(3, Key.Comma, 0.72f, "00")]
    [InlineData(18, Key.Equals, 2.55f, "00")]
    [InlineData(20, Key.Equals, 2.75f, "01")]
    [InlineData(25, Key.Equals, 3.25f, "03")]
    public void The_steps_stay_within_a_cent_and_half_again_the_market_price_and_a_rise_costs_energy(int presses, Key key, float price, string energy)
    {
        var (f, _, ui) = Open();
        using var __ = f;
        for (var i = 0; i < presses; i++) f.PressKey(key);
        // Compared exactly, so the price must be kept to whole cents; plain repeated adding of
        // 0.1f would drift and fail here.
        Assert.Equal(price, ui.currentPrice);
        Assert.Equal(price, ui.slider!.Value, 3);
        Assert.Equal(energy, ui.energy!.Text);
        // Open grants 10 energy and the dearest row needs 5, so the button stays enabled
        // throughout.
        Assert.True(ui.changePriceButton!.Interactable);
    }

    [Theory]
    [InlineData(1.004f, 1.0f)]
    [InlineData(2.4567f, 2.46f)]
    public void The_slider_rounds_to_cents_and_the_profit_has_two_decimals(float slider, float expectedPrice)
    {
        var (f, _, ui) = Open();
        using var __ = f;
        // Sets the value as a drag would. No frame is stepped before the checks, so the editor has
        // to react to the change at once.
        ui.slider!.Value = slider;
        Assert.Equal(expectedPrice, ui.currentPrice);
        Assert.Equal("$" + Utils.ConvertToStr(expectedPrice - 1.25f), ui.profitText!.Text);
    }

    /// <summary>
    /// Five presses reach 1.25, exactly the cost; a profit of zero counts as a gain and reads
    /// green.
    /// </summary>
    [Theory]
    // presses of +0.10 from 0.75: a loss (cost 1.25) reads red, a gain green
    [InlineData(0, true)]
    [InlineData(5, false)]
    [InlineData(6, false)]
    [InlineData(20, false)]
    public void A_loss_reads_red_and_a_gain_green(int presses, bool loss)
    {
        var (f, _, ui) = Open();
        using var __ = f;
        for (var i = 0; i < presses; i++) f.PressKey(Key.Equals);
        var c = ui.profitText!.Color;
        // Only the stronger channel is compared, so the shades may change without breaking the
        // test.
        Assert.True(loss ? c.R > c.G : c.G > c.R, $"profit {ui.profitText.Text} drawn in {c}");
    }

    /// <summary>
    /// 25 steps reach 3.25, which needs 3 energy where only 2 are left. Enter must then leave the
    /// editor open and change neither energy nor price.
    /// </summary>
    [Fact]
    public void Without_the_energy_for_a_rise_the_submit_button_is_disabled()
    {
        var (f, group, ui) = Open(energy: 2);
        using var _ = f;
        for (var i = 0; i < 25; i++) f.PressKey(Key.Equals);
        Assert.Equal("03", ui.energy!.Text);
        Assert.False(ui.changePriceButton!.Interactable);
        f.PressKey(Key.Enter);
        Assert.True(ui.SceneObject.ActiveSelf);
        Assert.Equal(2, f.ShopData.Energy);
        Assert.Equal(0.75f, group.triggerShelfDataRuntime!.CurrentPrice);
    }

    [Fact]
    public void A_new_price_reaches_every_group_and_item_of_the_product_but_not_items_in_boxes()
    {
        var (f, group, ui) = Open();
        using var _ = f;
        // A second group of oats on the other shelf, and a fresh box of oats on the floor.
        var other = f.Shelf(2).Shelfs[0];
        // Loaded straight from a record, with two of the eight slots taken, so the product stands
        // on two shelves.
        other.LoadShelfData(new TriggerShelfDataRuntime { ItemName = "Rolled Oats", CurrentPrice = 0.75f, Slots = [true, true, false, false, false, false, false, false] });
        // This is the box that Open put down after taking three items, hence the five counted
        // below.
        var box = f.StartBox();
        var boxed = box.Items.Select(i => i.GetComponent<ItemInfo>()!).ToList();
        Assert.Equal(5, boxed.Count);
        Assert.All(boxed, i => Assert.Equal(0.75f, i.Priceitem));

        // Five cents down, 0.75 to 0.70. A price below the market costs no energy, so the full 10
        // remain.
        for (var i = 0; i < 5; i++) f.PressKey(Key.Comma);
        f.PressKey(Key.Enter);
        Assert.False(ui.SceneObject.ActiveSelf);
        Assert.Equal(10, f.ShopData.Energy);
        foreach (var g in new[] { group, other })
        {
            Assert.Equal(0.7f, g.triggerShelfDataRuntime!.CurrentPrice);
            Assert.Equal("0.7$", g.Prices[0].Text);
            Assert.All(StockSteps.ItemsIn(g), i => Assert.Equal(0.7f, i.Priceitem));
        }
        Assert.Equal(0.7f, f.ShopData.GetCachedPriceOf("Rolled Oats"));
        // Boxed items keep the old price even though the cached price of the product has changed.
        Assert.All(boxed, i => Assert.Equal(0.75f, i.Priceitem));
        Assert.Equal("0.7$", f.Shelf(2).Shelfs[0].Prices[0].Text);
    }

    /// <summary>
    /// With no stock there is no product to price, so the button stays hidden and a tap on the tag
    /// must not open the panel.
    /// </summary>
    [Fact]
    public void The_tag_of_an_empty_group_offers_no_price_change()
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        f.AimAtTag(f.FrontGroup());
        Assert.DoesNotContain("ChangePriceBtn", f.ShownButtons());
        f.Tap();
        Assert.False(f.Scene.UI.PanelPrices!.ActiveSelf);
    }
}
