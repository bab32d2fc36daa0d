namespace Drel.Engine;

/// <summary>
/// Sound output. The engine's <see cref="AudioSystem"/> owns play state and play time of every
/// voice (so headless and desktop runs behave the same); a backend only makes it audible.
/// All calls come from the thread that steps the world.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Prepares a clip for playing (keep native data in <see cref="AudioClip.Handle"/>). Called once per clip before its first voice.</summary>
    void Load(AudioClip clip);

    /// <summary>Frees what <see cref="Load"/> made; the clip may be loaded again later.</summary>
    void Unload(AudioClip clip);

    /// <summary>
    /// Starts a voice from <see cref="AudioVoice.Time"/> seconds into its clip with its volume, pitch
    /// and loop flag. The backend may keep its own data in <see cref="AudioVoice.Handle"/>.
    /// </summary>
    void Play(AudioVoice voice);

    void Pause(AudioVoice voice);

    void Resume(AudioVoice voice);

    /// <summary>Ends the voice; it is not resumed afterwards.</summary>
    void Stop(AudioVoice voice);

    /// <summary>Voice volume 0..1, the source's volume, mute and one-shot scale already applied (not the listener volume).</summary>
    void SetVolume(AudioVoice voice, float volume);

    void SetPitch(AudioVoice voice, float pitch);

    /// <summary>A positioned voice's loudness (on top of its volume) and stereo place -1..1; set before Play too, through the voice.</summary>
    void SetSpatial(AudioVoice voice, float gain, float pan) { }

    /// <summary>The global listener volume 0..1, applied on top of every voice.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Once per frame with the real (unscaled) frame time: refill streams, restart loops.</summary>
    void Update(float unscaledDt);

    /// <summary>The world ends: stop everything and free all native data.</summary>
    void Shutdown();
}
