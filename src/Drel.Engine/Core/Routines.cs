/*
 * Runs iterator bodies as timed routines. Start runs a body to its first wait; Advance notes on
 * the Routine what it waits for, and RunFrame, RunEndOfFrame and RunFixed later pick out the
 * routines whose wait is over and advance them again. Timed waits are measured on the world's
 * clock, so that has to move on between calls of RunFrame. A stopped or finished routine is only
 * marked at first, and leaves the active list at the end of the next resume pass.
 */
using System.Collections;

namespace Drel.Engine;

/// <summary>Something a routine can yield to wait on. Instances hold no per-routine state, so they can be shared.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits the given seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running timed routine (a coroutine). Yield one to wait for it to finish.</summary>
public sealed class Routine : YieldInstruction
{
    /// <summary>
    /// The body lies at the bottom with the iterators it yielded above it; only the top one is
    /// stepped, and the one below goes on when it ends.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal enum WaitKind { NextFrame, Scaled, Real, EndOfFrame, Fixed, Until, While, Routine }
    /// <summary>
    /// Tells which of the next fields counts: resumeAt for Scaled and Real, condition for Until and
    /// While, waitingOn for Routine. The others may hold values from an earlier wait.
    /// </summary>
    internal WaitKind kind;
    internal double resumeAt;
    internal Func<bool>? condition;
    internal Routine? waitingOn;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }
    public bool Finished { get; internal set; }

    /// <summary>
    /// Can be called from inside the routine's own body: Advance checks Finished after every step
    /// and leaves the emptied stack alone.
    /// </summary>
    internal void Stop()
    {
        Finished = true;
        stack.Clear();
    }
}

/// <summary>Resumes routines at their points of the frame.</summary>
public sealed class RoutineScheduler
{
    readonly World world;
    readonly List<Routine> active = new();
    /// <summary>
    /// The snapshot Resume walks, reused to spare an allocation. A Resume started from inside a
    /// routine would clear it in mid-walk, so passes must not nest.
    /// </summary>
    readonly List<Routine> buffer = new();

    // Made once: a lambda using the world would be a new delegate every frame.
    readonly Func<Routine, bool> frameReady, endOfFrameReady, fixedReady;

    internal RoutineScheduler(World world)
    {
        this.world = world;
        frameReady = FrameReady;
        endOfFrameReady = static r => r.kind == Routine.WaitKind.EndOfFrame;
        fixedReady = static r => r.kind == Routine.WaitKind.Fixed;
    }

    public int Count => active.Count;

    internal void Start(Routine r)
    {
        // A routine started during a pass joins this list but not the snapshot, so that pass does
        // not resume it a second time.
        active.Add(r);
        Advance(r); // runs to its first yield at once
    }

    internal void RunFrame() => Resume(frameReady);

    /// <summary>
    /// The small tolerance absorbs rounding in the summed clock: a wait until 2.0 is over at
    /// 1.9999995. EndOfFrame and Fixed fall through to false, as they have passes of their own.
    /// </summary>
    bool FrameReady(Routine r) => r.kind switch
    {
        Routine.WaitKind.NextFrame => true,
        Routine.WaitKind.Scaled => world.Time.TimeAsDouble >= r.resumeAt - 1e-6,
        Routine.WaitKind.Real => world.Time.UnscaledTimeAsDouble >= r.resumeAt - 1e-6,
        Routine.WaitKind.Until => r.condition!(),
        Routine.WaitKind.While => !r.condition!(),
        Routine.WaitKind.Routine => r.waitingOn!.Finished,
        _ => false,
    };

    internal void RunEndOfFrame() => Resume(endOfFrameReady);

    internal void RunFixed() => Resume(fixedReady);

    void Resume(Func<Routine, bool> ready)
    {
        buffer.Clear();
        buffer.AddRange(active);
        foreach (var r in buffer)
        {
            // A routine earlier in this pass may have stopped this one.
            if (r.Finished) continue;
            bool go;
            // A condition that throws is logged and ends its own routine; the others still run.
            try { go = ready(r); }
            catch (Exception e) { world.Log.Exception(e, r.Owner.ToString()); r.Stop(); continue; }
            if (!go) continue;
            if (world.StepTimer is { } timer)
            {
                var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                Advance(r);
                timer.Component(r.Owner, System.Diagnostics.Stopwatch.GetTimestamp() - t0);
            }
            else Advance(r);
        }
        active.RemoveAll(static r => r.Finished);
    }

    void Advance(Routine r)
    {
        // Goes round again without losing a frame when a nested iterator ends or a yielded wait is
        // already over.
        while (!r.Finished)
        {
            if (r.stack.Count == 0) { Finish(r); return; }
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                world.Log.Exception(e, r.Owner.ToString());
                Finish(r);
                return;
            }
            if (r.Finished) return; // stopped from inside its own body
            if (!more) { r.stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: r.kind = Routine.WaitKind.NextFrame; return;
                // Counted from the current frame's clock: 0.5 seconds yielded at time 10 gives
                // 10.5, and the first frame at or past that resumes it.
                case WaitForSeconds w: r.kind = Routine.WaitKind.Scaled; r.resumeAt = world.Time.TimeAsDouble + w.Seconds; return;
                case WaitForSecondsRealtime w: r.kind = Routine.WaitKind.Real; r.resumeAt = world.Time.UnscaledTimeAsDouble + w.Seconds; return;
                case WaitForEndOfFrame: r.kind = Routine.WaitKind.EndOfFrame; return;
                case WaitForFixedUpdate: r.kind = Routine.WaitKind.Fixed; return;
                case WaitUntil u:
                    if (u.Condition()) continue;
                    r.kind = Routine.WaitKind.Until; r.condition = u.Condition; return;
                case WaitWhile u:
                    if (!u.Condition()) continue;
                    r.kind = Routine.WaitKind.While; r.condition = u.Condition; return;
                case Routine other:
                    if (other.Finished) continue;
                    // If the other routine comes earlier in the pass and ends there, this one
                    // resumes in the same pass; otherwise it waits for a later one. Being stopped
                    // counts as finished too.
                    r.kind = Routine.WaitKind.Routine; r.waitingOn = other; return;
                case IEnumerator nested: r.stack.Push(nested); continue;
                // An unknown value, such as a yielded number, waits one frame like null.
                default: r.kind = Routine.WaitKind.NextFrame; return;
            }
        }
    }

    void Finish(Routine r)
    {
        r.Stop();
        r.Owner.routines?.Remove(r);
    }
}
