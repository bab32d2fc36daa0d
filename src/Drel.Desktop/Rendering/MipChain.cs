using Raylib_cs;

namespace Drel.Desktop.Rendering;

/// <summary>
/// Mipmaps built on the CPU with a 2×2 box filter and uploaded with the image. A software GL
/// driver makes each glGenerateMipmap a slow blit (about 20 ms a texture here, the first one far
/// more), while the whole chain of a 256-texel texture is a fraction of a millisecond in a loop.
/// </summary>
static unsafe class MipChain
{
    /// <summary>Levels down to 1×1 for a <paramref name="width"/>×<paramref name="height"/> image.</summary>
    public static int Levels(int width, int height)
    {
        var n = 1;
        while (width > 1 || height > 1) { width = Math.Max(1, width / 2); height = Math.Max(1, height / 2); n++; }
        return n;
    }

    static int BytesPerPixel(PixelFormat f) => f switch
    {
        PixelFormat.UncompressedR8G8B8A8 => 4,
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedGrayscale => 1,
        _ => 0,
    };

    /// <summary>Bytes of a whole chain: every level from the full size down to 1×1.</summary>
    public static long TotalBytes(int width, int height, int bytesPerPixel)
    {
        long total = 0;
        for (var i = Levels(width, height); i > 0; i--, width = Math.Max(1, width / 2), height = Math.Max(1, height / 2))
            total += (long)width * height * bytesPerPixel;
        return total;
    }

    /// <summary>
    /// Fills the smaller levels of <paramref name="chain"/>, which starts with the full-size level
    /// and has room for the rest (<see cref="TotalBytes"/>), level after level.
    /// </summary>
    public static void Fill(Span<byte> chain, int width, int height, int bytesPerPixel)
    {
        var offset = 0;
        for (var i = Levels(width, height) - 1; i > 0; i--)
        {
            int nw = Math.Max(1, width / 2), nh = Math.Max(1, height / 2);
            var size = width * height * bytesPerPixel;
            Halve(chain.Slice(offset, size), width, height, chain.Slice(offset + size, nw * nh * bytesPerPixel), nw, nh, bytesPerPixel);
            offset += size;
            width = nw;
            height = nh;
        }
    }

    /// <summary>
    /// Replaces the image's pixels by the same pixels followed by every smaller level. Formats
    /// other than 8-bit grey, grey-alpha and RGBA are left as they are (false).
    /// </summary>
    public static bool Build(ref Image image)
    {
        var bpp = BytesPerPixel(image.Format);
        if (bpp == 0 || image.Mipmaps != 1 || image.Width <= 0 || image.Height <= 0 || image.Data == null) return false;
        var total = TotalBytes(image.Width, image.Height, bpp);
        if (total > int.MaxValue) return false;
        var data = (byte*)Raylib.MemAlloc((uint)total);
        if (data == null) return false;
        var chain = new Span<byte>(data, (int)total);
        new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * bpp).CopyTo(chain);
        Fill(chain, image.Width, image.Height, bpp);
        Raylib.MemFree(image.Data);
        image.Data = data;
        image.Mipmaps = Levels(image.Width, image.Height);
        return true;
    }

    // Each texel of the smaller level is the mean of the 2×2 texels above it (of the one row or column at an edge of one texel).
    static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh, int bpp)
    {
        for (var y = 0; y < nh; y++)
        {
            var row0 = Math.Min(2 * y, h - 1) * w * bpp;
            var row1 = Math.Min(2 * y + 1, h - 1) * w * bpp;
            var o = y * nw * bpp;
            for (var x = 0; x < nw; x++)
            {
                var x0 = Math.Min(2 * x, w - 1) * bpp;
                var x1 = Math.Min(2 * x + 1, w - 1) * bpp;
                for (var c = 0; c < bpp; c++)
                    dst[o + x * bpp + c] = (byte)((src[row0 + x0 + c] + src[row0 + x1 + c] + src[row1 + x0 + c] + src[row1 + x1 + c] + 2) >> 2);
            }
        }
    }

    /// <summary>Uploads a texture with its chain built here; falls back to the driver's mipmaps for other formats.</summary>
    public static Texture2D Load(ref Image image)
    {
        var built = Build(ref image);
        var tex = Raylib.LoadTextureFromImage(image);
        if (!built) Raylib.GenTextureMipmaps(ref tex);
        return tex;
    }
}
