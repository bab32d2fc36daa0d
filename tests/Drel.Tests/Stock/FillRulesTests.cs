/*
 * Covers what happens between a carried box and a slot group: which products the group accepts,
 * when the fill button shows, and how a group becomes free again. The tests act through aim and
 * key presses, then compare the box, the slots, the group's total and its saved record, which must
 * all tell the same story.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Stock;

/// <summary>Filling a slot group from the carried box: which groups accept the box's product.</summary>
public class FillRulesTests
{
    /// <summary>
    /// An empty group takes on the box's product, and a part-filled one accepts only its own. A
    /// full group answers FULL even when the product differs as well, as the last row shows, so
    /// fullness takes precedence over the mismatch.
    /// </summary>
    [Theory]
    // group's product, filled slots, items moved, product after, notice
    [InlineData("", 0, 1, "Rolled Oats", null)]
    [InlineData("Rolled Oats", 3, 1, "Rolled Oats", null)]
    [InlineData("Golden Honey", 3, 0, "Golden Honey", "Request the same item in the same shelf")]
    [InlineData("Rolled Oats", 8, 0, "Rolled Oats", "<color=yellow>FULL</color>")]
    [InlineData("Golden Honey", 8, 0, "Golden Honey", "<color=yellow>FULL</color>")]
    public void A_group_takes_items_of_its_own_product_or_any_when_empty(string product, int filled, int moved, string productAfter, string? notice)
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        var group = f.FrontGroup();
        // Sized from the group's own slots, with the first ones marked as filled; eight filled
        // slots make this group full.
        var slots = new bool[group.SlotsMenu.Length];
        for (var i = 0; i < filled; i++) slots[i] = true;
        group.LoadShelfData(new TriggerShelfDataRuntime { ItemName = product, CurrentPrice = 1.5f, Slots = slots });
        // Cleared so that a row without a notice can expect an empty text.
        f.Shop.textNotify!.Text = "";

        var box = f.StartBox();
        f.PickUp(box);
        f.AimAtGroup(group);
        f.PressKey(Key.F);

        // A refused item must stay in the box: with 0 moved the count and the list both remain at
        // 8, and with 1 moved both drop to 7.
        Assert.Equal(8 - moved, box.CountItems);
        Assert.Equal(8 - moved, box.Items.Count);
        Assert.Equal(filled + moved, group.SlotsMenu.Count(s => s.Transform.ChildCount > 0));
        Assert.Equal(filled + moved, group.TotalItems);
        Assert.Equal(productAfter, group.triggerShelfDataRuntime!.ItemName);
        Assert.Equal(filled + moved, group.triggerShelfDataRuntime.Slots!.Count(s => s));
        Assert.Equal(notice ?? "", f.Shop.textNotify.Text);
    }

    [Fact]
    public void The_fill_button_shows_only_while_a_group_is_aimed_at_with_a_box()
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        var group = f.FrontGroup();
        f.AimAtGroup(group);
        // The same aim without a box offers nothing to fill, so the button depends on both the box
        // and the aim.
        Assert.DoesNotContain("FillShelfBtn", f.ShownButtons());

        f.PickUp(f.StartBox());
        f.AimAtGroup(group);
        Assert.Contains("FillShelfBtn", f.ShownButtons());
        Assert.True(group.ToggleShelf!.ActiveSelf);
        // The marker belongs to the aimed group alone; its neighbours on the shelf stay unmarked.
        Assert.All(f.Shelf(1).Shelfs.Where(g => g != group), g => Assert.False(g.ToggleShelf!.ActiveSelf));

        f.AimAtBin();
        Assert.DoesNotContain("FillShelfBtn", f.ShownButtons());
        Assert.False(group.ToggleShelf.ActiveSelf);
    }

    [Fact]
    public void The_fill_button_goes_with_the_last_item_of_the_box()
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        var group = f.FrontGroup();
        var box = f.StartBox();
        f.PickUp(box);
        f.AimAtGroup(group);
        // Seven of the eight items go, and the button must survive until the last one is placed.
        for (var i = 0; i < 7; i++) f.PressKey(Key.F);
        f.Step();
        Assert.Equal(1, box.CountItems);
        Assert.Contains("FillShelfBtn", f.ShownButtons());

        f.PressKey(Key.F);
        f.Step();
        Assert.Equal(0, box.CountItems);
        Assert.DoesNotContain("FillShelfBtn", f.ShownButtons());

        // Aiming away and back with the empty box does not bring it back either.
        f.AimAtBin();
        f.AimAtGroup(group);
        Assert.DoesNotContain("FillShelfBtn", f.ShownButtons());
        Assert.Equal("Your box is Empty", f.Player.itemsRemain!.Text);
    }

    [Fact]
    public void Taking_the_last_item_frees_the_group_for_another_product()
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        var group = f.FrontGroup();
        f.PickUp(f.StartBox());
        f.AimAtGroup(group);
        f.PressKey(Key.F);
        // Lets the item finish its jump into the slot before it is taken out.
        f.Seconds(1f);
        Assert.Equal(1, f.Shop.TotalItems);

        // A customer takes it: the item leaves its slot, then the group books it out.
        var slot = group.SlotsMenu[0];
        var item = slot.Transform.GetChild(0).SceneObject;
        // The slot must be empty before TakeItem is called.
        item.Transform.SetParent(null, true);
        group.TakeItem(slot);

        Assert.Equal(0, group.TotalItems);
        Assert.Equal(0, f.Shop.TotalItems);
        // An empty product name is what lets the group accept any product again, so the name,
        // price and slot mark must all be reset along with the totals.
        Assert.Equal("", group.triggerShelfDataRuntime!.ItemName);
        Assert.Equal(0, group.triggerShelfDataRuntime.CurrentPrice);
        Assert.False(group.triggerShelfDataRuntime.Slots![0]);
        Assert.Equal("", group.Prices[0].Text);
    }
}
