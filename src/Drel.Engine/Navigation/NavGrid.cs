using System.Numerics;

namespace Drel.Engine;

/// <summary>
/// A walkable grid over the floor plane: square cells that have a floor height and are walkable
/// unless an obstacle carves them. Paths are A* over the 8 neighbours of a cell (no cutting of
/// blocked corners), pulled straight wherever the line between two points stays on walkable cells.
/// </summary>
public sealed class NavGrid
{
    /// <summary>Grids larger than this get coarser cells rather than eat the memory.</summary>
    public const int MaxCells = 1 << 20;

    const float Sqrt2 = 1.41421356f;
    // A box whose top sits this close over the floor (a rug, a floor mark) doesn't block.
    const float FloorClearance = 0.02f;

    readonly float[] floor; // NaN where there is no floor
    readonly int[] carve;   // how many obstacles cover each cell, grown by the agent radius
    readonly int[] core;    // how many obstacles cover each cell with their own footprint

    // A* scratch, reused between searches (a grid belongs to one world, stepped on one thread).
    readonly float[] gScore;
    readonly int[] parent;
    readonly int[] seen;
    readonly int[] closed;
    readonly PriorityQueue<int, float> open = new();
    readonly List<int> cellPath = new();
    readonly List<Vector3> rawPoints = new();
    int searchId;

    public NavGrid(float minX, float minZ, int width, int depth, NavGridSettings? settings = null)
    {
        settings ??= new NavGridSettings();
        if (width < 1 || depth < 1) throw new ArgumentOutOfRangeException(nameof(width), "A grid needs at least one cell");
        if ((long)width * depth > MaxCells) throw new ArgumentOutOfRangeException(nameof(width), $"A grid holds at most {MaxCells} cells");
        if (!(settings.CellSize > 0)) throw new ArgumentOutOfRangeException(nameof(settings), "Cell size must be positive");
        MinX = minX;
        MinZ = minZ;
        Width = width;
        Depth = depth;
        Settings = settings;
        CellSize = settings.CellSize;
        AgentRadius = MathF.Max(0, settings.AgentRadius);
        AgentHeight = settings.AgentHeight;
        var n = width * depth;
        floor = new float[n];
        Array.Fill(floor, float.NaN);
        carve = new int[n];
        core = new int[n];
        gScore = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
    }

