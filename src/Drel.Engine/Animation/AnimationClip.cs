namespace Drel.Engine;

/// <summary>Something an animator state plays: a clip or a blend of clips.</summary>
public abstract class Motion
{
    protected Motion(string name) => Name = name;

    public string Name { get; }

    /// <summary>Seconds of one play-through (for a blend, at the current parameters).</summary>
    public abstract float GetLength(Animator? animator);

    public abstract bool Loop { get; }

    /// <summary>Extra playback rate from the parameters (a walk that speeds up with its blend parameter).</summary>
    public virtual float GetRate(Animator? animator) => 1f;

    /// <summary>Writes the pose at <paramref name="normalizedTime"/> (0 = start, 1 = end of one play-through).</summary>
    public abstract void Sample(Pose pose, float normalizedTime, Animator? animator);

    /// <summary>Where a normalized time falls in one play-through: wrapped when looping, clamped otherwise.</summary>
    public float Wrap(float normalizedTime) =>
        Loop ? normalizedTime - MathF.Floor(normalizedTime) : MathUtil.Clamp01(normalizedTime);
}

/// <summary>
/// A procedural clip: a length, whether it loops, and a sampler that writes the pose at a
/// time in seconds (0 .. length).
/// </summary>
public sealed class AnimationClip : Motion
{
    readonly Action<Pose, float> sampler;

    public AnimationClip(string name, float length, bool loop, Action<Pose, float> sampler) : base(name)
    {
        Length = float.IsFinite(length) && length > 0 ? length : 0f;
        Loop = loop;
        this.sampler = sampler ?? throw new ArgumentNullException(nameof(sampler));
    }

    public float Length { get; }
    public override bool Loop { get; }
    public override float GetLength(Animator? animator) => Length;

    public override void Sample(Pose pose, float normalizedTime, Animator? animator) => sampler(pose, Wrap(normalizedTime) * Length);

    /// <summary>Writes the pose at <paramref name="seconds"/> into the clip's own timeline.</summary>
    public void SampleAt(Pose pose, float seconds) =>
        sampler(pose, Loop && Length > 0 ? seconds - MathF.Floor(seconds / Length) * Length : Math.Clamp(seconds, 0, Length));

    public override string ToString() => $"AnimationClip({Name}, {Length}s{(Loop ? ", loop" : "")})";
}

/// <summary>
/// Blends clips by one float parameter, each clip placed at a threshold (an idle at 0 and a
/// walk at walking speed, say). All clips share the normalized time, so feet stay in step.
/// Above the top threshold the top clip plays faster in proportion, when
/// <see cref="ScaleAboveTop"/> is set.
/// </summary>
public sealed class BlendTree1D : Motion
{
    readonly List<(float Threshold, Motion Motion)> children = new();

    public BlendTree1D(string name, string parameter, params (float Threshold, Motion Motion)[] children) : base(name)
    {
        Parameter = parameter;
        this.children.AddRange(children.OrderBy(c => c.Threshold));
        if (this.children.Count == 0) throw new ArgumentException("A blend needs at least one motion", nameof(children));
    }

    public string Parameter { get; }
    public bool ScaleAboveTop { get; init; } = true;
    /// <summary>The top clip never plays faster than this.</summary>
    public float MaxRate { get; init; } = 3f;
    /// <summary>Playback rate as a function of the parameter, in place of the proportional rule.</summary>
    public Func<float, float>? RateCurve { get; init; }
    public IReadOnlyList<(float Threshold, Motion Motion)> Children => children;
    public override bool Loop => children.Exists(c => c.Motion.Loop);

    void Bracket(Animator? animator, out int lo, out int hi, out float t)
    {
        var v = animator?.GetFloat(Parameter) ?? 0f;
        if (!float.IsFinite(v)) v = 0;
        if (children.Count == 1 || v <= children[0].Threshold) { lo = hi = 0; t = 0; return; }
        var last = children.Count - 1;
        if (v >= children[last].Threshold) { lo = hi = last; t = 0; return; }
        hi = 1;
        while (hi < last && children[hi].Threshold <= v) hi++;
        lo = hi - 1;
        var span = children[hi].Threshold - children[lo].Threshold;
        t = span > 1e-6f ? (v - children[lo].Threshold) / span : 1f;
    }

    public override float GetLength(Animator? animator)
    {
        Bracket(animator, out var lo, out var hi, out var t);
        var a = children[lo].Motion.GetLength(animator);
        var b = children[hi].Motion.GetLength(animator);
        return a + (b - a) * t;
    }

    public override float GetRate(Animator? animator)
    {
        var v = animator?.GetFloat(Parameter) ?? 0f;
        if (RateCurve != null)
        {
            var r = RateCurve(v);
            return float.IsFinite(r) ? Math.Clamp(r, 0f, MaxRate) : 1f;
        }
        if (!ScaleAboveTop) return 1f;
        var top = children[^1].Threshold;
        if (top <= 1e-6f || !(v > top)) return 1f;
        return MathF.Min(v / top, MaxRate);
    }

    public override void Sample(Pose pose, float normalizedTime, Animator? animator)
    {
        Bracket(animator, out var lo, out var hi, out var t);
        if (lo == hi || t <= 0f) { children[lo].Motion.Sample(pose, normalizedTime, animator); return; }
        if (t >= 1f) { children[hi].Motion.Sample(pose, normalizedTime, animator); return; }
        // Scratch poses kept between calls, per thread and per depth of nested blends: a blend
        // runs every frame for every figure that speeds up or slows down.
        var d = depth++;
        try
        {
            var a = Scratch(d * 3, pose.Binder, animator);
            var b = Scratch(d * 3 + 1, pose.Binder, animator);
            children[lo].Motion.Sample(a, normalizedTime, animator);
            children[hi].Motion.Sample(b, normalizedTime, animator);
            if (pose.Binder == null) { pose.CopyFrom(t < 0.5f ? a : b); return; }
            var blended = Scratch(d * 3 + 2, pose.Binder, null);
            Pose.Blend(a, b, t, pose.Binder, blended);
            foreach (var kv in blended.Channels) pose.Channels[kv.Key] = kv.Value;
        }
        finally { depth--; }
    }

    [ThreadStatic] static List<Pose>? scratch;
    [ThreadStatic] static int depth;

    static Pose Scratch(int index, PoseBinder? binder, Animator? animator)
    {
        var list = scratch ??= new List<Pose>();
        while (list.Count <= index) list.Add(new Pose());
        var p = list[index];
        p.Clear();
        p.Binder = binder;
        p.Animator = animator;
        return p;
    }
}
