/*
 * Turns the saved shop records back into scene objects when Start calls LoadAllData2, after Awake
 * has found the mods and computer components used here. Boxes are rebuilt first, sorted by name
 * into RestoreSmallBox or RestoreBigBox, then the placed furniture. One snapshot of the catalogue
 * is matched against every record, and models, icons and item names come from the entry rather
 * than the record. Names, contents and pose are set inside a build scope, before it closes.
 * Records that match nothing are logged, and loading goes on with the next one.
 */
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

    /// <summary>
    /// Falls back to a scene search, inactive objects included, when Init found no computer.
    /// Without one the sequence is empty, so callers need no null check but every record then goes
    /// unmatched.
    /// </summary>
    IEnumerable<ShopItemSO> CatalogueEntries()
    {
        var computer = ComputerController ?? World.FindObjectOfType<ComputerController>(includeInactive: true);
        return computer?.AllItems() ?? [];
    }

    /// <summary>Rebuilds the saved boxes and furniture.</summary>
    public void LoadAllData2()
    {
        var shop = ShopData;
        if (shop == null) return;
        binController ??= World.FindObjectOfType<BinController>();
        var mods = ModsController ?? GetComponent<DrelMods>();
        // Taken once as a list because it is walked again for each saved box and each piece of
        // furniture.
        var entries = CatalogueEntries().ToList();

        // The lists are copied: rebuilt objects register themselves as they wake.
        foreach (var box in shop.GetAllBox().ToArray())
        {
            var name = box.BoxName ?? "";
            // The name alone decides the kind, with the small box tested first; a missing name is
            // treated as empty text.
            if (ObjectKinds.SavedAsSmallBox(name)) RestoreSmallBox(box, mods?.BoxSmall, entries);
            else if (ObjectKinds.SavedAsBigBox(name)) RestoreBigBox(box, mods?.BoxLarg, entries);
            else World.Log.Warning($"Saved box '{name}' is neither a product box nor a furniture box; it is not rebuilt");
        }

        foreach (var shelf in shop.GetAllShelf().ToArray())
        {
            var nameId = shelf.NameID ?? "";
            var found = false;
            foreach (var so in entries)
            {
                // Saved furniture names may carry a suffix after the model's name, so this looks
                // for containment, not equality: "Rack #4" is found by a model named "Rack". Case
                // matters, and entries without a model are passed over.
                if (so.OBJ == null || !nameId.Contains(so.OBJ.Name, StringComparison.Ordinal)) continue;
                found = true;
                SceneObject piece;
                using (World.BeginBuild())
                {
                    piece = World.Instantiate(so.OBJ);
                    piece.Name = nameId;
                    var reference = piece.GetComponent<DrelReference>() ?? piece.AddComponent<DrelReference>();
                    reference.IconItem = so.ImageIcon;
                    reference.ItemName = so.NameItem;
                    piece.Layer = ObjectKinds.LayerFurniture;
                    // Entries marked ShouldPlaceInside keep the scale their model came with; the
                    // others are set to full size.
                    if (!so.ShouldPlaceInside) piece.Transform.LocalScale = Vector3.One;
                    piece.Transform.Position = shelf.Position;
                    piece.Transform.EulerAngles = shelf.EulerAngles;
                    piece.SetActive(true);
                }
                tempShelf = piece;
            }
            if (!found) World.Log.Warning($"Saved furniture '{nameId}' matches nothing in the catalogue; it is not rebuilt (its record is kept)");
        }
    }

    /// <summary>
    /// Looks the record up by exact item name and fills the box's slots with item objects. Without
    /// a template it logs and leaves, so the message repeats for each small box record.
    /// </summary>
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
                // The box's name is the key to its record, so it must be the saved one; the
                // template's name stays only when the record has none.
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
                // A negative saved count becomes 0. With 8 slots, a count of 10 was already cut to
                // 8 above, which keeps the Slots index in the loop below within range.
                box.CountItems = Math.Max(0, count);
                // Looked up once, since all items in the box share it. This is the shop's cached
                // price, or 30% of the market price on first use (12.50 gives 3.75), whereas the
                // box itself carries the entry's PriceItem.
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
                // The box is posed after it is filled; the items hang from its slots and so move
                // and turn with it.
                o.Transform.Position = record.Position;
                o.Transform.EulerAngles = record.EulerAngles;
                o.SetActive(true);
            }
        }
        if (!any) World.Log.Warning($"Saved box '{record.BoxName}' holds '{record.ItemName}', which is not in the catalogue; it is not rebuilt");
    }

    /// <summary>
    /// Unlike a product box, a furniture box is built even when the catalogue lacks its item, so
    /// that the box and its record survive.
    /// </summary>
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
                // With a counter of 4 a model named "Rack" becomes "Rack #4"; without other data
                // the number is 0. The model's name must stay in the text, because LoadAllData2
                // matches saved furniture by it.
                piece.Name = so.OBJ.Name + " #" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                box.ItemName = so.NameItem;
                box.IconItem = so.ImageIcon;
                box.CountItems = record.ItemCount;
                box.Items.Add(piece);
                var label = o.Transform.Find("Canvas");
                // The label's first child may show the icon through a UI image or a mesh, so each
                // is tried on its own and a template lacking either still works.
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
                // The packed piece stays inactive inside the box, unlike the items of a product
                // box, which are switched on.
                piece.SetActive(false);
            }
            // A match sets ItemName, so a name still empty here is taken as no match. The saved
            // name and count are put back on the box, while Items gets no object.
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
        // Each call makes its own texture and material, so nothing is shared between two boxes
        // with the same icon.
        var tex = new Texture2D(icon.Width, icon.Height, "Icon:" + icon.Name);
        // Copies only as many pixels as both arrays hold, since CopyTo throws when the target is
        // shorter. MarkChanged comes after, because the pixels are written straight into the
        // array.
        icon.Pixels.AsSpan(0, Math.Min(icon.Pixels.Length, tex.Pixels.Length)).CopyTo(tex.Pixels);
        tex.MarkChanged();
        return new Material(Color.White) { Texture = tex, Unlit = true };
    }
}
