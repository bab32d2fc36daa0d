using System.Collections;
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The checkout counter: brings the first queued customer up, lays its items on the counter,
/// scans them at the player's taps, holds out the customer's card or cash for the payment and
/// releases the customer when it is paid. With a hired cashier it serves the queue by itself.
/// </summary>
public sealed partial class CashRegister : ObjectBase, ICheckoutActions, IPayQueue
{
    List<SceneObject> IPayQueue.Clients => Clients;
    int IPayQueue.TotalClients { get => TotalClients; set => TotalClients = value; }
    int IPayQueue.maxQueue => maxQueue;

    public BooleanManager? BOOL;
    public BankingPaymentController? bankingPaymentController;
    public CashPaymentController? cashPaymentController;
    /// <summary>The player stands at the counter.</summary>
    public bool IsLocked;
    /// <summary>The tutorial's arrow over the register (set by the scene once the tutorial is built).</summary>
    public ObjectTut? tutorial;
    /// <summary>A hired cashier runs the counter.</summary>
    public bool HasStaff;
    /// <summary>A customer is being served.</summary>
    public bool IsBussy;
    /// <summary>The cashier figure's animator; its object shows only while <see cref="HasStaff"/>.</summary>
    public Animator? _anim;
    public Transform? FlyOut;
    /// <summary>The customer being served, or none.</summary>
    public SceneObject? UsingCharacter;
    public Transform? FacePosition;
    /// <summary>The receipt list; each line has its name text as child 0 and its price text as child 1.</summary>
    public Transform? ContainerItems;
    public Template? ReceiptLine;
    /// <summary>Shown while the player stands at the counter.</summary>
    public SceneObject? ReceiptPanel;
    public SceneObject? BankInput;
    public Transform? CameraReference;
    public Transform[] Slots = [];
    public Transform[] EndSlots = [];
    public DrelCharacter? CharacterManager;
    public DrelController? _DrelController;
    public UIText? PriceTotal;
    /// <summary>Customers that have started for the counter and are not yet served.</summary>
    public int TotalClients;
    /// <summary>Most customers allowed inside the shop at once.</summary>
    public int maxQueue = 5;
    public int TotalItemScane;
    /// <summary>Customers in arrival order; the first is served next.</summary>
    public List<SceneObject> Clients = new();
    public List<SceneObject> CashItems = new();
    /// <summary>Times the player left the counter.</summary>
    public int leaveTimes;

    // The running bill of the served customer, in cents.
    int totalCents;
    Routine? service;
    // The hired cashier's sale in progress: it runs to the end even when the hire does, since it books the cash before it releases the customer.
    Routine? staffService;
    readonly List<Routine> scans = new();
    readonly HashSet<ItemInfo> scanning = new();

    static readonly WaitForSeconds LayOutWait = new(0.15f), StaffScanWait = new(0.75f), StaffPlaceWait = new(0.25f), StaffEndWait = new(0.5f);

    public DrelNPC.NPC? Served => UsingCharacter != null && !UsingCharacter.IsDestroyed ? UsingCharacter.GetComponent<DrelNPC.NPC>() : null;
    /// <summary>The served customer's bill so far, in cents.</summary>
    public int TotalCents => totalCents;
    DrelController? Shop => _DrelController != null && !_DrelController.IsDestroyed ? _DrelController : DrelController.Instance;
    DrelLinker? Linker => Shop?.LinkerController;
    static DrelAudioManager? Audio => DrelManager.Instance?.audioManager;
    static DataRuntimeManager? Data => DataRuntimeManager.Instance;

    protected override void Start()
    {
        BOOL ??= World.FindObjectOfType<BooleanManager>();
        _DrelController ??= DrelController.Instance;
        HasStaff = Data?.ShopData?.HasStaff ?? false;
        ShowCashier();
        ReceiptPanel?.SetActive(false);
    }

    protected override void Update()
    {
        // The hire is set from elsewhere; the figure follows it.
        ShowCashier();
        if (IsLocked)
        {
            // At the counter the player needs no arrow to it.
            tutorial?.Hide();
            if (!IsBussy) ManagerLogic();
        }
        else if (HasStaff && !IsBussy) ManagerLogic();
    }

