using System.Numerics;
using Raylib_cs;
using EMesh = Drel.Engine.Mesh;
using ETexture = Drel.Engine.Texture2D;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Drel.Desktop.Rendering;

/// <summary>An engine mesh's copy on the GPU: one raylib mesh per 65k-vertex chunk.</summary>
sealed class GpuMesh
{
    public required object Owner;
    /// <summary>The engine mesh; once it is collected its GPU copy is freed.</summary>
    public required WeakReference<EMesh> Source;
    public int Version;
    /// <summary>The chunks; only the first <see cref="PartCount"/> are in use.</summary>
    public RlMesh[] Parts = [];
    public int PartCount;
    /// <summary>Vertices and indices each chunk's buffers hold, for refilling them in place.</summary>
    public int[] VertexRoom = [], IndexRoom = [];
    /// <summary>Uploads so far: a mesh that changed once (a merged cell) gets room to grow.</summary>
    public int Uploads;
    public ReadOnlySpan<RlMesh> Live => Parts.AsSpan(0, PartCount);
}

sealed class GpuSprite
{
    public required object Owner;
    public required WeakReference<Engine.Sprite> Source;
    public int Version;
    public RlTexture Texture;
}

sealed class GpuTexture
{
    public required object Owner;
    public required WeakReference<ETexture> Source;
    public int Version;
    public RlTexture Texture;
}

/// <summary>
/// Owns everything uploaded to the GPU. Meshes and textures are uploaded on first use and again
/// only when their version changes; all of it is unloaded on <see cref="Dispose"/>.
/// </summary>
sealed unsafe class GpuResources : IDisposable
{
    readonly List<GpuMesh> meshes = new();
    readonly List<GpuTexture> textures = new();
    readonly List<GpuSprite> sprites = new();
    readonly Func<ETexture, Image, Image>? labelPainter;

