/*
 * Checks a scroll view whose content is taller than its window: wheel and drag scrolling, the
 * limits at both ends, and clipping for drawing and clicks. The constructor fills it with ten
 * logging buttons and forces a layout, so every test starts at the top with valid rectangles. The
 * normalized position is 1 at the top and 0 at the bottom, over the 500 − 200 = 300 units that can
 * scroll.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Tests.UI;

public sealed class ScrollViewTests : UIFixture
{
    readonly UIScrollView view;
    readonly RectTransform content;
    readonly List<UIButton> entries = new();
    readonly List<string> clicks = new();

    public ScrollViewTests()
    {
        // A 300×200 list of ten 50-unit entries with no spacing: 500 units of content.
        view = UIBuild.ScrollView(Root, "store", out content, new Vector2(300, 200), spacing: 0);
        for (var i = 0; i < 10; i++)
        {
            var b = Counting(UIBuild.Button(content.Transform, "entry" + i, "Entry " + i, size: new Vector2(100, 50)), clicks);
            entries.Add(b);
        }
        // Without a frame stepped yet, the entries' rectangles have to be laid out here, since
        // tests read them straight away.
        W.UI.UpdateLayout();
    }

    RectF ViewRect => view.Rect.ScreenRect;

    [Fact]
    public void The_wheel_scrolls_within_the_content_and_the_position_reads_back()
    {
        Assert.Equal(500, content.Size.Y);
        Assert.Equal(1f, view.VerticalNormalizedPosition);
        Script.MoveTo(ViewRect.Center.X, ViewRect.Center.Y).Scroll(-2); // 2 notches × 40 down
        Flush();
        Assert.Equal(1 - 80f / 300f, view.VerticalNormalizedPosition, 4);

        // A hundred notches would be 4000 units, far past the 300 available, so the position must
        // stop at the bottom.
        Script.Scroll(-100);
        Flush();
        Assert.Equal(0f, view.VerticalNormalizedPosition, 4);
        Assert.Equal(ViewRect.Bottom, entries[9].Rect.ScreenRect.Bottom, 3);

        view.VerticalNormalizedPosition = 1;
        Assert.Equal(ViewRect.Top, entries[0].Rect.ScreenRect.Top, 3);
    }

    [Fact]
    public void Entries_outside_the_viewport_are_clipped_for_drawing_and_clicks()
    {
        var hidden = entries[6]; // starts 300 units down, below the 200-unit window
        var at = hidden.Rect.ScreenRect.Center;
        Assert.False(ViewRect.Contains(at));
        Tap(at);
        Assert.Empty(clicks);
        Assert.DoesNotContain(W.UI.BuildDrawList().Commands, c => c.Source == hidden.SceneObject);
        var partly = W.UI.BuildDrawList().Commands.First(c => c.Source == entries[0].SceneObject);
        // The clip is the whole view rectangle, not the entry's own.
        Assert.Equal(ViewRect, partly.Clip);

        Tap(entries[1]);
        Assert.Equal(new[] { "entry1" }, clicks);
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_and_does_not_click_the_entry_under_the_finger()
    {
        var start = entries[2].Rect.ScreenRect.Center;
        // The content follows the pointer, so entry 2 is still under it at release; only the
        // distance dragged tells this from a click. Moving up by 120 scrolls 120 of the 300 units.
        Script.Drag(start, start - new Vector2(0, 120), moves: 6);
        Flush();
        Assert.Empty(clicks);
        Assert.Equal(1 - 120f / 300f, view.VerticalNormalizedPosition, 3);

        // Removing entries shrinks the content and the list settles back inside its limits.
        foreach (var e in entries.Skip(3)) e.SceneObject.SetActive(false);
        // Three entries leave 150 units in a window of 200, so nothing can scroll and the old
        // offset of 120 must return to the top.
        W.Step(Dt);
        Assert.Equal(1f, view.VerticalNormalizedPosition);
        Assert.Equal(ViewRect.Top, entries[0].Rect.ScreenRect.Top, 3);
    }
}
