/*
 * Checks when a trigger volume reports that something came in or went out, and to which objects.
 * Zone places one trigger box with a TriggerLog on it; a test then brings an item in by moving,
 * falling, growing or being enabled, runs physics steps and compares the log's complete event
 * list. Because whole lists are compared in order, a missing, repeated or swapped event fails the
 * test. The scene belongs to the test instance and is disposed with it.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    readonly PhysicsScene s = new();
    public void Dispose() => s.Dispose();

    (BoxCollider zone, TriggerLog zoneLog) Zone()
    {
        // Spans -1 to 1 in x and z and 0 to 2 in y. The positions and sizes used in the tests are
        // chosen against these edges.
        var zone = s.Box("ScanTrigger", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        return (zone, zone.SceneObject.AddComponent<TriggerLog>());
    }

    /// <summary>
    /// Three ways to be moved: a bare collider placed by its transform, a kinematic body placed the
    /// same way, and a character mover that is told how far to go.
    /// </summary>
    public enum Visitor { Static, Kinematic, Mover }

    [Theory]
    [InlineData(Visitor.Static)]
    [InlineData(Visitor.Kinematic)]
    [InlineData(Visitor.Mover)]
    public void Passing_through_a_trigger_enters_and_exits_exactly_once_on_both_sides(Visitor kind)
    {
        var (_, zoneLog) = Zone();
        SceneObject item;
        Action<Vector3> moveTo;
        if (kind == Visitor.Mover)
        {
            s.Floor();
            var cc = s.Mover(new Vector3(-4, 0, 0), radius: 0.3f, height: 1.8f);
            item = cc.SceneObject;
            // Move takes an offset, not a target, so the wanted x has the current x subtracted.
            // Only x is passed on; the height in p is dropped and the mover stays at its own.
            moveTo = p => cc.Move(new Vector3(p.X, 0, 0) - new Vector3(cc.Transform.Position.X, 0, 0));
        }
        else
        {
            var c = s.Box("Item", new Vector3(-4, 1, 0), new Vector3(0.3f, 0.3f, 0.3f));
            if (kind == Visitor.Kinematic) c.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
            item = c.SceneObject;
            moveTo = p => item.Transform.Position = p;
        }
        // Added before the walk starts at x = -4, well outside the zone, so the item's log sees
        // the entry as well.
        var itemLog = item.AddComponent<TriggerLog>();

        // Steps of 0.1 against a zone 2 wide keep the visitor inside for many physics steps, yet
        // just one enter may be logged. The walk ends near x = 4, so the exit falls within the
        // loop.
        for (var x = -4f; x <= 4f; x += 0.1f)
        {
            moveTo(new Vector3(x, 1, 0));
            s.Steps(1);
        }

        Assert.Equal(new[] { "enter " + item.Name, "exit " + item.Name }, zoneLog.Events);
        Assert.Equal(new[] { "enter ScanTrigger", "exit ScanTrigger" }, itemLog.Events);
    }

    [Fact]
    public void A_falling_dynamic_body_sets_off_a_trigger_on_its_way_down()
    {
        var (_, zoneLog) = Zone();
        // The floor lies 3 below the zone's underside. With a floor at 0 the box would come to
        // rest inside the zone and no exit would follow.
        s.Floor(-3f);
        var box = s.Box("Box", new Vector3(0, 4, 0), new Vector3(0.5f, 0.5f, 0.5f));
        box.SceneObject.AddComponent<Rigidbody>();
        s.Steps(150);
        Assert.Equal(new[] { "enter Box", "exit Box" }, zoneLog.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disabling_or_destroying_one_side_ends_the_overlap(bool destroy)
    {
        var (_, zoneLog) = Zone();
        var item = s.Box("Item", new Vector3(0, 1, 0), new Vector3(0.3f, 0.3f, 0.3f));
        s.Steps(1);
        Assert.Equal(new[] { "enter Item" }, zoneLog.Events);

        // The two ways differ in timing: destruction is carried out in a world step, so a tiny one
        // is run, while disabling must report the exit at once, before any step.
        if (destroy) { item.SceneObject.Destroy(); s.World.Step(0.001f); }
        else item.Enabled = false;
        Assert.Equal(new[] { "enter Item", "exit Item" }, zoneLog.Events);
        Assert.Equal(0, s.Physics.TriggerPairCount);
        s.Steps(3);
        // Further steps must not report the same exit again. The count is still the one enter and
        // the one exit.
        Assert.Equal(2, zoneLog.Events.Count);

        // A destroyed item can't be enabled again, so the re-entry part is for the disabled case
        // alone.
        if (destroy) return;
        item.Enabled = true;
        s.Steps(1);
        Assert.Equal(new[] { "enter Item", "exit Item", "enter Item" }, zoneLog.Events);
    }

    [Fact]
    public void Staying_inside_reports_nothing_more_and_ignored_layers_never_meet()
    {
        var (_, zoneLog) = Zone();
        // Both boxes lie wholly inside the zone but 0.1 apart from each other, so the layer is
        // what separates the one that reports from the one that doesn't.
        s.Box("Inside", new Vector3(0.2f, 1, 0), new Vector3(0.3f, 0.3f, 0.3f));
        s.Box("Ghost", new Vector3(-0.2f, 1, 0), new Vector3(0.3f, 0.3f, 0.3f), layer: 9);
        s.Physics.IgnoreLayerCollision(0, 9);
        s.Steps(10);
        Assert.Equal(new[] { "enter Inside" }, zoneLog.Events);
        // The layers are asked for in the opposite order from the call that set them: the rule has
        // to hold both ways round.
        Assert.True(s.Physics.GetIgnoreLayerCollision(9, 0));
    }

    [Fact]
    public void A_child_collider_of_a_body_reports_to_the_body_object_too()
    {
        var (_, zoneLog) = Zone();
        var cart = new SceneObject("Cart");
        cart.Transform.Position = new Vector3(-4, 1, 0);
        var rb = cart.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var cartLog = cart.AddComponent<TriggerLog>();
        var part = new SceneObject("Part", cart.Transform);
        // The part sits at the cart's centre, and the cart has no collider itself. An event on the
        // cart can only come through its body.
        part.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);

        cart.Transform.Position = new Vector3(0, 1, 0);
        s.Steps(1);
        // The zone is told the name of the collider that came in, the part, and not that of the
        // body's object.
        Assert.Equal(new[] { "enter Part" }, zoneLog.Events);
        Assert.Equal(new[] { "enter ScanTrigger" }, cartLog.Events);
    }

    /// <summary>
    /// The ways in which a resting pair can change: the item's shape, the zone's place, the item's
    /// place after a long rest, and the zone's trigger flag.
    /// </summary>
    public enum StillChange { ItemGrows, ZoneMovesOver, ItemLeavesAfterALongStay, ZoneBecomesSolid }

    // A still zone and a still ball keep their overlap between steps; any change to either is seen.
    // The ball waits off the zone's corner, where their bounding boxes overlap and they do not.
    [Theory]
    [InlineData(StillChange.ItemGrows)]
    [InlineData(StillChange.ZoneMovesOver)]
    [InlineData(StillChange.ItemLeavesAfterALongStay)]
    [InlineData(StillChange.ZoneBecomesSolid)]
    public void A_still_zone_and_a_still_item_meet_and_part_as_soon_as_either_changes(StillChange change)
    {
        var (zone, zoneLog) = Zone();
        // The zone's corner is at (1, 1) in x and z, so the ball's centre is 0.25 * √2 ≈ 0.354
        // from it. A radius of 0.3 falls short and 0.5 reaches in.
        var corner = new Vector3(1.25f, 1, 1.25f);
        var ball = new SceneObject("Item");
        ball.Transform.Position = corner;
        var item = ball.AddComponent<SphereCollider>();
        item.Radius = 0.3f;
        s.Steps(5);
        Assert.Empty(zoneLog.Events);

        switch (change)
        {
            case StillChange.ItemGrows:
                item.Radius = 0.5f;
                s.Steps(1);
                Assert.Equal(new[] { "enter Item" }, zoneLog.Events);
                item.Radius = 0.3f;
                s.Steps(1);
                Assert.Equal(new[] { "enter Item", "exit Item" }, zoneLog.Events);
                break;
            case StillChange.ZoneMovesOver:
                // The zone's far edges move from 1 to 1.5, past the ball's centre at 1.25, while
                // the ball itself is not touched.
                zone.Transform.Position = new Vector3(0.5f, 1, 0.5f);
                s.Steps(1);
                Assert.Equal(new[] { "enter Item" }, zoneLog.Events);
                break;
            case StillChange.ItemLeavesAfterALongStay:
                ball.Transform.Position = new Vector3(0.5f, 1, 0);
                // At 0.02 s a step this is 42 s of rest. The overlap must neither lapse nor be
                // reported anew, and the exit must still come one step after the ball leaves.
                s.Steps(2100);
                Assert.Equal(new[] { "enter Item" }, zoneLog.Events);
                ball.Transform.Position = corner;
                s.Steps(1);
                Assert.Equal(new[] { "enter Item", "exit Item" }, zoneLog.Events);
                break;
            case StillChange.ZoneBecomesSolid:
                ball.Transform.Position = new Vector3(0.5f, 1, 0);
                s.Steps(1);
                // A solid zone has no overlaps to report, so the item gets an exit without having
                // moved. Turning the trigger back on counts as a fresh entry.
                zone.IsTrigger = false;
                s.Steps(1);
                Assert.Equal(new[] { "enter Item", "exit Item" }, zoneLog.Events);
                zone.IsTrigger = true;
                s.Steps(1);
                Assert.Equal(new[] { "enter Item", "exit Item", "enter Item" }, zoneLog.Events);
                break;
        }
    }
}
