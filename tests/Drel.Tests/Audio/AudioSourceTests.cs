/*
 * Checks how audio sources start, track, mix and end their voices, using an output that records
 * calls and makes no sound. Tests build a source, play clips or one-shots, step the world, and
 * then compare three views: the source's own state, the world's list of voices, and what the
 * backend has sounding, played or loaded. Clip lengths and steps are picked so that positions and
 * endings can be worked out by adding seconds.
 */
using Drel.Engine;
using Drel.Tests.Engine;

namespace Drel.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    readonly TestWorld tw = new();
    World W => tw.World;
    /// <summary>
    /// Reads the current backend afresh on each use, so after a swap it returns the new one. A test
    /// that needs the old backend must keep it in a local first.
    /// </summary>
    SilentAudioBackend Out => (SilentAudioBackend)W.Audio.Backend;
    public void Dispose() => tw.Dispose();

    /// <summary>
    /// At 1000 samples a second the array length sets the duration: 0.2 s takes 200 samples. The
    /// content is silence, since just the timing matters.
    /// </summary>
    static AudioClip Tone(string name, float seconds) => new(name, 1000, new float[(int)(seconds * 1000)]);

    AudioSource Source(AudioClip? clip = null, bool playOnAwake = false)
    {
        var o = new SceneObject("speaker");
        // The build scope holds back the source's awakening until the clip and the flag are set.
        // It closes on return, so a source that plays on awake is already playing when the caller
        // gets it.
        using (W.BeginBuild())
        {
            var s = o.AddComponent<AudioSource>();
            s.Clip = clip;
            s.PlayOnAwake = playOnAwake;
            return s;
        }
    }

    [Fact]
    public void Play_pause_resume_and_the_end_of_a_clip_are_tracked()
    {
        var src = Source(Tone("music", 1f));
        src.Play();
        Assert.True(src.IsPlaying);
        Assert.True(Out.WasPlayed("music"));

        W.Run(0.5f, 0.1f);
        Assert.Equal(0.5f, src.Time, 3);
        src.Pause();
        Assert.False(src.IsPlaying);
        // A paused source stays at 0.5 s for the whole second. After resuming, 0.3 s brings it to
        // 0.8, and another 0.3 s passes the 1 s end, which removes the voice.
        W.Run(1f, 0.1f);
        Assert.Equal(0.5f, src.Time, 3);
        src.UnPause();
        W.Run(0.3f, 0.1f);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.8f, src.Time, 3);
        W.Run(0.3f, 0.1f);
        Assert.False(src.IsPlaying);
        Assert.Empty(W.Audio.Voices);
        Assert.Empty(Out.Sounding);
    }

    [Fact]
    public void Sound_plays_on_while_the_game_is_paused_and_loops_wrap()
    {
        var src = Source(Tone("loop", 1f));
        src.Loop = true;
        src.Play();
        W.Time.TimeScale = 0f;
        // Voices advance in real time even at time scale zero. After 2.5 s the 1 s loop has
        // wrapped twice and stands at 0.5.
        W.Run(2.5f, 0.1f);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.5f, src.Time, 3);
    }

    [Fact]
    public void Play_restarts_and_stop_ends_everything_the_source_plays()
    {
        var click = Tone("click", 0.2f);
        var src = Source(Tone("music", 5f));
        src.Play();
        W.Run(1f, 0.1f);
        src.Play();
        Assert.Equal(0f, src.Time);
        src.PlayOneShot(click);
        // The restart replaced the first music voice, leaving the new one and the click. The play
        // history still lists both starts of the music, as the last check shows.
        Assert.Equal(2, src.Voices.Count());
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Empty(Out.Sounding);
        Assert.Equal(new[] { "music", "music", "click" }, Out.Played.Select(p => p.Clip));
    }

    [Fact]
    public void One_shots_play_over_the_clip_at_the_source_volume_times_their_scale()
    {
        var music = Tone("music", 10f);
        var trash = Tone("trashCloseSound", 0.3f);
        var src = Source(music);
        src.Volume = 0.8f;
        src.Play();
        src.PlayOneShot(trash, 0.5f);
        src.PlayOneShot(trash, 0.5f);

        var shots = Out.Played.Where(p => p.OneShot).ToList();
        Assert.Equal(2, shots.Count);
        // Source volume times shot scale: 0.8 x 0.5 = 0.4. The two shots overlap and don't cut
        // each other or the music off, which makes three voices.
        Assert.All(shots, p => Assert.Equal(0.4f, p.Volume, 5));
        Assert.Equal(3, W.Audio.Voices.Count);
        Assert.True(src.IsPlaying);

        W.Run(0.4f, 0.1f);
        Assert.Single(W.Audio.Voices);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Volume_and_mute_changes_reach_the_playing_voices_after_the_frame()
    {
        var src = Source(Tone("music", 10f));
        src.Play();
        src.PlayOneShot(Tone("coin", 5f), 0.5f);
        src.Volume = 0.2f;
        W.Step(0.1f);
        // The one-shot keeps its own scale when the source changes: 0.2 x 0.5 = 0.1. Muting brings
        // the volumes to zero but leaves the voices running.
        Assert.Equal(new[] { 0.2f, 0.1f }, W.Audio.Voices.Select(v => v.Volume).ToArray());
        src.Mute = true;
        W.Step(0.1f);
        Assert.All(W.Audio.Voices, v => Assert.Equal(0f, v.Volume));
        Assert.True(src.IsPlaying);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void The_listener_volume_is_global_and_kept_in_range(float set, float expected)
    {
        // Set through the static property and read from the world's audio, so the static one must
        // reach the current world. 2 is clamped to 1 and -1 to 0.
        AudioListener.Volume = set;
        Assert.Equal(expected, W.Audio.ListenerVolume);
        W.Step(0.1f);
        Assert.Equal(expected, Out.MasterVolume);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_becomes_active_and_stops_when_it_goes()
    {
        var src = Source(Tone("music", 10f), playOnAwake: true);
        Assert.True(src.IsPlaying);
        // Deactivation stops the sound at once, without a step. Activating again starts the clip a
        // second time, hence a play count of two.
        src.SceneObject.SetActive(false);
        Assert.False(src.IsPlaying);
        Assert.Empty(Out.Sounding);
        src.SceneObject.SetActive(true);
        Assert.True(src.IsPlaying);
        Assert.Equal(2, Out.PlayCount("music"));
    }

    [Fact]
    public void The_silent_output_keeps_the_last_voices_in_order_and_forgets_the_oldest()
    {
        // A headless soak starts sounds for weeks of play: its history must not grow with them.
        var src = Source();
        var clips = new AudioClip[10];
        for (var i = 0; i < clips.Length; i++) clips[i] = Tone("c" + i, 0.01f);
        for (var i = 0; i < 10000; i++) src.PlayOneShot(clips[i % 10]);

        // A range and not an exact count, so the output may drop old entries in blocks as long as
        // it stays within 4096.
        Assert.InRange(Out.Played.Count, 3072, 4096);
        // The last index is 9999, and 9999 % 10 = 9. In the loop below the digit after the "c"
        // must go up by one, with 9 followed by 0, so a gap or a swap in the kept history fails.
        Assert.Equal("c9", Out.Played[^1].Clip);
        // Still in the order played: each clip follows the one before it.
        for (var i = 1; i < Out.Played.Count; i++)
            Assert.Equal((int.Parse(Out.Played[i - 1].Clip[1..]) + 1) % 10, int.Parse(Out.Played[i].Clip[1..]));
    }

    [Fact]
    public void A_disabled_source_does_not_play_and_says_why()
    {
        var src = Source(Tone("music", 10f));
        src.Enabled = false;
        src.Play();
        src.PlayOneShot(Tone("click", 0.1f));
        Assert.Empty(Out.Played);
        Assert.True(W.Log.Contains("disabled audio source", LogLevel.Warning));
    }

    [Fact]
    public void A_missing_clip_plays_nothing()
    {
        var src = Source();
        src.Play();
        src.PlayOneShot(null);
        Assert.False(src.IsPlaying);
        Assert.Empty(Out.Played);
    }

    [Fact]
    public void Destroying_the_object_ends_its_sounds()
    {
        var src = Source(Tone("music", 10f));
        src.Play();
        // The step after this lets the destruction take effect before the voices are counted.
        src.SceneObject.Destroy();
        W.Step(0.1f);
        Assert.Empty(W.Audio.Voices);
        Assert.Empty(Out.Sounding);
    }

    [Fact]
    public void A_new_backend_takes_over_what_is_playing_and_clips_load_once()
    {
        var clip = Tone("music", 10f);
        var src = Source(clip);
        src.Play();
        src.PlayOneShot(clip);
        // Two voices share one clip, and the backend loads it just once. The new backend must do
        // the same while taking over both voices.
        Assert.Single(Out.LoadedClips);

        var desk = new SilentAudioBackend();
        var old = Out;
        W.Audio.UseBackend(desk);
        Assert.Empty(old.Sounding);
        Assert.Empty(old.LoadedClips);
        Assert.Equal(2, desk.Sounding.Count);
        Assert.Single(desk.LoadedClips);
        Assert.Same(desk, clip.LoadedBy);
    }

    [Fact]
    public void Shutting_the_world_down_stops_and_unloads_everything()
    {
        var src = Source(Tone("music", 10f));
        src.Play();
        // Held in a local so the checks after disposal don't go through the world that was shut
        // down.
        var backend = Out;
        W.Dispose();
        Assert.True(backend.IsShutDown);
        Assert.Empty(backend.Sounding);
        Assert.Empty(backend.LoadedClips);
    }
}
