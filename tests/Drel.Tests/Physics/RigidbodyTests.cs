/*
 * Drives real physics through a small scene and checks how bodies fall, slide, rest and take part
 * in collisions. A test places colliders with the scene helper, adds a Rigidbody, runs a number of
 * fixed steps and then reads transforms, bounds or raycasts. The expected numbers rely on a step
 * of 0.02 s, so 50 steps are one second. The scene is held per test instance, while the
 * repeatability test builds its own two scenes to compare them.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case and disposes it afterwards, so
    /// bodies from one test can't collide with those of another.
    /// </summary>
    readonly PhysicsScene s = new();
    public void Dispose() => s.Dispose();

    /// <summary>
    /// Gives a 0.5 cube centred on the given point. Resting on the floor at y = 0 its centre is
    /// therefore at about 0.25, which several height ranges below depend on.
    /// </summary>
    Rigidbody DropBox(Vector3 at, float yaw = 0f)
    {
        var box = s.Box("Box", at, new Vector3(0.5f, 0.5f, 0.5f));
        box.Transform.EulerAngles = new Vector3(0, yaw, 0);
        return box.SceneObject.AddComponent<Rigidbody>();
    }

    [Fact]
    public void A_box_thrown_forward_with_an_impulse_lands_on_the_floor_and_comes_to_rest()
    {
        s.Floor();
        // A yaw of 90° turns the forward axis from +Z to +X, which is why the later checks want a
        // large X and a Z near 0.
        var rb = DropBox(new Vector3(0, 1.5f, 0), yaw: 90f);
        rb.Mass = 5f;
        rb.Velocity = Vector3.Zero;
        rb.AddForce(Vector3.Normalize(rb.Transform.Forward) * 30f, ForceMode.Impulse);
        // An impulse is divided by mass: 30 / 5 = 6. It is read before any step, so neither
        // gravity nor friction has changed it yet.
        Assert.Equal(6f, rb.Velocity.Length(), 3);

        s.Steps(400);

        var p = rb.Transform.Position;
        Assert.True(p.X > 2f, $"thrown along its forward (+X), got {p}");
        Assert.InRange(MathF.Abs(p.Z), 0f, 0.5f);
        // Resting on one of its faces: its lowest corner is on the floor.
        Assert.InRange(rb.Collider().Bounds.Min.Y, -0.03f, 0.02f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        // Exact equality: once the box is at rest, the transform and the body must hold the same
        // position, not merely close ones.
        Assert.Equal(p, rb.Position);
    }

    [Fact]
    public void Kinematic_bodies_do_not_fall_and_follow_their_transform()
    {
        var rb = DropBox(new Vector3(0, 3, 0));
        rb.IsKinematic = true;
        // A kinematic body has to ignore this impulse. The position is compared exactly after 50
        // steps, so even a slight drift would fail.
        rb.AddForce(Vector3.UnitX * 100f, ForceMode.Impulse);
        s.Steps(50);
        Assert.Equal(new Vector3(0, 3, 0), rb.Transform.Position);

        rb.Transform.Position = new Vector3(2, 3, 0);
        s.Steps(1);
        Assert.Equal(new Vector3(2, 3, 0), rb.Position);

        // Back under simulation the body must fall from y = 3. Half a second (25 steps) is enough
        // to drop more than one unit.
        rb.IsKinematic = false;
        s.Steps(25);
        Assert.True(rb.Transform.Position.Y < 2f);
    }

    [Fact]
    public void Gravity_can_be_switched_off_and_rotation_frozen()
    {
        var floating = DropBox(new Vector3(0, 3, 0));
        floating.UseGravity = false;
        var upright = DropBox(new Vector3(4, 3, 0));
        upright.FreezeRotation = true;
        // The spin is set after the freeze, so the freeze has to cancel velocity written later
        // too. The boxes stand 4 apart and can't touch each other.
        upright.AngularVelocity = new Vector3(0, 0, 5);
        s.Steps(30);
        Assert.Equal(3f, floating.Transform.Position.Y, 4);
        Assert.True(upright.Transform.Position.Y < 2.5f);
        Assert.Equal(Quaternion.Identity, upright.Transform.Rotation);
    }

    [Fact]
    public void A_collider_that_gets_a_body_starts_falling_and_is_static_again_without_it()
    {
        s.Floor();
        var item = s.Box("Item", new Vector3(0, 2, 0), new Vector3(0.2f, 0.2f, 0.2f));
        s.Steps(10);
        // Without a body the collider is static, so its height must be exactly 2 and not just near
        // it.
        Assert.Equal(2f, item.Transform.Position.Y);

        var rb = item.SceneObject.AddComponent<Rigidbody>();
        Assert.Same(rb, item.AttachedRigidbody);
        s.Steps(10);
        var y = item.Transform.Position.Y;
        Assert.True(y < 2f);

        rb.DestroyComponent();
        // Removal takes effect during a world step. This one is tiny, and the height saved before
        // it is compared exactly below, so it must not let the box fall any further.
        s.World.Step(0.001f);
        Assert.Null(item.AttachedRigidbody);
        s.Steps(10);
        Assert.Equal(y, item.Transform.Position.Y);
        // The ray comes down from y = 5 and must meet the item before the floor, which shows that
        // the collider stays in queries after losing its body.
        Assert.True(s.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(item, hit.Collider);
    }

    [Fact]
    public void Child_colliders_move_with_their_parent_body()
    {
        s.Floor();
        var cart = new SceneObject("Cart");
        cart.Transform.Position = new Vector3(0, 3, 0);
        var rb = cart.AddComponent<Rigidbody>();
        var wheel = new SceneObject("Wheel", cart.Transform);
        wheel.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        // The body's own object has no collider; only this child does. The sphere reaches 0.5 +
        // 0.25 = 0.75 below the cart, hence the resting height of 0.7 to 0.8.
        wheel.AddComponent<SphereCollider>().Radius = 0.25f;

        s.Steps(200);
        Assert.InRange(cart.Transform.Position.Y, 0.7f, 0.8f);
        Assert.True(s.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Wheel", hit.Collider!.Name);
        Assert.Same(rb, hit.Rigidbody);
    }

    [Fact]
    public void A_collider_moved_under_a_body_travels_with_it_and_stays_behind_when_taken_out()
    {
        var holder = new SceneObject("Holder");
        holder.Transform.Position = new Vector3(0, 3, 0);
        var rb = holder.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var item = s.Box("Item", new Vector3(5, 0, 0), new Vector3(0.2f, 0.2f, 0.2f));

        // The item starts 5 units away. Reparenting and then zeroing its local position puts it on
        // the holder, so the collider must join a body that already exists.
        item.Transform.SetParent(holder.Transform, false);
        item.Transform.LocalPosition = Vector3.Zero;
        rb.Velocity = new Vector3(1, 0, 0);
        s.Steps(50);
        Assert.Same(rb, item.AttachedRigidbody);
        Assert.Equal(1f, holder.Transform.Position.X, 2);
        Assert.Equal("Item", s.Physics.Raycast(new Vector3(1, 6, 0), -Vector3.UnitY, 10f).Collider?.Name);

        item.Transform.SetParent(null);
        s.Steps(50);
        Assert.Null(item.AttachedRigidbody);
        // The holder was moving at 1 unit per second. An item still attached would be carried on
        // towards x = 2 in these 50 steps, so 1 proves that it was left behind.
        Assert.Equal(1f, item.Transform.Position.X, 2);
        Assert.Equal("Item", s.Physics.Raycast(new Vector3(1, 6, 0), -Vector3.UnitY, 10f).Collider?.Name);
    }

    [Fact]
    public void A_seeded_run_repeats_exactly()
    {
        // Builds, runs and disposes a whole scene of its own, so that two calls share nothing but
        // the code. The impulses come from the world's random source, which must therefore give
        // the same sequence in both.
        static Vector3[] Run()
        {
            using var scene = new PhysicsScene();
            scene.Floor();
            var bodies = new List<Rigidbody>();
            for (var i = 0; i < 6; i++)
            {
                // Neighbours are 0.3 apart but 0.5 wide, so the boxes fall onto one another and
                // the order in which contacts are solved matters to the result.
                var b = scene.Box("Box" + i, new Vector3(i * 0.3f, 1 + i * 0.6f, 0), new Vector3(0.5f, 0.5f, 0.5f));
                b.Transform.EulerAngles = new Vector3(0, i * 17, i * 5);
                var rb = b.SceneObject.AddComponent<Rigidbody>();
                rb.AddForce(new Vector3(scene.World.Random.NextSingle(), 0, scene.World.Random.NextSingle()) * 3, ForceMode.Impulse);
                bodies.Add(rb);
            }
            scene.Steps(120);
            // ToArray reads the positions while the scene is alive. A lazy query would be
            // evaluated only after the scene was disposed.
            return bodies.Select(b => b.Transform.Position).ToArray();
        }

        Assert.Equal(Run(), Run());
    }

    sealed class CollisionLog : Component
    {
        public readonly List<string> Hits = new();
        protected internal override void OnCollisionEnter(Collider other) => Hits.Add(other.Name);
    }

    [Fact]
    public void Landing_reports_the_collision_once_to_both_objects()
    {
        var floor = s.Floor();
        var floorLog = floor.SceneObject.AddComponent<CollisionLog>();
        var rb = DropBox(new Vector3(0, 1, 0));
        var boxLog = rb.SceneObject.AddComponent<CollisionLog>();
        s.Steps(100);
        // Comparing the whole list also catches repeats: contact that goes on for the rest of the
        // 100 steps must not add a second entry.
        Assert.Equal(new[] { "Floor" }, boxLog.Hits);
        Assert.Equal(new[] { "Box" }, floorLog.Hits);
    }

    [Fact]
    public void A_collider_turned_into_a_trigger_stops_holding_bodies_up()
    {
        var floor = s.Floor();
        var rb = DropBox(new Vector3(0, 1, 0));
        s.Steps(60);
        Assert.InRange(rb.Transform.Position.Y, 0.2f, 0.26f);
        // The box already lies still at this point, so the change has to reach a body that has
        // stopped moving.
        floor.IsTrigger = true;
        s.Steps(30);
        Assert.True(rb.Transform.Position.Y < -0.5f);
    }

    [Fact]
    public void Force_modes_scale_by_mass_and_step()
    {
        var rb = DropBox(Vector3.Zero);
        rb.UseGravity = false;
        rb.Mass = 4f;
        rb.AddForce(new Vector3(8, 0, 0), ForceMode.Impulse);
        rb.AddForce(new Vector3(0, 2, 0), ForceMode.VelocityChange);
        rb.AddForce(new Vector3(0, 0, 100), ForceMode.Force);
        rb.AddForce(new Vector3(0, 0, 50), ForceMode.Acceleration);
        Assert.Equal(2f, rb.Velocity.X, 4);
        Assert.Equal(2f, rb.Velocity.Y, 4);
        // Force gives 100 / 4 * 0.02 = 0.5 and Acceleration, which ignores mass, gives 50 * 0.02 =
        // 1, so Z is 1.5. No step is run: AddForce must change the velocity at once.
        Assert.Equal(100f / 4f * 0.02f + 50f * 0.02f, rb.Velocity.Z, 4);
    }

    [Fact]
    public void A_crowd_of_boxes_outgrowing_the_small_pair_table_still_all_land_on_the_floor()
    {
        Assert.Equal(1024, s.Physics.PairSlots);
        s.Floor();
        var boxes = new List<Rigidbody>();
        // 900 boxes over one floor: 900 pairs with it, more than the table holds before it grows.
        for (var x = 0; x < 30; x++)
            for (var z = 0; z < 30; z++)
                boxes.Add(DropBox(new Vector3(-15 + x, 0.3f, -15 + z)));
        s.Steps(60);
        Assert.True(s.Physics.PairTableSize > 1024);
        Assert.All(boxes, b => Assert.InRange(b.Transform.Position.Y, 0.2f, 0.3f));
    }
}

static class RigidbodyTestExtensions
{
    /// <summary>
    /// The null-forgiving mark fits bodies made by DropBox, which has collider and body on one
    /// object. A body whose collider sits on a child needs another lookup.
    /// </summary>
    public static Collider Collider(this Rigidbody rb) => rb.SceneObject.GetComponent<Collider>()!;
}
