using System.Numerics;

namespace Drel.Engine;

/// <summary>An oriented box in world space: a floor to walk on or an obstacle to carve.</summary>
public readonly struct NavBox
{
    public NavBox(Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        Center = center;
        Size = Vector3.Abs(size);
        Rotation = rotation ?? Quaternion.Identity;
    }

    public Vector3 Center { get; }
    public Vector3 Size { get; }
    public Quaternion Rotation { get; }

    /// <summary>The box from its minimum and maximum corners (axis-aligned).</summary>
    public static NavBox FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>World-space axis-aligned bounds of the box.</summary>
    public void GetBounds(out Vector3 min, out Vector3 max)
    {
        var h = Size * 0.5f;
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            var w = Center + Vector3.Transform(corner, Rotation);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
    }

    /// <summary>Whether the floor-plane point lies inside the box's footprint grown by <paramref name="inflate"/>.</summary>
    public bool ContainsXZ(float x, float z, float inflate)
    {
        var local = Vector3.Transform(new Vector3(x, Center.Y, z) - Center, Quaternion.Inverse(Rotation));
        return MathF.Abs(local.X) <= Size.X * 0.5f + inflate && MathF.Abs(local.Z) <= Size.Z * 0.5f + inflate;
    }

    public override string ToString() => $"NavBox(center {Center}, size {Size})";
}
