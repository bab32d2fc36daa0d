using System.Numerics;

namespace Drel.Engine;

/// <summary>Something drawn on a canvas: an image or a text. Its colour is tinted by the control that targets it.</summary>
public abstract class UIGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit it; a hit goes to the nearest control at or above it.</summary>
    public virtual bool RaycastTarget { get; set; } = true;

    public RectTransform Rect => SceneObject.Rect();

    /// <summary>The control whose state (hover, pressed, disabled) tints this graphic.</summary>
    internal UISelectable? TintOwner { get; set; }

    internal Color Tint => TintOwner != null && !TintOwner.IsDestroyed ? TintOwner.CurrentTint : Color.White;

    /// <summary>Adds this graphic's draw commands for its place on the screen.</summary>
    internal abstract void Emit(UIDrawBuilder b, in UIDrawBuilder.Entry e);
}

public enum UIImageType { Simple, Filled }
public enum UIFillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>A coloured rectangle or sprite, optionally filled partly (progress bars, radial timers).</summary>
public sealed class UIImage : UIGraphic
{
    float fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public UIImageType Type { get; set; } = UIImageType.Simple;
    public UIFillMethod FillMethod { get; set; } = UIFillMethod.Radial360;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;

    /// <summary>0..1 of the image shown when <see cref="Type"/> is Filled.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }

    /// <summary>Keeps the sprite's aspect ratio inside the rect.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Rounded corners, in canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>More pixels per unit draw the corners smaller: the radius is divided by this (1 for as set).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    internal override void Emit(UIDrawBuilder b, in UIDrawBuilder.Entry e)
    {
        var r = e.Screen;
        if (PreserveAspect && Sprite != null && r.Height > 0)
        {
            var a = Sprite.Aspect;
            if (r.Width / r.Height > a) { var w = r.Height * a; r = new RectF(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height); }
            else { var h = r.Width / a; r = new RectF(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h); }
        }
        var uv = new RectF(0, 0, 1, 1);
        var cmd = new UIDrawCommand
        {
            Kind = UIDrawKind.Image,
            Sprite = Sprite,
            Color = b.Final(Color * Tint, e.Alpha),
            CornerRadius = CornerRadius * e.Scale / MathF.Max(0.01f, PixelsPerUnitMultiplier),
            Clip = e.Clip,
            Source = SceneObject,
        };
        if (Type == UIImageType.Filled && FillMethod != UIFillMethod.None)
        {
            var f = fillAmount;
            if (f <= 0) return;
            switch (FillMethod)
            {
                case UIFillMethod.Horizontal:
                    if (FillOrigin == 1) { r = new RectF(r.Right - r.Width * f, r.Y, r.Width * f, r.Height); uv = new RectF(1 - f, 0, f, 1); }
                    else { r = new RectF(r.X, r.Y, r.Width * f, r.Height); uv = new RectF(0, 0, f, 1); }
                    break;
                case UIFillMethod.Vertical:
                    if (FillOrigin == 1) { r = new RectF(r.X, r.Y, r.Width, r.Height * f); uv = new RectF(0, 0, 1, f); }
                    else { r = new RectF(r.X, r.Bottom - r.Height * f, r.Width, r.Height * f); uv = new RectF(0, 1 - f, 1, f); }
                    break;
                case UIFillMethod.Radial360:
                    if (f < 1)
                    {
                        cmd.Fill = UIFillMethod.Radial360;
                        cmd.FillAmount = f;
                        cmd.FillOrigin = FillOrigin & 3;
                        cmd.FillClockwise = FillClockwise;
                    }
                    break;
            }
        }
        cmd.Rect = r;
        cmd.UV = uv;
        b.Add(cmd);
    }
}

/// <summary>
/// A text label. Rich text tags &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt;, &lt;color=name&gt;,
/// &lt;b&gt; and &lt;size=N&gt; colour and style parts of it; layout wraps at word boundaries.
/// </summary>
public sealed class UIText : UIGraphic
{
    public UIText() => RaycastTarget = false;

    string text = "";
    float fontSize = 14, lineSpacing = 1f, minSize = 10, maxSize = 40;
    bool bold, wrap = true, richText = true, bestFit;
    TextAnchor alignment = TextAnchor.UpperLeft;

