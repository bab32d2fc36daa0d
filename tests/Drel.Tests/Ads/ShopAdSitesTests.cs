/*
 * Checks the banner, the laptop's interstitial and the bank offers as the player meets them,
 * through taps at screen positions and key presses in a shop on its second day. The layout tests
 * fix the window size first, let the shop run, refresh the layout and only then compare button
 * rectangles with the banner's. The others open the laptop, act on it and look at the advert
 * screen, the balances and the analytics log.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Ads;

/// <summary>The advert moments the shop already has: the banner, the laptop's close and its bank offers.</summary>
public sealed class ShopAdSitesTests : IDisposable
{
    /// <summary>
    /// Where to stand and where to look to have the laptop under the aim. These are fixed world
    /// positions, so moving the laptop in the shop means changing them.
    /// </summary>
    static readonly (Vector3 feet, Vector3 aim) Laptop = (new(-5.6f, 0, 9.6f), new(-5.6f, 0.95f, 11f));

    readonly ShopFixture f = AdShop.SecondDay();

    public void Dispose() => f.Dispose();

    HouseAdScreen Screen => f.World.FindObjectOfType<HouseAdScreen>(true)!;
    AnalyticsManager Analytics => AnalyticsManager.Instance!;

    /// <summary>
    /// Taps the centre of the button's rectangle on screen, so the click takes the input's path
    /// instead of calling the button directly; the steps after it let the press take effect.
    /// </summary>
    void Click(UIButton b)
    {
        var c = b.Rect.ScreenRect.Center;
        f.Input.Tap(c.X, c.Y);
        f.Step(4);
    }

    void OpenLaptop()
    {
        f.StandAndAim(Laptop.feet, Laptop.aim);
        f.Tap();
        f.Tap();
        // Checked here so that a laptop that failed to open is reported as such and not as a
        // missing banner or card later on.
        Assert.True(f.Scene.UI.PanelComputer!.ActiveSelf);
    }

    [Fact]
    public void The_banner_shows_in_the_shop_hides_on_the_laptop_and_returns_when_it_closes()
    {
        f.Seconds(0.5f);
        Assert.True(Screen.BannerShown);
        OpenLaptop();
        Assert.False(Screen.BannerShown);
        Assert.Contains("ShopPanel_ShowUp", Analytics.LoggedNames());
        Click(f.Linker.TurnOff!);
        Assert.True(Screen.BannerShown);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    public void The_banner_covers_no_button_of_the_hud(int width, int height)
    {
        f.World.Screen.SetSize(width, height);
        f.Seconds(0.5f);
        Assert.True(Screen.BannerShown);
        // Every action button at once: the column lays them out from its bottom corner.
        var actions = f.Linker.BtnInteract!.Transform.Parent!;
        foreach (var t in actions.Children) t.SceneObject.SetActive(true);
        // The buttons switched on just above have no up-to-date rectangles until the layout is
        // worked out again.
        f.World.UI.UpdateLayout();
        var banner = Screen.banner.Rect().ScreenRect;
        var checkedButtons = 0;
        foreach (var b in f.Scene.Hud.GetComponentsInChildren<UIButton>())
        {
            Assert.True(b.Rect.ScreenRect.Intersect(banner).IsEmpty, b.Name + " lies under the banner " + b.Rect.ScreenRect + " " + banner);
            checkedButtons++;
        }
        // Guards against a hollow pass: with few or no buttons found, the loop above would have
        // nothing to object to.
        Assert.True(checkedButtons > 10);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    public void The_banner_covers_no_button_of_the_settings_panel(int width, int height)
    {
        f.World.Screen.SetSize(width, height);
        f.Seconds(0.5f);
        Assert.True(Screen.BannerVisible);
        f.Input.PressKey(Key.Escape);
        f.Step(3);
        Assert.True(f.Scene.UI.PanelSettings!.ActiveSelf);
        f.World.UI.UpdateLayout();
        var banner = Screen.banner.Rect().ScreenRect;
        var buttons = f.Scene.UI.PanelSettings.GetComponentsInChildren<UIButton>();
        Assert.NotEmpty(buttons);
        // Two outcomes are accepted: the banner is hidden while the panel is open, or it stays and
        // touches none of the buttons.
        foreach (var b in buttons)
            Assert.True(!Screen.BannerVisible || b.Rect.ScreenRect.Intersect(banner).IsEmpty, b.Name + " lies under the banner " + b.Rect.ScreenRect + " " + banner);
        f.Input.PressKey(Key.Escape);
        f.Step(3);
        Assert.False(f.Scene.UI.PanelSettings.ActiveSelf);
        // If the banner did give way to the settings, closing them has to bring it back.
        Assert.True(Screen.BannerVisible);
    }

    [Theory]
    [InlineData("prices", 1280, 720)]
    [InlineData("prices", 1024, 768)]
    [InlineData("endday", 1280, 720)]
    [InlineData("endday", 1024, 768)]
    [InlineData("gifts", 1280, 720)]
    [InlineData("gifts", 1024, 768)]
    [InlineData("internet", 1280, 720)]
    [InlineData("internet", 1024, 768)]
    public void The_banner_covers_no_button_of_a_panel_over_the_shop(string which, int width, int height)
    {
        f.World.Screen.SetSize(width, height);
        f.Seconds(0.5f);
        var ui = f.Scene.UI;
        // Picks the panel by the name in the case; "internet" is the one that falls to the last
        // arm.
        var panel = which switch
        {
            "prices" => ui.PanelPrices!,
            "endday" => ui.endDayPanel!,
            "gifts" => f.Scene.Gifts.mainPanel!,
            _ => ui.PanelCheckInternet!,
        };
        // Switches the panel on directly instead of playing up to it; the steps that follow give
        // the banner a chance to react before its visibility is read.
        panel.SetActive(true);
        f.Step(2);
        f.World.UI.UpdateLayout();
        var banner = Screen.banner.Rect().ScreenRect;
        var buttons = panel.GetComponentsInChildren<UIButton>();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
            Assert.True(!Screen.BannerVisible || b.Rect.ScreenRect.Intersect(banner).IsEmpty, b.Name + " lies under the banner " + b.Rect.ScreenRect + " " + banner);
    }

    [Fact]
    public void Settings_opened_from_the_laptop_bring_no_banner_back_over_it()
    {
        f.Seconds(0.5f);
        OpenLaptop();
        Assert.False(Screen.BannerVisible);
        f.Scene.UI.PanelSettings!.SetActive(true);
        f.Step(2);
        // Closing the settings ends one reason to hide the banner, but the laptop underneath is
        // still open, so the banner may return only when that closes too.
        f.Scene.UI.PanelSettings.SetActive(false);
        f.Step(2);
        Assert.False(Screen.BannerVisible);
        Click(f.Linker.TurnOff!);
        Assert.True(Screen.BannerVisible);
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(5.2f, true)]
    public void Closing_the_laptop_after_5_seconds_shows_an_interstitial_from_the_second_day(float open, bool card)
    {
        f.Seconds(0.5f);
        OpenLaptop();
        // Nothing is bought, so the time alone decides: 2 s stays below the 5 s rule and 5.2 s
        // passes it.
        f.Seconds(open);
        Click(f.Linker.TurnOff!);
        f.World.Run(0.55f, 1 / 60f); // the screens slide away in real time, card or not
        Assert.False(f.Scene.UI.PanelComputer!.ActiveSelf);
        Assert.Equal(card, Screen.CardOpen);
        Assert.Equal(card ? 1 : 0, Analytics.Recent.Count(e => e.Name == "AdsInter_TriggerShow" && e.Param("Placement") == "Inters_At_Leave"));
    }

    [Theory]
    [InlineData("WatchAdsCash", "Bank_Dollar_Ads", 125f, 0)]
    [InlineData("WatchAdsEnergy", "Bank_Energy_Ads", 0f, 10)]
    public void A_bank_offer_grants_its_reward_after_the_rewarded_card_runs_out(string button, string placement, float cash, int energy)
    {
        f.Seconds(0.5f);
        OpenLaptop();
        Click(f.Scene.ShopUI.sideBtns[2]);
        f.Seconds(1);
        var shop = f.ShopData;
        // Both balances are kept because each offer pays into one and must leave the other alone:
        // the cash offer adds 125 and no energy, the energy offer 10 and no cash.
        var (cash0, energy0) = (shop.Cash, shop.Energy);
        // Searches the whole world by object name; First throws if the bank page has not brought
        // up such a button.
        Click(f.World.FindObjectsOfType<UIButton>().First(b => b.Name == button));
        Assert.True(Screen.CardOpen);
        Assert.Equal(AdFormat.Rewarded, Screen.CardFormat);
        Assert.Contains(Analytics.Recent, e => e.Name == "AdsReward_ClickButton" && e.Param("Placement") == placement);
        // Long enough for the rewarded card to run out; the reward depends on that, and the click
        // on close then only puts the card away.
        f.Seconds(5.1f);
        Click(Screen.close);
        f.Step(2);
        Assert.False(Screen.CardOpen);
        Assert.Equal(cash0 + cash, shop.Cash);
        Assert.Equal(energy0 + energy, shop.Energy);
    }
}
