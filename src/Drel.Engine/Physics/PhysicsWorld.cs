using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Drel.Engine;

/// <summary>
/// The world's physics: keeps a Jitter2 body for every enabled collider and rigidbody, steps the
/// simulation in the fixed step, reports trigger overlaps and answers ray, sweep and overlap queries.
/// Transforms are the source of truth for static and kinematic colliders: a moved transform is picked
/// up before the next step or query (only colliders whose <see cref="Transform.Version"/> changed are touched).
/// </summary>
public sealed partial class PhysicsWorld : IWorldSystem, IDisposable
{
    World world = null!;
    JWorld jw = null!;
    readonly List<Collider> colliders = new();
    // Parallel to colliders: the transform and the version last pushed, scanned tightly before every query.
    Transform?[] syncTransforms = new Transform?[64];
    int[] syncVersions = new int[64];
    readonly List<Rigidbody> bodies = new();
    readonly uint[] layerCollisions = new uint[32];
    int nextColliderId = 1;
    bool disposed;

    public int Order => -100;

    // Boxes thrown onto the floor should stop within a few metres, not skate across the shop.
    const float DefaultFriction = 0.6f;

    public void Attach(World w)
    {
        world = w;
        jw = new JWorld
        {
            // Same inputs, same results: a seeded run replays exactly.
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        jw.BroadPhaseFilter = new ContactFilter(this);
        PairSlots = ShrinkPairTable(jw.DynamicTree, PairTableSlots);
        Array.Fill(layerCollisions, uint.MaxValue);
        beginCollide = OnBeginCollide;
    }

    /// <summary>Slots the broad phase's table of possible contact pairs starts with (see <see cref="ShrinkPairTable"/>).</summary>
    public const int PairTableSlots = 1024;

    /// <summary>Slots of the pair table when the world was made: <see cref="PairTableSlots"/>, or the library's own size when it could not be changed.</summary>
    public int PairSlots { get; private set; }

    /// <summary>Slots of the pair table now.</summary>
    internal int PairTableSize => jw.DynamicTree.HashSetInfo.TotalSize;

    /// <summary>
    /// The physics library walks every slot of its table of possible contact pairs on each step, and
    /// starts that table at 16,384 slots; a shop has a few dozen pairs at a time, so the walk was most
    /// of a step. The table starts small instead and grows as the library grows it (doubling once half
    /// full, to its own size at the least). Done once, on the empty table, through reflection, as the
    /// library offers no setting; a library whose table is laid out otherwise keeps its own.
    /// </summary>
    static int ShrinkPairTable(DynamicTree tree, int slots)
    {
        var pairsField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
        var pairs = pairsField?.GetValue(tree);
        var slotsField = pairs?.GetType().GetField("Slots", BindingFlags.Instance | BindingFlags.Public);
        if (pairs != null && slotsField?.GetValue(pairs) is Array old && slotsField.FieldType.GetElementType() is { } pairType
            && old.Length > slots && tree.HashSetInfo.Count == 0)
            slotsField.SetValue(pairs, Array.CreateInstance(pairType, slots));
        return tree.HashSetInfo.TotalSize;
    }

    public Vector3 Gravity
    {
        get => jw.Gravity.ToV();
        set => jw.Gravity = value.ToJ();
    }

    /// <summary>Enabled colliders taking part in physics (character movers included).</summary>
    public int ColliderCount => colliders.Count;
    public int BodyCount => bodies.Count;
    /// <summary>Physics steps run, quiet ones included.</summary>
    public int StepCount { get; private set; }
    /// <summary>Steps in which the simulation had nothing to do and was not run (see <see cref="SkipQuietSteps"/>).</summary>
    public int QuietSteps { get; private set; }
    /// <summary>
    /// Leaves the simulation out of a step that could change nothing (see <see cref="IsQuiet"/>):
    /// nothing awake but colliders carried by their transforms, none near a dynamic body. On by
    /// default; off to compare.
    /// </summary>
    public bool SkipQuietSteps { get; set; } = true;

    public void FixedStep(float dt)
    {
        if (disposed) return;
        SyncNow();
        SleepStillStatics();
        // A simulation step costs about the same with nothing awake (it walks all its pair
        // slots), and a shop mostly holds still things and customers carried by their transforms.
        if (SkipQuietSteps && IsQuiet()) QuietSteps++;
        else jw.Step(dt, false);
        StepCount++;
        WriteBack();
        DispatchCollisions();
        UpdateTriggers();
    }

    /// <summary>Steps a static collider's body stays awake after it last moved (or was made); the simulation alone would wait 50.</summary>
    public const int StaticSleepSteps = 25;

    /// <summary>
    /// Puts static colliders to sleep a fixed number of steps after they stopped moving, by our
    /// own count of steps rather than the simulation's clock, so they fall asleep on the same
    /// step whether the steps between were simulated or left out as quiet.
    /// </summary>
    void SleepStillStatics()
    {
        var awake = jw.RigidBodies.Active;
        for (var i = 0; i < awake.Length; i++)
            if (awake[i].MotionType == MotionType.Static && awake[i].Tag is Collider c && StepCount - c.MovedStep >= StaticSleepSteps)
                awake[i].SetActivationState(false);
    }

    /// <summary>
    /// True when a simulation step would leave every body, contact and event as it is: the only
    /// awake bodies are static colliders not yet due to sleep, none near a dynamic body, and the
    /// only islands marked to wake hold static bodies alone. Anything else awake (kinematic
    /// bodies included, and statics on their way to sleep) keeps the steps running, so
    /// everything falls asleep on the same step either way.
    /// </summary>
    bool IsQuiet()
    {
        var islands = jw.Islands.Active;
        for (var i = 0; i < islands.Length; i++)
            foreach (var b in islands[i].Bodies)
                if (b.MotionType != MotionType.Static) return false;
        var awake = jw.RigidBodies.Active;
        for (var i = 0; i < awake.Length; i++)
        {
            var b = awake[i];
            if (b.MotionType != MotionType.Static || b.Tag is not Collider c || StepCount - c.MovedStep >= StaticSleepSteps) return false;
            if (TouchesDynamic(b)) return false;
        }
        return true;
    }

    /// <summary>Whether the awake body's shapes come within reach of any dynamic body, asleep or not.</summary>
    bool TouchesDynamic(RigidBody awake)
    {
        foreach (var rb in bodies)
        {
            if (rb.IsKinematic || rb.Body is not { } other) continue;
            foreach (var a in awake.Shapes)
            {
                var box = a.WorldBoundingBox;
                box.Min -= QuietMargin;
                box.Max += QuietMargin;
                foreach (var o in other.Shapes)
                    if (!JBoundingBox.Disjoint(box, o.WorldBoundingBox)) return true;
            }
        }
        return false;
    }

    static readonly JVector QuietMargin = new(0.05f, 0.05f, 0.05f);

    public void Shutdown()
    {
        if (disposed) return;
        disposed = true;
        activePairs.Clear();
        jw.Dispose();
    }

    /// <summary>The same as <see cref="Shutdown"/>, which the world calls when it ends.</summary>
    public void Dispose() => Shutdown();

    // ---- layer matrix ----

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            layerCollisions[a] &= ~(1u << b);
            layerCollisions[b] &= ~(1u << a);
        }
        else
        {
            layerCollisions[a] |= 1u << b;
            layerCollisions[b] |= 1u << a;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return !LayersCollide(a, b);
    }

