/*
 * Checks how a Sequence places tweens, callbacks and pauses on one timeline and plays them as the
 * test world steps. Most tests build a timeline, run the world in small frames, and compare values
 * at times where the linear result is easy to work out. The shared notice animation covers append,
 * join and completion, while the remaining tests look at inserts, loops, kills and destroyed
 * objects. Tweens run in the world's own tween system, so the world is created before them and
 * disposed after each test.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Tests.Engine;

namespace Drel.Tests.Tweens;

public sealed class SequenceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test, so each one gets its own world, clock and log.
    /// </summary>
    readonly TestWorld tw = new();
    World W => tw.World;
    public void Dispose() => tw.Dispose();

    sealed class Notice
    {
        public readonly SceneObject Label;
        public readonly Faded Text;
        public Notice()
        {
            Label = new SceneObject("notice");
            Text = Label.AddComponent<Faded>();
        }
    }

    /// <summary>The notice animation: rise while fading in, then fade out and hide.</summary>
    static Sequence NoticeSequence(Notice n)
    {
        // The start values are set before the tweens are built. The move and the first fade start
        // together at 0; the second fade follows the longer of them, at 1 s, and ends at 1.4 s.
        n.Text.Alpha = 0f;
        n.Label.Transform.LocalPosition = new Vector3(0, -75, 0);
        return Tween.Sequence()
            .Append(Tween.LocalMoveY(n.Label.Transform, 100f, 1f).SetEase(Ease.Linear))
            .Join(Tween.Fade(n.Text, 1f, 0.4f).SetEase(Ease.Linear))
            .Append(Tween.Fade(n.Text, 0f, 0.4f).SetEase(Ease.Linear))
            .OnComplete(() => n.Label.SetActive(false));
    }

    [Fact]
    public void Appended_and_joined_tweens_play_in_timeline_order()
    {
        var n = new Notice();
        var seq = NoticeSequence(n);
        Assert.Equal(1.4f, seq.Duration, 5);

        W.Run(0.2f, 0.1f);
        // At 0.2 s the 0.4 s fade is half done, and the move is at -75 + 0.2 × 175 = -40.
        Assert.Equal(0.5f, n.Text.Alpha, 4);
        Assert.Equal(-40f, n.Label.Transform.LocalPosition.Y, 3);
        W.Run(0.8f, 0.1f);
        Assert.Equal(1f, n.Text.Alpha);
        Assert.Equal(100f, n.Label.Transform.LocalPosition.Y);
        W.Run(0.2f, 0.1f);
        Assert.Equal(0.5f, n.Text.Alpha, 4); // the second fade started from the first one's end
        Assert.True(n.Label.ActiveSelf);
        // This passes 1.4 s, so the completion callback has hidden the label.
        W.Run(0.3f, 0.1f);
        Assert.Equal(0f, n.Text.Alpha);
        Assert.False(n.Label.ActiveSelf);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void One_long_real_time_frame_still_runs_every_step_in_order()
    {
        var n = new Notice();
        var log = new List<string>();
        // Real time is used because the time scale is set to 0 below. The appended callback lands
        // at 1.4 s, the inserted one at 0.5 s, although it is added last.
        var seq = NoticeSequence(n).SetUpdate(true)
            .AppendCallback(() => log.Add($"end alpha {n.Text.Alpha}"))
            .InsertCallback(0.5f, () => log.Add($"middle y {n.Label.Transform.LocalPosition.Y}"));
        W.Time.TimeScale = 0f;
        W.Step(5f);
        // One 5 s frame covers the whole timeline. The move, which starts at 0, is brought to its
        // end before the callback at 0.5 s fires, so that logs 100 and not the 12.5 of small
        // frames.
        Assert.Equal(new[] { "middle y 100", "end alpha 0" }, log);
        Assert.Equal(0f, n.Text.Alpha);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Callbacks_and_intervals_fire_at_their_times()
    {
        // A screen fade: dark, then the middle action, a pause, fade back, then the end action.
        var fade = new SceneObject("fade").AddComponent<Faded>();
        fade.Alpha = 0f;
        var log = new List<string>();
        // Timeline: dark at 1 s with the middle action, pause until 2 s, clear again at 2.5 s with
        // the end action.
        Tween.Sequence()
            .Append(Tween.Fade(fade, 1f, 1f))
            .AppendCallback(() => log.Add($"middle {fade.Alpha}"))
            .AppendInterval(1f)
            .Append(Tween.Fade(fade, 0f, 0.5f))
            .AppendCallback(() => log.Add($"done {fade.Alpha}"))
            .SetUpdate(true);
        W.Time.TimeScale = 0f;

        W.Run(1f, 0.1f);
        Assert.Equal(new[] { "middle 1" }, log);
        W.Run(1f, 0.1f);
        Assert.Equal(1f, fade.Alpha);
        W.Run(0.5f, 0.1f);
        Assert.Equal(new[] { "middle 1", "done 0" }, log);
    }

    [Fact]
    public void Insert_places_a_tween_at_its_time_and_nested_delays_count()
    {
        var a = 0f;
        var b = 0f;
        var seq = Tween.Sequence()
            .Insert(0.5f, Tween.To(() => a, v => a = v, 1f, 0.5f))
            .Append(Tween.To(() => b, v => b = v, 1f, 0.5f).SetDelay(0.25f));
        // The insert ends at 1 s and the append starts there; 0.25 s of delay and 0.5 s of play
        // make 1.75 s.
        Assert.Equal(1.75f, seq.Duration, 5);
        W.Run(0.4f, 0.1f);
        Assert.Equal(0f, a);
        W.Run(0.7f, 0.1f);
        Assert.Equal(1f, a);
        // At 1.1 s the second tween is still in its delay, which ends at 1.25 s.
        Assert.Equal(0f, b);
        W.Run(0.7f, 0.1f);
        Assert.Equal(1f, b);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_tweens_and_its_callbacks()
    {
        var n = new Notice();
        var seq = NoticeSequence(n);
        W.Run(0.5f, 0.1f);
        seq.Kill();
        var y = n.Label.Transform.LocalPosition.Y;
        W.Run(2f, 0.1f);
        Assert.Equal(y, n.Label.Transform.LocalPosition.Y);
        // A kill is not a completion: the callback that hides the label must not run.
        Assert.True(n.Label.ActiveSelf);
        Assert.All(seq.Children, c => Assert.False(c.IsActive));
    }

    [Fact]
    public void A_restarting_sequence_rewinds_its_tweens_and_fires_callbacks_each_loop()
    {
        var x = 0f;
        var hits = 0;
        var seq = Tween.Sequence()
            .Append(Tween.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => hits++)
            .SetLoops(3);
        // A loop lasts 0.5 s, so 0.75 s is halfway through the second: x has gone back to 0 and
        // risen to 0.5, with one callback fired.
        W.Run(0.75f, 0.05f);
        Assert.Equal(0.5f, x, 4);
        Assert.Equal(1, hits);
        W.Run(1f, 0.05f);
        Assert.False(seq.IsActive);
        Assert.Equal(3, hits);
        Assert.Equal(1f, x);
    }

    [Fact]
    public void A_destroyed_object_in_a_sequence_drops_out_and_the_rest_plays_on()
    {
        var n = new Notice();
        var done = false;
        var seq = NoticeSequence(n).OnComplete(() => done = true);
        W.Run(0.2f, 0.1f);
        n.Label.Destroy();
        // Runs to 1.7 s, past the full length, to show that losing the label neither stalls the
        // sequence nor logs an error.
        W.Run(1.5f, 0.1f);
        Assert.True(done);
        Assert.DoesNotContain(W.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_tween_belongs_to_one_sequence_only()
    {
        var x = 0f;
        var t = Tween.To(() => x, v => x = v, 1f, 1f);
        Tween.Sequence().Append(t);
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(t));
        // The sequence drives its child, so the child must not also be in the active list, where
        // it would be advanced twice per frame.
        Assert.DoesNotContain(t, W.Tweens.ActiveTweens);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_delay()
    {
        var calls = 0;
        Tween.Call(0.3f, () => calls++);
        W.Run(0.2f, 0.1f);
        Assert.Equal(0, calls);
        // Runs far past the delay, so a call that repeats would be counted.
        W.Run(1f, 0.1f);
        Assert.Equal(1, calls);
    }
}
