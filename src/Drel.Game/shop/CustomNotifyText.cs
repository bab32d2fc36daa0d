using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>The notice line's animation: each time the label is shown it rises, fades in and out, and hides.</summary>
public sealed class CustomNotifyText : Component
{
    public Transform? textTransform;
    public UIText? text;
    /// <summary>The dark panel behind the words, so they read over any floor or wall.</summary>
    public UIImage? backing;
    Sequence? sequence;

    /// <summary>
    /// Pieces the notice keeps beside while they are up (the payment windows and the receipt):
    /// between them it narrows, and its words shrink to the room, rather than run under them.
    /// </summary>
    public RectTransform?[] keepClearOf = [];
    /// <summary>Room kept between the notice's words and a piece beside it, in canvas units.</summary>
    public const float BesideGap = 12f;
    float homeWidth = -1, homeMin, homeMax;
    bool homeFit;

    public const float StartY = -75f;
    public const float EndY = 100f;
    /// <summary>The backing's opacity when the words are fully shown, and its margin round them.</summary>
    public const float BackingAlpha = 0.78f, BackingPadX = 28f, BackingPadY = 10f;

    protected override void OnEnable()
    {
        sequence?.Kill();
        var t = textTransform ?? Transform;
        var label = text ?? GetComponent<UIText>();
        if (label != null) label.Color = label.Color.WithAlpha(0f);
        t.LocalPosition = new Vector3(label != null ? FitBeside(label) : 0, StartY, 0);
        ShowBacking(t, label);

        var seq = Tween.Sequence(World);
        seq.Append(Tween.LocalMoveY(t, EndY, 1f));
        if (label != null)
        {
            seq.Join(Tween.To(() => label.Color.A, a => label.Color = label.Color.WithAlpha(a), 1f, 0.4f));
            seq.Append(Tween.To(() => label.Color.A, a => label.Color = label.Color.WithAlpha(a), 0f, 0.4f));
        }
        var owner = SceneObject;
        seq.OnComplete(() =>
        {
            sequence = null;
            if (!owner.IsDestroyed) owner.SetActive(false);
        });
        sequence = seq;
    }

    // Home is the middle at full width; with a window beside the words' place, the notice takes
    // the room between the pieces that are up. Returns the label's x.
    float FitBeside(UIText label)
    {
        var rect = label.Rect;
        if (homeWidth < 0)
        {
            homeWidth = rect.SizeDelta.X;
            homeFit = label.BestFit;
            homeMin = label.MinSize;
            homeMax = label.MaxSize;
        }
        rect.SizeDelta = new Vector2(homeWidth, rect.SizeDelta.Y);
        label.BestFit = homeFit;
        label.MinSize = homeMin;
        label.MaxSize = homeMax;
        var k = rect.Canvas?.ScaleFactor ?? 1f;
        if (k <= 0) k = 1;
        float w = World.Screen.Width;
        var words = (MathF.Min(label.PreferredWidth, homeWidth) + 2 * BackingPadX) * k;
        float left = 0, right = w;
        var inTheWay = false;
        foreach (var p in keepClearOf)
        {
            if (p is not { IsDestroyed: false, SceneObject.ActiveInHierarchy: true }) continue;
            var r = p.ScreenRect;
            if (r.Center.X >= w / 2) right = MathF.Min(right, r.Left);
            else left = MathF.Max(left, r.Right);
            if (r.Left < (w + words) / 2 && r.Right > (w - words) / 2) inTheWay = true;
        }
        if (!inTheWay || right - left < 160 * k) return 0;
        var room = (right - left) / k - 2 * (BesideGap + BackingPadX);
        rect.SizeDelta = new Vector2(MathF.Min(homeWidth, room), rect.SizeDelta.Y);
        label.BestFit = true;
        label.MinSize = 12;
        label.MaxSize = label.FontSize;
        return ((left + right) / 2 - w / 2) / k;
    }

    // Sized to the words once a notice, then it follows the label's rise and fade.
    void ShowBacking(Transform t, UIText? label)
    {
        if (backing == null || label == null) return;
        var b = backing.Transform;
        if (b.Parent == t.Parent)
        {
            // Just under the label, wherever the label has been moved in its parent.
            var i = t.GetSiblingIndex();
            var bi = b.GetSiblingIndex();
            if (bi != i - 1) b.SetSiblingIndex(bi < i ? i - 1 : i);
        }
        var size = label.Rect.SizeDelta;
        var width = MathF.Min(label.PreferredWidth, size.X) + 2 * BackingPadX;
        var height = MathF.Min(label.PreferredHeight, size.Y) + 2 * BackingPadY;
        backing.Rect.SizeDelta = new Vector2(width, height);
        Follow(t, label);
        backing.SceneObject.SetActive(true);
    }

    void Follow(Transform t, UIText label)
    {
        if (backing == null) return;
        backing.Transform.LocalPosition = t.LocalPosition;
        var a = label.Color.A * BackingAlpha;
        if (backing.Color.A != a) backing.Color = backing.Color.WithAlpha(a);
    }

    protected override void LateUpdate()
    {
        if (backing == null || sequence == null) return;
        var label = text ?? GetComponent<UIText>();
        if (label != null) Follow(textTransform ?? Transform, label);
    }

    protected override void OnDisable()
    {
        sequence?.Kill();
        sequence = null;
        if (backing is { IsDestroyed: false }) backing.SceneObject.SetActive(false);
    }
}
