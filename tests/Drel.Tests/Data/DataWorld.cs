using System.IO.Compression;
using System.Text;
using Drel.Engine;
using Drel.Game;

namespace Drel.Tests.Data;

/// <summary>A world with its own throw-away data folder, plus helpers to build the managers and read save files.</summary>
public sealed class DataWorld : IDisposable
{
    public DataWorld(int memoryMB = 8192)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "drel-data-tests", Guid.NewGuid().ToString("N"));
        World = new World(new WorldOptions { DataPath = DataPath, SystemMemoryMB = memoryMB });
    }

    public World World { get; }
    public string DataPath { get; }
    public string SaveDir => Path.Combine(DataPath, "DT");
    public string PathOf(string fileName) => Path.Combine(SaveDir, fileName);

    /// <summary>Creates the manager as the first scene would, with its scene fields set first.</summary>
    public DataRuntimeManager StartManager(SaveGameSO? defaults = null)
    {
        using (World.BeginBuild())
        {
            var m = new SceneObject("DataRuntimeManager").AddComponent<DataRuntimeManager>();
            m.defaultSaveGameFile = defaults;
            return m;
        }
    }

    /// <summary>A level table of rows (level, expToLevelUp).</summary>
    public DataConfigManager StartConfig(int energyWhenLevelUp, params (int level, int exp)[] rows)
    {
        var json = "[" + string.Join(",", rows.Select(r => $"{{\"level\":{r.level},\"expToLevelUp\":{r.exp}}}")) + "]";
        using (World.BeginBuild())
        {
            var c = new SceneObject("DataConfigManager").AddComponent<DataConfigManager>();
            c.levelDataConfigJson = new TextAsset("levels", json);
            c.energyWhenLevelUp = energyWhenLevelUp;
            return c;
        }
    }

    public static string Inflate(byte[] file)
    {
        using var z = new ZLibStream(new MemoryStream(file), CompressionMode.Decompress);
        using var o = new MemoryStream();
        z.CopyTo(o);
        var bytes = o.ToArray();
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF, "no byte-order mark");
        return new UTF8Encoding(false, true).GetString(bytes);
    }

    public string ReadSave(string fileName) => Inflate(File.ReadAllBytes(PathOf(fileName)));

    /// <summary>Writes a save file as another program would: compact or not, any zlib level.</summary>
    public void WriteSave(string fileName, string json)
    {
        Directory.CreateDirectory(SaveDir);
        using var o = new MemoryStream();
        using (var z = new ZLibStream(o, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(Encoding.UTF8.GetBytes(json));
        File.WriteAllBytes(PathOf(fileName), o.ToArray());
    }

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(DataPath, true); } catch (IOException) { }
    }
}
