using System.Numerics;

namespace Drel.Engine;

/// <summary>
/// Walks its object over the navigation grid to a destination: accelerates up to
/// <see cref="Speed"/>, turns toward where it goes, brakes to stop at the destination (or
/// <see cref="StoppingDistance"/> before it). Paths are planned at once, never pending.
/// Moving the object's transform from outside (a snap, a restore) is respected: the agent
/// re-plans from there. Disabling the agent drops its path.
/// </summary>
public sealed class NavMeshAgent : Component
{
    const float ArriveEpsilon = 1e-3f;
    /// <summary>How far <see cref="Warp"/> looks for walkable ground around the point.</summary>
    public const float WarpSnapDistance = 1f;

    readonly NavPath path = new();
    int nextCorner;
    bool following;
    Vector3 destination;
    Vector3 lastWritten;
    float currentSpeed;
    Vector3 velocity;
    bool warnedInactive;

    /// <summary>Top walking speed in units per second.</summary>
    public float Speed { get; set; } = 3.5f;
    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 360f;
    /// <summary>Speed change per second when starting and braking.</summary>
    public float Acceleration { get; set; } = 8f;
    /// <summary>The agent stops this far (along its path) before the destination.</summary>
    public float StoppingDistance { get; set; }
    /// <summary>Slows down before the end of the path instead of stopping dead.</summary>
    public bool AutoBraking { get; set; } = true;
    /// <summary>Turns the object toward its walking direction.</summary>
    public bool UpdateRotation { get; set; } = true;
    /// <summary>Body radius used to keep walking agents apart.</summary>
    public float Radius { get; set; } = 0.3f;
    /// <summary>Height of the object's origin over the floor.</summary>
    public float BaseOffset { get; set; }
    /// <summary>Whether other agents push this one aside while it walks.</summary>
    public bool Separation { get; set; } = true;
    /// <summary>Holds the agent in place, keeping its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The last destination asked for; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination { get => destination; set => SetDestination(value); }

    /// <summary>True while a destination is set (walking or arrived), until <see cref="ResetPath"/>, <see cref="Warp"/> or disabling.</summary>
    public bool HasDestination { get; private set; }
    /// <summary>True while the agent is still following its path.</summary>
    public bool HasPath => following;
    /// <summary>Paths are planned immediately.</summary>
    public bool PathPending => false;
    public NavPathStatus PathStatus => HasDestination ? path.Status : NavPathStatus.Invalid;
    /// <summary>The planned corners, the first being where the agent stood when it planned.</summary>
    public IReadOnlyList<Vector3> Corners => path.Corners;
    /// <summary>Where the agent walks next.</summary>
    public Vector3 SteeringTarget => following && nextCorner < path.Corners.Count ? path.Corners[nextCorner] : FeetPosition;

    /// <summary>World velocity of the last frame's movement.</summary>
    public Vector3 Velocity => velocity;

