/*
 * Keeps adverts loaded and turns the network's callbacks into results for the facade held in
 * listener. StartSdk has to run first, because it registers this object with the network; until
 * then the outcome of loads and shows reaches nobody here. A load method only asks: the answer
 * comes later in OnAdLoaded or OnAdLoadFailed, and some failures leave a delay in retryIn that
 * Update counts down. Show methods return whether the network accepted the show, while reward and
 * close arrive afterwards as callbacks, which also start the next load. Banner and medium
 * rectangle work through a wanted flag instead, so a late load can still put them up.
 */
using System.Globalization;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The layer between the advert facade and the advert network: loads each format, retries a
/// failed load after 2, 4, 8 … 64 seconds, shows on request, reports results to the facade, logs a
/// diagnostic event at every step and forwards every paid impression to analytics and attribution.
/// </summary>
public sealed class MediationInstances : Component, IAdNetworkListener
{
    /// <summary>
    /// Caps the exponent, not the number of tries: 2 to the power 6 gives the longest wait of 64
    /// seconds, and retries go on at that pace.
    /// </summary>
    public const int MaxRetryPower = 6;

    public HouseAdNetwork? network;
    public AdsController? listener;
    public AdsSettings settings = new();

    /// <summary>
    /// Records that the banner is wanted, not that it is visible: it is set even when nothing has
    /// loaded, and OnAdLoaded reads it to show a late banner.
    /// </summary>
    public bool isBannerShowing;
    public bool isMRecShowing;
    /// <summary>
    /// Failures in a row; a successful load sets it back to 0, so the next failure waits 2 seconds
    /// again.
    /// </summary>
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;
    public int rewardedInterstitialRetryAttempt;
    /// <summary>
    /// The placement of the latest show request, or "failed" after an interstitial or rewarded
    /// advert could not load or display.
    /// </summary>
    public string placementStr = "";
    public bool started;

    // Real seconds until a failed format loads again; below 0 when nothing is scheduled.
    readonly float[] retryIn = [-1, -1, -1];
    /// <summary>
    /// Indexes into retryIn. Update picks the load method by the same numbers and treats whatever
    /// is not the first two as the rewarded interstitial, so a new slot needs its own branch there.
    /// </summary>
    const int RetryInter = 0, RetryReward = 1, RetryRewardInter = 2;

    /// <summary>The delay before retry number <paramref name="attempt"/> (1 = the first failure).</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2, Math.Min(MaxRetryPower, attempt));

    /// <summary>Seconds until the scheduled retry of a format, or -1 (tests and tools).</summary>
    public float RetryIn(AdFormat f) => f switch
    {
        AdFormat.Interstitial => retryIn[RetryInter],
        AdFormat.Rewarded => retryIn[RetryReward],
        AdFormat.RewardedInterstitial => retryIn[RetryRewardInter],
        _ => -1,
    };

    static void Event(string name, params AnalyticsParam[] p) => AnalyticsManager.Log(name, p);
    static AnalyticsParam Placement(string p) => new("Placement", p);
    /// <summary>
    /// The configured network name is the prefix of the app-open event names, so changing that
    /// setting renames those events in analytics.
    /// </summary>
    string ShortName => settings.network.name;

    /// <summary>Starts the network and registers the formats whose switch is on, then queues the first loads.</summary>
    public void StartSdk()
    {
        // A second call would take the listener again and repeat the first loads, so only the
        // first one does anything.
        if (started) return;
        started = true;
        isMRecShowing = false;
        // Must come before the loads below: the network drops its reports silently while it has no
        // listener, and a lost failure would never schedule a retry.
        if (network != null) network.listener = this;
        World.Log.Debug("Ads: network " + ShortName + " started with key " + Mask(settings.sdkKey));
        // The banner needs both its switch and a device that allows it; with no DeviceChecking
        // instance the pattern does not match and no banner is loaded.
        if (settings.InitBanner && DeviceChecking.Instance is { canLoadBanner: true })
        {
            Event("AdsBanner_CallLoad");
            // Load throws when the format has no advert unit. It is caught here so that the
            // formats further down still get their turn.
            try { network?.Load(AdFormat.Banner); }
            catch (Exception e)
            {
                LoadRaised(e, "LoadBanner");
                Event("AdsBanner_LoadFail", new AnalyticsParam("errormsg", e.Message));
            }
        }
        if (settings.InitMRec) LoadMRec();
        if (settings.InitRewardedInters) LoadRewardedInterstitial();
        // Interstitial and rewarded loads go through the dispatcher's queue when there is one;
        // otherwise they start at once, before StartSdk returns.
        var queue = MainThreadDispatcher.Instance;
        if (queue != null) queue.Enqueue(LoadFirst);
        else LoadFirst();
    }

