/*
 * Checks what a player carrying a product box is offered and what the buttons then do. The tests
 * run a whole shop through ShopFixture and the StockSteps helpers: pick up the start box, aim at a
 * slot group, the bin or the sky, press keys, then read the buttons, captions and item counts. A
 * new aim takes effect when the world steps, so a step comes between aiming and asserting.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Stock;

/// <summary>A product box in the hands: what is offered as the crosshair moves between a slot group, the bin and nothing.</summary>
public class CarryingTests
{
    /// <summary>
    /// Fails here if the pick-up did not work, so that a later assert is not blamed for it.
    /// </summary>
    static DrelBox Carry(ShopFixture f)
    {
        f.Seconds(0.5f);
        var box = f.StartBox();
        f.PickUp(box);
        Assert.True(f.Flags.IsHoldingBox);
        return box;
    }

    static void AimAtSky(ShopFixture f)
    {
        // Out on the pavement, straight up: no ceiling in the way.
        f.StandAndAim(new Vector3(0, 0, -5f), new Vector3(0, 100f, -5.5f));
        f.Step();
    }

    [Fact]
    public void Looking_at_nothing_with_a_box_offers_only_the_drop_and_fills_nothing()
    {
        using var f = new ShopFixture();
        var box = Carry(f);
        var group = f.FrontGroup();
        // Aiming at the group first brings up its marker and the fill button, so their absence
        // later shows that losing the aim removed them.
        f.AimAtGroup(group);
        Assert.Contains("FillShelfBtn", f.ShownButtons());
        Assert.True(group.ToggleShelf!.ActiveSelf);

        AimAtSky(f);
        Assert.Equal(new HashSet<string> { "DropBtn" }, f.ShownButtons());
        Assert.False(group.ToggleShelf.ActiveSelf, "the slot group's marker goes with the aim");
        // With no group aimed at, the fill key must do nothing: an item sent to the last group
        // would leave 7 in the box.
        f.PressKey(Key.F);
        Assert.Equal(0, group.TotalItems);
        Assert.Equal(0, f.Shop.TotalItems);
        Assert.Equal(8, box.CountItems);
    }

    [Fact]
    public void Looking_at_nothing_after_the_bin_puts_its_lid_down()
    {
        using var f = new ShopFixture();
        f.OtherData.CanThrowNow = true;
        Carry(f);
        var bin = f.Shop.binController!;
        f.AimAtBin();
        Assert.True(bin.isOpening);
        AimAtSky(f);
        Assert.False(bin.isOpening);
    }

    [Theory]
    [InlineData(8, "Throw away (8 items lost)")]
    [InlineData(1, "Throw away (1 item lost)")]
    [InlineData(0, "Throw away")]
    public void Aiming_at_the_bin_the_drop_reads_throw_away_with_the_items_that_would_be_lost(int left, string caption)
    {
        using var f = new ShopFixture();
        var box = Carry(f);
        if (left < 8)
        {
            f.AimAtGroup(f.FrontGroup());
            // One press moves one item, so 7 presses leave 1 and 8 leave none.
            for (var i = 0; i < 8 - left; i++) f.PressKey(Key.F);
        }
        Assert.Equal(left, box.CountItems);
        f.AimAtBin();
        Assert.True(f.Linker.DropBtn.IsShown());
        Assert.Equal(caption, f.Linker.DropBtn!.Label!.Text);

        f.StandAndAim(new Vector3(-5f, 0, 3f), new Vector3(-7f, 1.5f, 3f));
        f.Step();
        Assert.Equal("Drop", f.Linker.DropBtn.Label!.Text);
    }
}

public class ThrowByClickTests
{
    [Theory]
    // how the empty box goes: a click on the bin (the crosshair's own action) or the button's key
    [InlineData("click")]
    [InlineData("key")]
    public void An_empty_box_aimed_at_the_bin_goes_in_by_a_click_as_by_the_throw_button(string how)
    {
        using var f = new ShopFixture();
        f.OtherData.CanThrowNow = true;
        var box = f.EmptyBoxAtBin();
        Assert.Equal("Throw away", f.Linker.DropBtn!.Label!.Text);
        if (how == "click") f.Tap();
        else f.PressKey(Key.G);
        // The box falls before it is destroyed, so the world runs on past the landing.
        f.Seconds(2f);
        Assert.False(f.Flags.IsHoldingBox);
        Assert.True(box.IsDestroyed, "the box went into the bin");
    }
}
