/*
 * Checks ray and sphere casts against boxes, a sphere and a capsule at known places, so that each
 * expected distance can be worked out by hand. Most casts start near the z = 0 plane and look
 * along z, where a unit box centred at z 4 shows its face at 3.5. Tests change colliders and cast
 * again at once, which shows that a query reads the present state and needs no physics step; only
 * destruction is given a step first. Each test gets its own PhysicsScene, as xUnit makes a new
 * instance for it.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    readonly PhysicsScene s = new();
    public void Dispose() => s.Dispose();

    [Fact]
    public void Ray_hits_the_nearest_collider_with_point_normal_and_distance()
    {
        // The far box is added first, so a cast that returned the first collider added would fail
        // here.
        s.Box("Far", new Vector3(0, 1, 8), Vector3.One);
        var near = s.Box("Near", new Vector3(0, 1, 4), Vector3.One);
        s.Box("Side", new Vector3(3, 1, 2), Vector3.One);

        // The direction is 3 long, yet the distance is expected in world units: the near face is
        // at z 3.5, not 3.5 / 3 along the vector.
        Assert.True(s.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ * 3, out var hit, 6f));
        Assert.Same(near, hit.Collider);
        Assert.Same(near.SceneObject, hit.SceneObject);
        Assert.Same(near.Transform, hit.Transform);
        Assert.Equal(3.5f, hit.Distance, 3);
        Assert.Equal(3.5f, hit.Point.Z, 3);
        // The normal points out of the face that was hit, back towards the ray's origin.
        Assert.Equal(-1f, hit.Normal.Z, 3);
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(3.4f, false)]
    public void Reach_limits_the_ray(float reach, bool hits)
    {
        s.Box("Near", new Vector3(0, 1, 4), Vector3.One);
        // The face is 3.5 away, so a reach of 5 gets there and 3.4 falls 0.1 short.
        var hit = s.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, reach);
        Assert.Equal(hits, hit.Hit);
        // A miss must leave the point at its default, not at the end of the ray.
        if (!hits) Assert.Equal(default, hit.Point);
    }

    [Theory]
    [InlineData(LayerMask.Everything, "Near")]
    [InlineData(~(1 << 6), "Far")]
    [InlineData(1 << 6, "Near")]
    [InlineData(1 << 11, "Far")]
    [InlineData(1 << 15, null)]
    public void Layer_mask_picks_which_layers_the_ray_sees(int mask, string? expected)
    {
        s.Box("Near", new Vector3(0, 1, 4), Vector3.One, layer: 6);
        s.Box("Far", new Vector3(0, 1, 8), Vector3.One, layer: 11);
        // Bit n of the mask stands for layer n. With bit 6 off the ray passes through Near and
        // goes on to Far; bit 15 matches neither box, so the collider is null.
        var hit = s.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20f, mask);
        Assert.Equal(expected, hit.Collider?.Name);
    }

    [Fact]
    public void LayerMask_helpers_build_bit_masks()
    {
        // Layer 40 does not fit a 32-bit mask and must be dropped. C# takes the shift count modulo
        // 32, so a bare 1 << 40 would set bit 8 instead.
        Assert.Equal((1 << 6) | (1 << 12), LayerMask.GetMask(6, 12, 40));
        Assert.Equal(~(1 << 15), LayerMask.AllExcept(15));
        Assert.True(LayerMask.Contains(LayerMask.GetMask(11), 11));
        Assert.False(LayerMask.Contains(LayerMask.GetMask(11), 12));
    }

    [Fact]
    public void Inactive_disabled_and_destroyed_colliders_are_not_hit_and_come_back_when_enabled()
    {
        var near = s.Box("Near", new Vector3(0, 1, 4), Vector3.One);
        s.Box("Far", new Vector3(0, 1, 8), Vector3.One);
        // Casts anew on each call, so the checks below see a change of state with no step between.
        string? Hit() => s.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20f).Collider?.Name;

        near.SceneObject.SetActive(false);
        Assert.Equal("Far", Hit());
        near.SceneObject.SetActive(true);
        Assert.Equal("Near", Hit());

        near.Enabled = false;
        Assert.Equal("Far", Hit());
        near.Enabled = true;
        Assert.Equal("Near", Hit());

        // A parent going inactive hides its children's colliders too.
        var parent = new SceneObject("Parent");
        // The parent stands unturned at the origin, so Near keeps its place and only the parent's
        // active state matters.
        near.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        Assert.Equal("Far", Hit());
        parent.SetActive(true);

        near.SceneObject.Destroy();
        // Destruction is checked after a step, unlike the switches above, which must count at
        // once.
        s.World.Step(0.01f);
        Assert.Equal("Far", Hit());
    }

    [Fact]
    public void Moved_resized_and_reparented_colliders_are_seen_without_a_physics_step()
    {
        var box = s.Box("Box", new Vector3(0, 1, 4), Vector3.One);
        box.Transform.Position = new Vector3(0, 1, 10);
        // The unit box at z 10 has its face at 9.5; made 3 long below, it reaches half a unit each
        // way further than 1, to 8.5.
        Assert.Equal(9.5f, s.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20f).Distance, 3);

        box.Size = new Vector3(1, 1, 3);
        Assert.Equal(8.5f, s.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20f).Distance, 3);

        // Under a scaled, rotated parent the box follows its world pose and lossy scale.
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(0, 1, 5);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        // Passing false lets the parent's turn and scale act on the box instead of keeping its
        // world pose; the sizes expected below depend on it.
        box.Transform.SetParent(parent.Transform, false);
        box.Transform.LocalPosition = Vector3.Zero;
        // Local Z (3 long) now lies along world X, doubled: 6 wide, 2 deep.
        Assert.Equal(4f, s.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20f).Distance, 3);
        // The box is 6 wide around x 0, so its side is at x 3, which is 7 from the start at x 10.
        Assert.Equal(7f, s.Physics.Raycast(new Vector3(10, 1, 5), -Vector3.UnitX, 20f).Distance, 3);
    }

    [Fact]
    public void Triggers_are_hit_unless_excluded_and_a_ray_starting_inside_a_collider_ignores_it()
    {
        s.Box("Zone", new Vector3(0, 1, 3), Vector3.One, trigger: true);
        s.Box("Wall", new Vector3(0, 1, 6), Vector3.One);
        var origin = new Vector3(0, 1, 0);

        Assert.Equal("Zone", s.Physics.Raycast(origin, Vector3.UnitZ, 20f).Collider?.Name);
        Assert.Equal("Wall", s.Physics.Raycast(origin, Vector3.UnitZ, 20f, includeTriggers: false).Collider?.Name);
        // This ray starts at the centre of Zone, which must not count as a hit at distance 0.
        Assert.Equal("Wall", s.Physics.Raycast(new Vector3(0, 1, 3), Vector3.UnitZ, 20f).Collider?.Name);
    }

    [Fact]
    public void Sphere_and_capsule_colliders_are_hit_on_their_surface()
    {
        var o = new SceneObject("Ball");
        o.Transform.Position = new Vector3(0, 0, 5);
        var ball = o.AddComponent<SphereCollider>();
        ball.Radius = 0.5f;
        // The offset lifts the ball to the height of the ray, so the surface is met at 5 - 0.5 =
        // 4.5.
        ball.Center = new Vector3(0, 1, 0);
        var p = new SceneObject("Pillar");
        p.Transform.Position = new Vector3(0, 0, -5);
        var pillar = p.AddComponent<CapsuleCollider>();
        pillar.Radius = 0.25f;
        // The height includes the round ends: the top is at y 1.5, so the ray down from y 3
        // travels 1.5. The side is at z -4.75.
        pillar.Height = 3f;

        Assert.Equal(4.5f, s.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20f).Distance, 3);
        Assert.Equal(4.75f, s.Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, 20f).Distance, 3);
        Assert.Equal(1.5f, s.Physics.Raycast(new Vector3(0, 3, -5), -Vector3.UnitY, 20f).Distance, 3);
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first_and_the_facade_uses_the_current_world()
    {
        s.Box("C", new Vector3(0, 1, 9), Vector3.One);
        s.Box("A", new Vector3(0, 1, 3), Vector3.One);
        s.Box("B", new Vector3(0, 1, 6), Vector3.One, layer: 12);

        // The full name is needed because plain Physics means the namespace Drel.Tests.Physics
        // here. A reach of 8 stops before C, whose face is at 8.5; C is also added first, so the
        // order must come from distance.
        var all = Drel.Engine.Physics.RaycastAll(new Vector3(0, 1, 0), Vector3.UnitZ, 8f);
        Assert.Equal(new[] { "A", "B" }, all.Select(h => h.Collider!.Name));
        Assert.Equal(new[] { "A", "C" }, Drel.Engine.Physics.RaycastAll(new Vector3(0, 1, 0), Vector3.UnitZ, 20f, LayerMask.AllExcept(12)).Select(h => h.Collider!.Name));
        Assert.True(Drel.Engine.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var first, 20f));
        Assert.Equal("A", first.Collider!.Name);
    }

    [Fact]
    public void SphereCast_stops_where_the_sphere_first_touches()
    {
        s.Box("Wall", new Vector3(0, 1, 5), Vector3.One);
        Assert.True(s.Physics.SphereCast(new Vector3(0.3f, 1, 0), 0.5f, Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("Wall", hit.Collider!.Name);
        // The distance is how far the sphere's centre travels: the face is at z 4.5 and the radius
        // takes off 0.5.
        Assert.Equal(4f, hit.Distance, 2);
        Assert.Equal(-1f, hit.Normal.Z, 2);
        // At x 2 the sphere covers 1.5 to 2.5, clear of the wall's side at 0.5.
        Assert.False(s.Physics.SphereCast(new Vector3(2, 1, 0), 0.5f, Vector3.UnitZ, out _, 10f));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f)]
    public void Degenerate_rays_hit_nothing(float x, float y, float z)
    {
        // The box ends at y 5 and the ray starts at y 20, so a miss cannot come from starting
        // inside the box.
        s.Box("Box", new Vector3(0, 0, 0), Vector3.One * 10);
        // A zero direction has no unit length form, and NaN makes comparisons false, so it would
        // slip past a plain check for a short vector.
        Assert.False(s.Physics.Raycast(new Vector3(0, 20, 0), new Vector3(x, y, z), out _));
    }
}