    void LoadFirst()
    {
        if (settings.InitInters) LoadInterstitial();
        if (settings.InitRewarded) LoadRewardedAd();
    }

    /// <summary>
    /// Keeps the full key out of the log: a 10-character key appears as its first 6 characters and
    /// an ellipsis, and one of 6 or fewer is not printed at all.
    /// </summary>
    static string Mask(string key) => key.Length <= 6 ? "(set)" : key[..6] + "…";

    protected override void Update()
    {
        // Unscaled time keeps retries running while a full-screen card holds the time scale at 0.
        var dt = World.Time.UnscaledDeltaTime;
        for (var i = 0; i < retryIn.Length; i++)
        {
            if (retryIn[i] < 0) continue;
            retryIn[i] -= dt;
            if (retryIn[i] > 0) continue;
            // Back to the idle mark before loading, so one failure causes one retry. A countdown
            // that lands exactly on 0 is due as well, and without this reset it would fire again
            // next frame.
            retryIn[i] = -1;
            if (i == RetryInter) LoadInterstitial();
            else if (i == RetryReward) LoadRewardedAd();
            else LoadRewardedInterstitial();
        }
    }

    // ---- loading ----

    public void LoadInterstitial()
    {
        // Besides a ready or running load, the facade can hold interstitials back: while its
        // timeLoadInterValue is above 0 nothing is requested.
        if (network == null || (listener != null && listener.timeLoadInterValue > 0) || network.IsReady(AdFormat.Interstitial) || network.IsLoading(AdFormat.Interstitial)) return;
        Event("AdsInter_CallLoad");
        // An exception here means no request was started, so no OnAdLoadFailed follows and no
        // retry is scheduled.
        try { network.Load(AdFormat.Interstitial); }
        catch (Exception e)
        {
            LoadRaised(e, nameof(LoadInterstitial));
            Event("AdsInter_LoadFailTryCatch", new AnalyticsParam("errormsg", e.Message));
        }
    }

    public void LoadRewardedAd()
    {
        // The network would ignore a repeated load too, but leaving early matters: going on would
        // clear rewardedAvailable for an advert that is already loaded, and no OnAdLoaded would
        // come to set it again.
        if (network == null || network.IsReady(AdFormat.Rewarded) || network.IsLoading(AdFormat.Rewarded)) return;
        if (listener != null) listener.rewardedAvailable = false;
        Event("AdsReward_CallLoad");
        try { network.Load(AdFormat.Rewarded); }
        catch (Exception e)
        {
            LoadRaised(e, nameof(LoadRewardedAd));
            Event("AdsReward_LoadFailTryCatch", new AnalyticsParam("errormsg", e.Message));
        }
    }

    // The medium rectangle is made (hidden) at start-up; nothing in the shop shows it yet.
    void LoadMRec()
    {
        if (network == null) return;
        try { network.Load(AdFormat.MRec); }
        catch (Exception e) { LoadRaised(e, nameof(LoadMRec)); }
    }

    // A format that cannot even be asked for (no unit set) stays unloaded; the game goes on without it.
    void LoadRaised(Exception e, string where) => World.Log.Warning("Ads: " + where + " failed: " + e.Message);

    /// <summary>
    /// Needs no check for a ready or running load, since the network's Load returns without effect
    /// unless the slot is idle.
    /// </summary>
    public void LoadRewardedInterstitial()
    {
        if (network == null) return;
        try { network.Load(AdFormat.RewardedInterstitial); }
        catch (Exception e) { LoadRaised(e, nameof(LoadRewardedInterstitial)); }
    }

    // App-open adverts belong to the second network's manager when the facade says so.
    AppOpenAdManager? SecondAppOpen => listener is { aoaType: 1 } ? GetComponent<AppOpenAdManager>() : null;

    public void LoadAOA()
    {
        // Unlike the other formats, app-open is not requested while the network is unreachable, so
        // being offline produces no failure event from here.
        if (network == null || !network.IsReachable || network.IsReady(AdFormat.AppOpen) || network.IsLoading(AdFormat.AppOpen)) return;
        Event(ShortName + "_AOA_CallLoad");
        try { network.Load(AdFormat.AppOpen); }
        catch (Exception e) { LoadRaised(e, nameof(LoadAOA)); }
    }

