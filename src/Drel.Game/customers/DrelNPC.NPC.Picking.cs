/*
 * Runs the shopping part of a customer's visit as coroutines: picking at a unit, going to the
 * checkout and taking a place in the queue, plus the clean-up when a customer is removed.
 * CheckPrice starts LoadingAction once the customer stands at its reserved unit; that either frees
 * the unit so that one is looked for again, or starts GoToPose, which hands over to NPCQueue.
 * FixedUpdate and WalkOut can start GoToPose too, and LastStep keeps them from doing it twice.
 * ResetData calls LeaveQueue and then PutBackUnpaid. Stock and slots can change while a coroutine
 * waits, so picking checks them again before it takes anything.
 */
using System.Collections;
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

public sealed partial class DrelNPC
{
    public sealed partial class NPC
    {
        /// <summary>
        /// PickShortening is in seconds, taken off the clip length for each pick but the last;
        /// QueueSnap is the distance at which a queue place counts as reached.
        /// </summary>
        const float PickShortening = 3.7f, QueueSnap = 0.1f;

        /// <summary>
        /// Groups that had stock when the current picking began. They stay listed after running
        /// empty, so TotalItems has to be read again before a group is used.
        /// </summary>
        readonly List<TriggerShelf> shelfsWithItem = new();

        /// <summary>Picking at the reserved unit: a few items into the basket, then on or to the queue.</summary>
        public IEnumerator LoadingAction()
        {
            // Held in a local because SelectedShelf can be released or replaced while this
            // coroutine waits.
            var unit = SelectedShelf;
            EnableAgent(false);
            var canBuy = minItemWillBuy - Items.Count;
            yield return WaitForEndOfFrame.Instance;

            if (unit != null && !unit.IsDestroyed)
            {
                shelfsWithItem.Clear();
                var total = 0;
                foreach (var g in unit.Shelfs)
                    if (g != null && g.TotalItems > 0) { shelfsWithItem.Add(g); total += g.TotalItems; }
                if (total >= 1 && canBuy >= 1)
                {
                    // The upper bound of Next is exclusive: with 8 items on the unit and room for
                    // 3, the first draw gives 1 to 7, and a draw above 3 is replaced by 1 or 2. A
                    // unit with more than one item is therefore not emptied in one visit by this
                    // customer alone.
                    var needed = total == 1 ? 1 : World.Random.Next(1, total);
                    if (needed > canBuy) needed = canBuy == 1 ? 1 : World.Random.Next(1, canBuy);
                    var lower = unit.Name.ToLowerInvariant();
                    for (var i = 0; i < needed; i++)
                    {
                        // The unit may be emptied meanwhile (by the player): then the customer goes on with what it has.
                        if (unit.IsDestroyed || unit.TotalItems <= 0 || !AnyStocked()) break;
                        TriggerShelf group;
                        // Draws until a stocked group turns up, one frame per draw, so the game
                        // keeps running and stock changes are seen. AnyStocked ends the search
                        // when the last group runs empty.
                        while (true)
                        {
                            group = shelfsWithItem[World.Random.Next(shelfsWithItem.Count)];
                            yield return null;
                            if (group.TotalItems > 0) break;
                            if (!AnyStocked()) break;
                        }
                        if (group.TotalItems <= 0) break;
                        SceneObject slot;
                        // Draws slots the same way. It ends on an occupied slot, or when the group
                        // empties during the search.
                        while (true)
                        {
                            slot = group.SlotsMenu[World.Random.Next(group.SlotsMenu.Length)];
                            yield return null;
                            if (slot != null && slot.Transform.ChildCount > 0) break;
                            if (group.TotalItems <= 0) break;
                        }
                        // Stepping i back cancels the loop's increment, so a failed try does not
                        // use up one of the needed picks; the check at the top of the loop ends
                        // the retries once the unit is empty.
                        if (slot == null || slot.Transform.ChildCount == 0) { i--; continue; }
                        // Facing the unit (its point stands out in front of it, turned like the unit, so away from it).
                        var toUnit = unit.Transform.Position - Transform.Position;
                        toUnit.Y = 0;
                        // Normalizing a vector of almost no length would give an unusable
                        // direction, so a customer standing on the unit's own position takes the
                        // rotation of the standing point instead.
                        if (toUnit.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(toUnit), Vector3.UnitY);
                        else if (unit.PointTarget != null) Transform.Rotation = unit.PointTarget.Transform.Rotation;

                        var item = slot.Transform.GetChild(0);
                        string pick;
                        // The clip follows from the unit's name, freezer being tested first. A
                        // name with none of the three words spends the pass without taking an
                        // item.
                        if (lower.Contains("freezer", StringComparison.Ordinal)) pick = "LowPick";
                        else if (lower.Contains("shelf", StringComparison.Ordinal) || lower.Contains("fridge", StringComparison.Ordinal))
                        {
                            // The body's centre splits the heights, with a band of 0.1 either way:
                            // for a centre at 0.9, an item at 1.2 gives HighPick, at 0.95
                            // MiddlePick and at 0.7 LowPick.
                            var centre = Cold != null ? Cold.Bounds.Center.Y : Transform.Position.Y + 0.9f;
                            var h = item.Position.Y;
                            pick = h > centre + 0.1f ? "HighPick" : h < centre - 0.1f ? "LowPick" : "MiddlePick";
                        }
                        else
                        {
                            yield return null;
                            continue;
                        }
                        // The hand goes to the slot's own height.
                        GetComponent<CustomerDress>()?.SetReach(item.Position);
                        Anim?.Play(pick);
                        var length = Anim?.GetCurrentClipLength() ?? 0;
                        var last = i == needed - 1;
                        // A 4.7 s clip waits about 0.33 s between picks and about 1.57 s on the
                        // last one. A clip shorter than PickShortening gives a negative wait,
                        // which is skipped.
                        var wait = last ? length / 3f : (length - PickShortening) / 3f;
                        if (wait > 0) yield return new WaitForSeconds(wait);

                        // Taken only if it is still there after the reach.
                        if (slot.Transform.ChildCount == 0 || slot.Transform.GetChild(0) != item || item.SceneObject.IsDestroyed) { i--; continue; }
                        var basketSlot = FreeBasketSlot();
                        // A full basket, or one without slots, ends the picking even if more items
                        // were wanted.
                        if (basketSlot == null) break;
                        // Items and the saved record need an ItemInfo, so an object without one
                        // gets it here.
                        var info = item.SceneObject.GetComponent<ItemInfo>() ?? item.SceneObject.AddComponent<ItemInfo>();
                        item.SetParent(basketSlot, false);
                        item.LocalPosition = Vector3.Zero;
                        item.LocalRotation = Quaternion.Identity;
                        item.LocalScale = Vector3.One;
                        Items.Add(info);
                        // The group is told only after the item has been moved to the basket, so
                        // the slot no longer holds it by then.
                        group.TakeItem(slot);
                        yield return null;
                    }
                }
                yield return WaitForEndOfFrame.Instance;
            }

            // The arm comes down from the last reach rather than snapping.
            Anim?.CrossFadeInFixedTime("Movement", 0.4f);
            if (Items.Count >= minItemWillBuy) StartCoroutine(GoToPose());
            else
            {
                // With, say, 3 of 5 wanted items, the unit is freed and IsHoldWaiting cleared, so
                // that FindShelfStateHandle reserves a stocked unit again on a later physics step.
                // GoToPose does its own release in the other case.
                ReleaseShelf();
                IsHoldWaiting = false;
                EnableAgent(true);
            }
        }

