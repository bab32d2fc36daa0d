using System.Diagnostics;
using System.Numerics;
using Drel.Engine;
using Raylib_cs;
using ETexture = Drel.Engine.Texture2D;

namespace Drel.Desktop.Rendering;

/// <summary>
/// The UI's TrueType font: fontconfig's choice on Linux, the usual font folders elsewhere,
/// raylib's built-in font when none loads. Loaded once at a large size and scaled down.
/// </summary>
public sealed class FontManager : IDisposable, ITextMeasurer
{
    public const int LoadSize = 64;

    readonly List<Font> owned = new();

    public FontManager(Log log)
    {
        var codepoints = Codepoints();
        Font Load(string? path, string what, bool bold, out string? used)
        {
            used = null;
            if (path == null) return Raylib.GetFontDefault();
            // The glyphs and the atlas with its smaller levels are drawn on the CPU, ahead on the
            // thread pool for the first font manager (FindInBackground); only the upload is left.
            var drawn = TakePrepared(bold, path) ?? Draw(path, codepoints);
            var f = drawn?.Upload() ?? default;
            if (!Raylib.IsFontValid(f) || f.GlyphCount == 0)
            {
                log.Warning($"Could not load the {what} font '{path}'; using the built-in one");
                return Raylib.GetFontDefault();
            }
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            owned.Add(f);
            used = path;
            return f;
        }
        Bold = Load(BoldFile.Value, "bold", bold: true, out var boldPath);
        Regular = Load(RegularFile.Value ?? boldPath, "regular", bold: false, out var regularPath);
        Path = regularPath ?? boldPath;
        if (Path == null) log.Warning("No TrueType font found; using the built-in one");
        else log.Info($"UI font: {Path}");
    }

    /// <summary>A font drawn on the CPU as raylib's loader draws it: the glyphs, their places in the atlas, the atlas with its mipmaps.</summary>
    sealed unsafe class Drawn
    {
        public required string Path;
        public required GlyphInfo* Glyphs;
        public required Rectangle* Recs;
        public required int Count;
        public required Image Atlas;

        /// <summary>The font with its atlas on the GPU; the glyphs and places go with it (UnloadFont frees them).</summary>
        public Font Upload()
        {
            var f = new Font { BaseSize = LoadSize, GlyphCount = Count, GlyphPadding = GlyphPadding, Glyphs = Glyphs, Recs = Recs };
            f.Texture = Raylib.LoadTextureFromImage(Atlas);
            if (Atlas.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref f.Texture);
            Raylib.UnloadImage(Atlas);
            return f;
        }
    }

    // raylib's own padding around each glyph in a TrueType font's atlas.
    const int GlyphPadding = 4;

