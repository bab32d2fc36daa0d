using System.Numerics;

namespace Drel.Engine;

public enum NavPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    Complete,
    /// <summary>The destination can't be reached; the path ends at the nearest reachable point.</summary>
    Partial,
    /// <summary>No path: there is no walkable ground at all.</summary>
    Invalid,
}

/// <summary>A planned route: corner points on the floor, the first one being the start.</summary>
public sealed class NavPath
{
    public List<Vector3> Corners { get; } = new();
    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>Horizontal length of the route.</summary>
    public float Length
    {
        get
        {
            var sum = 0f;
            for (var i = 1; i < Corners.Count; i++) sum += NavGrid.FlatDistance(Corners[i - 1], Corners[i]);
            return sum;
        }
    }

    public void Clear()
    {
        Corners.Clear();
        Status = NavPathStatus.Invalid;
    }
}

/// <summary>Settings of a baked grid.</summary>
public sealed record NavGridSettings
{
    /// <summary>Side of one square cell in world units.</summary>
    public float CellSize { get; init; } = 0.25f;
    /// <summary>Obstacles are grown by this much so an agent's centre keeps its body clear of them.</summary>
    public float AgentRadius { get; init; } = 0.3f;
    /// <summary>Obstacles entirely above this height over the floor don't block.</summary>
    public float AgentHeight { get; init; } = 1.8f;
}
