using System.Globalization;
using System.Text.Json;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Logs the game's events, holds the remote switches with their defaults and the counting events.
/// Events go to a sink (the SQLite file on the desktop) and to a short in-memory list.
/// </summary>
public sealed class AnalyticsManager : Singleton<AnalyticsManager>, IDisposable
{
    /// <summary>Preference: 0 turns tracking off, anything else (or unset) leaves it on.</summary>
    public const string TrackingKey = "DrelAnalyticsTracking";
    public const string CheckpointKey = "DrelAdsCheckpoint";
    public const string AdImpressionEvent = "ad_impression";
    const int KeepRecent = 4000;

    public bool isTrackingEnable = true;
    /// <summary>Global interstitial cool-down in seconds until remote configuration says otherwise.</summary>
    public float timeShowInters = 30f;
    public bool showInterEndDay = true;
    public bool showInterPay = true;
    public bool showInterLeave = true;
    public bool showInterOutShop = true;
    public bool showInterOnlineGift = true;
    public int showInterPayCondition = 2;
    public bool showOpenAds = true;
    public bool initDone;

    /// <summary>Where events are stored; null keeps them in memory only (tests). Set by the boot.</summary>
    public string? storePath;
    /// <summary>Read as the fetched remote values; null skips the fetch.</summary>
    public string? remoteConfigPath;

    readonly List<AnalyticsEvent> recent = new();
    IAnalyticsSink? sink;
    CheckpointCache cache = new();

    public sealed class CheckpointCache { public bool firstAds { get; set; } }

    /// <summary>This run's session id, on every row.</summary>
    public string Session { get; private set; } = "";
    public IAnalyticsSink? Sink => sink;
    public IReadOnlyList<AnalyticsEvent> Recent => recent;
    public CheckpointCache Checkpoint => cache;

    protected override void OnCreatedSingleton()
    {
        DontDestroyOnLoad();
        showOpenAds = true;
        initDone = false;
        Session = Guid.NewGuid().ToString("N");
        isTrackingEnable = !World.Prefs.HasKey(TrackingKey) || World.Prefs.GetInt(TrackingKey) != 0;
        StartSdks();
        LoadCache();
        World.Quitting += CloseSink;
    }

    void StartSdks()
    {
        if (initDone) return;
        if (isTrackingEnable) OpenSink();
        FetchRemote();
        World.Log.Info("Analytics: started" + (isTrackingEnable ? "" : " with tracking off"));
        initDone = true;
    }

    void FetchRemote()
    {
        if (remoteConfigPath == null) return;
        OnFetchCompleted(RemoteFetch.FromFile(RemoteConfig.Load(remoteConfigPath, World.Log)));
    }

    /// <summary>A fetch has ended: says how, and on success takes the values in. Any other end keeps the defaults.</summary>
    public void OnFetchCompleted(RemoteFetch fetch)
    {
        var log = World.Log;
        log.Info(fetch.Task switch
        {
            RemoteFetchTask.Canceled => "Fetch canceled.",
            RemoteFetchTask.Faulted => "Fetch encountered an error.",
            _ => "Fetch completed successfully!",
        });
        switch (fetch.Status)
        {
            case RemoteFetchStatus.Pending:
                log.Info("Latest Fetch call still pending.");
                return;
            case RemoteFetchStatus.Failure:
                if (fetch.Throttled) log.Info("Fetch throttled until " + fetch.ThrottledUntil.ToString("u", CultureInfo.InvariantCulture));
                else log.Info("Fetch failed for unknown reason");
                return;
        }
        var rc = fetch.Values;
        if (rc == null) return;
        log.Info("Remote data loaded and ready (last fetch time " + World.Clock.UtcNow.ToString("u", CultureInfo.InvariantCulture) + ").");
        if (rc.showOpenAds is { } a) showOpenAds = a;
        if (rc.timeShowInters is { } t) timeShowInters = t;
        if (rc.showInterLeave is { } l) showInterLeave = l;
        if (rc.showInterEndDay is { } e) showInterEndDay = e;
        if (rc.showInterPay is { } p) showInterPay = p;
        if (rc.showInterOutShop is { } o) showInterOutShop = o;
        if (rc.showInterOnlineGift is { } g) showInterOnlineGift = g;
        if (rc.showInterPayCondition is { } c) showInterPayCondition = c;
        log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data {0} {1}", showOpenAds, timeShowInters));
    }

