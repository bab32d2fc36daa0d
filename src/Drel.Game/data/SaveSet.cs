using System.Security.Cryptography;
using System.Text.Json;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The save files of one save, written as a set: a kill or a power cut at any instant leaves the
/// whole new set or the whole previous one, never a mix. Each file is written to a synced
/// temporary file first; a small manifest naming those files and their hashes is then put in
/// place (the commit), and only then are the temporary files renamed onto the real names. The
/// next start finishes the renames of a committed set. The save files themselves keep their
/// names and format; the manifest only sits beside them.
/// </summary>
public static class SaveSet
{
    public const string ManifestName = "saveset.json";

    /// <summary>How writing a set went; <see cref="Error"/> is the reason for the player when it failed.</summary>
    public readonly record struct Result(bool Ok, string? Error);

    sealed record Entry(string Name, string Temp, long Length, string Sha256);

    /// <summary>Writes the files as one save. Nothing that was on disk is harmed by a failure.</summary>
    /// <param name="sync">Wait for the disk at each step (the default); off, a power cut may lose the set, nothing else changes.</param>
    public static Result Write(string dir, IReadOnlyList<(string name, byte[] bytes)> files, Log? log, bool sync = true)
    {
        var written = new List<string>();
        var entries = new List<Entry>();
        try
        {
            Directory.CreateDirectory(dir);
            foreach (var (name, bytes) in files)
            {
                var tmp = AtomicFile.TempPathFor(Path.Combine(dir, name));
                written.Add(tmp);
                AtomicFile.WriteSynced(tmp, bytes, sync);
                entries.Add(new Entry(name, Path.GetFileName(tmp), bytes.LongLength, Hash(bytes)));
            }
            if (sync) AtomicFile.SyncDirectory(dir);
            // The commit: from here on the next start completes this set.
            AtomicFile.Write(Path.Combine(dir, ManifestName), ManifestBytes(entries), sync);
        }
        catch (Exception e)
        {
            foreach (var tmp in written) AtomicFile.TryDelete(tmp);
            log?.Error($"Cannot save to {dir}: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}; the previous save is kept as it was");
            return new Result(false, AtomicFile.Reason(e));
        }

        string? error = null;
        foreach (var entry in entries)
        {
            try { File.Move(Path.Combine(dir, entry.Temp), Path.Combine(dir, entry.Name), overwrite: true); }
            catch (Exception e)
            {
                // The committed temporary file stays: the next start puts it in place.
                log?.Error($"Cannot put {entry.Name} in place in {dir}: {e.Message.ReplaceLineEndings(" ")}; the next start finishes it");
                error ??= AtomicFile.Reason(e);
            }
        }
        try { if (sync) AtomicFile.SyncDirectory(dir); }
        catch (IOException e)
        {
            log?.Error($"Cannot sync {dir}: {e.Message}");
            error ??= AtomicFile.Reason(e);
        }
        return new Result(error == null, error);
    }

    /// <summary>
    /// At start, before anything is read: completes a committed set a kill interrupted, and removes
    /// temporary files of sets that never committed. Returns, per file name, where to read it when
    /// that is not its own place (a folder where the rename cannot be done). Never throws.
    /// </summary>
    public static Dictionary<string, string> Recover(string dir, Log? log)
    {
        var readFrom = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            if (!Directory.Exists(dir)) return readFrom;
            var keep = new HashSet<string>(StringComparer.Ordinal);
            var entries = ReadManifest(dir, log);
            var renamed = false;
            foreach (var entry in entries ?? [])
            {
                var path = Path.Combine(dir, entry.Name);
                if (Matches(path, entry)) continue;
                var tmp = Path.Combine(dir, entry.Temp);
                if (!AtomicFile.IsTempName(entry.Temp) || !Matches(tmp, entry))
                {
                    // Replaced by hand, or from before sets were written: it is read as it is.
                    if (File.Exists(path)) log?.Info($"{entry.Name} is not the one the last save wrote; it is read as it is");
                    continue;
                }
                try
                {
                    File.Move(tmp, path, overwrite: true);
                    renamed = true;
                    log?.Info($"Finished the last save: {entry.Name} put in place");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    keep.Add(entry.Temp);
                    readFrom[entry.Name] = tmp;
                    log?.Warning($"Cannot put {entry.Name} of the last save in place ({e.Message}); it is read from {entry.Temp}");
                }
            }
            if (renamed)
            {
                try { AtomicFile.SyncDirectory(dir); }
                catch (IOException e) { log?.Warning(e.Message); }
            }
            AtomicFile.RemoveStaleTemps(dir, log, keep);
        }
        catch (Exception e)
        {
            log?.Error($"Cannot check the save folder {dir}: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}");
        }
        return readFrom;
    }

    static bool Matches(string path, Entry entry)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length != entry.Length) return false;
            using var fs = info.OpenRead();
            return string.Equals(Convert.ToHexStringLower(SHA256.HashData(fs)), entry.Sha256, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    static string Hash(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    static byte[] ManifestBytes(List<Entry> entries)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("files");
            foreach (var e in entries)
            {
                w.WriteStartObject();
                w.WriteString("name", e.Name);
                w.WriteString("temp", e.Temp);
                w.WriteNumber("length", e.Length);
                w.WriteString("sha256", e.Sha256);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    static List<Entry>? ReadManifest(string dir, Log? log)
    {
        var path = Path.Combine(dir, ManifestName);
        if (!File.Exists(path)) return null;
        try
        {
            RegularFile.Require(path);
            var info = new FileInfo(path);
            if (info.Length > 64 * 1024) throw new InvalidDataException("too large");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var list = new List<Entry>();
            foreach (var f in doc.RootElement.GetProperty("files").EnumerateArray())
            {
                var name = f.GetProperty("name").GetString();
                var temp = f.GetProperty("temp").GetString();
                // Only plain names in this folder: the manifest never steers a rename elsewhere.
                if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(temp) || name != Path.GetFileName(name) || temp != Path.GetFileName(temp)
                    || name.StartsWith('.') || AtomicFile.TargetOfTemp(temp) != name)
                    throw new InvalidDataException("a file entry is not a plain save file name");
                list.Add(new Entry(name, temp, f.GetProperty("length").GetInt64(), f.GetProperty("sha256").GetString() ?? ""));
            }
            return list;
        }
        catch (Exception e)
        {
            // Without a manifest the files are read as they are; the next save writes a new one.
            log?.Warning($"The save manifest {path} cannot be read ({e.Message.ReplaceLineEndings(" ")}); the save files are read as they are");
            return null;
        }
    }
}
