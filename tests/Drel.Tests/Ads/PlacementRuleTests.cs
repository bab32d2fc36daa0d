/*
 * Calls the advert rules and the advert facade directly, each test in an AdsWorld of its own where
 * time moves only through Run and Step. Tests with passedDay 0 look at the rules alone: the facade
 * refuses, the continuation runs at once and the "inter_" events tell whether a moment passed.
 * Tests with passedDay 1 let cards open, and there a continuation has to wait until the card is
 * closed and the result has been delivered by a step. Nearly all of them count continuations,
 * because a lost or doubled one would stall or repeat the game's next action.
 */
using Drel.Game;

namespace Drel.Tests.Ads;

/// <summary>The interstitial moments: counters, cool-downs, the first-day rule, callbacks exactly once.</summary>
public sealed class PlacementRuleTests
{
    /// <summary>
    /// Plays one payment to its end: raises the customer counter, offers the payment moment, closes
    /// the card if one opened, and checks that the continuation ran exactly once.
    /// </summary>
    static void Pay(AdsWorld w, ref int runs)
    {
        w.Logic.conditionCustomerInShop += 1;
        var before = runs;
        // A lambda cannot capture a ref parameter, so the continuation counts in this local and
        // the result is added to runs afterwards.
        var r = 0;
        w.Logic.TryShowIntersAtPay(() => r++);
        // With a card open the continuation is still held back, so the card has to be closed
        // before the count is checked.
        if (w.Screen.CardOpen) w.CloseCard();
        Assert.Equal(1, r);
        runs = before + r;
    }

    [Fact]
    public void First_day_never_asks_the_network_yet_the_third_payment_logs_inter_payment()
    {
        using var w = new AdsWorld(passedDay: 0);
        var runs = 0;
        for (var i = 1; i <= 3; i++)
        {
            Pay(w, ref runs);
            Assert.Equal(i == 3 ? 1 : 0, w.Count("inter_payment"));
        }
        Assert.Equal(3, runs);
        Assert.Equal(0, w.InterRequests("Inters_At_Pay"));
        // The third payment logs its trigger although the facade then refuses, while the request
        // event above stays at zero: the rule and the network request are logged separately.
        Assert.Equal(1, w.Count("AdsInter_TriggerShow"));
        Assert.False(w.Screen.CardOpen);
    }

    [Theory]
    [InlineData(2, new[] { 3, 5, 7, 9 })]
    [InlineData(3, new[] { 3, 6, 9 })]
    [InlineData(1, new[] { 3, 4, 5, 6, 7, 8, 9, 10 })]
    public void The_payment_moment_passes_at_the_third_payment_then_every_conditionth(int condition, int[] passing)
    {
        // First day: the facade refuses, so every continuation runs at once and only the rule shows.
        using var w = new AdsWorld(passedDay: 0);
        // The first pass comes at payment 3 whatever the condition; after that the condition is
        // the distance between passes. With 2 the passes are 3, 5, 7 and 9, and the next, 11, lies
        // beyond the ten payments made.
        w.Analytics.showInterPayCondition = condition;
        var runs = 0;
        var passed = new List<int>();
        for (var payment = 1; payment <= 10; payment++)
        {
            // Comparing the event count before and after one payment tells which payment passed,
            // not just how many did.
            var before = w.Count("inter_payment");
            Pay(w, ref runs);
            if (w.Count("inter_payment") > before) passed.Add(payment);
        }
        Assert.Equal(passing, passed);
    }

    [Fact]
    public void From_the_second_day_the_third_payment_shows_a_card_and_continues_after_it_closes()
    {
        using var w = new AdsWorld(passedDay: 1);
        var runs = 0;
        // These calls leave conditionCustomerInShop alone, unlike Pay, and the third still passes:
        // the payment rule counts its own calls.
        for (var i = 0; i < 2; i++) { w.Logic.TryShowIntersAtPay(() => runs++); }
        Assert.Equal(2, runs);
        w.Logic.TryShowIntersAtPay(() => runs++);
        Assert.True(w.Screen.CardOpen);
        Assert.Equal(AdFormat.Interstitial, w.Screen.CardFormat);
        Assert.Equal(2, runs);
        // The moment is logged together with its continuation, after the card closes, so nothing
        // is counted while it is open.
        Assert.Equal(0, w.Count("inter_payment"));
        w.CloseCard();
        Assert.Equal(3, runs);
        Assert.Equal(1, w.Count("inter_payment"));
        Assert.Equal(1, w.Count("inter_total_1"));
    }

