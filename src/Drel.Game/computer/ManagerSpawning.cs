using Drel.Engine;

namespace Drel.Game;

/// <summary>One order line: an entry's current choice, or one paid line of the basket.</summary>
public sealed class ManagerSpawning
{
    public Template? ModelDrel;
    public int ItemsToSpawn;
    public string NameItem = "";
    public float PriceValue;
    public bool IsBigBox;
    public bool ShouldPlaceInside;
    public bool thisItemCanOrderNow;
    public Sprite? IconItem;

    public void ResetData()
    {
        ModelDrel = null;
        IconItem = null;
        ItemsToSpawn = 0;
        PriceValue = 0;
        NameItem = "";
        IsBigBox = ShouldPlaceInside = thisItemCanOrderNow = false;
    }

    /// <summary>Takes the record's fields; the quantity and the permission are the caller's.</summary>
    public void From(ShopItemSO so)
    {
        ModelDrel = so.OBJ;
        PriceValue = so.GetBoxPrice();
        NameItem = so.NameItem;
        IsBigBox = so.IsBigBox;
        ShouldPlaceInside = so.ShouldPlaceInside;
        IconItem = so.ImageIcon;
    }

    public ManagerSpawning Copy() => (ManagerSpawning)MemberwiseClone();
}
