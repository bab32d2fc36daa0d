using System.Numerics;

namespace Drel.Engine;

/// <summary>
/// Triangle geometry kept on the CPU. Triangles are clockwise seen from their front, as in the
/// left-handed world; the renderer uploads a copy and re-uploads when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    Vector3[] vertices = [];
    int[] indices = [];
    // How much of the arrays is the mesh; -1 for all of them.
    int vertexCount = -1, indexCount = -1;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Vertices { get => vertices; set { vertices = value; vertexCount = -1; RecalculateBounds(); } }
    public Vector3[] Normals { get; set; } = [];
    public Vector2[] UVs { get; set; } = [];
    /// <summary>Optional per-vertex colours (multiplied with the material colour); empty for none.</summary>
    public Color[] Colors { get; set; } = [];
    /// <summary>Three indices per triangle.</summary>
    public int[] Indices { get => indices; set { indices = value; indexCount = -1; } }

    /// <summary>Vertices in use: the whole arrays, or the count given to <see cref="SetCounts"/>.</summary>
    public int VertexCount => vertexCount < 0 ? vertices.Length : vertexCount;
    /// <summary>Indices in use, as <see cref="VertexCount"/>.</summary>
    public int IndexCount => indexCount < 0 ? indices.Length : indexCount;
    public int TriangleCount => IndexCount / 3;

    /// <summary>
    /// Grows every array to hold at least this many vertices and indices (by half again, so a mesh
    /// rebuilt a little larger each time soon stops growing). What the arrays held is not kept.
    /// </summary>
    public void Reserve(int vertexRoom, int indexRoom)
    {
        if (vertices.Length < vertexRoom || Normals.Length < vertexRoom || UVs.Length < vertexRoom || Colors.Length < vertexRoom)
        {
            var n = Math.Max(vertexRoom, vertices.Length + vertices.Length / 2);
            vertices = new Vector3[n];
            Normals = new Vector3[n];
            UVs = new Vector2[n];
            Colors = new Color[n];
        }
        if (indices.Length < indexRoom) indices = new int[Math.Max(indexRoom, indices.Length + indices.Length / 2)];
    }

    /// <summary>
    /// The mesh is the first <paramref name="vertexUsed"/> entries of each array and the first
    /// <paramref name="indexUsed"/> indices; the rest is room kept for the next rebuild. Marks it changed.
    /// </summary>
    public void SetCounts(int vertexUsed, int indexUsed)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vertexUsed);
        ArgumentOutOfRangeException.ThrowIfNegative(indexUsed);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(vertexUsed, vertices.Length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(indexUsed, indices.Length);
        vertexCount = vertexUsed;
        indexCount = indexUsed;
        MarkChanged();
    }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer compares it to its uploaded copy.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's uploaded copy; only the renderer reads or writes it.</summary>
    public object? GpuHandle { get; set; }

    /// <summary>A coarser version the renderer draws instead when the object covers few pixels.</summary>
    public Mesh? LowDetail { get; set; }

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    /// <summary>Radius of the sphere around <see cref="BoundsCenter"/> that holds every vertex.</summary>
    public float BoundsRadius { get; private set; }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        var used = vertices.AsSpan(0, VertexCount);
        if (used.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; BoundsRadius = 0; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in used) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = min;
        BoundsMax = max;
        var c = (min + max) * 0.5f;
        var r2 = 0f;
        foreach (var v in used) r2 = MathF.Max(r2, Vector3.DistanceSquared(v, c));
        BoundsRadius = MathF.Sqrt(r2);
    }

    /// <summary>Smooth normals from the triangles (left-handed, clockwise front faces).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (var i = 0; i + 2 < IndexCount; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var fn = FaceNormal(vertices[a], vertices[b], vertices[c]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (var i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        Version++;
    }

    /// <summary>The outward normal of a clockwise-front triangle in the left-handed world.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        // Cross product is right-handed; clockwise order in a left-handed frame gives (b-a)x(c-a).
        var n = Vector3.Cross(b - a, c - a);
        return n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.Zero;
    }

    /// <summary>Appends another mesh transformed by <paramref name="m"/> (for building combined props).</summary>
    public void Append(Mesh other, Matrix4x4 m, Color? tint = null)
    {
        var baseIndex = VertexCount;
        var baseIndices = IndexCount;
        var v = new Vector3[baseIndex + other.VertexCount];
        Array.Copy(vertices, v, baseIndex);
        var nrm = new Vector3[v.Length];
        if (Normals.Length >= baseIndex) Array.Copy(Normals, nrm, baseIndex);
        var uv = new Vector2[v.Length];
        if (UVs.Length >= baseIndex) Array.Copy(UVs, uv, baseIndex);
        var wantColors = Colors.Length > 0 || other.Colors.Length > 0 || tint.HasValue;
        Color[] col = [];
        if (wantColors)
        {
            col = new Color[v.Length];
            for (var i = 0; i < baseIndex; i++) col[i] = Colors.Length >= baseIndex ? Colors[i] : Color.White;
        }
        for (var i = 0; i < other.VertexCount; i++)
        {
            v[baseIndex + i] = Vector3.Transform(other.vertices[i], m);
            if (other.Normals.Length >= other.VertexCount)
            {
                var tn = Vector3.TransformNormal(other.Normals[i], m);
                nrm[baseIndex + i] = tn.LengthSquared() > 1e-20f ? Vector3.Normalize(tn) : Vector3.UnitY;
            }
            if (other.UVs.Length >= other.VertexCount) uv[baseIndex + i] = other.UVs[i];
            if (wantColors) col[baseIndex + i] = (other.Colors.Length >= other.VertexCount ? other.Colors[i] : Color.White) * (tint ?? Color.White);
        }
        var otherIndices = other.IndexCount;
        var idx = new int[baseIndices + otherIndices];
        Array.Copy(indices, idx, baseIndices);
        // A mirroring matrix turns the winding over; keep fronts facing out.
        var flip = m.GetDeterminant() < 0;
        for (var i = 0; i + 2 < otherIndices; i += 3)
        {
            idx[baseIndices + i] = other.indices[i] + baseIndex;
            idx[baseIndices + i + 1] = other.indices[flip ? i + 2 : i + 1] + baseIndex;
            idx[baseIndices + i + 2] = other.indices[flip ? i + 1 : i + 2] + baseIndex;
        }
        Normals = nrm;
        UVs = uv;
        Colors = col;
        Indices = idx;
        Vertices = v;
        Version++;
    }

    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices, {TriangleCount} triangles)";
}