    public bool IsShowOpenAds() => showOpenAds;

    /// <summary>The player's choice from the settings: kept as a preference and in effect at once.</summary>
    public void SetTracking(bool on)
    {
        World.Prefs.SetInt(TrackingKey, on ? 1 : 0);
        if (on == isTrackingEnable) return;
        isTrackingEnable = on;
        // Off closes the file, so nothing more reaches it; on opens it again where it was.
        if (on) OpenSink();
        else CloseSink();
        World.Log.Info("Analytics: tracking " + (on ? "on" : "off"));
    }

    void OpenSink()
    {
        if (storePath == null || sink != null) return;
        try { sink = new SqliteAnalyticsStore(storePath, World.Log, World.Clock); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or TypeInitializationException)
        {
            World.Log.Error("Analytics: the event store cannot start: " + e.Message);
        }
    }

    // ---- logging ----

    public void LogEvent(string name) => LogEvent(name, Array.Empty<AnalyticsParam>());

    public void LogEvent(string name, string param, string value) => LogEvent(name, [new AnalyticsParam(param, value)]);

    public void LogEvent(string name, params AnalyticsParam[] parameters)
    {
        if (!isTrackingEnable) return;
        var e = new AnalyticsEvent(World.Clock.UtcNow, Session, name, parameters);
        if (recent.Count >= KeepRecent) recent.RemoveRange(0, KeepRecent / 4);
        recent.Add(e);
        sink?.Write(e);
    }

    /// <summary>Logs through the running manager; does nothing before it exists.</summary>
    public static void Log(string name, params AnalyticsParam[] parameters)
    {
        if (HasInstance) Instance?.LogEvent(name, parameters);
    }

    /// <summary>Names logged so far, oldest first (tests and tools).</summary>
    public List<string> LoggedNames()
    {
        var names = new List<string>(recent.Count);
        foreach (var e in recent) names.Add(e.Name);
        return names;
    }

    // ---- counting events ----

    static readonly int[] PaymentMilestones = [1, 2, 3, 5, 10, 11];

    static readonly WorldLocal<IPlayCounters?> counters = new(() => null);

    /// <summary>The saved counters (the records' manager puts itself here).</summary>
    public static IPlayCounters? Counters
    {
        get => counters.Value;
        set => counters.Value = value;
    }

    public void EventPayment()
    {
        if (Counters?.CountPayment() is not { } count) return;
        if (Array.IndexOf(PaymentMilestones, count) >= 0) LogEvent("Payment_" + Num(count));
    }

    public void EventEndDay() => DayEvent("end_day_");
    public void EventStartDay() => DayEvent("start_day_");

    void DayEvent(string prefix)
    {
        if (Counters?.PassedDay is { } day && day <= 30) LogEvent(prefix + Num(day));
    }

    public void EventIntersTotal()
    {
        if (Counters?.CountInterstitial() is not { } count) return;
        if (count <= 10) LogEvent("inter_total_" + Num(count));
    }

    public void Event_FirstAdsOpen()
    {
        cache.firstAds = true;
        World.Prefs.SetString(CheckpointKey, JsonSerializer.Serialize(cache));
        LogEvent("First_ads");
    }

    void LoadCache()
    {
        var text = World.Prefs.GetString(CheckpointKey);
        cache = new CheckpointCache();
        if (string.IsNullOrEmpty(text)) return;
        try { cache = JsonSerializer.Deserialize<CheckpointCache>(text) ?? new CheckpointCache(); }
        catch (JsonException) { World.Log.Warning("Analytics: the checkpoint cache was damaged; it starts afresh"); }
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    void CloseSink()
    {
        sink?.Dispose();
        sink = null;
    }

    protected override void OnDestroySingleton()
    {
        World.Quitting -= CloseSink;
        CloseSink();
    }

    /// <summary>Closes the sink now; the world's end and the manager's destruction close it too.</summary>
    public void Dispose() => CloseSink();
}
