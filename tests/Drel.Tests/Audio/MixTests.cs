/*
 * Checks how the player's volume settings combine with the game's own, and how a sound with a
 * position is panned and weakened for the listener. Volumes multiply along two separate paths:
 * source, shot and channel give the voice volume, while master and listener give the output
 * volume. The position stays out of both, as a gain and a pan on the voice.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Tests.Engine;

namespace Drel.Tests.Audio;

/// <summary>The player's mix on top of the game's: master, music and effects volumes, and where a one-shot sounds from.</summary>
public sealed class MixTests : IDisposable
{
    readonly TestWorld tw = new();
    World W => tw.World;
    SilentAudioBackend Out => (SilentAudioBackend)W.Audio.Backend;
    public void Dispose() => tw.Dispose();

    /// <summary>
    /// 2000 samples at 1000 a second last 2 s, well beyond the tiny steps used here, so no voice
    /// ends during a test.
    /// </summary>
    static AudioClip Tone(string name) => new(name, 1000, new float[2000]);

    AudioSource Source(AudioChannel channel)
    {
        var o = new SceneObject("speaker " + channel);
        using (W.BeginBuild())
        {
            var s = o.AddComponent<AudioSource>();
            s.PlayOnAwake = false;
            s.Channel = channel;
            return s;
        }
    }

    [Fact]
    public void Channel_volumes_scale_their_own_sources_at_once_and_the_master_multiplies_the_listener()
    {
        var music = Source(AudioChannel.Music);
        music.Clip = Tone("music");
        music.Volume = 0.5f;
        music.Play();
        var fx = Source(AudioChannel.Effects);

        W.Audio.MusicVolume = 0.5f;
        W.Audio.EffectsVolume = 0.2f;
        W.Step(0.01f);
        // Source 0.5 x music channel 0.5 = 0.25. The effects setting of 0.2 must not touch it.
        Assert.Equal(0.25f, music.Voices.Single().Volume, 5);
        fx.PlayOneShot(Tone("fx"), 0.5f);
        // Effects channel 0.2 x shot scale 0.5 = 0.1, already applied when the shot starts.
        Assert.Equal(0.1f, Out.Played[^1].Volume, 5);

        W.Audio.ListenerVolume = 0.5f;
        W.Audio.MasterVolume = 0.5f;
        W.Step(0.01f);
        Assert.Equal(0.25f, Out.MasterVolume, 5);
        // No step follows, so silencing the listener must reach the output immediately.
        W.Audio.ListenerVolume = 0f;
        Assert.Equal(0f, Out.MasterVolume);
    }

    [Fact]
    public void A_positioned_one_shot_follows_the_listener_as_it_moves_and_a_flat_one_does_not()
    {
        var ear = new SceneObject("ear");
        W.Audio.Listener = ear.Transform;
        var fx = Source(AudioChannel.Effects);
        fx.PlayOneShotAt(Tone("thud"), 1f, new Vector3(4, 0, 0));
        fx.PlayOneShot(Tone("click"));
        var placed = fx.Voices.Single(v => v.Clip.Name == "thud");
        var flat = fx.Voices.Single(v => v.Clip.Name == "click");
        Assert.True(placed.Pan > 0.5f);
        // At distance 4 the gain is one half. The recorded volume below stays 1, so distance isn't
        // folded into it.
        Assert.Equal(0.5f, placed.SpatialGain, 4);
        Assert.Equal(1f, Out.Played.Single(p => p.Clip == "thud").Volume);

        // The sound is now one unit away along Z with no sideways offset: pan goes to 0 and gain
        // to full. The flat shot keeps gain 1 and pan 0 throughout.
        ear.Transform.Position = new Vector3(4, 0, -1);
        W.Step(0.01f);
        Assert.Equal(0f, placed.Pan, 3);
        Assert.Equal(1f, placed.SpatialGain);
        Assert.Equal((1f, 0f), (flat.SpatialGain, flat.Pan));
    }
}
