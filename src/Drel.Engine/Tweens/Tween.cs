using System.Collections;

namespace Drel.Engine;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Odd loops play backwards.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the last one ended.</summary>
    Incremental,
}

/// <summary>
/// A running animation of a value over time: a single tween or a <see cref="Sequence"/>.
/// A tween starts on the world's next frame, takes its start value when its delay has passed
/// and ends on exactly its end value. Once complete or killed it is no longer active.
/// </summary>
public abstract partial class Tween
{
    internal TweenSystem? system;
    internal Sequence? parent;
    Action? onStart, onUpdate, onComplete, onKill, onStepComplete;
    double position;
    // Frame times summed in floats land a hair short of round numbers; this much counts as there.
    const double Epsilon = 1e-5;
    bool started;
    int lastLoop;

    protected Tween(float duration, World? world)
    {
        Duration = float.IsNaN(duration) ? 0f : MathF.Max(0f, duration);
        World = world ?? World.Current;
    }

    /// <summary>The world that steps this tween.</summary>
    public World World { get; }
    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public Ease EaseType { get; private set; } = Ease.OutQuad;
    public Func<float, float>? EaseCurve { get; private set; }
    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public object? Target { get; private set; }
    /// <summary>The scene object whose destruction silently ends the tween.</summary>
    public SceneObject? Owner { get; private set; }
    /// <summary>Runs on real time, so it plays while the time scale is 0.</summary>
    public bool IsUnscaled { get; private set; }
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsPlaying => IsActive && !IsPaused && !IsComplete;
    /// <summary>True once the delay has passed and the start value is taken.</summary>
    public bool HasStarted => started;
    /// <summary>Seconds played, delay included.</summary>
    public float Elapsed => (float)position;
    /// <summary>Loops completed so far.</summary>
    public int CompletedLoops { get; private set; }
    /// <summary>Delay plus all loops; infinity when looping forever.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;
    internal bool IsNested => parent != null;

    // ---- settings (fluent forms in TweenSettings) ----

    internal void SetEaseCore(Ease ease) { EaseType = ease; EaseCurve = null; }
    internal void SetEaseCore(Func<float, float> curve) => EaseCurve = curve;
    internal void SetDelayCore(float seconds) => Delay = float.IsNaN(seconds) ? 0f : MathF.Max(0f, seconds);
    internal void SetLoopsCore(int loops, LoopType type) { Loops = loops < 0 ? -1 : Math.Max(1, loops); LoopType = type; }
    internal void SetUpdateCore(bool unscaled) => IsUnscaled = unscaled;
    internal void OnStartCore(Action a) => onStart += a;
    internal void OnUpdateCore(Action a) => onUpdate += a;
    internal void OnCompleteCore(Action a) => onComplete += a;
    internal void OnKillCore(Action a) => onKill += a;
    internal void OnStepCompleteCore(Action a) => onStepComplete += a;

    internal void SetTargetCore(object? target)
    {
        Target = target;
        Owner = target switch
        {
            SceneObject o => o,
            Transform t => t.SceneObject,
            Component c => c.SceneObject,
            _ => Owner,
        };
    }

    internal bool Matches(object target) =>
        ReferenceEquals(Target, target) || (target is SceneObject o && ReferenceEquals(Owner, o));