    void ShowCashier()
    {
        if (_anim != null && _anim.SceneObject.ActiveSelf != HasStaff) _anim.SceneObject.SetActive(HasStaff);
    }

    /// <summary>Picks the next customer and starts its service once it stands in the queue.</summary>
    public void ManagerLogic()
    {
        if (TotalClients > 0 && UsingCharacter == null)
        {
            for (var i = Clients.Count - 1; i >= 0; i--)
                if (Clients[i] == null || Clients[i].IsDestroyed) Clients.RemoveAt(i);
            UsingCharacter = Clients.Count > 0 ? Clients[0] : null;
        }
        var npc = Served;
        if (npc == null || !npc.IsArrivedCashier) return;
        if (HasStaff) staffService = StartCoroutine(NPCStaffHandle(npc));
        else service = StartCoroutine(StartManagementClient(npc));
        IsBussy = true;
    }

    /// <summary>The cashier is still finishing a sale (its hire may have ended meanwhile).</summary>
    public bool StaffServing => staffService != null;

    /// <summary>The hire ends: a sale the cashier has started is finished, then the counter is the player's.</summary>
    public void StaffLeaves()
    {
        HasStaff = false;
        IsBussy = StaffServing;
    }

    /// <summary>A customer that gives up waiting leaves the counter's list.</summary>
    public void ForgetClient(SceneObject client)
    {
        if (Clients.Remove(client)) TotalClients = Math.Max(0, TotalClients - 1);
        if (UsingCharacter == client)
        {
            // Gone mid-service (the day was cleared): the counter starts empty for the next one.
            StopService();
            if (staffService != null) StopCoroutine(staffService);
            staffService = null;
            CLearMacina();
            CashItems.Clear();
            TotalItemScane = 0;
            totalCents = 0;
            AbandonPayment();
            UsingCharacter = null;
            IsBussy = false;
        }
    }

