// The UI draw list: what the desktop renderer walks each frame after World.Step.
//
//   var list = world.UI.BuildDrawList();
//   foreach (var c in list.Commands)   // back to front: later commands draw on top
//
// Every command is in window pixels (origin top-left, Y down) and carries:
//   Clip   scissor rect; draw nothing outside it (it is the whole window when nothing clips).
//   Color  final colour: widget colour × state tint × canvas-group alpha. Premultiply nothing.
//   Kind = Image: fill Rect with Color, or, when Sprite is set, draw the UV sub-rect of the sprite
//          (UV in 0..1, V = 0 is the sprite's top row) stretched over Rect, tinted by Color.
//          CornerRadius (pixels) > 0 asks for rounded corners. Horizontal and vertical fills are
//          already cut into Rect/UV; Fill = Radial360 means draw only the pie slice
//          (GetRadialFan gives its outline), FillAmount of a full turn from FillOrigin.
//   Kind = Text:  draw Text at FontSize pixels with its top-left at Rect.X, Rect.Y (Rect.Width is
//          the measured width, from UISystem.TextMeasurer, which the desktop sets to its font).
// Nothing here calls a graphics library; layout and hit-testing run headless.
using System.Numerics;

namespace Drel.Engine;

public enum UIDrawKind { Image, Text }

public struct UIDrawCommand
{
    public UIDrawKind Kind;
    public RectF Rect;
    public RectF Clip;
    public Color Color;
    public Sprite? Sprite;
    public RectF UV;
    public UIFillMethod Fill;
    public float FillAmount;
    /// <summary>0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin;
    public bool FillClockwise;
    public float CornerRadius;
    public string? Text;
    public float FontSize;
    public bool Bold;
    /// <summary>The object that produced the command (for debugging and tests).</summary>
    public SceneObject? Source;

    /// <summary>The outline of a radial fill: centre first, then the arc as seen on screen (a triangle fan).</summary>
    public readonly void GetRadialFan(List<Vector2> points, int segmentsPerTurn = 48)
    {
        points.Clear();
        var c = Rect.Center;
        var rx = Rect.Width * 0.5f;
        var ry = Rect.Height * 0.5f;
        points.Add(c);
        var round = CornerRadius > 0 && CornerRadius * 2 >= MathF.Min(Rect.Width, Rect.Height) - 0.01f;
        // Screen angles, 0 = pointing right, growing clockwise on screen (Y down).
        var start = FillOrigin switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
        var sweep = 360f * Math.Clamp(FillAmount, 0f, 1f) * (FillClockwise ? 1 : -1);
        var n = Math.Max(1, (int)MathF.Ceiling(segmentsPerTurn * MathF.Abs(sweep) / 360f));
        for (var i = 0; i <= n; i++)
        {
            var a = (start + sweep * i / n) * MathF.PI / 180f;
            // A square extent so the slice fills the rect's corners as a filled image does; a
            // round image (corners as wide as it is) fills as a disc.
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var k = round ? 1f : 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            points.Add(c + new Vector2(d.X * k * rx, d.Y * k * ry));
        }
    }
}

public sealed class UIDrawList
{
    public List<UIDrawCommand> Commands { get; } = new();
    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }
}

/// <summary>Collects commands while walking the canvases.</summary>
public sealed class UIDrawBuilder
{
    internal readonly record struct Entry(Component Item, RectF Screen, RectF Clip, float Alpha, bool Blocks, float Scale, bool IsOverlay);

    readonly UIDrawList list;

    internal UIDrawBuilder(UIDrawList list, ITextMeasurer m) { this.list = list; Measurer = m; }

    public ITextMeasurer Measurer { get; }

    internal Color Final(Color c, float alpha) => c.WithAlpha(c.A * alpha);

    internal void Add(in UIDrawCommand c)
    {
        if (c.Color.A <= 0 || c.Rect.Width <= 0 || c.Rect.Height <= 0 || c.Clip.IsEmpty) return;
        if (c.Rect.Intersect(c.Clip).IsEmpty) return;
        list.Commands.Add(c);
    }
}

