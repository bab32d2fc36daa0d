namespace Drel.Engine;

/// <summary>
/// Output for headless runs and tests: makes no sound but remembers what was loaded and played,
/// so a test can ask what a player would have heard.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>Voices remembered; a headless run of many days would otherwise keep every one it ever started.</summary>
    public const int KeepPlayed = 4096;

    readonly List<PlayedSound> played = new();
    readonly HashSet<AudioVoice> sounding = new();
    readonly HashSet<AudioClip> loadedClips = new();

    /// <param name="Gain">Loudness from the listener's distance and facing (1 for a flat sound).</param>
    /// <param name="Pan">Stereo place, -1 left .. 1 right.</param>
    public readonly record struct PlayedSound(string Clip, float Volume, bool OneShot, float MasterVolume, float Gain = 1f, float Pan = 0f);

    /// <summary>Every voice started, in order: the last <see cref="KeepPlayed"/> of them.</summary>
    public IReadOnlyList<PlayedSound> Played => played;
    /// <summary>Voices started and not yet stopped (paused ones included).</summary>
    public IReadOnlyCollection<AudioVoice> Sounding => sounding;
    public IReadOnlyCollection<AudioClip> LoadedClips => loadedClips;
    public float MasterVolume { get; private set; } = 1f;
    public int Updates { get; private set; }
    public bool IsShutDown { get; private set; }

    public bool WasPlayed(string clipName) => played.Any(p => p.Clip == clipName);
    public int PlayCount(string clipName) => played.Count(p => p.Clip == clipName);
    public void ClearHistory() => played.Clear();

    public void Load(AudioClip clip) { loadedClips.Add(clip); clip.Handle = this; }
    public void Unload(AudioClip clip) => loadedClips.Remove(clip);

    public void Play(AudioVoice voice)
    {
        sounding.Add(voice);
        if (played.Count >= KeepPlayed) played.RemoveRange(0, KeepPlayed / 4);
        played.Add(new PlayedSound(voice.Clip.Name, voice.Volume, voice.IsOneShot, MasterVolume, voice.SpatialGain, voice.Pan));
    }

    public void Pause(AudioVoice voice) { }
    public void Resume(AudioVoice voice) { }
    public void Stop(AudioVoice voice) => sounding.Remove(voice);
    public void SetVolume(AudioVoice voice, float volume) { }
    public void SetPitch(AudioVoice voice, float pitch) { }
    public void SetMasterVolume(float volume) => MasterVolume = volume;
    public void Update(float unscaledDt) => Updates++;

    public void Shutdown()
    {
        sounding.Clear();
        IsShutDown = true;
    }
}
