using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// A delivery box: a small one with eight items of one product ("Interactive Box"), or a furniture
/// box with one piece of furniture inside ("BigBox"). It waits hidden while its delivery runs,
/// mirrors itself into the shop record, and is carried, dropped, trashed or unpacked.
/// </summary>
public sealed class DrelBox : ObjectBase, IPickable
{
    public DrelController? _Controller;
    public Dumpset? _Dumpset;
    /// <summary>Item places inside a small box.</summary>
    public SceneObject[] Slots = [];
    /// <summary>Placement marker; never created, so hiding it does nothing.</summary>
    public SceneObject? InteractedOBJ;
    /// <summary>Placement ghost of a carried furniture box; destroyed with the box.</summary>
    public SceneObject? GhostOBJ;
    public Template? InterractiveBox;
    public SceneObject? RenderObject;
    /// <summary>Puff shown on a drop and on reaching the trash.</summary>
    public Template? ExplosionEffect;
    /// <summary>The items (small box) or the one furniture model (furniture box) inside.</summary>
    public List<SceneObject> Items = new();
    public bool BoxInUse;
    public bool BoxBigInislized;
    public bool PlaceOBJECT;
    public bool IsTranscripted = true;
    /// <summary>Cleared once a trashed box has started its removal, so the removal runs once.</summary>
    public bool CanBeRemoved = true;
    public bool IsAdded;
    public string ItemName { get; set; } = "";
    public Sprite? IconItem { get; set; }
    public MeshRenderer[] Renders = [];
    public Animation? _Anim;
    public Vector3 OriginalScale;
    public Vector3 PosAfterMoveTo = new(15, 0, 8);
    public Vector3 VelocityInteract;
    public Vector3 RotationAxis;
    public Vector3 PosToMoveInsideBig;
    public Vector3 PositionMe, RotationMe;
    public string IDInformation = "";
    public int CountItems;
    public int IsUsed;
    public int EnergyCost;
    public float TimeToCheck = 0.2f;
    public float PriceItem;
    public float DeliTime;
    public bool actived;

    BoxDataRuntime? record;

    /// <summary>The box's saved record.</summary>
    public BoxDataRuntime? boxData => record;

    /// <summary>Seconds of the drop's scale tween and of the trash jump.</summary>
    public const float DropScaleTime = 0.3f, TrashJumpTime = 1f;
    public const float DropImpulse = 30f;
    public const float RemoveDelay = 0.25f;
    /// <summary>
    /// Scale a box shrinks to on its way into the bin: the bin's opening is 0.6 m across, and at
    /// half size a product box (0.56 × 0.4 m at full) fits in it whichever way it turns.
    /// </summary>
    public const float TrashFitScale = 0.5f;
    /// <summary>Gap left between a carried box's rim and the tops of the goods riding in it.</summary>
    public const float HeldRimGap = 0.012f;
    public const float EffectLifetime = 3f;

    static ShopDataRuntime? ShopData => DataRuntimeManager.Instance?.ShopData;
    static OtherDataRuntime? OtherData => DataRuntimeManager.Instance?.OtherData;
    DrelController? Shop => _Controller != null && !_Controller.IsDestroyed ? _Controller : DrelController.Instance;
    DrelCharacter? Player => Shop?.CharacterController as DrelCharacter ?? World.FindObjectOfType<DrelCharacter>();
    static DrelAudioManager? Audio => DrelManager.Instance?.audioManager;

    public bool IsSmallBox => ObjectKinds.SavedAsSmallBox(Name);
    public bool IsBigBox => ObjectKinds.IsBigBox(Name);

    protected override void Awake()
    {
        _Controller = DrelController.Instance;
        _Dumpset = World.FindObjectOfType<Dumpset>();
        Register();
    }

    BoxDataRuntime? Register()
    {
        var shop = ShopData;
        if (shop == null) return null;
        record = shop.AddBox(new BoxDataRuntime(Name, ItemName, CountItems, Transform.Position, Transform.EulerAngles, DeliTime, EnergyCost));
        return record;
    }

    protected override void Start()
    {
        OriginalScale = Transform.LocalScale;
        _Anim ??= GetComponentInChildren<Animation>(includeInactive: true);
        var other = OtherData;
        var shop = ShopData;
        bool? waits;
        // A box once delivered is never delivered again: its record says so across restarts and days.
        if (other is { OnFirstDay: true }) waits = DeliTime > 0 && record is not { IsDelivered: true };
        else if (shop == null || shop.TotalDeliveryTimes <= 0) waits = false;
        // A box delivered before a restart stays out while a newer delivery runs.
        else if (record == null || record.IsDelivered) waits = null;
        else waits = true;

        if (waits == true)
        {
            actived = false;
            Deactive();
            QueueOnDeliveryPanel();
        }
        else if (waits == false)
        {
            actived = true;
            Active();
            MarkDelivered();
        }
    }

