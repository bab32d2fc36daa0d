using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The shop's surface textures, drawn in code: brick with mortar, floor tiles with grout, wood
/// grain, painted metal, pavement slabs, asphalt, plaster and cardboard. Each is tileable, a power
/// of two wide (the renderer builds its mipmaps and samples it trilinearly), the same pixels every
/// run, and built once per process on first use.
/// </summary>
public static class SurfaceTextures
{
    /// <summary>Metres one repeat of each world-laid texture covers.</summary>
    public const float BrickTile = 0.66f, TileTile = 1.2f, WoodTile = 1.2f, PavementTile = 1.6f, AsphaltTile = 3f, PlasterTile = 1.5f;

    static readonly Lazy<Texture2D> brick = new(() => Brick(512, 3, 8, seed: 11));
    static readonly Lazy<Texture2D> tiles = new(() => Tiles(256, 2, new Color(0.8f, 0.76f, 0.68f), new Color(0.42f, 0.4f, 0.37f), seed: 21));
    static readonly Lazy<Texture2D> tilesCool = new(() => Tiles(256, 2, new Color(0.7f, 0.74f, 0.76f), new Color(0.4f, 0.42f, 0.45f), seed: 22));
    static readonly Lazy<Texture2D> wood = new(() => Wood(256, 5, seed: 31));
    static readonly Lazy<Texture2D> paint = new(() => Paint(128, seed: 41));
    static readonly Lazy<Texture2D> pavement = new(() => Pavement(256, 2, seed: 51));
    static readonly Lazy<Texture2D> asphalt = new(() => Asphalt(128, seed: 61));
    static readonly Lazy<Texture2D> plaster = new(() => Plaster(128, seed: 71));
    static readonly Lazy<Texture2D> blob = new(() => Blob(64));
    static readonly Lazy<Texture2D> glass = new(() => GlassSheen(128));
    static readonly Lazy<Texture2D> cardboard = new(() => Cardboard(128, seed: 81));

    /// <summary>
    /// Starts drawing every surface on the thread pool, so they are ready by the time the shop is
    /// built (while the window opens); whatever is not finished then is finished on first use.
    /// </summary>
    public static void BuildInBackground()
    {
        foreach (var t in (Lazy<Texture2D>[])[brick, tiles, tilesCool, wood, paint, pavement, asphalt, plaster, cardboard, blob, glass])
            _ = Task.Run(() => t.Value);
        // The people's meshes too: the cashier and the first customers are built with the shop.
        _ = Task.Run(FigureMeshes.BuildAll);
    }

    public static Texture2D BrickWall => brick.Value;
    public static Texture2D FloorTiles => tiles.Value;
    public static Texture2D FloorTilesCool => tilesCool.Value;
    public static Texture2D WoodGrain => wood.Value;
    public static Texture2D PaintedMetal => paint.Value;
    public static Texture2D PavementSlabs => pavement.Value;
    public static Texture2D Asphalt128 => asphalt.Value;
    public static Texture2D PlasterWall => plaster.Value;
    public static Texture2D Kraft => cardboard.Value;
    public static Texture2D SoftShadow => blob.Value;
    public static Texture2D Glass => glass.Value;

