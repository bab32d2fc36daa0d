using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The shop scene's controller: starts the game in the shop, keeps the HUD current, shows notices,
/// answers price and catalogue look-ups and runs the end of the day.
/// </summary>
public sealed partial class DrelController : Component, IAlertBoard
{
    static readonly WorldLocal<DrelController?> instance = new(() => null);

    public static DrelController? Instance
    {
        get { var i = instance.Value; return i == null || i.IsDestroyed ? null : i; }
        private set => instance.Value = value;
    }

    /// <summary>Items in one product box, and the factor of a box price.</summary>
    public static int ITEMS_PER_BOX = 8;

    // Set by the scene.
    public LicenseSO? defaultLicenseSO;
    public InputTouch? inputTouch;
    public UIText? NameStore;
    public UIText? CashValue;
    public UIText? EnergyValue;
    public UIText? StoreLevel;
    public UIText? CashChangedText;
    public CanvasGroup? CashChangedGroup;
    public UIImage? LevelValueFill;
    public Template? NotificationPref;
    public SceneObject[] expandLevels = [];
    public SceneObject? WelcomeScene;
    public SceneObject[] OutlineCOMPO = [];
    public Color NormalColor = new(0.3f, 0.85f, 1f, 0.45f);
    public Color WrongColor = new(1f, 0.25f, 0.2f, 0.45f);
    public UIText? textNotify;
    /// <summary>The notice that stays until the player closes it (a save that failed), and its words.</summary>
    public SceneObject? alertPanel;
    public UIText? alertText;

    // Found at creation.
    public DrelUI? UIController;
    public Dreldata? DATAController;
    public DrelLinker? LinkerController;
    public DrelTransform? TransformController;
    public DrelMods? ModsController;
    /// <summary>The catalogue registry (the laptop's).</summary>
    public IItemRegistry? ItemRegistry;
    public IShopPlayer? CharacterController;

    public bool BlockTutorial;
    public bool IsStartGame;
    public bool IsEmptyShop = true;
    public bool IsFullyShop;
    public bool IsFullCustomer;
    public bool CanMove = true;
    public int TotalItems;
    public float UpdatedItems = 200;
    bool isEndDay;
    public bool sfxIsOn = true;
    Tween? tweener;

    public bool IsEndDay => isEndDay;
    public SceneObject? tempShelf { get; set; }
    public ConnectivityChecker? networkCheck { get; set; }

    /// <summary>The customer spawner (set by the scene once customers are built).</summary>
    public ICustomerSpawner? drelNPC;

    ShopDataRuntime? ShopData => DataRuntimeManager.Instance?.ShopData;
    OtherDataRuntime? OtherData => DataRuntimeManager.Instance?.OtherData;

    protected override void Awake()
    {
        Instance = this;
        isEndDay = false;
        Enabled = true;
        var shop = ShopData;
        if (shop == null) World.Log.Error("The saved records are not loaded; the shop starts without them");
        else if (defaultLicenseSO != null) shop.AddLicense(defaultLicenseSO.NameLicense);
        LevelInformations();
        Init();
        CashChangedGroup?.SceneObject.SetActive(false);
    }

    void Init()
    {
        UIController = GetComponent<DrelUI>();
        DATAController = GetComponent<Dreldata>();
        LinkerController = GetComponent<DrelLinker>();
        TransformController = GetComponent<DrelTransform>();
        ModsController = GetComponent<DrelMods>();
        ItemRegistry = World.FindObjectOfType<IItemRegistry>(includeInactive: true);
        CharacterController = World.FindObjectOfType<IShopPlayer>();

        var linker = LinkerController;
        if (linker != null)
        {
            linker.TurnOff?.OnClick.AddListener(CloseLaptop);
            linker.SettingBtn?.OnClick.AddListener(() => UIController?.PanelSettings?.SetActive(true));
            linker.EmptyHand?.OnClick.AddListener(() => CharacterController?.SetEraser(false));
            linker.ActiveEraser?.OnClick.AddListener(() => CharacterController?.SetEraser(true));
        }

        if (OtherData is { Music: false } && MusicSource is { } music) music.Volume = 0;
        if (NameStore != null) NameStore.Text = ShopData?.ShopName ?? "";
    }

