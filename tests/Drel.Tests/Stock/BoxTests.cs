/*
 * Plays through the life of a delivery box in a headless shop: waiting for delivery, being
 * carried, emptied, dropped, trashed or unpacked, and coming back after a restart. Tests either
 * spawn a box themselves or take the starting one, act through scripted keys or direct calls, then
 * step the world and compare the box with its record in ShopData. Timed behaviour is checked just
 * before and just after the expected moment, counting in frames of 1/60 second. The restart tests
 * run two fixtures on one data folder, saving in the first and reading in the second, and delete
 * the folder themselves.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Stock;

/// <summary>Delivery boxes: the delivery gate, the saved record, dropping, trashing and unpacking.</summary>
public class BoxTests
{
    /// <summary>
    /// Builds a box by hand, without adding a record. Name, item, count and wait are set while the
    /// build scope is still open; it closes as the method returns.
    /// </summary>
    static DrelBox Spawn(ShopFixture f, Template template, string name, string item, int count, float deliTime, Vector3 at)
    {
        using (f.World.BeginBuild())
        {
            var o = f.World.Instantiate(template, at);
            o.Name = name;
            var box = o.GetComponent<DrelBox>()!;
            box.ItemName = item;
            box.CountItems = count;
            box.DeliTime = deliTime;
            return box;
        }
    }

    /// <summary>
    /// Requires model, collider and physics body to agree. A false result means at least one of the
    /// three is off, not necessarily all of them.
    /// </summary>
    static bool Shown(DrelBox box) =>
        box.RenderObject!.ActiveSelf && box.GetComponent<Collider>()!.Enabled && !box.GetComponent<Rigidbody>()!.IsKinematic;

    /// <summary>
    /// On the first day the box's own wait decides and the shop's is ignored; on later days it is
    /// the other way round. The second and third rows set the ignored wait above zero to prove it,
    /// and the last shows that a delivered record overrides a running wait.
    /// </summary>
    [Theory]
    // first day, box's own wait, shop's whole wait, record already delivered, shown
    [InlineData(true, 5f, 0f, false, false)]
    [InlineData(true, 0f, 60f, false, true)]
    [InlineData(false, 5f, 0f, false, true)]
    [InlineData(false, 0f, 30f, false, false)]
    [InlineData(false, 0f, 30f, true, true)]
    public void A_box_shows_once_its_delivery_wait_has_run_out(bool firstDay, float deliTime, float shopWait, bool delivered, bool shown)
    {
        using var f = new ShopFixture();
        f.OtherData.OnFirstDay = firstDay;
        f.ShopData.TotalDeliveryTimes = shopWait;
        if (delivered)
            f.ShopData.AddBox(new BoxDataRuntime("Interactive Box #40", "Golden Honey", 8, Vector3.Zero, Vector3.Zero, deliTime, 2) { IsDelivered = true });
        // The name matches the record added above in the delivered case; that is what ties the two
        // together.
        var box = Spawn(f, f.Shop.ModsController!.BoxSmall!, "Interactive Box #40", "Golden Honey", 8, deliTime, new Vector3(-2, 0.17f, -2));
        f.Step(2);
        Assert.Equal(shown, Shown(box));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_waiting_box_appears_when_the_countdown_reaches_zero(bool firstDay)
    {
        using var f = new ShopFixture();
        f.OtherData.OnFirstDay = firstDay;
        // The one-second wait goes where the day's rule looks for it: on the box for the first
        // day, on the shop afterwards.
        f.ShopData.TotalDeliveryTimes = firstDay ? 0 : 1f;
        var box = Spawn(f, f.Shop.ModsController!.BoxSmall!, "Interactive Box #41", "Golden Honey", 8, firstDay ? 1f : 0f, new Vector3(-2, 0.17f, -2));
        f.Step(2);
        Assert.False(Shown(box));
        // The delivery panel steps the front box's wait once a frame.
        f.Step(30);
        Assert.False(Shown(box));
        // The box has now had 72 frames, about 1.2 seconds, against a wait of one; at the check
        // before it was 32 frames, about 0.53 seconds.
        f.Step(40);
        Assert.True(Shown(box));
    }

    [Fact]
    public void A_carried_box_writes_only_its_count_and_its_place_once_it_lies_on_the_floor()
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        var box = f.StartBox();
        var record = box.boxData!;
        var saved = record.Position;
        f.PickUp(box);
        // Walks off with the box, so its real position now differs from the saved one and a record
        // that followed the hands would show it.
        f.StandAndAim(new Vector3(-3, 0, 2.6f), new Vector3(-3, 1.5f, 4f));
        f.Seconds(0.3f);
        Assert.Equal(saved, record.Position);

        f.AimAtGroup(f.FrontGroup());
        f.PressKey(Key.F);
        f.Step();
        // One of the eight items went onto the shelf. The count is written at once, while the
        // position still waits for the box to be put down.
        Assert.Equal(7, record.ItemCount);
        Assert.Equal(saved, record.Position);

        // Dropped ahead onto the shop floor, it is thrown forward and then lies still.
        f.StandAndAim(new Vector3(0.5f, 0, 3f), new Vector3(0.5f, 0, 6f));
        // G does nothing while the drop button is not interactable, so this separates a blocked
        // drop from a failed throw.
        Assert.True(f.Linker.DropBtn!.IsInteractable());
        var before = f.Player.Transform.Position;
        f.PressKey(Key.G);
        f.Seconds(3f);
        Assert.False(f.Flags.IsHoldingBox);
        Assert.Null(f.Player.BoxHolding);
        var lying = box.Transform.Position;
        // The player faces along +Z, so a forward throw shows as a larger Z than the player's own.
        Assert.True(lying.Z > before.Z + 0.8f, $"thrown forward, lies at {lying}");
        Assert.Equal(lying, record.Position);
        Assert.Equal(7, record.ItemCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_box_in_the_trash_is_removed_once_even_when_trashed_twice(bool sameFrame)
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        var box = f.StartBox();
        f.PickUp(box);
        f.AimAtBin();
        var heard = (SilentAudioBackend)f.World.Audio.Backend;
        // Forgets sounds played during start-up and pick-up, so that the count at the end covers
        // the trashing alone.
        heard.ClearHistory();
        // A second trashing, as the laptop's clean-up might do: in the same frame as the first
        // (both jumps land together) or while the first is in flight.
        if (sameFrame)
        {
            box.IsOnUses(false, null, true);
            box.IsOnUses(false, null, true);
        }
        else
        {
            f.PressKey(Key.G);
            box.IsOnUses(false, null, true);
        }
        // Outlasts the one-second jump and the quarter second before removal, leaving time for a
        // second landing to be noticed.
        f.Seconds(2f);
        Assert.True(box.IsDestroyed);
        Assert.Empty(f.ShopData.GetAllBox());
        // Only the first landing removes the box: the removal's sound plays once.
        Assert.Equal(1, heard.PlayCount("trashCloseSound"));
    }

    /// <summary>
    /// Landing is expected at 1 second and removal at 1.25. The checks fall at 0.9 (in the air),
    /// 1.05 (landed), 1.17 (still there) and 1.32 seconds (gone).
    /// </summary>
    [Fact]
    public void A_trashed_box_jumps_into_the_bin_in_one_second_and_goes_a_quarter_second_after_landing()
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        var box = f.StartBox();
        f.PickUp(box);
        f.AimAtBin();
        var bin = f.Shop.binController!.trashPos!.Transform.Position;
        // Goes straight to the scripted input, so the frames stepped by Seconds below are the
        // whole of the measured time.
        f.Input.PressKey(Key.G);
        f.Seconds(0.9f);
        Assert.True(Vector3.Distance(bin, box.Transform.Position) > 0.05f, "still in the air");
        f.Seconds(0.15f);
        Assert.True(Vector3.Distance(bin, box.Transform.Position) < 0.01f, $"in the bin, at {box.Transform.Position}");
        f.Seconds(0.12f);
        Assert.False(box.IsDestroyed);
        f.Seconds(0.15f);
        Assert.True(box.IsDestroyed);
    }

    [Fact]
    public void A_dropped_box_puffs_and_the_puff_is_gone_three_seconds_later()
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        var box = f.StartBox();
        f.PickUp(box);
        f.StandAndAim(new Vector3(0.5f, 0, 3f), new Vector3(0.5f, 0, 6f));
        bool Puff() => f.World.FindObjectsOfType<PuffBall>().Count > 0;
        Assert.False(Puff());
        f.PressKey(Key.G);
        Assert.True(Puff());
        // Checks at about 2.8 and 3.1 seconds enclose the three-second life of the puff.
        f.Seconds(2.8f);
        Assert.True(Puff());
        f.Seconds(0.3f);
        Assert.False(Puff());
    }

    [Fact]
    public void A_stocked_item_jumps_into_its_slot_in_three_quarters_of_a_second()
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        var box = f.StartBox();
        f.PickUp(box);
        f.AimAtGroup(f.FrontGroup());
        // Relies on F taking the first item of the box's list; the reference is kept because the
        // item moves from the box to the shelf.
        var item = box.Items[0];
        f.Input.PressKey(Key.F);
        f.Seconds(0.7f);
        // The local position is measured from the slot, so zero means arrived. The looks at 0.7
        // and 0.8 seconds lie on either side of 0.75.
        Assert.True(item.Transform.LocalPosition.Length() > 1e-3f, $"still on its way, at {item.Transform.LocalPosition}");
        f.Seconds(0.1f);
        Assert.Equal(Vector3.Zero, item.Transform.LocalPosition);
        Assert.Equal(Vector3.One, item.Transform.LocalScale);
    }

    [Fact]
    public void A_carried_box_counts_its_items_down_to_empty()
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        var box = f.StartBox();
        f.PickUp(box);
        f.AimAtGroup(f.FrontGroup());
        Assert.Equal("Items Remain: 8", f.Player.itemsRemain!.Text);
        f.PressKey(Key.F);
        Assert.Equal("Items Remain: 7", f.Player.itemsRemain.Text);
        // With the press above this makes eight, the whole box; at zero the text changes its
        // wording instead of showing a 0.
        for (var i = 0; i < 7; i++) f.PressKey(Key.F);
        Assert.Equal("Your box is Empty", f.Player.itemsRemain.Text);
    }

    [Fact]
    public void The_bin_lid_lifts_only_once_the_tutorial_has_shown_the_trash_and_only_once()
    {
        using var f = new ShopFixture();
        var bin = (BinController)f.Shop.binController!;
        var lid = bin.cap!.Transform;
        // While this flag is off, Open must leave the lid at its closed height of 1.71.
        f.OtherData.CanThrowNow = false;
        bin.Open();
        f.Seconds(0.5f);
        Assert.False(bin.isOpening);
        Assert.Equal(1.71f, lid.LocalPosition.Y, 3);

        f.OtherData.CanThrowNow = true;
        bin.Open();
        bin.Open();
        // The second Open must not start another tween on the lid, which would move it again or
        // further than 2.35.
        Assert.Single(f.World.Tweens.ActiveTweens, t => t.Target == lid);
        // A quarter of a second up.
        f.Seconds(0.2f);
        Assert.InRange(lid.LocalPosition.Y, 1.72f, 2.34f);
        f.Seconds(0.07f);
        Assert.Equal(2.35f, lid.LocalPosition.Y, 3);
        // Half a second after opening, the lid still rests at 2.35, so nothing from the repeated
        // call arrives late.
        f.Seconds(0.23f);
        Assert.Equal(2.35f, lid.LocalPosition.Y, 3);
        Assert.True(bin.IsHighlighted);
        bin.Close();
        bin.Close();
        f.Seconds(0.5f);
        Assert.Equal(1.71f, lid.LocalPosition.Y, 3);
        Assert.False(bin.IsHighlighted);
    }

    [Fact]
    public void Boxes_come_back_after_a_restart_where_they_lay_with_what_was_left_in_them()
    {
        // Chosen here rather than by the fixture because both runs need the same folder; keepData
        // stops the first run's disposal from deleting it.
        var path = ShopFixture.NewDataPath();
        try
        {
            Vector3 pos, euler;
            using (var f = new ShopFixture(path, keepData: true))
            {
                f.Seconds(0.5f);
                var box = f.StartBox();
                f.PickUp(box);
                f.AimAtGroup(f.FrontGroup());
                for (var i = 0; i < 3; i++) f.PressKey(Key.F);
                f.StandAndAim(new Vector3(0.5f, 0, 3f), new Vector3(0.5f, 0, 6f));
                f.PressKey(Key.G);
                f.Seconds(3f);
                pos = box.Transform.Position;
                euler = box.Transform.EulerAngles;
                // Changed after the box was filled, so the items in the second run can show 1.2
                // only if the rebuild takes the price from the saved data.
                f.ShopData.SetCachedPriceOf("Rolled Oats", 1.2f);
                f.Save();
            }
            using (var f = new ShopFixture(path, keepData: true))
            {
                f.Seconds(0.5f);
                var box = f.StartBox();
                // Back where it lay (it may settle a little once physics runs again).
                Assert.True(Vector3.Distance(pos, box.Transform.Position) < 0.1f, $"{pos} vs {box.Transform.Position}");
                // Wrapping keeps yaws on either side of the full turn close: 359 and 1 degrees
                // differ by 2, not 358.
                var turn = MathF.Abs(MathUtil.WrapAngle(euler.Y - box.Transform.EulerAngles.Y));
                Assert.True(turn < 5f, $"yaw {euler.Y} vs {box.Transform.EulerAngles.Y}");
                // Eight items less the three put on the shelf; those three are looked for in the
                // front group below.
                Assert.Equal(5, box.CountItems);
                Assert.Equal(5, box.Items.Count);
                for (var j = 0; j < 5; j++)
                {
                    // The remaining items fill the box's first slots in order, without gaps.
                    Assert.Same(box.Slots[j].Transform, box.Items[j].Transform.Parent);
                    Assert.Equal(1.2f, box.Items[j].GetComponent<ItemInfo>()!.Priceitem);
                }
                Assert.Single(f.ShopData.GetAllBox());
                Assert.Equal(3, f.FrontGroup().TotalItems);
            }
        }
        finally
        {
            try { Directory.Delete(path, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_furniture_box_comes_back_with_its_furniture_and_unpacks_where_it_stands()
    {
        var path = ShopFixture.NewDataPath();
        try
        {
            int counter;
            using (var f = new ShopFixture(path, keepData: true))
            {
                // Only a record is added, with no box object in this run; the second run has to
                // build both the box and the fridge inside it.
                f.ShopData.AddBox(new BoxDataRuntime("BigBox #9", "Dairy Fridge", 1, new Vector3(2, 0.46f, 3), Vector3.Zero, 0, 3) { IsDelivered = true });
                counter = f.OtherData.ShelfCounter;
                f.Save();
            }
            using (var f = new ShopFixture(path, keepData: true))
            {
                f.Seconds(0.5f);
                var box = f.World.FindObjectsOfType<DrelBox>().Single(b => b.Name == "BigBox #9");
                var fridge = box.Items.Single();
                // The fridge gets its number when the box is rebuilt, the next after the saved
                // counter, and the shelf record is later looked up by this name.
                Assert.Equal("Dairy Fridge #" + (counter + 1), fridge.Name);
                Assert.False(fridge.ActiveSelf);
                Assert.Equal("Dairy Fridge", box.ItemName);

                // The player walks up and taps it open.
                f.StandAndAim(new Vector3(2, 0, 1.5f), box.Transform.Position);
                Assert.Contains("UnpackItem", f.ShownButtons());
                f.Tap();
                f.Seconds(0.5f);
                Assert.True(box.IsDestroyed);
                Assert.True(fridge.ActiveSelf);
                Assert.Null(fridge.Transform.Parent);
                // The fridge keeps the box's X but stands at its own height of 0.27, not at the
                // 0.46 of the box.
                Assert.Equal(0.27f, fridge.Transform.Position.Y, 3);
                Assert.Equal(2, fridge.Transform.Position.X, 1);
                Assert.Equal(11, fridge.Layer);
                // Unpacking swaps one record for another: the box's goes and a shelf record with
                // the fridge's six groups takes its place.
                Assert.Null(f.ShopData.GetBox("BigBox #9"));
                var record = f.ShopData.GetShelf(fridge.Name);
                Assert.NotNull(record);
                Assert.Equal(6, record!.GetAllTriggerShelf().Count);
            }
        }
        finally
        {
            try { Directory.Delete(path, true); } catch (IOException) { }
        }
    }
}

/// <summary>Trashing boxes that are not in the player's hands, as the laptop's clean-up does.</summary>
public class FloorTrashTests
{
    /// <summary>
    /// Trashing usually starts from the hands, so it could also clear the holding state. Here the
    /// trashed box is another one, and the flag, the held box and the items text must stay as they
    /// were.
    /// </summary>
    [Fact]
    public void Trashing_a_box_from_the_floor_leaves_the_carried_box_in_the_hands()
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        var carried = f.StartBox();
        using (f.World.BeginBuild())
        {
            var o = f.World.Instantiate(f.Shop.ModsController!.BoxSmall!, new Vector3(-2.5f, 0.17f, -2.5f));
            o.Name = "Interactive Box #30";
            o.GetComponent<DrelBox>()!.ItemName = "Golden Honey";
        }
        f.Step(2);
        var empty = f.World.FindObjectsOfType<DrelBox>().Single(b => b.Name == "Interactive Box #30");
        f.PickUp(carried);
        empty.IsOnUses(false, null, true);
        // Longer than the 1.25 seconds from jump to removal, so the box is gone before the hands
        // are checked.
        f.Seconds(1.5f);
        Assert.True(empty.IsDestroyed);
        Assert.True(f.Flags.IsHoldingBox);
        Assert.Same(carried, f.Player.BoxHolding);
        Assert.True(f.Player.ItemsRemainText!.ActiveSelf);
    }
}
