using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The scenes before the shop: the splash with the game's name, the start scene with its button
/// and the loading scene with its bar; and the name panel the shop shows a new player.
/// </summary>
public static class SceneChainBuilder
{
    public const string Splash = "splash";
    public const string Start = "start";
    public const string Loading = "loading";

    static readonly Color Backdrop = new(0.13f, 0.3f, 0.19f, 1f);
    static readonly Color Accent = new(1f, 0.82f, 0.2f, 1f);

    /// <summary>Adds the three scenes at build indexes 0, 1 and 2, before the shop.</summary>
    public static void Register(World world)
    {
        // The build index follows from the order of these calls, so they must keep their order and
        // come before the shop's own registration. The builders are only handed over here, not
        // run.
        world.Scenes.Register(Splash, BuildSplash);
        world.Scenes.Register(Start, BuildStart);
        world.Scenes.Register(Loading, BuildLoading);
    }

    /// <summary>
    /// The common start of all three scenes. The backdrop is created first and ignores the pointer,
    /// so it cannot take clicks meant for a button.
    /// </summary>
    static Canvas Screen(World world, string name)
    {
        // The UI system routes the pointer; a headless run has no renderer to start it.
        _ = world.UI;
        var canvas = UIBuild.Canvas(name, 0, world);
        UIBuild.Panel(canvas.Transform, "Backdrop", Backdrop).RaycastTarget = false;
        return canvas;
    }

