using Drel.Engine;

namespace Drel.Game;

/// <summary>Stock's part of the rebuild of the saved shop: a saved box or piece of furniture back in the world.</summary>
public interface IStockRebuild
{
    /// <summary>A product box from its template, with its saved items priced at the shop's current price.</summary>
    void RestoreSmallBox(DrelController shop, BoxDataRuntime record, Template? template, List<ShopItemSO> entries);

    /// <summary>A furniture box from its template, with its piece inside; an unknown piece leaves it empty but named.</summary>
    void RestoreBigBox(DrelController shop, BoxDataRuntime record, Template? template, List<ShopItemSO> entries);

    /// <summary>A placed piece of furniture, its slots refilled in the same step.</summary>
    void RestoreFurniture(DrelController shop, ShelfDataRuntime shelf, List<ShopItemSO> entries);
}
