/*
 * Checks that the on-screen mark for the hand or the eraser follows the tool really in use. Tests
 * press the tool keys through the fixture, step three frames so the switch and the mark can catch
 * up, then call AssertSelected.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Player;

public sealed class ToolIndicatorTests
{
    static ToolIndicator Indicator(ShopFixture f) => f.World.FindObjectOfType<ToolIndicator>()!;

    /// <summary>
    /// Checks both buttons, so a mark left behind on the old tool fails as surely as one missing
    /// from the new tool; colour and bold text must agree with EraserSelected.
    /// </summary>
    static void AssertSelected(ShopFixture f, bool eraser)
    {
        Assert.Equal(eraser, Indicator(f).EraserSelected);
        var (on, off) = eraser ? (f.Linker.ActiveEraser!, f.Linker.EmptyHand!) : (f.Linker.EmptyHand!, f.Linker.ActiveEraser!);
        Assert.Equal(ToolIndicator.SelectedColor, on.TargetGraphic!.Color);
        Assert.NotEqual(ToolIndicator.SelectedColor, off.TargetGraphic!.Color);
        Assert.True(on.Label!.Bold);
        Assert.False(off.Label!.Bold);
    }

    [Fact]
    public void The_hand_is_marked_in_a_new_game()
    {
        using var f = new ShopFixture();
        AssertSelected(f, eraser: false);
    }

    [Fact]
    public void The_tool_keys_move_the_mark_and_a_refused_switch_leaves_it()
    {
        using var f = new ShopFixture();
        f.Input.PressKey(Key.Digit2);
        f.Step(3);
        AssertSelected(f, eraser: true);

        // Carrying a box refuses the switch back, so the mark must stay on the eraser.
        f.Flags.IsHoldingBox = true;
        f.Input.PressKey(Key.Digit1);
        f.Step(3);
        AssertSelected(f, eraser: true);

        f.Flags.IsHoldingBox = false;
        f.Input.PressKey(Key.Digit1);
        f.Step(3);
        AssertSelected(f, eraser: false);
    }
}
