/*
 * Gives the physics engine a box sized by the object's scale; setting a different centre or size
 * marks the shape dirty, and an equal value is ignored.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Drel.Engine;

public sealed class BoxCollider : Collider
{
    Vector3 center;
    Vector3 size = Vector3.One;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get => center; set { if (center == value) return; center = value; MarkShapeDirty(); } }

    /// <summary>Full edge lengths in the object's local space.</summary>
    public Vector3 Size { get => size; set { if (size == value) return; size = value; MarkShapeDirty(); } }

    internal override Vector3 LocalCenter => center;

    /// <summary>
    /// Mirrored (negative) scales give the same box, and a flat edge is raised to MinSize.
    /// </summary>
    internal override RigidBodyShape CreateScaledShape(Vector3 s) => new BoxShape(
        MathF.Max(MinSize, MathF.Abs(size.X * s.X)),
        MathF.Max(MinSize, MathF.Abs(size.Y * s.Y)),
        MathF.Max(MinSize, MathF.Abs(size.Z * s.Z)));
}