    /// <summary>LoadFontEx's steps without the upload: any thread may run it. Null when the file does not load.</summary>
    static unsafe Drawn? Draw(string path, int[] codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
        {
            var glyphs = Raylib.LoadFontData(d, data.Length, LoadSize, cp, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, LoadSize, GlyphPadding, 0);
            // Each glyph's image from the atlas, as raylib keeps it for drawing text into images (the labels).
            for (var i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            // The mipmaps here: the driver's cost far more on a software renderer.
            MipChain.Build(ref atlas);
            return new Drawn { Path = path, Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Atlas = atlas };
        }
    }

    // Drawn ahead at launch, for the first font manager to take; another one draws its own.
    static Lazy<Drawn?>? boldAhead, regularAhead;

    static unsafe Drawn? TakePrepared(bool bold, string path)
    {
        var ahead = bold ? Interlocked.Exchange(ref boldAhead, null) : Interlocked.Exchange(ref regularAhead, null);
        if (ahead == null) return null;
        var drawn = ahead.Value;
        if (drawn == null || drawn.Path == path) return drawn;
        Raylib.UnloadFontData(drawn.Glyphs, drawn.Count);
        Raylib.MemFree(drawn.Recs);
        Raylib.UnloadImage(drawn.Atlas);
        return null;
    }

    public Font Regular { get; }
    public Font Bold { get; }
    public Font Font => Bold;
    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? Path { get; }

    // DrawTextEx moves on by the letter spacing after every glyph, the last one too, while
    // MeasureTextEx counts it only between glyphs; the layout needs the distance drawn.
    float ITextMeasurer.Measure(string text, float fontSize, bool bold) => text.Length == 0 ? 0 : Measure(text, fontSize, bold).X + Spacing(fontSize);
    float ITextMeasurer.LineHeight(float fontSize) => fontSize * 1.2f;

    // Layout measures words where they stand in a label's text: encoded into one kept buffer, not cut out as strings.
    byte[] utf8 = new byte[256];

    unsafe float ITextMeasurer.Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.Length == 0) return 0;
        var need = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (need > utf8.Length) utf8 = new byte[Math.Max(need, utf8.Length * 2)];
        var n = System.Text.Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(Pick(bold), (sbyte*)p, fontSize, Spacing(fontSize)).X + Spacing(fontSize);
    }

    public static float Spacing(float size) => size / 40f;

    public Font Pick(bool bold) => bold ? Bold : Regular;

    public Vector2 Measure(string text, float size, bool bold = true) => Raylib.MeasureTextEx(Pick(bold), text, size, Spacing(size));

    public void Draw(string text, Vector2 position, float size, Raylib_cs.Color color, bool bold = true) =>
        Raylib.DrawTextEx(Pick(bold), text, position, size, Spacing(size), color);

    /// <summary>Paints a label texture's text, centred and shrunk to fit, onto its image.</summary>
    internal Image PaintLabel(ETexture texture, Image image)
    {
        var label = texture.Label!;
        var size = label.FontSize;
        var m = Measure(label.Text, size);
        if (m.X > texture.Width * 0.94f) { size *= texture.Width * 0.94f / m.X; m = Measure(label.Text, size); }
        var pos = new Vector2((texture.Width - m.X) / 2, (texture.Height - m.Y) / 2);
        Raylib.ImageDrawTextEx(ref image, Bold, label.Text, pos, (int)MathF.Round(size), Spacing(size), RayMath.ToRaylib(label.Color));
        return image;
    }

    static int[] Codepoints()
    {
        // Latin-1 plus the few symbols the game's texts use.
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715]);
        return list.ToArray();
    }

    // Asking fontconfig runs a process per font: both at once, and from the start of the run.
    static readonly Lazy<string?> BoldFile = new(static () => FindFontFile(bold: true));
    static readonly Lazy<string?> RegularFile = new(static () => FindFontFile(bold: false));

    /// <summary>Looks the font files up on the thread pool while the window opens.</summary>
    /// <param name="draw">Also draws the fonts' glyphs and atlases there (a window's run).</param>
    public static void FindInBackground(bool draw)
    {
        if (!draw)
        {
            _ = Task.Run(static () => BoldFile.Value);
            _ = Task.Run(static () => RegularFile.Value);
            return;
        }
        var bold = boldAhead = new Lazy<Drawn?>(static () => BoldFile.Value is { } f ? Draw(f, Codepoints()) : null);
        var regular = regularAhead = new Lazy<Drawn?>(static () => (RegularFile.Value ?? BoldFile.Value) is { } f ? Draw(f, Codepoints()) : null);
        _ = Task.Run(() => bold.Value);
        _ = Task.Run(() => regular.Value);
    }

    static string? FindFontFile(bool bold)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var viaFc = FcMatch(bold ? "sans-serif:style=Bold" : "sans-serif");
            if (viaFc != null) return viaFc;
        }
        string[] candidates = OperatingSystem.IsWindows()
            ? (bold ? [@"C:\Windows\Fonts\segoeuib.ttf", @"C:\Windows\Fonts\arialbd.ttf"] : [@"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\arial.ttf"])
            : OperatingSystem.IsMacOS()
                ? (bold ? ["/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/Library/Fonts/Arial Bold.ttf"] : ["/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf"])
                : (bold ? ["/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf"] : ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf"]);
        return candidates.FirstOrDefault(File.Exists);
    }

    static string? FcMatch(string pattern)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            // raylib loads TrueType and OpenType outlines, not bitmap or Type 1 fonts.
            var ext = System.IO.Path.GetExtension(output).ToLowerInvariant();
            return p.ExitCode == 0 && File.Exists(output) && (ext is ".ttf" or ".otf") ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var f in owned) Raylib.UnloadFont(f);
        owned.Clear();
    }
}
