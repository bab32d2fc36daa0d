using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Procedural clips for <see cref="HumanoidFigure"/>. Limbs hang along −Y from their joints, so a
/// negative X angle swings a limb forward and a positive one bends a knee back. The clips hold no
/// state and are shared by every figure.
/// </summary>
public static class HumanoidClips
{
    /// <summary>Ground speed (units per second) at which the walk cycle plays at its own pace.</summary>
    public const float WalkSpeed = 1.6f;
    /// <summary>Float parameter that drives the walk.</summary>
    public const string SpeedParameter = "Speed";
    /// <summary>Length of the picking clips; the customers' picking pace is set from it.</summary>
    public const float PickLength = 4.5f;

    const float Tau = MathF.PI * 2f;
    const float IdleLength = 3f;

    public static AnimationClip Idle { get; } = new("Idle", IdleLength, true, SampleIdle);
    public static AnimationClip Walk { get; } = new("Walk", 1f, true, SampleWalk);
    public static AnimationClip GiveCash { get; } = new("GiveCash", 2f, true, (p, t) => SampleGive(p, t, 1.05f, 0.48f, 0f));
    public static AnimationClip GiveCard { get; } = new("GiveCard", 2f, true, (p, t) => SampleGive(p, t, 1.15f, 0.5f, 20f));
    public static AnimationClip HighPick { get; } = new("HighPick", PickLength, false, (p, t) => SamplePick(p, t, PickHeight.High));
    public static AnimationClip MiddlePick { get; } = new("MiddlePick", PickLength, false, (p, t) => SamplePick(p, t, PickHeight.Middle));
    public static AnimationClip LowPick { get; } = new("LowPick", PickLength, false, (p, t) => SamplePick(p, t, PickHeight.Low));
    public static AnimationClip Scan { get; } = new("Scan", 0.75f, false, SampleScan);
    /// <summary>Left arm held still with a bag; meant for an upper layer over the walk.</summary>
    public static AnimationClip CarryBag { get; } = new("CarryBag", 1f, true, (p, t) =>
    {
        E(p, HumanoidFigure.LeftUpperArm, -4f + 2f * MathF.Sin(Tau * t), 0, -14f);
        E(p, HumanoidFigure.LeftLowerArm, -12f);
    });

    /// <summary>Idle at rest, walking at walking speed and faster with longer strides above it.</summary>
    public static BlendTree1D Movement { get; } = new("Movement", SpeedParameter, (0f, Idle), (StepIn, Walk))
    {
        RateCurve = MovementRate,
    };

    /// <summary>Speed from which the whole body walks (below it the walk fades into standing).</summary>
    const float StepIn = 0.2f;

    /// <summary>
    /// The movement's pace: below walking speed the steps keep their length and come slower, above
    /// it they lengthen and come faster; so the ground a cycle covers always matches the speed.
    /// </summary>
    static float MovementRate(float v)
    {
        if (v < StepIn) return 1f + (StepIn / WalkSpeed - 1f) * MathUtil.Clamp01(v / StepIn);
        return v <= WalkSpeed ? v / WalkSpeed : v / (WalkSpeed * Stride(v));
    }

    /// <summary>Ground one walking cycle covers at speed v (what the movement's pace gives).</summary>
    static float CycleLength(float v)
    {
        if (v >= StepIn) return v <= WalkSpeed ? WalkSpeed : WalkSpeed * Stride(v);
        var length = IdleLength + (1f - IdleLength) * v / StepIn;
        return v * length / MovementRate(v);
    }

    /// <summary>How much longer the steps get above walking speed (up to half as long again).</summary>
    public static float Stride(float speed) => speed <= WalkSpeed ? 1f : MathF.Min(1.5f, 1f + (speed - WalkSpeed) / 4f);

