namespace Drel.Game;

/// <summary>How many of one product were sold today.</summary>
[Serializable]
public sealed class DailyItemDataRuntime
{
    string? itemName;
    int count;

    /// <summary>For the file reader.</summary>
    public DailyItemDataRuntime() { }

    public DailyItemDataRuntime(string? _name, int _count)
    {
        itemName = _name;
        count = _count;
    }

    public string? ItemName { get => itemName; set => itemName = value; }
    public int Count { get => count; set => count = value; }
}
