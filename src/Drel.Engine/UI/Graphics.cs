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

    IReadOnlyList<TextSpan> Spans(Color baseColor) =>
        RichText ? Drel.Engine.RichText.Parse(Text, baseColor, Bold) : [new TextSpan(Text, baseColor, Bold)];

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
        var size = TextLayout.Layout(Spans(Color), new RectF(0, 0, width, float.PositiveInfinity), FontSize, wrap, Alignment, LineSpacing, m).Size;
        // Two kept: the width's question (unwrapped) and the height's (wrapped at the width) alternate.
        lastSizeKey2 = lastSizeKey;
        lastSize2 = lastSize;
        lastSizeKey = key;
        lastSize = size;
        return size;
    }

    /// <summary>The font size used at the given rect, in the same units as the rect.</summary>
    internal float FittedSize(RectF rect, float unit, ITextMeasurer m, IReadOnlyList<TextSpan> spans)
    {
        if (!BestFit) return FontSize * unit;
        int lo = (int)MathF.Ceiling(MinSize), hi = (int)MathF.Floor(MathF.Max(MinSize, MaxSize)), best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var l = TextLayout.Layout(spans, rect, mid * unit, Wrap, Alignment, LineSpacing, m, unit);
            if (l.Size.X <= rect.Width + 0.01f && l.Size.Y <= rect.Height + 0.01f) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best * unit;
    }

    /// <summary>The lines and coloured runs of this label at its place on the screen (pixels).</summary>
    public TextLayout.Result LayoutOnScreen()
    {
        var canvas = Rect.Canvas;
        var scale = (canvas?.ScaleFactor ?? 1f) * Rect.ComputeMap().Scale.Y;
        var spans = Spans(Color);
        var rect = Rect.ScreenRect;
        return TextLayout.Layout(spans, rect, FittedSize(rect, scale, Measurer, spans), Wrap, Alignment, LineSpacing, Measurer, scale);
    }

    readonly record struct LayoutKey(string Text, float Width, float Height, float Unit, Color Color, ITextMeasurer Measurer, float FontSize, bool Bold,
        TextAnchor Alignment, bool Wrap, bool RichText, float LineSpacing, bool BestFit, float MinSize, float MaxSize);

    LayoutKey? lastKey;
    TextLayout.Result? lastLayout;
    Vector2 lastOrigin;

    /// <summary>
    /// Labels rarely change between frames, so the last layout is kept while nothing it depends on
    /// changes; a label that only moved (a notice floating up) keeps it too, drawn that much further.
    /// </summary>
    TextLayout.Result CachedLayout(RectF rect, float unit, Color color, ITextMeasurer m, out Vector2 offset)
    {
        var key = new LayoutKey(Text, rect.Width, rect.Height, unit, color, m, FontSize, Bold, Alignment, Wrap, RichText, LineSpacing, BestFit, MinSize, MaxSize);
        if (lastLayout != null && lastKey == key)
        {
            offset = rect.Position - lastOrigin;
            return lastLayout;
        }
        var spans = Spans(color);
        lastLayout = TextLayout.Layout(spans, rect, FittedSize(rect, unit, m, spans), Wrap, Alignment, LineSpacing, m, unit);
        lastKey = key;
        lastOrigin = rect.Position;
        offset = Vector2.Zero;
        return lastLayout;
    }

    internal override void Emit(UIDrawBuilder b, in UIDrawBuilder.Entry e)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var layout = CachedLayout(e.Screen, e.Scale, Color * Tint, b.Measurer, out var offset);
        foreach (var run in layout.Runs)
            b.Add(new UIDrawCommand
            {
                Kind = UIDrawKind.Text,
                Rect = new RectF(run.Rect.X + offset.X, run.Rect.Y + offset.Y, run.Rect.Width, run.Rect.Height),
                Clip = e.Clip,
                Color = b.Final(run.Color, e.Alpha),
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
    /// <summary>Distance between baselines of two lines at <paramref name="fontSize"/> pixels.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Headless estimate: every character is half the font size wide.</summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public static HeadlessTextMeasurer Instance { get; } = new();
    public float Measure(string text, float fontSize, bool bold) => text.Length * 0.5f * fontSize;
    public float LineHeight(float fontSize) => fontSize * 1.2f;
}

/// <summary>A piece of text with one style. <see cref="Size"/> comes from a size tag, in canvas units; 0 is the label's size.</summary>
public readonly record struct TextSpan(string Text, Color Color, bool Bold, float Size = 0);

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

    public static bool TryParseColor(string value, out Color c)
    {
        value = value.Trim().Trim('"', '\'');
        if (Named.TryGetValue(value, out var hex)) value = hex;
        if (value.StartsWith('#') && (value.Length == 7 || value.Length == 9 || value.Length == 4 || value.Length == 5))
        {
            if (value.Length == 5) value = "#" + string.Concat(value[1..].Select(ch => new string(ch, 2))); // #RGBA
            return Color.TryParse(value, out c);
        }
        c = Color.White;
        return false;
    }

    /// <summary>
    /// Splits text into styled spans. A tag that is not understood stays in the text as written;
    /// a closing tag with nothing open is dropped; an unclosed tag styles the rest of the text.
    /// </summary>
    public static List<TextSpan> Parse(string text, Color baseColor, bool baseBold = false)
    {
        var spans = new List<TextSpan>();
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var bold = 0;
        var sb = new System.Text.StringBuilder();
        Color Cur() => colors.Count > 0 ? colors.Peek() : baseColor;
        float Size() => sizes.Count > 0 ? sizes.Peek() : 0f;
        void Flush()
        {
            if (sb.Length == 0) return;
            spans.Add(new TextSpan(sb.ToString(), Cur(), baseBold || bold > 0, Size()));
            sb.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var end = text.IndexOf('>', i + 1);
                if (end > i)
                {
                    var tag = text.Substring(i + 1, end - i - 1);
                    if (TryTag(tag, baseColor, out var action))
                    {
                        Flush();
                        switch (action.kind)
                        {
                            case 'c': colors.Push(action.color.WithAlpha(action.color.A * baseColor.A)); break;
                            case 'C': if (colors.Count > 0) colors.Pop(); break;
                            case 'b': bold++; break;
                            case 'B': if (bold > 0) bold--; break;
                            case 's': sizes.Push(action.size); break;
                            case 'S': if (sizes.Count > 0) sizes.Pop(); break;
                            case 'i': case 'I': break;
                        }
                        i = end + 1;
                        continue;
                    }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return spans;
    }

    static bool TryTag(string tag, Color baseColor, out (char kind, Color color, float size) action)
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

    readonly record struct Piece(string Text, TextSpan Span, float Size, float Width, float TrailingSpace, bool Break);

    /// <param name="fontSize">Font size in the rect's units.</param>
    /// <param name="unit">Rect units per canvas unit, to size spans from size tags.</param>
    public static Result Layout(IReadOnlyList<TextSpan> spans, RectF rect, float fontSize, bool wrap, TextAnchor align, float lineSpacing, ITextMeasurer m, float unit = 1f)
    {
        // Words with their trailing spaces, hard breaks as separate pieces.
        var pieces = new List<Piece>();
        foreach (var s in spans)
        {
            var size = s.Size > 0 ? s.Size * unit : fontSize;
            var parts = s.Text.Replace("\r\n", "\n").Split('\n');
            for (var p = 0; p < parts.Length; p++)
            {
                if (p > 0) pieces.Add(new Piece("", s, size, 0, 0, true));
                var part = parts[p];
                var i = 0;
                while (i < part.Length)
                {
                    var j = i;
                    while (j < part.Length && part[j] != ' ') j++;
                    var k = j;
                    while (k < part.Length && part[k] == ' ') k++;
                    var word = part[i..j];
                    var spaces = part[j..k];
                    var w = word.Length > 0 ? m.Measure(word, size, s.Bold) : 0;
                    var sp = spaces.Length > 0 ? m.Measure(spaces, size, s.Bold) : 0;
                    pieces.Add(new Piece(word + spaces, s, size, w, sp, false));
                    i = k;
                }
            }
        }

        var lines = new List<List<Piece>>();
        var line = new List<Piece>();
        float lineWidth = 0;
        foreach (var pc in pieces)
        {
            if (pc.Break) { lines.Add(line); line = new List<Piece>(); lineWidth = 0; continue; }
            // A word glued to the previous piece (no space between, e.g. across a colour tag) wraps with it.
            var glued = line.Count > 0 && line[^1].TrailingSpace == 0;
            if (wrap && line.Count > 0 && lineWidth + pc.Width > rect.Width + 0.01f && !glued)
            {
                lines.Add(line);
                line = new List<Piece>();
                lineWidth = 0;
            }
            line.Add(pc);
            lineWidth += pc.Width + pc.TrailingSpace;
        }
        lines.Add(line);

        float ax = (int)align % 3 * 0.5f, ay = (int)align / 3 * 0.5f;
        var heights = lines.Select(l => m.LineHeight(l.Count == 0 ? fontSize : l.Max(p => p.Size)) * lineSpacing).ToList();

        // Each run is drawn in one piece, so it is measured in one piece: widths of separate words
        // need not add up to the whole (a font may space its letters), and the next run starts
        // exactly where this one's text, trailing space included, ends.
        var lineRuns = new List<List<(string Text, float X, float Width, Piece First)>>();
        var widths = new List<float>();
        foreach (var l in lines)
        {
            var list = new List<(string, float, float, Piece)>();
            float x = 0;
            var pi = 0;
            while (pi < l.Count)
            {
                // Merge neighbours of one style into one run.
                var first = l[pi];
                var text = new System.Text.StringBuilder();
                var pj = pi;
                while (pj < l.Count && l[pj].Span.Color == first.Span.Color && l[pj].Span.Bold == first.Span.Bold && l[pj].Size == first.Size)
                {
                    text.Append(pj == l.Count - 1 ? l[pj].Text.TrimEnd(' ') : l[pj].Text);
                    pj++;
                }
                var str = text.ToString();
                if (str.Length > 0)
                {
                    var w = m.Measure(str, first.Size, first.Span.Bold);
                    list.Add((str, x, w, first));
                    x += w;
                }
                pi = pj;
            }
            lineRuns.Add(list);
            widths.Add(x);
        }

        var total = heights.Sum();
        var maxW = widths.Count == 0 ? 0 : widths.Max();
        var boxH = float.IsFinite(rect.Height) ? rect.Height : total;
        var boxW = float.IsFinite(rect.Width) ? rect.Width : maxW;
        var y = rect.Y + (boxH - total) * ay;

        var runs = new List<Run>();
        for (var li = 0; li < lines.Count; li++)
        {
            var left = rect.X + (boxW - widths[li]) * ax;
            var lh = heights[li];
            foreach (var (str, x, w, first) in lineRuns[li])
            {
                var top = y + (lh - first.Size) * 0.5f;
                runs.Add(new Run(str, new RectF(left + x, top, w, first.Size), first.Span.Color, first.Size, first.Span.Bold, li));
            }
            y += lh;
        }
        return new Result(runs, new Vector2(maxW, total), lines.Count);
    }
}
