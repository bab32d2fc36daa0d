/*
 * Builds a Jitter sphere from a radius and one factor drawn from the scale, so it stays round;
 * setters mark the shape dirty only when a value really changes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Drel.Engine;

public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;

    public Vector3 Center { get => center; set { if (center == value) return; center = value; MarkShapeDirty(); } }
    public float Radius { get => radius; set { if (radius == value) return; radius = value; MarkShapeDirty(); } }

    internal override Vector3 LocalCenter => center;

    internal override RigidBodyShape CreateScaledShape(Vector3 s) =>
        new SphereShape(MathF.Max(MinSize, MathF.Abs(radius) * MaxAbs(s)));
}
