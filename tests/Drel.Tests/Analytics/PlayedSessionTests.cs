/*
 * Plays the game through a ShopFixture, or boots it through a DesktopHost, with the event file in
 * a temporary folder, and then checks the order of the stored names. Each test ends its run before
 * it reads the file with AnalyticsFile.Names. In the long test ServeToKeypad takes a sale as far
 * as the keyed amount, so that the test can look at the advert card right after Enter, and Click
 * presses the buttons in between.
 */
using Drel.Desktop;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Checkout;
using Drel.Tests.Customers;
using Drel.Tests.DayCycle;
using Drel.Tests.Shop;
using Drel.Tests.Stock;
using Drel.Tests.Ads;

namespace Drel.Tests.Analytics;

/// <summary>A played stretch of the game ends as rows in the data folder's analytics file, in order.</summary>
public sealed class PlayedSessionTests : IDisposable
{
    /// <summary>
    /// Only the path is made here; the folder itself is left to the run.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "drel-ads-tests", "played-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Picking_up_the_first_box_is_stored_as_a_tutorial_step_after_the_start_up_rows()
    {
        var db = Path.Combine(dir, "analytics.db");
        using (var f = new ShopFixture(options: new GameOptions { AnalyticsDb = db }))
        {
            f.Seconds(1f);
            f.PickUp(f.StartBox());
            f.Seconds(1f);
        }
        var names = AnalyticsFile.Names(db);
        var one = names.IndexOf("end_tutorial_1");
        Assert.True(one >= 0, "no end_tutorial_1 row: " + string.Join(", ", names));
        Assert.Equal(1, names.Count(n => n == "end_tutorial_1"));
        // The lower bound of 0 also catches a missing row, for which IndexOf gives -1.
        Assert.InRange(names.IndexOf("AdsInter_CallLoad"), 0, one - 1);
    }

    /// <summary>A card customer served from the queue to the keyed amount; the Enter is left to the caller.</summary>
    static void ServeToKeypad(ShopFixture f, string amount)
    {
        // The two prices add up to 1.50 + 0.80 = 2.30, which must be the amount the caller passes.
        var npc = f.SendCustomer(ModePayement.MasterCard, ("Rolled Oats", 1.5f), ("Whole Milk", 0.8f));
        Assert.True(f.Arrives(npc));
        // Takes the register only when it is not locked already, so the helper can serve several
        // customers in a row.
        if (!f.Register().IsLocked) f.TakeRegister();
        Assert.True(f.ItemsLaidOut());
        // Loops over a copy, so the loop holds even if scanning changes the customer's own list.
        foreach (var item in npc.Items.ToList()) f.ScanByTap(item);
        f.TapPayment(npc);
        f.Seconds(2.1f);
        Assert.Equal("$" + amount, f.Register().bankingPaymentController!.totalText!.Text);
        f.KeyIn(amount);
    }

    static void Click(ShopFixture f, UIButton b)
    {
        // A press that is not accepted fails here, and the step then lets the game react before
        // the caller looks.
        Assert.True(b.Press());
        f.Step();
    }

