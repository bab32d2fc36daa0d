using System.Numerics;

namespace Drel.Engine;

/// <summary>An axis-aligned rectangle. Screen rects are window pixels, origin top-left, Y down.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public RectF Intersect(RectF o)
    {
        var l = MathF.Max(Left, o.Left);
        var t = MathF.Max(Top, o.Top);
        var r = MathF.Min(Right, o.Right);
        var b = MathF.Min(Bottom, o.Bottom);
        return new RectF(l, t, MathF.Max(0, r - l), MathF.Max(0, b - t));
    }

    public override string ToString() => FormattableString.Invariant($"({X:0.##}, {Y:0.##}, {Width:0.##}×{Height:0.##})");
}

/// <summary>Where text or a child sits inside a rect.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// Layout of a UI object inside its parent's rect. Canvas units, Y up, as UI layouts are usually
/// authored: anchors (0,0) are the parent's lower-left corner, (1,1) its upper-right.
/// <see cref="AnchoredPosition"/> is the pivot's offset from the anchor reference point and is the
/// object's <see cref="Transform.LocalPosition"/> (x, y), so a tween moving a UI object's local
/// position moves it on screen; the local scale (x, y) scales it about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f), sizeDelta = new(100, 100);

    public Vector2 AnchorMin { get => anchorMin; set => UIChange.Set(this, ref anchorMin, value); }
    public Vector2 AnchorMax { get => anchorMax; set => UIChange.Set(this, ref anchorMax, value); }
    public Vector2 Pivot { get => pivot; set => UIChange.Set(this, ref pivot, value); }
    public Vector2 SizeDelta { get => sizeDelta; set => UIChange.Set(this, ref sizeDelta, value); }

    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var p = Transform.LocalPosition; Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set { var d = value - OffsetMin; SizeDelta -= d; AnchoredPosition += d * (Vector2.One - Pivot); }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set { var d = value - OffsetMax; SizeDelta += d; AnchoredPosition += d * Pivot; }
    }

    /// <summary>Fills the parent, optionally inset by a margin on every side.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent (e.g. (0.5,1) top centre), at an offset, with a size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>The canvas this object draws on (the outermost one above it), or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>Size in canvas units (before scale).</summary>
    public Vector2 Size => ComputeMap().Size;

    /// <summary>The rect in local canvas units relative to the pivot (x, y = lower-left corner).</summary>
    public RectF Rect { get { var m = ComputeMap(); return new RectF(-m.Size.X * Pivot.X, -m.Size.Y * Pivot.Y, m.Size.X, m.Size.Y); } }

    /// <summary>The rect in the canvas's own units, Y up, origin at the canvas's lower-left corner.</summary>
    public RectF CanvasRect => ComputeMap().CanvasRect;

    /// <summary>The rect in window pixels (origin top-left, Y down); where a pointer must be to hit it.</summary>
    public RectF ScreenRect => UILayoutMath.ToScreen(ComputeMap().CanvasRect, Canvas, World);

    /// <summary>Sets the size along one axis keeping the anchors (as an editor would).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentMap().Size;
        var span = (AnchorMax - AnchorMin) * parentSize;
        var d = SizeDelta;
        if (axis == 0) d.X = size - span.X; else d.Y = size - span.Y;
        SizeDelta = d;
    }

    internal UILayoutMath.Map ComputeMap()
    {
        if (GetComponent<Canvas>() is { } c && c.IsRootCanvas) return UILayoutMath.RootMap(c, World);
        return UILayoutMath.Child(ParentMap(), this);
    }

    internal UILayoutMath.Map ParentMap()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<RectTransform>() is { } r) return r.ComputeMap();
        return UILayoutMath.ScreenMap(World);
    }
}

/// <summary>The arithmetic of anchors, pivots and scale, shared by look-ups and the per-frame pass.</summary>
internal static class UILayoutMath
{
    /// <summary>A node's placement: canvas position of its pivot, accumulated scale, unscaled size, pivot.</summary>
    internal readonly record struct Map(Vector2 Origin, Vector2 Scale, Vector2 Size, Vector2 Pivot)
    {
        public RectF CanvasRect
        {
            get
            {
                var a = Origin - Scale * Size * Pivot;
                var b = a + Scale * Size;
                return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
            }
        }
    }

    internal static Map ScreenMap(World w)
    {
        var size = new Vector2(w.Screen.Width, w.Screen.Height);
        return new Map(size * 0.5f, Vector2.One, size, new Vector2(0.5f, 0.5f));
    }

    internal static Map RootMap(Canvas c, World w)
    {
        var size = c.CanvasSize;
        return new Map(size * 0.5f, Vector2.One, size, new Vector2(0.5f, 0.5f));
    }

    internal static Map Child(Map parent, RectTransform r)
    {
        var parentMin = -parent.Size * parent.Pivot;
        var aMin = parentMin + r.AnchorMin * parent.Size;
        var aMax = parentMin + r.AnchorMax * parent.Size;
        var size = aMax - aMin + r.SizeDelta;
        var pivotLocal = aMin + (aMax - aMin) * r.Pivot + r.AnchoredPosition;
        var s = r.Transform.LocalScale;
        return new Map(parent.Origin + parent.Scale * pivotLocal, parent.Scale * new Vector2(s.X, s.Y), size, r.Pivot);
    }

    /// <summary>Canvas units (Y up) to window pixels (Y down).</summary>
    internal static RectF ToScreen(RectF canvasRect, Canvas? canvas, World w)
    {
        var k = canvas?.ScaleFactor ?? 1f;
        return new RectF(canvasRect.X * k, w.Screen.Height - (canvasRect.Y + canvasRect.Height) * k, canvasRect.Width * k, canvasRect.Height * k);
    }
}
