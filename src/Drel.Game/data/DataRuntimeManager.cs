using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Owns the four saved records for the life of the game: loads them when created (file, else a
/// copy of the default save, else a new record) and writes them when the window loses focus and
/// when the game quits.
/// </summary>
public sealed class DataRuntimeManager : Singleton<DataRuntimeManager>
{
    public static readonly string SHOP_DATA_RUNTIME_FILE_NAME = "SHP_DT.qdt";
    public static readonly string OTHER_DATA_RUNTIME_FILE_NAME = "OTH_DT.qdt";
    public static readonly string DAILY_DATA_RUNTIME_FILE_NAME = "DLY_DT.qdt";
    public static readonly string NPC_DATA_RUNTIME_FILE_NAME = "NPC_DT.qdt";

    const string Folder = "DT";

    /// <summary>The records of a new game; may be left unset, then the records' own defaults apply.</summary>
    public SaveGameSO? defaultSaveGameFile;

    // Set when the manager is created, before any other component reads them.
    public ShopDataRuntime ShopData { get; set; } = null!;
    public OtherDataRuntime OtherData { get; set; } = null!;
    public DailyDataRuntime dailyData { get; set; } = null!;
    public NPCDataRuntime npcRuntimeData { get; set; } = null!;

    // Files that exist but could neither be read nor kept aside: never written over, so nothing is lost.
    readonly HashSet<string> untouchable = new(StringComparer.Ordinal);
    bool subscribed;

    /// <summary>The save folder of the running game.</summary>
    public static string DataPersistentDirectoryPath => DirectoryOf(World.Current);

    static string DirectoryOf(World world) => Path.Combine(world.DataPath, Folder);

    string SaveDirectory => DirectoryOf(World);

    protected override void OnCreatedSingleton()
    {
        DontDestroyOnLoad();
        Init();
        World.FocusChanged += OnFocusChanged;
        World.Quitting += OnQuitting;
        subscribed = true;
    }

    protected override void OnDestroySingleton()
    {
        if (!subscribed) return;
        World.FocusChanged -= OnFocusChanged;
        World.Quitting -= OnQuitting;
        subscribed = false;
    }

    public void Init()
    {
        LoadShopDataRuntime();
        LoadOtherDataRuntime();
        LoadDailyDataRuntime();
        LoadNpcDataRuntime();
    }

    public void LoadShopDataRuntime() =>
        ShopData = Load(SHOP_DATA_RUNTIME_FILE_NAME, d => d.shopDataRuntime);

    public void LoadOtherDataRuntime()
    {
        OtherData = Load(OTHER_DATA_RUNTIME_FILE_NAME, d => d.otherDataRuntime);
        OtherData.FirstCheckingResolution(World);
    }

    public void LoadDailyDataRuntime() =>
        dailyData = Load(DAILY_DATA_RUNTIME_FILE_NAME, d => d.dailyDataRuntime);

    public void LoadNpcDataRuntime() =>
        npcRuntimeData = Load(NPC_DATA_RUNTIME_FILE_NAME, d => d.npcDataRuntime);

    T Load<T>(string fileName, Func<SaveGameSO, T?> fromDefault) where T : class, new()
    {
        var data = SimpleDataSave.LoadData<T>(Path.Combine(SaveDirectory, fileName), out var outcome);
        if (outcome == LoadOutcome.Unreadable) untouchable.Add(fileName);
        if (data != null) return data;
        var template = defaultSaveGameFile != null ? fromDefault(defaultSaveGameFile) : null;
        return template != null ? Utils.DeepCopy(template) : new T();
    }

    /// <summary>Writes the four files: shop, settings, day, customers. A failure is logged and the rest still go.</summary>
    public void SaveDataRuntime()
    {
        Save(ShopData, SHOP_DATA_RUNTIME_FILE_NAME);
        Save(OtherData, OTHER_DATA_RUNTIME_FILE_NAME);
        Save(dailyData, DAILY_DATA_RUNTIME_FILE_NAME);
        Save(npcRuntimeData, NPC_DATA_RUNTIME_FILE_NAME);
    }

    void Save<T>(T? record, string fileName) where T : class
    {
        // A record that never loaded must not replace the player's file with a blank one.
        if (record == null) return;
        if (untouchable.Contains(fileName))
        {
            World.Log.Warning($"Save file {fileName} was not written: the file on disk could not be read and is left as it is");
            return;
        }
        SimpleDataSave.SaveData(record, fileName, SaveDirectory);
    }

    void OnFocusChanged(bool focus)
    {
        if (!focus) SaveDataRuntime();
    }

    // A desktop game also has a quit path: closing the window saves as losing focus does.
    void OnQuitting() => SaveDataRuntime();
}
