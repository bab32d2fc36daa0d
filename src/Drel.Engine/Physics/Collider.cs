using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Drel.Engine;

/// <summary>
/// Base of every collider shape. A collider follows its object's transform (position, rotation
/// and lossy scale) and takes part in physics while it is enabled on an active object; with a
/// <see cref="Rigidbody"/> on the object or a parent it moves with that body, otherwise it is static.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Exit) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            Physics?.TriggersChanged();
            // A new shape drops the contacts the solver kept for the old role.
            MarkShapeDirty();
        }
    }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => Attached;

    /// <summary>World-space axis-aligned bounds of the collider as it stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Physics != null && Shape != null)
            {
                Physics.SyncNow();
                if (Shape != null)
                {
                    var bb = Shape.WorldBoundingBox;
                    return Bounds.FromMinMax(bb.Min.ToV(), bb.Max.ToV());
                }
            }
            var t = Transform;
            var r = BodyRotation(t);
            var (local, trans, rot) = BuildShapeParts(t.LossyScale, t.Position, r, t.Position, r);
            var tmp = new TransformedShape(local, trans, rot);
            tmp.CalculateBoundingBox(r.ToJ(), t.Position.ToJ(), out var box);
            return Bounds.FromMinMax(box.Min.ToV(), box.Max.ToV());
        }
    }

    // ---- physics bookkeeping (owned by PhysicsWorld) ----
    internal PhysicsWorld? Physics;
    internal int Id;
    internal int Index = -1;
    internal ColliderShape? Shape;
    internal RigidBody? OwnBody;
    /// <summary>The physics step before which its own body was last moved by its transform.</summary>
    internal int MovedStep;
    internal Rigidbody? Attached;
    internal bool ShapeDirty = true;
    internal Vector3 ShapeScale;
    internal Vector3 RelPosition;
    internal Quaternion RelRotation = Quaternion.Identity;

    /// <summary>Size settings changed: the shape is rebuilt before the next query or step.</summary>
    protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        Physics?.Invalidate(this);
    }

    /// <summary>The unscaled-centre shape scaled by the object's lossy scale, centred on the collider's frame.</summary>
    internal abstract RigidBodyShape CreateScaledShape(Vector3 lossyScale);

    internal abstract Vector3 LocalCenter { get; }

    /// <summary>Orientation of a static collider's own body; a character mover stays upright.</summary>
    internal virtual Quaternion BodyRotation(Transform t) => t.Rotation;

    /// <summary>Base shape and its placement in the frame of a body at (bodyPos, bodyRot).</summary>
    internal (RigidBodyShape shape, Jitter2.LinearMath.JVector translation, Jitter2.LinearMath.JMatrix rotation) BuildShapeParts(
        Vector3 scale, Vector3 pos, Quaternion rot, Vector3 bodyPos, Quaternion bodyRot)
    {
        var inv = Quaternion.Inverse(bodyRot);
        var relRot = Quaternion.Normalize(inv * rot);
        var relPos = Vector3.Transform(pos - bodyPos, inv);
        var center = relPos + Vector3.Transform(LocalCenter * scale, relRot);
        return (CreateScaledShape(scale), center.ToJ(), relRot.ToJMatrix());
    }

    protected internal override void OnEnable() => World.GetSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisable() => Physics?.Unregister(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
    internal const float MinSize = 1e-4f;
}
