using Drel.Engine;

namespace Drel.Game;

// The bank page: two rewarded-advert offers, cash and energy.
public sealed partial class ComputerController
{
    public const float BankCashReward = 125f;
    public const int BankEnergyReward = 10;

    public SceneObject? bankPage;

    public void ShowBankPage()
    {
        bankPage?.SetActive(true);
        AnalyticsManager.Log("ShopPanel_Bank_ShowUp");
    }

    public void HideBankPage() => bankPage?.SetActive(false);

    /// <summary>The cash offer: a rewarded advert for 125 cash.</summary>
    public void OnClick_WatchAds1()
    {
        AnalyticsManager.Log("ShopPanel_Ads_Dollar_Click");
        AdsController.Instance?.ShowReward(() => DataRuntimeManager.Instance?.ShopData?.AddCash(BankCashReward), "Bank_Dollar_Ads");
    }

    /// <summary>The energy offer: a rewarded advert for 10 energy.</summary>
    public void OnClick_WatchAds2()
    {
        AnalyticsManager.Log("ShopPanel_Ads_Energy_Click");
        AdsController.Instance?.ShowReward(() =>
        {
            var shop = DataRuntimeManager.Instance?.ShopData;
            if (shop != null) shop.Energy += BankEnergyReward;
        }, "Bank_Energy_Ads");
    }
}
