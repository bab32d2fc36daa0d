using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Keeps the receipt off the customer's hand: while the card or cash is held out and the receipt
/// would cover it on screen, the receipt moves to the other side of the screen (when that side is
/// clear). While a payment screen is open, which stands on the right, it keeps to the left.
/// </summary>
public sealed class ReceiptSide : Component
{
    /// <summary>Room kept around the held-out card or cash, in metres: the hand and a margin.</summary>
    public const float HandRadius = 0.18f;

    public CashRegister? register;
    /// <summary>Distance from the screen's edge and height offset, in canvas units.</summary>
    public Vector2 Margin = new(24, -70);

    RectTransform? rect;

    public bool OnRight { get; private set; }

    protected override void LateUpdate()
    {
        rect ??= GetComponent<RectTransform>();
        if (rect == null || register == null) return;
        var prop = register.HeldOut();
        if (prop == null)
        {
            if (OnRight && register.IsPaying) Place(false);
            return;
        }
        var cam = Camera.GetMain(World);
        if (cam == null) return;
        var p = cam.WorldToScreenPoint(TapReach.Centre(prop));
        if (p.Z <= cam.Near) return;
        var focal = World.Screen.Height / 2f / MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad / 2);
        var hand = new Vector2(p.X, p.Y);
        var radius = HandRadius / p.Z * focal;
        var now = rect.ScreenRect;
        if (!Covers(now, hand, radius)) return;
        // The same rect mirrored onto the other side of the screen.
        var other = new RectF(World.Screen.Width - now.X - now.Width, now.Y, now.Width, now.Height);
        if (!Covers(other, hand, radius)) Place(!OnRight);
    }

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
