/*
 * Paints an advert picture pixel by pixel and keeps it for the life of the process. A request for
 * the wide or the square form goes to Draw, which answers from the cache or paints a background,
 * picks one subject painter by the promotion's action and stores the result. The painters work in
 * fixed pixel coordinates, later shapes covering earlier ones, and reach the sprite only through
 * Canvas, whose Blend shifts, clips and mixes each pixel.
 */
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The house adverts' pictures, drawn in code once per subject: a product's box, bottle or jar
/// with its label on a shelf, the expansion's new room with its shelves, the cashier at the till.
/// The picture fills the card's banner; its subject stands at the left, the action text keeps the right.
/// </summary>
public static class AdPictures
{
    /// <summary>
    /// The subjects are not scaled to these sizes: their coordinates are absolute and end near x =
    /// 246, so a change here moves only the background and the icon's offset.
    /// </summary>
    public const int Width = 592, Height = 176;
    // Shared by every world of the process: tests run several at once on their own threads.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Sprite> Cache = new();

    enum Shape { Box, Bottle, Jar, Bag }

    /// <summary>The card's wide picture.</summary>
    public static Sprite For(Promotion promo) => Draw(promo, Width, Height, 0);

    /// <summary>The same subject on a square, for the banner's and the native advert's icon.</summary>
    public static Sprite IconFor(Promotion promo) => Draw(promo, IconSize, IconSize, (IconSize - Height) / 2);

    /// <summary>
    /// Must hold x up to 246, or the subjects lose their right edge. The 176 rows are centred by a
    /// shift of (256 - 176) / 2 = 40.
    /// </summary>
    public const int IconSize = 256;

    static Sprite Draw(Promotion promo, int width, int height, int down)
    {
        // The width keeps the wide and square forms apart, so the two must differ. Tint and icon
        // are not in the key: promotions with the same action and headline share the first picture
        // drawn.
        var key = promo.Action + "|" + promo.Headline + "|" + width;
        if (Cache.TryGetValue(key, out var cached)) return cached;
        var s = new Sprite("Advert " + promo.Headline, width, height);
        var c = new Canvas(s, down);
        // Has to come first, because it is opaque and covers the whole sprite. The seven ellipses
        // after it each add 5% white, so where all overlap the background moves about 30% towards
        // white (1 - 0.95^7).
        c.Gradient(promo.Tint * 1.1f, promo.Tint * 0.62f);
        // Soft rays behind the subject.
        for (var i = 0; i < 7; i++) c.Ellipse(120, 88, 150 - i * 18, 110 - i * 13, new Color(1, 1, 1, 0.05f));
        switch (promo.Action)
        {
            case "EXPAND": Room(c); break;
            case "HIRE": Cashier(c); break;
            default: Product(c, promo.Headline, promo.Icon); break;
        }
        s.MarkChanged();
        // Two threads may both miss the cache and draw the same picture; GetOrAdd keeps one, and
        // both callers get that one. The sprite is finished before it is stored, so no other
        // thread meets it half drawn.
        return Cache.GetOrAdd(key, s);
    }

    /// <summary>
    /// Matches parts of words, and the first list that fits wins: "Rice Milk" is a bottle although
    /// "rice" is in the bag list. A name that fits none becomes a box.
    /// </summary>
    static Shape ShapeOf(string name)
    {
        var n = name.ToLowerInvariant();
        if (n.Contains("cola") || n.Contains("milk") || n.Contains("juice") || n.Contains("water") || n.Contains("soda") || n.Contains("oil") || n.Contains("lemonade")) return Shape.Bottle;
        if (n.Contains("honey") || n.Contains("jam") || n.Contains("butter") || n.Contains("sauce") || n.Contains("yog") || n.Contains("pickle")) return Shape.Jar;
        if (n.Contains("chips") || n.Contains("crisps") || n.Contains("coffee") || n.Contains("flour") || n.Contains("sugar") || n.Contains("rice")) return Shape.Bag;
        return Shape.Box;
    }

