using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Builds the shop scene: the street in front, the shop with its door, sign, windows, checkout,
/// laptop and trash, three closed expansion areas, the player, the HUD and the controller.
/// Units are metres; the shop's front wall runs along z = 0 with the street at negative z.
/// </summary>
public static partial class ShopSceneBuilder
{
    /// <summary>The shop scene's name in the scene list.</summary>
    public const string SceneName = "shop";

    /// <summary>Layers the scene uses besides the stock layers (6, 11, 12) and the interactables (15).</summary>
    public const int LayerIgnoreRaycast = 2, LayerPlayer = 8;

    /// <summary>Where a new game's player stands: on the pavement, facing the shop front.</summary>
    public static readonly Vector3 PlayerStart = new(0, 0.02f, -5.2f);

    /// <summary>
    /// The interior runs from x = -7 to 7 and z = 0 to 12. Walls are centred on those lines, so
    /// each reaches Wall / 2 = 0.1 to either side and the left wall's inner face is at x = -6.9.
    /// </summary>
    public const float ShopHalfWidth = 7f, ShopDepth = 12f, WallHeight = 3.2f, Wall = 0.2f;

    public static ShopScene Build(World world)
    {
        world.MakeCurrent();
        var scene = new ShopScene();
        using (world.BeginBuild())
        {
            // The managers come first so the saved records and tables are ready when the shop wakes.
            EnsureManagers(world);
            _ = world.UI;
            var art = new ShopArt();
            world.Sky.SetHour(10f);

            var env = new SceneObject("Environment");
            BuildStreet(env.Transform, art);
            var building = new SceneObject("Shop");
            BuildShell(building.Transform, art, scene);
            BuildFurnishing(building.Transform, art);
            BuildFrontDoorAndSign(building.Transform, art, scene);
            BuildCheckout(building.Transform, art, scene);
            BuildLaptop(building.Transform, art, scene);
            BuildTrash(building.Transform, env.Transform, art, scene);
            BuildSideRooms(building.Transform, art, scene);
            BuildLights(building.Transform, art);
            BuildSounds(world);

            var points = new SceneObject("Points");
            var transforms = BuildPoints(points.Transform, scene);

            // The hub: the controller with the reference holders, the player and the HUD.
            BuildController(world, art, scene, transforms);
            scene.Building = building.Transform;
            foreach (var install in Installers) install(world, scene);
        }
        return scene;
    }

    /// <summary>
    /// The subsystems' installers, in the order they are wired: each reads what it needs from the
    /// scene's holders and fills its slots there.
    /// </summary>
    static readonly Action<World, ShopScene>[] Installers =
    [
        StockInstaller.Install,
        LaptopInstaller.Install,
        CustomersInstaller.Install,
        CheckoutInstaller.Install,
        DayCycleInstaller.Install,
        OnlineGiftsInstaller.Install,
        DayCycleInstaller.CoverHud,
        SavesInstaller.Install,
        SceneChainBuilder.InstallShopName,
        TutorialInstaller.Install,
        ShopHud.Install,
        // Last, so its panel covers the HUD.
        SceneChainBuilder.BuildRebuildPanel,
    ];

    static void EnsureManagers(World world)
    {
        GameManagers.Ensure(world);
        // Inactive objects count as found, so a dispatcher that is switched off doesn't lead to a
        // second one.
        if (world.FindObjectOfType<MainThreadDispatcher>(includeInactive: true) == null)
            new SceneObject(nameof(MainThreadDispatcher)).AddComponent<MainThreadDispatcher>();
    }

    // ---- the street ----

