using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// What the player's taps do at the checkout. The register implements it and the scene puts it in
/// the player's <see cref="DrelCharacter.CashData"/>; without one the register offers nothing.
/// </summary>
public interface ICheckoutActions
{
    /// <summary>Takes the counter: the player's <see cref="DrelCharacter.GoToCashRegister"/>.</summary>
    void TakeRegister();

    /// <summary>A tap on a customer's item on the counter; false when <paramref name="item"/> is not one to scan.</summary>
    bool ScanItem(IScannable item);

    /// <summary>The tap on the card a customer holds out: the payment of the served customer starts.</summary>
    void PayAction();

    /// <summary>
    /// The item a tap at <paramref name="screen"/> (window pixels) means: the one the tap's ray hit
    /// (<paramref name="hit"/>), else the counter's item nearest the tap on screen within reach; none
    /// when nothing is near.
    /// </summary>
    IScannable? ScannableNear(Vector2 screen, SceneObject? hit) => hit?.GetComponent<IScannable>();

    /// <summary>A tap at <paramref name="screen"/> is on the card or cash held out, or near it on screen.</summary>
    bool PaymentNear(Vector2 screen, SceneObject? hit) => hit?.GetComponent<CardID>() != null;
}

/// <summary>An item the player taps at the checkout (a customer's item on the counter); a scanned one loses its highlight.</summary>
public interface IScannable
{
    void HideHighlight();
}