    // A size fitter may depend on any of these, so a change marks the layout stale.
    public string Text
    {
        get => text;
        set
        {
            // The new string is kept even when it reads the same, so a caller can tell its own text by reference.
            var changed = !string.Equals(text, value, StringComparison.Ordinal);
            text = value ?? "";
            // Only a fitter on the label's own object reads its words (the clock ticks four times a
            // second; laying out the whole interface for it was most of the interface's time).
            if (changed && SceneObject is { } o && o.GetComponent<UIContentSizeFitter>() != null) o.World.InvalidateUILayout();
        }
    }
    /// <summary>Canvas units.</summary>
    public float FontSize { get => fontSize; set => UIChange.Set(this, ref fontSize, value); }
    public bool Bold { get => bold; set => UIChange.Set(this, ref bold, value); }
    public TextAnchor Alignment { get => alignment; set => UIChange.Set(this, ref alignment, value); }
    public bool Wrap { get => wrap; set => UIChange.Set(this, ref wrap, value); }
    public bool RichText { get => richText; set => UIChange.Set(this, ref richText, value); }
    public float LineSpacing { get => lineSpacing; set => UIChange.Set(this, ref lineSpacing, value); }

    /// <summary>Shrinks or grows the font between <see cref="MinSize"/> and <see cref="MaxSize"/> to fit the rect.</summary>
    public bool BestFit { get => bestFit; set => UIChange.Set(this, ref bestFit, value); }
    public float MinSize { get => minSize; set => UIChange.Set(this, ref minSize, value); }
    public float MaxSize { get => maxSize; set => UIChange.Set(this, ref maxSize, value); }

    /// <summary>The text without tags, as the player reads it.</summary>
    public string PlainText => RichText ? Drel.Engine.RichText.Strip(Text) : Text;

    ITextMeasurer Measurer => World.FindSystem<UISystem>()?.TextMeasurer ?? HeadlessTextMeasurer.Instance;

    // The label's spans, parsed again only when it lays out again; kept so that takes nothing new.
    readonly List<TextSegment> segments = new();

    List<TextSegment> Segments(Color baseColor)
    {
        if (RichText) Drel.Engine.RichText.Parse(Text, baseColor, Bold, segments);
        else
        {
            segments.Clear();
            if (Text.Length > 0) segments.Add(new TextSegment(Text, 0, Text.Length, baseColor, true, Bold, 0));
        }
        return segments;
    }

    /// <summary>Width of the longest line without wrapping, in canvas units.</summary>
    public float PreferredWidth => Preferred(float.PositiveInfinity, false).X;

    /// <summary>Height of the text wrapped at the current width, in canvas units.</summary>
    public float PreferredHeight => Preferred(Wrap ? Rect.Size.X : float.PositiveInfinity, Wrap).Y;

    readonly record struct SizeKey(string Text, float Width, bool Wrap, ITextMeasurer Measurer, float FontSize, bool Bold,
        TextAnchor Alignment, bool RichText, float LineSpacing);

    // A size fitter asks for these at every layout pass, and a pass runs whenever anything on the
    // screen moves (a notice floating up): kept while the words and their look are the same.
    SizeKey? lastSizeKey;
    Vector2 lastSize;
    SizeKey? lastSizeKey2;
    Vector2 lastSize2;

    Vector2 Preferred(float width, bool wrap)
    {
        var m = Measurer;
        var key = new SizeKey(Text, width, wrap, m, FontSize, Bold, Alignment, RichText, LineSpacing);
        if (lastSizeKey == key) return lastSize;
        if (lastSizeKey2 == key) return lastSize2;
        var size = TextLayout.Layout(Segments(Color), new RectF(0, 0, width, float.PositiveInfinity), FontSize, wrap, Alignment, LineSpacing, m);
        // Two kept: the width's question (unwrapped) and the height's (wrapped at the width) alternate.
        lastSizeKey2 = lastSizeKey;
        lastSize2 = lastSize;
        lastSizeKey = key;
        lastSize = size;
        return size;
    }

    /// <summary>The font size used at the given rect, in the same units as the rect.</summary>
    float FittedSize(RectF rect, float unit, ITextMeasurer m, List<TextSegment> spans)
    {
        if (!BestFit) return FontSize * unit;
        int lo = (int)MathF.Ceiling(MinSize), hi = (int)MathF.Floor(MathF.Max(MinSize, MaxSize)), best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var size = TextLayout.Layout(spans, rect, mid * unit, Wrap, Alignment, LineSpacing, m, unit);
            if (size.X <= rect.Width + 0.01f && size.Y <= rect.Height + 0.01f) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best * unit;
    }

