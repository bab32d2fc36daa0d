using Drel.Engine;

namespace Drel.Game;

/// <summary>The laptop's own panel, the shop screens the scene wires until the store pages replace it.</summary>
public sealed class LaptopPanel : Component, IShopScreens
{
    public SceneObject? panel;

    public void OnClick_Open()
    {
        panel?.SetActive(true);
        // Opening the laptop hides the banner and starts the close-laptop moment's count.
        var ads = AdsController.Instance;
        ads?.HideBanner();
        ads?.adsLogic.ResetConditionAtExitShop();
        AnalyticsManager.Log("ShopPanel_ShowUp");
        World.FindObjectOfType<ComputerController>(includeInactive: true)?.ShowBankPage();
    }
}
