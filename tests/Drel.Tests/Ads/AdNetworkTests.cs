/*
 * Plays the game's advert code through an AdsWorld, a simulated world whose fill rate, latency,
 * memory and connection each test chooses as it builds its own. The constructor also runs
 * start-up, so adverts can be loaded, or have failed, before the first line of a test acts. A test
 * then calls Ads, Mediation or the focus switch, moves simulated time on with Run or Step, and
 * reads the outcome from three places: the card and banner state on Screen, the analytics events
 * counted by name, and the log. Settings changed after construction affect only what happens
 * later, so the order of those lines matters.
 */
using Drel.Engine;
using Drel.Game;

namespace Drel.Tests.Ads;

/// <summary>The network adapter: retries, the banner's memory gate, the cards' timing, app-open adverts, paid impressions.</summary>
public sealed class AdNetworkTests
{
    /// <summary>
    /// Picks lines by their opening text alone, so the formats are not told apart and the same
    /// delay can occur several times. The message spans two lines, and the delay stands in the
    /// second.
    /// </summary>
    static List<string> RetryLines(World w) => w.Log.Entries
        .Where(e => e.Message.StartsWith("Vantri: Load failed: NO_FILL", StringComparison.Ordinal))
        .Select(e => e.Message).ToList();

    /// <summary>
    /// Checks the doubling of the delay, its ceiling, and its return to the start after a fill.
    /// </summary>
    [Fact]
    public void Failed_loads_retry_after_2_4_8_up_to_64_seconds_and_a_success_resets_the_series()
    {
        using var w = new AdsWorld(fillRate: 0f, latency: 0.5f);
        w.Network.settings.InitRewarded = false;
        // The first failure came during start-up; seven more take 4+8+16+32+64+64 s plus the loads.
        w.Run(4 + 8 + 16 + 32 + 64 + 64 + 8 * 0.5f + 1);
        // The run lasts 193 s: 188 s of waits, 4 s for eight loads of 0.5 s, and 1 s to spare.
        // Only the first seven counts are compared, so a further failure inside the spare time
        // does no harm.
        var inter = w.Analytics.Recent.Where(e => e.Name == "AdsInter_LoadFail").Select(e => e.Param("failcount")).ToList();
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7"], inter.Take(7));
        // "Retrying in " is 12 characters long, so the slice keeps just "2s..." and the like.
        // Distinct folds the repeated 64 s waits into one entry, which leaves six delays for the
        // seven failures.
        var delays = RetryLines(w.World).Select(l => l[(l.IndexOf("Retrying in ", StringComparison.Ordinal) + 12)..]).Distinct().ToList();
        Assert.Equal(["2s...", "4s...", "8s...", "16s...", "32s...", "64s..."], delays);
        Assert.Contains("Vantri: Load failed: NO_FILL\nRetrying in 64s...", RetryLines(w.World));

        // A fill resets the series: the next failure waits 2 seconds again.
        w.Network.settings.network.fillRate = 1f;
        // The longest wait is 64 s and a load takes 0.5 s, so 65 s is enough for a pending retry
        // to come due and be filled.
        w.Run(65f);
        Assert.True(w.Network.IsReady(AdFormat.Interstitial));
        Assert.Equal(0, w.Mediation.interstitialRetryAttempt);
        w.Network.settings.network.fillRate = 0f;
        // Showing uses up the loaded interstitial, so another must be fetched, now with nothing to
        // fill it.
        w.Ads.ShowInter(null, "Inters_At_Pay");
        w.CloseCard();
        w.Run(0.6f);
        Assert.Equal(1, w.Mediation.interstitialRetryAttempt);
        // The load fails after 0.5 s of the 0.6 s run, so a little of the 2 s wait has already
        // gone. A range is checked because the exact remainder depends on the time steps.
        Assert.InRange(w.Mediation.RetryIn(AdFormat.Interstitial), 1.5f, 2f);
    }

