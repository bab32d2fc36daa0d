namespace Drel.Game;

/// <summary>The running day: takings, experience, items sold, the clock and the day number.</summary>
[Serializable]
public sealed class DailyDataRuntime
{
    /// <summary>Stored time 0 is 06:00; the first read of a new game adds six hours, so the very first day starts at noon.</summary>
    const float FirstDayStart = 21600;

    float revenue;
    int collectedExp;
    List<DailyItemDataRuntime> dailyItems = new();
    float time;
    int passedDay;
    bool hasSetForFirstDay;
    int customerAmount;

    public float Revenue { get => revenue; set => revenue = value; }
    public int CollectedExp { get => collectedExp; set => collectedExp = value; }
    public int CustomerAmount { get => customerAmount; set => customerAmount = value; }
    public int PassedDay { get => passedDay; set => passedDay = value; }

    public void SetDay(int temp) => passedDay = temp;

    public float Time
    {
        get
        {
            if (!hasSetForFirstDay)
            {
                hasSetForFirstDay = true;
                time += FirstDayStart;
            }
            return time;
        }
        set => time = value;
    }

    /// <summary>The stored clock value as it is, without the first read's offset (for the load path's checks).</summary>
    internal float StoredTime { get => time; set => time = value; }

    public List<DailyItemDataRuntime> GetDailyItems() => dailyItems;

    public DailyItemDataRuntime? GetDailyItem(string? itemName)
    {
        foreach (var d in dailyItems)
            if (string.Equals(d.ItemName, itemName, StringComparison.Ordinal)) return d;
        return null;
    }

    public void AddDailyItem(string? itemName, int count)
    {
        var d = GetDailyItem(itemName);
        if (d != null) d.Count += count;
        else dailyItems.Add(new DailyItemDataRuntime(itemName, count));
    }

    /// <summary>Clears the day's takings; the clock and the day number carry on.</summary>
    public void ResetDay()
    {
        revenue = 0;
        collectedExp = 0;
        customerAmount = 0;
        dailyItems.Clear();
    }
}
