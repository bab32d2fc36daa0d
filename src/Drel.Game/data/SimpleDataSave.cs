using System.Text;
using System.Text.Json;
using Drel.Engine;

namespace Drel.Game;

/// <summary>How reading a save file went.</summary>
public enum LoadOutcome
{
    Loaded,
    /// <summary>No file: not an error, a new game.</summary>
    Missing,
    /// <summary>The file could not be inflated or parsed; it was kept aside under a new name.</summary>
    KeptAside,
    /// <summary>The file could not be read or kept aside; it is still in place and must not be written over.</summary>
    Unreadable,
    /// <summary>The file parsed but held bad values: those took their defaults, the rest loaded, and a copy of the file was kept aside.</summary>
    Salvaged,
}

/// <summary>Save files: a record as compact UTF-8 JSON in one zlib stream, nothing else in the file.</summary>
public static class SimpleDataSave
{
    /// <summary>
    /// Largest save file and largest inflated text read: far above any real save (a shop of
    /// 45,000 records is a few tens of megabytes of text), small enough that a crafted file
    /// cannot exhaust memory.
    /// </summary>
    public const int MaxFileBytes = 64 * 1024 * 1024, MaxTextBytes = 256 * 1024 * 1024;

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    static Log? CurrentLog => World.CurrentOrNull?.Log;

    /// <summary>The record in the file, or null when there is none (or it was damaged and kept aside).</summary>
    public static T? LoadData<T>(string filePath) where T : class => LoadData<T>(filePath, out _);

    public static T? LoadData<T>(string filePath, out LoadOutcome outcome) where T : class =>
        LoadData<T>(filePath, filePath, out outcome);

    /// <summary>Reads the record from <paramref name="readPath"/>; damage is kept aside from <paramref name="filePath"/>, its proper place. Never throws.</summary>
    internal static T? LoadData<T>(string filePath, string readPath, out LoadOutcome outcome, Action<T, RecordJson.Salvage>? bound = null) where T : class =>
        Load(filePath, readPath, (bytes, salvage) =>
        {
            var record = (T)RecordJson.Deserialize(bytes, typeof(T), salvage);
            // Values the file holds whole but play could never have made are named as bad ones too.
            bound?.Invoke(record, salvage);
            return record;
        }, out outcome);

    public static T[]? LoadArrayData<T>(string filePath) => LoadArrayData<T>(filePath, out _);

    public static T[]? LoadArrayData<T>(string filePath, out LoadOutcome outcome) =>
        Load(filePath, filePath, (bytes, salvage) => ((JsonHelper.Wrapper<T>)RecordJson.Deserialize(bytes, typeof(JsonHelper.Wrapper<T>), salvage)).Items ?? [], out outcome);

    static TResult? Load<TResult>(string filePath, string readPath, Func<byte[], RecordJson.Salvage, TResult> parse, out LoadOutcome outcome) where TResult : class
    {
        var name = Path.GetFileName(filePath);
        byte[] raw;
        try
        {
            if (!File.Exists(readPath) && !Directory.Exists(readPath))
            {
                outcome = LoadOutcome.Missing;
                return null;
            }
            raw = ReadCapped(readPath);
        }
        catch (Exception e) when (e is InvalidDataException or NotAPlainFileException)
        {
            outcome = KeepAside(filePath, readPath, e.Message);
            return null;
        }
        catch (Exception e)
        {
            CurrentLog?.Error($"Save file {readPath} cannot be read ({e.GetType().Name}: {OneLine(e.Message)}); starting it afresh and leaving the file untouched");
            outcome = LoadOutcome.Unreadable;
            return null;
        }
        var salvage = new RecordJson.Salvage();
        TResult value;
        try
        {
            var json = CompressHelper.Decompress(raw, MaxTextBytes);
            StrictUtf8.GetCharCount(json); // rejects bytes that are not UTF-8
            value = parse(json, salvage);
        }
        catch (Exception e)
        {
            // Whatever the bytes are, their damage stays with this file: never out of the load.
            var why = e is JsonException ? "invalid JSON: " + OneLine(e.Message)
                : e is DecoderFallbackException ? "not UTF-8 text"
                : e is InvalidDataException ? "cannot be inflated: " + OneLine(e.Message)
                : e.GetType().Name + ": " + OneLine(e.Message);
            outcome = KeepAside(filePath, readPath, why);
            return null;
        }
        if (salvage.BadValues.Count == 0)
        {
            outcome = LoadOutcome.Loaded;
            return value;
        }
        var bad = string.Join("; ", salvage.BadValues);
        try
        {
            var kept = AtomicFile.CopyAside(readPath);
            CurrentLog?.Error($"Save file {name} holds bad values, each reset to its default or brought within what play allows ({bad}); the rest is loaded, the original is kept as {Path.GetFileName(kept)}");
            outcome = LoadOutcome.Salvaged;
        }
        catch (Exception e)
        {
            CurrentLog?.Error($"Save file {name} holds bad values, each reset to its default or brought within what play allows ({bad}); the original cannot be kept aside ({OneLine(e.Message)}), so the file is left untouched");
            outcome = LoadOutcome.Unreadable;
        }
        return value;
    }

