/*
 * Feeds LookFilter one mouse delta per frame, with the window size, focus and capture state, and
 * checks which deltas come back as looking and which come back as zero. The filter compares a
 * frame with those before it, so the order of the Take calls is part of each case.
 */
using System.Numerics;
using Drel.Desktop.Input;

namespace Drel.Tests.Desktop;

public class LookFilterTests
{
    static readonly Vector2 Move = new(3, -2);

    [Theory]
    // what happens before the frame, then whether the next three frames' deltas reach the game
    [InlineData("nothing", true)]
    [InlineData("resize", false)]
    [InlineData("focus lost and back", false)]
    [InlineData("capture", false)]
    public void The_mouse_deltas_just_after_a_resize_a_focus_change_or_a_capture_are_dropped(string change, bool looks)
    {
        var filter = new LookFilter();
        // Two quiet frames first, so that the filter's own start is over before the change under
        // test.
        filter.Take(Move, 1280, 720, focused: true, captured: true);
        filter.Take(Move, 1280, 720, focused: true, captured: true);
        var (w, h, captured) = (1280, 720, true);
        switch (change)
        {
            case "resize": (w, h) = (1920, 1080); break;
            case "focus lost and back": filter.Take(new Vector2(400, 0), 1280, 720, focused: false, captured: true); break;
            case "capture": filter.Take(Vector2.Zero, 1280, 720, focused: true, captured: false); break;
        }
        // The jump to the window's new centre comes with the change or the frame after it.
        var jump = new Vector2(640, 180);
        // After a change two frames give zero and the third passes Move again; with no change even
        // the large jump passes, so size alone is no reason to drop a delta.
        Assert.Equal(looks ? jump : Vector2.Zero, filter.Take(jump, w, h, focused: true, captured));
        Assert.Equal(looks ? jump : Vector2.Zero, filter.Take(jump, w, h, focused: true, captured));
        Assert.Equal(Move, filter.Take(Move, w, h, focused: true, captured));
    }

    [Fact]
    public void A_free_cursor_does_not_look()
    {
        var filter = new LookFilter();
        filter.Take(Move, 1280, 720, true, false);
        Assert.Equal(Vector2.Zero, filter.Take(Move, 1280, 720, true, false));
    }
}