    /// <summary>
    /// Samples the icon's middle pixel as the product's colour. A missing icon or a nearly
    /// transparent middle gives red instead, and the pixel's own alpha is not passed on.
    /// </summary>
    static Color LabelColour(Sprite? icon)
    {
        if (icon == null) return new Color(0.85f, 0.2f, 0.2f);
        var p = icon.GetPixel(icon.Width / 2, icon.Height / 2);
        return p.A < 0.2f ? new Color(0.85f, 0.2f, 0.2f) : new Color(p.R, p.G, p.B);
    }

    static void Product(Canvas c, string name, Sprite? icon)
    {
        var label = LabelColour(icon);
        var light = new Color(0.97f, 0.96f, 0.92f);
        // A shelf board under it.
        c.Rect(10, 150, 240, 162, new Color(0.45f, 0.3f, 0.2f));
        c.Rect(10, 162, 240, 168, new Color(0.3f, 0.2f, 0.13f));
        c.Ellipse(122, 150, 70, 8, new Color(0, 0, 0, 0.25f));
        // Each case paints the body first, then the label, then the emblem on it; the thin
        // translucent highlight goes last because it mixes with what is already there.
        switch (ShapeOf(name))
        {
            case Shape.Bottle:
                c.RoundRect(92, 60, 152, 150, 18, label * 0.9f);
                c.RoundRect(108, 28, 136, 64, 6, label * 0.9f);
                c.Rect(106, 18, 138, 30, new Color(0.9f, 0.9f, 0.92f));
                c.Rect(92, 86, 152, 126, light);
                c.Ellipse(122, 106, 20, 12, label);
                c.Rect(98, 66, 104, 146, new Color(1, 1, 1, 0.25f));
                break;
            case Shape.Jar:
                c.RoundRect(80, 62, 164, 150, 16, label * 0.75f);
                c.RoundRect(84, 44, 160, 64, 5, new Color(0.85f, 0.75f, 0.3f));
                c.Rect(80, 84, 164, 128, light);
                c.Ellipse(122, 106, 28, 14, label);
                c.Rect(88, 70, 94, 146, new Color(1, 1, 1, 0.25f));
                break;
            case Shape.Bag:
                c.RoundRect(76, 36, 168, 150, 14, label);
                c.Rect(80, 36, 164, 46, label * 0.7f);
                c.Ellipse(122, 96, 32, 26, light);
                c.Ellipse(122, 96, 20, 15, label * 0.8f);
                c.Rect(82, 50, 88, 146, new Color(1, 1, 1, 0.2f));
                break;
            default:
                // A carton seen a little from the side: front, side and top.
                c.Quad(70, 44, 150, 44, 150, 150, 70, 150, label);
                c.Quad(150, 44, 178, 30, 178, 136, 150, 150, label * 0.7f);
                c.Quad(70, 44, 98, 30, 178, 30, 150, 44, label * 1.2f);
                c.Rect(76, 70, 144, 118, light);
                c.Ellipse(110, 94, 24, 16, label);
                break;
        }
        // A second one behind at the side, so it reads as stock on a shelf.
        c.RoundRect(190, 90, 226, 150, 6, label * 0.55f);
        c.Rect(190, 108, 226, 126, light * 0.7f);
    }

