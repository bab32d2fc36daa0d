using System.Numerics;

namespace Drel.Engine;

/// <summary>
/// Walkable floor for the navigation grid: a box whose top face is the floor. Surfaces are baked
/// into the grid the first time navigation is used after one is added, removed or changed.
/// </summary>
public sealed class NavSurface : Component
{
    Vector3 size = new(10f, 0f, 10f);
    Vector3 center;
    int bakedVersion = -1;

    /// <summary>Size of the box in local units; the floor is its top face.</summary>
    public Vector3 Size { get => size; set { size = value; Changed(); } }
    /// <summary>Centre of the box in local coordinates.</summary>
    public Vector3 Center { get => center; set { center = value; Changed(); } }

    public NavBox WorldBox => new(Transform.TransformPoint(center), size * Vector3.Abs(Transform.LossyScale), Transform.Rotation);

    internal bool MovedSinceBake => bakedVersion != Transform.Version;
    internal void MarkBaked() => bakedVersion = Transform.Version;

    void Changed()
    {
        if (IsActiveAndEnabled) World.Navigation.MarkSurfacesDirty();
    }

    protected internal override void OnEnable() => World.Navigation.AddSurface(this);
    protected internal override void OnDisable() => World.FindSystem<NavigationWorld>()?.RemoveSurface(this);
}

/// <summary>
/// A box that carves the navigation grid while it is enabled, so agents walk around it
/// (furniture, walls, the blockers of closed areas). Moving it further than
/// <see cref="MoveThreshold"/> re-carves only the cells under its old and new place.
/// </summary>
public sealed class NavObstacle : Component
{
    Vector3 size = Vector3.One;
    Vector3 center;
    bool carving = true;
    internal readonly List<int> CarvedCells = new();
    internal readonly List<int> CoreCells = new();
    internal bool Dirty = true;
    internal bool IsCarvedIn;
    internal int SeenVersion = -1;
    internal NavBox CarvedBox;

    /// <summary>Size of the box in local units.</summary>
    public Vector3 Size { get => size; set { size = value; Dirty = true; } }
    /// <summary>Centre of the box in local coordinates.</summary>
    public Vector3 Center { get => center; set { center = value; Dirty = true; } }
    /// <summary>Only a carving obstacle changes the grid.</summary>
    public bool Carving { get => carving; set { if (carving != value) { carving = value; Dirty = true; } } }
    /// <summary>Distance the obstacle must move before it re-carves.</summary>
    public float MoveThreshold { get; set; } = 0.1f;
    /// <summary>Turn in degrees before it re-carves.</summary>
    public float RotationThreshold { get; set; } = 2f;

    public NavBox WorldBox => new(Transform.TransformPoint(center), size * Vector3.Abs(Transform.LossyScale), Transform.Rotation);

    protected internal override void OnEnable()
    {
        Dirty = true;
        World.Navigation.AddObstacle(this);
    }

    protected internal override void OnDisable() => World.FindSystem<NavigationWorld>()?.RemoveObstacle(this);
}