    /// <summary>
    /// Each row gives seconds at the register, payments taken and whether the moment passes. Either
    /// ground is enough: 3 s with no payment fails, 5 s alone sits on the limit and passes, and two
    /// payments pass with no time at all.
    /// </summary>
    public static TheoryData<float, int, bool> LeaveCases => new()
    {
        { 3f, 0, false },
        { 5f, 0, true },
        { 3f, 1, true },
        { 0f, 2, true },
    };

    [Theory]
    [MemberData(nameof(LeaveCases))]
    public void Leaving_the_register_passes_after_5_seconds_or_a_payment(float secondsAtRegister, int payments, bool passes)
    {
        using var w = new AdsWorld(passedDay: 0);
        // Starts the stretch to be measured. The world has already run 1 s of start-up, 0.5 s of
        // latency plus 0.5 s, which must not mix with the seconds of the case.
        w.Logic.ResetConditionIntersAtLeave();
        w.Run(secondsAtRegister);
        w.Logic.conditionCustomerInShop += payments;
        var runs = 0;
        w.Logic.TryShowIntersAtLeave(() => runs++);
        Assert.Equal(1, runs);
        Assert.Equal(passes ? 1 : 0, w.Count("inter_checkout"));
    }

    [Fact]
    public void A_passed_leave_blocks_the_leave_moment_for_10_seconds()
    {
        using var w = new AdsWorld(passedDay: 0);
        w.Logic.ResetConditionIntersAtLeave();
        w.Run(5f);
        w.Logic.TryShowIntersAtLeave(null);
        Assert.Equal(1, w.Count("inter_checkout"));

        w.Logic.ResetConditionIntersAtLeave();
        // Six seconds satisfy the 5 s rule but fall short of the 10 s block, so the unchanged
        // count is the block's doing.
        w.Run(6f);
        w.Logic.TryShowIntersAtLeave(null);
        Assert.Equal(1, w.Count("inter_checkout"));

        // Brings the time since the passed leave to 10.2 s. The reset follows the run, so no
        // waiting time helps and the payment set after it is what lets the moment pass.
        w.Run(4.2f);
        w.Logic.ResetConditionIntersAtLeave();
        w.Logic.conditionCustomerInShop = 1;
        w.Logic.TryShowIntersAtLeave(null);
        Assert.Equal(2, w.Count("inter_checkout"));
    }

    [Theory]
    [InlineData(2f, 0, false)]
    [InlineData(2f, 1, true)]
    [InlineData(0f, 3, true)]
    [InlineData(5f, 0, true)]
    public void Closing_the_laptop_passes_after_5_seconds_or_a_purchase(float secondsOpen, int purchases, bool passes)
    {
        using var w = new AdsWorld(passedDay: 0);
        w.Logic.ResetConditionAtExitShop();
        w.Run(secondsOpen);
        // Purchases are added after the reset and the run, so each case holds just the time and
        // the count given in its row.
        w.Logic.conditionItemsExitShop += purchases;
        var runs = 0;
        w.Logic.TryShowIntersAtExitShop(() => runs++);
        Assert.Equal(1, runs);
        Assert.Equal(passes ? 1 : 0, w.Count("inter_backshop"));
        // The close-laptop moment uses the leave moment's placement name.
        Assert.Equal(passes ? 1 : 0, w.Analytics.Recent.Count(e => e.Name == "AdsInter_TriggerShow" && e.Param("Placement") == "Inters_At_Leave"));
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(5.1f, true)]
    public void The_end_of_day_moment_is_refused_within_5_seconds_of_another_moment(float after, bool passes)
    {
        using var w = new AdsWorld(passedDay: 0);
        w.Run(6f);
        w.Logic.ResetConditionAtExitShop();
        w.Logic.conditionItemsExitShop = 1;
        // A purchase makes this moment pass at once, which starts the 5 s during which the
        // end-of-day moment is refused: 3 s later is too soon, 5.1 s is enough.
        w.Logic.TryShowIntersAtExitShop(null);
        w.Run(after);
        var runs = 0;
        w.Logic.TryShowIntersEndDay(() => runs++);
        // Refused or passed, the continuation runs, so the day's end is not held up by the rule.
        Assert.Equal(1, runs);
        Assert.Equal(passes ? 1 : 0, w.Count("inter_enday"));
    }

