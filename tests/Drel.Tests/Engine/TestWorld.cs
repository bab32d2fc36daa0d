/*
 * Gives a test its own World in a temp folder with a fresh GUID name, so tests share no saved
 * data; Dispose closes the world before deleting the folder.
 */
using Drel.Engine;

namespace Drel.Tests.Engine;

/// <summary>A world in a throw-away data folder.</summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(int seed = 1, IClock? clock = null)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "drel-tests", Guid.NewGuid().ToString("N"));
        World = new World(new WorldOptions { DataPath = DataPath, Seed = seed, Clock = clock });
    }

    public World World { get; }
    public string DataPath { get; }

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(DataPath, true); } catch (IOException) { }
    }
}