    static void BuildStreet(Transform env, ShopArt art)
    {
        // One ground collider under everything; the surfaces above it are drawn only.
        var ground = new SceneObject(ObjectKinds.Ground, env);
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(120, 1, 120);
        ShopArt.Visual("Grass", env, new Vector3(0, -0.02f, 0), new Vector3(120, 0.02f, 120), art.Grass);
        // Level with the shop floor's top, so the floor's edge at the threshold doesn't show as a seam
        // and the walls' bottoms sit below the pavement's surface rather than in it.
        ShopArt.Visual("Pavement", env, new Vector3(0, -0.001f, -3.5f), new Vector3(80, 0.01f, 7), art.Pavement);
        ShopArt.Visual("road", env, new Vector3(0, -0.01f, -10.5f), new Vector3(80, 0.01f, 7), art.Road);
        for (var x = -36; x <= 36; x += 6)
            ShopArt.Visual("Lane", env, new Vector3(x, -0.004f, -10.5f), new Vector3(3, 0.005f, 0.18f), art.Lane);
        ShopArt.Visual("Curb", env, new Vector3(0, 0.06f, -7f), new Vector3(80, 0.12f, 0.25f), art.Kerb);
        // The far side: a kerb and a strip of pavement in front of the houses.
        ShopArt.Visual("Curb", env, new Vector3(0, 0.06f, -14f), new Vector3(80, 0.12f, 0.25f), art.Kerb);
        ShopArt.Visual("Pavement", env, new Vector3(0, 0.055f, -15.05f), new Vector3(80, 0.11f, 1.9f), art.Pavement);
        // Edge lines along both kerbs.
        ShopArt.Visual("Lane", env, new Vector3(0, -0.004f, -7.5f), new Vector3(80, 0.005f, 0.12f), art.Lane);
        ShopArt.Visual("Lane", env, new Vector3(0, -0.004f, -13.5f), new Vector3(80, 0.005f, 0.12f), art.Lane);
        foreach (var x in (ReadOnlySpan<float>)[-21f, -9f, 9f, 21f]) Tree(env, art, new Vector3(x, 0, -6.3f), x);
        foreach (var x in (ReadOnlySpan<float>)[-27f, -15f, 3f, 15f, 27f]) Tree(env, art, new Vector3(x, 0.11f, -15.2f), x + 1);

        // Buildings across the street and beside the shop.
        var mats = new[] { art.Building1, art.Building2, art.Building3 };
        for (var i = 0; i < 8; i++)
        {
            var w = 7f + (i % 3) * 2;
            var h = 6f + (i * 37 % 5) * 1.5f;
            var x = -34f + i * 9.5f;
            ShopArt.Block("Building", env, new Vector3(x - w / 2, 0, -24), new Vector3(x + w / 2, h, -16), mats[i % 3]);
            // Windows on the street side, two a floor; the renderer merges them with the wall.
            for (var floor = 0; 1.3f + floor * 3f + 1.4f < h - 0.4f; floor++)
                for (var col = 0; col < (int)(w / 2.4f); col++)
                {
                    var wx = x - w / 2 + 1.2f + col * 2.4f + (w - (int)(w / 2.4f) * 2.4f) / 2;
                    var pane = ShopArt.Visual("Lit window", env, new Vector3(wx, 1.3f + floor * 3f + 0.7f, -15.97f), new Vector3(1.2f, 1.4f, 1), art.WindowDark, MeshFactory.Quad);
                    pane.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
                    // Some rooms stay dark at night.
                    if ((i * 7 + floor * 3 + col * 5) % 4 == 0) pane.Name = "Dark window";
                }
        }
        ShopArt.Block("Building", env, new Vector3(-24, 0, 0), new Vector3(-12.5f, 7, 16), art.Building2);
        ShopArt.Block("Building", env, new Vector3(14, 0, 0), new Vector3(24, 8, 20), art.Building1);
        ShopArt.Block("Building", env, new Vector3(-11, 0, 19), new Vector3(14, 6, 24), art.Building3);
        BuildStreetDetail(env, art);
    }

    static void Tree(Transform env, ShopArt art, Vector3 at, float seed)
    {
        var k = 0.85f + 0.3f * ((int)MathF.Abs(seed * 7) % 5) / 4f;
        var tree = new SceneObject("Tree", env);
        tree.Transform.LocalPosition = at;
        ShopArt.Visual("Trunk", tree.Transform, new Vector3(0, 1.2f * k, 0), new Vector3(0.24f, 2.4f * k, 0.24f), art.Bark, MeshFactory.Cylinder);
        ShopArt.Visual("Root flare", tree.Transform, new Vector3(0, 0.12f, 0), new Vector3(0.42f, 0.24f, 0.42f), art.Bark, MeshFactory.Cone);
        // Boughs leaning out from the trunk, each carrying a clump; a crown of overlapping clumps.
        var turn = seed * 47f;
        for (var b = 0; b < 3; b++)
        {
            var a = (turn + b * 120f) * MathF.PI / 180f;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var bough = ShopArt.Visual("Bough", tree.Transform, new Vector3(0, 2.35f * k, 0) + dir * 0.35f * k, new Vector3(0.1f, 1.0f * k, 0.1f), art.Bark, MeshFactory.Cylinder);
            bough.Transform.LocalRotation = MathUtil.LookRotation(Vector3.Normalize(dir * 0.7f + Vector3.UnitY), Vector3.UnitY) * MathUtil.FromEuler(90, 0, 0);
            ShopArt.Visual("Crown", tree.Transform, new Vector3(0, 3.05f * k, 0) + dir * 0.8f * k, new Vector3(1.5f, 1.25f, 1.5f) * k * (0.9f + 0.1f * b), b == 1 ? art.LeavesLight : art.Leaves, MeshFactory.Sphere);
        }
        ShopArt.Visual("Crown", tree.Transform, new Vector3(0, 3.2f * k, 0), new Vector3(2.0f, 1.8f, 2.0f) * k, art.Leaves, MeshFactory.Sphere);
        ShopArt.Visual("Crown", tree.Transform, new Vector3(0.3f, 4.0f * k, -0.2f), new Vector3(1.4f, 1.3f, 1.4f) * k, art.LeavesLight, MeshFactory.Sphere);
    }

