using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Drel.Engine;

/// <summary>A collider's shape as the physics body carries it: the scaled base shape placed in the body's frame.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation) => Owner = owner;

    public Collider Owner { get; }
}
