/*
 * Sells licences and shop expansions on the laptop's manage page. ManagePanel builds a tab's rows
 * the first time the tab is opened, keeps them, and from then on only hides and reveals them. Each
 * row carries a LicenseUI or ShopExpandUI, which fills the row's texts from its record and handles
 * the buy press. Both read and change the same ShopData: a licence is owned by name, while
 * expansions are tracked by one counter, ExpandedLevel. Buying an expansion therefore changes its
 * neighbours too, and the enabled entries are refreshed together through ShopExpandCallback.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>One licence entry: its level requirement, price, products and purchase.</summary>
public sealed class LicenseUI : Component
{
    public UIText? nameTxt, desTxt, requireTxt, priceText;
    public SceneObject? purchaseBtn, owned;
    public UIImage[] shoeIcons = [];
    public LicenseSO? licenseSO;

    public const string NotEnoughLevel = "NOT ENOUGH STORE LEVEL", NotEnoughMoney = "NOT ENOUGH MONEY";
    /// <summary>
    /// The colour is part of the text itself, so LoadSO picks one of these instead of recolouring
    /// the label.
    /// </summary>
    public const string LevelTooLow = "<color=red>Required Store Level: {0}</color>", LevelReached = "<color=green>Required Store Level: {0}</color>";

    static ShopDataRuntime? ShopData => DataRuntimeManager.Instance?.ShopData;

    public void LoadSO(LicenseSO record)
    {
        licenseSO = record;
        var shop = ShopData;
        if (nameTxt != null) nameTxt.Text = record.NameLicense;
        if (desTxt != null) desTxt.Text = record.DescriptionLicense;
        if (priceText != null) priceText.Text = LaptopWidgets.Number(record.PriceLicense) + "$";
        // Without shop data the level counts as 0. Reaching the required level exactly is enough,
        // as in OnClick_Purchase.
        if (requireTxt != null)
            requireTxt.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture,
                (shop?.Level ?? 0) < record.Level ? LevelTooLow : LevelReached, record.Level);
        // Must run before the next test, which takes a hidden buy control as the sign of an owned
        // licence and blanks its requirement.
        CheckStatus();
        if (purchaseBtn is { ActiveSelf: false } && requireTxt != null) requireTxt.Text = "";
        LoadShoes();
    }

    /// <summary>
    /// Shows exactly one of the buy control and the owned mark. Without a record or shop data the
    /// licence counts as not owned.
    /// </summary>
    public void CheckStatus()
    {
        var has = licenseSO != null && ShopData?.IsUnlockedLicense(licenseSO.NameLicense) == true;
        owned?.SetActive(has);
        purchaseBtn?.SetActive(!has);
    }

    /// <summary>
    /// Fills the icons from the left in registry order and hides the rest. With six icons, four
    /// products use slots 0 to 3 and hide 4 and 5; with eight products, the last two are not shown.
    /// </summary>
    public void LoadShoes()
    {
        var slot = 0;
        var registry = DrelController.Instance?.ItemRegistry;
        if (registry != null && licenseSO != null)
            foreach (var so in registry.AllItems())
            {
                if (so.License != licenseSO || slot >= shoeIcons.Length) continue;
                shoeIcons[slot].Sprite = so.ImageIcon;
                SlotOf(shoeIcons[slot]).SetActive(true);
                slot++;
            }
        for (; slot < shoeIcons.Length; slot++) SlotOf(shoeIcons[slot]).SetActive(false);
    }

    /// <summary>
    /// BuildLicense puts each icon inside a frame, so the parent is switched to make the frame
    /// vanish with the icon. An icon without a parent is switched itself.
    /// </summary>
    static SceneObject SlotOf(UIImage icon) => icon.Transform.Parent?.SceneObject ?? icon.SceneObject;

    public void OnClick_Purchase()
    {
        var shop = ShopData;
        if (shop == null || licenseSO == null) return;
        if (shop.Level >= licenseSO.Level && shop.Cash >= licenseSO.PriceLicense)
        {
            shop.AddCash(-licenseSO.PriceLicense);
            // The licence is added before CheckStatus, which looks it up to swap the buy control
            // for the owned mark. Ownership is not tested in this method, so hiding that control
            // is what prevents a second payment.
            shop.AddLicense(licenseSO.NameLicense);
            CheckStatus();
            if (requireTxt != null) requireTxt.Text = "";
            StorePanel.CountForExitAdvert();
            AnalyticsManager.Log("LicenseBuy_Shoe", new AnalyticsParam("itemID", licenseSO.NameLicense));
        }
        else if (shop.Level < licenseSO.Level) DrelController.Instance?.ShowNotifyText(NotEnoughLevel);
        else DrelController.Instance?.ShowNotifyText(NotEnoughMoney);
    }
}

/// <summary>One expansion entry; expansions are bought strictly in order.</summary>
public sealed class ShopExpandUI : Component
{
    public UIText? nameTxt, desTxt, requireTxt, priceText;
    public SceneObject? owned, buyBtn;
    public ShopExpandSO? so;

    public const string ConditionsNotMet = "CONDITIONS NOT MET", NotEnoughMoney = "NOT ENOUGH MONEY";

    /// <summary>Every expansion entry shown; each refreshes when any expansion is bought.</summary>
    public static readonly WorldLocal<List<ShopExpandUI>> ShopExpandCallback = new(() => new List<ShopExpandUI>());

    static ShopDataRuntime? ShopData => DataRuntimeManager.Instance?.ShopData;

    protected override void OnEnable()
    {
        var list = ShopExpandCallback.Value;
        if (!list.Contains(this)) list.Add(this);
    }

    /// <summary>
    /// A disabled entry leaves the list, so a purchase refreshes only entries that are enabled.
    /// </summary>
    protected override void OnDisable() => ShopExpandCallback.Value.Remove(this);

    public bool canUnlock()
    {
        var shop = ShopData;
        // ExpandedLevel is the RefID of the next expansion on sale. At 2, entries 0 and 1 are
        // bought, 2 can be bought once the store level allows, and 3 has to wait.
        return shop != null && so != null && shop.Level >= so.Level && shop.ExpandedLevel == so.RefID;
    }

    public void Refresh()
    {
        if (so == null) return;
        var shop = ShopData;
        if (nameTxt != null) nameTxt.Text = so.NameItem;
        if (desTxt != null) desTxt.Text = so.DescriptionItem;
        if (priceText != null) priceText.Text = LaptopWidgets.Number(so.PriceItem) + "$";
        var bought = shop != null && so.RefID < shop.ExpandedLevel;
        if (requireTxt != null)
        {
            // The requirement is shown only while it blocks the purchase: not on a bought entry,
            // nor on one that can be unlocked now, even if the cash is missing.
            var show = !canUnlock() && !bought;
            requireTxt.SceneObject.SetActive(show);
            requireTxt.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Required Store Level: {0} And Shop Expand Level: {1}", so.Level, so.RefID);
        }
        // The buy control stays on an owned one too; pressing it says the conditions are not met.
        owned?.SetActive(bought);
    }

    public void OnClick_Buy()
    {
        var shop = ShopData;
        if (shop == null || so == null) return;
        var controller = DrelController.Instance;
        if (shop.Cash >= so.PriceItem && canUnlock())
        {
            shop.AddCash(-so.PriceItem);
            // Raising the counter marks this entry bought and puts the next one in turn, so it has
            // to come before the refresh.
            shop.ExpandedLevel++;
            // Goes through a copy, because Refresh switches objects on and off and the list
            // changes as entries are enabled or disabled.
            foreach (var e in ShopExpandCallback.Value.ToArray()) e.Refresh();
            controller?.UpdateBoxsRoom();
            StorePanel.CountForExitAdvert();
            AnalyticsManager.Log("LicenseBuy_Growth", new AnalyticsParam("itemID", so.NameItem));
        }
        else if (!canUnlock()) controller?.ShowNotifyText(ConditionsNotMet);
        else controller?.ShowNotifyText(NotEnoughMoney);
    }
}

/// <summary>The manage page: licences, the expansions (growth) and the services.</summary>
public sealed class ManagePanel : ShopPanelBase
{
    public LicenseSO[] LicenseSO = [];
    public ShopExpandSO[] ExpandSO = [];
    public readonly List<SceneObject> licenseList = new(), growthList = new(), servicesList = new();
    const float RowHeight = 110;

    protected override void Awake()
    {
        // The button positions match the tab numbers passed to Show: 0 licences, 1 growth, 2
        // services. A page with fewer buttons wires just those it has.
        if (btns.Count > 0) btns[0].OnClick.AddListener(LoadLicense);
        if (btns.Count > 1) btns[1].OnClick.AddListener(LoadGrowth);
        if (btns.Count > 2) btns[2].OnClick.AddListener(LoadServices);
    }

    public override void LoadFirst() => LoadLicense();

    public void LoadLicense()
    {
        // An empty list means the rows are not built yet; later visits reuse them, so the same
        // licence never gets two rows.
        if (licenseList.Count == 0)
            foreach (var r in LicenseSO) licenseList.Add(BuildLicense(r));
        Show(licenseList, 0);
    }

    public void LoadGrowth()
    {
        if (growthList.Count == 0)
            foreach (var r in ExpandSO) growthList.Add(BuildExpansion(r));
        Show(growthList, 1);
    }

    /// <summary>
    /// Builds nothing, unlike the other two tabs; it shows whatever servicesList holds.
    /// </summary>
    public void LoadServices() => Show(servicesList, 2);

    void Show(List<SceneObject> list, int tab)
    {
        // A Reveal still running for the previous tab is stopped first, so it cannot go on working
        // on that tab's rows after HideAll.
        StopAllCoroutines();
        ScrollTop();
        SelectBtn(tab);
        HideAll();
        StartCoroutine(Reveal(list));
    }

    void HideAll()
    {
        foreach (var o in licenseList) o.SetActive(false);
        foreach (var o in growthList) o.SetActive(false);
        foreach (var o in servicesList) o.SetActive(false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Leaves all rows hidden, so the page starts clean when a tab is next loaded.
        HideAll();
    }

    SceneObject BuildLicense(LicenseSO r)
    {
        // Holder must be set before a tab is first opened, since the row is placed under it.
        var row = LaptopWidgets.Row(Holder!.Transform, "License " + r.NameLicense, RowHeight);
        var t = row.Transform;
        var e = row.SceneObject.AddComponent<LicenseUI>();
        e.nameTxt = LaptopWidgets.Label(t, "Name", "", 22, TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(14, -8), new Vector2(360, 30), bold: true);
        e.desTxt = LaptopWidgets.Label(t, "Description", "", 14, TextAnchor.UpperLeft, new Vector2(0, 1), new Vector2(14, -40), new Vector2(360, 40), LaptopWidgets.Muted);
        e.requireTxt = LaptopWidgets.Label(t, "Requirement", "", 15, TextAnchor.MiddleLeft, new Vector2(0, 0), new Vector2(14, 6), new Vector2(360, 24), bold: true);
        e.priceText = LaptopWidgets.Label(t, "Price", "", 22, TextAnchor.MiddleRight, new Vector2(1, 0.5f), new Vector2(-170, 0), new Vector2(110, 30), LaptopWidgets.Green, true);
        var icons = new UIImage[6];
        for (var i = 0; i < icons.Length; i++)
        {
            var frame = UIBuild.Image(t, "Product " + i, new Color(1, 1, 1, 0.08f), new Vector2(40, 40));
            frame.CornerRadius = 6;
            // Placed from the right edge in steps of 46, a 40 wide frame and a gap of 6: the last
            // icon sits at -290 and the first at -290 - 5 * 46 = -520.
            frame.Rect.Place(new Vector2(1, 0.5f), new Vector2(-290 - (icons.Length - 1 - i) * 46, 0), new Vector2(40, 40), new Vector2(1, 0.5f));
            var img = UIBuild.Image(frame.Transform, "Icon", Color.White, new Vector2(36, 36));
            img.PreserveAspect = true;
            img.RaycastTarget = false;
            icons[i] = img;
        }
        e.shoeIcons = icons;
        var buy = LaptopWidgets.Button(t, "Purchase", "Buy", new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(140, 44));
        buy.OnClick.AddListener(e.OnClick_Purchase);
        e.purchaseBtn = buy.SceneObject;
        // Takes the same place and size as the buy control, which works because CheckStatus shows
        // only one of the two.
        e.owned = LaptopWidgets.Label(t, "Owned", "OWNED", 20, TextAnchor.MiddleCenter, new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(140, 44), LaptopWidgets.Green, true).SceneObject;
        // Comes after the widgets are assigned, because LoadSO skips missing texts and LoadShoes
        // fills only the icons it finds.
        e.LoadSO(r);
        row.SceneObject.SetActive(false);
        return row.SceneObject;
    }

    SceneObject BuildExpansion(ShopExpandSO r)
    {
        var row = LaptopWidgets.Row(Holder!.Transform, "Expansion " + r.NameItem, RowHeight);
        var t = row.Transform;
        var e = row.SceneObject.AddComponent<ShopExpandUI>();
        // Set before Refresh, which does nothing without a record.
        e.so = r;
        e.nameTxt = LaptopWidgets.Label(t, "Name", "", 22, TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(14, -8), new Vector2(420, 30), bold: true);
        e.desTxt = LaptopWidgets.Label(t, "Description", "", 14, TextAnchor.UpperLeft, new Vector2(0, 1), new Vector2(14, -40), new Vector2(420, 40), LaptopWidgets.Muted);
        // Always red, as Refresh shows this text only while the conditions are not met.
        e.requireTxt = LaptopWidgets.Label(t, "Requirement", "", 15, TextAnchor.MiddleLeft, new Vector2(0, 0), new Vector2(14, 6), new Vector2(480, 24), LaptopWidgets.Red, true);
        e.priceText = LaptopWidgets.Label(t, "Price", "", 22, TextAnchor.MiddleRight, new Vector2(1, 0.5f), new Vector2(-170, 0), new Vector2(110, 30), LaptopWidgets.Green, true);
        var buy = LaptopWidgets.Button(t, "Buy", "Buy", new Vector2(1, 0.5f), new Vector2(-14, -14), new Vector2(140, 44));
        buy.OnClick.AddListener(e.OnClick_Buy);
        e.buyBtn = buy.SceneObject;
        // Above the buy control, which stays on an owned expansion.
        e.owned = LaptopWidgets.Label(t, "Owned", "OWNED", 18, TextAnchor.MiddleCenter, new Vector2(1, 1), new Vector2(-14, -6), new Vector2(140, 26), LaptopWidgets.Green, true).SceneObject;
        e.Refresh();
        // Stays hidden until Show passes the list to Reveal.
        row.SceneObject.SetActive(false);
        return row.SceneObject;
    }
}
