/*
 * Assembles the advert, analytics and connectivity components and connects them by setting their
 * fields. Build loads the settings first, puts analytics and the memory check on the caller's
 * managers object, and puts the advert and connection components on a new object that outlives
 * scene changes. A single house network object is shared by the advert components and the
 * connection check. WaitOverlay and CheckingScreen build the two covering panels, both hidden at
 * first.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The process-wide advert, analytics and connectivity objects and their screens: the facade with
/// its rules and network adapter, the house network and its cards, analytics with attribution,
/// the app-open launcher and the connection watcher with its blocking screen.
/// </summary>
public static class AdsWiring
{
    public const string ObjectName = "Ads";

    /// <summary>Builds everything on <paramref name="managers"/> (inside the caller's build scope).</summary>
    public static void Build(World world, SceneObject managers, GameOptions options)
    {
        var settings = AdsSettings.Load(options.SettingsFolder, world.Log);

        var analytics = managers.AddComponent<AnalyticsManager>();
        analytics.storePath = options.AnalyticsDb;
        analytics.remoteConfigPath = options.RemoteConfig;
        // The memory check may already sit on the managers (the settings wire it too); a second one would destroy them.
        if (managers.GetComponent<DeviceChecking>() == null) managers.AddComponent<DeviceChecking>();

        // The screen and the network refer to each other, so both have to exist before the two
        // references can be set.
        var screen = HouseAdScreen.Create(world);
        var o = new SceneObject(ObjectName, world: world);
        var network = o.AddComponent<HouseAdNetwork>();
        network.settings = settings;
        network.Offline = options.Offline;
        network.screen = screen;
        network.promotions = new HousePromotions();
        screen.network = network;

        var attribution = o.AddComponent<AttributionSetup>();
        attribution.devKey = settings.attribution.devKey;
        attribution.appId = settings.attribution.appId;

        var mediation = o.AddComponent<MediationInstances>();
        mediation.network = network;
        mediation.settings = settings;
        var native = o.AddComponent<NativeAdsInstances>();
        native.network = network;
        native.InitNativeAds = settings.InitNativeAds;
        o.AddComponent<AdsLogic>();
        o.AddComponent<AppOpenAdManager>().network = network;
        var wait = o.AddComponent<WaitAdsScreen>();
        // The overlay is built under the house advert screen, so its place among that screen's
        // children decides what covers it.
        wait.overlay = WaitOverlay(screen.Transform);
        var ads = o.AddComponent<AdsController>();
        // Either side can turn adverts off: with Adverts false this is true whatever the settings
        // say, and with Adverts true the settings decide.
        ads.dontShowForTest = !options.Adverts || settings.dontShowForTest;
        ads.aoaType = settings.aoaType;
        ads.InitRewardedInters = settings.InitRewardedInters;
        ads.testAds = settings.testAds;
        ads.waitScreen = wait;
        o.AddComponent<AppOpenAdLauncher>();

        var connection = o.AddComponent<ConnectionController>();
        // The check is given the same network object that received options.Offline above, not a
        // separate one.
        connection.checker = new AdNetworkConnectivity(network);
        // The connection has to exist by now, because the Close button built here calls a method
        // on it.
        connection.internetCheckingScreen = CheckingScreen(world, connection);
        world.Scenes.DontDestroyOnLoad(o);
    }

    static SceneObject WaitOverlay(Transform parent)
    {
        var p = UIBuild.Panel(parent, "AdWait", new Color(0, 0, 0, 0.55f));
        var t = UIBuild.Text(p.Transform, "Text", "Loading advert…", 30);
        t.Color = Color.White;
        t.Rect.SizeDelta = new Vector2(500, 60);
        p.SceneObject.AddComponent<EnableInteract>();
        // Below the card: the card covers it once the advert opens.
        p.Transform.SetSiblingIndex(1);
        p.SceneObject.SetActive(false);
        return p.SceneObject;
    }

    static InternetCheckingScreen CheckingScreen(World world, ConnectionController connection)
    {
        var canvas = UIBuild.Canvas("InternetChecking", 950, world);
        // The component sits on the canvas and not on the panel, so hiding the panel leaves the
        // component's own object active.
        var screen = canvas.SceneObject.AddComponent<InternetCheckingScreen>();
        var back = UIBuild.Panel(canvas.Transform, "InternetCheckingScreen", new Color(0.04f, 0.05f, 0.08f, 0.92f));
        back.SceneObject.AddComponent<EnableInteract>();
        var box = UIBuild.Image(back.Transform, "Window", UIBuild.PanelColor, new Vector2(600, 320));
        box.CornerRadius = 14;
        var title = UIBuild.Text(box.Transform, "Title", "NO INTERNET CONNECTION", 34);
        title.Bold = true;
        title.Color = Color.White;
        title.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(560, 50));
        var body = UIBuild.Text(box.Transform, "Body", "Please check your connection and try again.", 22);
        body.Color = new Color(0.85f, 0.85f, 0.88f, 1f);
        body.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(560, 60));
        var retry = UIBuild.Button(box.Transform, "Retry", "Retry", Key.R, new Vector2(200, 54));
        retry.Rect.Place(new Vector2(0.5f, 0), new Vector2(-110, 30), new Vector2(200, 54));
        // Retry goes to the screen, while Close goes to the connection controller.
        retry.OnClick.AddListener(screen.OnClick_Retry);
        var close = UIBuild.Button(box.Transform, "Close", "Close", Key.Enter, new Vector2(200, 54));
        // Offsets of -110 and 110 put the two 200-wide buttons 220 apart, which leaves a gap of 20
        // between them.
        close.Rect.Place(new Vector2(0.5f, 0), new Vector2(110, 30), new Vector2(200, 54));
        close.OnClick.AddListener(connection.OnClick_CloseInternetCheckScreen);
        back.SceneObject.SetActive(false);
        screen.screen = back.SceneObject;
        // This canvas is not under the Ads object, so it needs its own call to survive a scene
        // change.
        world.Scenes.DontDestroyOnLoad(canvas.SceneObject);
        return screen;
    }
}
