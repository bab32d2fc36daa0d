/*
 * Assembles the scene's central objects and links them to each other. BuildController makes the
 * catalogue registry, the sound sources and one object that carries the game's managers, then
 * calls BuildPlayer, and only then builds the HUD and the settings panel, which need references
 * made earlier. Both methods pass results on through the shared ShopScene: BuildPlayer stores the
 * camera there and BuildController reads it back. The expansion blockers must already be in the
 * scene when BuildController runs.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

// The controller object with its reference holders, the catalogue registry, the player and the HUD.
public static partial class ShopSceneBuilder
{
    /// <summary>
    /// The anchors' values are read once, so an anchor assigned after this call would not reach
    /// DrelTransform.
    /// </summary>
    static void BuildController(World world, ShopArt art, ShopScene scene, Anchors anchors)
    {
        var catalogue = Catalogue.Get(world);

        // The laptop's older screen holds the catalogue registry, one tab per catalogue tab.
        var computer = new SceneObject("ComputerController");
        var registry = computer.AddComponent<ComputerController>();
        var tabs = new List<ComputerButtons>();
        foreach (var tab in catalogue.Tabs)
        {
            var o = new SceneObject("Tab " + tab.Name, computer.Transform);
            var b = o.AddComponent<ComputerButtons>();
            b.ControllerCOMP = registry;
            b.ItemSO = tab.ItemSO;
            b.LicenseSO = tab.LicenseSO;
            b.ExpandSO = tab.ExpandSO;
            tabs.Add(b);
        }
        // A snapshot in catalogue order: COMP[0] is the first catalogue tab, and a tab added to
        // the list afterwards would not appear in it.
        registry.COMP = tabs.ToArray();
        scene.Computer = registry;

        var audioObj = new SceneObject("AudioManager");
        var audio = audioObj.AddComponent<DrelAudioManager>();
        audio.audioSource = audioObj.AddComponent<AudioSource>();
        audio.audioSource.PlayOnAwake = false;
        audio.LoadSynthesizedClips();

        // The controller object: its first child carries the music source.
        var gm = new SceneObject("GameManager");
        // Made before anything else is parented to the controller object, which is what gives it
        // child index 0.
        var music = new SceneObject("Music", gm.Transform).AddComponent<AudioSource>();
        music.PlayOnAwake = false;
        music.Loop = true;
        music.Channel = AudioChannel.Music;
        music.Clip = SoundSynth.Music();
        audio.backgroundMS = music;

        var manager = gm.AddComponent<DrelManager>();
        manager.audioManager = audio;
        var ui = gm.AddComponent<DrelUI>();
        gm.AddComponent<Dreldata>();
        var linker = gm.AddComponent<DrelLinker>();
        var transforms = gm.AddComponent<DrelTransform>();
        transforms.TargetOutCash = anchors.TargetOutCash;
        transforms.LookPointCash = anchors.LookPointCash;
        transforms.ListBigBox = anchors.ListBigBox;
        transforms.ListSmallBox = anchors.ListSmallBox;
        transforms.ListInsideRoom = anchors.ListInsideRoom;
        var mods = gm.AddComponent<DrelMods>();
        var flags = gm.AddComponent<BooleanManager>();
        var strings = gm.AddComponent<StringsManager>();
        var touch = gm.AddComponent<InputTouch>();
        touch.distance = 6f;
        // The player's body is on LayerPlayer, so leaving that layer out keeps a touch from
        // picking the player instead of what is ahead.
        touch.layers = LayerMask.AllExcept(LayerIgnoreRaycast, LayerPlayer);

        // Has to run before the settings panel is built, because this call sets scene.Camera. The
        // player gets the same BooleanManager that scene.Flags exposes, so both work on one set of
        // flags.
        var player = BuildPlayer(art, scene, flags, strings);

        var shop = gm.AddComponent<DrelController>();
        shop.defaultLicenseSO = catalogue.DefaultLicense;
        shop.inputTouch = touch;
        // ExpansionBlockers starts as an empty array, so running this before they are built would
        // give the controller no levels and raise no error here.
        shop.expandLevels = scene.ExpansionBlockers;
        scene.Hud = ShopHud.Build(world, shop, linker, ui, out var itemsRemain);
        var settings = SettingsPanelBuilder.Build(world, scene.Hud.Transform, ui, scene.Camera);
        // The start-up change keeps the player's stored window mode rather than forcing full screen.
        var screen = gm.AddComponent<AvoidNativeResolution>();
        // Any mode other than Windowed counts as full screen.
        screen.fullScreen = settings.Settings.Mode != WindowMode.Windowed;
        // Linked here and not in BuildPlayer, since the player is built before the controller and
        // the HUD text exist.
        player.ItemsRemainText = itemsRemain;
        player._DrelController = shop;
        gm.AddComponent<CursorCapture>().UI = ui;

        scene.Controller = shop;
        scene.Player = player;
        scene.Touch = touch;
        scene.Linker = linker;
        scene.UI = ui;
        scene.Flags = flags;
        scene.Manager = manager;
        scene.Mods = mods;
    }

    static DrelCharacter BuildPlayer(ShopArt art, ShopScene scene, BooleanManager flags, StringsManager strings)
    {
        // The body's saved place is relative to this root, so a new game (0, 0, 0) starts on the pavement.
        var root = new SceneObject("PlayerRoot");
        root.Transform.LocalPosition = PlayerStart;
        var body = new SceneObject("Player", root.Transform) { Layer = LayerPlayer, Tag = "Player" };
        var mover = body.AddComponent<CharacterController>();
        mover.Height = 1.8f;
        mover.Radius = 0.35f;
        // Half the height of 1.8, so the capsule runs from 0 to 1.8 and the body's origin is at
        // the feet. Change the two together, or the body floats or sinks.
        mover.Center = new Vector3(0, 0.9f, 0);

        var camObj = new SceneObject("Main Camera", body.Transform) { Tag = "MainCamera" };
        // Eye height above the feet, 0.2 below the capsule's top. What is parented to the camera
        // moves with the view.
        camObj.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.Near = 0.05f;

        var holder = new SceneObject("HolderBox", camObj.Transform);
        // Low and a little right, far enough ahead that the open box shows the shelf beyond it.
        holder.Transform.LocalPosition = new Vector3(0.24f, -0.56f, 1.2f);
        var eraser = new SceneObject("Eraser", camObj.Transform);
        // Low and right of centre, but left of the action buttons stacked at the bottom right.
        eraser.Transform.LocalPosition = new Vector3(0.15f, -0.26f, 0.64f);
        eraser.Transform.LocalEulerAngles = new Vector3(10, -14, 0);
        ShopArt.Visual("Body", eraser.Transform, Vector3.Zero, new Vector3(0.09f, 0.07f, 0.22f), art.Eraser);
        ShopArt.Visual("Grip", eraser.Transform, new Vector3(0, 0.05f, -0.02f), new Vector3(0.1f, 0.03f, 0.16f), art.DarkMetal);
        // Starts hidden; the reference given to the player below still reaches it while it is
        // inactive.
        eraser.SetActive(false);

        var player = body.AddComponent<DrelCharacter>();
        player._Controller = mover;
        player.BOOL = flags;
        player.STINGCONTROLLER = strings;
        player.CameraTransform = camObj.Transform;
        player.HolderBox = holder;
        player.Eraser = eraser;
        // The camera sits inside the player's own capsule, so the player's layer is among those to
        // skip.
        player.SkipMask = LayerMask.GetMask(LayerIgnoreRaycast, LayerPlayer);
        var clearance = holder.AddComponent<HeldBoxClearance>();
        clearance.eye = camObj.Transform;
        // The complement of SkipMask, meaning all layers but those two. It is computed once, so
        // SkipMask must be set first and a later change to it does not carry over.
        clearance.mask = ~player.SkipMask;
        scene.Camera = cam;
        return player;
    }
}
