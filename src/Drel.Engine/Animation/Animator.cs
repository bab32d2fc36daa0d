namespace Drel.Engine;

/// <summary>
/// Plays named states on layers and poses the object's parts after every frame. A layer plays
/// one state at a time and cross-fades between states; layers above the base cover it by their
/// weight, only on the parts their clips write. Play and cross-fade switch the current state at
/// once, so <see cref="GetCurrentStateName"/> and <see cref="GetCurrentClipLength"/> answer for
/// the new state right away. Re-enabling the animator (an object back from a pool) starts every
/// layer over in its default state with its default weight.
/// </summary>
public sealed partial class Animator : Component
{
    readonly List<AnimatorLayer> layers = new() { new AnimatorLayer("Base Layer", 0, 1f) };
    readonly Pose final = new();
    // The sample being made; once made it changes places with the layer's last pose instead of being copied over.
    Pose current = new();
    readonly Pose previous = new();
    PoseBinder? binder;

    /// <summary>Playback rate of the whole animator.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Plays on real time, so it keeps moving while the game's time is frozen.</summary>
    public bool UnscaledTime { get; set; }

    public int LayerCount => layers.Count;
    public AnimatorLayer GetLayer(int index) => layers[index];

    internal PoseBinder Binder => binder ??= new PoseBinder(Transform);

    // ---- building ----

    /// <summary>Adds a layer; it starts at <paramref name="weight"/> (0: it shows only once its weight is raised).</summary>
    public int AddLayer(string name, float weight = 0f)
    {
        layers.Add(new AnimatorLayer(name, layers.Count, MathUtil.Clamp01(weight)));
        return layers.Count - 1;
    }

    public int GetLayerIndex(string name) => layers.FindIndex(l => l.Name == name);

    /// <summary>Adds a state; the first state of a layer is its default and starts playing at once.</summary>
    public AnimatorState AddState(string name, Motion motion, int layer = 0)
    {
        if ((uint)layer >= (uint)layers.Count) throw new ArgumentOutOfRangeException(nameof(layer), $"No layer {layer}");
        var l = layers[layer];
        var state = new AnimatorState(name, motion, layer);
        l.States[name] = state;
        l.DefaultState ??= name;
        if (l.Current == null && l.DefaultState == name) Enter(l, state, 0f);
        return state;
    }

    /// <summary>A state by name, on a given layer or (layer −1) on the first layer that has it.</summary>
    public AnimatorState? GetState(string name, int layer = -1)
    {
        if (layer >= 0) return layer < layers.Count && layers[layer].States.TryGetValue(name, out var s) ? s : null;
        foreach (var l in layers)
            if (l.States.TryGetValue(name, out var s)) return s;
        return null;
    }

    public bool HasState(int layer, string name) => GetState(name, layer) != null;

    // ---- playing ----

