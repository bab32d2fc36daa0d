using System.Numerics;
using System.Text;
using Drel.Engine;

namespace Drel.Tests.Physics;

/// <summary>
/// Physics steps left out as quiet against every step simulated: a scripted scene of the kinds
/// of bodies the shop has, played twice, must leave the same trace step by step.
/// </summary>
public class QuietStepTests
{
    /// <summary>
    /// Plays one scene: two boxes on the floor; a static post carried by its transform that walks
    /// into the first box and pushes it, stands still a while, then walks on; a carried
    /// (kinematic) crate put down and let go; a character mover walking past and into the box;
    /// later, with all else at rest, a second post (see below).
    /// </summary>
    sealed class Script : Component
    {
        public Collider Post = null!;
        public Collider? Idler;
        public Rigidbody Crate = null!;
        public CharacterController Mover = null!;
        public readonly StringBuilder Trace = new();
        int frame;

        protected internal override void Update()
        {
            frame++;
            var t = Post.Transform;
            if (frame is > 1 and <= 120) t.Position += new Vector3(0.03f, 0, 0);   // walks up to the box and into it
            else if (frame is > 200 and <= 260) t.Position += new Vector3(0.02f, 0, 0); // after a rest, walks on
            // Once all else is still: a second post comes, stops short of the other box and rests
            // there until its body sleeps, then walks on through that box.
            if (frame == 380) Idler = Add("Idler", new Vector3(-1, 1, 3), new Vector3(0.4f, 2, 0.4f));
            if (frame is > 380 and <= 400 or > 480 and <= 560) Idler!.Transform.Position += new Vector3(0.03f, 0, 0);
            if (frame is > 40 and <= 100) Crate.Transform.Position += new Vector3(0, 0, 0.02f); // carried
            if (frame == 110) Crate.IsKinematic = false; // let go
            if (frame is > 150 and <= 300) Mover.Move(new Vector3(-0.02f, -0.01f, 0.01f));
        }

        protected internal override void LateUpdate()
        {
            foreach (var rb in World.FindObjectsOfType<Rigidbody>())
                Trace.Append(rb.Name).Append(' ').Append(rb.Transform.Position).Append(rb.Transform.Rotation).Append(rb.IsSleeping).Append(';');
            Trace.Append("mover ").Append(Mover.Transform.Position).Append(Mover.IsGrounded).AppendLine();
        }
    }

    static BoxCollider Add(string name, Vector3 position, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    sealed class Hits : Component
    {
        public StringBuilder? Trace;
        protected internal override void OnCollisionEnter(Collider other) => Trace?.Append("hit ").Append(other.Name).Append(';');
    }

    static (string trace, PhysicsWorld physics) Play(bool skipQuiet, float frame)
    {
        var s = new PhysicsScene();
        s.Physics.SkipQuietSteps = skipQuiet;
        s.Floor();
        var box = s.Box("Box", new Vector3(2, 0.3f, 0), new Vector3(0.6f, 0.6f, 0.6f)).SceneObject.AddComponent<Rigidbody>();
        var post = s.Box("Post", new Vector3(-1, 1, 0), new Vector3(0.4f, 2, 0.4f));
        var box2 = s.Box("Box 2", new Vector3(2, 0.3f, 3), new Vector3(0.6f, 0.6f, 0.6f)).SceneObject.AddComponent<Rigidbody>();
        var crate = s.Box("Crate", new Vector3(0, 1.2f, -2), new Vector3(0.5f, 0.5f, 0.5f)).SceneObject.AddComponent<Rigidbody>();
        crate.IsKinematic = true;
        var mover = s.Mover(new Vector3(4, 0.02f, -1), radius: 0.3f, height: 1.6f);
        var script = new SceneObject("Script").AddComponent<Script>();
        script.Post = post;
        script.Crate = crate;
        script.Mover = mover;
        box.SceneObject.AddComponent<Hits>().Trace = script.Trace;
        box2.SceneObject.AddComponent<Hits>().Trace = script.Trace;
        crate.SceneObject.AddComponent<Hits>().Trace = script.Trace;
        for (var i = 0; i < 640; i++) s.World.Step(frame);
        var physics = s.Physics;
        var trace = script.Trace.ToString();
        s.Dispose();
        return (trace, physics);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 60f)]
    [InlineData(0.15f)]
    public void A_scene_of_resting_carried_and_walking_bodies_runs_the_same_with_quiet_steps_left_out(float frame)
    {
        var (simulated, all) = Play(skipQuiet: false, frame);
        var (skipped, some) = Play(skipQuiet: true, frame);
        Assert.Equal(simulated, skipped);
        Assert.Equal(0, all.QuietSteps);
        Assert.Equal(all.StepCount, some.StepCount);
        // Once everything has come to rest the steps are left out.
        Assert.InRange(some.QuietSteps, 50, some.StepCount);
        // The post pushed the box and the crate landed: the scene did what it is for.
        Assert.Contains("hit Post", simulated);
        Assert.Contains("hit Floor", simulated);
    }
}