    /// <summary>
    /// The rows sit on both sides of the limit: 2500 MB still gets no banner, 2501 MB is the first
    /// that does.
    /// </summary>
    [Theory]
    [InlineData(2048, false)]
    [InlineData(2500, false)]
    [InlineData(2501, true)]
    public void A_device_with_2500_MB_or_less_never_creates_shows_or_hides_a_banner(int memoryMB, bool banner)
    {
        using var w = new AdsWorld(memoryMB: memoryMB);
        w.Ads.RequestBanner();
        w.Step();
        Assert.Equal(banner, w.Screen.BannerShown);
        // The load event is checked as well as the screen, so below the limit the banner must not
        // even be requested, rather than merely stay hidden.
        Assert.Equal(banner ? 1 : 0, w.Count("AdsBanner_CallLoad"));
        Assert.Equal(banner, w.World.Log.Contains("Vantri: Show Banner"));
        w.Ads.HideBanner();
        Assert.Equal(banner, w.World.Log.Contains("Vantri: Hide Banner"));
        Assert.False(w.Screen.BannerShown);
    }

    [Fact]
    public void A_banner_asked_for_before_it_loaded_shows_once_it_arrives()
    {
        // Start-up is given 0.3 s against a latency of 3 s, so no banner can have arrived when it
        // is asked for. The request has to be remembered until the load completes.
        using var w = new AdsWorld(latency: 3f, startSeconds: 0.3f);
        w.Ads.RequestBanner();
        Assert.False(w.Screen.BannerShown);
        w.Run(3f);
        Assert.True(w.Screen.BannerShown);
        // The late arrival must be paid once, not once for the request and again for the load.
        Assert.Equal(1, w.Analytics.Recent.Count(e => e.Name == AnalyticsManager.AdImpressionEvent && e.Param("ad_format") == "BANNER"));
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_2_seconds()
    {
        using var w = new AdsWorld();
        w.Ads.ShowInter(null, "Inters_At_Pay");
        // Times of 1.9 s and then 2.05 s bracket the limit. The early click must leave the card
        // open, and must not be stored up to close it later.
        w.Run(1.9f);
        w.Screen.OnClick_Close();
        Assert.True(w.Screen.CardOpen);
        Assert.False(w.Screen.CanClose);
        w.Run(0.15f);
        Assert.True(w.Screen.CanClose);
        w.Screen.OnClick_Close();
        Assert.False(w.Screen.CardOpen);
    }

    /// <summary>
    /// The rows stop just short of the 5 s count and just past it.
    /// </summary>
    [Theory]
    [InlineData(4.9f, 0)]
    [InlineData(5.05f, 1)]
    public void A_rewarded_advert_grants_only_when_its_5_second_count_runs_out(float watched, int grants)
    {
        using var w = new AdsWorld();
        var granted = 0;
        Assert.True(w.Ads.ShowReward(() => granted++, "Bank_Energy_Ads"));
        Assert.True(w.Screen.CanClose); // it can always be skipped
        w.Run(watched);
        w.Screen.OnClick_Close();
        // Another 6 s is longer than the whole count. A card closed at 4.9 s must therefore not go
        // on counting and pay out afterwards, and one that has paid must not pay twice.
        w.Run(6f);
        Assert.Equal(grants, granted);
        Assert.Equal(grants, w.Count("AdsReward_ReceivedReward"));
        Assert.Equal(1, w.Count("AdsReward_Closed"));
    }

    /// <summary>
    /// The row with scale 0 tells restoring the earlier scale from simply setting it to 1, which
    /// would wake a game that was already paused.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // the end-of-day summary already paused the game
    public void The_game_holds_still_under_a_card_and_goes_on_as_it_was(float scale)
    {
        using var w = new AdsWorld();
        w.World.Time.TimeScale = scale;
        w.Ads.ShowReward(null, "");
        var gameTime = w.World.Time.Time;
        // The card's count has to advance while game time stands still. As 5.1 s outlasts the
        // count, the reward is also reached with a null callback, which must be accepted.
        w.Run(5.1f);
        Assert.Equal(gameTime, w.World.Time.Time);
        w.Screen.OnClick_Close();
        Assert.Equal(scale, w.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(true, 4.9f, true)]
    [InlineData(true, 5.05f, false)]
    [InlineData(false, 30f, true)]
    public void The_wait_screen_hides_itself_after_5_seconds_when_told_to(bool autoHide, float after, bool shown)
    {
        using var w = new AdsWorld();
        var wait = w.Ads.waitScreen!;
        wait.ShowScreen(autoHide);
        w.Run(after);
        Assert.Equal(shown, wait.IsShown);
        // In the row where the screen has already hidden itself this is a second hide, which must
        // be harmless.
        wait.HideScreen();
        Assert.False(wait.IsShown);
    }

    [Fact]
    public void Every_paid_impression_goes_to_analytics_and_attribution_at_the_configured_price()
    {
        using var w = new AdsWorld();
        // The interstitial was loaded during start-up, so a price set here counts only if it is
        // read after loading. At 4.0 per thousand, one impression is worth 4.0 / 1000 = 0.004.
        w.Network.settings.network.pricePerThousand = 4.0;
        w.Ads.ShowInter(null, "Inters_At_Pay");
        w.CloseCard();
        // The filter does not look at the format, so an impression paid for any other advert would
        // fail here too.
        var imp = Assert.Single(w.Analytics.Recent, e => e.Name == AnalyticsManager.AdImpressionEvent);
        Assert.Equal("INTER", imp.Param("ad_format"));
        Assert.Equal("0.004", imp.Param("value"));
        Assert.Equal("USD", imp.Param("currency"));
        Assert.Equal(w.Network.settings.units.interstitial, imp.Param("ad_unit_name"));
        var attribution = w.World.FindObjectOfType<AttributionSetup>()!;
        Assert.Contains(attribution.Records, r => r.StartsWith("start", StringComparison.Ordinal));
        Assert.Contains(attribution.Records, r => r.StartsWith("revenue HouseAds", StringComparison.Ordinal) && r.Contains("ad_format=INTER"));
        Assert.Equal(0.004, attribution.Revenue, 9);
    }

    [Fact]
    public void The_first_advert_ever_displayed_is_logged_once_and_remembered()
    {
        using var w = new AdsWorld();
        w.Ads.ShowInter(null, "Inters_At_Pay");
        w.CloseCard();
        w.Run(31f);
        w.Ads.ShowInter(null, "Inters_At_Pay");
        w.CloseCard();
        Assert.Equal(1, w.Count("First_ads"));
        // The flag is looked for in the stored preferences, since the event count alone would not
        // show that it was saved.
        Assert.Contains("\"firstAds\":true", w.World.Prefs.GetString(AnalyticsManager.CheckpointKey));
    }

    [Fact]
    public void Coming_back_to_the_window_shows_the_app_open_card_but_not_after_a_game_advert()
    {
        using var w = new AdsWorld();
        w.World.SetFocus(false);
        w.World.SetFocus(true);
        Assert.Equal(1, w.Count("AdsAOA_TriggerShow"));
        Assert.True(w.Screen.CardOpen);
        Assert.Equal(AdFormat.AppOpen, w.Screen.CardFormat);
        w.CloseCard();
        w.Run(1f);

        // An interstitial is up when the window loses focus: no app-open advert on the way back.
        w.Ads.ShowInter(null, "Inters_At_Pay");
        w.World.SetFocus(false);
        w.World.SetFocus(true);
        // The count stays at 1, so the return is turned away before the trigger event, not at the
        // later point of showing.
        Assert.Equal(1, w.Count("AdsAOA_TriggerShow"));
        Assert.Equal(AdFormat.Interstitial, w.Screen.CardFormat);
    }

    /// <summary>
    /// Follows one manager through load, first show, reload and expiry. The trigger event counts
    /// requests and the call event counts actual shows, and the gap between the two reveals a
    /// refusal.
    /// </summary>
    [Fact]
    public void The_second_networks_launch_advert_shows_once_per_process_and_keeps_4_hours()
    {
        using var w = new AdsWorld();
        w.Ads.aoaType = 1;
        // Start-up loaded one for the mediation network; the second network starts afresh.
        w.Network.Discard(AdFormat.AppOpen);
        var manager = w.Ads.appOpen!;
        manager.LoadAd();
        w.Run(1f);
        Assert.Equal(1, w.Count("AdsAOA_LoadDone"));

        w.Ads.ShowFirstAOA();
        Assert.Equal(1, w.Count("AdsAOA_TriggerShow"));
        Assert.Equal(1, w.Count("AdsAOA_CallShow"));
        Assert.Equal(AdFormat.AppOpen, w.Screen.CardFormat);
        w.CloseCard();
        Assert.Equal(1, w.Count("AdsAOA_Closed"));
        w.Run(1f); // the next one loads after the close

        // A fresh advert has had time to load, so what stops this second call is the once-only
        // rule, not a lack of adverts. The trigger count rises to 2 while the show count stays at
        // 1.
        w.Ads.ShowFirstAOA();
        Assert.Equal(2, w.Count("AdsAOA_TriggerShow"));
        Assert.Equal(1, w.Count("AdsAOA_CallShow"));

        // Four hours later the loaded advert is too old: not shown, a new one is asked for.
        w.World.Step(4 * 3600f);
        w.Ads.ShowAOAIfAvailable("Resume");
        Assert.Equal(1, w.Count("AdsAOA_NotAvailable"));
        Assert.False(w.Screen.CardOpen);
        // The refused request has started a new load, and one second lets it finish so that the
        // next request succeeds.
        w.Run(1f);
        w.Ads.ShowAOAIfAvailable("Resume");
        Assert.True(w.Screen.CardOpen);
        Assert.Equal(2, w.Count("AdsAOA_CallShow"));
    }

    [Theory]
    [InlineData(true, 1f, "mrec_loaded")]
    [InlineData(true, 0f, "mrec_failed")]
    [InlineData(false, 1f, "")]
    public void With_the_medium_rectangle_on_it_is_made_hidden_and_loaded_at_start_up(bool initMRec, float fill, string loadEvent)
    {
        using var w = new AdsWorld(fillRate: fill, adsSettings: s => s.InitMRec = initMRec);
        Assert.Equal(initMRec ? 1 : 0, w.Count("mrec_loaded") + w.Count("mrec_failed"));
        if (loadEvent != "") Assert.Equal(1, w.Count(loadEvent));
        Assert.Equal(initMRec && fill > 0, w.Network.IsReady(AdFormat.MRec));
        // Failed loads of it are not tried again.
        w.Run(10f);
        // Adding the two events gives the number of finished loads. An interstitial would retry
        // after 2 s, so an unchanged sum after 10 s shows that this format has no retry series.
        Assert.Equal(initMRec ? 1 : 0, w.Count("mrec_loaded") + w.Count("mrec_failed"));
        Assert.False(w.Screen.MRecShown);
        Assert.Equal(0, w.Count("mrec_logic_show"));
    }

    [Fact]
    public void The_medium_rectangle_shows_at_the_bottom_centre_when_asked_is_paid_and_logs_its_click()
    {
        using var w = new AdsWorld(adsSettings: s => s.InitMRec = true);
        w.Mediation.ShowMRec();
        Assert.Equal(1, w.Count("mrec_logic_show"));
        Assert.True(w.Screen.MRecShown);
        Assert.True(w.Mediation.isMRecShowing);
        // Its top band shows the advert's drawn picture, not a band of plain colour.
        Assert.Equal(592, w.Screen.mrecTint.Sprite?.Width);
        Assert.Contains(w.Analytics.Recent, e => e.Name == AnalyticsManager.AdImpressionEvent && e.Param("ad_format") == "MREC");
        // The position is measured on the laid-out button: its centre within one pixel of the
        // screen's middle, its lower edge in the last 400 pixels.
        var rect = w.Screen.mrec.GetComponent<UIButton>()!.Rect.ScreenRect;
        Assert.Equal(w.World.Screen.Width / 2f, rect.Center.X, 1f);
        Assert.True(rect.Bottom > w.World.Screen.Height - 400);
        w.Screen.mrec.GetComponent<UIButton>()!.OnClick.Invoke();
        Assert.Equal(1, w.Count("mrec_clicked"));
        w.Mediation.HideMRec();
        Assert.False(w.Screen.MRecShown);
        Assert.False(w.Mediation.isMRecShowing);
    }

    [Theory]
    // format whose unit goes missing, then the event its raised load logs
    [InlineData("interstitial", "AdsInter_LoadFailTryCatch")]
    [InlineData("rewarded", "AdsReward_LoadFailTryCatch")]
    [InlineData("appOpen", "AdsAOA_LoadFailTryCatch")]
    public void A_load_that_raises_an_error_is_logged_with_its_message_and_the_game_goes_on(string unit, string name)
    {
        using var w = new AdsWorld();
        w.Ads.aoaType = 1;
        // Clears out what start-up loaded, so that the calls below have no ready advert to fall
        // back on.
        foreach (var f in Enum.GetValues<AdFormat>()) w.Network.Discard(f);
        var u = w.Network.settings.units;
        if (unit == "interstitial") { u.interstitial = ""; w.Mediation.LoadInterstitial(); }
        else if (unit == "rewarded") { u.rewarded = ""; w.Mediation.LoadRewardedAd(); }
        else { u.appOpen = ""; w.Ads.appOpen!.LoadAd(); }
        var e = Assert.Single(w.Analytics.Recent, e => e.Name == name);
        Assert.Contains("no advert unit", e.Param("errormsg"));
        // The error has to be caught and turned into an analytics event, so nothing may reach the
        // log at error level.
        Assert.DoesNotContain(w.World.Log.Entries, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void An_app_open_show_that_raises_an_error_is_logged_and_shows_nothing()
    {
        using var w = new AdsWorld();
        w.Ads.aoaType = 1;
        w.Network.Discard(AdFormat.AppOpen);
        w.Ads.appOpen!.LoadAd();
        w.Run(1f);
        // The unit is changed only after the load has finished, so the error arises in the show
        // and not in the load.
        w.Network.settings.units.appOpen = "";
        w.Ads.ShowAOAIfAvailable("Resume");
        Assert.Equal(1, w.Count("AdsAOA_ShowFailTryCatch"));
        Assert.False(w.Screen.CardOpen);
        // The manager must not be left believing that an advert is on screen.
        Assert.False(w.Ads.appOpen.isShowingAd);
    }

    /// <summary>
    /// Types 2 and 0 expect the same event, so type 1 is the special case and the mediation network
    /// is the default.
    /// </summary>
    [Theory]
    // aoaType, the event the resume advert is asked with
    [InlineData(1, "AdsAOA_PassedLogic")]
    [InlineData(2, "HouseAds_AOA_PassedLogic")]
    [InlineData(0, "HouseAds_AOA_PassedLogic")]
    public void Coming_back_asks_the_second_networks_manager_with_type_1_and_the_mediation_network_otherwise(int aoaType, string asked)
    {
        using var w = new AdsWorld();
        w.Ads.aoaType = aoaType;
        AppOpenAdManager.ConfigResumeApp = false;
        w.World.SetFocus(false);
        w.World.SetFocus(true);
        Assert.Equal(1, w.Count("AdsAOA_TriggerShow"));
        Assert.Equal(1, w.Count(asked));
        // The flag must be back at idle once the return has been handled.
        Assert.Equal(AppOpenAdManager.FlagIdle, AppOpenAdManager.OpenAdsFlag);
    }

    [Fact]
    public void Offline_every_load_fails_and_nothing_shows()
    {
        using var w = new AdsWorld(offline: true);
        Assert.Contains(w.Analytics.Recent, e => e.Name == "AdsInter_LoadFail" && e.Param("errormsg") == "NO_CONNECTION");
        var runs = 0;
        // The callback must run once even though no card opens, because the caller relies on it to
        // carry on.
        w.Ads.ShowInter(() => runs++, "Inters_At_Pay");
        Assert.Equal(1, runs);
        Assert.False(w.Screen.CardOpen);
    }
}
