/*
 * Sizes and positions UI objects from their children. Measuring runs bottom-up: a group's
 * PreferredSize asks the static PreferredSize for each child, which recurses into a nested active
 * group and then applies the child's UILayoutElement. Arrange goes the other way, reading the
 * group's current size, picking a size for each child and writing it through Put.
 * UIContentSizeFitter links the two by turning a group's or text's preferred size into the
 * object's own size, which a later Arrange then reads.
 */
using System.Numerics;

namespace Drel.Engine;

public readonly record struct UIPadding(float Left, float Right, float Top, float Bottom)
{
    public static UIPadding All(float p) => new(p, p, p, p);
}

/// <summary>Overrides the size a layout group gives a child, or leaves the child out.</summary>
public sealed class UILayoutElement : Component
{
    /// <summary>
    /// A size of 0 counts as set, so the default has to be negative.
    /// </summary>
    float preferredWidth = -1, preferredHeight = -1;
    bool ignoreLayout;

    /// <summary>Negative means not set.</summary>
    public float PreferredWidth { get => preferredWidth; set => UIChange.Set(this, ref preferredWidth, value); }
    public float PreferredHeight { get => preferredHeight; set => UIChange.Set(this, ref preferredHeight, value); }
    public bool IgnoreLayout { get => ignoreLayout; set => UIChange.Set(this, ref ignoreLayout, value); }
}

/// <summary>
/// Arranges the active children of its object (lists of entries). Children are placed from the
/// top-left corner; their anchors are set to that corner. Runs before hit-testing and drawing
/// whenever something the layout depends on changed.
/// </summary>
public abstract class UILayoutGroup : Component
{
    UIPadding padding;
    float spacing;
    TextAnchor childAlignment = TextAnchor.UpperLeft;
    bool controlChildWidth, controlChildHeight;
    // Reused by each layout run: the children laid out and their sizes.
    readonly List<RectTransform> kids = new();
    /// <summary>
    /// Runs parallel to the list from LayoutChildren: entry i is the size of child i.
    /// </summary>
    protected readonly List<Vector2> Sizes = new();

    public UIPadding Padding { get => padding; set => UIChange.Set(this, ref padding, value); }
    public float Spacing { get => spacing; set => UIChange.Set(this, ref spacing, value); }
    public TextAnchor ChildAlignment { get => childAlignment; set => UIChange.Set(this, ref childAlignment, value); }
    /// <summary>Children take the group's full width (vertical) or height (horizontal).</summary>
    public bool ControlChildWidth { get => controlChildWidth; set => UIChange.Set(this, ref controlChildWidth, value); }
    /// <summary>
    /// Along the stacking axis these flags mean something else: a vertical group with
    /// ControlChildHeight, or a horizontal one with ControlChildWidth, gives children their
    /// preferred size instead of their current one.
    /// </summary>
    public bool ControlChildHeight { get => controlChildHeight; set => UIChange.Set(this, ref controlChildHeight, value); }

    public RectTransform Rect => SceneObject.Rect();

    /// <summary>The active children that take part, in order; the list is reused by the next call.</summary>
    protected List<RectTransform> LayoutChildren()
    {
        // Each group owns its list, so measuring a nested group while looping over this one is
        // fine. Calling this method again on the same group inside such a loop would clear the
        // list being enumerated.
        var list = kids;
        list.Clear();
        foreach (var t in Transform.Children)
        {
            var o = t.SceneObject;
            if (!o.ActiveInHierarchy) continue;
            // A child left out here never reaches Put, so it keeps its own anchors, size and
            // position.
            if (o.GetComponent<UILayoutElement>() is { IgnoreLayout: true }) continue;
            if (o.GetComponent<RectTransform>() is { } r) list.Add(r);
        }
        return list;
    }

    /// <summary>
    /// Later sources win: the current size, then an active group's measurement, then the layout
    /// element, axis by axis. A group measuring (200, 90) with PreferredHeight 40 and no
    /// PreferredWidth gives (200, 40).
    /// </summary>
    internal static Vector2 PreferredSize(RectTransform r)
    {
        var size = r.Size;
        if (r.GetComponent<UILayoutGroup>() is { IsActiveAndEnabled: true } g) size = g.PreferredSize();
        if (r.GetComponent<UILayoutElement>() is { } e)
        {
            if (e.PreferredWidth >= 0) size.X = e.PreferredWidth;
            if (e.PreferredHeight >= 0) size.Y = e.PreferredHeight;
        }
        return size;
    }

    /// <summary>The size that holds every child with padding and spacing.</summary>
    public abstract Vector2 PreferredSize();

    internal abstract void Arrange();

