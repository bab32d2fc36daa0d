/*
 * Checks the animator and the simple clip player by stepping a private world in fixed steps and
 * reading angles back from real transforms. The shared fixture builds a body with an arm and a
 * leg, and its clip helpers write known arm pitches, so an expected angle can be worked out from
 * elapsed time, fade progress or layer weight. Tests add their states first, then set parameters
 * or ask for a state, then advance the world, because poses reach the transforms during a step.
 * State names, clip lengths and normalized time are also read straight after a call, without a
 * step.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Tests.Engine;

namespace Drel.Tests.Animation;

/// <summary>An object with two parts, "Arm" and "Leg", and clips that hold the arm at a fixed angle.</summary>
public abstract class AnimFixture : IDisposable
{
    /// <summary>
    /// Run times here are mostly multiples of this step, so a run of 0.2 s is four steps and fades
    /// can be sampled at exact fractions.
    /// </summary>
    protected const float Dt = 0.05f;
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists by the time the
    /// scene objects are created. They aren't handed the world explicitly, so this order matters.
    /// </summary>
    readonly TestWorld tw = new();
    protected World W => tw.World;
    protected readonly SceneObject Body;
    protected readonly Transform Arm;
    protected readonly Transform Leg;

    protected AnimFixture()
    {
        Body = new SceneObject("Body");
        Arm = new SceneObject("Arm", Body.Transform).Transform;
        Leg = new SceneObject("Leg", Body.Transform).Transform;
        // An offset away from zero lets the rest pose test tell a restored position from one that
        // was merely reset to the origin.
        Arm.LocalPosition = new Vector3(0.3f, 1.4f, 0);
    }

    public void Dispose()
    {
        tw.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A clip holding the arm raised by <paramref name="degrees"/> about X.</summary>
    protected static AnimationClip ArmAt(string name, float degrees, float length = 1f, bool loop = true) =>
        new(name, length, loop, (p, _) => p.SetLocalEuler("Arm", degrees, 0, 0));

    /// <summary>A clip turning the arm from 0 to <paramref name="degrees"/> over its length.</summary>
    protected static AnimationClip ArmSweep(string name, float degrees, float length, bool loop) =>
        new(name, length, loop, (p, t) => p.SetLocalEuler("Arm", degrees * t / length, 0, 0));

    /// <summary>
    /// Converts the local rotation to Euler angles and wraps the X angle, so that a negative pitch
    /// reads as -40 and not as 320.
    /// </summary>
    protected static float Pitch(Transform t) => MathUtil.WrapAngle(MathUtil.ToEuler(t.LocalRotation).X);
}

public sealed class AnimatorTests : AnimFixture
{
    /// <summary>
    /// Turning a parent must move its children's world position and version, though the card's own
    /// local pose is never written. Parts the clip doesn't name must keep their version.
    /// </summary>
    [Fact]
    public void A_posed_chain_carries_what_hangs_below_it_and_leaves_still_parts_unchanged()
    {
        // Arm > Hand > Card: the arm and the hand are animated, the card only hangs from the hand.
        var hand = new SceneObject("Hand", Arm).Transform;
        hand.LocalPosition = new Vector3(0, -0.6f, 0);
        var card = new SceneObject("Card", hand).Transform;
        card.LocalPosition = new Vector3(0, -0.1f, 0);
        var anim = Body.AddComponent<Animator>();
        anim.AddState("Reach", new AnimationClip("reach", 1f, true, (p, t) =>
        {
            p.SetLocalEuler("Arm", 90f * t, 0, 0);
            p.SetLocalEuler("Hand", 0, 0, 0);
        }));
        // Poses the chain once before the versions are read, so the later comparison covers
        // ordinary running and not the first pose.
        W.Step(Dt);
        var legVersion = Leg.Version;
        var cardVersion = card.Version;
        var before = card.Position;

        W.Run(0.5f, Dt);
        // 0.55 s in, the arm has turned 49.5 degrees about X: the card, 0.7 below the shoulder, swung with it.
        var shoulder = Arm.Position;
        // The clip turns 90 degrees per second, and 0.05 s + 0.5 s = 0.55 s gives 49.5. The hand's
        // own rotation is held at zero, so the offsets 0.6 and 0.1 form one straight line of 0.7
        // that swings with the arm.
        var angle = 49.5f * MathF.PI / 180f;
        Assert.Equal(shoulder.Y - 0.7f * MathF.Cos(angle), card.Position.Y, 3);
        Assert.Equal(0.7f * MathF.Sin(angle), MathF.Abs(card.Position.Z - shoulder.Z), 3);
        Assert.NotEqual(before, card.Position);
        Assert.NotEqual(cardVersion, card.Version);
        Assert.Equal(legVersion, Leg.Version);
    }

    [Fact]
    public void Cross_fade_blends_the_two_poses_and_ends_in_the_target_state()
    {
        var anim = Body.AddComponent<Animator>();
        anim.AddState("Idle", ArmAt("idle", 0));
        anim.AddState("HoldCard", ArmAt("hold", 80));
        W.Step(Dt);
        Assert.Equal(0f, Pitch(Arm), 2);

        // The target counts as the current state from the moment the fade is asked for, before any
        // step has moved the pose.
        anim.CrossFade("HoldCard", 0.4f);
        Assert.True(anim.IsInState("HoldCard"));
        Assert.True(anim.IsInTransition());
        // Half of the 0.4 s fade has passed, so the pitch is half way from 0 to 80. The next run
        // brings the total to 0.45 s, just past the end of the fade.
        W.Run(0.2f, Dt);
        Assert.Equal(40f, Pitch(Arm), 1);
        Assert.True(anim.IsInTransition());

        W.Run(0.25f, Dt);
        Assert.Equal(80f, Pitch(Arm), 2);
        Assert.False(anim.IsInTransition());
        Assert.Equal("HoldCard", anim.GetCurrentStateName());
    }

    [Fact]
    public void Cross_fade_interrupting_another_fades_on_from_the_shown_blend()
    {
        var anim = Body.AddComponent<Animator>();
        anim.AddState("A", ArmAt("a", 0));
        anim.AddState("B", ArmAt("b", 80));
        anim.AddState("C", ArmAt("c", -40));
        W.Step(Dt);
        anim.CrossFade("B", 0.4f);
        W.Run(0.2f, Dt);
        var shown = Pitch(Arm);

        anim.CrossFade("C", 0.4f);
        // A tiny step makes the new fade write a pose while its progress is still near zero. The
        // pitch must match the interrupted blend to the whole degree; a fade starting from pure A
        // or pure B would jump to 0 or 80.
        W.Step(0.0001f);
        Assert.Equal(shown, Pitch(Arm), 0);
        W.Run(0.5f, Dt);
        Assert.Equal(-40f, Pitch(Arm), 2);
        Assert.True(anim.IsInState("C"));
    }

    /// <summary>
    /// The clip lasts 2 s, so 3 s of running gives 1.5 play-throughs whether it loops or not. The
    /// pose differs: a loop is back at 1 s, which is 45 degrees, while the other stays at its end,
    /// 90 degrees. Normalized time therefore runs on past 1 and can't be used as a clamped
    /// fraction.
    /// </summary>
    [Theory]
    [InlineData(true, 1.0f, 0.5f, 45f)]
    [InlineData(true, 3.0f, 1.5f, 45f)]   // a looping clip wraps
    [InlineData(false, 1.0f, 0.5f, 45f)]
    [InlineData(false, 3.0f, 1.5f, 90f)]  // a clip that doesn't loop holds its last pose
    public void Normalized_time_counts_play_throughs_of_the_clip(bool loop, float seconds, float normalized, float pitch)
    {
        var anim = Body.AddComponent<Animator>();
        anim.AddState("Sweep", ArmSweep("sweep", 90, 2f, loop));
        W.Run(seconds, Dt);

        Assert.Equal(2f, anim.GetCurrentClipLength());
        Assert.Equal(normalized, anim.GetCurrentNormalizedTime(), 3);
        Assert.Equal(pitch, Pitch(Arm), 1);
    }

    /// <summary>
    /// The three rates multiply. Over a 2 s clip, one second at rate 2 gives 1.0, and one second at
    /// rate 1 x 1 x 0.5 gives 0.25.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, null, 0f, 1.0f)]
    [InlineData(1f, 2f, null, 0f, 1.0f)]
    [InlineData(1f, 1f, "Speed", 0.5f, 0.25f)]
    public void Playback_rate_follows_animator_state_and_parameter(float animatorSpeed, float stateSpeed, string? parameter, float parameterValue, float normalizedAfterOneSecond)
    {
        var anim = Body.AddComponent<Animator>();
        var state = anim.AddState("Sweep", ArmSweep("sweep", 90, 2f, true));
        anim.Speed = animatorSpeed;
        state.Speed = stateSpeed;
        state.SpeedParameter = parameter;
        if (parameter != null) anim.SetFloat(parameter, parameterValue);
        W.Run(1f, Dt);
        Assert.Equal(normalizedAfterOneSecond, anim.GetCurrentNormalizedTime(), 3);
    }

    /// <summary>
    /// No step is run after Play, so the length and time must already belong to the new state. Game
    /// code that waits for a clip's length right after starting it depends on this.
    /// </summary>
    [Fact]
    public void Clip_length_answers_for_the_state_just_played()
    {
        var anim = Body.AddComponent<Animator>();
        anim.AddState("Movement", ArmAt("walk", 0, 1f));
        anim.AddState("HighPick", ArmAt("pick", 90, 4.5f, loop: false));
        anim.Play("HighPick");
        Assert.Equal(4.5f, anim.GetCurrentClipLength());
        Assert.Equal(0f, anim.GetCurrentNormalizedTime());
    }

    /// <summary>
    /// The arm is blended from the base pose towards the layer's: 10 + (90 - 10) x 0.5 = 50 at half
    /// weight. The layer's clip doesn't write the leg, so that stays at the base's 30 even at full
    /// weight.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(0.5f, 50f)]
    [InlineData(1f, 90f)]
    public void Upper_layer_covers_the_base_by_its_weight_only_on_its_own_parts(float weight, float armPitch)
    {
        var anim = Body.AddComponent<Animator>();
        anim.AddState("Movement", new AnimationClip("walk", 1f, true, (p, _) =>
        {
            p.SetLocalEuler("Arm", 10, 0, 0);
            p.SetLocalEuler("Leg", 30, 0, 0);
        }));
        var carry = anim.AddLayer("Carry");
        Assert.Equal(0f, anim.GetLayerWeight(carry));
        // States go to the base layer unless a layer index is passed, as it is here.
        anim.AddState("Bag", ArmAt("bag", 90), carry);

        anim.SetLayerWeight(carry, weight);
        W.Step(Dt);
        Assert.Equal(armPitch, Pitch(Arm), 1);
        Assert.Equal(30f, Pitch(Leg), 1);
    }

    [Fact]
    public void Layer_weight_is_clamped_and_a_missing_layer_is_only_logged()
    {
        var anim = Body.AddComponent<Animator>();
        var l = anim.AddLayer("Carry", 0.2f);
        // Weights above 1 are stored as 1. An index without a layer must not throw, just leave a
        // log line.
        anim.SetLayerWeight(l, 3f);
        Assert.Equal(1f, anim.GetLayerWeight(l));
        anim.SetLayerWeight(5, 1f);
        Assert.True(W.Log.Contains("no layer 5"));
    }

    [Fact]
    public void Play_keeps_a_running_state_and_restarts_when_asked_or_finished()
    {
        var anim = Body.AddComponent<Animator>();
        anim.AddState("Walk", ArmSweep("walk", 90, 1f, true));
        anim.AddState("Pick", ArmSweep("pick", 90, 1f, false));
        W.Run(0.5f, Dt);
        // Without a start time, asking for the state that is already running is ignored, so code
        // may call Play each frame without freezing the clip at its start.
        anim.Play("Walk");
        Assert.Equal(0.5f, anim.GetCurrentNormalizedTime(), 3);
        // An explicit normalized start time forces the restart, even though the state is the same
        // and still running.
        anim.Play("Walk", 0, 0f);
        Assert.Equal(0f, anim.GetCurrentNormalizedTime());

        anim.Play("Pick");
        // Runs the 1 s clip past its end. A finished state that doesn't loop is started afresh by
        // a plain Play, unlike a running one.
        W.Run(1.5f, Dt);
        Assert.True(anim.GetCurrentNormalizedTime() >= 1f);
        anim.Play("Pick");
        Assert.Equal(0f, anim.GetCurrentNormalizedTime());
    }

    [Fact]
    public void Unknown_state_is_logged_and_changes_nothing()
    {
        var anim = Body.AddComponent<Animator>();
        anim.AddState("Idle", ArmAt("idle", 0));
        anim.Play("Dance");
        anim.CrossFade("Dance", 0.2f);
        Assert.True(anim.IsInState("Idle"));
        Assert.True(W.Log.Contains("no state 'Dance'"));
    }

    /// <summary>
    /// Transforms keep their last value, so a part the new state doesn't write has to be put back
    /// on purpose. Both rotation and position are checked, since Wave changes both.
    /// </summary>
    [Fact]
    public void A_part_left_alone_by_the_new_state_returns_to_its_rest_pose()
    {
        var anim = Body.AddComponent<Animator>();
        anim.AddState("Wave", new AnimationClip("wave", 1f, true, (p, _) =>
        {
            p.SetLocalEuler("Arm", 60, 0, 0);
            // The offset is added to the rest position, not to the current one, so repeated frames
            // don't pile up: 1.4 + 0.2 stays 1.6.
            p.SetLocalPosition("Arm", p.RestPosition("Arm") + new Vector3(0, 0.2f, 0));
        }));
        anim.AddState("Still", new AnimationClip("still", 1f, true, (p, _) => p.SetLocalEuler("Leg", 5, 0, 0)));
        W.Step(Dt);
        Assert.Equal(1.6f, Arm.LocalPosition.Y, 4);

        anim.Play("Still");
        W.Step(Dt);
        Assert.Equal(0f, Pitch(Arm), 3);
        Assert.Equal(new Vector3(0.3f, 1.4f, 0), Arm.LocalPosition);
    }

    [Fact]
    public void Trigger_takes_its_transition_once_and_exit_time_brings_the_state_back()
    {
        var anim = Body.AddComponent<Animator>();
        // Idle leaves when the trigger is set, and Scan leaves by itself when its clip is over.
        // Neither needs a call to Play.
        anim.AddState("Idle", ArmAt("idle", 0)).AddTransition("Scan", 0.1f, AnimatorCondition.If("scan"));
        anim.AddState("Scan", ArmSweep("scan", 90, 0.5f, false)).AddExitTransition("Idle", 0.1f);

        anim.SetTrigger("scan");
        W.Step(Dt);
        Assert.True(anim.IsInState("Scan"));
        Assert.False(anim.IsTriggerSet("scan"));

        // With the first step this makes 0.65 s, past the 0.5 s clip, so the exit transition has
        // been taken. The further 0.5 s would show a second Scan if the trigger had survived its
        // use.
        W.Run(0.6f, Dt);
        Assert.True(anim.IsInState("Idle"));
        W.Run(0.5f, Dt);
        Assert.True(anim.IsInState("Idle"), "the used trigger doesn't fire again");
    }

    /// <summary>
    /// Thresholds are 0 for idle and 1.4 for walk. Speed 0.7 lies half way and gives 30 degrees;
    /// 2.8 lies above the last threshold and keeps the full walk pose instead of extrapolating to
    /// 120.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.7f, 30f)]
    [InlineData(1.4f, 60f)]
    [InlineData(2.8f, 60f)]
    public void Blend_by_speed_mixes_idle_into_walk(float speed, float pitch)
    {
        var anim = Body.AddComponent<Animator>();
        anim.AddState("Movement", new BlendTree1D("move", "Speed", (0f, ArmAt("idle", 0)), (1.4f, ArmAt("walk", 60))));
        anim.SetFloat("Speed", speed);
        W.Step(Dt);
        Assert.Equal(pitch, Pitch(Arm), 1);
    }

    [Fact]
    public void Walk_cycle_speeds_up_with_the_speed_parameter_above_its_own_pace()
    {
        var anim = Body.AddComponent<Animator>();
        anim.AddState("Movement", new BlendTree1D("move", "Speed", (0f, ArmAt("idle", 0, 2f)), (1.4f, ArmAt("walk", 60, 1f))));
        anim.SetFloat("Speed", 2.8f);
        // Speed 2.8 is twice the walk's threshold of 1.4, so its 1 s clip plays twice in a second.
        // At 1.4 the rate falls back to 1 and adds one cycle to the count, which isn't reset: 2 +
        // 1 = 3.
        W.Run(1f, Dt);
        Assert.Equal(2f, anim.GetCurrentNormalizedTime(), 3);
        anim.SetFloat("Speed", 1.4f);
        W.Run(1f, Dt);
        Assert.Equal(3f, anim.GetCurrentNormalizedTime(), 3);
    }

    [Fact]
    public void Reenabled_animator_starts_over_in_its_default_state_and_weights()
    {
        var anim = Body.AddComponent<Animator>();
        anim.AddState("Movement", ArmAt("walk", 0));
        anim.AddState("HoldCard", ArmAt("hold", 80));
        var carry = anim.AddLayer("Carry");
        anim.Play("HoldCard");
        anim.SetLayerWeight(carry, 1);

        // Both the chosen state and the layer weight were moved off their defaults, so the checks
        // show that disabling discards them. Callers must set them again after activation.
        Body.SetActive(false);
        Body.SetActive(true);
        Assert.True(anim.IsInState("Movement"));
        Assert.Equal(0f, anim.GetLayerWeight(carry));
    }

    [Fact]
    public void Frozen_time_stops_the_animator_unless_it_runs_on_real_time()
    {
        var anim = Body.AddComponent<Animator>();
        anim.AddState("Sweep", ArmSweep("sweep", 90, 2f, true));
        // World time stands still at scale zero, so the clip doesn't advance. Once the animator
        // uses unscaled time, the same 1 s run covers half of the 2 s clip.
        W.Time.TimeScale = 0;
        W.Run(1f, Dt);
        Assert.Equal(0f, anim.GetCurrentNormalizedTime());
        anim.UnscaledTime = true;
        W.Run(1f, Dt);
        Assert.Equal(0.5f, anim.GetCurrentNormalizedTime(), 3);
    }

    [Fact]
    public void Parameters_read_back_and_default_to_zero()
    {
        var anim = Body.AddComponent<Animator>();
        anim.SetFloat("Speed", 2.5f);
        anim.SetInt("Mode", 3);
        anim.SetBool("Open", true);
        Assert.Equal(2.5f, anim.GetFloat("Speed"));
        Assert.Equal(3, anim.GetInt("Mode"));
        Assert.True(anim.GetBool("Open"));
        Assert.Equal(0f, anim.GetFloat("Missing"));
        // Not-a-number is stored as zero; the earlier 2.5 isn't kept. Otherwise it would spread
        // through blend weights and rates into the pose.
        anim.SetFloat("Speed", float.NaN);
        Assert.Equal(0f, anim.GetFloat("Speed"));
    }
}

/// <summary>
/// Covers the player that runs named clips without states or layers. It shares the arm and the
/// angle helpers with the animator tests.
/// </summary>
public sealed class AnimationPlayerTests : AnimFixture
{
    /// <summary>
    /// Builds a player with two opposite clips. The type is written with its namespace because the
    /// plain name would resolve to the test namespace ending in the same word.
    /// </summary>
    Drel.Engine.Animation Lid()
    {
        var player = Body.AddComponent<Drel.Engine.Animation>();
        player.AddClip(ArmSweep("Open", 90, 0.5f, false));
        // Runs back over the same 0.5 s: 90 - 180 x 0 = 90 at the start and 90 - 180 x 0.5 = 0 at
        // the end.
        player.AddClip(new AnimationClip("Close", 0.5f, false, (p, t) => p.SetLocalEuler("Arm", 90 - 180 * t, 0, 0)));
        return player;
    }

    [Fact]
    public void Clip_plays_once_and_holds_its_last_pose()
    {
        var player = Lid();
        Assert.True(player.Play("Open"));
        W.Run(0.25f, Dt);
        Assert.True(player.IsPlayingClip("Open"));
        Assert.Equal(45f, Pitch(Arm), 1);

        // The clip has ended and the player reports that it isn't playing, yet the arm stays where
        // the last pose left it until another clip moves it.
        W.Run(1f, Dt);
        Assert.False(player.IsPlaying);
        Assert.Equal(90f, Pitch(Arm), 1);

        player.Play("Close");
        W.Run(1f, Dt);
        Assert.Equal(0f, Pitch(Arm), 1);
    }

    [Fact]
    public void Playing_a_missing_clip_fails_with_a_log_line()
    {
        var player = Lid();
        Assert.False(player.Play("Explode"));
        Assert.False(player.IsPlaying);
        Assert.True(W.Log.Contains("no clip 'Explode'"));
    }

    [Fact]
    public void Default_clip_plays_by_itself_when_the_object_starts()
    {
        var player = Lid();
        // The default clip is set before the world's first step, so it is in place when the object
        // starts. No call to Play follows.
        player.Clip = player.GetClip("Open");
        W.Run(1f, Dt);
        Assert.Equal(90f, Pitch(Arm), 1);
    }
}