/// <summary>
/// Routes the pointer and the keyboard to the widgets and builds the draw list. Runs right after
/// the input system, before components update, so a component can ask <see cref="IsPointerOverUI"/>
/// and ignore a press the UI took. While the cursor is locked (first-person look) the pointer
/// does not reach the UI.
/// </summary>
public sealed class UISystem : IWorldSystem
{
    World world = null!;
    InputSystem input = null!;
    readonly List<UIDrawBuilder.Entry> entries = new();
    readonly List<UIButton> keyButtons = new();
    readonly PointerEventData data = new();
    readonly List<SceneObject> hoverChain = new();
    readonly HashSet<Key> keysDone = new();

    SceneObject? pressObject;
    IPointerDownHandler? downHandler;
    IPointerUpHandler? upHandler;
    IPointerClickHandler? clickHandler;
    IDragHandler? dragHandler;
    bool pressActive, dragging;

    public int Order => -9_000;

    public void Attach(World w)
    {
        world = w;
        input = w.GetSystem<InputSystem>();
        data.System = this;
    }

    /// <summary>Text widths for layout; the desktop sets its font's metrics here.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = HeadlessTextMeasurer.Instance;

    /// <summary>Pixels the pointer must move while pressed before a drag starts.</summary>
    public float DragThreshold { get; set; } = 8;

    /// <summary>A UI graphic that takes the pointer is under it this frame.</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>The current press began on the UI (so the world should not treat it as a tap).</summary>
    public bool IsPointerCaptured => pressActive && pressObject != null;

    public UIGraphic? Hovered { get; private set; }

    /// <summary>The control with keyboard focus (a text field), or null.</summary>
    public IFocusHandler? Focused { get; private set; }

    void IWorldSystem.FrameStep() => Process();

    /// <summary>One frame of routing. Called by the world; tests may call it to re-route without stepping.</summary>
    public void Process()
    {
        UpdateLayout();
        // With no pointer to route and no key going down (the cursor locked while walking the
        // shop) nothing here reads the walk over the HUD; drawing and raycasts make their own.
        if ((!input.CursorLocked && input.PointerPresent) || input.AnyKeyWentDown || Focused != null) Collect();
        else { entries.Clear(); keyButtons.Clear(); }
        if (Focused is Component fc && (fc.IsDestroyed || !fc.IsActiveAndEnabled)) SetFocus(null);
        RoutePointer();
        var typing = Focused != null;
        RouteKeys();
        // Still true in the frame Enter or Esc ended an edit, so the game does not also act on that key.
        input.TextEntryActive = typing || Focused != null;
    }

    // ---- layout ----

    readonly List<Canvas> canvases = new();
    readonly List<Canvas> enabledCanvases = new();
    readonly List<UIScrollView> scrollScratch = new();
    int laidOutVersion = -1, laidOutWidth, laidOutHeight;
    ITextMeasurer? laidOutMeasurer;

    /// <summary>Most passes one layout may take to settle (a pass that changes nothing ends it).</summary>
    const int MaxLayoutPasses = 4;

    /// <summary>How many times the layout has run; it runs only after something it depends on changed.</summary>
    public int LayoutRuns { get; private set; }

    internal void OnCanvasEnabled(Canvas c) { if (!enabledCanvases.Contains(c)) enabledCanvases.Add(c); world.InvalidateUILayout(); }
    internal void OnCanvasDisabled(Canvas c) { enabledCanvases.Remove(c); world.InvalidateUILayout(); }

