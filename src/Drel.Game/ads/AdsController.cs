using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The one door to adverts. Game code asks for an interstitial (<see cref="ShowInter"/>, whose
/// continuation always runs exactly once), a rewarded advert (<see cref="ShowReward"/>, whose grant
/// runs only when earned), the banner and the app-open advert; the moments' rules live in
/// <see cref="AdsLogic"/>. Results from the network arrive through the main-thread queue.
/// </summary>
public sealed class AdsController : Singleton<AdsController>
{
    public bool dontShowForTest;
    /// <summary>Which network serves app-open adverts: 0 none, 1 the second network, 2 the mediation network.</summary>
    public int aoaType = 2;
    public bool InitRewardedInters;
    public bool testAds;
    public WaitAdsScreen? waitScreen;
    public Action? rewardCallback;
    public Action? interCallback;
    public float timeShowInterValue;
    /// <summary>Interstitials load only while this pause is 0.</summary>
    public float timeLoadInterValue;
    public bool rewardedAvailable;
    public bool initDone;

    public AdsLogic adsLogic = null!;
    public MediationInstances mediation = null!;
    public NativeAdsInstances? nativeAds;
    public AppOpenAdManager? appOpen;

    static DailyDataRuntime? Daily => DataRuntimeManager.Instance?.dailyData;
    static float TimeShowInters => AnalyticsManager.HasInstance ? AnalyticsManager.Instance?.timeShowInters ?? 0 : 0;

    protected override void OnCreatedSingleton()
    {
        DontDestroyOnLoad();
        initDone = false;
        mediation = GetComponent<MediationInstances>() ?? AddComponent<MediationInstances>();
        nativeAds = GetComponent<NativeAdsInstances>();
        appOpen = GetComponent<AppOpenAdManager>();
        adsLogic = GetComponent<AdsLogic>() ?? AddComponent<AdsLogic>();
        mediation.listener = this;
        queue = MainThreadDispatcher.Instance;
    }

    protected override void Start() => StartCoroutine(StartUp());

    System.Collections.IEnumerator StartUp()
    {
        yield return null;
        yield return new WaitUntil(() => AnalyticsManager.HasInstance && AnalyticsManager.Instance is { initDone: true });
        mediation.StartSdk();
        nativeAds?.LoadNativeAds();
        if (aoaType == 1) appOpen?.LoadAd();
        else if (aoaType == 2) mediation.LoadAOA();
        if (InitRewardedInters) mediation.LoadRewardedInterstitial();
        yield return new WaitForSecondsRealtime(0.1f);
        initDone = true;
    }

    protected override void Update()
    {
        if (timeShowInterValue > 0) timeShowInterValue = MathF.Max(0, timeShowInterValue - World.Time.DeltaTime);
        if (timeLoadInterValue > 0) timeLoadInterValue = MathF.Max(0, timeLoadInterValue - World.Time.DeltaTime);
    }

    // The game advert on the screen, if any: one at a time.
    AdFormat? openAdvert;
    // Interstitial continuations in the order asked: the open interstitial's first, then those asked
    // while an advert was open. A continuation can be a sale waiting to complete, so none is dropped.
    readonly Queue<Action?> continuations = new();
    bool runningContinuations;

    /// <summary>Whether a game advert (interstitial or rewarded) is on the screen.</summary>
    public bool IsAdvertOpen => openAdvert != null;

    /// <summary>Tries an interstitial; <paramref name="callback"/> runs once, after it closes or at once.</summary>
    public void ShowInter(Action? callback, string placement)
    {
        AnalyticsManager.Log("AdsInter_TriggerShow", new AnalyticsParam("Placement", placement));
        if (openAdvert != null || runningContinuations)
        {
            // Another advert is up, or the continuations before this one are still running: it
            // waits its turn and runs right after them.
            continuations.Enqueue(callback);
            return;
        }
        waitScreen?.ShowScreen(true);
        if (dontShowForTest || timeShowInterValue > 0 || (Daily?.PassedDay ?? 0) == 0)
        {
            callback?.Invoke();
            waitScreen?.HideScreen();
            return;
        }
        AppOpenAdManager.ResumeFromAds = true;
        if (mediation.ShowInterstitial(placement))
        {
            AppOpenAdManager.OpenAdsFlag = AppOpenAdManager.FlagGameAdvert;
            openAdvert = AdFormat.Interstitial;
            interCallback = callback;
            continuations.Enqueue(callback);
            return;
        }
        AppOpenAdManager.ResumeFromAds = false;
        callback?.Invoke();
        waitScreen?.HideScreen();
    }

    /// <summary>Shows a rewarded advert; <paramref name="callback"/> is the grant, run only when earned. False when none could be shown.</summary>
    public bool ShowReward(Action? callback, string placement)
    {
        AnalyticsManager.Log("AdsReward_ClickButton", new AnalyticsParam("Placement", placement));
        if (dontShowForTest)
        {
            callback?.Invoke();
            return true;
        }
        // One advert at a time: the open one keeps its own grant or continuation.
        if (openAdvert != null) return false;
        waitScreen?.ShowScreen(true);
        AppOpenAdManager.ResumeFromAds = true;
        if (mediation.ShowRewardedAd(placement))
        {
            AppOpenAdManager.OpenAdsFlag = AppOpenAdManager.FlagGameAdvert;
            openAdvert = AdFormat.Rewarded;
            rewardCallback = callback;
            return true;
        }
        AppOpenAdManager.ResumeFromAds = false;
        waitScreen?.HideScreen();
        return false;
    }

    void RunContinuations()
    {
        if (runningContinuations) return;
        runningContinuations = true;
        try
        {
            while (continuations.Count > 0) continuations.Dequeue()?.Invoke();
        }
        finally
        {
            runningContinuations = false;
        }
    }

    /// <summary>Whether a rewarded advert is loaded (offers can say so before the player asks).</summary>
    public bool IsRewardReady => dontShowForTest || (mediation.network?.IsReady(AdFormat.Rewarded) ?? false);

    public void RequestBanner()
    {
        if (dontShowForTest) return;
        mediation.ShowBaner();
    }

    public void HideBanner() => mediation.HideBaner();

    /// <summary>The launch app-open advert.</summary>
    public void ShowFirstAOA()
    {
        if (aoaType == 1) appOpen?.ShowFirst();
        else ShowAppOpen("Open_game");
    }

    /// <summary>The app-open advert when the game comes back to the foreground: the second network's with type 1, else the mediation network's.</summary>
    public void ShowAOAIfAvailable(string placement)
    {
        if (aoaType == 1) appOpen?.ShowAdIfAvailable(placement);
        else ShowAppOpen(placement);
    }

    void ShowAppOpen(string placement)
    {
        AppOpenAdManager.ResumeFromAds = true;
        if (!mediation.ShowAoaIfReady(placement)) AppOpenAdManager.ResumeFromAds = false;
    }

    // ---- results from the network: only queued here ----

    public void OnInterShowResult(bool complete) => OnMain(FinishInter);
    public void OnRewardShowResult(bool complete) => OnMain(complete ? FinishRewardEarned : FinishRewardClosed);
    internal void OnAppOpenClosed() => OnMain(AdvertClosed);
    internal void SetResumeFromAds(bool value) => OnMain(value ? ResumeOn : ResumeOff);

    // Found on the game thread: a network thread has no world to look it up in.
    MainThreadDispatcher? queue;

    void OnMain(Action a)
    {
        if (queue is { IsDestroyed: false }) queue.Enqueue(a);
        else a();
    }

    void FinishInter()
    {
        waitScreen?.HideScreen();
        timeShowInterValue = TimeShowInters;
        AdvertClosed();
        // Only the close of the interstitial that is open runs its continuations; a late or repeated
        // result for another does nothing more.
        if (openAdvert != AdFormat.Interstitial) return;
        openAdvert = null;
        interCallback = null;
        RunContinuations();
    }

    void FinishRewardEarned()
    {
        waitScreen?.HideScreen();
        timeShowInterValue = TimeShowInters;
        if (openAdvert != AdFormat.Rewarded) return;
        var cb = rewardCallback;
        rewardCallback = null;
        cb?.Invoke();
    }

    void FinishRewardClosed()
    {
        waitScreen?.HideScreen();
        timeShowInterValue = TimeShowInters;
        AdvertClosed();
        if (openAdvert != AdFormat.Rewarded) return;
        openAdvert = null;
        rewardCallback = null;
        RunContinuations();
    }

    // Our adverts never take the window away, so nothing else would clear the "game advert" mark.
    static void AdvertClosed()
    {
        if (AppOpenAdManager.OpenAdsFlag == AppOpenAdManager.FlagGameAdvert) AppOpenAdManager.OpenAdsFlag = AppOpenAdManager.FlagIdle;
    }

    static void ResumeOn() => AppOpenAdManager.ResumeFromAds = true;
    static void ResumeOff() => AppOpenAdManager.ResumeFromAds = false;
}
