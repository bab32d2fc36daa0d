using System.Numerics;

namespace Drel.Game;

/// <summary>One placed piece of furniture with its slot groups; its name is its identity.</summary>
[Serializable]
public sealed class ShelfDataRuntime
{
    string? nameId;
    int shelfId;
    Vector3 position;
    Vector3 eulerAngles;
    List<TriggerShelfDataRuntime> triggerShelfs = new();

    /// <summary>For the file reader.</summary>
    public ShelfDataRuntime() { }

    public ShelfDataRuntime(string? _nameId, int _shelfId, Vector3 _position, Vector3 _eulerAngles)
    {
        nameId = _nameId;
        shelfId = _shelfId;
        position = _position;
        eulerAngles = _eulerAngles;
    }

    public string? NameID { get => nameId; set => nameId = value; }
    public int ShelfID { get => shelfId; set => shelfId = value; }
    public Vector3 Position { get => position; set => position = value; }
    public Vector3 EulerAngles { get => eulerAngles; set => eulerAngles = value; }

    public List<TriggerShelfDataRuntime> GetAllTriggerShelf() => triggerShelfs;

    /// <summary>Replaces the slot groups with <paramref name="count"/> empty ones.</summary>
    public void GenerateTriggerShelf(int count)
    {
        triggerShelfs.Clear();
        for (var i = 0; i < count; i++) triggerShelfs.Add(new TriggerShelfDataRuntime());
    }
}
