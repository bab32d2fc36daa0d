/*
 * Checks the way from closing time to the next morning. When the clock reaches the day's length
 * the shop is marked as ended and the button appears; N opens the summary and stops scaled time,
 * Enter claims the reward, and the new day starts during the fade that follows. OtherData.IsEndDay
 * is saved, so an unclaimed day survives a restart. FakeSpawner lets a test set how many customers
 * are inside, and FakeTutorialPanel lets it read the hint.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.DayCycle;

public class EndOfDayTests
{
    /// <summary>A shop past the tutorial, at 21:59 with the day's record as the checkout left it.</summary>
    static ShopFixture EveningShop(string? path = null, bool keep = false)
    {
        var f = new ShopFixture(path, keep, beforeLoad: DaySteps.PastTutorial);
        // 240 shop seconds before the end is 21:56 on the clock, one real second before closing.
        f.Daily().Time = 57600 - 240;
        return f;
    }

    [Fact]
    public void A_whole_day_ends_with_the_button_the_summary_of_its_sales_and_a_claim_that_starts_day_two_at_six()
    {
        using var f = new ShopFixture(beforeLoad: DaySteps.PastTutorial);
        f.Daily().Time = 0;
        f.Daily().PassedDay = 1;
        var customers = new FakeSpawner();
        var tutorial = new FakeTutorialPanel();
        f.Shop.drelNPC = customers;
        f.Scene.Manager.tutorial = tutorial;

        // The day's trade, as the checkout books it.
        DayFastForward.Run(f.World, 4 * 3600);
        // The three sales add up to the figures checked below: 2 + 1 + 3 + 1 = 7 items, 3
        // customers, and 12.5 + 30 + 7.25 = 49.75 in takings.
        f.BookSale(12.5f, ("Cola", 2), ("Chips", 1));
        DayFastForward.Run(f.World, 4 * 3600);
        f.BookSale(30f, ("Cola", 3));
        f.BookSale(7.25f, ("Soap", 1));
        // Read after the last sale, so it already includes the takings. The summary's balance is
        // this amount less 49.75, the cash without the day's sales.
        var cashAtClose = f.ShopData.Cash;
        var energyAtClose = f.ShopData.Energy;

        f.RunToEndOfDay();
        Assert.True(f.Shop.IsEndDay);
        Assert.True(f.Linker.EndDayBtn.IsShown());
        // Reaching the end only offers the summary; it opens when the player asks for it.
        Assert.False(f.PanelOpen());

        // The day's online gifts have come up meanwhile; the player lets the one on screen go.
        Assert.True(f.Scene.Gifts.mainPanel!.ActiveSelf);
        f.Press(Key.Escape);
        Assert.False(f.Scene.Gifts.mainPanel.ActiveSelf);

        f.Press(Key.N);
        Assert.True(f.PanelOpen());
        Assert.Equal(0f, f.World.Time.TimeScale);
        var p = f.Scene.EndDay;
        Assert.Equal("DAY 1 SUMARY", p.dayTxt!.Text);
        Assert.Equal("3", p.totalCustomersTxt!.Text);
        Assert.Equal("7", p.totalSaleShoesTxt!.Text);
        Assert.Equal("+$49.75", p.totalRevenuesTxt!.Text);
        Assert.Equal("$" + (cashAtClose - 49.75f).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), p.balanceTxt!.Text);
        Assert.Equal("x500", p.moneyRwdTxt!.Text);
        Assert.Equal("x5", p.energyRwdTxt!.Text);
        Assert.False(f.Linker.EndDayBtn.IsShown());
        Assert.Null(tutorial.Hint);

        f.Press(Key.Enter);
        // The reward is paid on the key press, before the fade, while the day's records are reset
        // only later.
        Assert.Equal(cashAtClose + 500, f.ShopData.Cash);
        Assert.Equal(energyAtClose + 5, f.ShopData.Energy);
        Assert.False(f.PanelOpen());
        f.Seconds(3); // the fade
        // The summary set the time scale to 0. It has to be back at 1, or the new day's clock
        // would stand still.
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.False(f.Shop.IsEndDay);
        Assert.False(f.OtherData.IsEndDay);
        Assert.Equal(1, customers.Removals);
        Assert.Equal("Day 2", f.DayText());
        // The clock already runs again by the end of the wait, so the last digit of the minutes is
        // left open.
        Assert.StartsWith("06:0", f.ClockText());
        var d = f.Daily();
        Assert.Equal(0, d.CustomerAmount);
        Assert.Equal(0f, d.Revenue);
        Assert.Empty(d.GetDailyItems());
        Assert.Equal(0, d.CollectedExp);
    }

    /// <summary>
    /// The second claim uses the opposite choice, so paying both would give 1500 cash and 15 energy
    /// in either row.
    /// </summary>
    [Theory]
    [InlineData(false, 500, 5)]
    [InlineData(true, 1000, 10)]
    public void A_claim_pays_the_reward_once_plain_or_doubled(bool doubled, int cash, int energy)
    {
        using var f = EveningShop();
        f.RunToEndOfDay();
        f.Press(Key.N);
        var cash0 = f.ShopData.Cash;
        var energy0 = f.ShopData.Energy;
        f.Scene.EndDay.OnClick_Claim(doubled);
        f.Scene.EndDay.OnClick_Claim(!doubled); // a second press, or a late advert, pays nothing
        Assert.Equal(cash0 + cash, f.ShopData.Cash);
        Assert.Equal(energy0 + energy, f.ShopData.Energy);
    }

    [Fact]
    public void A_claimed_day_is_told_to_analytics_as_the_end_of_one_day_and_the_start_of_the_next()
    {
        using var f = EveningShop();
        // The number ends up in the event names: closing day 4 gives end_day_4, then start_day_5.
        f.Daily().PassedDay = 4;
        f.RunToEndOfDay();
        f.Press(Key.N);
        f.Press(Key.Enter);
        f.Seconds(3);
        var names = AnalyticsManager.Instance!.LoggedNames();
        var end = names.IndexOf("end_day_4");
        Assert.True(end >= 0, string.Join(", ", names));
        // Four entries in a row are compared, so the order matters and no other event may come
        // between them.
        Assert.Equal(["end_day_4", "start_day_5", "User_Day", "EndDay_trigger"], names.GetRange(end, 4));
    }

    [Fact]
    public void While_the_summary_is_open_the_gift_key_opens_nothing_over_it()
    {
        using var f = EveningShop();
        f.RunToEndOfDay();
        f.Press(Key.N);
        Assert.True(f.PanelOpen());
        // The summary waits for its claim with time stopped, so the gift panel must not take the
        // screen or close it.
        f.Press(Key.O);
        Assert.False(f.Scene.Gifts.mainPanel!.ActiveSelf);
        Assert.True(f.PanelOpen());
    }

    [Fact]
    public void A_day_without_sales_shows_zeros_and_the_cash_as_balance()
    {
        using var f = EveningShop();
        f.RunToEndOfDay();
        f.Press(Key.N);
        var p = f.Scene.EndDay;
        Assert.Equal("0", p.totalCustomersTxt!.Text);
        Assert.Equal("0", p.totalSaleShoesTxt!.Text);
        Assert.Equal("+$0.00", p.totalRevenuesTxt!.Text);
        // With no takings to subtract, the balance equals the cash in hand.
        Assert.Equal("$" + f.ShopData.Cash.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), p.balanceTxt!.Text);
    }

    [Fact]
    public void With_customers_inside_the_summary_is_refused_with_the_notice_until_they_leave()
    {
        using var f = EveningShop();
        var customers = new FakeSpawner { Inside = 2 };
        f.Shop.drelNPC = customers;
        f.RunToEndOfDay();
        f.Press(Key.N);
        Assert.False(f.PanelOpen());
        Assert.Equal("THERE ARE STILL CUSTOMERS IN THE STORE.", f.Shop.textNotify!.Text);
        // A refusal leaves the button and the ended state as they were, so the same key works once
        // the shop is empty.
        Assert.True(f.Linker.EndDayBtn.IsShown());
        Assert.True(f.Shop.IsEndDay);

        customers.Inside = 0;
        f.Press(Key.N);
        Assert.True(f.PanelOpen());
    }

    [Fact]
    public void Ending_the_day_again_before_it_is_claimed_changes_nothing()
    {
        using var f = EveningShop();
        var tutorial = new FakeTutorialPanel();
        f.Scene.Manager.tutorial = tutorial;
        f.RunToEndOfDay();
        // The hint is cleared by hand because ending the day sets it. If the repeated EndDay or
        // the clock ran those steps again, the hint would come back.
        tutorial.HideHint();
        f.Shop.EndDay();
        f.Seconds(1); // the clock keeps asking every frame
        Assert.Null(tutorial.Hint);
    }

    [Fact]
    public void Quitting_with_the_summary_open_neither_pays_twice_nor_loses_the_reward()
    {
        var path = ShopFixture.NewDataPath();
        float cash;
        using (var f = EveningShop(path, keep: true))
        {
            f.RunToEndOfDay();
            f.Press(Key.N);
            Assert.True(f.PanelOpen());
            cash = f.ShopData.Cash;
            // The save is made while the summary is open and the reward unclaimed, so it holds an
            // ended day and the cash before the reward.
            f.World.SetFocus(false);
        }
        using var again = new ShopFixture(path);
        again.Step(3);
        // Loading an ended day pays nothing by itself; the reward still waits for the claim.
        Assert.Equal(cash, again.ShopData.Cash);
        Assert.True(again.OtherData.IsEndDay);
        Assert.True(again.Shop.IsEndDay);
        Assert.True(again.Linker.EndDayBtn.IsShown());
        again.Press(Key.N);
        again.Press(Key.Enter);
        // The second press must find the day already claimed, so the cash rises by 500 and not by
        // 1000.
        again.Press(Key.Enter);
        Assert.Equal(cash + 500, again.ShopData.Cash);
        again.Seconds(3);
        Assert.False(again.OtherData.IsEndDay);
        Assert.InRange(again.Daily().Time, 0, 3 * 240); // a new day since the fade went dark
    }
}