    /// <summary>Places a child's rect with its top-left corner at (x, y) below the group's top-left corner.</summary>
    protected static void Put(RectTransform child, float x, float y, Vector2 size)
    {
        // Anchors have Y up, so (0, 1) is the parent's upper-left corner. With both anchors on one
        // point the anchor span is zero, and SizeDelta is then the child's whole size.
        var corner = new Vector2(0, 1);
        // Each property is written only when it differs, so arranging a settled layout changes
        // nothing.
        if (child.AnchorMin != corner) child.AnchorMin = corner;
        if (child.AnchorMax != corner) child.AnchorMax = corner;
        if (child.SizeDelta != size) child.SizeDelta = size;
        // Converts a Y-down corner into the pivot's Y-up offset. Corner (10, 20), size (100, 40)
        // and a centred pivot give (60, -40).
        var pos = new Vector2(x + size.X * child.Pivot.X, -(y + size.Y * (1 - child.Pivot.Y)));
        if (child.AnchoredPosition != pos) child.AnchoredPosition = pos;
    }

    /// <summary>
    /// Relies on TextAnchor listing its values row by row in threes: MiddleRight is 5, so AlignX is
    /// 2 * 0.5 = 1 and AlignY is 1 * 0.5 = 0.5. The division in AlignY must stay an integer one.
    /// </summary>
    protected float AlignX => (int)ChildAlignment % 3 * 0.5f;
    protected float AlignY => (int)ChildAlignment / 3 * 0.5f;
}

public sealed class UIVerticalLayoutGroup : UILayoutGroup
{
    public override Vector2 PreferredSize()
    {
        var kids = LayoutChildren();
        float sum = 0, max = float.NegativeInfinity;
        foreach (var k in kids) { var s = PreferredSize(k); sum += s.Y; max = MathF.Max(max, s.X); }
        // Gaps lie only between children: three of height 20 with spacing 5 and padding 10 at top
        // and bottom need 20 + 60 + 10 = 90.
        var h = Padding.Top + Padding.Bottom + sum + Spacing * Math.Max(0, kids.Count - 1);
        // With no children max is still negative infinity and must not reach the result.
        var w = Padding.Left + Padding.Right + (kids.Count == 0 ? 0 : max);
        // Controlled children get their width from the group, so the group reports its present
        // width and a fitter finds nothing to change on that axis.
        return new Vector2(ControlChildWidth ? Rect.Size.X : w, h);
    }

    internal override void Arrange()
    {
        var kids = LayoutChildren();
        var own = Rect.Size;
        var inner = new Vector2(own.X - Padding.Left - Padding.Right, own.Y - Padding.Top - Padding.Bottom);
        // Sizes are gathered before anything is placed, because the aligned start depends on the
        // total.
        Sizes.Clear();
        float total = 0;
        foreach (var k in kids)
        {
            var s = ControlChildHeight ? PreferredSize(k) : k.Size;
            if (ControlChildWidth) s.X = inner.X;
            Sizes.Add(s);
            total += s.Y;
        }
        total += Spacing * Math.Max(0, kids.Count - 1);
        // Spare height is shared out by AlignY: inner 100, total 60 and middle alignment start 20
        // below the padding. Children that overflow start at the top padding and run out past the
        // bottom.
        var y = Padding.Top + MathF.Max(0, inner.Y - total) * AlignY;
        for (var i = 0; i < kids.Count; i++)
        {
            // Not clamped, unlike the stacking axis: a centred child wider than the inner width
            // sticks out equally on both sides.
            var x = Padding.Left + (inner.X - Sizes[i].X) * AlignX;
            Put(kids[i], x, y, Sizes[i]);
            y += Sizes[i].Y + Spacing;
        }
    }
}

public sealed class UIHorizontalLayoutGroup : UILayoutGroup
{
    public override Vector2 PreferredSize()
    {
        var kids = LayoutChildren();
        float sum = 0, max = float.NegativeInfinity;
        foreach (var k in kids) { var s = PreferredSize(k); sum += s.X; max = MathF.Max(max, s.Y); }
        var w = Padding.Left + Padding.Right + sum + Spacing * Math.Max(0, kids.Count - 1);
        var h = Padding.Top + Padding.Bottom + (kids.Count == 0 ? 0 : max);
        // Mirrors the vertical group: a controlled height comes from the group itself, so the
        // current one is reported.
        return new Vector2(w, ControlChildHeight ? Rect.Size.Y : h);
    }

    internal override void Arrange()
    {
        var kids = LayoutChildren();
        var own = Rect.Size;
        var inner = new Vector2(own.X - Padding.Left - Padding.Right, own.Y - Padding.Top - Padding.Bottom);
        Sizes.Clear();
        float total = 0;
        foreach (var k in kids)
        {
            // Both axes come from the chosen source, so ControlChildWidth also brings in the
            // preferred height unless the next line replaces it.
            var s = ControlChildWidth ? PreferredSize(k) : k.Size;
            if (ControlChildHeight) s.Y = inner.Y;
            Sizes.Add(s);
            total += s.X;
        }
        total += Spacing * Math.Max(0, kids.Count - 1);
        var x = Padding.Left + MathF.Max(0, inner.X - total) * AlignX;
        for (var i = 0; i < kids.Count; i++)
        {
            var y = Padding.Top + (inner.Y - Sizes[i].Y) * AlignY;
            Put(kids[i], x, y, Sizes[i]);
            x += Sizes[i].X + Spacing;
        }
    }
}

