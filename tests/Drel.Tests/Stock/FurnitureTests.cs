/*
 * Drives one shelf's move mode and checks where its ghost may stand, then checks what a shelf
 * brings back after a restart. The first test goes through player input: Lift starts the move,
 * StandAndAim steers the ghost, and keys turn and place it. The two blocking theories skip the
 * lift and call SetPositionGhost directly, reading the verdict from IsTranscripted and PlaceBtn.
 * Restart tests open two fixtures in turn on one data path; the first must save and be disposed
 * before the second loads.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Stock;

/// <summary>Furniture: lifting and placing with the ghost, the spots a ghost may not take, and the record after a restart.</summary>
public class FurnitureTests
{
    /// <summary>Aims at the body of the shelf facing the door (between its boards) and holds until it lifts.</summary>
    static void Lift(ShopFixture f)
    {
        // Stands 1.6 in front of the lowest left group and aims 0.2 above its origin. The closing
        // assertion guarantees callers that move mode is on, so a failed lift shows here and not
        // as a puzzling ghost colour later.
        var g = f.Shelf(1).Shelfs.Single(s => s.Name == "Group 0-0").Transform.Position;
        f.StandAndAim(new Vector3(g.X, 0, g.Z - 1.6f), g + new Vector3(0, 0.2f, 0));
        Assert.Contains("MoveBtn", f.ShownButtons());
        f.Hold(120);
        Assert.True(f.Flags.IsMovingObject);
    }

    /// <summary>
    /// Reads the tint from the first renderer only, which is enough to tell WrongColor from
    /// NormalColor.
    /// </summary>
    static Color GhostColor(DrelReference r) => r.Renders[0].Material!.Color;

    /// <summary>
    /// Walks one shelf through refusal, placing and reload. The refused spot comes first, so the
    /// later success also proves that a red ghost can recover within the same move.
    /// </summary>
    [Fact]
    public void A_ghost_on_a_wall_turns_red_and_cannot_be_placed_and_on_the_floor_it_can()
    {
        var path = ShopFixture.NewDataPath();
        try
        {
            using (var f = new ShopFixture(path, keepData: true))
            {
                f.Seconds(0.5f);
                var shelf = f.Shelf(1);
                var reference = shelf.GetComponent<DrelReference>()!;
                Lift(f);
                Assert.Contains("PlaceBtn", f.ShownButtons());
                // While the move lasts the shelf itself is inactive and only the ghost is seen;
                // placing has to switch it back on.
                Assert.False(shelf.SceneObject.ActiveSelf);

                // The aim point lies on the side wall at x -7, 0.3 above the floor. The steps that
                // follow give the ghost time to move there before its state is read.
                f.StandAndAim(new Vector3(-5.5f, 0, 3f), new Vector3(-7f, 0.3f, 3f));
                f.Step(2);
                Assert.False(reference.IsTranscripted);
                Assert.Equal(f.Shop.WrongColor, GhostColor(reference));
                Assert.False(f.Linker.PlaceBtn!.Interactable);
                // Space is the placing key. On a refused spot it must do nothing, so the move is
                // still running afterwards.
                f.PressKey(Key.Space);
                Assert.True(f.Flags.IsMovingObject);

                f.StandAndAim(new Vector3(-2f, 0, 0.8f), new Vector3(-2f, 0, 2.2f));
                f.Step(2);
                Assert.True(reference.IsTranscripted);
                Assert.Equal(f.Shop.NormalColor, GhostColor(reference));
                Assert.True(f.Linker.PlaceBtn.Interactable);

                // One press of R has to leave the shelf at a yaw of 90, checked below and again
                // after the reload.
                f.PressKey(Key.R);
                f.Step();
                f.PressKey(Key.Space);
                f.Step(2);
                Assert.False(f.Flags.IsMovingObject);
                Assert.True(shelf.SceneObject.ActiveSelf);
                Assert.Null(reference.MovingGhost);
                var p = shelf.Transform.Position;
                // The aim was at floor height 0, yet the shelf's origin ends at about 0.242, so
                // placing sets its own height and does not copy the aimed one.
                Assert.Equal(0.2420732f, p.Y, 4);
                // The record must already hold the exact position at the moment of placing, before
                // any save.
                Assert.Equal(p, f.ShopData.GetShelf("Pantry Shelf #1")!.Position);
                Assert.Equal(90f, MathUtil.WrapAngle(shelf.Transform.EulerAngles.Y), 1);
                f.Save();
            }
            using (var f = new ShopFixture(path, keepData: true))
            {
                f.Seconds(0.5f);
                var shelf = f.Shelf(1);
                // Compared to one decimal, because the spot came from aiming and not from a set
                // coordinate.
                Assert.Equal(-2f, shelf.Transform.Position.X, 1);
                Assert.Equal(2.2f, shelf.Transform.Position.Z, 1);
                Assert.Equal(90f, MathUtil.WrapAngle(shelf.Transform.EulerAngles.Y), 1);
                // Still two shelves: the moved one must not come back as an extra copy beside its
                // old self.
                Assert.Equal(2, f.World.FindObjectsOfType<DrelShelf>().Count);
            }
        }
        finally
        {
            // Cleanup is best effort: an IOException from a file still in use must not turn a
            // passing test into a failing one.
            try { Directory.Delete(path, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Each row builds the same small collider and changes only its name, so a row that fails
    /// points at how that name is treated.
    /// </summary>
    [Theory]
    [InlineData("Door Staff", true)]
    [InlineData("wall left", true)]
    [InlineData("Expand Wall 2", true)]
    [InlineData("road", true)]
    [InlineData("TriggerTrash", true)]
    [InlineData("BoxDestroyer", true)]
    [InlineData("Pantry Shelf #7", true)]
    [InlineData("Interactive Box #3", true)]
    [InlineData("Checkout counter", true)]
    public void A_ghost_is_blocked_by_doors_walls_the_road_the_dumpster_zone_box_destroyers_and_anything_solid(string name, bool blocks)
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        var spot = new Vector3(2f, 0, 4f);
        var thing = new SceneObject(name);
        // Raised by half the collider's height of 1, so that it stands on the floor where the
        // ghost will be.
        thing.Transform.Position = spot + new Vector3(0, 0.5f, 0);
        thing.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 1, 0.3f);
        f.Step();

        var reference = f.Shelf(1).GetComponent<DrelReference>()!;
        reference.SetPositionGhost(spot, 0);
        // The verdict is read after a second call with the same spot, so it has to hold for a
        // ghost that stays where it is.
        reference.SetPositionGhost(spot, 0);
        Assert.Equal(!blocks, reference.IsTranscripted);
        Assert.Equal(!blocks, f.Linker.PlaceBtn!.Interactable);
        // Away from it the spot is free again.
        reference.SetPositionGhost(new Vector3(2f, 0, 7f), 0);
        Assert.True(reference.IsTranscripted);
        Assert.True(f.Linker.PlaceBtn.Interactable);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the shelf row passes NaN and the test looks its
    /// position up in the scene. The text in the first column is used only as the failure message.
    /// </summary>
    [Theory]
    [InlineData("the checkout counter", 4.9f, 7.8f)]
    [InlineData("the laptop desk", -5.6f, 11.1f)]
    [InlineData("the other shelf", float.NaN, float.NaN)]
    [InlineData("the trash bin", 6.2f, 1.0f)]
    public void A_ghost_inside_the_shops_fixtures_or_other_furniture_cannot_be_placed(string what, float x, float z)
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        // NaN never equals itself, so the marker has to be tested with IsNaN.
        if (float.IsNaN(x))
        {
            var other = f.Shelf(2).Transform.Position;
            (x, z) = (other.X, other.Z);
        }
        var reference = f.Shelf(1).GetComponent<DrelReference>()!;
        reference.SetPositionGhost(new Vector3(x, 0, z), 0);
        reference.SetPositionGhost(new Vector3(x, 0, z), 0);
        Assert.False(reference.IsTranscripted, what);
        Assert.Equal(f.Shop.WrongColor, GhostColor(reference));
        Assert.False(f.Linker.PlaceBtn!.Interactable);
    }

    /// <summary>
    /// The first row is the one that fits: 8 slots, a known product, 6 groups. The others each
    /// change one value, with too few slots, too many slots, an unknown product or too few groups,
    /// and the group must then come back empty.
    /// </summary>
    [Theory]
    // saved slots, saved product, groups saved: stock shown in the first group
    [InlineData(8, "Rolled Oats", 6, 8)]
    [InlineData(5, "Rolled Oats", 6, 0)]
    [InlineData(12, "Rolled Oats", 6, 0)]
    [InlineData(8, "Discontinued Soup", 6, 0)]
    [InlineData(8, "Rolled Oats", 3, 0)]
    public void A_saved_shelf_comes_back_with_its_stock_only_when_its_record_fits(int slots, string product, int groups, int shown)
    {
        var path = ShopFixture.NewDataPath();
        try
        {
            using (var f = new ShopFixture(path, keepData: true))
            {
                f.Seconds(0.5f);
                var record = f.ShopData.GetShelf("Pantry Shelf #1")!;
                // Groups are generated before the first one is fetched, so the edits below land in
                // the list that gets saved.
                record.GenerateTriggerShelf(groups);
                var first = record.GetAllTriggerShelf()[0];
                first.ItemName = product;
                first.CurrentPrice = 1.1f;
                first.Slots = Enumerable.Repeat(true, slots).ToArray();
                f.Save();
            }
            using (var f = new ShopFixture(path, keepData: true))
            {
                f.Seconds(0.5f);
                var unit = f.Shelf(1);
                var group = unit.Shelfs[0];
                // The same number is checked in three places, the group's count, the slots that
                // really hold a child and the shop's total, so none can drift from the others.
                Assert.Equal(shown, group.TotalItems);
                Assert.Equal(shown, group.SlotsMenu.Count(s => s.Transform.ChildCount > 0));
                Assert.Equal(shown, f.Shop.TotalItems);
                // Even a record that did not fit must match the shelf again after loading: one
                // entry per group and one flag per slot, as when 3 saved groups or 5 saved slots
                // come back.
                Assert.Equal(unit.Shelfs.Length, f.ShopData.GetShelf("Pantry Shelf #1")!.GetAllTriggerShelf().Count);
                Assert.Equal(group.SlotsMenu.Length, group.triggerShelfDataRuntime!.Slots!.Length);
                if (shown > 0) Assert.Equal("1.1$", group.Prices[0].Text);
            }
        }
        finally
        {
            try { Directory.Delete(path, true); } catch (IOException) { }
        }
    }
}
