using System.Numerics;

namespace Drel.Engine;

/// <summary>
/// The navigation of one world: bakes the grid from the floors, keeps the obstacles carved in,
/// re-plans agents whose way changed, and moves the agents every frame.
/// </summary>
public sealed class NavigationWorld : IWorldSystem
{
    World? world;
    NavGrid? grid;
    bool gridDirty = true;
    NavGridSettings settings = new();
    readonly List<NavSurface> surfaces = new();
    readonly List<NavObstacle> obstacles = new();
    readonly List<NavMeshAgent> agents = new();
    readonly List<NavBox> staticFloors = new();
    readonly List<NavBox> staticObstacles = new();
    readonly List<int> blocked = new();
    readonly List<int> freed = new();
    readonly List<NavMeshAgent> agentBuffer = new();
    bool syncing;

    /// <summary>Before gameplay systems, so agents have moved when components update.</summary>
    public int Order => -20;

    public void Attach(World w) => world = w;

    /// <summary>Cell size, agent radius and height of the grid; changing them re-bakes.</summary>
    public NavGridSettings Settings
    {
        get => settings;
        set { settings = value ?? new NavGridSettings(); gridDirty = true; }
    }

    /// <summary>Pushes walking agents apart when they overlap.</summary>
    public bool Separation { get; set; } = true;

    /// <summary>The current grid (baked on demand); null while there is no floor.</summary>
    public NavGrid? Grid { get { Sync(); return grid; } }

    public IReadOnlyList<NavMeshAgent> Agents => agents;
    public IReadOnlyList<NavObstacle> Obstacles => obstacles;

    /// <summary>Raised after the walkable cells changed (a bake or a re-carve).</summary>
    public event Action? Changed;

    // ---- static geometry and registration ----

    /// <summary>A floor box that is part of the level without a <see cref="NavSurface"/> object.</summary>
    public void AddStaticFloor(NavBox box) { staticFloors.Add(box); gridDirty = true; }

    /// <summary>An obstacle box that never moves.</summary>
    public void AddStaticObstacle(NavBox box) { staticObstacles.Add(box); gridDirty = true; }

    public void ClearStatic()
    {
        staticFloors.Clear();
        staticObstacles.Clear();
        gridDirty = true;
    }

    /// <summary>Re-bakes the grid now (it happens by itself when floors change).</summary>
    public void Rebake()
    {
        gridDirty = true;
        Sync();
    }

    internal void MarkSurfacesDirty() => gridDirty = true;

    internal void AddSurface(NavSurface s)
    {
        if (!surfaces.Contains(s)) surfaces.Add(s);
        gridDirty = true;
    }

    internal void RemoveSurface(NavSurface s)
    {
        if (surfaces.Remove(s)) gridDirty = true;
    }

    internal void AddObstacle(NavObstacle o)
    {
        if (!obstacles.Contains(o)) obstacles.Add(o);
        o.Dirty = true;
    }

    internal void RemoveObstacle(NavObstacle o)
    {
        obstacles.Remove(o);
        Uncarve(o);
    }

    internal void AddAgent(NavMeshAgent a) { if (!agents.Contains(a)) agents.Add(a); }
    internal void RemoveAgent(NavMeshAgent a) => agents.Remove(a);

