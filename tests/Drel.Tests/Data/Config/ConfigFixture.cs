/*
 * Puts the two data managers on scene objects in World.Current, so a test needs its TestWorld
 * before it calls in here.
 */
using Drel.Engine;
using Drel.Game;

namespace Drel.Tests.Data.Config;

/// <summary>Builds the configuration manager, optionally with tables of a test's own.</summary>
static class ConfigFixture
{
    public static DataConfigManager Manager(TextAsset? levels = null, TextAsset? energyShoe = null, TextAsset? energyHiring = null, TextAsset? npc = null)
    {
        var world = World.Current;
        DataConfigManager m;
        // The tables are assigned inside the build scope so that they are in place when the
        // manager starts; one left null means the shipped table is used.
        using (world.BeginBuild())
        {
            m = new SceneObject("DataConfig").AddComponent<DataConfigManager>();
            m.levelDataConfigJson = levels;
            m.energyShoeDataConfigJson = energyShoe;
            m.energyHiringDataConfigJson = energyHiring;
            m.npcAIDataConfigJson = npc;
        }
        return m;
    }

    public static DataRuntimeManager Records()
    {
        DataRuntimeManager m;
        using (World.Current.BeginBuild()) m = new SceneObject("DataRuntime").AddComponent<DataRuntimeManager>();
        return m;
    }

    public static TextAsset Table(string name, string json) => new(name, json);
}
