/*
 * Requests a native advert and keeps the outcome: LoadNativeAds lowers the loaded flag first, then
 * OnLoaded settles flag and advert, also when Load throws InvalidOperationException.
 */
using Drel.Engine;

namespace Drel.Game;

/// <summary>Loads one native advert from the network.</summary>
public sealed class NativeAdsInstances : Component
{
    public bool InitNativeAds = true;
    public HouseAdNetwork? network;
    public Promotion? nativeAd;
    public bool nativeAdLoaded;

    public void LoadNativeAds()
    {
        if (!InitNativeAds || network == null) return;
        nativeAdLoaded = false;
        try { network.Load(AdFormat.Native); }
        catch (InvalidOperationException e) { OnLoaded(false, e.Message); }
    }

    internal void OnLoaded(bool ok, string error)
    {
        if (ok)
        {
            // Success with nothing to take still ends as not loaded, because the flag follows the
            // advert and not ok.
            nativeAd = network?.TakeNative();
            nativeAdLoaded = nativeAd != null;
            return;
        }
        nativeAd = null;
        nativeAdLoaded = false;
        World.Log.Debug("Vantri Native ad: Failed To Load with code " + error);
    }
}