    [Fact]
    public void After_any_advert_closes_interstitials_wait_out_the_cool_down_but_rewarded_adverts_do_not()
    {
        using var w = new AdsWorld(passedDay: 1);
        w.Analytics.timeShowInters = 30f;
        w.Ads.ShowInter(null, "Inters_At_Leave");
        Assert.True(w.Screen.CardOpen);
        w.CloseCard();
        w.Run(2f); // the network loads the next one

        var runs = 0;
        w.Ads.ShowInter(() => runs++, "Inters_At_Leave");
        Assert.Equal(1, runs);
        Assert.False(w.Screen.CardOpen);
        // Still the one request from the first card: the cool-down refuses before the network is
        // asked. An advert had time to load, as the 2 s run exceeds the 0.5 s latency.
        Assert.Equal(1, w.InterRequests("Inters_At_Leave"));

        var granted = 0;
        Assert.True(w.Ads.ShowReward(() => granted++, "Bank_Dollar_Ads"));
        Assert.Equal(AdFormat.Rewarded, w.Screen.CardFormat);
        w.Run(5.1f);
        w.Screen.OnClick_Close();
        w.Step();
        Assert.Equal(1, granted);

        // The rewarded advert started the cool-down again: 25 s on, still refused; after 30, shown.
        w.Run(25f);
        // Counted from the first card's close about 32 s have gone by (2 + 5.1 + 25), more than
        // the cool-down of 30, so a refusal here proves that the rewarded advert restarted it.
        w.Ads.ShowInter(null, "Inters_At_Leave");
        Assert.False(w.Screen.CardOpen);
        w.Run(5.1f);
        w.Ads.ShowInter(null, "Inters_At_Leave");
        Assert.True(w.Screen.CardOpen);
    }

