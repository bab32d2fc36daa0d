/*
 * Turns what the player is looking at into an offered action and carries it out on the box, shelf
 * group, price tag or furniture concerned. The targeting methods report through ref parameters and
 * arm a button on Linker, whose action then calls back into methods such as FillShelf or
 * ShowPriceChangePopup. That arming happens only while the button is hidden, so a button left
 * showing keeps the target it was armed with. BoxHolding, LastShelf and ShelfingTriggers carry the
 * state from one call to the next.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

// What the stock objects do when the player acts on them: filling a slot group from the carried
// box, dropping and trashing, the price tag, unpacking and moving furniture.
public sealed partial class DrelCharacter
{
    /// <summary>Slot groups whose selection marker is on.</summary>
    public List<TriggerShelf> ShelfingTriggers = new();

    /// <summary>Height a furniture box's contents stand at once unpacked.</summary>
    public const float UnpackHeight = 0.27f;

    public const string FullNotice = "<color=yellow>FULL</color>";
    public const string OtherProductNotice = "Request the same item in the same shelf";

    /// <summary>
    /// Null when the hands are empty or hold something other than a DrelBox; callers then do
    /// nothing or count zero items.
    /// </summary>
    DrelBox? CarriedBox => BoxHolding as DrelBox;

    partial void ClearShelfMarkers()
    {
        foreach (var g in ShelfingTriggers)
            if (g != null && !g.IsDestroyed) g.DisableToggle();
        ShelfingTriggers.Clear();
    }

    partial void CountCarriedItems(ref int count) => count = CarriedBox?.CountItems ?? 0;

    partial void DropBox(bool intoTrash)
    {
        var box = CarriedBox;
        // IsOnUses clears BoxInUse before its end-of-frame wait but BoxHolding only after it, so
        // BoxInUse is what stops a second drop in between.
        if (box == null || box.IsDestroyed || !box.BoxInUse) return;
        box.IsOnUses(false, null, intoTrash);
    }

    partial void SetTrashLid(bool open)
    {
        // Repeated calls are harmless: the bin ignores Open while open and Close while shut.
        var bin = Shop?.binController ?? World.FindObjectOfType<BinController>();
        if (bin == null) return;
        if (open) bin.Open();
        else bin.Close();
    }

    partial void ShelfTarget(SceneObject obj, ref bool isShelf)
    {
        var group = obj.GetComponent<TriggerShelf>();
        // Overwritten on each call, whereas PriceTagTarget only ever raises its flag. A price tag
        // or bare shelf counts as a shelf but has no group, so it gets no fill button.
        isShelf = group != null || obj.GetComponent<DrelShelf>() != null || obj.Name is "PriceTag" or "PriceBG" || obj.GetComponent<SetPrice>() != null;
        if (!isShelf) return;
        var linker = Linker;
        if (obj != LastShelf)
        {
            ClearShelfingTriggers();
            // Hiding the button on a change of target is what lets the code below bind it to the
            // new group; otherwise a tap would still fill the previous one.
            linker?.FillShelfBtn.Hide();
            LastShelf = obj;
        }
        if (group == null || linker == null) return;
        ClearShelfingTriggers();
        group.SetActionToggle();
        if (!linker.FillShelfBtn.IsShown())
        {
            linker.FillShelfBtn.SetAction(() => FillShelf(group));
            linker.FillShelfBtn.Show();
        }
        if (!ShelfingTriggers.Contains(group)) ShelfingTriggers.Add(group);
    }

    /// <summary>Moves the carried box's first item into the group's first free slot.</summary>
    public void FillShelf(TriggerShelf group)
    {
        var box = CarriedBox;
        if (group == null || group.IsDestroyed || box == null || box.IsDestroyed) return;
        // Every refusal comes before the first change, so a refused item stays in the box.
        // Fullness is tested first: a full group answers FULL even for the wrong product.
        var index = group.GetEmptySlot();
        if (index < 0)
        {
            Shop?.ShowNotifyText(FullNotice);
            return;
        }
        // Destroyed entries go first so that Items[0] is a live item; CountItems is not touched
        // here.
        box.Items.RemoveAll(i => i == null || i.IsDestroyed);
        if (box.Items.Count < 1) return;
        var item = box.Items[0];
        var info = item.GetComponent<ItemInfo>();
        var product = group.triggerShelfDataRuntime?.ItemName;
        // A group with no product name yet accepts any item.
        if (!string.IsNullOrEmpty(product) && !string.Equals(info?.ItemName, product, StringComparison.Ordinal))
        {
            Shop?.ShowNotifyText(OtherProductNotice);
            return;
        }
        item.SetActive(true);
        item.Transform.SetParent(group.SlotsMenu[index].Transform, true);
        group.PushItem(item);
        box.Items.RemoveAt(0);
        box.CountItems--;
        if (box.CountItems <= 0 && box.Items.Count == 0) StockTutorial.Advance(1, 2);
    }

    partial void PriceTagTarget(SceneObject obj, ref bool isPriceTag)
    {
        var tag = obj.GetComponent<SetPrice>();
        var group = tag?.Shelf;
        if (tag == null || group == null || group.IsDestroyed || !group.HasItems()) return;
        isPriceTag = true;
        var linker = Linker;
        if (linker == null) return;
        linker.MoveBtn.Hide();
        linker.SelectMoveObject(null);
        // Returning while the button shows keeps repeated calls from adding another click
        // listener.
        if (linker.ChangePriceBtn.IsShown()) return;
        linker.SelectChangePriceObject(tag);
        linker.ChangePriceBtn.SetAction(() =>
        {
            Touch?.RemoveListener();
            ShowPriceChangePopup(group);
        });
        linker.ChangePriceBtn.Show();
        var touch = Touch;
        touch?.AddListener((o, _) =>
        {
            if (o != obj || !linker.ChangePriceBtn.IsShown()) return;
            ShowPriceChangePopup(group);
            touch.RemoveListener();
        }, InputTouch.InputAction.Click);
    }

    /// <summary>Shows the price editor for <paramref name="Shelf"/>.</summary>
    public void ShowPriceChangePopup(TriggerShelf Shelf)
    {
        var panel = Shop?.UIController?.PanelPrices;
        if (panel == null) return;
        panel.SetActive(true);
        panel.GetComponent<PriceChangeUI>()?.LoadData(Shelf);
    }

    partial void OfferUnpack(SceneObject obj)
    {
        var linker = Linker;
        if (linker == null) return;
        var box = obj.GetComponent<DrelBox>();
        // The aimed box is stored before it is lifted, and null when obj has none. CarriedBox can
        // therefore return a box still on the floor, which DropBox turns down because BoxInUse is
        // false.
        BoxHolding = box;
        if (EraserShown || box == null)
        {
            linker.UnpackItem.Hide();
            linker.SelectUnpackObject(null);
            return;
        }
        if (linker.UnpackItem.IsShown() || box.BoxInUse) return;
        var touch = Touch;
        // Shared by the button and the click. It runs later than the offer, so the box may be gone
        // by then and only the offer is withdrawn.
        void Unpack()
        {
            if (box.IsDestroyed)
            {
                linker.UnpackItem.Hide();
                linker.SelectUnpackObject(null);
                touch?.RemoveListener();
                return;
            }
            // Keeps the box's X and Z but replaces its height: a box at (2, 1.1, 3) unpacks at (2,
            // 0.27, 3).
            var p = box.Transform.Position;
            box.SpawnBigObject(new Vector3(p.X, UnpackHeight, p.Z));
            touch?.RemoveListener();
            linker.UnpackItem.Hide();
            linker.SelectUnpackObject(null);
        }
        touch?.AddListener((o, _) =>
        {
            // Tested before the clicked object is compared, so a click anywhere clears an offer
            // whose box no longer exists.
            if (box.IsDestroyed)
            {
                linker.UnpackItem.Hide();
                linker.SelectUnpackObject(null);
                touch.RemoveListener();
                return;
            }
            if (o != obj || !linker.UnpackItem.IsShown()) return;
            Unpack();
        }, InputTouch.InputAction.Click);
        linker.UnpackItem.SetAction(Unpack);
        linker.UnpackItem.Show();
        linker.SelectUnpackObject(box);
    }

    /// <summary>
    /// Searches upwards, so OBJMoving may be a child of the furniture; with no DrelReference found,
    /// the methods below do nothing.
    /// </summary>
    DrelReference? MovedFurniture => OBJMoving?.GetComponentInParent<DrelReference>();

    partial void PlaceGhost(Vector3 point) => MovedFurniture?.SetPositionGhost(point, 0);

    partial void RotateFurniture(float degrees)
    {
        var f = MovedFurniture;
        // Turns about Y only, adding to the current target without wrapping: 350 plus 45 is stored
        // as 395.
        if (f != null) f.RotationTo = new Vector3(f.RotationTo.X, f.RotationTo.Y + degrees, f.RotationTo.Z);
    }

    partial void DropFurniture() => MovedFurniture?.DropIt();
}
