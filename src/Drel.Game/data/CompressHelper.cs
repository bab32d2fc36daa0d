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
    public static byte[] Decompress(byte[] data)
    {
        using var input = new MemoryStream(data, writable: false);
        using var z = new ZLibStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream(data.Length * 4 + 64);
        z.CopyTo(output);
        return output.ToArray();
    }

    public static string CompressToBase64(ReadOnlySpan<byte> data) => Convert.ToBase64String(Compress(data));

    public static byte[] DecompressFromBase64(string base64) => Decompress(Convert.FromBase64String(base64));
}
