using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The laptop's older ordering screen. Its tab list <see cref="COMP"/> is the catalogue registry:
/// every look-up of a catalogue record by name walks it tab by tab, record by record.
/// </summary>
public sealed partial class ComputerController : Component, IItemRegistry
{
    public ComputerButtons[] COMP = [];

    /// <summary>The first record named <paramref name="itemName"/> (ordinal), tab by tab; null when none.</summary>
    public ShopItemSO? FindItem(string? itemName)
    {
        if (itemName == null) return null;
        foreach (var tab in COMP)
        {
            if (tab == null) continue;
            foreach (var so in tab.ItemSO)
                if (so != null && string.Equals(so.NameItem, itemName, StringComparison.Ordinal)) return so;
        }
        return null;
    }

    /// <summary>Every catalogue record in registry order.</summary>
    public IEnumerable<ShopItemSO> AllItems()
    {
        foreach (var tab in COMP)
            if (tab != null)
                foreach (var so in tab.ItemSO)
                    if (so != null) yield return so;
    }
}
