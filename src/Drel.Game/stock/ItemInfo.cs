using Drel.Engine;

namespace Drel.Game;

/// <summary>One product item, with the price a customer pays for it.</summary>
public sealed class ItemInfo : Component, IScannable
{
    public float Priceitem;
    public string ItemName = "";
    public string IDInstance = "";
    public Sprite? IconItem;
    public Outline? hl;
    public Collider? boxCollider;

    bool listening;

    protected override void Start()
    {
        boxCollider = GetComponent<Collider>() ?? AddComponent<BoxCollider>();
        // Items in slots and in boxes are out of the touch ray's reach; the checkout enables them.
        boxCollider.Enabled = false;
    }

    protected override void OnEnable()
    {
        if (listening) return;
        DrelManager.ChangePriceAction += ChangePriceFunc;
        listening = true;
    }

    protected override void OnDisable()
    {
        if (!listening) return;
        DrelManager.ChangePriceAction -= ChangePriceFunc;
        listening = false;
    }

    /// <summary>A new price reaches the items standing in slot groups; those in boxes, baskets and on the counter keep theirs.</summary>
    public void ChangePriceFunc(string name, float price)
    {
        if (IsDestroyed || !string.Equals(ItemName, name, System.StringComparison.Ordinal)) return;
        if (GetComponentInParent<TriggerShelf>() != null) Priceitem = price;
    }

    public void ShowHighlight()
    {
        if (hl == null || hl.IsDestroyed) hl = Utils.AddHighlightEffect(SceneObject, OutlineVisibility.Visible);
        hl.Enabled = true;
    }

    public void HideHighlight()
    {
        if (hl != null && !hl.IsDestroyed) hl.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Name != "ScanTrigger") return;
        World.Find("etfx_explosion_scan")?.GetComponent<AudioSource>()?.Play();
        if (GetComponent<Rigidbody>() == null) AddComponent<Rigidbody>();
    }
}
