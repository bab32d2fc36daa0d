/*
 * Opens the settings panel in a ShopFixture, drags sliders with scripted pointer input and reads
 * the labels beside them. SliderNamed and Value find a slider and its label by object name, and
 * TrackX turns a fraction of the track into a screen position for the pointer. The drag test
 * presses, moves and releases in turn, stepping the world after each change so the label has
 * caught up before it is read. The second test walks the sliders and asks for a label with text.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Settings;

/// <summary>Every slider of the settings shows its value beside it, and the value follows a drag as it happens.</summary>
public class SliderValueTests
{
    /// <summary>
    /// The pairing is by name alone: slider "LookX" needs exactly one text object called "LookX
    /// Value". Single throws when there is none or a second one.
    /// </summary>
    static UIText Value(ShopFixture f, string slider) =>
        f.Scene.UI.PanelSettings!.GetComponentsInChildren<UIText>(true).Single(t => t.SceneObject.Name == slider + " Value");

    static UISlider SliderNamed(ShopFixture f, string slider) =>
        f.Scene.UI.PanelSettings!.GetComponentsInChildren<UISlider>(true).Single(s => s.SceneObject.Name == slider);

    /// <summary>
    /// The track is inset 10 scaled pixels at each end. With X 100, width 220 and scale 1, a t of
    /// 0.5 gives 100 + 10 + 200 * 0.5 = 210.
    /// </summary>
    static float TrackX(UISlider s, float t)
    {
        var r = s.Rect.ScreenRect;
        return r.X + 10 * s.Rect.Canvas!.ScaleFactor + (r.Width - 20 * s.Rect.Canvas.ScaleFactor) * t;
    }

    [Theory]
    // slider, shown at first, shown halfway through the drag, shown at its right end
    [InlineData("ScreenScale", "1.00×", "1.00×", "1.50×")]
    [InlineData("LookX", "50%", "50%", "100%")]
    [InlineData("LookY", "50%", "50%", "100%")]
    [InlineData("CashierLook", "50%", "50%", "100%")]
    [InlineData("FieldOfView", "60°", "75°", "100°")]
    [InlineData("MasterVolume", "100%", "50%", "100%")]
    public void The_value_beside_a_slider_follows_the_drag(string name, string first, string halfway, string end)
    {
        using var f = new ShopFixture();
        f.OpenSettings();
        f.Step();
        var s = SliderNamed(f, name);
        var label = Value(f, name);
        Assert.Equal(first, label.Text);

        var y = s.Rect.ScreenRect.Center.Y;
        f.Input.Then(st => { st.PointerPosition = new Vector2(TrackX(s, 0.5f), y); st.Buttons |= PointerButtons.Primary; });
        f.Step(2);
        // For ScreenScale and the look sliders the middle equals the starting value, so the check
        // at the end is what shows them moving.
        Assert.Equal(halfway, label.Text);
        // Still held: the label moves with the handle, not when the drag ends.
        f.Input.Then(st => st.PointerPosition = new Vector2(TrackX(s, 1.1f), y));
        // A t of 1.1 lies past the end of the track, so the value has to stop at its maximum.
        f.Step(2);
        Assert.Equal(end, label.Text);
        f.Input.Then(st => st.Buttons &= ~PointerButtons.Primary);
        f.Step(2);
        Assert.Equal(end, label.Text);
    }

    [Fact]
    public void Every_slider_of_the_settings_has_its_value_shown_beside_it()
    {
        using var f = new ShopFixture();
        f.OpenSettings();
        f.Step();
        var sliders = f.Scene.UI.PanelSettings!.GetComponentsInChildren<UISlider>(true);
        // Guards the loop below, which would pass without checking anything if no sliders were
        // found.
        Assert.True(sliders.Count >= 9);
        foreach (var s in sliders)
        {
            var label = f.Scene.UI.PanelSettings.GetComponentsInChildren<UIText>(true).SingleOrDefault(t => t.SceneObject.Name == s.SceneObject.Name + " Value");
            Assert.True(label is { Text.Length: > 0 }, s.SceneObject.Name + " shows no value");
        }
    }
}
