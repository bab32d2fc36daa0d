using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Serves the customer tuning of the shop's current expansion level. Each answer looks the row up
/// anew, so buying an expansion changes the tuning at once.
/// </summary>
public sealed class NpcAI : Component
{
    static readonly WorldLocal<NpcAI?> instance = new(() => null);

    public static NpcAI? Instance
    {
        get { var i = instance.Value; return i == null || i.IsDestroyed ? null : i; }
    }

    DataConfigManager? config;
    DataRuntimeManager? records;

    protected override void Awake()
    {
        // The first one to wake stays.
        if (Instance == null) instance.Value = this;
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this) instance.Value = null;
    }

    NpcAIData Row
    {
        get
        {
            // Cached: the per-world look-ups are not free and the tuning is read every spawn.
            if (config == null || config.IsDestroyed) config = DataConfigManager.Instance;
            if (records == null || records.IsDestroyed) records = DataRuntimeManager.Instance;
            var level = records?.ShopData?.ExpandedLevel ?? 0;
            return config?.GetNpcDataConfig(level) ?? default;
        }
    }

    public float GetMaxNoCustomerTime() => Row.MaxNoCustomerTime;
    public float GetNpcSpawnTime() => Row.NpcSpawnTime;
    /// <summary>The chance to come in, as a fraction.</summary>
    public float GetGoInStoreRate() => Row.GoInStoreRate / 100f;
    public int GetMaxItemCanBuy() => Row.MaxItemCanBuy;
    public int GetMaxSameItemTypeCanBuy() => Row.MaxSameItemTypeCanBuy;
}
