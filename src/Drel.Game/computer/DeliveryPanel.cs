/*
 * Counts down ordered boxes one at a time, in the order AddBox received them. Update reads one of
 * two clocks: on the first day the front box's own DeliTime, afterwards the shop-wide
 * TotalDeliveryTimes. When that clock reaches zero, Finish takes the box off the queue, and the
 * next Update moves on to the one behind. Skipping by energy or advert only zeroes the clocks, so
 * a skipped box is finished exactly like one that waited.
 */
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The HUD's delivery countdown: queues the waiting boxes, steps the front one's wait every frame,
/// shows the time of the next delivery and skips it for energy or a rewarded advert.
/// </summary>
public sealed class DeliveryPanel : Component, IDeliveryQueue
{
    public UIText? timeText;
    public SceneObject? mainPanel;
    public UIButton? SpeedUpButtonByEnergy;
    public UIButton? SpeedUpButtonByAds;
    public UIText? energyCostText;
    public bool canSpeedUpByEnergy;

    readonly Queue<DrelBox> drelBoxes = new();
    public DrelBox? currentBox;
    /// <summary>
    /// Values last written to the texts; -1 means nothing written yet, so the next frame writes.
    /// </summary>
    int shownSeconds = -1, shownCost = -1;

    static ShopDataRuntime? ShopData => DataRuntimeManager.Instance?.ShopData;
    static OtherDataRuntime? OtherData => DataRuntimeManager.Instance?.OtherData;

    public int Queued => drelBoxes.Count;

    protected override void Awake()
    {
        SpeedUpButtonByEnergy?.OnClick.AddListener(OnClick_Energy);
        SpeedUpButtonByAds?.OnClick.AddListener(OnClick_Ads);
    }

    /// <summary>
    /// A box already queued is ignored, or its arrival would be announced twice.
    /// </summary>
    public void AddBox(DrelBox box)
    {
        if (box == null || drelBoxes.Contains(box)) return;
        drelBoxes.Enqueue(box);
    }

    protected override void Update()
    {
        var shop = ShopData;
        if (shop == null) return;
        // Recomputed each frame because the price falls with the wait: 75 seconds cost 5, 45 cost
        // 4, 10 cost 3.
        shop.CurrentEnergyCost = Deliveries.EnergyCost(shop.TotalDeliveryTimes);
        // A box destroyed while waiting (a new game, a trashed box) leaves the queue.
        while (drelBoxes.Count > 0 && drelBoxes.Peek().IsDestroyed) drelBoxes.Dequeue();
        if (drelBoxes.Count == 0)
        {
            if (mainPanel is { ActiveSelf: true }) mainPanel.SetActive(false);
            currentBox = null;
            return;
        }
        currentBox = drelBoxes.Peek();
        currentBox.CheckStatus();
        float shown;
        int cost;
        if (OtherData is { OnFirstDay: true })
        {
            // The cost in boxData wins over the box's own. OnClick_Energy picks its price the same
            // way, so the player pays what is shown.
            cost = currentBox.boxData?.EnergyCost ?? currentBox.EnergyCost;
            // A box standing still writes nothing itself; its wait is kept so a restart resumes it.
            if (currentBox.boxData != null) currentBox.boxData.DeliTime = currentBox.DeliTime;
            if (currentBox.DeliTime <= 0) { Finish(); return; }
            shown = currentBox.DeliTime;
        }
        else
        {
            cost = shop.CurrentEnergyCost;
            // This clock is shared by the whole queue: while it stays at zero, each frame delivers
            // one more box.
            if (shop.TotalDeliveryTimes <= 0)
            {
                if (currentBox.boxData != null) currentBox.boxData.IsDelivered = true;
                Finish();
                return;
            }
            shown = shop.TotalDeliveryTimes;
        }
        if (mainPanel is { ActiveSelf: false })
        {
            mainPanel.SetActive(true);
            AnalyticsManager.Log("DeliveryPanel_ShowUp");
        }
        // The texts change once a second, not every frame.
        var secs = (int)shown;
        if (secs != shownSeconds && timeText != null)
        {
            shownSeconds = secs;
            timeText.Text = FormatWait(shown);
        }
        if (cost != shownCost && energyCostText != null)
        {
            shownCost = cost;
            energyCostText.Text = cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        canSpeedUpByEnergy = shop.Energy >= cost;
        if (SpeedUpButtonByEnergy != null && SpeedUpButtonByEnergy.Interactable != canSpeedUpByEnergy)
            SpeedUpButtonByEnergy.Interactable = canSpeedUpByEnergy;
    }

    public static string FormatWait(float seconds)
    {
        // 125.7 is floored to 125, which gives 2 and 5, the time "02:05" and slot 125. A negative
        // wait would give a negative index, so it is formatted without the cache.
        var t = TimeSpan.FromSeconds(Math.Floor(seconds));
        if (t.Minutes < 0 || t.Seconds < 0)
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, "Next delivery in {0:D2}:{1:D2}", t.Minutes, t.Seconds);
        // The wait counts down every second: each text is made once.
        ref var text = ref WaitTexts[t.Minutes * 60 + t.Seconds];
        return text ??= string.Format(System.Globalization.CultureInfo.InvariantCulture, "Next delivery in {0:D2}:{1:D2}", t.Minutes, t.Seconds);
    }

    static readonly string?[] WaitTexts = new string?[60 * 60];

    /// <summary>
    /// Needs a queue that is not empty. Three boxes of one item in a row play three sounds but give
    /// one notice, after the third.
    /// </summary>
    void Finish()
    {
        DrelManager.Instance?.audioManager?.PlayItemArrivedAudio();
        var box = drelBoxes.Dequeue();
        // The last box of a run says what came.
        if (drelBoxes.Count == 0 || !drelBoxes.Peek().ItemName.Equals(box.ItemName, StringComparison.Ordinal))
            DrelController.Instance?.ShowNotifyText(box.ItemName + DrelController.ArrivedSuffix);
        if (mainPanel is { ActiveSelf: true }) mainPanel.SetActive(false);
        currentBox = null;
        shownSeconds = shownCost = -1;
    }

    public void OnClick_Energy()
    {
        var shop = ShopData;
        if (!canSpeedUpByEnergy || currentBox == null || shop == null) return;
        var price = OtherData is { OnFirstDay: true } ? currentBox.boxData?.EnergyCost ?? currentBox.EnergyCost : shop.CurrentEnergyCost;
        // canSpeedUpByEnergy dates from the last Update, so the energy is compared again at the
        // press.
        if (shop.Energy < price) return;
        AnalyticsManager.Log("DeliveryPanel_Energy");
        shop.Energy -= price;
        // Both clocks are zeroed so the skip works on either kind of day. On the first day the
        // boxes behind still keep their own DeliTime.
        shop.TotalDeliveryTimes = 0;
        currentBox.DeliTime = 0;
    }

    public void OnClick_Ads()
    {
        if (currentBox == null) return;
        AnalyticsManager.Log("DeliveryPanel_Ads");
        AdsController.Instance?.ShowReward(OnAdsRewarded, "");
    }

    void OnAdsRewarded()
    {
        // The reward comes by callback, so it goes to the box at the front at that time, which may
        // not be the one shown at the click.
        if (currentBox != null && !currentBox.IsDestroyed) currentBox.DeliTime = 0;
        var shop = ShopData;
        if (shop != null) shop.TotalDeliveryTimes = 0;
    }
}
