using System.Globalization;
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// A slot group of a shelf unit: one product, one item per slot, the product's price on its tags,
/// and a saved record of which slots are filled. Its collider is what the player aims at with a box.
/// </summary>
public sealed class TriggerShelf : Component
{
    public DrelShelf? ShelfData;
    public DrelController? Controller;
    /// <summary>The slots; a slot holds one item as its child. The length is the group's capacity.</summary>
    public SceneObject[] SlotsMenu = [];
    public SceneObject? EraserShelf;
    /// <summary>Selection marker shown while the player aims at the group with a box.</summary>
    public SceneObject? ToggleShelf;
    public string TypeShelf = "null";
    public string IconNameItem = "";
    public PriceLabel[] Prices = [];
    public int TotalItems;
    public Collider? col;

    TriggerShelfDataRuntime? record;
    BooleanManager? flags;

    public TriggerShelfDataRuntime? triggerShelfDataRuntime => record;

    /// <summary>Seconds of an item's hop from the box to its slot.</summary>
    public const float PushTime = 0.75f, PushJumpPower = 0.75f;

    DrelController? Shop => Controller != null && !Controller.IsDestroyed ? Controller : DrelController.Instance;

    protected override void Start()
    {
        Controller = DrelController.Instance;
        ShelfData ??= Transform.Parent?.SceneObject.GetComponentInParent<DrelShelf>();
        col = GetComponent<Collider>();
    }

    protected override void LateUpdate()
    {
        if (col == null) return;
        flags ??= Shop?.CharacterController?.BOOL ?? World.FindObjectOfType<BooleanManager>();
        // With free hands the ray passes through to the price tags behind.
        var on = flags != null && (flags.IsHoldingBox || flags.IsMovingObject);
        if (col.Enabled != on) col.Enabled = on;
    }

    /// <summary>Index of the first slot with no item, or −1 when the group is full.</summary>
    public int GetEmptySlot()
    {
        for (var i = 0; i < SlotsMenu.Length; i++)
            if (SlotsMenu[i] != null && SlotsMenu[i].Transform.ChildCount == 0) return i;
        return -1;
    }

    public int GetSlotIndex(SceneObject? slot)
    {
        if (slot == null) return -1;
        return Array.IndexOf(SlotsMenu, slot);
    }

    /// <summary>Whether any slot holds an item.</summary>
    public bool HasItems()
    {
        foreach (var s in SlotsMenu)
            if (s != null && s.Transform.ChildCount > 0) return true;
        return false;
    }

    /// <summary>Finishes placing an item already parented to one of the slots.</summary>
    public void PushItem(SceneObject item)
    {
        DrelManager.Instance?.audioManager?.PlayAddItemToCartAudio(item.Transform.Position);
        var t = item.Transform;
        Tween.LocalJump(t, Vector3.Zero, PushJumpPower, 1, PushTime).SetEase(Ease.InOutQuad);
        Tween.LocalRotate(t, Quaternion.Identity, PushTime);
        Tween.Scale(t, Vector3.One, PushTime);

        var info = item.GetComponent<ItemInfo>();
        var name = info?.ItemName ?? "";
        var index = GetSlotIndex(t.Parent?.SceneObject);
        var slots = EnsureSlots();
        if (slots != null && index >= 0 && index < slots.Length) slots[index] = true;

        var shop = Shop;
        var price = shop?.GetCurrentPrice(name) ?? 0;
        if (TotalItems == 0)
        {
            UpdatePrice(price);
            if (record != null) record.ItemName = name;
        }
        if (info != null) info.Priceitem = price;
        AddCount(1);
    }

    /// <summary>Books out the item of <paramref name="Slot"/> (a customer took it).</summary>
    public void TakeItem(SceneObject? Slot)
    {
        if (!HasItems())
        {
            TypeShelf = "null";
            IconNameItem = "";
            SetLabels("");
        }
        var index = GetSlotIndex(Slot);
        var slots = record?.Slots;
        if (slots != null && index >= 0 && index < slots.Length) slots[index] = false;
        var wasLast = TotalItems == 1;
        AddCount(-1);
        if (wasLast && record != null)
        {
            record.ItemName = "";
            record.CurrentPrice = 0;
            SetLabels("");
        }
    }

    void AddCount(int d)
    {
        TotalItems += d;
        if (ShelfData != null) ShelfData.TotalItems += d;
        var shop = Shop;
        if (shop != null) shop.TotalItems += d;
    }

    bool[]? EnsureSlots()
    {
        if (record == null) return null;
        if (record.Slots == null || record.Slots.Length != SlotsMenu.Length) record.Slots = new bool[SlotsMenu.Length];
        return record.Slots;
    }

    /// <summary>Binds the group to its record and puts the saved stock back.</summary>
    public void LoadShelfData(TriggerShelfDataRuntime data)
    {
        record = data;
        if (data.Slots == null || data.Slots.Length != SlotsMenu.Length)
        {
            if (data.Slots != null)
                World.Log.Warning($"Slot group of '{ShelfData?.Name ?? Name}' was saved with {data.Slots.Length} slots but has {SlotsMenu.Length}; it starts empty");
            data.Slots = new bool[SlotsMenu.Length];
            return;
        }
        var shop = Shop;
        var so = shop?.GetItemSO(data.ItemName);
        if (so == null)
        {
            if (!string.IsNullOrEmpty(data.ItemName))
                World.Log.Warning($"Slot group of '{ShelfData?.Name ?? Name}' holds '{data.ItemName}', which is not in the catalogue; no items are shown");
            return;
        }
        SetLabels(PriceText(data.CurrentPrice));
        var price = shop!.GetCurrentPrice(so.NameItem);
        for (var i = 0; i < data.Slots.Length; i++)
        {
            if (!data.Slots[i] || SlotsMenu[i] == null || so.OBJ == null) continue;
            var item = World.Instantiate(so.OBJ);
            item.Transform.SetParent(SlotsMenu[i].Transform, false);
            item.Transform.LocalPosition = Vector3.Zero;
            item.Transform.LocalEulerAngles = Vector3.Zero;
            item.Transform.LocalScale = Vector3.One;
            var info = item.GetComponent<ItemInfo>() ?? item.AddComponent<ItemInfo>();
            info.Priceitem = price;
            info.ItemName = so.NameItem;
            info.IconItem = so.ImageIcon;
            AddCount(1);
        }
    }

    /// <summary>The group's price: the record and every label.</summary>
    public void UpdatePrice(float Value)
    {
        if (record != null) record.CurrentPrice = Value;
        SetLabels(PriceText(Value));
    }

    /// <summary>Writes the price shown on the first label into every item of the group.</summary>
    public void UpdateShelfData()
    {
        if (Prices.Length == 0 || Prices[0] == null) return;
        var text = Prices[0].Text.Replace("$", "", StringComparison.Ordinal);
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var price)) return;
        foreach (var slot in SlotsMenu)
            if (slot != null)
                foreach (var info in slot.GetComponentsInChildren<ItemInfo>(includeInactive: true)) info.Priceitem = price;
    }

    public static string PriceText(float value) => value.ToString(CultureInfo.InvariantCulture) + "$";

    void SetLabels(string text)
    {
        foreach (var p in Prices)
            if (p != null) p.Text = text;
    }

    /// <summary>Shows this group's marker and hides those of the unit's other groups.</summary>
    public void SetActionToggle()
    {
        if (ShelfData != null) ShelfData.ActivateTrigger(this);
        else ToggleShelf?.SetActive(true);
    }

    public void DisableToggle() => ToggleShelf?.SetActive(false);
}
