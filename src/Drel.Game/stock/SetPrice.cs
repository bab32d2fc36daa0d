namespace Drel.Game;

/// <summary>A price tag ("PriceTag") of a slot group; tapping it opens the price editor.</summary>
public sealed class SetPrice : ObjectBase
{
    public TriggerShelf? Shelf;
}
