namespace Drel.Game;

/// <summary>One slot group of a shelf: the product it holds, its price and which slots are filled.</summary>
[Serializable]
public sealed class TriggerShelfDataRuntime
{
    string? itemName;
    float currentPrice;
    string? typeShelf;
    bool[]? slots;

    public string? ItemName { get => itemName; set => itemName = value; }
    public string? TypeShelf { get => typeShelf; set => typeShelf = value; }
    public float CurrentPrice { get => currentPrice; set => currentPrice = value; }
    public bool[]? Slots { get => slots; set => slots = value; }
}
