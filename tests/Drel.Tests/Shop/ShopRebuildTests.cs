/*
 * Rebuilds a saved shop at several speeds and checks that the result and the loading panel agree
 * with the records. Stock boots one shop to learn which furniture and products the catalogue
 * offers; StockedSave turns these into records, and the fixture runs it before the scene is built,
 * so the rebuild finds them waiting. The first test compares Snapshot texts from a default and a
 * slowed rebuild; the others step a slowed rebuild and watch panel, camera and time scale. Tests
 * read Stock.Value before making their fixture and set RebuildRecordsPerFrame in the built
 * callback, ahead of the first frame.
 */
using System.Numerics;
using System.Text;
using Drel.Engine;
using Drel.Game;

namespace Drel.Tests.Shop;

/// <summary>
/// A saved shop rebuilt over several frames behind the loading panel comes back the same as one
/// rebuilt in a single frame, and the panel's bar follows what is really back.
/// </summary>
public sealed class ShopRebuildTests
{
    /// <summary>
    /// Obj is the template's name, and Groups holds one slot count per shelf group, so { 4, 4 }
    /// means two groups of four slots.
    /// </summary>
    sealed record Furniture(string Obj, int[] Groups);

    // The catalogue's furniture (with its slot counts) and products, from a shop booted once.
    static readonly Lazy<(List<Furniture> Furniture, List<string> Products)> Stock = new(() =>
    {
        using var f = new ShopFixture();
        var furniture = new List<Furniture>();
        var products = new List<string>();
        foreach (var so in f.World.FindObjectOfType<ComputerController>(includeInactive: true)!.AllItems())
        {
            if (so.OBJ == null) continue;
            SceneObject o;
            using (f.World.BeginBuild()) o = f.World.Instantiate(so.OBJ);
            var unit = o.GetComponent<DrelShelf>();
            // Sorts by component: a DrelShelf makes it furniture, neither DrelShelf nor
            // DrelReference makes it a product, and a DrelReference without a DrelShelf lands in
            // neither list.
            if (unit != null) furniture.Add(new Furniture(so.OBJ.Name, unit.Shelfs.Select(g => g.SlotsMenu.Length).ToArray()));
            else if (o.GetComponent<DrelReference>() == null) products.Add(so.NameItem);
            f.World.Destroy(o);
        }
        return (furniture, products);
    });

    /// <summary>
    /// The tests take the sum, 13, as a lower bound for the number of records to rebuild, not as
    /// the exact number.
    /// </summary>
    const int Shelves = 9, Boxes = 4;

    // A stocked save: every kind of furniture with most slots filled, and product boxes.
    static void StockedSave(World _)
    {
        var (furniture, products) = Stock.Value;
        var shop = DataRuntimeManager.Instance!.ShopData;
        for (var i = 0; i < Shelves; i++)
        {
            // Wraps round when the catalogue has fewer than nine kinds; kinds past the ninth get
            // no record.
            var kind = furniture[i % furniture.Count];
            var s = shop.AddShelf(new ShelfDataRuntime(kind.Obj + " #" + (100 + i), 0, new Vector3(-6 + i * 1.5f, 0.2420732f, 6), new Vector3(0, 90 * (i % 4), 0)));
            // Has to come before the loop, which indexes into the groups made here.
            s.GenerateTriggerShelf(kind.Groups.Length);
            for (var g = 0; g < kind.Groups.Length; g++)
            {
                var t = s.GetAllTriggerShelf()[g];
                t.ItemName = products[(i + g) % products.Count];
                t.CurrentPrice = 1.5f + g;
                t.Slots = new bool[kind.Groups[g]];
                // Leaves one slot in three empty, shifted by shelf and group: shelf 0, group 0 has
                // slots 0 and 3 empty and 1 and 2 filled, while group 1 has slot 2 empty.
                for (var k = 0; k < t.Slots.Length; k++) t.Slots[k] = (i + g + k) % 3 != 0;
            }
        }
        for (var i = 0; i < Boxes; i++)
            shop.AddBox(new BoxDataRuntime("Interactive Box #" + (200 + i), products[i % products.Count], 2 + i, new Vector3(-2 + i * 0.6f, 0.17f, -1), Vector3.Zero, 0, 1)).IsDelivered = true;
    }