    public NavGridSettings Settings { get; }
    public float MinX { get; }
    public float MinZ { get; }
    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }
    public float AgentRadius { get; }
    public float AgentHeight { get; }
    public float MaxX => MinX + Width * CellSize;
    public float MaxZ => MinZ + Depth * CellSize;
    public int CellCount => Width * Depth;

    /// <summary>Bumped on every change of walkability.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Builds a grid covering the floors, with the obstacles carved in. Returns null when there
    /// is no floor at all. A very large floor gets coarser cells (and a warning in the log).
    /// </summary>
    public static NavGrid? Bake(IEnumerable<NavBox> floors, IEnumerable<NavBox>? obstacles = null, NavGridSettings? settings = null, Log? log = null)
    {
        settings ??= new NavGridSettings();
        var floorList = floors.ToList();
        if (floorList.Count == 0) return null;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var f in floorList)
        {
            f.GetBounds(out var lo, out var hi);
            minX = MathF.Min(minX, lo.X); minZ = MathF.Min(minZ, lo.Z);
            maxX = MathF.Max(maxX, hi.X); maxZ = MathF.Max(maxZ, hi.Z);
        }
        if (!float.IsFinite(minX + minZ + maxX + maxZ)) return null;
        var cs = settings.CellSize > 0 ? settings.CellSize : 0.25f;
        int w, d;
        while (true)
        {
            w = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cs - 1e-4f));
            d = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cs - 1e-4f));
            if ((long)w * d <= MaxCells) break;
            cs *= 1.5f;
        }
        if (cs != settings.CellSize)
        {
            log?.Warning($"Navigation floor is too large for {settings.CellSize} cells; using {cs:0.###}");
            settings = settings with { CellSize = cs };
        }
        var grid = new NavGrid(minX, minZ, w, d, settings);
        foreach (var f in floorList) grid.MarkFloor(f);
        if (obstacles != null)
        {
            var cells = new List<int>();
            var coreCells = new List<int>();
            foreach (var o in obstacles)
            {
                cells.Clear();
                coreCells.Clear();
                grid.CollectCarveCells(o, cells, coreCells);
                grid.AddCarve(cells, coreCells, null);
            }
        }
        return grid;
    }

    // ---- cells ----

    public int Index(int x, int z) => z * Width + x;
    public bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public void CellOf(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - MinX) / CellSize);
        z = (int)MathF.Floor((p.Z - MinZ) / CellSize);
    }

    public bool HasFloor(int x, int z) => InGrid(x, z) && !float.IsNaN(floor[Index(x, z)]);
    public bool IsCarved(int x, int z) => InGrid(x, z) && carve[Index(x, z)] > 0;
    public bool IsWalkable(int x, int z) => InGrid(x, z) && Walk(Index(x, z));

    public bool IsWalkable(Vector3 p)
    {
        CellOf(p, out var x, out var z);
        return IsWalkable(x, z);
    }

    public bool IsCarved(Vector3 p)
    {
        CellOf(p, out var x, out var z);
        return IsCarved(x, z);
    }

    /// <summary>Floor height of the cell under the point, or NaN off the floor.</summary>
    public float FloorHeight(Vector3 p)
    {
        CellOf(p, out var x, out var z);
        return InGrid(x, z) ? floor[Index(x, z)] : float.NaN;
    }

    public Vector3 CellCenter(int x, int z) =>
        new(MinX + (x + 0.5f) * CellSize, InGrid(x, z) && !float.IsNaN(floor[Index(x, z)]) ? floor[Index(x, z)] : 0f, MinZ + (z + 0.5f) * CellSize);

    bool Walk(int i) => carve[i] == 0 && !float.IsNaN(floor[i]);

    public int WalkableCellCount()
    {
        var n = 0;
        for (var i = 0; i < carve.Length; i++) if (Walk(i)) n++;
        return n;
    }

    /// <summary>Marks the cells under the box's footprint as floor at the box's top height.</summary>
    public void MarkFloor(NavBox box)
    {
        box.GetBounds(out var lo, out var hi);
        ClampRange(lo.X, hi.X, lo.Z, hi.Z, out var x0, out var x1, out var z0, out var z1);
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var c = CellCenter(x, z);
                if (!box.ContainsXZ(c.X, c.Z, 0)) continue;
                var i = Index(x, z);
                if (float.IsNaN(floor[i]) || hi.Y > floor[i]) floor[i] = hi.Y;
            }
        Version++;
    }

    /// <summary>
    /// The cells an obstacle box blocks: centre within the box grown by the agent radius, and
    /// overlapping the agent's height. <paramref name="coreCells"/> gets those inside the box itself.
    /// </summary>
    public void CollectCarveCells(NavBox box, List<int> cells, List<int>? coreCells = null)
    {
        box.GetBounds(out var lo, out var hi);
        var r = AgentRadius;
        ClampRange(lo.X - r, hi.X + r, lo.Z - r, hi.Z + r, out var x0, out var x1, out var z0, out var z1);
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var i = Index(x, z);
                var f = floor[i];
                if (float.IsNaN(f)) continue;
                if (hi.Y <= f + FloorClearance || lo.Y >= f + AgentHeight) continue;
                var cx = MinX + (x + 0.5f) * CellSize;
                var cz = MinZ + (z + 0.5f) * CellSize;
                if (!box.ContainsXZ(cx, cz, r)) continue;
                cells.Add(i);
                if (coreCells != null && box.ContainsXZ(cx, cz, 0)) coreCells.Add(i);
            }
    }

    /// <summary>Adds one obstacle's cover to the cells; <paramref name="blocked"/> receives the cells that stopped being walkable.</summary>
    public void AddCarve(IReadOnlyList<int> cells, IReadOnlyList<int>? coreCells, List<int>? blocked)
    {
        foreach (var i in cells)
            if (carve[i]++ == 0 && !float.IsNaN(floor[i])) blocked?.Add(i);
        if (coreCells != null) foreach (var i in coreCells) core[i]++;
        if (cells.Count > 0) Version++;
    }

    /// <summary>Removes one obstacle's cover; <paramref name="freed"/> receives the cells that became walkable.</summary>
    public void RemoveCarve(IReadOnlyList<int> cells, IReadOnlyList<int>? coreCells, List<int>? freed)
    {
        foreach (var i in cells)
        {
            if (carve[i] <= 0) continue;
            if (--carve[i] == 0 && !float.IsNaN(floor[i])) freed?.Add(i);
        }
        if (coreCells != null) foreach (var i in coreCells) if (core[i] > 0) core[i]--;
        if (cells.Count > 0) Version++;
    }

    /// <summary>Whether the point lies under an obstacle's own footprint (not only in the margin round it).</summary>
    public bool IsInsideObstacle(Vector3 p)
    {
        CellOf(p, out var x, out var z);
        return InGrid(x, z) && core[Index(x, z)] > 0;
    }

    /// <summary>
    /// A destination in the margin round an obstacle (within reach of the walkable cells, but not
    /// under the obstacle itself) can be walked up to on the last leg, so an agent sent to stand
    /// right in front of a shelf gets there instead of stopping a hand's breadth short.
    /// </summary>
    bool CanApproach(Vector3 projected, Vector3 goal)
    {
        CellOf(goal, out var x, out var z);
        if (!HasFloor(x, z) || core[Index(x, z)] > 0) return false;
        var d = FlatDistance(projected, goal);
        if (d > AgentRadius + CellSize) return false;
        // Never through an obstacle to its far side.
        var steps = (int)MathF.Ceiling(d / (CellSize * 0.25f));
        for (var i = 1; i < steps; i++)
        {
            var p = Vector3.Lerp(projected, goal, (float)i / steps);
            CellOf(p, out var px, out var pz);
            if (!HasFloor(px, pz) || core[Index(px, pz)] > 0) return false;
        }
        return true;
    }

    void ClampRange(float x0f, float x1f, float z0f, float z1f, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((x0f - MinX) / CellSize));
        x1 = Math.Min(Width - 1, (int)MathF.Floor((x1f - MinX) / CellSize));
        z0 = Math.Max(0, (int)MathF.Floor((z0f - MinZ) / CellSize));
        z1 = Math.Min(Depth - 1, (int)MathF.Floor((z1f - MinZ) / CellSize));
    }

    // ---- queries ----

    public static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>
    /// The nearest walkable point to <paramref name="p"/> on the floor plane, at most
    /// <paramref name="maxDistance"/> away horizontally; its height is the floor's.
    /// </summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 hit)
    {
        hit = p;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) return false;
        var bestHit = p;
        CellOf(p, out var px, out var pz);
        if (IsWalkable(px, pz))
        {
            hit = new Vector3(p.X, floor[Index(px, pz)], p.Z);
            return true;
        }
        var cx = Math.Clamp(px, 0, Width - 1);
        var cz = Math.Clamp(pz, 0, Depth - 1);
        var best = float.MaxValue;
        var found = false;
        var maxRing = Math.Max(Width, Depth);
        for (var r = 0; r <= maxRing; r++)
        {
            var bound = (r - 1) * CellSize;
            if (r > 0 && (bound * bound > best || bound > maxDistance)) break;
            var zLo = cz - r; var zHi = cz + r;
            var xLo = Math.Max(0, cx - r); var xHi = Math.Min(Width - 1, cx + r);
            for (var x = xLo; x <= xHi; x++)
            {
                TryCell(x, zLo);
                if (r > 0) TryCell(x, zHi);
            }
            if (r > 0)
            {
                var zA = Math.Max(0, zLo + 1); var zB = Math.Min(Depth - 1, zHi - 1);
                for (var z = zA; z <= zB; z++)
                {
                    TryCell(cx - r, z);
                    TryCell(cx + r, z);
                }
            }
        }
        if (!found || best > maxDistance * maxDistance) return false;
        hit = bestHit;
        return true;

        void TryCell(int x, int z)
        {
            if (!IsWalkable(x, z)) return;
            var q = ClosestPointInCell(x, z, p);
            var dx = q.X - p.X; var dz = q.Z - p.Z;
            var d2 = dx * dx + dz * dz;
            if (d2 < best) { best = d2; bestHit = q; found = true; }
        }
    }

    Vector3 ClosestPointInCell(int x, int z, Vector3 p)
    {
        var e = CellSize * 1e-3f;
        var x0 = MinX + x * CellSize;
        var z0 = MinZ + z * CellSize;
        return new Vector3(Math.Clamp(p.X, x0 + e, x0 + CellSize - e), floor[Index(x, z)], Math.Clamp(p.Z, z0 + e, z0 + CellSize - e));
    }

    /// <summary>Whether the straight line between two floor points stays on walkable cells (touching a blocked corner counts as blocked).</summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        var ax = (a.X - MinX) / CellSize; var az = (a.Z - MinZ) / CellSize;
        var bx = (b.X - MinX) / CellSize; var bz = (b.Z - MinZ) / CellSize;
        var x = (int)MathF.Floor(ax); var z = (int)MathF.Floor(az);
        var ex = (int)MathF.Floor(bx); var ez = (int)MathF.Floor(bz);
        if (!IsWalkable(x, z)) return false;
        var dx = bx - ax; var dz = bz - az;
        var sx = Math.Sign(dx); var sz = Math.Sign(dz);
        var tDeltaX = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var tMaxX = sx > 0 ? (x + 1 - ax) / dx : sx < 0 ? (ax - x) / -dx : float.PositiveInfinity;
        var tMaxZ = sz > 0 ? (z + 1 - az) / dz : sz < 0 ? (az - z) / -dz : float.PositiveInfinity;
        var guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 4;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Min(tMaxX, tMaxZ) > 1f) break;
            var diff = tMaxX - tMaxZ;
            if (MathF.Abs(diff) < 1e-5f)
            {
                // Through a corner exactly: both side cells must be free, as for a diagonal step.
                if (!IsWalkable(x + sx, z) || !IsWalkable(x, z + sz)) return false;
                x += sx; z += sz;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (diff < 0) { x += sx; tMaxX += tDeltaX; }
            else { z += sz; tMaxZ += tDeltaZ; }
            if (!IsWalkable(x, z)) return false;
        }
        return true;
    }

    /// <summary>
    /// Plans a path from <paramref name="from"/> to <paramref name="to"/>. Both ends are moved to
    /// the nearest walkable point first. When the destination's region can't be reached, the path
    /// ends at the reachable point nearest to it and the status is <see cref="NavPathStatus.Partial"/>.
    /// </summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        var status = CalculatePath(from, to, path.Corners);
        path.Status = status;
        return status;
    }

    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (!SamplePosition(from, float.PositiveInfinity, out var start) || !SamplePosition(to, float.PositiveInfinity, out var goal))
            return NavPathStatus.Invalid;
        // An agent standing off the walkable cells first steps back onto them.
        if (FlatDistance(from, start) > 1e-4f) corners.Add(new Vector3(from.X, start.Y, from.Z));
        corners.Add(start);
        CellOf(start, out var sx, out var sz);
        CellOf(goal, out var gx, out var gz);
        var approach = FlatDistance(goal, to) > 1e-4f && CanApproach(goal, to);
        var target = new Vector3(to.X, goal.Y, to.Z);
        if ((sx == gx && sz == gz) || LineOfSight(start, goal))
        {
            corners.Add(goal);
            if (approach) corners.Add(target);
            return NavPathStatus.Complete;
        }

        var reached = Search(Index(sx, sz), Index(gx, gz), goal, out var last);
        var end = reached ? goal : ClosestPointInCell(last % Width, last / Width, goal);
        cellPath.Clear();
        for (var c = last; c != -1; c = parent[c]) cellPath.Add(c);
        cellPath.Reverse();

        rawPoints.Clear();
        rawPoints.Add(start);
        for (var i = 1; i < cellPath.Count - 1; i++) rawPoints.Add(CellCenter(cellPath[i] % Width, cellPath[i] / Width));
        rawPoints.Add(end);
        PullString(rawPoints, corners);
        if (reached && approach) corners.Add(target);
        return reached ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    /// <summary>Keeps only the points where the straight line to the next one would leave the walkable cells.</summary>
    void PullString(List<Vector3> points, List<Vector3> corners)
    {
        var anchor = points[0];
        for (var i = 2; i < points.Count; i++)
        {
            if (LineOfSight(anchor, points[i])) continue;
            anchor = points[i - 1];
            corners.Add(anchor);
        }
        if (points.Count > 1 && FlatDistance(corners[^1], points[^1]) > 1e-5f) corners.Add(points[^1]);
    }

    bool Search(int startCell, int goalCell, Vector3 goal, out int last)
    {
        if (++searchId == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            searchId = 1;
        }
        open.Clear();
        var gxCell = goalCell % Width; var gzCell = goalCell / Width;
        gScore[startCell] = 0;
        parent[startCell] = -1;
        seen[startCell] = searchId;
        open.Enqueue(startCell, Heuristic(startCell % Width, startCell / Width, gxCell, gzCell));
        var best = startCell;
        var bestDist = float.MaxValue;
        while (open.TryDequeue(out var cur, out _))
        {
            if (closed[cur] == searchId) continue;
            closed[cur] = searchId;
            if (cur == goalCell) { last = cur; return true; }
            var x = cur % Width; var z = cur / Width;
            var c = CellCenter(x, z);
            var dGoal = FlatDistance(c, goal);
            if (dGoal < bestDist - 1e-6f) { bestDist = dGoal; best = cur; }
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    var nx = x + dx; var nz = z + dz;
                    if (!IsWalkable(nx, nz)) continue;
                    var diagonal = dx != 0 && dz != 0;
                    if (diagonal && (!IsWalkable(x + dx, z) || !IsWalkable(x, z + dz))) continue;
                    var n = Index(nx, nz);
                    if (closed[n] == searchId) continue;
                    var g = gScore[cur] + (diagonal ? Sqrt2 : 1f);
                    if (seen[n] == searchId && g >= gScore[n]) continue;
                    seen[n] = searchId;
                    gScore[n] = g;
                    parent[n] = cur;
                    open.Enqueue(n, g + Heuristic(nx, nz, gxCell, gzCell));
                }
        }
        last = best;
        return false;
    }

    static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx); var dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + (Sqrt2 - 1f) * Math.Min(dx, dz);
    }
}
