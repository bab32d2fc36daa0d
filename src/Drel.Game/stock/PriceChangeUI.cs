using System.Globalization;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The price editor opened from a price tag: the product's cost, market price and profit, a slider
/// and step buttons for the price, and the energy a rise costs.
/// </summary>
public sealed class PriceChangeUI : Component, IPriceEditor
{
    /// <summary>Shows the shop's price editor (<see cref="DrelUI.PanelPrices"/>) for <paramref name="shelf"/>.</summary>
    public static void Open(DrelController? shop, TriggerShelf shelf)
    {
        var panel = shop?.UIController?.PanelPrices;
        if (panel == null) return;
        panel.SetActive(true);
        panel.GetComponent<IPriceEditor>()?.LoadData(shelf);
    }

    public UIImage? icon;
    public UIText? nameText;
    public UIText? costText;
    public UIText? currentPriceText;
    public UIText? markerPriceTxt;
    public UIText? profitText;
    public Color gainColor = new(0.36f, 0.78f, 0.36f, 1f);
    public Color lossColor = new(0.93f, 0.33f, 0.3f, 1f);
    public UISlider? slider;
    public TriggerShelf? mShelf;
    public ShopItemSO? so;
    public float currentPrice;
    public float minPrice = 0.01f;
    public float maxPrice;
    public int energyCost;
    public UIText? energy;
    public bool canChange = true;
    public UIButton? changePriceButton;
    public SceneObject? changePriceTut;
    public bool IsTutShowed;

    // Setting the slider's range and value while opening must not read back as the player's move.
    bool loading;
    bool wired;

    static ShopDataRuntime? ShopData => DataRuntimeManager.Instance?.ShopData;

    protected override void Awake() => Wire();

    /// <summary>Binds the slider to this panel (the buttons are bound by the panel's builder).</summary>
    public void Wire()
    {
        if (wired || slider == null) return;
        slider.OnValueChanged.AddListener(OnSlider_ValueChanged);
        wired = true;
    }

    public static float Round2(double v) => (float)Math.Round(v, 2, MidpointRounding.ToEven);

    static string Dollars(float v) => "$" + v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Fills and arms the panel for a slot group.</summary>
    public void LoadData(TriggerShelf shelf)
    {
        World.Log.Debug("Load Data");
        Wire();
        mShelf = shelf;
        var record = shelf?.triggerShelfDataRuntime;
        so = DrelController.Instance?.GetItemSO(record?.ItemName);
        currentPrice = record?.CurrentPrice ?? 0;
        if (so == null)
        {
            // A group whose product left the catalogue has nothing to price.
            World.Log.Warning($"Price editor: '{record?.ItemName}' is not in the catalogue");
            OnClick_Close();
            return;
        }
        if (icon != null) icon.Sprite = so.ImageIcon;
        if (nameText != null) nameText.Text = so.NameItem;
        if (costText != null) costText.Text = Dollars(so.PriceItem);
        if (markerPriceTxt != null) markerPriceTxt.Text = Dollars(so.PriceMarket);
        maxPrice = Round2(so.PriceMarket * 1.5);
        loading = true;
        if (slider != null)
        {
            slider.MinValue = minPrice;
            slider.MaxValue = maxPrice;
            slider.SetValueWithoutNotify(currentPrice);
        }
        loading = false;
        UpdateInfo();
        if (DataRuntimeManager.Instance?.OtherData is { TutorialIndex: 3 })
        {
            changePriceTut?.SetActive(true);
            IsTutShowed = true;
        }
        changePriceButton.SetInteractable(true);
        // Nothing is applied until the player moves the price.
        canChange = false;
        if (energy != null) energy.Text = "00";
    }

    /// <summary>Recomputes the texts, the energy cost and whether the change may be applied.</summary>
    public void UpdateInfo()
    {
        if (currentPriceText != null) currentPriceText.Text = Dollars(currentPrice);
        var cost = so?.PriceItem ?? 0;
        if (profitText != null)
        {
            profitText.Text = "$" + Utils.ConvertToStr(currentPrice - cost);
            // Judged on the cents shown, so "$0.00" never reads as a loss.
            profitText.Color = MathF.Round(currentPrice - cost, 2) < 0 ? lossColor : gainColor;
        }
        var market = so?.PriceMarket ?? 0;
        energyCost = DataConfigManager.Instance?.GetEnergyToSetShoePrice(market, currentPrice) ?? 0;
        var groupPrice = mShelf?.triggerShelfDataRuntime?.CurrentPrice ?? 0;
        if (currentPrice <= groupPrice) energyCost = 0;
        if (energy != null) energy.Text = energyCost.ToString("D2", CultureInfo.InvariantCulture);
        canChange = ShopData is { } shop && shop.Energy >= energyCost;
        changePriceButton.SetInteractable(canChange);
    }

    public void OnSlider_ValueChanged(float val)
    {
        if (loading) return;
        World.Log.Debug("OnSlider_ValueChanged");
        if (IsTutShowed)
        {
            changePriceTut?.SetActive(false);
            IsTutShowed = false;
        }
        currentPrice = Round2(val);
        UpdateInfo();
    }

    /// <summary>A step button: <paramref name="val"/> is the step, negative to lower.</summary>
    public void OnClick_Add(float val)
    {
        World.Log.Debug("OnClick_Add");
        currentPrice = Math.Clamp(Round2((double)currentPrice + val), minPrice, maxPrice);
        loading = true;
        slider?.SetValueWithoutNotify(currentPrice);
        loading = false;
        UpdateInfo();
    }

    public void OnClick_Submit()
    {
        if (!canChange || so == null || mShelf == null)
        {
            OnClick_Close();
            return;
        }
        var shop = ShopData;
        if (shop == null) return;
        // The energy may have been spent elsewhere while the panel stood open.
        if (shop.Energy < energyCost)
        {
            UpdateInfo();
            return;
        }
        shop.Energy -= energyCost;
        var itemName = mShelf.triggerShelfDataRuntime?.ItemName ?? so.NameItem;
        foreach (var unit in World.FindObjectsOfType<DrelShelf>(includeInactive: true))
            foreach (var group in unit.Shelfs)
                if (group?.triggerShelfDataRuntime is { } r && string.Equals(r.ItemName, itemName, StringComparison.Ordinal))
                    group.UpdatePrice(currentPrice);
        shop.SetCachedPriceOf(itemName, currentPrice);
        DrelManager.RaiseChangePrice(itemName, currentPrice);
        Hide();
        TutorialProgress.Advance(3, 4);
        World.Log.Info("event SetPrice_EnergyCost Energy=" + energyCost.ToString(CultureInfo.InvariantCulture));
        AnalyticsManager.Log("SetPrice_EnergyCost", new AnalyticsParam("Energy", energyCost.ToString(CultureInfo.InvariantCulture)));
    }

    public void OnClick_Close() => Hide();

    void Hide()
    {
        if (IsTutShowed)
        {
            changePriceTut?.SetActive(false);
            IsTutShowed = false;
        }
        SceneObject.SetActive(false);
    }
}
