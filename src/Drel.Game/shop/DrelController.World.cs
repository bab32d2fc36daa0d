using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

// Rebuilding the saved boxes and furniture at start. Names are identities: a box's record is
// found again by the box's name, a piece of furniture's by its own.
public sealed partial class DrelController
{
    /// <summary>The shop's trash bin.</summary>
    public BinController? binController;

    /// <summary>Scale of an item or a furniture model packed inside a box.</summary>
    public const float PackedScale = 0.37f;

    IEnumerable<ShopItemSO> CatalogueEntries()
    {
        var computer = ItemRegistry ?? World.FindObjectOfType<IItemRegistry>(includeInactive: true);
        return computer?.AllItems() ?? [];
    }

    /// <summary>Rebuilds the saved boxes and furniture, all in this call.</summary>
    public void LoadAllData2()
    {
        BeginRebuild();
        RebuildStep(0, 0);
    }

    /// <summary>Milliseconds of rebuilding a frame may take; 0 rebuilds the whole shop in the first frame (headless runs).</summary>
    public float RebuildBudgetMs;
    /// <summary>At most this many saved records a frame (0: no limit), for an exact spread in tests.</summary>
    public int RebuildRecordsPerFrame;

    BoxDataRuntime[] rebuildBoxes = [];
    ShelfDataRuntime[] rebuildShelves = [];
    List<ShopItemSO> rebuildEntries = [];
    int rebuildNext = -1;
    float resumeScale = 1f;
    bool rebuildPaused;

    int rebuildTotal;

    /// <summary>Saved boxes and furniture the (last) rebuild puts back, boxes first.</summary>
    public int RebuildTotal => rebuildTotal;
    /// <summary>How many of them are back.</summary>
    public int RebuildDone => rebuildNext < 0 ? RebuildTotal : rebuildNext;
    public bool IsRebuilding => rebuildNext >= 0;
    /// <summary>The rebuild's real progress, 0 to 1.</summary>
    public float RebuildProgress => RebuildTotal == 0 ? 1f : RebuildDone / (float)RebuildTotal;

    // The lists are copied: rebuilt objects register themselves as they wake.
    void BeginRebuild()
    {
        var shop = ShopData;
        rebuildNext = -1;
        if (shop == null) return;
        binController ??= World.FindObjectOfType<BinController>();
        rebuildEntries = CatalogueEntries().ToList();
        rebuildBoxes = shop.GetAllBox().ToArray();
        rebuildShelves = shop.GetAllShelf().ToArray();
        rebuildTotal = rebuildBoxes.Length + rebuildShelves.Length;
        rebuildNext = 0;
    }

    // A big shop comes back over several frames, behind the loading panel, with the game's clock
    // stopped so nothing moves on in a half-built shop.
    void StartSpreadRebuild()
    {
        BeginRebuild();
        if (!IsRebuilding) return;
        resumeScale = World.Time.TimeScale;
        World.Time.TimeScale = 0f;
        rebuildPaused = true;
    }

    void RebuildFrame()
    {
        if (!IsRebuilding) return;
        var budget = RebuildBudgetMs > 0 ? (long)(RebuildBudgetMs * System.Diagnostics.Stopwatch.Frequency / 1000) : 0;
        if (!RebuildStep(budget, RebuildRecordsPerFrame) || !rebuildPaused) return;
        rebuildPaused = false;
        // A pause something else set meanwhile (a settings panel) stands.
        if (World.Time.TimeScale == 0f) World.Time.TimeScale = resumeScale;
    }

    /// <summary>Rebuilds saved records until the budget (stopwatch ticks, 0: none) or the count is spent; true when all are back.</summary>
    bool RebuildStep(long budgetTicks, int maxRecords)
    {
        if (!IsRebuilding) return true;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var mods = ModsController ?? GetComponent<DrelMods>();
        var done = 0;
        while (rebuildNext < RebuildTotal)
        {
            // At least one record a frame, so a slow machine still gets there.
            if (done > 0 && ((maxRecords > 0 && done >= maxRecords)
                || (budgetTicks > 0 && System.Diagnostics.Stopwatch.GetTimestamp() - start >= budgetTicks))) return false;
            var i = rebuildNext++;
            if (i < rebuildBoxes.Length) RestoreBox(rebuildBoxes[i], mods);
            else RestoreFurniture(rebuildShelves[i - rebuildBoxes.Length]);
            done++;
        }
        rebuildNext = -1;
        rebuildBoxes = [];
        rebuildShelves = [];
        rebuildEntries = [];
        return true;
    }

    void RestoreBox(BoxDataRuntime box, DrelMods? mods)
    {
        var name = box.BoxName ?? "";
        if (ObjectKinds.SavedAsSmallBox(name)) RestoreSmallBox(box, mods?.BoxSmall, rebuildEntries);
        else if (ObjectKinds.SavedAsBigBox(name)) RestoreBigBox(box, mods?.BoxLarg, rebuildEntries);
        else World.Log.Warning($"Saved box '{name}' is neither a product box nor a furniture box; it is not rebuilt");
    }

    void RestoreFurniture(ShelfDataRuntime shelf)
    {
        var nameId = shelf.NameID ?? "";
        var found = false;
        foreach (var so in rebuildEntries)
        {
            if (so.OBJ == null || !nameId.Contains(so.OBJ.Name, StringComparison.Ordinal)) continue;
            found = true;
            SceneObject piece;
            DrelReference reference;
            using (World.BeginBuild())
            {
                piece = World.Instantiate(so.OBJ);
                piece.Name = nameId;
                reference = piece.GetComponent<DrelReference>() ?? piece.AddComponent<DrelReference>();
                reference.IconItem = so.ImageIcon;
                reference.ItemName = so.NameItem;
                piece.Layer = ObjectKinds.LayerFurniture;
                if (!so.ShouldPlaceInside) piece.Transform.LocalScale = Vector3.One;
                piece.Transform.Position = shelf.Position;
                piece.Transform.EulerAngles = shelf.EulerAngles;
                piece.SetActive(true);
            }
            // Its slots are refilled in this same step, not a frame later.
            reference.RegisterNow();
            tempShelf = piece;
        }
        if (!found) World.Log.Warning($"Saved furniture '{nameId}' matches nothing in the catalogue; it is not rebuilt (its record is kept)");
    }

