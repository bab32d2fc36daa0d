using System.Globalization;
using System.Text.Json;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The remote switches, read from an optional file in the data folder as if fetched. A file that
/// cannot be read keeps every default; a value of the wrong type keeps that key's default. Either
/// way one log line says what was wrong.
/// </summary>
public sealed class RemoteConfig
{
    public const string FileName = "remote-config.json";

    public bool? showOpenAds;
    public float? timeShowInters;
    public bool? showInterLeave;
    public bool? showInterEndDay;
    public bool? showInterPay;
    public bool? showInterOutShop;
    public bool? showInterOnlineGift;
    public int? showInterPayCondition;

    /// <summary>False when the file was missing or damaged: nothing was fetched.</summary>
    public bool Fetched { get; private set; }

    /// <summary>False only when the file was there but could not be read: the fetch failed.</summary>
    public bool Readable { get; private set; } = true;

    /// <summary>Reads <paramref name="path"/>; never throws.</summary>
    public static RemoteConfig Load(string path, Log log)
    {
        var rc = new RemoteConfig();
        if (RegularFile.Problem(path) is { } what)
        {
            log.Warning($"Remote config: {Path.GetFileName(path)} is {what}, not a file; the defaults stay");
            return rc;
        }
        if (!File.Exists(path)) return rc;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            log.Warning($"Remote config: {Path.GetFileName(path)} cannot be read ({Short(e.Message)}); the defaults stay");
            rc.Readable = false;
            return rc;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"Remote config: {Path.GetFileName(path)} is not a JSON object; the defaults stay");
                rc.Readable = false;
                return rc;
            }
            var wrong = new List<string>();
            var root = doc.RootElement;
            // The order the keys are read in.
            rc.showOpenAds = Bool(root, "show_open_ads", wrong);
            rc.timeShowInters = Number(root, "time_show_inters", wrong);
            rc.showInterLeave = Bool(root, "show_Inter_Leave", wrong);
            rc.showInterEndDay = Bool(root, "show_Inter_EndDay", wrong);
            rc.showInterPay = Bool(root, "show_Inter_Pay", wrong);
            rc.showInterOutShop = Bool(root, "show_Inter_OutShop", wrong);
            rc.showInterOnlineGift = Bool(root, "show_Inter_OnlineGift", wrong);
            rc.showInterPayCondition = Int(root, "show_Inter_Pay_Condition", wrong);
            if (wrong.Count > 0)
                log.Warning($"Remote config: wrong type for {string.Join(", ", wrong)} in {Path.GetFileName(path)}; their defaults stay");
        }
        rc.Fetched = true;
        return rc;
    }

    // One line in the log, whatever the file held.
    static string Short(string m)
    {
        m = m.Replace('\r', ' ').Replace('\n', ' ');
        return m.Length > 120 ? m[..120] : m;
    }

    static bool? Bool(JsonElement root, string key, List<string> wrong)
    {
        if (!root.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        wrong.Add(key);
        return null;
    }

    static float? Number(JsonElement root, string key, List<string> wrong)
    {
        if (!root.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && d >= 0 && d <= 86400) return (float)d;
        wrong.Add(key);
        return null;
    }

    static int? Int(JsonElement root, string key, List<string> wrong)
    {
        if (!root.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) && l >= 0 && l <= int.MaxValue) return (int)l;
        wrong.Add(key);
        return null;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} {1}", showOpenAds, timeShowInters);
}

/// <summary>How a remote fetch's task ended.</summary>
public enum RemoteFetchTask { Completed, Canceled, Faulted }

/// <summary>The state of the latest fetch, as the remote values report it.</summary>
public enum RemoteFetchStatus { Success, Pending, Failure }

/// <summary>One fetch's outcome: the task, the latest status, why it failed, and what it brought.</summary>
public readonly record struct RemoteFetch(RemoteFetchTask Task, RemoteFetchStatus Status, bool Throttled, DateTime ThrottledUntil, RemoteConfig? Values)
{
    /// <summary>The file read as a fetch: there (or absent, nothing set remotely) is a success; unreadable is a failure.</summary>
    public static RemoteFetch FromFile(RemoteConfig rc) => rc.Readable
        ? new RemoteFetch(RemoteFetchTask.Completed, RemoteFetchStatus.Success, false, default, rc)
        : new RemoteFetch(RemoteFetchTask.Faulted, RemoteFetchStatus.Failure, false, default, null);
}