    /// <summary>
    /// Places the name at a height y from the middle of the screen. The box stays 1000 by 140
    /// whatever the font size, so a size well above the splash's 120 needs a taller box.
    /// </summary>
    static UIText Title(Transform parent, float y, float size = 96)
    {
        var t = UIBuild.Text(parent, "GameName", "DREL MART", size, TextAnchor.MiddleCenter, new Vector2(1000, 140));
        t.Bold = true;
        t.Color = Color.White;
        t.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(1000, 140));
        return t;
    }

    /// <summary>
    /// There is nothing to press here; the scene is left to the component added last.
    /// </summary>
    static void BuildSplash(World world)
    {
        var canvas = Screen(world, "Splash");
        Title(canvas.Transform, 20, 120);
        var sub = UIBuild.Text(canvas.Transform, "Tagline", "Your own little shop", 30, TextAnchor.MiddleCenter, new Vector2(800, 50));
        sub.Color = Accent;
        sub.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(800, 50));
        canvas.SceneObject.AddComponent<DrelLoading>();
    }

    static void BuildStart(World world)
    {
        var canvas = Screen(world, "Start");
        Title(canvas.Transform, 120);
        var main = canvas.SceneObject.AddComponent<DrelMain>();
        var start = UIBuild.Button(canvas.Transform, "StartButton", "START", Key.Enter, new Vector2(320, 84));
        start.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(320, 84));
        start.Label!.FontSize = 40;
        start.Label.Bold = true;
        start.OnClick.AddListener(main.StartGame);

        // A small note under the button while there is no network.
        var offline = UIBuild.Text(canvas.Transform, "OfflinePanel", "No internet connection", 24, TextAnchor.MiddleCenter, new Vector2(600, 40));
        offline.Color = new Color(1f, 0.55f, 0.45f, 1f);
        offline.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -170), new Vector2(600, 40));
        offline.SceneObject.SetActive(false);
        canvas.SceneObject.AddComponent<InternetCheck>().panel = offline.SceneObject;

        NativeCard(canvas.Transform);

        // The title's music and button clicks, at the stored music and sound volumes, with their icons in the corner.
        GameSettings.SeedVolumes(world.Prefs, world.Log);
        var player = canvas.SceneObject.AddComponent<DrelAudio>();
        var music = new SceneObject("TitleMusic", canvas.Transform).AddComponent<AudioSource>();
        music.PlayOnAwake = false;
        music.Loop = true;
        music.Channel = AudioChannel.Music;
        music.Clip = SoundSynth.Music();
        player.MusicBg = music;
        var click = new SceneObject("Click", canvas.Transform).AddComponent<AudioSource>();
        click.PlayOnAwake = false;
        click.Clip = SoundSynth.Effect("clickSound");
        player.SoundClick = click;
        var icons = UIBuild.Node(canvas.Transform, "VolumeIcons", new Vector2(76, 28));
        icons.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(76, 28), new Vector2(1, 1));
        SettingsPanelBuilder.VolumeToggle(icons.Transform, "MusicIcon", Quendari.Enum.VolumeMode.music, Vector2.Zero);
        SettingsPanelBuilder.VolumeToggle(icons.Transform, "SoundIcon", Quendari.Enum.VolumeMode.sound, new Vector2(48, 0));
    }

    // The native advert: a small card under the start button, filled by the loaded native advert.
    static void NativeCard(Transform parent)
    {
        var card = UIBuild.Image(parent, "NativeAd", new Color(0.97f, 0.96f, 0.93f, 1f), new Vector2(560, 110));
        card.CornerRadius = 10;
        card.RaycastTarget = false;
        card.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(560, 110));
        var icon = UIBuild.Image(card.Transform, "Icon", Color.White, new Vector2(86, 86));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(86, 86));
        var badge = UIBuild.Image(card.Transform, "AdChoice", Accent, new Vector2(34, 20));
        badge.CornerRadius = 4;
        badge.RaycastTarget = false;
        badge.Rect.Place(new Vector2(1, 1), new Vector2(-8, -8), new Vector2(34, 20));
        var badgeText = UIBuild.Text(badge.Transform, "Text", "AD", 13);
        badgeText.Bold = true;
        badgeText.Color = new Color(0.1f, 0.1f, 0.12f, 1f);
        badgeText.Rect.Stretch();
        var ink = new Color(0.1f, 0.1f, 0.12f, 1f);
        var head = UIBuild.Text(card.Transform, "HeadLine", "", 22, TextAnchor.MiddleLeft);
        head.Bold = true;
        head.Color = ink;
        head.Rect.Place(new Vector2(0, 1), new Vector2(110, -10), new Vector2(330, 30));
        var body = UIBuild.Text(card.Transform, "Body", "", 15, TextAnchor.UpperLeft);
        body.Color = new Color(0.3f, 0.3f, 0.34f, 1f);
        // Up to three lines, clear of the action at the right.
        body.Rect.Place(new Vector2(0, 1), new Vector2(110, -42), new Vector2(290, 62));
        var cta = UIBuild.Text(card.Transform, "Cta", "", 18, TextAnchor.MiddleRight);
        cta.Bold = true;
        cta.Color = new Color(0.85f, 0.45f, 0.1f, 1f);
        cta.Rect.Place(new Vector2(1, 0), new Vector2(-14, 10), new Vector2(140, 30));
        // On the parent: the component keeps running while the card is hidden.
        var native = parent.SceneObject.AddComponent<NativeAdCanvas>();
        native.icon = icon;
        native.adchoice = badge;
        native.headLine = head;
        native.bodytext = body;
        native.ctaText = cta;
        native.content = card.SceneObject;
        native.m_time = 0;
        card.SceneObject.SetActive(false);
    }

    static void BuildLoading(World world)
    {
        var canvas = Screen(world, "Loading");
        Title(canvas.Transform, 120);
        var bar = Bar(canvas.Transform);
        var loading = canvas.SceneObject.AddComponent<LoadingManager>();
        loading.sceneLoad = ShopSceneBuilder.SceneName;
        loading.progressBar = bar;
    }

    // The loading bar: track, fill, riding icon and the percentage below.
    static ProgressBar Bar(Transform parent)
    {
        var track = UIBuild.Image(parent, "ProgressTrack", new Color(0.06f, 0.12f, 0.08f, 1f), new Vector2(720, 34));
        track.CornerRadius = 17;
        track.RaycastTarget = false;
        track.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(720, 34));
        var fill = UIBuild.Image(track.Transform, "Progress", Accent);
        fill.Rect.Stretch(4);
        fill.CornerRadius = 13;
        fill.RaycastTarget = false;
        // Grows from its left edge as the bar scales it.
        fill.Rect.Pivot = new Vector2(0, 0.5f);
        fill.Rect.AnchoredPosition = new Vector2(4, 0);
        fill.Transform.LocalScale = new Vector3(0, 1, 1);
        var icon = UIBuild.Image(track.Transform, "Icon", Color.White, new Vector2(46, 46));
        icon.CornerRadius = 23;
        icon.RaycastTarget = false;
        icon.Rect.AnchorMin = new Vector2(0, 0.5f);
        icon.Rect.AnchorMax = new Vector2(0, 0.5f);
        icon.Rect.SizeDelta = new Vector2(46, 46);
        var label = UIBuild.Text(parent, "ProgressText", "Loading 0%", 28, TextAnchor.MiddleCenter, new Vector2(400, 40));
        label.Color = Color.White;
        label.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -140), new Vector2(400, 40));
        var bar = parent.SceneObject.AddComponent<ProgressBar>();
        bar.image = fill;
        bar.icon = icon;
        bar.text = label;
        return bar;
    }

    /// <summary>Milliseconds a drawn frame spends rebuilding a saved shop.</summary>
    public const float RebuildFrameMs = 8f;

    /// <summary>
    /// The loading panel over the shop while a saved shop comes back over several frames (a window
    /// only: a headless run rebuilds it in its first frame). Built last, so it covers the HUD.
    /// </summary>
    public static void BuildRebuildPanel(World world, ShopScene scene)
    {
        // Counted by the clock only where nothing depends on the frames: a recorded or replayed
        // session must see the same frames as its headless twin.
        var byFrames = world.Headless || world.Input.Source is InputReplay || world.Input.Recorder != null;
        scene.Controller.RebuildBudgetMs = byFrames ? 0f : RebuildFrameMs;
        var panel = UIBuild.Panel(scene.Hud.Transform, "RebuildPanel", Backdrop);
        Title(panel.Transform, 120);
        var bar = Bar(panel.Transform);
        var shower = scene.Hud.SceneObject.AddComponent<RebuildPanel>();
        shower.panel = panel.SceneObject;
        shower.bar = bar;
        shower.controller = scene.Controller;
        shower.view = scene.Camera;
        // Past the renderer's 30 frames before it merges still objects.
        shower.holdFrames = byFrames ? 0 : 32;
        panel.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The shop's name board and HUD name, and the name panel: shown when a new game arrives
    /// through the loading scene, never when a test or --scene starts in the shop.
    /// </summary>
    public static void InstallShopName(World world, ShopScene scene)
    {
        var board = scene.NameBoard;
        var names = scene.Hud.SceneObject.AddComponent<ShopFrontName>();
        names.board = board;
        names.hud = scene.Controller.NameStore;

        var panel = UIBuild.Panel(scene.Hud.Transform, "LoginPanel", new Color(0, 0, 0, 0.6f));
        var box = UIBuild.Image(panel.Transform, "Window", UIBuild.PanelColor, new Vector2(560, 320));
        box.CornerRadius = 14;
        var title = UIBuild.Text(box.Transform, "Title", "NAME YOUR SHOP", 34);
        title.Bold = true;
        title.Color = Color.White;
        title.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(520, 50));
        var field = UIBuild.InputField(box.Transform, "ShopNameField", "Type a name", UIContentType.Standard, new Vector2(420, 54));
        field.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(420, 54));
        var confirm = UIBuild.Button(box.Transform, "Confirm", "Confirm", Key.Enter, new Vector2(220, 56));
        confirm.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(220, 56));
        panel.SceneObject.AddComponent<EnableInteract>();
        panel.SceneObject.AddComponent<LoginPanel>();
        var shop = DataRuntimeManager.Instance?.ShopData;
        // A new game: the first-run set-up has not run yet.
        var show = LoadingManager.CameThroughLoading && shop is { Launcher: "" };
        panel.SceneObject.SetActive(show);
    }
}