        /// <summary>
        /// Gives the random draws in LoadingAction a way to end: without it they would go on for
        /// ever over groups that are all empty.
        /// </summary>
        bool AnyStocked()
        {
            for (var i = 0; i < shelfsWithItem.Count; i++)
                if (shelfsWithItem[i].TotalItems > 0) return true;
            return false;
        }

        // The item is handed along the free slots in order, so it ends in the last free one.
        Transform? FreeBasketSlot()
        {
            // With four free slots the order is 3, 2, 1, 0. LoadItemsData fills from 0 upwards, so
            // a rebuilt basket is continued from its other end, and the child count keeps two
            // items out of one slot.
            for (var i = basketSlots.Count - 1; i >= 0; i--)
                if (basketSlots[i].ChildCount == 0) return basketSlots[i];
            return null;
        }

        /// <summary>Starts for the checkout: joins the register's clients and the queue.</summary>
        public IEnumerator GoToPose()
        {
            ShoppingBasket?.SetActive(true);
            // The state has to be pay before NPCQueue starts, since its loop ends in any other
            // state. LastStep stops FixedUpdate from running the state handlers meanwhile.
            npcState = (int)NPCState.pay;
            LastStep = true;
            EnableAgent(true);
            ReleaseShelf();
            curPayZone = PayingZone;
            var register = PayQueue;
            // A customer already listed is not added again, so TotalClients rises just once for
            // each entry made here.
            if (register != null && !register.Clients.Contains(SceneObject))
            {
                register.Clients.Add(SceneObject);
                register.TotalClients++;
            }
            if (curPayZone == null) yield break;
            var queue = curPayZone.GetComponent<CashPositionIndex>() ?? curPayZone.AddComponent<CashPositionIndex>();
            yield return StartCoroutine(NPCQueue(queue));
        }

