using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// A one-time cosmetic unlock: bought once for cash from a store level on, then it opens its page.
/// Its owned state is a preference named after the object, "done" once bought.
/// </summary>
public sealed class DrelCustomize : Component
{
    public int LevelTarget = 1;
    public int Price;
    public UIButton? BtnShop, BtnDone;
    public UIText? levelText;
    /// <summary>What the owned control opens.</summary>
    public DrelCustomColor? CustomizePage;
    public bool IsColorize;

    public const string Done = "done", NotEnoughMoney = "NO ENOUGH MONEY";

    static ShopDataRuntime? ShopData => DataRuntimeManager.Instance?.ShopData;

    bool wired;

    // Looked at each time it shows: the store level may have risen since.
    protected override void OnEnable()
    {
        var shop = ShopData;
        var reached = shop != null && shop.Level + 1 >= LevelTarget;
        if (reached)
        {
            Show(Price <= 0);
            if (!wired)
            {
                wired = true;
                BtnShop?.OnClick.AddListener(TakeActionShop);
                BtnDone?.OnClick.AddListener(TakeAction);
            }
        }
        else
        {
            // Below its level it offers nothing to press.
            BtnShop?.SceneObject.SetActive(false);
            BtnDone?.SceneObject.SetActive(false);
            // The unlock is offered one level before its target.
            if (levelText != null) levelText.Text = "Store level " + (LevelTarget - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (DrelBackend.GetValueFromString(Name).Length > 0) Show(true);
    }

    void Show(bool owned)
    {
        BtnShop?.SceneObject.SetActive(!owned);
        BtnDone?.SceneObject.SetActive(owned);
        levelText?.SceneObject.SetActive(false);
    }

    public void TakeActionShop()
    {
        var shop = ShopData;
        if (shop == null) return;
        if (shop.Cash >= Price)
        {
            DrelBackend.SaveData(Name, Done, Quendari.Enum.DataType.stringV);
            Show(true);
            shop.AddCash(-Price);
        }
        else DrelController.Instance?.ShowNotifyText(NotEnoughMoney);
    }

    public void TakeAction()
    {
        if (IsColorize) CustomizePage?.Open();
    }
}
