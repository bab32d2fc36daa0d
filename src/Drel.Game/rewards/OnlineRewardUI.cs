using System.Collections;
using System.Globalization;
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The chain of five timed online gifts: the HUD icon counts down to the next one, the panel opens
/// by itself when it is due, and the player claims it (plain or doubled by a rewarded advert) or
/// closes the panel and misses it. The chain starts over every morning at 07:00 device time.
/// </summary>
public sealed partial class OnlineRewardUI : Component
{
    static readonly WorldLocal<OnlineRewardUI?> instance = new(() => null);

    /// <summary>The first gift panel to wake.</summary>
    public static OnlineRewardUI? Instance
    {
        get { var i = instance.Value; return i == null || i.IsDestroyed ? null : i; }
        private set => instance.Value = value;
    }

    public List<OnlineRwd> rwds = new();
    public SceneObject? mainPanel;
    public SceneObject? icon;
    public SceneObject? notify;
    public UIButton[] btns = [];
    public UIText? timeTxt;
    /// <summary>Parent of the flying icons: above the panel, so hiding the panel leaves them flying.</summary>
    public RectTransform? flyLayer;
    public RectTransform? moneyEndPosition;
    public RectTransform? energyEndPosition;
    public float duration = 0.6f;
    /// <summary>Cumulative online minutes of the five gifts.</summary>
    public List<int> targetTimes = [2, 5, 8, 11, 15];
    public DataRuntimeManager? dataRuntime;
    /// <summary>Panels that, while shown, keep the gift panel from opening by itself.</summary>
    public SceneObject?[] allUICanBlockRwd = [];

    /// <summary>The advert rule "show an interstitial around online gifts" when no analytics manager carries the remote switch.</summary>
    public bool showInterOnlineGift;

    bool ShowInterOnlineGift => AnalyticsManager.HasInstance ? AnalyticsManager.Instance!.showInterOnlineGift : showInterOnlineGift;

    /// <summary>Hour of the morning when the chain starts over.</summary>
    const int ResetHour = 7;
    /// <summary>Written dates are culture-free; older saves in the local form are still read.</summary>
    const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    static readonly Color CashIcon = new(0.36f, 0.78f, 0.36f, 1f);
    static readonly Color EnergyIcon = new(1f, 0.82f, 0.2f, 1f);

    Routine? countDown;
    // What the icons still in flight will pay when they land; paid at once if the game saves first.
    int pendingCash, pendingEnergy;
    Action<bool>? onFocus;
    Action? onQuit;
    readonly WaitForSeconds oneSecond = new(1f);
    WaitUntil? mayOpen;

    OtherDataRuntime? Other => (dataRuntime ?? DataRuntimeManager.Instance)?.OtherData;

    protected override void Awake()
    {
        if (Instance == null) Instance = this;
    }

    protected override void OnEnable()
    {
        onFocus ??= focus => { if (!focus) SettleFlights(); };
        onQuit ??= SettleFlights;
        World.FocusChanged += onFocus;
        World.Quitting += onQuit;
    }

