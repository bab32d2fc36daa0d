using Drel.Engine;

namespace Drel.Game;

/// <summary>Shared state of the player's hands and camera; the interaction and the checkout set and read it.</summary>
public sealed class BooleanManager : Component
{
    /// <summary>The player stands locked at the register (mirrored to the saved record).</summary>
    public bool IsLocked;
    public bool IsEraser;
    public bool IsHoldingBox;
    /// <summary>Reserved for carrying a furniture box; nothing sets it.</summary>
    public bool IsHoldingBigBox;
    public bool IsMovingObject;
    /// <summary>Lets the player move before the shop controller has started; nothing sets it.</summary>
    public bool IsStoreStart;
    /// <summary>The camera is travelling to or from the register: no walking or looking.</summary>
    public bool IsCharacterBlocked;
    public bool IsBusyWithItems;
    public bool IsCheckingMethode;
    public bool IsMoveCameraForPay;
}
