using System.Globalization;
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Draws the house adverts: a full-screen card (interstitial, rewarded, app-open) and the banner
/// strip at the bottom. An interstitial or app-open card can be closed after 2 seconds; a rewarded
/// card counts down 5 seconds and grants only when the count runs out.
/// </summary>
public sealed class HouseAdScreen : Component
{
    public const float InterCloseDelay = 2f;
    public const float RewardSeconds = 5f;
    public const float BannerWidth = 560, BannerHeight = 56;

    public HouseAdNetwork? network;
    public SceneObject card = null!;
    public UIText headline = null!;
    public UIText body = null!;
    public UIText action = null!;
    public UIText timer = null!;
    public UIImage picture = null!;
    public UIImage icon = null!;
    public UIButton close = null!;
    public SceneObject banner = null!;
    public UIText bannerText = null!;
    public UIImage bannerTint = null!;
    public const float MRecWidth = 300, MRecHeight = 250;
    public SceneObject mrec = null!;
    public UIText mrecText = null!;
    public UIImage mrecTint = null!;

    AdFormat format;
    string placement = "";
    float pausedScale = 1f;
    float elapsed;
    bool rewarded;
    int shownSecond = -1;

    public bool CardOpen => card.ActiveSelf;
    /// <summary>A card asked for while a work screen was shown: it opens once the screen closes.</summary>
    public bool CardWaiting => waiting;
    bool waiting;
    public AdFormat CardFormat => format;
    /// <summary>The banner is up (it may be held out of sight under a panel).</summary>
    public bool BannerShown => bannerUp;
    /// <summary>The banner is on screen.</summary>
    public bool BannerVisible => banner.ActiveSelf;

    bool bannerUp;
    int bannerHolds;

    /// <summary>The medium rectangle is on screen.</summary>
    public bool MRecShown => mrec.ActiveSelf;
    public bool CanClose => close.Interactable;

    /// <summary>
    /// Opens the card; false when one is already open or waiting. A card that comes by itself
    /// (all but a rewarded advert, which the player asks for) never opens over a work screen (the
    /// cash or card screen, the laptop): it waits until that screen closes, then opens.
    /// </summary>
    public bool Open(AdFormat f, string where, Promotion promo)
    {
        if (CardOpen || waiting) return false;
        format = f;
        placement = where;
        elapsed = 0;
        rewarded = false;
        shownSecond = -1;
        headline.Text = promo.Headline;
        body.Text = promo.Body;
        action.Text = promo.Action;
        // A drawn picture of what it promotes; the product's own icon is on the box's label.
        picture.Sprite = AdPictures.For(promo);
        picture.Color = Color.White;
        icon.Sprite = promo.Icon;
        icon.SceneObject.SetActive(false);
        close.Interactable = f == AdFormat.Rewarded;
        Refresh();
        if (f != AdFormat.Rewarded && WorkScreen.AnyOpen) waiting = true;
        else Reveal();
        return true;
    }

    void Reveal()
    {
        waiting = false;
        elapsed = 0;
        card.SetActive(true);
        // The game holds still under a full-screen advert, as it would behind another app.
        pausedScale = World.Time.TimeScale;
        World.Time.TimeScale = 0;
    }

    protected override void Update()
    {
        if (waiting && !WorkScreen.AnyOpen) Reveal();
        if (!CardOpen) return;
        elapsed += World.Time.UnscaledDeltaTime;
        if (format == AdFormat.Rewarded && !rewarded && elapsed >= RewardSeconds)
        {
            rewarded = true;
            network?.CardRewarded(format, placement);
        }
        if (format != AdFormat.Rewarded && !close.Interactable && elapsed >= InterCloseDelay) close.Interactable = true;
        Refresh();
    }