    /// <summary>Posters, plants and the door mat: the shop looks kept.</summary>
    static void BuildFurnishing(Transform shop, ShopArt art)
    {
        const float w = ShopHalfWidth;
        (string text, Color bg, float z)[] posters = [("FRESH EVERY DAY", new Color(0.85f, 0.3f, 0.2f), 2.6f), ("LOW PRICES", new Color(0.2f, 0.45f, 0.7f), 8.6f)];
        foreach (var (text, bg, z) in posters)
        {
            // The left wall's inner face is at x = -6.9. The frame fills the 0.02 m in front of it
            // and the poster sits 0.005 m further out, leaving a 0.05 m border of frame around it.
            ShopArt.Visual("Poster frame", shop, new Vector3(-w + 0.11f, 1.75f, z), new Vector3(0.02f, 0.86f, 1.46f), art.Frame);
            var p = ShopArt.Visual("Poster", shop, new Vector3(-w + 0.125f, 1.75f, z), new Vector3(1.36f, 0.76f, 1), ShopArt.Label(text, Color.White, bg, 512, 288), MeshFactory.Quad);
            // A quarter turn makes the quad face positive x, into the shop.
            p.Transform.LocalEulerAngles = new Vector3(0, -90, 0);
        }
        foreach (var at in (ReadOnlySpan<Vector3>)[new(-6.45f, 0, 0.55f), new(-6.45f, 0, 4.3f), new(6.4f, 0, 2.1f)])
        {
            var plant = new SceneObject("Plant", shop);
            plant.Transform.LocalPosition = at;
            // Centre heights are half the part's height when it stands on the floor: 0.4 / 2 = 0.2
            // here. The leaves start at 0.72 - 0.375 = 0.345 and so sink into the pot's rim.
            ShopArt.Visual("Pot", plant.Transform, new Vector3(0, 0.2f, 0), new Vector3(0.42f, 0.4f, 0.42f), art.Pot, MeshFactory.Cylinder);
            ShopArt.Visual("Leaves", plant.Transform, new Vector3(0, 0.72f, 0), new Vector3(0.7f, 0.75f, 0.7f), art.Leaves, MeshFactory.Sphere);
            ShopArt.Visual("Leaves", plant.Transform, new Vector3(0.08f, 1.02f, 0.05f), new Vector3(0.45f, 0.5f, 0.45f), art.LeavesLight, MeshFactory.Sphere);
            SurfaceTextures.AddContactShadow(plant.Transform, new Vector2(0.8f, 0.8f));
        }
        var mat = ShopArt.Visual("Door mat", shop, new Vector3(0, 0.014f, 0.75f), new Vector3(1.6f, 0.9f, 1), ShopArt.Label("WELCOME", new Color(0.85f, 0.8f, 0.65f), new Color(0.2f, 0.18f, 0.16f), 256, 144), MeshFactory.Quad);
        // Lays the quad flat with its printed side up.
        mat.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        // Lets the scene's lighting shade the mat, so it doesn't glow like a sign. The label's
        // renderer and material must exist, or this line throws.
        mat.GetComponent<MeshRenderer>()!.Material!.Unlit = false;
    }

    // ---- the shop's walls, floor and roof ----

