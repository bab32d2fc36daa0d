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

    /// <summary>
    /// From this many agents on, the overlapping pairs come from a grid of cells instead of every
    /// pair. Below it the plain loop is cheaper, and its order is the one seeded runs depend on.
    /// </summary>
    public int SeparationGridFrom { get; set; } = 40;

    void Separate()
    {
        if (agents.Count >= SeparationGridFrom) { SeparateByCells(); return; }
        var g = grid!;
        for (var i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.IsActiveAndEnabled || !a.Separation) continue;
            for (var j = i + 1; j < agents.Count; j++) SeparatePair(a, agents[j], g);
        }
    }

    static void SeparatePair(NavMeshAgent a, NavMeshAgent b, NavGrid g)
    {
        if (!b.IsActiveAndEnabled || !b.Separation) return;
        var pa = a.Transform.Position; var pb = b.Transform.Position;
        var d = new Vector3(pb.X - pa.X, 0, pb.Z - pa.Z);
        var dist = d.Length();
        var min = a.Radius + b.Radius;
        if (dist >= min || dist < 1e-4f) return;
        var n = d / dist;
        var overlap = (min - dist) * 0.5f;
        var ma = a.CanBePushed; var mb = b.CanBePushed;
        if (!ma && !mb) return;
        var share = ma && mb ? 0.5f : 1f;
        if (ma) a.Nudge(-n * overlap * share, g);
        if (mb) b.Nudge(n * overlap * share, g);
    }

    // The cell grid's buffers, kept between frames: a bucket per hashed cell, agents chained through it.
    int[] bucketHead = [];
    int[] nextInBucket = [];
    int[] candidates = [];

    /// <summary>
    /// The same pairs in the same order as the plain loop (each agent with the later ones, positions
    /// read as they are nudged), but only those sharing a neighbourhood of cells at the step's start.
    /// </summary>
    void SeparateByCells()
    {
        var g = grid!;
        var n = agents.Count;
        var maxRadius = 0f;
        for (var i = 0; i < n; i++) if (agents[i].Radius > maxRadius) maxRadius = agents[i].Radius;
        if (maxRadius <= 0) return;
        // Twice the widest pair, so a nudge within the step rarely carries a pair past its neighbourhood.
        var cell = 4 * maxRadius;
        var buckets = 1;
        while (buckets < 2 * n) buckets <<= 1;
        if (bucketHead.Length < buckets) bucketHead = new int[buckets];
        if (nextInBucket.Length < n) { nextInBucket = new int[n]; candidates = new int[9 * n]; }
        var mask = buckets - 1;
        Array.Fill(bucketHead, -1, 0, buckets);
        // Later agents go in first, so each chain reads in rising order.
        for (var i = n - 1; i >= 0; i--)
        {
            var p = agents[i].Transform.Position;
            var b = Bucket(CellOf(p.X, cell), CellOf(p.Z, cell), mask);
            nextInBucket[i] = bucketHead[b];
            bucketHead[b] = i;
        }
        for (var i = 0; i < n; i++)
        {
            var a = agents[i];
            if (!a.IsActiveAndEnabled || !a.Separation) continue;
            var p = a.Transform.Position;
            int cx = CellOf(p.X, cell), cz = CellOf(p.Z, cell), count = 0;
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                    for (var j = bucketHead[Bucket(cx + dx, cz + dz, mask)]; j >= 0; j = nextInBucket[j])
                        if (j > i) candidates[count++] = j;
            // Two neighbour cells may hash to one bucket: sort, and skip repeats.
            Array.Sort(candidates, 0, count);
            for (var k = 0; k < count; k++)
            {
                if (k > 0 && candidates[k] == candidates[k - 1]) continue;
                SeparatePair(a, agents[candidates[k]], g);
            }
        }
    }

    static int CellOf(float v, float cell) => (int)MathF.Floor(v / cell);

    static int Bucket(int cx, int cz, int mask) => (int)((uint)(cx * 73856093 ^ cz * 19349663) & (uint)mask);
}

public static class NavigationWorldExtensions
{
    extension(World w)
    {
        /// <summary>The world's navigation grid and agents.</summary>
        public NavigationWorld Navigation => w.GetSystem<NavigationWorld>();
    }
}