    static void Room(Canvas c)
    {
        // A new room in perspective: floor, back wall, side walls, shelf units, a light.
        var wall = new Color(0.93f, 0.9f, 0.82f);
        // Fills the whole opening; the walls and floor then cover all but the strip at the top,
        // which is left as the ceiling.
        c.Quad(14, 16, 246, 16, 246, 160, 14, 160, wall * 0.8f);
        c.Quad(70, 40, 190, 40, 190, 112, 70, 112, wall);
        c.Quad(14, 16, 70, 40, 70, 112, 14, 160, wall * 0.88f);
        c.Quad(190, 40, 246, 16, 246, 160, 190, 112, wall * 0.72f);
        c.Quad(70, 112, 190, 112, 246, 160, 14, 160, new Color(0.78f, 0.74f, 0.66f));
        // The joints fan out with the floor: k = 0 runs from 70 to 14 and k = 4 from 190 to 246,
        // exactly its side edges.
        for (var k = 0; k < 5; k++) c.Line(70 + k * 30, 112, 14 + k * 58, 160, new Color(0.6f, 0.56f, 0.5f));
        foreach (var x in (ReadOnlySpan<int>)[82, 140])
        {
            c.Rect(x, 58, x + 40, 112, new Color(0.3f, 0.45f, 0.62f));
            for (var row = 0; row < 3; row++)
            {
                c.Rect(x + 2, 62 + row * 17, x + 38, 64 + row * 17, new Color(0.85f, 0.85f, 0.85f));
                // Four items, 6 wide and 9 apart, fit between the unit's sides. Adding the row to
                // the index shifts the colours along, so row 1 reads yellow, green, red, yellow.
                for (var i = 0; i < 4; i++)
                    c.Rect(x + 4 + i * 9, 66 + row * 17, x + 10 + i * 9, 76 + row * 17, (row + i) % 3 == 0 ? new Color(0.9f, 0.3f, 0.25f) : (row + i) % 3 == 1 ? new Color(0.95f, 0.8f, 0.25f) : new Color(0.3f, 0.65f, 0.35f));
            }
        }
        c.Rect(100, 22, 160, 27, new Color(1f, 0.98f, 0.85f));
        c.Ellipse(130, 40, 60, 14, new Color(1, 1, 0.9f, 0.12f));
    }

    static void Cashier(Canvas c)
    {
        var skin = new Color(0.88f, 0.7f, 0.56f);
        var shirt = new Color(0.16f, 0.47f, 0.27f);
        // Counter and till in front, the cashier behind it, smiling.
        c.RoundRect(90, 96, 170, 176, 26, shirt);
        c.Rect(122, 96, 138, 110, new Color(0.95f, 0.95f, 0.92f));
        c.Ellipse(130, 70, 26, 30, skin);
        c.Ellipse(130, 50, 28, 16, new Color(0.3f, 0.2f, 0.13f));
        c.Ellipse(104, 72, 5, 8, skin);
        c.Ellipse(156, 72, 5, 8, skin);
        c.Ellipse(121, 70, 3, 4, new Color(0.12f, 0.08f, 0.06f));
        c.Ellipse(139, 70, 3, 4, new Color(0.12f, 0.08f, 0.06f));
        c.Ellipse(130, 86, 9, 3, new Color(0.65f, 0.3f, 0.3f));
        // Painted after the body to hide its lower part; the till and the hand follow so that they
        // lie over the counter.
        c.Rect(20, 130, 240, 176, new Color(0.3f, 0.45f, 0.62f));
        c.Rect(20, 124, 240, 132, new Color(0.88f, 0.88f, 0.85f));
        c.Rect(30, 98, 80, 126, new Color(0.15f, 0.15f, 0.17f));
        c.Rect(36, 102, 74, 114, new Color(0.3f, 0.7f, 0.85f));
        c.Ellipse(190, 118, 14, 10, skin);
        c.Rect(200, 108, 230, 124, new Color(0.35f, 0.65f, 0.35f));
    }

    /// <summary>Blended drawing on a sprite (alpha from the colour).</summary>
    readonly struct Canvas(Sprite s, int down)
    {
        /// <summary>
        /// Every pixel passes here. The unsigned casts turn a negative coordinate into a huge one,
        /// so one test clips all four sides. Alpha of 0.5 or more overwrites outright; below that
        /// it mixes: white at 0.25 over 0.4 gives 0.4 + 0.6 * 0.25 = 0.55. The result is always
        /// opaque.
        /// </summary>
        void Blend(int x, int y, Color c)
        {
            y += down;
            if ((uint)x >= (uint)s.Width || (uint)y >= (uint)s.Height) return;
            if (c.A >= 0.5f) { s.SetPixel(x, y, new Color(Clamp(c.R), Clamp(c.G), Clamp(c.B), 1)); return; }
            var d = s.GetPixel(x, y);
            s.SetPixel(x, y, new Color(Clamp(d.R + (c.R - d.R) * c.A), Clamp(d.G + (c.G - d.G) * c.A), Clamp(d.B + (c.B - d.B) * c.A), 1));
        }

        /// <summary>
        /// Needed because brightened colours can pass 1, as 0.9 * 1.2 = 1.08 does.
        /// </summary>
        static float Clamp(float v) => v < 0 ? 0 : v > 1 ? 1 : v;

        public void Gradient(Color top, Color bottom)
        {
            // The whole sprite, the subject's offset taken back.
            for (var y = -down; y < s.Height - down; y++)
            {
                var t = (y + down) / (float)(s.Height - 1);
                var c = new Color(top.R + (bottom.R - top.R) * t, top.G + (bottom.G - top.G) * t, top.B + (bottom.B - top.B) * t, 1);
                for (var x = 0; x < s.Width; x++) Blend(x, y, c);
            }
        }

        /// <summary>
        /// The right and bottom limits are excluded, so rectangles sharing a limit neither overlap
        /// nor leave a gap. Ellipse and Quad include theirs.
        /// </summary>
        public void Rect(int x0, int y0, int x1, int y1, Color c)
        {
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++) Blend(x, y, c);
        }