    protected override void OnDisable()
    {
        World.FocusChanged -= onFocus;
        World.Quitting -= onQuit;
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this) Instance = null;
    }

    protected override void Start()
    {
        dataRuntime ??= DataRuntimeManager.Instance;
        mainPanel?.SetActive(false);
        foreach (var b in btns) b.SetInteractable(false);
        var other = Other;
        if (other == null) return;
        while (other.OnlineRewardStateData.Count < rwds.Count) other.OnlineRewardStateData.Add(new OnlineRwdState());
        if (other.CurRewardIdx < -1 || other.CurRewardIdx >= Math.Min(targetTimes.Count, other.OnlineRewardStateData.Count))
        {
            // A gift index the chain does not have would wait for it for ever; the chain starts over.
            World.Log.Warning("The saved online gift index " + other.CurRewardIdx.ToString(CultureInfo.InvariantCulture) + " is out of range; the gifts start over");
            other.CurRewardIdx = -1;
            other.OnlineTime = 0;
        }
        icon?.SetActive(!other.IsOnTutorial);
        if (!other.IsOnTutorial) StartCountDown();
    }

    /// <summary>Shows the icon, applies the daily reset and starts counting down.</summary>
    public void StartCountDown()
    {
        icon?.SetActive(true);
        DailyReset();
        StartNewCountDown();
    }

    void StartNewCountDown()
    {
        StopCoroutine(countDown);
        countDown = StartCoroutine(CountDown());
    }

    /// <summary>
    /// The 07:00 reset. A clock set back never brings the morning round again: the due time stays
    /// ahead of it. A due time further ahead than any reset could have set it (a start with the clock
    /// far ahead, then set right) comes back to the next morning but one, so the chain never freezes.
    /// </summary>
    public void DailyReset()
    {
        var other = Other;
        if (other == null) return;
        var now = World.Clock.Now;
        // A reset at any time before now sets a due time no later than this.
        var horizon = now.Date.AddDays(1).AddHours(ResetHour);
        var hasSeen = TryParseDate(other.lastSeenTime, out var seen);
        if (seen > horizon) seen = horizon;
        other.lastSeenTime = (hasSeen && seen > now ? seen : now).ToString(DateFormat, CultureInfo.InvariantCulture);
        var seven = now.Date.AddHours(ResetHour);
        DateTime due;
        if (TryParseDate(other.nextTimeToReset, out var parsed)) due = parsed;
        // An unreadable due time: the first 07:00 after the latest time seen, since that morning's reset is behind us.
        else if (hasSeen) due = seen.Date.AddHours(ResetHour) > seen ? seen.Date.AddHours(ResetHour) : seen.Date.AddDays(1).AddHours(ResetHour);
        else due = seven;
        if (due > horizon)
        {
            due = horizon;
            other.nextTimeToReset = due.ToString(DateFormat, CultureInfo.InvariantCulture);
        }
        if (now <= due) return;
        other.nextTimeToReset = seven.AddDays(1).ToString(DateFormat, CultureInfo.InvariantCulture);
        other.OnlineTime = 0;
        other.CurRewardIdx = -1;
        foreach (var s in other.OnlineRewardStateData) s.canClaim = s.hasClaim = s.hasMiss = false;
    }

    static bool TryParseDate(string? text, out DateTime value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        return DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out value)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out value)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out value);
    }

    IEnumerator CountDown()
    {
        var other = Other;
        if (other == null) yield break;
        while (other.OnlineTime > 0)
        {
            other.OnlineTime -= 1;
            if (timeTxt != null && !timeTxt.SceneObject.ActiveSelf)
            {
                notify?.SetActive(false);
                timeTxt.SceneObject.SetActive(true);
            }
            if (timeTxt != null) timeTxt.Text = FormatTime(other.OnlineTime);
            yield return oneSecond;
        }
        if (other.OnlineTime < 0) yield break;
        if (other.CurRewardIdx == -1)
        {
            UpdateNextOnlineRwd();
            StartNewCountDown();
            yield break;
        }
        notify?.SetActive(true);
        timeTxt?.SceneObject.SetActive(false);
        var state = Current;
        if (state != null) state.canClaim = true;
        mayOpen ??= new WaitUntil(MayOpenByItself);
        // Something may have opened during the second's wait (the register's screens, the laptop): wait for it again.
        do
        {
            yield return mayOpen;
            yield return oneSecond;
        } while (!MayOpenByItself());
        ShowPanel();
        AnalyticsManager.Log("OnlineGift_ShowUp");
    }

    // Never over the cash or card screen or the laptop, nor while the player stands at the checkout.
    bool MayOpenByItself() => CanShowOnlineRwd() && !WorkScreen.AnyOpen && Other is not { IsPlayerLocked: true };

    OnlineRwdState? Current
    {
        get
        {
            var other = Other;
            if (other == null) return null;
            var i = other.CurRewardIdx;
            return i >= 0 && i < other.OnlineRewardStateData.Count ? other.OnlineRewardStateData[i] : null;
        }
    }

    public bool CanShowOnlineRwd()
    {
        foreach (var o in allUICanBlockRwd)
            if (o != null && o.ActiveInHierarchy) return false;
        return Current is { canClaim: true };
    }

    /// <summary>Moves to the next gift of the chain (back to the first after the last) and sets its countdown.</summary>
    public void UpdateNextOnlineRwd()
    {
        var other = Other;
        if (other == null || targetTimes.Count == 0) return;
        if (other.CurRewardIdx < targetTimes.Count - 1) other.CurRewardIdx += 1;
        else
        {
            foreach (var s in other.OnlineRewardStateData) s.canClaim = s.hasClaim = s.hasMiss = false;
            other.CurRewardIdx = 0;
        }
        var i = other.CurRewardIdx;
        other.OnlineTime = (targetTimes[i] - (i > 0 ? targetTimes[i - 1] : 0)) * 60;
    }

    void ShowPanel()
    {
        mainPanel?.SetActive(true);
        LoadOnlRwdUI();
    }

    /// <summary>Shows every cell's state; the current one glows; the claim buttons work while a gift is due.</summary>
    public void LoadOnlRwdUI()
    {
        var other = Other;
        if (other == null) return;
        var any = false;
        for (var i = 0; i < rwds.Count && i < other.OnlineRewardStateData.Count; i++)
        {
            var s = other.OnlineRewardStateData[i];
            rwds[i].UpdateUI(s);
            rwds[i].SetGlow(i == other.CurRewardIdx);
            any |= s.canClaim;
        }
        foreach (var b in btns) b.SetInteractable(any);
    }

    public void OnClick_Show()
    {
        ShowPanel();
        AnalyticsManager.Log("OnlineGift_ShowUp");
    }

    public void OnClick_Claim()
    {
        if (ShowInterOnlineGift && AdsController.Instance is { } ads) ads.ShowInter(() => Claim(1), "OnlineGift_Claim");
        else Claim(1);
    }

    public void OnClick_X2Reward()
    {
        if (Other is { } other) AnalyticsManager.Log("OnlineGift_Claim_reward_" + other.CurRewardIdx.ToString(CultureInfo.InvariantCulture));
        if (AdsController.Instance is { } ads) ads.ShowReward(() => Claim(2), "");
    }

    void Claim(int bonus)
    {
        var other = Other;
        var state = Current;
        // Only a due gift pays, once: a late advert callback or a second press finds it taken.
        if (other == null || state is not { canClaim: true }) return;
        var index = other.CurRewardIdx;
        StartCoroutine(Collect(index, bonus));
        // The doubled claim logged its own event when the advert was asked for.
        if (bonus == 1) AnalyticsManager.Log("OnlineGift_Claim_" + index.ToString(CultureInfo.InvariantCulture));
        state.hasClaim = true;
        state.canClaim = false;
        LoadOnlRwdUI();
        UpdateNextOnlineRwd();
        StartNewCountDown();
    }

    public void OnClick_Close()
    {
        if (ShowInterOnlineGift && AdsController.Instance is { } ads) ads.ShowInter(Close, "OnlineGift_Close");
        else Close();
    }

    void Close()
    {
        var other = Other;
        if (other != null && other.OnlineTime == 0 && Current is { canClaim: true } state)
        {
            state.hasMiss = true;
            state.canClaim = false;
            UpdateNextOnlineRwd();
            StartNewCountDown();
        }
        mainPanel?.SetActive(false);
        AnalyticsManager.Log("OnlineGift_Close");
    }

    /// <summary>"mm:ss" of a number of seconds, minutes within the hour.</summary>
    public static string FormatTime(int totalSeconds)
    {
        // The countdown ticks every real second: each text is made once.
        if (totalSeconds < 0) return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", totalSeconds % 3600 / 60, totalSeconds % 60);
        var s = totalSeconds % 3600;
        ref var text = ref CountdownTexts[s];
        return text ??= string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", s / 60, s % 60);
    }

    static readonly string?[] CountdownTexts = new string?[3600];
}
