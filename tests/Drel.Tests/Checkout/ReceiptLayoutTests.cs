/*
 * Shows the receipt panel and both payment screens at once and compares their screen rectangles,
 * so that an overlap appears whichever screen is open. The frame stepped after activating them
 * comes before any rectangle is read.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Checkout;

/// <summary>The receipt at the register beside the HUD and the payment screens: nothing it overlaps.</summary>
public class ReceiptLayoutTests
{
    static RectF RectOf(SceneObject o) => o.GetComponent<RectTransform>()!.ScreenRect;

    [Fact]
    public void The_receipt_clears_the_gift_button_and_both_payment_windows_and_stays_on_screen()
    {
        using var f = new ShopFixture();
        f.Step();
        var register = f.Register();
        register.ReceiptPanel!.SetActive(true);
        register.cashPaymentController!.SceneObject.SetActive(true);
        register.bankingPaymentController!.SceneObject.SetActive(true);
        f.Step();
        var receipt = RectOf(register.ReceiptPanel);
        // The search includes inactive buttons, and Single fails the test unless exactly one
        // carries this name.
        var gift = RectOf(f.World.FindObjectsOfType<UIButton>(true).Single(b => b.Name == "OnlineGiftIcon").SceneObject);
        Assert.True(receipt.Intersect(gift).IsEmpty, $"receipt {receipt} over the gift button {gift}");
        foreach (var screen in new Component[] { register.cashPaymentController, register.bankingPaymentController })
        {
            // The inner window is measured, not the screen object that holds it.
            var window = RectOf(screen.Transform.Find("Window")!.SceneObject);
            Assert.True(receipt.Intersect(window).IsEmpty, $"receipt {receipt} under {screen.Name} {window}");
        }
        // Y grows downwards here, so the top edge is checked against zero and the bottom against
        // the screen height.
        Assert.True(receipt.Top >= 0 && receipt.Bottom <= f.World.Screen.Height, $"receipt {receipt} off screen");
    }
}
