/*
 * Checks the rules of the shop record and of the boxes, shelves, licences and prices it holds.
 * Most tests work on a bare ShopDataRuntime; the level tests call dw.StartConfig first, because
 * the Exp thresholds and the energy per level come from the configuration. Boxes and shelves are
 * matched by their ID: adding a known one updates the object already held and returns it, so
 * references to it stay valid. Text lookups are case-sensitive, and a missing price is answered
 * with -1. The staff timer is also checked through its JSON text.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;

namespace Drel.Tests.Data;

public sealed class ShopRecordTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the log counts below start from a fresh
    /// world.
    /// </summary>
    readonly DataWorld dw = new();
    public void Dispose() => dw.Dispose();

    [Fact]
    public void A_fresh_record_is_a_closed_shop_with_150_cash_10_energy_at_level_1()
    {
        var s = new ShopDataRuntime();
        Assert.Equal(150f, s.Cash);
        Assert.Equal(10, s.Energy);
        Assert.Equal(1, s.Level);
        Assert.Equal(0, s.Exp);
        Assert.Equal(0, s.ExpandedLevel);
        Assert.True(s.IsClose);
        Assert.False(s.HasStaff);
        Assert.Equal("", s.Launcher);
        Assert.Null(s.ShopName);
        Assert.Equal(new ShopDataRuntime.Color(0, 0, 0, 0), s.shopColor);
        Assert.Empty(s.GetAllBox());
        Assert.Empty(s.GetAllShelf());
        Assert.Empty(s.unlockedLicenses);
        Assert.Equal(-1f, s.GetCachedPriceOf("Milk"));
    }

    /// <summary>
    /// 150 - 200 would be -50 and is held at 0, while 150 - 150 reaches 0 by itself. The fractions
    /// are exact in binary, so the floats can be compared without a tolerance.
    /// </summary>
    [Theory]
    [InlineData(150f, -200f, 0f)]
    [InlineData(150f, -150f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(150f, 25.5f, 175.5f)]
    [InlineData(10f, -2.5f, 7.5f)]
    public void AddCash_never_goes_below_zero(float start, float add, float expected)
    {
        var s = new ShopDataRuntime { Cash = start };
        s.AddCash(add);
        Assert.Equal(expected, s.Cash);
    }

    [Fact]
    public void One_large_gain_climbs_several_levels_and_stops_at_the_top_of_the_table()
    {
        // 7 is the energy gained per level; each pair is a level and the Exp needed to leave it.
        // 90 + 250 = 340, less 100 gives level 2 with 240, less 200 gives level 3 with 40. Level 3
        // has no row, so the climb stops there.
        dw.StartConfig(7, (1, 100), (2, 200));
        var s = new ShopDataRuntime { Exp = 90 };

        s.AddExp(250);

        Assert.Equal(3, s.Level);
        Assert.Equal(40, s.Exp);
        Assert.Equal(10 + 2 * 7, s.Energy);
        Assert.Equal(1, dw.World.Log.Count("User_Level Level_ID=2"));
        Assert.Equal(1, dw.World.Log.Count("User_Level Level_ID=3"));
        // Reaching the top with 40 left over is not reported; the message comes with the next
        // gain, made when no row is left.
        Assert.False(dw.World.Log.Contains("Level max..."));

        s.AddExp(500);

        Assert.True(dw.World.Log.Contains("Level max..."));
        Assert.Equal(3, s.Level);
        // The 500 is dropped, not banked: Exp stays at 40.
        Assert.Equal(40, s.Exp);
        Assert.Equal(24, s.Energy);
    }

    [Theory]
    [InlineData(0, 50, 1, 50)]    // below the threshold: only adds
    [InlineData(0, 100, 2, 0)]    // exactly the threshold levels up
    [InlineData(99, 1, 2, 0)]
    public void AddExp_levels_up_when_the_row_is_reached(int startExp, int add, int level, int exp)
    {
        // A gain that meets the threshold exactly leaves Exp at 0: 99 + 1 = 100 gives level 2 and
        // 10 + 5 = 15 energy. With 50 the level and the 10 energy stay as they were.
        dw.StartConfig(5, (1, 100), (2, 200), (3, 300));
        var s = new ShopDataRuntime { Exp = startExp };
        s.AddExp(add);
        Assert.Equal(level, s.Level);
        Assert.Equal(exp, s.Exp);
        Assert.Equal(10 + (level - 1) * 5, s.Energy);
    }

    [Fact]
    public void Licences_are_owned_once_and_compared_exactly()
    {
        var s = new ShopDataRuntime();
        Assert.True(s.AddLicense("Snacks"));
        // The result tells whether the licence was new, so a repeat gives false and adds no second
        // entry.
        Assert.False(s.AddLicense("Snacks"));
        Assert.Single(s.unlockedLicenses);
        Assert.True(s.IsUnlockedLicense("Snacks"));
        Assert.False(s.IsUnlockedLicense("snacks"));
    }

    [Fact]
    public void Adding_a_known_box_takes_its_contents_and_place_but_keeps_its_delivery_state()
    {
        var s = new ShopDataRuntime();
        var first = s.AddBox(new BoxDataRuntime("Box_1", "Milk", 8, Vector3.One, Vector3.Zero, 30, 4) { IsDelivered = true });

        var again = s.AddBox(new BoxDataRuntime("Box_1", "Bread", 3, new Vector3(1, 2, 3), new Vector3(0, 90, 0), 99, 9));

        // The new object is only read from. Code that holds the first box sees the new contents
        // without fetching it again.
        Assert.Same(first, again);
        Assert.Single(s.GetAllBox());
        Assert.Equal(("Bread", 3, new Vector3(1, 2, 3), new Vector3(0, 90, 0)), (again.ItemName, again.ItemCount, again.Position, again.EulerAngles));
        // The second box's 99 and 9 are ignored, so a repeated add cannot restart a delivery or
        // change its energy cost.
        Assert.Equal((30f, 4, true), (again.DeliTime, again.EnergyCost, again.IsDelivered));
        Assert.Same(first, s.GetBox("Box_1"));
        Assert.Null(s.GetBox("box_1"));
    }

    [Fact]
    public void RemoveBox_removes_the_given_record_only()
    {
        var s = new ShopDataRuntime();
        var box = s.AddBox(new BoxDataRuntime("Box_1", "Milk", 8, Vector3.Zero, Vector3.Zero, 0, 0));
        // Equal in each value but another object. RemoveBox goes by reference, so it leaves the
        // stored box alone even though IsSameBox calls the two the same.
        var lookalike = new BoxDataRuntime("Box_1", "Milk", 8, Vector3.Zero, Vector3.Zero, 0, 0);

        s.RemoveBox(lookalike);
        Assert.Single(s.GetAllBox());
        Assert.True(lookalike.IsSameBox(box));

        s.RemoveBox(box);
        Assert.Empty(s.GetAllBox());
    }

    [Fact]
    public void UpdateBox_overwrites_the_given_fields()
    {
        var s = new ShopDataRuntime();
        var box = s.AddBox(new BoxDataRuntime("Box_1", "Milk", 8, Vector3.Zero, Vector3.Zero, 10, 2));
        // The last argument is the delivery time, which goes from 10 to 3. EnergyCost has no
        // argument here and stays at 2.
        s.UpdateBox(box, "Tea", 5, Vector3.UnitX, Vector3.UnitY, 3);
        Assert.Equal(("Tea", 5, Vector3.UnitX, Vector3.UnitY, 3f, 2), (box.ItemName, box.ItemCount, box.Position, box.EulerAngles, box.DeliTime, box.EnergyCost));
        s.UpdateBox(box, 1);
        Assert.Equal(1, box.ItemCount);
    }

    [Fact]
    public void Adding_known_furniture_moves_it_and_keeps_its_slot_groups()
    {
        var s = new ShopDataRuntime();
        var shelf = s.AddShelf(new ShelfDataRuntime("Shelf_1", 0, Vector3.Zero, Vector3.Zero));
        shelf.GenerateTriggerShelf(2);
        shelf.GetAllTriggerShelf()[0].ItemName = "Milk";

        // This shelf has no slot groups. Only its position and angles are taken over; replacing
        // the stored shelf with it would lose the two groups and their Milk.
        var again = s.AddShelf(new ShelfDataRuntime("Shelf_1", 0, new Vector3(4, 0, 1), new Vector3(0, 180, 0)));

        Assert.Same(shelf, again);
        Assert.Single(s.GetAllShelf());
        Assert.Equal(new Vector3(4, 0, 1), shelf.Position);
        Assert.Equal(new Vector3(0, 180, 0), shelf.EulerAngles);
        Assert.Equal(2, shelf.GetAllTriggerShelf().Count);
        Assert.Equal("Milk", shelf.GetAllTriggerShelf()[0].ItemName);
    }

    [Fact]
    public void GenerateTriggerShelf_replaces_the_groups_with_empty_ones()
    {
        var shelf = new ShelfDataRuntime("Shelf_1", 0, Vector3.Zero, Vector3.Zero);
        shelf.GenerateTriggerShelf(3);
        shelf.GetAllTriggerShelf()[0].ItemName = "Milk";
        // Calling this on a stocked shelf discards the stock: the three groups become two new
        // ones, and the Milk in the first is gone.
        shelf.GenerateTriggerShelf(2);
        Assert.Equal(2, shelf.GetAllTriggerShelf().Count);
        Assert.All(shelf.GetAllTriggerShelf(), g => Assert.True(g.ItemName == null && g.Slots == null && g.CurrentPrice == 0 && g.TypeShelf == null));
    }

    [Fact]
    public void GetCurrentPrice_takes_the_first_group_of_the_product_in_furniture_order()
    {
        var s = new ShopDataRuntime();
        var a = s.AddShelf(new ShelfDataRuntime("A", 0, Vector3.Zero, Vector3.Zero));
        var b = s.AddShelf(new ShelfDataRuntime("B", 0, Vector3.Zero, Vector3.Zero));
        a.GenerateTriggerShelf(2);
        b.GenerateTriggerShelf(1);
        // The first group of A stays without a product and must be passed over. The search then
        // meets Tea at 2.5 in A before the 9 in B, so neither the highest nor the latest price
        // decides.
        a.GetAllTriggerShelf()[1].ItemName = "Tea";
        a.GetAllTriggerShelf()[1].CurrentPrice = 2.5f;
        b.GetAllTriggerShelf()[0].ItemName = "Tea";
        b.GetAllTriggerShelf()[0].CurrentPrice = 9f;

        Assert.Equal(2.5f, s.GetCurrentPrice("Tea"));
        Assert.Equal(-1f, s.GetCurrentPrice("tea"));
        Assert.Equal(-1f, s.GetCurrentPrice("Milk"));
    }

    [Fact]
    public void Setting_a_cached_price_twice_keeps_one_entry_with_the_second_price()
    {
        var s = new ShopDataRuntime();
        s.SetCachedPriceOf("Milk", 1.5f);
        s.SetCachedPriceOf("Milk", 2.25f);
        s.SetCachedPriceOf("Tea", 3f);
        Assert.Equal(2.25f, s.GetCachedPriceOf("Milk"));
        Assert.Equal("Milk", s.GetCachedPrice("Milk")!.product);
        Assert.Null(s.GetCachedPrice("MILK"));
        // Splitting gives one part more than there are "product" keys. Milk and Tea give three
        // parts, hence 2; a second Milk entry would give 3.
        Assert.Equal(2, JsonHelper.ToJson(s).Split("\"product\"").Length - 1);
    }

    [Fact]
    public void The_staff_timer_reads_back_the_time_it_was_set_to_and_survives_a_save()
    {
        var s = new ShopDataRuntime();
        // Whole seconds only, because the stored text has no fraction and the time must come back
        // equal. The text puts the month first and uses a 24-hour clock.
        var leaves = new DateTime(2025, 3, 9, 17, 4, 59);
        s.TimeToResetStaff = leaves;
        Assert.Equal(leaves, s.TimeToResetStaff);
        Assert.Contains("\"timeToResetStaff\":\"03/09/2025 17:04:59\"", JsonHelper.ToJson(s));
        Assert.Equal(leaves, Utils.DeepCopy(s).TimeToResetStaff);
    }

    [Theory]
    [InlineData("")]
    [InlineData("next tuesday")]
    public void A_staff_timer_that_cannot_be_read_has_long_run_out(string text)
    {
        // The text goes in through JSON because the property itself takes a DateTime. Unreadable
        // text must not make the load fail; it reads as the earliest possible time, which lies
        // before any present moment.
        var s = JsonHelper.FromJson<ShopDataRuntime>("{\"timeToResetStaff\":\"" + text + "\"}");
        Assert.Equal(DateTime.MinValue, s.TimeToResetStaff);
    }
}