    /// <summary>Active root canvases, lowest sort order first; equal orders keep creation order.</summary>
    List<Canvas> RootCanvases()
    {
        canvases.Clear();
        foreach (var c in enabledCanvases)
            if (c.IsActiveAndEnabled && !c.IsDestroyed && c.IsRootCanvas) canvases.Add(c);
        // Insertion sort: stable, and the list is short.
        for (var i = 1; i < canvases.Count; i++)
        {
            var x = canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(x, canvases[j])) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = x;
        }
        return canvases;
    }

    static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.Sequence < b.Sequence);

    /// <summary>Marks the layout stale for a change the UI cannot see (it sees its own widgets' changes).</summary>
    public void InvalidateLayout() => world.InvalidateUILayout();

    /// <summary>
    /// Runs layout groups, size fitters and scroll limits on every active canvas, when anything
    /// they depend on changed since the last run: a rect, an active flag, a text, the window size.
    /// </summary>
    public void UpdateLayout()
    {
        if (world.UILayoutVersion == laidOutVersion && world.Screen.Width == laidOutWidth && world.Screen.Height == laidOutHeight
            && ReferenceEquals(TextMeasurer, laidOutMeasurer)) return;
        var canvases = RootCanvases();
        // Sizes settle bottom-up, then positions follow sizes set by the parents: repeat until a pass moves nothing.
        for (var pass = 0; pass < MaxLayoutPasses; pass++)
        {
            var before = world.UILayoutVersion;
            foreach (var c in canvases) LayoutNode(c.SceneObject);
            if (world.UILayoutVersion == before) break;
        }
        foreach (var c in canvases)
        {
            scrollScratch.Clear();
            c.SceneObject.CollectInChildren(scrollScratch, false);
            foreach (var sv in scrollScratch) if (sv.IsActiveAndEnabled) sv.ClampContent();
        }
        scrollScratch.Clear();
        // What the layout itself set is part of this run.
        laidOutVersion = world.UILayoutVersion;
        laidOutWidth = world.Screen.Width;
        laidOutHeight = world.Screen.Height;
        laidOutMeasurer = TextMeasurer;
        LayoutRuns++;
    }

    static void LayoutNode(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) LayoutNode(children[i].SceneObject);
        foreach (var c in o.Components)
            if (c is UIContentSizeFitter f && f.IsActiveAndEnabled) f.Fit();
        foreach (var c in o.Components)
            if (c is UILayoutGroup g && g.IsActiveAndEnabled) g.Arrange();
    }

    // ---- the walk ----

    void Collect()
    {
        entries.Clear();
        keyButtons.Clear();
        var full = new RectF(0, 0, world.Screen.Width, world.Screen.Height);
        foreach (var c in RootCanvases())
            Visit(c.SceneObject, UILayoutMath.RootMap(c, world), c, full, 1f, true);
    }

    void Visit(SceneObject o, UILayoutMath.Map parentMap, Canvas canvas, RectF clip, float alpha, bool blocks)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var rt = o.GetComponent<RectTransform>();
        var map = rt == null ? parentMap : o == canvas.SceneObject ? parentMap : UILayoutMath.Child(parentMap, rt);
        foreach (var c in o.Components)
        {
            if (c is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
            if (g.IgnoreParentGroups) { alpha = g.Alpha; blocks = g.BlocksRaycasts; }
            else { alpha *= g.Alpha; blocks &= g.BlocksRaycasts; }
        }
        var screen = UILayoutMath.ToScreen(map.CanvasRect, canvas, world);
        var scale = canvas.ScaleFactor * MathF.Abs(map.Scale.Y);
        foreach (var c in o.Components)
        {
            if (c is UIGraphic gr && gr.IsActiveAndEnabled)
                entries.Add(new UIDrawBuilder.Entry(gr, screen, clip, alpha, blocks, scale, false));
            if (c is UIButton { Key: not Key.None } b && b.IsActiveAndEnabled) keyButtons.Add(b);
        }
        var childClip = clip;
        foreach (var c in o.Components)
            if (c is UIRectMask m && m.IsActiveAndEnabled) childClip = childClip.Intersect(screen);
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i].SceneObject, map, canvas, childClip, alpha, blocks);
        foreach (var c in o.Components)
            if (c is IUIOverlay && c.IsActiveAndEnabled)
                entries.Add(new UIDrawBuilder.Entry(c, screen, clip, alpha, blocks, scale, true));
    }

    // ---- hit-testing ----

    UIGraphic? HitTest(Vector2 p)
    {
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.IsOverlay || !e.Blocks) continue;
            var g = (UIGraphic)e.Item;
            if (!g.RaycastTarget || g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            if (e.Clip.Contains(p) && e.Screen.Contains(p)) return g;
        }
        return null;
    }

    /// <summary>The topmost graphic that takes the pointer at a screen point (window pixels), laid out now.</summary>
    public UIGraphic? Raycast(Vector2 screenPoint)
    {
        UpdateLayout();
        Collect();
        return HitTest(screenPoint);
    }

    /// <summary>Every graphic that takes the pointer at the point, topmost first.</summary>
    public List<UIGraphic> RaycastAll(Vector2 screenPoint)
    {
        UpdateLayout();
        Collect();
        var list = new List<UIGraphic>();
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.IsOverlay || !e.Blocks || e.Item is not UIGraphic { RaycastTarget: true } g) continue;
            if (e.Clip.Contains(screenPoint) && e.Screen.Contains(screenPoint)) list.Add(g);
        }
        return list;
    }

    static T? FindUp<T>(SceneObject? o) where T : class
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
                if (c is T h && c.IsActiveAndEnabled) return h;
            if (t.SceneObject.GetComponent<Canvas>() is { } cv && cv.IsRootCanvas) break;
        }
        return null;
    }

    static bool Alive(object? h) => h is Component c && !c.IsDestroyed && c.IsActiveAndEnabled;

    // ---- pointer ----

    void RoutePointer()
    {
        var pos = input.MousePosition;
        var usable = !input.CursorLocked && input.PointerPresent;
        var hit = usable ? HitTest(pos) : null;
        Hovered = hit;
        IsPointerOverUI = hit != null;
        data.Position = pos;
        data.Delta = input.MouseDelta;
        data.ScrollDelta = input.ScrollDelta;
        UpdateHover(hit?.SceneObject);

        if (input.GetMouseButtonDown(0) && usable)
        {
            pressActive = true;
            dragging = false;
            pressObject = hit?.SceneObject;
            data.PressPosition = pos;
            data.PressedObject = pressObject;
            data.Dragging = false;
            downHandler = FindUp<IPointerDownHandler>(pressObject);
            upHandler = FindUp<IPointerUpHandler>(pressObject);
            clickHandler = FindUp<IPointerClickHandler>(pressObject);
            dragHandler = FindUp<IDragHandler>(pressObject);
            var focus = FindUp<IFocusHandler>(pressObject);
            if (focus is UISelectable s && !s.IsInteractable()) focus = null;
            if (focus != Focused) SetFocus(focus);
            downHandler?.OnPointerDown(data);
            if (dragHandler != null && dragHandler.DragsImmediately)
            {
                dragging = data.Dragging = true;
                dragHandler.OnBeginDrag(data);
                dragHandler.OnDrag(data);
            }
        }
        else if (pressActive && input.GetMouseButton(0))
        {
            if (!usable) { CancelPress(); return; }
            if (dragHandler != null && !Alive(dragHandler)) dragHandler = null;
            if (dragHandler != null && !dragging && Vector2.Distance(pos, data.PressPosition) >= DragThreshold)
            {
                dragging = data.Dragging = true;
                // A drag taken by something else (a list scrolling under a button) cancels the press.
                if (!ReferenceEquals(dragHandler, clickHandler) && !ReferenceEquals(dragHandler, downHandler))
                {
                    if (Alive(upHandler)) upHandler!.OnPointerUp(data);
                    upHandler = null;
                    downHandler = null;
                    clickHandler = null;
                }
                dragHandler.OnBeginDrag(data);
            }
            if (dragging && dragHandler != null && data.Delta != Vector2.Zero) dragHandler.OnDrag(data);
        }

        if (pressActive && !input.GetMouseButton(0))
        {
            // The pointer may have moved in the frame the button came up (a quick flick): the drag ends where it was let go.
            if (dragging && usable && data.Delta != Vector2.Zero && Alive(dragHandler)) dragHandler!.OnDrag(data);
            if (Alive(upHandler)) upHandler!.OnPointerUp(data);
            if (clickHandler != null && Alive(clickHandler) && ReferenceEquals(FindUp<IPointerClickHandler>(hit?.SceneObject), clickHandler))
                clickHandler.OnPointerClick(data);
            if (dragging && Alive(dragHandler)) dragHandler!.OnEndDrag(data);
            ResetPress();
        }

        if (usable && input.ScrollDelta != 0)
            FindUp<IScrollHandler>(hit?.SceneObject)?.OnScroll(data);
    }

    void CancelPress()
    {
        if (Alive(upHandler)) upHandler!.OnPointerUp(data);
        if (dragging && Alive(dragHandler)) dragHandler!.OnEndDrag(data);
        ResetPress();
    }

    void ResetPress()
    {
        pressActive = dragging = false;
        pressObject = null;
        downHandler = null;
        upHandler = null;
        clickHandler = null;
        dragHandler = null;
        data.Dragging = false;
        data.PressedObject = null;
    }

    readonly List<SceneObject> chain = new();

    void UpdateHover(SceneObject? hit)
    {
        chain.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) chain.Add(t.SceneObject);
        foreach (var old in hoverChain)
            if (!chain.Contains(old) && !old.IsDestroyed)
                foreach (var c in old.Components)
                    if (c is IPointerExitHandler h && c.IsActiveAndEnabled) h.OnPointerExit(data);
        foreach (var now in chain)
            if (!hoverChain.Contains(now))
                foreach (var c in now.Components)
                    if (c is IPointerEnterHandler h && c.IsActiveAndEnabled) h.OnPointerEnter(data);
        hoverChain.Clear();
        hoverChain.AddRange(chain);
    }

    // ---- keyboard ----

    /// <summary>Moves keyboard focus; the old holder ends its edit.</summary>
    public void SetFocus(IFocusHandler? handler)
    {
        if (ReferenceEquals(handler, Focused)) return;
        var old = Focused;
        Focused = handler;
        old?.OnBlur();
        handler?.OnFocus();
        if (Focused != null) input.TextEntryActive = true;
    }

    void RouteKeys()
    {
        if (Focused != null)
        {
            Focused.OnKeyboard(input.InputString, input);
            return;
        }
        // A control waiting for a key takes it; no shortcut fires under it (Esc would close its panel).
        if (input.CapturingKey) return;
        // A shortcut clicks the topmost button with that key, and only if the pointer could click it there.
        // Presses go in the order they came, so "3", "." and "0" typed within one frame key "3.0".
        keysDone.Clear();
        var presses = input.KeyPressesThisFrame;
        for (var p = 0; p < presses.Count; p++)
        {
            var k = presses[p];
            if (k == Key.None) continue;
            keysDone.Add(k);
            TopButtonFor(k)?.Press();
        }
        // A key seen going down with no press listed (held across the frame edge) presses once.
        for (var i = keyButtons.Count - 1; i >= 0; i--)
        {
            var b = keyButtons[i];
            var key = input.GetKeyDown(b.Key) && !keysDone.Contains(b.Key) ? b.Key
                : b.AltKey != Key.None && input.GetKeyDown(b.AltKey) && !keysDone.Contains(b.AltKey) ? b.AltKey : Key.None;
            if (key == Key.None) continue;
            if (b.IsDestroyed || !b.IsInteractable() || !Reachable(b)) continue;
            keysDone.Add(key);
            b.Press();
        }
    }

    UIButton? TopButtonFor(Key key)
    {
        for (var i = keyButtons.Count - 1; i >= 0; i--)
        {
            var b = keyButtons[i];
            if (b.Key != key && b.AltKey != key) continue;
            // A press earlier in the frame may have closed its panel.
            if (b.IsDestroyed || !b.IsActiveAndEnabled || !b.IsInteractable() || !Reachable(b)) continue;
            return b;
        }
        return null;
    }

    bool Reachable(UIButton b)
    {
        var centre = b.Rect.ScreenRect.Center;
        var hit = HitTest(centre);
        return hit != null && ReferenceEquals(FindUp<IPointerClickHandler>(hit.SceneObject), b);
    }

    // ---- drawing ----

    readonly UIDrawList drawList = new();
    UIDrawBuilder? drawBuilder;

    /// <summary>Lays out and lists what to draw this frame, back to front. The list is reused between calls.</summary>
    public UIDrawList BuildDrawList()
    {
        UpdateLayout();
        Collect();
        drawList.Commands.Clear();
        drawList.ScreenWidth = world.Screen.Width;
        drawList.ScreenHeight = world.Screen.Height;
        if (drawBuilder == null || !ReferenceEquals(drawBuilder.Measurer, TextMeasurer)) drawBuilder = new UIDrawBuilder(drawList, TextMeasurer);
        var b = drawBuilder;
        foreach (var e in entries)
        {
            if (e.Item.IsDestroyed) continue;
            if (e.IsOverlay) ((IUIOverlay)e.Item).Emit(b, e);
            else ((UIGraphic)e.Item).Emit(b, e);
        }
        return drawList;
    }
}

public static class UIWorldExtensions
{
    extension(World w)
    {
        /// <summary>The world's UI system, created on first use (with the input system).</summary>
        public UISystem UI => w.GetSystem<UISystem>();
    }
}
