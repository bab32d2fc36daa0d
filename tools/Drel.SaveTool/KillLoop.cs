using System.IO.Compression;
using System.Text.Json;
using Drel.Engine;
using Drel.Game;

namespace Drel.SaveTool;

/// <summary>
/// Both halves of the kill loop. Every save of the save loop writes its number into all four
/// records (the shop's cash, the settings' payment count, the day number and the first
/// customer's id), so the check can tell, from the files alone, whether they are one save.
/// </summary>
public static class KillLoop
{
    public static int SaveLoop(string dataDir)
    {
        using var world = new World(new WorldOptions { DataPath = dataDir, Headless = true, Seed = 1 });
        GameManagers.Ensure(world);
        var m = world.FindObjectOfType<DataRuntimeManager>(includeInactive: true)!;
        var n = (int)m.ShopData.Cash;
        Console.WriteLine($"loaded {n}");
        if (m.npcRuntimeData.nPCDatas.Count == 0) m.npcRuntimeData.AddNPCData(new NPCData());
        while (true)
        {
            n++;
            m.ShopData.Cash = n;
            m.OtherData.PayCount = n;
            m.dailyData.PassedDay = n;
            m.npcRuntimeData.nPCDatas[0].uniqueID = "save-" + n;
            if (!m.SaveDataRuntime()) { Console.WriteLine($"failed {n}: {m.LastSaveError}"); return 1; }
            Console.WriteLine($"saved {n}");
        }
    }

    /// <summary>Sets the saved energy, through the game's own load and save.</summary>
    public static int Grant(string dataDir, int energy)
    {
        using var world = new World(new WorldOptions { DataPath = dataDir, Headless = true, Seed = 1 });
        GameManagers.Ensure(world);
        var m = world.FindObjectOfType<DataRuntimeManager>(includeInactive: true)!;
        m.ShopData.Energy = energy;
        if (!m.SaveDataRuntime()) { Console.WriteLine($"failed: {m.LastSaveError}"); return 1; }
        Console.WriteLine($"energy {energy}");
        return 0;
    }

    public static int Check(string dataDir)
    {
        // The start, as the game does it: this finishes or undoes an interrupted save.
        var world = new World(new WorldOptions { DataPath = dataDir, Headless = true, Seed = 1 });
        GameManagers.Ensure(world);
        var m = world.FindObjectOfType<DataRuntimeManager>(includeInactive: true)!;
        var problems = new List<string>();
        foreach (var (file, outcome) in m.Outcomes)
            if (outcome != LoadOutcome.Loaded) problems.Add($"{file} {outcome}");

        // From the files alone, with a plain zlib and JSON reader.
        var dt = Path.Combine(dataDir, "DT");
        var marks = new[]
        {
            Mark(dt, DataRuntimeManager.SHOP_DATA_RUNTIME_FILE_NAME, r => r.GetProperty("cash").GetDouble().ToString(System.Globalization.CultureInfo.InvariantCulture)),
            Mark(dt, DataRuntimeManager.OTHER_DATA_RUNTIME_FILE_NAME, r => r.GetProperty("payCount").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture)),
            Mark(dt, DataRuntimeManager.DAILY_DATA_RUNTIME_FILE_NAME, r => r.GetProperty("passedDay").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture)),
            Mark(dt, DataRuntimeManager.NPC_DATA_RUNTIME_FILE_NAME, r => r.GetProperty("nPCDatas")[0].GetProperty("uniqueID").GetString()!.Replace("save-", "", StringComparison.Ordinal)),
        };
        if (marks.Distinct().Count() != 1) problems.Add("a mix of saves: " + string.Join(" ", marks));
        var temps = Directory.GetFiles(dt).Concat(Directory.GetFiles(dataDir)).Where(f => AtomicFile.IsTempName(Path.GetFileName(f))).ToList();
        if (temps.Count > 0) problems.Add("temporary files left: " + string.Join(" ", temps.Select(Path.GetFileName)));
        if (problems.Count > 0)
        {
            Console.WriteLine("BAD " + string.Join("; ", problems));
            return 1;
        }
        Console.WriteLine($"ok {marks[0]}");
        // The world is left without a quit: the check must not write a save of its own.
        return 0;
    }

    static string Mark(string dt, string file, Func<JsonElement, string> read)
    {
        try
        {
            using var z = new ZLibStream(File.OpenRead(Path.Combine(dt, file)), CompressionMode.Decompress);
            using var doc = JsonDocument.Parse(z);
            return read(doc.RootElement);
        }
        catch (Exception e)
        {
            return $"{file}:unreadable({e.GetType().Name})";
        }
    }
}
