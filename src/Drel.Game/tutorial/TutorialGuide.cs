using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Where the current step's arrow is on the screen. Panels ask it so they never cover the arrow
/// or what it points at (<see cref="DodgeTarget"/>); when the arrow is out of view a marker at the
/// screen's edge points the way, with a word on which way to turn.
/// </summary>
public sealed class TutorialGuide : Component
{
    public ObjectTut[] pointers = [];
    /// <summary>The edge marker, its arrow glyph and its words.</summary>
    public RectTransform? edge;
    public UIText? edgeArrow, edgeCue;

    /// <summary>How far above the arrow's tip its top is, and how far below it the object reaches, in metres.</summary>
    public float arrowHeight = 0.75f, objectDepth = 0.45f;
    /// <summary>Room kept round the target on screen, in window pixels.</summary>
    public float padding = 36f;
    /// <summary>The edge marker keeps this far from the window's edge, in canvas units.</summary>
    public float edgeMargin = 16f;
    /// <summary>Panels the edge marker slides clear of while they show (the step panel, the advert banner, the HUD's top).</summary>
    public RectTransform?[] keepClearOf = [];

    public const string TurnLeft = "Turn left", TurnRight = "Turn right", TurnAround = "Turn around", LookUp = "Look up", LookDown = "Look down";
    public const string ArrowLeft = "\u2190", ArrowRight = "\u2192", ArrowUp = "\u2191", ArrowDown = "\u2193";

    int computedFrame = -1;
    bool hasTarget, onScreen;
    RectF targetRect;
    Vector3 targetPoint;

    /// <summary>A step's arrow shows in the world now.</summary>
    public bool HasTarget { get { Compute(); return hasTarget; } }

    /// <summary>The arrow is in view.</summary>
    public bool TargetOnScreen { get { Compute(); return hasTarget && onScreen; } }

    /// <summary>The window pixels (top-left origin) the arrow and its object take, padded; empty when none is in view.</summary>
    public RectF TargetRect { get { Compute(); return hasTarget && onScreen ? targetRect : default; } }

    /// <summary>Which way the edge marker points now ("" while it is hidden).</summary>
    public string Cue => edge is { SceneObject.ActiveSelf: true } && edgeCue != null ? edgeCue.Text : "";

    void Compute()
    {
        var frame = World.Time.FrameCount;
        if (computedFrame == frame) return;
        computedFrame = frame;
        hasTarget = false;
        onScreen = false;
        foreach (var p in pointers)
        {
            if (p == null || p.IsDestroyed || p.indicator is not { ActiveInHierarchy: true } arrow) continue;
            targetPoint = arrow.Transform.Position;
            hasTarget = true;
            break;
        }
        if (!hasTarget || World.MainCamera is not { } camera) { hasTarget = false; return; }
        var w = World.Screen.Width;
        var h = World.Screen.Height;
        var tip = camera.WorldToScreenPoint(targetPoint);
        var top = camera.WorldToScreenPoint(targetPoint + new Vector3(0, arrowHeight, 0));
        var low = camera.WorldToScreenPoint(targetPoint - new Vector3(0, objectDepth, 0));
        // In view when the tip is in front of the eye and inside the window.
        onScreen = tip.Z > camera.Near && tip.X >= 0 && tip.X <= w && tip.Y >= 0 && tip.Y <= h;
        if (!onScreen) return;
        var min = Vector2.Min(new Vector2(tip.X, tip.Y), new Vector2(top.X, top.Y));
        var max = Vector2.Max(new Vector2(tip.X, tip.Y), new Vector2(top.X, top.Y));
        if (low.Z > camera.Near)
        {
            min = Vector2.Min(min, new Vector2(low.X, low.Y));
            max = Vector2.Max(max, new Vector2(low.X, low.Y));
        }
        var pad = new Vector2(padding, padding);
        targetRect = RectF.FromMinMax(min - pad, max + pad);
    }

    protected override void LateUpdate()
    {
        if (edge == null) return;
        Compute();
        // Only while the player looks round the shop: a screen that takes the view has its own guide.
        var show = hasTarget && !onScreen && EnableInteract.OpenCount == 0 && World.MainCamera != null;
        if (edge.SceneObject.ActiveSelf != show) edge.SceneObject.SetActive(show);
        if (show) PlaceEdge(World.MainCamera!);
    }

