/*
 * Lets the player order goods on the laptop: catalogue records become list entries, chosen
 * quantities become basket lines, and a payment settles the basket. Load builds a tab's entries
 * with BuildEntry, reuses them afterwards, and empties the basket whenever a tab loads. Plus and
 * minus keep the choice in the entry's managerSpawning; the basket button passes a line to
 * AddItemToBasket, which keeps ModesData, the price total and the item count in step. OrderBasket
 * hands those lines to DrelController and takes the cash. The tutorial follows the same path at
 * steps 7 and 8.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>One entry of the ordering list: a catalogue record with its quantity, basket button and lock.</summary>
public sealed class ItemStatusControl : Component
{
    public string licenseRequired = "";
    public ShopItemSO? Record;
    public SceneObject? levelLock;
    public UIText? lockText;
    public UIButton? _minus, _plus, _baseketBtn;
    public UIText? _valueShow;
    public UIText? itemName, itemPrice, totalPrice;
    public readonly ManagerSpawning managerSpawning = new();
    /// <summary>
    /// Tallies the plus and minus presses of the current choice for its running price. It says
    /// nothing about lines already in the basket, and ResetTally returns it to zero once the choice
    /// is added or cleared.
    /// </summary>
    public int numberInBasket;
    /// <summary>Once a quantity was chosen the basket button adds the choice rather than one box.</summary>
    public bool addsChoice;

    /// <summary>The number the quantity field shows.</summary>
    public int Quantity => int.TryParse(_valueShow?.Text, out var n) ? n : 0;

    /// <summary>
    /// Plus and minus count from this label's text: Quantity parses it back, so a missing label or
    /// text that is not a whole number reads as 0.
    /// </summary>
    public void ShowQuantity(int n)
    {
        if (_valueShow != null) _valueShow.Text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnEnable()
    {
        // A licence bought since the lock was put on lifts it the next time the entry shows.
        if (licenseRequired.Length == 0 || DataRuntimeManager.Instance?.ShopData?.IsUnlockedLicense(licenseRequired) != true) return;
        licenseRequired = "";
        SetLocked(false);
    }

    /// <summary>
    /// The lock plate and the order controls are shown in turn, never together, since they take up
    /// the same right-hand side of the row.
    /// </summary>
    public void SetLocked(bool on)
    {
        levelLock?.SetActive(on);
        _minus?.SceneObject.SetActive(!on);
        _plus?.SceneObject.SetActive(!on);
        _baseketBtn?.SceneObject.SetActive(!on);
        _valueShow?.SceneObject.SetActive(!on);
    }

    public void ResetTally()
    {
        numberInBasket = 0;
        if (totalPrice != null) totalPrice.Text = "0";
    }
}

/// <summary>The ordering page: products and furniture by the box or unit, a basket and its payment.</summary>
public sealed class StorePanel : ShopPanelBase
{
    public ShopItemSO[] shoesSO = [];
    public ShopItemSO[] shelfsSO = [];
    public UIButton? OrderBtn;
    public UIButton? ClearBtn;
    public UIText? TotalItems, TotalPrice;
    public RectTransform? BasketLines;
    /// <summary>
    /// The lines waiting to be paid. TotalPricePaid and numberItemOrderCount are running sums over
    /// this list, so a line has to enter through AddItemToBasket and leave through ClearAllBasket
    /// for the three to agree.
    /// </summary>
    public readonly List<ManagerSpawning> ModesData = new();
    public readonly List<ItemStatusControl> shoes = new(), shelfs = new();
    /// <summary>
    /// A page-wide permission that AddItemToBasket checks beside the line's own flag: a plus on an
    /// entry sets it, and a minus that brings an entry to zero clears it.
    /// </summary>
    public bool canOrderNow;
    public float TotalPricePaid;
    /// <summary>
    /// Counts boxes and units, not lines: a line of 2 and a line of 3 make 5.
    /// </summary>
    public int numberItemOrderCount;
    /// <summary>Scale of a pressed entry button, and the seconds of each half of its press.</summary>
    public float btnScale = 0.95f, duration = 0.05f;

    public const string RequiredProduct = "Required Product ", NotEnoughMoney = "NOT ENOUGH MONEY";
    /// <summary>The dollar sign before the basket total, in the page's blue.</summary>
    public const string TotalPriceMark = "<color=#1774CF>$</color>";
    const float RowHeight = 92;

    static ShopDataRuntime? ShopData => DataRuntimeManager.Instance?.ShopData;

    protected override void Awake()
    {
        OrderBtn?.OnClick.AddListener(OrderBasket);
        ClearBtn?.OnClick.AddListener(ClearAllBasket);
        if (btns.Count > 0) btns[0].OnClick.AddListener(LoadProduct);
        if (btns.Count > 1) btns[1].OnClick.AddListener(LoadFurnitures);
    }

    /// <summary>A pressed entry button dips and springs back; its action has already run.</summary>
    public void PressAnimation(UIButton button)
    {
        var t = button.Transform;
        // A quick second press would otherwise leave two sequences pulling at the same scale.
        // SetTarget below ties the sequence to this transform so that the kill finds it.
        World.Tweens.KillTweensOf(t);
        var seq = Tween.Sequence(World);
        seq.Append(Tween.Scale(t, btnScale, duration));
        seq.Append(Tween.Scale(t, 1f, duration).SetEase(Ease.OutBack));
        seq.SetTarget(t);
    }

    public override void LoadFirst() => LoadProduct();

    public void LoadProduct() => Load(shoes, shelfs, shoesSO, 0);

    public void LoadFurnitures() => Load(shelfs, shoes, shelfsSO, 1);

    void Load(List<ItemStatusControl> list, List<ItemStatusControl> other, ShopItemSO[] records, int tab)
    {
        // A reveal still running for the other tab would go on switching its entries back on after
        // they are hidden below.
        StopAllCoroutines();
        // One order holds either products or furniture.
        ClearAllBasket();
        ScrollTop();
        SelectBtn(tab);
        foreach (var e in other) e.SceneObject.SetActive(false);
        // Entries are built on the tab's first load and kept after that, so later loads only show
        // them again.
        if (list.Count == 0)
            foreach (var r in records) list.Add(BuildEntry(r));
        var objs = new List<SceneObject>(list.Count);
        foreach (var e in list) objs.Add(e.SceneObject);
        // Reveal hides the whole list and then shows one entry per 0.075 s, so the tenth comes
        // about 0.68 s after the first. Showing an entry also runs its OnEnable, where a newly
        // bought licence lifts the lock.
        StartCoroutine(Reveal(objs));
        if (tab == 0 && list.Count > 0) ShowPlusTut(list[0]);
    }

    // ---- the tutorial's ordering steps: the focus ring leads from "+" to the basket to the pay button ----

    static ITutorialPanel? Tutorial => DrelManager.Instance?.tutorial;
    static int TutorialStep => DataRuntimeManager.Instance?.OtherData?.TutorialIndex ?? -1;

    void ShowPlusTut(ItemStatusControl first)
    {
        if (TutorialStep != 7 || first._plus == null || first._baseketBtn == null || Tutorial is not { } tut) return;
        var basket = first._baseketBtn;
        // The words name the button the ring is on, from the frame the ring gets there.
        tut.ShowFocus(first._plus, () =>
        {
            tut.ChangeText(TutorialProgress.OrderStep);
            tut.ShowFocus(basket, BasketStepDone);
        });
    }

    void BasketStepDone()
    {
        // The step has to move first, because ShowBuyTut returns unless it reads step 8.
        TutorialProgress.Advance(7, 8);
        ShowBuyTut();
    }

    public void ShowBuyTut()
    {
        World.Log.Debug("Show Buy");
        if (TutorialStep != 8 || OrderBtn == null || Tutorial is not { } tut) return;
        tut.ChangeText(TutorialProgress.LastStep);
        tut.ShowFocus(OrderBtn, OrderStepDone);
    }

    // The press through the ring finishes the tutorial, paid or refused: a newcomer short of cash
    // is not held in it.
    void OrderStepDone() => TutorialProgress.Advance(8, 9);

    protected override void OnDisable()
    {
        // The base call stops the reveal before the entries are hidden; a running one could show
        // them again.
        base.OnDisable();
        foreach (var e in shoes) e.SceneObject.SetActive(false);
        foreach (var e in shelfs) e.SceneObject.SetActive(false);
    }

    ItemStatusControl BuildEntry(ShopItemSO r)
    {
        var row = LaptopWidgets.Row(Holder!.Transform, "Entry " + r.NameItem, RowHeight);
        var t = row.Transform;
        var e = row.SceneObject.AddComponent<ItemStatusControl>();
        e.Record = r;
        var icon = UIBuild.Image(t, "Icon", Color.White, new Vector2(72, 72));
        icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(72, 72), new Vector2(0, 0.5f));
        icon.Sprite = r.ImageIcon;
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        e.itemName = LaptopWidgets.Label(t, "Name", r.NameItem, 21, TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(94, -6), new Vector2(240, 28), bold: true);
        var boxPrice = r.GetBoxPrice();
        e.itemPrice = LaptopWidgets.Label(t, "Price", LaptopWidgets.Number(boxPrice) + "$", 20, TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(94, -34), new Vector2(80, 26), LaptopWidgets.Green, true);
        LaptopWidgets.Label(t, "Per", r.IsItem ? "per box of " + DrelController.ITEMS_PER_BOX : "per unit", 13, TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(176, -36), new Vector2(150, 22), LaptopWidgets.Muted);
        // As wide as the row allows left of the quantity buttons and the lock: a longer line wrapped and ran off the row.
        LaptopWidgets.Label(t, "Description", r.DescriptionItem, 13, TextAnchor.UpperLeft, new Vector2(0, 1), new Vector2(94, -62), new Vector2(420, 26), LaptopWidgets.Muted);
        e._minus = LaptopWidgets.Button(t, "Minus", "-", new Vector2(1, 0.5f), new Vector2(-188, 0), new Vector2(34, 40));
        e._valueShow = LaptopWidgets.Label(t, "Quantity", "0", 22, TextAnchor.MiddleCenter, new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(36, 40), bold: true);
        e._plus = LaptopWidgets.Button(t, "Plus", "+", new Vector2(1, 0.5f), new Vector2(-114, 0), new Vector2(34, 40));
        e._baseketBtn = LaptopWidgets.Button(t, "Basket", "Basket", new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(96, 44));
        // The handlers capture these locals and the entry itself, so one entry's buttons act only
        // on that entry.
        var minus = e._minus; var plus = e._plus; var basket = e._baseketBtn;
        minus.OnClick.AddListener(() => { PressAnimation(minus); TakeControllerMinus(e); });
        plus.OnClick.AddListener(() => { PressAnimation(plus); TakeControllerPlus(e); });
        basket.OnClick.AddListener(() => { PressAnimation(basket); OnBasket(e); });

        var lockBg = UIBuild.Image(t, "Lock", LaptopWidgets.Lock, new Vector2(240, 56));
        lockBg.CornerRadius = 8;
        lockBg.Rect.Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(240, 56), new Vector2(1, 0.5f));
        e.levelLock = lockBg.SceneObject;
        e.lockText = LaptopWidgets.Label(lockBg.Transform, "Text", "", 13, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(232, 50), bold: true);
        var shop = ShopData;
        // A record without a licence is open, and so is one built while there is no shop data. A
        // locked entry stores the licence name, which its OnEnable checks again when the row is
        // shown.
        if (r.License != null && shop != null && !shop.IsUnlockedLicense(r.License.NameLicense))
        {
            e.lockText.Text = RequiredProduct + r.License.NameLicense;
            e.licenseRequired = r.License.NameLicense;
            e.SetLocked(true);
        }
        else e.SetLocked(false);
        row.SceneObject.SetActive(false);
        return e;
    }

    void OnBasket(ItemStatusControl e)
    {
        if (e.addsChoice) AddToBasketOnClickEvent(e);
        else AddToBasket(e);
    }

    /// <summary>
    /// Raises the shown number by one and refills the entry's order line from the record. From
    /// leaves the quantity and the flag alone, so both are set here: from a shown 2, the line ends
    /// with ItemsToSpawn 3 and permission to order.
    /// </summary>
    public void TakeControllerPlus(ItemStatusControl e)
    {
        var n = e.Quantity + 1;
        canOrderNow = true;
        e.ShowQuantity(n);
        e.managerSpawning.From(e.Record!);
        e.managerSpawning.ItemsToSpawn = n;
        e.managerSpawning.thisItemCanOrderNow = true;
        e.addsChoice = true;
        e.numberInBasket++;
        if (e.totalPrice != null) e.totalPrice.Text = LaptopWidgets.Number(e.Record!.GetBoxPrice() * e.numberInBasket);
    }

    public void TakeControllerMinus(ItemStatusControl e)
    {
        var n = e.Quantity;
        if (n > 0) n--;
        e.ShowQuantity(n);
        if (e.numberInBasket > 0)
        {
            e.numberInBasket--;
            if (e.totalPrice != null) e.totalPrice.Text = LaptopWidgets.Number(e.Record!.GetBoxPrice() * e.numberInBasket);
        }
        if (n == 0)
        {
            // At zero the line's other fields stay as they were: going from 1 to 0 leaves
            // ItemsToSpawn at 1. The cleared flag is what makes AddItemToBasket turn the line
            // away.
            e.managerSpawning.thisItemCanOrderNow = false;
            canOrderNow = false;
            return;
        }
        var allowed = e.managerSpawning.thisItemCanOrderNow;
        e.managerSpawning.From(e.Record!);
        e.managerSpawning.ItemsToSpawn = n;
        e.managerSpawning.thisItemCanOrderNow = allowed;
        if (!e.Record!.AddToBasket) e.addsChoice = true;
    }

    public void AddToBasket(ItemStatusControl e)
    {
        var line = new ManagerSpawning();
        line.From(e.Record!);
        line.ItemsToSpawn = 1;
        line.thisItemCanOrderNow = e.managerSpawning.thisItemCanOrderNow;
        AddItemToBasket(line);
    }

    public void AddToBasketOnClickEvent(ItemStatusControl e)
    {
        e.managerSpawning.NameItem = e.Record!.NameItem;
        // A copy goes into the basket because ResetData below wipes the entry's own object, which
        // would blank the stored line too. The reset runs even if the line was refused, and it
        // clears the permission, so the next add needs a plus first.
        AddItemToBasket(e.managerSpawning.Copy());
        e.ShowQuantity(0);
        e.ResetTally();
        e.managerSpawning.ResetData();
    }

    public void AddItemToBasket(ManagerSpawning line)
    {
        if (!canOrderNow || !line.thisItemCanOrderNow || line.ItemsToSpawn <= 0) return;
        // Quantity times the price per box or unit: 3 at 20 add 60 to the total and 3 to the item
        // count.
        TotalPricePaid += line.PriceValue * line.ItemsToSpawn;
        World.Log.Debug("TPP: " + LaptopWidgets.Number(TotalPricePaid));
        numberItemOrderCount += line.ItemsToSpawn;
        ModesData.Add(line);
        ShowTotals();
        if (BasketLines != null)
        {
            var row = LaptopWidgets.Row(BasketLines.Transform, "Line " + ModesData.Count, 34);
            LaptopWidgets.Label(row.Transform, "Name", line.NameItem + " x" + line.ItemsToSpawn, 15, TextAnchor.MiddleLeft, new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(150, 30));
            LaptopWidgets.Label(row.Transform, "Price", LaptopWidgets.Number(line.PriceValue * line.ItemsToSpawn) + "$", 15, TextAnchor.MiddleRight, new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(60, 30), LaptopWidgets.Green, true);
        }
    }

    void ShowTotals()
    {
        if (TotalItems != null) TotalItems.Text = numberItemOrderCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (TotalPrice != null) TotalPrice.Text = TotalPriceMark + LaptopWidgets.Number(TotalPricePaid);
    }

    /// <summary>
    /// Also drops the choices not yet added, in both tabs, so no entry keeps a quantity from
    /// before.
    /// </summary>
    public void ClearAllBasket()
    {
        ModesData.Clear();
        TotalPricePaid = 0;
        numberItemOrderCount = 0;
        ShowTotals();
        if (BasketLines != null)
            for (var i = BasketLines.Transform.ChildCount - 1; i >= 0; i--) BasketLines.Transform.GetChild(i).SceneObject.Destroy();
        foreach (var e in shoes) ResetEntry(e);
        foreach (var e in shelfs) ResetEntry(e);
    }

    static void ResetEntry(ItemStatusControl e)
    {
        e.ShowQuantity(0);
        e.ResetTally();
        e.managerSpawning.ResetData();
    }

    public void OrderBasket()
    {
        var shop = ShopData;
        if (shop == null) return;
        // Kept in a local because ClearAllBasket zeroes the total before the cash is taken.
        var p = TotalPricePaid;
        var controller = DrelController.Instance;
        // Cash equal to the total is enough: 100 pays for 100 and leaves 0. A refusal returns
        // before anything changes, so the basket stays ready for another try.
        if (shop.Cash < p)
        {
            controller?.ShowNotifyText(NotEnoughMoney);
            return;
        }
        var names = new List<string>(ModesData.Count);
        foreach (var line in ModesData)
        {
            names.Add(line.NameItem);
            AnalyticsManager.Log(line.IsBigBox ? "ItemBuy_Shelf" : "ItemBuy_Shoe", new AnalyticsParam("itemID", line.NameItem));
        }
        // The controller gets its own list, since ClearAllBasket empties ModesData straight
        // afterwards. The line objects themselves are shared, and nothing in this method changes
        // them.
        controller?.SpawnNotification(names, new List<ManagerSpawning>(ModesData));
        ClearAllBasket();
        shop.AddCash(-p);
        var other = DataRuntimeManager.Instance?.OtherData;
        if (other != null) other.BuyTimesCountInTutorial++;
        CountForExitAdvert();
    }

    /// <summary>A purchase on the laptop makes its close a moment for an interstitial.</summary>
    public static void CountForExitAdvert()
    {
        // With no adverts controller the purchase simply goes uncounted; the payment does not
        // depend on it.
        var logic = AdsController.Instance?.adsLogic;
        if (logic != null) logic.conditionItemsExitShop++;
    }
}
