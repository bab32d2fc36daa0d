using System.Globalization;
using System.Numerics;
using Drel.Engine;
using Quendari.Enum;

namespace Drel.Game;

// The stock side of the interaction: carrying a box, shelves, price tags, furniture and furniture
// boxes. The button choices are all made here; the partial hooks are the actions on the stock
// objects themselves and are filled in by the stock code (boxes, shelves, trash, furniture).
public sealed partial class DrelCharacter
{
    /// <summary>The carried box (also set while a furniture box is targeted).</summary>
    public ObjectBase? BoxHolding;
    /// <summary>Boxes targeted since the hands were last free of targets.</summary>
    public List<ObjectBase> InteractHistroy = new();
    public const float DropReach = 15f;

    bool dropIntoTrash;

    public void ClearShelfingTriggers() => ClearShelfMarkers();

    /// <summary>Hides the selection marker of every slot group that shows one.</summary>
    partial void ClearShelfMarkers();

    /// <summary>Items left in the carried box.</summary>
    partial void CountCarriedItems(ref int count);

    /// <summary>Drops the carried box ahead, or sends it into the trash.</summary>
    partial void DropBox(bool intoTrash);

    /// <summary>Opens or closes the trash bin's lid.</summary>
    partial void SetTrashLid(bool open);

    /// <summary>Shelf mode while carrying: sets <paramref name="isShelf"/> when <paramref name="obj"/> is a shelf part, and offers filling a slot group.</summary>
    partial void ShelfTarget(SceneObject obj, ref bool isShelf);

    /// <summary>Sets <paramref name="isPriceTag"/> when <paramref name="obj"/> is the tag of a stocked slot group, and offers the price editor.</summary>
    partial void PriceTagTarget(SceneObject obj, ref bool isPriceTag);

    /// <summary>Offers unpacking the furniture box <paramref name="box"/>.</summary>
    partial void OfferUnpack(SceneObject obj);

    /// <summary>Offers picking up the small box <paramref name="obj"/>: its prompt, and a tap on it picks it up.</summary>
    void OfferPickUp(SceneObject obj)
    {
        var shop = Shop;
        var box = obj.GetComponent<ObjectBase>();
        if (shop == null || box == null) return;
        if (!InteractHistroy.Contains(box)) InteractHistroy.Add(box);
        shop.ActivateInventory(box, true);
        shop.SetOutline(true);
    }

    /// <summary>Shows the moved furniture's ghost at <paramref name="point"/>.</summary>
    partial void PlaceGhost(Vector3 point);

    /// <summary>Turns the moved furniture's ghost about the vertical.</summary>
    partial void RotateFurniture(float degrees);

    /// <summary>Puts the moved furniture where its ghost stands.</summary>
    partial void DropFurniture();

    void OfferDropWithNothingAhead()
    {
        var drop = Linker?.DropBtn;
        if (drop == null) return;
        drop.Show();
        drop.SetAction(() => DropBox(false));
        drop.SetInteractable(true);
    }

    /// <summary>Carrying a small box. False when the frame's work is done.</summary>
    bool CarryingBox(ref RaycastHit hit)
    {
        var linker = Linker;
        if (linker == null || CameraTransform == null) return false;
        var count = 0;
        CountCarriedItems(ref count);
        ItemsRemainText?.SetActive(true);
        if (itemsRemain != null)
            itemsRemain.Text = count < 1 ? "Your box is Empty" : string.Format(CultureInfo.InvariantCulture, "Items Remain: {0}", count);
        CloseOutline();

        hit = DrelBackend.IsArrivedTarget(CameraTransform, MoveDirectoin.Forward, DropReach, Vector3.Zero, SkipMask);
        var obj = hit.SceneObject;
        var target = hit.Point;
        if (obj != null && obj.Name.StartsWith("Trash", StringComparison.Ordinal))
        {
            SetTrashLid(true);
            dropIntoTrash = true;
            target = obj.Transform.Position;
        }
        else
        {
            SetTrashLid(false);
            dropIntoTrash = false;
        }

        var isShelf = false;
        if (obj != null) ShelfTarget(obj, ref isShelf);
        if (isShelf)
        {
            linker.DropBtn.Hide();
            return false;
        }

        linker.FillShelfBtn.Hide();
        ClearShelfingTriggers();
        linker.DropBtn.Show();
        // A miss leaves the point at the origin: there is nowhere to drop.
        if (target.X == 0 || target.Z == 0) linker.DropBtn.SetInteractable(false);
        else
        {
            var intoTrash = dropIntoTrash;
            linker.DropBtn.SetAction(() =>
            {
                World.Log.Info("Drop");
                DropBox(intoTrash);
            });
            linker.DropBtn.SetInteractable(true);
        }
        return true;
    }

