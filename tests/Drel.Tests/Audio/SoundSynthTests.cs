/*
 * Checks the synthesised effects and music by examining their samples: loudness, length, silent
 * edges, a clean loop and repeatable results. It also checks that clips of one sound share a
 * single synthesis across threads, and that samples convert correctly to 16-bit data and a wave
 * file.
 */
using Drel.Engine;

namespace Drel.Tests.Audio;

public sealed class SoundSynthTests
{
    // The clip fields of the sound player; a scene binds every one of them.
    static readonly string[] PlayerClips =
    [
        "stepSound", "addItemToCartSound", "clickSound", "correctSound", "wrongSound", "takeBoxSound",
        "trashCloseSound", "placeShelfSound", "shopOpenSound", "scanItemSound", "openDrawerSound",
        "closeDrawerSound", "paperMoneySound", "coinSound", "placeItemOnTableSound", "bigBoxDropSound",
        "npcGoInShopSound", "itemArrivedSound", "itemCollectSound",
    ];

    public static TheoryData<string> Effects() => new(PlayerClips);

    [Fact]
    public void There_is_an_effect_for_every_clip_of_the_sound_player_and_no_other()
    {
        // Sorting both lists ignores order but still catches a missing, extra or doubled name.
        Assert.Equal(PlayerClips.Order(), SoundSynth.EffectNames.Order());
        Assert.Null(SoundSynth.Effect("noSuchSound"));
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_is_short_audible_unclipped_and_starts_and_ends_on_silence(string name)
    {
        var clip = SoundSynth.Effect(name)!;
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.04f, 1.5f);
        var s = clip.Samples.ToArray();
        // The peak must reach 0.3 and not pass 1, where conversion to 16 bits would cut it off.
        // The RMS check adds that the sound isn't just one lone spike.
        Assert.InRange(s.Max(MathF.Abs), 0.3f, 1f);
        Assert.True(Rms(s) > 0.02f, $"{name} is nearly silent");
        // Eight samples at both ends must be close to zero, as an abrupt start or stop is heard as
        // a click.
        Assert.All(s.Take(8).Concat(s.TakeLast(8)), x => Assert.InRange(x, -0.01f, 0.01f));
        Assert.DoesNotContain(s, float.IsNaN);
    }

    [Fact]
    public void The_same_effect_sounds_the_same_every_time_but_is_a_new_clip()
    {
        var a = SoundSynth.Effect("coinSound")!;
        var b = SoundSynth.Effect("coinSound")!;
        Assert.NotSame(a, b);
        Assert.Equal(a.Samples.ToArray(), b.Samples.ToArray());
    }

    [Fact]
    public void Each_sound_is_synthesised_once_for_all_threads_and_its_clips_share_the_samples()
    {
        // Worlds of parallel tests ask at the same moment; all of them get the one synthesis.
        const int threads = 8;
        var clips = new AudioClip[threads];
        // Holds the threads until all eight have arrived, so their requests collide as closely as
        // possible.
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            // Even slots ask for music and odd ones for the effect. Each thread writes its own
            // slot, and the array is read after the joins, so no lock is needed.
            clips[i] = i % 2 == 0 ? SoundSynth.Music() : SoundSynth.Effect("bigBoxDropSound")!;
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());

        // Slots 0 and 1 are the references for the two sounds, so slot 5 is compared with slot 1.
        // The clips must be different objects, while == on the samples asks for the same memory
        // and not just equal values.
        for (var i = 2; i < threads; i++)
        {
            Assert.NotSame(clips[i % 2], clips[i]);
            Assert.True(clips[i % 2].Samples == clips[i].Samples, $"clip {i} has its own copy of {clips[i].Name}");
        }
        Assert.True(SoundSynth.Music().Samples == clips[0].Samples);
    }

    [Fact]
    public void The_music_is_a_seamless_loop_of_twenty_to_thirty_seconds()
    {
        var m = SoundSynth.Music();
        Assert.InRange(m.Length, 20f, 30f);
        var s = m.Samples.ToArray();
        Assert.InRange(s.Max(MathF.Abs), 0.3f, 1f);
        Assert.True(Rms(s) > 0.05f);
        // Across the loop point the wave moves no more than it does between any two samples.
        var maxStep = 0f;
        // Finds the largest jump between neighbouring samples, which is the yardstick for the jump
        // from the last sample back to the first.
        for (var i = 1; i < s.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= maxStep, $"loop seam {MathF.Abs(s[0] - s[^1])} > {maxStep}");
        Assert.True(MathF.Abs(s[0] - s[^1]) < 0.05f);
    }

    [Fact]
    public void A_clip_converts_to_sixteen_bit_pcm_and_a_wave_file()
    {
        var clip = new AudioClip("t", 8000, new[] { 0f, 1f, -1f, 0.5f, 2f });
        // Full scale is 32767 in both directions, so -1 becomes -32767. 0.5 gives 16383.5, rounded
        // to 16384, and 2 is clamped to full scale.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767 }, clip.ToPcm16());
        var wav = clip.ToWav();
        // A 44-byte header plus five samples of two bytes. The sample rate is stored at byte 24
        // and the data size at byte 40.
        Assert.Equal(44 + 10, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(8000, BitConverter.ToInt32(wav, 24));
        Assert.Equal(10, BitConverter.ToInt32(wav, 40));
        Assert.Equal(5f / 8000f, clip.Length);
    }

    /// <summary>
    /// Root mean square, a measure of average loudness. An empty array would give NaN, which fails
    /// the greater-than checks.
    /// </summary>
    static float Rms(float[] s) => MathF.Sqrt(s.Sum(x => x * x) / s.Length);
}
