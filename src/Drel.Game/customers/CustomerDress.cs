using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// How one customer looks within its skin, drawn from its id: the hair style and colour, the
/// clothes' colours, long or short sleeves, and a little more or less height and build. The same
/// id always gives the same person; the skin (tone, saved as 0–5) is the spawner's and is kept.
/// </summary>
public readonly record struct CustomerLook(int HairStyle, int HairColour, int Shirt, int Trousers, int Shoes, bool LongSleeves, float Height, float Build)
{
    public const int HairStyles = 7;

    public static readonly Color[] ShirtColours =
    [
        Color.FromBytes(200, 70, 60), Color.FromBytes(60, 150, 110), Color.FromBytes(240, 200, 70), Color.FromBytes(90, 90, 180),
        Color.FromBytes(170, 90, 170), Color.FromBytes(110, 120, 125), Color.FromBytes(235, 235, 228), Color.FromBytes(40, 60, 110),
        Color.FromBytes(230, 130, 50), Color.FromBytes(120, 170, 210), Color.FromBytes(150, 40, 60), Color.FromBytes(70, 110, 60),
    ];

    public static readonly Color[] TrouserColours =
    [
        Color.FromBytes(45, 55, 85), Color.FromBytes(70, 90, 130), Color.FromBytes(160, 150, 130), Color.FromBytes(35, 35, 40),
        Color.FromBytes(95, 95, 100), Color.FromBytes(100, 70, 50), Color.FromBytes(75, 80, 55), Color.FromBytes(130, 45, 50),
    ];

    public static readonly Color[] ShoeColours =
    [
        Color.FromBytes(30, 30, 32), Color.FromBytes(235, 235, 230), Color.FromBytes(110, 70, 45), Color.FromBytes(170, 40, 40),
        Color.FromBytes(40, 50, 90), Color.FromBytes(120, 120, 125),
    ];

    public static readonly Color[] HairColours =
    [
        Color.FromBytes(25, 20, 18), Color.FromBytes(60, 40, 28), Color.FromBytes(110, 70, 40), Color.FromBytes(200, 160, 90),
        Color.FromBytes(150, 70, 35), Color.FromBytes(175, 175, 180),
    ];

    /// <summary>The look of the customer with this id; ids are hashed, so any text gives a look.</summary>
    public static CustomerLook From(string? id)
    {
        // FNV-1a over the id, then a small mixing generator: stable across runs and platforms.
        var h = 2166136261u;
        foreach (var ch in id ?? "")
        {
            h ^= ch;
            h *= 16777619u;
        }
        var state = h == 0 ? 0x9E3779B9u : h;
        uint Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state;
        }
        int Pick(int n) => (int)(Next() % (uint)n);
        float Range(float lo, float hi) => lo + (hi - lo) * (Next() % 10000u) / 9999f;
        Next();
        return new CustomerLook(Pick(HairStyles), Pick(HairColours.Length), Pick(ShirtColours.Length), Pick(TrouserColours.Length),
            Pick(ShoeColours.Length), Pick(3) == 0, Range(0.93f, 1.07f), Range(0.88f, 1.14f));
    }
}

/// <summary>
/// Puts a customer's look on its figure when it gets its id, turns the figure smoothly where the
/// body is set to face, and hides the figure when the camera
/// comes inside it (so no arm or face fills the view).
/// </summary>
public sealed class CustomerDress : Component
{
    /// <summary>How close to the figure's outline the camera may come before the figure hides.</summary>
    public const float NearMargin = 0.3f;
    const float TurnDegreesPerSecond = 300f;

    // Set by the model.
    public Transform? Figure;
    public MeshRenderer? Hair;
    public MeshRenderer[] ShirtParts = [];
    public MeshRenderer[] Sleeves = [];
    public MeshRenderer[] TrouserParts = [];
    public MeshRenderer[] ShoeParts = [];
    /// <summary>The body's meshes whose width follows the build, with their scale as built.</summary>
    public Transform[] BuildParts = [];
    public Mesh[] HairMeshes = [];
    public Color SkinColour = Color.White;
    public float Radius = 0.3f;
    public float FigureHeight = 1.75f;

    Vector3[] builtScale = [];
    MeshRenderer[] all = [];
    Material? skin;
    bool hidden, ready;
    float yaw;
    bool hasYaw;
    Animator? animator;

    float lookClock, lookPhase;

    static float Ease(float x)
    {
        x = MathUtil.Clamp01(x);
        return x * x * (3f - 2f * x);
    }

    public CustomerLook Look { get; private set; }
    /// <summary>Whether the figure is hidden for the camera being inside it.</summary>
    public bool HiddenForCamera => hidden;

    // Shared by every world of the process: tests run several at once on their own threads.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Color, Material> Materials = new();

    /// <summary>One shared material per colour for every figure.</summary>
    public static Material MaterialOf(Color c) => Materials.GetOrAdd(c, static k => Material.Lit(k));

