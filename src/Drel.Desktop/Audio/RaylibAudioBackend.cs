using Drel.Engine;
using Raylib_cs;

namespace Drel.Desktop.Audio;

/// <summary>
/// Plays the engine's voices on the sound device. Each clip becomes one raylib sound; each voice
/// plays an alias of it (so one clip can sound several times at once), or its own sound when it
/// starts part-way through. Loops are restarted here when the device finishes a pass.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    readonly HashSet<AudioVoice> active = new();
    readonly List<AudioVoice> scratch = new();
    readonly Log log;
    bool open = true;

    RaylibAudioBackend(Log log) => this.log = log;

    /// <summary>Opens the default device, or returns null (and notes it) when there is none.</summary>
    public static RaylibAudioBackend? TryOpen(Log log)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("No audio device found; playing without sound");
            return null;
        }
        return new RaylibAudioBackend(log);
    }

    sealed class ClipData { public Sound Sound; }

    sealed class VoiceData
    {
        public Sound Sound;
        public bool Alias;
    }

    public void Load(AudioClip clip)
    {
        if (clip.Handle is ClipData) return;
        clip.Handle = new ClipData { Sound = MakeSound(clip, 0) };
    }

    static Sound MakeSound(AudioClip clip, int startSample)
    {
        var count = Math.Max(1, clip.SampleCount - startSample);
        var pcm = (short*)Raylib.MemAlloc((uint)(count * sizeof(short)));
        var samples = clip.Samples;
        for (var i = 0; i < count; i++)
        {
            var s = startSample + i < samples.Length ? samples[startSample + i] : 0f;
            pcm[i] = (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
        }
        var wave = new Wave { SampleCount = (uint)count, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = pcm };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    public void Unload(AudioClip clip)
    {
        if (clip.Handle is not ClipData cd) return;
        // Voices still on this clip go first: aliases share its data.
        foreach (var v in active.Where(v => v.Clip == clip).ToList()) Stop(v);
        Raylib.UnloadSound(cd.Sound);
        clip.Handle = null;
    }

    public void Play(AudioVoice voice)
    {
        if (voice.Clip.Handle is not ClipData cd) return;
        Stop(voice);
        var start = (int)(voice.Time * voice.Clip.SampleRate);
        var data = start > voice.Clip.SampleRate / 100 && start < voice.Clip.SampleCount
            ? new VoiceData { Sound = MakeSound(voice.Clip, start), Alias = false }
            : new VoiceData { Sound = Raylib.LoadSoundAlias(cd.Sound), Alias = true };
        voice.Handle = data;
        active.Add(voice);
        Raylib.SetSoundVolume(data.Sound, voice.Volume * voice.SpatialGain);
        Raylib.SetSoundPitch(data.Sound, MathF.Max(0.01f, voice.Pitch));
        Raylib.SetSoundPan(data.Sound, DevicePan(voice.Pan));
        Raylib.PlaySound(data.Sound);
    }

    public void Pause(AudioVoice voice) { if (voice.Handle is VoiceData d) Raylib.PauseSound(d.Sound); }
    public void Resume(AudioVoice voice) { if (voice.Handle is VoiceData d) Raylib.ResumeSound(d.Sound); }

    public void Stop(AudioVoice voice)
    {
        if (voice.Handle is not VoiceData d) return;
        Raylib.StopSound(d.Sound);
        Free(d);
        voice.Handle = null;
        active.Remove(voice);
    }

    static void Free(VoiceData d)
    {
        if (d.Alias) Raylib.UnloadSoundAlias(d.Sound);
        else Raylib.UnloadSound(d.Sound);
    }

    public void SetVolume(AudioVoice voice, float volume) { if (voice.Handle is VoiceData d) Raylib.SetSoundVolume(d.Sound, volume * voice.SpatialGain); }

    public void SetSpatial(AudioVoice voice, float gain, float pan)
    {
        if (voice.Handle is not VoiceData d) return;
        Raylib.SetSoundVolume(d.Sound, voice.Volume * gain);
        Raylib.SetSoundPan(d.Sound, DevicePan(pan));
    }

    // This raylib puts 0.5 in the centre and 1 fully left.
    static float DevicePan(float pan) => Math.Clamp(0.5f - pan * 0.5f, 0f, 1f);
    public void SetPitch(AudioVoice voice, float pitch) { if (voice.Handle is VoiceData d) Raylib.SetSoundPitch(d.Sound, MathF.Max(0.01f, pitch)); }
    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));

    public void Update(float unscaledDt)
    {
        scratch.Clear();
        foreach (var v in active)
            if (v.Loop && !v.IsPaused && v.Handle is VoiceData d && !Raylib.IsSoundPlaying(d.Sound)) scratch.Add(v);
        foreach (var v in scratch)
        {
            // Next pass of a loop starts from the beginning of the clip.
            var d = (VoiceData)v.Handle!;
            if (!d.Alias && v.Clip.Handle is ClipData cd)
            {
                Free(d);
                d.Sound = Raylib.LoadSoundAlias(cd.Sound);
                d.Alias = true;
                Raylib.SetSoundVolume(d.Sound, v.Volume);
                Raylib.SetSoundPitch(d.Sound, MathF.Max(0.01f, v.Pitch));
            }
            Raylib.PlaySound(d.Sound);
        }
    }

    public void Shutdown()
    {
        foreach (var v in active.ToList()) Stop(v);
    }

    /// <summary>Closes the device; after the world has shut the backend down.</summary>
    public void Close()
    {
        if (!open) return;
        open = false;
        Shutdown();
        Raylib.CloseAudioDevice();
    }
}
