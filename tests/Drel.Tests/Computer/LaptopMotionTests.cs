/*
 * Checks the laptop's animations by looking at the tweens in World.Tweens and at the values they
 * produce. Where the motion itself is measured, a button is pressed directly and the world is
 * stepped by small fixed amounts, since the Press helper would already use up a frame. Elsewhere
 * the helper is used, and the tween is read for its length and easing before time runs on to its
 * end.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Computer;

/// <summary>How the laptop's screens move: pressed entries, the selected side button and sub-tab, the slide on closing.</summary>
public class LaptopMotionTests
{
    static float ScaleX(UIButton b) => b.Transform.LocalScale.X;

    [Theory]
    [InlineData("Plus")]
    [InlineData("Minus")]
    [InlineData("Basket")]
    public void A_pressed_entry_button_dips_to_095_in_005_s_and_springs_back_while_its_action_has_already_run(string which)
    {
        using var f = new ShopFixture();
        f.OpenLaptop();
        var oats = f.Entry("Rolled Oats");
        // Minus needs a quantity to take from and the basket button one to put in, so one unit is
        // added first.
        if (which != "Plus") f.Press(oats._plus);
        f.Seconds(0.5f);
        var button = which switch { "Plus" => oats._plus!, "Minus" => oats._minus!, _ => oats._baseketBtn! };
        // The basket count and the quantity shown are joined into one text, so a change in either
        // counts as the action having run.
        var before = f.Store().numberItemOrderCount + oats._valueShow!.Text;
        Assert.True(button.Press());
        // The action at the press, not after the animation.
        Assert.NotEqual(before, f.Store().numberItemOrderCount + oats._valueShow.Text);
        var tween = Assert.Single(f.World.Tweens.TweensOf(button.Transform).OfType<Sequence>());
        // Half of this is the dip and half the way back.
        Assert.Equal(0.1f, tween.Duration, 3);
        f.World.Run(0.05f, 0.0125f);
        Assert.Equal(0.95f, ScaleX(button), 2);
        // Out-back: it passes 1 on the way back, then settles.
        var peak = 0f;
        // Eight steps of 0.00625 cover the 0.05 seconds of the way back, fine enough to catch the
        // short overshoot.
        for (var i = 0; i < 8; i++) { f.World.Step(0.00625f); peak = MathF.Max(peak, ScaleX(button)); }
        Assert.True(peak > 1f, $"peak {peak}");
        f.Seconds(0.1f);
        Assert.Equal(1f, ScaleX(button), 3);
    }

    [Theory]
    // page pressed, its side button grows to
    [InlineData(1, 1.2f)]
    [InlineData(2, 1.2f)]
    public void The_selected_side_button_grows_to_12_in_03_s_out_back_and_the_others_go_back_to_1(int page, float scale)
    {
        using var f = new ShopFixture();
        var ui = f.OpenLaptop();
        Assert.Equal(1.2f, ScaleX(ui.sideBtns[0]), 3);
        f.Press(ui.sideBtns[page]);
        // Compared without a tolerance: the button that loses the selection is set back at once
        // and not tweened.
        Assert.Equal(1f, ScaleX(ui.sideBtns[0]));
        var tween = Assert.Single(f.World.Tweens.TweensOf(ui.sideBtns[page].Transform));
        Assert.Equal((0.3f, Ease.OutBack), (tween.Duration, tween.EaseType));
        f.Seconds(0.35f);
        Assert.Equal(scale, ScaleX(ui.sideBtns[page]), 3);
    }

    [Theory]
    // sub-tab pressed on the manage page
    [InlineData(1)]
    [InlineData(2)]
    public void The_selected_sub_tab_grows_to_113_in_03_s_and_the_others_are_1_at_once(int tab)
    {
        using var f = new ShopFixture();
        var ui = f.OpenLaptop();
        f.Press(ui.sideBtns[1]);
        // Outlasts the 0.3 second growth of the first sub-tab, which is selected when the page
        // opens.
        f.Seconds(0.4f);
        var tabs = f.Manage().btns;
        Assert.Equal(1.13f, ScaleX(tabs[0]), 3);
        f.Press(tabs[tab]);
        Assert.Equal(1f, ScaleX(tabs[0]));
        var tween = Assert.Single(f.World.Tweens.TweensOf(tabs[tab].Transform));
        Assert.Equal(0.3f, tween.Duration);
        f.Seconds(0.35f);
        Assert.Equal(1.13f, ScaleX(tabs[tab]), 3);
    }

    [Fact]
    public void Closing_slides_the_screens_down_to_minus_1000_in_half_a_second_easing_in_then_hides_them()
    {
        using var f = new ShopFixture();
        var ui = f.OpenLaptop();
        var bg = ui.BG!;
        var rest = bg.AnchoredPosition;
        Assert.True(ui.closeBtn!.Press());
        Assert.True(ui.IsClosing);
        var tween = Assert.Single(f.World.Tweens.TweensOf(bg));
        Assert.Equal((0.5f, Ease.InQuart), (tween.Duration, tween.EaseType));
        f.World.Run(0.25f, 0.0125f);
        // In-quart: a sixteenth of the way at half time.
        Assert.Equal(rest.Y + (-1000 - rest.Y) / 16f, bg.AnchoredPosition.Y, 1f);
        Assert.True(f.Scene.UI.PanelComputer!.ActiveSelf);
        // With the 0.25 before, this makes 0.51 seconds, just past the end of the slide. Only then
        // is the panel hidden and the selected page reset to -1.
        f.World.Run(0.26f, 0.0125f);
        Assert.False(f.Scene.UI.PanelComputer.ActiveSelf);
        Assert.Equal(-1, ui.curSideBtnActive);
        // Opened again, it is back where it was.
        ui.OnClick_Open();
        // The position has to be right without a step in between, so opening puts it back
        // directly.
        Assert.Equal(rest, bg.AnchoredPosition);
        Assert.True(ui.IsOpen);
    }
}
