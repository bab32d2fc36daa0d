using Drel.Engine;

namespace Drel.Game;

/// <summary>The open/closed sign on the shop door; it shows the face that matches the saved shop state.</summary>
public sealed class OpeningTag : ObjectBase
{
    public SceneObject? openTag;
    public SceneObject? closeTag;

    protected override void Start() => UpdateStatus();

    // The main door also opens and closes the shop; the sign shows that too, not only its own taps.
    protected override void Update()
    {
        var shop = DataRuntimeManager.Instance?.ShopData;
        if (shop == null) return;
        if ((openTag != null && openTag.ActiveSelf == shop.IsClose) || (closeTag != null && closeTag.ActiveSelf != shop.IsClose)) UpdateStatus();
    }

    public void Toggle()
    {
        var shop = DataRuntimeManager.Instance?.ShopData;
        if (shop == null) return;
        shop.IsClose = !shop.IsClose;
        DrelManager.Instance?.audioManager?.PlayShopOpenAudio(Transform.Position);
        UpdateStatus();
    }

    public void UpdateStatus()
    {
        var shop = DataRuntimeManager.Instance?.ShopData;
        if (shop == null) return;
        openTag?.SetActive(!shop.IsClose);
        closeTag?.SetActive(shop.IsClose);
    }
}
