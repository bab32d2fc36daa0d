using Drel.Engine;

namespace Drel.Game;

public enum AdFormat { Interstitial, Rewarded, Banner, AppOpen, Native, RewardedInterstitial, MRec }

/// <summary>One paid impression as the network reports it.</summary>
public readonly record struct AdImpression(string NetworkName, string AdUnit, AdFormat Format, double Revenue, string Currency, string Placement);

/// <summary>What the advert network tells its client. Calls may come from any thread.</summary>
public interface IAdNetworkListener
{
    void OnAdLoaded(AdFormat format);
    void OnAdLoadFailed(AdFormat format, string errorCode);
    void OnAdDisplayed(AdFormat format, string placement);
    void OnAdDisplayFailed(AdFormat format, string placement, string errorCode);
    void OnAdRewarded(AdFormat format, string placement);
    void OnAdHidden(AdFormat format, string placement);
    void OnAdRevenuePaid(AdImpression impression);
    /// <summary>The player pressed an advert that stays on screen (banner, medium rectangle).</summary>
    void OnAdClicked(AdFormat format) { }
}

/// <summary>
/// The built-in advert network: the game's own adverts, promoting things of the shop. Each load
/// answers after a configured latency (real time, so a paused game still loads) and fills at a
/// configured rate; a show opens a card drawn by the game. Offline, every load fails.
/// </summary>
public sealed class HouseAdNetwork : Component
{
    public const string NoFill = "NO_FILL";
    public const string NoConnection = "NO_CONNECTION";
    public const string NotReady = "AD_NOT_READY";

    enum SlotState { Idle, Loading, Ready }

    struct Slot
    {
        public SlotState State;
        public float Remaining;
    }

    readonly Slot[] slots = new Slot[Enum.GetValues<AdFormat>().Length];
    Random rng = new(0);

    /// <summary>What the adverts promote (set by the adverts' wiring); without it, the cashier.</summary>
    public IPromotions? promotions;

    Promotion Pick() => promotions?.Pick(World, rng) ?? Promotions.Cashier();

    public AdsSettings settings = new();
    public IAdNetworkListener? listener;
    public HouseAdScreen? screen;
    /// <summary>Set by the desktop's --offline: the network cannot be reached.</summary>
    public bool Offline;

    public bool IsReachable => !Offline;

    protected override void Awake() => rng = new Random(World.Options.Seed ^ 0x4A0D5);

    public bool IsReady(AdFormat f) => slots[(int)f].State == SlotState.Ready;
    public bool IsLoading(AdFormat f) => slots[(int)f].State == SlotState.Loading;

    /// <summary>Starts a load unless one is running or an advert is ready. Throws when the format has no advert unit set.</summary>
    public void Load(AdFormat f)
    {
        RequireUnit(f);
        ref var s = ref slots[(int)f];
        if (s.State != SlotState.Idle) return;
        s.State = SlotState.Loading;
        s.Remaining = settings.network.loadLatencySeconds;
    }

    protected override void Update()
    {
        var dt = World.Time.UnscaledDeltaTime;
        for (var i = 0; i < slots.Length; i++)
        {
            ref var s = ref slots[i];
            if (s.State != SlotState.Loading) continue;
            s.Remaining -= dt;
            if (s.Remaining > 0) continue;
            var f = (AdFormat)i;
            if (Offline) { s.State = SlotState.Idle; listener?.OnAdLoadFailed(f, NoConnection); continue; }
            // Every roll is drawn, so a seeded run fills the same way each time.
            var filled = rng.NextDouble() < settings.network.fillRate;
            s.State = filled ? SlotState.Ready : SlotState.Idle;
            if (filled) listener?.OnAdLoaded(f);
            else listener?.OnAdLoadFailed(f, NoFill);
        }
    }

    /// <summary>Drops a loaded advert unseen (one too old to show).</summary>
    public void Discard(AdFormat f)
    {
        ref var s = ref slots[(int)f];
        if (s.State == SlotState.Ready) s.State = SlotState.Idle;
    }

    /// <summary>Shows a ready full-screen advert; false (and nothing shown) when none is ready. Throws when the format has no advert unit set.</summary>
    public bool Show(AdFormat f, string placement)
    {
        RequireUnit(f);
        ref var s = ref slots[(int)f];
        if (s.State != SlotState.Ready || screen == null) return false;
        s.State = SlotState.Idle;
        if (!screen.Open(f, placement, Pick()))
        {
            listener?.OnAdDisplayFailed(f, placement, NotReady);
            return false;
        }
        listener?.OnAdDisplayed(f, placement);
        Paid(f, placement);
        return true;
    }

    /// <summary>Puts the loaded banner on screen; false when none is loaded.</summary>
    public bool ShowBanner()
    {
        if (!IsReady(AdFormat.Banner) || screen == null) return false;
        if (!screen.BannerShown)
        {
            screen.ShowBanner(Pick());
            Paid(AdFormat.Banner, "");
        }
        return true;
    }

    public void HideBanner() => screen?.HideBanner();

    /// <summary>Puts the loaded medium rectangle on screen; false when none is loaded.</summary>
    public bool ShowMRec()
    {
        if (!IsReady(AdFormat.MRec) || screen == null) return false;
        if (!screen.MRecShown)
        {
            screen.ShowMRec(Pick());
            Paid(AdFormat.MRec, "");
        }
        return true;
    }

    public void HideMRec() => screen?.HideMRec();

    // Like a real network, one asked for a format it has no unit for refuses loudly.
    void RequireUnit(AdFormat f)
    {
        if (string.IsNullOrWhiteSpace(UnitOf(f))) throw new InvalidOperationException("no advert unit is set for " + f);
    }

    /// <summary>The promotion a native advert shows; null when none is loaded.</summary>
    public Promotion? TakeNative()
    {
        if (!IsReady(AdFormat.Native)) return null;
        return Pick();
    }

    void Paid(AdFormat f, string placement)
    {
        var n = settings.network;
        listener?.OnAdRevenuePaid(new AdImpression(n.name, UnitOf(f), f, n.pricePerThousand / 1000.0, n.currency, placement));
    }

    public string UnitOf(AdFormat f) => f switch
    {
        AdFormat.Banner => settings.units.banner,
        AdFormat.Interstitial => settings.units.interstitial,
        AdFormat.Rewarded => settings.units.rewarded,
        AdFormat.MRec => settings.units.mrec,
        AdFormat.RewardedInterstitial => settings.units.rewardedInterstitial,
        AdFormat.AppOpen => settings.units.appOpen,
        _ => settings.units.native,
    };

    // The screen reports the player's actions on a card.
    internal void CardRewarded(AdFormat f, string placement) => listener?.OnAdRewarded(f, placement);
    internal void CardClosed(AdFormat f, string placement) => listener?.OnAdHidden(f, placement);
    internal void Clicked(AdFormat f) => listener?.OnAdClicked(f);
}
