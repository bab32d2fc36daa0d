using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>Colours and proportions of a generated figure.</summary>
public sealed record HumanoidLook
{
    public Color Skin { get; init; } = Color.FromBytes(224, 182, 150);
    public Color Hair { get; init; } = Color.FromBytes(70, 50, 36);
    public Color Shirt { get; init; } = Color.FromBytes(70, 110, 170);
    public Color Trousers { get; init; } = Color.FromBytes(50, 54, 70);
    public Color Shoes { get; init; } = Color.FromBytes(30, 30, 32);
    /// <summary>Overall size: 1 is about 1.75 units tall.</summary>
    public float Height { get; init; } = 1f;
    /// <summary>Width of the body relative to the usual.</summary>
    public float Build { get; init; } = 1f;
}

/// <summary>
/// A jointed figure built under a scene object: Figure / Hips / Torso / Head, arms from the
/// shoulders down to the hands, legs from the hips down to the feet. Each joint is an empty part
/// object posed by the clips of <see cref="HumanoidClips"/>; its look hangs off it as a child
/// "&lt;Part&gt;Mesh" placed at the middle of the limb, to which the mesh hook attaches a mesh of the
/// given size and colour. The feet stand on the owner's origin, facing +Z.
/// </summary>
public sealed class HumanoidFigure
{
    public const string FigureRoot = "Figure";
    public const string Hips = "Hips";
    public const string Torso = "Torso";
    public const string Head = "Head";
    public const string LeftUpperArm = "LeftUpperArm";
    public const string LeftLowerArm = "LeftLowerArm";
    public const string LeftHand = "LeftHand";
    public const string RightUpperArm = "RightUpperArm";
    public const string RightLowerArm = "RightLowerArm";
    public const string RightHand = "RightHand";
    public const string LeftUpperLeg = "LeftUpperLeg";
    public const string LeftLowerLeg = "LeftLowerLeg";
    public const string LeftFoot = "LeftFoot";
    public const string RightUpperLeg = "RightUpperLeg";
    public const string RightLowerLeg = "RightLowerLeg";
    public const string RightFoot = "RightFoot";

    /// <summary>Suffix of the child that carries a part's mesh.</summary>
    public const string MeshSuffix = "Mesh";

    /// <summary>Names of the customer animator's base-layer states.</summary>
    public static readonly IReadOnlyList<string> CustomerStates =
        ["Movement", "Idle", "Walk", "GiveCash", "GiveCard", "HoldCard", "HighPick", "MiddlePick", "LowPick", "Scan"];

    readonly Dictionary<string, Transform> parts = new();

    HumanoidFigure(SceneObject owner, HumanoidLook look)
    {
        Owner = owner;
        Look = look;
    }

    public SceneObject Owner { get; }
    public HumanoidLook Look { get; }
    /// <summary>The figure's own root under the owner (the owner itself is left to whatever moves it).</summary>
    public Transform Root => parts[FigureRoot];
    /// <summary>Standing height of the figure.</summary>
    public float Height { get; private set; }
    public IReadOnlyDictionary<string, Transform> Parts => parts;
    public Transform this[string part] => parts[part];

    /// <summary>
    /// Builds the figure under <paramref name="owner"/>. <paramref name="attachMesh"/> receives each
    /// mesh object with its size and colour; by default it gets a box, capsule or sphere renderer.
    /// </summary>
    public static HumanoidFigure Build(SceneObject owner, HumanoidLook? look = null, Action<SceneObject, Vector3, Color>? attachMesh = null)
    {
        look ??= new HumanoidLook();
        attachMesh ??= new DefaultMeshes().Attach;
        var f = new HumanoidFigure(owner, look);
        var h = look.Height > 0 && float.IsFinite(look.Height) ? look.Height : 1f;
        var w = (look.Build > 0 && float.IsFinite(look.Build) ? look.Build : 1f) * h;

        var upperLeg = 0.42f * h; var lowerLeg = 0.40f * h; var foot = 0.06f * h;
        var upperArm = 0.29f * h; var lowerArm = 0.27f * h;
        var torso = 0.46f * h; var head = 0.24f * h;
        var hipsHeight = upperLeg + lowerLeg + foot + 0.02f * h;

        var root = f.Part(FigureRoot, owner.Transform, Vector3.Zero);
        var hips = f.Part(Hips, root, new Vector3(0, hipsHeight, 0));
        f.Look3(hips, new Vector3(0.34f * w, 0.16f * h, 0.2f * w), Vector3.Zero, look.Trousers, attachMesh);

        var torsoT = f.Part(Torso, hips, new Vector3(0, 0.06f * h, 0));
        f.Look3(torsoT, new Vector3(0.38f * w, torso, 0.22f * w), new Vector3(0, torso / 2, 0), look.Shirt, attachMesh);

        var headT = f.Part(Head, torsoT, new Vector3(0, torso + 0.04f * h, 0));
        f.Look3(headT, new Vector3(0.21f * h, head, 0.23f * h), new Vector3(0, head / 2 + 0.02f * h, 0), look.Skin, attachMesh);
        var hair = new SceneObject("Hair" + MeshSuffix, headT);
        hair.Transform.LocalPosition = new Vector3(0, head * 0.86f, -0.02f * h);
        attachMesh(hair, new Vector3(0.22f * h, 0.07f * h, 0.22f * h), look.Hair);
        var nose = new SceneObject("Nose" + MeshSuffix, headT);
        nose.Transform.LocalPosition = new Vector3(0, head * 0.5f, 0.12f * h);
        attachMesh(nose, new Vector3(0.035f * h, 0.05f * h, 0.04f * h), look.Skin);

        foreach (var (side, upper, lower, hand) in new[] { (-1f, LeftUpperArm, LeftLowerArm, LeftHand), (1f, RightUpperArm, RightLowerArm, RightHand) })
        {
            var shoulder = f.Part(upper, torsoT, new Vector3(side * 0.24f * w, torso - 0.04f * h, 0));
            f.Look3(shoulder, new Vector3(0.095f * w, upperArm, 0.095f * w), new Vector3(0, -upperArm / 2, 0), look.Shirt, attachMesh);
            var elbow = f.Part(lower, shoulder, new Vector3(0, -upperArm, 0));
            f.Look3(elbow, new Vector3(0.085f * w, lowerArm, 0.085f * w), new Vector3(0, -lowerArm / 2, 0), look.Skin, attachMesh);
            var wrist = f.Part(hand, elbow, new Vector3(0, -lowerArm, 0));
            f.Look3(wrist, new Vector3(0.07f * w, 0.09f * h, 0.05f * w), new Vector3(0, -0.045f * h, 0), look.Skin, attachMesh);
        }

        foreach (var (side, upper, lower, footName) in new[] { (-1f, LeftUpperLeg, LeftLowerLeg, LeftFoot), (1f, RightUpperLeg, RightLowerLeg, RightFoot) })
        {
            var hip = f.Part(upper, hips, new Vector3(side * 0.095f * w, -0.02f * h, 0));
            f.Look3(hip, new Vector3(0.14f * w, upperLeg, 0.14f * w), new Vector3(0, -upperLeg / 2, 0), look.Trousers, attachMesh);
            var knee = f.Part(lower, hip, new Vector3(0, -upperLeg, 0));
            f.Look3(knee, new Vector3(0.12f * w, lowerLeg, 0.12f * w), new Vector3(0, -lowerLeg / 2, 0), look.Trousers, attachMesh);
            var ankle = f.Part(footName, knee, new Vector3(0, -lowerLeg, 0));
            f.Look3(ankle, new Vector3(0.11f * w, foot, 0.25f * h), new Vector3(0, -foot / 2, 0.06f * h), look.Shoes, attachMesh);
        }

        f.Height = hipsHeight + 0.06f * h + torso + 0.04f * h + head + 0.02f * h;
        return f;
    }

