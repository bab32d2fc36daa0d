using Drel.Engine;

namespace Drel.Tests.UI;

/// <summary>Where the coloured runs of a label go when the font's widths do not simply add up.</summary>
public class TextRunPlacementTests
{
    /// <summary>
    /// Like a real font with letter spacing: every glyph 10 px (a space 4 px), and 2 px between
    /// neighbouring glyphs, so a word and its space measured apart come out shorter than together.
    /// </summary>
    sealed class SpacedFont : ITextMeasurer
    {
        public float Measure(string text, float fontSize, bool bold) =>
            text.Length == 0 ? 0 : text.Sum(c => c == ' ' ? 4f : 10f) + 2f * (text.Length - 1);
        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }

    public static TheoryData<string, TextAnchor, float, string[]> Labels => new()
    {
        { "Next throw in <color=#ffcc00>3.0 s</color>", TextAnchor.MiddleLeft, 400, ["Next throw in ", "3.0 s"] },
        { "This footer fades with a <color=#FFE066>canvas group</color>", TextAnchor.MiddleCenter, 600, ["This footer fades with a ", "canvas group"] },
        { "Items <color=#FFCC00>8</color> left", TextAnchor.MiddleRight, 400, ["Items ", "8", " left"] },
        { "<b>Sky</b> <color=yellow>16:30</color>", TextAnchor.UpperLeft, 400, ["Sky", " ", "16:30"] },
        // Wrapped: the coloured part breaks over two lines, each laid out on its own.
        { "Next throw in <color=#ffcc00>3.0 s or later</color>", TextAnchor.UpperCenter, 200, ["Next throw in ", "3.0 s", "or later"] },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void Each_run_starts_where_the_text_before_it_ends_when_drawn(string text, TextAnchor align, float width, string[] runs)
    {
        var m = new SpacedFont();
        var rect = new RectF(50, 20, width, 100);
        var layout = TextLayout.Layout(RichText.Parse(text, Color.White), rect, 20, true, align, 1f, m);
        Assert.Equal(runs, layout.Runs.Select(r => r.Text));

        foreach (var line in layout.Runs.GroupBy(r => r.Line))
        {
            var l = line.ToList();
            // The painter draws each run in one call, so its extent is the whole run measured at once.
            Assert.All(l, r => Assert.Equal(m.Measure(r.Text, r.FontSize, r.Bold), r.Rect.Width, 3));
            for (var i = 1; i < l.Count; i++)
                Assert.Equal(l[i - 1].Rect.Right, l[i].Rect.X, 3);

            var before = l[0].Rect.X - rect.X;
            var after = rect.Right - l[^1].Rect.Right;
            switch ((int)align % 3)
            {
                case 0: Assert.Equal(0, before, 3); break;
                case 1: Assert.Equal(before, after, 3); break;
                default: Assert.Equal(0, after, 3); break;
            }
        }
    }

    [Fact]
    public void The_space_before_a_colour_tag_still_shows()
    {
        var m = new SpacedFont();
        var layout = TextLayout.Layout(RichText.Parse("Next throw in <color=#ffcc00>3.0 s</color>", Color.White), new RectF(0, 0, 400, 40), 20, true, TextAnchor.UpperLeft, 1f, m);
        // Between the end of "in" and the coloured "3.0" there is at least the space's own glyph.
        var gap = layout.Runs[1].Rect.X - m.Measure("Next throw in", 20, false);
        Assert.True(gap >= m.Measure(" ", 20, false), $"gap {gap}");
    }
}
