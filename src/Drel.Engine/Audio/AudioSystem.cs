namespace Drel.Engine;

/// <summary>
/// The world's sound: every playing voice, their play time (real time, as sound ignores the
/// time scale) and the global listener volume, sent to an <see cref="IAudioBackend"/>.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    readonly List<AudioVoice> voices = new();
    readonly HashSet<AudioClip> loaded = new();
    readonly List<AudioVoice> startedThisFrame = new();
    World? world;
    float listenerVolume = 1f;
    float masterVolume = 1f, musicVolume = 1f, effectsVolume = 1f;

    /// <summary>The player's master volume 0..1, on top of the listener volume the game sets.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set { masterVolume = Clamp01(value); Backend.SetMasterVolume(OutputVolume); }
    }

    /// <summary>The player's music volume 0..1, scaling every source on the music channel.</summary>
    public float MusicVolume { get => musicVolume; set => musicVolume = Clamp01(value); }

    /// <summary>The player's effects volume 0..1, scaling every source on the effects channel.</summary>
    public float EffectsVolume { get => effectsVolume; set => effectsVolume = Clamp01(value); }

    public float ChannelVolume(AudioChannel channel) => channel == AudioChannel.Music ? musicVolume : effectsVolume;

    /// <summary>Where the player hears from; the main camera when not set.</summary>
    public Transform? Listener { get; set; }

    /// <summary>Within this distance a positioned sound is at full volume; beyond it it falls off as distance grows.</summary>
    public float FullVolumeDistance { get; set; } = 2f;

    float OutputVolume => ListenerPaused ? 0 : listenerVolume * masterVolume;

    static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    /// <summary>Most voices that sound at once; the oldest one-shot gives way past this.</summary>
    public int MaxVoices { get; set; } = 64;

    public int Order => 100;

    public IAudioBackend Backend { get; private set; } = new SilentAudioBackend();

    /// <summary>Everything currently playing or paused.</summary>
    public IReadOnlyList<AudioVoice> Voices => voices;

    /// <summary>The global listener volume 0..1.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == listenerVolume) return;
            listenerVolume = v;
            Backend.SetMasterVolume(OutputVolume);
        }
    }

    /// <summary>Silences the listener without losing its volume.</summary>
    public bool ListenerPaused { get; set; }

    public void Attach(World w)
    {
        world = w;
        Backend.SetMasterVolume(OutputVolume);
    }

    /// <summary>Swaps the output (the desktop installs its device backend); playing voices move over.</summary>
    public void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (backend == Backend) return;
        var old = Backend;
        foreach (var v in voices) old.Stop(v);
        foreach (var c in loaded) { old.Unload(c); c.Handle = null; c.LoadedBy = null; }
        loaded.Clear();
        Backend = backend;
        backend.SetMasterVolume(OutputVolume);
        foreach (var v in voices)
        {
            v.Handle = null;
            EnsureLoaded(v.Clip);
            backend.Play(v);
            if (v.IsPaused) backend.Pause(v);
        }
    }

    /// <summary>Loads a clip ahead of its first play (avoids a hitch on first use).</summary>
    public void Preload(AudioClip clip) => EnsureLoaded(clip);

    void EnsureLoaded(AudioClip clip)
    {
        if (loaded.Contains(clip) && clip.LoadedBy == Backend) return;
        try
        {
            Backend.Load(clip);
            clip.LoadedBy = Backend;
            loaded.Add(clip);
        }
        catch (Exception e) { world?.Log.Error($"Can't load sound '{clip.Name}': {e.Message}"); }
    }

    internal AudioVoice Start(AudioSource? source, AudioClip clip, bool oneShot, float volumeScale, float volume, float pitch, bool loop, float time = 0, System.Numerics.Vector3? position = null)
    {
        EnsureLoaded(clip);
        var v = new AudioVoice(source, clip, oneShot, volumeScale) { Volume = volume, Pitch = pitch, Loop = loop, Time = time, Position = position };
        Place(v);
        if (voices.Count >= MaxVoices)
        {
            var oldest = voices.FirstOrDefault(x => x.IsOneShot) ?? voices[0];
            Finish(oldest);
        }
        voices.Add(v);
        startedThisFrame.Add(v);
        Backend.Play(v);
        return v;
    }

    internal void Finish(AudioVoice v)
    {
        if (v.IsFinished) return;
        v.IsFinished = true;
        voices.Remove(v);
        startedThisFrame.Remove(v);
        Backend.Stop(v);
    }

    internal void Pause(AudioVoice v)
    {
        if (v.IsFinished || v.IsPaused) return;
        v.IsPaused = true;
        Backend.Pause(v);
    }

    internal void Resume(AudioVoice v)
    {
        if (v.IsFinished || !v.IsPaused) return;
        v.IsPaused = false;
        Backend.Resume(v);
    }

    internal void Seek(AudioVoice v, float time)
    {
        if (v.IsFinished) return;
        v.Time = Math.Clamp(time, 0, v.Clip.Length);
        Backend.Stop(v);
        Backend.Play(v);
        if (v.IsPaused) Backend.Pause(v);
    }

    internal void SetVolume(AudioVoice v, float volume)
    {
        if (v.Volume == volume) return;
        v.Volume = volume;
        if (!v.IsFinished) Backend.SetVolume(v, volume);
    }

    internal void SetPitch(AudioVoice v, float pitch)
    {
        if (v.Pitch == pitch) return;
        v.Pitch = pitch;
        if (!v.IsFinished) Backend.SetPitch(v, pitch);
    }

    /// <summary>Advances play time before the frame's updates, so a sound started this frame begins at 0.</summary>
    public void FrameStep()
    {
        if (world == null) return;
        var dt = world.Time.UnscaledDeltaTime;
        startedThisFrame.Clear();
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.IsPaused) continue;
            var length = v.Clip.Length;
            v.Time += dt * MathF.Max(0, v.Pitch);
            if (v.Time < length) continue;
            if (v.Loop && length > 0) v.Time %= length;
            else { v.Time = length; Finish(v); }
        }
    }

    /// <summary>After the frame: sources' volume changes are applied, then the backend runs.</summary>
    public void LateStep()
    {
        if (world == null) return;
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Source is { } s && s.IsDestroyed) { Finish(v); continue; }
            v.Source?.Sync(v);
            if (v.Position != null && !v.IsFinished)
            {
                Place(v);
                Backend.SetSpatial(v, v.SpatialGain, v.Pan);
            }
        }
        Backend.SetMasterVolume(OutputVolume);
        Backend.Update(world.Time.UnscaledDeltaTime);
    }

    /// <summary>
    /// Gain and pan of a positioned voice from the listener: full volume up close, falling as
    /// FullVolumeDistance / distance beyond; panned by how far to the side it lies; a little
    /// quieter behind, since stereo alone can't tell front from back.
    /// </summary>
    public static (float gain, float pan) Spatialise(System.Numerics.Vector3 listener, System.Numerics.Vector3 right, System.Numerics.Vector3 forward, System.Numerics.Vector3 source, float fullVolumeDistance)
    {
        var to = source - listener;
        var d = to.Length();
        if (d < 1e-4f) return (1f, 0f);
        var dir = to / d;
        var gain = d <= fullVolumeDistance ? 1f : fullVolumeDistance / d;
        var behind = MathF.Max(0, -System.Numerics.Vector3.Dot(dir, forward));
        gain *= 1f - 0.35f * behind;
        var pan = Math.Clamp(System.Numerics.Vector3.Dot(dir, right), -1f, 1f) * 0.85f;
        return (gain, pan);
    }

    void Place(AudioVoice v)
    {
        if (v.Position is not { } p) { v.SpatialGain = 1f; v.Pan = 0f; return; }
        var ear = Listener is { } l && !l.SceneObject.IsDestroyed ? l : world?.MainCamera?.Transform;
        if (ear == null) { v.SpatialGain = 1f; v.Pan = 0f; return; }
        (v.SpatialGain, v.Pan) = Spatialise(ear.Position, ear.Right, ear.Forward, p, FullVolumeDistance);
    }

    public void Shutdown()
    {
        foreach (var v in voices.ToArray()) Finish(v);
        foreach (var c in loaded) { Backend.Unload(c); c.Handle = null; c.LoadedBy = null; }
        loaded.Clear();
        Backend.Shutdown();
    }
}

public static class AudioWorldExtensions
{
    extension(World w)
    {
        public AudioSystem Audio => w.GetSystem<AudioSystem>();
    }
}

/// <summary>The listener of the running world (one per world).</summary>
public static class AudioListener
{
    /// <summary>Global volume 0..1 of the current thread's world.</summary>
    public static float Volume
    {
        get => World.Current.Audio.ListenerVolume;
        set => World.Current.Audio.ListenerVolume = value;
    }

    public static bool Pause
    {
        get => World.Current.Audio.ListenerPaused;
        set => World.Current.Audio.ListenerPaused = value;
    }
}