    static byte[] ReadCapped(string path)
    {
        // A pipe would hold the start for good, a device read for ever: only a plain file is a save.
        RegularFile.Require(path);
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (fs.Length > MaxFileBytes) throw new InvalidDataException($"the file is {fs.Length} bytes, larger than any save");
        var bytes = new byte[fs.Length];
        fs.ReadExactly(bytes);
        return bytes;
    }

    // A damaged save is never deleted or written over: it goes aside under a new name, with one log line.
    static LoadOutcome KeepAside(string filePath, string readPath, string why)
    {
        try
        {
            var kept = AtomicFile.KeepAside(readPath);
            CurrentLog?.Error($"Save file {Path.GetFileName(filePath)} is damaged ({why}); kept as {Path.GetFileName(kept)}, starting it afresh");
            return LoadOutcome.KeptAside;
        }
        catch (Exception e)
        {
            CurrentLog?.Error($"Save file {Path.GetFileName(filePath)} is damaged ({why}) and cannot be kept aside ({OneLine(e.Message)}); starting it afresh and leaving the file untouched");
            return LoadOutcome.Unreadable;
        }
    }

    static string OneLine(string s) => s.ReplaceLineEndings(" ");

    /// <summary>Writes the record as the whole file, replacing the old one atomically; false (and a log line) on failure.</summary>
    public static bool SaveData<T>(T obj, string fileName, string dictionaryPath) =>
        Save(() => JsonHelper.ToUtf8(obj), fileName, dictionaryPath, logJson: false);

    public static bool SaveArrayData<T>(T[] obj, string fileName, string dictionaryPath) =>
        Save(() => JsonHelper.ToUtf8(new JsonHelper.Wrapper<T> { Items = obj }), fileName, dictionaryPath, logJson: true);

    static bool Save(Func<byte[]> toJson, string fileName, string dictionaryPath, bool logJson)
    {
        var path = Path.Combine(dictionaryPath, fileName);
        try
        {
            Directory.CreateDirectory(dictionaryPath);
            var json = toJson();
            if (logJson) CurrentLog?.Info(Encoding.UTF8.GetString(json));
            // Temporary file then rename: a save cut short never leaves a damaged file behind.
            AtomicFile.Write(path, CompressHelper.Compress(json));
            return true;
        }
        catch (Exception e)
        {
            CurrentLog?.Error($"Cannot save {path}: {e.GetType().Name}: {OneLine(e.Message)}");
            return false;
        }
    }

    public static bool DeleteData<T>(string fileName, string dictionaryName)
    {
        var path = Path.Combine(dictionaryName, fileName);
        try
        {
            if (File.Exists(path)) File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CurrentLog?.Error($"Cannot delete {path}: {OneLine(e.Message)}");
            return false;
        }
    }
}
