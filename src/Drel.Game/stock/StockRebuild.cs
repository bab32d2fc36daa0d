/*
 * Rebuilds saved stock objects in the world from their records, one record per call. Each method
 * looks the record up in the catalogue entries, instantiates the prefab inside a build scope,
 * copies record and catalogue data onto it, and poses and activates it last. The class keeps no
 * state of its own: prices, logging and the world come through the controller passed in. An
 * unknown product is logged as a warning, and only a furniture box is still built then, without
 * its piece.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Puts a saved product box or furniture box back, with its items or its piece inside, and a
/// saved piece of furniture with its slots refilled, for the controller's rebuild of the saved
/// shop (<see cref="DrelController.stockRebuild"/>, set by the stock installer).
/// </summary>
public sealed class StockRebuild : IStockRebuild
{
    /// <summary>
    /// The record is matched to the catalogue by exact, case-sensitive product name. The loop does
    /// not stop at a match, so one box per record depends on product names being unique in the
    /// entries.
    /// </summary>
    public void RestoreSmallBox(DrelController shop, BoxDataRuntime record, Template? template, List<ShopItemSO> entries)
    {
        if (template == null)
        {
            shop.World.Log.Error("No product box template: saved boxes are not rebuilt");
            return;
        }
        var any = false;
        foreach (var so in entries)
        {
            if (!string.Equals(so.NameItem, record.ItemName, StringComparison.Ordinal)) continue;
            any = true;
            using (shop.World.BeginBuild())
            {
                var o = shop.World.Instantiate(template);
                var box = o.GetComponent<DrelBox>() ?? o.AddComponent<DrelBox>();
                // Set before the count check, whose warning names the box. A record without a name
                // leaves the instantiated name in place.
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
                    shop.World.Log.Warning($"Saved box '{o.Name}' holds {count} items but has room for {box.Slots.Length}; the rest are dropped");
                    count = box.Slots.Length;
                }
                // Together with the cap above, this keeps the count between 0 and the slot count,
                // so indexing the slots below stays in range. With 8 slots, a saved 12 becomes 8
                // and a saved -1 becomes 0.
                box.CountItems = Math.Max(0, count);
                // The items carry the shop's current price, while the box itself keeps the
                // catalogue's price.
                var price = shop.GetCurrentPrice(so.NameItem);
                for (var j = 0; j < box.CountItems && so.OBJ != null; j++)
                {
                    var item = shop.World.Instantiate(so.OBJ);
                    item.Name = so.OBJ.Name;
                    box.Items.Add(item);
                    item.Transform.SetParent(box.Slots[j].Transform, false);
                    item.Transform.LocalPosition = Vector3.Zero;
                    item.Transform.Rotation = Quaternion.Identity;
                    item.Transform.LocalScale = new Vector3(DrelController.PackedScale);
                    var info = item.GetComponent<ItemInfo>() ?? item.AddComponent<ItemInfo>();
                    info.Priceitem = price;
                    info.ItemName = so.NameItem;
                    info.IconItem = so.ImageIcon;
                    item.SetActive(true);
                }
                // The box is posed after its items are parented to its slots, so they move and
                // turn with it.
                o.Transform.Position = record.Position;
                o.Transform.EulerAngles = record.EulerAngles;
                o.SetActive(true);
            }
        }
        if (!any) shop.World.Log.Warning($"Saved box '{record.BoxName}' holds '{record.ItemName}', which is not in the catalogue; it is not rebuilt");
    }

    /// <summary>
    /// Unlike a product box, this one is instantiated before the catalogue search, so a record with
    /// unknown furniture still gives a box.
    /// </summary>
    public void RestoreBigBox(DrelController shop, BoxDataRuntime record, Template? template, List<ShopItemSO> entries)
    {
        if (template == null)
        {
            shop.World.Log.Error("No furniture box template: saved furniture boxes are not rebuilt");
            return;
        }
        var other = DataRuntimeManager.Instance?.OtherData;
        using (shop.World.BeginBuild())
        {
            var o = shop.World.Instantiate(template);
            var box = o.GetComponent<DrelBox>() ?? o.AddComponent<DrelBox>();
            // Named even when its furniture is unknown, so it keeps its own record.
            o.Name = record.BoxName ?? o.Name;
            box.DeliTime = record.DeliTime;
            box.EnergyCost = record.EnergyCost;
            foreach (var so in entries)
            {
                if (!string.Equals(so.NameItem, record.ItemName, StringComparison.Ordinal) || so.OBJ == null) continue;
                var piece = shop.World.Instantiate(so.OBJ);
                // The counter makes up the piece's number: a prefab named "Rack" with the counter
                // at 7 gives "Rack #7". Without runtime data the number is 0.
                var n = other?.ShelfCounter ?? 0;
                piece.Name = so.OBJ.Name + " #" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                box.ItemName = so.NameItem;
                box.IconItem = so.ImageIcon;
                box.CountItems = record.ItemCount;
                box.Items.Add(piece);
                var label = o.Transform.Find("Canvas");
                if (label != null && label.ChildCount > 0)
                {
                    // The box's picture may be a UI image or a textured quad, so whichever
                    // component is present gets the icon.
                    var first = label.GetChild(0).SceneObject;
                    var img = first.GetComponent<UIImage>();
                    if (img != null) img.Sprite = so.ImageIcon;
                    var quad = first.GetComponent<MeshRenderer>();
                    if (quad != null && so.ImageIcon != null) quad.Material = DrelController.IconMaterial(so.ImageIcon);
                }
                piece.Transform.SetParent(o.Transform, false);
                piece.Transform.LocalPosition = Vector3.Zero;
                piece.Transform.Rotation = Quaternion.Identity;
                piece.Transform.LocalScale = new Vector3(DrelController.PackedScale);
                // The piece stays inactive inside the box, whereas a product box's items are
                // activated.
                piece.SetActive(false);
            }
            // A name that is still empty means no entry filled the box. That covers an entry with
            // the right name but no prefab, since the loop skips it. The record's name and count
            // are kept on the box.
            if (box.ItemName.Length == 0)
            {
                box.ItemName = record.ItemName ?? "";
                box.CountItems = record.ItemCount;
                shop.World.Log.Warning($"Saved furniture box '{o.Name}' holds '{record.ItemName}', which is not in the catalogue; it comes back empty");
            }
            o.Transform.Position = record.Position;
            o.Transform.EulerAngles = record.EulerAngles;
            o.SetActive(true);
        }
    }

    /// <summary>
    /// The saved name is expected to contain the prefab's name, not equal it: "Rack #7" matches a
    /// prefab called "Rack". Each entry whose prefab name occurs in the saved name builds a piece,
    /// so prefab names that contain one another would both match.
    /// </summary>
    public void RestoreFurniture(DrelController shop, ShelfDataRuntime shelf, List<ShopItemSO> entries)
    {
        var nameId = shelf.NameID ?? "";
        var found = false;
        foreach (var so in entries)
        {
            if (so.OBJ == null || !nameId.Contains(so.OBJ.Name, StringComparison.Ordinal)) continue;
            found = true;
            SceneObject piece;
            DrelReference reference;
            using (shop.World.BeginBuild())
            {
                piece = shop.World.Instantiate(so.OBJ);
                piece.Name = nameId;
                reference = piece.GetComponent<DrelReference>() ?? piece.AddComponent<DrelReference>();
                reference.IconItem = so.ImageIcon;
                reference.ItemName = so.NameItem;
                piece.Layer = ObjectKinds.LayerFurniture;
                // Furniture flagged ShouldPlaceInside keeps the scale it was instantiated with.
                if (!so.ShouldPlaceInside) piece.Transform.LocalScale = Vector3.One;
                piece.Transform.Position = shelf.Position;
                piece.Transform.EulerAngles = shelf.EulerAngles;
                piece.SetActive(true);
            }
            // Its slots are refilled in this same step, not a frame later.
            reference.RegisterNow();
            // With several matches or several calls, the controller is left holding the piece
            // restored last.
            shop.tempShelf = piece;
        }
        if (!found) shop.World.Log.Warning($"Saved furniture '{nameId}' matches nothing in the catalogue; it is not rebuilt (its record is kept)");
    }
}
