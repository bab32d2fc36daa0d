/*
 * Pins down the JSON text of the saved records, with no files and no world involved. JsonHelper
 * writes a record and reads it back, RecordJson does the writing when the type is known only at
 * run time, and Utils.DeepCopy gives what a write followed by a read would give. The tests fix the
 * key names and their order, how nulls and floats are written, and which input is accepted or
 * refused. A change that fails here would also change how existing saves are read or written.
 */
using System.Numerics;
using System.Text.Json;
using Drel.Game;

namespace Drel.Tests.Data;

public sealed class SaveFormatTests
{
    /// <summary>
    /// Lists the top-level names in the order they stand in the text, so comparing the arrays
    /// checks order as well as spelling.
    /// </summary>
    static string[] Keys(string json) =>
        JsonDocument.Parse(json).RootElement.EnumerateObject().Select(p => p.Name).ToArray();

    /// <summary>
    /// The names are the file format, including their mixed upper and lower case. Unknown keys are
    /// skipped on reading, so after a field is renamed the value under its old key is silently lost
    /// and the default used. Adding or moving a field means changing its row here.
    /// </summary>
    public static TheoryData<object, string> KeyOrders => new()
    {
        { new ShopDataRuntime(), "cash energy shopName level exp expandedLevel shopColor launcher isClose hasStaff shelfs unlockedLicenses boxes cachedPrices timeToResetStaff totalDeliveryTimes currentEnergyCost" },
        { new ShopDataRuntime.Color(), "r g b a" },
        { new ShopDataRuntime.CachedPrice(), "product price" },
        { new BoxDataRuntime(), "boxName itemName itemCount position eulerAngles deliTime energyCost isDelivered" },
        { new ShelfDataRuntime(), "nameId shelfId position eulerAngles triggerShelfs" },
        { new TriggerShelfDataRuntime(), "itemName currentPrice typeShelf slots" },
        { new OtherDataRuntime(), "boxCounter shelfCounter music sfx resolution deliveryTime tutorialIndex firstTimePlay isOnTutorial buyTimesCountInTutorial onFirstDay showWelcome onlineTime curRewardIdx payCount interCount nextTimeToReset playerPos playerEuler isPlayerLocked OnlineRewardStateData firstTimeChangePrice prepareToClickToChangPriceUI canThrowNow isEndDay lastSeenTime" },
        { new OnlineRwdState(), "canClaim hasClaim hasMiss" },
        { new DailyDataRuntime(), "revenue collectedExp dailyItems time passedDay hasSetForFirstDay customerAmount" },
        { new DailyItemDataRuntime(), "itemName count" },
        { new NPCDataRuntime(), "nPCDatas" },
        { new NPCData(), "uniqueID skinID agentSpeed Target StartPosition EndPosition LookAtWindow PayingZone PayingZoneAngle curTrans curRotate IsGoAway Arrived IsHoldWaiting LastStep FixedEmpty IsArrivedCashier FinishShopping ItsTooLong CheckpriceOnce ShouldGo GoInShop CanGoInShop ShoppingBasket Paperbag Bankcard CashHandy TimeFixed WaitingTime IsWaitingTooLong PriceTotal TimeInStore minItemWillBuy Mode npcState goToEndpointNotify Items" },
        { new ItemInforStruct(), "priceItem itemName" },
    };

    [Theory]
    [MemberData(nameof(KeyOrders))]
    public void Every_saved_field_is_written_under_its_name_in_declaration_order(object record, string keys)
    {
        // The record arrives as object, so its run-time type is passed along to get the fields of
        // the real class.
        var json = RecordJson.Serialize(record, record.GetType());
        Assert.Equal(keys.Split(' '), Keys(json));
    }

    /// <summary>
    /// Compares the complete text, so an extra key, a space or a 150.0 in place of 150 would fail.
    /// The name, launcher and reset time appear as empty strings.
    /// </summary>
    [Fact]
    public void A_fresh_shop_record_is_written_compactly_with_empty_strings_and_lists()
    {
        Assert.Equal(
            "{\"cash\":150,\"energy\":10,\"shopName\":\"\",\"level\":1,\"exp\":0,\"expandedLevel\":0,\"shopColor\":{\"r\":0,\"g\":0,\"b\":0,\"a\":0}," +
            "\"launcher\":\"\",\"isClose\":true,\"hasStaff\":false,\"shelfs\":[],\"unlockedLicenses\":[],\"boxes\":[],\"cachedPrices\":[]," +
            "\"timeToResetStaff\":\"\",\"totalDeliveryTimes\":0,\"currentEnergyCost\":0}",
            JsonHelper.ToJson(new ShopDataRuntime()));
    }

