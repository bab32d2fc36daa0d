using System.Globalization;
using System.Text.Json;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// One object of a JSON table, read by key without regard to case. Null values count as absent.
/// Every problem is collected so one bad value names itself instead of failing the whole table.
/// </summary>
public sealed class TableRow
{
    readonly Dictionary<string, JsonElement> values = new(StringComparer.OrdinalIgnoreCase);
    readonly HashSet<string> read = new(StringComparer.OrdinalIgnoreCase);
    readonly HashSet<string> failed = new(StringComparer.OrdinalIgnoreCase);
    readonly List<string> errors = new();

    internal TableRow(JsonElement obj)
    {
        foreach (var p in obj.EnumerateObject())
            if (p.Value.ValueKind != JsonValueKind.Null) values[p.Name] = p.Value;
    }

    public IReadOnlyList<string> Errors => errors;
    public bool Ok => errors.Count == 0;

    public void Fail(string message) => errors.Add(message);

    public bool Has(string key) => values.ContainsKey(key);

    internal IEnumerable<string> UnreadKeys => values.Keys.Where(k => !read.Contains(k));

    bool TryGet(string key, bool required, out JsonElement e)
    {
        read.Add(key);
        if (values.TryGetValue(key, out e)) return true;
        if (required) Bad(key, $"missing required key \"{key}\"");
        return false;
    }

    void Bad(string key, string message)
    {
        failed.Add(key);
        errors.Add(message);
    }

    static string Show(JsonElement e) => e.ValueKind == JsonValueKind.String ? $"\"{e.GetString()}\"" : e.GetRawText();

    public int Int(string key, bool required = true, int fallback = 0)
    {
        if (!TryGet(key, required, out var e)) return fallback;
        if (e.ValueKind == JsonValueKind.Number)
        {
            if (e.TryGetInt32(out var i)) return i;
            // 5.0 is a whole number written as a float; accept it as the save files do.
            if (e.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        }
        Bad(key, $"\"{key}\" must be a whole number (got {Show(e)})");
        return fallback;
    }

    public float Float(string key, bool required = true, float fallback = 0f)
    {
        if (!TryGet(key, required, out var e)) return fallback;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue)
            return (float)d;
        Bad(key, $"\"{key}\" must be a number (got {Show(e)})");
        return fallback;
    }

    public bool Bool(string key, bool required = false, bool fallback = false)
    {
        if (!TryGet(key, required, out var e)) return fallback;
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
        Bad(key, $"\"{key}\" must be true or false (got {Show(e)})");
        return fallback;
    }

    public string Str(string key, bool required = true, string fallback = "")
    {
        if (!TryGet(key, required, out var e)) return fallback;
        if (e.ValueKind == JsonValueKind.String) return e.GetString()!;
        Bad(key, $"\"{key}\" must be a text (got {Show(e)})");
        return fallback;
    }

    /// <summary>The raw value, for nested records read by another reader.</summary>
    public JsonElement? Raw(string key, bool required = true)
    {
        if (!TryGet(key, required, out var e)) return null;
        return e;
    }

    /// <summary>Checks a value that was read; an absent or already refused key is not checked again.</summary>
    public void Range(string key, float value, float min, float max)
    {
        if (!values.ContainsKey(key) || failed.Contains(key)) return;
        if (value < min || value > max)
            errors.Add($"\"{key}\" is {value.ToString(CultureInfo.InvariantCulture)}, outside {Bounds(min, max)}");
    }

    static string Bounds(float min, float max) =>
        max == float.MaxValue ? $"the allowed range (at least {min.ToString(CultureInfo.InvariantCulture)})"
        : $"the allowed range {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}";
}

/// <summary>
/// Reads a JSON text asset holding an array of row objects. Bad rows are reported with the file
/// name and the entry index and left out; the good rows are kept.
/// </summary>
public static class ConfigTableReader
{
    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Builds the problem line the log gets for one entry.</summary>
    public static string EntryMessage(string file, int index, string problem) =>
        $"Config table \"{file}\", entry {index}: {problem}";

    public static string TableMessage(string file, string problem) => $"Config table \"{file}\": {problem}";

    /// <summary>
    /// Parses every row with <paramref name="readRow"/>, which returns null (or fails the row) to
    /// leave it out. <paramref name="accept"/> sees each good row with the rows kept so far and
    /// may refuse it (order and duplicate checks). Problems go to <paramref name="report"/>.
    /// </summary>
    public static List<T> Read<T>(TextAsset? asset, string file, Func<TableRow, T?> readRow, Action<LogLevel, string> report,
        Func<T, IReadOnlyList<T>, string?>? accept = null) where T : notnull
    {
        var rows = new List<T>();
        if (asset == null)
        {
            report(LogLevel.Error, TableMessage(file, "is missing; the table is empty"));
            return rows;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(asset.Text, Options); }
        catch (JsonException e)
        {
            report(LogLevel.Error, TableMessage(file, $"is not valid JSON ({e.Message}); the table is empty"));
            return rows;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                report(LogLevel.Error, TableMessage(file, "must be a JSON array of rows; the table is empty"));
                return rows;
            }
            var index = 0;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                var i = index++;
                if (e.ValueKind != JsonValueKind.Object)
                {
                    report(LogLevel.Error, EntryMessage(file, i, "is not an object; entry skipped"));
                    continue;
                }
                var row = new TableRow(e);
                var value = readRow(row);
                foreach (var key in row.UnreadKeys)
                    report(LogLevel.Warning, EntryMessage(file, i, $"unknown key \"{key}\" ignored"));
                if (!row.Ok || value == null)
                {
                    var why = row.Ok ? "" : string.Join("; ", row.Errors) + "; ";
                    report(LogLevel.Error, EntryMessage(file, i, why + "entry skipped"));
                    continue;
                }
                var refusal = accept?.Invoke(value, rows);
                if (refusal != null)
                {
                    report(LogLevel.Error, EntryMessage(file, i, refusal + "; entry skipped"));
                    continue;
                }
                rows.Add(value);
            }
        }
        return rows;
    }
}
