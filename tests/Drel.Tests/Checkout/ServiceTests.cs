/*
 * Plays whole sales at the counter through a ShopFixture and checks what each leaves behind: the
 * shop's cash and experience, the day's totals, the payment screens and the customer. The first
 * test walks through every step by hand, from SendCustomer and TakeRegister to ScanByTap and
 * TapPayment; the others let ServeToPayment bring them to an open payment screen. From there an
 * amount is entered with KeyIn, CountOut or mouse clicks and then confirmed, and the sale goes
 * through or is refused. Each test builds its own fixture, so no sale carries over from one test
 * to another.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Customers;
using Drel.Tests.Shop;

namespace Drel.Tests.Checkout;

/// <summary>The player at the counter: a customer steps up, its items are scanned by taps and it pays.</summary>
public class ServiceTests
{
    /// <summary>
    /// The prices add up to 1.5 + 2.25 + 0.8 = 4.55. The tests spell that total out as "4.55$",
    /// "$4.55", 4.55f and 455 cents, so a changed price, name or order here means changing those
    /// too.
    /// </summary>
    static readonly (string, float)[] ThreeItems = [("Rolled Oats", 1.5f), ("Golden Honey", 2.25f), ("Whole Milk", 0.8f)];

    [Fact]
    public void A_cash_customer_with_three_items_is_scanned_by_taps_and_pays_with_the_change_counted_out()
    {
        using var f = CheckoutSteps.Quiet();
        var npc = f.SendCustomer(ModePayement.Cash, ThreeItems);
        // The waits return false when they run out, so asserting them stops the test at the step
        // that failed and not at a later, puzzling one.
        Assert.True(f.Arrives(npc));
        var register = f.Register();
        f.TakeRegister();
        Assert.True(register.IsLocked);
        Assert.True(f.Flags.IsLocked);
        Assert.True(f.Linker.LeaveCash.IsShown());
        Assert.True(f.ItemsLaidOut());

        // Copied before scanning, so the same three objects can still be checked after the sale,
        // when they must be destroyed.
        var items = npc.Items.ToList();
        // Items fill the slots in the order of the customer's list: item 0 in slot 0, and so on.
        for (var i = 0; i < 3; i++) Assert.Equal(register.Slots[i], items[i].Transform.Parent);
        Assert.All(items, it => Assert.True(it.boxCollider!.Enabled && it.hl!.Enabled));

        f.ScanByTap(items[0]);
        f.ScanByTap(items[1]);
        // Only once the last item has left its slot is the money held out.
        Assert.False(npc.CashHandy!.ActiveSelf);
        // The flag stays false while one item is still on the counter; the same flag must be true
        // below, after the third scan.
        Assert.False(f.Flags.IsCheckingMethode);
        f.ScanByTap(items[2]);
        var lines = register.ContainerItems!;
        Assert.Equal(3, lines.ChildCount);
        // In each receipt line child 0 holds the name and child 1 the price, and the lines keep
        // the order of scanning.
        Assert.Equal(["Rolled Oats", "Golden Honey", "Whole Milk"], Enumerable.Range(0, 3).Select(i => lines.GetChild(i).GetChild(0).SceneObject.GetComponent<UIText>()!.Text));
        // The receipt drops trailing zeros and puts the sign last, so 1.5 reads "1.5$"; the
        // payment screens put the sign first.
        Assert.Equal(["1.5$", "2.25$", "0.8$"], Enumerable.Range(0, 3).Select(i => lines.GetChild(i).GetChild(1).SceneObject.GetComponent<UIText>()!.Text));
        Assert.Equal("4.55$", register.PriceTotal!.Text);
        // Each passed the scanner on its way to the bag.
        Assert.All(items, it => Assert.NotNull(it.GetComponent<Rigidbody>()));
        // ... and rests at the bag point, no longer tappable.
        f.Seconds(2);
        // Any of the end slots will do, within 0.1 of its position; which item rests at which one
        // is not fixed.
        Assert.All(items, it => Assert.Contains(register.EndSlots, e => Vector3.Distance(e.Position, it.Transform.Position) < 0.1f));
        Assert.All(items, it => Assert.False(it.boxCollider!.Enabled));
        Assert.True(npc.CashHandy!.ActiveSelf);
        Assert.False(npc.Bankcard!.ActiveSelf);
        Assert.True(f.Flags.IsCheckingMethode);

        // Taken before paying, since the checks below look at how much the sale adds.
        var cash = f.ShopData.Cash;
        var exp = f.ShopData.Exp;
        f.TapPayment(npc);
        var screen = register.cashPaymentController!;
        Assert.True(screen.IsShown);
        Assert.Equal("$4.55", screen.totalText!.Text);
        // The money handed over differs from run to run, so the change is worked out from the
        // screen in whole cents: 5.00 received would give 500 - 455 = 45.
        Assert.True(Money.TryParseCents(screen.receivedText!.Text, out var received));
        Assert.True(Money.TryParseCents(screen.changeText!.Text, out var change));
        Assert.Equal(received - 455, change);
        Assert.Equal(Money.Fixed(change), screen.changeText.Text);

        f.CountOut(change);
        Assert.Equal(screen.changeText.Text, screen.givingText!.Text);
        Assert.Equal(screen.trueColor, screen.givingText.Color);
        f.Press(Key.Enter);
        Assert.False(screen.IsShown);
        // Cash grows by the total, not by the money received, because the change goes back out.
        // Compared to three decimals, as these are floats.
        Assert.Equal(cash + 4.55f, f.ShopData.Cash, 3);
        Assert.Equal(exp + 1, f.ShopData.Exp);
        var day = DataRuntimeManager.Instance!.dailyData;
        Assert.Equal(1, day.CustomerAmount);
        Assert.Equal(4.55f, day.Revenue, 3);
        Assert.Equal(1, day.GetDailyItem("Rolled Oats")!.Count);
        Assert.Equal(1, day.GetDailyItem("Golden Honey")!.Count);
        Assert.Equal(1, day.GetDailyItem("Whole Milk")!.Count);
        Assert.Equal(0, lines.ChildCount);
        Assert.Equal("0$", register.PriceTotal.Text);
        Assert.All(items, it => Assert.True(it.IsDestroyed));

        // The customer walks out with the bag.
        Assert.True(npc.FinishShopping);
        f.Step(3);
        Assert.True(npc.Paperbag!.ActiveSelf);
        Assert.True(f.RunUntil(() => !f.Customers().Contains(npc), 60));
    }

    [Fact]
    public void A_card_customer_pays_when_the_amount_is_keyed_exactly_as_shown()
    {
        using var f = CheckoutSteps.Quiet();
        var cash = f.ShopData.Cash;
        var npc = f.ServeToPayment(ModePayement.MasterCard, ThreeItems);
        var card = f.Register().bankingPaymentController!;
        Assert.True(card.IsShown);
        Assert.False(f.Register().cashPaymentController!.IsShown);
        Assert.Equal("$4.55", card.totalText!.Text);
        // The bare "$" is the empty entry; keyed characters are added after it.
        Assert.Equal("$", card.currentText!.Text);
        // The pay view: the camera flies to the counter's payment pose.
        f.Seconds(2.1f);
        Assert.True(Vector3.Distance(f.Player.CameraTransform!.Position, f.Register().CameraReference!.Position) < 0.01f);

        f.KeyIn("4.55");
        Assert.Equal("$4.55", card.currentText.Text);
        f.Press(Key.Enter);
        Assert.False(card.IsShown);
        Assert.Equal(cash + 4.55f, f.ShopData.Cash, 3);
        // Checked against a plain 1, which relies on the fixture starting without experience; cash
        // is compared with its earlier value instead.
        Assert.Equal(1, f.ShopData.Exp);
        Assert.Equal(1, DataRuntimeManager.Instance!.dailyData.CustomerAmount);
        Assert.True(npc.FinishShopping);
        Assert.Equal("+4.55$", f.Shop.CashChangedText!.Text);
        // The payment counts for the analytics and for the leave advert's rule.
        Assert.Contains("Payment_1", AnalyticsManager.Instance!.LoggedNames());
        Assert.Equal(1, AdsController.Instance!.adsLogic.conditionCustomerInShop);
        // The camera comes back and the counter is ready for the next customer.
        f.Seconds(2.5f);
        Assert.False(f.Flags.IsCheckingMethode);
        Assert.False(f.Flags.IsMoveCameraForPay);
        Assert.True(f.Linker.LeaveCash.IsShown());
    }

    [Fact]
    public void The_last_digit_and_Enter_typed_in_one_frame_count_in_that_order()
    {
        using var f = CheckoutSteps.Quiet();
        var cash = f.ShopData.Cash;
        f.ServeToPayment(ModePayement.MasterCard, ThreeItems);
        var card = f.Register().bankingPaymentController!;
        f.KeyIn("4.5");
        // The first step holds both keys down in one frame and the second releases them. Were
        // Enter handled before the digit, "$4.5" would be compared with 4.55 and the screen would
        // stay open.
        f.Input.Then(s => { s.KeysHeld.Add(Key.Digit5); s.KeysHeld.Add(Key.Enter); })
            .Then(s => { s.KeysHeld.Remove(Key.Digit5); s.KeysHeld.Remove(Key.Enter); });
        f.Step(2);
        Assert.False(card.IsShown, $"keyed {card.currentText!.Text}");
        Assert.Equal(cash + 4.55f, f.ShopData.Cash, 3);
    }

    /// <summary>
    /// The cases are an amount cut short, one digit too many, a missing decimal point and a single
    /// cent too much.
    /// </summary>
    [Theory]
    [InlineData("4.5")]
    [InlineData("4.555")]
    [InlineData("455")]
    [InlineData("4.56")]
    public void A_wrongly_keyed_amount_sounds_wrong_keeps_the_screen_and_credits_nothing(string keyed)
    {
        using var f = CheckoutSteps.Quiet();
        var cash = f.ShopData.Cash;
        var npc = f.ServeToPayment(ModePayement.MasterCard, ThreeItems);
        var card = f.Register().bankingPaymentController!;
        f.KeyIn(keyed);
        f.Press(Key.Enter);
        Assert.True(f.Played(a => a.wrongSound));
        Assert.True(card.IsShown);
        Assert.Equal(cash, f.ShopData.Cash);
        Assert.Equal(0, f.ShopData.Exp);
        Assert.False(npc.FinishShopping);

        // Erased back to the "$" and keyed right, the sale goes through.
        for (var i = 0; i < 8; i++) f.Press(Key.Backspace);
        // Eight presses are more than the longest case has characters, so the extra ones must
        // leave the "$" standing.
        Assert.Equal("$", card.currentText!.Text);
        f.KeyIn("4.55");
        f.Press(Key.Enter);
        Assert.False(card.IsShown);
        Assert.Equal(cash + 4.55f, f.ShopData.Cash, 3);
    }

    [Fact]
    public void Too_little_change_sounds_wrong_and_credits_nothing_an_exact_sum_needs_none()
    {
        using var f = CheckoutSteps.Quiet();
        f.ShopData.Cash = 50;
        var exactSeen = false;
        var changeSeen = false;
        // The customer's money is drawn each time: serve until both kinds have come.
        for (var n = 0; n < 12 && !(exactSeen && changeSeen); n++)
        {
            // Read anew each round, because every completed sale has already added 3.55.
            var cash = f.ShopData.Cash;
            var npc = f.ServeToPayment(ModePayement.Cash, ("Rolled Oats", 1.5f), ("Golden Honey", 2.05f));
            var screen = f.Register().cashPaymentController!;
            var change = screen.ChangeCents;
            if (change == 0)
            {
                exactSeen = true;
                Assert.Equal("3.55", screen.receivedText!.Text);
                Assert.Equal("0.00", screen.changeText!.Text);
                // With no change due, the untouched count is already right, so Enter alone
                // completes the sale.
                Assert.Equal(screen.trueColor, screen.givingText!.Color);
            }
            else
            {
                changeSeen = true;
                // One cent short is enough to be refused.
                f.CountOut(change - 1);
                Assert.Equal(screen.falseColor, screen.givingText!.Color);
                f.Press(Key.Enter);
                Assert.True(f.Played(a => a.wrongSound));
                Assert.True(screen.IsShown);
                Assert.Equal(cash, f.ShopData.Cash);
                Assert.False(npc.FinishShopping);
                // Reset puts the counted money back; the money objects go.
                Assert.NotEmpty(screen.cashs);
                // A single press clears the whole count, however many notes and coins were laid
                // out.
                f.Press(Key.Backspace);
                Assert.Equal("0.00", screen.givingText.Text);
                Assert.Empty(screen.cashs);
                f.CountOut(change);
            }
            f.Press(Key.Enter);
            Assert.False(screen.IsShown);
            Assert.True(npc.FinishShopping);
            Assert.Equal(cash + 3.55f, f.ShopData.Cash, 3);
            f.Seconds(2.5f);
        }
        // Fails too if twelve customers in a row bring only one kind of payment.
        Assert.True(exactSeen && changeSeen);
    }

    [Fact]
    public void Too_much_change_completes_the_sale_and_the_excess_leaves_the_shops_cash()
    {
        using var f = CheckoutSteps.Quiet();
        // Enough to cover the excess, so the full 50 shows: 100 + 4.55 - 50 = 54.55.
        f.ShopData.Cash = 100;
        f.ServeToPayment(ModePayement.Cash, ThreeItems);
        var screen = f.Register().cashPaymentController!;
        var change = screen.ChangeCents;
        f.CountOut(change);
        f.Press(Key.Digit0); // one more note of 50
        f.Press(Key.Enter);
        Assert.False(screen.IsShown);
        Assert.Equal(100 + 4.55f - 50f, f.ShopData.Cash, 3);
        Assert.Equal("+" + Money.Fixed(455 - 5000) + "$", f.Shop.CashChangedText!.Text);
    }

    [Fact]
    public void Excess_change_never_takes_the_shops_cash_below_zero()
    {
        using var f = CheckoutSteps.Quiet();
        f.ShopData.Cash = 0;
        f.ServeToPayment(ModePayement.Cash, ThreeItems);
        // 10000 cents too much would bring the cash to 0 + 4.55 - 100 = -95.45; it must stop at 0,
        // and the sale still counts.
        f.CountOut(f.Register().cashPaymentController!.ChangeCents + 10000);
        f.Press(Key.Enter);
        Assert.Equal(0, f.ShopData.Cash);
        Assert.Equal(1, DataRuntimeManager.Instance!.dailyData.CustomerAmount);
    }

    [Fact]
    public void The_till_and_the_keypad_work_with_the_mouse_too()
    {
        using var f = CheckoutSteps.Quiet();
        f.ServeToPayment(ModePayement.MasterCard, ("Rolled Oats", 1.5f));
        var card = f.Register().bankingPaymentController!;
        foreach (var key in new[] { "1", ".", "5" })
            Click(f, card.SceneObject.Transform.Find("Window/Key " + key)!.SceneObject.GetComponent<UIButton>()!);
        // "1.5" is accepted below for a price of 1.50, so the trailing zero need not be keyed.
        Assert.Equal("$1.5", card.currentText!.Text);
        Click(f, card.SceneObject.Transform.Find("Window/Ok")!.SceneObject.GetComponent<UIButton>()!);
        Assert.False(card.IsShown);
        Assert.Equal(1, DataRuntimeManager.Instance!.dailyData.CustomerAmount);
    }

    /// <summary>
    /// Taps the middle of the button's rectangle on screen, then runs three frames so the tap is
    /// played out before the next click or check.
    /// </summary>
    static void Click(ShopFixture f, UIButton b)
    {
        var c = b.Rect.ScreenRect.Center;
        f.Input.Tap(c.X, c.Y);
        f.Step(3);
    }
}
