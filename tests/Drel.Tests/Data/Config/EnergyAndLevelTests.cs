/*
 * Checks the figures DataConfigManager gives out, along with the box price and the starting values
 * of the asset records. The table tests pass small tables to ConfigFixture.Manager, so their
 * expected numbers do not depend on the shipped data. The field tw looks unused, but creating it
 * provides the World.Current in which the managers are built. Rows are found by their key: a
 * missing level answers null, a missing customer row is all zeros.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Engine;

namespace Drel.Tests.Data.Config;

public sealed class EnergyAndLevelTests : IDisposable
{
    readonly TestWorld tw = new();
    public void Dispose() => tw.Dispose();

    /// <summary>
    /// The first number is the rise over the market price in percent, the second the energy charged
    /// from there on. The highest band reached counts: 10 to 14.9 is a rise of 49 %, which stays in
    /// the band of 20 and costs 5.
    /// </summary>
    const string Bands = """[ {"changed": 0, "energy": 0}, {"changed": 20, "energy": 5}, {"changed": 50, "energy": 10} ]""";

    /// <summary>
    /// The band limits belong to the band they open, so exactly 20 % already costs 5. A market
    /// price of 0 allows no percentage and must still give an answer.
    /// </summary>
    [Theory]
    [InlineData(10f, 11f, 0)]   // 10 % above: first band
    [InlineData(10f, 12f, 5)]   // exactly 20 %
    [InlineData(10f, 14.9f, 5)]
    [InlineData(10f, 15f, 10)]  // exactly 50 %
    [InlineData(10f, 30f, 10)]  // past the last band
    [InlineData(10f, 9f, 0)]    // below market
    [InlineData(0f, 0f, 0)]     // a product left at zero is no rise
    public void Price_change_energy_follows_the_bands(float market, float price, int energy)
    {
        var m = ConfigFixture.Manager(energyShoe: ConfigFixture.Table("energy.json", Bands));
        Assert.Equal(energy, m.GetEnergyToSetShoePrice(market, price));
    }

    [Fact]
    public void A_table_that_starts_above_zero_charges_nothing_below_its_first_band()
    {
        var m = ConfigFixture.Manager(energyShoe: ConfigFixture.Table("energy.json", """[ {"changed": 10, "energy": 3} ]"""));
        // A rise of 5 % lies below the only band, which starts at 10 %; no row applies and the
        // answer is 0, not the first row.
        Assert.Equal(0, m.GetEnergyToSetShoePrice(10f, 10.5f));
        Assert.Equal(3, m.GetEnergyToSetShoePrice(10f, 11f));
    }

    [Fact]
    public void Level_rows_are_found_by_level_and_missing_rows_answer_null()
    {
        var m = ConfigFixture.Manager(levels: ConfigFixture.Table("levels.json", """[ {"level": 1, "expToLevelUp": 100}, {"level": 2, "expToLevelUp": 200} ]"""));
        Assert.Equal(200, m.GetLeveDataConfig(2)!.expToLevelUp);
        Assert.Null(m.GetLeveDataConfig(3));
        Assert.Null(m.GetLeveDataConfig(0));
    }

    [Fact]
    public void Customer_rows_are_found_by_expansion_level_and_a_missing_one_is_all_zeros()
    {
        // The key growthlicense is in lower case and the last value is null on purpose: names are
        // matched without regard to case, and null reads as 0.
        var m = ConfigFixture.Manager(npc: ConfigFixture.Table("customers.json",
            """[ {"growthlicense": 1, "MaxNoCustomerTime": 20, "NpcSpawnTime": 8, "GoInStoreRate": 35, "MaxItemCanBuy": 4, "MaxSameItemTypeCanBuy": null} ]"""));
        var row = m.GetNpcDataConfig(1);
        Assert.Equal((1, 20f, 8f, 35f, 4, 0), (row.GrowthLicense, row.MaxNoCustomerTime, row.NpcSpawnTime, row.GoInStoreRate, row.MaxItemCanBuy, row.MaxSameItemTypeCanBuy));
        Assert.Equal(default, m.GetNpcDataConfig(0));
    }

    [Fact]
    public void Energy_operations_act_on_the_shop_record_without_limits()
    {
        // The manager is not handed these records, yet it works on them, so they have to exist
        // before the energy calls.
        var records = ConfigFixture.Records();
        var m = ConfigFixture.Manager();
        records.ShopData.Energy = 10;

        // Having exactly the amount asked for is enough. Below, 10 - 15 gives -5 and adding 1000
        // gives 995, so there is neither a floor nor a cap.
        Assert.True(m.CheckRemainEnergy(10));
        Assert.False(m.CheckRemainEnergy(11));
        m.MinusEnergy(15);
        Assert.Equal(-5, records.ShopData.Energy);
        m.PlusEnergy(1000);
        Assert.Equal(995, records.ShopData.Energy);
    }

    [Fact]
    public void Settings_have_their_defaults_and_the_manager_survives_scene_loads()
    {
        var w = World.Current;
        w.Scenes.Register("a", _ => { });
        w.Scenes.Register("b", _ => { });
        w.Scenes.LoadNow("a");
        // Built while scene a is active, so loading b would destroy it if it were an ordinary
        // object of that scene.
        var m = ConfigFixture.Manager();
        Assert.Equal((500, 5, 5), (m.moneyWhenEndDay, m.energyWhenEndDay, m.energyWhenLevelUp));

        w.Scenes.LoadScene("b");
        w.Step(0.02f);
        Assert.Same(m, DataConfigManager.Instance);
        Assert.False(m.IsDestroyed);
    }

    /// <summary>
    /// Eight times 0.3125 is 2.5 and gives 2, eight times 0.4375 is 3.5 and gives 4. These prices
    /// are exact in binary, so the halves are true halves and not rounding noise.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 10f)]
    [InlineData(0.3125f, 2f)]   // 2.5 rounds to even
    [InlineData(0.4375f, 4f)]   // 3.5 rounds to even
    [InlineData(1.5625f, 12f)]  // 12.5
    [InlineData(1.6875f, 14f)]  // 13.5
    public void A_product_box_costs_eight_items_rounded_half_to_even(float priceItem, float boxPrice) =>
        Assert.Equal(boxPrice, new ShopItemSO { PriceItem = priceItem }.GetBoxPrice());

    /// <summary>
    /// With IsItem false the factor of eight is left out: 120 stays 120 and does not become 960.
    /// </summary>
    [Fact]
    public void Furniture_costs_its_own_price() =>
        Assert.Equal(120f, new ShopItemSO { PriceItem = 120, IsItem = false }.GetBoxPrice());

    /// <summary>
    /// IsItem starts as true, so a record made in code counts as a product until it is told
    /// otherwise.
    /// </summary>
    [Fact]
    public void Asset_records_start_with_their_defaults()
    {
        var item = new ShopItemSO();
        Assert.Equal(("", "", 1, true, false), (item.NameItem, item.DescriptionItem, item.Level, item.IsItem, item.IsBigBox));
        var lic = new LicenseSO();
        Assert.Equal(("", "", 1), (lic.NameLicense, lic.DescriptionLicense, lic.Level));
        var exp = new ShopExpandSO();
        Assert.Equal(("", "", 1), (exp.NameItem, exp.DescriptionItem, exp.Level));
    }
}
