using Drel.Game;

namespace Drel.Tools;

/// <summary>One played day as the economy report shows it.</summary>
public sealed class AutopilotDay
{
    public int Day;
    public float CashAtOpen;
    public float CashAtClose;
    public float Revenue;
    /// <summary>Spent on orders, licences, expansions and hiring.</summary>
    public float Purchases;
    /// <summary>The end-of-day reward and the online gifts, in cash.</summary>
    public float Rewards;
    public int Served;
    public int PaidCash;
    public int PaidCard;
    public int TurnedAwayEmpty;
    public int TurnedAwayFull;
    public int TurnedAwayClosed;
    public int TurnedAwayPrice;
    public int ItemsSold;
    public int BoxesOrdered;
    /// <summary>The cashier was hired this morning.</summary>
    public bool Hired;
    /// <summary>Items on the shelves when the shop closed.</summary>
    public int StockAtClose;
    public int Level;
    public int Energy;
    public int Licences;
    public int Expansions;
    public int GiftsClaimed;
    /// <summary>Price changes the autopilot made this morning.</summary>
    public int PriceChanges;
    /// <summary>Customers that got through the price judgement at their first unit.</summary>
    public int PassedPriceCheck;
    /// <summary>Advert cards the autopilot closed.</summary>
    public int Adverts;
    public double RealSeconds;
    /// <summary>The managed heap still live at the day's end, after a full collection (what a leak grows).</summary>
    public long ManagedBytes;
    /// <summary>The process's working set at the day's end.</summary>
    public long WorkingSetBytes;

    public int TurnedAway => TurnedAwayEmpty + TurnedAwayFull + TurnedAwayClosed + TurnedAwayPrice;
}

/// <summary>A broken rule found while playing: the first in-game hour it was seen and its numbers.</summary>
public sealed record AutopilotFailure(int Day, string Clock, string Check, string Numbers)
{
    public override string ToString() => $"day {Day} {Clock}: {Check}: {Numbers}";
}