    public void OnAdLoaded(AdFormat format)
    {
        switch (format)
        {
            // A retry scheduled earlier may still be counting down. When it comes due,
            // LoadInterstitial finds the advert ready and returns.
            case AdFormat.Interstitial: interstitialRetryAttempt = 0; Event("AdsInter_LoadDone"); break;
            case AdFormat.Rewarded:
                rewardedRetryAttempt = 0;
                if (listener != null) listener.rewardedAvailable = true;
                Event("AdsReward_LoadDone");
                break;
            case AdFormat.Banner:
                Event("AdsBanner_LoadDone");
                // Asked for before it had loaded: it shows now.
                if (isBannerShowing) network?.ShowBanner();
                break;
            case AdFormat.Native: GetComponent<NativeAdsInstances>()?.OnLoaded(true, ""); break;
            // Only the second manager is told, because it times the advert's age from this moment.
            // Otherwise nothing needs storing: ShowAoaIfReady asks the network directly.
            case AdFormat.AppOpen: SecondAppOpen?.OnLoaded(); break;
            case AdFormat.RewardedInterstitial: rewardedInterstitialRetryAttempt = 0; World.Log.Debug("Ads: rewarded interstitial loaded"); break;
            case AdFormat.MRec:
                Event("mrec_loaded");
                // Asked for before it had loaded: it shows now.
                if (isMRecShowing) network?.ShowMRec();
                break;
        }
    }

    public void OnAdLoadFailed(AdFormat format, string errorCode)
    {
        switch (format)
        {
            case AdFormat.Interstitial:
                {
                    // Incremented before use, so the first failure is attempt 1 and waits 2
                    // seconds, the third waits 8, and the sixth and later ones wait 64.
                    var attempt = ++interstitialRetryAttempt;
                    ScheduleRetry(RetryInter, attempt, errorCode);
                    Event("AdsInter_LoadFail", new AnalyticsParam("failcount", attempt), new AnalyticsParam("errormsg", errorCode));
                    placementStr = "failed";
                    break;
                }
            case AdFormat.Rewarded:
                {
                    var attempt = ++rewardedRetryAttempt;
                    ScheduleRetry(RetryReward, attempt, errorCode);
                    Event("AdsReward_LoadFail", new AnalyticsParam("failcount", attempt), new AnalyticsParam("errormsg", errorCode));
                    placementStr = "failed";
                    break;
                }
            case AdFormat.RewardedInterstitial:
                ScheduleRetry(RetryRewardInter, ++rewardedInterstitialRetryAttempt, errorCode);
                break;
            // A failed banner is only logged; no retry slot exists for it.
            case AdFormat.Banner:
                Event("AdsBanner_LoadFail", new AnalyticsParam("errormsg", errorCode));
                break;
            case AdFormat.AppOpen:
                // No timed retry for app-open. The second manager counts the failure and moves its
                // tierIndex on; without it, the next load waits for a later call of LoadAOA, such
                // as from ShowAoaIfReady.
                if (SecondAppOpen is { } second) second.OnLoadFailed(errorCode);
                else Event(ShortName + "_AOA_LoadFail", new AnalyticsParam("errormsg", errorCode));
                break;
            case AdFormat.Native: GetComponent<NativeAdsInstances>()?.OnLoaded(false, errorCode); break;
            case AdFormat.MRec: Event("mrec_failed"); break;
        }
    }

    void ScheduleRetry(int slot, int attempt, string errorCode)
    {
        var delay = RetryDelay(attempt);
        World.Log.Debug("Vantri: Load failed: " + errorCode + "\nRetrying in " + delay.ToString(CultureInfo.InvariantCulture) + "s...");
        // Overwrites a countdown already running for the slot, so a format has at most one retry
        // pending.
        retryIn[slot] = delay;
    }

    // ---- showing ----

