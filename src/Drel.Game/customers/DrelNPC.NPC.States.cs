using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

public sealed partial class DrelNPC
{
    public sealed partial class NPC
    {
        const float ExitDistance = 2f, TargetDistance = 0.5f, ShelfDistance = 0.2f;
        public const string PriceRefusal = " PRICE ITS TOO HIGH FOR ME! NO WAY YOU CAN DO IT HERE";

        float Dt => World.Time.DeltaTime;

        // Two customers meeting head-on in the doorway push each other back for ever; one that has
        // hardly moved for a while walks through the others until it is clear.
        const float StuckSeconds = 1.5f, StuckDistance = 0.25f, GhostSeconds = 1.5f;
        Vector3 progressFrom;
        float progressTime, ghostTime;

        void Unstick()
        {
            var a = Agent;
            if (a == null) return;
            var dt = Dt;
            if (ghostTime > 0)
            {
                ghostTime -= dt;
                if (ghostTime <= 0) a.Separation = true;
            }
            if (!a.IsActiveAndEnabled || !a.HasPath)
            {
                progressTime = 0;
                progressFrom = Transform.Position;
                return;
            }
            progressTime += dt;
            if (progressTime < StuckSeconds) return;
            if (NavGrid.FlatDistance(progressFrom, Transform.Position) < StuckDistance)
            {
                a.Separation = false;
                ghostTime = GhostSeconds;
            }
            progressTime = 0;
            progressFrom = Transform.Position;
        }

        protected override void FixedUpdate()
        {
            if (ManagerNPC == null) return;
            Unstick();
            npcData ??= ManagerNPC.Records?.GetNpcData(uniqueID);
            if (npcData != null) UpdateNPCDataRuntime(npcData);

            if (ItsTooLong && !FinishShopping)
            {
                if (Items.Count == 0)
                {
                    if (LastStep) return;
                    goToEndpointNotify = null;
                    npcState = (int)NPCState.GoToEndpoint;
                    ShoppingBasket?.SetActive(false);
                    RunAnimation(AnimationModeStart.Walk);
                    EnableAgent(true);
                }
                else
                {
                    if (LastStep) return;
                    LastStep = true;
                    StartCoroutine(GoToPose());
                    return;
                }
            }
            else
            {
                if (!LastStep && !FinishShopping) MoveTarget();
                if (!FinishShopping) return;
                Paperbag?.SetActive(true);
                ShoppingBasket?.SetActive(false);
                EnableAgent(true);
                RunAnimation(AnimationModeStart.Walk);
                Anim?.SetLayerWeight(1, 1);
            }
            WalkOut();
        }

        void WalkOut()
        {
            // Unpaid goods never go out of the door: a customer still holding some goes to the checkout.
            if (!FinishShopping && Items.Count > 0)
            {
                if (LastStep) return;
                LastStep = true;
                StartCoroutine(GoToPose());
                return;
            }
            WalkTo(EndPosition);
            if (NavGrid.FlatDistance(Transform.Position, EndPosition) < ExitDistance) ManagerNPC?.DeleteNPC(this);
        }

        void WalkTo(Vector3 p)
        {
            if (Agent != null && Agent.IsActiveAndEnabled && !Agent.IsStopped) Agent.SetDestination(p);
        }

        /// <summary>
        /// Switches the walking on or off. A customer standing still keeps its agent, stopped and
        /// without a path, so people walking by step round it instead of through it.
        /// </summary>
        void EnableAgent(bool on)
        {
            var a = Agent;
            if (a == null) return;
            if (!a.Enabled) a.Enabled = true;
            if (on)
            {
                a.IsStopped = false;
                return;
            }
            if (a.IsStopped) return;
            a.ResetPath();
            a.IsStopped = true;
        }

        /// <summary>Whether the customer walks (its agent is not held still).</summary>
        public bool IsWalking => Agent is { IsActiveAndEnabled: true, IsStopped: false };

        /// <summary>Runs the handler of the current state.</summary>
        public void MoveTarget()
        {
            switch (State)
            {
                case NPCState.GoToStore: GoToStoreStateHandle(); break;
                case NPCState.FindShelf: FindShelfStateHandle(); break;
                case NPCState.GoToEndpoint: GoToEndpointStateHandle(goToEndpointNotify); break;
            }
        }

