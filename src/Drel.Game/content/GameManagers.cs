using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The process-wide managers a first scene would hold. Created once; they survive scene loads.
/// </summary>
public static class GameManagers
{
    public const string ObjectName = "Managers";

    public static void Ensure(World world, GameOptions? options = null)
    {
        if (DataRuntimeManagerExists(world)) return;
        GameContent.EnsureRegistered(world);
        using (world.BeginBuild())
        {
            var o = new SceneObject(ObjectName, world: world);
            o.AddComponent<MainThreadDispatcher>();
            // Tables first: loading the shop record may level up, which reads the level table.
            o.AddComponent<DataConfigManager>();
            var data = o.AddComponent<DataRuntimeManager>();
            data.defaultSaveSource = () => DefaultSave.Get(world);
            data.settingsRead = AutoQuality.ApplyMeasured;
            o.AddComponent<DeviceChecking>();
            AdsWiring.Build(world, o, options ?? GameOptions.Default);
        }
    }

    static bool DataRuntimeManagerExists(World world) => world.FindObjectOfType<DataRuntimeManager>(true) != null;
}
