/*
 * Holds a box's contents, place and delivery state as plain values, filled by the constructor or
 * the property setters, while IsSameBox matches two records by name alone.
 */
using System.Numerics;

namespace Drel.Game;

/// <summary>One delivery box lying in the world; its name is its identity.</summary>
[Serializable]
public sealed class BoxDataRuntime
{
    string? boxName;
    string? itemName;
    [SavedRange(0)] int itemCount;
    Vector3 position;
    Vector3 eulerAngles;
    float deliTime;
    int energyCost;
    bool isDelivered;

    /// <summary>For the file reader.</summary>
    public BoxDataRuntime() { }

    /// <summary>
    /// Takes no delivered flag, so a new box starts undelivered until IsDelivered is set.
    /// </summary>
    public BoxDataRuntime(string? _boxName, string? _itemName, int _itemCount, Vector3 _position, Vector3 _eulerAngles, float _deliTime, int _energyCost)
    {
        boxName = _boxName;
        itemName = _itemName;
        itemCount = _itemCount;
        position = _position;
        eulerAngles = _eulerAngles;
        deliTime = _deliTime;
        energyCost = _energyCost;
    }

    /// <summary>
    /// At load DataRuntimeManager reads the number after the last " #", so "Crate #4" makes new box
    /// names start after 4; a name without that ending counts as 0.
    /// </summary>
    public string? BoxName { get => boxName; set => boxName = value; }
    public string? ItemName { get => itemName; set => itemName = value; }
    public int ItemCount { get => itemCount; set => itemCount = value; }
    public Vector3 Position { get => position; set => position = value; }
    public Vector3 EulerAngles { get => eulerAngles; set => eulerAngles = value; }
    public float DeliTime { get => deliTime; set => deliTime = value; }
    public int EnergyCost { get => energyCost; set => energyCost = value; }
    public bool IsDelivered { get => isDelivered; set => isDelivered = value; }

    /// <summary>
    /// Case counts, contents and position do not, and two boxes with null names match.
    /// </summary>
    public bool IsSameBox(BoxDataRuntime box) => string.Equals(boxName, box.boxName, StringComparison.Ordinal);
}