    void MarkDelivered()
    {
        if (record != null) record.IsDelivered = true;
    }

    /// <summary>Queues a waiting box on the delivery panel, whose countdown calls <see cref="CheckStatus"/>.</summary>
    void QueueOnDeliveryPanel()
    {
        var queue = Shop?.UIController?.deliveryPanel?.GetComponent<IDeliveryQueue>();
        if (queue != null) queue.AddBox(this);
        else World.Log.Warning($"'{Name}' waits for its delivery but the scene has no delivery panel to count it down");
    }

    /// <summary>One step of the delivery wait, for the box at the front of the delivery queue.</summary>
    public void CheckStatus()
    {
        var dt = World.Time.DeltaTime;
        bool waiting;
        if (OtherData is { OnFirstDay: true })
        {
            DeliTime = MathF.Max(0, DeliTime - dt);
            waiting = DeliTime > 0;
        }
        else
        {
            var shop = ShopData;
            if (shop == null) return;
            shop.TotalDeliveryTimes = MathF.Max(0, shop.TotalDeliveryTimes - dt);
            waiting = shop.TotalDeliveryTimes > 0;
        }
        if (waiting && actived)
        {
            actived = false;
            Deactive();
        }
        else if (!waiting && !actived)
        {
            actived = true;
            Active();
            MarkDelivered();
        }
    }

    /// <summary>Visible and solid.</summary>
    public void Active() => SetPresent(true);

    /// <summary>Closed and intangible: a waiting delivery stands where it will be picked up, but nothing can touch it.</summary>
    public void Deactive() => SetPresent(false);

