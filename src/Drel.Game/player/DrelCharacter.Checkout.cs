using Drel.Engine;

namespace Drel.Game;

// While the player stands at the register every tap goes to the checkout.
public sealed partial class DrelCharacter
{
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
        if (BOOL is { IsBusyWithItems: true })
        {
            var touch = Touch;
            touch?.AddListener((o, _) =>
            {
                if (o == null) return;
                var taken = false;
                ScanItem(o, ref taken);
                if (taken) touch.RemoveListener();
            }, InputTouch.InputAction.Click);
        }
        DeactiveAll();
    }

    /// <summary>The tap on the card a customer holds out: the card payment starts.</summary>
    partial void PayAction();

    /// <summary>A tap on a customer's item on the counter sends it to the scanner; sets <paramref name="taken"/> when it was one.</summary>
    partial void ScanItem(SceneObject item, ref bool taken);
}
