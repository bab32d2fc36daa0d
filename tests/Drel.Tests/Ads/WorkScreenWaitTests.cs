using Drel.Engine;
using Drel.Game;
using Drel.Tests.Checkout;
using Drel.Tests.Computer;
using Drel.Tests.Shop;

namespace Drel.Tests.Ads;

/// <summary>Adverts and the gift panel never open over the cash screen, the card screen or the laptop, nor take their keys: they wait until it closes.</summary>
public sealed class WorkScreenWaitTests
{
    static HouseAdScreen Card(ShopFixture f) => f.World.FindObjectOfType<HouseAdScreen>(true)!;
    static CashPaymentController Cash(ShopFixture f) => f.World.FindObjectOfType<CashPaymentController>(includeInactive: true)!;
    static BankingPaymentController CardScreen(ShopFixture f) => f.World.FindObjectOfType<BankingPaymentController>(includeInactive: true)!;

    /// <summary>Opens a work screen; answers how it is closed and whether it is still shown.</summary>
    static (Action close, Func<bool> shown) Open(ShopFixture f, string screen)
    {
        switch (screen)
        {
            case "cash":
                f.Register().Pay(ModePayement.Cash, "4.7", () => { }, () => { });
                f.Step();
                return (() => Cash(f).Hide(), () => Cash(f).IsShown);
            case "card":
                f.Register().Pay(ModePayement.MasterCard, "4.7", () => { }, () => { });
                f.Step();
                return (() => CardScreen(f).Hide(), () => CardScreen(f).SceneObject.ActiveSelf);
            default:
                f.OpenLaptop();
                return (() => Assert.True(f.Linker.TurnOff!.Press()), () => f.Scene.UI.PanelComputer!.ActiveSelf);
        }
    }

    [Theory]
    // the screen open, the advert asked for meanwhile
    [InlineData("cash", "interstitial")]
    [InlineData("card", "interstitial")]
    [InlineData("laptop", "interstitial")]
    [InlineData("cash", "app-open")]
    [InlineData("laptop", "app-open")]
    public void An_advert_asked_for_while_a_work_screen_is_open_waits_until_it_closes(string screen, string advert)
    {
        using var f = AdShop.SecondDay();
        f.Seconds(1);
        var (close, shown) = Open(f, screen);
        var ads = AdsController.Instance!;
        var continued = 0;
        if (advert == "interstitial") ads.ShowInter(() => continued++, "Inters_At_Leave");
        else ads.ShowAOAIfAvailable("Resume");
        f.Seconds(3);
        Assert.True(shown());
        Assert.False(Card(f).CardOpen, "no card over the screen");
        Assert.True(Card(f).CardWaiting);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.Equal(0, continued);

        close();
        // The laptop's screens slide away for half a second.
        f.Seconds(0.6f);
        Assert.False(shown());
        Assert.True(Card(f).CardOpen, "the card opens once the screen has closed");
        f.Seconds(HouseAdScreen.InterCloseDelay + 0.1f);
        f.Press(Key.Enter);
        Assert.False(Card(f).CardOpen);
        if (advert == "interstitial") Assert.Equal(1, continued);
    }

    [Fact]
    public void The_cash_screen_keeps_its_keys_while_an_advert_waits()
    {
        using var f = AdShop.SecondDay();
        f.Seconds(1);
        Open(f, "cash");
        AdsController.Instance!.ShowInter(null, "Inters_At_Leave");
        f.Step();
        f.Press(Key.Digit6); // a dollar from the till
        f.Press(Key.Digit1); // and a cent
        Assert.Equal(101, Cash(f).GivingCents);
        f.Press(Key.Backspace);
        Assert.Equal(0, Cash(f).GivingCents);
        Assert.True(Cash(f).IsShown);
    }

    [Fact]
    public void The_payment_advert_after_too_much_change_opens_once_the_cash_screen_has_closed()
    {
        using var f = AdShop.SecondDay();
        f.Seconds(1);
        // The next payment passes the payment moment.
        AdsController.Instance!.adsLogic.conditionPay = 1;
        var paid = 0;
        f.Register().Pay(ModePayement.Cash, "4.7", () => paid++, () => { });
        f.Step();
        var due = Cash(f).ChangeCents;
        f.CountOut(due + 100);
        f.Input.PressKey(Key.Enter);
        f.Step();
        Assert.False(Cash(f).IsShown, "the cash screen closed with the accepted payment");
        Assert.True(Card(f).CardOpen, "then the payment's advert opened");
        Assert.Equal(0, paid);
        f.Seconds(HouseAdScreen.InterCloseDelay + 0.1f);
        f.Press(Key.Enter);
        Assert.Equal(1, paid);
        Assert.False(Card(f).CardOpen);
    }

    static ShopFixture GiftsOn() => new(clock: new ManualClock(new DateTime(2026, 3, 10, 10, 0, 0)), beforeLoad: Drel.Tests.DayCycle.DaySteps.PastTutorial);

    static bool GiftShown(ShopFixture f) => f.Scene.Gifts.mainPanel!.ActiveSelf;

    [Theory]
    [InlineData("cash")]
    [InlineData("card")]
    [InlineData("laptop")]
    public void A_due_gift_waits_while_a_work_screen_is_open_and_opens_after_it_closes(string screen)
    {
        using var f = GiftsOn();
        var (close, _) = Open(f, screen);
        f.World.Run(130, 0.25f);
        Assert.True(f.OtherData.OnlineRewardStateData[0].canClaim);
        Assert.False(GiftShown(f));
        close();
        // The laptop slides away for half a second; the gift panel waits a second more.
        f.Seconds(1.7f);
        Assert.True(GiftShown(f));
    }

    [Fact]
    public void A_screen_opened_in_the_second_before_the_gift_panel_keeps_it_away()
    {
        using var f = GiftsOn();
        for (var i = 0; i < 4 * 200 && !f.OtherData.OnlineRewardStateData[0].canClaim; i++) f.World.Step(0.25f);
        Assert.True(f.OtherData.OnlineRewardStateData[0].canClaim);
        // The panel would open a second later; the cash screen comes up first.
        var (close, _) = Open(f, "cash");
        f.Seconds(3);
        Assert.False(GiftShown(f));
        close();
        f.Seconds(2.2f);
        Assert.True(GiftShown(f));
    }
}

/// <summary>The card that greets a player coming back opens once the "Paused" screen has gone, and holds the game still itself.</summary>
public sealed class ResumeCardTests
{
    [Fact]
    public void Coming_back_to_the_window_the_greeting_card_opens_after_the_pause_and_the_game_waits_under_it()
    {
        using var f = AdShop.SecondDay();
        f.Seconds(1);
        var card = f.World.FindObjectOfType<HouseAdScreen>(true)!;
        var pause = f.World.FindObjectOfType<FocusPause>(includeInactive: true)!;
        f.World.SetFocus(false);
        Assert.True(pause.Paused);
        f.World.SetFocus(true);
        f.Step(2);
        Assert.False(pause.Paused);
        Assert.True(card.CardOpen, "the app-open card greets the player");
        Assert.Equal(0f, f.World.Time.TimeScale);
        f.Seconds(HouseAdScreen.InterCloseDelay + 0.1f);
        f.Input.PressKey(Key.Enter);
        f.Step(2);
        Assert.False(card.CardOpen);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }
}
