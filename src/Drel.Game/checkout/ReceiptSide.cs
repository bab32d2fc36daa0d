using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Keeps the receipt off the customer's hand: while the card or cash is held out and the receipt
/// would cover it on screen, the receipt moves to the other side of the screen (when that side is
/// clear); where neither side is clear (a large interface scale) it turns see-through over the
/// hand. While a payment screen is open, which stands on the right, it keeps to the left.
/// </summary>
public sealed class ReceiptSide : Component
{
    /// <summary>Room kept around the held-out card or cash, in metres: the hand and a margin.</summary>
    public const float HandRadius = 0.18f;

    public CashRegister? register;
    /// <summary>Distance from the screen's edge and height offset, in canvas units.</summary>
    public Vector2 Margin = new(24, -70);

    /// <summary>Opacity of the receipt while it cannot help lying over the hand.</summary>
    public const float SeeThrough = 0.25f;

    RectTransform? rect;
    CanvasGroup? group;

    public bool OnRight { get; private set; }
    public bool IsSeeThrough => group != null && group.Alpha < 1f;

    protected override void LateUpdate()
    {
        rect ??= GetComponent<RectTransform>();
        group ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        if (rect == null || register == null) return;
        var prop = register.HeldOut();
        var cam = Camera.GetMain(World);
        if (prop == null || cam == null)
        {
            Opaque(true);
            if (OnRight && register.IsPaying) Place(false);
            return;
        }
        var p = cam.WorldToScreenPoint(TapReach.Centre(prop));
        if (p.Z <= cam.Near)
        {
            Opaque(true);
            return;
        }
        var focal = World.Screen.Height / 2f / MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad / 2);
        var hand = new Vector2(p.X, p.Y);
        var radius = HandRadius / p.Z * focal;
        var now = rect.ScreenRect;
        if (!Covers(now, hand, radius))
        {
            Opaque(true);
            return;
        }
        // The same rect mirrored onto the other side of the screen.
        var other = new RectF(World.Screen.Width - now.X - now.Width, now.Y, now.Width, now.Height);
        var canMove = !Covers(other, hand, radius) && !OverButtons(other);
        if (canMove) Place(!OnRight);
        Opaque(canMove);
    }

    void Opaque(bool opaque)
    {
        var a = opaque ? 1f : SeeThrough;
        if (group != null && group.Alpha != a) group.Alpha = a;
    }

    // The buttons the register needs seen: leaving it, and the tools at the top.
    static bool OverButtons(RectF r)
    {
        var linker = DrelController.Instance?.LinkerController;
        if (linker == null) return false;
        return Over(r, linker.LeaveCash) || Over(r, linker.EmptyHand) || Over(r, linker.ActiveEraser) || Over(r, linker.SettingBtn);
    }

    static bool Over(RectF r, UIButton? b) =>
        b != null && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy && !r.Intersect(b.Rect.ScreenRect).IsEmpty;

    void Place(bool right)
    {
        if (rect == null) return;
        OnRight = right;
        var size = rect.SizeDelta;
        if (right) rect.Place(new Vector2(1, 0.5f), new Vector2(-Margin.X, Margin.Y), size, new Vector2(1, 0.5f));
        else rect.Place(new Vector2(0, 0.5f), Margin, size, new Vector2(0, 0.5f));
    }

    static bool Covers(RectF r, Vector2 centre, float radius)
    {
        var nearest = new Vector2(Math.Clamp(centre.X, r.Left, r.Right), Math.Clamp(centre.Y, r.Top, r.Bottom));
        return Vector2.DistanceSquared(nearest, centre) <= radius * radius;
    }
}
