namespace Drel.Engine;

/// <summary>
/// Plays single named clips on an object (a lid opening, a box closing). A clip that doesn't
/// loop holds its last pose when it ends. <see cref="Play(string)"/> always starts the clip
/// from its beginning.
/// </summary>
public sealed class Animation : Component
{
    readonly Dictionary<string, AnimationClip> clips = new();
    readonly Pose pose = new();
    readonly Pose target = new();
    Pose? fadeFrom;
    float fadeDuration;
    float fadeElapsed;
    PoseBinder? binder;
    AnimationClip? current;
    float time;

    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AnimationClip? Clip { get; set; }
    /// <summary>Plays <see cref="Clip"/> when the object starts.</summary>
    public bool PlayAutomatically { get; set; } = true;
    public float Speed { get; set; } = 1f;
    public bool UnscaledTime { get; set; }

    public bool IsPlaying { get; private set; }
    public string? CurrentClipName => current?.Name;
    public IEnumerable<string> ClipNames => clips.Keys;

    /// <summary>Seconds into the current clip.</summary>
    public float Time { get => time; set => time = float.IsFinite(value) ? Math.Max(0, value) : 0; }

    PoseBinder Binder => binder ??= new PoseBinder(Transform);

    public void AddClip(AnimationClip clip, string? name = null) => clips[name ?? clip.Name] = clip;
    public void RemoveClip(string name) => clips.Remove(name);
    public AnimationClip? GetClip(string name) => clips.TryGetValue(name, out var c) ? c : null;

    public bool IsPlayingClip(string name) => IsPlaying && current != null && current.Name == name;

    public bool Play() => Clip != null && Begin(Clip, 0);

    /// <summary>Plays a clip from its start; false (and a log line) when there is no clip of that name.</summary>
    public bool Play(string name)
    {
        var clip = GetClip(name);
        if (clip == null) { World.Log.Warning($"Animation.Play: no clip '{name}' on '{Name}'"); return false; }
        return Begin(clip, 0);
    }

    /// <summary>Plays a clip from its start, blending from the current pose over <paramref name="fadeLength"/> seconds.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        var clip = GetClip(name);
        if (clip == null) { World.Log.Warning($"Animation.CrossFade: no clip '{name}' on '{Name}'"); return false; }
        return Begin(clip, fadeLength);
    }

    bool Begin(AnimationClip clip, float fade)
    {
        if (fade > 0 && current != null)
        {
            fadeFrom ??= new Pose();
            fadeFrom.CopyFrom(pose);
            fadeDuration = fade;
            fadeElapsed = 0;
        }
        else fadeFrom = null;
        current = clip;
        time = 0;
        IsPlaying = true;
        return true;
    }

    /// <summary>Stops where it is; the pose stays.</summary>
    public void Stop()
    {
        IsPlaying = false;
        fadeFrom = null;
    }

    /// <summary>Poses the object at the current time without moving time on.</summary>
    public void Sample()
    {
        if (current != null) Apply();
    }

    protected internal override void Start()
    {
        if (PlayAutomatically && Clip != null && current == null) Play();
    }

    protected internal override void LateUpdate()
    {
        if (!IsPlaying || current == null) return;
        var dt = UnscaledTime ? World.Time.UnscaledDeltaTime : World.Time.DeltaTime;
        var step = dt * (float.IsFinite(Speed) ? Speed : 0f);
        time += step;
        if (fadeFrom != null)
        {
            fadeElapsed += step;
            if (fadeElapsed >= fadeDuration) fadeFrom = null;
        }
        Apply();
        if (!current.Loop && time >= current.Length && fadeFrom == null) IsPlaying = false;
    }

    void Apply()
    {
        var b = Binder;
        target.Clear();
        target.Binder = b;
        current!.SampleAt(target, time);
        if (fadeFrom != null && fadeDuration > 0) Pose.Blend(fadeFrom, target, MathUtil.Clamp01(fadeElapsed / fadeDuration), b, pose);
        else pose.CopyFrom(target);
        pose.Binder = b;
        b.Apply(pose, World.Log);
    }
}
