using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Lays out the HUD's top band so no two of its pieces overlap at any window size and interface
/// scale: the left column (cash, energy, gifts) stays put; the store level with the clock and the
/// deliveries under it keeps to the middle, sliding sideways when it must; the shop's name and the
/// tool buttons keep to the right, and what finds no room beside the others moves down a row.
/// Runs again only when the canvas size or the shop's name changes.
/// </summary>
public sealed class HudTopLayout : Component
{
    const float MiddleSide = 0.5f, RightSide = 1f;
    const float LeftMargin = 20, RightMargin = 24, Gap = 8, TopY = 20, NameY = 24, NameMaxWidth = 300, NameMinWidth = 120;

    public Canvas? canvas;
    /// <summary>Fixed pieces on the left, placed where they were built.</summary>
    public RectTransform[] left = [];
    public RectTransform? level, clock, deliveries, tools;
    public UIText? storeName;

    // The pieces placed so far in one run (top-left corner, y down, canvas units).
    readonly RectF[] placed = new RectF[16];
    int count;
    Vector2 laidOutSize;
    string? laidOutName;
    float laidOutTools = -1;

    protected override void LateUpdate() => Arrange();

    /// <summary>Lays the band out again if the canvas or the name changed since the last run.</summary>
    public void Arrange()
    {
        if (canvas == null || level == null) return;
        var size = canvas.CanvasSize;
        var name = storeName?.Text;
        var toolsWidth = ToolsWidth();
        if (size == laidOutSize && ReferenceEquals(name, laidOutName) && toolsWidth == laidOutTools) return;
        laidOutSize = size;
        laidOutName = name;
        laidOutTools = toolsWidth;

        // The right column first keeps the tools beside the name; when that pushes the store level
        // off the top row, the middle goes first and the tools drop under it instead.
        Run(size, rightFirst: true);
        if (Top(level) > TopY + 0.5f) Run(size, rightFirst: false);
    }

    float ToolsWidth() => tools?.GetComponent<UIHorizontalLayoutGroup>() is { } g ? g.PreferredSize().X : tools?.Size.X ?? 0;

    void Run(Vector2 size, bool rightFirst)
    {
        count = 0;
        foreach (var r in left) if (r != null) Add(Current(r));
        if (rightFirst) { Right(size); Middle(size); }
        else { Middle(size); Right(size); }
        if (deliveries != null && level != null)
        {
            var under = clock != null ? Bottom(clock) + 10 : Bottom(level) + 10;
            Put(deliveries, Place(size, deliveries.Size.X, deliveries.Size.Y, Centre(level) - deliveries.Size.X / 2, under), MiddleSide);
        }
    }

    void Middle(Vector2 size)
    {
        var l = level!;
        Put(l, Place(size, l.Size.X, l.Size.Y, (size.X - l.Size.X) / 2, TopY), MiddleSide);
        if (clock != null) Put(clock, Place(size, clock.Size.X, clock.Size.Y, Centre(l) - clock.Size.X / 2, Bottom(l) + Gap), MiddleSide);
    }

    void Right(Vector2 size)
    {
        var y = TopY;
        if (storeName != null)
        {
            var r = storeName.Rect;
            var want = Math.Clamp(storeName.Text.Length == 0 ? NameMinWidth : storeName.PreferredWidth + 4, NameMinWidth, NameMaxWidth);
            var h = r.Size.Y;
            // A long name first gives up width (its text shrinks to fit) before it gives up its row.
            var spot = Place(size, want, h, size.X - RightMargin - want, NameY, NameMinWidth, alignRight: true);
            Put(r, spot, RightSide);
            y = spot.Bottom + 10;
        }
        if (tools != null)
        {
            var w = ToolsWidth();
            var h = tools.Size.Y;
            var spot = Place(size, w, h, size.X - RightMargin - w, MathF.Max(y, 70));
            // The row's buttons sit at its right end.
            Put(tools, new RectF(spot.Right - tools.Size.X, spot.Y, tools.Size.X, h), RightSide, record: false);
            Add(spot);
        }
    }

