namespace Drel.Game;

/// <summary>One row of the level table: the experience needed to leave <see cref="level"/>.</summary>
public sealed class LevelDataConfig
{
    public int level;
    public int expToLevelUp;
}

/// <summary>One row of an energy table: <see cref="energy"/> charged from <see cref="changed"/> percent up.</summary>
public sealed class EnergyDataConfig
{
    public int energy;
    public int changed;
}

/// <summary>Customer tuning for one expansion level.</summary>
public struct NpcAIData
{
    public int GrowthLicense;
    public float MaxNoCustomerTime;
    public float NpcSpawnTime;
    public float GoInStoreRate;
    public int MaxItemCanBuy;
    public int MaxSameItemTypeCanBuy;
}
