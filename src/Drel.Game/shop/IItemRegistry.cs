namespace Drel.Game;

/// <summary>
/// The catalogue's records by name. The laptop keeps the registry; the controller finds it at
/// creation (<see cref="DrelController.ItemRegistry"/>, <see cref="DrelManager.itemRegistry"/>).
/// </summary>
public interface IItemRegistry
{
    /// <summary>The first record named <paramref name="itemName"/> (ordinal); null when none.</summary>
    ShopItemSO? FindItem(string? itemName);

    /// <summary>Every catalogue record in registry order.</summary>
    IEnumerable<ShopItemSO> AllItems();
}
