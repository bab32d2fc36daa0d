using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Owns the four saved records for the life of the game: loads them when created (file, else a
/// copy of the default save, else a new record) and writes them when the window loses focus and
/// when the game quits.
/// </summary>
// The write gate lives as long as the process-wide manager and never hands out its wait handle, so
// it holds nothing to release; disposing it under a background save would fail that save's release.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The gate outlives every save and holds no wait handle.")]
public sealed class DataRuntimeManager : Singleton<DataRuntimeManager>, IPlayCounters
{
    // The counters the analytics events are numbered by live in the records.
    int? IPlayCounters.CountPayment() => OtherData is { } other ? other.PayCount += 1 : null;
    int? IPlayCounters.CountInterstitial() => OtherData is { } other ? other.InterCount += 1 : null;
    int? IPlayCounters.PassedDay => dailyData?.PassedDay;

    public static readonly string SHOP_DATA_RUNTIME_FILE_NAME = "SHP_DT.qdt";
    public static readonly string OTHER_DATA_RUNTIME_FILE_NAME = "OTH_DT.qdt";
    public static readonly string DAILY_DATA_RUNTIME_FILE_NAME = "DLY_DT.qdt";
    public static readonly string NPC_DATA_RUNTIME_FILE_NAME = "NPC_DT.qdt";

    const string Folder = "DT";

    /// <summary>The records of a new game; may be left unset, then the records' own defaults apply.</summary>
    public SaveGameSO? defaultSaveGameFile;
    /// <summary>Reads the default save the first time a record has no file: a returning player's start never parses it.</summary>
    public Func<SaveGameSO?>? defaultSaveSource;
    /// <summary>Applies what the settings record asks once it is read (the machine's measured quality; set by the managers' wiring).</summary>
    public Action<World>? settingsRead;

    SaveGameSO? DefaultSaveFile()
    {
        if (defaultSaveGameFile == null && defaultSaveSource is { } read)
        {
            defaultSaveSource = null;
            defaultSaveGameFile = read();
        }
        return defaultSaveGameFile;
    }

    /// <summary>
    /// Readies on the thread pool what reading the saves does first (the records' readers, the
    /// hash the save set checks its files with, the JSON parser), so a boot that runs while the
    /// window opens finds it done. Touches no world; the readers are the same whoever builds them.
    /// </summary>
    public static void PrepareInBackground() => _ = Task.Run(static () =>
    {
        foreach (var t in (ReadOnlySpan<Type>)[typeof(ShopDataRuntime), typeof(OtherDataRuntime), typeof(DailyDataRuntime), typeof(NPCDataRuntime)])
            RecordJson.Prepare(t);
        _ = System.Security.Cryptography.SHA256.HashData(ReadOnlySpan<byte>.Empty);
        using var doc = System.Text.Json.JsonDocument.Parse("{}");
    });

    // Set when the manager is created, before any other component reads them.
    public ShopDataRuntime ShopData { get; set; } = null!;
    public OtherDataRuntime OtherData { get; set; } = null!;
    public DailyDataRuntime dailyData { get; set; } = null!;
    public NPCDataRuntime npcRuntimeData { get; set; } = null!;

    // Files that exist but could neither be read nor kept aside: never written over, so nothing is lost.
    readonly HashSet<string> untouchable = new(StringComparer.Ordinal);
    // Files of an interrupted save that could not be put in place: read from their temporary file.
    Dictionary<string, string> readFrom = new(StringComparer.Ordinal);
    bool subscribed;
    string? pendingNotice;

    static readonly WorldLocal<IAlertBoard?> alertBoard = new(() => null);

    /// <summary>Where a failed save is shown (the shop's HUD, set by the saves' wiring); a board whose scene is gone is none.</summary>
    public static IAlertBoard? AlertBoard
    {
        get => alertBoard.Value is Component { IsDestroyed: true } ? null : alertBoard.Value;
        set => alertBoard.Value = value;
    }

    /// <summary>The save folder of the running game.</summary>
    public static string DataPersistentDirectoryPath => DirectoryOf(World.Current);

    static string DirectoryOf(World world) => Path.Combine(world.DataPath, Folder);

    string SaveDirectory => DirectoryOf(World);

    /// <summary>Why the last save (or the start's check of the folder) failed; null when it went well.</summary>
    public string? LastSaveError { get; private set; }

    /// <summary>The last save that was tried failed: nothing of it reached the disk.</summary>
    public bool LastSaveFailed { get; private set; }

    /// <summary>What each record's file gave at start (kept aside, salvaged, ...), for tools and tests.</summary>
    public IReadOnlyDictionary<string, LoadOutcome> Outcomes => outcomes;
    readonly Dictionary<string, LoadOutcome> outcomes = new(StringComparer.Ordinal);

    /// <summary>The notice a failed save shows; the reason follows it.</summary>
    public const string SaveFailedNotice = "Could not save: ";

    protected override void OnCreatedSingleton()
    {
        DontDestroyOnLoad();
        // Handlers first: whatever the files hold, what the player does from now on is saved.
        World.FocusChanged += OnFocusChanged;
        World.Quitting += OnQuitting;
        subscribed = true;
        AnalyticsManager.Counters = this;
        Init();
    }

    protected override void OnDestroySingleton()
    {
        // An autosave on its way is not cut off.
        FinishBackgroundSave();
        if (AnalyticsManager.Counters == this) AnalyticsManager.Counters = null;
        if (!subscribed) return;
        World.FocusChanged -= OnFocusChanged;
        World.Quitting -= OnQuitting;
        subscribed = false;
    }

    public void Init()
    {
        readFrom = SaveSet.Recover(SaveDirectory, World.Log);
        AtomicFile.RemoveStaleTemps(World.DataPath, World.Log, onlyFor: ProbeName);
        LoadShopDataRuntime();
        LoadOtherDataRuntime();
        LoadDailyDataRuntime();
        LoadNpcDataRuntime();
        KeepNamesUnique();
        CheckFolder();
    }

    // Names are identities ("Pantry Shelf #4"): the counters that number new ones must be past
    // every number the shop record already holds.
    void KeepNamesUnique()
    {
        try
        {
            var box = 0;
            foreach (var b in ShopData.GetAllBox()) box = Math.Max(box, NumberOf(b.BoxName));
            var shelf = 0;
            foreach (var s in ShopData.GetAllShelf()) shelf = Math.Max(shelf, NumberOf(s.NameID));
            if (OtherData.KeepCountersAbove(box, shelf))
                World.Log.Warning($"The box and furniture counters were behind the names in the shop record; new names start after #{box} and #{shelf}");
        }
        catch (Exception e)
        {
            World.Log.Error($"Cannot check the saved names: {e.Message}");
        }
    }

    /// <summary>The n of a name ending " #n", or 0.</summary>
    static int NumberOf(string? name)
    {
        if (name == null) return 0;
        var at = name.LastIndexOf(" #", StringComparison.Ordinal);
        return at >= 0 && int.TryParse(name.AsSpan(at + 2), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    public void LoadShopDataRuntime() =>
        ShopData = Load(SHOP_DATA_RUNTIME_FILE_NAME, d => d.shopDataRuntime, Bounds.Shop);

    public void LoadOtherDataRuntime()
    {
        OtherData = Load(OTHER_DATA_RUNTIME_FILE_NAME, d => d.otherDataRuntime, Bounds.Other);
        try
        {
            OtherData.FirstCheckingResolution(World);
            // A window that measured this machine before uses its level from the first frame.
            settingsRead?.Invoke(World);
        }
        catch (Exception e) { World.Log.Error($"Cannot apply the saved graphics quality: {e.Message}"); }
    }

    public void LoadDailyDataRuntime() =>
        dailyData = Load(DAILY_DATA_RUNTIME_FILE_NAME, d => d.dailyDataRuntime, Bounds.Daily);

    public void LoadNpcDataRuntime() =>
        npcRuntimeData = Load(NPC_DATA_RUNTIME_FILE_NAME, d => d.npcDataRuntime, Bounds.Customers);

    SaveBounds? bounds;

    /// <summary>What play allows, from the catalogue and the level table of this world.</summary>
    SaveBounds Bounds => bounds ??= MakeBounds();

    SaveBounds MakeBounds()
    {
        try
        {
            var catalogue = Catalogue.Get(World);
            var rows = DataConfigManager.Instance?.LevelRows;
            var top = 0;
            if (rows != null) foreach (var r in rows) top = Math.Max(top, r.level);
            return new SaveBounds
            {
                MarketPrice = name => catalogue.GetItemSO(name)?.PriceMarket,
                // The level after the last row is the top one play reaches.
                MaxLevel = top > 0 ? top + 1 : SaveBounds.MaxLevelFallback,
                Expansions = catalogue.Expansions.Count,
                Now = World.Clock.Now,
            };
        }
        catch (Exception e)
        {
            World.Log.Error($"Cannot read the catalogue for the save's bounds ({e.Message.ReplaceLineEndings(" ")}); generous bounds apply");
            return new SaveBounds { Now = World.Clock.Now };
        }
    }

    T Load<T>(string fileName, Func<SaveGameSO, T?> fromDefault, Action<T, RecordJson.Salvage>? bound = null) where T : class, new()
    {
        try
        {
            var path = Path.Combine(SaveDirectory, fileName);
            var data = SimpleDataSave.LoadData<T>(path, readFrom.GetValueOrDefault(fileName, path), out var outcome, bound);
            outcomes[fileName] = outcome;
            if (outcome == LoadOutcome.Unreadable) untouchable.Add(fileName);
            if (data != null) return data;
            var defaults = DefaultSaveFile();
            var template = defaults != null ? fromDefault(defaults) : null;
            return template != null ? JsonHelper.DeepCopy(template) : new T();
        }
        catch (Exception e)
        {
            // The load path itself must never stop the game: this record starts afresh.
            World.Log.Error($"Cannot load {fileName}: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}; starting it afresh");
            outcomes[fileName] = LoadOutcome.Unreadable;
            untouchable.Add(fileName);
            return new T();
        }
    }

    const string ProbeName = "probe";

    // A folder the game cannot write to is told at once, not only when the progress is lost at quit.
    void CheckFolder()
    {
        var dir = Directory.Exists(SaveDirectory) ? SaveDirectory : World.DataPath;
        var probe = AtomicFile.TempPathFor(Path.Combine(dir, ProbeName));
        try
        {
            Directory.CreateDirectory(dir);
            AtomicFile.WriteSynced(probe, [0]);
            File.Delete(probe);
        }
        catch (Exception e)
        {
            AtomicFile.TryDelete(probe);
            World.Log.Error($"The save folder {dir} cannot be written ({e.Message.ReplaceLineEndings(" ")}); progress will not be kept");
            Failed(AtomicFile.Reason(e));
        }
    }

    /// <summary>
    /// Writes the four files (shop, settings, day, customers) as one save: the next start finds all
    /// four of this save or all four of the previous one. A failure is logged and shown, and leaves
    /// the previous save as it was.
    /// </summary>
    /// <summary>
    /// Saves wait for the disk (on by default). A throwaway run that saves every in-game hour (the
    /// autopilot's) turns it off: the files are written, renamed and read back the same; only a
    /// power cut could lose the last set.
    /// </summary>
    public bool SyncSaves { get; set; } = true;

    public bool SaveDataRuntime()
    {
        // One writer at a time: an autosave still being written is finished first (a few ms at most).
        writeGate.Wait();
        try
        {
            CompleteBackgroundSave();
            if (!TakeSnapshot(out var files)) return false;
            if (files.Count == 0) return Succeeded();
            var result = SaveSet.Write(SaveDirectory, Compressed(files), World.Log, SyncSaves);
            return result.Ok ? Succeeded() : Failed(result.Error ?? "unknown error");
        }
        finally { writeGate.Release(); }
    }

    /// <summary>An autosave on its way to the disk: its outcome and the log lines of its thread.</summary>
    sealed class BackgroundSave : IDisposable
    {
        public readonly Log Log = new(null, toStderr: false);
        public SaveSet.Result Result;
        public volatile bool Done;

        public void Dispose() => Log.Dispose();
    }

    // Held by whoever writes the set; a background save holds it from its start to its end.
    readonly SemaphoreSlim writeGate = new(1, 1);
    BackgroundSave? writing;

    /// <summary>An autosave is being written on its background thread.</summary>
    public bool SaveInProgress => writing != null;

    /// <summary>
    /// The same save as <see cref="SaveDataRuntime"/> without holding up the frame: the records are
    /// turned into their JSON here, on the main thread, as one snapshot; compressing and writing the
    /// set through <see cref="SaveSet"/> happen on a background thread, and a later frame takes the
    /// outcome (logged, and shown when it failed). While one is being written another is not
    /// started: false then, and false when the snapshot could not be taken.
    /// </summary>
    public bool SaveDataRuntimeInBackground() => SaveDataRuntimeInBackground(null);

    /// <param name="afterWrite">Runs on the writing thread once the set is written, before any other
    /// save may start, with the outcome and the JSON of each record written (the autopilot reads its
    /// save back there). It must not throw.</param>
    public bool SaveDataRuntimeInBackground(Action<SaveSet.Result, IReadOnlyList<(string name, byte[] json)>>? afterWrite)
    {
        if (!writeGate.Wait(0)) return false;
        var handedOver = false;
        try
        {
            CompleteBackgroundSave();
            if (!TakeSnapshot(out var files)) return false;
            if (files.Count == 0) return Succeeded();
            var dir = SaveDirectory;
            var sync = SyncSaves;
            var job = new BackgroundSave();
            writing = job;
            var gate = writeGate;
            _ = Task.Run(() =>
            {
                try
                {
                    job.Result = SaveSet.Write(dir, Compressed(files), job.Log, sync);
                    afterWrite?.Invoke(job.Result, files);
                }
                catch (Exception e)
                {
                    job.Log.Error($"Cannot save to {dir}: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}; the previous save is kept as it was");
                    job.Result = new SaveSet.Result(false, AtomicFile.Reason(e));
                }
                finally
                {
                    job.Done = true;
                    gate.Release();
                }
            });
            handedOver = true;
            return true;
        }
        finally
        {
            if (!handedOver) writeGate.Release();
        }
    }

    // On the main thread, once the background write has ended: its log lines and its outcome.
    void CompleteBackgroundSave()
    {
        var job = writing;
        if (job == null || !job.Done) return;
        writing = null;
        foreach (var e in job.Log.Entries) World.Log.Write(e.Level, e.Message);
        job.Dispose();
        if (job.Result.Ok) Succeeded();
        else Failed(job.Result.Error ?? "unknown error");
    }

    /// <summary>Waits for an autosave on its way (quitting, tests), then takes its outcome.</summary>
    public void FinishBackgroundSave()
    {
        if (writing == null) return;
        writeGate.Wait();
        writeGate.Release();
        CompleteBackgroundSave();
    }

    /// <summary>The JSON of each record to be written, in the order shop, settings, day, customers.</summary>
    bool TakeSnapshot(out List<(string name, byte[] json)> files)
    {
        files = new List<(string, byte[])>(4);
        try
        {
            Add(files, ShopData, SHOP_DATA_RUNTIME_FILE_NAME);
            Add(files, OtherData, OTHER_DATA_RUNTIME_FILE_NAME);
            Add(files, dailyData, DAILY_DATA_RUNTIME_FILE_NAME);
            Add(files, npcRuntimeData, NPC_DATA_RUNTIME_FILE_NAME);
            return true;
        }
        catch (Exception e)
        {
            World.Log.Error($"Cannot save: a record cannot be written ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}); the previous save is kept");
            Failed("the game data cannot be written");
            return false;
        }
    }

    static List<(string, byte[])> Compressed(List<(string name, byte[] json)> files)
    {
        var list = new List<(string, byte[])>(files.Count);
        foreach (var (name, json) in files) list.Add((name, CompressHelper.Compress(json)));
        return list;
    }

    void Add<T>(List<(string, byte[])> files, T? record, string fileName) where T : class
    {
        // A record that never loaded must not replace the player's file with a blank one.
        if (record == null) return;
        if (untouchable.Contains(fileName))
        {
            World.Log.Warning($"Save file {fileName} was not written: the file on disk could not be read and is left as it is");
            return;
        }
        files.Add((fileName, JsonHelper.ToUtf8(record)));
    }

    bool Succeeded()
    {
        LastSaveFailed = false;
        LastSaveError = null;
        return true;
    }

    bool Failed(string reason)
    {
        LastSaveFailed = true;
        LastSaveError = reason;
        pendingNotice = SaveFailedNotice + reason;
        ShowPendingNotice();
        return false;
    }

    protected override void Update()
    {
        if (writing is { Done: true }) CompleteBackgroundSave();
        if (pendingNotice != null) ShowPendingNotice();
    }

    // The HUD may not be there yet (a failure found at start): the notice waits for it.
    void ShowPendingNotice()
    {
        var hud = AlertBoard;
        if (hud == null) return;
        // It stays until the player closes it: a notice that floats away is missed.
        hud.ShowAlert(pendingNotice!);
        pendingNotice = null;
    }

    void OnFocusChanged(bool focus)
    {
        if (!focus) SaveDataRuntime();
    }

    // A desktop game also has a quit path: closing the window saves as losing focus does.
    void OnQuitting() => SaveDataRuntime();
}
