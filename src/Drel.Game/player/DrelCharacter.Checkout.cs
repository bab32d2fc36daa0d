using System.Numerics;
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

    // A tap at the register: on an object, or beside everything (the checkout then looks around it).
    bool TappedAt(SceneObject? o, out Vector2 screen)
    {
        var touch = Touch;
        screen = default;
        if (touch == null || (o == null && !touch.TappedThisFrame)) return false;
        var p = touch.GetMousePosition();
        screen = new Vector2(p.X, p.Y);
        return true;
    }

    void OnCardTap(SceneObject? o, float _)
    {
        if (CashData == null || !TappedAt(o, out var screen) || !CashData.PaymentNear(screen, o)) return;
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
        if (CashData == null || !TappedAt(o, out var screen)) return;
        // The nearest item within reach of the crosshair, so a tap need not land on a small box.
        var item = CashData.ScannableNear(screen, o);
        if (item == null || !CashData.ScanItem(item)) return;
        Touch?.RemoveListener();
        item.HideHighlight();
    }
}
