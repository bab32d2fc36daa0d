/*
 * Covers the settings, daily and customer records as plain objects, without a manager. Only the
 * quality and screen tests build a DataWorld, because those calls read the memory size from the
 * current world or act on it. Some getters change the record: BoxCounter and ShelfCounter move on
 * when read, and the first read of the day clock adds the morning offset. The order and number of
 * reads in these tests is therefore part of what they check.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;

namespace Drel.Tests.Data;

public sealed class OtherRecordsTests
{
    /// <summary>
    /// The getter returns the stored number and then adds one, so three reads give 1, 2, 3 and
    /// leave 4 to be saved.
    /// </summary>
    [Fact]
    public void The_box_counter_hands_out_numbers_and_keeps_the_next_one()
    {
        var o = new OtherDataRuntime();
        Assert.Equal(new[] { 1, 2, 3 }, new[] { o.BoxCounter, o.BoxCounter, o.BoxCounter });
        Assert.StartsWith("{\"boxCounter\":4,\"shelfCounter\":1,", JsonHelper.ToJson(o));
        // Still 1 after ToJson has written the record: saving does not use up a number.
        Assert.Equal(1, o.ShelfCounter);
        Assert.Equal(2, o.ShelfCounter);
    }

    [Fact]
    public void A_fresh_settings_record_has_its_defaults()
    {
        var o = new OtherDataRuntime();
        Assert.True(o.Music && o.Sfx && o.FirstTimePlay && o.IsOnTutorial && o.OnFirstDay && o.ShowWelcome && o.FirstTimeChangePrice);
        Assert.False(o.IsPlayerLocked || o.PrepareToClickToChangPriceUI || o.CanThrowNow || o.IsEndDay);
        Assert.Equal((1f, 0f, 0, 0, -1), (o.Resolution, o.DeliveryTime, o.TutorialIndex, o.OnlineTime, o.CurRewardIdx));
        Assert.Equal("", o.nextTimeToReset);
        Assert.Empty(o.OnlineRewardStateData);
        // Neither call takes a value; from the default true, one call gives false.
        o.SetMusic();
        o.SetSfx();
        Assert.False(o.Music || o.Sfx);
    }

    /// <summary>
    /// A saved 1 means that no choice has been made yet. Up to 3500 MB gives 2, up to 6500 gives 3
    /// and anything above gives 4. The quality level is the resolution less 2 in these rows.
    /// </summary>
    [Theory]
    [InlineData(1f, 2048, 2f, 0)]
    [InlineData(1f, 3500, 2f, 0)]
    [InlineData(1f, 3501, 3f, 1)]
    [InlineData(1f, 6500, 3f, 1)]
    [InlineData(1f, 6501, 4f, 2)]
    [InlineData(2f, 16000, 2f, 0)]   // a choice once made is kept whatever the memory
    [InlineData(4f, 1024, 4f, 2)]
    [InlineData(5f, 1024, 5f, 3)]    // the settings panel's fourth entry
    public void The_quality_is_chosen_from_memory_only_the_first_time(float saved, int memoryMB, float resolution, int quality)
    {
        // The world must exist before FirstCheckingResolution runs, as it supplies the memory size
        // and receives the quality level.
        using var dw = new DataWorld(memoryMB);
        var o = new OtherDataRuntime { Resolution = saved };
        o.FirstCheckingResolution();
        Assert.Equal(resolution, o.Resolution);
        Assert.Equal(quality, dw.World.QualityLevel);
    }

    /// <summary>
    /// The factor scales a 1280 x 720 screen. With 0.333 the height is 239.76, which is cut to 239
    /// where rounding would give 240.
    /// </summary>
    [Fact]
    public void SetResolution_asks_for_the_scaled_screen_truncated_and_full_screen()
    {
        using var dw = new DataWorld();
        (int w, int h, bool full)? asked = null;
        // Subscribed before the first call, or that request would be missed.
        dw.World.Screen.ResolutionRequested += (w, h, f) => asked = (w, h, f);
        new OtherDataRuntime().SetResolution(0.75f);
        Assert.Equal((960, 540, true), asked);
        new OtherDataRuntime().SetResolution(0.333f);
        Assert.Equal((426, 239, true), asked);
    }

    /// <summary>
    /// Whether the offset was applied is saved with the record. If the copy lost that, its first
    /// read would give 30000 + 21600 = 51600.
    /// </summary>
    [Fact]
    public void The_day_clock_gets_the_morning_offset_once_in_the_life_of_the_save()
    {
        var d = new DailyDataRuntime();
        Assert.Equal(21600f, d.Time);
        Assert.Equal(21600f, d.Time);
        d.Time = 30000;
        var copy = Utils.DeepCopy(d);
        Assert.Equal(30000f, copy.Time);
    }

    [Fact]
    public void Daily_items_add_up_per_product_and_a_new_day_keeps_the_day_number_and_clock()
    {
        var d = new DailyDataRuntime { Revenue = 12.5f, CollectedExp = 3, CustomerAmount = 2 };
        d.SetDay(4);
        _ = d.Time;        // the morning offset is applied on the first read
        d.Time = 40000;
        // Names are matched by exact case: the two Milk entries merge into 2 + 3 = 5, while milk
        // becomes a second item.
        d.AddDailyItem("Milk", 2);
        d.AddDailyItem("Milk", 3);
        d.AddDailyItem("milk", 1);
        Assert.Equal(5, d.GetDailyItem("Milk")!.Count);
        Assert.Equal(2, d.GetDailyItems().Count);
        Assert.Null(d.GetDailyItem("Tea"));

        // Clears the day's takings, experience, customers and items, but leaves the day number and
        // the clock for the caller to move on.
        d.ResetDay();

        Assert.Empty(d.GetDailyItems());
        Assert.Equal((0f, 0, 0, 4, 40000f), (d.Revenue, d.CollectedExp, d.CustomerAmount, d.PassedDay, d.Time));
    }

    [Fact]
    public void Customer_records_are_found_and_removed_by_exact_id()
    {
        var n = new NPCDataRuntime();
        var a = new NPCData { uniqueID = "npc-a" };
        n.AddNPCData(a);
        n.AddNPCData(new NPCData { uniqueID = "npc-b" });

        Assert.Same(a, n.GetNpcData("npc-a"));
        Assert.True(n.IsContain("npc-b"));
        Assert.False(n.IsContain("NPC-A"));
        Assert.Null(n.GetNpcData("nobody"));

        // Removing an id that is not there changes nothing and does not throw.
        n.RemoveNPCData("nobody");
        n.RemoveNPCData("npc-a");
        Assert.Equal(new[] { "npc-b" }, n.nPCDatas.Select(x => x.uniqueID));
        Assert.Empty(new NPCData().Items);
    }

    [Fact]
    public void A_customer_record_keeps_every_field_through_a_copy()
    {
        var npc = new NPCData
        {
            uniqueID = "npc-7", skinID = 3, agentSpeed = 1.75f, Target = new Vector3(1, 2, 3), curRotate = new Vector3(0, 270, 0),
            IsGoAway = true, CashHandy = true, TimeInStore = 12.25f, minItemWillBuy = 2,
            Mode = ModePayement.Cash, npcState = NPCState.GoToEndpoint, goToEndpointNotify = "TOO EXPENSIVE",
            Items = { new ItemInforStruct(2.5f, "Milk"), new ItemInforStruct(0.1f, null) },
        };
        // Enums are saved as numbers, here 1 for Cash and 3 for GoToEndpoint, so renumbering their
        // members would change the meaning of existing saves.
        var json = JsonHelper.ToJson(npc);
        Assert.Contains("\"Mode\":1,\"npcState\":3,", json);
        Assert.Contains("\"Items\":[{\"priceItem\":2.5,\"itemName\":\"Milk\"},{\"priceItem\":0.1,\"itemName\":\"\"}]", json);

        var back = Utils.DeepCopy(npc);
        // A shared list would let changes to the copy reach the first customer's basket.
        Assert.NotSame(npc.Items, back.Items);
        Assert.Equal(JsonHelper.ToJson(npc), JsonHelper.ToJson(back));
        // Checks values on the copied object itself, not just the text made from it.
        Assert.Equal((ModePayement.Cash, NPCState.GoToEndpoint, new Vector3(1, 2, 3)), (back.Mode, back.npcState, back.Target));
        Assert.Equal("", back.Items[1].itemName);
    }
}