    /// <summary>The lines and coloured runs of this label at its place on the screen (pixels).</summary>
    public TextLayout.Result LayoutOnScreen()
    {
        var canvas = Rect.Canvas;
        var scale = (canvas?.ScaleFactor ?? 1f) * Rect.ComputeMap().Scale.Y;
        var spans = Segments(Color);
        var rect = Rect.ScreenRect;
        var m = Measurer;
        var size = TextLayout.Layout(spans, rect, FittedSize(rect, scale, m, spans), Wrap, Alignment, LineSpacing, m, scale);
        var w = TextLayout.Work;
        var runs = new List<TextLayout.Run>(w.Runs.Count);
        foreach (var r in w.Runs)
        {
            var s = spans[r.Segment];
            runs.Add(new TextLayout.Run(TextLayout.RunText(r, s, w, null), r.Rect, s.Color, r.FontSize, r.Bold, r.Line));
        }
        return new TextLayout.Result(runs, size, w.Lines.Count);
    }

    // The colour is part of the key only for a label with colour tags: a tag's colour takes the
    // label's alpha, and runs of equal colours merge. A plain label fading keeps its layout.
    readonly record struct LayoutKey(string Text, float Width, float Height, float Unit, Color Color, ITextMeasurer Measurer, float FontSize, bool Bold,
        TextAnchor Alignment, bool Wrap, bool RichText, float LineSpacing, bool BestFit, float MinSize, float MaxSize);

    /// <summary>A run as drawn: <see cref="FromBase"/> runs take the label's colour at the time they are drawn.</summary>
    readonly record struct KeptRun(string Text, RectF Rect, Color Color, bool FromBase, float FontSize, bool Bold);

    LayoutKey? lastKey;
    bool lastTagColoured;
    Vector2 lastOrigin;
    // Two lists taking turns: a new layout finds the strings of the last one that read the same.
    List<KeptRun> keptRuns = new(), spareRuns = new();
    readonly List<string> keptTexts = new();

    /// <summary>
    /// Labels rarely change between frames, so the last layout is kept while nothing it depends on
    /// changes; a label that only moved (a notice floating up) keeps it too, drawn that much further.
    /// </summary>
    List<KeptRun> CachedLayout(RectF rect, float unit, Color color, ITextMeasurer m, out Vector2 offset)
    {
        var key = new LayoutKey(Text, rect.Width, rect.Height, unit, lastTagColoured ? color : default, m, FontSize, Bold, Alignment, Wrap, RichText, LineSpacing, BestFit, MinSize, MaxSize);
        if (lastKey == key)
        {
            offset = rect.Position - lastOrigin;
            return keptRuns;
        }
        var spans = Segments(color);
        TextLayout.Layout(spans, rect, FittedSize(rect, unit, m, spans), Wrap, Alignment, LineSpacing, m, unit);
        var w = TextLayout.Work;
        keptTexts.Clear();
        foreach (var r in keptRuns) keptTexts.Add(r.Text);
        (keptRuns, spareRuns) = (spareRuns, keptRuns);
        keptRuns.Clear();
        foreach (var r in w.Runs)
        {
            var s = spans[r.Segment];
            keptRuns.Add(new KeptRun(TextLayout.RunText(r, s, w, keptTexts), r.Rect, s.Color, s.FromBase, r.FontSize, r.Bold));
        }
        var tagColoured = false;
        foreach (var s in spans) tagColoured |= !s.FromBase;
        spareRuns.Clear();
        keptTexts.Clear();
        lastTagColoured = tagColoured;
        lastKey = key with { Color = tagColoured ? color : default };
        lastOrigin = rect.Position;
        offset = Vector2.Zero;
        return keptRuns;
    }

    internal override void Emit(UIDrawBuilder b, in UIDrawBuilder.Entry e)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var color = Color * Tint;
        var runs = CachedLayout(e.Screen, e.Scale, color, b.Measurer, out var offset);
        foreach (var run in runs)
            b.Add(new UIDrawCommand
            {
                Kind = UIDrawKind.Text,
                Rect = new RectF(run.Rect.X + offset.X, run.Rect.Y + offset.Y, run.Rect.Width, run.Rect.Height),
                Clip = e.Clip,
                Color = b.Final(run.FromBase ? color : run.Color, e.Alpha),
                Text = run.Text,
                FontSize = run.FontSize,
                Bold = run.Bold,
                Source = SceneObject,
            });
    }
}