    public bool ShowInterstitial(string placement)
    {
        placementStr = placement;
        Event("AdsInter_PassedLogic", Placement(placement));
        try
        {
            if (network != null && network.IsReady(AdFormat.Interstitial))
            {
                World.Log.Debug("Vantri: Showing Interstitial");
                Event("AdsInter_CallShow", Placement(placement));
                // The network empties its slot and reports display and revenue before this
                // returns, so those callbacks have already run. True means the show was accepted;
                // the close comes later through OnAdHidden.
                return network.Show(AdFormat.Interstitial, placement);
            }
            World.Log.Debug("Vantri: Interstitial Ad not ready");
            Event("AdsInter_CallShow", Placement(placement));
            // Nothing to show, so a load starts now for a later request instead of waiting for the
            // retry. The facade gets no OnInterShowResult on this path, only the false returned
            // here.
            LoadInterstitial();
            return false;
        }
        catch (Exception e)
        {
            World.Log.Exception(e, nameof(ShowInterstitial));
            Event("AdsInter_ShowFailTryCatch", Placement(placement));
            return false;
        }
    }

    public bool ShowRewardedAd(string placement)
    {
        placementStr = placement;
        Event("AdsReward_PassedLogic", Placement(placement));
        try
        {
            if (network != null && network.IsReady(AdFormat.Rewarded))
            {
                World.Log.Debug("Vantri: Showing Rewarded");
                Event("AdsReward_CallShow", Placement(placement));
                return network.Show(AdFormat.Rewarded, placement);
            }
            World.Log.Debug("Vantri: Rewarded Ad not ready");
            Event("AdsReward_NotAvailable", Placement(placement));
            // Also clears the facade's rewardedAvailable if a new load really starts; it becomes
            // true again in OnAdLoaded.
            LoadRewardedAd();
            return false;
        }
        catch (Exception e)
        {
            World.Log.Exception(e, nameof(ShowRewardedAd));
            Event("AdsReward_ShowFailTryCatch", Placement(placement));
            return false;
        }
    }

    public bool ShowAoaIfReady(string placement)
    {
        placementStr = placement;
        Event(ShortName + "_AOA_PassedLogic", Placement(placement));
        try
        {
            if (network != null && network.IsReady(AdFormat.AppOpen))
            {
                Event(ShortName + "_AOA_CallShow", Placement(placement));
                return network.Show(AdFormat.AppOpen, placement);
            }
            Event(ShortName + "_AOA_NotAvailable", Placement(placement));
            LoadAOA();
            return false;
        }
        catch (Exception e)
        {
            World.Log.Exception(e, nameof(ShowAoaIfReady));
            Event(ShortName + "_AOA_ShowFailTryCatch", Placement(placement));
            return false;
        }
    }

    /// <summary>
    /// False when no DeviceChecking instance exists, which turns both ShowBaner and HideBaner into
    /// no-ops.
    /// </summary>
    static bool CanBanner => DeviceChecking.Instance is { canLoadBanner: true };

    public void ShowBaner()
    {
        if (!CanBanner) return;
        try
        {
            // A state, not a flip: asking twice must not read as hidden.
            isBannerShowing = true;
            World.Log.Debug("Vantri: Show Banner");
            // Returns false without effect if the banner is not loaded yet; the flag set above
            // then lets OnAdLoaded show it.
            network?.ShowBanner();
        }
        catch (Exception e)
        {
            Event("AdsBanner_LoadFailTryCatch", new AnalyticsParam("errormsg", e.Message));
        }
    }

    public void HideBaner()
    {
        if (!CanBanner) return;
        // Cleared so that a banner still loading does not appear after it was hidden.
        isBannerShowing = false;
        World.Log.Debug("Vantri: Hide Banner");
        network?.HideBanner();
    }

    /// <summary>Puts the medium rectangle up (once loaded); nothing in the shop asks for it yet.</summary>
    public void ShowMRec()
    {
        // With the switch off StartSdk never loads the rectangle, so the wish is not recorded
        // either.
        if (!settings.InitMRec) return;
        isMRecShowing = true;
        Event("mrec_logic_show");
        network?.ShowMRec();
    }

    public void HideMRec()
    {
        isMRecShowing = false;
        network?.HideMRec();
    }

    public void OnAdClicked(AdFormat format)
    {
        if (format == AdFormat.MRec) Event("mrec_clicked");
    }

    // ---- network events ----

    public void OnAdDisplayed(AdFormat format, string placement)
    {
        if (format is AdFormat.Interstitial or AdFormat.Rewarded)
        {
            if (format == AdFormat.Interstitial) interstitialRetryAttempt = 0;
            var analytics = AnalyticsManager.HasInstance ? AnalyticsManager.Instance : null;
            // The first-advert event is sent only while the checkpoint's firstAds is unset,
            // whichever of the two formats comes first.
            if (analytics != null && !analytics.Checkpoint.firstAds) analytics.Event_FirstAdsOpen();
            Event(format == AdFormat.Interstitial ? "AdsInter_Displayed" : "AdsReward_Displayed", Placement(placement));
            Attribution?.LogAdView(format);
        }
        else if (format == AdFormat.AppOpen) SecondAppOpen?.OnDisplayed();
    }

