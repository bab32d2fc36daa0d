/*
 * Builds a round-ended shape from radius, total height and object scale; CharacterController uses
 * the same CreateCapsule for its own shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Drel.Engine;

/// <summary>An upright capsule along the object's local Y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;
    float height = 2f;

    public Vector3 Center { get => center; set { if (center == value) return; center = value; MarkShapeDirty(); } }
    public float Radius { get => radius; set { if (radius == value) return; radius = value; MarkShapeDirty(); } }
    /// <summary>Total height, end caps included.</summary>
    public float Height { get => height; set { if (height == value) return; height = value; MarkShapeDirty(); } }

    internal override Vector3 LocalCenter => center;

    /// <summary>
    /// The cross-section must stay round, so X and Z scale share one factor.
    /// </summary>
    internal override RigidBodyShape CreateScaledShape(Vector3 s) => CreateCapsule(radius * MaxAbs(s.X, s.Z), height * MathF.Abs(s.Y));

    internal static RigidBodyShape CreateCapsule(float radius, float height)
    {
        var r = MathF.Max(MinSize, MathF.Abs(radius));
        // The caps take 2r of the height: radius 0.5 and height 2 leave a length of 1, while
        // height 1 leaves 0 and gives a sphere.
        var length = MathF.Abs(height) - 2f * r;
        return length <= MinSize ? new SphereShape(r) : new CapsuleShape(r, length);
    }
}