    // What the rebuild made: every piece of furniture with the items in each slot, every box with
    // its items, the shop's item count and the shop record as saved.
    static string Snapshot(ShopFixture f)
    {
        var sb = new StringBuilder();
        // Sorted by name, since the two rebuilds may create or list objects in different orders
        // and the texts are compared whole.
        foreach (var r in f.World.FindObjectsOfType<DrelReference>(includeInactive: true).OrderBy(r => r.Name, StringComparer.Ordinal))
        {
            sb.Append(r.Name).Append(' ').Append(r.Transform.Position).Append(r.Transform.EulerAngles).Append(r.IsAdded).Append(':');
            foreach (var g in r.GetComponent<DrelShelf>()?.Shelfs ?? [])
            {
                sb.Append(" [").Append(g.TotalItems).Append(' ').Append(g.Prices.FirstOrDefault()?.Text);
                // An empty slot is written as "-", so an item that came back in the wrong slot
                // changes the text even when the group's total is right.
                foreach (var slot in g.SlotsMenu)
                    sb.Append(' ').Append(slot.Transform.ChildCount > 0 ? slot.Transform.GetChild(0).SceneObject.GetComponent<ItemInfo>()?.ItemName : "-");
                sb.Append(']');
            }
            sb.AppendLine();
        }
        foreach (var b in f.World.FindObjectsOfType<DrelBox>(includeInactive: true).OrderBy(b => b.Name, StringComparer.Ordinal))
            sb.Append(b.Name).Append(' ').Append(b.ItemName).Append(' ').Append(b.CountItems).Append(' ').Append(b.Items.Count).Append(' ').Append(b.Transform.Position).AppendLine();
        sb.Append("total ").Append(f.Shop.TotalItems).AppendLine();
        // The record itself is part of the comparison, so a rebuild that alters the saved data
        // differently when spread out is caught too.
        sb.Append(JsonHelper.ToJson(f.ShopData));
        return sb.ToString();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_shop_rebuilt_over_frames_is_the_shop_rebuilt_at_once(int perFrame)
    {
        // StockedSave reads this inside the fixture's constructor; a first use there would boot a
        // second world halfway through starting the first, and both go through the static
        // DataRuntimeManager.Instance.
        _ = Stock.Value;
        string atOnce;
        using (var f = new ShopFixture(beforeLoad: StockedSave))
        {
            Assert.False(f.Shop.IsRebuilding);
            atOnce = Snapshot(f);
        }
        using var spread = new ShopFixture(beforeLoad: StockedSave, built: s => s.Controller.RebuildRecordsPerFrame = perFrame);
        // Starts at two because the fixture's constructor has already stepped two frames.
        var frames = 2;
        while (spread.Shop.IsRebuilding) { spread.Step(); frames++; }

        // One frame for each few records, not all in the first.
        Assert.True(spread.Shop.RebuildTotal >= Shelves + Boxes);
        // Division rounded up: 13 records at three a frame give (13 + 2) / 3 = 5 frames, the last
        // one bringing back a single record.
        Assert.Equal((spread.Shop.RebuildTotal + perFrame - 1) / perFrame, frames);
        // Guards against two snapshots that match only because the stocked save never reached the
        // shop.
        Assert.Contains("Interactive Box #203", atOnce);
        Assert.Equal(atOnce, Snapshot(spread));
    }

    [Fact]
    public void The_loading_panel_shows_what_is_really_back_and_the_clock_waits_for_it()
    {
        _ = Stock.Value;
        using var f = new ShopFixture(beforeLoad: StockedSave, built: s => s.Controller.RebuildRecordsPerFrame = 2);
        var panel = f.Scene.Hud.Transform.Find("RebuildPanel")!.SceneObject;
        var bar = panel.GetComponent<ProgressBar>()!;
        var text = panel.Transform.Find("ProgressText")!.SceneObject.GetComponent<UIText>()!;
        var clock = f.World.Time.TimeAsDouble;
        var names = f.ShopData.GetAllShelf().Select(s => s.NameID).ToHashSet();
        var boxNames = f.ShopData.GetAllBox().Select(b => b.BoxName).ToHashSet();
        var total = names.Count + boxNames.Count;
        Assert.True(total >= Shelves + Boxes);
        Assert.Equal(total, f.Shop.RebuildTotal);
        var last = 0f;
        // Counts the looks taken during the rebuild. With 13 records at two a frame it takes seven
        // frames; two pass in the constructor, so five looks remain, at 4, 6, 8, 10 and 12 back.
        var seen = 0;
        while (f.Shop.IsRebuilding)
        {
            // Counted from the objects in the world rather than from the controller, so that
            // RebuildDone is checked against something independent. Furniture counts once IsAdded
            // is set, not merely when it exists.
            var back = f.World.FindObjectsOfType<DrelBox>(includeInactive: true).Count(b => boxNames.Contains(b.Name))
                + f.World.FindObjectsOfType<DrelReference>(includeInactive: true).Count(r => names.Contains(r.Name) && r.IsAdded);
            Assert.True(panel.ActiveInHierarchy);
            Assert.Null(f.World.MainCamera);
            Assert.Equal(back, f.Shop.RebuildDone);
            Assert.Equal(back / (float)total, bar.Value, 4);
            // The cast drops the fraction: 4 of 13 is 30.77, shown as 30%.
            Assert.Equal("Loading " + (int)(back * 100f / total) + "%", text.Text);
            Assert.True(bar.Value > last);
            Assert.Equal(0f, f.World.Time.TimeScale);
            last = bar.Value;
            seen++;
            f.Step();
        }
        // Two records a frame, two frames of them before the first look.
        Assert.Equal((total + 1) / 2 - 2, seen);
        Assert.False(panel.ActiveInHierarchy);
        Assert.Same(f.Scene.Camera, f.World.MainCamera);
        Assert.Equal(1f, f.World.Time.TimeScale);
        // The game's time stood still behind the panel and runs now.
        Assert.Equal(clock, f.World.Time.TimeAsDouble);
        f.Seconds(2);
        Assert.Equal(clock + 2, f.World.Time.TimeAsDouble, 1);
    }

    [Fact]
    public void In_a_window_the_full_bar_stays_its_held_frames_with_the_view_on()
    {
        _ = Stock.Value;
        using var f = new ShopFixture(beforeLoad: StockedSave, built: s =>
        {
            s.Controller.RebuildRecordsPerFrame = 4;
            // Set before the first frame; the panel then outlives the rebuild, unlike in the test
            // above, where it is gone as soon as IsRebuilding turns false.
            s.Hud.SceneObject.GetComponent<RebuildPanel>()!.holdFrames = 3;
        });
        var panel = f.Scene.Hud.SceneObject.GetComponent<RebuildPanel>()!;
        var bar = f.Scene.Hud.Transform.Find("RebuildPanel")!.SceneObject.GetComponent<ProgressBar>()!;
        while (f.Shop.IsRebuilding)
        {
            Assert.True(panel.Showing);
            Assert.Null(f.World.MainCamera);
            f.Step();
        }
        // Three frames full, drawn behind the panel: the one the last record came back in (just stepped) and two more.
        for (var i = 0; i < 2; i++)
        {
            Assert.True(panel.Showing);
            Assert.Equal(1f, bar.Value);
            Assert.Same(f.Scene.Camera, f.World.MainCamera);
            f.Step();
        }
        // The third full frame has passed, so the panel goes and time runs again.
        Assert.False(panel.Showing);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }
}
