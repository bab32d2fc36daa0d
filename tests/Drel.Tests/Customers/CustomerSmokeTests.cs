/*
 * Runs an opened shop with eight items on a shelf through 40 steps of two seconds, writing each
 * customer's state, the item total and finally the world's log to the test output; it asserts
 * nothing, so only an exception makes it fail.
 */
using Drel.Game;
using Xunit.Abstractions;
using Drel.Tests.Shop;
using Drel.Tests.Stock;

namespace Drel.Tests.Customers;

public class CustomerSmokeTests
{
    readonly ITestOutputHelper log;
    public CustomerSmokeTests(ITestOutputHelper log) => this.log = log;

    [Fact]
    public void Smoke()
    {
        using var f = new ShopFixture();
        f.Tune();
        f.Stock(f.FrontGroup(), "Rolled Oats", 8);
        f.OpenShop();
        // The printed time is where the step began: lines marked 0s show the shop two seconds
        // later.
        for (var s = 0; s < 40; s++)
        {
            f.Seconds(2);
            foreach (var c in f.Customers())
                log.WriteLine($"{s * 2}s {c.Name} {c.State} pos {c.Transform.Position} arrived {c.Arrived} inshop {c.GoInShop} items {c.Items.Count}/{c.minItemWillBuy} hold {c.IsHoldWaiting} agent {c.Agent!.Enabled} {c.Agent.HasPath}");
            log.WriteLine($"total {f.Shop.TotalItems}");
        }
        foreach (var e in f.World.Log.Entries) log.WriteLine(e.ToString());
    }
}
