using System.Globalization;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The player's hands while they carry a product box: the items-left label, the drop (ahead or into
/// the bin, whose lid lifts while it is aimed at) and filling the aimed slot group one item a tap.
/// </summary>
public sealed class BoxCarrier : Component, IBoxHands
{
    public DrelCharacter? Player;
    /// <summary>Slot groups whose selection marker is on.</summary>
    public List<TriggerShelf> ShelfingTriggers = new();

    /// <summary>Reach of the ray that finds where a carried box would land.</summary>
    public const float DropReach = 15f;
    public const string FullNotice = "<color=yellow>FULL</color>";
    public const string OtherProductNotice = "Request the same item in the same shelf";

    public const string ThrowCaption = "Throw away";

    bool dropIntoTrash;
    TriggerShelf? aimedGroup;
    string? dropCaption;
    int shownLost = -1;
    int shownCount = -1;
    Action? dropAhead, dropAimed, fillAimed;
    Action<SceneObject?, float>? trashTap;
    // A click on the bin throws the box too, as its button does; installed when the aim reaches the bin.
    bool trashListening;

    DrelBox? Box => Player?.BoxHolding as DrelBox;

    HeldBoxClearance? clearance;

    /// <summary>Up against a wall there is no room in front to put the box down (the bin still takes it).</summary>
    bool RoomToLetGo => (clearance ??= Player?.HolderBox?.GetComponent<HeldBoxClearance>()) is not { RoomToLetGo: false };
    DrelLinker? Linker => Player?.Linker;

    protected override void Awake()
    {
        dropAhead = () => DropBox(false);
        dropAimed = () =>
        {
            World.Log.Debug("Drop");
            DropBox(dropIntoTrash);
        };
        fillAimed = () => { if (aimedGroup != null) FillShelf(aimedGroup); };
        trashTap = (o, _) =>
        {
            if (o == null || !ObjectKinds.IsTrash(o.Name) || !dropIntoTrash || Box == null) return;
            StopTrashTap();
            DropBox(true);
        };
    }

    void StopTrashTap()
    {
        if (!trashListening) return;
        trashListening = false;
        Player?.Touch?.RemoveListener();
    }

    /// <summary>Nothing under the crosshair: the box can only be dropped ahead.</summary>
    public void NothingAhead()
    {
        var linker = Linker;
        var drop = linker?.DropBtn;
        if (drop == null) return;
        // The shelf and the bin aimed at before are no longer in view.
        linker!.FillShelfBtn.Hide();
        ClearShelfingTriggers();
        if (Player != null) Player.LastShelf = null;
        SetTrashLid(false);
        dropIntoTrash = false;
        StopTrashTap();
        ShowDropCaption(drop, false, 0);
        drop.Show();
        drop.SetAction(dropAhead!);
        drop.SetInteractable(RoomToLetGo);
    }

    /// <summary>The frame's step while a box is carried and something is hit. False when the frame's work is done.</summary>
    public bool Carrying(ref RaycastHit hit)
    {
        var player = Player;
        var linker = Linker;
        if (player == null || linker == null) return false;
        var count = Box?.CountItems ?? 0;
        player.ItemsRemainText?.SetActive(true);
        // Written only when the count changes: the label is refreshed every frame.
        if (player.itemsRemain != null && (count != shownCount || player.itemsRemain.Text.Length == 0))
        {
            shownCount = count;
            player.itemsRemain.Text = count < 1 ? "Your box is Empty" : string.Format(CultureInfo.InvariantCulture, "Items Remain: {0}", count);
        }
        player.CloseOutline();

        hit = player.CastAhead(DropReach);
        var obj = hit.SceneObject;
        var target = hit.Point;
        if (obj != null && ObjectKinds.IsTrash(obj.Name))
        {
            SetTrashLid(true);
            dropIntoTrash = true;
            target = obj.Transform.Position;
            if (!trashListening && player.Touch is { } touch)
            {
                touch.AddListener(trashTap!, InputTouch.InputAction.Click);
                trashListening = true;
            }
        }
        else
        {
            SetTrashLid(false);
            dropIntoTrash = false;
            StopTrashTap();
        }

        if (obj != null && ShelfTarget(obj, count))
        {
            linker.DropBtn.Hide();
            return false;
        }

        linker.FillShelfBtn.Hide();
        ClearShelfingTriggers();
        ShowDropCaption(linker.DropBtn, dropIntoTrash, count);
        linker.DropBtn.Show();
        // A miss leaves the point at the origin: there is nowhere to drop.
        if (target.X == 0 || target.Z == 0 || (!dropIntoTrash && !RoomToLetGo)) linker.DropBtn.SetInteractable(false);
        else
        {
            linker.DropBtn.SetAction(dropAimed!);
            linker.DropBtn.SetInteractable(true);
        }
        return true;
    }

