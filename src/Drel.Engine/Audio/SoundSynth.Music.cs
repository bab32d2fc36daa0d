namespace Drel.Engine;

public static partial class SoundSynth
{
    const float Bpm = 72f;
    /// <summary>
    /// Chords is indexed by bar, so a value above its 8 entries throws; a smaller one makes later
    /// Melody bars wrap onto the start.
    /// </summary>
    const int Bars = 8;

    // One chord per bar: pad voicing and bass root (MIDI notes).
    static readonly (int[] Pad, int Bass)[] Chords =
    [
        ([60, 64, 67], 48), // C
        ([57, 60, 64], 45), // Am
        ([57, 60, 65], 41), // F
        ([55, 59, 62], 43), // G
        ([60, 64, 67], 48), // C
        ([55, 59, 64], 40), // Em
        ([57, 60, 65], 41), // F
        ([55, 59, 62], 43), // G, leading back to the top
    ];

    // Melody: (bar, beat, MIDI note, length in beats).
    static readonly (int Bar, float Beat, int Note, float Beats)[] Melody =
    [
        (0, 0, 76, 1), (0, 1, 79, 0.5f), (0, 1.5f, 81, 0.5f), (0, 2, 79, 1), (0, 3, 76, 1),
        (1, 0, 72, 1.5f), (1, 1.5f, 74, 0.5f), (1, 2, 76, 1), (1, 3, 69, 1),
        (2, 0, 69, 1), (2, 1, 72, 0.5f), (2, 1.5f, 74, 0.5f), (2, 2, 72, 1.5f), (2, 3.5f, 69, 0.5f),
        (3, 0, 67, 1), (3, 1, 71, 1), (3, 2, 74, 2),
        (4, 0, 76, 0.5f), (4, 0.5f, 79, 0.5f), (4, 1, 84, 1), (4, 2, 83, 0.5f), (4, 2.5f, 79, 0.5f), (4, 3, 76, 1),
        (5, 0, 79, 1.5f), (5, 1.5f, 76, 0.5f), (5, 2, 74, 1), (5, 3, 71, 1),
        (6, 0, 72, 1), (6, 1, 69, 0.5f), (6, 1.5f, 72, 0.5f), (6, 2, 77, 1), (6, 3, 76, 1),
        (7, 0, 74, 2), (7, 2, 71, 1), (7, 3, 74, 1),
    ];

    static float[] SynthesizeMusic()
    {
        var beat = 60f / Bpm;
        var bar = beat * 4;
        var n = (int)MathF.Round(bar * Bars * SampleRate);
        var s = new float[n];

        // The notes are summed one stretch of the loop at a time on the thread pool (the music
        // is needed by the time the first scene is built): every sample still adds its notes in
        // the same order, so the music is the same to the bit.
        var stretches = Math.Clamp(Environment.ProcessorCount, 1, 8);
        Parallel.For(0, stretches, k => Notes(s, beat, bar, (int)((long)k * n / stretches), (int)((long)(k + 1) * n / stretches)));
        Shaker(s, beat);

        var max = 0f;
        foreach (var x in s) max = MathF.Max(max, MathF.Abs(x));
        if (max > 0) for (var i = 0; i < n; i++) s[i] *= 0.6f / max;
        return s;
    }

    /// <summary>The chords, bass and melody, added to the samples from <paramref name="lo"/> up to <paramref name="hi"/> only.</summary>
    static void Notes(float[] s, float beat, float bar, int lo, int hi)
    {
        var range = (lo, hi);
        for (var b = 0; b < Bars; b++)
        {
            var (pad, bass) = Chords[b];
            foreach (var note in pad) PadNote(s, b * bar, bar, Note(note), 0.11f, range);
            Pluck(s, b * bar, beat * 2, Note(bass), 0.32f, range);
            Pluck(s, b * bar + beat * 2, beat * 2, Note(bass), 0.26f, range);
        }
        foreach (var (b, at, note, beats) in Melody)
            MelodyNote(s, b * bar + at * beat, beats * beat, Note(note), 0.2f, range);
    }

    // Notes write around the end of the buffer into its start, so tails carry over the loop point.
    static void Wrap(float[] s, float at, int length, Func<float, float> voice) => Wrap(s, at, length, voice, (0, s.Length));

    /// <summary>As <see cref="Wrap(float[], float, int, Func{float, float})"/>, writing only the samples in <paramref name="range"/>.</summary>
    static void Wrap(float[] s, float at, int length, Func<float, float> voice, (int lo, int hi) range)
    {
        var start = (int)MathF.Round(at * SampleRate);
        // Each lap round the buffer: the note's samples that land in the range on that lap.
        for (var lap = 0; range.lo - start + lap * s.Length < length; lap++)
        {
            var from = Math.Max(0, range.lo - start + lap * s.Length);
            var to = Math.Min(length, range.hi - start + lap * s.Length);
            for (var j = from; j < to; j++) s[(start + j) % s.Length] += voice(T(j));
        }
    }

    static void PadNote(float[] s, float at, float length, float f, float amp, (int, int) range)
    {
        const float release = 0.8f;
        Wrap(s, at, (int)((length + release) * SampleRate), t =>
        {
            var env = Attack(t, 0.35f) * (t < length ? 1f : Release(t, length + release, release));
            var wobble = 1f + 0.08f * MathF.Sin(Tau * 0.5f * t);
            return amp * env * wobble * (MathF.Sin(Tau * f * t) + 0.2f * MathF.Sin(Tau * 2f * f * t));
        }, range);
    }

    static void Pluck(float[] s, float at, float length, float f, float amp, (int, int) range) =>
        Wrap(s, at, (int)((length + 0.1f) * SampleRate), t =>
            amp * Attack(t, 0.008f) * Decay(t, 0.5f) * Release(t, length + 0.1f, 0.15f)
                * (MathF.Sin(Tau * f * t) + 0.3f * MathF.Sin(Tau * 2f * f * t)), range);

    static void MelodyNote(float[] s, float at, float length, float f, float amp, (int, int) range)
    {
        var total = length + 0.6f;
        Wrap(s, at, (int)(total * SampleRate), t =>
            amp * Attack(t, 0.004f) * Release(t, total, 0.3f)
                * (MathF.Sin(Tau * f * t) * Decay(t, 0.7f) + 0.25f * MathF.Sin(Tau * 2f * f * t) * Decay(t, 0.25f)), range);
    }

    static void Shaker(float[] s, float beat)
    {
        var noise = new Noise(0xC0FFEEu);
        // Eight steps per bar give 64; rounding keeps float error from dropping the last.
        var steps = (int)MathF.Round(s.Length / (beat / 2 * SampleRate));
        var len = (int)(0.06f * SampleRate);
        for (var k = 0; k < steps; k++)
        {
            // Odd steps fall between beats and are louder.
            var amp = k % 2 == 1 ? 0.035f : 0.015f;
            var prev = 0f;
            Wrap(s, k * beat / 2, len, t =>
            {
                var x = noise.Next();
                // Subtracting the previous sample thins out the low frequencies, leaving a hiss.
                var hp = x - prev;
                prev = x;
                return amp * hp * Attack(t, 0.004f) * Decay(t, 0.015f) * Release(t, 0.06f, 0.01f);
            });
        }
    }
}