    void RestoreSmallBox(BoxDataRuntime record, Template? template, List<ShopItemSO> entries)
    {
        if (template == null)
        {
            World.Log.Error("No product box template: saved boxes are not rebuilt");
            return;
        }
        var any = false;
        foreach (var so in entries)
        {
            if (!string.Equals(so.NameItem, record.ItemName, StringComparison.Ordinal)) continue;
            any = true;
            using (World.BeginBuild())
            {
                var o = World.Instantiate(template);
                var box = o.GetComponent<DrelBox>() ?? o.AddComponent<DrelBox>();
                o.Name = record.BoxName ?? o.Name;
                box.ItemName = so.NameItem;
                box.IconItem = so.ImageIcon;
                box.PriceItem = so.PriceItem;
                box.DeliTime = record.DeliTime;
                box.EnergyCost = record.EnergyCost;
                var count = record.ItemCount;
                // A box never holds more items than it has slots.
                if (count > box.Slots.Length)
                {
                    World.Log.Warning($"Saved box '{o.Name}' holds {count} items but has room for {box.Slots.Length}; the rest are dropped");
                    count = box.Slots.Length;
                }
                box.CountItems = Math.Max(0, count);
                var price = GetCurrentPrice(so.NameItem);
                for (var j = 0; j < box.CountItems && so.OBJ != null; j++)
                {
                    var item = World.Instantiate(so.OBJ);
                    item.Name = so.OBJ.Name;
                    box.Items.Add(item);
                    item.Transform.SetParent(box.Slots[j].Transform, false);
                    item.Transform.LocalPosition = Vector3.Zero;
                    item.Transform.Rotation = Quaternion.Identity;
                    item.Transform.LocalScale = new Vector3(PackedScale);
                    var info = item.GetComponent<ItemInfo>() ?? item.AddComponent<ItemInfo>();
                    info.Priceitem = price;
                    info.ItemName = so.NameItem;
                    info.IconItem = so.ImageIcon;
                    item.SetActive(true);
                }
                o.Transform.Position = record.Position;
                o.Transform.EulerAngles = record.EulerAngles;
                o.SetActive(true);
            }
        }
        if (!any) World.Log.Warning($"Saved box '{record.BoxName}' holds '{record.ItemName}', which is not in the catalogue; it is not rebuilt");
    }

    void RestoreBigBox(BoxDataRuntime record, Template? template, List<ShopItemSO> entries)
    {
        if (template == null)
        {
            World.Log.Error("No furniture box template: saved furniture boxes are not rebuilt");
            return;
        }
        var other = OtherData;
        using (World.BeginBuild())
        {
            var o = World.Instantiate(template);
            var box = o.GetComponent<DrelBox>() ?? o.AddComponent<DrelBox>();
            // Named even when its furniture is unknown, so it keeps its own record.
            o.Name = record.BoxName ?? o.Name;
            box.DeliTime = record.DeliTime;
            box.EnergyCost = record.EnergyCost;
            foreach (var so in entries)
            {
                if (!string.Equals(so.NameItem, record.ItemName, StringComparison.Ordinal) || so.OBJ == null) continue;
                var piece = World.Instantiate(so.OBJ);
                var n = other?.ShelfCounter ?? 0;
                piece.Name = so.OBJ.Name + " #" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                box.ItemName = so.NameItem;
                box.IconItem = so.ImageIcon;
                box.CountItems = record.ItemCount;
                box.Items.Add(piece);
                var label = o.Transform.Find("Canvas");
                if (label != null && label.ChildCount > 0)
                {
                    var first = label.GetChild(0).SceneObject;
                    var img = first.GetComponent<UIImage>();
                    if (img != null) img.Sprite = so.ImageIcon;
                    var quad = first.GetComponent<MeshRenderer>();
                    if (quad != null && so.ImageIcon != null) quad.Material = IconMaterial(so.ImageIcon);
                }
                piece.Transform.SetParent(o.Transform, false);
                piece.Transform.LocalPosition = Vector3.Zero;
                piece.Transform.Rotation = Quaternion.Identity;
                piece.Transform.LocalScale = new Vector3(PackedScale);
                piece.SetActive(false);
            }
            if (box.ItemName.Length == 0)
            {
                box.ItemName = record.ItemName ?? "";
                box.CountItems = record.ItemCount;
                World.Log.Warning($"Saved furniture box '{o.Name}' holds '{record.ItemName}', which is not in the catalogue; it comes back empty");
            }
            o.Transform.Position = record.Position;
            o.Transform.EulerAngles = record.EulerAngles;
            o.SetActive(true);
        }
    }

    /// <summary>A material showing an icon, for the label on a furniture box.</summary>
    public static Material IconMaterial(Sprite icon)
    {
        var tex = new Texture2D(icon.Width, icon.Height, "Icon:" + icon.Name);
        icon.Pixels.AsSpan(0, Math.Min(icon.Pixels.Length, tex.Pixels.Length)).CopyTo(tex.Pixels);
        tex.MarkChanged();
        return new Material(Color.White) { Texture = tex, Unlit = true };
    }
}
