/*
 * Follows saves through the folder: starting the manager reads the four files, and losing focus or
 * disposing the world writes them together with a manifest. The usual path is to place files or
 * defaults, start the manager, change its records, drop focus and read the files back. A record
 * without a file comes from the default asset if there is one, otherwise from its constructor. The
 * last two tests call the file and compression helpers without a manager.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Drel.Engine;
using Drel.Game;

namespace Drel.Tests.Data;

public sealed class SaveFilesTests : IDisposable
{
    /// <summary>
    /// 4096 MB settles the automatic choice at resolution 3 and quality level 1, which several
    /// tests rely on.
    /// </summary>
    readonly DataWorld dw = new(memoryMB: 4096);
    World W => dw.World;
    public void Dispose() => dw.Dispose();

    /// <summary>
    /// The order matters: one test pairs these names by position with the first key of each file,
    /// and another skips the first entry to leave out the shop.
    /// </summary>
    static readonly string[] AllFiles = ["SHP_DT.qdt", "OTH_DT.qdt", "DLY_DT.qdt", "NPC_DT.qdt"];

    [Fact]
    public void A_fresh_folder_starts_a_new_game_and_losing_focus_writes_the_four_files()
    {
        var m = dw.StartManager();
        Assert.Equal((150f, 10), (m.ShopData.Cash, m.ShopData.Energy));
        Assert.Equal(3f, m.OtherData.Resolution);    // chosen from the 4096 MB at once
        Assert.Equal(1, W.QualityLevel);
        // Starting only reads; the folder first appears with the first save.
        Assert.False(Directory.Exists(dw.SaveDir));

        W.SetFocus(false);

        // The four saves, and the manifest that makes them one save.
        Assert.Equal(AllFiles.Append("saveset.json").Order(), Directory.GetFiles(dw.SaveDir).Select(Path.GetFileName).Order());
        // Zip pairs by position, so the key list must follow the order of AllFiles.
        foreach (var (file, firstKey) in AllFiles.Zip(new[] { "cash", "boxCounter", "revenue", "nPCDatas" }))
        {
            var bytes = File.ReadAllBytes(dw.PathOf(file));
            // 0x78 0xDA is the zlib header for the highest compression setting. Loading is not
            // tied to it, since the files made by WriteSave use the fastest setting.
            Assert.Equal((byte)0x78, bytes[0]);
            Assert.Equal((byte)0xDA, bytes[1]);
            // Inflate also fails on a byte-order mark or on invalid UTF-8, so both are checked
            // here in passing.
            var json = DataWorld.Inflate(bytes);
            Assert.StartsWith("{\"" + firstKey + "\":", json);
            // No string in a new record contains a space, so a space could come only from
            // formatting.
            Assert.DoesNotContain(' ', json);
            Assert.DoesNotContain('\n', json);
            // Parse throws on malformed text, and that is the whole check.
            JsonDocument.Parse(json);
        }
        // Both counters are still 1, so writing the record does not count as handing out a number.
        Assert.StartsWith("{\"boxCounter\":1,\"shelfCounter\":1,\"music\":true,\"sfx\":true,\"resolution\":3,", dw.ReadSave("OTH_DT.qdt"));
    }

    [Fact]
    public void Gaining_focus_writes_nothing_and_each_focus_loss_writes_the_state_of_that_moment()
    {
        var m = dw.StartManager();
        W.SetFocus(false);
        W.SetFocus(true);
        // With the first file gone, the one read below can only come from the second loss of
        // focus.
        File.Delete(dw.PathOf("SHP_DT.qdt"));
        Assert.False(File.Exists(dw.PathOf("SHP_DT.qdt")));

        m.ShopData.AddCash(25);
        m.dailyData.AddDailyItem("Milk", 2);
        W.SetFocus(false);

        // The starting 150 plus the 25 added since the first save.
        Assert.StartsWith("{\"cash\":175,", dw.ReadSave("SHP_DT.qdt"));
        Assert.Contains("\"dailyItems\":[{\"itemName\":\"Milk\",\"count\":2}]", dw.ReadSave("DLY_DT.qdt"));
        // Only the four saves and their manifest: nothing temporary is left beside them.
        Assert.Equal(5, Directory.GetFileSystemEntries(dw.SaveDir).Length);
    }

    [Fact]
    public void Quitting_saves_and_the_next_start_loads_the_same_records()
    {
        var m = dw.StartManager();
        m.ShopData.AddLicense("Drinks");
        var box = m.ShopData.AddBox(new BoxDataRuntime("Box_3", "Milk", 6, new Vector3(0.1f, 2, -3.3f), new Vector3(0, 45, 0), 12.5f, 2));
        box.IsDelivered = true;
        var shelf = m.ShopData.AddShelf(new ShelfDataRuntime("Shelf_1", 0, new Vector3(2, 0, 5), Vector3.Zero));
        shelf.GenerateTriggerShelf(1);
        shelf.GetAllTriggerShelf()[0].Slots = [true, true, false];
        // Uses up number 1, so 2 is saved and the next session must hand out 2.
        _ = m.OtherData.BoxCounter;
        // A very small and a large value, to show that positions come back without losing
        // precision.
        m.OtherData.PlayerPos = new Vector3(1e-7f, 1.6f, 123456.79f);
        m.OtherData.OnlineRewardStateData.Add(new OnlineRwdState { canClaim = true });
        // The first read adds the morning offset. Doing it before the snapshot lets the end of the
        // test show that the loaded clock stays at 21600 and does not gain a second offset.
        _ = m.dailyData.Time;
        m.npcRuntimeData.AddNPCData(new NPCData { uniqueID = "npc-1", Mode = ModePayement.Cash, npcState = NPCState.pay, Items = { new ItemInforStruct(2.5f, "Milk") } });
        var before = Snapshot(m);
        var dataPath = dw.DataPath;
        // Disposes only the world, which saves as it closes. Disposing dw would also delete the
        // folder that the second world needs. The test's own Dispose closes this world again
        // later, so World.Dispose has to accept a second call.
        W.Dispose();

        // 1024 MB would give resolution 2 if the choice were made again, so the 3 found below must
        // come from the file.
        using var second = new World(new WorldOptions { DataPath = dataPath, SystemMemoryMB = 1024 });
        DataRuntimeManager again;
        using (second.BeginBuild()) again = new SceneObject("m").AddComponent<DataRuntimeManager>();

        // Compared before BoxCounter is read below, because that read changes the record.
        Assert.Equal(before, Snapshot(again));
        Assert.Equal(3f, again.OtherData.Resolution);  // the saved choice, not the new machine's
        Assert.Equal(2, again.OtherData.BoxCounter);
        Assert.True(again.ShopData.GetBox("Box_3")!.IsDelivered);
        Assert.Equal(21600f, again.dailyData.Time);
    }

    /// <summary>
    /// Joins the saved text of the four records, so two managers are equal when they would write
    /// the same files. Making the text leaves the counters alone.
    /// </summary>
    static string Snapshot(DataRuntimeManager m) =>
        JsonHelper.ToJson(m.ShopData) + JsonHelper.ToJson(m.OtherData) + JsonHelper.ToJson(m.dailyData) + JsonHelper.ToJson(m.npcRuntimeData);

    /// <summary>
    /// The manager must work on deep copies. If it shared records with the asset, playing would
    /// change the defaults that a later new game starts from.
    /// </summary>
    [Fact]
    public void Without_files_the_records_are_copies_of_the_default_save()
    {
        var defaults = new SaveGameSO
        {
            shopDataRuntime = new ShopDataRuntime { Cash = 500 },
            otherDataRuntime = new OtherDataRuntime { Resolution = 4 },
            dailyDataRuntime = null!,
            npcDataRuntime = new NPCDataRuntime(),
        };
        defaults.shopDataRuntime.AddBox(new BoxDataRuntime("Box_0", "Milk", 8, Vector3.Zero, Vector3.Zero, 0, 0));

        var m = dw.StartManager(defaults);
        // Changes a nested box as well as the shop itself, since a shallow copy would still share
        // the box.
        m.ShopData.GetAllBox()[0].ItemCount = 1;
        m.ShopData.AddCash(1);

        Assert.Equal(501f, m.ShopData.Cash);
        Assert.Equal(500f, defaults.shopDataRuntime.Cash);
        Assert.Equal(8, defaults.shopDataRuntime.GetAllBox()[0].ItemCount);
        Assert.Equal("", m.ShopData.ShopName);   // a copy follows the save rules
        Assert.Equal(2, W.QualityLevel);           // resolution 4 from the asset is applied
        Assert.NotNull(m.dailyData);               // an asset without that record gives a new one
        Assert.NotSame(defaults.npcDataRuntime, m.npcRuntimeData);
    }

    /// <summary>
    /// The shop text has no cash, a null name, a key nobody knows, an extra key inside a price, and
    /// line breaks. Missing values keep their defaults and unknown keys are passed over, neither of
    /// which counts as damage.
    /// </summary>
    [Fact]
    public void A_file_written_by_another_program_loads_and_is_written_back_with_its_values()
    {
        dw.WriteSave("SHP_DT.qdt",
            "{\n  \"energy\": 33,\n  \"shopName\": null,\n  \"level\": 4,\n  \"comment\": \"written by a tool\",\n  \"unlockedLicenses\": [\"Drinks\"],\n" +
            "  \"cachedPrices\": [{\"product\": \"Milk\", \"price\": 1.35, \"currency\": \"USD\"}],\n  \"launcher\": \"done\"\n}");
        dw.WriteSave("NPC_DT.qdt", "{\"nPCDatas\":[{\"uniqueID\":\"npc-4\",\"Mode\":1,\"npcState\":2,\"goToEndpointNotify\":null,\"Items\":null}]}");

        var m = dw.StartManager();

        Assert.Equal((150f, 33, 4, "done"), (m.ShopData.Cash, m.ShopData.Energy, m.ShopData.Level, m.ShopData.Launcher));
        // A null name stays null in memory and turns into an empty string only when it is written.
        Assert.Null(m.ShopData.ShopName);
        Assert.True(m.ShopData.IsUnlockedLicense("Drinks"));
        Assert.Equal(1.35f, m.ShopData.GetCachedPriceOf("Milk"));
        Assert.True(m.ShopData.IsClose);
        var npc = m.npcRuntimeData.GetNpcData("npc-4")!;
        Assert.Equal((ModePayement.Cash, NPCState.pay), (npc.Mode, npc.npcState));
        // A null list, unlike a null string, is loaded as an empty list, so callers can loop over
        // it.
        Assert.Empty(npc.Items);
        // The settings and daily files do not exist here, so a missing file must not raise a
        // warning either.
        Assert.DoesNotContain(W.Log.Entries, e => e.Level != LogLevel.Info);

        W.SetFocus(false);

        var shop = dw.ReadSave("SHP_DT.qdt");
        Assert.StartsWith("{\"cash\":150,\"energy\":33,\"shopName\":\"\",\"level\":4,", shop);
        Assert.Contains("\"launcher\":\"done\"", shop);
        Assert.Contains("\"unlockedLicenses\":[\"Drinks\"]", shop);
        Assert.Contains("\"cachedPrices\":[{\"product\":\"Milk\",\"price\":1.35}]", shop);
        // Unknown keys are not carried over, so another program's additions are lost at the next
        // save.
        Assert.DoesNotContain("comment", shop);
        Assert.Contains("\"goToEndpointNotify\":\"\",\"Items\":[]", dw.ReadSave("NPC_DT.qdt"));
    }

    /// <summary>
    /// The rows fail at different stages: some do not inflate, some inflate to bytes that are not
    /// text, and others give text that is not a usable record. In the UTF-8 row, 0xC3 opens a
    /// two-byte letter but 0x28 cannot be its second byte.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        static byte[] Zlib(string text) => CompressHelper.Compress(Encoding.UTF8.GetBytes(text));
        // Sound by itself; the last row takes the first half of its bytes.
        var valid = Zlib("{\"cash\":900}");
        return new()
        {
            { "garbage bytes", Encoding.ASCII.GetBytes("this is not a save file at all") },
            { "empty file", [] },
            { "invalid JSON in valid zlib", Zlib("{\"cash\":900,") },
            { "not an object", Zlib("[1,2,3]") },
            { "wrong value kind", Zlib("{\"cash\":\"lots\"}") },
            { "not UTF-8", CompressHelper.Compress(new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}' }) },
            { "cut short", valid[..(valid.Length / 2)] },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_with_one_log_line_and_its_record_starts_afresh(string what, byte[] content)
    {
        _ = what;
        Directory.CreateDirectory(dw.SaveDir);
        File.WriteAllBytes(dw.PathOf("SHP_DT.qdt"), content);
        dw.WriteSave("DLY_DT.qdt", "{\"revenue\":12.5}");

        var m = dw.StartManager();

        Assert.Equal((150f, 10), (m.ShopData.Cash, m.ShopData.Energy));
        Assert.Equal(12.5f, m.dailyData.Revenue);          // the other files are not affected
        // Exactly one entry above Info for the whole start, so the sound daily file and the
        // missing ones must stay quiet.
        var line = Assert.Single(W.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("SHP_DT.qdt", line.Message);
        Assert.DoesNotContain('\n', line.Message);
        var kept = Assert.Single(KeptAside());
        Assert.Contains(Path.GetFileName(kept), line.Message);
        Assert.Equal(content, File.ReadAllBytes(kept));

        // Two losses of focus give two saves, which shows that later saves neither overwrite the
        // kept file nor add another.
        W.SetFocus(false);
        W.SetFocus(true);
        W.SetFocus(false);

        Assert.StartsWith("{\"cash\":150,", dw.ReadSave("SHP_DT.qdt"));
        Assert.Equal(content, File.ReadAllBytes(kept));   // never written over
        Assert.Single(KeptAside());
    }

    /// <summary>
    /// The dot at the end of the prefix leaves out the live SHP_DT.qdt and matches only names that
    /// extend it.
    /// </summary>
    string[] KeptAside() =>
        Directory.GetFiles(dw.SaveDir).Where(f => Path.GetFileName(f).StartsWith("SHP_DT.qdt.", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// A failure on one file must neither stop the rest nor last: once the obstacle is gone, the
    /// next loss of focus writes the shop again.
    /// </summary>
    [Fact]
    public void A_save_that_fails_is_logged_and_the_other_files_are_still_written()
    {
        var m = dw.StartManager();
        // A folder with the file's own name makes the write fail without any need for special
        // access rights.
        Directory.CreateDirectory(dw.PathOf("SHP_DT.qdt"));   // something in the way of the shop file

        W.SetFocus(false);

        Assert.True(W.Log.Contains("SHP_DT.qdt", LogLevel.Error));
        foreach (var file in AllFiles.Skip(1)) Assert.True(File.Exists(dw.PathOf(file)), file);
        // The save must not clear the folder away to make room for itself.
        Assert.True(Directory.Exists(dw.PathOf("SHP_DT.qdt")));

        Directory.Delete(dw.PathOf("SHP_DT.qdt"));
        m.ShopData.Energy = 77;
        // Focus has to come back first, so that the next call is a new loss of focus.
        W.SetFocus(true);
        W.SetFocus(false);
        Assert.StartsWith("{\"cash\":150,\"energy\":77,", dw.ReadSave("SHP_DT.qdt"));
    }

    /// <summary>
    /// The old file holds a name of 100,000 letters. After the save the text must be the new record
    /// alone, as FromJson refuses anything that follows the closing brace.
    /// </summary>
    [Fact]
    public void A_save_replaces_the_old_file_whole()
    {
        dw.WriteSave("SHP_DT.qdt", "{\"shopName\":\"" + new string('x', 100_000) + "\"}");
        var m = dw.StartManager();
        m.ShopData.ShopName = "Tiny";

        W.SetFocus(false);

        Assert.Equal("Tiny", JsonHelper.FromJson<ShopDataRuntime>(dw.ReadSave("SHP_DT.qdt")).ShopName);
    }

    [Fact]
    public void The_file_helpers_create_the_folder_read_arrays_back_and_delete()
    {
        var dir = Path.Combine(dw.DataPath, "deep", "er");
        var path = Path.Combine(dir, "items.qdt");
        // The folder does not exist yet either; that is reported as Missing with a null result,
        // not as an exception.
        Assert.Null(SimpleDataSave.LoadData<ShopDataRuntime>(path, out var outcome));
        Assert.Equal(LoadOutcome.Missing, outcome);

        Assert.True(SimpleDataSave.SaveArrayData(new[] { new OnlineRwdState { hasMiss = true }, new OnlineRwdState() }, "items.qdt", dir));
        // Saving an array also writes its JSON to the log, and this test depends on that.
        Assert.True(W.Log.Contains("{\"Items\":[{\"canClaim\":false,\"hasClaim\":false,\"hasMiss\":true},"));
        var back = SimpleDataSave.LoadArrayData<OnlineRwdState>(path)!;
        Assert.Equal(new[] { true, false }, back.Select(b => b.hasMiss));
        // JSON saves have an object at the root, so the array sits under an Items key.
        Assert.Equal("{\"Items\":[{\"canClaim\":false,\"hasClaim\":false,\"hasMiss\":true},{\"canClaim\":false,\"hasClaim\":false,\"hasMiss\":false}]}",
            DataWorld.Inflate(File.ReadAllBytes(path)));

        Assert.True(SimpleDataSave.DeleteData<OnlineRwdState>("items.qdt", dir));
        Assert.False(File.Exists(path));
        // Deleting a file that is already gone still counts as success, so callers need not check
        // first.
        Assert.True(SimpleDataSave.DeleteData<OnlineRwdState>("items.qdt", dir));
    }

    [Fact]
    public void Compressed_bytes_also_travel_as_Base64()
    {
        var data = Encoding.UTF8.GetBytes("{\"cash\":150}");
        var text = CompressHelper.CompressToBase64(data);
        // The Base64 text wraps the compressed bytes, so decoding it shows the same zlib header as
        // a save file.
        Assert.Equal(new byte[] { 0x78, 0xDA }, Convert.FromBase64String(text)[..2]);
        Assert.Equal(data, CompressHelper.DecompressFromBase64(text));
    }
}