    /// <summary>A pane's faint reflection: two soft diagonal bands of sky light over clear glass, brighter towards the top.</summary>
    public static Texture2D GlassSheen(int size)
    {
        var t = new Texture2D(size, size, "Glass");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = (x + (size - y)) / (float)size;
                var band = MathF.Max(MathF.Exp(-MathF.Pow((d - 0.55f) * 9f, 2)), 0.6f * MathF.Exp(-MathF.Pow((d - 0.8f) * 16f, 2)));
                var top = 1f - y / (float)size;
                var k = 0.78f + 0.22f * band;
                Put(t, x, y, new Color(k, k, k + 0.03f, 0.66f + 0.28f * band + 0.05f * top));
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// The soft contact shadow under boxes, furniture and customers: a flat quad on the floor with
    /// this texture, dark in the middle and fading out, drawn with the transparent things.
    /// </summary>
    public static Material ShadowMaterial => shadowMaterial.Value;
    static readonly Lazy<Material> shadowMaterial = new(() => new Material(new Color(0.05f, 0.04f, 0.03f, 0.6f)) { Name = "Contact shadow", Texture = SoftShadow, Transparent = true, Unlit = true, DoubleSided = true });

    /// <summary>Puts a contact shadow of <paramref name="size"/> (width, depth) on the floor under <paramref name="parent"/>, <paramref name="floor"/> below its origin.</summary>
    public static SceneObject AddContactShadow(Transform parent, Vector2 size, float floor = 0)
    {
        var o = new SceneObject("Contact shadow", parent);
        o.Transform.LocalPosition = new System.Numerics.Vector3(0, floor + 0.012f, 0);
        // The quad faces +Z; laid flat, facing up.
        o.Transform.LocalEulerAngles = new System.Numerics.Vector3(90, 0, 0);
        o.Transform.LocalScale = new System.Numerics.Vector3(size.X, size.Y, 1);
        MeshRenderer.Attach(o, MeshFactory.Quad, ShadowMaterial);
        return o;
    }

    /// <summary>White with alpha falling from the middle to nothing at the rim.</summary>
    public static Texture2D Blob(int size)
    {
        var t = new Texture2D(size, size, "Blob");
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Min(1, MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c);
                var a = 1 - d * d * d;
                Put(t, x, y, new Color(1, 1, 1, a));
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>Running-bond brick: <paramref name="across"/> bricks a course, half a brick offset every other course, mortar joints between.</summary>
    public static Texture2D Brick(int size, int across, int courses, int seed)
    {
        var t = new Texture2D(size, size, "Brick");
        var course = size / (float)courses;
        var brickW = size / (float)across;
        var mortar = Math.Max(2, size / 64);
        for (var y = 0; y < size; y++)
        {
            var row = (int)(y / course);
            var inRowY = y - row * course;
            var shift = row % 2 == 1 ? brickW / 2 : 0;
            for (var x = 0; x < size; x++)
            {
                var bx = (x + shift) / brickW;
                var col = (int)MathF.Floor(bx) % across;
                var inBrickX = (bx - MathF.Floor(bx)) * brickW;
                var grain = Hash(x, y, seed) * 0.08f - 0.04f;
                Color c;
                // Distance into the brick from its nearest joint, for the rounded arris and the recessed mortar.
                var fromTop = inRowY - mortar;
                var fromBottom = course - inRowY;
                var fromLeft = inBrickX - mortar;
                var fromRight = brickW - inBrickX;
                var inside = MathF.Min(MathF.Min(fromTop, fromBottom), MathF.Min(fromLeft, fromRight));
                if (inside < 0)
                {
                    // Sandy mortar, set back: darker in the shadow of the brick above.
                    var sand = Hash(x * 3, y * 5, seed + 7) * 0.1f;
                    var shade = inRowY < mortar ? 0.78f + 0.12f * (inRowY / mortar) : 0.86f;
                    c = new Color((0.66f + grain + sand) * shade, (0.64f + grain + sand) * shade, (0.6f + grain + sand) * shade);
                }
                else
                {
                    // Each brick its own shade of red-brown; a lit top edge and a shaded lower one
                    // give it relief, pits and a mottled face keep it from reading as flat paint.
                    var h = Hash(col, row, seed + 1);
                    var h2 = Hash(col, row, seed + 2);
                    var h3 = Hash(col, row, seed + 5);
                    var r = 0.56f + 0.24f * h;
                    var g = 0.27f + 0.1f * h2 + 0.05f * h;
                    var b = 0.2f + 0.08f * h2;
                    if (h3 > 0.86f) { r *= 0.7f; g *= 0.72f; b *= 0.78f; }
                    var bevel = size / 128f;
                    var edge = 1f;
                    if (fromTop < bevel) edge += 0.16f * (1 - fromTop / bevel);
                    if (fromLeft < bevel) edge += 0.06f * (1 - fromLeft / bevel);
                    if (fromBottom < bevel * 1.5f) edge -= 0.28f * (1 - fromBottom / (bevel * 1.5f));
                    if (fromRight < bevel) edge -= 0.12f * (1 - fromRight / bevel);
                    var spot = Fbm(x / 10f, y / 10f, seed + 3, size / 10) * 0.16f - 0.08f;
                    var pit = Hash(x / 2, y / 2, seed + 9) > 0.985f ? -0.12f : 0f;
                    c = new Color((r + grain + spot + pit) * edge, (g + grain + spot + pit) * edge, (b + grain + spot + pit) * edge);
                }
                Put(t, x, y, c);
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary><paramref name="across"/> × <paramref name="across"/> square tiles with grout lines, each tile a touch different.</summary>
    public static Texture2D Tiles(int size, int across, Color tile, Color grout, int seed)
    {
        var t = new Texture2D(size, size, "Tiles");
        var pitch = size / across;
        var line = Math.Max(2, size / 96);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                int tx = x / pitch, ty = y / pitch, ix = x % pitch, iy = y % pitch;
                var speck = Hash(x, y, seed) * 0.05f - 0.025f;
                Color c;
                if (ix < line || iy < line) c = grout * (1 + speck);
                else
                {
                    var k = 0.96f + 0.06f * Hash(tx, ty, seed + 1) + speck + (Fbm(x / 16f, y / 16f, seed + 2, size / 16) - 0.5f) * 0.05f;
                    // A faint bevel: light on the upper-left rim, shade on the lower-right.
                    if (ix < line + 2 || iy < line + 2) k += 0.05f;
                    else if (ix > pitch - 3 || iy > pitch - 3) k -= 0.06f;
                    c = tile * k;
                }
                Put(t, x, y, c.WithAlpha(1));
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>Planks along the width with grain rings and a dark gap between them.</summary>
    public static Texture2D Wood(int size, int planks, int seed)
    {
        var t = new Texture2D(size, size, "Wood");
        var pitch = size / (float)planks;
        for (var y = 0; y < size; y++)
        {
            var plank = (int)(y / pitch);
            var iy = y - plank * pitch;
            var tone = 0.9f + 0.2f * Hash(plank, 0, seed);
            for (var x = 0; x < size; x++)
            {
                var warp = Fbm(x / 32f, y / 8f, seed + plank, size / 32) * 6f;
                var ring = 0.5f + 0.5f * MathF.Sin((iy + warp) * 0.9f + plank * 2.1f);
                var fine = Hash(x / 3, y, seed + 5) * 0.06f;
                var k = tone * (0.82f + 0.14f * ring + fine);
                if (iy < 1.5f) k *= 0.55f;
                Put(t, x, y, new Color(0.62f * k, 0.45f * k, 0.29f * k));
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>Near-white with a fine orange-peel speckle: tinted by the material's colour into painted metal.</summary>
    public static Texture2D Paint(int size, int seed)
    {
        var t = new Texture2D(size, size, "Paint");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var k = 0.94f + 0.04f * Fbm(x / 4f, y / 4f, seed, size / 4) + 0.02f * Hash(x, y, seed + 1);
                Put(t, x, y, new Color(k, k, k));
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>Concrete slabs with dark joints and a gritty surface.</summary>
    public static Texture2D Pavement(int size, int across, int seed)
    {
        var t = new Texture2D(size, size, "Pavement");
        var pitch = size / across;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                int ix = x % pitch, iy = y % pitch;
                var k = 0.62f + 0.05f * Hash(x / pitch, y / pitch, seed) + 0.06f * Fbm(x / 16f, y / 16f, seed + 1, size / 16) + 0.06f * Hash(x, y, seed + 2);
                if (ix < 3 || iy < 3) k *= 0.62f;
                Put(t, x, y, new Color(k, k * 0.99f, k * 0.96f));
            }
        t.MarkChanged();
        return t;
    }

    public static Texture2D Asphalt(int size, int seed)
    {
        var t = new Texture2D(size, size, "Asphalt");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var stone = Hash(x, y, seed);
                var k = 0.2f + 0.05f * Fbm(x / 8f, y / 8f, seed + 1, size / 8) + (stone > 0.93f ? 0.1f : stone * 0.04f);
                Put(t, x, y, new Color(k, k * 1.02f, k * 1.06f));
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>Interior wall paint: an even fine grain with no blotches to read as dirt.</summary>
    public static Texture2D Plaster(int size, int seed)
    {
        var t = new Texture2D(size, size, "Plaster");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var k = 0.95f + 0.03f * Fbm(x / 8f, y / 8f, seed, size / 8) + 0.02f * Hash(x, y, seed + 1);
                Put(t, x, y, new Color(k, k, k));
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>Kraft board: fibres, a printed arrow pair and a handling mark in one corner; near-white so the material tints it.</summary>
    public static Texture2D Cardboard(int size, int seed)
    {
        var t = new Texture2D(size, size, "Cardboard");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var fibre = Fbm(x / 24f, y / 2f, seed, 0) * 0.08f + Hash(x, y, seed + 1) * 0.05f;
                var k = 0.9f + fibre;
                Put(t, x, y, new Color(k, k, k));
            }
        var ink = new Color(0.5f, 0.4f, 0.32f);
        // Two "this way up" arrows in the upper left, a ring mark in the lower right.
        var u = size / 24;
        for (var a = 0; a < 2; a++)
        {
            var cx = u * (2 + a * 2);
            for (var y = 0; y < u * 3; y++)
                for (var x = -u; x <= u; x++)
                {
                    var head = y < u && Math.Abs(x) <= y;
                    var shaft = y >= u && Math.Abs(x) <= u / 3;
                    if (head || shaft) t.SetPixel(cx + x, u + y, ink);
                }
        }
        var rc = size - u * 3;
        for (var y = -2 * u; y <= 2 * u; y++)
            for (var x = -2 * u; x <= 2 * u; x++)
            {
                var d = MathF.Sqrt(x * x + y * y);
                if (d <= 2 * u && d >= 1.4f * u) t.SetPixel(rc + x, rc + y, ink);
            }
        t.MarkChanged();
        return t;
    }

    // Straight into the bytes: the surfaces are drawn a pixel at a time while the game starts.
    static void Put(Texture2D t, int x, int y, Color c)
    {
        var i = (y * t.Width + x) * 4;
        var px = t.Pixels;
        px[i] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255 + 0.5f);
        px[i + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255 + 0.5f);
        px[i + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255 + 0.5f);
        px[i + 3] = (byte)(Math.Clamp(c.A, 0f, 1f) * 255 + 0.5f);
    }

    // Tileable value noise with a few octaves; period in cells, 0 for none.
    static float Fbm(float x, float y, int seed, int period)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (var o = 0; o < 2; o++)
        {
            sum += amp * Value(x, y, seed + o * 17, period);
            norm += amp;
            x *= 2; y *= 2; period *= 2; amp *= 0.5f;
        }
        return sum / norm;
    }

    static float Value(float x, float y, int seed, int period)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        int x0 = xi, y0 = yi, x1 = xi + 1, y1 = yi + 1;
        if (period > 0)
        {
            x0 = ((x0 % period) + period) % period; y0 = ((y0 % period) + period) % period;
            x1 = ((x1 % period) + period) % period; y1 = ((y1 % period) + period) % period;
        }
        float n00 = Hash(x0, y0, seed), n10 = Hash(x1, y0, seed), n01 = Hash(x0, y1, seed), n11 = Hash(x1, y1, seed);
        var top = n00 + (n10 - n00) * sx;
        var bottom = n01 + (n11 - n01) * sx;
        return top + (bottom - top) * sy;
    }

    /// <summary>0..1 from integer coordinates and a seed.</summary>
    static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