    static void BuildShell(Transform shop, ShopArt art, ShopScene scene)
    {
        // t is half the wall's thickness, 0.1, because walls are placed by their centre lines.
        const float w = ShopHalfWidth, d = ShopDepth, h = WallHeight, t = Wall / 2;
        ShopArt.Visual("Floor", shop, new Vector3(0, 0.002f, d / 2), new Vector3(2 * w, 0.004f, d), art.Floor);
        ShopArt.Block("Ceiling", shop, new Vector3(-w - t, h, -t), new Vector3(w + t, h + 0.2f, d + t), art.Wall);

        // Front wall with two windows and the door opening (x in -0.7..0.7).
        var front = new SceneObject("Front wall", shop).Transform;
        // Brick outside, plaster inside: each piece is two slabs.
        void FrontPiece(float x0, float y0, float x1, float y1)
        {
            // The two slabs meet at z = 0: brick fills -0.1 to 0 and plaster 0 to 0.1, so each
            // side shows its own material.
            ShopArt.Block("wall front", front, new Vector3(x0, y0, -t), new Vector3(x1, y1, 0), art.WallOutside);
            ShopArt.Block("wall front", front, new Vector3(x0, y0, 0), new Vector3(x1, y1, t), art.Wall);
        }
        // The nine pieces tile the front from x = -7.1 to 7.1. They leave window holes from 0.9 to
        // 2.4 m high at 1.6 to 6 on both sides, and a door hole 2.3 m high. The glass, sills, door
        // and sign repeat these numbers.
        FrontPiece(-w - t, 0, -6, h);
        FrontPiece(-6, 0, -1.6f, 0.9f);
        FrontPiece(-6, 2.4f, -1.6f, h);
        FrontPiece(-1.6f, 0, -0.7f, h);
        FrontPiece(-0.7f, 2.3f, 0.7f, h);
        FrontPiece(0.7f, 0, 1.6f, h);
        FrontPiece(1.6f, 0, 6, 0.9f);
        FrontPiece(1.6f, 2.4f, 6, h);
        FrontPiece(6, 0, w + t, h);
        ShopArt.Block("Window Left", front, new Vector3(-6, 0.9f, -0.02f), new Vector3(-1.6f, 2.4f, 0.02f), art.Glass);
        ShopArt.Block("Window Right", front, new Vector3(1.6f, 0.9f, -0.02f), new Vector3(6, 2.4f, 0.02f), art.Glass);
        ShopArt.Visual("Window sill", front, new Vector3(-3.8f, 0.9f, -0.12f), new Vector3(4.5f, 0.06f, 0.1f), art.Frame);
        ShopArt.Visual("Window sill", front, new Vector3(3.8f, 0.9f, -0.12f), new Vector3(4.5f, 0.06f, 0.1f), art.Frame);
        // A low sill across the doorway covers where the floor and the pavement meet; their textures'
        // edges otherwise show as a bright seam.
        ShopArt.Visual("Door sill", front, new Vector3(0, 0.006f, 0), new Vector3(1.44f, 0.012f, 0.24f), art.Metal);
        // Hangs 0.03 m in front of the brick and spans 2.45 to 3.05 in height, between the door's
        // head at 2.3 and the wall's top at 3.2.
        var board = ShopArt.Visual("Shop name", front, new Vector3(0, 2.75f, -0.13f), new Vector3(3.2f, 0.6f, 1), ShopArt.Label("DREL MART", Color.White, new Color(0.2f, 0.45f, 0.25f), 512, 96), MeshFactory.Quad);
        board.Transform.LocalScale = new Vector3(3.2f, 0.6f, 1);
        // Kept so that Build can pass the board to the shop-name step once the controller exists.
        scene.NameBoard = board.GetComponent<MeshRenderer>();

        // Left wall, with the staff room door opening (z in 5..6.2).
        ShopArt.Block("wall left", shop, new Vector3(-w - t, 0, 0), new Vector3(-w + t, h, 5), art.Wall);
        // The piece above the doorway, from 2.3 m up to the ceiling; the staff door built in
        // BuildSideRooms is 2.3 m high and 1.2 m wide to fill the hole beneath.
        ShopArt.Block("wall left", shop, new Vector3(-w - t, 2.3f, 5), new Vector3(-w + t, h, 6.2f), art.Wall);
        ShopArt.Block("wall left", shop, new Vector3(-w - t, 0, 6.2f), new Vector3(-w + t, h, d), art.Wall);

        // The right and back walls block the first two expansions; the back hall's right wall the third.
        var blockerRight = ShopArt.Block("expand wall 1", shop, new Vector3(w - t, 0, 0), new Vector3(w + t, h, d), art.Blocker);
        // Runs the full width, to the outer faces of both side walls, so no gap opens at the
        // corners.
        var blockerBack = ShopArt.Block("expand wall 2", shop, new Vector3(-w - t, 0, d - t), new Vector3(w + t, h, d + t), art.Blocker);
        // Also serves as the right wall of the room behind the shop, which is why expansion 2
        // builds none of its own.
        var blockerCorner = ShopArt.Block("expand wall 3", shop, new Vector3(w - t, 0, d + t), new Vector3(w + t, h, 19), art.Blocker);
        // The order is the expansion order and becomes the controller's expandLevels, so swapping
        // entries would open the wrong room.
        scene.ExpansionBlockers = [blockerRight, blockerBack, blockerCorner];

        // Expansion 1: a room to the right of the shop.
        var e1 = new SceneObject("Expansion 1", shop).Transform;
        // Centre 10 and width 6 cover x = 7 to 13. The room exists from the start behind its
        // blocker, so opening it needs no new geometry.
        ShopArt.Visual("Floor", e1, new Vector3(10, 0.002f, d / 2), new Vector3(6, 0.004f, d), art.FloorNew);
        ShopArt.Block("Ceiling", e1, new Vector3(w, h, -t), new Vector3(13 + t, h + 0.2f, d + t), art.Wall);
        ShopArt.Block("wall front", e1, new Vector3(w + t, 0, -t), new Vector3(13 + t, h, t), art.WallOutside);
        ShopArt.Block("wall side", e1, new Vector3(13 - t, 0, 0), new Vector3(13 + t, h, d), art.Wall);
        // Not a blocker: it stays between this room and the corner room behind it, so that room
        // has its entrance in the back hall.
        ShopArt.Block("wall back", e1, new Vector3(w + t, 0, d - t), new Vector3(13 + t, h, d + t), art.Wall);

        // Expansion 2: a room behind the shop.
        var e2 = new SceneObject("Expansion 2", shop).Transform;
        // Covers z = 12 to 19, directly behind the shop's floor.
        ShopArt.Visual("Floor", e2, new Vector3(0, 0.002f, 15.5f), new Vector3(2 * w, 0.004f, 7), art.FloorNew);
        ShopArt.Block("Ceiling", e2, new Vector3(-w - t, h, d), new Vector3(w + t, h + 0.2f, 19 + t), art.Wall);
        ShopArt.Block("wall left", e2, new Vector3(-w - t, 0, d + t), new Vector3(-w + t, h, 19), art.Wall);
        ShopArt.Block("wall back", e2, new Vector3(-w - t, 0, 19 - t), new Vector3(w + t, h, 19 + t), art.Wall);

        // Expansion 3: the corner room behind the side room, reached from the back hall.
        var e3 = new SceneObject("Expansion 3", shop).Transform;
        ShopArt.Visual("Floor", e3, new Vector3(10, 0.002f, 15.5f), new Vector3(6, 0.004f, 7), art.FloorNew);
        // Starts at w + t, where the back hall's ceiling ends, so the two slabs meet without
        // overlapping.
        ShopArt.Block("Ceiling", e3, new Vector3(w + t, h, d), new Vector3(13 + t, h + 0.2f, 19 + t), art.Wall);
        // The corner room builds just its side and back walls; expansion 1's back wall and the
        // third blocker close the other two sides.
        ShopArt.Block("wall side", e3, new Vector3(13 - t, 0, d + t), new Vector3(13 + t, h, 19), art.Wall);
        ShopArt.Block("wall back", e3, new Vector3(w + t, 0, 19 - t), new Vector3(13 + t, h, 19 + t), art.Wall);
    }

