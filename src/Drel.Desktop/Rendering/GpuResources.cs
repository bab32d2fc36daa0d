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
    public RlMesh[] Parts = [];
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

    public GpuMesh Get(EMesh mesh)
    {
        if (mesh.GpuHandle is GpuMesh g && g.Owner == this)
        {
            if (g.Version == mesh.Version) return g;
            Free(g);
            Upload(mesh, g);
            return g;
        }
        var n = new GpuMesh { Owner = this, Source = new WeakReference<EMesh>(mesh) };
        Upload(mesh, n);
        meshes.Add(n);
        mesh.GpuHandle = n;
        return n;
    }

    void Upload(EMesh mesh, GpuMesh g)
    {
        g.Version = mesh.Version;
        g.Parts = Split(mesh).Select(UploadPart).ToArray();
        MeshUploads++;
    }

    static readonly int[] WindingOrder = [0, 2, 1];

    /// <summary>Raylib indexes with 16 bits, so big meshes go up in pieces.</summary>
    static IEnumerable<(Vector3[] v, Vector3[] n, Vector2[] uv, Engine.Color[] c, ushort[] idx)> Split(EMesh m)
    {
        var hasN = m.Normals.Length == m.VertexCount;
        var hasUv = m.UVs.Length == m.VertexCount;
        var hasC = m.Colors.Length == m.VertexCount;
        var tri = 0;
        var total = m.Indices.Length / 3;
        while (tri < total)
        {
            var map = new Dictionary<int, ushort>();
            var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var c = new List<Engine.Color>();
            var idx = new List<ushort>();
            for (; tri < total; tri++)
            {
                var newOnes = 0;
                for (var k = 0; k < 3; k++) if (!map.ContainsKey(m.Indices[tri * 3 + k])) newOnes++;
                if (v.Count + newOnes > ushort.MaxValue) break;
                // Clockwise fronts (engine) become counter-clockwise (OpenGL): the Z mirror keeps
                // the picture on screen the same, so its winding must be turned over here.
                for (var k = 0; k < 3; k++)
                {
                    var src = m.Indices[tri * 3 + WindingOrder[k]];
                    if ((uint)src >= (uint)m.VertexCount) { src = 0; }
                    if (!map.TryGetValue(src, out var dst))
                    {
                        dst = (ushort)v.Count;
                        map[src] = dst;
                        v.Add(m.Vertices[src]);
                        n.Add(hasN ? m.Normals[src] : Vector3.UnitY);
                        uv.Add(hasUv ? m.UVs[src] : Vector2.Zero);
                        c.Add(hasC ? m.Colors[src] : Engine.Color.White);
                    }
                    idx.Add(dst);
                }
            }
            yield return (v.ToArray(), n.ToArray(), uv.ToArray(), c.ToArray(), idx.ToArray());
        }
    }

    static RlMesh UploadPart((Vector3[] v, Vector3[] n, Vector2[] uv, Engine.Color[] c, ushort[] idx) p)
    {
        var rm = new RlMesh { VertexCount = p.v.Length, TriangleCount = p.idx.Length / 3 };
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        rm.AllocColors();
        rm.AllocIndices();
        var verts = rm.VerticesAs<Vector3>();
        var norms = rm.NormalsAs<Vector3>();
        var uvs = rm.TexCoordsAs<Vector2>();
        var cols = rm.ColorsAs<Raylib_cs.Color>();
        var inds = rm.IndicesAs<ushort>();
        for (var i = 0; i < p.v.Length; i++)
        {
            verts[i] = p.v[i];
            norms[i] = p.n[i];
            uvs[i] = p.uv[i];
            cols[i] = RayMath.ToRaylib(p.c[i]);
        }
        p.idx.CopyTo(inds);
        Raylib.UploadMesh(ref rm, false);
        return rm;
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
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        if (!t.PointFilter)
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(tex, TextureFilter.Point);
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
        foreach (var p in g.Parts) Raylib.UnloadMesh(p);
        g.Parts = [];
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