/// <summary>Text widths for layout; the desktop replaces the estimate with its font's metrics.</summary>
public interface ITextMeasurer
{
    /// <summary>
    /// How far, in pixels, drawing <paramref name="text"/> at <paramref name="fontSize"/> pixels moves
    /// along: text drawn that far to the right follows on with no gap or overlap.
    /// </summary>
    float Measure(string text, float fontSize, bool bold);
    /// <summary>The same for a piece of a string: layout measures words where they stand, without cutting them out.</summary>
    float Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => Measure(text.ToString(), fontSize, bold);
    /// <summary>Distance between baselines of two lines at <paramref name="fontSize"/> pixels.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Headless estimate: every character is half the font size wide.</summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public static HeadlessTextMeasurer Instance { get; } = new();
    public float Measure(string text, float fontSize, bool bold) => text.Length * 0.5f * fontSize;
    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * 0.5f * fontSize;
    public float LineHeight(float fontSize) => fontSize * 1.2f;
}

/// <summary>A piece of text with one style. <see cref="Size"/> comes from a size tag, in canvas units; 0 is the label's size.</summary>
public readonly record struct TextSpan(string Text, Color Color, bool Bold, float Size = 0);

/// <summary>
/// A span as layout reads it: a slice of a string (a label's text between two tags), so parsing
/// cuts nothing out. <see cref="FromBase"/>: coloured by the label itself, not by a tag.
/// </summary>
internal readonly record struct TextSegment(string Text, int Start, int Length, Color Color, bool FromBase, bool Bold, float Size);

