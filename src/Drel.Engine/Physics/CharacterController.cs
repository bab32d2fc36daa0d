using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Drel.Engine;

[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule moved by code: <see cref="Move"/> slides it along whatever it meets (non-trigger
/// colliders of layers that collide with its own), climbs steps up to <see cref="StepOffset"/> and walkable
/// slopes up to <see cref="SlopeLimit"/>. Bodies do not push it; it pushes dynamic bodies and sets off triggers.
/// </summary>
public sealed class CharacterController : Collider
{
    // Gap left between the capsule and what it was pushed out of, so the next move starts clear.
    const float Margin = 0.001f;
    const int MaxIterations = 4;
    const int MaxSubsteps = 64;

    float height = 2f;
    float radius = 0.5f;
    Vector3 center;
    readonly List<ColliderShape> obstacles = new();

    public float Height { get => height; set { if (height == value) return; height = value; MarkShapeDirty(); } }
    public float Radius { get => radius; set { if (radius == value) return; radius = value; MarkShapeDirty(); } }
    public Vector3 Center { get => center; set { if (center == value) return; center = value; MarkShapeDirty(); } }

    /// <summary>How far below the capsule ground still counts as under its feet.</summary>
    public float SkinWidth { get; set; } = 0.08f;
    /// <summary>Steepest walkable slope, in degrees.</summary>
    public float SlopeLimit { get; set; } = 45f;
    /// <summary>Tallest ledge the mover steps onto while walking.</summary>
    public float StepOffset { get; set; } = 0.3f;
    /// <summary>Moves shorter than this are ignored.</summary>
    public float MinMoveDistance { get; set; }

    /// <summary>Standing on walkable ground after the last move.</summary>
    public bool IsGrounded { get; private set; }
    /// <summary>Distance actually travelled by the last move divided by the frame time.</summary>
    public Vector3 Velocity { get; private set; }
    /// <summary>Where the last move touched something.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    internal override Vector3 LocalCenter => center;
    internal override Quaternion BodyRotation(Transform t) => Quaternion.Identity;

    internal override RigidBodyShape CreateScaledShape(Vector3 s)
    {
        Dimensions(s, out var r, out var h);
        return CapsuleCollider.CreateCapsule(r, h);
    }

    void Dimensions(Vector3 s, out float r, out float h)
    {
        r = MathF.Max(MinSize, MathF.Abs(radius) * MaxAbs(s.X, s.Z));
        h = MathF.Max(MathF.Abs(height * s.Y), 2f * r);
    }

    /// <summary>Moves by <paramref name="motion"/> (world units), stopping at and sliding along obstacles.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var phys = Physics;
        if (phys == null || !IsActiveAndEnabled || !float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
            return CollisionFlags.None;
        if (motion.LengthSquared() < MinMoveDistance * MinMoveDistance)
        {
            Velocity = Vector3.Zero;
            return CollisionFlags.None;
        }
        phys.SyncNow();
        var t = Transform;
        var scale = t.LossyScale;
        Dimensions(scale, out var r, out var h);
        var minUp = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * MathUtil.Deg2Rad) - 1e-3f;
        var cap = new Capsule(phys, this, r, h * 0.5f - r, MathF.Max(0f, StepOffset), minUp);
        var offset = center * scale;
        var start = t.Position + offset;
        cap.FootStart = start.Y - cap.Half - r;

        var flags = CollisionFlags.None;
        var from = start;
        // Something may have moved into the capsule since the last move.
        cap.Resolve(ref from, sideOnly: false, ref flags);

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        var up = MathF.Max(motion.Y, 0f);
        var down = MathF.Min(motion.Y, 0f);
        var step = IsGrounded && horizontal.LengthSquared() > 1e-12f ? cap.StepOffset : 0f;

        var startFlags = flags;
        var p = Run(ref cap, from, horizontal, up, down, step, ref flags);
        if (step > 0f && p.Y > from.Y + up + 1e-4f && OnSteepGround(ref cap, p))
        {
            // Stepping would have put us on a slope too steep to stand on: walk without it.
            flags = startFlags;
            p = Run(ref cap, from, horizontal, up, down, 0f, ref flags);
        }

        IsGrounded = cap.Grounded(p, MathF.Max(SkinWidth, 0.01f));
        var dt = World.Time.DeltaTime;
        Velocity = dt > 0f ? (p - start) / dt : Vector3.Zero;
        CollisionFlags = flags;
        if (p != start) t.Position = p - offset;
        return flags;
    }

    /// <summary>Walks at <paramref name="speed"/> units per second for this frame, falling when off the ground.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        var dt = World.Time.DeltaTime;
        var fall = Physics?.Gravity ?? new Vector3(0f, -9.81f, 0f);
        Move(new Vector3(speed.X, 0f, speed.Z) * dt + fall * dt);
        return IsGrounded;
    }

    static Vector3 Run(ref Capsule cap, Vector3 from, Vector3 horizontal, float up, float down, float step, ref CollisionFlags flags)
    {
        var p = from;
        cap.MoveVertical(ref p, up + step, ref flags);
        var stepUsed = MathF.Max(0f, MathF.Min(step, p.Y - from.Y - up));
        cap.MoveSide(ref p, horizontal, ref flags);
        cap.MoveVertical(ref p, down - stepUsed, ref flags);
        return p;
    }

    bool OnSteepGround(ref Capsule cap, Vector3 p)
    {
        var phys = Physics!;
        var reach = cap.Half + cap.Radius + StepOffset + SkinWidth;
        if (!phys.Raycast(p, -Vector3.UnitY, out var hit, reach, phys.GetLayerCollisionMask(SceneObject.Layer & 31), false, this)) return false;
        return hit.Normal.Y < cap.MinUp;
    }

    /// <summary>The capsule being moved and the push-out passes over it.</summary>
    struct Capsule(PhysicsWorld phys, CharacterController owner, float radius, float half, float stepOffset, float minUp)
    {
        readonly SupportPrimitives.Capsule shape = SupportPrimitives.CreateCapsule(radius, MathF.Max(half, 0f));
        public readonly float Radius = radius;
        public readonly float Half = MathF.Max(half, 0f);
        public readonly float StepOffset = stepOffset;
        /// <summary>Cosine of the slope limit: push directions at least this upright are walkable.</summary>
        public readonly float MinUp = minUp;
        /// <summary>Foot height when the move began; steps are measured from it.</summary>
        public float FootStart;

        public void MoveSide(ref Vector3 p, Vector3 motion, ref CollisionFlags flags) => Sweep(ref p, motion, sideOnly: true, ref flags);

        public void MoveVertical(ref Vector3 p, float dy, ref CollisionFlags flags)
        {
            if (dy != 0f) Sweep(ref p, new Vector3(0f, dy, 0f), sideOnly: false, ref flags);
        }

        // Small steps of at most half the radius, pushing out after each, so walls are never skipped.
        void Sweep(ref Vector3 p, Vector3 motion, bool sideOnly, ref CollisionFlags flags)
        {
            var len = motion.Length();
            if (len < 1e-7f) return;
            var n = Math.Clamp((int)MathF.Ceiling(len / (Radius * 0.5f)), 1, MaxSubsteps);
            var delta = motion / n;
            for (var i = 0; i < n; i++)
            {
                p += delta;
                Resolve(ref p, sideOnly, ref flags);
            }
        }

        /// <summary>
        /// Pushes the capsule out of everything it overlaps. Side passes push only sideways: whatever is met
        /// while walking acts as a wall, stepping up is left to the vertical passes. Vertical passes lift the
        /// capsule straight up off walkable ground and low step edges, so it neither slides down gentle
        /// slopes nor climbs anything taller than the step offset.
        /// </summary>
        public void Resolve(ref Vector3 p, bool sideOnly, ref CollisionFlags flags)
        {
            var list = owner.obstacles;
            for (var iter = 0; iter < MaxIterations; iter++)
            {
                Gather(p, list);
                var moved = false;
                foreach (var s in list)
                {
                    var b = s.RigidBody;
                    // Most obstacles are only near (the ground, a hair below the feet): the plain overlap
                    // test says so for a fraction of what working out the depth costs.
                    if (!NarrowPhase.Overlap(shape, s, JQuaternion.Identity, b.Orientation, p.ToJ(), b.Position)) continue;
                    if (!NarrowPhase.Collision(shape, s, JQuaternion.Identity, b.Orientation, p.ToJ(), b.Position,
                            out var pa, out var pb, out var normal, out var pen)) continue;
                    if (!(pen > 0f)) continue;
                    var d = -normal.ToV();
                    var dl = d.Length();
                    if (dl < 1e-6f) continue;
                    d /= dl;
                    var contact = pa.ToV();
                    var onBottom = contact.Y < p.Y - Half;
                    Vector3 push;
                    if (!sideOnly && d.Y < -0.3f)
                        push = d * (pen + Margin);
                    else if (!sideOnly && (d.Y >= MinUp || (d.Y > 0.05f && onBottom && IsStep(s, p, pb.ToV(), FootStart))))
                        push = new Vector3(0f, (pen + Margin) / MathF.Max(d.Y, 0.3f), 0f);
                    else
                    {
                        var flat = new Vector3(d.X, 0f, d.Z);
                        var fl = flat.Length();
                        if (fl < 0.3f) continue;
                        flat /= fl;
                        push = flat * ((pen + Margin) / MathF.Max(Vector3.Dot(flat, d), 0.3f));
                    }
                    flags |= onBottom ? CollisionFlags.Below : contact.Y > p.Y + Half ? CollisionFlags.Above : CollisionFlags.Sides;
                    p += push;
                    moved = true;
                }
                if (!moved) break;
            }
        }

        /// <summary>Walkable ground, or a low step edge, within <paramref name="probe"/> below the capsule.</summary>
        public readonly bool Grounded(Vector3 p, float probe)
        {
            var q = p - new Vector3(0f, probe, 0f);
            var list = owner.obstacles;
            Gather(q, list);
            foreach (var s in list)
            {
                var b = s.RigidBody;
                if (!NarrowPhase.Overlap(shape, s, JQuaternion.Identity, b.Orientation, q.ToJ(), b.Position)) continue;
                if (!NarrowPhase.Collision(shape, s, JQuaternion.Identity, b.Orientation, q.ToJ(), b.Position,
                        out var pa, out var pb, out var normal, out var pen)) continue;
                if (!(pen > 0f) || pa.Y >= q.Y - Half) continue;
                var up = -normal.Y;
                if (up >= MinUp || (up > 0.05f && IsStep(s, q, pb.ToV(), p.Y - Half - Radius))) return true;
            }
            return false;
        }

        /// <summary>
        /// An edge under the capsule counts as a step when it is at most the step offset above
        /// <paramref name="foot"/> and the surface behind it is walkable (not a steep face).
        /// </summary>
        readonly bool IsStep(ColliderShape s, Vector3 p, Vector3 point, float foot)
        {
            if (point.Y - foot > StepOffset + 1e-4f) return false;
            var inward = new Vector3(point.X - p.X, 0f, point.Z - p.Z);
            var len = inward.Length();
            inward = len > 1e-6f ? inward / len : Vector3.Zero;
            var origin = point + inward * 0.02f + new Vector3(0f, 0.05f, 0f);
            if (!s.RayCast(origin.ToJ(), new JVector(0f, -1f, 0f), out var n, out var lambda)) return false;
            return lambda <= 0.1f && n.Y >= MinUp;
        }

        readonly void Gather(Vector3 p, List<ColliderShape> into)
        {
            var e = new Vector3(Radius + 0.01f, Half + Radius + 0.01f, Radius + 0.01f);
            phys.GatherObstacles(owner, new JBoundingBox((p - e).ToJ(), (p + e).ToJ()), into);
        }
    }
}
