/*
 * Pays a fixed amount of cash or energy for a watched advert. Awake ties the two buttons to click
 * handlers, which log the click and hand AdsController a stored grant callback; the shop data
 * changes only when that callback runs. LoadFirst starts the reveal of the entries, and OnDisable
 * switches them off again.
 */
using Drel.Engine;

namespace Drel.Game;

/// <summary>The bank page: cash or energy for watching a rewarded advert.</summary>
public sealed class BankPanel : ShopPanelBase
{
    public readonly List<SceneObject> entries = new();
    public UIButton? cashOffer, energyOffer;

    public const int CashReward = 125, EnergyReward = 10;

    readonly Action grantCash, grantEnergy;

    public BankPanel()
    {
        // Both callbacks are built once and reused, so a click creates no new delegate.
        grantCash = GrantCash;
        grantEnergy = GrantEnergy;
    }

    protected override void Awake()
    {
        cashOffer?.OnClick.AddListener(OnClick_WatchAds1);
        energyOffer?.OnClick.AddListener(OnClick_WatchAds2);
    }

    public override void LoadFirst() => LoadServices();

    public void LoadServices()
    {
        // A reveal left running by an earlier load is stopped first, so two of them never work on
        // the entries together.
        StopAllCoroutines();
        if (scrollRect != null) scrollRect.HorizontalNormalizedPosition = 0;
        AnalyticsManager.Log("ShopPanel_Bank_ShowUp");
        StartCoroutine(Reveal(entries));
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        foreach (var e in entries) e.SetActive(false);
    }

    public void OnClick_WatchAds1()
    {
        AnalyticsManager.Log("ShopPanel_Ads_Dollar_Click");
        AdsController.Instance?.ShowReward(grantCash, "Bank_Dollar_Ads");
    }

    public void OnClick_WatchAds2()
    {
        AnalyticsManager.Log("ShopPanel_Ads_Energy_Click");
        AdsController.Instance?.ShowReward(grantEnergy, "Bank_Energy_Ads");
    }

    static void GrantCash() => DataRuntimeManager.Instance?.ShopData?.AddCash(CashReward);

    static void GrantEnergy()
    {
        var shop = DataRuntimeManager.Instance?.ShopData;
        if (shop != null) shop.Energy += EnergyReward;
    }
}
