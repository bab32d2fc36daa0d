using System.Numerics;

namespace Drel.Engine;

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

    public static AnimationClip Idle { get; } = new("Idle", 3f, true, SampleIdle);
    public static AnimationClip Walk { get; } = new("Walk", 1f, true, SampleWalk);
    public static AnimationClip GiveCash { get; } = new("GiveCash", 2f, true, (p, t) => SampleGive(p, t, -55f, -45f, 0f));
    public static AnimationClip GiveCard { get; } = new("GiveCard", 2f, true, (p, t) => SampleGive(p, t, -70f, -25f, 15f));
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
    public static BlendTree1D Movement { get; } = new("Movement", SpeedParameter, (0f, Idle), (WalkSpeed, Walk))
    {
        RateCurve = v => v <= WalkSpeed ? 1f : v / (WalkSpeed * Stride(v)),
    };

    /// <summary>How much longer the steps get above walking speed (up to half as long again).</summary>
    public static float Stride(float speed) => speed <= WalkSpeed ? 1f : MathF.Min(1.5f, 1f + (speed - WalkSpeed) / 4f);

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

    static void SampleIdle(Pose p, float t)
    {
        var s = MathF.Sin(Tau * t / 3f);
        Offset(p, HumanoidFigure.Hips, new Vector3(0, 0.004f * s, 0));
        E(p, HumanoidFigure.Torso, 1.5f + 1.2f * s);
        E(p, HumanoidFigure.Head, -1f, 5f * MathF.Sin(Tau * t / 3f + 1f));
        E(p, HumanoidFigure.LeftUpperArm, 1f * s, 0, -5f);
        E(p, HumanoidFigure.RightUpperArm, 1f * s, 0, 5f);
        E(p, HumanoidFigure.LeftLowerArm, -10f);
        E(p, HumanoidFigure.RightLowerArm, -10f);
        StandingLegs(p);
    }

    static void SampleWalk(Pose p, float t)
    {
        var k = Stride(p.GetFloat(SpeedParameter));
        var ph = Tau * t;
        var s = MathF.Sin(ph);
        var c = MathF.Cos(ph);
        var legs = 26f * k;
        var arms = 20f * k;
        Offset(p, HumanoidFigure.Hips, new Vector3(0, -0.03f * k * s * s, 0));
        p.SetLocalRotation(HumanoidFigure.Hips, MathUtil.FromEuler(0, 5f * s, 0));
        E(p, HumanoidFigure.Torso, 3f * k, -8f * s);
        E(p, HumanoidFigure.Head, -2f * k, 3f * s);
        E(p, HumanoidFigure.LeftUpperLeg, -legs * s);
        E(p, HumanoidFigure.RightUpperLeg, legs * s);
        // A knee bends most while its leg swings through.
        E(p, HumanoidFigure.LeftLowerLeg, 8f + 45f * k * MathF.Max(0, c));
        E(p, HumanoidFigure.RightLowerLeg, 8f + 45f * k * MathF.Max(0, -c));
        E(p, HumanoidFigure.LeftFoot, -8f * MathF.Max(0, c));
        E(p, HumanoidFigure.RightFoot, -8f * MathF.Max(0, -c));
        E(p, HumanoidFigure.LeftUpperArm, arms * s, 0, -6f);
        E(p, HumanoidFigure.RightUpperArm, -arms * s, 0, 6f);
        E(p, HumanoidFigure.LeftLowerArm, -15f - 15f * MathF.Max(0, -s));
        E(p, HumanoidFigure.RightLowerArm, -15f - 15f * MathF.Max(0, s));
    }

    /// <summary>The right hand held out toward whoever serves (cash lower, card higher and turned flat).</summary>
    static void SampleGive(Pose p, float t, float shoulder, float elbow, float wrist)
    {
        var s = MathF.Sin(Tau * t / 2f);
        E(p, HumanoidFigure.Torso, 4f + 0.8f * s);
        E(p, HumanoidFigure.Head, 8f);
        // Turned in, so what the hand holds out is in front of the chest rather than out at the side.
        E(p, HumanoidFigure.RightUpperArm, shoulder + 2f * s, -25f, 4f);
        E(p, HumanoidFigure.RightLowerArm, elbow);
        E(p, HumanoidFigure.RightHand, wrist, 0, 0);
        E(p, HumanoidFigure.LeftUpperArm, 0, 0, -5f);
        E(p, HumanoidFigure.LeftLowerArm, -12f);
        StandingLegs(p);
    }

    enum PickHeight { High, Middle, Low }

    /// <summary>Reach for the item, hold, bring it to the basket on the left, then stand at rest.</summary>
    static void SamplePick(Pose p, float t, PickHeight height)
    {
        float reach, basket;
        if (t < 0.9f) { reach = Smooth(t / 0.9f); basket = 0; }
        else if (t < 1.6f) { reach = 1; basket = 0; }
        else if (t < 2.6f) { var u = Smooth((t - 1.6f) / 1f); reach = 1 - u; basket = u; }
        else { reach = 0; basket = 1 - Smooth((t - 2.6f) / 0.8f); }

        float shoulder, elbow, torso, head, crouch;
        switch (height)
        {
            case PickHeight.High: shoulder = -140f; elbow = -10f; torso = -2f; head = -22f; crouch = 0; break;
            case PickHeight.Middle: shoulder = -85f; elbow = -12f; torso = 8f; head = 6f; crouch = 0; break;
            default: shoulder = -50f; elbow = -10f; torso = 30f; head = -12f; crouch = 1; break;
        }
        var c = crouch * reach;
        // Squatting: hips drop and move back so the feet stay where they stood.
        Offset(p, HumanoidFigure.Hips, new Vector3(0, -0.4f * c, -0.2f * c));
        E(p, HumanoidFigure.LeftUpperLeg, -80f * c);
        E(p, HumanoidFigure.RightUpperLeg, -80f * c);
        E(p, HumanoidFigure.LeftLowerLeg, 2f + 108f * c);
        E(p, HumanoidFigure.RightLowerLeg, 2f + 108f * c);
        E(p, HumanoidFigure.LeftFoot, -2f - 28f * c);
        E(p, HumanoidFigure.RightFoot, -2f - 28f * c);
        E(p, HumanoidFigure.Torso, 1.5f + torso * reach + 5f * basket, -12f * basket);
        E(p, HumanoidFigure.Head, head * reach + 10f * basket);
        E(p, HumanoidFigure.RightUpperArm, shoulder * reach - 30f * basket, 0, 5f * reach - 22f * basket);
        E(p, HumanoidFigure.RightLowerArm, -10f + (elbow + 10f) * reach - 55f * basket);
        E(p, HumanoidFigure.RightHand, 0);
        E(p, HumanoidFigure.LeftUpperArm, -8f * basket, 0, -5f);
        E(p, HumanoidFigure.LeftLowerArm, -10f - 50f * basket);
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