    /// <summary>"Throw away" while the bin is aimed at, with the items that would go with the box; the button's own caption otherwise.</summary>
    void ShowDropCaption(UIButton? drop, bool intoTrash, int items)
    {
        var label = drop?.Label;
        if (label == null) return;
        dropCaption ??= label.Text;
        // Rebuilt only when what it says changes: it is shown every frame.
        var lost = intoTrash ? Math.Max(0, items) : -1;
        if (lost == shownLost && label.Text.Length > 0) return;
        shownLost = lost;
        label.Text = lost < 0 ? dropCaption
            : lost == 0 ? ThrowCaption
            : string.Format(CultureInfo.InvariantCulture, lost == 1 ? "{0} ({1} item lost)" : "{0} ({1} items lost)", ThrowCaption, lost);
    }

    /// <summary>Shelf mode: true when <paramref name="obj"/> is part of a shelf; a slot group is offered for filling.</summary>
    bool ShelfTarget(SceneObject obj, int count)
    {
        var group = obj.GetComponent<TriggerShelf>();
        var isShelf = group != null || obj.GetComponent<DrelShelf>() != null || ObjectKinds.IsPriceTagPart(obj.Name) || obj.GetComponent<SetPrice>() != null;
        if (!isShelf) return false;
        var linker = Linker;
        var player = Player!;
        if (obj != player.LastShelf)
        {
            ClearShelfingTriggers();
            linker?.FillShelfBtn.Hide();
            player.LastShelf = obj;
        }
        if (group == null || linker == null) return true;
        // Only markers of groups no longer aimed at go off: switching the aimed one off and on
        // again every frame re-ran its enable hooks each time.
        for (var i = ShelfingTriggers.Count - 1; i >= 0; i--)
        {
            var g = ShelfingTriggers[i];
            if (g == group) continue;
            if (g != null && !g.IsDestroyed) g.DisableToggle();
            ShelfingTriggers.RemoveAt(i);
        }
        group.SetActionToggle();
        // An empty box fills nothing: the button would do nothing.
        if (count < 1) linker.FillShelfBtn.Hide();
        else if (!linker.FillShelfBtn.IsShown())
        {
            aimedGroup = group;
            linker.FillShelfBtn.SetAction(fillAimed!);
            linker.FillShelfBtn.Show();
        }
        if (!ShelfingTriggers.Contains(group)) ShelfingTriggers.Add(group);
        return true;
    }

    public void ClearShelfingTriggers()
    {
        foreach (var g in ShelfingTriggers)
            if (g != null && !g.IsDestroyed) g.DisableToggle();
        ShelfingTriggers.Clear();
    }

    /// <summary>Moves the carried box's first item into the group's first free slot.</summary>
    public void FillShelf(TriggerShelf group)
    {
        var box = Box;
        if (group == null || group.IsDestroyed || box == null || box.IsDestroyed) return;
        var shop = Player?.Shop;
        var index = group.GetEmptySlot();
        if (index < 0)
        {
            shop?.ShowNotifyText(FullNotice);
            return;
        }
        box.Items.RemoveAll(i => i == null || i.IsDestroyed);
        if (box.Items.Count < 1) return;
        var item = box.Items[0];
        var info = item.GetComponent<ItemInfo>();
        var product = group.triggerShelfDataRuntime?.ItemName;
        if (!string.IsNullOrEmpty(product) && !string.Equals(info?.ItemName, product, StringComparison.Ordinal))
        {
            shop?.ShowNotifyText(OtherProductNotice);
            return;
        }
        item.SetActive(true);
        item.Transform.SetParent(group.SlotsMenu[index].Transform, true);
        group.PushItem(item);
        box.Items.RemoveAt(0);
        box.CountItems--;
        if (box.CountItems <= 0 && box.Items.Count == 0) TutorialProgress.Advance(1, 2);
    }

    /// <summary>Drops the carried box ahead, or sends it into the trash.</summary>
    public void DropBox(bool intoTrash)
    {
        StopTrashTap();
        var box = Box;
        if (box == null || box.IsDestroyed || !box.BoxInUse) return;
        box.IsOnUses(false, null, intoTrash);
    }

    void SetTrashLid(bool open)
    {
        var bin = Player?.Shop?.binController;
        if (bin == null) return;
        if (open) bin.Open();
        else bin.Close();
    }
}