        /// <summary>Walks to this customer's place in the queue and stands there, ready to be served.</summary>
        public IEnumerator NPCQueue(CashPositionIndex cashPositionIndex)
        {
            curPayZone ??= cashPositionIndex.SceneObject;
            while (true)
            {
                if (IsDestroyed || FinishShopping || State != NPCState.pay) yield break;
                if (!cashPositionIndex.ListNPC.Contains(this)) cashPositionIndex.ListNPC.Add(this);
                // Worked out anew each frame, because the index drops when somebody ahead leaves
                // the list.
                var place = cashPositionIndex.PlaceOf(cashPositionIndex.ListNPC.IndexOf(this));
                EnableAgent(true);
                RunAnimation(AnimationModeStart.Walk);
                WalkTo(place);
                // A customer pushed 0.4 off its place after its path has ended still counts as
                // there; the 0.6 reach is tighter than ArrivedAt's default, so that it does not
                // stop in a neighbour's place.
                if (NavGrid.FlatDistance(Transform.Position, place) < QueueSnap || ArrivedAt(place, 0.6f))
                {
                    Transform.Position = place;
                    yield return null;
                    EnableAgent(false);
                    Transform.Rotation = cashPositionIndex.Transform.Rotation;
                    RunAnimation(AnimationModeStart.Idle);
                    StartCoroutine(ControllerShopSystem());
                    // The routine ends on arrival and does not follow later changes in the queue;
                    // moving up takes another call, which the Contains check above allows without
                    // a double entry.
                    yield break;
                }
                yield return null;
            }
        }

        IEnumerator ControllerShopSystem()
        {
            IsArrivedCashier = true;
            yield return WaitForEndOfFrame.Instance;
        }

        /// <summary>
        /// Goods still in the basket of a customer removed before paying go back into free slots of
        /// the shelves (their own product first): nothing leaves the shop without a sale.
        /// </summary>
        void PutBackUnpaid()
        {
            // FinishShopping is not looked at: whatever is still in Items counts as unpaid, so
            // sold goods must have left the list before ResetData runs.
            for (var i = 0; i < Items.Count; i++)
            {
                var info = Items[i];
                if (info == null || info.IsDestroyed) continue;
                var group = FreeGroupFor(info.ItemName);
                if (group == null)
                {
                    World.Log.Warning("Customer " + uniqueID + " was removed with \"" + info.ItemName + "\" unpaid and no shelf slot is free for it; the item is lost");
                    info.SceneObject.Destroy();
                    continue;
                }
                World.Log.Info("Customer " + uniqueID + " was removed before paying; \"" + info.ItemName + "\" goes back on " + group.Name);
                var item = info.SceneObject;
                // A tween still running would go on moving the item after it is back on the shelf;
                // the body is made kinematic so that physics does not move it either.
                World.Tweens.KillTweensOf(item.Transform);
                if (item.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
                if (info.boxCollider != null) info.boxCollider.Enabled = false;
                info.HideHighlight();
                item.SetActive(true);
                // FreeGroupFor returned only a group with an empty slot and nothing waits in
                // between, so the index is valid here.
                item.Transform.SetParent(group.SlotsMenu[group.GetEmptySlot()].Transform, true);
                group.PushItem(item);
            }
            Items.Clear();
        }

        /// <summary>
        /// Prefers a partly filled group of the same product, else takes the first empty group.
        /// With an empty group first and a half-full milk group second, milk goes to the second and
        /// bread to the first. Groups holding other products are passed over, and null means that
        /// no place is left.
        /// </summary>
        TriggerShelf? FreeGroupFor(string product)
        {
            var shelves = ManagerNPC?.Shelves;
            if (shelves == null) return null;
            TriggerShelf? empty = null;
            for (var i = 0; i < shelves.Count; i++)
            {
                var unit = shelves[i];
                if (unit == null || unit.IsDestroyed) continue;
                foreach (var g in unit.Shelfs)
                {
                    if (g == null || g.IsDestroyed || g.GetEmptySlot() < 0) continue;
                    var holds = g.triggerShelfDataRuntime?.ItemName;
                    // Stock is required too, as an empty group may still carry the name of a
                    // product; it is then handled as empty below.
                    if (string.Equals(holds, product, StringComparison.Ordinal) && g.TotalItems > 0) return g;
                    if (g.TotalItems == 0) empty ??= g;
                }
            }
            return empty;
        }

        /// <summary>Out of the queue and the register's list, the others moving up.</summary>
        internal void LeaveQueue()
        {
            var register = PayQueue;
            if (register != null) register.ForgetClient(SceneObject);
            // curPayZone is set only on the way to the checkout, so PayingZone stands in before
            // that. ResetData calls this for customers that never queued as well.
            var zone = curPayZone ?? PayingZone;
            var queue = zone?.GetComponent<CashPositionIndex>();
            queue?.RemovePaidNPC(this);
        }
    }
}