        public void RoundRect(int x0, int y0, int x1, int y1, int r, Color c)
        {
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                {
                    // Distance past the nearest corner's centre, 0 along the straight parts. With
                    // x0 = 92, x1 = 152 and r = 18, both x = 92 and x = 151 give 18, so the sides
                    // match. Each side should be at least 2r long.
                    var dx = x < x0 + r ? x0 + r - x : x >= x1 - r ? x - (x1 - r - 1) : 0;
                    var dy = y < y0 + r ? y0 + r - y : y >= y1 - r ? y - (y1 - r - 1) : 0;
                    if (dx * dx + dy * dy <= r * r) Blend(x, y, c);
                }
        }

        public void Ellipse(int cx, int cy, int rx, int ry, Color c)
        {
            for (var y = cy - ry; y <= cy + ry; y++)
                for (var x = cx - rx; x <= cx + rx; x++)
                {
                    // A radius of 0 would divide by zero; taking 1 instead leaves a line one pixel
                    // thick.
                    float u = (x - cx) / (float)Math.Max(rx, 1), v = (y - cy) / (float)Math.Max(ry, 1);
                    if (u * u + v * v <= 1f) Blend(x, y, c);
                }
        }

        public void Line(int x0, int y0, int x1, int y1, Color c)
        {
            // One step per pixel of the longer axis leaves no gaps; a line of no length still
            // paints its single point.
            var n = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
            for (var i = 0; i <= n; i++) Blend(x0 + (x1 - x0) * i / Math.Max(n, 1), y0 + (y1 - y0) * i / Math.Max(n, 1), c);
        }

        /// <summary>A convex four-sided shape, corners in order.</summary>
        public void Quad(int ax, int ay, int bx, int by, int cx, int cy, int dx, int dy, Color c)
        {
            var minX = Math.Min(Math.Min(ax, bx), Math.Min(cx, dx));
            var maxX = Math.Max(Math.Max(ax, bx), Math.Max(cx, dx));
            var minY = Math.Min(Math.Min(ay, by), Math.Min(cy, dy));
            var maxY = Math.Max(Math.Max(ay, by), Math.Max(cy, dy));
            // The sign tells which side of the edge p to q the point is on.
            static float Side(int px, int py, int qx, int qy, int x, int y) => (qx - px) * (float)(y - py) - (qy - py) * (float)(x - px);
            for (var y = minY; y <= maxY; y++)
                for (var x = minX; x <= maxX; x++)
                {
                    var s1 = Side(ax, ay, bx, by, x, y);
                    var s2 = Side(bx, by, cx, cy, x, y);
                    var s3 = Side(cx, cy, dx, dy, x, y);
                    var s4 = Side(dx, dy, ax, ay, x, y);
                    // Inside means on the same side of all four edges, so the corners may run
                    // either way round. For the carton's front, (110, 97) gives 4240 four times,
                    // while (60, 97) gives -1060 for the left edge and is left out. Zero counts as
                    // inside, so of two quads sharing an edge the later one owns it.
                    if ((s1 >= 0 && s2 >= 0 && s3 >= 0 && s4 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0 && s4 <= 0)) Blend(x, y, c);
                }
        }
    }
}