    [Fact]
    public void A_second_day_of_three_payments_and_its_end_is_stored_in_order_with_the_interstitial_at_the_third_payment()
    {
        var db = Path.Combine(dir, "analytics.db");
        var clock = new ManualClock(new DateTime(2026, 3, 10, 10, 0, 0));
        var options = new GameOptions { Adverts = true, AnalyticsDb = db };
        using (var f = new ShopFixture(clock: clock, options: options, beforeLoad: w =>
        {
            // The long spawn time and zero rate keep other customers out, so the payments counted
            // are the test's own. The tutorial is marked as over, and PassedDay 1 makes the
            // closing day end_day_1.
            var config = DataConfigManager.Instance!;
            config.npcAIDataConfigJson = CustomerSteps.Table(spawnTime: 100000, rate: 0);
            config.Init();
            var data = DataRuntimeManager.Instance!;
            data.OtherData.IsOnTutorial = false;
            data.OtherData.TutorialIndex = 20;
            data.dailyData.PassedDay = 1;
            var network = w.FindObjectOfType<HouseAdNetwork>()!;
            // Every advert request is filled after 0.2 seconds, so whether a card opens does not
            // hang on chance.
            network.settings.network.fillRate = 1f;
            network.settings.network.loadLatencySeconds = 0.2f;
        }))
        {
            var screen = f.World.FindObjectOfType<HouseAdScreen>(true)!;
            var daily = f.Daily();
            for (var payment = 1; payment <= 3; payment++)
            {
                ServeToKeypad(f, "2.30");
                CheckoutSteps.Press(f, Key.Enter);
                // The third payment waits behind the card: the sale is made once it closes.
                Assert.Equal(payment == 3, screen.CardOpen);
                // The count reads 1 and 2 after the first two payments and is still 2 at the
                // third, while the card is open. It reaches 3 only after the close below.
                Assert.Equal(payment == 3 ? 2 : payment, daily.CustomerAmount);
            }
            Assert.Equal(AdFormat.Interstitial, screen.CardFormat);
            f.Seconds(2.1f);
            Click(f, screen.close);
            f.Step(2);
            Assert.False(screen.CardOpen);
            Assert.Equal(3, daily.CustomerAmount);

            Assert.True(f.RunUntil(() => f.Customers().Count == 0, 60));
            Click(f, f.Linker.LeaveCash!);
            // Whether a card opens here is not asserted; one that does is closed so that it cannot
            // stand in the way of the day's end.
            if (screen.CardOpen)
            {
                f.Seconds(2.1f);
                Click(f, screen.close);
            }
            // The end-of-day moment keeps 5 seconds from the leave moment.
            f.Seconds(5.5f);
            // Moves the day's time to 57360, so that only the last stretch is played out.
            daily.Time = 57600 - 240;
            f.RunToEndOfDay();
            DaySteps.Press(f, Key.N);
            Assert.True(f.PanelOpen());
            f.Scene.EndDay.claimBtn!.OnClick.Invoke();
            if (screen.CardOpen)
            {
                f.Seconds(2.1f);
                Click(f, screen.close);
                f.Step(2);
            }
            f.Seconds(3);
            Assert.Equal(2, f.Daily().PassedDay);
        }

        var names = AnalyticsFile.Names(db);
        var order = new[] { "Payment_1", "Payment_2", "AdsInter_TriggerShow", "AdsInter_Displayed", "AdsInter_Closed", "Payment_3", "inter_payment", "Leave_checkout", "inter_checkout", "end_day_1", "start_day_2", "User_Day", "EndDay_trigger", "inter_enday" };
        var at = -1;
        foreach (var name in order)
        {
            // Searches from just after the previous match, so other events may lie between but the
            // order must hold. A missing name gives -1, which is never greater than at.
            var next = names.IndexOf(name, at + 1);
            Assert.True(next > at, name + " missing or out of order in: " + string.Join(", ", names));
            at = next;
        }
        // The ordered search would let repeated rows through, so the counts are checked
        // separately.
        Assert.Equal(1, names.Count(n => n == "inter_payment"));
        Assert.Equal(1, names.Count(n => n == "end_day_1"));
        Assert.DoesNotContain("Payment_4", names);
    }

    [Fact]
    public void A_desktop_run_starts_at_the_splash_and_keeps_its_events_in_the_data_folder()
    {
        // No database path is given, only a data folder, so finding the file there also proves the
        // default location.
        var host = new DesktopHost(CommandLine.Parse(["--headless", "--frames", "120", "--data-dir", dir, "--seed", "5"]), new StringWriter(),
            afterBoot: w => Assert.Equal("splash", w.Scenes.ActiveScene.Name));
        Assert.Equal(0, host.Run());
        var names = AnalyticsFile.Names(Path.Combine(dir, "analytics.db"));
        // This check has to come first: a missing AdsInter_CallLoad would give -1 and pass the
        // comparison below.
        Assert.Contains("AdsInter_CallLoad", names);
        Assert.True(names.IndexOf("AdsInter_CallLoad") < names.IndexOf("AdsReward_CallLoad"));
    }
}
