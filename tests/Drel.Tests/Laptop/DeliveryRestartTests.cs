/*
 * Runs one delivery through three fixtures that share a data folder. The first orders two boxes
 * and saves partway through the countdown, the second resumes it and lets the boxes arrive, and
 * the third checks that they stay delivered. Each run saves before it is disposed if the next one
 * depends on its changes.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;
using Drel.Tests.Stock;

namespace Drel.Tests.Laptop;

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
                f.OtherData.OnFirstDay = false;
                f.Shop.SpawnNotification(["Rolled Oats"], [OrderingTests.Line(f, "Rolled Oats", 2)]);
                f.Seconds(10);
                left = f.ShopData.TotalDeliveryTimes;
                // Ten seconds have been played, so the whole countdown is about 32 seconds.
                Assert.InRange(left, 21.5f, 22.5f);
                names = f.Ordered("Rolled Oats").Select(b => b.Name).ToList();
                Assert.Equal(2, names.Count);
                f.Save();
            }
            using (var f = new ShopFixture(path, keepData: true))
            {
                var boxes = f.Ordered("Rolled Oats");
                // Comparing names in order shows that no box was lost, doubled or replaced by
                // loading.
                Assert.Equal(names, boxes.Select(b => b.Name));
                // The 0.2 s allowance covers time that may pass while the fixture starts; the
                // countdown must never restart higher.
                Assert.InRange(f.ShopData.TotalDeliveryTimes, left - 0.2f, left);
                Assert.All(boxes, b => Assert.False(LaptopSteps.Open(b)));
                Assert.True(f.Scene.Deliveries.mainPanel!.ActiveSelf);
                Assert.Equal(2, f.Scene.Deliveries.Queued);
                f.Seconds(left + 0.5f);
                Assert.All(boxes, b => Assert.True(LaptopSteps.Open(b)));
                // "Interactive Box #1" is left out of the count, which is meant for the two
                // ordered boxes.
                Assert.Equal(2, f.ShopData.GetAllBox().Count(b => b.ItemName == "Rolled Oats" && b.BoxName != "Interactive Box #1"));
                Assert.All(boxes, b => Assert.Equal(8, b.Items.Count));
                f.Save();
            }
            using (var f = new ShopFixture(path, keepData: true))
            {
                Assert.All(f.Ordered("Rolled Oats"), b => Assert.True(LaptopSteps.Open(b)));
                Assert.Equal(2, f.Ordered("Rolled Oats").Count);
            }
        }
        finally
        {
            try { Directory.Delete(path, true); } catch (IOException) { }
        }
    }
}
