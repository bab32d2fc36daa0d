/*
 * Checks what a save keeps of deliveries by running several fixtures in turn on one data folder,
 * each disposed before the next opens. Later days share one countdown, TotalDeliveryTimes, while
 * on the first day each box has its own DeliTime, so both ways of waiting are covered. Boxes are
 * followed across a restart by name, and LaptopSteps.Open tells a delivered box from a waiting one
 * by its visible model, enabled collider and free rigidbody.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Customers;
using Drel.Tests.Shop;
using Drel.Tests.Stock;

namespace Drel.Tests.Computer;

/// <summary>Boxes still on their way when the game is quit.</summary>
public class DeliveryRestartTests
{
    [Fact]
    public void Quitting_with_boxes_in_transit_resumes_the_countdown_and_keeps_every_box_once()
    {
        var path = ShopFixture.NewDataPath();
        try
        {
            float left;
            List<string> names;
            using (var f = new ShopFixture(path, keepData: true))
            {
                // Off the first day the order goes on the shop-wide countdown that this test
                // reads.
                f.OtherData.OnFirstDay = false;
                f.Shop.SpawnNotification(["Rolled Oats"], [OrderingTests.Line(f, "Rolled Oats", 2)]);
                f.Seconds(10);
                left = f.ShopData.TotalDeliveryTimes;
                // About 22 seconds left after 10 means that the wait began near 32. The range
                // leaves room for the frames.
                Assert.InRange(left, 21.5f, 22.5f);
                names = f.Ordered("Rolled Oats").Select(b => b.Name).ToList();
                Assert.Equal(2, names.Count);
                f.Save();
            }
            using (var f = new ShopFixture(path, keepData: true))
            {
                var boxes = f.Ordered("Rolled Oats");
                Assert.Equal(names, boxes.Select(b => b.Name));
                // No time is taken off for the while the game was shut. The 0.2 allows only for
                // the frames the new fixture runs while starting.
                Assert.InRange(f.ShopData.TotalDeliveryTimes, left - 0.2f, left);
                Assert.All(boxes, b => Assert.False(LaptopSteps.Open(b)));
                Assert.True(f.Scene.Deliveries.mainPanel!.ActiveSelf);
                Assert.Equal(2, f.Scene.Deliveries.Queued);
                // The half second past the end leaves frames for the boxes to open in, as they
                // arrive one a frame.
                f.Seconds(left + 0.5f);
                Assert.All(boxes, b => Assert.True(LaptopSteps.Open(b)));
                // The new game starts with a box of oats of its own, which has to be left out of
                // the count.
                Assert.Equal(2, f.ShopData.GetAllBox().Count(b => b.ItemName == "Rolled Oats" && b.BoxName != "Interactive Box #1"));
                Assert.All(boxes, b => Assert.Equal(8, b.Items.Count));
                f.Save();
            }
            using (var f = new ShopFixture(path, keepData: true))
            {
                // A third run shows that boxes opened after a restart are saved as delivered and
                // do not come back waiting or doubled.
                Assert.All(f.Ordered("Rolled Oats"), b => Assert.True(LaptopSteps.Open(b)));
                Assert.Equal(2, f.Ordered("Rolled Oats").Count);
            }
        }
        finally
        {
            try { Directory.Delete(path, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Boxes delivered and left on the pavement, then a newer order on its way at a quit: after the
    /// restart the old boxes are still open and only the new one counts down. The old boxes came on
    /// the first day (each its own wait), or on a later day with the game saved while they were
    /// arriving one a frame (they come up open at the restart, without the countdown's last step).
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Boxes_delivered_before_a_quit_stay_delivered_while_a_newer_order_counts_down(bool deliveredOnFirstDay)
    {
        var path = ShopFixture.NewDataPath();
        try
        {
            List<string> old;
            using (var f = new ShopFixture(path, keepData: true))
            {
                f.OtherData.OnFirstDay = deliveredOnFirstDay;
                f.OtherData.BuyTimesCountInTutorial = 1; // 4 seconds a box on the first day
                f.Shop.SpawnNotification(["Rolled Oats"], [OrderingTests.Line(f, "Rolled Oats", 3)]);
                // Three boxes at 4 seconds each, one after another, take 12 seconds, so 15 sees
                // them all open. In the other case the run stops as soon as the countdown reaches
                // zero, which puts the save in the middle of the arrivals.
                if (deliveredOnFirstDay) f.Seconds(15);
                else Assert.True(f.RunUntil(() => f.ShopData.TotalDeliveryTimes <= 0, 60));
                var boxes = f.Ordered("Rolled Oats");
                Assert.Equal(3, boxes.Count);
                old = boxes.Select(b => b.Name).ToList();
                f.Save();
            }
            using (var f = new ShopFixture(path, keepData: true))
            {
                Assert.All(f.Ordered("Rolled Oats"), b => Assert.True(LaptopSteps.Open(b)));
                // The day is over: the next order waits the shop-wide way.
                f.OtherData.OnFirstDay = false;
                f.Shop.SpawnNotification(["Golden Honey"], [OrderingTests.Line(f, "Golden Honey", 1)]);
                f.Seconds(2);
                // The new order must still be far from done after 2 seconds, or the next restart
                // would have nothing left to count down.
                Assert.True(f.ShopData.TotalDeliveryTimes > 10);
                Assert.All(f.Ordered("Rolled Oats"), b => Assert.True(LaptopSteps.Open(b)));
                f.Save();
            }
            using (var f = new ShopFixture(path, keepData: true))
            {
                var boxes = f.Ordered("Rolled Oats");
                Assert.Equal(old, boxes.Select(b => b.Name));
                Assert.All(boxes, b => Assert.True(LaptopSteps.Open(b), b.Name + " waits for its delivery again"));
                // The box record has to agree with the object in the scene, since the record is
                // what a later load can go by.
                Assert.All(boxes, b => Assert.True(f.ShopData.GetBox(b.Name)!.IsDelivered));
                Assert.False(LaptopSteps.Open(f.Ordered("Golden Honey").Single()));
                Assert.Equal(1, f.Scene.Deliveries.Queued);
                // The first 20 characters end after "00:". The seconds that follow depend on how
                // many frames have run, so they are left out.
                Assert.Equal("Next delivery in 00:", f.Scene.Deliveries.timeText!.Text[..20]);
            }
        }
        finally
        {
            try { Directory.Delete(path, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Three orders paid before give a first-day box a wait of 12 seconds. After 5 of them about 7
    /// are left, which is the range checked on DeliTime after the restart.
    /// </summary>
    [Fact]
    public void A_first_day_box_waiting_at_a_quit_waits_only_what_was_left()
    {
        var path = ShopFixture.NewDataPath();
        try
        {
            using (var f = new ShopFixture(path, keepData: true))
            {
                f.OtherData.OnFirstDay = true;
                f.OtherData.BuyTimesCountInTutorial = 3;
                f.Shop.SpawnNotification(["Penne Pasta"], [OrderingTests.Line(f, "Penne Pasta", 1)]);
                f.Seconds(5);
                f.Save();
            }
            using (var f = new ShopFixture(path, keepData: true))
            {
                var box = f.Ordered("Penne Pasta").Single();
                Assert.InRange(box.DeliTime, 6.5f, 7.1f);
                Assert.False(LaptopSteps.Open(box));
                // Longer than the 7.1 allowed above and well short of 12, so a box that began its
                // full wait again would still be shut here.
                f.Seconds(7.2f);
                Assert.True(LaptopSteps.Open(box));
            }
        }
        finally
        {
            try { Directory.Delete(path, true); } catch (IOException) { }
        }
    }
}