/// <summary>The rich-text tags labels understand.</summary>
public static class RichText
{
    static readonly Dictionary<string, string> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = "#00FFFF", ["black"] = "#000000", ["blue"] = "#0000FF", ["brown"] = "#A52A2A",
        ["cyan"] = "#00FFFF", ["darkblue"] = "#0000A0", ["fuchsia"] = "#FF00FF", ["green"] = "#008000",
        ["grey"] = "#808080", ["gray"] = "#808080", ["lightblue"] = "#ADD8E6", ["lime"] = "#00FF00",
        ["magenta"] = "#FF00FF", ["maroon"] = "#800000", ["navy"] = "#000080", ["olive"] = "#808000",
        ["orange"] = "#FFA500", ["purple"] = "#800080", ["red"] = "#FF0000", ["silver"] = "#C0C0C0",
        ["teal"] = "#008080", ["white"] = "#FFFFFF", ["yellow"] = "#FFFF00",
    };

    static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> NamedBySpan = Named.GetAlternateLookup<ReadOnlySpan<char>>();

    public static bool TryParseColor(string value, out Color c) => TryParseColor(value.AsSpan(), out c);

    static bool TryParseColor(ReadOnlySpan<char> value, out Color c)
    {
        value = value.Trim().Trim("\"'");
        if (NamedBySpan.TryGetValue(value, out var hex)) value = hex;
        c = Color.White;
        if (value.Length == 0 || value[0] != '#' || (value.Length != 7 && value.Length != 9 && value.Length != 4 && value.Length != 5)) return false;
        // #RGB and #RGBA: each digit twice.
        Span<char> digits = stackalloc char[8];
        var given = value[1..];
        var n = given.Length;
        if (n is 3 or 4)
        {
            for (var i = 0; i < n; i++) digits[2 * i] = digits[2 * i + 1] = given[i];
            n *= 2;
        }
        else given.CopyTo(digits);
        digits = digits[..n];
        if ((digits.Length != 6 && digits.Length != 8)
            || !uint.TryParse(digits, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var v)) return false;
        if (digits.Length == 6) v = (v << 8) | 0xFF;
        c = new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Splits text into styled spans. A tag that is not understood stays in the text as written;
    /// a closing tag with nothing open is dropped; an unclosed tag styles the rest of the text.
    /// </summary>
    public static List<TextSpan> Parse(string text, Color baseColor, bool baseBold = false)
    {
        var segments = new List<TextSegment>();
        Parse(text, baseColor, baseBold, segments);
        var spans = new List<TextSpan>(segments.Count);
        foreach (var s in segments) spans.Add(new TextSpan(text.Substring(s.Start, s.Length), s.Color, s.Bold, s.Size));
        return spans;
    }

    [ThreadStatic] static List<Color>? colorStack;
    [ThreadStatic] static List<float>? sizeStack;

    /// <summary>As <see cref="Parse(string, Color, bool)"/>, into a kept list, each span a slice of <paramref name="text"/>.</summary>
    internal static void Parse(string text, Color baseColor, bool baseBold, List<TextSegment> into)
    {
        into.Clear();
        var colors = colorStack ??= new List<Color>();
        var sizes = sizeStack ??= new List<float>();
        colors.Clear();
        sizes.Clear();
        var bold = 0;
        // Text between two understood tags is one span: what is not understood stays in it as written.
        var start = 0;
        void Flush(int end)
        {
            if (end <= start) return;
            into.Add(new TextSegment(text, start, end - start, colors.Count > 0 ? colors[^1] : baseColor, colors.Count == 0,
                baseBold || bold > 0, sizes.Count > 0 ? sizes[^1] : 0f));
        }

        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var end = text.IndexOf('>', i + 1);
                if (end > i && TryTag(text.AsSpan(i + 1, end - i - 1), out var action))
                {
                    Flush(i);
                    switch (action.kind)
                    {
                        case 'c': colors.Add(action.color.WithAlpha(action.color.A * baseColor.A)); break;
                        case 'C': if (colors.Count > 0) colors.RemoveAt(colors.Count - 1); break;
                        case 'b': bold++; break;
                        case 'B': if (bold > 0) bold--; break;
                        case 's': sizes.Add(action.size); break;
                        case 'S': if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1); break;
                        case 'i': case 'I': break;
                    }
                    i = end + 1;
                    start = i;
                    continue;
                }
            }
            i++;
        }
        Flush(text.Length);
    }

    static bool TryTag(ReadOnlySpan<char> tag, out (char kind, Color color, float size) action)
    {
        action = default;
        var t = tag.Trim();
        if (t.Equals("/color", StringComparison.OrdinalIgnoreCase)) { action.kind = 'C'; return true; }
        if (t.Equals("b", StringComparison.OrdinalIgnoreCase)) { action.kind = 'b'; return true; }
        if (t.Equals("/b", StringComparison.OrdinalIgnoreCase)) { action.kind = 'B'; return true; }
        if (t.Equals("i", StringComparison.OrdinalIgnoreCase)) { action.kind = 'i'; return true; }
        if (t.Equals("/i", StringComparison.OrdinalIgnoreCase)) { action.kind = 'I'; return true; }
        if (t.Equals("/size", StringComparison.OrdinalIgnoreCase)) { action.kind = 'S'; return true; }
        var eq = t.IndexOf('=');
        if (eq <= 0) return false;
        var name = t[..eq].Trim();
        var value = t[(eq + 1)..];
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase) && TryParseColor(value, out var c)) { action = ('c', c, 0); return true; }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase)
            && float.TryParse(value.Trim().Trim('"'), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var px) && px > 0)
        { action = ('s', default, px); return true; }
        return false;
    }

    /// <summary>The text a player reads, tags removed.</summary>
    public static string Strip(string text) => string.Concat(Parse(text, Color.White).Select(s => s.Text));
}

/// <summary>Line breaking and alignment of styled text in a rect.</summary>
public static class TextLayout
{
    /// <summary>One drawn piece: its box (top-left, measured width, font height) in the layout's units.</summary>
    public readonly record struct Run(string Text, RectF Rect, Color Color, float FontSize, bool Bold, int Line);

    public sealed record Result(List<Run> Runs, Vector2 Size, int LineCount);

    /// <param name="fontSize">Font size in the rect's units.</param>
    /// <param name="unit">Rect units per canvas unit, to size spans from size tags.</param>
    public static Result Layout(IReadOnlyList<TextSpan> spans, RectF rect, float fontSize, bool wrap, TextAnchor align, float lineSpacing, ITextMeasurer m, float unit = 1f)
    {
        var segments = new List<TextSegment>(spans.Count);
        foreach (var s in spans) segments.Add(new TextSegment(s.Text, 0, s.Text.Length, s.Color, false, s.Bold, s.Size));
        var w = Work;
        var size = Layout(segments, rect, fontSize, wrap, align, lineSpacing, m, unit);
        var runs = new List<Run>(w.Runs.Count);
        foreach (var r in w.Runs)
        {
            var s = segments[r.Segment];
            runs.Add(new Run(RunText(r, s, w, null), r.Rect, s.Color, r.FontSize, r.Bold, r.Line));
        }
        return new Result(runs, size, w.Lines.Count);
    }

