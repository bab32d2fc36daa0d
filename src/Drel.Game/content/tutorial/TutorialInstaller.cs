using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The tutorial's part of the shop scene: the step panel, the world pointers with their 3D
/// arrows, the focus overlay for the laptop, the welcome and the movement lesson's hints.
/// </summary>
public static class TutorialInstaller
{
    static readonly Color Dark = new(0.08f, 0.09f, 0.11f, 0.82f);
    static readonly Color Accent = new(1f, 0.86f, 0.1f, 1f);
    static readonly Color CapColor = new(0.93f, 0.93f, 0.95f, 1f);

    /// <summary>Above the HUD and the laptop, below the advert screens.</summary>
    public const int CanvasOrder = 100;

    /// <summary>Where each step's arrow points, in world units; step 3 follows the price tags instead.</summary>
    public static readonly (int Step, Vector3 At)[] Pointers =
    [
        (0, new Vector3(-1.2f, 0.55f, -2f)),      // the box on the pavement
        (1, new Vector3(-3f, 2.25f, 4f)),         // the shelf facing the door
        (2, new Vector3(6.2f, 1.15f, 1f)),        // the bin
        (4, new Vector3(1.15f, 1.9f, -0.3f)),     // the sign beside the door
        (5, new Vector3(5.9f, 1.7f, 7.95f)),      // the register
        (6, new Vector3(-5.6f, 1.45f, 11f)),      // the laptop
    ];

    public const int StockStep = 1, PriceStep = 3, RegisterStep = 5;

    public static void Install(World world, ShopScene scene)
    {
        var arrow = new Material(new Color(1f, 0.62f, 0.08f)) { Emission = new Color(0.45f, 0.25f, 0f) };
        var pointers = new SceneObject("Tutorial pointers");
        foreach (var (step, at) in Pointers)
        {
            var p = new SceneObject("Tut " + step, pointers.Transform);
            p.Transform.Position = at;
            // The shelf's and the bin's arrows turn back to a box the player put down.
            ObjectTut tut = step == StockStep || step == TutorialProgress.ThrowStep ? p.AddComponent<StockStepTut>() : p.AddComponent<ObjectTut>();
            if (tut is StockStepTut boxStep) boxStep.emptyBox = step == TutorialProgress.ThrowStep;
            tut.idTut = step;
            tut.indicator = Arrow(p.Transform, arrow);
            if (step == RegisterStep && scene.Register.GetComponent<CashRegister>() is { } register) register.tutorial = tut;
        }
        var price = new SceneObject("Tut " + PriceStep, pointers.Transform);
        var priceTut = price.AddComponent<ChangePriceTut>();
        priceTut.idTut = PriceStep;
        priceTut.indicator = Arrow(price.Transform, arrow);
        // Close to the shelf's goods: a smaller arrow, its tip just over the label.
        priceTut.indicator.Transform.LocalScale = new Vector3(0.55f);
        priceTut.offset = new Vector3(0, 0.12f, 0);
        price.AddComponent<PriceTagFinder>().pointer = priceTut;

        var canvas = UIBuild.Canvas("Tutorial", CanvasOrder, world);
        var root = canvas.Transform;

        // Where the step's arrow is on screen: panels keep off it, and a marker at the edge points to it when it is out of view.
        var guide = canvas.SceneObject.AddComponent<TutorialGuide>();
        guide.pointers = pointers.GetComponentsInChildren<ObjectTut>(includeInactive: true).ToArray();
        BuildEdgeMarker(root, guide);

        var controllerObj = new SceneObject("TutorialController");
        var controller = controllerObj.AddComponent<TutorialController>();
        controller.tuiUI = BuildFocus(root);
        controller.tutObj = pointers;

        // The step panel, below the cash and energy; above the laptop's screens so it reads over them.
        var panel = UIBuild.Image(root, "TutorialExplain", Dark);
        panel.CornerRadius = 12;
        panel.RaycastTarget = false;
        panel.Rect.Place(new Vector2(0, 1), new Vector2(20, -186), new Vector2(400, 112), new Vector2(0, 1));
        var stripe = UIBuild.Image(panel.Transform, "Stripe", Accent);
        stripe.RaycastTarget = false;
        stripe.CornerRadius = 3;
        stripe.Rect.Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(6, 88), new Vector2(0, 0.5f));
        var title = UIBuild.Text(panel.Transform, "Title", TutorialAllGamePlay.Title, 20, TextAnchor.MiddleLeft);
        title.Bold = true;
        title.Color = Accent;
        title.Rect.Place(new Vector2(0, 1), new Vector2(28, -8), new Vector2(360, 28), new Vector2(0, 1));
        var text = UIBuild.Text(panel.Transform, "Text", "", 24, TextAnchor.UpperLeft);
        text.Color = Color.White;
        text.Bold = true;
        text.Rect.Place(new Vector2(0, 1), new Vector2(28, -40), new Vector2(360, 66), new Vector2(0, 1));

