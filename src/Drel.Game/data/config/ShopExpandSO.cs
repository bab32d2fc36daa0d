namespace Drel.Game;

/// <summary>One shop expansion; they are bought in <see cref="RefID"/> order.</summary>
public sealed class ShopExpandSO
{
    public string NameItem = "";
    public string DescriptionItem = "";
    public float PriceItem;
    public int RefID;
    public int Level = 1;

    public override string ToString() => NameItem;
}