    /// <summary>A word with its trailing spaces, as a slice of its span's string; or a hard break.</summary>
    internal readonly record struct Piece(int Segment, int Start, int WordLength, int SpaceLength, float Size, float Width, float TrailingSpace, bool Break);

    /// <summary>A laid-out run: its characters are <see cref="LayoutWork.Chars"/>[CharStart..+Length], a slice of its first span when <see cref="OneSpan"/>.</summary>
    internal readonly record struct LaidRun(int CharStart, int Length, int Segment, int SourceStart, bool OneSpan, RectF Rect, float FontSize, bool Bold, int Line);

    /// <summary>What a layout works in, kept between layouts on the thread (a label lays out again when its words change).</summary>
    internal sealed class LayoutWork
    {
        internal readonly List<Piece> Pieces = new();
        public readonly List<(int Start, int End)> Lines = new();
        internal readonly List<float> Heights = new(), Widths = new();
        public readonly List<LaidRun> Runs = new();
        public char[] Chars = new char[256];
        public int CharCount;

        internal void Append(string text, int start, int length)
        {
            if (CharCount + length > Chars.Length) Array.Resize(ref Chars, Math.Max(Chars.Length * 2, CharCount + length));
            text.AsSpan(start, length).CopyTo(Chars.AsSpan(CharCount));
            CharCount += length;
        }

        public ReadOnlySpan<char> CharsOf(in LaidRun r) => Chars.AsSpan(r.CharStart, r.Length);
    }

    [ThreadStatic] static LayoutWork? work;
    internal static LayoutWork Work => work ??= new LayoutWork();

    /// <summary>
    /// The text of a run laid out last on this thread: its span's own string when the run is all of
    /// it, else one of <paramref name="kept"/> that reads the same, else a new string.
    /// </summary>
    internal static string RunText(in LaidRun r, in TextSegment s, LayoutWork w, List<string>? kept)
    {
        if (r.OneSpan && r.SourceStart == 0 && r.Length == s.Text.Length) return s.Text;
        var chars = w.CharsOf(r);
        if (kept != null)
            foreach (var k in kept)
                if (chars.SequenceEqual(k)) return k;
        return new string(chars);
    }

