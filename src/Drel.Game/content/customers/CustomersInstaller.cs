using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The customers' part of the shop scene: the walkable ground, the spawner with its street points
/// and skins, the queue at the checkout and the counter's account of its clients.
/// </summary>
public static class CustomersInstaller
{
    public static void Install(World world, ShopScene scene)
    {
        var shop = scene.Building;
        BuildNavigation(shop, scene);

        var points = scene.Customers.Transform;
        SceneObject P(string name) => points.Find(name)!.SceneObject;
        var spawnerObj = new SceneObject("DrelNPC");
        spawnerObj.AddComponent<NpcAI>();
        var spawner = spawnerObj.AddComponent<DrelNPC>();
        spawner.PointSpawn = [P("PointSpawn Left"), P("PointSpawn Right")];
        spawner.TargetWayPoint = [P("TargetWayPoint 1"), P("TargetWayPoint 2"), P("TargetWayPoint 3"), P("TargetWayPoint 4")];
        spawner.npcTutorialSpawnPoint = P("npcTutorialSpawnPoint");
        spawner.LookAtIdle = P("LookAtIdle");
        spawner.PayingZone = P("PayingZone");
        spawner.PayingZone.AddComponent<CashPositionIndex>();
        spawner.LISTNPC = CustomerTemplates(world);
        scene.Spawner = spawner;
        scene.Controller.drelNPC = spawner;

        if (scene.Register.GetComponent<CashRegister>() == null) scene.Register.AddComponent<CashRegister>();

        // Just inside the door: a customer passing it takes up its basket.
        var pick = new SceneObject("Basket Pick", shop) { Layer = ShopSceneBuilder.LayerIgnoreRaycast };
        pick.Transform.LocalPosition = new Vector3(0, 1, 0.9f);
        var box = pick.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.4f, 2, 0.6f);
        box.IsTrigger = true;
    }

    static Template[] CustomerTemplates(World world)
    {
        const string key = "customers/skins";
        if (world.Resources.Load<Template[]>(key) is { } cached) return cached;
        var t = CustomerModels.Templates();
        world.Resources.Register(key, t);
        return t;
    }

    /// <summary>
    /// Floors where customers walk: the pavement, the doorway, the shop and its expansion rooms.
    /// The walls between shop and rooms are the expansion blockers, carved while they stand.
    /// </summary>
    static void BuildNavigation(Transform shop, ShopScene scene)
    {
        const float w = ShopSceneBuilder.ShopHalfWidth, d = ShopSceneBuilder.ShopDepth, t = ShopSceneBuilder.Wall / 2;
        var nav = new SceneObject("Navigation", shop).Transform;
        void Floor(string name, float x0, float z0, float x1, float z1)
        {
            var o = new SceneObject(name, nav);
            var s = o.AddComponent<NavSurface>();
            s.Center = new Vector3((x0 + x1) / 2, -0.05f, (z0 + z1) / 2);
            s.Size = new Vector3(x1 - x0, 0.1f, z1 - z0);
        }
        void Obstacle(string name, float x0, float z0, float x1, float z1)
        {
            var o = new SceneObject(name, nav);
            var ob = o.AddComponent<NavObstacle>();
            ob.Center = new Vector3((x0 + x1) / 2, 0.5f, (z0 + z1) / 2);
            ob.Size = new Vector3(x1 - x0, 1, z1 - z0);
        }
        // The grid keeps agents off obstacles by their radius but not off a floor's edge: floors
        // stop a body's width short of the walls.
        const float r = 0.3f;
        Floor("Pavement", -32, -6.9f + r, 32, -t - r);
        Floor("Doorway", -0.7f + r, -t - r - 0.1f, 0.7f - r, t + r + 0.1f);
        // The shop and the room to its right, one floor through the right blocker; the room behind
        // through the back blocker. The blockers are carved while they stand.
        Floor("Shop floor", -w + t + r, t + r, 13 - t - r, d - t - r);
        Floor("Back room", -w + t + r, d - t - r, w - t - r, 19 - t - r);

        // The shop's own furniture; shelf units carve their own place.
        Obstacle("Counter", 3.2f, 7.4f, 6.8f, 9.6f);
        Obstacle("Desk", -6.6f, 9.7f, -4.6f, 11.6f);
        Obstacle("Bin", 5.9f, 0.7f, 6.5f, 1.3f);
        Obstacle("Main door", -0.8f, 0, -0.6f, 1.45f);
        Obstacle("Dumpster", 8.5f, -3.1f, 10.5f, -1.9f);
        Obstacle("Right room back wall", w + t, d - t, 13, d + t);
        foreach (var blocker in scene.ExpansionBlockers)
        {
            // The blocker is a unit box scaled to the wall.
            var ob = blocker.AddComponent<NavObstacle>();
            ob.Size = new Vector3(1, 1, 1);
        }
    }
}
