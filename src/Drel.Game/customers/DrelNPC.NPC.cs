/*
 * Holds a customer's whole state and carries it through its life: reference look-up, set-up or
 * rebuild from a record, the copy back into that record, and the reset for reuse. GetAllComponent
 * has to run before InitNPCData, which needs the agent for speed and position and the catalogue
 * for the basket. After that FixedUpdate drives the state handlers and coroutines, which share
 * these fields, and calls UpdateNPCDataRuntime. ResetData undoes all of it, giving back the shelf,
 * the queue place and the goods. A new saved field therefore needs a line in InitNPCData,
 * UpdateNPCDataRuntime and ResetData.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

public sealed partial class DrelNPC
{
    /// <summary>
    /// One customer: walks from the street to the shop window, decides whether to come in, picks
    /// items from one shelf unit after another into its basket, queues at the checkout and walks
    /// away. It writes its whole state into its saved record every physics step.
    /// </summary>
    public sealed partial class NPC : Component
    {
        /// <summary>
        /// FindProps looks the props up by these exact names among the customer's descendants; a
        /// renamed object is simply not found and its reference stays null.
        /// </summary>
        public const string BasketName = "Shopping Basket", BankcardName = "Bankcard", CashName = "CashHandy", PaperBagName = "Paper bag";

        public int skinID;
        public string? uniqueID;
        public NavMeshAgent? Agent;
        public CapsuleCollider? Cold;
        public Animator? Anim;
        public DrelNPC? ManagerNPC;
        public DrelShelf? SelectedShelf;
        public BooleanManager? BOOL;
        public DrelController? Controller;
        public IPayQueue? PayQueue;
        public IItemRegistry? ItemRegistry;
        public Vector3 Target;
        public Vector3 StartPosition;
        public Vector3 EndPosition;
        public Vector3 LookAtWindow;
        public SceneObject? PayingZone;
        public SceneObject? curPayZone;
        public SceneObject? ShoppingBasket, Paperbag, Bankcard, CashHandy;
        public bool IsGoAway;
        public bool Arrived;
        /// <summary>
        /// Set on arrival at a unit and cleared when picking ends without enough goods. While it is
        /// set, CheckPrice does not start another LoadingAction.
        /// </summary>
        public bool IsHoldWaiting;
        /// <summary>
        /// Set once the walk to the checkout has begun. FixedUpdate then leaves the state handlers
        /// alone and starts no second GoToPose.
        /// </summary>
        public bool LastStep;
        public bool FixedEmpty;
        public bool IsArrivedCashier;
        /// <summary>
        /// Once true, NPCQueue ends and FixedUpdate shows the paper bag and walks the customer out.
        /// </summary>
        public bool FinishShopping;
        /// <summary>
        /// Set when patience runs out or a price is refused. FixedUpdate then sends an empty-handed
        /// customer to the exit and one with goods to the checkout.
        /// </summary>
        public bool ItsTooLong;
        /// <summary>
        /// Set after the first unit's prices have passed, so later units are not judged.
        /// </summary>
        public bool CheckpriceOnce;
        public bool ShouldGo;
        public bool GoInShop;
        public bool CanGoInShop;
        /// <summary>
        /// Divisor for the look at the window: WaitingTime falls by delta time / TimeFixed, so the
        /// look lasts about WaitingTime x TimeFixed seconds, for example 0.5 x 0.5 = 0.25 s.
        /// </summary>
        public float TimeFixed;
        public float WaitingTime;
        /// <summary>
        /// Seconds of patience left. It runs down in GetAvailableShelf while units are free but
        /// none of the free ones is stocked.
        /// </summary>
        public float IsWaitingTooLong = 1;
        public float PriceTotal;
        /// <summary>Saved and restored only.</summary>
        public float TimeInStore;
        /// <summary>
        /// Both goal and limit of the picking: LoadingAction takes at most what is missing to this
        /// count and heads for the checkout once it is reached.
        /// </summary>
        public int minItemWillBuy;
        public int Mode;
        public int npcState;
        /// <summary>
        /// Reason spoken when the customer turns back; null leaves silently. It is said only until
        /// IsGoAway is set, so not on every step.
        /// </summary>
        public string? goToEndpointNotify;
        public List<ItemInfo> Items = new();
        public NPCData? npcData;

        SpeechBubble? bubble;
        /// <summary>
        /// Filled by FindProps; a slot counts as free when it has no child.
        /// </summary>
        readonly List<Transform> basketSlots = new();

        public NPCState State => (NPCState)npcState;
        public SpeechBubble? Bubble => bubble;
        /// <summary>The basket's slots, one item each.</summary>
        public IReadOnlyList<Transform> BasketSlots => basketSlots;

        /// <summary>Fills the missing references from the scene holders and from its own object.</summary>
        public void GetAllComponent()
        {
            var hub = DrelManager.Instance;
            Controller ??= hub?.drelController ?? ManagerNPC?.Controller ?? DrelController.Instance;
            ItemRegistry ??= hub?.itemRegistry ?? Controller?.ItemRegistry;
            BOOL ??= hub?.booleanManager ?? Controller?.CharacterController?.BOOL;
            // The register is held through an interface and a destroyed one is still not null, so
            // it is tested separately and looked up again. This matters for a pooled customer,
            // whose references survive ResetData.
            if (PayQueue is null or Component { IsDestroyed: true }) PayQueue = World.FindObjectOfType<IPayQueue>(includeInactive: true);
            Agent ??= GetComponent<NavMeshAgent>();
            Cold ??= GetComponent<CapsuleCollider>();
            Anim ??= GetComponent<Animator>();
            bubble ??= GetComponentInChildren<SpeechBubble>(includeInactive: true);
        }

        /// <summary>Set-up of a fresh customer (<paramref name="data"/> null) or rebuild from its saved record.</summary>
        public void InitNPCData(NPCData? data)
        {
            // Has to come first: it hides the props, which the record may show again below, and
            // collects the slots that LoadItemsData fills.
            FindProps();
            if (data == null)
            {
                if (Agent != null) Agent.Speed = 4;
                TimeFixed = WaitingTime = (float)World.Random.NextDouble();
                // One customer in three pays cash, and those look at the window only briefly.
                if (World.Random.Next(3) == 2)
                {
                    WaitingTime = 0.1f;
                    Mode = (int)ModePayement.Cash;
                }
                else Mode = (int)ModePayement.MasterCard;
                // Added to the starting value of 1, so a WaitingTime of 0.4 gives 1.4 s of
                // patience and a cash customer gets 1.1 s. ResetData has to restore the 1, or the
                // sum would grow with each reuse.
                IsWaitingTooLong += WaitingTime;
                Warp(StartPosition);
                // A new customer's uniqueID must be set before this method is called; it is not
                // assigned in this branch.
                GetComponent<CustomerDress>()?.Apply(uniqueID);
                return;
            }

            uniqueID = data.uniqueID;
            skinID = data.skinID;
            // UpdateNPCDataRuntime writes 0 when there is no agent; that, a negative or a
            // non-finite speed falls back to 4.
            if (Agent != null) Agent.Speed = data.agentSpeed > 0 && float.IsFinite(data.agentSpeed) ? data.agentSpeed : 4;
            Target = data.Target;
            StartPosition = data.StartPosition;
            EndPosition = data.EndPosition;
            LookAtWindow = data.LookAtWindow;
            // This moves the zone object itself, so a position that is zero or not finite is
            // ignored.
            if (PayingZone != null && Finite(data.PayingZone) && data.PayingZone != Vector3.Zero)
            {
                PayingZone.Transform.Position = data.PayingZone;
                PayingZone.Transform.EulerAngles = data.PayingZoneAngle;
            }
            IsGoAway = data.IsGoAway;
            Arrived = data.Arrived;
            LastStep = data.LastStep;
            FixedEmpty = data.FixedEmpty;
            IsArrivedCashier = data.IsArrivedCashier;
            FinishShopping = data.FinishShopping;
            // The picking coroutine is not saved. Restoring a true flag would leave the customer
            // standing at the shelf with nothing running to clear it.
            IsHoldWaiting = false;
            ItsTooLong = data.ItsTooLong;
            // The walk to the queue is a coroutine and is lost with the save. For an unserved
            // customer with goods, ItsTooLong set and LastStep clear make FixedUpdate start
            // GoToPose afresh.
            if (data.npcState == NPCState.pay)
            {
                // An unserved customer walks to the checkout again; a served one walks out.
                ItsTooLong = !FinishShopping;
                LastStep = FinishShopping;
            }
            CheckpriceOnce = data.CheckpriceOnce;
            ShouldGo = data.ShouldGo;
            GoInShop = data.GoInShop;
            CanGoInShop = data.CanGoInShop;
            ShoppingBasket?.SetActive(data.ShoppingBasket);
            Paperbag?.SetActive(data.Paperbag);
            // The record has no TimeFixed, so the time left serves as divisor too: 0.2 left gives
            // a look of about 0.04 s, and 0 skips it.
            TimeFixed = data.WaitingTime;
            WaitingTime = data.WaitingTime;
            IsWaitingTooLong = data.IsWaitingTooLong;
            TimeInStore = data.TimeInStore;
            minItemWillBuy = data.minItemWillBuy;
            Mode = (int)data.Mode;
            npcState = (int)data.npcState;
            // A number outside the known states would match no handler and leave the customer
            // standing. LastStep is cleared because FixedUpdate runs the handlers only without it.
            if (npcState is < 0 or > 3)
            {
                World.Log.Warning($"Saved customer {uniqueID} is in unknown state {npcState}; it walks away");
                npcState = (int)NPCState.GoToEndpoint;
                IsGoAway = true;
                LastStep = false;
            }
            goToEndpointNotify = data.goToEndpointNotify;
            LoadItemsData(data.Items);
            // Stands after the state check and the basket load because it depends on both; a
            // customer whose unknown state was just changed to GoToEndpoint is caught as well.
            if (State == NPCState.GoToEndpoint && !FinishShopping && Items.Count > 0)
            {
                // On its way out with goods it has not paid for: it goes to the checkout instead.
                ItsTooLong = true;
                LastStep = false;
            }
            // A position that is not finite falls back to the street start, a bad rotation to
            // zero.
            Warp(Finite(data.curTrans) ? data.curTrans : StartPosition);
            Transform.EulerAngles = Finite(data.curRotate) ? data.curRotate : Vector3.Zero;
            // FixedUpdate looks up a record only while this is null, so the customer goes on
            // writing into the one it was built from.
            npcData = data;
            GetComponent<CustomerDress>()?.Apply(uniqueID);
        }

        static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

        void Warp(Vector3 p)
        {
            if (Agent != null && Agent.IsActiveAndEnabled) Agent.Warp(p);
            else Transform.Position = p;
        }

        /// <summary>
        /// Runs at each set-up, also for a reused object. That is why CardID is added only where it
        /// is missing and the slot list is cleared before it is filled.
        /// </summary>
        void FindProps()
        {
            ShoppingBasket = Find(BasketName);
            Bankcard = Find(BankcardName);
            CashHandy = Find(CashName);
            Paperbag = Find(PaperBagName);
            foreach (var p in (ReadOnlySpan<SceneObject?>)[ShoppingBasket, Bankcard, CashHandy, Paperbag]) p?.SetActive(false);
            if (CashHandy != null && CashHandy.GetComponent<CardID>() == null) CashHandy.AddComponent<CardID>();
            if (Bankcard != null && Bankcard.GetComponent<CardID>() == null) Bankcard.AddComponent<CardID>();
            basketSlots.Clear();
            if (ShoppingBasket != null && ShoppingBasket.Transform.ChildCount > 0)
            {
                // The slots are the children of the basket's first child, so that holder must stay
                // first in the hierarchy.
                var holder = ShoppingBasket.Transform.GetChild(0);
                for (var i = 0; i < holder.ChildCount; i++) basketSlots.Add(holder.GetChild(i));
            }
        }

        SceneObject? Find(string name) => FindIn(Transform, name);

        /// <summary>
        /// Depth first: a child's whole subtree is searched before its next sibling, and the first
        /// match wins. The starting transform itself is not compared.
        /// </summary>
        static SceneObject? FindIn(Transform t, string name)
        {
            for (var i = 0; i < t.ChildCount; i++)
            {
                var c = t.GetChild(i);
                if (c.Name == name) return c.SceneObject;
                var d = FindIn(c, name);
                if (d != null) return d;
            }
            return null;
        }

        /// <summary>Rebuilds the basket from saved entries, at today's prices; an unknown product ends it.</summary>
        public void LoadItemsData(List<ItemInforStruct>? items)
        {
            // Appends to Items without clearing, so the list must be empty beforehand, as
            // ResetData leaves it.
            if (items == null || items.Count == 0) return;
            for (var i = 0; i < items.Count; i++)
            {
                var so = GetItemSO(items[i].itemName);
                if (so == null)
                {
                    World.Log.Warning($"Saved customer {uniqueID} carried \"{items[i].itemName}\", which is not in the catalogue; the rest of its basket is dropped");
                    return;
                }
                // Entry i goes into slot i. With four slots and five entries, the first four are
                // rebuilt and the fifth is dropped.
                if (i >= basketSlots.Count)
                {
                    World.Log.Warning($"Saved customer {uniqueID} carried more items than its basket holds; the rest is dropped");
                    return;
                }
                if (so.OBJ == null) return;
                var item = World.Instantiate(so.OBJ);
                var t = item.Transform;
                t.SetParent(basketSlots[i], false);
                t.LocalPosition = Vector3.Zero;
                t.LocalRotation = Quaternion.Identity;
                t.LocalScale = Vector3.One;
                var info = item.GetComponent<ItemInfo>() ?? item.AddComponent<ItemInfo>();
                // The saved price is not used; without a Controller the item costs 0, one more
                // reason to call GetAllComponent first.
                info.Priceitem = Controller?.GetCurrentPrice(so.NameItem) ?? 0;
                info.ItemName = so.NameItem;
                info.IconItem = so.ImageIcon;
                Items.Add(info);
            }
        }

        /// <summary>
        /// The registry is asked first, the controller only if that finds nothing. Null means the
        /// product is unknown to both.
        /// </summary>
        public ShopItemSO? GetItemSO(string? itemName) =>
            ItemRegistry?.FindItem(itemName) ?? Controller?.GetItemSO(itemName);

        /// <summary>Writes the customer into its record.</summary>
        public void UpdateNPCDataRuntime(NPCData data)
        {
            data.uniqueID = uniqueID;
            data.skinID = skinID;
            data.agentSpeed = Agent?.Speed ?? 0;
            data.Target = Target;
            data.StartPosition = StartPosition;
            data.EndPosition = EndPosition;
            data.LookAtWindow = LookAtWindow;
            // Without a zone the record keeps the position it already had.
            if (PayingZone != null)
            {
                data.PayingZone = PayingZone.Transform.Position;
                data.PayingZoneAngle = PayingZone.Transform.EulerAngles;
            }
            data.curTrans = Transform.Position;
            data.curRotate = Transform.EulerAngles;
            data.IsGoAway = IsGoAway;
            data.Arrived = Arrived;
            data.IsHoldWaiting = IsHoldWaiting;
            data.LastStep = LastStep;
            data.FixedEmpty = FixedEmpty;
            data.IsArrivedCashier = IsArrivedCashier;
            data.FinishShopping = FinishShopping;
            data.ItsTooLong = ItsTooLong;
            data.CheckpriceOnce = CheckpriceOnce;
            data.ShouldGo = ShouldGo;
            data.GoInShop = GoInShop;
            data.CanGoInShop = CanGoInShop;
            data.ShoppingBasket = Shown(ShoppingBasket);
            data.Paperbag = Shown(Paperbag);
            data.Bankcard = Shown(Bankcard);
            data.CashHandy = Shown(CashHandy);
            data.WaitingTime = WaitingTime;
            data.IsWaitingTooLong = IsWaitingTooLong;
            data.TimeInStore = TimeInStore;
            data.minItemWillBuy = minItemWillBuy;
            data.Mode = (ModePayement)Mode;
            data.npcState = (NPCState)npcState;
            data.goToEndpointNotify = goToEndpointNotify;
            // Rewritten in full at each call, in basket order, because LoadItemsData uses the
            // position in this list as the slot number.
            var list = data.Items;
            list.Clear();
            for (var i = 0; i < Items.Count; i++)
            {
                var it = Items[i];
                list.Add(new ItemInforStruct(it.Priceitem, it.ItemName));
            }
        }

        static bool Shown(SceneObject? o) => o != null && o.ActiveSelf;

        /// <summary>Back to the state of a new customer before the object returns to the pool.</summary>
        public void ResetData()
        {
            // Order matters: coroutines stop first so that none picks or queues during the
            // clean-up, LeaveQueue needs curPayZone before it is cleared, and PutBackUnpaid needs
            // Items.
            StopAllCoroutines();
            ReleaseShelf();
            LeaveQueue();
            PutBackUnpaid();
            // Otherwise the next customer using this object would write into the former one's
            // record.
            npcData = null;
            Target = StartPosition = EndPosition = LookAtWindow = Vector3.Zero;
            IsGoAway = Arrived = IsHoldWaiting = LastStep = FixedEmpty = IsArrivedCashier = false;
            FinishShopping = ItsTooLong = CheckpriceOnce = ShouldGo = GoInShop = CanGoInShop = false;
            TimeFixed = WaitingTime = PriceTotal = TimeInStore = 0;
            minItemWillBuy = Mode = 0;
            goToEndpointNotify = null;
            IsWaitingTooLong = 1;
            npcState = (int)NPCState.GoToStore;
            Items = new List<ItemInfo>();
            curPayZone = null;
            ghostTime = progressTime = 0;
            bubble?.Hide();
            if (Anim != null)
            {
                // FixedUpdate raises this layer to full weight for the walk out with the paper
                // bag.
                Anim.SetLayerWeight(1, 0);
                Anim.Play("Movement");
            }
            if (Agent != null)
            {
                Agent.Enabled = true;
                Agent.IsStopped = false;
                // Unstick switches separation back on only when ghostTime runs out. That timer was
                // zeroed above, so a customer reset while walking through others would otherwise
                // keep it off.
                Agent.Separation = true;
            }
        }
    }
}
