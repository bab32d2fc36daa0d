using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Drel.Engine;

/// <summary>File writes that never leave a half-written file behind, and survive a power cut once they return.</summary>
public static partial class AtomicFile
{
    /// <summary>Writes through a temporary file beside <paramref name="path"/>, synced, then renamed over it; the folder is synced too.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, sync: true);

    /// <summary>As <see cref="Write(string, ReadOnlySpan{byte})"/>; without <paramref name="sync"/> nothing waits for the disk (a throwaway run's files).</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool sync)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = TempPathFor(path);
        try
        {
            WriteSynced(tmp, bytes, sync);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            // A failed write takes its own temporary file with it.
            TryDelete(tmp);
            throw;
        }
        if (sync) SyncDirectory(dir);
    }

    /// <summary>The temporary file a write of <paramref name="path"/> by this process goes through.</summary>
    public static string TempPathFor(string path)
    {
        var full = Path.GetFullPath(path);
        return Path.Combine(Path.GetDirectoryName(full)!, "." + Path.GetFileName(full) + "." + Environment.ProcessId + ".tmp");
    }

    [GeneratedRegex(@"^\..+\.[0-9]+\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex TempName();

    /// <summary>Whether a file name is one of our temporary files (".NAME.PID.tmp").</summary>
    public static bool IsTempName(string fileName) => TempName().IsMatch(fileName);

    /// <summary>The file a temporary file was going to replace, or null when the name is not one of ours.</summary>
    public static string? TargetOfTemp(string fileName)
    {
        if (!IsTempName(fileName)) return null;
        var body = fileName[1..^".tmp".Length];
        return body[..body.LastIndexOf('.')];
    }

    /// <summary>Removes temporary files a killed or failed write left in <paramref name="dir"/>; those in <paramref name="keep"/> stay. Returns how many went.</summary>
    public static int RemoveStaleTemps(string dir, Log? log, IReadOnlySet<string>? keep = null, string? onlyFor = null)
    {
        var removed = 0;
        string[] files;
        try { files = Directory.GetFiles(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var f in files)
        {
            var name = Path.GetFileName(f);
            if (!IsTempName(name) || (keep != null && keep.Contains(name))) continue;
            if (onlyFor != null && !string.Equals(TargetOfTemp(name), onlyFor, StringComparison.Ordinal)) continue;
            try
            {
                File.Delete(f);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Warning($"Cannot remove the leftover temporary file {f}: {e.Message}");
            }
        }
        if (removed > 0) log?.Info($"Removed {removed} temporary file(s) left by an earlier run in {dir}");
        return removed;
    }

    /// <summary>Writes the whole file and waits until it is on the disk.</summary>
    public static void WriteSynced(string path, ReadOnlySpan<byte> bytes) => WriteSynced(path, bytes, sync: true);

    /// <summary>Writes the whole file; waits until it is on the disk when <paramref name="sync"/>.</summary>
    public static void WriteSynced(string path, ReadOnlySpan<byte> bytes, bool sync)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: sync);
    }

    public static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Makes the folder's entries (renames, new files) durable. Windows has no such call and needs
    /// none; a file system that cannot sync a folder is left as it is.
    /// </summary>
    public static void SyncDirectory(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd;
        try { fd = Open(dir, 0 /* O_RDONLY */); }
        // A platform without these calls saves as before, only without the folder sync.
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return; }
        if (fd < 0) throw new IOException($"cannot open the folder {dir} to sync it (error {Marshal.GetLastPInvokeError()})");
        try
        {
            if (Fsync(fd) != 0)
            {
                var err = Marshal.GetLastPInvokeError();
                // EINVAL / ENOTSUP: the file system does not sync folders.
                if (err != 22 && err != 95 && err != 45) throw new IOException($"cannot sync the folder {dir} (error {err})");
            }
        }
        finally { _ = Close(fd); }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    /// <summary>Renames a damaged file to a fresh name beside it and returns that name.</summary>
    public static string KeepAside(string path)
    {
        var target = AsideName(path);
        // A folder in a file's place goes aside the same way.
        if (Directory.Exists(path)) Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }

    /// <summary>Copies a file that loaded only in part to a fresh name beside it; the file itself stays.</summary>
    public static string CopyAside(string path)
    {
        var target = AsideName(path);
        File.Copy(path, target);
        return target;
    }

    // Stamped with the running world's clock.
    static string AsideName(string path)
    {
        var now = (World.CurrentOrNull?.Clock ?? SystemClock.Instance).UtcNow;
        var stamp = now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (var i = 1; File.Exists(target); i++) target = $"{path}.damaged-{stamp}-{i}";
        return target;
    }

    /// <summary>A short reason for the player: what stopped a file from being written.</summary>
    public static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "the save folder is read-only",
        IOException io when (io.HResult & 0xFFFF) == 28 || io.HResult == unchecked((int)0x80070070) => "the disk is full",
        IOException io when (io.HResult & 0xFFFF) == 30 => "the save folder is read-only",
        IOException io when (io.HResult & 0xFFFF) == 122 => "the disk quota is used up",
        _ => e.Message.ReplaceLineEndings(" "),
    };
}
