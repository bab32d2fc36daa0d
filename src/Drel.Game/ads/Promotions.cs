using Drel.Engine;

namespace Drel.Game;

/// <summary>What a house advert promotes: a product, an expansion or the cashier.</summary>
public sealed record Promotion(string Headline, string Body, string Action, Color Tint, Sprite? Icon);

/// <summary>
/// The shop's things a house advert promotes; the game's content supplies them
/// (<see cref="HouseAdNetwork.promotions"/>, set by the adverts' wiring).
/// </summary>
public interface IPromotions
{
    /// <summary>One of the shop's things, chosen by <paramref name="rng"/>.</summary>
    Promotion Pick(World world, Random rng);
}

public static class Promotions
{
    static readonly Color CashierTint = new(0.36f, 0.78f, 0.36f, 1f);

    /// <summary>The cashier every shop can hire; also what the network shows with nothing else to promote.</summary>
    public static Promotion Cashier() => new("HIRE A CASHIER", "Let a cashier serve the queue while you stock the shelves. Hire one on the laptop.",
        "HIRE", CashierTint, null);
}
