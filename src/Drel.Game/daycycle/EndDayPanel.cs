using System.Collections;
using System.Globalization;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The day's summary: pauses the game, shows the day's figures and the reward, and on a claim
/// (plain, or doubled through a rewarded advert) pays it and starts the next day at 06:00.
/// </summary>
public sealed class EndDayPanel : Component
{
    public UIText? dayTxt;
    public UIText? totalCustomersTxt;
    public UIText? totalSaleShoesTxt;
    public UIText? totalRevenuesTxt;
    public UIText? balanceTxt;
    public UIText? moneyRwdTxt;
    public UIText? energyRwdTxt;
    public UIButton? claimBtn;
    public UIButton? claimX2Btn;
    public int totalShoe;

    /// <summary>The time scale the panel pauses from, restored when the next day starts.</summary>
    const float RunningTimeScale = 1f;

    // Set once this showing's reward is paid: a late advert callback or a second press must not pay again.
    bool claimed;
    Routine? balanceAnim;

    static DataRuntimeManager? Data => DataRuntimeManager.Instance;
    static CultureInfo Inv => CultureInfo.InvariantCulture;

    protected override void OnEnable() => InitEndDayPanel();

    protected override void OnDisable()
    {
        StopCoroutine(balanceAnim);
        balanceAnim = null;
    }

    public void InitEndDayPanel()
    {
        World.Time.TimeScale = 0f;
        claimed = false;
        var data = Data;
        var config = DataConfigManager.Instance;
        if (data == null) return;
        var daily = data.dailyData;
        totalShoe = 0;
        foreach (var item in daily.GetDailyItems()) totalShoe += item.Count;
        var money = config?.moneyWhenEndDay ?? 500;
        var energy = config?.energyWhenEndDay ?? 5;
        Set(moneyRwdTxt, string.Format(Inv, "x{0}", money));
        Set(energyRwdTxt, string.Format(Inv, "x{0}", energy));
        Set(dayTxt, string.Format(Inv, "DAY {0} SUMARY", daily.PassedDay));
        Set(totalCustomersTxt, string.Format(Inv, "{0}", daily.CustomerAmount));
        Set(totalSaleShoesTxt, string.Format(Inv, "{0}", totalShoe));
        Set(totalRevenuesTxt, "+$" + daily.Revenue.ToString("0.00", Inv));
        Set(balanceTxt, "$" + (data.ShopData.Cash - daily.Revenue).ToString("0.00", Inv));
        claimBtn.SetInteractable(true);
        claimX2Btn.SetInteractable(true);
        balanceAnim = StartCoroutine(CountBalanceLater());
    }

    static void Set(UIText? t, string s)
    {
        if (t != null) t.Text = s;
    }

    IEnumerator CountBalanceLater()
    {
        yield return new WaitForSecondsRealtime(1f);
        RunTextAnim(balanceTxt);
    }

    /// <summary>Counts the balance up from the cash before the day's revenue to the cash now, over a real second.</summary>
    public void RunTextAnim(UIText? amountTxt)
    {
        if (amountTxt == null || amountTxt != balanceTxt || Data is not { } data) return;
        var to = data.ShopData.Cash;
        var from = to - data.dailyData.Revenue;
        var text = amountTxt;
        World.Tweens.KillTweensOf(text);
        Tween.Value(from, to, 1f, v => text.Text = "$" + v.ToString("0.00", Inv)).SetUpdate(true).SetTarget(text);
    }

    public void OnClick_Claim(bool canClaimX2)
    {
        if (claimed) return;
        var ads = AdsController.Instance;
        if (canClaimX2) ads?.ShowReward(() => Claim(2), "");
        else if (ads != null) ads.adsLogic.TryShowIntersEndDay(() => Claim(1));
        else Claim(1);
    }

    /// <summary>Pays f times the reward and starts the next day.</summary>
    void Claim(int f)
    {
        var data = Data;
        if (data == null || claimed || IsDestroyed) return;
        claimed = true;
        var config = DataConfigManager.Instance;
        var money = config?.moneyWhenEndDay ?? 500;
        var energy = config?.energyWhenEndDay ?? 5;
        // The whole change is made at once, so a save at any moment holds either the old day or the new one.
        if (config != null) config.PlusEnergy(f * energy);
        else data.ShopData.Energy += f * energy;
        data.ShopData.AddCash(f * money);
        SceneObject.SetActive(false);
        var daily = data.dailyData;
        daily.Time = 0;
        var analytics = AnalyticsManager.HasInstance ? AnalyticsManager.Instance : null;
        analytics?.EventEndDay();
        daily.PassedDay += 1;
        analytics?.EventStartDay();
        daily.ResetDay();
        data.OtherData.IsEndDay = false;

        var controller = DrelController.Instance;
        var world = World;
        void Middle()
        {
            world.Time.TimeScale = RunningTimeScale;
            DrelController.Instance?.DestroyAllNPC();
            IngameTimeCounter.Instance?.UpdateTimeSky();
        }
        void Completed() => DrelController.Instance?.ContinueDay();
        var ui = controller?.UIController;
        if (ui != null) ui.DoFade(Completed, Middle);
        else
        {
            Middle();
            Completed();
        }
        AnalyticsManager.Log("User_Day", ("dayID", daily.PassedDay.ToString(Inv)));
        AnalyticsManager.Log("EndDay_trigger");
    }
}
