/*
 * Synthesises sound effects as mono float buffers and wraps the cached samples in new clips on
 * request. A name leads through its Lazy entry to SynthesizeEffect, which picks a recipe and
 * passes the raw buffer to Finish for level and edge fades. Recipes either fill the buffer sample
 * by sample or mix in helpers such as Bell, Metal, Soft, Slide and Thunk, which add to what is
 * already there. Envelopes work in seconds, and T and Buf convert by SampleRate. Since clips of
 * one name share one cached array, its samples must not change after synthesis.
 */
namespace Drel.Engine;

/// <summary>
/// The game's sounds, made in code: short effects with soft envelopes that start and end on
/// silence, and a gentle music loop whose end runs straight into its start. Each sound is
/// synthesised once per process, on first use from any thread, and its samples are shared
/// read-only; every call still gives a new clip, as a clip carries its backend's data.
/// </summary>
public static partial class SoundSynth
{
    /// <summary>
    /// Turns seconds into sample positions here and is also handed to the clips, so pitch and
    /// length agree with playback only while both use this value.
    /// </summary>
    public const int SampleRate = 44100;
    public const string MusicName = "backgroundMusic";

    /// <summary>The effect clips, named as the sound player's clip fields.</summary>
    public static IReadOnlyList<string> EffectNames { get; } =
    [
        "stepSound", "addItemToCartSound", "clickSound", "correctSound", "wrongSound", "takeBoxSound",
        "trashCloseSound", "placeShelfSound", "shopOpenSound", "scanItemSound", "openDrawerSound",
        "closeDrawerSound", "paperMoneySound", "coinSound", "placeItemOnTableSound", "bigBoxDropSound",
        "npcGoInShopSound", "itemArrivedSound", "itemCollectSound",
    ];

    /// <summary>All effects by name.</summary>
    public static Dictionary<string, AudioClip> CreateEffects()
    {
        var d = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        // Effect returns null only for names without a cache entry, and the cache is built from
        // this same list, so the null-forgiving mark holds.
        foreach (var n in EffectNames) d[n] = Effect(n)!;
        return d;
    }

    // Filled in once, read from many threads (tests run worlds in parallel): Lazy makes each synthesis happen once.
    static readonly Dictionary<string, Lazy<float[]>> EffectSamples = MakeEffectSamples();
    /// <summary>
    /// This Lazy mode lets one thread run the synthesis while others asking for the value wait for
    /// it.
    /// </summary>
    static readonly Lazy<float[]> MusicSamples = new(SynthesizeMusic);

    /// <summary>
    /// Runs during static initialisation and reads EffectNames, so that property must stay above
    /// the EffectSamples field: static initialisers run in textual order.
    /// </summary>
    static Dictionary<string, Lazy<float[]>> MakeEffectSamples()
    {
        var d = new Dictionary<string, Lazy<float[]>>(StringComparer.Ordinal);
        // Nothing is synthesised here; the lambda keeps its own n for each pass. A name added to
        // EffectNames also needs an arm in SynthesizeEffect, or its cached samples would be null.
        foreach (var n in EffectNames) d[n] = new Lazy<float[]>(() => SynthesizeEffect(n)!);
        return d;
    }

    /// <summary>
    /// Starts synthesising the music and every effect on the thread pool (the music alone takes a
    /// good part of a second), so they are ready when the shop is built; whatever is not finished
    /// then is finished on first use.
    /// </summary>
    public static void BuildInBackground()
    {
        // The task is dropped on purpose: the Lazy keeps the result, and also keeps an exception,
        // which then reaches whoever reads Value next.
        _ = Task.Run(static () => MusicSamples.Value);
        foreach (var kv in EffectSamples)
        {
            var samples = kv.Value;
            _ = Task.Run(() => samples.Value);
        }
    }

    /// <summary>One effect, or null for a name that isn't one.</summary>
    public static AudioClip? Effect(string name) =>
        EffectSamples.TryGetValue(name, out var samples) ? new AudioClip(name, SampleRate, samples.Value) : null;

    /// <summary>The background music: eight bars of soft chords, bass, a bell melody and a light shaker, looping seamlessly.</summary>
    public static AudioClip Music() => new(MusicName, SampleRate, MusicSamples.Value);

