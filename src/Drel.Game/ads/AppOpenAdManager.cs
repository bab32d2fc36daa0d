using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The second network's app-open adverts: one loaded at a time, good for 4 hours, the launch one
/// shown once per process. Also holds the process-wide app-open flags (kept per running world).
/// </summary>
public sealed class AppOpenAdManager : Component
{
    public const int FlagIdle = 0, FlagGameAdvert = 1, FlagBackground = 2;
    public const float AvailableSeconds = 4 * 3600;

    static readonly WorldLocal<int> openAdsFlag = new(() => FlagIdle);
    static readonly WorldLocal<bool> resumeFromAds = new(() => false);
    static readonly WorldLocal<bool> configOpenApp = new(() => true);
    static readonly WorldLocal<bool> configResumeApp = new(() => true);
    static readonly WorldLocal<bool> hasError = new(() => false);
    static readonly WorldLocal<bool> firstShow = new(() => false);

    /// <summary>0 idle, 1 a game advert went full screen, 2 the game went to the background by itself.</summary>
    public static int OpenAdsFlag { get => openAdsFlag.Value; set => openAdsFlag.Value = value; }
    /// <summary>A game advert is in progress.</summary>
    public static bool ResumeFromAds { get => resumeFromAds.Value; set => resumeFromAds.Value = value; }
    public static bool ConfigOpenApp { get => configOpenApp.Value; set => configOpenApp.Value = value; }
    public static bool ConfigResumeApp { get => configResumeApp.Value; set => configResumeApp.Value = value; }
    public static bool HasError { get => hasError.Value; set => hasError.Value = value; }
    /// <summary>The launch advert was shown in this process.</summary>
    public static bool FirstShow { get => firstShow.Value; set => firstShow.Value = value; }

    public HouseAdNetwork? network;
    public bool isShowingAd;
    public bool showFirstOpen;
    /// <summary>Which of the configured identifiers loads next; a failed load moves on to the next.</summary>
    public int tierIndex;
    float loadTime = -1;

    float Now => World.Time.UnscaledTime;

    public bool IsAdAvailable => network != null && network.IsReady(AdFormat.AppOpen) && loadTime >= 0 && Now - loadTime < AvailableSeconds;

    public void LoadAd()
    {
        if (network == null || network.IsLoading(AdFormat.AppOpen) || IsAdAvailable) return;
        AnalyticsManager.Log("AdsAOA_CallLoad");
        try { network.Load(AdFormat.AppOpen); }
        catch (Exception e)
        {
            World.Log.Warning("Ads: " + nameof(LoadAd) + " failed: " + e.Message);
            AnalyticsManager.Log("AdsAOA_LoadFailTryCatch", new AnalyticsParam("errormsg", e.Message));
        }
    }

    /// <summary>The launch advert: once per process, and only while launch adverts are configured.</summary>
    public void ShowFirst()
    {
        AnalyticsManager.Log("AdsAOA_TriggerShow");
        if (showFirstOpen || !ConfigOpenApp) return;
        showFirstOpen = true;
        FirstShow = true;
        ShowAdIfAvailable("Open_game");
    }

    public bool ShowAdIfAvailable(string placement)
    {
        AnalyticsManager.Log("AdsAOA_PassedLogic");
        if (isShowingAd || network == null) return false;
        if (!IsAdAvailable)
        {
            AnalyticsManager.Log("AdsAOA_NotAvailable");
            // An advert older than 4 hours is dropped for a fresh one.
            if (network.IsReady(AdFormat.AppOpen)) network.Discard(AdFormat.AppOpen);
            LoadAd();
            return false;
        }
        AnalyticsManager.Log("AdsAOA_CallShow");
        try { isShowingAd = network.Show(AdFormat.AppOpen, placement); }
        catch (Exception e)
        {
            World.Log.Exception(e, nameof(ShowAdIfAvailable));
            AnalyticsManager.Log("AdsAOA_ShowFailTryCatch");
            isShowingAd = false;
        }
        return isShowingAd;
    }

    // ---- network events, passed on by the adapter ----

    internal void OnLoaded() { loadTime = Now; HasError = false; AnalyticsManager.Log("AdsAOA_LoadDone"); }

    internal void OnLoadFailed(string error)
    {
        HasError = true;
        tierIndex++;
        AnalyticsManager.Log("AdsAOA_LoadFail", new AnalyticsParam("errormsg", error));
    }

    internal void OnDisplayed() => AnalyticsManager.Log("AdsAOA_Displayed");

    internal void OnClosed()
    {
        isShowingAd = false;
        AnalyticsManager.Log("AdsAOA_Closed");
        LoadAd();
    }

    internal void OnDisplayFailed(string error)
    {
        isShowingAd = false;
        AnalyticsManager.Log("AdsAOA_FailedToDisplay", new AnalyticsParam("errormsg", error));
        LoadAd();
    }
}
