namespace Drel.Engine;

/// <summary>Steps the world's tweens once per frame, before the components' updates.</summary>
public sealed class TweenSystem : IWorldSystem
{
    readonly List<Tween> tweens = new();
    readonly List<Tween> buffer = new();
    World? world;

    public int Order => -100;

    /// <summary>Tweens that have not completed or been killed (sequences' children not listed).</summary>
    public IReadOnlyList<Tween> ActiveTweens => tweens;

    public void Attach(World w) => world = w;

    internal void Add(Tween t)
    {
        if (t.system == this) return;
        t.system = this;
        tweens.Add(t);
    }

    internal void Remove(Tween t)
    {
        if (tweens.Remove(t)) t.system = null;
    }

    public void FrameStep()
    {
        if (world == null) return;
        var scaled = world.Time.DeltaTime;
        var unscaled = world.Time.UnscaledDeltaTime;
        buffer.Clear();
        buffer.AddRange(tweens);
        // Tweens made during this pass wait for the next frame, like a freshly started routine.
        foreach (var t in buffer)
        {
            if (!t.IsActive || t.IsPaused || t.system != this) continue;
            t.Advance(t.IsUnscaled ? unscaled : scaled);
        }
        tweens.RemoveAll(t =>
        {
            if (t.IsActive) return false;
            t.system = null;
            return true;
        });
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/> (or, for a scene object, any of its tweens).</summary>
    public int KillTweensOf(object? target, bool complete = false)
    {
        if (target == null) return 0;
        var n = 0;
        foreach (var t in tweens.ToArray())
            if (t.IsActive && t.Matches(target)) { t.Kill(complete); n++; }
        return n;
    }

    public int CompleteTweensOf(object? target) => KillTweensOf(target, complete: true);

    public bool IsTweening(object? target) => target != null && tweens.Any(t => t.IsActive && t.Matches(target));

    public List<Tween> TweensOf(object target) => tweens.Where(t => t.IsActive && t.Matches(target)).ToList();

    public int KillAll(bool complete = false)
    {
        var all = tweens.ToArray();
        foreach (var t in all) t.Kill(complete);
        return all.Length;
    }

    public void Shutdown()
    {
        foreach (var t in tweens) t.KillQuietly();
        tweens.Clear();
    }
}

public static class TweenWorldExtensions
{
    extension(World w)
    {
        public TweenSystem Tweens => w.GetSystem<TweenSystem>();
    }
}
