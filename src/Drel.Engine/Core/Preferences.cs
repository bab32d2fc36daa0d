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

    public Preferences(string path, Log log)
    {
        this.path = path;
        this.log = log;
        Load();
    }

    public bool HasKey(string key) => values.ContainsKey(key);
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

    public void Save()
    {
        if (!dirty) return;
        try
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var (k, v) in values)
                {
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
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not save preferences to {path}: {e.Message}");
        }
    }

    void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object) continue;
                foreach (var t in p.Value.EnumerateObject())
                {
                    switch (t.Name)
                    {
                        case "string" when t.Value.ValueKind == JsonValueKind.String:
                            values[p.Name] = new Value(Kind.String, t.Value.GetString()!); break;
                        case "float" when t.Value.ValueKind == JsonValueKind.Number:
                            values[p.Name] = new Value(Kind.Float, t.Value.GetSingle().ToString("R", CultureInfo.InvariantCulture)); break;
                        case "int" when t.Value.TryGetInt32(out var i):
                            values[p.Name] = new Value(Kind.Int, i.ToString(CultureInfo.InvariantCulture)); break;
                    }
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            var aside = AtomicFile.KeepAside(path);
            log.Error($"Preferences file {path} is unreadable ({e.Message}); kept as {aside}, starting with defaults");
            values.Clear();
        }
    }
}