    static void BuildFrontDoorAndSign(Transform shop, ShopArt art, ShopScene scene)
    {
        // The main door is hinged at x = -0.7 and stands open into the shop; a tap swings it shut
        // and closes the shop. Its first child marks it as the main door.
        var door = ShopArt.Solid("Door Main", shop, new Vector3(-0.7f, 0, 0), new Vector3(1.4f, 2.3f, 0.08f), new Vector3(0.7f, 1.15f, 0), ObjectKinds.LayerInteractable);
        // The object's origin is the hinge and its parts are offset by half the door's width, so
        // turning it swings the panel. At -90 degrees local x points along positive z, into the
        // shop.
        door.Transform.LocalEulerAngles = new Vector3(0, -90, 0);
        // Created before the frame, glass and handle so that it gets child index 0; a part added
        // above it would take its place.
        new SceneObject(ObjectKinds.CloseStatus, door.Transform);
        ShopArt.Visual("Frame", door.Transform, new Vector3(0.7f, 1.15f, 0), new Vector3(1.4f, 2.3f, 0.06f), art.Door);
        // The pane's back touches the frame's face at z = -0.03, so it stands proud of the frame
        // instead of sharing its surface.
        ShopArt.Visual("Glass", door.Transform, new Vector3(0.7f, 1.45f, -0.035f), new Vector3(1.0f, 1.2f, 0.01f), art.Glass);
        ShopArt.Visual("Handle", door.Transform, new Vector3(1.25f, 1.0f, -0.06f), new Vector3(0.05f, 0.3f, 0.05f), art.Metal);
        scene.MainDoor = door.AddComponent<Door>();

        // The open/closed sign hangs beside the door, facing the street.
        var sign = ShopArt.Solid("opening sign", shop, new Vector3(1.15f, 1.55f, -0.14f), new Vector3(0.7f, 0.36f, 0.06f), Vector3.Zero, ObjectKinds.LayerInteractable);
        var tag = sign.AddComponent<OpeningTag>();
        // At 0.74 m wide around x = 1.15 the board covers 0.78 to 1.52, which fits on the wall
        // piece between the doorway (0.7) and the window (1.6).
        ShopArt.Visual("Board", sign.Transform, new Vector3(0, 0, 0.01f), new Vector3(0.74f, 0.4f, 0.02f), art.Frame);
        // Both faces occupy the same place, so one has to be hidden whenever the other shows;
        // OpeningTag gets the pair for that.
        var open = ShopArt.Visual("OpenFace", sign.Transform, new Vector3(0, 0, -0.005f), new Vector3(0.68f, 0.33f, 1), ShopArt.Label("OPEN", Color.White, new Color(0.15f, 0.6f, 0.25f)), MeshFactory.Quad);
        var closed = ShopArt.Visual("ClosedFace", sign.Transform, new Vector3(0, 0, -0.005f), new Vector3(0.68f, 0.33f, 1), ShopArt.Label("CLOSED", Color.White, new Color(0.75f, 0.18f, 0.15f)), MeshFactory.Quad);
        tag.openTag = open;
        tag.closeTag = closed;
        scene.Sign = tag;
    }

    static void BuildCheckout(Transform shop, ShopArt art, ShopScene scene)
    {
        // The counter stands at the back right; the player works from behind it (z > 8.2).
        var counter = ShopArt.Solid("Checkout counter", shop, new Vector3(4.9f, 0, 7.8f), new Vector3(3.4f, 1.0f, 0.8f), new Vector3(0, 0.5f, 0));
        ShopArt.Visual("Body", counter.Transform, new Vector3(0, 0.47f, 0), new Vector3(3.4f, 0.94f, 0.8f), art.Counter);
        // The body ends at 0.94 and this slab at 1.0, the height at which the register is placed.
        ShopArt.Visual("Top", counter.Transform, new Vector3(0, 0.97f, 0), new Vector3(3.5f, 0.06f, 0.86f), art.CounterTop);
        SurfaceTextures.AddContactShadow(counter.Transform, new Vector2(3.9f, 1.3f));
        // Closes the right end of the counter back to z = 9.6, so the way in behind it is from the
        // left.
        ShopArt.Block("Counter end", shop, new Vector3(6.6f, 0, 7.4f), new Vector3(6.8f, 1.0f, 9.6f), art.Counter);

        var reg = ShopArt.Solid("cash register", shop, new Vector3(5.9f, 1.0f, 7.95f), new Vector3(0.5f, 0.4f, 0.45f), new Vector3(0, 0.2f, 0), ObjectKinds.LayerInteractable);
        // Half a turn puts the keys, at local z = -0.08, on the side where the player stands.
        reg.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        ShopArt.Visual("Base", reg.Transform, new Vector3(0, 0.08f, 0), new Vector3(0.5f, 0.16f, 0.45f), art.DarkMetal);
        ShopArt.Visual("Screen", reg.Transform, new Vector3(0, 0.3f, 0.1f), new Vector3(0.34f, 0.22f, 0.03f), art.Screen);
        ShopArt.Visual("Keys", reg.Transform, new Vector3(0, 0.18f, -0.08f), new Vector3(0.36f, 0.04f, 0.18f), art.Metal);
        scene.Register = reg;

        // The counter's points, scanner, till and screens are the checkout's own (CheckoutInstaller).
    }

