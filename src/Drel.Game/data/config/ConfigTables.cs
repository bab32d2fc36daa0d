/*
 * Turns the level, energy and customer JSON assets into typed rows, with one energy reader serving
 * both energy tables. Each method gives ConfigTableReader.Read a callback that builds and
 * range-checks one row, and a second that compares it with the rows already kept. A row that fails
 * either is reported and left out, so callers get the good rows in file order, or an empty list.
 */
using Drel.Engine;

namespace Drel.Game;

/// <summary>The row formats and checks of the four configuration tables.</summary>
public static class ConfigTables
{
    public static List<LevelDataConfig> ReadLevels(TextAsset? asset, Action<LogLevel, string> report)
    {
        var file = asset?.Name ?? "level table";
        var rows = ConfigTableReader.Read(asset, file, r =>
        {
            var row = new LevelDataConfig { level = r.Int("level"), expToLevelUp = r.Int("expToLevelUp") };
            // Range skips keys that are absent or already refused, so their fallback 0 adds no
            // second error. A maximum of float.MaxValue means no upper limit.
            r.Range("level", row.level, 1, float.MaxValue);
            r.Range("expToLevelUp", row.expToLevelUp, 1, float.MaxValue);
            return row;
        }, report, (row, kept) =>
            kept.Any(k => k.level == row.level) ? $"duplicate level {row.level}" : null);

        // A missing level stops levelling there; say so, since it is rarely meant.
        if (rows.Count > 0)
        {
            // Levels 1, 2 and 4 give one warning, for 3. Rows refused above count as gaps too, and
            // the rows are returned regardless.
            var levels = rows.Select(r => r.level).ToHashSet();
            for (var l = levels.Min(); l < levels.Max(); l++)
                if (!levels.Contains(l))
                    report(LogLevel.Warning, ConfigTableReader.TableMessage(file, $"has no row for level {l}; players stop levelling there"));
        }
        return rows;
    }

    /// <summary>An energy table; rows must rise strictly by <c>changed</c> for the band search to work.</summary>
    public static List<EnergyDataConfig> ReadEnergy(TextAsset? asset, Action<LogLevel, string> report)
    {
        var file = asset?.Name ?? "energy table";
        // Order is checked against the last kept row: with "changed" 0, 50, 10, 60, only the 10 is
        // dropped.
        return ConfigTableReader.Read(asset, file, r =>
        {
            var row = new EnergyDataConfig { energy = r.Int("energy"), changed = r.Int("changed") };
            r.Range("energy", row.energy, 0, float.MaxValue);
            return row;
        }, report, (row, kept) =>
            kept.Count > 0 && row.changed <= kept[^1].changed
                ? $"not sorted: \"changed\" {row.changed} must be above the previous row's {kept[^1].changed}"
                : null);
    }

    /// <summary>
    /// The first row of a GrowthLicense wins; later duplicates are refused.
    /// </summary>
    public static List<NpcAIData> ReadNpc(TextAsset? asset, Action<LogLevel, string> report)
    {
        var file = asset?.Name ?? "customer table";
        return ConfigTableReader.Read(asset, file, r =>
        {
            var row = new NpcAIData
            {
                GrowthLicense = r.Int("GrowthLicense"),
                MaxNoCustomerTime = r.Float("MaxNoCustomerTime"),
                NpcSpawnTime = r.Float("NpcSpawnTime"),
                GoInStoreRate = r.Float("GoInStoreRate"),
                MaxItemCanBuy = r.Int("MaxItemCanBuy"),
                MaxSameItemTypeCanBuy = r.Int("MaxSameItemTypeCanBuy", required: false),
            };
            // The NpcSpawnTime test below calls Fail directly, so a missing value read as 0 would
            // be reported twice without this exit. The returned row is still skipped.
            if (!r.Ok) return row;
            r.Range("GrowthLicense", row.GrowthLicense, 0, float.MaxValue);
            // A zero interval would spawn a customer every frame.
            if (row.NpcSpawnTime <= 0) r.Fail($"\"NpcSpawnTime\" must be above 0 (got {row.NpcSpawnTime})");
            r.Range("MaxNoCustomerTime", row.MaxNoCustomerTime, 0, float.MaxValue);
            r.Range("GoInStoreRate", row.GoInStoreRate, 0, 100);
            r.Range("MaxItemCanBuy", row.MaxItemCanBuy, 1, float.MaxValue);
            // This key is optional: when absent it stays 0 and passes.
            r.Range("MaxSameItemTypeCanBuy", row.MaxSameItemTypeCanBuy, 0, float.MaxValue);
            return row;
        }, report, (row, kept) =>
            kept.Any(k => k.GrowthLicense == row.GrowthLicense) ? $"duplicate GrowthLicense {row.GrowthLicense}" : null);
    }
}