    /// <summary>
    /// The spot nearest (x, y) for a w×h piece clear of everything placed, moving down when the
    /// row has no room; a piece with a smaller <paramref name="minWidth"/> narrows before it moves.
    /// </summary>
    RectF Place(Vector2 size, float w, float h, float x, float y, float minWidth = -1, bool alignRight = false)
    {
        var lo = LeftMargin;
        var hi = size.X - RightMargin;
        for (var tries = 0; tries < 24; tries++)
        {
            if (TryRow(w, h, x, y, lo, hi, out var spot)) return spot;
            if (minWidth > 0)
            {
                // The widest gap at this height, up to w, from the right when the piece keeps right.
                for (var width = w - 10; width >= minWidth; width -= 10)
                    if (TryRow(width, h, alignRight ? hi - width : x, y, lo, hi, out spot)) return spot;
            }
            // The next row: just under the highest piece in the way.
            var next = float.PositiveInfinity;
            for (var i = 0; i < count; i++)
            {
                var p = placed[i];
                if (p.Bottom + Gap > y && p.Y < y + h + Gap) next = MathF.Min(next, p.Bottom + Gap);
            }
            if (float.IsInfinity(next)) break;
            y = next;
        }
        return new RectF(Math.Clamp(x, lo, MathF.Max(lo, hi - w)), y, w, h);
    }

    bool TryRow(float w, float h, float x, float y, float lo, float hi, out RectF spot)
    {
        spot = default;
        var found = false;
        var bestDistance = float.PositiveInfinity;
        // The wanted x, then each side of everything in the way.
        for (var i = -1; i < count; i++)
        {
            float a, b;
            if (i < 0) { a = x; b = x; }
            else { a = placed[i].Right + Gap; b = placed[i].X - Gap - w; }
            for (var k = 0; k < 2; k++)
            {
                var cx = Math.Clamp(k == 0 ? a : b, lo, hi - w);
                if (cx < lo - 0.01f) continue;
                var r = new RectF(cx, y, w, h);
                if (!Clear(r)) continue;
                var d = MathF.Abs(cx - x);
                if (d < bestDistance) { bestDistance = d; spot = r; found = true; }
            }
        }
        return found;
    }

    bool Clear(RectF r)
    {
        for (var i = 0; i < count; i++)
        {
            var p = placed[i];
            if (r.X < p.Right + Gap && p.X < r.Right + Gap && r.Y < p.Bottom + Gap && p.Y < r.Bottom + Gap) return false;
        }
        return true;
    }

    void Add(RectF r)
    {
        if (count < placed.Length) placed[count++] = r;
    }

    /// <summary>
    /// Places a piece at <paramref name="spot"/>, anchored to its own side of the screen (0 left,
    /// 0.5 middle, 1 right) so that in the frame a resize arrives, before this runs again, it is
    /// still about where it belongs and on screen.
    /// </summary>
    void Put(RectTransform r, RectF spot, float side, bool record = true)
    {
        var anchor = new Vector2(side, 1);
        if (r.AnchorMin != anchor) r.AnchorMin = anchor;
        if (r.AnchorMax != anchor) r.AnchorMax = anchor;
        if (r.Pivot != anchor) r.Pivot = anchor;
        var s = new Vector2(spot.Width, spot.Height);
        if (r.SizeDelta != s) r.SizeDelta = s;
        var pos = new Vector2(spot.X + side * spot.Width - side * laidOutSize.X, -spot.Y);
        if (r.AnchoredPosition != pos) r.AnchoredPosition = pos;
        if (record) Add(spot);
    }

    /// <summary>Where a piece is now, top-left corner and y down, in canvas units.</summary>
    RectF Current(RectTransform r)
    {
        var c = r.CanvasRect;
        var height = canvas!.CanvasSize.Y;
        return new RectF(c.X, height - (c.Y + c.Height), c.Width, c.Height);
    }

    float Top(RectTransform r) => Current(r).Y;
    float Bottom(RectTransform r) => Current(r).Bottom;
    float Centre(RectTransform r) => Current(r).Center.X;
}
