using Drel.Engine;

namespace Drel.Game;

// While the player stands at the register every tap goes to the checkout.
public sealed partial class DrelCharacter
{
    /// <summary>The register the player takes and serves at (set by the scene).</summary>
    public ICheckoutActions? CashData;

    /// <summary>Takes the register.</summary>
    public void GoToCashRegister() => CashData?.TakeRegister();

    /// <summary>The tap on the card a customer holds out: the card payment starts.</summary>
    public void PayAction() => CashData?.PayAction();

    // Installed again every frame at the register, so made once.
    Action<SceneObject?, float>? cardTap, itemTap;

    void CheckPayMethod()
    {
        if (BOOL == null) return;
        if (BOOL.IsBusyWithItems && BOOL.IsCheckingMethode)
        {
            Touch?.AddListener(cardTap ??= OnCardTap, InputTouch.InputAction.Click);
            return;
        }
        CheckItemInfo();
    }

    void OnCardTap(SceneObject? o, float _)
    {
        if (o == null || o.GetComponent<CardID>() == null) return;
        PayAction();
        Touch?.RemoveListener();
    }

    void CheckItemInfo()
    {
        DeactiveAll();
        if (BOOL is { IsBusyWithItems: true } && CashData != null)
            Touch?.AddListener(itemTap ??= OnItemTap, InputTouch.InputAction.Click);
        DeactiveAll();
    }

    void OnItemTap(SceneObject? o, float _)
    {
        var item = o?.GetComponent<ItemInfo>();
        if (item == null || CashData == null || !CashData.ScanItem(item)) return;
        Touch?.RemoveListener();
        item.HideHighlight();
    }
}