    // ---- control ----

    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && !IsComplete) { Complete(); if (!IsActive) return; }
        KillQuietly();
        Invoke(onKill);
    }

    /// <summary>Jumps to the end value (of the last loop) and runs update and completion callbacks.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete) return;
        if (Loops < 0)
        {
            // A tween that loops forever completes on the end of its current loop.
            EnsureStarted();
            if (!IsActive) return;
            RenderSafe(lastLoop, Duration);
            Invoke(onUpdate);
            Finish();
            return;
        }
        GoTo(FullDuration);
    }

    /// <summary>Yield this from a routine to wait until the tween completes or is killed.</summary>
    public IEnumerator WaitForCompletion()
    {
        while (IsActive && !IsComplete) yield return null;
    }

    internal void KillQuietly()
    {
        if (!IsActive) return;
        IsActive = false;
        OnKilled();
    }

    protected virtual void OnKilled() { }

    // ---- playing ----

    internal void Advance(float dt) => GoTo(position + dt);

    /// <summary>Moves the tween to <paramref name="time"/> seconds after its creation, delay included.</summary>
    internal void GoTo(double time)
    {
        if (!IsActive || IsComplete) return;
        if (Owner is { IsDestroyed: true }) { KillQuietly(); return; }
        position = Math.Max(0.0, time);
        if (position < Delay - Epsilon) return;
        EnsureStarted();
        if (!IsActive) return;

        var t = Math.Max(0.0, position - Delay);
        int loop;
        float local;
        var done = false;
        if (Duration <= 0f)
        {
            loop = Loops < 0 ? 0 : Loops - 1;
            local = 0f;
            done = true;
        }
        else if (Loops > 0 && t >= (double)Duration * Loops - Epsilon)
        {
            loop = Loops - 1;
            local = Duration;
            done = true;
        }
        else
        {
            loop = (int)Math.Floor(t / Duration);
            local = (float)(t - (double)loop * Duration);
            if (local >= Duration - Epsilon) { loop++; local = 0f; }
        }

        while (lastLoop < loop)
        {
            // Finish the loop being left exactly before starting the next.
            RenderSafe(lastLoop, Duration);
            if (!IsActive) return;
            lastLoop++;
            CompletedLoops++;
            OnLoopRestart(lastLoop);
            Invoke(onStepComplete);
            if (!IsActive || IsComplete) return;
        }

        RenderSafe(loop, local);
        if (!IsActive) return;
        Invoke(onUpdate);
        if (done && IsActive && !IsComplete)
        {
            CompletedLoops = Loops < 0 ? CompletedLoops : Loops;
            if (Loops > 0) Invoke(onStepComplete);
            Finish();
        }
    }

    void EnsureStarted()
    {
        if (started) return;
        started = true;
        try { Startup(); }
        catch (Exception e) { Fail(e); return; }
        Invoke(onStart);
    }

    void Finish()
    {
        IsComplete = true;
        Invoke(onComplete);
        // A nested tween stays alive for its sequence's next loop; the sequence ends it.
        if (parent == null && IsActive) { KillQuietly(); Invoke(onKill); }
    }

    void RenderSafe(int loop, float local)
    {
        try
        {
            var frac = Duration <= 0f ? 1f : Math.Clamp(local / Duration, 0f, 1f);
            var backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
            if (backwards) frac = 1f - frac;
            Render(loop, frac, backwards);
        }
        catch (Exception e) { Fail(e); }
    }

    /// <summary>Shows the value for a raw progress (0..1 within the loop, before easing).</summary>
    protected abstract void Render(int loop, float fraction, bool backwards);

    /// <summary>Takes the start value. Runs once, when the delay has passed.</summary>
    protected virtual void Startup() { }

    /// <summary>A new loop begins (a sequence rewinds its children here).</summary>
    protected virtual void OnLoopRestart(int loop) { }

    /// <summary>Puts a nested tween back to its start for its sequence's next loop.</summary>
    internal void Rewind()
    {
        if (!started || !IsActive) return;
        IsComplete = false;
        lastLoop = 0;
        CompletedLoops = 0;
        position = 0.0;
        RenderSafe(0, 0f);
    }

    /// <summary>Shows a nested tween at a time without callbacks (a sequence playing backwards).</summary>
    internal void RenderQuiet(float time)
    {
        if (!started || Owner is { IsDestroyed: true }) return;
        var t = MathF.Max(0f, time - Delay);
        if (Duration <= 0f) { RenderSafe(Loops < 0 ? 0 : Loops - 1, 0f); return; }
        var loops = Loops < 0 ? 1 : Loops;
        if (t >= Duration * loops) { RenderSafe(loops - 1, Duration); return; }
        var loop = (int)MathF.Floor(t / Duration);
        RenderSafe(loop, t - loop * Duration);
    }

    protected float Eased(float fraction) => EaseCurve != null
        ? fraction <= 0f ? 0f : fraction >= 1f ? 1f : EaseCurve(fraction)
        : Easing.Evaluate(EaseType, fraction);

    void Fail(Exception e)
    {
        World.Log.Exception(e, $"tween on {Target ?? "value"}");
        KillQuietly();
    }

    void Invoke(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { World.Log.Exception(e, "tween callback"); }
    }

    /// <summary>Hands a new tween to its world's tween system.</summary>
    protected static T Register<T>(T tween) where T : Tween
    {
        tween.World.Tweens.Add(tween);
        return tween;
    }
}

/// <summary>Fluent settings; each returns the tween itself, with its own type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.SetEaseCore(ease); return t; }
    /// <summary>A custom curve (e.g. one configured in the scene); 0 and 1 map to exactly 0 and 1.</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween { t.SetEaseCore(curve); return t; }
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.SetDelayCore(seconds); return t; }
    /// <summary>Loops <paramref name="loops"/> times, -1 for ever.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween { t.SetLoopsCore(loops, type); return t; }
    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.SetTargetCore(target); return t; }
    /// <summary>True: real time, so it runs while the time scale is 0.</summary>
    public static T SetUpdate<T>(this T t, bool unscaled) where T : Tween { t.SetUpdateCore(unscaled); return t; }
    public static T OnStart<T>(this T t, Action a) where T : Tween { t.OnStartCore(a); return t; }
    public static T OnUpdate<T>(this T t, Action a) where T : Tween { t.OnUpdateCore(a); return t; }
    public static T OnComplete<T>(this T t, Action a) where T : Tween { t.OnCompleteCore(a); return t; }
    public static T OnKill<T>(this T t, Action a) where T : Tween { t.OnKillCore(a); return t; }
    /// <summary>After each loop (and after the last one, before completion).</summary>
    public static T OnStepComplete<T>(this T t, Action a) where T : Tween { t.OnStepCompleteCore(a); return t; }
}
