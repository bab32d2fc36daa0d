/*
 * Plays the laptop's store page by pressing its buttons, then checks the basket, the cash, the
 * countdown and the boxes in front of the shop. Each test builds its own ShopFixture, so cash,
 * energy and basket start afresh. A quantity is first held on the product's entry; the basket
 * button turns it into a line in the store's ModesData, and the order button turns those lines
 * into boxes. The boxes stay closed until the countdown ends or energy is spent to skip it.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;
using Drel.Tests.Stock;

namespace Drel.Tests.Computer;

/// <summary>Ordering on the laptop's store page and the boxes it delivers to the front of the shop.</summary>
public class OrderingTests
{
    [Fact]
    public void Two_boxes_ordered_on_the_laptop_arrive_closed_count_down_open_and_are_stocked()
    {
        using var f = new ShopFixture();
        f.OtherData.OnFirstDay = false;
        var ui = f.OpenLaptop();
        Assert.True(f.Scene.UI.PanelComputer!.ActiveSelf);
        Assert.Equal(0, ui.curSideBtnActive);

        var oats = f.Entry("Rolled Oats");
        Assert.Equal("10$", oats.itemPrice!.Text);
        var cash = f.ShopData.Cash;
        f.Press(oats._plus);
        f.Press(oats._plus);
        Assert.Equal("2", oats._valueShow!.Text);
        f.Press(oats._baseketBtn);
        // The count going back to 0 while the store's total reads 2 shows that the basket press
        // moves the chosen amount instead of copying it.
        Assert.Equal("0", oats._valueShow.Text);
        Assert.Equal("2", f.Store().TotalItems!.Text);
        Assert.Equal("<color=#1774CF>$</color>20", f.Store().TotalPrice!.Text);
        // Press returns whether the button took the press, so a refused order would fail here and
        // not further down.
        Assert.True(f.Store().OrderBtn!.Press());
        // Two boxes of 20 seconds each, shortened by a fifth.
        Assert.Equal(32f, f.ShopData.TotalDeliveryTimes, 3);
        f.Step();

        Assert.Equal(cash - 2 * 10, f.ShopData.Cash);
        Assert.Equal("<color=#1774CF>$</color>0", f.Store().TotalPrice!.Text);
        var boxes = f.Ordered("Rolled Oats");
        Assert.Equal(2, boxes.Count);
        var points = f.Shop.TransformController!.ListSmallBox.Select(p => p.Position).ToList();
        // Each box has to lie on one of the ListSmallBox points; which one doesn't matter.
        Assert.All(boxes, b => Assert.Contains(points, p => Vector3.Distance(p, b.Transform.Position) < 0.01f));
        Assert.All(boxes, b => Assert.Equal(8, b.Items.Count));

        f.Press(ui.closeBtn);
        f.Seconds(0.55f); // the screens slide away first
        Assert.False(f.Scene.UI.PanelComputer.ActiveSelf);
        f.Step(2);
        var panel = f.Scene.Deliveries;
        Assert.True(panel.mainPanel!.ActiveSelf);
        // Only the tens digit is matched, because the closing screens and the steps have already
        // used part of the 32 seconds: 32 - 0.55 leaves a little over 31.
        Assert.StartsWith("Next delivery in 00:3", panel.timeText!.Text);
        Assert.All(boxes, b => Assert.False(LaptopSteps.Open(b)));
        // Closed and in sight, but nothing can pick them up yet.
        Assert.All(boxes, b => Assert.True(b.RenderObject!.ActiveInHierarchy));
        Assert.All(boxes, b => Assert.False(b.GetComponent<Collider>()!.Enabled));
        // About 31.4 seconds were left, so 20 more leave about 11.4, shown as 00:11.
        f.Seconds(20);
        Assert.Equal("Next delivery in 00:11", panel.timeText.Text);
        Assert.All(boxes, b => Assert.False(LaptopSteps.Open(b)));
        // 13 seconds outlast the 11 or so that remain. Both boxes open on the same countdown, and
        // the panel hides with it.
        f.Seconds(13);
        Assert.All(boxes, b => Assert.True(LaptopSteps.Open(b)));
        Assert.False(panel.mainPanel.ActiveSelf);

        var box = boxes[0];
        f.PickUp(box);
        Assert.True(f.Flags.IsHoldingBox);
        var group = f.FrontGroup();
        f.AimAtGroup(group);
        f.PressKey(Key.F);
        // One press of F has to put down at least one item; how many it places is left open.
        Assert.True(group.TotalItems > 0);
        Assert.Equal("Rolled Oats", group.triggerShelfDataRuntime!.ItemName);
    }

    [Fact]
    public void The_skip_for_energy_takes_the_energy_and_delivers_every_waiting_box_at_once()
    {
        using var f = new ShopFixture();
        f.OtherData.OnFirstDay = false;
        f.ShopData.Energy = 10;
        var ui = f.OpenLaptop();
        var oats = f.Entry("Rolled Oats");
        f.Press(oats._plus);
        f.Press(oats._plus);
        f.Press(oats._baseketBtn);
        f.Press(f.Store().OrderBtn);
        f.Press(ui.closeBtn);
        f.Step(2);

        var panel = f.Scene.Deliveries;
        // A 32-second wait costs 4.
        Assert.Equal("4", panel.energyCostText!.Text);
        f.Press(panel.SpeedUpButtonByEnergy);
        // Three steps are far shorter than the 32-second wait, so open boxes here can only come
        // from the skip. The energy goes from 10 to 6, the shown cost of 4.
        f.Step(3);
        Assert.Equal(6, f.ShopData.Energy);
        Assert.All(f.Ordered("Rolled Oats"), b => Assert.True(LaptopSteps.Open(b)));
        Assert.False(panel.mainPanel!.ActiveSelf);
    }

    [Fact]
    public void The_skip_for_energy_cannot_be_pressed_without_the_energy()
    {
        using var f = new ShopFixture();
        f.OtherData.OnFirstDay = false;
        f.ShopData.Energy = 3;
        f.ShopData.TotalDeliveryTimes = 0;
        // The order goes straight to SpawnNotification with a hand-made line of three boxes, so
        // neither the laptop nor the basket takes part. The cost of 4 is one more than the 3
        // energy held.
        f.Shop.SpawnNotification(["Rolled Oats"], [Line(f, "Rolled Oats", 3)]);
        f.Step(2);
        var panel = f.Scene.Deliveries;
        Assert.Equal("4", panel.energyCostText!.Text);
        Assert.False(panel.SpeedUpButtonByEnergy!.Press());
        Assert.Equal(3, f.ShopData.Energy);
    }

    /// <summary>
    /// Two boxes at 10 come to 20 against a cash of 15. The order is refused as a whole: no box
    /// arrives for the part that could be paid, and the basket line stays.
    /// </summary>
    [Fact]
    public void Paying_more_than_the_cash_says_so_and_keeps_basket_and_cash()
    {
        using var f = new ShopFixture();
        f.ShopData.Cash = 15;
        f.OpenLaptop();
        var oats = f.Entry("Rolled Oats");
        f.Press(oats._plus);
        f.Press(oats._plus);
        f.Press(oats._baseketBtn);
        f.Press(f.Store().OrderBtn);
        Assert.Equal("NOT ENOUGH MONEY", f.Shop.textNotify!.Text);
        Assert.Equal(15, f.ShopData.Cash);
        Assert.Single(f.Store().ModesData);
        Assert.Empty(f.Ordered("Rolled Oats"));
    }

    [Fact]
    public void Plus_three_minus_one_then_basket_is_one_line_of_two_boxes_and_the_same_product_twice_is_two_lines()
    {
        using var f = new ShopFixture();
        f.OpenLaptop();
        var store = f.Store();
        var oats = f.Entry("Rolled Oats");
        for (var i = 0; i < 3; i++) f.Press(oats._plus);
        f.Press(oats._minus);
        f.Press(oats._baseketBtn);
        Assert.Single(store.ModesData);
        Assert.Equal(2, store.ModesData[0].ItemsToSpawn);
        Assert.Equal(20f, store.TotalPricePaid);
        Assert.Equal("0", oats._valueShow!.Text);

        f.Press(oats._plus);
        f.Press(oats._baseketBtn);
        Assert.Equal(2, store.ModesData.Count);
        // ModesData counts lines, numberItemOrderCount counts boxes: 2 from the first line plus 1
        // from the second.
        Assert.Equal(3, store.numberItemOrderCount);
    }

    [Fact]
    public void A_minus_down_to_zero_blocks_every_basket_add_until_a_plus()
    {
        using var f = new ShopFixture();
        f.OpenLaptop();
        var store = f.Store();
        var oats = f.Entry("Rolled Oats");
        var rice = f.Entry("Long Grain Rice");
        f.Press(rice._plus);
        // The minus is pressed on oats, already at 0, yet it is the rice that gets refused next:
        // the block is shared between the entries. The plus that lifts it may also come from
        // another entry than the one that set it.
        f.Press(oats._minus);
        Assert.Equal("0", oats._valueShow!.Text);
        f.Press(rice._baseketBtn);
        Assert.Empty(store.ModesData);
        // The refused choice is dropped all the same.
        Assert.Equal("0", rice._valueShow!.Text);
        f.Press(rice._plus);
        f.Press(rice._baseketBtn);
        Assert.Single(store.ModesData);
        // One box, not two: the refused rice was not carried over into this add.
        Assert.Equal(1, store.ModesData[0].ItemsToSpawn);
    }

    [Fact]
    public void Switching_to_furniture_empties_the_basket()
    {
        using var f = new ShopFixture();
        f.OpenLaptop();
        var store = f.Store();
        var oats = f.Entry("Rolled Oats");
        f.Press(oats._plus);
        f.Press(oats._baseketBtn);
        Assert.Single(store.ModesData);
        f.Press(store.btns[1]);
        // The page gets a second to change over before the lists are read.
        f.Seconds(1);
        Assert.Empty(store.ModesData);
        Assert.NotEmpty(store.shelfs);
        Assert.All(store.shoes, e => Assert.False(e.SceneObject.ActiveSelf));
    }

    // The total reads "$" in the page's blue, then the number in the label's own colour.
    [Theory]
    [InlineData(0, "<color=#1774CF>$</color>0", "0")]
    [InlineData(1, "<color=#1774CF>$</color>10", "10")]
    [InlineData(3, "<color=#1774CF>$</color>30", "30")]
    public void The_basket_total_is_a_blue_dollar_sign_and_the_total(int boxes, string text, string number)
    {
        using var f = new ShopFixture();
        f.OpenLaptop();
        var oats = f.Entry("Rolled Oats");
        for (var i = 0; i < boxes; i++) f.Press(oats._plus);
        // With 0 boxes the basket is left alone, so that case checks the label as the page first
        // shows it.
        if (boxes > 0) f.Press(oats._baseketBtn);
        var label = f.Store().TotalPrice!;
        Assert.Equal(text, label.Text);
        var spans = RichText.Parse(label.Text, label.Color);
        Assert.Equal(["$", number], spans.Select(p => p.Text).ToArray());
        // The expected colour is the tag's hex pairs 17, 74 and CF, each divided by 255.
        Assert.Equal(new Color(0x17 / 255f, 0x74 / 255f, 0xCF / 255f), spans[0].Color);
        Assert.Equal(label.Color, spans[1].Color);
    }

    [Fact]
    public void A_locked_product_shows_its_licence_and_no_quantity_controls()
    {
        using var f = new ShopFixture();
        f.OpenLaptop();
        var milk = f.Entry("Whole Milk");
        Assert.True(milk.levelLock!.ActiveSelf);
        Assert.Equal("Required Product Fresh Dairy", milk.lockText!.Text);
        Assert.False(milk._plus!.SceneObject.ActiveSelf);
        Assert.False(milk._baseketBtn!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Builds an order line without the store page, so it sets by hand the box count and the
    /// thisItemCanOrderNow flag. The product has to be one the shop knows, as the lookup's result
    /// is used without a null check.
    /// </summary>
    internal static ManagerSpawning Line(ShopFixture f, string product, int boxes)
    {
        var line = new ManagerSpawning();
        line.From(f.Shop.GetItemSO(product)!);
        line.ItemsToSpawn = boxes;
        line.thisItemCanOrderNow = true;
        return line;
    }
}