    [Fact]
    public void Nested_records_vectors_and_null_arrays_take_their_saved_forms()
    {
        var shelf = new ShelfDataRuntime("Shelf_2", 0, new Vector3(1.5f, 0, -2), new Vector3(0, 90, 0));
        shelf.GenerateTriggerShelf(2);
        // Only the first of the two generated shelves gets slots; the second shows that unset
        // slots are written as an empty list, not as null.
        shelf.GetAllTriggerShelf()[0].Slots = [true, false];
        Assert.Equal(
            "{\"nameId\":\"Shelf_2\",\"shelfId\":0,\"position\":{\"x\":1.5,\"y\":0,\"z\":-2},\"eulerAngles\":{\"x\":0,\"y\":90,\"z\":0},\"triggerShelfs\":[" +
            "{\"itemName\":\"\",\"currentPrice\":0,\"typeShelf\":\"\",\"slots\":[true,false]}," +
            "{\"itemName\":\"\",\"currentPrice\":0,\"typeShelf\":\"\",\"slots\":[]}]}",
            JsonHelper.ToJson(shelf));
    }

    /// <summary>
    /// Rows without a text check only the round trip. The literal 16777217 is already stored as
    /// 16777216, because a float cannot hold every whole number above 2^24, and it is that stored
    /// value which must return.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1e-7f, "1E-07")]
    [InlineData(123456.79f, "123456.79")]
    [InlineData(0.3f * 12.99f, null)]
    [InlineData(float.MaxValue, null)]
    [InlineData(float.Epsilon, null)]
    [InlineData(-0.0001234f, null)]
    [InlineData(16777217f, null)]
    public void Floats_read_back_to_the_same_single_precision_value(float value, string? text)
    {
        var json = JsonHelper.ToJson(new ShopDataRuntime { Cash = value });
        // The shortest digits that lead back to the same float are expected: 0.1, not
        // 0.10000000149.
        if (text != null) Assert.StartsWith("{\"cash\":" + text + ",", json);
        var back = JsonHelper.FromJson<ShopDataRuntime>(json);
        // Comparing the bits allows no tolerance, so a difference in the last digit would fail.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.Cash));
        // Also through a general JSON reader, as another program would read it.
        Assert.Equal(value, JsonDocument.Parse(json).RootElement.GetProperty("cash").GetSingle());
    }

    /// <summary>
    /// JSON has no number for these values, so they need another form that is still valid JSON. The
    /// test leaves the form open and asks only that the reader understands it. Assert.Equal treats
    /// NaN as equal to NaN, which == would not.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_JSON_cannot_hold_still_saves_and_reads_back(float value)
    {
        var json = JsonHelper.ToJson(new ShopDataRuntime { Cash = value });
        JsonDocument.Parse(json); // still valid JSON
        Assert.Equal(value, JsonHelper.FromJson<ShopDataRuntime>(json).Cash);
    }

    /// <summary>
    /// JsonHelper cuts a fraction down for a whole-number field, so 4.9 becomes 4. Loading a save
    /// at start is stricter: it reports energy 42.9 as a bad value and uses the default 10.
    /// </summary>
    [Theory]
    [InlineData("{}", 150f, 10)]
    [InlineData("{\"energy\":3}", 150f, 3)]
    [InlineData("{\"cash\":7,\"energy\":2.0}", 7f, 2)]           // either number form for either type
    [InlineData("{\"cash\":1.5e2,\"energy\":4.9}", 150f, 4)]
    [InlineData("{\"cash\":null,\"energy\":5}", 150f, 5)]         // null keeps the default
    [InlineData("\uFEFF{\"cash\":9}", 9f, 10)]                     // a byte-order mark from another program
    [InlineData("{ \"energy\" : 6 ,\n \"cash\" : 8 }", 8f, 6)]     // any key order, any spacing
    public void Missing_keys_keep_the_constructor_defaults(string json, float cash, int energy)
    {
        var s = JsonHelper.FromJson<ShopDataRuntime>(json);
        Assert.Equal((cash, energy), (s.Cash, s.Energy));
        Assert.Empty(s.GetAllBox());
        // A product without a stored price gives -1, which keeps it apart from a price of 0.
        Assert.Equal(-1f, s.GetCachedPriceOf("Milk"));
        Assert.True(s.IsClose);
    }