    // Closing the laptop is a moment for an interstitial; the banner comes back.
    void CloseLaptop()
    {
        // The shop screens slide away before they hide; any other panel here hides at once.
        var laptop = UIController?.PanelComputer;
        if (laptop == null || DrelManager.Instance?.shopUIManager is not { } screens || !screens.CloseFrom(laptop)) laptop?.SetActive(false);
        TutorialProgress.ShopScreensClosed();
        var ads = AdsController.Instance;
        ads?.adsLogic.TryShowIntersAtExitShop(null);
        ads?.RequestBanner();
    }

    /// <summary>The audio source on the controller's first child.</summary>
    AudioSource? MusicSource => Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<AudioSource>() : null;

    protected override void Start()
    {
        networkCheck ??= (ConnectionController.HasInstance ? ConnectionController.Instance?.checker : null) ?? new ConnectivityChecker();
        SeedLookSensitivities();
        var shop = ShopData;
        if (shop != null && shop.Launcher == "")
        {
            shop.shopColor = new ShopDataRuntime.Color(0.215f, 0.215f, 0.215f, 1f);
            FirstRunSetUp();
            shop.Launcher = "done";
        }
        IsStartGame = true;
        UpdateBoxsRoom();
        if (RebuildBudgetMs > 0 || RebuildRecordsPerFrame > 0) StartSpreadRebuild();
        else LoadAllData2();
        AdsController.Instance?.RequestBanner();
        enableDisableSound();
    }

    // The settings sliders seed their preferences on the very first run.
    void FirstRunSetUp()
    {
        foreach (var c in World.FindObjectsOfType<IFirstRunSetUp>(includeInactive: true)) c.Init();
    }

    /// <summary>Default of a look sensitivity slider.</summary>
    public const float DefaultLookSensitivity = 0.5f;

    // A missing or zero sensitivity would leave the player unable to look around at all, so the
    // sliders' default is put in place whenever one is missing, not only on the very first run.
    void SeedLookSensitivities()
    {
        foreach (var key in new[] { DrelRef.ValueLookX, DrelRef.ValueLookY, DrelRef.ValueCashier })
            if (DrelBackend.GetValueFromFloat(key) == 0) World.Prefs.SetFloat(key, DefaultLookSensitivity);
    }

    // The HUD figures are formatted only when they change (or something else rewrote the label),
    // not into a new string every frame.
    float shownCash = float.NaN;
    int shownEnergy;
    string? shownCashText, shownEnergyText;

    protected override void Update() => RebuildFrame();