    [Fact]
    public void With_nothing_loaded_the_continuation_runs_at_once_and_a_load_starts()
    {
        // A fill rate of 0 means that no load ever succeeds, so both kinds of advert are asked for
        // with nothing to show.
        using var w = new AdsWorld(passedDay: 1, fillRate: 0f);
        var runs = 0;
        w.Ads.ShowInter(() => runs++, "Inters_At_Pay");
        Assert.Equal(1, runs);
        Assert.False(w.Screen.CardOpen);
        Assert.Equal(1, w.InterRequests("Inters_At_Pay"));
        // A refused rewarded advert answers false and drops its callback, since that callback is
        // the reward; an interstitial's callback is the game going on and must run regardless.
        Assert.False(w.Ads.ShowReward(() => runs++, ""));
        Assert.Equal(1, runs);
        Assert.Equal(1, w.Count("AdsReward_NotAvailable"));
        w.Run(10f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Results_from_another_thread_wait_for_the_game_thread()
    {
        using var w = new AdsWorld(passedDay: 1);
        var runs = 0;
        w.Ads.ShowInter(() => runs++, "Inters_At_Pay");
        Assert.True(w.Screen.CardOpen);
        var t = new Thread(() => w.Ads.OnInterShowResult(true));
        t.Start();
        // Join makes sure the result has been reported before the check, so a count of 0 means it
        // is waiting for a step and not that the thread was slow.
        t.Join();
        Assert.Equal(0, runs);
        w.Step();
        Assert.Equal(1, runs);
        // A second result for the same advert runs nothing more.
        w.Ads.OnInterShowResult(true);
        w.Step();
        Assert.Equal(1, runs);
    }

    // Asked while a card is up: an interstitial's continuation waits behind the open one's and runs
    // once, in the order asked; a second rewarded advert is refused without touching the open one.
    [Theory]
    [InlineData("inter", "inter", "1 2")]
    [InlineData("inter", "inter inter", "1 2 3")]
    [InlineData("inter", "reward", "1")]
    [InlineData("inter", "reward inter", "1 3")]
    [InlineData("reward", "inter", "1 2")]
    [InlineData("reward", "reward", "1")]
    [InlineData("reward", "inter reward inter", "1 2 4")]
    public void What_is_asked_while_a_card_is_open_loses_no_continuation_and_keeps_the_order(string first, string then, string ran)
    {
        using var w = new AdsWorld(passedDay: 1);
        var order = new List<int>();
        if (first == "inter") w.Ads.ShowInter(() => order.Add(1), "Inters_At_Pay");
        else Assert.True(w.Ads.ShowReward(() => order.Add(1), "Bank_Dollar_Ads"));
        Assert.True(w.Screen.CardOpen);
        var k = 1;
        foreach (var ask in then.Split(' '))
        {
            // Each lambda needs its own copy, as k goes on changing. Refused requests use up a
            // number too: "inter reward inter" after the first gives 2, 3 and 4, and with 3
            // refused "1 2 4" remains.
            var n = ++k;
            if (ask == "inter") w.Ads.ShowInter(() => order.Add(n), "Inters_At_Leave");
            else Assert.False(w.Ads.ShowReward(() => order.Add(n), "Bank_Energy_Ads"));
        }
        // A step with the card still open must deliver nothing, neither the open advert's callback
        // nor those waiting behind it.
        w.Step();
        Assert.Empty(order);
        if (first == "reward")
        {
            // Watched to the end: the grant comes first, the waiting continuations when it closes.
            w.Run(5.1f);
            Assert.Equal([1], order);
            w.Screen.OnClick_Close();
            w.Step();
            w.Step();
        }
        else w.CloseCard();
        Assert.False(w.Screen.CardOpen);
        Assert.Equal(ran.Split(' ').Select(int.Parse).ToList(), order);
        w.Run(10f);
        Assert.Equal(ran.Split(' ').Select(int.Parse).ToList(), order);
    }

    [Fact]
    public void A_continuation_that_asks_for_another_interstitial_runs_it_after_those_asked_before()
    {
        using var w = new AdsWorld(passedDay: 1);
        var order = new List<int>();
        w.Ads.ShowInter(() =>
        {
            order.Add(1);
            // Asked from inside a running continuation while 2 is still waiting, so 3 has to join
            // the end of the queue instead of running on the spot.
            w.Ads.ShowInter(() => order.Add(3), "Inters_At_EndDay");
        }, "Inters_At_Pay");
        w.Ads.ShowInter(() => order.Add(2), "Inters_At_Leave");
        w.CloseCard();
        // All three have run within the two steps CloseCard makes after the click, so the waiting
        // ones did not have to sit through cards of their own.
        Assert.Equal([1, 2, 3], order);
        w.Run(10f);
        Assert.Equal([1, 2, 3], order);
    }

    [Fact]
    public void Test_mode_shows_no_interstitial_and_grants_rewards_at_once()
    {
        using var w = new AdsWorld(passedDay: 1);
        // Test mode skips the card but keeps the callbacks: the interstitial goes on and the
        // reward is granted inside the call, with no step in between.
        w.Ads.dontShowForTest = true;
        var runs = 0;
        w.Ads.ShowInter(() => runs++, "Inters_At_Pay");
        Assert.True(w.Ads.ShowReward(() => runs++, ""));
        Assert.Equal(2, runs);
        Assert.False(w.Screen.CardOpen);
    }
}
