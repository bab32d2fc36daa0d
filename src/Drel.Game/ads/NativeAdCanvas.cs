using Drel.Engine;

namespace Drel.Game;

/// <summary>Shows the loaded native advert, looked at once a second; hidden while none is loaded.</summary>
public sealed class NativeAdCanvas : Component
{
    public UIImage? icon;
    public UIImage? adchoice;
    public UIText? headLine;
    public UIText? advertise;
    public UIText? bodytext;
    public UIText? ctaText;
    public UIText? GetStoreText;
    public UIText? GetPriceText;
    public SceneObject? content;
    public float m_time = 1;
    Promotion? shown;

    protected override void Update()
    {
        m_time -= World.Time.UnscaledDeltaTime;
        if (m_time > 0) return;
        m_time = 1;
        var native = AdsController.HasInstance ? AdsController.Instance?.nativeAds : null;
        var ad = native is { nativeAdLoaded: true } ? native.nativeAd : null;
        if (ad == null)
        {
            if (content != null && content.ActiveSelf) content.SetActive(false);
            return;
        }
        if (content != null && !content.ActiveSelf) content.SetActive(true);
        if (ad == shown) return;
        shown = ad;
        // Its subject drawn (a product's icon may still be a flat swatch on the splash), never a plain square.
        if (icon != null) { icon.Sprite = AdPictures.IconFor(ad); icon.Color = Color.White; }
        if (adchoice != null) adchoice.Color = ad.Tint;
        if (headLine != null) headLine.Text = ad.Headline;
        if (advertise != null) advertise.Text = "Drel Mart";
        if (bodytext != null) bodytext.Text = ad.Body;
        if (ctaText != null) ctaText.Text = ad.Action;
        if (GetStoreText != null) GetStoreText.Text = "On the laptop";
        if (GetPriceText != null) GetPriceText.Text = "";
    }
}