    /// <summary>Hands free (or in the odd state of both flags). False when the frame's work is done.</summary>
    bool HandsFree(RaycastHit hit, int layer)
    {
        var linker = Linker;
        var shop = Shop;
        var obj = hit.SceneObject;
        if (linker == null || shop == null || obj == null || BOOL == null) return false;

        var isPriceTag = false;
        PriceTagTarget(obj, ref isPriceTag);
        if (isPriceTag) return true;

        linker.SelectChangePriceObject(null);
        linker.ChangePriceBtn.Hide();
        linker.DropBtn.Hide();

        if (layer == LayerFurniture)
        {
            OBJMoving = obj;
            if (!linker.MoveBtn.IsShown() && !BOOL.IsHoldingBox && !BOOL.IsMovingObject)
            {
                Touch?.AddListener(LiftFurniture, InputTouch.InputAction.Hold);
                if (!EraserShown) linker.MoveBtn.Show();
            }
            if (BOOL.IsHoldingBox || BOOL.IsMovingObject) return false;
            linker.SelectMoveObject(linker.MoveBtn.IsShown() ? obj.GetComponent<ObjectBase>() : null);
            return false;
        }

        linker.MoveBtn.Hide();
        linker.SelectMoveObject(null);

        if (layer == LayerFurnitureBox)
        {
            if (obj.Name.StartsWith("BigBox", StringComparison.Ordinal) && !BOOL.IsHoldingBox && !BOOL.IsMovingObject)
            {
                OfferUnpack(obj);
                return false;
            }
            CloseOutline();
            linker.UnpackItem.Hide();
            linker.SelectUnpackObject(null);
        }
        else
        {
            CloseOutline();
            InteractHistroy.Clear();
            linker.UnpackItem.Hide();
            linker.SelectUnpackObject(null);
            if (layer == LayerSmallBox)
            {
                if (BOOL.IsMovingObject) return false;
                if (obj.Name.StartsWith("Interactive Box", StringComparison.Ordinal)) OfferPickUp(obj);
                else
                {
                    CloseOutline();
                    shop.ActivateInventory(null, false);
                    shop.SetOutline(false);
                }
                return false;
            }
        }

        CloseOutline();
        shop.ActivateInventory(null, false);
        shop.SetOutline(false);
        return true;
    }

    /// <summary>The hold on furniture: the ring fills, and at <see cref="SelectProgressTime"/> the furniture lifts.</summary>
    void LiftFurniture(SceneObject? held, float time)
    {
        var linker = Linker;
        if (linker == null) return;
        if (held != null && held == OBJMoving && linker.MoveBtn.IsShown())
        {
            if (time < SelectProgressTime) linker.SetProgress(time / SelectProgressTime);
            else
            {
                StartMovingFurniture();
                Touch?.RemoveListener();
                linker.SetProgress(-1);
            }
            return;
        }
        Touch?.ResetTime();
        linker.SetProgress(-1);
    }

    void StartMovingFurniture()
    {
        var linker = Linker;
        if (linker == null || BOOL == null) return;
        var audio = DrelManager.Instance?.audioManager;
        audio?.PlayClickBtnAudio();
        BOOL.IsMovingObject = true;
        Shop?.UIController?.PanelGhost?.SetActive(true);
        linker.PlaceBtn.SetAction(() =>
        {
            audio?.PlayClickBtnAudio();
            linker.PlaceBtn.Hide();
            linker.RotateLeft.Hide();
            linker.RotateRight.Hide();
            Shop?.UIController?.PanelGhost?.SetActive(false);
            DropFurniture();
            if (BOOL != null) BOOL.IsMovingObject = false;
        });
        linker.RotateLeft.SetAction(() => { audio?.PlayClickBtnAudio(); RotateFurniture(90f); });
        linker.RotateRight.SetAction(() => { audio?.PlayClickBtnAudio(); RotateFurniture(-90f); });
        if (!linker.PlaceBtn.IsShown()) linker.PlaceBtn.Show();
        if (!linker.RotateLeft.IsShown()) linker.RotateLeft.Show();
        if (!linker.RotateRight.IsShown()) linker.RotateRight.Show();
        linker.MoveBtn.Hide();
    }
}
