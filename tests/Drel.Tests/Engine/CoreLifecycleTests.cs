/*
 * Pins down the order in which a world drives its objects: component hooks, fixed physics steps,
 * coroutines, deferred destruction and systems. Tests build objects in a TestWorld, advance it
 * with Step or Run, and read what small recording components noted. SceneObject's constructor is
 * given no world here, so new objects go to the current one, which the TestWorld fixture provides.
 * Hook order, child order and transform rules are relied on by game code, so a failure here means
 * that behaviour has changed for it too.
 */
using System.Collections;
using System.Numerics;
using Drel.Engine;

namespace Drel.Tests.Engine;

public sealed class CoreLifecycleTests : IDisposable
{
    readonly TestWorld tw = new();
    World W => tw.World;
    public void Dispose() => tw.Dispose();

    /// <summary>
    /// Notes each hook call in order, so a test can compare a whole life cycle with a list.
    /// </summary>
    sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Put before each noted name when the hook runs, which shows whether the field was already
        /// set by then.
        /// </summary>
        public string Tag = "";
        void Rec(string s) => Calls.Add(Tag + s);
        protected internal override void Awake() => Rec("Awake");
        protected internal override void OnEnable() => Rec("OnEnable");
        protected internal override void Start() => Rec("Start");
        protected internal override void Update() => Rec("Update");
        protected internal override void FixedUpdate() => Rec("Fixed");
        protected internal override void LateUpdate() => Rec("Late");
        protected internal override void OnDisable() => Rec("OnDisable");
        protected internal override void OnDestroy() => Rec("OnDestroy");
    }

    [Fact]
    public void Hooks_run_in_order_and_destroy_is_deferred_to_the_end_of_the_frame()
    {
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);

        W.Step(0.02f);
        // Start waits for the first frame and comes before physics. A step of 0.02 s holds exactly
        // one fixed interval, hence one Fixed.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Fixed", "Update", "Late" }, r.Calls);

        r.Calls.Clear();
        o.Destroy();
        // Destroy only queues the object: it can still be found and gets one more Update and Late
        // before it goes.
        Assert.False(o.IsDestroyed);
        Assert.Same(o, W.Find("a"));
        W.Step(0.01f); // no physics step this frame
        Assert.Equal(new[] { "Update", "Late", "OnDisable", "OnDestroy" }, r.Calls);
        Assert.True(o.IsDestroyed);
        Assert.Null(W.Find("a"));
    }

    [Fact]
    public void Physics_steps_follow_scaled_time_at_fixed_intervals()
    {
        var r = new SceneObject("a").AddComponent<Recorder>();
        W.Step(0.05f); // 2 steps, 0.01 left over
        W.Step(0.01f); // 1 more
        Assert.Equal(3, r.Calls.Count(c => c == "Fixed"));

        // At scale 0 no scaled time builds up, so physics stands still, while the half second
        // still shows in the unscaled delta.
        W.Time.TimeScale = 0;
        W.Step(0.5f);
        Assert.Equal(3, r.Calls.Count(c => c == "Fixed"));
        Assert.Equal(0f, W.Time.DeltaTime);
        Assert.Equal(0.5f, W.Time.UnscaledDeltaTime);
    }

    [Theory]
    // frame length, the time the world is told, physics steps in that frame
    [InlineData(0.1f, 0.1f, 5)]
    [InlineData(0.25f, 0.25f, 8)]
    [InlineData(2f, 1f / 3f, 8)]
    public void A_long_frame_is_slowed_down_to_at_most_eight_physics_steps_and_the_rest_is_dropped(float frame, float told, int steps)
    {
        var r = new SceneObject("a").AddComponent<Recorder>();
        W.Step(frame);
        // A frame of 0.25 s would owe 12 steps of 0.02 s and gets 8. A frame of 2 s is also told
        // as only a third of a second.
        Assert.Equal(told, W.Time.DeltaTime, 5);
        Assert.Equal(steps, r.Calls.Count(c => c == "Fixed"));
        // Nothing owed is carried into the next frames: they step as usual.
        W.Step(0.01f);
        // Had the 0.09 s left from the 0.25 s frame been kept, this short frame would step at
        // once. It takes two frames of 0.01 s to fill one interval.
        Assert.Equal(steps, r.Calls.Count(c => c == "Fixed"));
        W.Step(0.01f);
        Assert.Equal(steps + 1, r.Calls.Count(c => c == "Fixed"));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_wakes_late_components()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        parent.SetActive(false);
        // The child itself was never switched off; its inactive parent is enough to hold back
        // Awake.
        var late = child.AddComponent<Recorder>();
        Assert.Empty(late.Calls); // no Awake on an inactive object
        // Lookups skip inactive objects unless asked to include them.
        Assert.Null(W.Find("c"));
        Assert.NotNull(W.FindObjectOfType<Recorder>(includeInactive: true));
        Assert.Null(W.FindObjectOfType<Recorder>());

        parent.SetActive(true);
        // Awake was owed from the time the component was added, and runs just before its first
        // OnEnable.
        Assert.Equal(new[] { "Awake", "OnEnable" }, late.Calls);
        parent.SetActive(false);
        Assert.Equal("OnDisable", late.Calls[^1]);
        W.Step(0.02f);
        Assert.DoesNotContain("Update", late.Calls);
    }

    [Fact]
    public void Queued_components_start_once_and_a_destroyed_one_never_starts()
    {
        var twice = new SceneObject("twice").AddComponent<Recorder>();
        twice.SceneObject.SetActive(false);
        twice.SceneObject.SetActive(true);   // enabled twice before its first frame
        var gone = new SceneObject("gone").AddComponent<Recorder>();
        // The object goes while its Start is still queued, so the queue must cope with an entry
        // that has died.
        W.DestroyImmediate(gone.SceneObject);
        Recorder nested;
        using (W.BeginBuild())
        {
            // The inner scope closes while the outer one is open, and the object is then switched
            // off and on, which could queue it twice. Awake and Start must still run once.
            using (W.BeginBuild()) nested = new SceneObject("nested").AddComponent<Recorder>();
            nested.SceneObject.SetActive(false);
            nested.SceneObject.SetActive(true);
        }

        W.Step(0.02f);
        // The second frame would reveal a Start left over in the queue.
        W.Step(0.02f);

        Assert.Equal(1, twice.Calls.Count(c => c == "Start"));
        Assert.DoesNotContain("Start", gone.Calls);
        Assert.Equal(1, nested.Calls.Count(c => c == "Awake"));
        Assert.Equal(1, nested.Calls.Count(c => c == "Start"));
    }

    [Fact]
    public void Roots_keep_their_order_as_objects_are_parented_and_freed()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        b.Transform.SetParent(a.Transform, false);
        var d = new SceneObject("d");
        // An object freed from its parent joins the end of the roots and does not return to its
        // old place, so b comes after d, which was made in the meantime.
        b.Transform.SetParent(null, false);

        Assert.Equal(["a", "c", "d", "b"], W.Scenes.ActiveScene!.Roots.Select(o => o.Name));
    }

    [Fact]
    public void A_build_scope_holds_awake_until_fields_are_set()
    {
        Recorder r;
        using (W.BeginBuild())
        {
            r = new SceneObject("a").AddComponent<Recorder>();
            r.Tag = "x";
            Assert.Empty(r.Calls);
        }
        // The x shows that Tag was set before Awake ran; the hooks run as the scope closes, not at
        // the next frame.
        Assert.Equal(new[] { "xAwake", "xOnEnable" }, r.Calls);
    }

    [Fact]
    public void Transforms_compose_with_parents_and_keep_world_pose_on_reparent()
    {
        var p = new SceneObject("p");
        p.Transform.Position = new Vector3(10, 0, 0);
        // A yaw of 90 degrees turns forward from +Z to +X, so the child's local (0, 0, 1) ends at
        // 10 + 1 = 11 on X.
        p.Transform.EulerAngles = new Vector3(0, 90, 0);
        var c = new SceneObject("c", p.Transform);
        c.Transform.LocalPosition = new Vector3(0, 0, 1); // one unit along the parent's forward
        AssertNear(new Vector3(11, 0, 0), c.Transform.Position);
        AssertNear(Vector3.UnitX, c.Transform.Forward);

        // Without a second argument SetParent keeps the world pose and recomputes the local one.
        c.Transform.SetParent(null);
        AssertNear(new Vector3(11, 0, 0), c.Transform.Position);
        AssertNear(new Vector3(0, 90, 0), c.Transform.EulerAngles);
        Assert.Equal(0, p.Transform.ChildCount);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 200, 10)]
    [InlineData(0, 270, 0)]
    [InlineData(80, 10, 300)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        var back = MathUtil.FromEuler(MathUtil.ToEuler(q));
        // Rotations are compared instead of angles, because different angles can describe the same
        // turn. The absolute value is taken because q and -q are one rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{MathUtil.ToEuler(q)}");
    }

    [Fact]
    public void Yaw_turns_forward_toward_right_and_pitch_down_is_positive_x()
    {
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0, 90, 0)));
        AssertNear(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(90, 0, 0)));
    }

    /// <summary>
    /// A coroutine that logs after each kind of wait, so the last entry tells which wait it is held
    /// at.
    /// </summary>
    sealed class Routines : Component
    {
        public readonly List<string> Log = new();
        public bool Flag;
        public IEnumerator Body()
        {
            Log.Add("start");
            yield return null;
            Log.Add("frame");
            yield return new WaitForSeconds(0.5f);
            Log.Add("scaled");
            yield return new WaitForSecondsRealtime(0.5f);
            Log.Add("real");
            yield return Nested();
            yield return new WaitUntil(() => Flag);
            Log.Add("until");
            yield return WaitForEndOfFrame.Instance;
            Log.Add("end");
        }

        IEnumerator Nested()
        {
            Log.Add("nested");
            yield return null;
        }
    }

    [Fact]
    public void Routines_resume_at_their_waits()
    {
        var r = new SceneObject("r").AddComponent<Routines>();
        r.StartCoroutine(r.Body());
        // StartCoroutine runs the body up to its first yield at once, without waiting for a frame.
        Assert.Equal(new[] { "start" }, r.Log);
        W.Step(0.1f);
        Assert.Equal("frame", r.Log[^1]);
        W.Time.TimeScale = 0.5f;
        W.Run(0.9f, 0.1f); // 0.45 scaled
        Assert.Equal("frame", r.Log[^1]);
        // The tenth frame brings the scaled time to 10 * 0.1 * 0.5 = 0.5 s, which ends the wait.
        W.Step(0.1f);
        Assert.Equal("scaled", r.Log[^1]);
        // With scaled time stopped, only the real-time wait can end; five frames of 0.1 s do it.
        W.Time.TimeScale = 0;
        W.Run(0.5f, 0.1f);
        Assert.Equal("nested", r.Log[^1]);
        // Nested finishes during this second, and the body then stays at WaitUntil as long as Flag
        // is false.
        W.Run(1f, 0.1f);
        Assert.Equal("nested", r.Log[^1]);
        r.Flag = true;
        // One frame is enough for both the condition and the end-of-frame wait that follows it.
        W.Step(0.1f);
        Assert.Equal(new[] { "start", "frame", "scaled", "real", "nested", "until", "end" }, r.Log);
    }

    [Fact]
    public void Routines_stop_with_their_object()
    {
        var r = new SceneObject("r").AddComponent<Routines>();
        r.StartCoroutine(r.Body());
        // Deactivating the object drops its coroutines for good, so the count falls to 0 and no
        // later entry appears.
        r.SceneObject.SetActive(false);
        W.Run(1f, 0.1f);
        Assert.Equal(new[] { "start" }, r.Log);
        Assert.Equal(0, W.Routines.Count);
    }

    /// <summary>
    /// Throws on every Update; the count is raised first so that the call is noted all the same.
    /// </summary>
    sealed class Thrower : Component
    {
        public int Updates;
        protected internal override void Update() { Updates++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        var t = new SceneObject("t").AddComponent<Thrower>();
        var r = new SceneObject("r").AddComponent<Recorder>();
        W.Step(0.02f);
        W.Step(0.02f);
        // Two updates in two frames show that a component is not switched off for throwing. The
        // Recorder, added after it, still reaches its Late hook.
        Assert.Equal(2, t.Updates);
        Assert.Contains("Late", r.Calls);
        Assert.True(W.Log.Contains("boom", LogLevel.Error));
    }

    /// <summary>
    /// Compares by distance, as rotations leave small rounding errors that exact equality would
    /// reject.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}

/// <summary>
/// Checks that a system may bring another into being while the world is going through its systems.
/// </summary>
public sealed class SystemCreationTests : IDisposable
{
    readonly TestWorld tw = new();
    public void Dispose() => tw.Dispose();

    sealed class Late : IWorldSystem { public int Steps; public void FrameStep() => Steps++; }

    sealed class Spawner : IWorldSystem
    {
        public World? W;
        public void Attach(World world) => W = world;
        /// <summary>
        /// GetSystem makes the system when there is none yet, so the first call adds Late in the
        /// middle of the step and later calls find it.
        /// </summary>
        public void FrameStep() => W!.GetSystem<Late>();
    }

    [Fact]
    public void A_system_created_inside_another_systems_step_joins_from_the_next_frame()
    {
        tw.World.AddSystem(new Spawner());
        tw.World.Step(0.02f);
        // Changing a list while it is being enumerated throws InvalidOperationException, and the
        // world logs exceptions instead of passing them on, so the log is where it would show.
        Assert.False(tw.World.Log.Contains("InvalidOperationException"));
        tw.World.Step(0.02f);
        // One step after two frames: Late missed the frame it was made in and ran in the next.
        Assert.Equal(1, tw.World.FindSystem<Late>()!.Steps);
    }
}

/// <summary>
/// Checks that children can be moved within their parent's list, which sets the order in which
/// Children gives them.
/// </summary>
public sealed class SiblingOrderTests : IDisposable
{
    readonly TestWorld tw = new();
    public void Dispose() => tw.Dispose();

    [Fact]
    public void Siblings_can_be_reordered()
    {
        var p = new SceneObject("p");
        var a = new SceneObject("a", p.Transform);
        var b = new SceneObject("b", p.Transform);
        var c = new SceneObject("c", p.Transform);
        // The order a, b, c becomes b, c, a here, and c, b, a after the next line.
        a.Transform.SetAsLastSibling();
        c.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "c", "b", "a" }, p.Transform.Children.Select(t => t.Name));
        // An index past the end is held to the last place, 2 of three children, and does not
        // throw.
        b.Transform.SetSiblingIndex(99);
        Assert.Equal(2, b.Transform.GetSiblingIndex());
    }
}
