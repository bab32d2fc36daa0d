/*
 * Checks which widget receives the pointer or a shortcut key when widgets overlap, are disabled,
 * are hidden or sit on different canvases. The constructor builds two overlapping buttons that log
 * their names when clicked, and most tests aim at the point they share, so the log shows who won.
 * Other tests read the hover state and the tinted colours in the draw list. Shortcuts go through
 * the same reachability rule as clicks.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Tests.UI;

public sealed class PointerRoutingTests : UIFixture
{
    readonly List<string> clicks = new();
    readonly UIButton under, over;

    public PointerRoutingTests()
    {
        under = Counting(UIBuild.Button(Root, "under", "Under", size: new Vector2(200, 100)), clicks);
        over = Counting(UIBuild.Button(Root, "over", "Over", size: new Vector2(200, 100)), clicks);
        over.Rect.AnchoredPosition = new Vector2(50, 0); // overlaps the right part of `under`
    }

    /// <summary>
    /// With a window centre of (640, 360), `under` spans x 540 to 740 and `over` 590 to 790, so x
    /// 660 lies in both.
    /// </summary>
    static readonly Vector2 Overlap = new(640 + 20, 360);

    /// <summary>
    /// An empty expected name means that nobody is clicked: the top button swallows the press
    /// without acting on it.
    /// </summary>
    public static TheoryData<string, string> Covers => new()
    {
        { "on top", "over" },
        { "inactive", "under" },
        { "group lets clicks through", "under" },
        { "label only", "under" },
        { "not interactable", "" },
        { "group not interactable", "" },
        { "component disabled", "" },
        { "canvas drawn below", "under" },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void A_click_goes_to_the_topmost_widget_that_takes_the_pointer(string cover, string expected)
    {
        // "on top" has no case on purpose: it is the unchanged layout, in which the later sibling
        // wins.
        switch (cover)
        {
            case "inactive": over.SceneObject.SetActive(false); break;
            case "group lets clicks through": over.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            // The button is hit through its target graphic, so without that the click falls
            // through to `under`, although the caption is still drawn.
            case "label only": ((UIImage)over.TargetGraphic!).RaycastTarget = false; break;
            // A greyed-out button still covers what is behind it.
            case "not interactable": over.Interactable = false; break;
            case "group not interactable": over.SceneObject.AddComponent<CanvasGroup>().Interactable = false; break;
            // Disabling the button component leaves its graphic in place, and that still stops the
            // click from reaching `under`.
            case "component disabled": over.Enabled = false; break;
            case "canvas drawn below":
                // The fixture's canvas is raised above the new one, so `over` loses its place on
                // top by moving to the lower canvas even though its position still overlaps.
                Canvas.SortOrder = 5;
                var low = UIBuild.Canvas("Low", sortOrder: 1);
                over.Transform.SetParent(low.Transform, false);
                break;
        }
        Tap(Overlap);
        Assert.Equal(expected == "" ? [] : new[] { expected }, clicks);
    }

    [Fact]
    public void A_click_that_went_down_and_up_between_two_frames_clicks_the_button()
    {
        Script.Click(Overlap.X, Overlap.Y);
        Flush();
        Assert.Equal(["over"], clicks);
    }

    [Fact]
    public void A_press_released_elsewhere_is_not_a_click_and_a_panel_blocks_the_world()
    {
        Script.Then(f => { f.PointerPosition = Overlap; f.Buttons = PointerButtons.Primary; })
              .MoveTo(10, 10)
              .Then(f => f.Buttons = PointerButtons.None);
        Flush();
        Assert.Empty(clicks);
        // The pointer now rests at (10, 10), away from both buttons, so nothing may count as
        // hovered.
        Assert.False(W.UI.IsPointerOverUI);

        Script.MoveTo(Overlap.X, Overlap.Y);
        Flush();
        Assert.True(W.UI.IsPointerOverUI);
        Assert.Same(over.TargetGraphic, W.UI.Hovered);
    }

    [Fact]
    public void Hover_and_press_tint_the_button_and_disabled_greys_it()
    {
        // Builds a new draw list on each call, so every check sees the colour of that moment.
        UIDrawCommand Image(UIButton b) => W.UI.BuildDrawList().Commands.First(c => c.Source == b.SceneObject && c.Kind == UIDrawKind.Image);
        var normal = Image(over).Color;
        Script.MoveTo(Overlap.X, Overlap.Y);
        Flush();
        // Each state's colour multiplies the image's base colour and does not replace it.
        Assert.Equal(UIBuild.ButtonColor * over.HighlightedColor, Image(over).Color);
        Script.SetButton(PointerButtons.Primary, true);
        W.Step(Dt);
        Assert.Equal(UIBuild.ButtonColor * over.PressedColor, Image(over).Color);
        Script.SetButton(PointerButtons.Primary, false);
        W.Step(Dt);
        Assert.Equal(new[] { "over" }, clicks);

        over.Interactable = false;
        // No step comes between the change and this check, so the disabled tint must be applied by
        // the time the list is built.
        Assert.Equal(UIBuild.ButtonColor * over.DisabledColor, Image(over).Color);
        Assert.Equal(UIBuild.ButtonColor, normal);
    }

    [Fact]
    public void The_world_keeps_the_pointer_while_the_cursor_is_locked()
    {
        W.Input.CursorLocked = true;
        Tap(Overlap);
        Assert.Empty(clicks);
        Assert.False(W.UI.IsPointerOverUI);
        W.Input.CursorLocked = false;
        Tap(Overlap);
        Assert.Equal(new[] { "over" }, clicks);
    }

    [Fact]
    public void A_key_shortcut_clicks_only_a_button_the_pointer_could_click()
    {
        var act = Counting(UIBuild.Button(Root, "act", "Take", Key.E), clicks);
        // Placed in the bottom right corner, clear of the two centred buttons, so that only the
        // panel added later can cover it.
        act.Rect.Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(120, 40));
        Script.PressKey(Key.E);
        Flush();
        Assert.Equal(new[] { "act" }, clicks);

        act.Interactable = false;
        // This press must be played before the button is enabled again. The single click checked
        // below then covers both refusals: the disabled button and the covered one.
        Script.PressKey(Key.E);
        Flush();
        act.Interactable = true;
        var panel = UIBuild.Panel(Root, "laptop screen"); // covers the whole canvas
        Script.PressKey(Key.E);
        Flush();
        Assert.Single(clicks);

        panel.SceneObject.SetActive(false);
        Script.PressKey(Key.E);
        Flush();
        Assert.Equal(new[] { "act", "act" }, clicks);
        Assert.Contains(W.UI.BuildDrawList().Commands, c => c.Kind == UIDrawKind.Text && c.Text == "E");
    }
}
