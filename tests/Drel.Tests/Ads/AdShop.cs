using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Ads;

static class AdShop
{
    /// <summary>The shop on its second day with adverts on, the network filling every request after 0.2 s.</summary>
    public static ShopFixture SecondDay() => new(options: new GameOptions { Adverts = true }, beforeShop: w =>
    {
        DataRuntimeManager.Instance!.dailyData.PassedDay = 1;
        var network = w.FindObjectOfType<HouseAdNetwork>()!;
        network.settings.network.fillRate = 1f;
        network.settings.network.loadLatencySeconds = 0.2f;
    });
}
