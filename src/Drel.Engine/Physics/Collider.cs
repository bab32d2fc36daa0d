namespace Drel.Engine;

/// <summary>Base of every collider shape; the physics system keeps a body for each.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
