using System.Numerics;

namespace Drel.Engine;

/// <summary>Where a ray or sweep met a collider. The default value means "nothing hit".</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider? Collider { get; }
    public Vector3 Point { get; }
    /// <summary>Surface normal at the hit, pointing out of the hit collider.</summary>
    public Vector3 Normal { get; }
    public float Distance { get; }

    public bool Hit => Collider != null;
    public SceneObject? SceneObject => Collider?.SceneObject;
    public Transform? Transform => Collider?.Transform;
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public override string ToString() => Hit ? $"{Collider} at {Point} d={Distance:0.###}" : "no hit";
}
