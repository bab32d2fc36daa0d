/*
 * Picks what a house advert shows by drawing evenly among the kinds the catalogue can offer, then
 * evenly within that kind. The cashier needs no catalogue entry, so there is always something to
 * show.
 */
using Drel.Engine;

namespace Drel.Game;

/// <summary>The house adverts' promotions: a product or an expansion of the catalogue, or the cashier.</summary>
public sealed class HousePromotions : IPromotions
{
    static readonly Color ProductTint = new(0.95f, 0.55f, 0.18f, 1f);
    static readonly Color ExpansionTint = new(0.25f, 0.62f, 0.95f, 1f);

    /// <summary>One of the shop's things, chosen by <paramref name="rng"/>.</summary>
    public Promotion Pick(World world, Random rng)
    {
        var cat = Catalogue.Get(world);
        var kinds = 1 + (cat.Products.Count > 0 ? 1 : 0) + (cat.Expansions.Count > 0 ? 1 : 0);
        // With both lists filled k is 0, 1 or 2: 0 takes a product, 1 drops to 0 and takes an
        // expansion, 2 ends at the cashier. An empty list is skipped before k is decremented, so
        // the remaining kinds close up.
        var k = rng.Next(kinds);
        if (cat.Products.Count > 0 && k-- == 0)
        {
            var p = cat.Products[rng.Next(cat.Products.Count)];
            return new Promotion(p.NameItem.ToUpperInvariant(), "Fresh stock on the laptop: a box of 8 for " + Utils.ConvertToStr(p.GetBoxPrice()) + "$. Customers pay up to " + Utils.ConvertToStr(p.PriceMarket) + "$ each.",
                "ORDER NOW", ProductTint, p.ImageIcon);
        }
        if (cat.Expansions.Count > 0 && k-- == 0)
        {
            var e = cat.Expansions[rng.Next(cat.Expansions.Count)];
            return new Promotion(e.NameItem.ToUpperInvariant(), "More room, more shelves, more customers. Open it from store level " + e.Level + " for " + Utils.ConvertToStr(e.PriceItem) + "$.",
                "EXPAND", ExpansionTint, null);
        }
        return Promotions.Cashier();
    }
}
