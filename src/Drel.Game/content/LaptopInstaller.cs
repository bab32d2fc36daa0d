/*
 * Builds the laptop's user interface in code and hands its parts to the components that run it.
 * Install creates the delivery panel, the full-screen holder with its side bar and the three
 * pages, then stores the results in the scene's fields so other systems can reach them. The shared
 * helpers Page, Tabs, List and Service give the pages one layout, and each Build method fills in
 * the fields of its own panel component. The order matters: the colour page extends the manage
 * page, and the old computer panel is replaced once the new one is complete. Everything that opens
 * on demand is left inactive.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Wires the laptop into the shop scene: the full-screen shop screens with the store, manage and
/// bank pages, and the delivery countdown on the HUD.
/// </summary>
public static class LaptopInstaller
{
    /// <summary>
    /// Offsets from the top are negative because y grows upwards; tabs and lists share these so
    /// that every page lines up.
    /// </summary>
    const float SideWidth = 170, TabTop = -18, ListTop = -78, BasketWidth = 250;

    /// <summary>
    /// Expects a scene whose HUD, UI, controller, linker and manager already exist, since it reads
    /// or fills each of them.
    /// </summary>
    public static void Install(World world, ShopScene scene)
    {
        var catalogue = Catalogue.Get(world);
        var root = scene.Hud.Transform;
        var ui = scene.UI;

        ui.deliveryPanel = BuildDeliveryPanel(root).SceneObject;
        // The component sits on the very object that BuildDeliveryPanel returns, so this lookup
        // finds it.
        scene.Deliveries = ui.deliveryPanel.GetComponent<DeliveryPanel>()!;

        var holder = UIBuild.Panel(root, "ShopUI", LaptopWidgets.Back);
        var h = holder.Transform;
        // The manager hangs under the controller and not under the holder, so deactivating the
        // holder does not deactivate the manager with it.
        var host = new SceneObject("ShopUIManager", scene.Controller.Transform);
        var manager = host.AddComponent<ShopUIManager>();
        manager.panelHolder = holder.SceneObject;
        manager.BG = holder.Rect;

        // Side bar: the three pages, the balance and the close button.
        var side = LaptopWidgets.Area(h, "SideBar", new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(SideWidth, 0));
        side.SceneObject.AddComponent<UIImage>().Color = LaptopWidgets.Side;
        LaptopWidgets.Label(side.Transform, "Title", "DREL MART", 24, TextAnchor.MiddleCenter, new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(160, 36), LaptopWidgets.Selected, true);
        string[] pages = ["STORE", "MANAGE", "BANK"];
        var sideBtns = new UIButton[pages.Length];
        // Buttons are 52 high and 62 apart, at -76, -138 and -200, which leaves gaps of 10. Their
        // order is that of mainPanelList further down, so one index stands for both a button and
        // its page.
        for (var i = 0; i < pages.Length; i++)
            sideBtns[i] = LaptopWidgets.Button(side.Transform, "Side " + pages[i], pages[i], new Vector2(0.5f, 1), new Vector2(0, -76 - i * 62), new Vector2(150, 52));
        manager.sideBtns = sideBtns;
        var balance = LaptopWidgets.Label(side.Transform, "Balance", "", 16, TextAnchor.MiddleLeft, new Vector2(0.5f, 0), new Vector2(0, 86), new Vector2(150, 50), LaptopWidgets.Muted, true);
        side.SceneObject.AddComponent<BalanceText>().text = balance;
        // Escape is bound to the same button, so key and click take one path. The button is also
        // given to the linker below.
        manager.closeBtn = LaptopWidgets.Button(side.Transform, "Close", "Close", new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(150, 50), Key.Escape);

        var store = BuildStore(h, catalogue, manager);
        var manage = BuildManage(h, catalogue, manager);
        // Must follow BuildManage: it adds its row to that page's Holder and servicesList.
        BuildColourPage(h, manage, host);
        var bank = BuildBank(h, manager);
        // Keep this order in step with the page names above; a swap would pair a side button with
        // the wrong page.
        manager.mainPanelList = [store, manage, bank];

        holder.SceneObject.AddComponent<EnableInteract>();
        holder.SceneObject.AddComponent<WorkScreen>();
        // Comes after the building is done, so the laptop starts closed.
        holder.SceneObject.SetActive(false);
        // The shop screens are the laptop's panel now; the HUD's placeholder goes.
        ui.PanelComputer?.Destroy();
        // Set only after the old panel is destroyed, as the same field held the reference to it.
        ui.PanelComputer = holder.SceneObject;
        scene.Linker.TurnOff = manager.closeBtn;
        scene.ShopUI = manager;
        scene.Manager.shopUIManager = manager;
    }

    static RectTransform Page(Transform h, string name)
    {
        // Stretches over the whole holder except for the side bar's width on the left. Pages start
        // hidden, so a caller has to switch one on.
        var page = LaptopWidgets.Area(h, name, Vector2.Zero, Vector2.One, new Vector2(SideWidth, 0), Vector2.Zero);
        page.SceneObject.SetActive(false);
        return page;
    }

    static void Tabs(ShopPanelBase panel, Transform page, params string[] names)
    {
        // Tabs are 186 wide at steps of 196, so they start at 20, 216 and 412 with gaps of 10. The
        // position in btns is the tab's index, which makes the order of the names significant.
        for (var i = 0; i < names.Length; i++)
            panel.btns.Add(LaptopWidgets.Button(page, "Tab " + names[i], names[i], new Vector2(0, 1), new Vector2(20 + i * 196, TabTop), new Vector2(186, 46)));
    }

    /// <summary>A scrolled list filling the page below the tabs, short of <paramref name="right"/> on the right.</summary>
    static UIScrollView List(Transform page, string name, float right, out RectTransform content)
    {
        // Anchors are stretched to the page's corners, so the offsets act as margins: 20 at the
        // left and bottom, the given width at the right, and ListTop at the top to clear the tabs.
        var list = UIBuild.ScrollView(page, name, out content, null, 8);
        var r = list.Rect;
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.OffsetMin = new Vector2(20, 20);
        r.OffsetMax = new Vector2(-right, ListTop);
        return list;
    }

    static StorePanel BuildStore(Transform h, Catalogue catalogue, ShopUIManager manager)
    {
        var page = Page(h, "StorePanel");
        var p = page.Transform;
        var store = page.SceneObject.AddComponent<StorePanel>();
        store.shopUIManager = manager;
        Tabs(store, p, "PRODUCTS", "FURNITURE");
        // The right margin is 290: the basket's 250, its margin of 20 to the page edge, and 20
        // between basket and list.
        store.scrollRect = List(p, "Items", BasketWidth + 40, out var content);
        store.Holder = content;
        store.shoesSO = catalogue.Products.ToArray();
        store.shelfsSO = catalogue.Furniture.ToArray();
        // Every line starts allowed: the first plus or basket press counts.
        store.canOrderNow = true;

        // Anchored to the right edge, from -270 to -20, which makes it 250 wide at any screen
        // width. It shares ListTop with the list beside it.
        var basket = LaptopWidgets.Area(p, "Basket", new Vector2(1, 0), new Vector2(1, 1), new Vector2(-BasketWidth - 20, 20), new Vector2(-20, ListTop));
        var bg = basket.SceneObject.AddComponent<UIImage>();
        bg.Color = LaptopWidgets.Card;
        bg.CornerRadius = 12;
        var b = basket.Transform;
        LaptopWidgets.Label(b, "Title", "BASKET", 24, TextAnchor.MiddleCenter, new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(220, 34), bold: true);
        // The lines scroll between a strip of 52 at the top for the title and one of 170 at the
        // bottom for the totals and buttons; adding a row to either strip means changing these
        // offsets.
        var lines = UIBuild.ScrollView(b, "Lines", out var lineContent, null, 4);
        lines.Rect.AnchorMin = Vector2.Zero;
        lines.Rect.AnchorMax = Vector2.One;
        lines.Rect.OffsetMin = new Vector2(12, 170);
        lines.Rect.OffsetMax = new Vector2(-12, -52);
        store.BasketLines = lineContent;
        LaptopWidgets.Label(b, "ItemsCaption", "Boxes and units", 16, TextAnchor.MiddleLeft, new Vector2(0, 0), new Vector2(14, 130), new Vector2(150, 28), LaptopWidgets.Muted);
        store.TotalItems = LaptopWidgets.Label(b, "TotalItems", "0", 20, TextAnchor.MiddleRight, new Vector2(1, 0), new Vector2(-14, 130), new Vector2(70, 28), bold: true);
        LaptopWidgets.Label(b, "PriceCaption", "Total", 16, TextAnchor.MiddleLeft, new Vector2(0, 0), new Vector2(14, 100), new Vector2(90, 28), LaptopWidgets.Muted);
        // Starts with the same mark constant that StorePanel owns, so the prefix is defined in one
        // place.
        store.TotalPrice = LaptopWidgets.Label(b, "TotalPrice", StorePanel.TotalPriceMark + "0", 22, TextAnchor.MiddleRight, new Vector2(1, 0), new Vector2(-14, 100), new Vector2(130, 28), LaptopWidgets.Green, true);
        store.ClearBtn = LaptopWidgets.Button(b, "Clear", "Clear", new Vector2(0, 0), new Vector2(12, 16), new Vector2(84, 60));
        // Enter triggers the payment button, as Escape does the close button.
        store.OrderBtn = LaptopWidgets.Button(b, "Order", "PAY", new Vector2(1, 0), new Vector2(-12, 16), new Vector2(130, 60), Key.Enter);
        store.OrderBtn.TargetGraphic!.Color = LaptopWidgets.Selected;
        return store;
    }

    static ManagePanel BuildManage(Transform h, Catalogue catalogue, ShopUIManager manager)
    {
        var page = Page(h, "ManagePanel");
        var p = page.Transform;
        var manage = page.SceneObject.AddComponent<ManagePanel>();
        manage.shopUIManager = manager;
        Tabs(manage, p, "LICENCES", "GROWTH", "SERVICES");
        manage.scrollRect = List(p, "Entries", 20, out var content);
        manage.Holder = content;
        manage.LicenseSO = catalogue.Licenses.ToArray();
        manage.ExpandSO = catalogue.Expansions.ToArray();

        // The button goes straight into the manager's field through the out argument, which is why
        // the time label can be attached to it two lines on. The offer text is kept too, because
        // the manager has to change it.
        var hire = Service(content.Transform, "Hire a cashier", "A cashier serves the register for 15 minutes of real time.", "50 energy", out var hireText, out manager.hireStaffBtn);
        manager.staffPurchaseBtn = hireText;
        // Shares the centre of the button with the offer text, so it is hidden at first; showing
        // both would print one over the other.
        manager.staffTimeLeftBtn = LaptopWidgets.Label(manager.hireStaffBtn.Transform, "TimeLeft", "15:00", 20, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 40), bold: true);
        manager.staffTimeLeftBtn.SceneObject.SetActive(false);
        var clear = Service(content.Transform, "Remove empty boxes", "Every empty box in the shop goes to the trash.", "20 energy", out _, out manager.removeBoxesBtn);
        // Service returns its rows hidden, and this list is how the panel gets hold of them. A row
        // left out would stay invisible.
        manage.servicesList.Add(hire);
        manage.servicesList.Add(clear);
        return manage;
    }

    /// <summary>The trim the colour page tints: the window sills and the sign's board.</summary>
    static readonly string[] TintedParts = ["Window sill", "Board"];

    /// <summary>The colour page is a one-time unlock, offered from store level 2 (one below its target), at this price.</summary>
    const int ColourLevel = 3, ColourPrice = 150;

    static void BuildColourPage(Transform h, ManagePanel manage, SceneObject host)
    {
        // Placed on the manager's host and not on the page, so it remains active while the page is
        // hidden.
        var colour = host.AddComponent<DrelCustomColor>();
        // The row's own button, labelled "Open", becomes BtnDone below; the purchase button is
        // made separately.
        var row = Service(manage.Holder!.Transform, "Shop colour", "Tint the window sills and the sign to your taste. Bought once.", "Open", out _, out var open);
        manage.servicesList.Add(row);
        row.Name = "CustomizeColor";
        // The open button, the unlock button and the level text all occupy the same spot at the
        // row's right edge, so they stand for three states of the row of which one can be shown at
        // a time.
        var unlock = row.AddComponent<DrelCustomize>();
        unlock.LevelTarget = ColourLevel;
        unlock.Price = ColourPrice;
        unlock.IsColorize = true;
        unlock.CustomizePage = colour;
        unlock.BtnDone = open;
        unlock.BtnShop = LaptopWidgets.Button(row.Transform, "Unlock", "", new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(170, 50));
        // Built from the constant, so the label and the price charged cannot drift apart.
        LaptopWidgets.Label(unlock.BtnShop.Transform, "Price", ColourPrice + "$", 20, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 40), bold: true);
        unlock.levelText = LaptopWidgets.Label(row.Transform, "Level", "", 18, TextAnchor.MiddleCenter, new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(170, 40), LaptopWidgets.Red, true);

        var page = UIBuild.Panel(h, "ColourPage", new Color(0, 0, 0, 0.6f));
        var w = UIBuild.Image(page.Transform, "Window", LaptopWidgets.Card, new Vector2(460, 330));
        w.CornerRadius = 12;
        var t = w.Transform;
        LaptopWidgets.Label(t, "Title", "SHOP COLOUR", 26, TextAnchor.MiddleCenter, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(400, 36), bold: true);
        // Makes a caption and a slider on one line, and the channel name is both caption and
        // object name. Place sets the final position, as the builder is given just a size.
        UISlider Slider(string name, float y, Color tint)
        {
            LaptopWidgets.Label(t, name + " Caption", name, 20, TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(24, y), new Vector2(40, 30), tint, true);
            var s = UIBuild.Slider(t, name, 0, 1, 1, new Vector2(300, 28));
            s.Rect.Place(new Vector2(0, 1), new Vector2(70, y), new Vector2(300, 28), new Vector2(0, 1));
            return s;
        }
        colour.ValueR = Slider("R", -70, new Color(1f, 0.45f, 0.45f));
        colour.ValueG = Slider("G", -120, new Color(0.45f, 1f, 0.45f));
        colour.ValueB = Slider("B", -170, new Color(0.5f, 0.6f, 1f));
        colour.swatch = UIBuild.Image(t, "Swatch", Color.White, new Vector2(60, 128));
        colour.swatch.CornerRadius = 8;
        // The height of 128 spans the three sliders exactly: two steps of 50 plus the last
        // slider's 28. With sliders ending at 370 and the swatch starting at 380 in a window 460
        // wide, 10 remains between them.
        colour.swatch.Rect.Place(new Vector2(1, 1), new Vector2(-20, -70), new Vector2(60, 128), new Vector2(1, 1));
        colour.doneBtn = LaptopWidgets.Button(t, "Done", "Done", new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(160, 50));
        colour.page = page.SceneObject;

        var parts = new List<MeshRenderer>();
        // Collects the renderers that exist at this moment, inactive ones included, by exact
        // object name. The shop must therefore be built before Install runs, and a part added or
        // renamed later is not tinted.
        foreach (var r in host.World.FindObjectsOfType<MeshRenderer>(includeInactive: true))
            if (Array.IndexOf(TintedParts, r.SceneObject.Name) >= 0) parts.Add(r);
        colour.Renders = parts.ToArray();
        page.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Builds one hidden row of title, description and button. The button's own caption is empty
    /// and the price is a separate label on it, so callers can keep either through the out
    /// arguments or discard them.
    /// </summary>
    static SceneObject Service(Transform content, string title, string body, string price, out UIText priceText, out UIButton button)
    {
        var row = LaptopWidgets.Row(content, "Service " + title, 100);
        var t = row.Transform;
        LaptopWidgets.Label(t, "Name", title, 22, TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(14, -10), new Vector2(420, 30), bold: true);
        LaptopWidgets.Label(t, "Description", body, 15, TextAnchor.UpperLeft, new Vector2(0, 1), new Vector2(14, -46), new Vector2(460, 40), LaptopWidgets.Muted);
        button = LaptopWidgets.Button(t, "Buy", "", new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(170, 50));
        priceText = LaptopWidgets.Label(button.Transform, "Offer", price, 20, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 40), bold: true);
        row.SceneObject.SetActive(false);
        return row.SceneObject;
    }

    static BankPanel BuildBank(Transform h, ShopUIManager manager)
    {
        var page = Page(h, "BankPanel");
        var p = page.Transform;
        var bank = page.SceneObject.AddComponent<BankPanel>();
        bank.shopUIManager = manager;
        LaptopWidgets.Label(p, "Title", "BANK", 28, TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(24, -22), new Vector2(300, 40), bold: true);
        bank.scrollRect = List(p, "Offers", 20, out var content);
        bank.Holder = content;
        var cash = Service(content.Transform, "+125 $", "Watch a short advert for 125 dollars of shop cash.", "Watch", out _, out var cashBtn);
        var energy = Service(content.Transform, "+10 energy", "Watch a short advert for 10 energy.", "Watch", out _, out var energyBtn);
        // Service names every button "Buy", so these two are renamed to be told apart by object
        // name.
        cashBtn.SceneObject.Name = "WatchAdsCash";
        energyBtn.SceneObject.Name = "WatchAdsEnergy";
        bank.cashOffer = cashBtn;
        bank.energyOffer = energyBtn;
        // The rows are still hidden here; the panel reaches them through this list, as the manage
        // page does through servicesList.
        bank.entries.Add(cash);
        bank.entries.Add(energy);
        return bank;
    }

    static DeliveryPanel BuildDeliveryPanel(Transform root)
    {
        var holder = UIBuild.Node(root, "DeliveryPanel", new Vector2(10, 10));
        // The component goes on the outer holder while only the inner main panel is hidden at the
        // end, so it stays active and can show the panel when a delivery is under way.
        var panel = holder.SceneObject.AddComponent<DeliveryPanel>();
        var main = UIBuild.Image(holder.Transform, "MainPanel", new Color(0.08f, 0.09f, 0.11f, 0.8f), new Vector2(420, 96));
        main.CornerRadius = 10;
        main.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -142), new Vector2(420, 96), new Vector2(0.5f, 1));
        // The holder has no size and sits at the top centre, so the main panel's anchor resolves
        // to that point and its offset of -142 counts down from the top of the HUD.
        holder.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0), new Vector2(0.5f, 1));
        panel.mainPanel = main.SceneObject;
        var m = main.Transform;
        panel.timeText = LaptopWidgets.Label(m, "Time", "", 22, TextAnchor.MiddleCenter, new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(400, 32), bold: true);
        // Two buttons of 190 with margins of 12 leave 16 between them in the panel's width of 420,
        // so wider captions have little room to grow.
        panel.SpeedUpButtonByEnergy = LaptopWidgets.Button(m, "SkipEnergy", "Skip", new Vector2(0, 0), new Vector2(12, 10), new Vector2(190, 44));
        panel.energyCostText = LaptopWidgets.Label(panel.SpeedUpButtonByEnergy.Transform, "Cost", "3", 18, TextAnchor.MiddleRight, new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(60, 30), new Color(1f, 0.82f, 0.2f, 1f), true);
        panel.SpeedUpButtonByAds = LaptopWidgets.Button(m, "SkipAds", "Skip: advert", new Vector2(1, 0), new Vector2(-12, 10), new Vector2(190, 44));
        main.SceneObject.SetActive(false);
        return panel;
    }
}
