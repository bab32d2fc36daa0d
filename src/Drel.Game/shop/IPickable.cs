using Drel.Engine;

namespace Drel.Game;

/// <summary>A box the player can pick up with a tap: what the pick-up prompt shows and what the tap does.</summary>
public interface IPickable
{
    string ItemName { get; }
    Sprite? IconItem { get; }
    /// <summary>Takes the box into the player's hands at <paramref name="holder"/>.</summary>
    void PickUp(SceneObject? holder);
}