        var tutorial = canvas.SceneObject.AddComponent<TutorialAllGamePlay>();
        tutorial.TutorialExplain = panel.SceneObject;
        tutorial.tutorialTextFather = panel.SceneObject;
        tutorial.tutorialTextChild = text.SceneObject;
        tutorial.tutorialTitle = title;
        tutorial.tutorialController = controller;
        // The settings, the day's summary, the gifts and the offline notice cover the text (it sits
        // on a canvas above theirs; the night hint in it lay over the gifts). So does the price
        // editor: it has no room beside it, and its own hint says what to do there.
        var covers = panel.SceneObject.AddComponent<HideUnder>();
        covers.group = panel.SceneObject.AddComponent<CanvasGroup>();
        covers.covers = [scene.UI.PanelSettings, scene.UI.endDayPanel, scene.Gifts?.mainPanel, scene.UI.PanelCheckInternet, scene.UI.PanelPrices];
        // Over the step's target it moves: to the top right, the bottom left, or the top middle.
        var dodge = panel.SceneObject.AddComponent<DodgeTarget>();
        dodge.guide = guide;
        dodge.places =
        [
            (new Vector2(1, 1), new Vector2(-420, -136)),
            (new Vector2(0, 0), new Vector2(20, 132)),
            (new Vector2(0.5f, 1), new Vector2(-200, -136)),
        ];
        // On the laptop a step sits low over the list, clear of the side bar, the first entry and the
        // basket; the night hint goes under the laptop, where it only covered products.
        covers.makeWayFor = scene.UI.PanelComputer;
        covers.coversHint = [scene.UI.PanelComputer];
        covers.hintOf = tutorial;
        covers.asideAnchor = new Vector2(0, 0);
        covers.asidePosition = new Vector2(206, 160);
        // At the register the receipt takes the left side: the text goes up to the middle, under the clock.
        covers.alsoMakeWayFor = scene.Register.GetComponent<CashRegister>()?.ReceiptPanel;
        covers.alsoAnchor = new Vector2(0.5f, 1);
        covers.alsoPosition = new Vector2(-200, -140);

