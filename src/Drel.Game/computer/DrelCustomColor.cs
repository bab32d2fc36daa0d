using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The colour page: three sliders tint the shop's trim live while the page is open; the colour is
/// kept in the shop record and put back on at every start.
/// </summary>
public sealed class DrelCustomColor : Component
{
    public UISlider? ValueR, ValueG, ValueB;
    public SceneObject? page;
    public UIButton? openBtn, doneBtn;
    public UIImage? swatch;
    public MeshRenderer[] Renders = [];

    static ShopDataRuntime? ShopData => DataRuntimeManager.Instance?.ShopData;

    protected override void Awake()
    {
        openBtn?.OnClick.AddListener(Open);
        doneBtn?.OnClick.AddListener(BackOriginal);
    }

    protected override void Start()
    {
        page?.SetActive(false);
        var shop = ShopData;
        // A record that never had a colour keeps the scene's own.
        if (shop == null || shop.shopColor.a <= 0) return;
        Apply(new Color(shop.shopColor.r, shop.shopColor.g, shop.shopColor.b, 1));
    }

    public void Open()
    {
        var c = CurrentColor();
        ValueR?.SetValueWithoutNotify(c.R);
        ValueG?.SetValueWithoutNotify(c.G);
        ValueB?.SetValueWithoutNotify(c.B);
        page?.SetActive(true);
    }

    Color CurrentColor()
    {
        foreach (var r in Renders)
            if (r?.Material != null) return r.Material.Color;
        return Color.White;
    }

    protected override void LateUpdate()
    {
        if (page is not { ActiveInHierarchy: true } || ValueR == null || ValueG == null || ValueB == null) return;
        SetModeColor();
    }

    /// <summary>Takes the sliders' colour onto the parts and into the shop record.</summary>
    public void SetModeColor()
    {
        var c = new Color(ValueR?.Value ?? 1, ValueG?.Value ?? 1, ValueB?.Value ?? 1, 1);
        if (c.Equals(CurrentColor())) return;
        Apply(c);
        var shop = ShopData;
        if (shop != null) shop.shopColor = new ShopDataRuntime.Color(c.R, c.G, c.B, 1);
    }

    void Apply(Color c)
    {
        foreach (var r in Renders)
            if (r?.Material != null) r.Material.Color = c;
        if (swatch != null) swatch.Color = c;
    }

    public void BackOriginal() => page?.SetActive(false);
}
