namespace Drel.Game;

/// <summary>
/// The checkout's advert moments: after a payment and on leaving the counter. Until the advert
/// rules are in the game no interstitial is ever due, so every continuation runs at once.
/// </summary>
public static class PayAdverts
{
    /// <summary>A payment is accepted; <paramref name="then"/> runs once, after an advert or at once.</summary>
    public static void AtPay(Action then) => then();

    /// <summary>The player takes the counter: the leave advert's time in the shop starts again.</summary>
    public static void ResetAtLeave() { }

    /// <summary>The player leaves the counter.</summary>
    public static void AtLeave() { }
}