    static float[]? SynthesizeEffect(string name)
    {
        // Seeding from the name gives each noisy sound its own noise, the same in every process.
        var seed = (uint)StableHash(name);
        float[]? s = name switch
        {
            "stepSound" => Step(seed),
            "addItemToCartSound" => Pop(),
            "clickSound" => Click(seed),
            "correctSound" => Correct(),
            "wrongSound" => Wrong(),
            "takeBoxSound" => TakeBox(seed),
            "trashCloseSound" => TrashClose(seed),
            "placeShelfSound" => PlaceShelf(seed),
            "shopOpenSound" => ShopBell(),
            "scanItemSound" => ScanBeep(),
            "openDrawerSound" => OpenDrawer(seed),
            "closeDrawerSound" => CloseDrawer(seed),
            "paperMoneySound" => PaperMoney(seed),
            "coinSound" => Coin(),
            "placeItemOnTableSound" => TableTap(seed),
            "bigBoxDropSound" => BigDrop(seed),
            "npcGoInShopSound" => DoorChime(),
            "itemArrivedSound" => Arrived(),
            "itemCollectSound" => Collect(),
            _ => null,
        };
        if (s == null) return null;
        // Held tones sound louder than taps at the same peak, so they peak lower.
        var peak = name switch { "scanItemSound" => 0.45f, "wrongSound" => 0.5f, "correctSound" => 0.6f, _ => 0.7f };
        // At 44100 Hz the fades are 88 samples in (2 ms) and 529 out (12 ms). The recipes' own
        // amplitudes therefore set only the balance within a sound, not its final loudness.
        Finish(s, peak, 0.002f, 0.012f);
        return s;
    }

    // ---- effects ----

