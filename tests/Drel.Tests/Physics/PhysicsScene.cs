/*
 * Builds the small worlds that the physics tests run in, on top of a TestWorld that it owns and
 * disposes. The helpers place boxes, a floor and a character controller and hand back the
 * component, so a test can change it or add more to its object. Time moves only when the test
 * steps the world. TriggerLog can be added to an object to record trigger calls as text, in the
 * order they come.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Tests.Engine;

namespace Drel.Tests.Physics;

/// <summary>A headless world with helpers to put colliders in it.</summary>
public sealed class PhysicsScene : IDisposable
{
    readonly TestWorld tw = new();

    public World World => tw.World;
    public PhysicsWorld Physics => World.Physics;

    /// <summary>
    /// Position is the centre of the box and size its full edge lengths, not half extents.
    /// </summary>
    public BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// The slab is 1 thick, so its centre lies half a unit under the surface: top 0 gives y -0.5.
    /// </summary>
    public BoxCollider Floor(float top = 0f) => Box("Floor", new Vector3(0, top - 0.5f, 0), new Vector3(40, 1, 40));

    public CharacterController Mover(Vector3 feet, float radius = 0.5f, float height = 2f)
    {
        var o = new SceneObject("Player");
        o.Transform.Position = feet;
        var cc = o.AddComponent<CharacterController>();
        cc.Radius = radius;
        cc.Height = height;
        // Raises the centre by half the height so that the object's position is at the feet:
        // height 2 gives y 1.
        cc.Center = new Vector3(0, height / 2f, 0);
        return cc;
    }

    /// <summary>Runs physics steps of exactly the fixed step.</summary>
    public void Steps(int n)
    {
        for (var i = 0; i < n; i++) World.Step(World.Time.FixedDeltaTime);
    }

    public void Dispose() => tw.Dispose();
}

/// <summary>Counts trigger calls on its object.</summary>
public sealed class TriggerLog : Component
{
    public readonly List<string> Events = new();
    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
}
