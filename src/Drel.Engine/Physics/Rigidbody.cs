using System.Numerics;
using Jitter2.Dynamics;

namespace Drel.Engine;

public enum ForceMode
{
    /// <summary>Continuous force over one physics step (mass-dependent).</summary>
    Force,
    /// <summary>Continuous acceleration over one physics step (mass-independent).</summary>
    Acceleration,
    /// <summary>Instant change of momentum (mass-dependent).</summary>
    Impulse,
    /// <summary>Instant change of velocity (mass-independent).</summary>
    VelocityChange,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A simulated body. Dynamic bodies fall and are pushed, and drive their transform after each
/// physics step; kinematic ones follow their transform and push dynamic bodies. Colliders on the
/// object and its children move with it.
/// </summary>
public sealed class Rigidbody : Component
{
    bool isKinematic;
    bool useGravity = true;
    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    RigidbodyConstraints constraints;
    Vector3 pendingVelocity, pendingAngular;

    internal RigidBody? Body;
    internal PhysicsWorld? Physics;
    internal int Index = -1;
    internal int SyncedVersion = int.MinValue;
    internal readonly List<Collider> Colliders = new();

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Body != null) Physics!.ApplyMotionType(this);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Body != null) Body.AffectedByGravity = value; }
    }

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be positive");
            mass = value;
            if (Body != null) Physics!.UpdateMass(this);
        }
    }

    /// <summary>Linear velocity lost per second as a fraction (0 = none).</summary>
    public float Drag { get => drag; set { drag = MathF.Max(0, value); ApplyDamping(); } }
    public float AngularDrag { get => angularDrag; set { angularDrag = MathF.Max(0, value); ApplyDamping(); } }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; if (Body != null) Body.AllowedMotion = AllowedMotion(value); }
    }

    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity.ToV() : pendingVelocity;
        set
        {
            if (Body == null || isKinematic) { pendingVelocity = isKinematic ? Vector3.Zero : value; return; }
            Body.Velocity = value.ToJ();
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToV() : pendingAngular;
        set
        {
            if (Body == null || isKinematic) { pendingAngular = isKinematic ? Vector3.Zero : value; return; }
            Body.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    /// <summary>The body's pose as the simulation holds it.</summary>
    public Vector3 Position => Body != null ? Body.Position.ToV() : Transform.Position;
    public Quaternion Rotation => Body != null ? Body.Orientation.ToQ() : Transform.Rotation;

    public bool IsSleeping => Body != null && !Body.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);
    public void Sleep() => Body?.SetActivationState(false);

    /// <summary>Changes the velocity at once; Force and Acceleration act over one physics step. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force)) return;
        Velocity += Change(force, mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(torque)) return;
        AngularVelocity += Change(torque, mode);
    }

    // How much a push of this mode changes the (angular) velocity in one go.
    Vector3 Change(Vector3 push, ForceMode mode) => mode switch
    {
        ForceMode.Force => push / mass * World.Time.FixedDeltaTime,
        ForceMode.Acceleration => push * World.Time.FixedDeltaTime,
        ForceMode.Impulse => push / mass,
        _ => push,
    };

    /// <summary>Moves the body and its transform; for kinematic bodies driven from code.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    protected internal override void OnEnable() => World.GetSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisable() => Physics?.Unregister(this);

    internal void TakePending(out Vector3 v, out Vector3 w)
    {
        v = pendingVelocity;
        w = pendingAngular;
        pendingVelocity = pendingAngular = Vector3.Zero;
    }

    internal void KeepPending(Vector3 v, Vector3 w)
    {
        pendingVelocity = isKinematic ? Vector3.Zero : v;
        pendingAngular = isKinematic ? Vector3.Zero : w;
    }

    internal void ApplyDamping()
    {
        if (Body == null) return;
        var dt = World.Time.FixedDeltaTime;
        Body.Damping = (Math.Clamp(drag * dt, 0f, 1f), Math.Clamp(angularDrag * dt, 0f, 1f));
    }

    internal static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