    // ---- queries ----

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> (horizontally) of <paramref name="position"/>.</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 hit)
    {
        var g = Grid;
        if (g == null) { hit = position; return false; }
        return g.SamplePosition(position, maxDistance, out hit);
    }

    public bool IsWalkable(Vector3 position) => Grid?.IsWalkable(position) ?? false;

    /// <summary>Whether an agent could walk the straight line between two points.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b) => Grid?.LineOfSight(a, b) ?? false;

    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        var g = Grid;
        if (g == null) { path.Clear(); return NavPathStatus.Invalid; }
        return g.CalculatePath(from, to, path);
    }

    // ---- the frame ----

    public void FrameStep()
    {
        Sync();
        if (world == null) return;
        var dt = world.Time.DeltaTime;
        agentBuffer.Clear();
        agentBuffer.AddRange(agents);
        foreach (var a in agentBuffer)
        {
            if (!a.IsActiveAndEnabled) continue;
            try { a.Step(dt, grid); }
            catch (Exception e) { world.Log.Exception(e, a.ToString()); }
        }
        if (Separation && dt > 0 && grid != null) Separate();
    }

    public void Shutdown()
    {
        agents.Clear();
        obstacles.Clear();
        surfaces.Clear();
        grid = null;
    }

    /// <summary>Brings the grid up to date: bakes when floors changed, re-carves moved obstacles, re-plans.</summary>
    internal void Sync()
    {
        if (syncing) return;
        syncing = true;
        try
        {
            if (gridDirty || AnySurfaceMoved()) Bake();
            else UpdateObstacles();
        }
        finally { syncing = false; }
    }

    bool AnySurfaceMoved()
    {
        foreach (var s in surfaces)
            if (s.MovedSinceBake) return true;
        return false;
    }

    void Bake()
    {
        gridDirty = false;
        var floors = new List<NavBox>(staticFloors);
        foreach (var s in surfaces)
        {
            floors.Add(s.WorldBox);
            s.MarkBaked();
        }
        grid = NavGrid.Bake(floors, staticObstacles, settings, world?.Log);
        foreach (var o in obstacles)
        {
            o.CarvedCells.Clear();
            o.CoreCells.Clear();
            o.IsCarvedIn = false;
            o.Dirty = true;
        }
        blocked.Clear();
        freed.Clear();
        UpdateObstacles(force: true);
        foreach (var a in agents.ToArray())
            if (a.IsActiveAndEnabled && a.HasDestination) a.Replan();
        Changed?.Invoke();
    }

    void UpdateObstacles(bool force = false)
    {
        if (grid != null)
            foreach (var o in obstacles)
            {
                if (!o.Dirty && o.SeenVersion == o.Transform.Version) continue;
                o.SeenVersion = o.Transform.Version;
                var box = o.WorldBox;
                var want = o.Carving && o.IsActiveAndEnabled;
                if (!o.Dirty && o.IsCarvedIn == want && (!want || !MovedEnough(o, box))) continue;
                o.Dirty = false;
                if (o.IsCarvedIn) { grid.RemoveCarve(o.CarvedCells, o.CoreCells, freed); o.CarvedCells.Clear(); o.CoreCells.Clear(); o.IsCarvedIn = false; }
                if (want)
                {
                    grid.CollectCarveCells(box, o.CarvedCells, o.CoreCells);
                    grid.AddCarve(o.CarvedCells, o.CoreCells, blocked);
                    o.CarvedBox = box;
                    o.IsCarvedIn = true;
                }
            }
        if (blocked.Count == 0 && freed.Count == 0) return;
        // A cell both freed and blocked again in one update (a small move) is no change.
        var anyBlocked = blocked.Count > 0;
        var anyFreed = freed.Count > 0;
        blocked.Clear();
        freed.Clear();
        if (!force) Replan(anyBlocked, anyFreed);
        Changed?.Invoke();
    }

    static bool MovedEnough(NavObstacle o, NavBox box)
    {
        var old = o.CarvedBox;
        if (Vector3.Distance(old.Center, box.Center) > o.MoveThreshold) return true;
        if (Vector3.DistanceSquared(old.Size, box.Size) > 1e-6f) return true;
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(old.Rotation, box.Rotation)));
        return 2f * MathF.Acos(dot) * MathUtil.Rad2Deg > o.RotationThreshold;
    }

    void Uncarve(NavObstacle o)
    {
        if (!o.IsCarvedIn || grid == null) { o.IsCarvedIn = false; o.CarvedCells.Clear(); o.CoreCells.Clear(); return; }
        grid.RemoveCarve(o.CarvedCells, o.CoreCells, freed);
        o.CarvedCells.Clear();
        o.CoreCells.Clear();
        o.IsCarvedIn = false;
        o.Dirty = true;
    }

    void Replan(bool anyBlocked, bool anyFreed)
    {
        if (grid == null) return;
        foreach (var a in agents.ToArray())
        {
            if (!a.IsActiveAndEnabled || !a.HasDestination) continue;
            // Freed cells may open a shorter or a first real way; new cover matters only where it crosses the route.
            if ((anyFreed && (a.HasPath || a.PathStatus == NavPathStatus.Partial)) || (anyBlocked && a.HasPath && !a.RemainingRouteClear(grid)))
                a.Replan();
        }
    }

    void Separate()
    {
        var g = grid!;
        for (var i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.IsActiveAndEnabled || !a.Separation) continue;
            for (var j = i + 1; j < agents.Count; j++)
            {
                var b = agents[j];
                if (!b.IsActiveAndEnabled || !b.Separation) continue;
                var pa = a.Transform.Position; var pb = b.Transform.Position;
                var d = new Vector3(pb.X - pa.X, 0, pb.Z - pa.Z);
                var dist = d.Length();
                var min = a.Radius + b.Radius;
                if (dist >= min || dist < 1e-4f) continue;
                var n = d / dist;
                var overlap = (min - dist) * 0.5f;
                var ma = a.CanBePushed; var mb = b.CanBePushed;
                if (!ma && !mb) continue;
                var share = ma && mb ? 0.5f : 1f;
                if (ma) a.Nudge(-n * overlap * share, g);
                if (mb) b.Nudge(n * overlap * share, g);
            }
        }
    }
}

public static class NavigationWorldExtensions
{
    extension(World w)
    {
        /// <summary>The world's navigation grid and agents.</summary>
        public NavigationWorld Navigation => w.GetSystem<NavigationWorld>();
    }
}
