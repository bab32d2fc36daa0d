/*
 * Puts damaged save files into a private data folder, starts a DataRuntimeManager over them and
 * checks how much of the game survives. Text that parses but holds bad values is Salvaged: those
 * values are replaced and the rest loads. A file that cannot be inflated or parsed is KeptAside:
 * its record starts from defaults while the other files still load. The files must be written
 * before the manager starts, because that is when they are read. Losing focus is what makes the
 * game save, so tests call W.SetFocus(false) before they look at the folder again.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Drel.Engine;
using Drel.Game;

namespace Drel.Tests.Data;

/// <summary>The damaged files that once stopped saving for good or changed a save silently.</summary>
public sealed class DamagedSaveTests : IDisposable
{
    /// <summary>
    /// The second world in the reload test is built with the same memory size, so both runs work
    /// under equal options.
    /// </summary>
    readonly DataWorld dw = new(memoryMB: 4096);
    World W => dw.World;
    public void Dispose() => dw.Dispose();

    /// <summary>
    /// Compresses with the game's own helper and hands back the bytes, because the test later
    /// compares the kept copy with them; dw.WriteSave writes straight to disk and returns nothing.
    /// </summary>
    static byte[] Zlib(string json) => CompressHelper.Compress(Encoding.UTF8.GetBytes(json));

    /// <summary>A file that parses but holds one bad value: the rest loads, the bad one is named and takes its default.</summary>
    public static TheoryData<string, string, string, string, Func<DataRuntimeManager, bool>> OneBadValue => new()
    {
        {
            "escaped lone surrogate", "SHP_DT.qdt", "{\"cash\":999,\"level\":4,\"shopName\":\"\\ud800\"}", "shopName",
            m => m.ShopData.Cash == 999 && m.ShopData.Level == 4 && string.IsNullOrEmpty(m.ShopData.ShopName)
        },
        {
            "float beyond single precision", "SHP_DT.qdt", "{\"cash\":1e39,\"energy\":33}", "cash",
            m => m.ShopData.Cash == 150 && m.ShopData.Energy == 33
        },
        {
            "fraction where a whole number is saved", "SHP_DT.qdt", "{\"cash\":7.5,\"energy\":42.9}", "energy",
            m => m.ShopData.Cash == 7.5f && m.ShopData.Energy == 10
        },
        {
            "number where a flag is saved", "SHP_DT.qdt", "{\"isClose\":1e-50,\"level\":2}", "isClose",
            m => m.ShopData.IsClose && m.ShopData.Level == 2
        },
        {
            "enum that would wrap round", "NPC_DT.qdt", "{\"nPCDatas\":[{\"uniqueID\":\"npc-1\",\"Mode\":4294967297,\"npcState\":2}]}", "nPCDatas[0].Mode",
            m => m.npcRuntimeData.GetNpcData("npc-1") is { Mode: ModePayement.MasterCard, npcState: NPCState.pay }
        },
        {
            "enum value that names nothing", "NPC_DT.qdt", "{\"nPCDatas\":[{\"uniqueID\":\"npc-1\",\"npcState\":7}]}", "nPCDatas[0].npcState",
            m => m.npcRuntimeData.GetNpcData("npc-1") is { npcState: NPCState.GoToStore }
        },
        {
            "position that is not a number", "OTH_DT.qdt", "{\"tutorialIndex\":9,\"playerPos\":{\"x\":\"NaN\",\"y\":1.6,\"z\":2}}", "playerPos.x",
            m => m.OtherData.PlayerPos == Vector3.Zero && m.OtherData.TutorialIndex == 9
        },
        {
            "one slot of one shelf of the wrong kind", "SHP_DT.qdt",
            "{\"cash\":480,\"shelfs\":[{\"nameId\":\"Pantry Shelf #1\",\"triggerShelfs\":[{\"itemName\":\"Rolled Oats\",\"currentPrice\":1.2,\"slots\":[true,\"x\",true]}]}]}",
            "shelfs[0].triggerShelfs[0].slots[1]",
            m => m.ShopData.Cash == 480 && m.ShopData.GetShelf("Pantry Shelf #1")!.GetAllTriggerShelf()[0].Slots is [true, false, true]
        },
        {
            "a box that is not a record", "SHP_DT.qdt", "{\"boxes\":[{\"boxName\":\"Box_1\",\"itemCount\":3},17,{\"boxName\":\"Box_2\"}]}", "boxes[1]",
            m => m.ShopData.GetAllBox().Select(b => b.BoxName).SequenceEqual(["Box_1", "Box_2"])
        },
        {
            "null where a number is saved", "DLY_DT.qdt", "{\"revenue\":null,\"passedDay\":6}", "revenue",
            m => m.dailyData.Revenue == 0 && m.dailyData.PassedDay == 6
        },
        {
            "a key given twice", "DLY_DT.qdt", "{\"passedDay\":6,\"revenue\":3,\"passedDay\":8}", "passedDay",
            m => m.dailyData.PassedDay == 8 && m.dailyData.Revenue == 3
        },
        {
            "level below the first, money below nothing", "SHP_DT.qdt", "{\"cash\":-3,\"level\":0,\"exp\":-5,\"energy\":2}", "level",
            m => m.ShopData.Cash == 150 && m.ShopData.Level == 1 && m.ShopData.Exp == 0 && m.ShopData.Energy == 2
        },
        // Whole values beyond what play allows: brought within the game's own ranges.
        {
            "a shelf price above the price editor's top (1.5 x the market price)", "SHP_DT.qdt",
            "{\"cash\":40,\"shelfs\":[{\"nameId\":\"Pantry Shelf #1\",\"triggerShelfs\":[{\"itemName\":\"Rolled Oats\",\"currentPrice\":99999}]}]}",
            "shelfs[0].triggerShelfs[0].currentPrice",
            m => m.ShopData.Cash == 40 && m.ShopData.GetShelf("Pantry Shelf #1")!.GetAllTriggerShelf()[0].CurrentPrice == 3.75f
        },
        {
            "a listed price of 3e38", "SHP_DT.qdt", "{\"cachedPrices\":[{\"product\":\"Golden Honey\",\"price\":3e38}]}", "cachedPrices[0].price",
            m => m.ShopData.GetCachedPriceOf("Golden Honey") == 7.2f
        },
        {
            "prices of -5 and 0 start again at 0.3 x the market price", "SHP_DT.qdt",
            "{\"shelfs\":[{\"nameId\":\"Pantry Shelf #1\",\"triggerShelfs\":[{\"itemName\":\"Rolled Oats\",\"currentPrice\":-5},{\"itemName\":\"Golden Honey\",\"currentPrice\":0},{\"currentPrice\":0}]}]}",
            "shelfs[0].triggerShelfs[0].currentPrice",
            m => m.ShopData.GetShelf("Pantry Shelf #1")!.GetAllTriggerShelf().Select(g => g.CurrentPrice).SequenceEqual([0.75f, 1.44f, 0f])
        },
        {
            "a tutorial step that names nothing, with the tutorial on", "OTH_DT.qdt", "{\"tutorialIndex\":-1,\"isOnTutorial\":true,\"payCount\":4}", "tutorialIndex",
            m => !m.OtherData.IsOnTutorial && m.OtherData.TutorialIndex == 10 && m.OtherData.PayCount == 4
        },
        {
            "a cashier hired until 2100", "SHP_DT.qdt", "{\"hasStaff\":true,\"timeToResetStaff\":\"01/01/2100 12:00:00\"}", "timeToResetStaff",
            m => m.ShopData.HasStaff && m.ShopData.TimeToResetStaff == new DateTime(2025, 1, 1, 12, 15, 0)
        },
        {
            "a day number below the first", "DLY_DT.qdt", "{\"passedDay\":-5,\"revenue\":12}", "passedDay",
            m => m.dailyData.PassedDay == 0 && m.dailyData.Revenue == 12
        },
        {
            "a day time of 1e30", "DLY_DT.qdt", "{\"time\":1e30,\"hasSetForFirstDay\":true}", "time",
            m => m.dailyData.Time == 86400
        },
        {
            "level and energy at the int maximum", "SHP_DT.qdt", "{\"level\":2147483647,\"energy\":2147483647,\"cash\":5}", "level",
            m => m.ShopData.Level == 1000 && m.ShopData.Energy == 1_000_000 && m.ShopData.Cash == 5
        },
        {
            "cash of 3.4e38", "SHP_DT.qdt", "{\"cash\":3.4e38,\"energy\":7}", "cash",
            m => m.ShopData.Cash == 100_000_000f && m.ShopData.Energy == 7
        },
        {
            "an expansion past the last one", "SHP_DT.qdt", "{\"expandedLevel\":99}", "expandedLevel",
            m => m.ShopData.ExpandedLevel == 3
        },
        {
            "100 gift states where there are 5 gifts", "OTH_DT.qdt",
            "{\"OnlineRewardStateData\":[" + string.Join(",", Enumerable.Repeat("{\"hasClaim\":true}", 100)) + "]}", "OnlineRewardStateData",
            m => m.OtherData.OnlineRewardStateData.Count == 5 && m.OtherData.OnlineRewardStateData.All(g => g.hasClaim)
        },
        {
            "more saved customers than the spawner keeps", "NPC_DT.qdt",
            "{\"nPCDatas\":[" + string.Join(",", Enumerable.Range(0, 25).Select(i => $"{{\"uniqueID\":\"npc-{i}\"}}")) + "]}", "nPCDatas",
            m => m.npcRuntimeData.nPCDatas.Count == 20 && m.npcRuntimeData.nPCDatas[19].uniqueID == "npc-19"
        },
        {
            "a basket item at 3e38", "NPC_DT.qdt",
            "{\"nPCDatas\":[{\"uniqueID\":\"npc-1\",\"PriceTotal\":3e38,\"Items\":[{\"priceItem\":3e38,\"itemName\":\"Rolled Oats\"},{\"priceItem\":2,\"itemName\":\"Rolled Oats\"}]}]}",
            "nPCDatas[0].Items[0].priceItem",
            m => m.npcRuntimeData.GetNpcData("npc-1") is { } c && c.Items[0].priceItem == 3.75f && c.Items[1].priceItem == 2 && c.PriceTotal == 10_000f
        },
    };

    /// <summary>
    /// The rows cover two sorts of damage. A value of the wrong kind falls back to the field's
    /// default, as cash of 1e39, which no float can hold, becomes 150. A readable value that is too
    /// large is brought down to a limit, as cash of 3.4e38 becomes 100000000. The enum value
    /// 4294967297 is 2^32 + 1, so cutting it to 32 bits would let it pass as 1. For a key given
    /// twice the last one counts, so passedDay is 8.
    /// </summary>
    [Theory]
    [MemberData(nameof(OneBadValue))]
    public void A_bad_value_takes_its_default_and_is_named_the_rest_loads_and_a_copy_is_kept(
        string what, string file, string json, string named, Func<DataRuntimeManager, bool> loaded)
    {
        // The label is there only to tell the cases apart in the test results; discarding it marks
        // the parameter as used.
        _ = what;
        var original = Zlib(json);
        Directory.CreateDirectory(dw.SaveDir);
        File.WriteAllBytes(dw.PathOf(file), original);

        var m = dw.StartManager();

        // The expected prices follow from the market price: 3.75 and 0.75 for Rolled Oats are 1.5
        // and 0.3 times 2.5, and 7.2 and 1.44 for Golden Honey are the same factors times 4.8. A
        // shelf slot with no item has no market price to start from, so its 0 stays 0.
        Assert.True(loaded(m));
        Assert.Equal(LoadOutcome.Salvaged, m.Outcomes[file]);
        // One error line covers the whole file however many values were replaced. The row with
        // cash -3, level 0 and exp -5 changes three fields and still may log just one line.
        var line = Assert.Single(W.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(file, line.Message);
        // The colon ends the path, so a row that expects the list nPCDatas to be named is not
        // satisfied by a message about nPCDatas[0].Mode.
        Assert.Contains(named + ":", line.Message);
        Assert.DoesNotContain('\n', line.Message);
        // The copy's name has a suffix the test cannot predict, so it is found by pattern. The log
        // line must carry that same name, or a reader of the log could not tell which copy belongs
        // to the damage.
        var copy = Assert.Single(Directory.GetFiles(dw.SaveDir, file + ".damaged-*"));
        Assert.Contains(Path.GetFileName(copy), line.Message);
        Assert.Equal(original, File.ReadAllBytes(copy));

        // The save handlers are there, and the next save holds only good values.
        W.SetFocus(false);
        // A second world over the same folder forces the values to come from disk rather than from
        // the first manager's memory. It is disposed when the method ends, before Dispose deletes
        // the folder.
        using var again = new World(new WorldOptions { DataPath = dw.DataPath, SystemMemoryMB = 4096 });
        DataRuntimeManager second;
        // dw.StartManager would build in the first world, so the steps are repeated here. The
        // build scope closes before the manager is examined, as it does there.
        using (again.BeginBuild()) second = new SceneObject("m").AddComponent<DataRuntimeManager>();
        Assert.True(loaded(second));
        // Loaded, not Salvaged, is required for each record: the save must have written the
        // replaced values, otherwise the same damage would be reported at every start.
        Assert.All(second.Outcomes.Values, o => Assert.Equal(LoadOutcome.Loaded, o));
        // Neither the save nor the second start may touch the copy, since it is the one place
        // where the player's original bytes remain.
        Assert.Equal(original, File.ReadAllBytes(copy));
    }

    [Fact]
    public void A_settings_file_lost_apart_from_the_shop_never_hands_out_a_name_in_use()
    {
        // The numbers after # are what the counters must stay clear of. Both kinds of box count
        // towards one counter, so the 12 matters and the 3 does not.
        dw.WriteSave("SHP_DT.qdt",
            "{\"shelfs\":[{\"nameId\":\"Pantry Shelf #1\"},{\"nameId\":\"Dairy Fridge #7\"}],\"boxes\":[{\"boxName\":\"Interactive Box #12\"},{\"boxName\":\"BigBox #3\"}]}");
        // One counter is unreadable and the other is readable but too low, so replacing bad values
        // alone would not be enough: a shelf counter of 2 would in time reach the used number 7.
        dw.WriteSave("OTH_DT.qdt", "{\"boxCounter\":\"x\",\"shelfCounter\":2}");

        var m = dw.StartManager();

        // Each counter ends one above the highest number in use: 12 + 1 for boxes and 7 + 1 for
        // shelves.
        Assert.Equal(13, m.OtherData.BoxCounter);
        Assert.Equal(8, m.OtherData.ShelfCounter);
        Assert.Contains(W.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("counters", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_that_inflates_past_any_save_is_damage_and_saving_still_works()
    {
        Directory.CreateDirectory(dw.SaveDir);
        byte[] bomb;
        using (var o = new MemoryStream())
        {
            // The inner using must end before the bytes are taken, because disposing the
            // ZLibStream writes its last block and checksum; leaveOpen keeps the memory stream
            // usable after that.
            using (var z = new ZLibStream(o, CompressionLevel.Fastest, leaveOpen: true))
            {
                z.Write("{\"cash\":5,\"shopName\":\""u8);
                var chunk = new byte[1 << 20];
                Array.Fill(chunk, (byte)'a');
                // Writes 260 blocks of 1 MiB, about 272 million bytes of the same letter. The text
                // around them is well-formed JSON, so size is the only thing wrong with the file.
                for (var i = 0; i < 260; i++) z.Write(chunk);
                z.Write("\"}"u8);
            }
            bomb = o.ToArray();
        }
        // Makes sure the file is small on disk, so that the inflated size is what the loader has
        // to notice.
        Assert.True(bomb.Length < 4 * 1024 * 1024, $"{bomb.Length} bytes");
        File.WriteAllBytes(dw.PathOf("SHP_DT.qdt"), bomb);
        dw.WriteSave("DLY_DT.qdt", "{\"revenue\":12.5}");

        var m = dw.StartManager();

        Assert.Equal(LoadOutcome.KeptAside, m.Outcomes["SHP_DT.qdt"]);
        // The readable cash of 5 at the start of the text is not used; a file given up as a whole
        // yields only defaults.
        Assert.Equal(150f, m.ShopData.Cash);
        Assert.Equal(12.5f, m.dailyData.Revenue);
        Assert.Contains(W.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("inflates past", StringComparison.Ordinal));
        // A value that is neither the default 150 nor the file's 5 proves that the later save
        // wrote the live record.
        m.ShopData.Cash = 321;
        W.SetFocus(false);
        Assert.StartsWith("{\"cash\":321,", dw.ReadSave("SHP_DT.qdt"));
        Assert.Equal(bomb, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dw.SaveDir, "SHP_DT.qdt.damaged-*"))));
    }

    /// <summary>
    /// Unlike the single bad values above, these break the text as a whole, so there is no field to
    /// name and the outcome is KeptAside instead of Salvaged.
    /// </summary>
    [Theory]
    [InlineData("deep nesting", "{\"cash\":1,\"x\":" + "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[" + "]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]}")]
    [InlineData("root that is not an object", "null")]
    [InlineData("cut short", "{\"cash\":1,\"shopName\":\"ab")]
    public void Text_that_cannot_be_parsed_starts_that_record_afresh_and_the_others_load(string what, string json)
    {
        _ = what;
        dw.WriteSave("SHP_DT.qdt", json);
        dw.WriteSave("OTH_DT.qdt", "{\"boxCounter\":12}");

        var m = dw.StartManager();

        Assert.Equal(LoadOutcome.KeptAside, m.Outcomes["SHP_DT.qdt"]);
        // Two of the texts hold a readable cash of 1 before the trouble, and 150 shows that
        // nothing is picked out of text that fails to parse.
        Assert.Equal(150f, m.ShopData.Cash);
        Assert.Equal(12, m.OtherData.BoxCounter);
        W.SetFocus(false);
        Assert.True(File.Exists(dw.PathOf("SHP_DT.qdt")));
    }
}