/// <summary>Cells of one size in rows, left to right then top to bottom.</summary>
public sealed class UIGridLayoutGroup : UILayoutGroup
{
    /// <summary>
    /// Cells replace the children's own sizes, and gaps come from cellSpacing rather than the base
    /// class's Spacing.
    /// </summary>
    Vector2 cellSize = new(100, 100), cellSpacing;
    int columnCount;

    public Vector2 CellSize { get => cellSize; set => UIChange.Set(this, ref cellSize, value); }
    public Vector2 CellSpacing { get => cellSpacing; set => UIChange.Set(this, ref cellSpacing, value); }
    /// <summary>Columns per row; 0 fits as many as the width allows.</summary>
    public int ColumnCount { get => columnCount; set => UIChange.Set(this, ref columnCount, value); }

    int Columns(int n)
    {
        if (ColumnCount > 0) return ColumnCount;
        var inner = Rect.Size.X - Padding.Left - Padding.Right;
        // A row has one gap fewer than cells, so one spacing is added before dividing: inner 320,
        // cell 100 and spacing 10 give 330 / 110 = 3. The lower bounds keep the divisor positive
        // and the result at least 1, which callers divide by.
        return Math.Max(1, (int)MathF.Floor((inner + CellSpacing.X) / MathF.Max(1e-3f, CellSize.X + CellSpacing.X)));
    }

    public override Vector2 PreferredSize()
    {
        var n = LayoutChildren().Count;
        var cols = Math.Min(Columns(n), Math.Max(1, n));
        // Rounds up so a partly filled row counts: 7 children in 3 columns give 9 / 3 = 3 rows.
        var rows = n == 0 ? 0 : (n + cols - 1) / cols;
        return new Vector2(
            Padding.Left + Padding.Right + cols * CellSize.X + Math.Max(0, cols - 1) * CellSpacing.X,
            Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * CellSpacing.Y);
    }

    internal override void Arrange()
    {
        var kids = LayoutChildren();
        var cols = Columns(kids.Count);
        // Alignment uses only the columns filled, so two children in a five-column grid are
        // centred as a block of two. A short last row still starts at the same x0 as the others.
        var usedCols = Math.Min(cols, Math.Max(1, kids.Count));
        var inner = Rect.Size.X - Padding.Left - Padding.Right;
        var rowW = usedCols * CellSize.X + (usedCols - 1) * CellSpacing.X;
        var x0 = Padding.Left + MathF.Max(0, inner - rowW) * AlignX;
        for (var i = 0; i < kids.Count; i++)
        {
            var c = i % cols;
            var r = i / cols;
            Put(kids[i], x0 + c * (CellSize.X + CellSpacing.X), Padding.Top + r * (CellSize.Y + CellSpacing.Y), CellSize);
        }
    }
}

public enum UIFitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its object to what its layout group or text needs (a list's content grows with its entries).</summary>
public sealed class UIContentSizeFitter : Component
{
    UIFitMode horizontalFit, verticalFit;

    public UIFitMode HorizontalFit { get => horizontalFit; set => UIChange.Set(this, ref horizontalFit, value); }
    public UIFitMode VerticalFit { get => verticalFit; set => UIChange.Set(this, ref verticalFit, value); }

    /// <summary>
    /// An active layout group takes precedence over text on the same object; with neither, the size
    /// is left alone.
    /// </summary>
    internal void Fit()
    {
        var r = SceneObject.Rect();
        Vector2 want;
        if (GetComponent<UILayoutGroup>() is { IsActiveAndEnabled: true } g) want = g.PreferredSize();
        else if (GetComponent<UIText>() is { } t) want = new Vector2(t.PreferredWidth, t.PreferredHeight);
        else return;
        // The tolerance keeps rounding differences from causing another write. The setter
        // subtracts the anchor span, so a wanted width of 200 under a 300-wide parent with
        // stretched anchors is stored as SizeDelta.X = -100.
        if (HorizontalFit == UIFitMode.PreferredSize && MathF.Abs(r.Size.X - want.X) > 1e-3f) r.SetSizeWithCurrentAnchors(0, want.X);
        if (VerticalFit == UIFitMode.PreferredSize && MathF.Abs(r.Size.Y - want.Y) > 1e-3f) r.SetSizeWithCurrentAnchors(1, want.Y);
    }
}
