/*
 * Opens full-screen advert cards in a running shop and closes them with key presses alone,
 * checking the reward and the settings panel beneath. A test waits a second for the network to
 * load, opens a card through AdsController, sends the key with Press and reads the outcome from
 * HouseAdScreen. xUnit builds a new instance per test case, so no card or timer carries over.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Ads;

/// <summary>A full-screen advert in the shop answers Esc as it answers its close button.</summary>
public sealed class AdCardKeyTests : IDisposable
{
    readonly ShopFixture f = AdShop.SecondDay();

    public void Dispose() => f.Dispose();

    HouseAdScreen Screen => f.World.FindObjectOfType<HouseAdScreen>(true)!;

    void Press(Key key)
    {
        f.Input.PressKey(key);
        f.Step(3);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    public void A_rewarded_card_skipped_with_a_key_closes_and_grants_nothing(Key key)
    {
        f.Seconds(1f);
        var granted = 0;
        Assert.True(AdsController.Instance!.ShowReward(() => granted++, "Bank_Energy_Ads"));
        f.Step();
        Assert.True(Screen.CardOpen);
        f.Seconds(1f);
        Press(key);
        Assert.False(Screen.CardOpen);
        // One second watched plus six more passes the 5-second count, so a count left running
        // behind the closed card would show up here as a grant.
        f.Seconds(6f);
        Assert.Equal(0, granted);
        // The key closed the card and nothing under it: the settings stay shut.
        Assert.False(f.Scene.UI.PanelSettings!.ActiveSelf);
    }

    [Fact]
    public void A_rewarded_card_watched_to_the_end_grants_and_Esc_then_closes_it()
    {
        f.Seconds(1f);
        var granted = 0;
        Assert.True(AdsController.Instance!.ShowReward(() => granted++, "Bank_Energy_Ads"));
        f.Seconds(5.2f);
        Assert.True(Screen.CardOpen);
        Press(Key.Escape);
        Assert.False(Screen.CardOpen);
        f.Seconds(0.5f);
        Assert.Equal(1, granted);
        Assert.False(f.Scene.UI.PanelSettings!.ActiveSelf);
    }

    [Fact]
    public void Esc_closes_an_interstitial_only_once_its_2_seconds_are_up()
    {
        f.Seconds(1f);
        AdsController.Instance!.ShowInter(null, "Inters_At_Pay");
        f.Step();
        Assert.True(Screen.CardOpen);
        f.Seconds(1f);
        Press(Key.Escape);
        Assert.True(Screen.CardOpen);
        Assert.False(f.Scene.UI.PanelSettings!.ActiveSelf);
        // The press about a second in was refused; 1 + 1.1 s takes the card past its two seconds.
        f.Seconds(1.1f);
        Press(Key.Escape);
        Assert.False(Screen.CardOpen);
        Assert.False(f.Scene.UI.PanelSettings.ActiveSelf);
    }
}