    static void BuildLaptop(Transform shop, ShopArt art, ShopScene scene)
    {
        // The desk's top is at 0.78, and the laptop's y repeats it. The chair stands on the
        // lower-z side.
        ShopArt.Block("Desk", shop, new Vector3(-6.6f, 0, 10.6f), new Vector3(-4.6f, 0.78f, 11.6f), art.Wood);
        ShopArt.Block("Chair", shop, new Vector3(-5.85f, 0, 9.7f), new Vector3(-5.35f, 0.45f, 10.2f), art.DarkMetal);
        var laptop = ShopArt.Solid(ObjectKinds.Computer, shop, new Vector3(-5.6f, 0.78f, 11.0f), new Vector3(0.55f, 0.4f, 0.45f), new Vector3(0, 0.2f, 0), ObjectKinds.LayerInteractable);
        // Unturned: the lid stands at the back of the desk and its screen faces the chair.
        ShopArt.Visual("Base", laptop.Transform, new Vector3(0, 0.015f, 0), new Vector3(0.5f, 0.03f, 0.34f), art.DarkMetal);
        var lid = ShopArt.Visual("Lid", laptop.Transform, new Vector3(0, 0.17f, 0.17f), new Vector3(0.5f, 0.32f, 0.02f), art.DarkMetal);
        lid.Transform.LocalEulerAngles = new Vector3(-12, 0, 0);
        // The lid's scale applies to this child, so the numbers are fractions of the lid: -0.6 *
        // 0.02 puts the screen 0.012 m out, and with a thickness of 0.2 * 0.02 = 0.004 its back
        // just meets the lid's face at 0.01.
        ShopArt.Visual("Screen", lid.Transform, new Vector3(0, 0, -0.6f), new Vector3(0.92f, 0.88f, 0.2f), art.Screen);
        scene.Laptop = laptop;
    }

    static void BuildTrash(Transform shop, Transform env, ShopArt art, ShopScene scene)
    {
        var bin = ShopArt.Solid(ObjectKinds.Trash, shop, new Vector3(6.2f, 0, 1.0f), new Vector3(0.6f, 0.85f, 0.6f), new Vector3(0, 0.425f, 0));
        ShopArt.Visual("Can", bin.Transform, new Vector3(0, 0.4f, 0), new Vector3(0.6f, 0.8f, 0.6f), art.Bin, MeshFactory.Cylinder);
        var lid = new SceneObject("Lid", bin.Transform);
        // The empty lid object is the hinge at the can's edge, and the mesh is shifted 0.3 back
        // over the centre. Rotating the parent tips the lid about that edge instead of spinning it
        // in place.
        lid.Transform.LocalPosition = new Vector3(0, 0.82f, -0.3f);
        ShopArt.Visual("LidMesh", lid.Transform, new Vector3(0, 0, 0.3f), new Vector3(0.64f, 0.05f, 0.64f), art.Metal, MeshFactory.Cylinder);
        scene.Trash = bin;

        // The dumpster stands on the pavement right of the shop; stepping near it opens its lid.
        var dumpster = ShopArt.Solid("Dumpster", env, new Vector3(9.5f, 0, -2.5f), new Vector3(1.9f, 1.3f, 1.1f), new Vector3(0, 0.65f, 0));
        ShopArt.Visual("Body", dumpster.Transform, new Vector3(0, 0.65f, 0), new Vector3(1.9f, 1.3f, 1.1f), art.Dumpster);
        var dlid = new SceneObject("Lid", dumpster.Transform);
        // Same hinge arrangement, here on the edge nearest the shop, with the mesh shifted 0.55
        // toward the street.
        dlid.Transform.LocalPosition = new Vector3(0, 1.3f, 0.55f);
        ShopArt.Visual("LidMesh", dlid.Transform, new Vector3(0, 0.03f, -0.55f), new Vector3(1.95f, 0.06f, 1.15f), art.DarkMetal);
        // The layer keeps this large volume out of the touch ray, whose mask in BuildController
        // excludes it.
        var trigger = new SceneObject(ObjectKinds.TriggerTrash, dumpster.Transform) { Layer = LayerIgnoreRaycast };
        trigger.Transform.LocalPosition = new Vector3(0, 1, 0);
        var tb = trigger.AddComponent<BoxCollider>();
        // Reaches 0.85 m past the dumpster at each end and 0.95 m at front and back, from the
        // ground up to 2 m.
        tb.Size = new Vector3(3.6f, 2, 3);
        // A trigger reports the overlap without blocking the walk up to the dumpster.
        tb.IsTrigger = true;
        scene.Dumpster = dumpster;
    }

