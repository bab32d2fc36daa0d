namespace Drel.Engine;

/// <summary>One sounding instance of a clip: a source's own clip or one of its one-shots.</summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioSource? source, AudioClip clip, bool oneShot, float volumeScale)
    {
        Source = source;
        Clip = clip;
        IsOneShot = oneShot;
        VolumeScale = volumeScale;
    }

    public AudioSource? Source { get; }
    public AudioClip Clip { get; }
    public bool IsOneShot { get; }
    /// <summary>The one-shot's own scale on top of the source volume (1 for a source's clip).</summary>
    public float VolumeScale { get; }
    /// <summary>Volume sent to the backend (source volume × scale, 0 when muted).</summary>
    public float Volume { get; internal set; }
    public float Pitch { get; internal set; } = 1f;
    public bool Loop { get; internal set; }
    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }
    public bool IsPaused { get; internal set; }
    public bool IsFinished { get; internal set; }
    /// <summary>Where a one-shot sounds in the world; null plays it flat, as from the listener.</summary>
    public System.Numerics.Vector3? Position { get; internal set; }
    /// <summary>Loudness from the listener's distance and facing, 0..1 (1 for a flat voice).</summary>
    public float SpatialGain { get; internal set; } = 1f;
    /// <summary>Stereo place, -1 full left .. 1 full right (0 for a flat voice).</summary>
    public float Pan { get; internal set; }
    /// <summary>Backend-owned data (a native sound or stream).</summary>
    public object? Handle { get; set; }

    public override string ToString() => $"{Clip.Name}{(IsOneShot ? " (one-shot)" : "")} @{Time:0.###}s vol {Volume:0.##}";
}

/// <summary>The player's volume slider a source answers to.</summary>
public enum AudioChannel { Effects, Music }
