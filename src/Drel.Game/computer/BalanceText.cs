using Drel.Engine;

namespace Drel.Game;

/// <summary>The shop's cash and energy on the laptop, written again only when they change.</summary>
public sealed class BalanceText : Component
{
    public UIText? text;
    float shownCash = float.NaN;
    int shownEnergy = -1;

    protected override void LateUpdate()
    {
        var shop = DataRuntimeManager.Instance?.ShopData;
        if (shop == null || text == null || (shop.Cash == shownCash && shop.Energy == shownEnergy)) return;
        shownCash = shop.Cash;
        shownEnergy = shop.Energy;
        text.Text = "Shop Balance: $" + Utils.ConvertToStr(shop.Cash) + "\nEnergy: " + shop.Energy.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
