using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// When the interstitial moments pass: counters and cool-downs per moment, all in real seconds
/// since the start. Every TryShow… runs its callback exactly once, advert or not.
/// </summary>
public sealed class AdsLogic : Component
{
    public float timeIntervalPay;
    public int conditionPay = 3;
    public float timeIntervalLeave;
    public float conditionTimeInShop;
    public int conditionCustomerInShop;
    public float timeIntervalExitShop;
    public float conditionTimeExitShop;
    public int conditionItemsExitShop;
    public float conditionTimeEndDay;

    public const string PlacementPay = "Inters_At_Pay";
    public const string PlacementLeave = "Inters_At_Leave";
    public const string PlacementEndDay = "Inters_At_EndDay";

    float Now => World.Time.UnscaledTime;
    AdsController? Facade => GetComponent<AdsController>();
    static AnalyticsManager? Analytics => AnalyticsManager.HasInstance ? AnalyticsManager.Instance : null;

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (timeIntervalPay > 0) timeIntervalPay = MathF.Max(0, timeIntervalPay - dt);
        if (timeIntervalLeave > 0) timeIntervalLeave = MathF.Max(0, timeIntervalLeave - dt);
        if (timeIntervalExitShop > 0) timeIntervalExitShop = MathF.Max(0, timeIntervalExitShop - dt);
    }

    /// <summary>A payment was accepted (the caller has raised <see cref="conditionCustomerInShop"/>).</summary>
    public void TryShowIntersAtPay(Action? callback)
    {
        var c = conditionPay;
        conditionPay = Math.Max(0, c - 1);
        if (c <= 1 && timeIntervalPay == 0 && (Analytics?.showInterPay ?? true))
        {
            Pass(PlacementPay, () =>
            {
                conditionPay = Analytics?.showInterPayCondition ?? 2;
                conditionTimeEndDay = Now;
                callback?.Invoke();
                AnalyticsManager.Log("inter_payment");
            });
            return;
        }
        callback?.Invoke();
    }

    /// <summary>The player stepped up to the register.</summary>
    public void ResetConditionIntersAtLeave()
    {
        conditionTimeInShop = Now;
        conditionCustomerInShop = 0;
    }

    public void TryShowIntersAtLeave(Action? callback)
    {
        if ((Now - conditionTimeInShop >= 5 || conditionCustomerInShop > 0) && timeIntervalLeave == 0)
        {
            timeIntervalLeave = 10;
            if (Analytics?.showInterLeave ?? true)
            {
                Pass(PlacementLeave, () =>
                {
                    conditionTimeEndDay = Now;
                    callback?.Invoke();
                    AnalyticsManager.Log("inter_checkout");
                });
                return;
            }
        }
        callback?.Invoke();
    }

    /// <summary>The laptop shop opened.</summary>
    public void ResetConditionAtExitShop()
    {
        conditionTimeExitShop = Now;
        conditionItemsExitShop = 0;
    }

    public void TryShowIntersAtExitShop(Action? callback)
    {
        if ((Now - conditionTimeExitShop >= 5 || conditionItemsExitShop > 0) && timeIntervalExitShop == 0 && (Analytics?.showInterOutShop ?? true))
        {
            Pass(PlacementLeave, () =>
            {
                conditionTimeEndDay = Now;
                callback?.Invoke();
                AnalyticsManager.Log("inter_backshop");
            });
            return;
        }
        callback?.Invoke();
    }

    /// <summary>The end-of-day reward was taken without the doubling advert.</summary>
    public void TryShowIntersEndDay(Action? callback)
    {
        if (Now - conditionTimeEndDay >= 5 && (Analytics?.showInterEndDay ?? true))
        {
            Pass(PlacementEndDay, () =>
            {
                callback?.Invoke();
                AnalyticsManager.Log("inter_enday");
            });
            return;
        }
        callback?.Invoke();
    }

    public void ResetConditionIntersAtPay() => conditionPay = Analytics?.showInterPayCondition ?? 2;

    /// <summary>App-open adverts never on a first day.</summary>
    public bool CanShowOpenAds() => (DataRuntimeManager.Instance?.dailyData?.PassedDay ?? 0) > 0;

    // The continuation runs whether or not the facade shows anything; without a facade it runs at once.
    void Pass(string placement, Action continuation)
    {
        var facade = Facade;
        if (facade != null) facade.ShowInter(continuation, placement);
        else continuation();
    }
}