    /// <summary>
    /// Switches to a state. Without a time, a state that is already playing carries on (one
    /// that played to its end starts over); with a normalized time it starts from there.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var state = Resolve(stateName, layer, "Play");
        if (state == null) return;
        var l = layers[state.Layer];
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (l.Current == state && !l.InTransition && !Finished(l)) return;
            normalizedTime = 0f;
        }
        l.Previous = null;
        l.FadeDuration = l.FadeElapsed = 0;
        l.Snapshot = null;
        Enter(l, state, normalizedTime);
    }

    /// <summary>Blends from what the layer shows now into a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var state = Resolve(stateName, layer, "CrossFade");
        if (state == null) return;
        var l = layers[state.Layer];
        var restart = !float.IsNegativeInfinity(normalizedTime);
        if (!restart && l.Current == state && !l.InTransition && !Finished(l)) return;
        StartFade(l, state, duration, restart ? normalizedTime : 0f);
    }

    /// <summary>Same as <see cref="CrossFade"/>: durations are in seconds here.</summary>
    public void CrossFadeInFixedTime(string stateName, float duration, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        CrossFade(stateName, duration, layer, normalizedTime);

    void StartFade(AnimatorLayer l, AnimatorState state, float duration, float normalizedTime)
    {
        if (!(duration > 0) || (l.Current == null && l.Snapshot == null))
        {
            l.Previous = null;
            l.Snapshot = null;
            l.FadeDuration = l.FadeElapsed = 0;
            Enter(l, state, normalizedTime);
            return;
        }
        if (l.InTransition || l.Snapshot != null)
        {
            // Interrupted mid-fade: fade on from the blend as it was last shown.
            l.Snapshot ??= new Pose();
            l.Snapshot.CopyFrom(l.LastPose);
            l.Previous = null;
        }
        else
        {
            l.Previous = l.Current;
            l.PreviousTime = l.CurrentTime;
        }
        l.FadeDuration = duration;
        l.FadeElapsed = 0;
        Enter(l, state, normalizedTime);
    }

    static void Enter(AnimatorLayer l, AnimatorState state, float normalizedTime)
    {
        l.Current = state;
        l.CurrentTime = normalizedTime;
    }

    static bool Finished(AnimatorLayer l) => l.Current != null && !l.Current.Motion.Loop && l.CurrentTime >= 1f;

    AnimatorState? Resolve(string stateName, int layer, string what)
    {
        var state = GetState(stateName, layer);
        if (state == null) World.Log.Warning($"Animator.{what}: no state '{stateName}'{(layer >= 0 ? $" on layer {layer}" : "")} on '{Name}'");
        return state;
    }

    // ---- queries ----

    AnimatorLayer? Layer(int index) => (uint)index < (uint)layers.Count ? layers[index] : null;

    /// <summary>The state the layer is playing (or fading into).</summary>
    public string? GetCurrentStateName(int layer = 0) => Layer(layer)?.Current?.Name;

    public bool IsInState(string stateName, int layer = 0) => GetCurrentStateName(layer) == stateName;

    public bool IsInTransition(int layer = 0) => Layer(layer)?.InTransition ?? false;

    /// <summary>Seconds of one play-through of the current state's clip (0 without a state).</summary>
    public float GetCurrentClipLength(int layer = 0) => Layer(layer)?.Current?.Motion.GetLength(this) ?? 0f;

    /// <summary>Play-throughs of the current state so far: 0.5 is half way, 2.25 a quarter into the third loop.</summary>
    public float GetCurrentNormalizedTime(int layer = 0) => Layer(layer)?.CurrentTime ?? 0f;

    public float GetLayerWeight(int layer) => Layer(layer)?.Weight ?? 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        var l = Layer(layer);
        if (l == null) { World.Log.Warning($"Animator.SetLayerWeight: no layer {layer} on '{Name}'"); return; }
        l.Weight = float.IsFinite(weight) ? MathUtil.Clamp01(weight) : 0f;
    }

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        foreach (var l in layers)
        {
            l.Weight = l.DefaultWeight;
            l.Previous = null;
            l.Snapshot = null;
            l.FadeDuration = l.FadeElapsed = 0;
            l.Current = l.DefaultState != null && l.States.TryGetValue(l.DefaultState, out var s) ? s : null;
            l.CurrentTime = 0;
            if (l.Index > 0) l.LastPose.Clear();
        }
    }

    protected internal override void LateUpdate() => Advance(UnscaledTime ? World.Time.UnscaledDeltaTime : World.Time.DeltaTime);

    /// <summary>Forgets the parts found so far (after the hierarchy changed), putting them back to rest first.</summary>
    public void Rebind()
    {
        binder?.Reset();
        binder = null;
    }

    /// <summary>Moves time on by <paramref name="dt"/> seconds and poses the parts (run after every frame).</summary>
    public void Advance(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0) dt = 0;
        var scaled = dt * (float.IsFinite(Speed) ? Speed : 0f);
        var b = Binder;
        // The base layer's pose is written as it is unless another layer lays over it.
        Pose? result = null;
        foreach (var l in layers)
        {
            if (l.Current == null) continue;
            AdvanceLayer(l, scaled);
            var pose = EvaluateLayer(l, b);
            if (l.Index == 0) result = pose;
            else if (l.Weight > 0)
            {
                if (result != final)
                {
                    final.Clear();
                    if (result != null) final.CopyFrom(result);
                    final.Binder = b;
                    result = final;
                }
                final.Overlay(pose, l.Weight, b);
            }
        }
        if (result != null) b.Apply(result, World.Log);
    }

    void AdvanceLayer(AnimatorLayer l, float dt)
    {
        l.CurrentTime += Step(l.Current!, dt);
        if (l.Previous != null) l.PreviousTime += Step(l.Previous, dt);
        if (l.FadeDuration > 0)
        {
            l.FadeElapsed += dt;
            if (l.FadeElapsed >= l.FadeDuration)
            {
                l.Previous = null;
                l.Snapshot = null;
                l.FadeDuration = l.FadeElapsed = 0;
            }
        }
        if (!l.InTransition && l.Snapshot == null) TryTransitions(l);
    }

    float Step(AnimatorState s, float dt)
    {
        if (dt <= 0) return 0;
        var rate = s.Speed * s.Motion.GetRate(this);
        if (s.SpeedParameter != null) rate *= GetFloat(s.SpeedParameter);
        var length = s.Motion.GetLength(this);
        if (!float.IsFinite(rate)) return 0;
        return length > 1e-6f ? dt * rate / length : 1f;
    }

    Pose EvaluateLayer(AnimatorLayer l, PoseBinder b)
    {
        current.Clear();
        current.Binder = b;
        current.Animator = this;
        l.Current!.Motion.Sample(current, l.CurrentTime, this);
        var w = l.FadeDuration > 0 ? MathUtil.Clamp01(l.FadeElapsed / l.FadeDuration) : 1f;
        if (w < 1f && (l.Previous != null || l.Snapshot != null))
        {
            Pose from;
            if (l.Previous != null)
            {
                previous.Clear();
                previous.Binder = b;
                previous.Animator = this;
                l.Previous.Motion.Sample(previous, l.PreviousTime, this);
                from = previous;
            }
            else from = l.Snapshot!;
            Pose.Blend(from, current, w, b, l.LastPose);
        }
        else (l.LastPose, current) = (current, l.LastPose);
        l.LastPose.Binder = b;
        return l.LastPose;
    }

    void TryTransitions(AnimatorLayer l)
    {
        var from = l.Current!;
        foreach (var t in l.AnyStateTransitions)
            if (t.To != from.Name && Fire(l, t)) return;
        foreach (var t in from.Transitions)
            if (Fire(l, t)) return;
    }

    bool Fire(AnimatorLayer l, AnimatorTransition t)
    {
        if (!t.HasExitTime && t.Conditions.Count == 0) return false;
        if (t.HasExitTime && l.CurrentTime < t.ExitTime) return false;
        foreach (var c in t.Conditions)
            if (!Holds(c)) return false;
        if (!l.States.TryGetValue(t.To, out var to))
        {
            World.Log.Warning($"Animator: transition to missing state '{t.To}' on '{Name}'");
            return false;
        }
        foreach (var c in t.Conditions)
            if (c.Mode == AnimatorConditionMode.If) triggers.Remove(c.Parameter);
        StartFade(l, to, t.Duration, 0f);
        return true;
    }
}