    // Texts change once a second, not every frame.
    void Refresh()
    {
        var limit = format == AdFormat.Rewarded ? RewardSeconds : InterCloseDelay;
        var left = (int)MathF.Ceiling(MathF.Max(0, limit - elapsed));
        var key = rewarded ? -2 : left;
        if (key == shownSecond) return;
        shownSecond = key;
        var closeLabel = close.Label;
        if (format == AdFormat.Rewarded)
        {
            timer.Text = rewarded ? "Reward earned!" : "Reward in " + left.ToString(CultureInfo.InvariantCulture) + " s";
            if (closeLabel != null) closeLabel.Text = rewarded ? "Close" : "Skip (no reward)";
        }
        else
        {
            timer.Text = left > 0 ? "You can close this in " + left.ToString(CultureInfo.InvariantCulture) + " s" : "";
            if (closeLabel != null) closeLabel.Text = "Close";
        }
    }

    /// <summary>The close button: ends the card; a rewarded card closed early grants nothing.</summary>
    public void OnClick_Close()
    {
        if (!CardOpen || !close.Interactable) return;
        card.SetActive(false);
        if (World.Time.TimeScale == 0) World.Time.TimeScale = pausedScale;
        network?.CardClosed(format, placement);
    }

    public void ShowBanner(Promotion promo)
    {
        bannerText.Text = promo.Headline + "  -  " + promo.Action;
        bannerTint.Color = promo.Tint;
        bannerUp = true;
        banner.SetActive(bannerHolds == 0);
    }

    public void ShowMRec(Promotion promo)
    {
        mrecText.Text = promo.Headline + "\n\n" + promo.Action;
        // Its top band is the card's drawn picture: 300 by 90 is the picture's own shape.
        mrecTint.Sprite = AdPictures.For(promo);
        mrecTint.Color = Color.White;
        mrec.SetActive(true);
    }

    public void HideMRec() => mrec.SetActive(false);

    public void OnClick_MRec() => network?.Clicked(AdFormat.MRec);

    public void HideBanner()
    {
        bannerUp = false;
        banner.SetActive(false);
    }

    /// <summary>A panel whose buttons the strip would cover keeps it out of sight while it is shown.</summary>
    public void HoldBanner(bool hold)
    {
        bannerHolds = Math.Max(0, bannerHolds + (hold ? 1 : -1));
        banner.SetActive(bannerUp && bannerHolds == 0);
    }

    static readonly Color Backdrop = new(0.02f, 0.02f, 0.04f, 0.86f);
    static readonly Color CardColor = new(0.97f, 0.96f, 0.93f, 1f);
    static readonly Color Ink = new(0.1f, 0.1f, 0.12f, 1f);
    static readonly Color BadgeColor = new(1f, 0.84f, 0.1f, 1f);

    // The yellow "AD" tag the card, the banner and the medium rectangle each carry.
    static void AdBadge(Transform parent, Vector2 anchor, Vector2 at, Vector2 size, float corner, float fontSize)
    {
        var badge = UIBuild.Image(parent, "AdBadge", BadgeColor, size);
        badge.CornerRadius = corner;
        badge.RaycastTarget = false;
        badge.Rect.Place(anchor, at, size);
        var text = UIBuild.Text(badge.Transform, "Text", "AD", fontSize);
        text.Bold = true;
        text.Color = Ink;
        text.Rect.Stretch();
    }

