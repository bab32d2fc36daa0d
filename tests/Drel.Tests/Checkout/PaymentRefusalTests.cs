/*
 * Drives the checkout with taps and key presses and reads back the payment window, the notice line
 * and the shop's cash. All but the layout test start from a shop where no customer comes by
 * itself, and ServeToPayment brings one through queue, scanning and the tap on the card or cash,
 * so the window is open when a test begins keying. Enter then settles: an accepted amount closes
 * the window, a refused one leaves it open and puts its reason on the notice line. OwedChange
 * supplies the cash tests with a customer whose change is above zero.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Checkout;

/// <summary>What the payment screens take and refuse, how they write the bill, and what they say when they refuse.</summary>
public class PaymentRefusalTests
{
    /// <summary>
    /// Each row gives the price, the bill as displayed, the keys pressed and the verdict. The
    /// basket holds one item, so its price is the whole bill. The verdict goes by value, not by
    /// spelling: "4.600" and "04.60" equal 4.60 and pass, while "4.601" is a tenth of a cent off
    /// and fails, so the entry is not rounded to cents first.
    /// </summary>
    [Theory]
    // The bill to the cent, with or without the trailing zero.
    [InlineData(4.6f, "$4.60", "4.60", true)]
    [InlineData(4.6f, "$4.60", "4.6", true)]
    [InlineData(4.6f, "$4.60", "4.600", true)]
    [InlineData(4.6f, "$4.60", "04.60", true)]
    [InlineData(12f, "$12.00", "12", true)]
    [InlineData(12f, "$12.00", "12.", true)]
    [InlineData(12f, "$12.00", "12.00", true)]
    [InlineData(0.5f, "$0.50", ".5", true)]
    [InlineData(4.55f, "$4.55", "4.55", true)]
    // Anything else is refused.
    [InlineData(4.6f, "$4.60", "4.5", false)]
    [InlineData(4.6f, "$4.60", "4.06", false)]
    [InlineData(4.6f, "$4.60", "46", false)]
    [InlineData(4.6f, "$4.60", "460", false)]
    [InlineData(4.6f, "$4.60", "4.601", false)]
    [InlineData(4.6f, "$4.60", "4..6", false)]
    [InlineData(4.6f, "$4.60", ".", false)]
    [InlineData(12f, "$12.00", "1.2", false)]
    [InlineData(4.55f, "$4.55", "4.5", false)]
    [InlineData(4.55f, "$4.55", "4.555", false)]
    public void The_card_terminal_takes_the_bill_keyed_to_the_cent_and_refuses_anything_else(float price, string shown, string keyed, bool accepted)
    {
        using var f = CheckoutSteps.Quiet();
        // Read before the sale, since both outcomes are measured against this balance.
        var cash = f.ShopData.Cash;
        var npc = f.ServeToPayment(ModePayement.MasterCard, ("Rolled Oats", price));
        var card = f.Register().bankingPaymentController!;
        Assert.Equal(shown, card.totalText!.Text);
        f.KeyIn(keyed);
        f.Press(Key.Enter);
        if (accepted)
        {
            Assert.False(card.IsShown, $"keyed {card.currentText!.Text}");
            Assert.True(npc.FinishShopping);
            Assert.Equal(cash + price, f.ShopData.Cash, 3);
            // The slice drops the leading dollar sign and the sign returns at the end: "$4.60" is
            // expected as "+4.60$".
            Assert.Equal("+" + shown[1..] + "$", f.Shop.CashChangedText!.Text);
            return;
        }
        Assert.True(card.IsShown);
        Assert.False(npc.FinishShopping);
        Assert.Equal(cash, f.ShopData.Cash);
        Assert.True(f.Played(a => a.wrongSound));
        // The notice quotes the keys as typed, not a parsed number, so "4..6" comes back as
        // "$4..6".
        Assert.Equal("WRONG AMOUNT: $" + keyed + " KEYED, THE BILL IS " + shown, f.Notice());
        // The window says it too, until the next key.
        Assert.Equal(f.Notice(), card.refusalText!.Text);
        f.Press(Key.Backspace);
        Assert.Equal("", card.refusalText.Text);
    }

    [Fact]
    public void Every_refused_card_amount_says_why_and_nothing_keyed_asks_for_the_bill()
    {
        using var f = CheckoutSteps.Quiet();
        f.ServeToPayment(ModePayement.MasterCard, ("Rolled Oats", 4.6f));
        var card = f.Register().bankingPaymentController!;
        f.Press(Key.Enter);
        Assert.Equal("KEY IN THE BILL: $4.60", f.Notice());
        // The second refusal is silent (one wrong sound a payment) but still says why.
        f.Shop.textNotify!.Text = "";
        // The refused empty entry left nothing behind, so these keys start a fresh amount and the
        // notice must read exactly $4.7.
        f.KeyIn("4.7");
        f.Press(Key.Enter);
        Assert.Equal("WRONG AMOUNT: $4.7 KEYED, THE BILL IS $4.60", f.Notice());
        Assert.True(card.IsShown);
    }

    [Fact]
    public void The_refusal_line_of_each_window_lies_inside_it_clear_of_its_buttons_and_rows()
    {
        // No sale is needed here: the two windows are switched on directly and only their
        // rectangles are compared.
        using var f = new ShopFixture();
        f.Step();
        var register = f.Register();
        foreach (var screen in new Component[] { register.cashPaymentController!, register.bankingPaymentController! })
        {
            // One window is up at a time; it is switched off again at the end of its round.
            screen.SceneObject.SetActive(true);
            f.Step();
            var window = screen.Transform.Find("Window")!;
            var line = window.Find("Refusal")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
            var box = window.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
            // The overlap of two rectangles equals the line only when the line lies wholly inside
            // the window.
            Assert.True(box.Intersect(line) == line, $"{screen.Name}: line {line} outside the window {box}");
            foreach (var other in window.SceneObject.GetComponentsInChildren<RectTransform>())
            {
                if (other.Transform == window || other.Name == "Refusal" || other.Transform.IsChildOf(window.Find("Refusal")!)) continue;
                // Only direct children of the window are compared; what is nested deeper, such as
                // a caption within a button, is passed over.
                if (other.Transform.Parent != window) continue;
                Assert.True(line.Intersect(other.ScreenRect).IsEmpty, $"{screen.Name}: line {line} over {other.Name} {other.ScreenRect}");
            }
            screen.SceneObject.SetActive(false);
        }
    }

    [Fact]
    public void The_cash_screen_writes_the_bill_with_two_decimals()
    {
        using var f = CheckoutSteps.Quiet();
        f.ServeToPayment(ModePayement.Cash, ("Rolled Oats", 4.6f));
        var screen = f.Register().cashPaymentController!;
        Assert.Equal("$4.60", screen.totalText!.Text);
        // The receipt keeps the price's own short form.
        Assert.Equal("4.6$", f.Register().PriceTotal!.Text);
    }

    /// <summary>Serves cash customers until one is owed change (the sum handed over is drawn each time).</summary>
    static CashPaymentController OwedChange(ShopFixture f)
    {
        for (var n = 0; n < 12; n++)
        {
            // The bill is 1.50 + 2.05 = 3.55, the figure the cash assertions below rely on.
            f.ServeToPayment(ModePayement.Cash, ("Rolled Oats", 1.5f), ("Golden Honey", 2.05f));
            var screen = f.Register().cashPaymentController!;
            // Returns with the window still open and nothing counted yet, so the caller does the
            // counting.
            if (screen.ChangeCents > 0) return screen;
            // With no change due, Enter alone completes this sale, and the loop goes on to another
            // customer.
            f.Press(Key.Enter);
            f.Seconds(2.5f);
        }
        // Fails loudly instead of handing back a window with nothing due, on which the change
        // tests would prove nothing.
        throw new InvalidOperationException("no customer was owed change");
    }

    [Fact]
    public void Too_little_change_is_refused_with_what_was_counted_and_what_is_due()
    {
        using var f = CheckoutSteps.Quiet();
        var screen = OwedChange(f);
        var due = screen.ChangeCents;
        // Taken after OwedChange, because customers served on the way there have already paid into
        // it.
        var cash = f.ShopData.Cash;
        // One cent short is the narrowest refusal: with 145 due, 144 is counted out.
        f.CountOut(due - 1);
        f.Press(Key.Enter);
        Assert.True(screen.IsShown);
        Assert.Equal(cash, f.ShopData.Cash);
        Assert.Equal("NOT ENOUGH CHANGE: " + Money.Fixed(due - 1) + " GIVEN, " + Money.Fixed(due) + " DUE", f.Notice());
        Assert.Equal(f.Notice(), screen.refusalText!.Text);
        // Nothing counted at all says so too.
        f.Press(Key.Backspace);
        // A single Backspace has emptied the whole count, however many keys built it up, hence
        // 0.00 given.
        f.Press(Key.Enter);
        Assert.Equal("NOT ENOUGH CHANGE: 0.00 GIVEN, " + Money.Fixed(due) + " DUE", f.Notice());
        Assert.True(screen.IsShown);
        // Counting again clears the window's line.
        f.Press(Key.Digit1);
        Assert.Equal("", screen.refusalText.Text);
    }

    [Fact]
    public void Too_much_change_is_taken_but_told()
    {
        using var f = CheckoutSteps.Quiet();
        f.ShopData.Cash = 100;
        var screen = OwedChange(f);
        var cash = f.ShopData.Cash;
        var due = screen.ChangeCents;
        f.CountOut(due);
        f.Press(Key.Digit6); // one dollar too many
        f.Press(Key.Enter);
        Assert.False(screen.IsShown);
        // The shop gains the bill less the surplus handed out: 3.55 - 1.00 = 2.55, so 100 would
        // become 102.55.
        Assert.Equal(cash + 3.55f - 1f, f.ShopData.Cash, 3);
        Assert.Equal("TOO MUCH CHANGE: 1.00 MORE THAN DUE", f.Notice());
    }

    [Fact]
    public void The_right_change_completes_the_sale_with_no_notice()
    {
        using var f = CheckoutSteps.Quiet();
        var screen = OwedChange(f);
        // Blanked so that text left from earlier cannot be mistaken for a notice about this sale.
        f.Shop.textNotify!.Text = "";
        f.CountOut(screen.ChangeCents);
        f.Press(Key.Enter);
        Assert.False(screen.IsShown);
        // Reads the text itself, because Notice() also returns "" for a line that is merely
        // hidden.
        Assert.Equal("", f.Shop.textNotify.Text);
    }

    [Theory]
    [InlineData(ModePayement.Cash)]
    [InlineData(ModePayement.MasterCard)]
    public void A_refusal_s_notice_rises_beside_the_payment_window_and_the_receipt_not_under_them(ModePayement mode)
    {
        using var f = CheckoutSteps.Quiet();
        f.ServeToPayment(mode, ("Rolled Oats", 1.5f), ("Golden Honey", 2.05f));
        var register = f.Register();
        var screen = mode == ModePayement.Cash ? (Component)register.cashPaymentController! : register.bankingPaymentController!;
        // A wrong figure has to be keyed first; Enter on an empty card entry gives the "KEY IN THE
        // BILL" notice instead.
        if (mode == ModePayement.MasterCard) f.KeyIn("3");
        f.Press(Key.Enter);
        Assert.StartsWith(mode == ModePayement.Cash ? "NOT ENOUGH CHANGE" : "WRONG AMOUNT", f.Notice());
        f.Step(10);
        var notice = f.Shop.textNotify!;
        var words = notice.Rect.ScreenRect;
        var window = screen.Transform.Find("Window")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(words.Intersect(window).IsEmpty, $"notice {words} under the payment window {window}");
        var receipt = register.ReceiptPanel!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(register.ReceiptPanel.ActiveInHierarchy);
        Assert.True(words.Intersect(receipt).IsEmpty, $"notice {words} under the receipt {receipt}");
        Assert.True(words.Left >= 0 && words.Right <= f.World.Screen.Width, $"notice {words} on screen");
        // Every word is there, at a size that fits its room.
        var laid = notice.LayoutOnScreen();
        Assert.True(laid.Size.X <= words.Width + 0.5f && laid.Size.Y <= words.Height + 0.5f, $"text {laid.Size} in {words}");
        Assert.True(notice.BestFit);

        // With no window up, a notice is in the middle at its full width again.
        f.Seconds(3);
        // The refused payment leaves its window and receipt up, so both are put away by hand
        // before the next notice is shown.
        screen.SceneObject.SetActive(false);
        register.ReceiptPanel.SetActive(false);
        f.Shop.ShowNotifyText("ANOTHER NOTICE");
        f.Step(2);
        Assert.False(notice.BestFit);
        Assert.Equal(f.World.Screen.Width / 2f, notice.Rect.ScreenRect.Center.X, 1);
        Assert.Equal(1000f, notice.Rect.SizeDelta.X);
    }
}
