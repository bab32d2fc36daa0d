using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// How far from the crosshair a tap at the register still takes an item or the payment held out:
/// a fixed share of the window's height, so the reach looks the same at every resolution.
/// </summary>
public static class TapReach
{
    /// <summary>Reach in pixels of a 720-pixel-high window.</summary>
    public const float Pixels = 90f;

    public static float For(int screenHeight) => Pixels * Math.Max(1, screenHeight) / 720f;

    /// <summary>
    /// Squared on-screen distance from <paramref name="screen"/> to where <paramref name="world"/> is
    /// drawn; infinite for a point behind the camera.
    /// </summary>
    public static float DistanceSquared(Camera camera, Vector3 world, Vector2 screen)
    {
        var p = camera.WorldToScreenPoint(world);
        if (p.Z <= camera.Near) return float.PositiveInfinity;
        return Vector2.DistanceSquared(new Vector2(p.X, p.Y), screen);
    }

    /// <summary>The middle of what is seen of an object: its collider's bounds, else its position.</summary>
    public static Vector3 Centre(SceneObject o)
    {
        var c = o.GetComponent<Collider>();
        return c != null && c.Enabled ? c.Bounds.Center : o.Transform.Position;
    }
}
