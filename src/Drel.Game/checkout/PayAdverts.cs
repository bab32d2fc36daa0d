namespace Drel.Game;

/// <summary>
/// The checkout's advert moments and counting events: after a payment and on leaving the counter.
/// Without the advert managers (a bare scene) every continuation simply runs at once.
/// </summary>
public static class PayAdverts
{
    static AdsLogic? Logic => AdsController.HasInstance ? AdsController.Instance?.adsLogic : null;

    /// <summary>A payment is accepted; <paramref name="then"/> runs once, after an advert or at once.</summary>
    public static void AtPay(Action then)
    {
        var logic = Logic;
        if (logic == null)
        {
            then();
            return;
        }
        logic.conditionCustomerInShop += 1;
        logic.TryShowIntersAtPay(then);
    }

    /// <summary>The player takes the counter: the leave advert's time in the shop starts again.</summary>
    public static void ResetAtLeave() => Logic?.ResetConditionIntersAtLeave();

    /// <summary>The player leaves the counter.</summary>
    public static void AtLeave() => Logic?.TryShowIntersAtLeave(null);

    public static void EventPayment()
    {
        if (AnalyticsManager.HasInstance) AnalyticsManager.Instance?.EventPayment();
    }
}