    static void BuildSideRooms(Transform shop, ShopArt art, ShopScene scene)
    {
        // A staff room left of the shop, with a swinging door into the shop and one to the yard.
        var room = new SceneObject("Staff room", shop).Transform;
        // x0 is the centre line of the outer wall; x1 = -7.1 is the outer face of the shop's left
        // wall, which doubles as this room's fourth wall.
        const float x0 = -10.4f, x1 = -ShopHalfWidth - Wall / 2;
        ShopArt.Visual("Floor", room, new Vector3((x0 + x1) / 2, 0.002f, 6), new Vector3(x1 - x0, 0.004f, 4), art.Wood);
        ShopArt.Block("Ceiling", room, new Vector3(x0, WallHeight, 4), new Vector3(x1, WallHeight + 0.2f, 8), art.Wall);
        ShopArt.Block("wall staff", room, new Vector3(x0, 0, 3.9f), new Vector3(-9.8f, WallHeight, 4.1f), art.Wall);
        // The piece over the storeroom doorway: the opening runs from x = -9.8 to -8.8 and is 2.1
        // m high, the size of the door hung there below.
        ShopArt.Block("wall staff", room, new Vector3(-9.8f, 2.1f, 3.9f), new Vector3(-8.8f, WallHeight, 4.1f), art.Wall);
        ShopArt.Block("wall staff", room, new Vector3(-8.8f, 0, 3.9f), new Vector3(x1, WallHeight, 4.1f), art.Wall);
        ShopArt.Block("wall staff", room, new Vector3(x0, 0, 7.9f), new Vector3(x1, WallHeight, 8.1f), art.Wall);
        ShopArt.Block("wall staff", room, new Vector3(x0 - 0.1f, 0, 4), new Vector3(x0 + 0.1f, WallHeight, 5.4f), art.Wall);
        // The piece over the yard doorway, z = 5.4 to 6.6 and 2.3 m high, matching the yard door's
        // 1.2 m panel.
        ShopArt.Block("wall staff", room, new Vector3(x0 - 0.1f, 2.3f, 5.4f), new Vector3(x0 + 0.1f, WallHeight, 6.6f), art.Wall);
        ShopArt.Block("wall staff", room, new Vector3(x0 - 0.1f, 0, 6.6f), new Vector3(x0 + 0.1f, WallHeight, 8), art.Wall);
        ShopArt.Block("Locker", room, new Vector3(-9.9f, 0, 7.2f), new Vector3(-8.6f, 1.9f, 7.8f), art.Metal);

        // Hinged at z = 5 in the left wall, swinging into the staff room.
        var inner = ShopArt.Solid("Door+ Staff", shop, new Vector3(-ShopHalfWidth, 0, 5), new Vector3(0.06f, 2.3f, 1.2f), new Vector3(0, 1.15f, 0.6f), ObjectKinds.LayerInteractable);
        // Offset by half its width, so the object's origin stays at the hinge and the panel fills
        // z = 5 to 6.2 when shut.
        ShopArt.Visual("Panel", inner.Transform, new Vector3(0, 1.15f, 0.6f), new Vector3(0.05f, 2.3f, 1.2f), art.InnerDoor);
        ShopArt.Visual("Handle", inner.Transform, new Vector3(0.05f, 1.0f, 1.05f), new Vector3(0.05f, 0.05f, 0.2f), art.Metal);
        inner.AddComponent<Door>();
        // The main door is kept apart in scene.MainDoor, so code that goes through Doors doesn't
        // meet it.
        scene.Doors.Add(inner);

        // The yard door opens flat against the outer wall.
        var outer = ShopArt.Solid("DoorOpener", shop, new Vector3(x0, 0, 5.4f), new Vector3(0.06f, 2.3f, 1.2f), new Vector3(0, 1.15f, 0.6f), ObjectKinds.LayerInteractable);
        ShopArt.Visual("Panel", outer.Transform, new Vector3(0, 1.15f, 0.6f), new Vector3(0.05f, 2.3f, 1.2f), art.InnerDoor);
        outer.AddComponent<Door>();
        scene.Doors.Add(outer);

        // A storeroom door in the staff room's back wall that swings the other way.
        var store = ShopArt.Solid("Door Storeroom", shop, new Vector3(-9.8f, 0, 4.0f), new Vector3(1.0f, 2.1f, 0.06f), new Vector3(0.5f, 1.05f, 0), ObjectKinds.LayerInteractable);
        // This door lies along x rather than z: from its hinge at -9.8 the 1 m panel reaches -8.8,
        // the other side of the opening.
        ShopArt.Visual("Panel", store.Transform, new Vector3(0.5f, 1.05f, 0), new Vector3(1.0f, 2.1f, 0.05f), art.InnerDoor);
        store.AddComponent<Door>();
        scene.Doors.Add(store);
    }

    static void BuildLights(Transform shop, ShopArt art)
    {
        // The sky lights the street; the rooms have their own lamps.
        RoomLight(shop, art, "Light Main Front", new Vector3(0, WallHeight - 0.25f, 3.5f), 0);
        RoomLight(shop, art, "Light Main Back", new Vector3(0, WallHeight - 0.25f, 9f), 0);
        // The last argument is the expansion's number, with 0 for the starting shop; two lamps
        // share 0 because the shop is 12 m deep.
        RoomLight(shop, art, "Light Expansion 1", new Vector3(10, WallHeight - 0.25f, 6), 1);
        RoomLight(shop, art, "Light Expansion 2", new Vector3(0, WallHeight - 0.25f, 15.5f), 2);
        RoomLight(shop, art, "Light Expansion 3", new Vector3(10, WallHeight - 0.25f, 15.5f), 3);
    }