        // The movement lesson's hints and the welcome sit on the HUD, under the name panel of a new game.
        var hud = scene.Hud.Transform;
        var rotate = Hint(hud, "RotateHint", "Move the mouse to look around", out _);
        var move = Hint(hud, "MoveHint", "Walk with", out var caps);
        var lesson = canvas.SceneObject.AddComponent<TutorialVSController>();
        lesson.rotate = rotate;
        lesson.move = move;
        lesson.keyCaps = caps;
        lesson.tutorial = panel.SceneObject;
        // The lesson's hints go to the left or the top, the advert banner to the top, while the target is under them.
        foreach (var hint in new[] { rotate, move })
        {
            var d = hint.AddComponent<DodgeTarget>();
            d.guide = guide;
            d.places = [(new Vector2(0, 0), new Vector2(300, 190)), (new Vector2(0.5f, 1), new Vector2(0, -330))];
        }
        if (world.FindObjectOfType<HouseAdScreen>(includeInactive: true) is { banner: { } banner })
        {
            var d = banner.GetComponent<DodgeTarget>() ?? banner.AddComponent<DodgeTarget>();
            d.guide = guide;
            // Under the clock, right of the step panel.
            d.places = [(new Vector2(0.5f, 1), new Vector2(80, -HouseAdScreen.BannerHeight - 136))];
        }
        // The edge marker keeps off the step panel, the banner and the HUD's top pieces: under one of them it says nothing.
        RectTransform? OnHud(string name) => hud.Find(name)?.SceneObject.GetComponent<RectTransform>();
        guide.keepClearOf =
        [
            panel.Rect,
            world.FindObjectOfType<HouseAdScreen>(includeInactive: true)?.banner.GetComponent<RectTransform>(),
            OnHud("CashPanel"), OnHud("EnergyPanel"), OnHud("LevelPanel"), OnHud("Clock"),
            scene.Deliveries.mainPanel?.Rect(),
        ];
        // The night hint takes the step panel's place, where the gift button is by then.
        dodge.keepClearOf = [OnHud("OnlineGiftIcon")];

        var welcome = BuildWelcome(hud, out var start);
        var explain = canvas.SceneObject.AddComponent<TutExplain>();
        explain.welcomePanel = welcome;
        explain.tutorialPanel = panel.SceneObject;
        explain.startButton = start;
        explain.cameThroughLoading = LoadingManager.CameThroughLoading;
        explain.waitFor = scene.Hud.Transform.Find("LoginPanel")?.SceneObject;
        welcome.AddComponent<WelcomePanel>().tutorialPanel = panel.SceneObject;
        tutorial.welcomeTutorial = welcome;
        lesson.waitFor = welcome;

        // The name of a new shop is asked first; the summary and the fade stay on top of everything.
        scene.Hud.Transform.Find("LoginPanel")?.SetAsLastSibling();
        scene.UI.PanelSettings?.Transform.SetAsLastSibling();
        scene.EndDay.Transform.SetAsLastSibling();
        scene.UI.fade?.Transform.SetAsLastSibling();