    /// <summary>Float parameter: the figure's scale (its root's), so steps keep to the ground; 0 reads as 1.</summary>
    public const string ScaleParameter = "FigureScale";
    /// <summary>Float parameters: where a pick reaches, in the figure's units from its feet (up, forward, to the right); a height of 0 uses the pick's usual height.</summary>
    public const string ReachHeightParameter = "ReachHeight";
    public const string ReachForwardParameter = "ReachForward";
    public const string ReachSideParameter = "ReachSide";
    /// <summary>Float parameter: degrees the head turns to the side while standing (a look round now and then).</summary>
    public const string LookParameter = "LookAround";

    static void E(Pose p, string part, float x, float y = 0, float z = 0) => p.SetLocalEuler(part, x, y, z);

    static void Offset(Pose p, string part, Vector3 offset) => p.SetLocalPosition(part, p.RestPosition(part) + offset);

    static float Smooth(float x)
    {
        x = MathUtil.Clamp01(x);
        return x * x * (3f - 2f * x);
    }

    static void StandingLegs(Pose p)
    {
        E(p, HumanoidFigure.LeftUpperLeg, 0);
        E(p, HumanoidFigure.RightUpperLeg, 0);
        E(p, HumanoidFigure.LeftLowerLeg, 2f);
        E(p, HumanoidFigure.RightLowerLeg, 2f);
        E(p, HumanoidFigure.LeftFoot, -2f);
        E(p, HumanoidFigure.RightFoot, -2f);
    }

    /// <summary>The shortest rotation taking direction a to direction b.</summary>
    static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        a = Vector3.Normalize(a);
        b = Vector3.Normalize(b);
        var d = Vector3.Dot(a, b);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(MathF.Abs(a.X) < 0.9f ? Vector3.Normalize(Vector3.Cross(a, Vector3.UnitX)) : Vector3.UnitY, MathF.PI);
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    static readonly Vector3 Down = -Vector3.UnitY;

