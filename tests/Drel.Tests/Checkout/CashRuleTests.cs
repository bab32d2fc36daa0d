/*
 * Checks money at checkout on two levels: the cent arithmetic of CashRules and Money is called
 * directly, while the cash and card screens are driven inside a ShopFixture. A screen test looks
 * its screen up with inactive objects included, opens it with Show, which takes the amount due and
 * the paid and failed callbacks, then feeds it clicks or keys and reads the text back. Key input
 * reaches a screen only as the world steps, so frames must run between a key press and the
 * assertion on it. Every screen test builds and disposes its own fixture.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Checkout;

/// <summary>What a cash customer hands over, the change due, and money counted in whole cents.</summary>
public class CashRuleTests
{
    /// <summary>
    /// A unit of 0 means the exact amount. Otherwise the payment lies strictly above the bill, so
    /// 20.00 in units of 5 gives 25.00 and 100.00 in units of 100 gives 200.00, even though the
    /// bill is already a multiple.
    /// </summary>
    [Theory]
    [InlineData(20.00, 10, "30.00", "10.00")]
    [InlineData(20.00, 5, "25.00", "5.00")]
    [InlineData(20.00, 0, "20.00", "0.00")]
    [InlineData(7.50, 10, "10.00", "2.50")]
    [InlineData(4.55, 50, "50.00", "45.45")]
    [InlineData(99.99, 100, "100.00", "0.01")]
    [InlineData(100.00, 100, "200.00", "100.00")]
    [InlineData(0.30, 5, "5.00", "4.70")]
    public void The_customer_pays_the_next_multiple_of_its_unit_above_the_bill(double bill, int unit, string received, string change)
    {
        var total = Money.Cents((float)bill);
        // Bill and payment are both whole cents, so the change is an exact subtraction: 4.55 is
        // 455, the next multiple of 50.00 is 5000, and 4545 is left.
        var got = CashRules.ReceivedCents(total, unit);
        Assert.Equal(received, Money.Fixed(got));
        Assert.Equal(change, Money.Fixed(got - total));
    }

    [Theory]
    // Before 14:00 (stored day time under 28800): 20 exact, 40 small units, 35 of 50, 5 of 100.
    [InlineData(0f, 0, 0, 0)]
    [InlineData(28799f, 19, 3, 0)]
    [InlineData(28799f, 20, 0, 5)]
    [InlineData(28799f, 20, 1, 10)]
    [InlineData(28799f, 59, 2, 15)]
    [InlineData(28799f, 59, 3, 20)]
    [InlineData(28799f, 60, 0, 50)]
    [InlineData(28799f, 94, 0, 50)]
    [InlineData(28799f, 95, 0, 100)]
    [InlineData(28799f, 99, 0, 100)]
    // From 14:00: only 10 exact.
    [InlineData(28800f, 9, 0, 0)]
    [InlineData(28800f, 10, 0, 5)]
    [InlineData(50000f, 19, 3, 20)]
    public void The_unit_follows_the_draw_and_the_shop_clock(float dayTime, int r, int pick, int unit)
    {
        // The draw r selects the band, and pick matters only in the small-unit band, where 0 to 3
        // give 5, 10, 15 and 20. The cases sit on both sides of each limit (19 and 20, 59 and 60,
        // 94 and 95), so moving a limit by one fails here.
        Assert.Equal(unit, CashRules.Unit(dayTime, r, pick));
    }

    [Fact]
    public void Three_dimes_pay_a_change_of_thirty_cents_and_a_float_sum_a_hair_under_still_pays()
    {
        using var f = new ShopFixture();
        var screen = f.World.FindObjectOfType<CashPaymentController>(includeInactive: true)!;
        var paid = 0;
        var failed = 0;
        // A bill of 4.70 met with 5.00 in units of 5 leaves 0.30 due.
        for (var i = 0; i < 200; i++)
        {
            // The amount handed over can differ from one Show to the next, so the screen is
            // reopened until the wanted change comes up. The loop is bounded, and the assertion
            // after it fails if 30 cents never appeared.
            screen.Show("4.7", () => paid++, () => failed++);
            if (screen.ChangeCents == 30) break;
        }
        Assert.Equal(30, screen.ChangeCents);
        Assert.Equal("0.30", screen.changeText!.Text);
        screen.OnClick_Value(0.1f);
        screen.OnClick_Value(0.1f);
        Assert.Equal("0.20", screen.givingText!.Text);
        // Submitting 0.20 against 0.30 calls the failed callback but keeps what was counted out,
        // so one more dime completes the sum.
        screen.OnClick_Submit();
        Assert.Equal(1, failed);
        screen.OnClick_Value(0.1f);
        Assert.Equal("0.30", screen.givingText.Text);
        // The giving text takes trueColor once the counted amount equals the change.
        Assert.Equal(screen.trueColor, screen.givingText.Color);
        screen.OnClick_Submit();
        Assert.Equal(1, paid);
        // The float fields still hold the amounts.
        Assert.Equal(0.3f, screen.change, 4);
        Assert.Equal(0.3f, screen.giving, 4);
    }

    [Theory]
    [InlineData(new[] { 0.1f, 0.2f }, "0.3")]
    [InlineData(new[] { 1.1f, 2.2f, 3.3f }, "6.6")]
    [InlineData(new[] { 0.7f, 0.1f, 0.1f, 0.1f }, "1")]
    [InlineData(new[] { 1.5f, 2f }, "3.5")]
    [InlineData(new[] { 2.85f, 2.85f, 2.85f }, "8.55")]
    public void A_running_bill_is_summed_in_cents_and_written_plainly(float[] prices, string text)
    {
        var cents = 0;
        // Each price is rounded to cents before it is added, so float error cannot build up: three
        // times 2.85 is 855, written 8.55. Plain drops trailing zeros, so 350 becomes 3.5 and 100
        // becomes 1.
        foreach (var p in prices) cents += Money.Cents(p);
        Assert.Equal(text, Money.Plain(cents));
    }

    [Theory]
    [InlineData("$4.55", 455)]
    [InlineData("4.5$", 450)]
    [InlineData("12", 1200)]
    [InlineData("0,3", 30)]
    public void Amounts_read_back_in_cents(string text, int cents)
    {
        // The dollar sign may stand at either end, and a comma serves as the decimal mark, so 0,3
        // reads as 30 cents.
        Assert.True(Money.TryParseCents(text, out var got));
        Assert.Equal(cents, got);
    }

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("-3")]
    [InlineData("99999999999")]
    public void Amounts_that_are_not_money_are_refused(string text) => Assert.False(Money.TryParseCents(text, out _));

    [Fact]
    public void On_the_card_keypad_erasing_stops_at_the_dollar_sign()
    {
        using var f = new ShopFixture();
        var card = f.World.FindObjectOfType<BankingPaymentController>(includeInactive: true)!;
        card.Show("$3.5", 3.5f, () => { }, () => { });
        card.OnClick_Value("3");
        card.OnClick_Value(".");
        Assert.Equal("$3.", card.currentText!.Text);
        // The key "x" erases one character. Five presses outnumber the two typed characters, so
        // the extra ones must leave the dollar sign alone.
        for (var i = 0; i < 5; i++) card.OnClick_Value("x");
        Assert.Equal("$", card.currentText.Text);
    }

    [Theory]
    [InlineData(0.01f, "Cent_1")]
    [InlineData(0.05f, "Cent_5")]
    [InlineData(0.03f, "Cent_5")]
    [InlineData(0.1f, "Cent_10")]
    [InlineData(0.25f, "Cent_25")]
    [InlineData(0.5f, "Cent_50")]
    [InlineData(0.3f, "Cent_50")]
    [InlineData(1f, "Dollar_1")]
    [InlineData(5f, "Dollar_5")]
    [InlineData(2f, "Dollar_5")]
    [InlineData(10f, "Dollar_10")]
    [InlineData(20f, "Dollar_20")]
    [InlineData(50f, "Dollar_50")]
    [InlineData(15f, "Dollar_50")]
    public void Each_value_puts_its_money_object_on_the_counter(float value, string template)
    {
        using var f = new ShopFixture();
        var screen = f.World.FindObjectOfType<CashPaymentController>(includeInactive: true)!;
        // A value without money of its own takes the next larger piece: 0.03 gives Cent_5, 2 gives
        // Dollar_5 and 15 gives Dollar_50.
        Assert.Equal(template, screen.TemplateOf(value)!.Name);
    }

    [Fact]
    public void The_number_pad_works_beside_the_number_row()
    {
        using var f = new ShopFixture();
        var card = f.World.FindObjectOfType<BankingPaymentController>(includeInactive: true)!;
        var paid = 0;
        card.Show("$4.5", 4.5f, () => paid++, () => { });
        foreach (var k in new[] { Key.Keypad4, Key.KeypadDecimal, Key.Keypad5 }) f.Press(k);
        Assert.Equal("$4.5", card.currentText!.Text);
        f.Press(Key.KeypadEnter);
        Assert.Equal(1, paid);
        card.Hide();

        var cash = f.World.FindObjectOfType<CashPaymentController>(includeInactive: true)!;
        cash.Show("3", () => { }, () => { });
        // On this screen a digit key adds a piece of money instead of typing a character: 0 adds
        // 50.00 and 1 adds 0.01, which makes 50.01 from two objects.
        f.Press(Key.Keypad0);
        f.Press(Key.Keypad1);
        Assert.Equal("50.01", cash.givingText!.Text);
        Assert.Equal(2, cash.cashs.Count);
    }

    [Theory]
    // the key, pressed twice so fast that both presses fall within one frame
    [InlineData(Key.Digit1)]
    [InlineData(Key.Keypad1)]
    public void Two_quick_presses_of_one_key_count_twice_on_both_screens(Key one)
    {
        using var f = new ShopFixture();
        var card = f.World.FindObjectOfType<BankingPaymentController>(includeInactive: true)!;
        card.Show("$11", 11f, () => { }, () => { });
        // Both presses land in one frame, so a screen that only asked whether the key went down
        // would count one. The card must show two digits, and the cash screen two cents as two
        // objects.
        f.Input.PressKeyWithinFrame(one, 2);
        f.Step(2);
        Assert.Equal("$11", card.currentText!.Text);
        card.Hide();

        var cash = f.World.FindObjectOfType<CashPaymentController>(includeInactive: true)!;
        cash.Show("3", () => { }, () => { });
        f.Input.PressKeyWithinFrame(one, 2);
        f.Step(2);
        Assert.Equal("0.02", cash.givingText!.Text);
        Assert.Equal(2, cash.cashs.Count);
    }

    [Theory]
    // keys typed faster than the frame rate, all within one frame: they key in the order typed
    [InlineData(new[] { Key.Digit3, Key.Period, Key.Digit0, Key.Digit2 }, "$3.02")]
    [InlineData(new[] { Key.Keypad2, Key.Keypad1 }, "$21")]
    [InlineData(new[] { Key.Keypad1, Key.Keypad2 }, "$12")]
    public void Keys_typed_within_one_frame_key_the_card_amount_in_the_order_typed(Key[] keys, string keyed)
    {
        using var f = new ShopFixture();
        var card = f.World.FindObjectOfType<BankingPaymentController>(includeInactive: true)!;
        card.Show("$3.02", 3.02f, () => { }, () => { });
        // Adding all presses in one callback puts them in the same frame. The pair 2, 1 and its
        // reverse tell typed order from a fixed order of checking keys, which would give the same
        // text for both.
        f.Input.Then(s => { foreach (var k in keys) s.AddPress(k); });
        f.Step(2);
        Assert.Equal(keyed, card.currentText!.Text);
    }
}
