namespace Drel.Engine;

/// <summary>A named state of one animator layer, playing a clip or a blend.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, Motion motion, int layer)
    {
        Name = name;
        Motion = motion;
        Layer = layer;
    }

    public string Name { get; }
    public Motion Motion { get; set; }
    public int Layer { get; }
    /// <summary>Playback rate of this state.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>When set, the float parameter of that name multiplies the playback rate.</summary>
    public string? SpeedParameter { get; set; }
    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>Adds a transition to another state of the same layer.</summary>
    public AnimatorTransition AddTransition(string to, float duration = 0.1f, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition(to, duration);
        t.Conditions.AddRange(conditions);
        Transitions.Add(t);
        return t;
    }

    /// <summary>Goes to <paramref name="to"/> once this state has played to <paramref name="exitTime"/> (normalized).</summary>
    public AnimatorTransition AddExitTransition(string to, float duration = 0.1f, float exitTime = 1f)
    {
        var t = AddTransition(to, duration);
        t.HasExitTime = true;
        t.ExitTime = exitTime;
        return t;
    }

    public override string ToString() => $"AnimatorState({Name})";
}

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>A test on one parameter: a bool or trigger (If/IfNot) or a number against a threshold.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f)
{
    public static AnimatorCondition If(string parameter) => new(parameter, AnimatorConditionMode.If);
    public static AnimatorCondition IfNot(string parameter) => new(parameter, AnimatorConditionMode.IfNot);
    public static AnimatorCondition Greater(string parameter, float value) => new(parameter, AnimatorConditionMode.Greater, value);
    public static AnimatorCondition Less(string parameter, float value) => new(parameter, AnimatorConditionMode.Less, value);
}

/// <summary>A change of state taken by itself when its conditions hold (and its exit time has come, if it has one).</summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string to, float duration)
    {
        To = to;
        Duration = duration;
    }

    public string To { get; }
    /// <summary>Cross-fade length in seconds.</summary>
    public float Duration { get; set; }
    public bool HasExitTime { get; set; }
    /// <summary>Normalized time of the source state at which the transition may start.</summary>
    public float ExitTime { get; set; } = 1f;
    public List<AnimatorCondition> Conditions { get; } = new();
}

/// <summary>One layer of an animator: its states, its weight and what it is playing.</summary>
public sealed class AnimatorLayer
{
    internal AnimatorLayer(string name, int index, float weight)
    {
        Name = name;
        Index = index;
        Weight = DefaultWeight = weight;
    }

    public string Name { get; }
    public int Index { get; }
    /// <summary>How strongly the layer covers the ones below (the base layer always counts fully).</summary>
    public float Weight { get; internal set; }
    public float DefaultWeight { get; }
    public string? DefaultState { get; set; }
    internal readonly Dictionary<string, AnimatorState> States = new();
    /// <summary>Transitions tried from whatever state the layer is in.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();

    // What the layer is playing.
    internal AnimatorState? Current;
    internal float CurrentTime; // normalized
    internal AnimatorState? Previous;
    internal float PreviousTime;
    internal float FadeDuration;
    internal float FadeElapsed;
    internal Pose? Snapshot;              // the blend shown when a fade was interrupted
    internal Pose LastPose = new(); // what the layer showed last

    internal bool InTransition => Previous != null && FadeElapsed < FadeDuration;
}
