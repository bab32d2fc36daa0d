using System.IO.Compression;

namespace Drel.Game;

/// <summary>zlib streams at the best level (header 0x78 0xDA), as bytes or as Base64 text.</summary>
public static class CompressHelper
{
    public static byte[] Compress(ReadOnlySpan<byte> data)
    {
        using var output = new MemoryStream(data.Length / 4 + 64);
        using (var z = new ZLibStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(data);
        return output.ToArray();
    }

    /// <summary>Inflates a zlib stream; throws <see cref="InvalidDataException"/> when it is damaged.</summary>
    public static byte[] Decompress(byte[] data) => Decompress(data, int.MaxValue);

    /// <summary>Inflates at most <paramref name="maxBytes"/>; a stream that inflates past that is damage (<see cref="InvalidDataException"/>).</summary>
    public static byte[] Decompress(byte[] data, int maxBytes)
    {
        using var input = new MemoryStream(data, writable: false);
        using var z = new ZLibStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream((int)Math.Min(maxBytes, data.LongLength * 4 + 64));
        var buffer = new byte[81920];
        int n;
        while ((n = z.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (output.Length + n > maxBytes) throw new InvalidDataException($"inflates past {maxBytes / (1024 * 1024)} MB, more than any save");
            output.Write(buffer, 0, n);
        }
        return output.ToArray();
    }

    public static string CompressToBase64(ReadOnlySpan<byte> data) => Convert.ToBase64String(Compress(data));

    public static byte[] DecompressFromBase64(string base64) => Decompress(Convert.FromBase64String(base64));
}
