/*
 * Checks the box and sphere overlap queries of the physics world on small hand-placed scenes. Each
 * test adds colliders through the shared PhysicsScene field, queries at once with no physics step
 * in between, and compares names or a yes/no answer. xUnit makes a new instance of the class for
 * each test, so no collider carries over, and Dispose ends the scene. The name arrays are compared
 * in order, so the order of the results counts too.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Tests.Physics;

public sealed class OverlapTests : IDisposable
{
    readonly PhysicsScene s = new();
    public void Dispose() => s.Dispose();

    [Fact]
    public void OverlapBox_finds_touching_colliders_including_triggers_and_skips_those_just_outside()
    {
        s.Box("Door", new Vector3(0, 1, 0), new Vector3(1, 2, 0.2f));
        s.Box("TriggerTrash", new Vector3(1.2f, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        s.Box("Shelf", new Vector3(3, 1, 0), Vector3.One);

        // The second vector holds half extents, while Box takes full sizes. The query spans x
        // -0.25 to 1.25: the door ends at 0.5, the trigger starts at 0.95 and the shelf only at
        // 2.5.
        var found = s.Physics.OverlapBox(new Vector3(0.5f, 1, 0), new Vector3(0.75f, 0.5f, 0.5f), Quaternion.Identity);
        Assert.Equal(new[] { "Door", "TriggerTrash" }, found.Select(c => c.Name));
        Assert.Equal(new[] { "Door" }, s.Physics.OverlapBox(new Vector3(0.5f, 1, 0), new Vector3(0.75f, 0.5f, 0.5f), Quaternion.Identity, includeTriggers: false).Select(c => c.Name));
        // Spans x 1.55 to 2.45, in the gap between the trigger's end at 1.45 and the shelf's start
        // at 2.5.
        Assert.Empty(s.Physics.OverlapBox(new Vector3(2, 1, 0), new Vector3(0.45f, 0.4f, 0.4f), Quaternion.Identity));
    }

    [Fact]
    public void A_rotated_query_box_reaches_along_its_own_axes()
    {
        s.Box("Post", new Vector3(0, 1, 2), new Vector3(0.2f, 2, 0.2f));
        var half = new Vector3(2.5f, 0.5f, 0.2f);
        // Unturned, the box reaches 0.2 along z and the post starts at 1.9. A quarter turn lays
        // the 2.5 half length along z.
        Assert.Empty(s.Physics.OverlapBox(new Vector3(0, 1, 0), half, Quaternion.Identity));
        Assert.Single(s.Physics.OverlapBox(new Vector3(0, 1, 0), half, MathUtil.FromEuler(0, 90, 0)));
        Assert.True(s.Physics.CheckBox(new Vector3(0, 1, 0), half, MathUtil.FromEuler(0, 90, 0)));
        // The post is on layer 0, the helper's default, so a mask without that layer leaves
        // nothing to find.
        Assert.False(s.Physics.CheckBox(new Vector3(0, 1, 0), half, MathUtil.FromEuler(0, 90, 0), LayerMask.AllExcept(0)));
    }

    [Fact]
    public void Collider_bounds_follow_the_transform_and_feed_an_overlap_query()
    {
        var ghost = s.Box("Ghost", new Vector3(5, 0.25f, 5), new Vector3(2, 0.5f, 1));
        ghost.Transform.EulerAngles = new Vector3(0, 90, 0);
        var b = ghost.Bounds;
        Assert.Equal(5f, b.Center.X, 3);
        // The quarter turn swaps the 2 by 1 footprint, so the half extents become 0.5 in x and 1
        // in z.
        Assert.Equal(0.5f, b.Extents.X, 3);
        Assert.Equal(1f, b.Extents.Z, 3);

        // The wall starts at z 5.9 and the ghost's bounds end at 6, an overlap of 0.1.
        s.Box("Wall", new Vector3(5, 1, 6.1f), new Vector3(4, 2, 0.4f));
        Assert.Equal(new[] { "Ghost", "Wall" }, s.Physics.OverlapBox(b.Center, b.Extents, Quaternion.Identity).Select(c => c.Name));

        ghost.Transform.Position = new Vector3(5, 0.25f, 3);
        b = ghost.Bounds;
        Assert.Equal(new[] { "Ghost" }, s.Physics.OverlapBox(b.Center, b.Extents, Quaternion.Identity).Select(c => c.Name));
    }

    [Fact]
    public void Sphere_overlaps_honour_masks()
    {
        s.Box("A", new Vector3(0, 0, 1), Vector3.One, layer: 3);
        s.Box("B", new Vector3(0, 0, -1), Vector3.One, layer: 4);
        // Both boxes have their near face 0.5 from the origin: radius 0.6 reaches them, 0.4 does
        // not.
        Assert.Equal(new[] { "A", "B" }, s.Physics.OverlapSphere(Vector3.Zero, 0.6f).Select(c => c.Name));
        Assert.Equal(new[] { "B" }, s.Physics.OverlapSphere(Vector3.Zero, 0.6f, LayerMask.GetMask(4)).Select(c => c.Name));
        Assert.False(s.Physics.CheckSphere(Vector3.Zero, 0.4f));
    }
}