    /// <summary>
    /// Puts the lamp under a separate holder that carries LightingRoom. Switching objLight off then
    /// leaves the component's own object active, so it can still switch the lamp back on.
    /// </summary>
    static void RoomLight(Transform shop, ShopArt art, string name, Vector3 pos, int room)
    {
        var holder = new SceneObject(name, shop);
        var o = ShopArt.Visual("Lamp", holder.Transform, pos, new Vector3(1.6f, 0.06f, 0.3f), art.Lamp);
        var light = o.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.85f);
        light.Intensity = 0.55f;
        // The shop's two lamps are 5.5 m apart, so with this range their light overlaps in the
        // middle.
        light.Range = 9;
        var lr = holder.AddComponent<LightingRoom>();
        lr.roomID = room;
        lr.mlight = light;
        lr.objLight = o;
    }

    static void BuildSounds(World world)
    {
        var sounds = new SceneObject("Sounds");
        // Adds one silent source that waits to be played; the object's name and the clip's name
        // are separate, and the pairs below differ.
        void Sound(string name, string clip)
        {
            var o = new SceneObject(name, sounds.Transform);
            var s = o.AddComponent<AudioSource>();
            s.PlayOnAwake = false;
            s.Clip = SoundSynth.Effect(clip);
        }
        // The scene keeps no reference to these sources, so the object names are their handle:
        // renaming one can break a lookup by name.
        Sound("Crafting Metallic item 5", "placeShelfSound");
        Sound("openDoorSound", "openDrawerSound");
        Sound("doorCloseSound", "closeDrawerSound");
        Sound("etfx_explosion_scan", "scanItemSound");
    }

    // ---- points ----

    /// <summary>The anchor points the controller's <see cref="DrelTransform"/> holds.</summary>
    sealed class Anchors
    {
        /// <summary>
        /// Null until BuildPoints assigns them at its end; the lists start empty instead.
        /// </summary>
        public Transform? TargetOutCash, LookPointCash;
        public Transform[] ListBigBox = [], ListSmallBox = [], ListInsideRoom = [];
    }

    /// <summary>
    /// Creates the marker objects and returns the ones the controller needs. The customer points go
    /// into the scene through their common root instead.
    /// </summary>
    static Anchors BuildPoints(Transform points, ShopScene scene)
    {
        var t = new Anchors();

        var small = new SceneObject("ListSmallBox", points).Transform;
        var smallPoints = new List<Transform>();
        // Lays out two rows of four, using the remainder for the column and integer division for
        // the row. For i = 5 that is column 1, row 1: x = -1.6 - 0.75 = -2.35 and z = -1.8 - 0.8 =
        // -2.6, on the pavement left of the door.
        for (var i = 0; i < 8; i++)
            smallPoints.Add(ShopArt.Point("SmallBox " + i, small, new Vector3(-1.6f - (i % 4) * 0.75f, 0.2f, -1.8f - (i / 4) * 0.8f)).Transform);
        var big = new SceneObject("ListBigBox", points).Transform;
        var bigPoints = new List<Transform>();
        // One row at x = -5.5, -4.1 and -2.7, further out than the small boxes' rows so the two
        // groups don't overlap.
        for (var i = 0; i < 3; i++)
            bigPoints.Add(ShopArt.Point("BigBox point " + i, big, new Vector3(-5.5f + i * 1.4f, 0.5f, -4.2f)).Transform);
        var inside = new SceneObject("ListInsideRoom", points).Transform;
        var insidePoints = new List<Transform>
        {
            ShopArt.Point("Inside 0", inside, new Vector3(0.5f, 0, 8.5f)).Transform,
            ShopArt.Point("Inside 1", inside, new Vector3(-1.5f, 0, 10)).Transform,
            ShopArt.Point("Inside 2", inside, new Vector3(2, 0, 10.5f)).Transform,
        };
        // Index order is creation order, so entry i is the point whose name ends in i.
        t.ListSmallBox = smallPoints.ToArray();
        t.ListBigBox = bigPoints.ToArray();
        t.ListInsideRoom = insidePoints.ToArray();
        // Just left of the counter and behind it (z above 8.2), clear of its collider, so a player
        // put here isn't stuck in the counter.
        t.TargetOutCash = ShopArt.Point("TargetOutCash", points, new Vector3(3.0f, 0, 9.0f), -140).Transform;
        // At the counter's middle and top height, 0.1 m on the customers' side of its front face
        // at z = 7.4.
        t.LookPointCash = ShopArt.Point("LookPointCash", points, new Vector3(4.9f, 1.0f, 7.3f)).Transform;

        // The street side for customers: where they appear, the window spots and what they look at.
        var customers = new SceneObject("Customers", points);
        var c = customers.Transform;
        // The two spawn points lie 30 m out on the pavement, turned to face each other and so
        // toward the shop.
        ShopArt.Point("PointSpawn Left", c, new Vector3(-30, 0, -5.2f), 90);
        ShopArt.Point("PointSpawn Right", c, new Vector3(30, 0, -5.2f), -90);
        // Points 1 to 3 stand 1 m outside the right window and point 4 outside the left one;
        // moving a window means moving these too.
        ShopArt.Point("TargetWayPoint 1", c, new Vector3(2.4f, 0, -1.0f));
        ShopArt.Point("TargetWayPoint 2", c, new Vector3(3.8f, 0, -1.0f));
        ShopArt.Point("TargetWayPoint 3", c, new Vector3(5.2f, 0, -1.0f));
        ShopArt.Point("TargetWayPoint 4", c, new Vector3(-5.4f, 0, -1.0f));
        ShopArt.Point("npcTutorialSpawnPoint", c, new Vector3(1.9f, 0, -1.3f));
        // Centred on the right window at x = 3.8 and just inside the glass, so someone waiting
        // outside looks into the shop.
        ShopArt.Point("LookAtIdle", c, new Vector3(3.8f, 1.5f, 0.3f));
        // Stands 1.4 m in front of the counter's customer side.
        ShopArt.Point("PayingZone", c, new Vector3(4.6f, 0, 6.0f));
        // Just the root is stored, so code that needs a single point has to find it among the
        // children; keep their names stable.
        scene.Customers = customers;
        return t;
    }
}
