using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Customers;
using Drel.Tests.DayCycle;
using Drel.Tests.Shop;
using Drel.Tests.Stock;

namespace Drel.Tests.Tutorial;

/// <summary>A new game guided step by step by its ordinary actions, each with its text and its arrow.</summary>
public class TutorialPlayTests
{
    static void AssertAt(ShopFixture f, int step, int[] arrows)
    {
        Assert.Equal(step, f.OtherData.TutorialIndex);
        Assert.True(f.OtherData.IsOnTutorial);
        Assert.Equal(TutorialSteps.Texts[step], f.Shown());
        Assert.True(f.PanelUp(), "the step's text is on screen");
        Assert.Equal(arrows, f.ArrowsShown());
        Assert.True(f.World.Log.Contains("end_tutorial_" + step) || step == 0);
    }

    [Fact]
    public void A_new_game_is_led_from_the_box_on_the_pavement_through_the_first_sale_by_the_players_own_actions()
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        Assert.Equal(0, f.OtherData.TutorialIndex);
        Assert.Equal("Pickup the box infront of the store", f.Shown());
        // The movement lesson comes first: the step's text waits for it.
        Assert.False(f.PanelUp());
        f.DoMovementLesson();
        AssertAt(f, 0, [0]);
        var clock = f.ClockTime();

        f.PlayStockSteps(upTo: 1);
        AssertAt(f, 1, [1]);
        f.PlayStockSteps(upTo: 2);
        AssertAt(f, 2, [2]);
        Assert.True(f.OtherData.CanThrowNow);

        // From the bin to the price tag: the arrow stands over the stocked group's label.
        f.AimAtBin();
        f.PressKey(Key.G);
        f.Seconds(1.5f);
        AssertAt(f, 3, [3]);
        var priceArrow = f.Pointers()[3].indicator!;
        var label = f.FrontGroup().Prices[0].Transform.Position;
        Assert.True(Vector3.Distance(label + new Vector3(0, 0.12f, 0), priceArrow.Transform.Position) < 0.01f);

        f.AimAtTag(f.FrontGroup());
        f.Tap();
        for (var i = 0; i < 21; i++) f.PressKey(Key.Equals);
        f.PressKey(Key.Enter);
        AssertAt(f, 4, [4]);

        // Opening the shop sends the tutorial customer in.
        var street = f.World.FindObjectsOfType<DrelNPC.NPC>().ToHashSet();
        f.TapSign();
        AssertAt(f, 5, [5]);
        Assert.False(f.ShopData.IsClose);
        // Comes in at once, placed at the window, and never judges a price.
        var customer = Assert.Single(f.World.FindObjectsOfType<DrelNPC.NPC>(), n => !street.Contains(n) && n.CheckpriceOnce);
        Assert.True(customer.CanGoInShop);
        // The price is far above the market's, yet the customer takes the goods.
        Assert.True(f.FrontGroup().Prices[0].Text == "2.85$");
        for (var i = 0; i < 60 && f.FrontGroup().TotalItems == 8; i++) f.Seconds(1);
        Assert.True(f.FrontGroup().TotalItems < 8, "the tutorial customer picked from the dear shelf");

        // Serving the customer and leaving the counter; at the counter its arrow goes for good.
        f.ServeAndLeave(customer);
        Assert.False(f.Pointers()[5].SceneObject.ActiveSelf);
        AssertAt(f, 6, [6]);

        f.TapLaptop();
        AssertAt(f, 7, []);

        // On the store page the ring leads from the first product's "+" to its basket button.
        var store = f.World.FindObjectOfType<StorePanel>()!;
        var first = store.shoes[0];
        f.ClickThroughRing(first._plus!);
        Assert.Equal("1", first._valueShow!.Text);
        Assert.Equal(7, f.OtherData.TutorialIndex);
        f.ClickThroughRing(first._baseketBtn!);
        Assert.Equal(8, f.OtherData.TutorialIndex);
        // The ring is on the pay button now, and the words say to press it.
        Assert.Equal("Press buy and wait to get it", f.Shown());
        Assert.True(f.World.Log.Contains("end_tutorial_8"));
        Assert.Single(store.ModesData);

        // Through all of it the clock waited.
        Assert.Equal(clock, f.ClockTime());

