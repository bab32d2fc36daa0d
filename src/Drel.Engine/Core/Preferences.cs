using System.Globalization;
using System.Text.Json;

namespace Drel.Engine;

/// <summary>
/// Key-value store for strings, floats and ints, one typed value per key; reading a key as
/// another type gives that type's default. Kept in one JSON file in the data folder.
/// </summary>
public sealed class Preferences
{
    enum Kind { String, Float, Int }
    readonly record struct Value(Kind Kind, string Text);

    readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    readonly string path;
    readonly Log log;
    bool dirty;
    bool untouchable;
    // The file on disk is still the one read at start (nothing written since), and no copy of it was kept yet.
    bool originalOnDisk, originalKept;

    public Preferences(string path, Log log)
    {
        this.path = path;
        this.log = log;
        // A write cut short by a kill left its temporary file; the file itself is whole.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) AtomicFile.RemoveStaleTemps(dir, log, onlyFor: Path.GetFileName(path));
        Load();
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>
    /// Keeps a copy of the file as it was read (once), because a caller found a value in it it
    /// cannot use and replaced it: the player's file is never simply written over. The copy's
    /// name, or null when there is nothing to keep or it could not be kept.
    /// </summary>
    public string? KeepOriginal()
    {
        if (!originalOnDisk || originalKept) return null;
        originalKept = true;
        try { return Path.GetFileName(AtomicFile.CopyAside(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences file {path}: the original cannot be kept aside ({e.Message.ReplaceLineEndings(" ")})");
            return null;
        }
    }
    public void DeleteKey(string key) { if (values.Remove(key)) dirty = true; }
    public void DeleteAll() { values.Clear(); dirty = true; }

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.Text : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? float.Parse(v.Text, CultureInfo.InvariantCulture) : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? int.Parse(v.Text, CultureInfo.InvariantCulture) : defaultValue;

    public void SetString(string key, string value) => Set(key, new Value(Kind.String, value ?? ""));
    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, value.ToString("R", CultureInfo.InvariantCulture)));
    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value.ToString(CultureInfo.InvariantCulture)));

    void Set(string key, Value v)
    {
        values[key] = v;
        dirty = true;
    }

    /// <summary>Writes the file if anything changed. Never throws: a folder that cannot be written is logged and tried again next time.</summary>
    public void Save()
    {
        if (!dirty) return;
        if (untouchable)
        {
            log.Warning($"Preferences were not saved: {path} could not be read or kept aside and is left as it is");
            dirty = false;
            return;
        }
        try
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var (k, v) in values)
                {
                    // JSON has no infinity: a value that is not a number is left out rather than failing the file.
                    if (v.Kind == Kind.Float && !float.IsFinite(float.Parse(v.Text, CultureInfo.InvariantCulture))) continue;
                    w.WriteStartObject(k);
                    switch (v.Kind)
                    {
                        case Kind.String: w.WriteString("string", v.Text); break;
                        case Kind.Float: w.WriteNumber("float", float.Parse(v.Text, CultureInfo.InvariantCulture)); break;
                        default: w.WriteNumber("int", int.Parse(v.Text, CultureInfo.InvariantCulture)); break;
                    }
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            AtomicFile.Write(path, ms.ToArray());
            dirty = false;
            originalOnDisk = false;
        }
        catch (Exception e)
        {
            log.Error($"Could not save preferences to {path}: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}");
        }
    }

    /// <summary>Far above any real preferences file.</summary>
    const long MaxFileBytes = 4 * 1024 * 1024;

    // Never throws: a file that is not JSON is kept aside and the defaults apply; a file that is
    // JSON keeps every good value, and the bad ones are named and left at their defaults.
    void Load()
    {
        byte[] bytes;
        try
        {
            if (RegularFile.Problem(path) is { } what) { Damaged($"it is {what}, not a file"); return; }
            if (!File.Exists(path)) return;
            if (new FileInfo(path).Length > MaxFileBytes) { Damaged("larger than any preferences file"); return; }
            bytes = File.ReadAllBytes(path);
            originalOnDisk = true;
        }
        catch (Exception e)
        {
            log.Error($"Preferences file {path} cannot be read ({e.Message.ReplaceLineEndings(" ")}); starting with defaults");
            return;
        }
        var bad = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Damaged($"expected an object, found {doc.RootElement.ValueKind}");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!ReadEntry(p, out var key, out var value, out var why)) { bad.Add(why); continue; }
                values[key] = value;
            }
        }
        catch (Exception e)
        {
            values.Clear();
            Damaged(e.Message.ReplaceLineEndings(" "));
            return;
        }
        if (bad.Count == 0) return;
        string kept;
        originalKept = true;
        try { kept = "kept as " + Path.GetFileName(AtomicFile.CopyAside(path)); }
        catch (Exception e) { kept = "the original cannot be kept aside (" + e.Message.ReplaceLineEndings(" ") + ")"; }
        log.Error($"Preferences file {path} holds bad values, each left at its default ({string.Join("; ", bad)}); {kept}");
        // Written back without them at the next save.
        dirty = true;
    }

    static bool ReadEntry(JsonProperty p, out string key, out Value value, out string why)
    {
        key = "";
        value = default;
        string name;
        try { name = p.Name; }
        catch (InvalidOperationException) { why = "a key: not valid Unicode text"; return false; }
        key = name;
        if (p.Value.ValueKind != JsonValueKind.Object) { why = $"{name}: expected an object, found {p.Value.ValueKind}"; return false; }
        var found = false;
        why = $"{name}: no string, float or int value";
        foreach (var t in p.Value.EnumerateObject())
        {
            switch (t.Name)
            {
                case "string" when t.Value.ValueKind == JsonValueKind.String:
                    try { value = new Value(Kind.String, t.Value.GetString()!); found = true; }
                    catch (InvalidOperationException) { why = $"{name}: text that is not valid Unicode"; return false; }
                    break;
                case "float" when t.Value.ValueKind == JsonValueKind.Number && t.Value.TryGetSingle(out var f) && float.IsFinite(f):
                    value = new Value(Kind.Float, f.ToString("R", CultureInfo.InvariantCulture)); found = true; break;
                case "int" when t.Value.ValueKind == JsonValueKind.Number && t.Value.TryGetInt32(out var i):
                    value = new Value(Kind.Int, i.ToString(CultureInfo.InvariantCulture)); found = true; break;
                case "string" or "float" or "int":
                    var raw = t.Value.GetRawText();
                    why = $"{name}: {(raw.Length > 40 ? raw[..40] + "..." : raw)} is not a {t.Name}";
                    return false;
            }
        }
        return found;
    }

    void Damaged(string why)
    {
        try
        {
            var aside = AtomicFile.KeepAside(path);
            log.Error($"Preferences file {path} is unreadable ({why}); kept as {aside}, starting with defaults");
        }
        catch (Exception e)
        {
            // A read-only folder: the file stays as it is, and is not written over either.
            untouchable = true;
            log.Error($"Preferences file {path} is unreadable ({why}) and cannot be kept aside ({e.Message.ReplaceLineEndings(" ")}); starting with defaults");
        }
    }
}
