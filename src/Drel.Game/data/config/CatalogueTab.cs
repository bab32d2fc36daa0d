namespace Drel.Game;

/// <summary>One tab of the laptop's catalogue: products or furniture, licences, expansions.</summary>
public sealed class CatalogueTab
{
    public string Name = "";
    public ShopItemSO[] ItemSO = [];
    public LicenseSO[] LicenseSO = [];
    public ShopExpandSO[] ExpandSO = [];

    public override string ToString() => Name;
}