    Transform Part(string name, Transform parent, Vector3 localPosition)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        parts[name] = o.Transform;
        return o.Transform;
    }

    void Look3(Transform part, Vector3 size, Vector3 center, Color color, Action<SceneObject, Vector3, Color> attach)
    {
        var o = new SceneObject(part.Name + MeshSuffix, part);
        o.Transform.LocalPosition = center;
        attach(o, size, color);
    }

    /// <summary>
    /// Puts the animator of a customer on <paramref name="owner"/> (the object that holds the
    /// figure): "Movement" (idle blended into the walk by the float "Speed"), the single clips,
    /// "HoldCard", the three picks and "Scan" on the base layer, and a layer "Carry" (index 1,
    /// weight 0) whose "CarryBag" holds the left arm still with a bag.
    /// </summary>
    public static Animator CreateCustomerAnimator(SceneObject owner)
    {
        var anim = owner.GetComponent<Animator>() ?? owner.AddComponent<Animator>();
        anim.AddState("Movement", HumanoidClips.Movement);
        anim.AddState("Idle", HumanoidClips.Idle);
        anim.AddState("Walk", HumanoidClips.Walk);
        anim.AddState("GiveCash", HumanoidClips.GiveCash);
        anim.AddState("GiveCard", HumanoidClips.GiveCard);
        anim.AddState("HoldCard", HumanoidClips.GiveCard);
        foreach (var pick in new[] { HumanoidClips.HighPick, HumanoidClips.MiddlePick, HumanoidClips.LowPick })
            anim.AddState(pick.Name, pick).AddExitTransition("Movement", 0.25f);
        anim.AddState("Scan", HumanoidClips.Scan).AddExitTransition("Idle", 0.15f);
        var carry = anim.AddLayer("Carry", 0f);
        anim.AddState("CarryBag", HumanoidClips.CarryBag, carry);
        anim.SetFloat(HumanoidClips.SpeedParameter, 0f);
        return anim;
    }

    /// <summary>
    /// An animator for a figure that stands and works (a cashier): "Idle" by default and "Scan",
    /// which returns to "Idle" when it ends.
    /// </summary>
    public static Animator CreateWorkerAnimator(SceneObject owner)
    {
        var anim = owner.GetComponent<Animator>() ?? owner.AddComponent<Animator>();
        anim.AddState("Idle", HumanoidClips.Idle);
        anim.AddState("Scan", HumanoidClips.Scan).AddExitTransition("Idle", 0.15f);
        return anim;
    }

    /// <summary>The default look: shared unit primitives scaled to size, one material per colour and figure.</summary>
    sealed class DefaultMeshes
    {
        readonly Dictionary<Color, Material> materials = new();

        public void Attach(SceneObject o, Vector3 size, Color color)
        {
            if (!materials.TryGetValue(color, out var material)) materials[color] = material = Material.Lit(color);
            Mesh mesh;
            if (o.Name == Head + MeshSuffix)
            {
                mesh = MeshFactory.Sphere;
                o.Transform.LocalScale = size;
            }
            else if (IsLimb(size))
            {
                // The unit capsule is two units tall.
                mesh = MeshFactory.Capsule;
                o.Transform.LocalScale = new Vector3(size.X, size.Y / 2f, size.Z);
            }
            else
            {
                mesh = MeshFactory.Box;
                o.Transform.LocalScale = size;
            }
            MeshRenderer.Attach(o, mesh, material);
        }

        static bool IsLimb(Vector3 size) => size.Y > 2f * MathF.Max(size.X, size.Z);
    }
}
