/*
 * Runs the counter with one or more customers in the simulated shop and checks who is served, when
 * the queue moves and what gets booked. Each test starts from its own quiet fixture, sends
 * customers, advances time with Seconds, Step or RunUntil and then reads the register, the queue
 * and the day's figures. Service by the player follows a fixed order: take the register, wait for
 * the items, scan them, tap the payment, then settle; Pay bundles the steps after the register is
 * taken. Service by the cashier needs only HasStaff on the register and enough running time. The
 * day's totals come from the static DataRuntimeManager.Instance.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Customers;
using Drel.Tests.Shop;
using Drel.Tests.Stock;

namespace Drel.Tests.Checkout;

/// <summary>Several customers at the counter, one after the other, served by the player or a hired cashier.</summary>
public class QueueTests
{
    /// <summary>
    /// Serves one customer from laid-out items to the confirmed payment. The register must already
    /// be taken and npc must be the customer it is serving. Cash is settled by counting out exactly
    /// the change the screen asks for, a card by keying the bill. Whether the sale went through is
    /// left for the caller to check.
    /// </summary>
    static void Pay(ShopFixture f, DrelNPC.NPC npc)
    {
        Assert.True(f.ItemsLaidOut());
        // The loop runs over a copy, so it stays valid if a scan alters the customer's own list.
        foreach (var item in npc.Items.ToList()) f.ScanByTap(item);
        f.TapPayment(npc);
        // The total is read only after all items are scanned, because it is the sum that has to be
        // keyed for a card.
        var bill = f.Register().TotalCents;
        if (npc.Mode == (int)ModePayement.Cash)
        {
            f.CountOut(f.Register().cashPaymentController!.ChangeCents);
            f.Press(Key.Enter);
        }
        else
        {
            f.KeyIn(Money.Plain(bill));
            f.Press(Key.Enter);
        }
    }

    [Fact]
    public void A_queue_of_three_is_served_in_turn_and_the_next_moves_up_when_a_payment_starts()
    {
        using var f = CheckoutSteps.Quiet();
        var a = f.SendCustomer(ModePayement.Cash, ("Rolled Oats", 1.5f));
        // The pauses of 1.5 seconds stagger the customers, so that the order of arrival, and with
        // it the expected queue, is settled.
        f.Seconds(1.5f);
        var b = f.SendCustomer(ModePayement.MasterCard, ("Golden Honey", 2f), ("Whole Milk", 1f));
        f.Seconds(1.5f);
        var c = f.SendCustomer(ModePayement.Cash, ("Penne Pasta", 0.7f));
        var queue = f.Queue();
        Assert.True(f.RunUntil(() => a.IsArrivedCashier && b.IsArrivedCashier && c.IsArrivedCashier, 90));
        Assert.Equal([a, b, c], queue.ListNPC);
        // The queue's own position is the spot for the customer at its head; b is measured against
        // it once a has left the list.
        var zone = queue.Transform.Position;

        f.TakeRegister();
        Assert.Same(a.SceneObject, f.Register().UsingCharacter);
        Assert.True(f.ItemsLaidOut());
        f.ScanByTap(a.Items[0]);
        // Until its payment starts the first keeps the head of the queue.
        Assert.Equal([a, b, c], queue.ListNPC);
        // Tapping the payment takes a off the queue, yet a stays the register's UsingCharacter
        // until the money is settled. The queue and the register therefore name different
        // customers during a payment.
        f.TapPayment(a);
        Assert.Equal([b, c], queue.ListNPC);
        Assert.True(f.RunUntil(() => b.IsArrivedCashier && Vector3.Distance(b.Transform.Position, zone) < 0.05f, 10));
        // The next is not served before the payment completes.
        Assert.Same(a.SceneObject, f.Register().UsingCharacter);
        f.CountOut(f.Register().cashPaymentController!.ChangeCents);
        f.Press(Key.Enter);
        Assert.True(a.FinishShopping);

        // The counter turns to the next customer by itself during this wait; the register is not
        // taken a second time.
        f.Seconds(2.5f);
        Assert.Same(b.SceneObject, f.Register().UsingCharacter);
        Pay(f, b);
        Assert.True(b.FinishShopping);
        f.Seconds(2.5f);
        Assert.Same(c.SceneObject, f.Register().UsingCharacter);
        Pay(f, c);
        Assert.True(c.FinishShopping);

        var day = DataRuntimeManager.Instance!.dailyData;
        Assert.Equal(3, day.CustomerAmount);
        // 1.5 + (2 + 1) + 0.7 = 5.2, compared to three decimals because the revenue is a float
        // sum. Experience grows by one per sale, not per item.
        Assert.Equal(5.2f, day.Revenue, 3);
        Assert.Equal(3, f.ShopData.Exp);
        Assert.Empty(queue.ListNPC);
        Assert.Equal(0, f.Register().TotalClients);
        Assert.True(f.RunUntil(() => !f.Customers().Any(n => n.FinishShopping), 60));
    }

    [Fact]
    public void Leaving_while_the_customer_steps_up_and_coming_back_serves_the_same_customer_from_the_start()
    {
        using var f = CheckoutSteps.Quiet();
        var npc = f.SendCustomer(ModePayement.MasterCard, ("Rolled Oats", 1.5f), ("Golden Honey", 2f), ("Whole Milk", 1f));
        Assert.True(f.Arrives(npc));
        f.TakeRegister();
        // The customer steps up to the counter; the player leaves before its items are out.
        Assert.True(f.Register().IsBussy);
        Assert.Equal(0, f.Register().TotalItemScane);

        f.Press(Key.Tab);
        // Leaving takes some time, so the locks, the leave button and the player's position are
        // checked only after it has run.
        f.Seconds(0.8f);
        Assert.False(f.Register().IsLocked);
        Assert.False(f.Flags.IsLocked);
        Assert.False(f.Linker.LeaveCash.IsShown());
        var exit = f.Shop.TransformController!.TargetOutCash!.Position;
        // Only the distance on the ground counts: Y is set to zero on both sides, so a difference
        // in height between the exit point and the player does not matter.
        Assert.True(Vector3.Distance(new Vector3(exit.X, 0, exit.Z), f.Player.Transform.Position with { Y = 0 }) < 0.01f);
        Assert.Equal(1, f.Register().leaveTimes);
        // Away from the counter nothing more is laid out.
        f.Seconds(2);
        Assert.Equal(0, f.Register().TotalItemScane);
        // The items must not hang under any slot, or the second service would not start from an
        // empty counter.
        Assert.All(npc.Items, i => Assert.DoesNotContain(i.Transform.Parent, f.Register().Slots));

        f.TakeRegister();
        Assert.True(f.ItemsLaidOut());
        Assert.Equal(3, f.Register().TotalItemScane);
        // Item i sits in slot i again, which shows that laying out restarted at the first slot and
        // put nothing down twice. The total is then 1.5 + 2 + 1 = 4.5, written without a trailing
        // zero.
        for (var i = 0; i < 3; i++) Assert.Equal(f.Register().Slots[i], npc.Items[i].Transform.Parent);
        foreach (var item in npc.Items.ToList()) f.ScanByTap(item);
        Assert.Equal("4.5$", f.Register().PriceTotal!.Text);
        Assert.Equal(3, f.Register().ContainerItems!.ChildCount);
        // Once scanning has begun the counter is left only after the sale.
        Assert.False(f.Linker.LeaveCash.IsShown());
    }

    [Fact]
    public void Leaving_the_register_at_the_tutorials_checkout_step_moves_the_tutorial_on()
    {
        using var f = CheckoutSteps.Quiet();
        f.OtherData.TutorialIndex = 5;
        // The value differs from the 75 used at the counter, so a view that was not restored after
        // leaving would show up.
        f.Scene.Camera.FieldOfView = 82;
        f.TakeRegister();
        Assert.True(f.OtherData.IsPlayerLocked);
        Assert.Equal(75, f.Scene.Camera.FieldOfView);
        f.Press(Key.Tab);
        f.Seconds(0.8f);
        Assert.Equal(6, f.OtherData.TutorialIndex);
        // The player's own field of view comes back.
        Assert.Equal(82, f.Scene.Camera.FieldOfView);
        Assert.False(f.OtherData.IsPlayerLocked);
        Assert.Contains("Leave_checkout", AnalyticsManager.Instance!.LoggedNames());
    }

    [Fact]
    public void A_hired_cashier_serves_three_queued_customers_while_the_player_is_elsewhere()
    {
        using var f = CheckoutSteps.Quiet();
        var register = f.Register();
        register.HasStaff = true;
        // A frame has to pass after the flag is set before the cashier's figure is checked.
        f.Step();
        Assert.True(register._anim!.SceneObject.ActiveSelf);
        var a = f.SendCustomer(ModePayement.Cash, ("Rolled Oats", 1.5f), ("Golden Honey", 2f));
        f.Seconds(1.5f);
        var b = f.SendCustomer(ModePayement.MasterCard, ("Whole Milk", 1f));
        f.Seconds(1.5f);
        var c = f.SendCustomer(ModePayement.Cash, ("Penne Pasta", 0.5f), ("Penne Pasta", 0.5f));
        // The baseline must be read before the first sale is booked. The three sales then add 3.5
        // + 1 + 1 = 5.5.
        var cash = f.ShopData.Cash;

        Assert.True(f.RunUntil(() => a.FinishShopping, 90));
        Assert.Equal("EMPLOYEE SOLD: $3.5", register.LastStaffNotice);
        Assert.Equal("EMPLOYEE SOLD: $3.5", f.Shop.textNotify!.Text);
        Assert.True(f.RunUntil(() => b.FinishShopping, 60));
        Assert.True(f.RunUntil(() => c.FinishShopping, 60));
        // Two items at 0.5 make one notice over $1: the notice gives the sum of the sale, not the
        // price of an item.
        Assert.Equal("EMPLOYEE SOLD: $1", register.LastStaffNotice);

        Assert.Equal(cash + 5.5f, f.ShopData.Cash, 3);
        var day = DataRuntimeManager.Instance!.dailyData;
        Assert.Equal(3, day.CustomerAmount);
        Assert.Equal(5.5f, day.Revenue, 3);
        // The daily record counts units sold under a name, so two packs in one basket give 2.
        Assert.Equal(2, day.GetDailyItem("Penne Pasta")!.Count);
        Assert.Equal(3, f.ShopData.Exp);
        Assert.False(register.IsLocked);
        Assert.Empty(f.Queue().ListNPC);
    }

    [Fact]
    public void A_cashier_whose_hire_ends_mid_sale_finishes_it_and_the_player_at_the_counter_serves_the_next()
    {
        using var f = CheckoutSteps.Quiet();
        var register = f.Register();
        var staff = f.World.FindObjectOfType<ShopUIManager>(includeInactive: true)!;
        // RemoveStaff has to end the hire on this very register, so the link is filled in if the
        // scene left it null.
        staff.cashRegister ??= register;
        // The player stands at the counter when the hire begins.
        f.TakeRegister();
        register.HasStaff = true;
        var a = f.SendCustomer(ModePayement.Cash, ("Rolled Oats", 1.5f), ("Golden Honey", 2f));
        f.Seconds(1.5f);
        var b = f.SendCustomer(ModePayement.Cash, ("Penne Pasta", 0.5f));
        Assert.True(f.Arrives(a));
        // The hire may end only once the cashier is really serving, otherwise no sale would be
        // under way to finish.
        Assert.True(f.RunUntil(() => register.StaffServing, 5));
        // A second into the sale the hire runs out.
        f.Seconds(1f);
        staff.RemoveStaff();
        Assert.False(register.HasStaff);
        // With two items the cashier needs 2 x 1.0 + 0.5 seconds, so the hire ended about a second
        // in and the rest of the sale runs without HasStaff.
        Assert.True(f.RunUntil(() => a.FinishShopping, 10));
        var day = DataRuntimeManager.Instance!.dailyData;
        Assert.Equal(1, day.CustomerAmount);
        Assert.Equal(3.5f, day.Revenue, 3);
        f.Step(2);
        // Nothing of the first sale is left on the counter, so the next payment can start.
        Assert.All(register.Slots, s => Assert.Equal(0, s.ChildCount));
        Assert.True(f.Arrives(b));
        // The player took the register before the hire began and is not sent there again, so b
        // must become the served customer without a new tap.
        Assert.True(f.RunUntil(() => register.Served == b, 10));
        Pay(f, b);
        Assert.True(b.FinishShopping);
        Assert.Equal(2, day.CustomerAmount);
        Assert.Equal(4f, day.Revenue, 3);
    }

    [Fact]
    public void A_hire_that_ends_mid_sale_lets_the_cashier_finish_it_and_the_player_then_serves_the_next()
    {
        using var f = CheckoutSteps.Quiet();
        var register = f.Register();
        var laptop = f.World.FindObjectOfType<ShopUIManager>(includeInactive: true)!;
        // The hire is set in the shop's data and on the register alike, so that both agree before
        // it expires.
        f.ShopData.HasStaff = register.HasStaff = true;
        // The end of the hire is set to the present moment; the check further down passes a time
        // one second later and so finds it expired.
        f.ShopData.TimeToResetStaff = f.World.Clock.Now;
        var a = f.SendCustomer(ModePayement.Cash, ("Rolled Oats", 1.5f), ("Golden Honey", 2f));
        Assert.True(f.Arrives(a));
        // The first item is scanned when the hire runs out; the player steps up at once.
        f.Seconds(1.2f);
        // At 1.2 seconds the sale is still open, as two items take 2.5 seconds to book.
        Assert.False(a.FinishShopping);
        var cash = f.ShopData.Cash;
        laptop.CheckStaffTimeRemove(f.World.Clock.Now.AddSeconds(1));
        Assert.False(register.HasStaff);
        var b = f.SendCustomer(ModePayement.MasterCard, ("Whole Milk", 1f));
        f.TakeRegister();
        // HasStaff is already false, so the player gets the counter although the cashier's sale is
        // still running.
        Assert.True(register.IsLocked);

        Assert.True(f.RunUntil(() => a.FinishShopping, 10));
        // Booked once, by the cashier.
        Assert.Equal(cash + 3.5f, f.ShopData.Cash, 3);
        Assert.Equal(1, DataRuntimeManager.Instance!.dailyData.CustomerAmount);
        Assert.True(f.Arrives(b));
        Assert.True(f.ItemsLaidOut());
        Assert.Same(b, register.Served);
        // The handover from cashier to player must leave no error in the log either.
        Assert.DoesNotContain(f.World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_cashier_books_a_customer_in_one_second_an_item_and_half_a_second_more()
    {
        using var f = CheckoutSteps.Quiet();
        var register = f.Register();
        register.HasStaff = true;
        var npc = f.SendCustomer(ModePayement.Cash, ("Rolled Oats", 1.5f), ("Golden Honey", 2f));
        Assert.True(f.Arrives(npc));
        // 2 x 1.0 + 0.5 seconds and a frame; the queue's own frame of arrival starts it.
        f.Seconds(2.4f);
        Assert.False(npc.FinishShopping);
        f.Seconds(0.2f);
        Assert.True(npc.FinishShopping);
    }

    [Fact]
    public void With_a_hired_cashier_the_player_cannot_take_the_counter()
    {
        using var f = CheckoutSteps.Quiet();
        f.Register().HasStaff = true;
        // The tap is still made and logged for the analytics, but it is answered with a notice and
        // neither the register nor the player gets locked.
        f.TakeRegister();
        Assert.Equal("THE CASHIER IS BUSY.", f.Shop.textNotify!.Text);
        Assert.False(f.Register().IsLocked);
        Assert.False(f.Flags.IsLocked);
        Assert.Contains("tap_Checkout", AnalyticsManager.Instance!.LoggedNames());
    }

    [Fact]
    public void A_hire_saved_with_the_shop_has_the_cashier_back_after_a_restart()
    {
        var path = ShopFixture.NewDataPath();
        // The first shop is disposed at the end of this block, before the second one starts on the
        // same folder; keepData leaves the saved files there for it.
        using (var f = CheckoutSteps.Quiet(path, keepData: true))
        {
            // Only the shop's saved data is marked. That the register has its cashier after the
            // restart shows that loading carries the flag over.
            f.ShopData.HasStaff = true;
            f.Save();
        }
        using var g = CheckoutSteps.Quiet(path);
        Assert.True(g.Register().HasStaff);
        Assert.True(g.Register()._anim!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Customers_cleared_during_a_payment_leave_the_counter_ready_and_the_player_free_to_go()
    {
        using var f = CheckoutSteps.Quiet();
        var npc = f.SendCustomer(ModePayement.MasterCard, ("Rolled Oats", 1.5f));
        Assert.True(f.Arrives(npc));
        f.TakeRegister();
        Assert.True(f.ItemsLaidOut());
        f.ScanByTap(npc.Items[0]);
        f.TapPayment(npc);
        var cash = f.ShopData.Cash;
        // The customers vanish while the card screen is open. The sale must be dropped as a whole:
        // screen closed, total back to zero, nobody in service, and neither cash nor the customer
        // count changed.
        f.Spawner().DestroyAllNPC();
        f.Step(2);
        var register = f.Register();
        Assert.False(register.bankingPaymentController!.IsShown);
        Assert.Null(register.UsingCharacter);
        Assert.False(register.IsBussy);
        Assert.Equal("0$", register.PriceTotal!.Text);
        Assert.True(f.Linker.LeaveCash.IsShown());
        Assert.Equal(cash, f.ShopData.Cash);
        Assert.Equal(0, DataRuntimeManager.Instance!.dailyData.CustomerAmount);
    }
}