    void PlaceEdge(Camera camera)
    {
        var to = targetPoint - camera.Transform.Position;
        var inv = Quaternion.Inverse(camera.Transform.Rotation);
        var local = Vector3.Transform(to, inv);
        // Screen directions: x to the right, y up; behind the eye it points to the nearer side.
        var dir = new Vector2(local.X, local.Y);
        var behind = local.Z <= 0;
        if (behind)
        {
            dir = new Vector2(local.X >= 0 ? 1 : -1, 0);
        }
        else
        {
            var tanY = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2);
            dir = new Vector2(local.X / (local.Z * tanY * camera.Aspect), local.Y / (local.Z * tanY));
        }
        if (dir.LengthSquared() < 1e-8f) dir = new Vector2(1, 0);
        var sideways = MathF.Abs(dir.X) * camera.Aspect >= MathF.Abs(dir.Y);
        var cue = behind && MathF.Abs(local.X) < 0.25f * -local.Z ? TurnAround
            : sideways ? (dir.X < 0 ? TurnLeft : TurnRight)
            : dir.Y > 0 ? LookUp : LookDown;
        var glyph = sideways || behind ? (dir.X < 0 ? ArrowLeft : ArrowRight) : dir.Y > 0 ? ArrowUp : ArrowDown;
        if (edgeCue != null && edgeCue.Text != cue) edgeCue.Text = cue;
        if (edgeArrow != null && edgeArrow.Text != glyph) edgeArrow.Text = glyph;

        // Onto the window's edge along that direction, in canvas units from the bottom-left.
        var k = edge!.Canvas?.ScaleFactor ?? 1f;
        if (k <= 0) k = 1;
        var size = edge.SizeDelta;
        var half = new Vector2(World.Screen.Width / k / 2 - size.X / 2 - edgeMargin, World.Screen.Height / k / 2 - size.Y / 2 - edgeMargin);
        var d = new Vector2(dir.X * half.X, dir.Y * half.Y);
        var reach = MathF.Max(MathF.Abs(d.X) / MathF.Max(1, half.X), MathF.Abs(d.Y) / MathF.Max(1, half.Y));
        if (reach > 0) d /= reach;
        d = ClearOfPanels(d, size, k, onSide: MathF.Abs(d.X) >= half.X - 0.5f);
        edge.AnchorMin = edge.AnchorMax = new Vector2(0.5f, 0.5f);
        edge.AnchoredPosition = d;
    }

    // A marker under a panel says nothing: it slides the least way (beside, above or below one of
    // them) to where it covers none, or stays where it is when there is no such place. Along its
    // edge is the cheaper way: it still reads as pointing off that side.
    Vector2 ClearOfPanels(Vector2 d, Vector2 size, float k, bool onSide)
    {
        float w = World.Screen.Width, h = World.Screen.Height;
        var half = size * k / 2;
        var gap = 8 * k;
        var margin = edgeMargin * k;
        var at = new Vector2(w / 2 + d.X * k, h / 2 - d.Y * k);
        if (IsClear(at, half)) return d;
        var best = at;
        var bestDistance = float.PositiveInfinity;
        foreach (var p in keepClearOf)
        {
            if (!Showing(p)) continue;
            var r = p!.ScreenRect;
            for (var side = 0; side < 4; side++)
            {
                var c = side switch
                {
                    0 => new Vector2(at.X, r.Top - gap - half.Y),
                    1 => new Vector2(at.X, r.Bottom + gap + half.Y),
                    2 => new Vector2(r.Left - gap - half.X, at.Y),
                    _ => new Vector2(r.Right + gap + half.X, at.Y),
                };
                c = new Vector2(Math.Clamp(c.X, margin + half.X, MathF.Max(margin + half.X, w - margin - half.X)),
                    Math.Clamp(c.Y, margin + half.Y, MathF.Max(margin + half.Y, h - margin - half.Y)));
                var dx = c.X - at.X;
                var dy = c.Y - at.Y;
                var distance = onSide ? 9 * dx * dx + dy * dy : dx * dx + 9 * dy * dy;
                if (distance >= bestDistance || !IsClear(c, half)) continue;
                best = c;
                bestDistance = distance;
            }
        }
        return new Vector2((best.X - w / 2) / k, (h / 2 - best.Y) / k);
    }

    bool IsClear(Vector2 centre, Vector2 half)
    {
        var m = new RectF(centre.X - half.X, centre.Y - half.Y, half.X * 2, half.Y * 2);
        foreach (var p in keepClearOf)
            if (Showing(p) && !m.Intersect(p!.ScreenRect).IsEmpty) return false;
        return true;
    }

    // Up and drawn: a panel faded out under a screen (its group at 0) hides nothing.
    static bool Showing(RectTransform? p) =>
        p is { IsDestroyed: false, SceneObject.ActiveInHierarchy: true } && p.GetComponent<CanvasGroup>() is not { Alpha: <= 0 };
}