    /// <summary>The player-run service: the customer steps up and its items are laid on the counter.</summary>
    public IEnumerator StartManagementClient(DrelNPC.NPC npc)
    {
        if (BOOL != null) BOOL.IsBusyWithItems = false;
        // A service started again (the player left and came back) begins with an empty bill.
        ResetBill(npc);
        if (npc.Agent != null) npc.Agent.Enabled = false;
        var face = FacePosition;
        if (face != null)
        {
            var t = 0f;
            while (t < 1)
            {
                var p = npc.Transform.Position;
                if (Vector3.Distance(p, face.Position) < 0.2f) t = 1;
                npc.Transform.Position = Vector3.Lerp(p, face.Position, MathUtil.Clamp01(t));
                t += World.Time.DeltaTime * 0.5f;
                yield return null;
            }
            npc.Transform.Rotation = face.Rotation;
        }
        var items = npc.Items;
        for (var i = 0; i < items.Count && i < Slots.Length; i++)
        {
            yield return LayOutWait;
            var item = items[i];
            if (item == null || item.IsDestroyed) continue;
            var tr = item.Transform;
            tr.SetParent(Slots[i], true);
            tr.LocalEulerAngles = Vector3.Zero;
            tr.LocalScale = Vector3.One;
            if (item.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
            World.Tweens.KillTweensOf(tr);
            Tween.LocalJump(tr, Vector3.Zero, 0.6f, 1, 0.5f).OnComplete(() => Landed(item));
        }
        npc.ShoppingBasket?.SetActive(false);
        yield return WaitForEndOfFrame.Instance;
        if (BOOL != null) BOOL.IsBusyWithItems = true;
    }

    void Landed(ItemInfo item)
    {
        if (item.IsDestroyed) return;
        Audio?.PlayPlaceItemOnTableAudio();
        item.Transform.LocalPosition = Vector3.Zero;
        var c = item.boxCollider ?? item.GetComponent<Collider>();
        if (c != null) c.Enabled = true;
        item.ShowHighlight();
        TotalItemScane++;
    }

    bool ICheckoutActions.ScanItem(IScannable item) => item is ItemInfo info && ScanItem(info);
    IScannable? ICheckoutActions.ScannableNear(Vector2 screen, SceneObject? hit) => ScannableNear(screen, hit);

    /// <summary>A tap on a customer's item lying on the counter scans it; false for anything else.</summary>
    public bool ScanItem(ItemInfo item)
    {
        if (!IsLocked || BOOL is not { IsBusyWithItems: true } || item.IsDestroyed) return false;
        if (scanning.Contains(item) || SlotOf(item) < 0) return false;
        MoveItemToScan(item);
        return true;
    }

    /// <summary>
    /// The counter's item a tap at <paramref name="screen"/> means: the one the tap hit, else the
    /// landed item nearest the tap on screen within <see cref="TapReach"/>; none when none is near.
    /// </summary>
    public ItemInfo? ScannableNear(Vector2 screen, SceneObject? hit)
    {
        var direct = hit?.GetComponent<ItemInfo>();
        if (direct != null && Scannable(direct)) return direct;
        var cam = Camera.GetMain(World);
        if (cam == null) return null;
        var reach = TapReach.For(World.Screen.Height);
        var best = reach * reach;
        ItemInfo? nearest = null;
        for (var i = 0; i < Slots.Length; i++)
        {
            var slot = Slots[i];
            for (var c = 0; c < slot.ChildCount; c++)
            {
                var item = slot.GetChild(c).SceneObject.GetComponent<ItemInfo>();
                if (item == null || !Scannable(item)) continue;
                var d = TapReach.DistanceSquared(cam, TapReach.Centre(item.SceneObject), screen);
                if (d > best) continue;
                best = d;
                nearest = item;
            }
        }
        return nearest;
    }

    // Lying in its counter slot, landed (its collider is on once it has), and not already on its way.
    bool Scannable(ItemInfo item)
    {
        if (item.IsDestroyed || scanning.Contains(item) || SlotOf(item) < 0) return false;
        var c = item.boxCollider ?? item.GetComponent<Collider>();
        return c == null || c.Enabled;
    }

    /// <summary>A tap at <paramref name="screen"/> is on the card or cash held out, or within <see cref="TapReach"/> of it on screen.</summary>
    public bool PaymentNear(Vector2 screen, SceneObject? hit)
    {
        if (hit != null && hit.GetComponent<CardID>() != null) return true;
        var prop = HeldOut();
        var cam = Camera.GetMain(World);
        if (prop == null || cam == null) return false;
        var reach = TapReach.For(World.Screen.Height);
        return TapReach.DistanceSquared(cam, TapReach.Centre(prop), screen) <= reach * reach;
    }

    /// <summary>The card or cash the served customer holds out, or none.</summary>
    public SceneObject? HeldOut()
    {
        if (BOOL is not { IsCheckingMethode: true } || paying) return null;
        var npc = Served;
        if (npc == null) return null;
        var prop = npc.Mode == (int)ModePayement.Cash ? npc.CashHandy : npc.Bankcard;
        return prop != null && !prop.IsDestroyed && prop.ActiveInHierarchy ? prop : null;
    }

    public void MoveItemToScan(ItemInfo info)
    {
        scanning.Add(info);
        scans.Add(StartCoroutine(MoveItem(info)));
    }

    int SlotOf(ItemInfo item)
    {
        var parent = item.Transform.Parent;
        for (var i = 0; i < Slots.Length; i++)
            if (Slots[i] == parent) return i;
        return -1;
    }

    IEnumerator MoveItem(ItemInfo info)
    {
        var npc = Served;
        if (npc == null || EndSlots.Length == 0) yield break;
        var target = EndSlots[World.Random.Next(EndSlots.Length)].Position;
        // The collider stays on for the way past the scanner, whose trigger the item must meet.
        Audio?.PlayScanItemAudio();
        Linker?.LeaveCash.Hide();
        var tr = info.Transform;
        var t = 0f;
        while (t < 1)
        {
            if (info.IsDestroyed) yield break;
            var p = tr.Position;
            if (Vector3.Distance(p, target) < 0.1f) t = 1;
            tr.Position = Vector3.Lerp(p, target, MathUtil.Clamp01(t));
            t += World.Time.DeltaTime * 0.5f;
            yield return null;
        }
        // In the bag: no longer tappable, and held where it is (the scanner gave it a body).
        var c = info.boxCollider ?? info.GetComponent<Collider>();
        if (c != null) c.Enabled = false;
        if (info.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
        AddReceiptLine(info);
        tr.SetParent(null, true);
        totalCents += Money.Cents(info.Priceitem);
        npc.PriceTotal = Money.Amount(totalCents);
        if (PriceTotal != null) PriceTotal.Text = Money.Plain(totalCents) + "$";
        yield return WaitForEndOfFrame.Instance;
        CashItems.Add(info.SceneObject);
        scanning.Remove(info);
        if (AnySlotHoldsItem()) yield break;
        var prop = npc.Mode == (int)ModePayement.Cash ? npc.CashHandy : npc.Bankcard;
        if (prop != null)
        {
            prop.SetActive(true);
            // The tap on it is what starts the payment.
            if (prop.GetComponent<Collider>() == null)
            {
                var box = prop.AddComponent<BoxCollider>();
                box.Size = new Vector3(0.2f, 0.06f, 0.12f);
                box.IsTrigger = true;
            }
            Utils.AddHighlightEffect(prop, OutlineVisibility.AlwaysOnTop);
        }
        npc.Anim?.CrossFadeInFixedTime("HoldCard", 0.1f);
        if (BOOL != null) BOOL.IsCheckingMethode = true;
    }

    bool AnySlotHoldsItem()
    {
        for (var i = 0; i < Slots.Length; i++)
            if (Slots[i].ChildCount > 0) return true;
        return false;
    }

    void AddReceiptLine(ItemInfo info)
    {
        if (ContainerItems == null || ReceiptLine == null) return;
        var line = World.Instantiate(ReceiptLine, parent: ContainerItems);
        var tr = line.Transform;
        if (tr.ChildCount > 1)
        {
            var name = tr.GetChild(0).SceneObject.GetComponent<UIText>();
            var price = tr.GetChild(1).SceneObject.GetComponent<UIText>();
            if (name != null) name.Text = info.ItemName;
            if (price != null) price.Text = Money.Plain(Money.Cents(info.Priceitem)) + "$";
        }
        line.SetActive(true);
    }

    /// <summary>Ends the service of a paid customer: it walks out with its bag and the counter clears.</summary>
    public void RemoveClient(DrelNPC.NPC npc)
    {
        npc.Items.Clear();
        npc.ShouldGo = false;
        npc.FinishShopping = true;
        npc.ItsTooLong = false;
        npc.IsGoAway = true;
        npc.Anim?.Play("Movement");
        npc.GoInShop = false;
        // Written at once: a save before the customer's next step must not find it unpaid.
        if (npc.npcData != null) npc.UpdateNPCDataRuntime(npc.npcData);
        TotalItemScane = 0;
        if (Clients.Remove(npc.SceneObject)) TotalClients = Math.Max(0, TotalClients - 1);
        CLearMacina();
        ClearCashItems();
        UsingCharacter = null;
        IsBussy = false;
        totalCents = 0;
        service = null;
        staffService = null;
    }

    /// <summary>Clears the receipt.</summary>
    public void CLearMacina()
    {
        if (ContainerItems != null)
            for (var i = ContainerItems.ChildCount - 1; i >= 0; i--)
                ContainerItems.GetChild(i).SceneObject.Destroy();
        if (PriceTotal != null) PriceTotal.Text = "0$";
    }

    /// <summary>Destroys the scanned items.</summary>
    public void ClearCashItems()
    {
        for (var i = 0; i < CashItems.Count; i++)
            if (CashItems[i] != null && !CashItems[i].IsDestroyed) CashItems[i].Destroy();
        CashItems.Clear();
    }

    void StopService()
    {
        if (service != null) StopCoroutine(service);
        service = null;
        for (var i = 0; i < scans.Count; i++) StopCoroutine(scans[i]);
        scans.Clear();
        scanning.Clear();
    }

    // The items stay the customer's; only the counter's account of them starts again.
    void ResetBill(DrelNPC.NPC npc)
    {
        CLearMacina();
        CashItems.Clear();
        scanning.Clear();
        TotalItemScane = 0;
        totalCents = 0;
        npc.PriceTotal = 0;
        npc.Bankcard?.SetActive(false);
        npc.CashHandy?.SetActive(false);
    }
}