    [Fact]
    public void Unknown_keys_are_skipped_whatever_they_hold()
    {
        // Unknown keys sit at the root, inside a box and inside a position. The known values after
        // them must still be found, so a skip has to pass over whole nested objects and lists.
        var s = JsonHelper.FromJson<ShopDataRuntime>(
            "{\"future\":{\"a\":[1,{\"b\":null}]},\"cash\":42,\"boxes\":[{\"boxName\":\"Box_9\",\"colour\":\"red\",\"position\":{\"x\":1,\"y\":2,\"z\":3,\"w\":4}}],\"list\":[[],[]]}");
        Assert.Equal(42f, s.Cash);
        var box = Assert.Single(s.GetAllBox());
        Assert.Equal(("Box_9", new Vector3(1, 2, 3)), (box.BoxName, box.Position));
        // A missing string stays null; it becomes empty only once the record has been written and
        // read again.
        Assert.Null(box.ItemName);
    }

    /// <summary>
    /// These cases cover empty text, a wrong root, a cut-off end, a second value after the record,
    /// and values of the wrong kind. An energy of 1e12 is a valid number but is far above the int
    /// limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("{\"cash\":150")]
    [InlineData("{\"cash\":150}{}")]
    [InlineData("{\"cash\":\"lots\"}")]
    [InlineData("{\"energy\":1e12}")]
    [InlineData("{\"boxes\":{}}")]
    public void Text_that_is_not_a_record_is_refused(string json)
    {
        // ThrowsAny also accepts classes derived from JsonException, which the JSON reader throws
        // for malformed text.
        Assert.ThrowsAny<JsonException>(() => JsonHelper.FromJson<ShopDataRuntime>(json));
    }

    [Fact]
    public void A_copy_is_independent_and_follows_the_save_rules()
    {
        var s = new ShopDataRuntime { ShopName = null };
        s.AddBox(new BoxDataRuntime("Box_1", null, 8, Vector3.One, Vector3.Zero, 5, 1));
        s.SetCachedPriceOf("Milk", 1.2f);
        s.shopColor = new ShopDataRuntime.Color(0.215f, 0.215f, 0.215f, 1);

        var copy = Utils.DeepCopy(s);
        // The changes go to the copy, and the checks below look for them in the first record,
        // where they must not appear.
        copy.GetAllBox()[0].ItemCount = 1;
        copy.SetCachedPriceOf("Milk", 9);

        // A copy is not identical in memory: null strings come out empty, just as after saving and
        // loading.
        Assert.Equal("", copy.ShopName);
        Assert.Equal("", copy.GetAllBox()[0].ItemName);
        Assert.Equal(8, s.GetAllBox()[0].ItemCount);
        Assert.Equal(1.2f, s.GetCachedPriceOf("Milk"));
        Assert.Equal(s.shopColor, copy.shopColor);
        // Null is passed through, so callers may copy a record that is not there.
        Assert.Null(Utils.DeepCopy<ShopDataRuntime?>(null));
    }

    [Fact]
    public void Arrays_travel_in_an_Items_wrapper()
    {
        // The second item has a null name, which returns as an empty string below.
        var items = new[] { new DailyItemDataRuntime("Milk", 2), new DailyItemDataRuntime(null, 0) };
        var json = JsonHelper.ToJsonArray(items);
        Assert.Equal("{\"Items\":[{\"itemName\":\"Milk\",\"count\":2},{\"itemName\":\"\",\"count\":0}]}", json);
        var back = JsonHelper.FromJsonArray<DailyItemDataRuntime>(json);
        Assert.Equal(new (string?, int)[] { ("Milk", 2), ("", 0) }, back.Select(b => (b.ItemName, b.Count)));

        var pretty = JsonHelper.ToJsonArray(items, true);
        Assert.Contains("\n", pretty);
        // Reading the indented text and writing it compactly gives the first text again, so the
        // indentation carries no data.
        Assert.Equal(json, JsonHelper.ToJsonArray(JsonHelper.FromJsonArray<DailyItemDataRuntime>(pretty)));
        // Without an Items key the result is an empty array, not null.
        Assert.Empty(JsonHelper.FromJsonArray<int>("{}"));
    }

    [Fact]
    public void Text_is_written_as_UTF8_without_escaping_letters()
    {
        var s = new ShopDataRuntime { ShopName = "Café \"Zoë\" <24/7> 東京" };
        var json = JsonHelper.ToJson(s);
        Assert.Contains("\"shopName\":\"Café \\\"Zoë\\\" <24/7> 東京\"", json);
        Assert.Equal(s.ShopName, JsonHelper.FromJson<ShopDataRuntime>(json).ShopName);
    }
}
