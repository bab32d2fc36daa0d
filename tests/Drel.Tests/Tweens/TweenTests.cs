/*
 * Checks single tweens from creation to their end: exact end values, callback order, delays,
 * kills, loops, time scale and failure handling. Each test creates scene objects or local
 * variables, starts tweens on them, and advances the world with Run or Step, since nothing moves
 * until a frame passes. Midway checks mostly use linear easing so that the expected number follows
 * from elapsed time. Two small components stand in for labels and images; the fading one also
 * serves the sequence tests.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Tests.Engine;

namespace Drel.Tests.Tweens;

/// <summary>A label-like component with an opacity.</summary>
sealed class Faded : Component, IFadeable
{
    /// <summary>
    /// Starts opaque, so tests that fade to 0 need no setup, while those that fade in set 0 first.
    /// </summary>
    public float Alpha { get; set; } = 1f;
}

/// <summary>
/// Carries a colour and nothing else, which is all that colour tweens need from their target.
/// </summary>
sealed class Tinted : Component, IColorable
{
    public Color Color { get; set; } = Color.White;
}

public sealed class TweenTests : IDisposable
{
    readonly TestWorld tw = new();
    World W => tw.World;
    public void Dispose() => tw.Dispose();

    const float Frame = 1f / 60f;

    /// <summary>
    /// Pairs a kind of tween with a frame length. Steps such as 0.1 or 0.07 don't divide the 0.75 s
    /// duration, so the last frame runs past the end and the tween has to land on its end value,
    /// not beyond it.
    /// </summary>
    public static TheoryData<string, float> Kinds() => new()
    {
        { "move", Frame }, { "localMove", Frame }, { "localMoveY", 0.1f }, { "jump", Frame }, { "scale", 0.07f },
        { "fade", Frame }, { "valueFloat", 0.1f }, { "valueVector", 0.033f }, { "punch", Frame }, { "outBack", Frame },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_tween_ends_on_exactly_its_end_value(string kind, float dt)
    {
        var parent = new SceneObject("parent");
        // The parent is moved off the origin so that world and local positions differ; a tween
        // that mixes them up would then miss its end.
        parent.Transform.Position = new Vector3(0.3f, 1.7f, -2.9f);
        var o = new SceneObject("o", parent.Transform);
        o.Transform.LocalPosition = new Vector3(0.1f, 0.2f, 0.7f);
        var label = o.AddComponent<Faded>();
        var end = new Vector3(1f / 3f, 0.3f, -7.1f);
        float f = 0.1f;
        var v = new Vector3(0.2f);

        // Reads the value the kind animates. The default arm covers the kinds that change the
        // local position: localMove, jump, punch and outBack.
        Func<object> read = kind switch
        {
            "move" => () => o.Transform.Position,
            "scale" => () => o.Transform.LocalScale,
            "fade" => () => label.Alpha,
            "valueFloat" => () => f,
            "valueVector" => () => v,
            "localMoveY" => () => o.Transform.LocalPosition.Y,
            _ => () => o.Transform.LocalPosition,
        };
        // A punch swings out and comes back, so its end is the start position. An unknown kind
        // throws here, before a tween is made.
        object expected = kind switch
        {
            "move" or "localMove" or "jump" or "outBack" or "valueVector" => end,
            "scale" => new Vector3(2.3f),
            "fade" => 0.3f,
            "valueFloat" => 0.7f,
            "localMoveY" => 0.3f,
            "punch" => new Vector3(0.1f, 0.2f, 0.7f),
            _ => throw new ArgumentException(kind),
        };
        Tween t = kind switch
        {
            "move" => Tween.Move(o.Transform, end, 0.75f),
            "localMove" => Tween.LocalMove(o.Transform, end, 0.75f),
            "localMoveY" => Tween.LocalMoveY(o.Transform, 0.3f, 0.75f),
            "jump" => Tween.LocalJump(o.Transform, end, 0.75f, 1, 0.75f).SetEase(Ease.InOutQuad),
            "scale" => Tween.Scale(o.Transform, 2.3f, 0.75f),
            "fade" => Tween.Fade(label, 0.3f, 0.75f),
            "valueFloat" => Tween.To(() => f, x => f = x, 0.7f, 0.75f),
            "valueVector" => Tween.To(() => v, x => v = x, end, 0.75f),
            "punch" => Tween.PunchPosition(o.Transform, new Vector3(0, 30, 0), 0.75f),
            "outBack" => Tween.LocalMove(o.Transform, end, 0.75f).SetEase(Ease.OutBack),
            _ => throw new ArgumentException(kind),
        };

        W.Run(0.4f, dt);
        Assert.True(t.IsActive);
        // Halfway the value must differ from the end, or a tween that jumps there at once would
        // pass.
        Assert.NotEqual(expected, read());
        W.Run(0.4f, dt);
        Assert.False(t.IsActive);
        Assert.True(t.IsComplete);
        if (kind == "move")
        {
            // World position goes through the parent's matrix; the tween sets exactly its end.
            Assert.True(Vector3.Distance(end, (Vector3)read()) < 1e-5f);
            return;
        }
        // Exact comparison, without tolerance: the last frame must set the end value itself, not a
        // blend that comes close.
        Assert.Equal(expected, read());
    }

    [Fact]
    public void Colour_tweens_blend_every_channel_or_only_the_alpha()
    {
        // The tutorial overlay: black at alpha 0, faded to 0.5; a button tinted to its selected colour.
        var bg = new SceneObject("bg").AddComponent<Tinted>();
        var button = new SceneObject("button").AddComponent<Tinted>();
        bg.Color = Color.Black.WithAlpha(0f);
        Tween.FadeColor(bg, 0.5f, 0.3f);
        var selected = new Color(0.2f, 0.7f, 0.3f, 0.9f);
        Tween.Tint(button, selected, 0.3f).SetEase(Ease.Linear);
        W.Run(0.15f, 0.05f);
        // Red goes from white's 1 to 0.2, so it is 0.6 at half time.
        Assert.Equal(0.6f, button.Color.R, 4);
        W.Run(0.2f, 0.05f);
        // Only alpha has changed; black stays black. The tweens took 0.3 s and 0.35 s have passed.
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f), bg.Color);
        Assert.Equal(selected, button.Color);
    }

    [Fact]
    public void Rotations_take_the_short_way_and_end_on_the_end_rotation()
    {
        var o = new SceneObject("o");
        o.Transform.LocalEulerAngles = new Vector3(0, 350, 0);
        var t = Tween.LocalRotate(o.Transform, new Vector3(0, 20, 0), 1f).SetEase(Ease.Linear);
        W.Run(0.5f, 0.05f);
        // From 350 to 20 degrees the short way is 30 degrees through 0, so halfway is 365, which
        // reads as 5. The long way would read 185.
        Assert.Equal(5f, o.Transform.LocalEulerAngles.Y, 2);
        W.Run(0.6f, 0.05f);
        Assert.False(t.IsActive);
        // A dot product near 1 means the same rotation, which avoids comparing Euler angles.
        Assert.True(Quaternion.Dot(MathUtil.FromEuler(0, 20, 0), o.Transform.LocalRotation) > 0.999999f);

        // A relative turn keeps the full 360 degrees, where turning to an end rotation would see
        // no difference. Halfway it stands at 20 + 180 = 200, and it ends back at 20.
        var spin = Tween.LocalRotateBy(o.Transform, new Vector3(0, 360, 0), 1f).SetEase(Ease.Linear);
        W.Run(0.5f, 0.05f);
        Assert.Equal(200f, o.Transform.LocalEulerAngles.Y, 2);
        W.Run(0.6f, 0.05f);
        Assert.False(spin.IsActive);
        Assert.Equal(20f, o.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Callbacks_run_in_order_with_update_before_complete()
    {
        var calls = new List<string>();
        var x = 0f;
        var t = Tween.To(() => x, v => x = v, 1f, 0.1f)
            .OnStart(() => calls.Add("start"))
            .OnUpdate(() => calls.Add($"update {x:0.##}"))
            .OnStepComplete(() => calls.Add("step"))
            .OnComplete(() => calls.Add($"complete {x}"))
            .OnKill(() => calls.Add("kill"))
            .SetEase(Ease.Linear);

        Assert.Empty(calls); // a tween starts on the next frame
        W.Run(0.2f, 0.05f);
        // The 0.1 s tween gets two frames of 0.05 s, hence two updates. The run goes on for two
        // more frames, so a late or repeated call would appear in the list.
        Assert.Equal(new[] { "start", "update 0.5", "update 1", "step", "complete 1", "kill" }, calls);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_delayed_tween_takes_its_start_value_when_the_delay_has_passed()
    {
        // The cash label: shown at full alpha, faded to 0 over 1 s after 1 s, then hidden.
        var label = new SceneObject("cash").AddComponent<Faded>();
        label.Alpha = 0.2f;
        var hidden = false;
        var fade = Tween.Fade(label, 0f, 1f).SetDelay(1f).SetEase(Ease.Linear).OnComplete(() => hidden = true);
        // Alpha changes after the tween is created but before its delay ends, so the fade must
        // start from 1 and not from 0.2.
        label.Alpha = 1f;

        W.Run(0.9f, 0.1f);
        Assert.Equal(1f, label.Alpha);
        Assert.False(fade.HasStarted);
        W.Run(0.6f, 0.1f);
        // At 1.5 s the fade is half done: 0.5 from a start of 1, where a start of 0.2 would give
        // 0.1.
        Assert.Equal(0.5f, label.Alpha, 4);
        Assert.False(hidden);
        W.Run(0.5f, 0.1f);
        Assert.True(hidden);
        Assert.Equal(0f, label.Alpha);
    }

    [Fact]
    public void Killing_before_a_restart_keeps_the_second_label_visible()
    {
        var label = new SceneObject("cash").AddComponent<Faded>();
        var hides = 0;
        Tween Show()
        {
            label.Alpha = 1f;
            return Tween.Fade(label, 0f, 1f).SetDelay(1f).OnComplete(() => hides++);
        }
        var first = Show();
        W.Run(1.5f, 0.1f);
        // Left alive, the first fade would complete at 2 s and count a hide while the second label
        // is in its delay.
        first.Kill();
        Show();
        // This is 2.4 s in all. The second label was shown at 1.5 s, so its fade starts at 2.5 s
        // and ends at 3.5 s.
        W.Run(0.9f, 0.1f);
        Assert.Equal(1f, label.Alpha);
        Assert.Equal(0, hides);
        W.Run(1.2f, 0.1f);
        Assert.Equal(1, hides);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var completed = new List<string>();
        Tween.LocalMove(a.Transform, Vector3.One, 1f).OnComplete(() => completed.Add("a move"));
        Tween.Scale(a.Transform, 3f, 1f).OnComplete(() => completed.Add("a scale"));
        Tween.LocalMove(b.Transform, Vector3.One, 1f).OnComplete(() => completed.Add("b move"));
        W.Run(0.5f, 0.1f);
        var aPos = a.Transform.LocalPosition;

        Assert.True(W.Tweens.IsTweening(a.Transform));
        // The return value is the number of tweens stopped, here the move and the scale. Their
        // completion callbacks stay silent, as the list below shows.
        Assert.Equal(2, W.Tweens.KillTweensOf(a.Transform));
        W.Run(1f, 0.1f);
        Assert.Equal(aPos, a.Transform.LocalPosition);
        Assert.Equal(new[] { "b move" }, completed);
        Assert.False(W.Tweens.IsTweening(a.Transform));
    }

    [Fact]
    public void Killing_by_scene_object_or_with_complete_reaches_tweens_of_its_transform()
    {
        var a = new SceneObject("a");
        var done = 0;
        Tween.LocalMove(a.Transform, new Vector3(4, 0, 0), 1f).OnComplete(() => done++);
        W.Step(0.1f);
        // The tween's target is the transform, yet passing its scene object finds it too. With
        // complete set, the value jumps to the end and the callback runs once before the tween is
        // gone.
        Assert.Equal(1, W.Tweens.KillTweensOf(a, complete: true));
        Assert.Equal(new Vector3(4, 0, 0), a.Transform.LocalPosition);
        Assert.Equal(1, done);
        W.Run(1f, 0.1f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Complete_during_the_delay_jumps_to_the_end()
    {
        var x = 2f;
        var done = false;
        var t = Tween.To(() => x, v => x = v, 5f, 1f).SetDelay(3f).OnComplete(() => done = true);
        W.Step(0.1f);
        // Only 0.1 s of the 3 s delay has passed, so completing must skip the rest of the delay as
        // well as the tween.
        t.Complete();
        Assert.Equal(5f, x);
        Assert.True(done);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Real_time_tweens_play_while_the_time_scale_is_zero_and_scaled_ones_wait()
    {
        // The screen fade: opaque over 1 s while the game is paused.
        var fade = new SceneObject("fade").AddComponent<Faded>();
        fade.Alpha = 0f;
        var world = new SceneObject("box");
        // A scale of 0 stops game time but not real time, so SetUpdate(true) is what lets the fade
        // run.
        W.Time.TimeScale = 0f;
        var unscaled = Tween.Fade(fade, 1f, 1f).SetUpdate(true);
        var scaled = Tween.LocalMove(world.Transform, Vector3.One, 1f);

        W.Run(1.1f, 0.1f);
        Assert.False(unscaled.IsActive);
        Assert.Equal(1f, fade.Alpha);
        Assert.True(scaled.IsActive);
        Assert.Equal(Vector3.Zero, world.Transform.LocalPosition);

        // The waiting tween has lost nothing: it plays its full second once the scale is back.
        W.Time.TimeScale = 1f;
        W.Run(1.1f, 0.1f);
        Assert.Equal(Vector3.One, world.Transform.LocalPosition);
    }

    [Fact]
    public void Scaled_tweens_follow_the_time_scale()
    {
        var x = 0f;
        Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear);
        W.Time.TimeScale = 0.5f;
        W.Run(1f, 0.1f);
        // One real second at half scale is 0.5 s of game time, so the linear tween is halfway.
        Assert.Equal(0.5f, x, 4);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_stops_quietly()
    {
        var box = new SceneObject("box");
        var label = box.AddComponent<Faded>();
        var calls = 0;
        // An update after the destruction adds 100 and a completion adds 1, so a wrong total tells
        // which callback ran.
        var move = Tween.LocalMove(box.Transform, Vector3.One, 1f).OnComplete(() => calls++).OnUpdate(() => { if (box.IsDestroyed) calls += 100; });
        var fade = Tween.Fade(label, 0f, 1f).OnComplete(() => calls++);
        W.Run(0.3f, 0.1f);
        box.Destroy();
        W.Run(1f, 0.1f);
        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.Equal(0, calls);
        Assert.DoesNotContain(W.Log.Entries, e => e.Level == LogLevel.Error);
        // Dead tweens must also leave the active list, or they would pile up as objects come and
        // go.
        Assert.Empty(W.Tweens.ActiveTweens);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_other_tweens_go_on()
    {
        var x = 0f;
        var y = 0f;
        Tween.To(() => x, v => x = v, 1f, 0.2f).OnUpdate(() => throw new InvalidOperationException("boom"));
        Tween.To(() => y, v => y = v, 1f, 0.2f);
        W.Run(0.3f, 0.1f);
        // The throwing callback is on this tween itself, and it still reaches its end: an
        // exception is logged and stops neither it nor its neighbour.
        Assert.Equal(1f, x);
        Assert.Equal(1f, y);
        Assert.True(W.Log.Contains("boom", LogLevel.Error));
    }

    /// <summary>
    /// Yoyo runs backwards on each second loop, so an even count ends at 0 and an odd one at 1.
    /// Incremental adds each loop to the last, so three loops end at 3.
    /// </summary>
    public static TheoryData<LoopType, int, float, float> LoopCases() => new()
    {
        // type, loops, value after 1.5 loops, final value (from 0 to 1, linear)
        { LoopType.Restart, 3, 0.5f, 1f },
        { LoopType.Yoyo, 2, 0.5f, 0f },
        { LoopType.Yoyo, 3, 0.5f, 1f },
        { LoopType.Incremental, 3, 1.5f, 3f },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_repeat_and_end_where_their_type_says(LoopType type, int loops, float midway, float final)
    {
        var x = 0f;
        var steps = 0;
        var t = Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => steps++);
        W.Run(1.5f, 0.1f);
        Assert.Equal(midway, x, 4);
        Assert.Equal(1, steps);
        // The total is 1.5 s longer than the loops need, so an extra loop would show in the step
        // count.
        W.Run(loops, 0.1f);
        Assert.False(t.IsActive);
        Assert.Equal(final, x, 5);
        Assert.Equal(loops, steps);
    }

    [Fact]
    public void An_endless_loop_runs_until_killed()
    {
        var o = new SceneObject("icon");
        // A count of -1 loops without end; in 10.25 s that is ten full turns and a quarter, hence
        // 90 degrees.
        var t = Tween.LocalRotateBy(o.Transform, new Vector3(0, 360, 0), 1f).SetLoops(-1).SetEase(Ease.Linear);
        W.Run(10.25f, 0.05f);
        Assert.True(t.IsActive);
        Assert.Equal(10, t.CompletedLoops);
        Assert.Equal(90f, o.Transform.LocalEulerAngles.Y, 1);
        t.Kill();
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_jump_rises_above_the_line_between_its_ends()
    {
        // An item hopping into a shelf slot.
        var slot = new SceneObject("slot");
        var item = new SceneObject("item", slot.Transform);
        item.Transform.LocalPosition = new Vector3(0, 0, -2);
        var peak = float.MinValue;
        Tween.LocalJump(item.Transform, Vector3.Zero, 0.75f, 1, 0.75f).SetEase(Ease.InOutQuad)
            .OnUpdate(() => peak = MathF.Max(peak, item.Transform.LocalPosition.Y));
        W.Run(1f, Frame);
        // The top falls at 0.375 s, or 22.5 frames, so no frame hits it exactly and the peak may
        // read a little under 0.75.
        Assert.InRange(peak, 0.7f, 0.76f);
        Assert.Equal(Vector3.Zero, item.Transform.LocalPosition);
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween()
    {
        var host = new SceneObject("host").AddComponent<Faded>();
        var log = new List<string>();
        IEnumerator<object?> Run()
        {
            var t = Tween.Fade(host, 0f, 0.5f);
            // The routine resumes only when the tween has ended, so it logs the final alpha. After
            // 0.4 s of the 0.5 s fade the log is still empty.
            yield return t.WaitForCompletion();
            log.Add($"faded {host.Alpha}");
        }
        host.StartCoroutine(Run());
        W.Run(0.4f, 0.1f);
        Assert.Empty(log);
        W.Run(0.3f, 0.1f);
        Assert.Equal(new[] { "faded 0" }, log);
    }

    [Fact]
    public void A_custom_curve_shapes_the_progress_and_still_ends_exactly()
    {
        var x = 0f;
        Tween.To(() => x, v => x = v, 10f, 1f).SetEase(p => p * p * p);
        W.Run(0.5f, 0.1f);
        // The curve gets progress 0.5 and returns 0.125, so x is 1.25 on the way from 0 to 10.
        Assert.Equal(1.25f, x, 3);
        W.Run(0.6f, 0.1f);
        Assert.Equal(10f, x);
    }

    [Fact]
    public void A_zero_length_tween_completes_on_the_next_frame()
    {
        var x = 0f;
        var done = false;
        Tween.To(() => x, v => x = v, 4f, 0f).OnComplete(() => done = true);
        // Even with no duration the callback doesn't run during creation, so code that sets up
        // more after the call can rely on that. The next frame sets the end value and completes.
        Assert.False(done);
        W.Step(Frame);
        Assert.True(done);
        Assert.Equal(4f, x);
    }
}