    /// <summary>The layers that collide with <paramref name="layer"/>, as a mask.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return unchecked((int)layerCollisions[layer]);
    }

    internal bool LayersCollide(int a, int b) => (layerCollisions[a & 31] & (1u << (b & 31))) != 0;

    static void CheckLayer(int l)
    {
        if (l is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(l), l, "Layers are 0 to 31");
    }

    // ---- colliders ----

    internal void Register(Collider c)
    {
        if (disposed || c.Physics == this) return;
        c.Physics = this;
        c.Id = nextColliderId++;
        c.Index = colliders.Count;
        colliders.Add(c);
        if (c.Index >= syncTransforms.Length)
        {
            Array.Resize(ref syncTransforms, syncTransforms.Length * 2);
            Array.Resize(ref syncVersions, syncVersions.Length * 2);
        }
        syncTransforms[c.Index] = c.Transform;
        if (c.IsTrigger) TriggersChanged();
        AttachCollider(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.Physics != this) return;
        var oldBody = c.Attached;
        var ended = disposed ? null : TakePairsOf(c);
        if (!disposed) DetachCollider(c);
        var lastIndex = colliders.Count - 1;
        var last = colliders[lastIndex];
        colliders[c.Index] = last;
        syncTransforms[c.Index] = syncTransforms[lastIndex];
        syncVersions[c.Index] = syncVersions[lastIndex];
        last.Index = c.Index;
        colliders.RemoveAt(lastIndex);
        syncTransforms[lastIndex] = null;
        c.Index = -1;
        c.Physics = null;
        if (c.IsTrigger) TriggersChanged();
        // Overlaps end when either side leaves, so nothing waits for an exit that never comes.
        if (ended != null)
            foreach (var (_, a, b) in ended) SendPair(a, b, false, c, oldBody);
    }

    void AttachCollider(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var pos = t.Position;
        var rot = c.BodyRotation(t);
        var rb = c is CharacterController ? null : FindBody(c);
        c.ShapeScale = scale;
        c.ShapeDirty = false;
        syncVersions[c.Index] = t.Version;
        if (rb != null)
        {
            var bt = rb.Transform;
            var bodyPos = bt.Position;
            var bodyRot = bt.Rotation;
            var (shape, trans, m) = c.BuildShapeParts(scale, pos, rot, bodyPos, bodyRot);
            c.RelPosition = Vector3.Transform(pos - bodyPos, Quaternion.Inverse(bodyRot));
            c.RelRotation = Quaternion.Inverse(bodyRot) * rot;
            c.Shape = new ColliderShape(c, shape, trans, m);
            c.Attached = rb;
            rb.Colliders.Add(c);
            rb.Body!.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
            UpdateMass(rb);
            rb.Body.SetActivationState(true);
        }
        else
        {
            var (shape, trans, m) = c.BuildShapeParts(scale, pos, rot, pos, rot);
            c.Shape = new ColliderShape(c, shape, trans, m);
            var body = jw.CreateRigidBody();
            body.Tag = c;
            body.Friction = DefaultFriction;
            body.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
            body.MotionType = c is CharacterController ? MotionType.Kinematic : MotionType.Static;
            body.Position = pos.ToJ();
            body.Orientation = rot.ToJ();
            c.OwnBody = body;
            c.MovedStep = StepCount;
        }
    }

    void DetachCollider(Collider c)
    {
        if (c.Attached is { } rb)
        {
            rb.Colliders.Remove(c);
            if (rb.Body != null && c.Shape != null)
            {
                rb.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                UpdateMass(rb);
                rb.Body.SetActivationState(true);
            }
            c.Attached = null;
        }
        else if (c.OwnBody is { } body)
        {
            WakeConnected(body);
            jw.Remove(body);
            c.OwnBody = null;
        }
        c.Shape = null;
    }

    /// <summary>Nearest enabled rigidbody on the collider's object or above it.</summary>
    Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            foreach (var comp in t.SceneObject.Components)
                if (comp is Rigidbody r && r.Body != null && r.Physics == this) return r;
        return null;
    }

    void WakeConnected(RigidBody body)
    {
        foreach (var other in body.Connections)
            if (other.MotionType == MotionType.Dynamic) other.SetActivationState(true);
    }

    // ---- rigidbodies ----

    internal void Register(Rigidbody rb)
    {
        if (disposed || rb.Physics == this) return;
        rb.Physics = this;
        rb.Index = bodies.Count;
        bodies.Add(rb);
        var t = rb.Transform;
        var body = jw.CreateRigidBody();
        body.Tag = rb;
        body.Friction = DefaultFriction;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.AffectedByGravity = rb.UseGravity;
        body.AllowedMotion = Rigidbody.AllowedMotion(rb.Constraints);
        body.BeginCollide += beginCollide;
        rb.Body = body;
        rb.SyncedVersion = t.Version;
        rb.ApplyDamping();
        ApplyMotionType(rb);
        UpdateMass(rb);
        rb.TakePending(out var v, out var w);
        if (!rb.IsKinematic)
        {
            body.Velocity = v.ToJ();
            body.AngularVelocity = w.ToJ();
        }
        // Colliders already in place below this body now move with it.
        foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider>())
            if (c.Physics == this && c is not CharacterController && c.Attached != rb && FindBody(c) == rb)
            {
                DetachCollider(c);
                AttachCollider(c);
            }
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.Physics != this) return;
        var owned = rb.Colliders.ToArray();
        if (!disposed && rb.Body is { } body)
        {
            foreach (var c in owned) DetachCollider(c);
            rb.KeepPending(body.Velocity.ToV(), body.AngularVelocity.ToV());
            body.BeginCollide -= beginCollide;
            WakeConnected(body);
            jw.Remove(body);
        }
        rb.Body = null;
        rb.Colliders.Clear();
        var last = bodies[^1];
        bodies[rb.Index] = last;
        last.Index = rb.Index;
        bodies.RemoveAt(bodies.Count - 1);
        rb.Index = -1;
        rb.Physics = null;
        if (disposed) return;
        // Its colliders stay in the world: static, or on a body further up.
        foreach (var c in owned)
            if (c.Physics == this) AttachCollider(c);
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        var body = rb.Body!;
        if (rb.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            body.SetActivationState(true);
        }
        // Take the transform's pose again before the next step.
        rb.SyncedVersion = int.MinValue;
        syncPending = true;
    }

    internal void UpdateMass(Rigidbody rb)
    {
        var body = rb.Body!;
        try
        {
            body.SetMassInertia(rb.Mass);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            body.SetMassInertia(JSymmetricMatrix.CreateScale(rb.Mass, rb.Mass, rb.Mass), rb.Mass);
        }
    }

    // ---- keeping bodies in step with transforms ----

    /// <summary>Pushes moved transforms and changed shapes into the simulation.</summary>
    internal void SyncNow()
    {
        if (disposed) return;
        // Queries come many to a frame; between them mostly nothing moved.
        var poses = world.PoseVersion;
        if (!syncPending && poses == syncedPoses) return;
        foreach (var rb in bodies)
        {
            var t = rb.Transform;
            if (t.Version == rb.SyncedVersion) continue;
            var body = rb.Body!;
            body.Position = t.Position.ToJ();
            body.Orientation = t.Rotation.ToJ();
            rb.SyncedVersion = t.Version;
        }
        var ts = syncTransforms;
        var vs = syncVersions;
        for (var i = 0; i < colliders.Count; i++)
            if (ts[i]!.Version != vs[i]) SyncCollider(colliders[i]);
        syncedPoses = poses;
        syncPending = false;
    }

    int syncedPoses;
    // Set by what asks for a sync the transforms do not show (a shape or a body's motion changed).
    bool syncPending = true;

    void SyncCollider(Collider c)
    {
        // Reparented under another body (or out from under one): move the shape over.
        var owner = c is CharacterController ? null : FindBody(c);
        if (owner != c.Attached)
        {
            DetachCollider(c);
            AttachCollider(c);
            return;
        }
        var t = c.Transform;
        var scale = t.LossyScale;
        var rebuild = c.ShapeDirty || scale != c.ShapeScale;
        if (c.Attached is { } rb)
        {
            var bt = rb.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            if (c.SceneObject != rb.SceneObject)
            {
                var inv = Quaternion.Inverse(bt.Rotation);
                var relPos = Vector3.Transform(pos - bt.Position, inv);
                var relRot = inv * rot;
                if (Vector3.DistanceSquared(relPos, c.RelPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(relRot, c.RelRotation)) < 1f - 1e-6f)
                {
                    c.RelPosition = relPos;
                    c.RelRotation = relRot;
                    rebuild = true;
                }
            }
            if (rebuild)
            {
                var body = rb.Body!;
                body.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
                var (shape, trans, m) = c.BuildShapeParts(scale, pos, rot, bt.Position, bt.Rotation);
                c.Shape = new ColliderShape(c, shape, trans, m);
                body.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
                UpdateMass(rb);
            }
        }
        else if (c.OwnBody is { } body)
        {
            var pos = t.Position;
            var rot = c.BodyRotation(t);
            if (rebuild)
            {
                body.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
                var (shape, trans, m) = c.BuildShapeParts(scale, pos, rot, pos, rot);
                c.Shape = new ColliderShape(c, shape, trans, m);
                body.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
            }
            body.Position = pos.ToJ();
            body.Orientation = rot.ToJ();
            c.MovedStep = StepCount;
        }
        c.ShapeScale = scale;
        c.ShapeDirty = false;
        syncVersions[c.Index] = t.Version;
    }

    /// <summary>The collider's shape settings changed: rebuild it at the next sync.</summary>
    internal void Invalidate(Collider c)
    {
        if (c.Index >= 0) syncVersions[c.Index] = int.MinValue;
        syncPending = true;
    }

    /// <summary>Dynamic bodies drive their transforms after a step.</summary>
    void WriteBack()
    {
        foreach (var rb in bodies)
        {
            if (rb.IsKinematic) continue;
            var body = rb.Body!;
            if (!body.IsActive) continue;
            var p = body.Position.ToV();
            var q = body.Orientation.ToQ();
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) continue;
            var t = rb.Transform;
            t.Position = p;
            t.Rotation = q;
            rb.SyncedVersion = t.Version;
        }
    }

    // ---- contact reports ----

    Action<Arbiter> beginCollide = null!;
    readonly List<(RigidBody a, RigidBody b)> pendingCollisions = new();

    void OnBeginCollide(Arbiter arbiter) => pendingCollisions.Add((arbiter.Body1, arbiter.Body2));

    void DispatchCollisions()
    {
        if (pendingCollisions.Count == 0) return;
        // Kept between steps, as the triggers' copies are: boxes knock into each other often.
        var seen = collisionsSeen;
        seen.Clear();
        var from = collisionBatch.Count;
        collisionBatch.AddRange(pendingCollisions);
        var end = collisionBatch.Count;
        pendingCollisions.Clear();
        try
        {
            for (var i = from; i < end; i++)
            {
                var (a, b) = collisionBatch[i];
                var key = a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);
                if (!seen.Add(key)) continue;
                var ca = ColliderOf(a);
                var cb = ColliderOf(b);
                if (ca == null || cb == null) continue;
                SendCollision(a, cb);
                SendCollision(b, ca);
            }
        }
        finally { collisionBatch.RemoveRange(from, collisionBatch.Count - from); }
    }

    readonly HashSet<(ulong, ulong)> collisionsSeen = new();
    readonly List<(RigidBody a, RigidBody b)> collisionBatch = new();

    static Collider? ColliderOf(RigidBody body) => body.Tag switch
    {
        Collider c => c,
        Rigidbody rb => rb.Colliders.Count > 0 ? rb.Colliders[0] : null,
        _ => null,
    };

    void SendCollision(RigidBody self, Collider other)
    {
        if (body2Object(self) is { } o) SendContact(o, other, Contact.CollisionEnter);

        static SceneObject? body2Object(RigidBody b) => b.Tag switch
        {
            Collider c => c.SceneObject,
            Rigidbody rb => rb.SceneObject,
            _ => null,
        };
    }

    /// <summary>Keeps triggers and pairs the layer matrix rules out away from the solver.</summary>
    sealed class ContactFilter(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            if (a.Owner.IsTrigger || b.Owner.IsTrigger) return false;
            if (a.RigidBody.MotionType != MotionType.Dynamic && b.RigidBody.MotionType != MotionType.Dynamic) return false;
            return physics.LayersCollide(a.Owner.SceneObject.Layer, b.Owner.SceneObject.Layer);
        }
    }
}

public static class PhysicsWorldExtensions
{
    extension(World w)
    {
        /// <summary>The world's physics system, created on first use.</summary>
        public PhysicsWorld Physics => w.GetSystem<PhysicsWorld>();
    }
}
