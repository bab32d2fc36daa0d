using System.Numerics;
using Drel.Engine;

namespace Drel.Desktop.Rendering;

/// <summary>
/// Keeps opaque objects that have stood still for a while merged, per grid cell and look (texture,
/// unlit, emission, sides; the colour goes into the vertices), into meshes already placed in the world, so a shop full of stock costs a few large draws
/// instead of one instance each (the software rasteriser pays per instance). A cell is rebuilt
/// only when one of its objects moves, changes mesh, material or visibility, or goes away.
/// Pure bookkeeping on engine meshes; the renderer uploads the cells like any other mesh.
/// </summary>
sealed class StaticBatches
{
    /// <summary>Frames an object's transform must stay unchanged before it is merged.</summary>
    public const int SettleFrames = 30;
    /// <summary>Cell edge in world units: small enough that culling and detail choice stay close to per object.</summary>
    public const float CellSize = 6f;

    /// <summary>What a merged draw shares; the material colour is baked into the vertex colours.</summary>
    internal readonly record struct Look(Texture2D? Texture, bool Unlit, Color Emission, bool DoubleSided, float WorldTile);

    internal sealed class Entry
    {
        public MeshRenderer? Renderer;
        public int TransformVersion, MeshVersion, LowVersion, StillSince, Seen;
        public Mesh? Mesh;
        public Material? Material;
        public Look Look;
        public Color Color;
        public bool Eligible;
        public Cell? Cell;
        public float Radius;
    }

    public sealed class Cell(Material material)
    {
        public readonly Material Material = material;
        internal readonly List<Entry> Members = new();
        internal bool Dirty = true;
        /// <summary>The members merged at full detail and at their low detail (their full mesh where they have none).</summary>
        public readonly Mesh High = new("Static cell"), Low = new("Static cell (low)");
        public Vector3 Centre;
        public float Radius;
        /// <summary>Radius of the largest member, for choosing the detail level.</summary>
        public float LargestMember;
        public int Count => Members.Count;
        public bool HasLowDetail;
        /// <summary>In the drawn list; an emptied cell leaves it but stays in the map, to be used again.</summary>
        internal bool Listed;
    }

    readonly Dictionary<MeshRenderer, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Entry> entryList = new();
    readonly Stack<Entry> spare = new();
    readonly Dictionary<(Look, int, int, int), Cell> cellMap = new();
    readonly Dictionary<Look, Material> lookMaterials = new();
    readonly List<Cell> cells = new();
    int frame;

    public ListView<Cell> Cells => new(cells);
    /// <summary>Cell rebuilds so far, for tests and the debug line.</summary>
    public int Rebuilds { get; private set; }
    /// <summary>Changes whenever what the cells draw changes (a cell rebuilt or emptied), for the cached sun shadow.</summary>
    public int Version { get; private set; }

    public void BeginFrame() => frame++;

    /// <summary>
    /// Notes one renderer this frame; true when a static cell draws it, so the caller skips it.
    /// <paramref name="material"/> is the one it is drawn with (its own or the default).
    /// </summary>
    public bool Track(MeshRenderer r, Material material)
    {
        if (!entries.TryGetValue(r, out var e))
        {
            // Customers come and go with their figures and baskets: their entries are reused.
            if (spare.Count > 0) { e = spare.Pop(); e.Renderer = r; }
            else e = new Entry { Renderer = r };
            e.StillSince = frame;
            e.TransformVersion = r.Transform.Version;
            entries[r] = e;
            entryList.Add(e);
        }
        e.Seen = frame;
        var mesh = r.Mesh;
        var look = new Look(material.Texture, material.Unlit, material.Emission, material.DoubleSided, material.WorldTile);
        var color = material.Color;
        // Vertex colours hold 0..1, so brighter-than-white colours stay on their own draws.
        var eligible = r.Visible && mesh is { VertexCount: > 0 } && !material.Transparent && Determinant3(r.Transform.LocalToWorldMatrix) > 0
            && color.R <= 1 && color.G <= 1 && color.B <= 1 && color.A <= 1;
        var meshVersion = mesh?.Version ?? 0;
        var lowVersion = mesh?.LowDetail?.Version ?? 0;
        if (e.TransformVersion != r.Transform.Version || !ReferenceEquals(e.Mesh, mesh) || e.MeshVersion != meshVersion
            || e.LowVersion != lowVersion || !ReferenceEquals(e.Material, material) || e.Eligible != eligible
            || e.Look != look || e.Color != color)
        {
            Leave(e);
            e.TransformVersion = r.Transform.Version;
            e.Mesh = mesh;
            e.MeshVersion = meshVersion;
            e.LowVersion = lowVersion;
            e.Material = material;
            e.Look = look;
            e.Color = color;
            e.Eligible = eligible;
            e.StillSince = frame;
        }
        if (e.Cell == null && eligible && frame - e.StillSince >= SettleFrames) Join(e);
        return e.Cell != null;
    }

    /// <summary>Drops renderers not seen this frame and rebuilds the cells that changed.</summary>
    public void EndFrame()
    {
        for (var i = entryList.Count - 1; i >= 0; i--)
        {
            var e = entryList[i];
            if (e.Seen == frame) continue;
            Leave(e);
            entries.Remove(e.Renderer!);
            entryList[i] = entryList[^1];
            entryList.RemoveAt(entryList.Count - 1);
            e.Renderer = null;
            e.Mesh = null;
            e.Material = null;
            e.Look = default;
            e.Color = default;
            e.Eligible = false;
            spare.Push(e);
        }
        for (var i = cells.Count - 1; i >= 0; i--)
        {
            var c = cells[i];
            if (!c.Dirty) continue;
            if (c.Members.Count == 0)
            {
                // Kept in the map with its grown meshes: the shelf a customer emptied fills again.
                c.Listed = false;
                cells.RemoveAt(i);
                Version++;
                continue;
            }
            Rebuild(c);
        }
    }

