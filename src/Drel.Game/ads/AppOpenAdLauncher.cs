/*
 * Turns the world's focus changes into app-open requests through the shared
 * AppOpenAdManager.OpenAdsFlag: losing focus marks it, and regaining focus reads the mark, asks
 * AdsController for an advert and then clears it.
 */
using Drel.Engine;

namespace Drel.Game;

/// <summary>Shows the app-open advert when the game comes back to the foreground by itself.</summary>
public sealed class AppOpenAdLauncher : Singleton<AppOpenAdLauncher>
{
    protected override void OnCreatedSingleton()
    {
        DontDestroyOnLoad();
        World.FocusChanged += OnFocus;
    }

    protected override void OnDestroySingleton() => World.FocusChanged -= OnFocus;

    void OnFocus(bool focus)
    {
        if (!focus)
        {
            // A game-advert mark is kept, so coming back from that advert requests no app-open
            // one.
            if (AppOpenAdManager.OpenAdsFlag == AppOpenAdManager.FlagIdle) AppOpenAdManager.OpenAdsFlag = AppOpenAdManager.FlagBackground;
            return;
        }
        // Until analytics is ready, the flag keeps its value.
        if (!AnalyticsManager.HasInstance || AnalyticsManager.Instance is not { initDone: true }) return;
        if (AppOpenAdManager.OpenAdsFlag == AppOpenAdManager.FlagBackground)
        {
            AnalyticsManager.Log("AdsAOA_TriggerShow");
            AdsController.Instance?.ShowAOAIfAvailable("Resume");
        }
        AppOpenAdManager.OpenAdsFlag = AppOpenAdManager.FlagIdle;
    }
}
