namespace Drel.Game;

/// <summary>One item in a customer's basket with the price it was taken at.</summary>
[Serializable]
public struct ItemInforStruct
{
    public float priceItem;
    public string? itemName;

    public ItemInforStruct(float priceItem, string? itemName)
    {
        this.priceItem = priceItem;
        this.itemName = itemName;
    }
}