    /// <summary>Builds the advert canvas above everything else, kept across scenes.</summary>
    public static HouseAdScreen Create(World world)
    {
        var canvas = UIBuild.Canvas("HouseAds", 900, world);
        var root = canvas.Transform;
        var screen = canvas.SceneObject.AddComponent<HouseAdScreen>();

        var back = UIBuild.Panel(root, "AdCard", Backdrop);
        back.SceneObject.AddComponent<EnableInteract>();
        screen.card = back.SceneObject;
        var box = UIBuild.Image(back.Transform, "Card", CardColor, new Vector2(780, 500));
        box.CornerRadius = 16;
        var pic = UIBuild.Image(box.Transform, "Picture", Color.White);
        pic.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(740, 220));
        pic.CornerRadius = 12;
        pic.RaycastTarget = false;
        screen.picture = pic;
        var ic = UIBuild.Image(pic.Transform, "Icon", Color.White, new Vector2(170, 170));
        ic.PreserveAspect = true;
        ic.RaycastTarget = false;
        ic.Rect.Place(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(170, 170));
        screen.icon = ic;
        var act = UIBuild.Text(pic.Transform, "Action", "", 44, TextAnchor.MiddleRight);
        act.Bold = true;
        act.Color = Color.White;
        act.Rect.Place(new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(480, 80));
        screen.action = act;
        AdBadge(box.Transform, new Vector2(0, 1), new Vector2(34, -32), new Vector2(56, 30), 6, 18);
        screen.headline = UIBuild.Text(box.Transform, "Headline", "", 36, TextAnchor.MiddleLeft);
        screen.headline.Bold = true;
        screen.headline.Color = Ink;
        screen.headline.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -262), new Vector2(720, 48));
        screen.body = UIBuild.Text(box.Transform, "Body", "", 22, TextAnchor.UpperLeft);
        screen.body.Color = new Color(0.25f, 0.25f, 0.3f, 1f);
        screen.body.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -318), new Vector2(720, 70));
        screen.timer = UIBuild.Text(box.Transform, "Timer", "", 22, TextAnchor.MiddleLeft);
        screen.timer.Color = Ink;
        screen.timer.Rect.Place(new Vector2(0, 0), new Vector2(30, 28), new Vector2(420, 48));
        screen.close = UIBuild.Button(box.Transform, "Close", "Close", Key.Enter, new Vector2(300, 52));
        // Esc is the desktop's way out of a full-screen card; it does what the button does.
        screen.close.AltKey = Key.Escape;
        screen.close.KeyLabel = "Enter / Esc";
        screen.close.Rect.Place(new Vector2(1, 0), new Vector2(-28, 26), new Vector2(300, 52));
        screen.close.OnClick.AddListener(screen.OnClick_Close);
        back.SceneObject.SetActive(false);

        // A fixed-size strip at the bottom centre, narrow enough to stay clear of the action buttons in a 4:3 window.
        var strip = UIBuild.Image(root, "AdBanner", new Color(0.1f, 0.1f, 0.12f, 0.95f));
        strip.Rect.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(BannerWidth, BannerHeight));
        strip.CornerRadius = 4;
        // Under the card: a card always covers the banner.
        strip.Transform.SetSiblingIndex(0);
        screen.banner = strip.SceneObject;
        var tint = UIBuild.Image(strip.Transform, "Tint", Color.White, new Vector2(10, BannerHeight));
        tint.Rect.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(10, BannerHeight));
        tint.RaycastTarget = false;
        screen.bannerTint = tint;
        AdBadge(strip.Transform, new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(44, 26), 5, 16);
        screen.bannerText = UIBuild.Text(strip.Transform, "Text", "", 17, TextAnchor.MiddleLeft);
        screen.bannerText.Color = Color.White;
        screen.bannerText.Rect.Stretch();
        screen.bannerText.Rect.OffsetMin = new Vector2(84, 0);
        screen.banner.SetActive(false);

        // The medium rectangle: a box at the bottom centre, just above the banner.
        var box2 = UIBuild.Image(root, "AdMRec", new Color(0.1f, 0.1f, 0.12f, 0.95f));
        box2.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, BannerHeight + 8), new Vector2(MRecWidth, MRecHeight));
        box2.CornerRadius = 6;
        box2.Transform.SetSiblingIndex(1);
        screen.mrec = box2.SceneObject;
        var mt = UIBuild.Image(box2.Transform, "Tint", Color.White, new Vector2(MRecWidth, 90));
        mt.Rect.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(MRecWidth, 90));
        mt.RaycastTarget = false;
        screen.mrecTint = mt;
        AdBadge(box2.Transform, new Vector2(0, 1), new Vector2(10, -10), new Vector2(44, 26), 5, 16);
        screen.mrecText = UIBuild.Text(box2.Transform, "Text", "", 20, TextAnchor.MiddleCenter);
        screen.mrecText.Color = Color.White;
        screen.mrecText.Rect.Stretch();
        screen.mrecText.Rect.OffsetMax = new Vector2(-12, -96);
        screen.mrecText.Rect.OffsetMin = new Vector2(12, 12);
        box2.SceneObject.AddComponent<UIButton>().OnClick.AddListener(screen.OnClick_MRec);
        screen.mrec.SetActive(false);

        world.Scenes.DontDestroyOnLoad(canvas.SceneObject);
        return screen;
    }
}
