/*
 * Builds the HUD canvas and hands its pieces to the objects that drive them: read-outs and notices
 * to the DrelController, action and tool buttons to the DrelLinker, full-screen panels to the
 * DrelUI. Build has to run first. Other installers then add pieces such as the clock to the same
 * canvas, and Install finally collects the top band by name and gives it to HudTopLayout. Pieces
 * that appear on occasion are built hidden, and siblings made later lie above earlier ones, so the
 * order of the statements matters.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The shop's heads-up display: cash, energy, store level, notices, the crosshair, the action
/// buttons (each with its key) and the panels. Wires everything into the reference holders.
/// </summary>
public static class ShopHud
{
    /// <summary>
    /// Backing of the HUD's panels, with enough transparency to let the shop show through.
    /// </summary>
    static readonly Color Dark = new(0.08f, 0.09f, 0.11f, 0.72f);
    static readonly Color Accent = new(0.36f, 0.78f, 0.36f, 1f);
    static readonly Color Energy = new(1f, 0.82f, 0.2f, 1f);

    /// <summary>
    /// Fills fields of the three holders it is given, so all must exist beforehand. The carried-box
    /// label goes out through itemsRemain, as none of them takes it here.
    /// </summary>
    public static Canvas Build(World world, DrelController shop, DrelLinker linker, DrelUI ui, out SceneObject itemsRemain)
    {
        var canvas = UIBuild.Canvas("HUD", 0, world);
        var root = canvas.Transform;

        // Cash and energy, top left.
        var cashPanel = UIBuild.Image(root, "CashPanel", Dark);
        cashPanel.CornerRadius = 10;
        // Display panels switch this off so that they do not catch the pointer meant for something
        // else.
        cashPanel.RaycastTarget = false;
        // This is only the starting place. ArrangeTop finds the panel by the name "CashPanel" and
        // passes it to the layout, as it does EnergyPanel, CashChanged, LevelPanel and Tools; a
        // renamed one would silently drop out.
        cashPanel.Rect.Place(new Vector2(0, 1), new Vector2(20, -20), new Vector2(230, 56));
        var dollar = UIBuild.Text(cashPanel.Transform, "Dollar", "$", 32, TextAnchor.MiddleCenter, new Vector2(40, 56));
        dollar.Bold = true;
        dollar.Color = Accent;
        dollar.Rect.Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(40, 56));
        // The controller keeps the text itself and writes the amount into it; the dollar sign is a
        // separate text, so the value needs none.
        shop.CashValue = UIBuild.Text(cashPanel.Transform, "CashValue", "0.00", 32, TextAnchor.MiddleLeft, new Vector2(170, 56));
        shop.CashValue.Bold = true;
        shop.CashValue.Color = Color.White;
        shop.CashValue.Rect.Place(new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(170, 56));

        var energyPanel = UIBuild.Image(root, "EnergyPanel", Dark);
        energyPanel.CornerRadius = 10;
        energyPanel.RaycastTarget = false;
        energyPanel.Rect.Place(new Vector2(0, 1), new Vector2(20, -84), new Vector2(150, 46));
        var bolt = UIBuild.Image(energyPanel.Transform, "EnergyIcon", Energy, new Vector2(22, 22));
        bolt.CornerRadius = 11;
        bolt.RaycastTarget = false;
        bolt.Rect.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(22, 22));
        shop.EnergyValue = UIBuild.Text(energyPanel.Transform, "EnergyValue", "0", 28, TextAnchor.MiddleLeft, new Vector2(100, 46));
        shop.EnergyValue.Bold = true;
        shop.EnergyValue.Color = Color.White;
        shop.EnergyValue.Rect.Place(new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(100, 46));

        // The cash gained by a sale, faded out after a moment.
        var gain = UIBuild.Node(root, "CashChanged", new Vector2(230, 40));
        gain.Place(new Vector2(0, 1), new Vector2(24, -136), new Vector2(230, 40));
        // The group sits on the parent node, so the gain can be faded as a whole without touching
        // the text's colour.
        shop.CashChangedGroup = gain.SceneObject.AddComponent<CanvasGroup>();
        shop.CashChangedText = UIBuild.Text(gain.Transform, "CashChangedText", "", 28, TextAnchor.MiddleLeft);
        shop.CashChangedText.Rect.Stretch();
        shop.CashChangedText.Bold = true;
        shop.CashChangedText.Color = Accent;

        // Store level and its bar, top centre.
        var levelPanel = UIBuild.Image(root, "LevelPanel", Dark);
        levelPanel.CornerRadius = 10;
        levelPanel.RaycastTarget = false;
        levelPanel.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(340, 64));
        shop.StoreLevel = UIBuild.Text(levelPanel.Transform, "StoreLevel", "STORE LEVEL 1", 22, TextAnchor.MiddleCenter);
        shop.StoreLevel.Bold = true;
        shop.StoreLevel.Color = Color.White;
        shop.StoreLevel.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(320, 30));
        var barBack = UIBuild.Image(levelPanel.Transform, "LevelBar", new Color(0.25f, 0.27f, 0.3f, 1f));
        barBack.CornerRadius = 5;
        barBack.RaycastTarget = false;
        barBack.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(300, 14));
        shop.LevelValueFill = UIBuild.Image(barBack.Transform, "LevelValueFill", Accent);
        shop.LevelValueFill.Rect.Stretch();
        shop.LevelValueFill.CornerRadius = 5;
        shop.LevelValueFill.RaycastTarget = false;
        // The fill spans the whole bar, and FillAmount decides how much of it is drawn: 0 shows
        // nothing, 0.5 the left or right half and 1 all of it. Resizing the rectangle would squash
        // the rounded ends instead.
        shop.LevelValueFill.Type = UIImageType.Filled;
        shop.LevelValueFill.FillMethod = UIFillMethod.Horizontal;
        shop.LevelValueFill.FillAmount = 0;

        // Empty until a name is set. Its size of 22 becomes the upper limit when ArrangeTop turns
        // on the fitting.
        shop.NameStore = UIBuild.Text(root, "NameStore", "", 22, TextAnchor.MiddleRight);
        shop.NameStore.Color = new Color(1, 1, 1, 0.85f);
        shop.NameStore.Bold = true;
        shop.NameStore.Rect.Place(new Vector2(1, 1), new Vector2(-24, -24), new Vector2(300, 36));

        // Crosshair: the tap goes to whatever it covers.
        var cross = UIBuild.Node(root, "Crosshair", new Vector2(24, 24));
        cross.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(24, 24));
        var ring = UIBuild.Image(cross.Transform, "Ring", new Color(0, 0, 0, 0.45f), new Vector2(12, 12));
        ring.CornerRadius = 6;
        // The crosshair lies at the middle of the screen, where the pointer aims, so neither of
        // its parts may catch the tap.
        ring.RaycastTarget = false;
        var dot = UIBuild.Image(cross.Transform, "Dot", Color.White, new Vector2(6, 6));
        dot.CornerRadius = 3;
        dot.RaycastTarget = false;

        // The hold ring around the crosshair: a filling disc in the selection colour, its middle
        // covered so it reads as a ring, with the crosshair's dot kept on top.
        linker.progress = UIBuild.Image(root, "Progress", Utils.SelectColor.WithAlpha(0.9f), new Vector2(64, 64));
        // Filled around the centre, so FillAmount turns the disc into a growing sector. The 44
        // wide hole on the 64 wide disc leaves a ring 10 thick.
        linker.progress.Type = UIImageType.Filled;
        linker.progress.FillMethod = UIFillMethod.Radial360;
        linker.progress.FillOrigin = 2;
        linker.progress.CornerRadius = 32;
        linker.progress.RaycastTarget = false;
        var hole = UIBuild.Image(linker.progress.Transform, "Hole", new Color(0, 0, 0, 0.55f), new Vector2(44, 44));
        hole.CornerRadius = 22;
        hole.RaycastTarget = false;
        // The hole is built after the crosshair and covers its dot, so the same 6 wide dot is
        // repeated on top.
        var holeDot = UIBuild.Image(hole.Transform, "Dot", Color.White, new Vector2(6, 6));
        holeDot.CornerRadius = 3;
        holeDot.RaycastTarget = false;
        // The hole and its dot are children of the disc and are hidden and shown with it.
        linker.progress.SceneObject.SetActive(false);

        // The notice line, animated by its own component each time it is shown, on a dark backing.
        var notifyBack = UIBuild.Image(root, "NotifyBacking", new Color(0.05f, 0.06f, 0.08f, 0), new Vector2(400, 60));
        // Starts with no alpha and inactive. It is built before the text so that it lies behind
        // it, and the notice component receives it as its backing.
        notifyBack.CornerRadius = 12;
        notifyBack.RaycastTarget = false;
        notifyBack.SceneObject.SetActive(false);
        var notify = UIBuild.Text(root, "NotifyText", "", 30, TextAnchor.MiddleCenter, new Vector2(1000, 60));
        notify.Bold = true;
        notify.Color = Color.White;
        // Lives on the text object itself, so activating that object is also what brings the
        // component to life.
        var notifyAnim = notify.SceneObject.AddComponent<CustomNotifyText>();
        notifyAnim.text = notify;
        notifyAnim.textTransform = notify.Transform;
        notifyAnim.backing = notifyBack;
        // Hidden after the component has all its references, so it is complete when first shown.
        notify.SceneObject.SetActive(false);
        shop.textNotify = notify;

        // A notice that must not slip by (the game could not save): it stays until it is closed.
        // Below the top bar and the places the tutorial's panels move to.
        var alert = UIBuild.Image(root, "AlertPanel", new Color(0.07f, 0.07f, 0.09f, 1f), new Vector2(760, 150));
        alert.CornerRadius = 14;
        alert.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -350), new Vector2(760, 150), new Vector2(0.5f, 1));
        var alertStripe = UIBuild.Image(alert.Transform, "Stripe", new Color(0.95f, 0.3f, 0.25f, 1f));
        alertStripe.CornerRadius = 3;
        alertStripe.RaycastTarget = false;
        alertStripe.Rect.Place(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(6, 120), new Vector2(0, 0.5f));
        var alertText = UIBuild.Text(alert.Transform, "Text", "", 22, TextAnchor.UpperLeft);
        alertText.Bold = true;
        alertText.Color = Color.White;
        // Long messages break into lines inside the 700 by 70 box instead of running out of the
        // panel.
        alertText.Wrap = true;
        alertText.Rect.Place(new Vector2(0, 1), new Vector2(32, -18), new Vector2(700, 70), new Vector2(0, 1));
        var alertClose = UIBuild.Button(alert.Transform, "Close", "Close", Key.Escape, new Vector2(150, 44));
        alertClose.Rect.Place(new Vector2(1, 0), new Vector2(-18, 14), new Vector2(150, 44), new Vector2(1, 0));
        // Closing goes through the controller rather than just hiding the panel here, so that it
        // knows the notice is gone.
        alertClose.OnClick.AddListener(shop.CloseAlert);
        alert.SceneObject.SetActive(false);
        // The controller needs both: the panel to show or hide, and the text to write the message
        // into.
        shop.alertPanel = alert.SceneObject;
        shop.alertText = alertText;

        // Label shown while a box is carried.
        var remain = UIBuild.Image(root, "ItemsRemainText", Dark);
        remain.CornerRadius = 8;
        remain.RaycastTarget = false;
        remain.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(280, 40));
        var remainText = UIBuild.Text(remain.Transform, "Text", "", 22, TextAnchor.MiddleCenter);
        remainText.Rect.Stretch();
        remainText.Color = Color.White;
        remain.SceneObject.SetActive(false);
        // The caller gets only the panel; its text is the child named "Text".
        itemsRemain = remain.SceneObject;

        // Action buttons, stacked from the bottom right; each shows its key.
        var actions = UIBuild.Node(root, "Actions", new Vector2(260, 600));
        actions.Place(new Vector2(1, 0), new Vector2(-24, 24), new Vector2(260, 600));
        // Arranges the buttons, so they need no positions of their own. Their order in the stack
        // comes from the order in which they are created below.
        var stack = actions.SceneObject.AddComponent<UIVerticalLayoutGroup>();
        stack.Spacing = 10;
        stack.ChildAlignment = TextAnchor.LowerRight;

        // Makes one action button, hidden until something shows it. The optional label replaces
        // the key's name on the badge, as with "Hold E", where the key alone would not tell how to
        // press it.
        UIButton Action(string name, string label, Key key, string? keyLabel = null)
        {
            var b = UIBuild.Button(actions.Transform, name, label, key, new Vector2(240, 50));
            if (keyLabel != null) b.KeyLabel = keyLabel;
            b.SceneObject.SetActive(false);
            return b;
        }

        // No click handler is attached here; the linker holds the buttons for others to use. E is
        // shared by UnpackItem, MoveBtn, PickUp, DataPrompt and BtnInteract, so consider which of
        // these can be visible together before showing another.
        linker.EndDayBtn = Action("EndDayBtn", "End the day", Key.N);
        linker.LeaveCash = Action("LeaveCash", "Leave register", Key.Tab);
        linker.RotateLeft = Action("RotateLeft", "Rotate left", Key.Q);
        linker.RotateRight = Action("RotateRight", "Rotate right", Key.R);
        linker.PlaceBtn = Action("PlaceBtn", "Place", Key.Space);
        linker.ChangePriceBtn = Action("ChangePriceBtn", "Change price", Key.P);
        linker.FillShelfBtn = Action("FillShelfBtn", "Fill shelf", Key.F);
        linker.DropBtn = Action("DropBtn", "Drop", Key.G);
        linker.UnpackItem = Action("UnpackItem", "Unpack", Key.E);
        linker.MoveBtn = Action("MoveBtn", "Move", Key.E, "Hold E");
        linker.PickUp = Action("PickUp", "Pick up", Key.E);
        // Created between the other actions to take its place in the stack. Unlike Action,
        // DataPrompt returns its button visible, which is why it is hidden separately.
        linker.DataPrompt = DataPrompt(actions.Transform);
        linker.DataPrompt.SceneObject.SetActive(false);
        linker.BtnInteract = Action("BtnInteract", "Interact", Key.E);

        // Tools and settings, top right.
        var tools = UIBuild.Node(root, "Tools", new Vector2(400, 50));
        tools.Place(new Vector2(1, 1), new Vector2(-24, -70), new Vector2(400, 50));
        var row = tools.SceneObject.AddComponent<UIHorizontalLayoutGroup>();
        row.Spacing = 8;
        row.ChildAlignment = TextAnchor.UpperRight;
        // The tool buttons are not hidden as the actions are: they belong to the HUD from the
        // start.
        linker.EmptyHand = UIBuild.Button(tools.Transform, "EmptyHand", "Hand", Key.Digit1, new Vector2(110, 46));
        linker.ActiveEraser = UIBuild.Button(tools.Transform, "ActiveEraser", "Eraser", Key.Digit2, new Vector2(110, 46));
        linker.SettingBtn = UIBuild.Button(tools.Transform, "SettingBtn", "Settings", Key.Escape, new Vector2(130, 46));
        // Receives both tool buttons, so it has to come after them.
        var indicator = tools.SceneObject.AddComponent<ToolIndicator>();
        indicator.Hand = linker.EmptyHand;
        indicator.Eraser = linker.ActiveEraser;

        // Panels above the HUD. Each one blocks world taps while shown, and so frees the cursor.
        ui.PanelComputer = Panel(root, "PanelComputer", "Laptop", "The store pages open here.", out var closeLaptop);
        // Panel gives its close button no handler. This one goes to the linker, while the
        // connection panel's is wired right here.
        linker.TurnOff = closeLaptop;
        ui.PanelCheckInternet = Panel(root, "PanelCheckInternet", "No connection", "Check your connection.", out var retry);
        // Only hides the panel; the click itself does not test the connection.
        retry.OnClick.AddListener(() => ui.PanelCheckInternet.SetActive(false));

        // An empty node stretched over the HUD, with no image and without the EnableInteract that
        // Panel adds.
        var ghost = UIBuild.Node(root, "PanelGhost");
        ghost.Stretch();
        ghost.SceneObject.SetActive(false);
        ui.PanelGhost = ghost.SceneObject;

        // Black with no alpha, and built last so that it covers everything made before it. DrelUI
        // keeps the panel itself and not just its scene object, so its colour stays within reach.
        var fade = UIBuild.Panel(root, "Fade", new Color(0, 0, 0, 0));
        fade.SceneObject.SetActive(false);
        ui.fade = fade;

        return canvas;
    }

    /// <summary>
    /// Hands the top band to its layout once every piece is on the HUD (the clock, the gifts and
    /// the deliveries come from their own installers).
    /// </summary>
    public static void Install(World world, ShopScene scene) => ArrangeTop(scene);

    /// <summary>
    /// Gathers the pieces of the top band and starts their layout. Call it once for each HUD, after
    /// every installer that adds to the band: each call adds another HudTopLayout, and pieces added
    /// later are not picked up.
    /// </summary>
    public static void ArrangeTop(ShopScene scene)
    {
        var root = scene.Hud.Transform;
        // Looks a piece up by its name under the HUD and answers null when it is not there.
        RectTransform? Named(string name) => root.Find(name)?.SceneObject.GetComponent<RectTransform>();
        var layout = scene.Hud.SceneObject.AddComponent<HudTopLayout>();
        layout.canvas = scene.Hud;
        var left = new List<RectTransform>();
        // Missing pieces are skipped and the order is kept. Without "OnlineGiftIcon", for example,
        // the array holds the other three and no empty place.
        foreach (var n in new[] { "CashPanel", "EnergyPanel", "CashChanged", "OnlineGiftIcon" })
            if (Named(n) is { } r) left.Add(r);
        layout.left = left.ToArray();
        // These stay null when the piece is missing, unlike the left group, which leaves it out.
        layout.level = Named("LevelPanel");
        layout.clock = Named("Clock");
        layout.tools = Named("Tools");
        layout.storeName = scene.Controller.NameStore;
        if (scene.Controller.NameStore is { } name)
        {
            // A long name shrinks to the room it gets rather than running under its neighbours.
            name.BestFit = true;
            name.MinSize = 12;
            // The present size is the ceiling, so fitting only makes the name smaller: from 22
            // down to 12, never larger.
            name.MaxSize = name.FontSize;
        }
        if (scene.Deliveries.mainPanel is { } main)
        {
            // Its holder spans the HUD, so the panel is placed in the same corner-based units as the rest.
            main.Transform.Parent?.SceneObject.Rect().Stretch();
            layout.deliveries = main.Rect();
        }
        // Runs at once, after all the fields are set, so the band is in place without waiting for
        // a later update.
        layout.Arrange();
    }

    /// <summary>The pick-up prompt: the product's name in its first child, its icon in the first child of the second.</summary>
    static UIButton DataPrompt(Transform parent)
    {
        // The key badge sits in the top-left corner; icon and name stay below it.
        var r = UIBuild.Node(parent, "DataPrompt", new Vector2(240, 64));
        // The button is put together by hand because it holds an icon and a product name in place
        // of a plain label; the background therefore has to be named as its graphic, and key and
        // badge set separately.
        var bg = r.SceneObject.AddComponent<UIImage>();
        bg.Color = new Color(0.18f, 0.2f, 0.24f, 0.92f);
        bg.CornerRadius = 8;
        var b = r.SceneObject.AddComponent<UIButton>();
        b.TargetGraphic = bg;
        b.Key = Key.E;
        b.KeyLabel = "E / Click";
        var name = UIBuild.Text(r.Transform, "ItemName", "", 18, TextAnchor.MiddleLeft);
        name.Color = Color.White;
        name.Rect.Place(new Vector2(0, 0.5f), new Vector2(60, -8), new Vector2(170, 30));
        // Must stay the second child, after ItemName, with the icon as its own first child. The
        // prompt is read by these positions, so an element added before either of them would shift
        // it.
        var frame = UIBuild.Node(r.Transform, "IconFrame", new Vector2(36, 36));
        frame.Place(new Vector2(0, 0.5f), new Vector2(12, -10), new Vector2(36, 36));
        var icon = UIBuild.Image(frame.Transform, "Icon", Color.White, new Vector2(36, 36));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.Rect.Stretch();
        return b;
    }

    /// <summary>
    /// Builds a hidden message window: a shade over the whole HUD with a titled box in the middle.
    /// The close button comes back through the out parameter without a handler, and the caller has
    /// to attach one or pass the button on, or closing does nothing.
    /// </summary>
    static SceneObject Panel(Transform root, string name, string title, string body, out UIButton close)
    {
        var panel = UIBuild.Panel(root, name, new Color(0, 0, 0, 0.55f));
        var box = UIBuild.Image(panel.Transform, "Window", UIBuild.PanelColor, new Vector2(520, 300));
        box.CornerRadius = 12;
        var t = UIBuild.Text(box.Transform, "Title", title, 34, TextAnchor.MiddleCenter);
        t.Bold = true;
        t.Color = Color.White;
        t.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(480, 50));
        var b = UIBuild.Text(box.Transform, "Body", body, 22, TextAnchor.MiddleCenter);
        b.Color = new Color(0.85f, 0.85f, 0.88f, 1f);
        b.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(480, 80));
        close = UIBuild.Button(box.Transform, "Close", "Close", Key.Escape, new Vector2(180, 50));
        close.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(180, 50));
        // Put on the shade rather than the box, since the shade is the object that gets shown and
        // hidden.
        panel.SceneObject.AddComponent<EnableInteract>();
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }
}
