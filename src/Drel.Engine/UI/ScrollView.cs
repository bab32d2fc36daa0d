using System.Numerics;

namespace Drel.Engine;

/// <summary>
/// Scrolls its <see cref="Content"/> inside the <see cref="Viewport"/> by the wheel or by dragging;
/// the viewport clips what lies outside it. The content stays within the viewport's edges.
/// </summary>
public sealed class UIScrollView : Component, IDragHandler, IScrollHandler
{
    RectTransform? viewport;

    public RectTransform? Content { get; set; }

    public RectTransform Rect => SceneObject.Rect();

    /// <summary>The clipping window; the scroll view's own rect when not set.</summary>
    public RectTransform Viewport
    {
        get => viewport ?? SceneObject.Rect();
        set { viewport = value; EnsureMask(); }
    }

    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    protected internal override void Awake() => EnsureMask();

    void EnsureMask()
    {
        var v = Viewport.SceneObject;
        if (v.GetComponent<UIRectMask>() == null) v.AddComponent<UIRectMask>();
    }

    /// <summary>How far the content can move on each axis, in canvas units.</summary>
    Vector2 Range()
    {
        if (Content == null) return Vector2.Zero;
        var c = Content.CanvasRect;
        var v = Viewport.CanvasRect;
        return new Vector2(MathF.Max(0, c.Width - v.Width), MathF.Max(0, c.Height - v.Height));
    }

    /// <summary>How far the content has moved from its start: left edges and top edges aligned is 0.</summary>
    Vector2 Offset()
    {
        if (Content == null) return Vector2.Zero;
        var c = Content.CanvasRect;
        var v = Viewport.CanvasRect;
        return new Vector2(v.Left - c.Left, (c.Top + c.Height) - (v.Top + v.Height));
    }

    void MoveTo(Vector2 offset)
    {
        if (Content == null) return;
        var range = Range();
        offset = Vector2.Clamp(offset, Vector2.Zero, range);
        var d = offset - Offset();
        if (!Horizontal) d.X = 0;
        if (!Vertical) d.Y = 0;
        if (MathF.Abs(d.X) < 1e-4f && MathF.Abs(d.Y) < 1e-4f) return;
        // Content moves opposite to the offset on X (left) and with it on Y (up shows later rows).
        Content.AnchoredPosition += new Vector2(-d.X, d.Y) / ContentScale();
        OnValueChanged.Invoke(new Vector2(HorizontalNormalizedPosition, VerticalNormalizedPosition));
    }

    float ContentScale()
    {
        var s = Content!.Transform.Parent?.SceneObject.GetComponent<RectTransform>()?.ComputeMap().Scale.Y ?? 1f;
        return MathF.Abs(s) < 1e-6f ? 1f : s;
    }

    /// <summary>1 shows the top of the content, 0 the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get { var r = Range().Y; return r <= 0 ? 1 : 1 - Math.Clamp(Offset().Y / r, 0f, 1f); }
        set { var o = Offset(); o.Y = (1 - Math.Clamp(value, 0f, 1f)) * Range().Y; var h = Horizontal; var v = Vertical; Vertical = true; MoveTo(o); Vertical = v; Horizontal = h; }
    }

    /// <summary>0 shows the left of the content, 1 the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get { var r = Range().X; return r <= 0 ? 0 : Math.Clamp(Offset().X / r, 0f, 1f); }
        set { var o = Offset(); o.X = Math.Clamp(value, 0f, 1f) * Range().X; var h = Horizontal; Horizontal = true; MoveTo(o); Horizontal = h; }
    }

    /// <summary>Keeps the content inside its limits after it changed size. Run by the UI each frame.</summary>
    internal void ClampContent()
    {
        if (Content == null) return;
        var o = Offset();
        var clamped = Vector2.Clamp(o, Vector2.Zero, Range());
        if (clamped != o)
        {
            var h = Horizontal; var v = Vertical;
            Horizontal = Vertical = true;
            MoveTo(clamped);
            Horizontal = h; Vertical = v;
        }
    }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        var k = Viewport.Canvas?.ScaleFactor ?? 1f;
        // Screen Y grows down; dragging up reveals what is below.
        MoveTo(Offset() + new Vector2(-e.Delta.X, -e.Delta.Y) / k);
    }

    public void OnScroll(PointerEventData e)
    {
        if (Vertical) MoveTo(Offset() - new Vector2(0, e.ScrollDelta * ScrollSensitivity));
        else if (Horizontal) MoveTo(Offset() - new Vector2(e.ScrollDelta * ScrollSensitivity, 0));
    }
}
