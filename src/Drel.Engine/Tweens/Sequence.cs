namespace Drel.Engine;

/// <summary>Tweens and callbacks laid out on one timeline, played as one tween.</summary>
public sealed class Sequence : Tween
{
    sealed class Entry
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
        public int Order;
    }

    readonly List<Entry> entries = new();
    float lastStart;
    bool sorted = true;

    internal Sequence(World? world = null) : base(0f, world) => SetEaseCore(Ease.Linear);

    /// <summary>Adds after everything already in the sequence.</summary>
    public Sequence Append(Tween tween) => Place(Duration, tween);

    /// <summary>Adds at the start of the last appended or inserted tween, to play together with it.</summary>
    public Sequence Join(Tween tween) => Place(lastStart, tween);

    /// <summary>Adds at <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(float time, Tween tween) => Place(MathF.Max(0f, time), tween);

    public Sequence AppendInterval(float seconds)
    {
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Add(new Entry { Start = MathF.Max(0f, time), Callback = callback });
        Duration = MathF.Max(Duration, time);
        return this;
    }

    /// <summary>The tweens placed in this sequence.</summary>
    public IEnumerable<Tween> Children => entries.Where(e => e.Tween != null).Select(e => e.Tween!);

    Sequence Place(float start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this || tween.parent != null) throw new InvalidOperationException("A tween can be placed in one sequence only, once");
        if (tween.HasStarted) throw new InvalidOperationException("A tween that has started can't be placed in a sequence");
        tween.system?.Remove(tween);
        tween.system = null;
        tween.parent = this;
        if (tween.Loops < 0)
        {
            World.Log.Warning("A tween that loops for ever was placed in a sequence; it plays once");
            tween.SetLoopsCore(1, tween.LoopType);
        }
        Add(new Entry { Start = start, Tween = tween });
        lastStart = start;
        Duration = MathF.Max(Duration, start + tween.FullDuration);
        return this;
    }

    void Add(Entry e)
    {
        e.Order = entries.Count;
        entries.Add(e);
        sorted = false;
    }

    void Sort()
    {
        if (sorted) return;
        entries.Sort((a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Order.CompareTo(b.Order));
        sorted = true;
    }

    protected override void Render(int loop, float fraction, bool backwards)
    {
        Sort();
        var time = Eased(fraction) * Duration;
        if (backwards)
        {
            for (var i = entries.Count - 1; i >= 0; i--)
                entries[i].Tween?.RenderQuiet(time - entries[i].Start);
            return;
        }
        // Forward: in timeline order, so a later tween takes its start value from the end of an earlier one.
        foreach (var e in entries)
        {
            if (!IsActive) return;
            if (time < e.Start) break;
            if (e.Callback != null)
            {
                if (e.Fired) continue;
                e.Fired = true;
                try { e.Callback(); }
                catch (Exception ex) { World.Log.Exception(ex, "sequence callback"); }
            }
            else if (e.Tween is { IsActive: true, IsComplete: false } t)
            {
                // At the sequence's end every child lands on its own end, whatever the rounding.
                t.GoTo(fraction >= 1f ? t.FullDuration : time - e.Start);
            }
        }
    }

    protected override void OnLoopRestart(int loop)
    {
        if (LoopType == LoopType.Yoyo) return;
        Sort();
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            entries[i].Fired = false;
            entries[i].Tween?.Rewind();
        }
    }

    protected override void OnKilled()
    {
        foreach (var e in entries) e.Tween?.KillQuietly();
    }
}
