/*
 * Drives the shop's own buttons and checks, on the advert screen and in the analytics log, that
 * each advert moment is offered on the right condition. xUnit builds a new instance for each case,
 * so the field gives every case its own shop and Dispose tears it down. Each case first runs 0.5
 * s, longer than the 0.2 s load time set in AdShop, so that adverts have loaded before the first
 * press. Interstitials are followed until their card closes, rewarded adverts until the reward is
 * paid or withheld.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Checkout;
using Drel.Tests.DayCycle;
using Drel.Tests.Computer;
using Drel.Tests.Shop;

namespace Drel.Tests.Ads;

/// <summary>The advert moments at their places in the shop, on a second day with adverts on.</summary>
public sealed class CallSiteTests : IDisposable
{
    readonly ShopFixture f = AdShop.SecondDay();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Looks through inactive objects too, so the screen is found even while its object is switched
    /// off.
    /// </summary>
    HouseAdScreen Screen => f.World.FindObjectOfType<HouseAdScreen>(true)!;
    AnalyticsManager Analytics => AnalyticsManager.Instance!;
    AdsLogic Logic => AdsController.Instance!.adsLogic;
    int Count(string name) => Analytics.LoggedNames().Count(n => n == name);

    [Theory]
    [InlineData("order")]
    [InlineData("licence")]
    [InlineData("expansion")]
    public void Anything_bought_on_the_laptop_makes_its_close_show_an_interstitial_at_once(string purchase)
    {
        f.Seconds(0.5f);
        // Level and cash are raised before the laptop opens so that neither stands in the way of a
        // purchase.
        f.ShopData.Level = 20;
        f.ShopData.Cash = 20000;
        var ui = f.OpenLaptop();
        // The counter starts at zero with the laptop just opened, so the 1 checked later comes
        // from the single purchase in between.
        Assert.Equal(0, Logic.conditionItemsExitShop);
        switch (purchase)
        {
            case "order":
                var oats = f.Entry("Rolled Oats");
                f.Press(oats._plus);
                f.Press(oats._baseketBtn);
                f.Press(f.Store().OrderBtn);
                break;
            case "licence":
                f.Press(ui.sideBtns[1]);
                f.Seconds(1);
                var dairy = f.Manage().licenseList.Select(o => o.GetComponent<LicenseUI>()!).Single(l => l.licenseSO!.NameLicense == "Fresh Dairy");
                f.Press(dairy.purchaseBtn!.GetComponent<UIButton>());
                Assert.True(f.ShopData.IsUnlockedLicense("Fresh Dairy"));
                break;
            default:
                f.Press(ui.sideBtns[1]);
                f.Press(f.Manage().btns[1]);
                f.Seconds(1);
                var first = f.Manage().growthList.Select(o => o.GetComponent<ShopExpandUI>()!).Single(e => e.so!.RefID == 0);
                f.Press(first.buyBtn!.GetComponent<UIButton>());
                Assert.Equal(1, f.ShopData.ExpandedLevel);
                break;
        }
        Assert.Equal(1, Logic.conditionItemsExitShop);
        Assert.False(Screen.CardOpen);
        // The only timed wait with the laptop open is 1 s, against the 5 s that pass without a
        // purchase, so here the purchase counter decides.
        f.Press(f.Linker.TurnOff);
        Assert.True(Screen.CardOpen);
        Assert.Equal(AdFormat.Interstitial, Screen.CardFormat);
        Assert.Single(Analytics.Recent, e => e.Name == "AdsInter_TriggerShow" && e.Param("Placement") == "Inters_At_Leave");
    }

    [Theory]
    // tutorial step, seconds at the register, passes
    [InlineData(20, 3f, false)]
    [InlineData(20, 5.5f, true)]
    [InlineData(8, 6f, false)]
    public void Leaving_the_register_is_a_moment_after_5_seconds_once_the_tutorial_is_past_step_9(int tutorialStep, float seconds, bool passes)
    {
        // Step 20 turns the tutorial off and step 8 leaves it on, which is why 6 s at the register
        // still do not pass in the last case.
        f.OtherData.IsOnTutorial = tutorialStep < 20;
        f.OtherData.TutorialIndex = tutorialStep;
        f.Seconds(0.5f);
        f.TakeRegister();
        Assert.True(f.Linker.LeaveCash!.IsShown());
        // Takes off 1.2 s for time already spent at the register: the 5.5 s case runs only 4.3 s
        // here and still meets the 5 s rule.
        f.Seconds(seconds - 1.2f);
        f.Press(f.Linker.LeaveCash);
        Assert.False(f.Linker.LeaveCash.IsShown());
        // Leaving is logged whether or not the moment passes; only the advert events below depend
        // on the rule.
        Assert.Equal(1, Count("Leave_checkout"));
        Assert.Equal(passes, Screen.CardOpen);
        Assert.Equal(passes ? 1 : 0, Analytics.Recent.Count(e => e.Name == "AdsInter_TriggerShow" && e.Param("Placement") == "Inters_At_Leave"));
        // The moment is logged once its card has closed.
        Assert.Equal(0, Count("inter_checkout"));
        // Waits out the card's close delay, since the card is to be closed by its button; the two
        // steps after it let the result arrive.
        f.Seconds(2.1f);
        if (passes) f.Press(Screen.close);
        f.Step(2);
        Assert.False(Screen.CardOpen);
        Assert.Equal(passes ? 1 : 0, Count("inter_checkout"));
    }

    [Theory]
    [InlineData(2.5f, false)]
    [InlineData(5.1f, true)]
    public void The_delivery_skip_by_advert_delivers_only_when_the_rewarded_card_runs_out(float watched, bool delivered)
    {
        f.OtherData.OnFirstDay = false;
        f.Seconds(0.5f);
        f.Shop.SpawnNotification([], [OrderingTests.Line(f, "Penne Pasta", 1)]);
        f.Step(2);
        // Kept to show that a skip paid for by advert costs no energy, watched to the end or not.
        var energy = f.ShopData.Energy;
        f.Press(f.Scene.Deliveries.SpeedUpButtonByAds);
        Assert.True(Screen.CardOpen);
        Assert.Equal(AdFormat.Rewarded, Screen.CardFormat);
        var names = Analytics.LoggedNames();
        // The two events must be neighbours, the panel's first. Were both missing, the sides would
        // be 0 and -1, so the check would still fail.
        Assert.Equal(names.IndexOf("DeliveryPanel_Ads") + 1, names.IndexOf("AdsReward_ClickButton"));
        f.Seconds(watched);
        // Close is pressed in both cases; after 2.5 s it gives up the reward, after 5.1 s the card
        // has already run out.
        f.Press(Screen.close);
        f.Step(2);
        Assert.False(Screen.CardOpen);
        Assert.Equal(delivered, LaptopSteps.Open(f.Ordered("Penne Pasta").Single()));
        Assert.Equal(energy, f.ShopData.Energy);
    }

    [Theory]
    [InlineData(5.1f, 1000, 10, false)]
    [InlineData(2.5f, 0, 0, true)]
    public void The_doubled_end_of_day_reward_is_paid_only_when_the_rewarded_card_runs_out(float watched, int cash, int energy, bool stillOpen)
    {
        f.OtherData.IsOnTutorial = false;
        f.OtherData.TutorialIndex = 20;
        f.Seconds(0.5f);
        f.Daily().Time = 57600 - 240;
        f.RunToEndOfDay();
        DaySteps.Press(f, Key.N);
        Assert.True(f.PanelOpen());
        // Balances are read with the summary open and before the claim, so the day's own takings
        // do not blur the 1000 cash and 10 energy expected.
        var (cash0, energy0) = (f.ShopData.Cash, f.ShopData.Energy);
        f.Press(f.Scene.EndDay.claimX2Btn);
        Assert.True(Screen.CardOpen);
        Assert.Equal(AdFormat.Rewarded, Screen.CardFormat);
        f.Seconds(watched);
        f.Press(Screen.close);
        f.Step(2);
        Assert.False(Screen.CardOpen);
        Assert.Equal(cash0 + cash, f.ShopData.Cash);
        Assert.Equal(energy0 + energy, f.ShopData.Energy);
        // Skipped early, the summary waits for a claim.
        Assert.Equal(stillOpen, f.PanelOpen());
        // Claiming by rewarded advert must not bring the end-of-day interstitial as well, even
        // when the panel closes after a full watch.
        Assert.Equal(0, Analytics.Recent.Count(e => e.Name == "AdsInter_TriggerShow" && e.Param("Placement") == "Inters_At_EndDay"));
    }

    [Fact]
    public void Asking_for_a_doubled_gift_is_logged_with_the_gift_index_before_the_advert()
    {
        f.Seconds(0.5f);
        // The index ends up in the event name, so 2 is expected as "OnlineGift_Claim_reward_2".
        f.OtherData.CurRewardIdx = 2;
        f.Scene.Gifts.OnClick_X2Reward();
        var names = Analytics.LoggedNames();
        Assert.Equal(names.IndexOf("OnlineGift_Claim_reward_2") + 1, names.IndexOf("AdsReward_ClickButton"));
    }
}