    void Join(Entry e)
    {
        var (centre, _) = e.Renderer!.WorldBounds();
        var key = (e.Look, (int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Y / CellSize), (int)MathF.Floor(centre.Z / CellSize));
        if (!cellMap.TryGetValue(key, out var cell))
        {
            if (!lookMaterials.TryGetValue(e.Look, out var material))
            {
                material = new Material(Color.White) { Name = "Static cell", Texture = e.Look.Texture, Unlit = e.Look.Unlit, Emission = e.Look.Emission, DoubleSided = e.Look.DoubleSided, WorldTile = e.Look.WorldTile };
                lookMaterials[e.Look] = material;
            }
            cell = new Cell(material);
            cellMap[key] = cell;
        }
        if (!cell.Listed) { cell.Listed = true; cells.Add(cell); }
        cell.Members.Add(e);
        cell.Dirty = true;
        e.Cell = cell;
    }

    static void Leave(Entry e)
    {
        if (e.Cell == null) return;
        e.Cell.Members.Remove(e);
        e.Cell.Dirty = true;
        e.Cell = null;
    }

    void Rebuild(Cell c)
    {
        c.Dirty = false;
        Rebuilds++;
        Version++;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        c.LargestMember = 0;
        c.HasLowDetail = false;
        foreach (var e in c.Members)
        {
            var (centre, radius) = e.Renderer!.WorldBounds();
            e.Radius = radius;
            min = Vector3.Min(min, centre - new Vector3(radius));
            max = Vector3.Max(max, centre + new Vector3(radius));
            c.LargestMember = MathF.Max(c.LargestMember, radius);
            if (e.Mesh!.LowDetail != null) c.HasLowDetail = true;
        }
        // Small things first, as the renderer orders separate draws: where a box meets the floor
        // it is drawn over, the box wins the tie.
        c.Members.Sort(SmallFirst.Compare);
        c.Centre = (min + max) / 2;
        c.Radius = Vector3.Distance(min, max) / 2;
        Merge(c, c.High, low: false);
        if (c.HasLowDetail) Merge(c, c.Low, low: true);
    }

    static void Merge(Cell c, Mesh into, bool low)
    {
        var vertices = 0;
        var indices = 0;
        foreach (var e in c.Members)
        {
            var m = low ? e.Mesh!.LowDetail ?? e.Mesh! : e.Mesh!;
            vertices += m.VertexCount;
            indices += m.IndexCount;
        }
        // The cell's arrays are kept and grown, so a customer taking an item rebuilds it without garbage.
        into.Reserve(vertices, indices);
        var v = into.Vertices;
        var n = into.Normals;
        var uv = into.UVs;
        var col = into.Colors;
        var idx = into.Indices;
        var vo = 0;
        var io = 0;
        foreach (var e in c.Members)
        {
            var m = low ? e.Mesh!.LowDetail ?? e.Mesh! : e.Mesh!;
            var world = e.Renderer!.Transform.LocalToWorldMatrix;
            // Normals go through the inverse transpose, as the instanced shader does.
            var normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
            var hasN = m.Normals.Length >= m.VertexCount;
            var hasUv = m.UVs.Length >= m.VertexCount;
            var hasC = m.Colors.Length >= m.VertexCount;
            for (var i = 0; i < m.VertexCount; i++)
            {
                v[vo + i] = TransformPrecise(m.Vertices[i], world);
                var nn = Vector3.TransformNormal(hasN ? m.Normals[i] : Vector3.UnitY, normalMatrix);
                n[vo + i] = nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : Vector3.UnitY;
                uv[vo + i] = hasUv ? m.UVs[i] : Vector2.Zero;
                col[vo + i] = (hasC ? m.Colors[i] * e.Color : e.Color) * VertexOcclusion.At(v[vo + i], n[vo + i], e.Look.Unlit);
            }
            var memberIndices = m.IndexCount;
            for (var i = 0; i < memberIndices; i++)
            {
                var k = m.Indices[i];
                idx[io + i] = vo + ((uint)k < (uint)m.VertexCount ? k : 0);
            }
            vo += m.VertexCount;
            io += memberIndices;
        }
        into.SetCounts(vertices, indices);
    }

    // A Comparison made once: List.Sort with an IComparer makes a delegate every call.
    static class SmallFirst
    {
        public static readonly Comparison<Entry> Compare = static (a, b) => a.Radius.CompareTo(b.Radius);
    }

    // In doubles, so faces that meet (a box on a floor) land exactly where they are meant to.
    static Vector3 TransformPrecise(Vector3 p, in Matrix4x4 m)
    {
        double x = p.X, y = p.Y, z = p.Z;
        return new Vector3(
            (float)(x * m.M11 + y * m.M21 + z * m.M31 + m.M41),
            (float)(x * m.M12 + y * m.M22 + z * m.M32 + m.M42),
            (float)(x * m.M13 + y * m.M23 + z * m.M33 + m.M43));
    }

    static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
}
