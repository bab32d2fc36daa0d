/*
 * Carries one customer's state as plain fields, which RecordJson writes under their own names, so
 * after a rename the old key is skipped on load and the field keeps its default.
 */
using System.Numerics;

namespace Drel.Game;

/// <summary>The saved state of one customer; each field mirrors the customer's own of the same name.</summary>
[Serializable]
public sealed class NPCData
{
    public string? uniqueID;
    /// <summary>
    /// The range is checked only in a salvage read: there -1 is reported and the field stays 0,
    /// while a strict read accepts -1.
    /// </summary>
    [SavedRange(0)] public int skinID;
    public float agentSpeed;
    /// <summary>
    /// In a salvage read, one bad coordinate discards the whole vector, leaving it at zero.
    /// </summary>
    public Vector3 Target;
    public Vector3 StartPosition;
    public Vector3 EndPosition;
    public Vector3 LookAtWindow;
    public Vector3 PayingZone;
    public Vector3 PayingZoneAngle;
    public Vector3 curTrans;
    public Vector3 curRotate;
    public bool IsGoAway;
    public bool Arrived;
    public bool IsHoldWaiting;
    public bool LastStep;
    public bool FixedEmpty;
    public bool IsArrivedCashier;
    public bool FinishShopping;
    public bool ItsTooLong;
    public bool CheckpriceOnce;
    public bool ShouldGo;
    public bool GoInShop;
    public bool CanGoInShop;
    public bool ShoppingBasket;
    public bool Paperbag;
    public bool Bankcard;
    public bool CashHandy;
    public float TimeFixed;
    public float WaitingTime;
    public float IsWaitingTooLong;
    public float PriceTotal;
    public float TimeInStore;
    public int minItemWillBuy;
    /// <summary>
    /// A salvage read rejects undefined numbers such as 2, leaving MasterCard (0).
    /// </summary>
    public ModePayement Mode;
    public NPCState npcState;
    public string? goToEndpointNotify;
    /// <summary>
    /// A null in the file keeps this empty list; a salvage read drops unreadable entries and keeps
    /// the rest.
    /// </summary>
    public List<ItemInforStruct> Items = new();
}