        scene.Manager.tutorial = tutorial;
        scene.Tutorial = tutorial;
    }

    /// <summary>A downward arrow whose tip is at the pointer: an outlined body that bobs above it.</summary>
    static SceneObject Arrow(Transform parent, Material mat)
    {
        var o = new SceneObject("Arrow", parent);
        o.Transform.LocalPosition = Vector3.Zero;
        var body = new SceneObject("Body", o.Transform);
        var head = ShopArt.Visual("Head", body.Transform, new Vector3(0, 0.13f, 0), new Vector3(0.3f, 0.26f, 0.3f), mat, MeshFactory.Cone);
        head.Transform.LocalEulerAngles = new Vector3(180, 0, 0);
        ShopArt.Visual("Shaft", body.Transform, new Vector3(0, 0.4f, 0), new Vector3(0.12f, 0.3f, 0.12f), mat, MeshFactory.Cylinder);
        o.AddComponent<HighlightArrow3D>().body = body.Transform;
        o.SetActive(false);
        return o;
    }

    /// <summary>The marker at the window's edge: an arrow the way to turn and the words for it.</summary>
    static void BuildEdgeMarker(Transform root, TutorialGuide guide)
    {
        var box = UIBuild.Image(root, "EdgeMarker", Accent, new Vector2(210, 64));
        box.CornerRadius = 14;
        box.RaycastTarget = false;
        box.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(210, 64), new Vector2(0.5f, 0.5f));
        var ink = new Color(0.1f, 0.1f, 0.12f, 1f);
        var arrow = UIBuild.Text(box.Transform, "Arrow", TutorialGuide.ArrowRight, 40, TextAnchor.MiddleCenter);
        arrow.Bold = true;
        arrow.Color = ink;
        arrow.Rect.Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(52, 60), new Vector2(0, 0.5f));
        var cue = UIBuild.Text(box.Transform, "Cue", TutorialGuide.TurnRight, 22, TextAnchor.MiddleLeft);
        cue.Bold = true;
        cue.Color = ink;
        cue.Rect.Place(new Vector2(0, 0.5f), new Vector2(64, 0), new Vector2(140, 60), new Vector2(0, 0.5f));
        guide.edge = box.Rect;
        guide.edgeArrow = arrow;
        guide.edgeCue = cue;
        box.SceneObject.SetActive(false);
    }

    static TutUI BuildFocus(Transform root)
    {
        var shade = UIBuild.Panel(root, "TutUI", new Color(0, 0, 0, 0));
        var tut = shade.SceneObject.AddComponent<TutUI>();
        tut.bg = shade;
        var ring = UIBuild.Node(shade.Transform, "Focus", new Vector2(120, 60));
        var ringImage = ring.SceneObject.AddComponent<UIImage>();
        ringImage.Color = new Color(1f, 0.86f, 0.1f, 0.28f);
        ringImage.CornerRadius = 14;
        var button = ring.SceneObject.AddComponent<UIButton>();
        button.TargetGraphic = ringImage;
        button.Key = TutUI.DefaultKey;
        tut.focus = ring;
        tut.focusButton = button;
        shade.SceneObject.SetActive(false);
        return tut;
    }

    static SceneObject Hint(Transform hud, string name, string caption, out UIText?[] caps)
    {
        var box = UIBuild.Image(hud, name, Dark);
        box.CornerRadius = 14;
        box.RaycastTarget = false;
        var keys = name == "MoveHint";
        box.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(keys ? 560 : 480, 84), new Vector2(0.5f, 0));
        var t = UIBuild.Text(box.Transform, "Caption", caption, 28, keys ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter);
        t.Bold = true;
        t.Color = Color.White;
        if (keys) t.Rect.Place(new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(170, 60), new Vector2(0, 0.5f));
        else t.Rect.Stretch(8);
        caps = [];
        if (keys)
        {
            caps = new UIText?[TutorialVSController.WalkKeys.Length];
            for (var i = 0; i < caps.Length; i++)
            {
                var cap = UIBuild.Image(box.Transform, "Key " + i, CapColor, new Vector2(64, 54));
                cap.CornerRadius = 8;
                cap.RaycastTarget = false;
                cap.Rect.Place(new Vector2(0, 0.5f), new Vector2(200 + i * 82, 0), new Vector2(70, 54), new Vector2(0, 0.5f));
                var k = UIBuild.Text(cap.Transform, "Name", "", 22, TextAnchor.MiddleCenter);
                k.Bold = true;
                k.Color = new Color(0.1f, 0.1f, 0.12f, 1f);
                k.Rect.Stretch();
                caps[i] = k;
            }
        }
        box.SceneObject.SetActive(false);
        return box.SceneObject;
    }

    static SceneObject BuildWelcome(Transform hud, out UIButton start)
    {
        var panel = UIBuild.Panel(hud, "WelcomePanel", new Color(0, 0, 0, 0.55f));
        var box = UIBuild.Image(panel.Transform, "Window", UIBuild.PanelColor, new Vector2(620, 340));
        box.CornerRadius = 14;
        var title = UIBuild.Text(box.Transform, "Title", "WELCOME TO YOUR SHOP", 34, TextAnchor.MiddleCenter);
        title.Bold = true;
        title.Color = Accent;
        title.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(580, 50), new Vector2(0.5f, 1));
        var body = UIBuild.Text(box.Transform, "Body",
            "A few steps show you the job: stock a shelf, set a price, open the door, serve your first customer and order more goods on the laptop. Follow the yellow arrows.",
            22, TextAnchor.UpperCenter);
        body.Color = new Color(0.88f, 0.88f, 0.9f, 1f);
        body.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(540, 130), new Vector2(0.5f, 1));
        start = UIBuild.Button(box.Transform, "Start", "Start", Key.Enter, new Vector2(220, 56));
        start.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(220, 56), new Vector2(0.5f, 0));
        panel.SceneObject.AddComponent<EnableInteract>();
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }
}
