/*
 * Plays one card sale up to a chosen point, saves, disposes the shop and opens a second one on the
 * same data folder. The customer is found again by its uniqueID. A sale already paid must stay
 * booked once and the customer just walks out; at the earlier points the full basket must return
 * and be sold once from the start.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Customers;
using Drel.Tests.Shop;
using Drel.Tests.Stock;

namespace Drel.Tests.Checkout;

/// <summary>The game quit in the middle of a service and started again.</summary>
public class RestartTests
{
    static readonly (string, float)[] Basket = [("Rolled Oats", 1.5f), ("Golden Honey", 2f), ("Whole Milk", 1f)];

    /// <summary>
    /// The order matters: the test compares with &gt;=, so each point includes the steps of those
    /// before it. OnThePayScreen, for example, scans the first item, then the other two, then taps
    /// the payment. A new point must go in at its place in the sequence.
    /// </summary>
    public enum QuitAt { LaidOut, OneScanned, AllScanned, OnThePayScreen, JustPaid }

    [Theory]
    [InlineData(QuitAt.LaidOut)]
    [InlineData(QuitAt.OneScanned)]
    [InlineData(QuitAt.AllScanned)]
    [InlineData(QuitAt.OnThePayScreen)]
    [InlineData(QuitAt.JustPaid)]
    public void Quitting_during_a_service_loses_and_doubles_nothing(QuitAt at)
    {
        var path = ShopFixture.NewDataPath();
        float cash;
        string id;
        using (var f = CheckoutSteps.Quiet(path, keepData: true))
        {
            var npc = f.SendCustomer(ModePayement.MasterCard, Basket);
            id = npc.uniqueID!;
            Assert.True(f.Arrives(npc));
            f.TakeRegister();
            Assert.True(f.ItemsLaidOut());
            if (at >= QuitAt.OneScanned) f.ScanByTap(npc.Items[0]);
            if (at >= QuitAt.AllScanned) foreach (var item in npc.Items.Skip(1).ToList()) f.ScanByTap(item);
            if (at >= QuitAt.OnThePayScreen) f.TapPayment(npc);
            if (at == QuitAt.JustPaid)
            {
                f.KeyIn("4.5");
                // The save comes in the very frame the sale is booked.
                f.Input.PressKey(Key.Enter);
                f.Step();
                Assert.True(npc.FinishShopping);
            }
            // Read after a possible booking and just before saving, so it is the exact sum the
            // restarted shop must show.
            cash = f.ShopData.Cash;
            f.Save();
        }

        var g = CheckoutSteps.Quiet(path);
        try
        {
            Assert.Equal(cash, g.ShopData.Cash);
            // The instance is static and is read after the restart, so these are the figures of
            // the second shop.
            var day = DataRuntimeManager.Instance!.dailyData;
            var back = g.Customers().Single(c => c.uniqueID == id);
            // The player starts off the counter.
            Assert.False(g.Flags.IsLocked);
            Assert.False(g.OtherData.IsPlayerLocked);
            if (at == QuitAt.JustPaid)
            {
                Assert.Equal(1, day.CustomerAmount);
                Assert.Equal(4.5f, day.Revenue, 3);
                Assert.Empty(back.Items);
                Assert.True(back.FinishShopping);
                Assert.True(g.RunUntil(() => !g.Customers().Contains(back), 60));
                Assert.Equal(cash, g.ShopData.Cash);
                return;
            }
            // Unpaid: the whole basket is back with the customer, who queues again and is served once.
            Assert.Equal(0, day.CustomerAmount);
            Assert.Equal(["Rolled Oats", "Golden Honey", "Whole Milk"], back.Items.Select(i => i.ItemName));
            Assert.True(g.Arrives(back));
            g.TakeRegister();
            Assert.True(g.ItemsLaidOut());
            foreach (var item in back.Items.ToList()) g.ScanByTap(item);
            Assert.Equal("4.5$", g.Register().PriceTotal!.Text);
            g.TapPayment(back);
            g.KeyIn("4.5");
            g.Press(Key.Enter);
            Assert.Equal(cash + 4.5f, g.ShopData.Cash, 3);
            Assert.Equal(1, day.CustomerAmount);
            Assert.Equal(1, day.GetDailyItem("Golden Honey")!.Count);
        }
        finally
        {
            // The shop is disposed before its folder is deleted. A folder that cannot be removed
            // does not fail the test.
            g.Dispose();
            try { Directory.Delete(path, true); } catch (IOException) { }
        }
    }
}
