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
}

/// <summary>Save files: a record as compact UTF-8 JSON in one zlib stream, nothing else in the file.</summary>
public static class SimpleDataSave
{
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    static Log? CurrentLog => World.CurrentOrNull?.Log;

    /// <summary>The record in the file, or null when there is none (or it was damaged and kept aside).</summary>
    public static T? LoadData<T>(string filePath) where T : class => LoadData<T>(filePath, out _);

    public static T? LoadData<T>(string filePath, out LoadOutcome outcome) where T : class =>
        Load(filePath, bytes => JsonHelper.FromUtf8<T>(bytes), out outcome);

    public static T[]? LoadArrayData<T>(string filePath) => LoadArrayData<T>(filePath, out _);

    public static T[]? LoadArrayData<T>(string filePath, out LoadOutcome outcome) =>
        Load(filePath, bytes => JsonHelper.FromUtf8<JsonHelper.Wrapper<T>>(bytes).Items ?? [], out outcome);

    static TResult? Load<TResult>(string filePath, Func<byte[], TResult> parse, out LoadOutcome outcome) where TResult : class
    {
        if (!File.Exists(filePath))
        {
            outcome = LoadOutcome.Missing;
            return null;
        }
        byte[] raw;
        try
        {
            raw = File.ReadAllBytes(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CurrentLog?.Error($"Save file {filePath} cannot be read ({OneLine(e.Message)}); starting it afresh and leaving the file untouched");
            outcome = LoadOutcome.Unreadable;
            return null;
        }
        try
        {
            var json = CompressHelper.Decompress(raw);
            StrictUtf8.GetCharCount(json); // rejects bytes that are not UTF-8
            var value = parse(json);
            outcome = LoadOutcome.Loaded;
            return value;
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or DecoderFallbackException)
        {
            var why = e is JsonException ? "invalid JSON: " + OneLine(e.Message)
                : e is DecoderFallbackException ? "not UTF-8 text"
                : "cannot be inflated: " + OneLine(e.Message);
            outcome = KeepAside(filePath, why);
            return null;
        }
    }

    // A damaged save is never deleted or written over: it goes aside under a new name, with one log line.
    static LoadOutcome KeepAside(string filePath, string why)
    {
        try
        {
            var kept = AtomicFile.KeepAside(filePath);
            CurrentLog?.Error($"Save file {Path.GetFileName(filePath)} is damaged ({why}); kept as {Path.GetFileName(kept)}, starting it afresh");
            return LoadOutcome.KeptAside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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
