/*
 * Drives sliders, input fields, shortcut buttons, toggle groups and dropdowns with scripted input,
 * then checks their state and the events they raised. Tests queue input on Script and call Flush
 * to play it, or use Tap; the recorded event lists show order and duplicates that the final value
 * alone would hide. Some tests set properties directly, to check that values from code obey the
 * same limits as values from the pointer.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Tests.UI;

public sealed class ControlTests : UIFixture
{
    /// <summary>
    /// The slider starts at 0 in a range of 0 to 10. The listener is attached last, so the list
    /// holds only what happens after the setup.
    /// </summary>
    UISlider WholeSlider(List<float> changes)
    {
        var s = UIBuild.Slider(Root, "slider", 0, 10, 0, new Vector2(420, 30));
        s.WholeNumbers = true;
        s.OnValueChanged.AddListener(changes.Add);
        return s;
    }

    /// <summary>Screen x at a fraction of the slider's track (the handle area is inset 10 each side).</summary>
    static float TrackX(UISlider s, float t)
    {
        // On a slider 420 wide the track is 400, so t = 0.31 lands 10 + 124 = 134 from the left
        // edge. A t outside 0 to 1 gives a point beyond the track's end.
        var r = s.Rect.ScreenRect;
        return r.X + 10 + (r.Width - 20) * t;
    }

    /// <summary>
    /// A press at 0.31 is 3.1 and rounds to 3, and 0.36 is 3.6 and rounds to 4. The points −0.02
    /// and 1.02 lie 8 px past the track but still 2 px inside the slider's rect, so they hit it and
    /// must clamp.
    /// </summary>
    [Theory]
    [InlineData(0.31f, 3f)]
    [InlineData(0.36f, 4f)]
    [InlineData(-0.02f, 0f)]
    [InlineData(1.02f, 10f)]
    public void Pressing_the_track_sets_a_whole_clamped_value(float at, float expected)
    {
        var changes = new List<float>();
        var s = WholeSlider(changes);
        Script.Tap(TrackX(s, at), s.Rect.ScreenRect.Center.Y);
        Flush();
        Assert.Equal(expected, s.Value);
        // The slider already stands at 0, so a press that yields 0 must raise no event.
        Assert.Equal(expected == 0 ? [] : new[] { expected }, changes);
    }

    [Fact]
    public void Dragging_moves_the_value_in_whole_steps_and_stops_at_the_ends()
    {
        var changes = new List<float>();
        var s = WholeSlider(changes);
        var y = s.Rect.ScreenRect.Center.Y;
        // The drag covers 1.3 track lengths in 13 moves, on average one whole step per move, and
        // ends well past the right end. The 40 px drift in y leaves the 30 px high slider, so the
        // drag must keep hold of it outside its rect.
        Script.Drag(new Vector2(TrackX(s, 0.2f), y), new Vector2(TrackX(s, 1.5f), y + 40), moves: 13);
        Flush();
        Assert.Equal(10f, s.Value);
        Assert.All(changes, v => Assert.Equal(MathF.Round(v), v));
        // The drag only runs rightwards, so a value appearing twice can only be a repeated event.
        Assert.Equal(changes.Distinct().Count(), changes.Count); // an event only when the value changes
        Assert.Equal(2f, changes[0]);
        Assert.Equal(10f, changes[^1]);

        // The handle and the fill follow the value.
        Assert.Equal(new Vector2(1, 0), s.HandleRect!.AnchorMin);
        Assert.Equal(1f, s.FillRect!.AnchorMax.X);
    }

    [Theory]
    // where the press lands, where the button comes up, frames held in between (the pointer moved while they passed)
    [InlineData(0.0f, 0.9f, 0)]
    [InlineData(0.2f, 0.7f, 0)]
    [InlineData(0.0f, 0.6f, 1)]
    [InlineData(0.8f, 0.1f, 0)]
    public void A_quick_drag_takes_the_value_where_the_button_came_up(float from, float to, int held)
    {
        var changes = new List<float>();
        var s = WholeSlider(changes);
        var y = s.Rect.ScreenRect.Center.Y;
        var mid = (from + to) / 2;
        Script.Then(st => { st.PointerPosition = new Vector2(TrackX(s, from), y); st.Buttons |= PointerButtons.Primary; });
        for (var i = 0; i < held; i++) Script.Then(st => st.PointerPosition = new Vector2(TrackX(s, mid), y));
        // The pointer reaches its last position in the same input state that releases the button,
        // so the slider must read the position on release too. In the row 0.0 to 0.6 with one held
        // frame, the pointer passes 0.3 first; a slider that ignored the release position would
        // stay at 3 instead of 6.
        Script.Then(st => { st.PointerPosition = new Vector2(TrackX(s, to), y); st.Buttons &= ~PointerButtons.Primary; });
        Flush();
        Assert.Equal(MathF.Round(to * 10), s.Value);
        Assert.Equal(MathF.Round(to * 10), changes[^1]);
    }

    [Theory]
    // height within the slider's rect, from its top (0) to its bottom (1): above and below the thin bar too
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void A_click_anywhere_across_the_track_jumps_the_value_there(float down)
    {
        var changes = new List<float>();
        var s = WholeSlider(changes);
        var r = s.Rect.ScreenRect;
        // On a slider 30 high the three rows press 3, 15 and 27 px below its top.
        Script.Click(TrackX(s, 0.7f), r.Y + r.Height * down);
        Flush();
        Assert.Equal(7f, s.Value);
    }

    [Fact]
    public void Values_set_from_code_are_clamped_and_rounded()
    {
        var changes = new List<float>();
        var s = WholeSlider(changes);
        s.Value = 3.6f;
        s.Value = -5;
        // This moves the value above 5 without an event, so the next entry in the list is the 5
        // forced by the smaller maximum. The recorded 4 and 0 come from rounding 3.6 and clamping
        // −5.
        s.SetValueWithoutNotify(7.2f);
        s.WholeNumbers = false;
        s.MaxValue = 5; // the value follows the new range
        Assert.Equal(new[] { 4f, 0f, 5f }, changes);
        Assert.Equal(1f, s.NormalizedValue);
    }

    [Fact]
    public void A_disabled_slider_ignores_the_pointer()
    {
        var changes = new List<float>();
        var s = WholeSlider(changes);
        s.Interactable = false;
        Script.Tap(TrackX(s, 0.8f), s.Rect.ScreenRect.Center.Y);
        Flush();
        Assert.Equal(0f, s.Value);
    }

    UIInputField Field(List<string> changes, List<string> ends)
    {
        var f = UIBuild.InputField(Root, "quantity", "0", UIContentType.IntegerNumber);
        // Moved down from the centre, where a button built later with default placement would
        // otherwise cover the field.
        f.Rect.AnchoredPosition = new Vector2(0, -200);
        f.OnValueChanged.AddListener(changes.Add);
        f.OnEndEdit.AddListener(ends.Add);
        return f;
    }

    [Fact]
    public void Shortcut_keys_pressed_within_one_frame_click_in_the_order_pressed()
    {
        var log = new List<string>();
        var a = UIBuild.Button(Root, "a", "A", Key.A, new Vector2(100, 40));
        // The buttons are set apart because a shortcut clicks only a button that the pointer could
        // reach; overlapping ones would block each other.
        a.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(-150, 0), new Vector2(100, 40));
        var b = UIBuild.Button(Root, "b", "B", Key.B, new Vector2(100, 40));
        b.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(150, 0), new Vector2(100, 40));
        a.OnClick.AddListener(() => log.Add("a"));
        b.OnClick.AddListener(() => log.Add("b"));

        // All three presses belong to one frame's input, so both their order and the second B must
        // survive until the clicks are raised.
        Script.Then(s => { s.AddPress(Key.B); s.AddPress(Key.A); s.AddPress(Key.B); });
        Flush();
        Assert.Equal(new[] { "b", "a", "b" }, log);
    }

    [Fact]
    public void An_integer_field_takes_only_a_leading_minus_and_digits_and_ends_on_enter()
    {
        var changes = new List<string>();
        var ends = new List<string>();
        var f = Field(changes, ends);
        var shortcut = UIBuild.Button(Root, "e", "E", Key.E);
        var pressed = 0;
        shortcut.OnClick.AddListener(() => pressed++);

        Tap(f);
        Assert.True(f.IsFocused);
        Assert.True(W.Input.TextEntryActive);
        // Of "1-2a.5" the minus is refused because it is not at the start, and the letter and the
        // point are refused outright, leaving "125". Home then moves the caret to the front, where
        // the same minus is accepted.
        Script.Type("1-2a.5").PressKey(Key.E).Then(s => s.KeysPressed.Add(Key.Home)).Type("-");
        Flush();
        Assert.Equal("-125", f.Text);
        Assert.Equal(0, pressed); // typing does not fire shortcuts
        Assert.Equal(new[] { "1", "12", "125", "-125" }, changes);

        // End brings the caret back behind the 5, so Backspace removes that digit and not the
        // minus.
        Script.Then(s => s.KeysPressed.Add(Key.End)).Then(s => s.KeysPressed.Add(Key.Backspace)).PressKey(Key.Enter);
        Flush();
        Assert.Equal("-12", f.Text);
        Assert.False(f.IsFocused);
        Assert.Equal(new[] { "-12" }, ends);
        Assert.Equal(-12, f.IntValue());
        Assert.False(W.Input.TextEntryActive);
    }

    [Fact]
    public void Escape_restores_the_text_and_a_press_elsewhere_ends_the_edit()
    {
        var changes = new List<string>();
        var ends = new List<string>();
        var f = Field(changes, ends);
        f.Text = "8";
        Tap(f);
        Script.Type("9");
        Flush();
        Script.PressKey(Key.Escape);
        // Exactly one step, because the next checks look at the frame that handles Escape: the
        // field has lost focus but text entry still counts as active. Flush could run past that
        // frame.
        W.Step(Dt);
        Assert.Equal(("8", false), (f.Text, f.IsFocused));
        Assert.True(W.Input.TextEntryActive && W.Input.GetKeyDown(Key.Escape)); // the game leaves this Esc to the field
        W.Step(Dt);
        Assert.False(W.Input.TextEntryActive);

        Tap(f);
        Script.Type("7");
        Flush();
        Tap(new Vector2(5, 5));
        Assert.Equal(("87", false), (f.Text, f.IsFocused));
        // Escape also ends the edit with an event, carrying the restored "8"; the press elsewhere
        // keeps what was typed and reports "87".
        Assert.Equal(new[] { "8", "87" }, ends);
    }

    /// <summary>
    /// A limit of 0 means no limit, and a leading minus counts towards one, so "-98765" with limit
    /// 3 keeps "-98". In the decimal row the comma is taken as the decimal point and the later
    /// point is dropped as a second one: "1,5.2" becomes "1.52", not "15.2".
    /// </summary>
    [Theory]
    [InlineData(UIContentType.IntegerNumber, 0, "12a-3", "123")]
    [InlineData(UIContentType.IntegerNumber, 3, "-98765", "-98")]
    [InlineData(UIContentType.DecimalNumber, 0, "1,5.2", "1.52")]
    [InlineData(UIContentType.Alphanumeric, 0, "ab c!9", "abc9")]
    [InlineData(UIContentType.Standard, 4, "<b>bold", "<b>b")]
    public void Text_set_from_code_keeps_what_the_field_allows(UIContentType type, int limit, string given, string kept)
    {
        var f = UIBuild.InputField(Root, "f", "", type);
        f.CharacterLimit = limit;
        f.Text = given;
        Assert.Equal(kept, f.Text);
        Assert.Equal(kept, f.TextComponent!.Text);
        // Rich text must be off so that typed tags such as "<b>" show as plain characters.
        Assert.False(f.TextComponent.RichText);
        Assert.False(f.Placeholder!.Enabled);
    }

    [Fact]
    public void A_toggle_group_keeps_one_on()
    {
        var group = new SceneObject("group", Root).AddComponent<UIToggleGroup>();
        var a = UIBuild.Toggle(Root, "music", "Music", isOn: true);
        var b = UIBuild.Toggle(Root, "sfx", "Effects");
        b.Rect.AnchoredPosition = new Vector2(0, -60);
        a.Group = group;
        b.Group = group;
        var log = new List<string>();
        a.OnValueChanged.AddListener(v => log.Add("a" + v));
        b.OnValueChanged.AddListener(v => log.Add("b" + v));

        Tap(b);
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
        Tap(b); // cannot switch the last one off
        Assert.True(b.IsOn);
        // The toggle being replaced reports off before the new one reports on, and the refused
        // second tap adds no event.
        Assert.Equal(new[] { "aFalse", "bTrue" }, log);
        Assert.False(a.Graphic!.Enabled);

        group.AllowSwitchOff = true;
        Tap(b);
        Assert.False(b.IsOn);
    }

    [Fact]
    public void A_dropdown_opens_on_top_and_a_choice_sets_its_value()
    {
        var d = UIBuild.Dropdown(Root, "quality", ["Low", "Medium", "High", "Ultra"]);
        d.Rect.AnchoredPosition = new Vector2(0, 200);
        var chosen = new List<int>();
        d.OnValueChanged.AddListener(chosen.Add);
        var behind = UIBuild.Button(Root, "behind", "Behind");
        // Anchored y grows upwards, so 124 lies below the dropdown, where its list opens. The
        // button is the later sibling and would normally be on top, so the open list has to rise
        // above sibling order.
        behind.Rect.AnchoredPosition = new Vector2(0, 200 - 36 - 40);
        var behindClicks = 0;
        behind.OnClick.AddListener(() => behindClicks++);

        Tap(d);
        Assert.True(d.IsExpanded);
        Tap(d.ItemButtons[2]);
        Assert.False(d.IsExpanded);
        Assert.Equal(2, d.Value);
        Assert.Equal("High", d.CaptionText!.Text);
        Assert.Equal(0, behindClicks); // the list covered the button

        Tap(d);
        // Screen y grows downwards, so this is near the bottom left corner. Closing this way must
        // leave the value alone, which is why the choices still hold just the 2.
        Tap(new Vector2(5, 715)); // outside the list closes it
        Assert.False(d.IsExpanded);
        Assert.Equal(new[] { 2 }, chosen);
    }
}
