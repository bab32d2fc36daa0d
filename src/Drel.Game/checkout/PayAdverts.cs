namespace Drel.Game;

/// <summary>
/// The checkout's advert moments: after a payment and on leaving the counter. The payment goes
/// through the advert facade, which runs the continuation once, after an interstitial or at once.
/// </summary>
public static class PayAdverts
{
    public const string PlacementPay = "Inters_At_Pay";

    /// <summary>A payment is accepted; <paramref name="then"/> runs once, after an advert or at once.</summary>
    public static void AtPay(Action then)
    {
        var ads = AdsController.Instance;
        if (ads == null) then();
        else ads.ShowInter(then, PlacementPay);
    }

    /// <summary>The player takes the counter: the leave advert's time in the shop starts again.</summary>
    public static void ResetAtLeave() { }

    /// <summary>The player leaves the counter.</summary>
    public static void AtLeave() { }
}
