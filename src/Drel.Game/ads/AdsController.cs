using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The advert facade. Offline stand-in until the advert network lands: a rewarded advert grants
/// at once and an interstitial is never due, so every continuation runs at once. It makes itself
/// when first asked for, as nothing else builds it yet.
/// </summary>
public sealed class AdsController : AutoSingleton<AdsController>
{
    protected override void OnCreatedSingleton() => DontDestroyOnLoad();

    /// <summary>Runs <paramref name="callback"/> exactly once, after an interstitial or at once when none is shown.</summary>
    public void ShowInter(Action? callback, string placement) => callback?.Invoke();

    /// <summary>Runs <paramref name="callback"/> only when the rewarded advert reports the reward earned.</summary>
    public void ShowReward(Action? callback, string placement) => callback?.Invoke();
}
