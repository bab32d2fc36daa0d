using System.Runtime.InteropServices;

namespace Drel.Engine;

/// <summary>
/// The game reads its own files only from plain files. A named pipe would hold the start for good
/// (opening one waits for a writer), a device can read for ever, a folder cannot be read at all:
/// each is told apart before the file is opened, and the caller treats it as damage.
/// </summary>
public static partial class RegularFile
{
    /// <summary>What the path is when it is there but not a plain file ("a named pipe", "a device", ...); null for a plain file or nothing at all.</summary>
    public static string? Problem(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (OperatingSystem.IsWindows()) return null;
        var mode = UnixMode(path);
        if (mode < 0) return null;
        return (mode & 0xF000) switch
        {
            0x8000 => null,
            0x1000 => "a named pipe",
            0x2000 or 0x6000 => "a device",
            0xC000 => "a socket",
            0x4000 => "a folder",
            _ => "not a plain file",
        };
    }

    /// <summary>Throws <see cref="IOException"/> naming what the path is when it is not a plain file.</summary>
    public static void Require(string path)
    {
        if (Problem(path) is { } what) throw new NotAPlainFileException(path, what);
    }

    // The runtime's own portable stat (its layout is the same on every Unix): flags, then the mode.
    static int UnixMode(string path)
    {
        try
        {
            Span<byte> status = stackalloc byte[256];
            if (Stat(path, ref MemoryMarshal.GetReference(status)) != 0) return -1;
            return MemoryMarshal.Read<int>(status[4..]);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, ref byte status);
}

/// <summary>A file the game reads is a pipe, a device or a folder.</summary>
public sealed class NotAPlainFileException(string path, string what)
    : IOException($"{Path.GetFileName(path)} is {what}, not a file")
{
    public string What { get; } = what;
}
