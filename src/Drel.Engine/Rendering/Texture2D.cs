namespace Drel.Engine;

/// <summary>
/// An RGBA8 image made in code (row 0 at the top). The renderer uploads it once per
/// <see cref="Version"/>. A label texture also carries <see cref="Label"/>, which the renderer
/// draws onto the pixels with its font when it uploads (headless runs keep the background).
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Width × Height × 4 bytes, RGBA, rows top to bottom.</summary>
    public byte[] Pixels { get; }
    /// <summary>Nearest-pixel sampling for crisp pixel art; smooth otherwise.</summary>
    public bool PointFilter { get; set; }
    public int Version { get; private set; }
    /// <summary>The backend's uploaded copy; only the renderer reads or writes it.</summary>
    public object? GpuHandle { get; set; }
    /// <summary>Text drawn over the pixels by the renderer, for product labels and signs.</summary>
    public TextureLabel? Label { get; private set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var (r, g, b, a) = c.ToBytes();
        var i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        return new Color(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        for (var i = 0; i < Pixels.Length; i += 4) { Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a; }
        Version++;
    }

    public void FillRect(int x0, int y0, int w, int h, Color c)
    {
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++) SetPixel(x, y, c);
        Version++;
    }

    public static Texture2D Solid(Color c, int size = 4)
    {
        var t = new Texture2D(size, size, "Solid");
        t.Fill(c);
        return t;
    }

    public static Texture2D Checker(Color a, Color b, int size = 64, int cells = 8)
    {
        var t = new Texture2D(size, size, "Checker") { PointFilter = true };
        var cell = Math.Max(1, size / cells);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++) t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        t.MarkChanged();
        return t;
    }

    /// <summary>Value noise between two colours; the same seed gives the same picture.</summary>
    public static Texture2D Noise(Color a, Color b, int size = 64, int seed = 1, float scale = 8f)
    {
        var t = new Texture2D(size, size, "Noise");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var v = ValueNoise(x / (float)size * scale, y / (float)size * scale, seed, (int)scale);
                t.SetPixel(x, y, Color.Lerp(a, b, v));
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>Top-to-bottom gradient.</summary>
    public static Texture2D Gradient(Color top, Color bottom, int width = 4, int height = 64)
    {
        var t = new Texture2D(width, height, "Gradient");
        for (var y = 0; y < height; y++)
        {
            var c = Color.Lerp(top, bottom, height == 1 ? 0 : y / (float)(height - 1));
            for (var x = 0; x < width; x++) t.SetPixel(x, y, c);
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>A texture with a line of text on a background, for labels, signs and tags.</summary>
    public static Texture2D CreateLabel(string text, int width, int height, Color textColor, Color background, float fontSize = 0)
    {
        var t = new Texture2D(width, height, "Label:" + text);
        t.Fill(background);
        t.Label = new TextureLabel(text, textColor, fontSize > 0 ? fontSize : height * 0.6f);
        return t;
    }

    static float ValueNoise(float x, float y, int seed, int period)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float n00 = Hash(xi, yi, seed, period), n10 = Hash(xi + 1, yi, seed, period);
        float n01 = Hash(xi, yi + 1, seed, period), n11 = Hash(xi + 1, yi + 1, seed, period);
        var top = n00 + (n10 - n00) * sx;
        var bottom = n01 + (n11 - n01) * sx;
        return top + (bottom - top) * sy;
    }

    static float Hash(int x, int y, int seed, int period)
    {
        if (period > 0) { x = ((x % period) + period) % period; y = ((y % period) + period) % period; }
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}

/// <summary>Text the renderer paints onto a texture, centred.</summary>
public sealed record TextureLabel(string Text, Color Color, float FontSize);