    protected override void LateUpdate()
    {
        var shop = ShopData;
        if (shop != null)
        {
            if (CashValue != null && (shop.Cash != shownCash || !ReferenceEquals(CashValue.Text, shownCashText)))
            {
                shownCash = shop.Cash;
                CashValue.Text = shownCashText = Utils.ConvertToStr(shop.Cash);
            }
            if (EnergyValue != null && (shop.Energy != shownEnergy || !ReferenceEquals(EnergyValue.Text, shownEnergyText)))
            {
                shownEnergy = shop.Energy;
                EnergyValue.Text = shownEnergyText = shop.Energy.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        CheckNetwork();
    }

    public void CheckNetwork()
    {
        if (networkCheck != null && !networkCheck.IsOnline) UIController?.ShowCheckInternet();
    }

    public void LevelInformations()
    {
        var shop = ShopData;
        if (shop == null) return;
        if (StoreLevel != null) StoreLevel.Text = "STORE LEVEL " + shop.Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var row = DataConfigManager.Instance?.GetLeveDataConfig(shop.Level);
        if (LevelValueFill == null) return;
        // Past the last configured level the bar stays full.
        LevelValueFill.FillAmount = row == null || row.expToLevelUp <= 0 ? 1f : shop.Exp / (float)row.expToLevelUp;
    }

    public void ShowCashChange(float value)
    {
        tweener?.Kill();
        var group = CashChangedGroup;
        if (group == null) return;
        group.SceneObject.SetActive(true);
        if (CashChangedText != null) CashChangedText.Text = "+" + Utils.ConvertToStr(value) + "$";
        group.Alpha = 1f;
        tweener = Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, 1f)
            .SetDelay(1f)
            .OnComplete(() => { if (!group.IsDestroyed) group.SceneObject.SetActive(false); });
    }

    public void ShowNotifyText(string message)
    {
        if (textNotify == null) return;
        textNotify.SceneObject.SetActive(false);
        textNotify.Text = message;
        textNotify.SceneObject.SetActive(true);
    }

    /// <summary>A notice the player must not miss: it stays on its panel until they close it.</summary>
    public void ShowAlert(string message)
    {
        if (alertPanel == null || alertText == null)
        {
            ShowNotifyText(message);
            return;
        }
        alertText.Text = message;
        // Over the rest of the HUD (the laptop's screens included).
        alertPanel.Transform.SetAsLastSibling();
        alertPanel.SetActive(true);
    }

    public void CloseAlert() => alertPanel?.SetActive(false);

    public bool IsAlertShown => alertPanel is { ActiveInHierarchy: true };

    public const string ItemsOrderedNotice = "ITEMS ORDERD", ArrivedSuffix = " ARRIVED";

    public ShopItemSO? GetItemSO(string? itemName)
    {
        var computer = ItemRegistry ?? World.FindObjectOfType<IItemRegistry>(includeInactive: true);
        return computer?.FindItem(itemName);
    }

    public float GetCurrentPrice(string itemName)
    {
        var shop = ShopData;
        if (shop == null) return 0;
        var cached = shop.GetCachedPriceOf(itemName);
        if (cached > 0) return cached;
        var so = GetItemSO(itemName);
        if (so == null)
        {
            World.Log.Warning("No catalogue entry for '" + itemName + "'; it has no price");
            return 0;
        }
        var price = (float)Math.Round(so.PriceMarket * 0.3, 2, MidpointRounding.ToEven);
        shop.SetCachedPriceOf(itemName, price);
        return price;
    }

    public void EndDay()
    {
        if (isEndDay) return;
        var other = OtherData;
        if (other != null) other.IsEndDay = true;
        isEndDay = true;
        var btn = LinkerController?.EndDayBtn;
        if (btn == null || btn.IsShown()) return;
        DrelManager.Instance?.tutorial?.ShowHint(NightHintTitle, NightHint);
        if (other is not { IsPlayerLocked: true }) btn.Show();
        btn.SetAction(OnClick_EndDay);
    }

    public const string NightHintTitle = "Hint", NightHint = "There will be no customer come at night";

    void OnClick_EndDay()
    {
        if (GetNPCInShopQuantity() > 0)
        {
            ShowNotifyText("THERE ARE STILL CUSTOMERS IN THE STORE.");
            return;
        }
        var other = OtherData;
        if (other != null) other.OnFirstDay = false;
        LinkerController?.EndDayBtn.Hide();
        UIController?.endDayPanel?.SetActive(true);
        DrelManager.Instance?.tutorial?.HideHint();
    }

    /// <summary>Customers inside the shop; 0 until a customer spawner is wired.</summary>
    public int GetNPCInShopQuantity() => drelNPC?.GetNPCInShopQuantity() ?? 0;

    /// <summary>Removes every customer with their saved records; nothing to do without a customer spawner.</summary>
    public void DestroyAllNPC() => drelNPC?.DestroyAllNPC();

    public void ContinueDay()
    {
        isEndDay = false;
        LevelInformations();
    }

    public void enableDisableSound()
    {
        var audio = DrelManager.Instance?.audioManager;
        var bg = audio?.backgroundMS;
        if (OtherData is not { Music: false })
        {
            World.Audio.ListenerVolume = 1f;
            if (bg != null)
            {
                bg.Volume = 0.2f;
                if (!bg.IsPlaying) bg.Play();
            }
        }
        else
        {
            bg?.Pause();
            World.Audio.ListenerVolume = 0f;
        }
    }

    public void SetMusicMode()
    {
        var mode = DrelBackend.GetValueFromString("DrelMusic");
        var music = MusicSource;
        if (mode == "on")
        {
            if (music != null) music.Volume = 1;
            DrelBackend.SaveData("DrelMusic", "off", Quendari.Enum.DataType.stringV);
        }
        else if (mode == "off")
        {
            if (music != null) music.Volume = 0;
            DrelBackend.SaveData("DrelMusic", "on", Quendari.Enum.DataType.stringV);
        }
    }

    public void SetOutline(bool Status)
    {
        foreach (var o in OutlineCOMPO)
            if (o != null && o.ActiveSelf != Status) o.SetActive(Status);
    }

    public void EnableDisableSfx() => sfxIsOn = !sfxIsOn;

    /// <summary>Each expansion blocker stays while its expansion is not bought.</summary>
    public void UpdateBoxsRoom()
    {
        var level = ShopData?.ExpandedLevel ?? 0;
        for (var i = 0; i < expandLevels.Length; i++)
            expandLevels[i]?.SetActive(i >= level);
    }

    protected override void OnDestroy()
    {
        tweener?.Kill();
        if (instance.Value == this) Instance = null;
    }
}
