using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

// The player's stock actions, each a small seam the stock components implement and the scene puts
// in the player's slots (DrelCharacter.Carrier / Stock / Mover); an empty slot offers nothing.

/// <summary>A box in the hands: what the crosshair's frame does with it.</summary>
public interface IBoxHands
{
    /// <summary>Nothing under the crosshair: the box can only be dropped ahead.</summary>
    void NothingAhead();

    /// <summary>The frame's step while a box is carried and something is hit. False when the frame's work is done.</summary>
    bool Carrying(ref RaycastHit hit);

    /// <summary>The slot groups lit for a fill are no longer aimed at.</summary>
    void ClearShelfingTriggers();
}

/// <summary>Free hands on stock: boxes, slot groups, prices and furniture under the crosshair.</summary>
public interface IStockHands
{
    /// <summary>The frame's step with free hands. False when the frame's work is done.</summary>
    bool HandsFree(RaycastHit hit, int layer);
}

/// <summary>A piece of furniture being moved.</summary>
public interface IFurnitureHands
{
    /// <summary>Shows the moved furniture's ghost at <paramref name="point"/>.</summary>
    void PlaceGhost(Vector3 point);
}