    /// <summary>Distance still to walk along the path (0 without a destination).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasDestination || path.Corners.Count == 0) return 0f;
            var pos = FeetPosition;
            if (!following) return NavGrid.FlatDistance(pos, path.Corners[^1]);
            var sum = NavGrid.FlatDistance(pos, path.Corners[nextCorner]);
            for (var i = nextCorner + 1; i < path.Corners.Count; i++) sum += NavGrid.FlatDistance(path.Corners[i - 1], path.Corners[i]);
            return sum;
        }
    }

    /// <summary>Whether the agent stands on a walkable cell.</summary>
    public bool IsOnNavMesh => World.Navigation.Grid?.IsWalkable(FeetPosition) ?? false;

    Vector3 FeetPosition => Transform.Position - new Vector3(0, BaseOffset, 0);

    /// <summary>
    /// Plans a path to <paramref name="target"/> and starts walking. Asking again for the same
    /// point keeps the current path. Returns false when the agent is disabled or there is no
    /// walkable ground; an unreachable target gives a partial path to the nearest reachable point.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled)
        {
            if (!warnedInactive) World.Log.Warning($"SetDestination called on an inactive agent: {Name}");
            warnedInactive = true;
            return false;
        }
        var nav = World.Navigation;
        nav.Sync();
        if (ExternallyMoved()) SyncExternalMove();
        if (HasDestination && path.Status != NavPathStatus.Invalid && NavGrid.FlatDistance(target, destination) < 1e-3f && MathF.Abs(target.Y - destination.Y) < 1e-3f)
            return true;
        destination = target;
        HasDestination = true;
        return Plan(nav.Grid);
    }

    /// <summary>Plans without walking.</summary>
    public bool CalculatePath(Vector3 target, NavPath result) =>
        World.Navigation.CalculatePath(FeetPosition, target, result) != NavPathStatus.Invalid;

    /// <summary>Puts the agent at <paramref name="position"/> (on the nearest walkable point within <see cref="WarpSnapDistance"/>) and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        var grid = World.Navigation.Grid;
        var target = position;
        var ok = grid != null && grid.SamplePosition(position, WarpSnapDistance, out target);
        if (!ok) target = position;
        ResetPath();
        Transform.Position = target + new Vector3(0, BaseOffset, 0);
        lastWritten = Transform.Position;
        return ok;
    }

    /// <summary>Forgets the destination and stands still.</summary>
    public void ResetPath()
    {
        following = false;
        HasDestination = false;
        path.Clear();
        nextCorner = 0;
        currentSpeed = 0;
        velocity = Vector3.Zero;
    }

    protected internal override void OnEnable()
    {
        warnedInactive = false;
        lastWritten = Transform.Position;
        World.Navigation.AddAgent(this);
    }

    protected internal override void OnDisable()
    {
        ResetPath();
        World.FindSystem<NavigationWorld>()?.RemoveAgent(this);
    }

    // ---- planning ----

    internal void Replan() => Plan(World.Navigation.Grid);

    bool Plan(NavGrid? grid)
    {
        following = false;
        nextCorner = 0;
        if (grid == null || grid.CalculatePath(FeetPosition, destination, path) == NavPathStatus.Invalid)
        {
            path.Status = NavPathStatus.Invalid;
            currentSpeed = 0;
            velocity = Vector3.Zero;
            return false;
        }
        following = path.Corners.Count > 1;
        nextCorner = following ? 1 : 0;
        if (RemainingDistance <= MathF.Max(StoppingDistance, ArriveEpsilon)) Arrive();
        return true;
    }

    /// <summary>Whether the rest of the route still runs over walkable cells.</summary>
    internal bool RemainingRouteClear(NavGrid grid)
    {
        if (!following) return true;
        var from = FeetPosition;
        // Standing on a blocked cell already: the first leg is the step back onto free ground.
        var skipFirst = !grid.IsWalkable(from);
        for (var i = nextCorner; i < path.Corners.Count; i++)
        {
            var to = path.Corners[i];
            if (!(skipFirst && i == nextCorner) && !grid.LineOfSight(from, to)) return false;
            from = to;
        }
        return true;
    }

    bool ExternallyMoved() => Vector3.DistanceSquared(Transform.Position, lastWritten) > 1e-8f;

    void SyncExternalMove()
    {
        lastWritten = Transform.Position;
        if (HasDestination) Plan(World.Navigation.Grid);
    }

    void Arrive()
    {
        following = false;
        currentSpeed = 0;
        velocity = Vector3.Zero;
    }

    // ---- movement (called by the navigation system every frame) ----

    internal void Step(float dt, NavGrid? grid)
    {
        if (ExternallyMoved()) SyncExternalMove();
        if (dt <= 0) return;
        if (!following || IsStopped || grid == null)
        {
            currentSpeed = 0;
            velocity = Vector3.Zero;
            return;
        }

        var start = FeetPosition;
        var travel = RemainingDistance - StoppingDistance;
        if (travel <= ArriveEpsilon) { Arrive(); return; }

        var target = MathF.Max(0, Speed);
        if (AutoBraking && Acceleration > 0) target = MathF.Min(target, MathF.Sqrt(2f * Acceleration * travel));
        currentSpeed = Acceleration > 0 ? MathUtil.MoveTowards(currentSpeed, target, Acceleration * dt) : target;
        var budget = currentSpeed * dt;
        var arrives = budget >= travel - ArriveEpsilon;
        if (arrives) budget = travel;

        var pos = start;
        while (budget > 0 && nextCorner < path.Corners.Count)
        {
            var corner = path.Corners[nextCorner];
            var d = NavGrid.FlatDistance(pos, corner);
            if (d <= budget)
            {
                pos = corner;
                budget -= d;
                nextCorner++;
            }
            else
            {
                pos = Vector3.Lerp(pos, corner, budget / d);
                budget = 0;
            }
        }

        var heading = new Vector3(pos.X - start.X, 0, pos.Z - start.Z);
        Write(pos);
        velocity = (pos - start) / dt;
        if (UpdateRotation && heading.LengthSquared() > 1e-10f) TurnToward(heading, dt);
        if (arrives || nextCorner >= path.Corners.Count) Arrive();
    }

    void Write(Vector3 feet)
    {
        Transform.Position = feet + new Vector3(0, BaseOffset, 0);
        lastWritten = Transform.Position;
    }

    void TurnToward(Vector3 heading, float dt)
    {
        var want = MathF.Atan2(heading.X, heading.Z) * MathUtil.Rad2Deg;
        var fwd = Transform.Forward;
        var have = MathF.Atan2(fwd.X, fwd.Z) * MathUtil.Rad2Deg;
        var delta = MathUtil.WrapAngle(want - have);
        var step = AngularSpeed * dt;
        var yaw = MathF.Abs(delta) <= step ? want : have + MathF.Sign(delta) * step;
        Transform.Rotation = MathUtil.FromEuler(0, yaw, 0);
    }

    /// <summary>Only walking agents away from their goal are pushed, so nobody is shoved off the spot it stops at.</summary>
    internal bool CanBePushed => following && !IsStopped && RemainingDistance > 1f;

    internal void Nudge(Vector3 offset, NavGrid grid)
    {
        var pos = FeetPosition + offset;
        if (!grid.IsWalkable(pos) || !grid.LineOfSight(pos, SteeringTarget)) return;
        var floor = grid.FloorHeight(pos);
        if (!float.IsNaN(floor)) pos.Y = floor;
        Write(pos);
    }
}