    public GpuResources(Func<ETexture, Image, Image>? labelPainter = null)
    {
        this.labelPainter = labelPainter;
        var img = Raylib.GenImageColor(1, 1, new Raylib_cs.Color(255, 255, 255, 255));
        White = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    /// <summary>1×1 white, for untextured materials.</summary>
    public RlTexture White { get; }

    public int MeshUploads { get; private set; }
    public int TextureUploads { get; private set; }

    /// <summary>Meshes refilled in their existing buffers, and those that needed new ones.</summary>
    public int MeshRefills { get; private set; }

    public GpuMesh Get(EMesh mesh)
    {
        if (mesh.GpuHandle is GpuMesh g && g.Owner == this)
        {
            if (g.Version != mesh.Version) Upload(mesh, g);
            return g;
        }
        var n = new GpuMesh { Owner = this, Source = new WeakReference<EMesh>(mesh) };
        Upload(mesh, n);
        meshes.Add(n);
        mesh.GpuHandle = n;
        return n;
    }

    static readonly int[] WindingOrder = [0, 2, 1];

    // Which chunk last took each source vertex, and its number there: no dictionary per upload.
    int[] seenIn = [];
    ushort[] mappedTo = [];
    int stamp;
    readonly List<(int firstTriangle, int triangles, int vertices)> chunks = new();

    int NextStamp()
    {
        if (++stamp == int.MaxValue) { Array.Clear(seenIn); stamp = 1; }
        return stamp;
    }

    /// <summary>
    /// Raylib indexes with 16 bits, so big meshes go up in chunks. A chunk whose buffers hold the
    /// new size is refilled where it is; a larger one gets new buffers with room to spare.
    /// </summary>
    void Upload(EMesh m, GpuMesh g)
    {
        g.Version = m.Version;
        MeshUploads++;
        var vertexCount = m.VertexCount;
        if (seenIn.Length < vertexCount)
        {
            seenIn = new int[Math.Max(vertexCount, seenIn.Length * 2)];
            mappedTo = new ushort[seenIn.Length];
            stamp = 0;
        }
        var indices = m.Indices;
        var total = Math.Min(m.IndexCount, indices.Length) / 3;
        // First the chunks' triangle ranges and sizes.
        chunks.Clear();
        var tri = 0;
        while (tri < total)
        {
            var s = NextStamp();
            var first = tri;
            var used = 0;
            for (; tri < total; tri++)
            {
                var newOnes = 0;
                for (var k = 0; k < 3; k++) if (seenIn[Clamp(indices[tri * 3 + k], vertexCount)] != s) newOnes++;
                if (used + newOnes > ushort.MaxValue) break;
                for (var k = 0; k < 3; k++)
                {
                    ref var seen = ref seenIn[Clamp(indices[tri * 3 + k], vertexCount)];
                    if (seen != s) { seen = s; used++; }
                }
            }
            chunks.Add((first, tri - first, used));
        }
        var grow = g.Uploads > 0;
        g.Uploads++;
        if (g.Parts.Length < chunks.Count)
        {
            Array.Resize(ref g.Parts, chunks.Count);
            Array.Resize(ref g.VertexRoom, chunks.Count);
            Array.Resize(ref g.IndexRoom, chunks.Count);
        }
        for (var c = 0; c < chunks.Count; c++)
        {
            var (first, triangles, vertices) = chunks[c];
            var indexCount = triangles * 3;
            var refill = c < g.PartCount && g.VertexRoom[c] >= vertices && g.IndexRoom[c] >= indexCount && canRefill;
            if (!refill)
            {
                if (c < g.PartCount) Raylib.UnloadMesh(g.Parts[c]);
                var vertexRoom = grow ? Math.Min(ushort.MaxValue, vertices + vertices / 2 + 16) : vertices;
                var indexRoom = grow ? indexCount + indexCount / 2 + 48 : indexCount;
                var rm = new RlMesh { VertexCount = vertexRoom, TriangleCount = indexRoom / 3 };
                rm.AllocVertices();
                rm.AllocNormals();
                rm.AllocTexCoords();
                rm.AllocColors();
                rm.AllocIndices();
                rm.VertexCount = vertices;
                rm.TriangleCount = triangles;
                Fill(m, ref rm, first, triangles);
                // Room beyond the counts goes up too (zeros), so a refill later fits in place.
                rm.VertexCount = vertexRoom;
                rm.TriangleCount = indexRoom / 3;
                Raylib.UploadMesh(ref rm, grow);
                rm.VertexCount = vertices;
                rm.TriangleCount = triangles;
                g.Parts[c] = rm;
                g.VertexRoom[c] = vertexRoom;
                g.IndexRoom[c] = indexRoom / 3 * 3;
                if (grow && canRefill && rm.VboId[IndexBuffer] == 0)
                {
                    // Not the buffer layout refills expect: always upload afresh.
                    canRefill = false;
                }
                continue;
            }
            var part = g.Parts[c];
            part.VertexCount = vertices;
            part.TriangleCount = triangles;
            Fill(m, ref part, first, triangles);
            Raylib.UpdateMeshBuffer(part, 0, part.Vertices, vertices * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(part, 1, part.TexCoords, vertices * sizeof(Vector2), 0);
            Raylib.UpdateMeshBuffer(part, 2, part.Normals, vertices * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(part, 3, part.Colors, vertices * 4, 0);
            Raylib.UpdateMeshBuffer(part, IndexBuffer, part.Indices, indexCount * sizeof(ushort), 0);
            g.Parts[c] = part;
            MeshRefills++;
        }
        for (var c = chunks.Count; c < g.PartCount; c++) { Raylib.UnloadMesh(g.Parts[c]); g.Parts[c] = default; }
        g.PartCount = chunks.Count;
    }

    // Raylib's slot for a mesh's index buffer among its buffers.
    const int IndexBuffer = 6;
    bool canRefill = true;

    static int Clamp(int index, int vertexCount) => (uint)index < (uint)vertexCount ? index : 0;

    /// <summary>Writes one chunk's triangles, turned to OpenGL's winding, into the raylib mesh's arrays.</summary>
    void Fill(EMesh m, ref RlMesh rm, int firstTriangle, int triangles)
    {
        var vertexCount = m.VertexCount;
        var hasN = m.Normals.Length >= vertexCount;
        var hasUv = m.UVs.Length >= vertexCount;
        var hasC = m.Colors.Length >= vertexCount;
        var verts = rm.VerticesAs<Vector3>();
        var norms = rm.NormalsAs<Vector3>();
        var uvs = rm.TexCoordsAs<Vector2>();
        var cols = rm.ColorsAs<Raylib_cs.Color>();
        var inds = rm.IndicesAs<ushort>();
        var s = NextStamp();
        var indices = m.Indices;
        var next = 0;
        var o = 0;
        for (var tri = firstTriangle; tri < firstTriangle + triangles; tri++)
        {
            // Clockwise fronts (engine) become counter-clockwise (OpenGL): the Z mirror keeps
            // the picture on screen the same, so its winding must be turned over here.
            for (var k = 0; k < 3; k++)
            {
                var src = Clamp(indices[tri * 3 + WindingOrder[k]], vertexCount);
                if (seenIn[src] != s)
                {
                    seenIn[src] = s;
                    var dst = next++;
                    mappedTo[src] = (ushort)dst;
                    verts[dst] = m.Vertices[src];
                    norms[dst] = hasN ? m.Normals[src] : Vector3.UnitY;
                    uvs[dst] = hasUv ? m.UVs[src] : Vector2.Zero;
                    cols[dst] = RayMath.ToRaylib(hasC ? m.Colors[src] : Engine.Color.White);
                }
                inds[o++] = mappedTo[src];
            }
        }
    }

    public RlTexture Get(ETexture? texture)
    {
        if (texture == null) return White;
        if (texture.GpuHandle is GpuTexture g && g.Owner == this)
        {
            if (g.Version != texture.Version) Update(texture, g);
            return g.Texture;
        }
        var n = new GpuTexture { Owner = this, Source = new WeakReference<ETexture>(texture) };
        n.Texture = Load(texture);
        n.Version = texture.Version;
        textures.Add(n);
        texture.GpuHandle = n;
        return n.Texture;
    }

    void Update(ETexture t, GpuTexture g)
    {
        if (t.Label != null && labelPainter != null)
        {
            Raylib.UnloadTexture(g.Texture);
            g.Texture = Load(t);
        }
        else
        {
            fixed (byte* px = t.Pixels) Raylib.UpdateTexture(g.Texture, px);
        }
        g.Version = t.Version;
        TextureUploads++;
    }

    RlTexture Load(ETexture t)
    {
        var data = (byte*)Raylib.MemAlloc((uint)t.Pixels.Length);
        t.Pixels.AsSpan().CopyTo(new Span<byte>(data, t.Pixels.Length));
        var img = new Image { Data = data, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (t.Label != null && labelPainter != null) img = labelPainter(t, img);
        RlTexture tex;
        if (!t.PointFilter)
        {
            tex = MipChain.Load(ref img);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else
        {
            tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Point);
        }
        Raylib.UnloadImage(img);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        TextureUploads++;
        return tex;
    }

    public RlTexture Get(Engine.Sprite sprite)
    {
        if (sprite.GpuHandle is GpuSprite g && g.Owner == this)
        {
            if (g.Version != sprite.Version)
            {
                fixed (byte* px = sprite.Pixels) Raylib.UpdateTexture(g.Texture, px);
                g.Version = sprite.Version;
                TextureUploads++;
            }
            return g.Texture;
        }
        var data = (byte*)Raylib.MemAlloc((uint)sprite.Pixels.Length);
        sprite.Pixels.AsSpan().CopyTo(new Span<byte>(data, sprite.Pixels.Length));
        var img = new Image { Data = data, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        var n = new GpuSprite { Owner = this, Source = new WeakReference<Engine.Sprite>(sprite), Version = sprite.Version, Texture = tex };
        sprites.Add(n);
        sprite.GpuHandle = n;
        TextureUploads++;
        return tex;
    }

    static void Free(GpuMesh g)
    {
        foreach (var p in g.Live) Raylib.UnloadMesh(p);
        g.Parts = [];
        g.PartCount = 0;
    }

    /// <summary>Frees the GPU copies of meshes, textures and sprites the game no longer holds.</summary>
    public int ReleaseUnused()
    {
        var freed = 0;
        for (var i = meshes.Count - 1; i >= 0; i--)
            if (!meshes[i].Source.TryGetTarget(out _)) { Free(meshes[i]); meshes.RemoveAt(i); freed++; }
        for (var i = textures.Count - 1; i >= 0; i--)
            if (!textures[i].Source.TryGetTarget(out _)) { Raylib.UnloadTexture(textures[i].Texture); textures.RemoveAt(i); freed++; }
        for (var i = sprites.Count - 1; i >= 0; i--)
            if (!sprites[i].Source.TryGetTarget(out _)) { Raylib.UnloadTexture(sprites[i].Texture); sprites.RemoveAt(i); freed++; }
        return freed;
    }

    public void Dispose()
    {
        foreach (var m in meshes) Free(m);
        meshes.Clear();
        foreach (var t in textures) Raylib.UnloadTexture(t.Texture);
        textures.Clear();
        foreach (var t in sprites) Raylib.UnloadTexture(t.Texture);
        sprites.Clear();
        Raylib.UnloadTexture(White);
    }
}
