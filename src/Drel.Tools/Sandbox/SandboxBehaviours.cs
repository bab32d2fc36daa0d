/*
 * Runs the moving parts of the sandbox yard: a box thrown on a timer, an agent pacing between two
 * points, an orbiting camera, an event list and the panel's gauges. The thrower and the walker
 * step their own state in Update and write events to the shared SandboxLog. SandboxPanel reads
 * their progress back each frame and sets the fills, so neither knows about the widgets.
 * Properties must be set before Start, which makes the first throw, warps the walker and records
 * the camera's home.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;

namespace Drel.Tools;

/// <summary>Throws its box from a fixed spot with an impulse, again every <see cref="Interval"/> seconds or on request.</summary>
public sealed class SandboxThrower : Component
{
    public Rigidbody? Box { get; set; }
    public Vector3 StartPosition { get; set; }
    public Vector3 Impulse { get; set; }
    public Vector3 Spin { get; set; }
    public float Interval { get; set; } = 8f;
    public AudioClip? LandSound { get; set; }
    public SandboxLog? Log { get; set; }

    /// <summary>Seconds since the last throw.</summary>
    public float SinceThrow { get; private set; }
    public int Throws { get; private set; }
    /// <summary>True once the box has come to rest after the last throw.</summary>
    public bool Resting { get; private set; }

    float stillFor;
    bool landed;

    protected override void Start() => Throw();

    /// <summary>
    /// Also the panel button's handler. It zeroes SinceThrow, so a throw on request puts the next
    /// timed one a full Interval away, and it may cut short a flight.
    /// </summary>
    public void Throw()
    {
        if (Box == null) return;
        Box.Transform.Position = StartPosition;
        Box.Transform.Rotation = Quaternion.Identity;
        // Motion left from the last flight is cleared first; otherwise the impulse would add to it
        // and no two throws would match.
        Box.Velocity = Vector3.Zero;
        Box.AngularVelocity = Vector3.Zero;
        Box.WakeUp();
        Box.AddForce(Impulse, ForceMode.Impulse);
        Box.AddTorque(Spin, ForceMode.Impulse);
        SinceThrow = 0;
        stillFor = 0;
        landed = false;
        Resting = false;
        Throws++;
        Log?.Add("Box thrown", new Color(1f, 0.72f, 0.35f));
    }

    protected override void Update()
    {
        if (Box == null) return;
        SinceThrow += World.Time.DeltaTime;
        // Landing is judged by height, not by contact: a 0.5 m box lying flat has its centre at
        // 0.25 m. The 0.2 s keeps the moment of launch out.
        if (!landed && SinceThrow > 0.2f && Box.Transform.Position.Y < 0.6f)
        {
            landed = true;
            // The source is looked up on the thrower's own object, not on the box; without one the
            // landing is silent.
            if (LandSound != null) GetComponent<AudioSource>()?.PlayOneShot(LandSound, 0.7f);
        }
        var still = Box.Velocity.Length() < 0.05f && Box.AngularVelocity.Length() < 0.1f;
        // One moving frame starts the count again, so the 0.3 s below must be unbroken.
        stillFor = still ? stillFor + World.Time.DeltaTime : 0;
        // Resting stays set until the next Throw, so the rest is logged once a throw.
        if (!Resting && landed && (stillFor > 0.3f || Box.IsSleeping))
        {
            Resting = true;
            Log?.Add($"Box at rest after {SinceThrow:0.0} s", new Color(0.55f, 0.9f, 0.55f));
        }
        if (SinceThrow >= Interval) Throw();
    }
}

/// <summary>Walks its agent back and forth between two points, pausing at each end; feeds the animator its speed.</summary>
public sealed class SandboxWalker : Component
{
    public Vector3 PointA { get; set; }
    public Vector3 PointB { get; set; }
    public float Pause { get; set; } = 0.8f;
    public SandboxLog? Log { get; set; }

    public int LegsDone { get; private set; }
    public bool GoingToB { get; private set; } = true;
    /// <summary>0..1 of the current leg walked.</summary>
    public float LegProgress { get; private set; }

    NavMeshAgent? agent;
    Animator? animator;
    float waited;
    float legLength = 1;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        animator = GetComponent<Animator>();
        // Warped before Go, so that the first leg's length is measured from A.
        agent?.Warp(PointA);
        Go();
    }

    void Go()
    {
        if (agent == null) return;
        agent.SetDestination(GoingToB ? PointB : PointA);
        // The length at the start of the leg is the divisor for LegProgress; the floor keeps a leg
        // of no length from dividing by zero.
        legLength = MathF.Max(0.01f, agent.RemainingDistance);
        waited = 0;
    }

    protected override void Update()
    {
        if (agent == null) return;
        animator?.SetFloat(HumanoidClips.SpeedParameter, agent.Velocity.Length());
        // With 2 m left of an 8 m leg this gives 0.75. The clamp covers a remaining distance that
        // grows past the starting length.
        LegProgress = Math.Clamp(1f - agent.RemainingDistance / legLength, 0f, 1f);
        // The leg ends when the agent has no path left; its position is not compared with the
        // point.
        if (agent.HasPath) return;
        waited += World.Time.DeltaTime;
        if (waited < Pause) return;
        LegsDone++;
        // Logged before the flip, while GoingToB still names the end just reached.
        Log?.Add(GoingToB ? "Walker reached B" : "Walker reached A", new Color(0.55f, 0.8f, 1f));
        GoingToB = !GoingToB;
        Go();
    }
}

/// <summary>Holds the camera still or turns it slowly round a point.</summary>
public sealed class SandboxCamera : Component
{
    public Vector3 Focus { get; set; }
    public bool Orbit { get; set; }
    /// <summary>Degrees per second while orbiting.</summary>
    public float OrbitSpeed { get; set; } = 8f;

    Vector3 home;
    float angle;

    protected override void Start() => home = Transform.Position;

    protected override void LateUpdate()
    {
        // Switching Orbit off zeroes the angle, so the camera jumps back home. At 8 degrees a
        // second a full turn takes 45 s.
        angle = Orbit ? angle + OrbitSpeed * World.Time.DeltaTime : 0;
        // Turned from the fixed home offset, not from the last position, so height and distance do
        // not drift.
        var offset = Vector3.Transform(home - Focus, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathUtil.Deg2Rad));
        Transform.Position = Focus + offset;
        Transform.LookAt(Focus);
    }
}

/// <summary>The panel's event list (newest on top) and its live widgets.</summary>
public sealed class SandboxLog : Component
{
    const int MaxRows = 24;

    /// <summary>
    /// Oldest first, the reverse of the order on screen.
    /// </summary>
    readonly List<SceneObject> rows = new();

    public RectTransform? Content { get; set; }
    public int Count { get; private set; }

    public void Add(string text, Color color, bool stamped = true)
    {
        // Entries made before Content is set are dropped, neither kept for later nor counted.
        if (Content == null) return;
        var row = UIBuild.Node(Content.Transform, "Row", new Vector2(0, 24));
        row.SceneObject.AddComponent<UILayoutElement>().PreferredHeight = 24;
        var swatch = UIBuild.Image(row.Transform, "Swatch", color);
        swatch.Rect.Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(10, 10), new Vector2(0, 0.5f));
        swatch.CornerRadius = 5;
        var t = UIBuild.Text(row.Transform, "Text", stamped ? $"<color=#9AA3B5>{World.Time.Time,5:0.0}s</color>  {text}" : text, 15, TextAnchor.MiddleLeft);
        t.Rect.Stretch();
        t.Rect.OffsetMin = new Vector2(26, 0);
        t.Color = Color.White;
        row.Transform.SetAsFirstSibling();
        Count++;
        rows.Add(row.SceneObject);
        // Destroying waits for the frame's end, so count our own rows rather than the children.
        if (rows.Count > MaxRows)
        {
            rows[0].Destroy();
            rows.RemoveAt(0);
        }
    }
}

/// <summary>Keeps the panel's fill images in step with the thrower and the walker.</summary>
public sealed class SandboxPanel : Component
{
    public UIImage? ThrowTimer { get; set; }
    public UIImage? WalkBar { get; set; }
    public UIText? ThrowLabel { get; set; }
    public SandboxThrower? Thrower { get; set; }
    public SandboxWalker? Walker { get; set; }

    protected override void Update()
    {
        if (Thrower != null && ThrowTimer != null)
        {
            // Drains from 1 to 0: 2 s into an 8 s interval it shows 0.75.
            ThrowTimer.FillAmount = 1f - Thrower.SinceThrow / Thrower.Interval;
            if (ThrowLabel != null) ThrowLabel.Text = $"Next throw in <color=#FFC857>{MathF.Max(0, Thrower.Interval - Thrower.SinceThrow):0.0} s</color>";
        }
        if (Walker != null && WalkBar != null) WalkBar.FillAmount = Walker.LegProgress;
    }
}
