using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The laptop's shop screens: a full-screen holder with a side bar of three pages (store, manage,
/// bank). It also runs the two services of the manage page: a hired cashier for energy with a
/// real-time countdown, and clearing every empty box for energy.
/// </summary>
public sealed class ShopUIManager : Component, IShopScreens
{
    public SceneObject? panelHolder;
    /// <summary>The background that slides down out of sight when the screens close.</summary>
    public RectTransform? BG;
    public UIButton[] sideBtns = [];
    public ShopPanelBase[] mainPanelList = [];
    public UIButton? closeBtn;
    public UIButton? hireStaffBtn;
    public UIText? staffPurchaseBtn, staffTimeLeftBtn;
    public UIButton? removeBoxesBtn;
    /// <summary>
    /// Index of the open page, or -1 for none. OnShopPanelEnable ignores a request for the page
    /// already held here.
    /// </summary>
    public int curSideBtnActive = -1;
    /// <summary>The register the hired cashier works at.</summary>
    public CashRegister? cashRegister;

    public const int StaffEnergy = 50, StaffSeconds = 900, EmptyBoxEnergy = 20;
    public const string NotEnoughEnergy = "NOT ENOUGHT ENERGY!", BoxesRemoved = "{0} EMPTY BOXES HAVE BEEN REMOVED!", NoEmptyBoxes = "THERE ARE NO EMPTY BOXES!";
    static readonly System.Text.CompositeFormat BoxesRemovedFormat = System.Text.CompositeFormat.Parse(BoxesRemoved);

    static ShopDataRuntime? ShopData => DataRuntimeManager.Instance?.ShopData;
    RealTimeCounter? counter;
    /// <summary>
    /// One delegate made in the constructor, so that OnDisable removes the very callback OnEnable
    /// added.
    /// </summary>
    readonly Action<DateTime> tick;

    public ShopUIManager() => tick = CheckStaffTimeRemove;

    public bool IsOpen => panelHolder is { ActiveSelf: true } && !closing;

    /// <summary>The screens are sliding away; they hide when the slide ends.</summary>
    public bool IsClosing => closing;
    bool closing;
    Vector2 bgRest;
    bool bgRestKnown;

    public const float SelectedSideScale = 1.2f, ClosedY = -1000f, CloseSeconds = 0.5f;

    protected override void Awake()
    {
        for (var i = 0; i < sideBtns.Length; i++)
        {
            // Each listener needs its own copy: the loop variable is shared, and by the time of a
            // click it would equal sideBtns.Length for every button.
            var idx = i;
            sideBtns[i].OnClick.AddListener(() => OnShopPanelEnable(idx));
        }
        closeBtn?.OnClick.AddListener(OnClick_Close);
        hireStaffBtn?.OnClick.AddListener(RentStaff);
        removeBoxesBtn?.OnClick.AddListener(RemoveEmptyBox);
    }

    protected override void Start()
    {
        // A register wired in the scene is kept; the search runs only when there is none.
        cashRegister ??= World.FindObjectOfType<CashRegister>();
        panelHolder?.SetActive(false);
        // A cashier still hired according to the record brings up the time left instead of the
        // offer; with no record the offer is shown.
        ShowStaffOffer(ShopData is not { HasStaff: true });
    }

    protected override void OnEnable()
    {
        // The counter is kept in a field so that OnDisable unregisters from the same one.
        counter = RealTimeCounter.Instance;
        counter?.AddEventCounterCallBack(tick);
    }

    protected override void OnDisable() => counter?.RemoveEventCounterCallBack(tick);

    public void OnClick_Open()
    {
        // Over everything else on the HUD, with only the notice line above it.
        panelHolder?.Transform.SetAsLastSibling();
        var notice = DrelController.Instance?.textNotify;
        if (notice != null && notice.Transform.Parent == panelHolder?.Transform.Parent) notice.Transform.SetAsLastSibling();
        StopClosing();
        panelHolder?.SetActive(true);
        OnShopPanelEnable(0);
        // The laptop hides the banner and starts the close-laptop moment's count.
        var ads = AdsController.Instance;
        ads?.HideBanner();
        ads?.adsLogic.ResetConditionAtExitShop();
        AnalyticsManager.Log("ShopPanel_ShowUp");
    }

