namespace Drel.Game;

/// <summary>Every customer in the world, with enough state to put each back where it was.</summary>
[Serializable]
public sealed class NPCDataRuntime
{
    public List<NPCData> nPCDatas = new();

    public NPCData? GetNpcData(string? uniqueID)
    {
        foreach (var n in nPCDatas)
            if (string.Equals(n.uniqueID, uniqueID, StringComparison.Ordinal)) return n;
        return null;
    }

    /// <summary>Appends; callers check <see cref="IsContain"/> first.</summary>
    public void AddNPCData(NPCData npcData) => nPCDatas.Add(npcData);

    public void RemoveNPCData(string? uniqueID)
    {
        var i = nPCDatas.FindIndex(n => string.Equals(n.uniqueID, uniqueID, StringComparison.Ordinal));
        if (i >= 0) nPCDatas.RemoveAt(i);
    }

    public bool IsContain(string? uniqueID) => GetNpcData(uniqueID) != null;
}