/// <summary>
/// Moves a panel to another of its places while it would cover the tutorial's target, and back
/// home once home is clear. A <see cref="HideUnder"/> that has the panel aside for a screen wins.
/// </summary>
public sealed class DodgeTarget : Component
{
    public TutorialGuide? guide;
    /// <summary>The places besides home to try, in order: anchor (0..1 of the parent) and position.</summary>
    public (Vector2 Anchor, Vector2 Position)[] places = [];
    /// <summary>How much further than the target home must be clear before the panel goes back.</summary>
    public float homeSlack = 24f;
    /// <summary>Other pieces the panel keeps off while they are up, as it does the target (the gift button under the night hint).</summary>
    public RectTransform?[] keepClearOf = [];

    Vector2 homeAnchor, homePosition;
    bool homeKnown;
    int at;

    /// <summary>0 at home, else the place it moved to (1 for the first of <see cref="places"/>).</summary>
    public int Place => at;

    protected override void Start() => KnowHome();

    void KnowHome()
    {
        if (homeKnown || GetComponent<RectTransform>() is not { } rect) return;
        homeAnchor = rect.AnchorMin;
        homePosition = rect.AnchoredPosition;
        homeKnown = true;
    }

    protected override void LateUpdate()
    {
        if (GetComponent<RectTransform>() is not { } rect) return;
        KnowHome();
        // A guide of a scene that has gone leaves the panel at home.
        if (guide == null || guide.IsDestroyed) guide = null;
        if (GetComponent<HideUnder>() is { IsAside: true })
        {
            // Its place is the other component's now; once that gives it back, it is home.
            at = 0;
            return;
        }
        var target = guide?.TargetRect ?? default;
        var want = at;
        if (target.IsEmpty && !AnyKeptClearShowing()) want = 0;
        else if (at != 0 && !Blocked(rect, 0, target, homeSlack)) want = 0;
        else if (Blocked(rect, at, target, 0))
        {
            want = at;
            for (var i = 0; i <= places.Length; i++)
            {
                if (i == at || Blocked(rect, i, target, 0)) continue;
                want = i;
                break;
            }
        }
        if (want == at) return;
        at = want;
        rect.AnchorMin = rect.AnchorMax = at == 0 ? homeAnchor : places[at - 1].Anchor;
        rect.AnchoredPosition = at == 0 ? homePosition : places[at - 1].Position;
    }

    bool AnyKeptClearShowing()
    {
        foreach (var k in keepClearOf)
            if (k is { IsDestroyed: false, SceneObject.ActiveInHierarchy: true }) return true;
        return false;
    }

    // Place i is taken: by the target, or by one of the panels kept clear of.
    bool Blocked(RectTransform rect, int i, RectF target, float slack)
    {
        if (!target.IsEmpty && Overlaps(rect, i, target, slack)) return true;
        foreach (var k in keepClearOf)
            if (k is { IsDestroyed: false, SceneObject.ActiveInHierarchy: true } && Overlaps(rect, i, k.ScreenRect, slack)) return true;
        return false;
    }

    // The window pixels the panel would take at place i, against the target grown by slack.
    bool Overlaps(RectTransform rect, int i, RectF target, float slack)
    {
        var r = WouldTake(rect, i);
        var t = new RectF(target.X - slack, target.Y - slack, target.Width + 2 * slack, target.Height + 2 * slack);
        return !r.Intersect(t).IsEmpty;
    }

    RectF WouldTake(RectTransform rect, int i)
    {
        var k = rect.Canvas?.ScaleFactor ?? 1f;
        if (k <= 0) k = 1;
        var anchor = i == 0 ? homeAnchor : places[i - 1].Anchor;
        var pos = i == 0 ? homePosition : places[i - 1].Position;
        var size = rect.SizeDelta * k;
        float w = World.Screen.Width, h = World.Screen.Height;
        var pivotX = anchor.X * w + pos.X * k;
        var pivotY = h - (anchor.Y * h + pos.Y * k);
        return new RectF(pivotX - rect.Pivot.X * size.X, pivotY - (1 - rect.Pivot.Y) * size.Y, size.X, size.Y);
    }
}