    public bool CloseFrom(SceneObject panel)
    {
        if (panelHolder != panel) return false;
        OnClick_Close();
        return true;
    }

    public void OnClick_Close()
    {
        if (closing || panelHolder is not { ActiveSelf: true }) return;
        if (BG == null) { Closed(); return; }
        closing = true;
        // Sliding away, the screens no longer hold back an advert or a gift.
        panelHolder.GetComponent<WorkScreen>()?.Leave();
        if (!bgRestKnown) { bgRest = BG.AnchoredPosition; bgRestKnown = true; }
        var bg = BG;
        World.Tweens.KillTweensOf(bg);
        Tween.To(() => bg.AnchoredPosition.Y, y => bg.AnchoredPosition = new Vector2(bg.AnchoredPosition.X, y), ClosedY, CloseSeconds)
            .SetEase(Ease.InQuart)
            .SetTarget(bg)
            // Real time: it slides away behind an advert card that holds the game still.
            .SetUpdate(true)
            .OnComplete(Closed);
    }

    void Closed()
    {
        closing = false;
        curSideBtnActive = -1;
        panelHolder?.SetActive(false);
        if (BG != null && bgRestKnown) BG.AnchoredPosition = bgRest;
        AdsController.Instance?.RequestBanner();
    }

    // Opened again while sliding away: it comes straight back.
    void StopClosing()
    {
        if (BG != null)
        {
            World.Tweens.KillTweensOf(BG);
            if (bgRestKnown) BG.AnchoredPosition = bgRest;
        }
        closing = false;
        panelHolder?.GetComponent<WorkScreen>()?.Join();
    }

    public void OnCLick_LoadStore() => OnShopPanelEnable(0);
    public void OnClick_LoadManage() => OnShopPanelEnable(1);
    public void OnClick_LoadBank() => OnShopPanelEnable(2);

    public void OnShopPanelEnable(int idx)
    {
        if (idx == curSideBtnActive) return;
        if (idx < 0) idx = 0;
        for (var i = 0; i < mainPanelList.Length; i++)
        {
            mainPanelList[i].SceneObject.SetActive(false);
            if (i < sideBtns.Length)
            {
                if (sideBtns[i].TargetGraphic != null) sideBtns[i].TargetGraphic!.Color = LaptopWidgets.Unselected;
                sideBtns[i].Interactable = true;
                World.Tweens.KillTweensOf(sideBtns[i].Transform);
                sideBtns[i].Transform.LocalScale = Vector3.One;
            }
        }
        if (idx >= mainPanelList.Length) return;
        var page = mainPanelList[idx];
        page.SceneObject.SetActive(true);
        page.LoadFirst();
        if (idx < sideBtns.Length)
        {
            if (sideBtns[idx].TargetGraphic != null) sideBtns[idx].TargetGraphic!.Color = LaptopWidgets.Selected;
            sideBtns[idx].Interactable = false;
            Tween.Scale(sideBtns[idx].Transform, SelectedSideScale, 0.3f).SetEase(Ease.OutBack);
        }
        curSideBtnActive = idx;
    }

    public void RentStaff()
    {
        var shop = ShopData;
        if (shop == null) return;
        // Exactly 50 energy is enough. Nothing is changed before this check, so a refusal leaves
        // the record as it was.
        if (shop.Energy < StaffEnergy)
        {
            DrelController.Instance?.ShowNotifyText(NotEnoughEnergy);
            return;
        }
        if (cashRegister != null) cashRegister.HasStaff = true;
        shop.HasStaff = true;
        shop.Energy -= StaffEnergy;
        if (staffTimeLeftBtn != null) staffTimeLeftBtn.Text = FormatTime(StaffSeconds);
        // An end time is stored, not a remaining count: a hire at 10:00:00 ends at 10:15:00, and
        // each tick subtracts the current time from it.
        shop.TimeToResetStaff = World.Clock.Now.AddSeconds(StaffSeconds);
        ShowStaffOffer(false);
    }