        void GoToStoreStateHandle()
        {
            if (NavGrid.FlatDistance(Transform.Position, Target) > TargetDistance && !IsGoAway && !Arrived)
            {
                RunAnimation(AnimationModeStart.Walk);
                WalkTo(Target);
                return;
            }
            Arrived = true;
            if (!CanGoInShop || IsShopFullCustomer())
            {
                goToEndpointNotify = null;
                npcState = (int)NPCState.GoToEndpoint;
                return;
            }
            if (WaitingTime > 0)
            {
                RunAnimation(AnimationModeStart.Idle);
                EnableAgent(false);
                var d = LookAtWindow - Transform.Position;
                d.Y = 0;
                if (d.LengthSquared() > 1e-10f) Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
                // A zero divisor would end in an endless number in the record; the look is simply over.
                WaitingTime = TimeFixed > 0 ? WaitingTime - Dt / TimeFixed : 0;
                return;
            }
            EnableAgent(true);
            CheckNPCNextState();
        }

        /// <summary>Decides at the window: come in, or turn back with the reason.</summary>
        public void CheckNPCNextState()
        {
            var shop = Controller;
            var total = shop?.TotalItems ?? 0;
            var fullyShop = IsShopFull();
            var fullCustomer = IsShopFullCustomer();
            if (shop != null)
            {
                shop.IsFullyShop = fullyShop;
                shop.IsEmptyShop = total <= 0;
                shop.IsFullCustomer = fullCustomer;
            }
            var record = ManagerNPC?.ShopRecord;
            var m = ManagerNPC;
            if ((record?.IsClose ?? true) || (shop?.IsEndDay ?? false)) TurnAway(m?.shopIsClosedString);
            else if (total <= 0) TurnAway(m?.shopEmptyString);
            else if (fullyShop) TurnAway(m?.shopFullyString);
            else if (fullCustomer) TurnAway(null);
            else npcState = (int)NPCState.FindShelf;
        }

        void TurnAway(string? notice)
        {
            npcState = (int)NPCState.GoToEndpoint;
            goToEndpointNotify = notice;
        }

        /// <summary>True when no shelf unit is both free and stocked.</summary>
        public bool IsShopFull()
        {
            var shelves = ManagerNPC?.Shelves;
            if (shelves == null) return true;
            for (var i = 0; i < shelves.Count; i++)
                if (!shelves[i].IsOnUse && shelves[i].TotalItems > 0) return false;
            return true;
        }

        public bool IsShopFullCustomer() =>
            (ManagerNPC?.GetNPCInShopQuantity() ?? 0) >= (PayQueue?.maxQueue ?? 5);

        void FindShelfStateHandle()
        {
            if (SelectedShelf == null || SelectedShelf.IsDestroyed) GetAvailableShelf();
            else CheckPrice();
        }

        /// <summary>Reserves the first free stocked unit; without one, patience runs down.</summary>
        public void GetAvailableShelf()
        {
            SelectedShelf = null;
            var shelves = ManagerNPC?.Shelves;
            if (shelves == null || shelves.Count == 0) return;
            var anyFree = false;
            for (var i = 0; i < shelves.Count; i++)
            {
                var s = shelves[i];
                if (s.IsOnUse) continue;
                anyFree = true;
                if (s.TotalItems < 1) continue;
                SelectedShelf = s;
                s.IsOnUse = true;
                return;
            }
            if (!anyFree) return;
            if (IsWaitingTooLong > 0) IsWaitingTooLong -= Dt;
            else
            {
                ReleaseShelf();
                ItsTooLong = true;
            }
        }

        /// <summary>
        /// Whether a customer whose limit lies at <paramref name="draw"/> (0..1) along
        /// [0.5, 2] x the market price refuses <paramref name="price"/>. Judged against the
        /// market, so the shop's own pricing is what turns customers away; a product the
        /// catalogue no longer knows is judged against its own price.
        /// </summary>
        public static bool RefusesPrice(float price, float market, double draw)
        {
            var m = market > 0 ? market : price;
            var limit = 0.5f * m + (float)draw * 1.5f * m;
            return price > limit;
        }

