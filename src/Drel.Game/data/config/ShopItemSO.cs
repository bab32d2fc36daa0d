using Drel.Engine;

namespace Drel.Game;

/// <summary>A product or a piece of furniture that the laptop sells.</summary>
public sealed class ShopItemSO
{
    /// <summary>Items in one product box; the shop controller's ITEMS_PER_BOX is this value.</summary>
    public const int ItemsPerBox = 8;

    public string NameItem = "";
    public string DescriptionItem = "";
    /// <summary>Cost of one item (products) or of the whole piece (furniture).</summary>
    public float PriceItem;
    /// <summary>Market price of one item; the first selling price is 0.3 × this.</summary>
    public float PriceMarket;
    public float deliTimeInEachItem;
    public int energyCost;
    public int Level = 1;
    /// <summary>The item or furniture object spawned in the world; its name is the furniture's identity prefix.</summary>
    public Template? OBJ;
    public Sprite? ImageIcon;
    public bool AddToBasket;
    public bool IsBigBox;
    public bool ShouldPlaceInside;
    public bool IsItem = true;
    public LicenseSO? License;
    /// <summary>Kind of furniture a product is displayed in: "shelf", "fridge" or "freezer".</summary>
    public string ShelfType = "";

    /// <summary>Price of one box of a product (rounded, halves to even), or of one piece of furniture.</summary>
    public float GetBoxPrice() =>
        IsItem ? MathF.Round(PriceItem * ItemsPerBox, MidpointRounding.ToEven) : PriceItem;

    public override string ToString() => NameItem;
}