    /// <summary>The real-time tick: the time left of a hired cashier, who leaves when it runs out.</summary>
    public void CheckStaffTimeRemove(DateTime now)
    {
        var shop = ShopData;
        if (shop is not { HasStaff: true }) return;
        var left = shop.TimeToResetStaff - now;
        // A hire is never longer than it was bought for: a clock set back must not stretch it.
        if (left.TotalSeconds > StaffSeconds)
        {
            left = TimeSpan.FromSeconds(StaffSeconds);
            shop.TimeToResetStaff = now + left;
        }
        ShowTimeLeft((float)Math.Max(0, left.TotalSeconds));
        ShowStaffOffer(false);
        if (left.Ticks >= 0) return;
        ShowStaffOffer(true);
        if (staffTimeLeftBtn != null) staffTimeLeftBtn.Text = "00:00";
        RemoveStaff();
    }

    int shownSeconds = -1;
    string? shownText;

    // The tick comes every second; the text is made again only when the shown second changes.
    void ShowTimeLeft(float seconds)
    {
        if (staffTimeLeftBtn == null) return;
        var whole = (int)Math.Floor(seconds % 3600);
        // The reference check notices a text put there by other code, as RentStaff does, and
        // writes the label again even if the second is the same.
        if (whole == shownSeconds && ReferenceEquals(staffTimeLeftBtn.Text, shownText)) return;
        shownSeconds = whole;
        staffTimeLeftBtn.Text = shownText = FormatTime(seconds);
    }

    public void RemoveStaff()
    {
        var shop = ShopData;
        // The record is cleared even when there is no register, so the hire ends either way.
        if (shop != null) shop.HasStaff = false;
        if (cashRegister == null) return;
        cashRegister.StaffLeaves();
    }

    void ShowStaffOffer(bool offer)
    {
        // The offer and the countdown exclude each other: the button is pressable and the price
        // visible only while the time left is hidden.
        if (hireStaffBtn != null) hireStaffBtn.Interactable = offer;
        staffPurchaseBtn?.SceneObject.SetActive(offer);
        staffTimeLeftBtn?.SceneObject.SetActive(!offer);
    }

    public static string FormatTime(float totalSeconds)
    {
        var minutes = (int)Math.Floor(totalSeconds % 3600 / 60);
        var seconds = (int)Math.Floor(totalSeconds % 60);
        if (minutes is < 0 or > 59 || seconds is < 0 or > 59)
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
        // The cashier's time left ticks every second on the HUD: each text is made once.
        ref var text = ref TimeLeftTexts[minutes * 60 + seconds];
        return text ??= string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
    }

    static readonly string?[] TimeLeftTexts = new string?[60 * 60];

    public void RemoveEmptyBox()
    {
        var shop = ShopData;
        if (shop == null) return;
        var controller = DrelController.Instance;
        if (shop.Energy < EmptyBoxEnergy)
        {
            controller?.ShowNotifyText(NotEnoughEnergy);
            return;
        }
        var boxes = World.FindObjectsOfType<DrelBox>();
        var count = 0;
        for (var i = boxes.Count - 1; i >= 0; i--)
        {
            var b = boxes[i];
            if (!b.SceneObject.ActiveInHierarchy || b.Items.Count > 0) continue;
            b.IsOnUses(false, null, true);
            count++;
        }
        if (count > 0)
        {
            shop.Energy -= EmptyBoxEnergy;
            controller?.ShowNotifyText(string.Format(System.Globalization.CultureInfo.InvariantCulture, BoxesRemovedFormat, count));
        }
        else controller?.ShowNotifyText(NoEmptyBoxes);
    }
}
