/*
 * Loads small JSON config tables through ConfigFixture.Manager and checks both what is logged and
 * what the getters return afterwards. A bad row costs only itself and is reported by file and
 * zero-based entry index, while a file that cannot be read as an array of rows leaves the whole
 * table empty. Manager is handed no world, yet its messages are read from W.Log, so the tests
 * depend on the world held by tw being in place before a manager is built.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Engine;

namespace Drel.Tests.Data.Config;

public sealed class TableValidationTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case starts with its own world and
    /// an empty log; the counts made with Assert.Single rely on that.
    /// </summary>
    readonly TestWorld tw = new();
    World W => tw.World;
    public void Dispose() => tw.Dispose();

    /// <summary>
    /// The query is lazy and runs again on each use, so it sees entries logged after the test
    /// began. Warnings are filtered out, which is why tests about warnings ask W.Log directly.
    /// </summary>
    IEnumerable<string> Errors => W.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    /// <summary>
    /// The second column is compared as exact text, not as a fragment. The duplicate case reuses
    /// level 1 from the good row before it, and since the test still expects 10 for that level, the
    /// first row wins. The third column only labels the case.
    /// </summary>
    public static TheoryData<string, string, string> BadLevelRows => new()
    {
        // row json, the entry's expected complaint, ...
        { """{"level": "two", "expToLevelUp": 20}""", "\"level\" must be a whole number (got \"two\")", "wrong type" },
        { """{"level": 2}""", "missing required key \"expToLevelUp\"", "missing key" },
        { """{"level": 2, "expToLevelUp": null}""", "missing required key \"expToLevelUp\"", "null required key" },
        { """{"level": 2, "expToLevelUp": 0}""", "\"expToLevelUp\" is 0, outside the allowed range (at least 1)", "out of range" },
        { """{"level": 1, "expToLevelUp": 20}""", "duplicate level 1", "duplicate" },
        { """{"level": 2.5, "expToLevelUp": 20}""", "\"level\" must be a whole number (got 2.5)", "fraction" },
        { "[1, 2]", "is not an object", "not an object" },
    };

    [Theory]
    [MemberData(nameof(BadLevelRows))]
    public void A_bad_level_row_is_named_with_its_file_and_index_and_the_good_rows_stay(string badRow, string complaint, string _)
    {
        // With two dollar signs only doubled braces are holes, so the single braces stay JSON. The
        // bad row sits between two good ones to show that rows after it still load.
        var json = $$"""[ {"level": 1, "expToLevelUp": 10}, {{badRow}}, {"level": 3, "expToLevelUp": 30} ]""";
        var m = ConfigFixture.Manager(levels: ConfigFixture.Table("levels.json", json));

        // Exactly one error may name the file, so the hole that the skipped row can leave at level
        // 2 must not be logged as a second error.
        var line = Assert.Single(Errors, e => e.Contains("levels.json", StringComparison.Ordinal));
        Assert.Equal($"Config table \"levels.json\", entry 1: {complaint}; entry skipped", line);
        Assert.DoesNotContain(W.Log.Entries, e => e.Message.Contains("   at ", StringComparison.Ordinal)); // no stack trace
        Assert.Equal(10, m.GetLeveDataConfig(1)!.expToLevelUp);
        Assert.Equal(30, m.GetLeveDataConfig(3)!.expToLevelUp);
    }

    [Fact]
    public void An_unsorted_energy_row_is_left_out_and_the_bands_still_work()
    {
        var m = ConfigFixture.Manager(energyShoe: ConfigFixture.Table("energy.json",
            """[ {"changed": 0, "energy": 0}, {"changed": 50, "energy": 10}, {"changed": 20, "energy": 5} ]"""));

        Assert.Contains("Config table \"energy.json\", entry 2: not sorted: \"changed\" 20 must be above the previous row's 50; entry skipped", Errors);
        // From 10 to 12 is a change of 20 percent. The row at 20 was dropped, so this falls in the
        // band from 0 and costs 0, not 5; from 10 to 15 is 50 percent, which just reaches the next
        // band and costs 10.
        Assert.Equal(0, m.GetEnergyToSetShoePrice(10, 12));
        Assert.Equal(10, m.GetEnergyToSetShoePrice(10, 15));
    }

    [Theory]
    [InlineData("""{"GrowthLicense": 0, "MaxNoCustomerTime": 20, "NpcSpawnTime": 0, "GoInStoreRate": 50, "MaxItemCanBuy": 2}""", "\"NpcSpawnTime\" must be above 0 (got 0)")]
    [InlineData("""{"GrowthLicense": 0, "MaxNoCustomerTime": 20, "NpcSpawnTime": 5, "GoInStoreRate": 150, "MaxItemCanBuy": 2}""", "\"GoInStoreRate\" is 150, outside the allowed range 0 to 100")]
    [InlineData("""{"GrowthLicense": 0, "MaxNoCustomerTime": 20, "NpcSpawnTime": 5, "GoInStoreRate": 50, "MaxItemCanBuy": 0}""", "\"MaxItemCanBuy\" is 0, outside the allowed range (at least 1)")]
    [InlineData("""{"GrowthLicense": 0, "MaxNoCustomerTime": "soon", "NpcSpawnTime": 5, "GoInStoreRate": 50, "MaxItemCanBuy": 2}""", "\"MaxNoCustomerTime\" must be a number (got \"soon\")")]
    public void A_bad_customer_row_is_reported_and_reads_as_missing(string row, string complaint)
    {
        var m = ConfigFixture.Manager(npc: ConfigFixture.Table("customers.json", $"[ {row} ]"));
        Assert.Contains($"Config table \"customers.json\", entry 0: {complaint}; entry skipped", Errors);
        // The skipped row was the only one for license 0, so the getter gives its type's default
        // value instead of throwing.
        Assert.Equal(default, m.GetNpcDataConfig(0));
    }

    [Theory]
    [InlineData("{ \"level\": 1 }", "must be a JSON array of rows; the table is empty")]
    [InlineData("[ {\"level\": 1, ", "is not valid JSON")]
    public void A_damaged_table_file_is_reported_once_and_leaves_the_table_empty(string json, string complaint)
    {
        var m = ConfigFixture.Manager(levels: ConfigFixture.Table("levels.json", json));
        var line = Assert.Single(Errors, e => e.Contains("levels.json", StringComparison.Ordinal));
        // Only the start is compared, which leaves room for parser detail after the complaint.
        Assert.StartsWith("Config table \"levels.json\": " + complaint, line);
        Assert.Null(m.GetLeveDataConfig(1));
    }

    [Fact]
    public void Keys_match_without_case_nulls_keep_zero_and_unknown_keys_are_warned_about()
    {
        var m = ConfigFixture.Manager(npc: ConfigFixture.Table("customers.json",
            """[ {"GROWTHLICENSE": 2, "maxnocustomertime": 9, "npcSpawnTime": 4, "GoInStoreRate": 30, "MaxItemCanBuy": 3, "MaxSameItemTypeCanBuy": null, "colour": "red"} ]"""));
        // Finding the row under 2 already proves that GROWTHLICENSE was matched. A null is
        // accepted here and reads as 0, whereas a null in a required key such as expToLevelUp gets
        // the row skipped.
        var row = m.GetNpcDataConfig(2);
        Assert.Equal((9f, 4f, 0), (row.MaxNoCustomerTime, row.NpcSpawnTime, row.MaxSameItemTypeCanBuy));
        Assert.True(W.Log.Contains("Config table \"customers.json\", entry 0: unknown key \"colour\" ignored", LogLevel.Warning));
    }

    [Fact]
    public void A_gap_in_the_level_table_is_warned_about()
    {
        ConfigFixture.Manager(levels: ConfigFixture.Table("levels.json", """[ {"level": 1, "expToLevelUp": 10}, {"level": 3, "expToLevelUp": 30} ]"""));
        Assert.True(W.Log.Contains("Config table \"levels.json\": has no row for level 2", LogLevel.Warning));
    }

    [Fact]
    public void An_energy_table_without_usable_rows_says_price_changes_are_free()
    {
        // An empty array is valid JSON, but it is still an error because it changes play: even a
        // rise from 10 to 100 costs no energy.
        var m = ConfigFixture.Manager(energyShoe: ConfigFixture.Table("energy.json", "[]"));
        Assert.Contains("Config table \"energy.json\": has no usable rows; price changes cost no energy", Errors);
        Assert.Equal(0, m.GetEnergyToSetShoePrice(10, 100));
    }
}
