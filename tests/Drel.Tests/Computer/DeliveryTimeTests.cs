/*
 * Pins down the numbers behind a delivery: the length of the wait, the energy price of a skip and
 * the text on the delivery panel. The pure rules are called directly on Deliveries, and the rest
 * places orders through SpawnNotification or the store page and lets the fixture run. OnFirstDay
 * and BuyTimesCountInTutorial have to be set before the order, because they decide which kind of
 * wait its boxes get.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Computer;

/// <summary>How long a delivery waits and what skipping it costs.</summary>
public class DeliveryTimeTests
{
    /// <summary>
    /// The pending wait and the new boxes are added up first, then cut. One box on 100 seconds
    /// gives 130, cut to four fifths, 104. Four boxes turn 200 into 130, and seven halve 700 to
    /// 350. The cap grows with the order too: 230 with one box stops at 120, 500 with five at 240
    /// and 1200 with twelve at 480.
    /// </summary>
    [Theory]
    // pending wait, boxes ordered, seconds per box, wait after
    [InlineData(0f, 2, 30f, 48f)]
    [InlineData(100f, 1, 30f, 104f)]
    [InlineData(200f, 1, 30f, 120f)]
    [InlineData(0f, 7, 100f, 350f)]
    [InlineData(50f, 0, 0f, 40f)]
    [InlineData(200f, 0, 0f, 120f)]
    [InlineData(0f, 5, 100f, 240f)]
    [InlineData(0f, 4, 50f, 130f)]
    [InlineData(0f, 12, 100f, 480f)]
    public void An_order_shortens_the_whole_pending_wait_by_its_size_up_to_a_cap(float pending, int boxes, float perBox, float expected)
    {
        Assert.Equal(expected, Deliveries.TimeStep(pending + boxes * perBox, boxes), 3);
    }

    [Fact]
    public void Paying_an_empty_basket_still_shortens_the_pending_wait()
    {
        using var f = new ShopFixture();
        f.OtherData.OnFirstDay = false;
        f.ShopData.TotalDeliveryTimes = 200;
        f.OpenLaptop();
        var before = f.OtherData.BuyTimesCountInTutorial;
        Assert.True(f.Store().OrderBtn!.Press());
        // Four fifths of 200 would be 160, so it is the cap of 120 that shows. The order counter
        // goes up although nothing was bought.
        Assert.Equal(120f, f.ShopData.TotalDeliveryTimes, 3);
        Assert.Equal(before + 1, f.OtherData.BuyTimesCountInTutorial);
    }

    /// <summary>
    /// Each earlier order adds 4 seconds, up to 20 from the fifth on.
    /// </summary>
    [Theory]
    [InlineData(1, 4f)]
    [InlineData(2, 8f)]
    [InlineData(3, 12f)]
    [InlineData(4, 16f)]
    [InlineData(5, 20f)]
    [InlineData(7, 20f)]
    public void On_the_first_day_each_box_waits_by_the_orders_paid_before(int ordersBefore, float wait)
    {
        using var f = new ShopFixture();
        f.OtherData.OnFirstDay = true;
        f.OtherData.BuyTimesCountInTutorial = ordersBefore;
        f.Shop.SpawnNotification(["Penne Pasta"], [OrderingTests.Line(f, "Penne Pasta", 2)]);
        var boxes = f.Ordered("Penne Pasta");
        Assert.Equal(2, boxes.Count);
        Assert.All(boxes, b => Assert.Equal(wait, b.DeliTime));
        Assert.All(boxes, b => Assert.Equal(1, b.EnergyCost));
    }

    [Fact]
    public void First_day_boxes_arrive_one_after_another()
    {
        using var f = new ShopFixture();
        f.OtherData.OnFirstDay = true;
        f.OtherData.BuyTimesCountInTutorial = 3;
        f.Shop.SpawnNotification(["Penne Pasta"], [OrderingTests.Line(f, "Penne Pasta", 2)]);
        var boxes = f.Ordered("Penne Pasta");
        // Just past the first box's 12 seconds. The second starts its own 12 only then, so about
        // 11.8 are left and the panel shows whole seconds, 11.
        f.Seconds(12.2f);
        Assert.True(LaptopSteps.Open(boxes[0]));
        Assert.False(LaptopSteps.Open(boxes[1]));
        Assert.Equal("Next delivery in 00:11", f.Scene.Deliveries.timeText!.Text);
        f.Seconds(12.2f);
        Assert.True(LaptopSteps.Open(boxes[1]));
    }

    [Fact]
    public void From_the_ninth_first_day_order_and_on_later_days_a_box_waits_its_records_time()
    {
        using var f = new ShopFixture();
        f.OtherData.OnFirstDay = true;
        // Eight orders paid before make this the ninth, which leaves the 4-second steps even
        // though it is still the first day.
        f.OtherData.BuyTimesCountInTutorial = 8;
        f.Shop.SpawnNotification(["Golden Honey"], [OrderingTests.Line(f, "Golden Honey", 1)]);
        var box = f.Ordered("Golden Honey").Single();
        Assert.Equal(25f, box.DeliTime);
        Assert.Equal(2, box.EnergyCost);
    }

    /// <summary>
    /// The limits of 30 and 60 seconds belong to the dearer side.
    /// </summary>
    [Theory]
    [InlineData(29.9f, 3)]
    [InlineData(30f, 4)]
    [InlineData(59.9f, 4)]
    [InlineData(60f, 5)]
    [InlineData(400f, 5)]
    public void The_energy_price_of_a_skip_follows_the_wait(float wait, int price)
    {
        Assert.Equal(price, Deliveries.EnergyCost(wait));
        using var f = new ShopFixture();
        f.OtherData.OnFirstDay = false;
        f.Shop.SpawnNotification([], [OrderingTests.Line(f, "Penne Pasta", 1)]);
        f.ShopData.TotalDeliveryTimes = wait;
        // The price is read before the frame's step of the wait.
        f.Step();
        Assert.Equal(price.ToString(), f.Scene.Deliveries.energyCostText!.Text);
    }

    [Fact]
    public void A_rewarded_advert_skip_delivers_at_once_and_takes_no_energy()
    {
        using var f = new ShopFixture();
        f.OtherData.OnFirstDay = false;
        // The list of names is empty, yet the box is still made, from the order line alone.
        f.Shop.SpawnNotification([], [OrderingTests.Line(f, "Penne Pasta", 1)]);
        f.Step(2);
        var energy = f.ShopData.Energy;
        f.Press(f.Scene.Deliveries.SpeedUpButtonByAds);
        f.Step(2);
        Assert.True(LaptopSteps.Open(f.Ordered("Penne Pasta").Single()));
        Assert.Equal(energy, f.ShopData.Energy);
    }

    [Fact]
    public void The_panel_writes_its_showing_to_the_log_once_each_time_it_shows()
    {
        using var f = new ShopFixture();
        f.OtherData.OnFirstDay = false;
        f.Shop.SpawnNotification([], [OrderingTests.Line(f, "Penne Pasta", 1)]);
        f.Seconds(2);
        // The panel is up for many frames in these two seconds, so an entry written each frame
        // would fail here.
        Assert.Single(AnalyticsManager.Instance!.LoggedNames(), n => n == "DeliveryPanel_ShowUp");
    }
}
