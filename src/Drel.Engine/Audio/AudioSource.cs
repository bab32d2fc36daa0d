namespace Drel.Engine;

/// <summary>Plays a clip (looping or not) and any number of one-shots on a scene object.</summary>
public sealed class AudioSource : Component
{
    AudioVoice? main;
    readonly List<AudioVoice> oneShots = new();
    float volume = 1f;
    float pitch = 1f;
    bool loop;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    public bool Loop
    {
        get => loop;
        set { loop = value; if (main != null) main.Loop = value; }
    }

    public bool Mute { get; set; }

    /// <summary>Which of the player's volume sliders scales this source.</summary>
    public AudioChannel Channel { get; set; } = AudioChannel.Effects;
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>True while the source's own clip plays (not paused, one-shots not counted).</summary>
    public bool IsPlaying => main is { IsFinished: false, IsPaused: false };

    /// <summary>Seconds into the source's own clip; setting it seeks.</summary>
    public float Time
    {
        get => main is { IsFinished: false } ? main.Time : 0f;
        set { if (main is { IsFinished: false }) World.Audio.Seek(main, value); }
    }

    /// <summary>The voices of this source still sounding or paused.</summary>
    public IEnumerable<AudioVoice> Voices
    {
        get
        {
            if (main is { IsFinished: false }) yield return main;
            foreach (var v in oneShots) if (!v.IsFinished) yield return v;
        }
    }

    float EffectiveVolume(float scale) => Mute ? 0f : volume * scale * World.Audio.ChannelVolume(Channel);

    /// <summary>Plays the clip from the start, replacing what it was playing.</summary>
    public void Play()
    {
        if (!CanPlay()) return;
        var audio = World.Audio;
        if (main != null) audio.Finish(main);
        main = null;
        if (Clip == null) return;
        main = audio.Start(this, Clip, false, 1f, EffectiveVolume(1f), pitch, loop);
    }

    /// <summary>Plays a clip once over whatever plays, at the source volume times the scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f) => PlayOneShot(clip, volumeScale, null);

    /// <summary>Plays a clip once from a point in the world: panned and quieter with distance from the listener.</summary>
    public void PlayOneShotAt(AudioClip? clip, float volumeScale, System.Numerics.Vector3 position) => PlayOneShot(clip, volumeScale, position);

    void PlayOneShot(AudioClip? clip, float volumeScale, System.Numerics.Vector3? position)
    {
        if (clip == null)
        {
            World.Log.Warning("PlayOneShot was called with a null clip");
            return;
        }
        if (!CanPlay()) return;
        oneShots.RemoveAll(v => v.IsFinished);
        var scale = float.IsNaN(volumeScale) ? 0f : MathF.Max(0, volumeScale);
        oneShots.Add(World.Audio.Start(this, clip, true, scale, EffectiveVolume(scale), pitch, false, position: position));
    }

    public void Pause()
    {
        var audio = World.Audio;
        foreach (var v in Voices.ToArray()) audio.Pause(v);
    }

    public void UnPause()
    {
        var audio = World.Audio;
        foreach (var v in Voices.ToArray()) audio.Resume(v);
    }

    public void Stop()
    {
        var audio = World.Audio;
        foreach (var v in Voices.ToArray()) audio.Finish(v);
        main = null;
        oneShots.Clear();
    }

    bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        World.Log.Warning($"Can not play a disabled audio source ({Name})");
        return false;
    }

    internal void Sync(AudioVoice v)
    {
        var audio = World.Audio;
        audio.SetVolume(v, EffectiveVolume(v.VolumeScale));
        audio.SetPitch(v, pitch);
        if (v == main) v.Loop = loop;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();
}
