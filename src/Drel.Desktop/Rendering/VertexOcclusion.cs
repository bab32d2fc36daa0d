using System.Numerics;
using Drel.Engine;

namespace Drel.Desktop.Rendering;

/// <summary>
/// Ambient occlusion baked into the merged still meshes' vertex colours: walls and furniture sides
/// darken towards the floor they stand on, and faces turned down (under shelves and counters) stay
/// dim, which grounds the shapes without a per-pixel pass.
/// </summary>
public static class VertexOcclusion
{
    /// <summary>Height over the floor below which a side face darkens, in metres.</summary>
    public const float Reach = 0.45f;
    /// <summary>How dark a side face gets where it meets the floor.</summary>
    public const float FloorDarkness = 0.32f;
    public const float DownDarkness = 0.25f;

    /// <summary>The factor (alpha kept) a vertex at <paramref name="p"/> facing <paramref name="n"/> is multiplied by.</summary>
    public static Color At(Vector3 p, Vector3 n, bool unlit)
    {
        if (unlit) return Color.White;
        var k = 1f;
        var side = 1f - MathF.Abs(n.Y);
        // Only near the ground floor: a shelf board in the air gets its own light.
        if (p.Y >= 0 && p.Y < Reach) k -= FloorDarkness * side * (1 - p.Y / Reach) * (1 - p.Y / Reach);
        if (n.Y < -0.5f) k -= DownDarkness * (-n.Y);
        return new Color(k, k, k, 1f);
    }
}
