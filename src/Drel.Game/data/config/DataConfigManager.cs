using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Holds the level, energy and customer tables, read once when the manager is created, and answers
/// the energy questions of the price editor, the level-ups and the rewards.
/// </summary>
public sealed class DataConfigManager : Singleton<DataConfigManager>
{
    // Configured in the scene; when left unset the game's own tables are used.
    public TextAsset? levelDataConfigJson;
    public TextAsset? energyShoeDataConfigJson;
    public TextAsset? energyHiringDataConfigJson;
    public TextAsset? npcAIDataConfigJson;

    List<LevelDataConfig> levelDataConfigs = new();
    List<EnergyDataConfig> energyShoeDataConfigs = new();
    List<EnergyDataConfig> energyhiringDataConfigs = new();
    List<NpcAIData> npcAiDataConfigs = new();

    public int moneyWhenEndDay = 500;
    public int energyWhenEndDay = 5;
    public int energyWhenLevelUp = 5;

    internal IReadOnlyList<LevelDataConfig> LevelRows => levelDataConfigs;
    internal IReadOnlyList<EnergyDataConfig> EnergyShoeRows => energyShoeDataConfigs;
    internal IReadOnlyList<EnergyDataConfig> EnergyHiringRows => energyhiringDataConfigs;
    internal IReadOnlyList<NpcAIData> NpcRows => npcAiDataConfigs;

    protected override void OnCreatedSingleton()
    {
        DontDestroyOnLoad();
        Init();
    }

    public void Init()
    {
        LoadLevelDataConfig();
        LoadEnergyConfigs();
        LoadNpcDataConfig();
    }

    void Report(LogLevel level, string message) => World.Log.Write(level, message);

    TextAsset? Table(TextAsset? configured, string resource)
    {
        if (configured != null) return configured;
        GameContent.EnsureRegistered(World);
        return World.Resources.Load<TextAsset>(resource);
    }

    void LoadLevelDataConfig() =>
        levelDataConfigs = ConfigTables.ReadLevels(levelDataConfigJson = Table(levelDataConfigJson, GameContent.LevelTable), Report);

    void LoadEnergyConfigs()
    {
        energyShoeDataConfigs = ConfigTables.ReadEnergy(energyShoeDataConfigJson = Table(energyShoeDataConfigJson, GameContent.EnergyShoeTable), Report);
        if (energyShoeDataConfigs.Count == 0)
            Report(LogLevel.Error, ConfigTableReader.TableMessage(energyShoeDataConfigJson?.Name ?? "energy table", "has no usable rows; price changes cost no energy"));
        energyhiringDataConfigs = ConfigTables.ReadEnergy(energyHiringDataConfigJson = Table(energyHiringDataConfigJson, GameContent.EnergyHiringTable), Report);
    }

    void LoadNpcDataConfig() =>
        npcAiDataConfigs = ConfigTables.ReadNpc(npcAIDataConfigJson = Table(npcAIDataConfigJson, GameContent.NpcTable), Report);

    /// <summary>The row of <paramref name="level"/>, or null past the top of the table.</summary>
    public LevelDataConfig? GetLeveDataConfig(int level)
    {
        foreach (var row in levelDataConfigs)
            if (row.level == level) return row;
        return null;
    }

    /// <summary>The customer tuning of an expansion level; all zeros when the table has no row for it.</summary>
    public NpcAIData GetNpcDataConfig(int licenseLevel)
    {
        foreach (var row in npcAiDataConfigs)
            if (row.GrowthLicense == licenseLevel) return row;
        return default;
    }

    /// <summary>Energy charged for asking <paramref name="currentPrice"/> for a product of that market price.</summary>
    public int GetEnergyToSetShoePrice(float marketPrice, float currentPrice) =>
        EnergyFor(energyShoeDataConfigs, marketPrice, currentPrice);

    internal static int EnergyFor(IReadOnlyList<EnergyDataConfig> table, float marketPrice, float currentPrice)
    {
        if (table.Count == 0) return 0;
        var p = (currentPrice - marketPrice) / marketPrice * 100f;
        // 0 / 0 (a free product left at 0) is no rise at all.
        if (float.IsNaN(p) || p < table[0].changed) return 0;
        for (var i = 0; i < table.Count - 1; i++)
            if (table[i].changed <= p && p < table[i + 1].changed) return table[i].energy;
        return table[^1].energy;
    }

    public bool CheckRemainEnergy(int costEnergy) => Shop is { } shop && shop.Energy >= costEnergy;

    public void PlusEnergy(int energy)
    {
        if (Shop is { } shop) shop.Energy += energy;
    }

    public void MinusEnergy(int energy)
    {
        if (Shop is { } shop) shop.Energy -= energy;
    }

    static ShopDataRuntime? Shop => DataRuntimeManager.Instance?.ShopData;
}
