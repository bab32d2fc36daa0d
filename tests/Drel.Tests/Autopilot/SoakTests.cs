using Drel.Game;
using Drel.Tests.Shop;
using Xunit.Abstractions;

namespace Drel.Tests.Autopilot;

public class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void Two_days_played_by_input_keep_every_rule()
    {
        var path = ShopFixture.NewDataPath();
        try
        {
            using var rig = new AutopilotRig(path, 11);
            rig.Play(2);
            foreach (var d in rig.Pilot.Days)
                output.WriteLine($"day {d.Day}: open {d.CashAtOpen} close {d.CashAtClose} rev {d.Revenue} served {d.Served} away {d.TurnedAwayEmpty}/{d.TurnedAwayFull}/{d.TurnedAwayClosed}/{d.TurnedAwayPrice} passed {d.PassedPriceCheck} stock {d.StockAtClose} energy {d.Energy} prices {d.PriceChanges}");
            foreach (var f in rig.Pilot.Findings) output.WriteLine("finding: " + f);
            Assert.Empty(rig.Pilot.Failures.Select(f => f.ToString()));
            Assert.Equal(2, rig.Pilot.Days.Count);
        }
        finally
        {
            try { Directory.Delete(path, true); } catch (IOException) { }
        }
    }
}
