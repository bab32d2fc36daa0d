/*
 * Checks that the four record files and the saveset.json manifest are written and read back as one
 * set. Mark stamps the records with a number, a loss of focus or SaveDataRuntime writes them, and
 * Restart builds a second world over the same data folder so that Marks can read what was loaded.
 * KilledDuringSecondSave rebuilds the disk of an interrupted save from the bytes of two complete
 * ones. The other tests prepare the folder by hand: old temporary files, a blocked path, or a
 * manifest with names that must be refused.
 */
using System.Text.Json;
using Drel.Engine;
using Drel.Game;

namespace Drel.Tests.Data;

/// <summary>The four files are one save: a kill at any step leaves the whole new save or the whole previous one.</summary>
public sealed class SaveSetTests : IDisposable
{
    readonly DataWorld dw = new(memoryMB: 4096);
    World W => dw.World;
    public void Dispose()
    {
        // The restarted worlds work in dw's data folder, so they are disposed before dw.
        foreach (var w in extra) w.Dispose();
        dw.Dispose();
    }

    /// <summary>
    /// The order counts: KilledDuringSecondSave treats index 0 and 1 as already renamed and index 2
    /// and 3 as still waiting.
    /// </summary>
    static readonly string[] AllFiles = ["SHP_DT.qdt", "OTH_DT.qdt", "DLY_DT.qdt", "NPC_DT.qdt"];

    // Every record carries the save's number, so a mix shows.
    static void Mark(DataRuntimeManager m, int n)
    {
        m.ShopData.Cash = n;
        m.OtherData.PayCount = n;
        m.dailyData.PassedDay = n;
        // Cleared first so that the list holds one NPC and Marks can take the number from index 0.
        m.npcRuntimeData.nPCDatas.Clear();
        m.npcRuntimeData.AddNPCData(new NPCData { uniqueID = "save-" + n });
    }

    /// <summary>
    /// "save-2" cut after its first five characters gives 2. A mixed load would show as unequal
    /// numbers, such as [2, 2, 1, 1].
    /// </summary>
    static int[] Marks(DataRuntimeManager m) =>
        [(int)m.ShopData.Cash, m.OtherData.PayCount, m.dailyData.PassedDay, int.Parse(m.npcRuntimeData.nPCDatas[0].uniqueID!["save-".Length..])];

    DataRuntimeManager Restart()
    {
        var again = new World(new WorldOptions { DataPath = dw.DataPath, SystemMemoryMB = 4096 });
        extra.Add(again);
        using (again.BeginBuild()) return new SceneObject("m").AddComponent<DataRuntimeManager>();
    }

    readonly List<World> extra = new();

    byte[][] Files() => AllFiles.Select(f => File.ReadAllBytes(dw.PathOf(f))).ToArray();

    string[] Temps() => Directory.GetFiles(dw.SaveDir).Select(Path.GetFileName).Where(n => AtomicFile.IsTempName(n!)).ToArray()!;

    /// <summary>Save 1 on disk, then save 2 written as far as <paramref name="step"/> before the "kill".</summary>
    DataRuntimeManager KilledDuringSecondSave(string step)
    {
        var m = dw.StartManager();
        Mark(m, 1);
        // Losing focus writes the save. Focus is given back so that the next SetFocus(false) is a
        // loss again.
        W.SetFocus(false);
        W.SetFocus(true);
        var first = Files();
        var firstManifest = File.ReadAllBytes(dw.PathOf("saveset.json"));
        Mark(m, 2);
        W.SetFocus(false);
        // Maps each file to the temporary name that save 2's manifest lists for it, so the rebuilt
        // files match the manifest when it is kept.
        var manifest = JsonDocument.Parse(File.ReadAllBytes(dw.PathOf("saveset.json"))).RootElement.GetProperty("files")
            .EnumerateArray().ToDictionary(e => e.GetProperty("name").GetString()!, e => e.GetProperty("temp").GetString()!);
        var second = Files();
        for (var i = 0; i < AllFiles.Length; i++)
        {
            var tmp = Path.Combine(dw.SaveDir, manifest[AllFiles[i]]);
            switch (step)
            {
                case "temporary files written":
                    // Not committed: the manifest of save 1 is what a kill here leaves.
                    File.WriteAllBytes(tmp, second[i]);
                    File.WriteAllBytes(dw.PathOf(AllFiles[i]), first[i]);
                    break;
                case "committed, two renames done":
                    // Files 0 and 1 keep save 2 under their final names. Files 2 and 3 go back to
                    // save 1, with save 2 waiting in the temporary file; save 2's manifest stays,
                    // so the restart has to finish the renames.
                    if (i >= 2)
                    {
                        File.WriteAllBytes(tmp, second[i]);
                        File.WriteAllBytes(dw.PathOf(AllFiles[i]), first[i]);
                    }
                    break;
            }
        }
        if (step == "temporary files written") File.WriteAllBytes(dw.PathOf("saveset.json"), firstManifest);
        return Restart();
    }

