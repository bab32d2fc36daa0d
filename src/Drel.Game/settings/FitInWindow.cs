using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Shrinks a centred window so it fits the screen at any window size and interface scale, keeping
/// a band free at the bottom (and, to stay centred, at the top) for the advert strip.
/// </summary>
public sealed class FitInWindow : Component
{
    /// <summary>The window's own size, in canvas units.</summary>
    public Vector2 size;
    /// <summary>Canvas units kept free above and below.</summary>
    public float band = 60;
    /// <summary>Canvas units kept free left and right.</summary>
    public float side = 8;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    void Fit()
    {
        if (size.X <= 0 || size.Y <= 0 || GetComponent<RectTransform>()?.Canvas is not { } canvas) return;
        var room = canvas.CanvasSize;
        var s = MathF.Min(1f, MathF.Min((room.X - 2 * side) / size.X, (room.Y - 2 * band) / size.Y));
        if (s <= 0) return;
        if (MathF.Abs(Transform.LocalScale.X - s) > 1e-4f) Transform.LocalScale = new Vector3(s, s, 1);
    }
}