    public void OnAdDisplayFailed(AdFormat format, string placement, string errorCode)
    {
        switch (format)
        {
            case AdFormat.Interstitial:
                listener?.OnInterShowResult(false);
                // The network frees the slot before it reports the failure, so this request passes
                // the readiness check and starts a fresh load.
                LoadInterstitial();
                Event("AdsInter_FailedToDisplay", Placement(placement), new AnalyticsParam("errormsg", errorCode));
                placementStr = "failed";
                break;
            case AdFormat.Rewarded:
                listener?.OnRewardShowResult(false);
                LoadRewardedAd();
                Event("AdsReward_FailedToDisplay", Placement(placement), new AnalyticsParam("errormsg", errorCode));
                placementStr = "failed";
                break;
            case AdFormat.AppOpen:
                // The second manager has to hear this to clear isShowingAd, or it would refuse
                // later shows. The facade is told in either case.
                SecondAppOpen?.OnDisplayFailed(errorCode);
                listener?.OnAppOpenClosed();
                break;
        }
    }

    public void OnAdRewarded(AdFormat format, string placement)
    {
        if (format != AdFormat.Rewarded) return;
        // Arrives while the card is still open. The close that follows sends false from
        // OnAdHidden, so a fully watched advert gives the facade true and then false.
        listener?.OnRewardShowResult(true);
        Event("AdsReward_ReceivedReward", Placement(placement));
    }

    public void OnAdHidden(AdFormat format, string placement)
    {
        switch (format)
        {
            case AdFormat.Interstitial:
                Event("AdsInter_Closed", Placement(placement));
                listener?.OnInterShowResult(true);
                LoadInterstitial();
                listener?.SetResumeFromAds(false);
                if (AnalyticsManager.HasInstance) AnalyticsManager.Instance?.EventIntersTotal();
                break;
            case AdFormat.Rewarded:
                // Loading first means rewardedAvailable is already false when the facade hears the
                // result below.
                LoadRewardedAd();
                listener?.SetResumeFromAds(false);
                Event("AdsReward_Closed", Placement(placement));
                // Closed before the reward: the facade still hears the end, with nothing granted.
                listener?.OnRewardShowResult(false);
                break;
            case AdFormat.AppOpen:
                listener?.SetResumeFromAds(false);
                listener?.OnAppOpenClosed();
                // Whoever owns app-open adverts loads the next one: the second manager does so
                // inside OnClosed, otherwise LoadAOA does it here.
                if (SecondAppOpen is { } second) second.OnClosed();
                else LoadAOA();
                break;
        }
    }

    /// <summary>
    /// The revenue is for a single impression: the network divides its price per thousand by 1000,
    /// so a price of 5 arrives as 0.005. Banner and medium rectangle are reported when they go up,
    /// not on repeated show calls while they are up.
    /// </summary>
    public void OnAdRevenuePaid(AdImpression imp)
    {
        var format = FormatName(imp.Format);
        AnalyticsManager.Log(AnalyticsManager.AdImpressionEvent,
            new AnalyticsParam("ad_platform", imp.NetworkName),
            new AnalyticsParam("ad_unit_name", imp.AdUnit),
            new AnalyticsParam("ad_format", format),
            new AnalyticsParam("value", imp.Revenue),
            new AnalyticsParam("currency", imp.Currency),
            new AnalyticsParam("ad_source", imp.NetworkName));
        Attribution?.LogAdRevenue(imp, format);
    }

    AttributionSetup? Attribution => GetComponent<AttributionSetup>();

    /// <summary>
    /// These names are the ad_format values in analytics and also appear in the attribution
    /// records, so changing one changes the reported data. A format without its own arm is reported
    /// as NATIVE.
    /// </summary>
    public static string FormatName(AdFormat f) => f switch
    {
        AdFormat.Interstitial => "INTER",
        AdFormat.Rewarded => "REWARDED",
        AdFormat.Banner => "BANNER",
        AdFormat.MRec => "MREC",
        AdFormat.AppOpen => "APPOPEN",
        AdFormat.RewardedInterstitial => "REWARDED_INTER",
        _ => "NATIVE",
    };
}
