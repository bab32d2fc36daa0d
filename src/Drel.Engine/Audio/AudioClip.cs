using System.Buffers.Binary;

namespace Drel.Engine;

/// <summary>
/// Mono PCM sound held in memory, with a slot for the backend's native copy. The samples are
/// read-only: clips of one synthesised sound share them across worlds.
/// </summary>
public sealed class AudioClip
{
    readonly ReadOnlyMemory<float> samples;

    public AudioClip(string name, int sampleRate, ReadOnlyMemory<float> samples)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        this.samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; } = 1;
    /// <summary>Samples in -1..1.</summary>
    public ReadOnlySpan<float> Samples => samples.Span;
    public int SampleCount => samples.Length;
    /// <summary>Length in seconds.</summary>
    public float Length => (float)samples.Length / SampleRate;
    /// <summary>Backend-owned native data, set by <see cref="IAudioBackend.Load"/>.</summary>
    public object? Handle { get; set; }
    /// <summary>The backend that holds <see cref="Handle"/>.</summary>
    public IAudioBackend? LoadedBy { get; internal set; }

    /// <summary>Samples as signed 16-bit PCM, clamped.</summary>
    public short[] ToPcm16()
    {
        var s = Samples;
        var pcm = new short[s.Length];
        for (var i = 0; i < pcm.Length; i++)
            pcm[i] = (short)MathF.Round(Math.Clamp(s[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    /// <summary>A 16-bit mono RIFF/WAVE file image of the clip.</summary>
    public byte[] ToWav()
    {
        var pcm = ToPcm16();
        var dataBytes = pcm.Length * 2;
        var buf = new byte[44 + dataBytes];
        var s = buf.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], pcm[i]);
        return buf;
    }

    public override string ToString() => $"{Name} ({Length:0.##}s)";
}
