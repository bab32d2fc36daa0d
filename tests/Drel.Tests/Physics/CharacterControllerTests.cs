/*
 * Tests how a CharacterController moves among floors, walls, ledges, ramps and loose bodies. A
 * test builds its surroundings with the PhysicsScene helper, adds a Walker to a mover, sets its
 * direction and speed, runs a number of physics steps and reads the position and flags. Walker
 * acts only inside those steps, so nothing moves between them. The expected numbers follow from a
 * step of 0.02 s and a capsule of radius 0.5 and height 2: speed 5 covers 0.1 in a step, speed 8
 * covers 0.16.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Tests.Physics;

public sealed class CharacterControllerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new test object for each case, so no walls or bodies carry over from one case
    /// to the next.
    /// </summary>
    readonly PhysicsScene s = new();
    public void Dispose() => s.Dispose();

    /// <summary>The player's movement in each physics step: walk, then fall at a constant speed when off the ground.</summary>
    sealed class Walker : Component
    {
        public Vector3 Direction;
        public float Speed = 5f;
        protected internal override void FixedUpdate()
        {
            var cc = GetComponent<CharacterController>()!;
            var dt = World.Time.DeltaTime;
            // Normalizing a zero vector gives NaN, so standing still skips the move. Normalizing
            // also makes a diagonal such as (1, 0, 1) no faster than a straight walk.
            if (Direction != Vector3.Zero) cc.Move(Vector3.Normalize(Direction) * Speed * dt);
            // Asked after the walk, so a step that leaves the ground starts falling at once.
            // Gravity is used as a velocity here and doesn't build up from step to step.
            if (!cc.IsGrounded) cc.Move(World.Physics.Gravity * dt);
        }
    }

    Walker Player(Vector3 feet)
    {
        // The direction is still zero while it settles, so the player stays at the given x and z.
        var w = s.Mover(feet).SceneObject.AddComponent<Walker>();
        s.Steps(30); // settle on the ground
        return w;
    }

    /// <summary>Whether the capsule (slightly shrunk) overlaps <paramref name="other"/>, tested with spheres along its axis.</summary>
    bool Overlaps(CharacterController cc, Collider other)
    {
        var feet = cc.Transform.Position;
        // Sphere centres run from one radius above the feet to one below the top, half a radius
        // apart: 0.5, 0.75 and so on to 1.5. The small addition keeps rounding from dropping the
        // last one. The spheres are 0.01 smaller than the capsule, so mere contact isn't an
        // overlap.
        for (var y = cc.Radius; y <= cc.Height - cc.Radius + 1e-4f; y += cc.Radius / 2f)
            if (s.Physics.OverlapSphere(feet + new Vector3(0, y, 0), cc.Radius - 0.01f).Contains(other)) return true;
        return false;
    }

    [Fact]
    public void It_falls_to_the_floor_and_reports_the_ground()
    {
        s.Floor();
        var cc = s.Mover(new Vector3(0, 1.5f, 0));
        // Added by hand and not through Player, which would let it settle before the fall could be
        // seen.
        var walker = cc.SceneObject.AddComponent<Walker>();
        Assert.False(cc.IsGrounded);
        s.Steps(10);
        Assert.True(cc.IsGrounded);
        Assert.Equal(CollisionFlags.Below, cc.CollisionFlags);
        Assert.InRange(cc.Transform.Position.Y, 0f, 0.01f);

        // Walking keeps it on the ground without sinking or hovering.
        walker.Direction = Vector3.UnitZ;
        walker.Speed = 8f;
        s.Steps(50);
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.Y, 0f, 0.01f);
        // 50 steps of 0.16 make 8.
        Assert.Equal(8f, cc.Transform.Position.Z, 1);
        Assert.Equal(8f, cc.Velocity.Z, 1);

        // Off the edge it falls.
        cc.Transform.Position = new Vector3(0, 0, 19.4f);
        s.Steps(20);
        Assert.False(cc.IsGrounded);
        Assert.True(cc.Transform.Position.Y < -1f);
    }

    [Theory]
    [InlineData(45f)]
    [InlineData(30f)]
    [InlineData(70f)]
    public void Walking_diagonally_into_a_wall_slides_along_it_and_never_ends_inside(float angle)
    {
        s.Floor();
        var wall = s.Box("Wall", new Vector3(0, 1.5f, 3), new Vector3(20, 3, 0.2f));
        var walker = Player(new Vector3(0, 0, 1.5f));
        var cc = walker.GetComponent<CharacterController>()!;
        var rad = angle * MathUtil.Deg2Rad;
        // The angle is measured from the wall's own direction: 30 degrees is a glancing walk, 70
        // is nearly head-on.
        walker.Direction = new Vector3(MathF.Cos(rad), 0, MathF.Sin(rad));
        for (var i = 0; i < 100; i++)
        {
            s.Steps(1);
            Assert.False(Overlaps(cc, wall));
            // The wall's near face is at 3 - 0.1 = 2.9, and the capsule's centre has to stay one
            // radius, 0.5, before it.
            Assert.True(cc.Transform.Position.Z <= 3f - 0.1f - 0.5f + 1e-3f, $"inside the wall at {cc.Transform.Position}");
        }
        // The part along the wall is kept: 100 steps of 0.1 at the given angle.
        Assert.Equal(10f * MathF.Cos(rad), cc.Transform.Position.X, 1);
        Assert.Equal(2.4f, cc.Transform.Position.Z, 2);
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void Walking_into_a_corner_stops_there()
    {
        s.Floor();
        var a = s.Box("WallA", new Vector3(0, 1.5f, 3), new Vector3(10, 3, 0.2f));
        var b = s.Box("WallB", new Vector3(3, 1.5f, 0), new Vector3(0.2f, 3, 10));
        // Turned so that the corner isn't square: sliding along one wall then pushes into the
        // other at an angle.
        b.Transform.EulerAngles = new Vector3(0, 20, 0);
        var walker = Player(Vector3.Zero);
        var cc = walker.GetComponent<CharacterController>()!;
        walker.Direction = new Vector3(1, 0, 1);
        walker.Speed = 8f;
        for (var i = 0; i < 120; i++)
        {
            // One step at a time, so even a brief overlap on the way would be caught and not only
            // one at the end.
            s.Steps(1);
            Assert.False(Overlaps(cc, a) || Overlaps(cc, b), $"inside a wall at {cc.Transform.Position}");
        }
        var p = cc.Transform.Position;
        Assert.InRange(p.Z, 2f, 2.41f);
        // Against the slanted wall: its face crosses z = 2.4 at x ≈ 3.77, one radius off along its normal.
        Assert.InRange(p.X, 3.1f, 3.3f);
        Assert.InRange(p.Y, 0f, 0.01f);
    }

    [Fact]
    public void It_does_not_pass_through_a_thin_wall_at_walking_speed()
    {
        s.Floor();
        // The pane is 0.05 thick and a step covers 0.16, so a move that tested only its end point
        // could skip past the pane.
        s.Box("Pane", new Vector3(0, 1.5f, 2), new Vector3(4, 3, 0.05f));
        var walker = Player(Vector3.Zero);
        var cc = walker.GetComponent<CharacterController>()!;
        walker.Direction = Vector3.UnitZ;
        walker.Speed = 8f;
        s.Steps(100);
        // The near face is at 1.975, so the centre stops at about 1.475.
        Assert.InRange(cc.Transform.Position.Z, 1.4f, 1.48f);
        // Tested as a bit, since the ground may be reported in the same value.
        Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.25f, true)]
    [InlineData(0.35f, false)]
    [InlineData(0.6f, false)]
    [InlineData(1.2f, false)]
    public void It_climbs_ledges_up_to_its_step_offset_only(float ledge, bool climbs)
    {
        s.Floor();
        // Centred at half its height so that it rests on the floor. Its face is at z = 2, which
        // stops the capsule at about 1.5.
        s.Box("Ledge", new Vector3(0, ledge / 2f, 4), new Vector3(6, ledge, 4));
        var walker = Player(Vector3.Zero);
        var cc = walker.GetComponent<CharacterController>()!;
        // The cases are chosen around this value: 0.25 is just under it and 0.35 just over.
        Assert.Equal(0.3f, cc.StepOffset);
        walker.Direction = Vector3.UnitZ;
        s.Steps(60);
        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 3f, $"stuck at {p}");
            Assert.Equal(ledge, p.Y, 2);
            Assert.True(cc.IsGrounded);
        }
        else
        {
            // Stopped at the ledge's face (a low ledge meets the rounded bottom a little further in).
            Assert.InRange(p.Z, 1.45f, 1.6f);
            Assert.InRange(p.Y, 0f, 0.01f);
            Assert.True(cc.IsGrounded);
        }
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(60f, false)]
    public void It_walks_up_slopes_below_its_slope_limit(float slope, bool climbs)
    {
        s.Floor();
        var ramp = s.Box("Ramp", new Vector3(0, 0, 6), new Vector3(6, 0.2f, 12));
        // Turned about its centre, which lies at floor height at z = 6, so the far half rises from
        // the floor and the near half sinks below it. The player meets it shortly before z = 6.
        ramp.Transform.EulerAngles = new Vector3(-slope, 0, 0);
        var walker = Player(Vector3.Zero);
        walker.Direction = Vector3.UnitZ;
        s.Steps(100);
        var p = walker.Transform.Position;
        if (climbs) Assert.True(p.Y > 1f, $"did not climb: {p}");
        else Assert.True(p.Y < 0.5f, $"climbed a {slope}° slope: {p}");
    }

    [Fact]
    public void Bodies_do_not_push_it_and_ignored_layers_let_it_through()
    {
        s.Floor();
        var walker = Player(Vector3.Zero);
        var cc = walker.GetComponent<CharacterController>()!;
        var box = s.Box("Box", new Vector3(-3, 1, 0), new Vector3(0.5f, 0.5f, 0.5f));
        // Thrown straight at the player at speed 20. The player must stay where it is, and the box
        // must end on the side it came from.
        box.SceneObject.AddComponent<Rigidbody>().AddForce(new Vector3(20, 0, 0), ForceMode.VelocityChange);
        s.Steps(60);
        Assert.InRange(cc.Transform.Position.X, -0.001f, 0.001f);
        Assert.True(box.Transform.Position.X < 0f);

        s.Box("Glass", new Vector3(0, 1.5f, 2), new Vector3(4, 3, 0.2f), layer: 8);
        // Without this the player would stop at about z = 1.4. Fifty steps of 0.1 take it through
        // to about 5.
        s.Physics.IgnoreLayerCollision(0, 8);
        walker.Direction = Vector3.UnitZ;
        s.Steps(50);
        Assert.True(cc.Transform.Position.Z > 4f);
    }

    [Fact]
    public void A_ceiling_stops_an_upward_move()
    {
        s.Floor();
        s.Box("Ceiling", new Vector3(0, 2.6f, 0), new Vector3(4, 0.2f, 4));
        var cc = Player(Vector3.Zero).GetComponent<CharacterController>()!;
        // The ceiling's underside is at 2.5 and the capsule is 2 high, so only about 0.5 of the
        // upward 2 is possible.
        var flags = cc.Move(new Vector3(0, 2, 0));
        Assert.Equal(CollisionFlags.Above, flags);
        Assert.InRange(cc.Transform.Position.Y, 0.49f, 0.5f);
    }

    [Fact]
    public void A_disabled_mover_does_not_move_or_block()
    {
        s.Floor();
        var cc = s.Mover(Vector3.Zero);
        cc.Enabled = false;
        Assert.Equal(CollisionFlags.None, cc.Move(Vector3.UnitX));
        Assert.Equal(Vector3.Zero, cc.Transform.Position);
        Assert.False(s.Physics.Raycast(new Vector3(0, 1, -3), Vector3.UnitZ, out _, 6f));
        cc.Enabled = true;
        // The same ray as before now hits, which shows that the miss came from disabling the mover
        // and not from a badly aimed ray.
        Assert.True(s.Physics.Raycast(new Vector3(0, 1, -3), Vector3.UnitZ, out var hit, 6f));
        Assert.Same(cc, hit.Collider);
    }
}
