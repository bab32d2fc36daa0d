/*
 * Checks where the tutorial's text panel sits, and whether it can be seen, while a receipt,
 * payment screen, price editor, gift window, gift button or laptop is up. Each test builds its own
 * shop, brings the other element up, lets frames run so the panel can react, and then compares
 * ScreenRect values or reads the CanvasGroup. Two outcomes are told apart: a panel that moves
 * aside stays visible in another rectangle, while one that gives way stays active with alpha 0 and
 * blocks no raycasts. Each test ends by taking the other element away and checking that the panel
 * is back.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Checkout;
using Drel.Tests.Shop;
using Drel.Tests.Stock;

namespace Drel.Tests.Tutorial;

/// <summary>Where the step's text sits while other screens are up: it must not cover what the player reads.</summary>
public class TutorialLayoutTests
{
    [Fact]
    public void At_the_register_the_step_text_moves_clear_of_the_receipt_and_the_card_keypad_and_comes_back_after()
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        f.DoMovementLesson();
        f.PlayStockSteps(upTo: 2);
        f.AimAtBin();
        f.PressKey(Key.G);
        f.Seconds(1.5f);
        f.AimAtTag(f.FrontGroup());
        f.Tap();
        for (var i = 0; i < 21; i++) f.PressKey(Key.Equals);
        f.PressKey(Key.Enter);
        // The people already outside are noted before the sign is tapped, so the tutorial customer
        // can be picked out afterwards as the one new NPC with CheckpriceOnce set.
        var street = f.World.FindObjectsOfType<DrelNPC.NPC>().ToHashSet();
        f.TapSign();
        var customer = Assert.Single(f.World.FindObjectsOfType<DrelNPC.NPC>(), n => !street.Contains(n) && n.CheckpriceOnce);
        var panel = f.Panel().TutorialExplain!.GetComponent<RectTransform>()!;
        // Must be read before the register is taken: the last assertion compares against this
        // place.
        var home = panel.ScreenRect;

        Assert.True(f.Arrives(customer, 120));
        f.TakeRegister();
        Assert.True(f.ItemsLaidOut());
        f.Step();
        var register = f.Register();
        Assert.True(register.ReceiptPanel!.ActiveInHierarchy);
        Assert.True(f.PanelUp());
        var aside = panel.ScreenRect;
        Assert.True(aside.Intersect(register.ReceiptPanel.GetComponent<RectTransform>()!.ScreenRect).IsEmpty, $"text {aside} over the receipt");
        // An empty intersection would also hold for a panel pushed off the screen, so all four
        // edges are checked against the screen too.
        Assert.True(aside.Left >= 0 && aside.Top >= 0 && aside.Right <= f.World.Screen.Width && aside.Bottom <= f.World.Screen.Height);

        // ToList takes a snapshot, so the loop holds even if scanning changes the customer's item
        // list.
        foreach (var item in customer.Items.ToList()) f.ScanByTap(item);
        f.Seconds(2);
        f.TapPayment(customer);
        f.Seconds(2.1f);
        // The cash screen or the card keypad, whichever the customer pays by.
        var screen = customer.Mode == (int)ModePayement.Cash ? (Component)register.cashPaymentController! : register.bankingPaymentController!;
        // The child named Window is measured, not the payment screen's root, because the window is
        // the area the text has to leave free.
        var screenRect = screen.Transform.Find("Window")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(f.PanelUp());
        Assert.True(panel.ScreenRect.Intersect(screenRect).IsEmpty, $"text {panel.ScreenRect} over the payment screen {screenRect}");
        // Both branches read the amount off the screen itself. Cash parses the change into cents
        // and counts it out; the card branch types the total without its leading dollar sign, so
        // "$5.70" would be keyed as "5.70".
        if (customer.Mode == (int)ModePayement.Cash)
        {
            Assert.True(Money.TryParseCents(register.cashPaymentController!.changeText!.Text, out var change));
            f.CountOut(change);
        }
        else f.KeyIn(register.bankingPaymentController!.totalText!.Text.TrimStart('$'));
        // Enter confirms the payment and Tab leaves the counter. The waits between them matter,
        // since the receipt must be gone before the panel is expected home.
        CheckoutSteps.Press(f, Key.Enter);
        f.Seconds(2.5f);
        CheckoutSteps.Press(f, Key.Tab);
        f.Seconds(0.8f);
        Assert.False(register.ReceiptPanel.ActiveInHierarchy);
        Assert.Equal(home, panel.ScreenRect);
    }

    [Fact]
    public void The_night_hint_goes_under_the_gifts_and_comes_back_when_they_close()
    {
        using var f = new ShopFixture();
        f.Step();
        f.Panel().ShowHint("Hint", "There will be no customer come at night");
        f.Step();
        var group = f.Panel().TutorialExplain!.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, group.Alpha);

        // The gift window is switched on directly, without a button press, so the text has to
        // notice it from the window's state within one frame.
        f.Scene.Gifts.mainPanel!.SetActive(true);
        f.Step();
        Assert.Equal(0f, group.Alpha);
        // Alpha 0 only makes the panel invisible; with raycasts still on it could catch clicks
        // meant for the gifts above it.
        Assert.False(group.BlocksRaycasts);

        f.Scene.Gifts.mainPanel.SetActive(false);
        f.Step();
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void The_step_text_does_not_cover_the_price_editor_it_sends_the_player_to()
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        f.DoMovementLesson();
        // Stops at step 3, whose text tells the player to click the price tag, the very action
        // that opens the editor.
        f.PlayStockSteps(upTo: 3);
        Assert.Equal(3, f.OtherData.TutorialIndex);
        f.AimAtTag(f.FrontGroup());
        f.Tap();
        f.Step(2);
        var editor = f.Scene.UI.PanelPrices!;
        Assert.True(editor.ActiveInHierarchy);
        var window = editor.Transform.Find("Window")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        var panel = f.Panel().TutorialExplain!;
        // A panel without a CanvasGroup counts as visible, because null does not match the
        // pattern; only an inactive object or an alpha of 0 or less counts as hidden.
        var shows = panel.ActiveInHierarchy && panel.GetComponent<CanvasGroup>() is not { Alpha: <= 0 };
        var rect = panel.GetComponent<RectTransform>()!.ScreenRect;
        // Hiding and moving aside both pass. The assertion fails only if the text is visible and
        // overlaps the window.
        Assert.False(shows && !rect.Intersect(window).IsEmpty, $"step text {rect} over the price editor {window}");

        // Closed, the step text is back where it was.
        f.PressKey(Key.Backspace);
        f.Step(2);
        Assert.False(editor.ActiveInHierarchy);
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(new RectF(20, 186, 400, 112), panel.GetComponent<RectTransform>()!.ScreenRect);
    }

    [Fact]
    public void The_night_hint_keeps_off_the_gift_button_and_goes_home_once_the_button_is_gone()
    {
        // The save is changed before loading so the shop starts with the tutorial finished; the
        // gift button is expected only then.
        using var f = new ShopFixture(beforeLoad: _ =>
        {
            var o = DataRuntimeManager.Instance!.OtherData;
            o.IsOnTutorial = false;
            o.TutorialIndex = 9;
            o.FirstTimePlay = false;
            o.ShowWelcome = false;
        });
        f.Seconds(0.5f);
        // Inactive objects are included because the text panel may be hidden at this point. Single
        // also fails if either name is missing or used twice.
        var all = f.World.FindObjectsOfType<RectTransform>(includeInactive: true);
        var gift = all.Single(r => r.Name == "OnlineGiftIcon");
        var panel = all.Single(r => r.Name == "TutorialExplain");
        // Without a visible button the overlap check below would prove nothing.
        Assert.True(gift.SceneObject.ActiveInHierarchy, "the gift button shows once the tutorial is over");
        TutorialAllGamePlay.Instance!.ShowHint(DrelController.NightHintTitle, DrelController.NightHint);
        f.Step(2);
        var hint = panel.ScreenRect;
        Assert.True(hint.Intersect(gift.ScreenRect).IsEmpty, $"hint {hint} over the gift button {gift.ScreenRect}");
        Assert.True(hint.Left >= 0 && hint.Top >= 0 && hint.Right <= f.World.Screen.Width && hint.Bottom <= f.World.Screen.Height);

        gift.SceneObject.SetActive(false);
        f.Step(2);
        // The same home rectangle as in the price editor test; a change to the panel's resting
        // place has to be made in both.
        Assert.Equal(new RectF(20, 186, 400, 112), panel.ScreenRect);
    }

    [Fact]
    public void The_night_hint_goes_under_the_laptop_but_a_step_of_the_tutorial_stays_over_it()
    {
        using var f = new ShopFixture();
        f.Step();
        var laptop = f.Scene.UI.PanelComputer!;
        var group = f.Panel().TutorialExplain!.GetComponent<CanvasGroup>()!;
        // A step, as at the ordering steps: it reads over the laptop.
        Assert.True(f.OtherData.IsOnTutorial);
        // The movement lesson has not been done here and the step's text waits for it, so the
        // panel is switched on by hand.
        f.Panel().TutorialExplain!.SetActive(true);
        laptop.SetActive(true);
        f.Step(2);
        Assert.Equal(1f, group.Alpha);
        laptop.SetActive(false);
        f.Step(2);

        // Clearing the flag is what separates the two halves: the same panel now carries a hint
        // instead of a step, and has to yield to the laptop.
        f.OtherData.IsOnTutorial = false;
        f.Panel().ShowHint(DrelController.NightHintTitle, DrelController.NightHint);
        f.Step();
        Assert.Equal(1f, group.Alpha);
        laptop.SetActive(true);
        f.Step(2);
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);
        laptop.SetActive(false);
        f.Step(2);
        Assert.Equal(1f, group.Alpha);
        // The hint was only made transparent under the laptop, not ended, so the panel still
        // reports it.
        Assert.True(f.Panel().ShowsHint);
    }
}