        /// <summary>The one price judgement at the first unit, then the walk to it.</summary>
        public void CheckPrice()
        {
            var unit = SelectedShelf!;
            if (!CheckpriceOnce)
            {
                foreach (var group in unit.Shelfs)
                {
                    if (group == null) continue;
                    foreach (var slot in group.SlotsMenu)
                    {
                        if (slot == null || slot.Transform.ChildCount == 0) continue;
                        if (World.Random.Next(10) != 1) continue;
                        var info = slot.Transform.GetChild(0).SceneObject.GetComponent<ItemInfo>();
                        if (info != null)
                        {
                            var market = GetItemSO(info.ItemName)?.PriceMarket ?? 0;
                            if (RefusesPrice(info.Priceitem, market, World.Random.NextDouble()))
                            {
                                ReleaseShelf();
                                Say(info.ItemName.ToUpperInvariant() + PriceRefusal);
                                ItsTooLong = true;
                                return;
                            }
                        }
                        break; // one inspection per slot group
                    }
                }
                CheckpriceOnce = true;
            }
            if (IsHoldWaiting) return;
            if (!GoInShop)
            {
                GoInShop = true;
                if (ManagerNPC != null) ManagerNPC.maxTimeNoCustomer = 0;
            }
            RunAnimation(AnimationModeStart.Walk);
            var point = unit.PointTarget != null ? unit.PointTarget.Transform.Position : unit.Transform.Position;
            WalkTo(point);
            if (NavGrid.FlatDistance(Transform.Position, point) < ShelfDistance || ArrivedAt(point))
            {
                IsHoldWaiting = true;
                RunAnimation(AnimationModeStart.Idle);
                StartCoroutine(LoadingAction());
            }
        }

        // Other customers may push an agent a little off its stopping point, and a unit pushed
        // against a wall may leave its standing point off the walkable floor: a customer that has
        // stopped at the end of its way, within reach of the point, counts as there.
        bool ArrivedAt(Vector3 point, float reach = 1.5f) =>
            Agent != null && Agent.HasDestination && !Agent.HasPath
            && NavGrid.FlatDistance(Transform.Position, point) < reach;

        void GoToEndpointStateHandle(string? notify)
        {
            if (notify != null && !IsGoAway) Say(notify);
            IsGoAway = true;
            EnableAgent(true);
            ReleaseShelf();
            RunAnimation(AnimationModeStart.Walk);
            WalkOut();
        }

        /// <summary>A turn-away or refusal notice: a bubble over the head, and a log line.</summary>
        void Say(string text)
        {
            World.Log.Info("Customer " + uniqueID + ": " + text);
            bubble?.Show(text);
            ManagerNPC?.RaiseSpoke(this, text);
        }

        internal void ReleaseShelf()
        {
            if (SelectedShelf == null) return;
            SelectedShelf.IsOnUse = false;
            SelectedShelf = null;
        }

        public void RunAnimation(AnimationModeStart mode)
        {
            switch (mode)
            {
                case AnimationModeStart.Walk:
                    DrelBackend.StartAnimation(Anim, HumanoidClips.SpeedParameter, Agent?.Velocity.Length() ?? 0, AnimatorMode.setfloat);
                    break;
                case AnimationModeStart.Idle:
                    DrelBackend.StartAnimation(Anim, HumanoidClips.SpeedParameter, 0, AnimatorMode.setfloat);
                    break;
                default:
                    World.Log.Info("no aniation");
                    break;
            }
        }

        public void GoToMovement() => Anim?.CrossFadeInFixedTime("Movement", 0.05f);

        protected override void OnTriggerEnter(Collider other)
        {
            if (other.Name != "Basket Pick" || FinishShopping) return;
            DrelManager.Instance?.audioManager?.PlayNPCGoInShopAudio();
            if (ShoppingBasket != null && !ShoppingBasket.ActiveSelf) ShoppingBasket.SetActive(true);
        }
    }
}