    [Theory]
    [InlineData("temporary files written", 1)]
    [InlineData("committed, two renames done", 2)]
    public void A_kill_during_a_save_leaves_one_whole_save_and_no_temporary_file(string step, int loaded)
    {
        var again = KilledDuringSecondSave(step);

        Assert.Equal([loaded, loaded, loaded, loaded], Marks(again));
        // Finishing or dropping a half-done save still counts as an ordinary load for each file.
        Assert.All(again.Outcomes.Values, o => Assert.Equal(LoadOutcome.Loaded, o));
        Assert.Empty(Temps());
    }

    [Fact]
    public void Stale_temporary_files_of_ours_go_at_start_and_other_files_stay()
    {
        Directory.CreateDirectory(dw.SaveDir);
        File.WriteAllBytes(Path.Combine(dw.SaveDir, ".SHP_DT.qdt.4242.tmp"), new byte[1000]);
        File.WriteAllBytes(Path.Combine(dw.SaveDir, ".saveset.json.77.tmp"), [1]);
        File.WriteAllBytes(Path.Combine(dw.DataPath, ".prefs.json.12.tmp"), [1]);
        File.WriteAllBytes(Path.Combine(dw.SaveDir, "notes.txt"), [1]);
        File.WriteAllBytes(Path.Combine(dw.SaveDir, ".SHP_DT.qdt.tmp"), [1]);

        new Preferences(Path.Combine(dw.DataPath, "prefs.json"), W.Log);
        dw.StartManager();

        Assert.Empty(Temps());
        // Temps looks only in the save folder, so the file beside prefs.json is checked by its
        // path.
        Assert.False(File.Exists(Path.Combine(dw.DataPath, ".prefs.json.12.tmp")));
        Assert.True(File.Exists(Path.Combine(dw.SaveDir, "notes.txt")));
        Assert.True(File.Exists(Path.Combine(dw.SaveDir, ".SHP_DT.qdt.tmp")));   // not of our naming
    }

    [Fact]
    public void A_save_that_fails_part_way_removes_its_own_files_leaves_the_old_save_and_is_remembered()
    {
        var m = dw.StartManager();
        Mark(m, 1);
        W.SetFocus(false);
        W.SetFocus(true);
        var before = Files();
        // Something in the way of the third file's temporary file.
        Directory.CreateDirectory(AtomicFile.TempPathFor(dw.PathOf("DLY_DT.qdt")));
        Mark(m, 2);

        // A failed write is reported by the return value and the LastSave members, not by an
        // exception.
        Assert.False(m.SaveDataRuntime());

        Assert.True(m.LastSaveFailed);
        Assert.False(string.IsNullOrEmpty(m.LastSaveError));
        Assert.Equal(before, Files());
        // Directories are listed too, so the blocking directory is the one dot name allowed; the
        // temporary files written before the failure must be gone.
        Assert.Equal([".DLY_DT.qdt." + Environment.ProcessId + ".tmp"], Directory.GetFileSystemEntries(dw.SaveDir).Select(Path.GetFileName).Where(n => n!.StartsWith('.')));
        Assert.Equal([1, 1, 1, 1], Marks(Restart()));

        Directory.Delete(AtomicFile.TempPathFor(dw.PathOf("DLY_DT.qdt")));
        // The records in memory still carry 2 after the failure, so the same call succeeds once
        // the path is free.
        Assert.True(m.SaveDataRuntime());
        Assert.False(m.LastSaveFailed);
        Assert.Null(m.LastSaveError);
        Assert.Equal([2, 2, 2, 2], Marks(Restart()));
    }

    [Theory]
    [InlineData("../SHP_DT.qdt", ".SHP_DT.qdt.1.tmp")]
    [InlineData("SHP_DT.qdt", "../elsewhere.tmp")]
    [InlineData("SHP_DT.qdt", ".OTH_DT.qdt.1.tmp")]
    public void A_manifest_never_steers_a_rename_outside_its_own_files(string name, string temp)
    {
        Directory.CreateDirectory(dw.SaveDir);
        dw.WriteSave("SHP_DT.qdt", "{\"cash\":5}");
        var tempPath = Path.GetFullPath(Path.Combine(dw.SaveDir, temp));
        Directory.CreateDirectory(Path.GetDirectoryName(tempPath)!);
        // The content is a readable record and the manifest gives its true length and hash, which
        // leaves the names as the reason to refuse it.
        File.WriteAllBytes(tempPath, CompressHelper.Compress("{\"cash\":6}"u8));
        var hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(tempPath)));
        File.WriteAllText(dw.PathOf("saveset.json"),
            $"{{\"files\":[{{\"name\":\"{name}\",\"temp\":\"{temp}\",\"length\":{new FileInfo(tempPath).Length},\"sha256\":\"{hash}\"}}]}}");

        var m = dw.StartManager();

        // 5 is the file already in place; 6 would mean the temporary file had replaced it. In the
        // row with "../SHP_DT.qdt" a rename would land elsewhere, so there the warning is what
        // shows the refusal.
        Assert.Equal(5f, m.ShopData.Cash);
        Assert.Contains(W.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("manifest", StringComparison.Ordinal));
    }
}
