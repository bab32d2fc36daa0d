using Drel.Engine;

namespace Drel.Game;

/// <summary>Anchor points of the shop: the register exit, delivery points and points inside.</summary>
public sealed class DrelTransform : Component
{
    /// <summary>Where the player stands after leaving the register.</summary>
    public Transform? TargetOutCash;
    /// <summary>Where the player looks while using the register.</summary>
    public Transform? LookPointCash;
    public Transform[] ListBigBox = [];
    public Transform[] ListSmallBox = [];
    public Transform[] ListInsideRoom = [];
}