    // The model sets the fields after adding the component, so what they name is read on first use.
    void Init()
    {
        ready = true;
        builtScale = new Vector3[BuildParts.Length];
        for (var i = 0; i < BuildParts.Length; i++) builtScale[i] = BuildParts[i].LocalScale;
        all = GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();
        animator = GetComponent<Animator>();
        skin = MaterialOf(SkinColour);
    }

    /// <summary>Dresses the figure for the customer with <paramref name="id"/>.</summary>
    public void Apply(string? id)
    {
        var look = CustomerLook.From(id);
        Look = look;
        if (!ready) Init();
        if (Hair != null && HairMeshes.Length > 0) Hair.Mesh = HairMeshes[look.HairStyle % HairMeshes.Length];
        var hair = MaterialOf(CustomerLook.HairColours[look.HairColour]);
        if (Hair != null) Hair.Material = hair;
        var shirt = MaterialOf(CustomerLook.ShirtColours[look.Shirt]);
        foreach (var r in ShirtParts) r.Material = shirt;
        foreach (var r in Sleeves) r.Material = look.LongSleeves ? shirt : skin;
        var trousers = MaterialOf(CustomerLook.TrouserColours[look.Trousers]);
        foreach (var r in TrouserParts) r.Material = trousers;
        var shoes = MaterialOf(CustomerLook.ShoeColours[look.Shoes]);
        foreach (var r in ShoeParts) r.Material = shoes;
        for (var i = 0; i < BuildParts.Length; i++)
            BuildParts[i].LocalScale = new Vector3(builtScale[i].X * look.Build, builtScale[i].Y, builtScale[i].Z * (0.5f + 0.5f * look.Build));
        if (Figure != null) Figure.LocalScale = new Vector3(look.Height, look.Height, look.Height);
        animator?.SetFloat(HumanoidClips.ScaleParameter, look.Height);
        hasYaw = false;
        lookPhase = look.Build * 97f % 15f;
    }

    /// <summary>
    /// Sets where the reaching hand goes, from a point in the world: the animator's reach is in the
    /// figure's own units, forward and up from its feet.
    /// </summary>
    public void SetReach(Vector3 world)
    {
        if (animator == null) return;
        var local = Transform.InverseTransformPoint(world);
        var s = Look.Height > 0 ? Look.Height : 1f;
        animator.SetFloat(HumanoidClips.ReachHeightParameter, MathF.Max(0.05f, local.Y / s));
        animator.SetFloat(HumanoidClips.ReachForwardParameter, local.Z / s);
        animator.SetFloat(HumanoidClips.ReachSideParameter, local.X / s);
    }

    /// <summary>
    /// Whether a camera at <paramref name="eye"/> is inside the near volume of a figure standing at
    /// <paramref name="feet"/>: within its radius and the margin of its upright axis, below its top.
    /// </summary>
    public static bool CameraInside(Vector3 eye, Vector3 feet, float radius, float height)
    {
        var d = eye - feet;
        if (d.Y < -NearMargin || d.Y > height + NearMargin) return false;
        var r = radius + NearMargin;
        return d.X * d.X + d.Z * d.Z < r * r;
    }

    protected override void LateUpdate()
    {
        if (!ready) Init();
        var dt = World.Time.DeltaTime;
        var t = Transform;
        var p = t.Position;

        // The body may be set to face a shelf or the counter at once; the figure turns to it.
        if (Figure != null)
        {
            var e = MathUtil.ToEuler(t.Rotation).Y;
            if (!hasYaw) { yaw = e; hasYaw = true; }
            var delta = MathUtil.WrapAngle(e - yaw);
            var step = TurnDegreesPerSecond * dt;
            yaw = MathF.Abs(delta) <= step ? e : yaw + MathF.Sign(delta) * step;
            Figure.LocalRotation = MathUtil.FromEuler(0, MathUtil.WrapAngle(yaw - e), 0);
        }

        // Standing, the head looks round now and then, each customer at its own moments.
        if (animator != null)
        {
            lookClock += dt;
            var c = (lookClock + lookPhase) % 15f;
            animator.SetFloat(HumanoidClips.LookParameter, 30f * (Ease((c - 3f) / 0.7f) - Ease((c - 5.6f) / 0.7f)) - 26f * (Ease((c - 9.5f) / 0.8f) - Ease((c - 11.8f) / 0.8f)));
        }

        var cam = Camera.GetMain(World);
        var inside = cam != null && CameraInside(cam.Transform.Position, p, Radius * (Look.Build > 0 ? Look.Build : 1f), FigureHeight * (Look.Height > 0 ? Look.Height : 1f));
        if (inside != hidden)
        {
            hidden = inside;
            for (var i = 0; i < all.Length; i++)
                if (all[i] != null && !all[i].IsDestroyed) all[i].Visible = !inside;
        }
    }
}
