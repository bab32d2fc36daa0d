using Drel.Desktop.Input;

namespace Drel.Tests.Desktop;

public class MissedClicksTests
{
    [Theory]
    // per frame: r = the raw watcher saw a press, w = the window reports the button, . = neither; then the frames a click is reported in
    [InlineData("r . . .", "1")]          // down and up between two polls: the window never saw it
    [InlineData("rw w w .", "")]          // an ordinary press, seen by both in the same frame
    [InlineData("r w w .", "")]           // the press came in after the window's poll: it sees it a frame later
    [InlineData(". . . .", "")]
    [InlineData("r . r .", "1,3")]        // two quick clicks
    [InlineData("r rw w .", "")]          // a quick click just before a press the window sees counts as that press
    public void A_press_only_the_raw_watcher_saw_is_reported_one_frame_later(string frames, string expected)
    {
        var m = new MissedClicks();
        var reported = new List<int>();
        var steps = frames.Split(' ');
        for (var i = 0; i < steps.Length; i++)
            if (m.Update(steps[i].Contains('r'), steps[i].Contains('w'))) reported.Add(i);
        Assert.Equal(expected, string.Join(",", reported));
    }
}
