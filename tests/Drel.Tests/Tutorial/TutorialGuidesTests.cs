/*
 * Drives the tutorial's guides inside a running shop. World arrows are checked by setting
 * TutorialIndex by hand and stepping, so no player action is needed to reach a step. Focus ring
 * tests build two buttons of their own through LaptopButton, which records each press in a list,
 * and then send taps or keys through the fixture's input. The lesson test plays two runs over one
 * data folder to show what the save carries across. After a change the tests step at least a frame
 * before reading the result, since the guides react while the world updates.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Settings;
using Drel.Tests.Shop;
using Drel.Tests.Stock;

namespace Drel.Tests.Tutorial;

/// <summary>What guides the player: the arrows in the world, the focus ring on the laptop and the movement lesson.</summary>
public class TutorialGuidesTests
{
    [Fact]
    public void An_arrow_shows_loose_in_the_world_at_its_step_and_is_tucked_back_otherwise_or_for_good()
    {
        using var f = new ShopFixture();
        var sign = f.Pointers()[4];
        var arrow = sign.indicator!;
        Assert.False(arrow.ActiveInHierarchy);
        // While its step is not current the arrow hangs under its sign, inactive.
        Assert.Same(sign.Transform, arrow.Transform.Parent);

        f.OtherData.TutorialIndex = 4;
        f.Step();
        Assert.True(arrow.ActiveInHierarchy);
        // Shown, the arrow has no parent, yet it must stand exactly where the sign stands.
        Assert.Null(arrow.Transform.Parent);
        Assert.Equal(sign.Transform.Position, arrow.Transform.Position);

        f.OtherData.TutorialIndex = 5;
        f.Step();
        Assert.False(arrow.ActiveSelf);
        Assert.Same(sign.Transform, arrow.Transform.Parent);

        // Hidden for good: its step coming round again shows nothing.
        sign.Hide();
        f.OtherData.TutorialIndex = 4;
        f.Step();
        Assert.False(arrow.ActiveInHierarchy);
    }

    [Fact]
    public void The_arrow_wears_a_yellow_outline_that_shows_through_walls()
    {
        using var f = new ShopFixture();
        f.OtherData.TutorialIndex = 0;
        // The outline belongs to the arrow of step 0, which has to be showing before ShouldDraw
        // can be true.
        f.Step(2);
        var outline = f.Pointers()[0].indicator!.GetComponent<Outline>()!;
        Assert.True(outline.ShouldDraw);
        Assert.True(outline.AlwaysOnTop);
        Assert.Equal(new Color(1f, 234 / 255f, 0f, 1f), outline.Color);
        Assert.Equal(0.7f * Utils.PixelsPerWidth, outline.Width);
    }

    [Fact]
    public void The_price_arrow_stands_over_the_first_stocked_group_or_the_first_group_when_none_is()
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        f.OtherData.TutorialIndex = 3;
        f.Seconds(1.1f);
        var pointer = (ChangePriceTut)f.Pointers()[3];
        var arrow = pointer.indicator!;
        Assert.True(arrow.ActiveInHierarchy);
        var first = pointer.triggers[0];
        // No group has been given stock yet, so the first one is the fallback; the arrow stands
        // 0.12 above its first price label.
        Assert.Equal(first.Prices[0].Transform.Position + new Vector3(0, 0.12f, 0), arrow.Transform.Position);

        // A stocked group further down the list takes the arrow.
        var stocked = pointer.triggers[^1];
        // Setting the count directly is enough: the very next step must move the arrow, so the
        // choice of group is made again while the step lasts and not just when it starts.
        stocked.TotalItems = 3;
        f.Step();
        Assert.Equal(stocked.Prices[0].Transform.Position + new Vector3(0, 0.12f, 0), arrow.Transform.Position);
        f.OtherData.TutorialIndex = 4;
        f.Step();
        Assert.False(arrow.ActiveSelf);
    }

    static UIButton LaptopButton(ShopFixture f, out List<string> presses)
    {
        // A lambda cannot capture an out parameter, so the listeners write to a local that refers
        // to the same list the caller receives.
        var log = presses = new List<string>();
        var b = UIBuild.Button(f.Scene.Hud.Transform, "Plus", "+", Key.None, new Vector2(60, 40));
        // Both buttons sit 100 below the middle of the screen, 200 to either side. Neither has a
        // key of its own, so a press can come only from a click or from the ring.
        b.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(200, -100), new Vector2(60, 40));
        b.OnClick.AddListener(() => log.Add("plus"));
        var other = UIBuild.Button(f.Scene.Hud.Transform, "Other", "other", Key.None, new Vector2(60, 40));
        other.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(-200, -100), new Vector2(60, 40));
        other.OnClick.AddListener(() => log.Add("other"));
        f.Step();
        return b;
    }

    [Fact]
    public void The_focus_ring_shades_the_screen_sits_on_its_button_and_a_click_on_it_presses_the_button_then_the_next_step()
    {
        using var f = new ShopFixture();
        // The laptop's screen frees the cursor; the test's buttons stand in for its own.
        f.Scene.UI.PanelComputer!.SetActive(true);
        var target = LaptopButton(f, out var presses);
        var ui = f.World.FindObjectOfType<TutorialController>()!.tuiUI!;
        // The callback writes to the same list as the button, which lets the last check prove the
        // order of the two.
        f.Panel().ShowFocus(target, () => presses.Add("then"));
        f.Step();
        Assert.True(ui.IsShown);
        // The shade fades in: after one frame it is still under half opaque, and by 0.35 seconds
        // it has settled at 0.5.
        Assert.True(ui.bg!.Color.A < 0.5f);
        f.Seconds(0.35f);
        Assert.Equal(0.5f, ui.bg.Color.A, 3);
        var ring = ui.focus!.ScreenRect;
        var button = target.Rect.ScreenRect;
        // The far corner is tested one pixel in, so that a bounds check leaving out the right and
        // bottom edges does not fail on an exact fit.
        Assert.True(ring.Contains(button.Position) && ring.Contains(button.Position + button.Size - new Vector2(1)), $"{ring} holds {button}");

        // The shade keeps other buttons from the click.
        f.Input.Tap(f.World.Screen.Width / 2f - 200, f.World.Screen.Height / 2f + 100);
        f.Step(3);
        Assert.Empty(presses);

        f.Input.Tap(button.Center.X, button.Center.Y);
        f.Step(3);
        // The button's own action runs before the callback, and the ring then closes.
        Assert.Equal(["plus", "then"], presses);
        Assert.False(ui.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_ring_whose_button_is_off_screen_hides_and_lets_clicks_through_until_it_is_back()
    {
        using var f = new ShopFixture();
        f.Scene.UI.PanelComputer!.SetActive(true);
        var target = LaptopButton(f, out var presses);
        var ui = f.World.FindObjectOfType<TutorialController>()!.tuiUI!;
        // With a null callback a click would do no more than press the button.
        f.Panel().ShowFocus(target, null);
        target.SceneObject.SetActive(false);
        f.Step(2);
        Assert.False(ui.focus!.SceneObject.ActiveSelf);
        f.Input.Tap(f.World.Screen.Width / 2f - 200, f.World.Screen.Height / 2f + 100);
        f.Step(3);
        // With the target inactive the shade must not swallow clicks, or the player would be stuck
        // behind a ring that cannot be seen.
        Assert.Equal(["other"], presses);

        target.SceneObject.SetActive(true);
        f.Step(2);
        Assert.True(ui.focus.SceneObject.ActiveSelf);
        f.Input.Tap(f.World.Screen.Width / 2f - 200, f.World.Screen.Height / 2f + 100);
        f.Step(3);
        // The list still holds the one press from before: the second tap at the same point was
        // blocked again.
        Assert.Equal(["other"], presses);
    }

    [Fact]
    public void The_focus_ring_takes_its_key_and_follows_a_button_that_moves()
    {
        using var f = new ShopFixture();
        var target = LaptopButton(f, out var presses);
        var ui = f.World.FindObjectOfType<TutorialController>()!.tuiUI!;
        f.Panel().ShowFocus(target, null);
        // Moved after the ring was placed, so the centres can match only if the ring reads the
        // button's position again. They are compared to one decimal place.
        target.Rect.AnchoredPosition = new Vector2(100, 50);
        f.Step(2);
        Assert.Equal(target.Rect.ScreenRect.Center.X, ui.focus!.ScreenRect.Center.X, 1);
        Assert.Equal(target.Rect.ScreenRect.Center.Y, ui.focus.ScreenRect.Center.Y, 1);
        // The button was built with Key.None, so Enter reaches it through the ring.
        f.Input.PressKey(Key.Enter);
        f.Step(2);
        Assert.Equal(["plus"], presses);
        Assert.False(ui.IsShown);
    }

    [Fact]
    public void The_first_play_teaches_looking_then_walking_with_the_keys_as_bound_and_then_shows_the_step()
    {
        var path = ShopFixture.NewDataPath();
        try
        {
            // Both runs share this folder and keep its data, so the second one starts from what
            // the first one saved.
            using (var f = new ShopFixture(path, keepData: true))
            {
                var lesson = f.Lesson();
                f.Step();
                Assert.True(lesson.rotate!.ActiveSelf);
                Assert.False(lesson.move!.ActiveSelf);
                Assert.False(f.PanelUp());

                // Walking first teaches nothing yet.
                f.Input.SetAxis("Vertical", 1);
                f.Seconds(1.5f);
                f.Input.SetAxis("Vertical", 0);
                Assert.True(lesson.rotate.ActiveSelf);

                // A single frame of looking completes the first hint. The change to the walking
                // hint then comes between 0.5 and 1.1 seconds later.
                f.Input.SetAxis("RotationX", 3);
                f.Step();
                f.Input.SetAxis("RotationX", 0);
                f.Seconds(0.5f);
                Assert.True(lesson.rotate.ActiveSelf, "the next hint waits a moment");
                f.Seconds(0.6f);
                Assert.False(lesson.rotate.ActiveSelf);
                Assert.True(lesson.move.ActiveSelf);
                Assert.Equal(["W", "A", "S", "D"], lesson.keyCaps.Select(c => c!.Text));

                // A walking key moved elsewhere shows as the player bound it.
                f.OpenSettings();
                // Pressing the first key button starts the rebinding, and the next key pressed, I,
                // replaces W.
                Assert.True(f.Menu().keyButtons[0].Press());
                f.Step();
                f.Input.PressKey(Key.I);
                f.Step(2);
                f.Scene.UI.PanelSettings!.SetActive(false);
                f.Step();
                Assert.Equal(["I", "A", "S", "D"], lesson.keyCaps.Select(c => c!.Text));

                f.Input.SetAxis("Horizontal", -1);
                f.Step();
                f.Input.SetAxis("Horizontal", 0);
                f.Seconds(1.1f);
                Assert.False(lesson.move.ActiveSelf);
                Assert.True(f.PanelUp());
                Assert.Equal("Pickup the box infront of the store", f.Shown());
                Assert.False(f.OtherData.FirstTimePlay);
                // Saved while the first fixture is still alive; the cleared FirstTimePlay is what
                // keeps the lesson from coming back in the second run.
                f.Save();
            }
            using (var f = new ShopFixture(path, keepData: true))
            {
                // A second play: no hint reacts, the step's text is up at once.
                var lesson = f.Lesson();
                f.Input.SetAxis("RotationX", 3);
                f.Seconds(1.5f);
                Assert.False(lesson.rotate!.ActiveSelf);
                Assert.False(lesson.move!.ActiveSelf);
                Assert.True(f.PanelUp());
            }
        }
        finally
        {
            // A folder still in use must not turn a finished test into a failure, so an
            // IOException here is ignored.
            try { Directory.Delete(path, true); } catch (IOException) { }
        }
    }
}