    void SetPresent(bool on)
    {
        World.Log.Debug(on ? "Active" : "Deactive");
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            // Packed furniture waits inactive until unpacked: awake, its collider would sit inside the box's body.
            if (Items.Contains(child)) continue;
            // The closed box stays in sight while it waits; only the goods inside are hidden.
            if (!on && child.Name != "Slots") continue;
            child.SetActive(on);
        }
        var col = GetComponent<Collider>();
        if (col != null) col.Enabled = on;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = !on;
    }

    protected override void Update()
    {
        if (TimeToCheck > 0)
        {
            TimeToCheck -= World.Time.DeltaTime;
            return;
        }
        var shop = ShopData;
        if (shop == null) return;
        if (!IsAdded)
        {
            IsAdded = true;
            Register();
        }
        if (record == null) return;
        var pos = Transform.Position;
        var euler = Transform.EulerAngles;
        var moved = Vector3.DistanceSquared(pos, PositionMe) >= 1e-10f || Vector3.DistanceSquared(euler, RotationMe) >= 1e-10f;
        if (BoxInUse)
        {
            // A carried box writes only its count; its place is written once it lies somewhere.
            shop.UpdateBox(record, CountItems);
            return;
        }
        if (!moved) return;
        PositionMe = pos;
        RotationMe = euler;
        shop.UpdateBox(record, ItemName, CountItems, pos, euler, DeliTime);
    }

    public void PickUp(SceneObject? holder) => IsOnUses(true, holder, false);

    /// <summary>
    /// <paramref name="mode"/> true takes the box into <paramref name="Holder"/>; false drops it ahead
    /// (<paramref name="trash"/> false) or sends it into the trash bin.
    /// </summary>
    public void IsOnUses(bool mode, SceneObject? Holder, bool trash)
    {
        if (mode) TakeIntoHands(Holder);
        else StartCoroutine(Release(trash));
    }

    void TakeIntoHands(SceneObject? holder)
    {
        Audio?.PlayTakeBoxAudio(Transform.Position);
        BoxInUse = true;
        _Anim?.Play("Open");
        var body = GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        var col = GetComponent<Collider>();
        if (col != null) col.Enabled = false;
        if (holder != null)
        {
            Transform.SetParent(holder.Transform, false);
            Transform.LocalScale = Vector3.One;
            Transform.LocalRotation = Quaternion.Identity;
            Transform.LocalPosition = Vector3.Zero;
        }
        LiftItems(true);
        var player = Player;
        if (player != null)
        {
            player.BoxHolding = this;
            if (player.BOOL != null) player.BOOL.IsHoldingBox = true;
        }
        TutorialProgress.Advance(0, 1);
    }

    System.Collections.IEnumerator Release(bool trash)
    {
        Audio?.PlayTakeBoxAudio(Transform.Position);
        BoxInUse = false;
        LiftItems(false);
        _Anim?.Play("Close");
        yield return new WaitForEndOfFrame();

        // A box trashed from the floor (the laptop's clean-up) leaves a box in the player's hands alone.
        var player = Player;
        if (player != null && ReferenceEquals(player.BoxHolding, this))
        {
            if (player.BOOL != null) player.BOOL.IsHoldingBox = false;
            player.BoxHolding = null;
            player.ItemsRemainText?.SetActive(false);
        }
        Transform.SetParent(null, true);

        var body = GetComponent<Rigidbody>();
        var col = GetComponent<Collider>();
        if (!trash)
        {
            World.Tweens.KillTweensOf(Transform);
            Tween.Scale(Transform, OriginalScale, DropScaleTime);
            ShowEffect();
            var pushAhead = true;
            if (col is BoxCollider shape) pushAhead = StepOutOfWalls(shape, player);
            if (col != null) col.Enabled = true;
            if (body != null)
            {
                body.IsKinematic = false;
                body.Velocity = Vector3.Zero;
                if (pushAhead) body.AddForce(SafeNormalize(Transform.Forward) * DropImpulse, ForceMode.Impulse);
            }
            yield break;
        }

        if (body != null) body.IsKinematic = true;
        if (col != null) col.Enabled = false;
        Transform.LocalScale = OriginalScale;
        World.Tweens.KillTweensOf(Transform);
        // On its way it shrinks to fit the bin's opening and turns upright, so it drops in rather
        // than poking through the can's side; it is gone from sight once it lands inside.
        Tween.Scale(Transform, OriginalScale * TrashFitScale, TrashJumpTime);
        var e = Transform.EulerAngles;
        Tween.Rotate(Transform, MathUtil.FromEuler(0, e.Y, 0), TrashJumpTime);
        var bin = Shop?.binController ?? World.FindObjectOfType<BinController>();
        var target = bin?.trashPos != null ? bin.trashPos.Transform.Position : Transform.Position;
        Tween.Jump(Transform, target, 1f, 1, TrashJumpTime).OnComplete(() =>
        {
            if (IsDestroyed) return;
            ShowEffect();
            HideInBin();
            bin?.Close();
            if (CanBeRemoved) StartCoroutine(Removal());
            CanBeRemoved = false;
            TutorialProgress.Advance(2, 3);
        });
    }

    /// <summary>Landed in the bin: nothing of the box shows any more (it is removed a moment later).</summary>
    void HideInBin()
    {
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetActive(false);
    }

    // The item places' holder at rest, while the goods ride up in a carried box.
    Vector3 slotsRest;
    bool itemsLifted;

    /// <summary>The parent of the item places (the "Slots" object), or null for a box without any.</summary>
    Transform? SlotsHolder => Slots.Length > 0 && Slots[0] != null && !Slots[0].IsDestroyed ? Slots[0].Transform.Parent : null;

    /// <summary>
    /// While the box is carried its goods ride up to just under the rim, so the eye above the open
    /// box sees every item still in it (packed at the bottom, the front wall would hide them all);
    /// let go, they sink back. Measured once per pick-up from the items' own models.
    /// </summary>
    void LiftItems(bool up)
    {
        var holder = SlotsHolder;
        if (holder == null) return;
        if (itemsLifted)
        {
            holder.LocalPosition = slotsRest;
            itemsLifted = false;
        }
        if (!up) return;
        var top = ItemsTop();
        if (float.IsNaN(top) || GetComponent<BoxCollider>() is not { } shape) return;
        var rim = shape.Center.Y + shape.Size.Y / 2 - HeldRimGap;
        if (top >= rim) return;
        slotsRest = holder.LocalPosition;
        itemsLifted = true;
        holder.LocalPosition = slotsRest + new Vector3(0, rim - top, 0);
    }

    /// <summary>Height of the tallest item's top in the box's own space; NaN without items.</summary>
    float ItemsTop()
    {
        var top = float.NaN;
        var toBox = Transform.WorldToLocalMatrix;
        foreach (var item in Items)
        {
            if (item == null || item.IsDestroyed) continue;
            foreach (var r in item.GetComponentsInChildren<MeshRenderer>())
            {
                if (r.Mesh is not { VertexCount: > 0 } mesh) continue;
                var m = r.Transform.LocalToWorldMatrix * toBox;
                var lo = mesh.BoundsMin;
                var hi = mesh.BoundsMax;
                for (var c = 0; c < 8; c++)
                {
                    var corner = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
                    var y = Vector3.Transform(corner, m).Y;
                    if (float.IsNaN(top) || y > top) top = y;
                }
            }
        }
        return top;
    }

    // Reused by each drop: what the let-go box overlaps.
    readonly List<Collider> overlaps = new();

    /// <summary>
    /// Let go against a wall, the box could start inside it and be pushed out on its far side:
    /// it backs off towards the player, a few centimetres at a time, until nothing solid holds it.
    /// </summary>
    /// <returns>False when a wall is just ahead: thrown at it, the box would go through.</returns>
    bool StepOutOfWalls(BoxCollider shape, DrelCharacter? player)
    {
        var eye = player?.CameraTransform;
        if (eye == null) return true;
        var back = eye.Position - Transform.Position;
        back.Y = 0;
        if (back.LengthSquared() < 1e-6f) return true;
        back = Vector3.Normalize(back);
        var half = shape.Size * OriginalScale / 2;
        var mask = ~player!.SkipMask;
        for (var i = 0; i < 24 && InAWall(shape, half, mask); i++) Transform.Position += back * 0.05f;
        var ahead = SafeNormalize(Transform.Forward);
        var reach = MathF.Max(half.X, MathF.Max(half.Y, half.Z)) + WallGap;
        return !World.Physics.Raycast(Transform.Position, ahead, out _, reach, mask, includeTriggers: false);
    }

    /// <summary>Room ahead of a dropped box's side below which it is let fall rather than thrown.</summary>
    const float WallGap = 0.6f;

    bool InAWall(BoxCollider shape, Vector3 half, int mask)
    {
        var centre = Transform.Position + Vector3.Transform(shape.Center * OriginalScale, Transform.Rotation);
        World.Physics.OverlapBox(centre, half, Transform.Rotation, overlaps, mask, includeTriggers: false);
        foreach (var c in overlaps)
            if (c != shape && c.SceneObject.Name != ObjectKinds.Ground && !c.SceneObject.Transform.IsChildOf(Transform)) return true;
        return false;
    }

    System.Collections.IEnumerator Removal()
    {
        yield return new WaitForSeconds(RemoveDelay);
        Audio?.PlayTrashCloseAudio(Transform.Position);
        CleanObject();
    }

    void ShowEffect()
    {
        if (ExplosionEffect == null) return;
        var fx = World.Instantiate(ExplosionEffect, Transform.Position);
        var world = World;
        Tween.Call(EffectLifetime, () => world.Destroy(fx));
    }

    static Vector3 SafeNormalize(Vector3 v)
    {
        var len = v.Length();
        return len < 1e-6f ? Vector3.Zero : v / len;
    }

    /// <summary>Removes the box and its record.</summary>
    public void CleanObject()
    {
        var shop = ShopData;
        if (shop != null && record != null) shop.RemoveBox(record);
        NotifyRemoved();
        if (GhostOBJ != null) World.Destroy(GhostOBJ);
        World.Destroy(SceneObject);
    }

    void NotifyRemoved() => Shop?.ShowNotifyText(ItemName + " HAS REMOVED");

    /// <summary>
    /// Unpacks a furniture box: the furniture stands at <paramref name="moveTo"/> and the box is gone.
    /// </summary>
    public void SpawnBigObject(Vector3 moveTo)
    {
        IsUsed = 1;
        PlaceOBJECT = true;
        var model = Items.Count > 0 ? Items[0] : null;
        if (model != null && !model.IsDestroyed)
        {
            model.Transform.SetParent(null, true);
            model.Transform.Position = moveTo;
            model.Transform.LocalScale = Vector3.One;
            var col = model.GetComponentInChildren<Collider>(includeInactive: true);
            if (col != null) col.Enabled = true;
            model.Layer = ObjectKinds.LayerFurniture;

            var same = 0;
            foreach (var r in World.FindObjectsOfType<DrelReference>(includeInactive: true))
                if (r.IconItem != null && ReferenceEquals(r.IconItem, IconItem)) same++;

            var reference = model.GetComponent<DrelReference>();
            if (reference != null)
            {
                reference.ItemName = ItemName;
                reference.IsUsed = IsUsed;
                reference.CountItems = same;
                reference.IconItem = IconItem;
            }
            model.SetActive(true);
        }
        Audio?.PlayBigBoxDropAudio(Transform.Position);
        var shop = ShopData;
        if (shop != null && record != null) shop.RemoveBox(record);
        World.Destroy(SceneObject);
    }

    // Called by the interaction; a box shows its selection through ObjectBase's highlight.
    public void SetHide() => InteractedOBJ?.SetActive(false);
    public void SetOutline(bool Status) { }
    public void ActivateBigOutline(bool Status) { }

    protected override void OnDestroy()
    {
        if (GhostOBJ != null && !GhostOBJ.IsDestroyed) World.Destroy(GhostOBJ);
        // Furniture still packed waits outside the box's own objects; it goes with the box.
        if (IsBigBox)
            foreach (var piece in Items)
                if (piece != null && !piece.IsDestroyed && !piece.ActiveSelf && piece.Transform.Parent == null) World.Destroy(piece);
    }
}
