using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// What free hands are offered on stock: a stocked slot group's price tag, a piece of furniture
/// (through <see cref="FurnitureMover"/>), a furniture box to unpack and a product box to pick up.
/// </summary>
public sealed class StockTargets : Component, IStockHands
{
    public DrelCharacter? Player;
    public FurnitureMover? Mover;

    /// <summary>Height a furniture box's contents stand at once unpacked.</summary>
    public const float UnpackHeight = 0.27f;

    DrelLinker? Linker => Player?.Linker;

    /// <summary>The frame's step with free hands. False when the frame's work is done.</summary>
    public bool HandsFree(RaycastHit hit, int layer)
    {
        var player = Player;
        var linker = Linker;
        var shop = player?.Shop;
        var obj = hit.SceneObject;
        var flags = player?.BOOL;
        if (player == null || linker == null || shop == null || obj == null || flags == null) return false;

        // The pick-up prompt names the box aimed at; aimed past it at anything else, it goes.
        if (layer != ObjectKinds.LayerSmallBox) shop.ActivateInventory(null, false);

        if (PriceTagTarget(obj)) return true;

        linker.SelectChangePriceObject(null);
        linker.ChangePriceBtn.Hide();
        linker.DropBtn.Hide();

        if (layer == ObjectKinds.LayerFurniture)
        {
            Mover?.OfferLift(obj);
            return false;
        }

        linker.MoveBtn.Hide();
        linker.SelectMoveObject(null);

        if (layer == ObjectKinds.LayerFurnitureBox)
        {
            if (ObjectKinds.IsBigBox(obj.Name) && !flags.IsHoldingBox && !flags.IsMovingObject)
            {
                OfferUnpack(obj);
                return false;
            }
            player.CloseOutline();
            linker.UnpackItem.Hide();
            linker.SelectUnpackObject(null);
        }
        else
        {
            player.CloseOutline();
            player.InteractHistroy.Clear();
            linker.UnpackItem.Hide();
            linker.SelectUnpackObject(null);
            if (layer == ObjectKinds.LayerSmallBox)
            {
                if (flags.IsMovingObject) return false;
                if (ObjectKinds.IsSmallBox(obj.Name)) OfferPickUp(obj);
                else
                {
                    player.CloseOutline();
                    shop.ActivateInventory(null, false);
                    shop.SetOutline(false);
                }
                return false;
            }
        }

        player.CloseOutline();
        shop.ActivateInventory(null, false);
        shop.SetOutline(false);
        return true;
    }

    /// <summary>True when <paramref name="obj"/> is the tag of a stocked slot group; the price editor is offered.</summary>
    bool PriceTagTarget(SceneObject obj)
    {
        var tag = obj.GetComponent<SetPrice>();
        var group = tag?.Shelf;
        if (tag == null || group == null || group.IsDestroyed || !group.HasItems()) return false;
        var player = Player!;
        var linker = Linker;
        if (linker == null) return true;
        linker.MoveBtn.Hide();
        linker.SelectMoveObject(null);
        if (linker.ChangePriceBtn.IsShown()) return true;
        linker.SelectChangePriceObject(tag);
        OfferPriceEditor(obj, player, linker, group);
        return true;
    }

    // Its own method, so the closure below is made only when the editor is offered, not on every
    // frame the aim rests on a tag.
    static void OfferPriceEditor(SceneObject obj, DrelCharacter player, DrelLinker linker, TriggerShelf group)
    {
        var touch = player.Touch;
        linker.ChangePriceBtn.SetAction(() =>
        {
            touch?.RemoveListener();
            PriceChangeUI.Open(player.Shop, group);
        });
        linker.ChangePriceBtn.Show();
        touch?.AddListener((o, _) =>
        {
            if (o != obj || !linker.ChangePriceBtn.IsShown()) return;
            PriceChangeUI.Open(player.Shop, group);
            touch.RemoveListener();
        }, InputTouch.InputAction.Click);
    }

    /// <summary>Offers picking up the product box <paramref name="obj"/>: its prompt, and a tap on it picks it up.</summary>
    void OfferPickUp(SceneObject obj)
    {
        var player = Player!;
        var shop = player.Shop;
        var box = obj.GetComponent<ObjectBase>();
        if (shop == null || box == null) return;
        if (!player.InteractHistroy.Contains(box)) player.InteractHistroy.Add(box);
        shop.ActivateInventory(box, true);
        shop.SetOutline(true);
    }

    /// <summary>Offers unpacking the furniture box <paramref name="obj"/>.</summary>
    void OfferUnpack(SceneObject obj)
    {
        var player = Player!;
        var linker = Linker;
        if (linker == null) return;
        var box = obj.GetComponent<DrelBox>();
        player.BoxHolding = box;
        if (player.EraserShown || box == null)
        {
            linker.UnpackItem.Hide();
            linker.SelectUnpackObject(null);
            return;
        }
        if (linker.UnpackItem.IsShown() || box.BoxInUse) return;
        ListenForUnpack(obj, player, linker, box);
    }

    // Its own method, so the closures below are made only when unpacking is offered.
    void ListenForUnpack(SceneObject obj, DrelCharacter player, DrelLinker linker, DrelBox box)
    {
        var touch = player.Touch;
        void Unpack()
        {
            if (box.IsDestroyed)
            {
                linker.UnpackItem.Hide();
                linker.SelectUnpackObject(null);
                touch?.RemoveListener();
                return;
            }
            var p = box.Transform.Position;
            box.SpawnBigObject(new Vector3(p.X, UnpackHeight, p.Z));
            touch?.RemoveListener();
            linker.UnpackItem.Hide();
            linker.SelectUnpackObject(null);
        }
        touch?.AddListener((o, _) =>
        {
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
}