        // Paying through the ring finishes the tutorial: its last words stay a moment, the clock starts.
        var cash = f.ShopData.Cash;
        f.ClickThroughRing(store.OrderBtn!);
        Assert.Equal(9, f.OtherData.TutorialIndex);
        Assert.False(f.OtherData.IsOnTutorial);
        Assert.True(f.ShopData.Cash < cash, "the order is paid");
        Assert.Equal("Press buy and wait to get it", f.Shown());
        Assert.True(f.PanelUp());
        Assert.False(f.Focus().IsShown);
        Assert.Contains("Tutorial_Finish", AnalyticsManager.Instance!.LoggedNames());
        Assert.Contains("end_tutorial_9", AnalyticsManager.Instance!.LoggedNames());
        f.Seconds(5.5f);
        Assert.False(f.PanelUp());
        Assert.True(f.ClockTime() > clock, "the clock runs once the tutorial is over");
    }

    [Fact]
    public void Tapping_the_laptop_at_its_step_moves_on_and_the_arrow_goes()
    {
        using var f = new ShopFixture();
        f.OtherData.TutorialIndex = 6;
        f.OtherData.FirstTimePlay = false;
        f.Step();
        Assert.Equal([6], f.ArrowsShown());
        f.TapLaptop();
        Assert.Equal(7, f.OtherData.TutorialIndex);
        Assert.Equal("Adjust number products you want to order", f.Shown());
        Assert.Empty(f.ArrowsShown());
    }

    [Theory]
    // The box held at the quit comes back put down: the panel says to take it up again.
    [InlineData(1, "Pick up the box again to fill the shelf", new[] { 1 })]
    [InlineData(2, "Pick up the empty box again to throw it away", new[] { 2 })]
    [InlineData(3, "Click to the pricetag to change price of product", new[] { 3 })]
    [InlineData(4, "Click to the badge in the door to open shop", new[] { 4 })]
    public void A_game_restarted_mid_tutorial_resumes_at_the_same_step_text_and_arrow(int step, string text, int[] arrows)
    {
        var path = ShopFixture.NewDataPath();
        try
        {
            using (var f = new ShopFixture(path, keepData: true))
            {
                f.Seconds(0.5f);
                f.DoMovementLesson();
                f.PlayStockSteps(upTo: step);
                Assert.Equal(step, f.OtherData.TutorialIndex);
                f.Save();
            }
            using (var f = new ShopFixture(path, keepData: true))
            {
                f.Seconds(0.5f);
                Assert.Equal(step, f.OtherData.TutorialIndex);
                Assert.Equal(text, f.Shown());
                // The lesson was done in the first run: the text is up at once, no hint.
                Assert.True(f.PanelUp());
                Assert.False(f.Lesson().rotate!.ActiveSelf);
                Assert.Equal(arrows, f.ArrowsShown());
                Assert.Equal(step >= 2, f.OtherData.CanThrowNow);
            }
        }
        finally
        {
            try { Directory.Delete(path, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_box_put_down_at_the_shelf_step_turns_the_arrow_back_to_it_and_says_to_pick_it_up()
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        f.DoMovementLesson();
        f.PlayStockSteps(upTo: 1);
        var shelfArrow = f.Pointers()[1];
        var box = f.StartBox();
        AssertAt(f, 1, [1]);
        Assert.Equal(shelfArrow.Transform.Position, shelfArrow.indicator!.Transform.Position);

        // Put down on the pavement, two stocked: the arrow stands over the box, the panel says why.
        f.AimAtGroup(f.FrontGroup());
        f.PressKey(Key.F);
        f.PressKey(Key.F);
        f.StandAndAim(new Vector3(-4f, 0, -4f), new Vector3(-4f, 0, -2.5f));
        f.PressKey(Key.G);
        f.Seconds(2f);
        Assert.False(f.Player.BOOL!.IsHoldingBox);
        Assert.Equal(1, f.OtherData.TutorialIndex);
        Assert.Equal("Pick up the box again to fill the shelf", f.Shown());
        Assert.True(f.PanelUp());
        Assert.Equal([1], f.ArrowsShown());
        var over = shelfArrow.indicator.Transform.Position - box.Transform.Position;
        Assert.True(MathF.Abs(over.X) < 0.01f && MathF.Abs(over.Z) < 0.01f && over.Y > 0.2f, $"the arrow is {over} from the box");

        // Taken up again: back to the shelf and the step's own words.
        f.PickUp(box);
        f.Seconds(0.5f);
        Assert.True(f.Player.BOOL!.IsHoldingBox);
        Assert.Equal("Place the products into the shelf", f.Shown());
        Assert.Equal(shelfArrow.Transform.Position, shelfArrow.indicator.Transform.Position);
        f.AimAtGroup(f.FrontGroup());
        for (var i = 0; i < 6; i++) f.PressKey(Key.F);
        f.Seconds(1f);
        AssertAt(f, 2, [2]);
    }

    [Fact]
    public void An_empty_box_put_down_at_the_bin_step_turns_the_arrow_back_to_it_and_none_shows_while_it_flies_in()
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        f.DoMovementLesson();
        f.PlayStockSteps(upTo: 2);
        var binArrow = f.Pointers()[2];
        var box = f.StartBox();
        AssertAt(f, 2, [2]);

        f.StandAndAim(new Vector3(-4f, 0, -4f), new Vector3(-4f, 0, -2.5f));
        f.PressKey(Key.G);
        f.Seconds(2f);
        Assert.Equal("Pick up the empty box again to throw it away", f.Shown());
        var over = binArrow.indicator!.Transform.Position - box.Transform.Position;
        Assert.True(MathF.Abs(over.X) < 0.01f && MathF.Abs(over.Z) < 0.01f, $"the arrow is {over} from the box");

        f.PickUp(box);
        f.Seconds(0.5f);
        Assert.Equal("Throw an empty box into the trash can", f.Shown());
        Assert.Equal(binArrow.Transform.Position, binArrow.indicator.Transform.Position);
        // Thrown: while it flies the step's words and the bin's arrow stay.
        f.AimAtBin();
        f.PressKey(Key.G);
        for (var i = 0; i < 60 && f.OtherData.TutorialIndex == 2; i++)
        {
            f.Step();
            Assert.NotEqual("Pick up the empty box again to throw it away", f.Shown());
            Assert.Equal(binArrow.Transform.Position, binArrow.indicator.Transform.Position);
        }
        f.Seconds(1f);
        AssertAt(f, 3, [3]);
    }
}