    static float[] Step(uint seed)
    {
        var s = Buf(0.16f);
        var n = new Noise(seed);
        var lp = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            // One-pole low-pass: lp moves 8% of the way to each new noise value, which dulls what
            // lies above roughly 600 Hz. A smaller factor gives a darker sound and a weaker
            // signal, hence the gain of 3 below.
            lp += (n.Next() - lp) * 0.08f;
            s[i] = lp * 3f * Decay(t, 0.035f) + 0.5f * MathF.Sin(Tau * 85f * t) * Decay(t, 0.04f);
        }
        return s;
    }

    static float[] Pop()
    {
        var s = Buf(0.16f);
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var f = 520f + 520f * MathF.Min(1f, t / 0.05f);
            // Phase is summed step by step because the pitch moves, from 520 to 1040 Hz over 50
            // ms. Using sin(Tau * f * t) with a changing f would overshoot the intended pitch
            // during the sweep.
            phase += Tau * f / SampleRate;
            s[i] = MathF.Sin(phase) * Attack(t, 0.003f) * Decay(t, 0.045f);
        }
        return s;
    }

    static float[] Click(uint seed)
    {
        var s = Buf(0.07f);
        var n = new Noise(seed);
        var lp = 0f;
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            // The pitch falls from 1400 to 900 Hz in the first 30 ms, then holds.
            phase += Tau * (1400f - 500f * MathF.Min(1f, t / 0.03f)) / SampleRate;
            lp += (n.Next() - lp) * 0.3f;
            s[i] = (0.8f * MathF.Sin(phase) + 0.3f * lp) * Attack(t, 0.001f) * Decay(t, 0.012f);
        }
        return s;
    }

    static float[] Correct()
    {
        var s = Buf(0.6f);
        Bell(s, 0.00f, Note(76), 0.25f, 0.8f);   // E5
        // Starts while the first bell still rings; the two add up. Neither has died away by the
        // end of the buffer, so the fade-out in Finish closes them.
        Bell(s, 0.10f, Note(83), 0.35f, 0.9f);   // B5
        return s;
    }

    static float[] Wrong()
    {
        var s = Buf(0.5f);
        Soft(s, 0.00f, 0.17f, 233f, 0.8f);
        // The lower second tone starts 20 ms after the first has ended and stops at 0.47 s, inside
        // the 0.5 s buffer.
        Soft(s, 0.19f, 0.28f, 185f, 0.8f);
        return s;
    }

    static float[] TakeBox(uint seed)
    {
        var s = Buf(0.26f);
        var n = new Noise(seed);
        float lp = 0f, lp2 = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            lp += (n.Next() - lp) * 0.2f;
            lp2 += (lp - lp2) * 0.06f;
            // Subtracting the slower filter from the faster one leaves a middle band of noise. The
            // 31 Hz wobble moves its level between 0.2 and 1.
            var rustle = (lp - lp2) * (0.6f + 0.4f * MathF.Sin(Tau * 31f * t));
            s[i] = rustle * Attack(t, 0.01f) * Decay(t, 0.07f) + 0.45f * MathF.Sin(Tau * 140f * t) * Decay(t, 0.03f);
        }
        return s;
    }

    static float[] TrashClose(uint seed)
    {
        var s = Buf(0.45f);
        var n = new Noise(seed);
        var lp = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            lp += (n.Next() - lp) * 0.1f;
            // The partials at 430, 1130 and 1870 Hz are not whole multiples of one another, so
            // they ring as a clang rather than a note, the higher ones dying sooner.
            s[i] = 1.5f * lp * Decay(t, 0.03f) + 0.6f * MathF.Sin(Tau * 95f * t) * Decay(t, 0.06f)
                + 0.12f * MathF.Sin(Tau * 430f * t) * Decay(t, 0.12f)
                + 0.08f * MathF.Sin(Tau * 1130f * t) * Decay(t, 0.08f)
                + 0.05f * MathF.Sin(Tau * 1870f * t) * Decay(t, 0.05f);
        }
        return s;
    }

    static float[] PlaceShelf(uint seed)
    {
        var s = Buf(0.4f);
        var n = new Noise(seed);
        var lp = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            lp += (n.Next() - lp) * 0.15f;
            s[i] = 0.7f * MathF.Sin(Tau * 170f * t) * Decay(t, 0.07f) + 0.35f * MathF.Sin(Tau * 410f * t) * Decay(t, 0.04f)
                + 0.8f * lp * Decay(t, 0.02f);
        }
        return s;
    }

    static float[] ShopBell()
    {
        var s = Buf(1.1f);
        Bell(s, 0.00f, Note(88), 0.45f, 0.8f);   // E6
        Bell(s, 0.16f, Note(88), 0.5f, 0.6f);
        return s;
    }

    static float[] ScanBeep()
    {
        var s = Buf(0.13f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            // The release end equals the buffer length, so the held tone reaches zero just as the
            // buffer stops; change both together.
            var env = Attack(t, 0.004f) * Release(t, 0.13f, 0.02f);
            s[i] = (MathF.Sin(Tau * 1760f * t) + 0.15f * MathF.Sin(Tau * 3520f * t)) * env;
        }
        return s;
    }

    static float[] OpenDrawer(uint seed)
    {
        var s = Buf(0.6f);
        Slide(s, seed, 0f, 0.28f, 0.6f, 0.25f);
        // Lands 10 ms before the slide ends, so the stop overlaps the movement without a gap.
        Thunk(s, 0.27f, 120f, 0.5f);
        Bell(s, 0.30f, Note(91), 0.25f, 0.35f);  // the till's little bell
        return s;
    }

    static float[] CloseDrawer(uint seed)
    {
        var s = Buf(0.35f);
        // The last two arguments are loudness and the place of the swell: closing is quieter than
        // opening and peaks late, at 0.12 s of 0.2 s, just before the thunk.
        Slide(s, seed, 0f, 0.2f, 0.25f, 0.6f);
        Thunk(s, 0.19f, 100f, 0.8f);
        return s;
    }

    static float[] PaperMoney(uint seed)
    {
        var s = Buf(0.32f);
        var n = new Noise(seed);
        float lp = 0f, lp2 = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            // Band-limited noise: crisp like paper without the hiss of raw noise.
            lp += (n.Next() - lp) * 0.3f;
            lp2 += (lp - lp2) * 0.05f;
            var hp = lp - lp2;
            // Three quick flicks of a note.
            var flick = 0f;
            // Flicks start at 0, 90 and 180 ms. The dt test matters: before its start a flick's
            // Decay would be above 1, for the third about 1300 at t = 0.
            for (var k = 0; k < 3; k++) { var dt = t - k * 0.09f; if (dt >= 0) flick += Attack(dt, 0.004f) * Decay(dt, 0.025f); }
            s[i] = hp * 0.5f * flick;
        }
        return s;
    }

    static float[] Coin()
    {
        var s = Buf(0.5f);
        Metal(s, 0.00f, 2637f, 0.7f);
        Metal(s, 0.07f, 3136f, 0.5f);
        return s;
    }

    static float[] TableTap(uint seed)
    {
        var s = Buf(0.15f);
        var n = new Noise(seed);
        var lp = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            lp += (n.Next() - lp) * 0.2f;
            s[i] = 0.7f * MathF.Sin(Tau * 310f * t) * Decay(t, 0.025f) + 0.6f * lp * Decay(t, 0.012f);
        }
        return s;
    }

    static float[] BigDrop(uint seed)
    {
        var s = Buf(0.55f);
        var n = new Noise(seed);
        var lp = 0f;
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            // Drops from 70 to 45 Hz over 200 ms, with summed phase so that the glide stays
            // smooth.
            phase += Tau * (70f - 25f * MathF.Min(1f, t / 0.2f)) / SampleRate;
            lp += (n.Next() - lp) * 0.05f;
            s[i] = 0.9f * MathF.Sin(phase) * Attack(t, 0.003f) * Decay(t, 0.11f) + 2.5f * lp * Decay(t, 0.05f);
        }
        return s;
    }

    static float[] DoorChime()
    {
        var s = Buf(1.0f);
        Bell(s, 0.00f, Note(88), 0.4f, 0.8f);   // E6
        Bell(s, 0.22f, Note(84), 0.5f, 0.8f);   // C6
        return s;
    }

    static float[] Arrived()
    {
        var s = Buf(0.8f);
        Bell(s, 0.00f, Note(72), 0.25f, 0.7f);  // C5
        Bell(s, 0.09f, Note(76), 0.25f, 0.7f);  // E5
        Bell(s, 0.18f, Note(79), 0.4f, 0.8f);   // G5
        return s;
    }

    static float[] Collect()
    {
        var s = Buf(0.3f);
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            phase += Tau * (988f + 988f * MathF.Min(1f, t / 0.06f)) / SampleRate;
            s[i] = 0.5f * MathF.Sin(phase) * Attack(t, 0.003f) * Decay(t, 0.06f);
        }
        // Must follow the loop, which assigns samples and would wipe out a clink mixed in earlier.
        Metal(s, 0.05f, 2637f, 0.35f);
        return s;
    }

    // ---- building blocks ----

    const float Tau = 2f * MathF.PI;

    /// <summary>
    /// The array starts at zero, which the adding helpers rely on; a fraction of a sample is cut
    /// off.
    /// </summary>
    static float[] Buf(float seconds) => new float[(int)(seconds * SampleRate)];
    static float T(int i) => (float)i / SampleRate;
    /// <summary>
    /// The lower-case tau is a time in seconds, not the constant Tau: after one tau the level is
    /// 0.37, after five below 0.01.
    /// </summary>
    static float Decay(float t, float tau) => MathF.Exp(-t / tau);
    /// <summary>
    /// Half a cosine rising from 0 to 1, with 0.5 at t = a / 2. Testing t &gt;= a first keeps a
    /// zero a from dividing by zero.
    /// </summary>
    static float Attack(float t, float a) => t >= a ? 1f : 0.5f - 0.5f * MathF.Cos(MathF.PI * t / a);
    /// <summary>
    /// Mirror of Attack: with end 0.13 and r 0.02 it gives 1 up to 0.11 s, 0.5 at 0.12 s and 0 from
    /// 0.13 s.
    /// </summary>
    static float Release(float t, float end, float r) => t <= end - r ? 1f : t >= end ? 0f : 0.5f + 0.5f * MathF.Cos(MathF.PI * (t - (end - r)) / r);

    /// <summary>Frequency of a MIDI note (69 = A 440).</summary>
    static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>A soft struck bell: a few partials, the high ones fading first.</summary>
    static void Bell(float[] s, float at, float f, float decay, float amp)
    {
        // A start past the buffer adds nothing, but a negative one would index before the array.
        // The bell rings to the buffer's end, whatever its decay.
        var start = (int)(at * SampleRate);
        for (var i = start; i < s.Length; i++)
        {
            var t = T(i - start);
            var a = Attack(t, 0.002f) * amp;
            s[i] += a * (MathF.Sin(Tau * f * t) * Decay(t, decay)
                + 0.3f * MathF.Sin(Tau * f * 2f * t) * Decay(t, decay * 0.5f)
                + 0.1f * MathF.Sin(Tau * f * 3.01f * t) * Decay(t, decay * 0.3f));
        }
    }

    /// <summary>A bright, inharmonic clink.</summary>
    static void Metal(float[] s, float at, float f, float amp)
    {
        var start = (int)(at * SampleRate);
        for (var i = start; i < s.Length; i++)
        {
            var t = T(i - start);
            var a = Attack(t, 0.001f) * amp;
            // The ratios 1.48 and 2.3 avoid whole multiples, and the decay times are fixed, so
            // callers shape the ring only by pitch, level and buffer length.
            s[i] += a * (0.6f * MathF.Sin(Tau * f * t) * Decay(t, 0.12f)
                + 0.3f * MathF.Sin(Tau * f * 1.48f * t) * Decay(t, 0.07f)
                + 0.15f * MathF.Sin(Tau * f * 2.3f * t) * Decay(t, 0.04f));
        }
    }

    /// <summary>A mellow tone (odd harmonics, rolled off) held for a while.</summary>
    static void Soft(float[] s, float at, float length, float f, float amp)
    {
        var start = (int)(at * SampleRate);
        // Clipped to the buffer; a tone cut short this way would also lose its release, which is
        // timed from length.
        var end = Math.Min(s.Length, start + (int)(length * SampleRate));
        for (var i = start; i < end; i++)
        {
            var t = T(i - start);
            var env = Attack(t, 0.01f) * Release(t, length, 0.05f) * amp;
            s[i] += env * (MathF.Sin(Tau * f * t) + 0.25f * MathF.Sin(Tau * 3f * f * t) + 0.08f * MathF.Sin(Tau * 5f * f * t));
        }
    }

    /// <summary>Wood sliding on wood: band-limited noise swelling and fading.</summary>
    static void Slide(float[] s, uint seed, float at, float length, float amp, float peakAt)
    {
        var n = new Noise(seed);
        float lp = 0f, lp2 = 0f;
        var start = (int)(at * SampleRate);
        var end = Math.Min(s.Length, start + (int)(length * SampleRate));
        for (var i = start; i < end; i++)
        {
            // Runs from 0 to just under 1. An empty span skips the loop, so there is no division
            // by zero.
            var u = (float)(i - start) / (end - start);
            lp += (n.Next() - lp) * 0.25f;
            lp2 += (lp - lp2) * 0.04f;
            // A triangle that reaches 1 at peakAt: with 0.25, both u = 0.125 and u = 0.625 give
            // 0.5. Any peakAt from 0 to 1 works, as the branch that would divide by zero is then
            // not taken.
            var shape = u < peakAt ? u / peakAt : (1f - u) / (1f - peakAt);
            // The quarter sine rounds the triangle's tip, lifting 0.5 to about 0.71.
            s[i] += (lp - lp2) * amp * MathF.Sin(MathF.PI * 0.5f * shape);
        }
    }

    static void Thunk(float[] s, float at, float f, float amp)
    {
        var start = (int)(at * SampleRate);
        for (var i = start; i < s.Length; i++)
        {
            var t = T(i - start);
            s[i] += amp * MathF.Sin(Tau * f * t) * Attack(t, 0.002f) * Decay(t, 0.035f);
        }
    }

    /// <summary>Scales to a peak and softens both ends, so a clip never clicks on or off.</summary>
    static void Finish(float[] s, float peak, float fadeIn, float fadeOut)
    {
        var max = 0f;
        foreach (var x in s) max = MathF.Max(max, MathF.Abs(x));
        // A silent buffer gets gain 0 instead of a division by zero. The peak is measured before
        // the fades, so a sound that is loudest inside a fade ends up below the asked peak.
        var k = max > 0 ? peak / max : 0f;
        int inN = (int)(fadeIn * SampleRate), outN = (int)(fadeOut * SampleRate);
        for (var i = 0; i < s.Length; i++)
        {
            var g = k;
            if (i < inN) g *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / inN);
            var fromEnd = s.Length - 1 - i;
            // The last sample has fromEnd 0 and so becomes exactly 0, as the first does through
            // the fade-in. In a clip shorter than both fades together, the two gains multiply.
            if (fromEnd < outN) g *= 0.5f - 0.5f * MathF.Cos(MathF.PI * fromEnd / outN);
            s[i] *= g;
        }
    }

    /// <summary>
    /// FNV-1a style hash taken over whole chars. string.GetHashCode would not do, as it differs
    /// between processes and would change the noise on each run.
    /// </summary>
    static int StableHash(string s)
    {
        unchecked
        {
            // The constant is above int.MaxValue, so the cast compiles only in an unchecked
            // context; the multiplications below wrap there too.
            var h = (int)2166136261;
            foreach (var c in s) h = (h ^ c) * 16777619;
            return h;
        }
    }

    /// <summary>Small seeded noise source (xorshift), so sounds are the same on every run.</summary>
    struct Noise(uint seed)
    {
        /// <summary>
        /// Xorshift can never leave zero, and Next would then return -1 forever, so a zero seed is
        /// replaced.
        /// </summary>
        uint state = seed == 0 ? 0x9E3779B9u : seed;

        /// <summary>
        /// Advances the struct in place, so keep it in a plain local variable: a copy would repeat
        /// the same sequence.
        /// </summary>
        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            // Maps the 32-bit state onto the range -1 to 1.
            return (state / (float)uint.MaxValue) * 2f - 1f;
        }
    }
}