    /// <summary>
    /// Lays the spans out into <see cref="Work"/> (its lines and runs) without making a string; the size is returned.
    /// Runs merge neighbours of one colour, weight and size; each run is measured whole.
    /// </summary>
    internal static Vector2 Layout(List<TextSegment> spans, RectF rect, float fontSize, bool wrap, TextAnchor align, float lineSpacing, ITextMeasurer m, float unit = 1f)
    {
        var w = Work;
        var pieces = w.Pieces;
        pieces.Clear();
        // Words with their trailing spaces, hard breaks as separate pieces ("\r\n" breaks as "\n").
        for (var si = 0; si < spans.Count; si++)
        {
            var s = spans[si];
            var size = s.Size > 0 ? s.Size * unit : fontSize;
            var text = s.Text;
            var end = s.Start + s.Length;
            var partStart = s.Start;
            for (var first = true; ; first = false)
            {
                var nl = partStart < end ? text.IndexOf('\n', partStart, end - partStart) : -1;
                var partEnd = nl < 0 ? end : nl;
                if (nl >= 0 && partEnd > partStart && text[partEnd - 1] == '\r') partEnd--;
                if (!first) pieces.Add(new Piece(si, partStart, 0, 0, size, 0, 0, true));
                var i = partStart;
                while (i < partEnd)
                {
                    var j = i;
                    while (j < partEnd && text[j] != ' ') j++;
                    var k = j;
                    while (k < partEnd && text[k] == ' ') k++;
                    var wordWidth = j > i ? m.Measure(text.AsSpan(i, j - i), size, s.Bold) : 0;
                    var spaceWidth = k > j ? m.Measure(text.AsSpan(j, k - j), size, s.Bold) : 0;
                    pieces.Add(new Piece(si, i, j - i, k - j, size, wordWidth, spaceWidth, false));
                    i = k;
                }
                if (nl < 0) break;
                partStart = nl + 1;
            }
        }

        // Lines are runs of pieces; a break piece belongs to none.
        var lines = w.Lines;
        lines.Clear();
        var lineStart = 0;
        float lineWidth = 0;
        for (var p = 0; p < pieces.Count; p++)
        {
            var pc = pieces[p];
            if (pc.Break) { lines.Add((lineStart, p)); lineStart = p + 1; lineWidth = 0; continue; }
            // A word glued to the previous piece (no space between, e.g. across a colour tag) wraps with it.
            var glued = p > lineStart && pieces[p - 1].TrailingSpace == 0;
            if (wrap && p > lineStart && lineWidth + pc.Width > rect.Width + 0.01f && !glued)
            {
                lines.Add((lineStart, p));
                lineStart = p;
                lineWidth = 0;
            }
            lineWidth += pc.Width + pc.TrailingSpace;
        }
        lines.Add((lineStart, pieces.Count));

        float ax = (int)align % 3 * 0.5f, ay = (int)align / 3 * 0.5f;
        var heights = w.Heights;
        heights.Clear();
        double total = 0;
        foreach (var (start, stop) in lines)
        {
            var tallest = fontSize;
            if (stop > start)
            {
                tallest = pieces[start].Size;
                for (var p = start + 1; p < stop; p++) tallest = MathF.Max(tallest, pieces[p].Size);
            }
            var h = m.LineHeight(tallest) * lineSpacing;
            heights.Add(h);
            total += h;
        }

        // Each run is drawn in one piece, so it is measured in one piece: widths of separate words
        // need not add up to the whole (a font may space its letters), and the next run starts
        // exactly where this one's text, trailing space included, ends.
        var runs = w.Runs;
        runs.Clear();
        w.CharCount = 0;
        var widths = w.Widths;
        widths.Clear();
        for (var li = 0; li < lines.Count; li++)
        {
            var (start, stop) = lines[li];
            float x = 0;
            var pi = start;
            while (pi < stop)
            {
                // Merge neighbours of one style into one run.
                var first = pieces[pi];
                var style = spans[first.Segment];
                var charStart = w.CharCount;
                var oneSpan = true;
                var pj = pi;
                while (pj < stop)
                {
                    var pc = pieces[pj];
                    var ps = spans[pc.Segment];
                    if (ps.Color != style.Color || ps.Bold != style.Bold || pc.Size != first.Size) break;
                    oneSpan &= pc.Segment == first.Segment;
                    // The line's last word is drawn without its trailing spaces.
                    w.Append(ps.Text, pc.Start, pj == stop - 1 ? pc.WordLength : pc.WordLength + pc.SpaceLength);
                    pj++;
                }
                var length = w.CharCount - charStart;
                if (length > 0)
                {
                    var width = m.Measure(w.Chars.AsSpan(charStart, length), first.Size, style.Bold);
                    runs.Add(new LaidRun(charStart, length, first.Segment, first.Start, oneSpan, new RectF(x, 0, width, first.Size), first.Size, style.Bold, li));
                    x += width;
                }
                pi = pj;
            }
            widths.Add(x);
        }

        var totalHeight = (float)total;
        var maxW = widths[0];
        for (var i = 1; i < widths.Count; i++) maxW = MathF.Max(maxW, widths[i]);
        var boxH = float.IsFinite(rect.Height) ? rect.Height : totalHeight;
        var boxW = float.IsFinite(rect.Width) ? rect.Width : maxW;
        var y = rect.Y + (boxH - totalHeight) * ay;

        // Runs were measured from the line's start; now placed in the rect.
        var ri = 0;
        for (var li = 0; li < lines.Count; li++)
        {
            var left = rect.X + (boxW - widths[li]) * ax;
            var lh = heights[li];
            for (; ri < runs.Count && runs[ri].Line == li; ri++)
            {
                var r = runs[ri];
                var top = y + (lh - r.FontSize) * 0.5f;
                runs[ri] = r with { Rect = new RectF(left + r.Rect.X, top, r.Rect.Width, r.FontSize) };
            }
            y += lh;
        }
        return new Vector2(maxW, totalHeight);
    }
}