    /// <summary>
    /// Two-bone reach: the directions of the upper and lower bone (lengths a and b) from
    /// <paramref name="root"/> toward <paramref name="target"/>, the middle joint bending toward
    /// <paramref name="pole"/>. A target out of reach is pointed at with the limb straight.
    /// </summary>
    public static (Vector3 Upper, Vector3 Lower) TwoBone(Vector3 root, Vector3 target, float a, float b, Vector3 pole)
    {
        var d = target - root;
        var dist = d.Length();
        if (dist < 1e-4f) return (Down, Down);
        var dir = d / dist;
        dist = Math.Clamp(dist, MathF.Abs(a - b) + 1e-3f, (a + b) * 0.999f);
        var cosA = Math.Clamp((a * a + dist * dist - b * b) / (2 * a * dist), -1f, 1f);
        var side = pole - Vector3.Dot(pole, dir) * dir;
        side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitX));
        var upper = dir * cosA + side * MathF.Sqrt(MathF.Max(0, 1 - cosA * cosA));
        var elbow = root + upper * a;
        var lower = root + dir * dist - elbow;
        return (upper, lower.LengthSquared() > 1e-10f ? Vector3.Normalize(lower) : upper);
    }

    /// <summary>Poses a limb (upper, lower, end) hanging along −Y to reach target; all in the frame whose rotation is parentRotation.</summary>
    static void Reach(Pose p, string upper, string lower, string end, Quaternion parentRotation, Vector3 root, Vector3 target, Vector3 pole, Quaternion endRotation)
    {
        var a = p.RestPosition(lower).Length();
        var b = p.RestPosition(end).Length();
        if (a < 1e-4f || b < 1e-4f) return;
        var (u, l) = TwoBone(root, target, a, b, pole);
        var qu = FromTo(Down, u);
        var ql = FromTo(u, l) * qu;
        p.SetLocalRotation(upper, Quaternion.Normalize(Quaternion.Inverse(parentRotation) * qu));
        p.SetLocalRotation(lower, Quaternion.Normalize(Quaternion.Inverse(qu) * ql));
        p.SetLocalRotation(end, Quaternion.Normalize(Quaternion.Inverse(ql) * endRotation));
    }

    // The rest positions of the chain that hangs off the hips, in the figure's frame.
    readonly record struct Frame(Vector3 Hips, Vector3 TorsoAt, Vector3 LeftShoulder, Vector3 RightShoulder, Vector3 LeftHip, Vector3 RightHip, float Ankle, float Leg)
    {
        public static Frame Of(Pose p)
        {
            var hips = p.RestPosition(HumanoidFigure.Hips);
            var lh = p.RestPosition(HumanoidFigure.LeftUpperLeg);
            var leg = p.RestPosition(HumanoidFigure.LeftLowerLeg).Length() + p.RestPosition(HumanoidFigure.LeftFoot).Length();
            return new Frame(hips, p.RestPosition(HumanoidFigure.Torso), p.RestPosition(HumanoidFigure.LeftUpperArm), p.RestPosition(HumanoidFigure.RightUpperArm),
                lh, p.RestPosition(HumanoidFigure.RightUpperLeg), hips.Y + lh.Y - leg, leg);
        }

        public bool Usable => Leg > 1e-3f;
    }

    /// <summary>Both feet where given (ankle points in the figure's frame), the hips at hipsAt and turned by hipsRotation.</summary>
    static void Legs(Pose p, in Frame f, Vector3 hipsAt, Quaternion hipsRotation, Vector3 leftAnkle, Vector3 rightAnkle, float leftToe, float rightToe)
    {
        var knee = Vector3.Transform(Vector3.UnitZ, hipsRotation);
        Reach(p, HumanoidFigure.LeftUpperLeg, HumanoidFigure.LeftLowerLeg, HumanoidFigure.LeftFoot, hipsRotation,
            hipsAt + Vector3.Transform(f.LeftHip, hipsRotation), leftAnkle, knee, MathUtil.FromEuler(leftToe, 0, 0));
        Reach(p, HumanoidFigure.RightUpperLeg, HumanoidFigure.RightLowerLeg, HumanoidFigure.RightFoot, hipsRotation,
            hipsAt + Vector3.Transform(f.RightHip, hipsRotation), rightAnkle, knee, MathUtil.FromEuler(rightToe, 0, 0));
    }

    static float Scale(Pose p)
    {
        var s = p.GetFloat(ScaleParameter);
        return s > 0.05f && float.IsFinite(s) ? s : 1f;
    }

    static void SampleIdle(Pose p, float t)
    {
        // A breath each cycle; where the head looks now and then is the figure's own (a parameter).
        var breath = MathF.Sin(Tau * t / IdleLength);
        var look = p.GetFloat(LookParameter);
        if (!float.IsFinite(look)) look = 0;
        Offset(p, HumanoidFigure.Hips, new Vector3(0, 0.003f * breath, 0));
        p.SetLocalScale(HumanoidFigure.Torso, new Vector3(1f + 0.012f * breath, 1f + 0.006f * breath, 1f + 0.02f * breath));
        E(p, HumanoidFigure.Torso, 1.5f + 0.8f * breath);
        E(p, HumanoidFigure.Head, -1f - 0.6f * breath + 2f * MathF.Sin(Tau * t / IdleLength + 1f), look);
        E(p, HumanoidFigure.LeftUpperArm, 1f * breath, 0, -5f - 0.6f * breath);
        E(p, HumanoidFigure.RightUpperArm, 1f * breath, 0, 5f + 0.6f * breath);
        E(p, HumanoidFigure.LeftLowerArm, -10f);
        E(p, HumanoidFigure.RightLowerArm, -10f);
        StandingLegs(p);
    }

    /// <summary>Share of a stride a foot is on the ground: over half when walking, less when hurrying.</summary>
    static float Contact(float speed) => speed <= 2f ? 0.62f : MathF.Max(0.4f, 0.62f - (speed - 2f) * 0.11f);

    /// <summary>
    /// The walk: each foot stays where it was put while it carries the body (the ground passes under
    /// it at the walking speed, so nothing slides), then swings forward with the knee lifting; the
    /// hips ride as low as the reach of the legs needs and shift over the foot that carries them;
    /// arms swing against the legs; the head stays level.
    /// </summary>
    static void SampleWalk(Pose p, float t)
    {
        var f = Frame.Of(p);
        var v = MathF.Max(0f, p.GetFloat(SpeedParameter));
        if (!f.Usable) return;
        var s = Scale(p);
        // One cycle covers this much ground (the movement blend sets the pace to match).
        var cycle = MathF.Max(CycleLength(v), 0.05f) / s;
        var duty = Contact(v);
        var contact = cycle * duty;
        var lift = 0.05f + 0.02f * MathF.Min(v, 4f);
        var k = MathUtil.Clamp01(v / WalkSpeed);

        Vector3 Foot(float phase, float x, out float toe)
        {
            phase -= MathF.Floor(phase);
            if (phase < duty)
            {
                toe = 0;
                return new Vector3(x, f.Ankle, contact * (0.5f - phase / duty));
            }
            var u = (phase - duty) / (1f - duty);
            toe = -18f * MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.6f)) * (1f - u) + 8f * Smooth((u - 0.75f) / 0.25f);
            return new Vector3(x, f.Ankle + lift * MathF.Sin(MathF.PI * u), contact * (Smooth(u) - 0.5f));
        }

        var left = Foot(t, f.LeftHip.X, out var lt);
        var right = Foot(t + 0.5f, f.RightHip.X, out var rt);
        // As low as both legs need to reach their feet, with the knees never quite straight.
        var reach = f.Leg * 0.985f;
        float Need(Vector3 foot) => foot.Y - f.LeftHip.Y + MathF.Sqrt(MathF.Max(0, reach * reach - foot.Z * foot.Z));
        var hipsY = MathF.Min(f.Hips.Y, MathF.Min(Need(left), Need(right)));
        // Over the foot that carries the weight.
        var ph = Tau * t;
        var sway = 0.018f * k * MathF.Cos(ph);
        var hipsAt = new Vector3(sway, hipsY, 0);
        var hipsRotation = MathUtil.FromEuler(0, 6f * k * MathF.Sin(ph), -2.5f * k * MathF.Cos(ph));
        p.SetLocalPosition(HumanoidFigure.Hips, hipsAt);
        p.SetLocalRotation(HumanoidFigure.Hips, hipsRotation);
        Legs(p, f, hipsAt, hipsRotation, left, right, lt, rt);

        // The chest turns against the hips; the head undoes both and stays level, facing ahead.
        var torso = MathUtil.FromEuler(3f * k, -11f * k * MathF.Sin(ph), 3.5f * k * MathF.Cos(ph));
        p.SetLocalRotation(HumanoidFigure.Torso, torso);
        p.SetLocalRotation(HumanoidFigure.Head, Quaternion.Normalize(Quaternion.Inverse(hipsRotation * torso) * MathUtil.FromEuler(-2f, 0, 0)));
        // An arm swings with the opposite leg.
        var arms = 24f * k * MathF.Min(1.4f, cycle * s / 1.6f);
        E(p, HumanoidFigure.LeftUpperArm, arms * MathF.Sin(ph), 0, -6f);
        E(p, HumanoidFigure.RightUpperArm, -arms * MathF.Sin(ph), 0, 6f);
        E(p, HumanoidFigure.LeftLowerArm, -14f - 18f * k * MathF.Max(0, -MathF.Sin(ph)));
        E(p, HumanoidFigure.RightLowerArm, -14f - 18f * k * MathF.Max(0, MathF.Sin(ph)));
    }

    /// <summary>The right hand held out toward whoever serves, at counter height, offered and drawn a little back.</summary>
    static void SampleGive(Pose p, float t, float height, float forward, float wrist)
    {
        var f = Frame.Of(p);
        var w = MathF.Sin(Tau * t / 2f);
        const float offer = 1f;
        var torso = MathUtil.FromEuler(4f + 2f * offer + 0.8f * w, -8f * offer, 0);
        p.SetLocalRotation(HumanoidFigure.Torso, torso);
        p.SetLocalRotation(HumanoidFigure.Head, MathUtil.FromEuler(10f * offer, 6f * offer, 0));
        E(p, HumanoidFigure.LeftUpperArm, 0, 0, -5f);
        E(p, HumanoidFigure.LeftLowerArm, -12f);
        StandingLegs(p);
        if (!f.Usable) return;
        var chest = f.Hips + Vector3.Transform(f.TorsoAt, Quaternion.Identity);
        var shoulder = chest + Vector3.Transform(f.RightShoulder, torso);
        var rest = shoulder + new Vector3(0.04f, -0.5f, 0.12f);
        var held = new Vector3(0.1f, height, forward + 0.02f * w);
        Reach(p, HumanoidFigure.RightUpperArm, HumanoidFigure.RightLowerArm, HumanoidFigure.RightHand, torso,
            shoulder, Vector3.Lerp(rest, held, offer), new Vector3(0.6f, -1f, -0.2f), MathUtil.FromEuler(-70f * offer + wrist, 0, wrist * 0.5f));
    }

    enum PickHeight { High, Middle, Low }

    /// <summary>
    /// Reach with the free (left) hand to the slot (the reach parameters; the pick's usual height
    /// without them), hold, bring the item across to the basket on the right, then stand at rest.
    /// Low slots bend the back and squat as far as the arm needs, the feet where they stood.
    /// </summary>
    static void SamplePick(Pose p, float t, PickHeight height)
    {
        float reach, basket;
        // The hand is at the slot from 0.6 s: the item is taken a third of the way through.
        if (t < 0.6f) { reach = Smooth(t / 0.6f); basket = 0; }
        else if (t < 1.55f) { reach = 1; basket = 0; }
        else if (t < 2.4f) { var u = Smooth((t - 1.55f) / 0.85f); reach = 1 - u; basket = u; }
        else { reach = 0; basket = 1 - Smooth((t - 2.4f) / 0.8f); }

        var f = Frame.Of(p);
        var y = p.GetFloat(ReachHeightParameter);
        var z = p.GetFloat(ReachForwardParameter);
        var x = p.GetFloat(ReachSideParameter);
        if (!(y > 0.01f) || !float.IsFinite(y + z + x))
        {
            y = height switch { PickHeight.High => 1.85f, PickHeight.Middle => 1.15f, _ => 0.3f };
            z = 0.45f;
            x = -0.1f;
        }
        z = Math.Clamp(z, 0.2f, 1.1f);
        x = Math.Clamp(x, -0.45f, 0.35f);
        // The wrist, a hand's length above and before what it takes.
        var target = new Vector3(x, y + 0.07f, z - 0.04f);

        if (!f.Usable) return;
        var arm = p.RestPosition(HumanoidFigure.LeftLowerArm).Length() + p.RestPosition(HumanoidFigure.LeftHand).Length();
        var shoulderRest = f.Hips.Y + f.TorsoAt.Y + f.LeftShoulder.Y;
        // Lower than the hand hangs in front: bend over, then squat for the rest.
        var bend = 38f * MathUtil.Clamp01((shoulderRest - 0.25f - target.Y) / (0.8f * arm + 0.1f));
        // Further forward than the arm goes: lean in until it does (up to 45 degrees).
        // A slot further than an arm's length: a short step in toward it first.
        var stepIn = Math.Clamp(target.Z - 0.5f, 0f, 0.4f);
        var chestAt = new Vector3(0, f.Hips.Y, stepIn) + f.TorsoAt;
        for (var i = 0; i < 8 && bend < 45f; i++)
        {
            var sh = chestAt + Vector3.Transform(f.LeftShoulder, MathUtil.FromEuler(1.5f + bend, 0, 0));
            if (target.Y < sh.Y - 0.9f * arm || Vector3.Distance(sh, target) <= 0.96f * arm) break;
            bend += 6f;
        }
        var lean = MathF.Min(bend, 45f) * reach;
        var up = 8f * MathUtil.Clamp01((target.Y - shoulderRest) / 0.4f) * reach;
        var torso = MathUtil.FromEuler(1.5f + lean - up + 5f * basket, 10f * basket - 8f * reach * MathUtil.Clamp01(-x * 3f), 0);
        var shoulderRaise = Vector3.Transform(f.LeftShoulder, torso);
        var drop = 0f;
        {
            var sh = new Vector3(0, f.Hips.Y, stepIn) + Vector3.Transform(f.TorsoAt, Quaternion.Identity) + shoulderRaise;
            // Squatting only helps with height: how far down the arm goes at this distance ahead.
            var dz = MathF.Min(MathF.Abs(target.Z - sh.Z), 0.8f * arm);
            var reachable = MathF.Sqrt(MathF.Max(0, (0.95f * arm) * (0.95f * arm) - dz * dz));
            drop = MathUtil.Clamp01((sh.Y - reachable - target.Y) / 0.5f) * 0.5f * reach;
        }
        var hipsAt = new Vector3(0, f.Hips.Y - drop, -0.45f * drop + stepIn * reach);
        p.SetLocalPosition(HumanoidFigure.Hips, hipsAt);
        p.SetLocalRotation(HumanoidFigure.Hips, Quaternion.Identity);
        Legs(p, f, hipsAt, Quaternion.Identity, new Vector3(f.LeftHip.X, f.Ankle, stepIn * reach), new Vector3(f.RightHip.X, f.Ankle, stepIn * reach * 0.6f), 0, 0);
        p.SetLocalRotation(HumanoidFigure.Torso, torso);
        // Eyes on the slot while reaching, on the basket after.
        p.SetLocalRotation(HumanoidFigure.Head, MathUtil.FromEuler(MathUtil.Clamp01((shoulderRest - target.Y) / 1.2f) * 30f * reach - 18f * up / 8f + 14f * basket - lean * 0.4f, -10f * reach * MathUtil.Clamp01(-x * 3f) + 12f * basket, 0));

        var shoulder = hipsAt + Vector3.Transform(f.TorsoAt, Quaternion.Identity) + shoulderRaise;
        var hang = shoulder + Vector3.Transform(new Vector3(-0.03f, -0.52f, 0.1f), torso);
        var basketAt = new Vector3(0.14f, f.Hips.Y - 0.06f, 0.32f);
        var to = reach > 0 ? Vector3.Lerp(hang, target, reach) : Vector3.Lerp(hang, basketAt, basket);
        Reach(p, HumanoidFigure.LeftUpperArm, HumanoidFigure.LeftLowerArm, HumanoidFigure.LeftHand, torso,
            shoulder, to, new Vector3(-0.8f, -0.6f, -0.4f), MathUtil.FromEuler(-50f * reach, 0, 0));
        // The basket hand stays down, a little out and forward.
        E(p, HumanoidFigure.RightUpperArm, -10f * basket - 6f * reach, 0, 10f);
        E(p, HumanoidFigure.RightLowerArm, -22f - 10f * basket);
        E(p, HumanoidFigure.RightHand, 0);
    }

    /// <summary>The right hand passes an item over the scanner and comes back.</summary>
    static void SampleScan(Pose p, float t)
    {
        var w = MathF.Sin(MathF.PI * MathUtil.Clamp01(t / 0.75f));
        E(p, HumanoidFigure.Torso, 3f + 4f * w, -10f * w);
        E(p, HumanoidFigure.Head, 12f * w);
        E(p, HumanoidFigure.RightUpperArm, -10f - 50f * w, 0, 5f - 30f * w);
        E(p, HumanoidFigure.RightLowerArm, -20f - 30f * w);
        E(p, HumanoidFigure.LeftUpperArm, -10f, 0, -5f);
        E(p, HumanoidFigure.LeftLowerArm, -40f);
        StandingLegs(p);
    }
}
