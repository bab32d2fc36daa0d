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

    void CheckPayMethod()
    {
        var touch = Touch;
        if (BOOL == null) return;
        if (BOOL.IsBusyWithItems && BOOL.IsCheckingMethode)
        {
            touch?.AddListener((o, _) =>
            {
                if (o == null || o.GetComponent<CardID>() == null) return;
                PayAction();
                touch.RemoveListener();
            }, InputTouch.InputAction.Click);
            return;
        }
        CheckItemInfo();
    }

    void CheckItemInfo()
    {
        DeactiveAll();
        if (BOOL is { IsBusyWithItems: true } && CashData != null)
        {
            var touch = Touch;
            var register = CashData;
            touch?.AddListener((o, _) =>
            {
                var item = o?.GetComponent<ItemInfo>();
                if (item == null || !register.ScanItem(item)) return;
                touch.RemoveListener();
                item.HideHighlight();
            }, InputTouch.InputAction.Click);
        }
        DeactiveAll();
    }
}
