using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Customers;
using Drel.Tests.Shop;

namespace Drel.Tests.Checkout;

/// <summary>The player at the counter: a customer steps up, its items are scanned by taps and it pays.</summary>
public class ServiceTests
{
    static readonly (string, float)[] ThreeItems = [("Rolled Oats", 1.5f), ("Golden Honey", 2.25f), ("Whole Milk", 0.8f)];

    [Fact]
    public void A_cash_customer_with_three_items_is_scanned_by_taps_and_pays_with_the_change_counted_out()
    {
        using var f = CheckoutSteps.Quiet();
        var npc = f.SendCustomer(ModePayement.Cash, ThreeItems);
        Assert.True(f.Arrives(npc));
        var register = f.Register();
        f.TakeRegister();
        Assert.True(register.IsLocked);
        Assert.True(f.Flags.IsLocked);
        Assert.True(f.Linker.LeaveCash.IsShown());
        Assert.True(f.ItemsLaidOut());

        var items = npc.Items.ToList();
        for (var i = 0; i < 3; i++) Assert.Equal(register.Slots[i], items[i].Transform.Parent);
        Assert.All(items, it => Assert.True(it.boxCollider!.Enabled && it.hl!.Enabled));

        foreach (var item in items) f.ScanByTap(item);
        var lines = register.ContainerItems!;
        Assert.Equal(3, lines.ChildCount);
        Assert.Equal(["Rolled Oats", "Golden Honey", "Whole Milk"], Enumerable.Range(0, 3).Select(i => lines.GetChild(i).GetChild(0).SceneObject.GetComponent<UIText>()!.Text));
        Assert.Equal(["1.5$", "2.25$", "0.8$"], Enumerable.Range(0, 3).Select(i => lines.GetChild(i).GetChild(1).SceneObject.GetComponent<UIText>()!.Text));
        Assert.Equal("4.55$", register.PriceTotal!.Text);
        // Each passed the scanner on its way to the bag.
        Assert.All(items, it => Assert.NotNull(it.GetComponent<Rigidbody>()));
        Assert.True(npc.CashHandy!.ActiveSelf);
        Assert.False(npc.Bankcard!.ActiveSelf);
        Assert.True(f.Flags.IsCheckingMethode);

        var cash = f.ShopData.Cash;
        var exp = f.ShopData.Exp;
        f.TapPayment(npc);
        var screen = register.cashPaymentController!;
        Assert.True(screen.IsShown);
        Assert.Equal("$4.55", screen.totalText!.Text);
        Assert.True(Money.TryParseCents(screen.receivedText!.Text, out var received));
        Assert.True(Money.TryParseCents(screen.changeText!.Text, out var change));
        Assert.Equal(received - 455, change);
        Assert.Equal(Money.Fixed(change), screen.changeText.Text);

        f.CountOut(change);
        Assert.Equal(screen.changeText.Text, screen.givingText!.Text);
        Assert.Equal(screen.trueColor, screen.givingText.Color);
        f.Press(Key.Enter);
        Assert.False(screen.IsShown);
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
}
