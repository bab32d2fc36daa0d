/*
 * Checks how UI text and widgets end up on screen: colour markup, label runs, wrapping, anchoring,
 * transforms, layout groups, partly filled images and group fading. The tests build widgets under
 * the fixture's canvas, then read either geometry (ScreenRect, LayoutOnScreen) or the commands of
 * BuildDrawList, picked out by their source object. No test steps a frame itself, so changes must
 * show up through those calls, through UpdateLayout or through Tap. Expected numbers rest on a
 * 1280×720 window and on headless text that is half its font size wide per character.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Tests.UI;

/// <summary>
/// xUnit creates a new instance for each test case, so each one gets its own world and canvas from
/// the fixture and a window resized in one case does not reach the next.
/// </summary>
public sealed class TextAndLayoutTests : UIFixture
{
    /// <summary>
    /// The half alpha shows how a tag's alpha combines with the label's: a six-digit colour comes
    /// out at 0.5, while #00FF0080 gives 128/255 × 0.5 = 0.251.
    /// </summary>
    static readonly Color Base = new(0.2f, 0.4f, 0.6f, 0.5f);

    /// <summary>
    /// Columns are the input, the text of each span and its colour as Describe writes it. An
    /// unknown colour name leaves its opening tag in the text, and a bold tag starts a new span
    /// without changing the colour. An unclosed colour runs to the end, and a stray closing tag
    /// vanishes but still splits the text.
    /// </summary>
    public static TheoryData<string, string[], string[]> RichCases => new()
    {
        { "<color=yellow>FULL</color>", ["FULL"], ["#FFFF00/0.5"] },
        { "a<color=#FF0000>b</color>c", ["a", "b", "c"], ["base", "#FF0000/0.5", "base"] },
        { "<color=#00FF0080>half</color>", ["half"], ["#00FF00/0.251"] },
        { "<color=\"red\">x<color=blue>y</color>z</color>", ["x", "y", "z"], ["#FF0000/0.5", "#0000FF/0.5", "#FF0000/0.5"] },
        { "<color=nope>x</color>", ["<color=nope>x"], ["base"] },
        { "1 < 2 <b>ok", ["1 < 2 ", "ok"], ["base", "base"] },
        { "open <color=red>rest", ["open ", "rest"], ["base", "#FF0000/0.5"] },
        { "stray</color> end", ["stray", " end"], ["base", "base"] },
    };

    /// <summary>
    /// Alpha is set to 1 before the hex conversion and written apart, rounded to three decimals, so
    /// the expected strings stay short. The invariant culture keeps the decimal point on machines
    /// that use a comma.
    /// </summary>
    static string Describe(Color c) =>
        c == Base ? "base" : c.WithAlpha(1).ToHex() + "/" + MathF.Round(c.A, 3).ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [MemberData(nameof(RichCases))]
    public void Colour_tags_split_text_into_coloured_runs(string text, string[] parts, string[] colours)
    {
        var spans = RichText.Parse(text, Base);
        Assert.Equal(parts, spans.Select(s => s.Text));
        Assert.Equal(colours, spans.Select(s => Describe(s.Color)));
    }

    [Fact]
    public void A_label_draws_one_run_per_colour_and_line()
    {
        var t = UIBuild.Text(Root, "notice", "Items <color=#FFCC00>8</color> left", 20, TextAnchor.UpperLeft, new Vector2(400, 100));
        var runs = W.UI.BuildDrawList().Commands.Where(c => c.Source == t.SceneObject).ToList();
        Assert.Equal(new[] { "Items ", "8", " left" }, runs.Select(r => r.Text));
        // The byte casts choose the 0 to 255 constructor, matching the tag's digits: CC is 204.
        Assert.Equal(new Color((byte)255, (byte)204, (byte)0), runs[1].Color);
        // Headless metrics: half the font size per character, runs side by side.
        Assert.Equal(runs[0].Rect.X + 6 * 10, runs[1].Rect.X, 3);
        Assert.Equal("Items 8 left", t.PlainText);
    }

    [Fact]
    public void A_label_keeps_its_layout_while_fading_but_draws_in_its_colour_and_new_words()
    {
        var t = UIBuild.Text(Root, "notice", "Items <color=#FFCC00>8</color> left", 20, TextAnchor.UpperLeft, new Vector2(400, 100));
        List<UIDrawCommand> Runs() => W.UI.BuildDrawList().Commands.Where(c => c.Source == t.SceneObject).ToList();
        // The result is dropped on purpose: this build gives the label a layout, so the colour
        // change below meets a label that was already drawn.
        Runs();
        // A fade: the label's own runs take its alpha, and so does the tag's colour.
        t.Color = new Color(1f, 1f, 1f, 0.5f);
        var faded = Runs();
        Assert.Equal(new[] { 0.5f, 0.5f, 0.5f }, faded.Select(r => MathF.Round(r.Color.A, 3)));
        Assert.Equal(new Color(1f, 204 / 255f, 0f, 0.5f), faded[1].Color);

        // Words and colour change together between two draws, then the colour alone, so neither
        // the old three runs nor an old colour may survive in the new draw list.
        t.Text = "Money 150";
        t.Color = new Color(0.2f, 0.4f, 0.6f, 0.25f);
        var plain = Assert.Single(Runs());
        Assert.Equal("Money 150", plain.Text);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), plain.Color);
        t.Color = new Color(0.2f, 0.4f, 0.6f, 0.75f);
        plain = Assert.Single(Runs());
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.75f), plain.Color);
        // A label that is all one run draws its own string, not a copy.
        Assert.Same(t.Text, plain.Text);
    }

    [Fact]
    public void Long_text_wraps_at_words_and_best_fit_shrinks_it_into_the_box()
    {
        var t = UIBuild.Text(Root, "desc", "aaaa bbbb cccc", 20, TextAnchor.UpperLeft, new Vector2(100, 200));
        var lines = t.LayoutOnScreen();
        // 10 px per character: "aaaa bbbb" is 90 px and fits in 100; with " cccc" it would be 140.
        Assert.Equal(2, lines.LineCount);
        // The space at the break belongs to neither line.
        Assert.Equal(new[] { "aaaa bbbb", "cccc" }, lines.Runs.Select(r => r.Text));
        Assert.True(lines.Runs[1].Rect.Y > lines.Runs[0].Rect.Y);

        // Without wrapping all 14 characters must share one line, so best fit picks the size by
        // width: 15 would need 14 × 7.5 = 105 px, which is over 100, while 14 needs 98.
        t.Wrap = false;
        t.BestFit = true;
        t.MinSize = 6;
        t.MaxSize = 30;
        var fitted = t.LayoutOnScreen();
        Assert.Equal(14f, fitted.Runs[0].FontSize); // 14 chars × 7 px = 98 ≤ 100
    }

    /// <summary>
    /// The scale is the square root of the width ratio times the height ratio to 1280×720. For
    /// 1920×720 that is √(1.5 × 1) = 1.2247449, and the left edge lies 10 + 100 = 110 units from
    /// the right side.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float> Windows => new()
    {
        // window, then the screen rect of a 100×50 button 10 units in from the top-right corner
        { 1280, 720, 1170, 10, 100, 50 },
        { 2560, 1440, 2340, 20, 200, 100 },
        { 640, 360, 585, 5, 50, 25 },
        { 1920, 720, 1920 - 110 * 1.2247449f, 10 * 1.2247449f, 100 * 1.2247449f, 50 * 1.2247449f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Anchored_widgets_scale_with_the_window_and_stay_clickable(int w, int h, float x, float y, float width, float height)
    {
        W.Screen.SetSize(w, h);
        var b = UIBuild.Button(Root, "settings", "Settings");
        // No pivot is given, yet the button's own top-right corner lies 10 units in, as the
        // expected left edge at 110 units shows.
        b.Rect.Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(100, 50));
        var r = b.Rect.ScreenRect;
        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
        Assert.Equal(width, r.Width, 2);
        Assert.Equal(height, r.Height, 2);

        var bar = UIBuild.Image(Root, "bar", Color.Black);
        // The anchors span the full width, so the width in SizeDelta is added to that span: −40
        // with a centred pivot leaves 20 units free on each side. The bottom pivot puts the bar's
        // top at h − 30k, since screen y grows downward.
        bar.Rect.AnchorMin = new Vector2(0, 0);
        bar.Rect.AnchorMax = new Vector2(1, 0);
        bar.Rect.Pivot = new Vector2(0.5f, 0);
        bar.Rect.SizeDelta = new Vector2(-40, 30);
        var k = Canvas.ScaleFactor;
        // RectF equality is exact, so both sides are rounded to two decimals to absorb float error
        // from the scale.
        Assert.Equal(Round(new RectF(20 * k, h - 30 * k, w - 40 * k, 30 * k)), Round(bar.Rect.ScreenRect));

        var n = 0;
        b.OnClick.AddListener(() => n++);
        // One pixel inside the corner must hit and one pixel outside must miss, so two taps give
        // one click.
        Tap(new Vector2(r.Right - 1, r.Bottom - 1));
        Tap(new Vector2(r.Right + 1, r.Bottom + 1));
        Assert.Equal(1, n);
    }

    static RectF Round(RectF r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));

    [Fact]
    public void Scale_and_local_position_of_the_transform_move_a_widget_as_a_tween_would()
    {
        var label = UIBuild.Text(Root, "notice", "FULL", 20, size: new Vector2(200, 40));
        label.Transform.LocalPosition = new Vector3(0, -75, 0);
        // The label is centred and local y grows upward, so −75 moves it down: its top is 360 + 75
        // minus half its height of 40.
        Assert.Equal(360 + 75 - 20, label.Rect.ScreenRect.Y, 3);
        label.Transform.LocalPosition = new Vector3(0, 100, 0);
        Assert.Equal(new Vector2(0, 100), label.Rect.AnchoredPosition);
        Assert.Equal(360 - 100 - 20, label.Rect.ScreenRect.Y, 3);

        var panel = UIBuild.Node(Root, "entry", new Vector2(100, 100));
        var child = UIBuild.Node(panel.Transform, "child", new Vector2(50, 50));
        child.AnchoredPosition = new Vector2(20, 0);
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // The parent's scale shrinks the child's offset as well as its size: 20 becomes 10 and 50
        // becomes 25, so the left edge is 640 + 10 − 12.5.
        Assert.Equal(new RectF(640 + 10 - 12.5f, 360 - 12.5f, 25, 25), child.ScreenRect);
    }

    [Fact]
    public void Layout_groups_stack_the_active_children()
    {
        var list = UIBuild.Node(Root, "list", new Vector2(300, 400));
        var v = list.SceneObject.AddComponent<UIVerticalLayoutGroup>();
        v.Padding = new UIPadding(10, 10, 5, 5);
        v.Spacing = 4;
        v.ControlChildWidth = true;
        var rows = Enumerable.Range(0, 4).Select(i => UIBuild.Node(list.Transform, "row" + i, new Vector2(50, 30))).ToList();
        rows[1].SceneObject.SetActive(false);
        W.UI.UpdateLayout();
        var top = list.ScreenRect.Y;
        // The hidden row takes up neither height nor spacing: the tops are 5, then 5 + 30 + 4 =
        // 39, then 39 + 34 = 73.
        Assert.Equal(new[] { top + 5, top + 39, top + 73 }, new[] { rows[0], rows[2], rows[3] }.Select(r => r.ScreenRect.Y));
        // The group overrides the rows' own width of 50 with the list's 300 less 10 of padding on
        // each side.
        Assert.All(new[] { rows[0], rows[2], rows[3] }, r => Assert.Equal(280, r.ScreenRect.Width));

        var grid = UIBuild.Node(Root, "grid", new Vector2(350, 400)).SceneObject.AddComponent<UIGridLayoutGroup>();
        grid.CellSize = new Vector2(100, 60);
        grid.CellSpacing = new Vector2(10, 10);
        // Three cells and two gaps need 320 px and a fourth would need 430, so the fourth cell
        // starts a second row, 60 + 10 = 70 px down.
        var cells = Enumerable.Range(0, 5).Select(i => UIBuild.Node(grid.Transform, "cell" + i)).ToList();
        W.UI.UpdateLayout();
        var g = grid.Rect.ScreenRect;
        Assert.Equal(new Vector2(g.X + 220, g.Y), cells[2].ScreenRect.Position); // three columns fit in 350
        Assert.Equal(new Vector2(g.X, g.Y + 70), cells[3].ScreenRect.Position);
    }

    [Fact]
    public void Filled_images_draw_only_their_part()
    {
        var bar = UIBuild.Image(Root, "level", Color.Green, new Vector2(200, 20));
        bar.Type = UIImageType.Filled;
        bar.FillMethod = UIFillMethod.Horizontal;
        bar.FillAmount = 0.25f;
        var timer = UIBuild.Image(Root, "timer", Color.White, new Vector2(40, 40));
        timer.Type = UIImageType.Filled;
        timer.FillAmount = 0.5f;
        var cmds = W.UI.BuildDrawList().Commands;
        var b = cmds.Single(c => c.Source == bar.SceneObject);
        // The bar is centred, so its left edge is 640 − 100 = 540, and a quarter of 200 px is
        // drawn. The UV is cut to the same quarter, so a picture is cropped and not squeezed.
        Assert.Equal(new RectF(540, 350, 50, 20), b.Rect);
        Assert.Equal(new RectF(0, 0, 0.25f, 1), b.UV);

        var t = cmds.Single(c => c.Source == timer.SceneObject);
        // The timer never sets a fill method, so this also pins Radial360 as the default.
        Assert.Equal((UIFillMethod.Radial360, 0.5f), (t.Fill, t.FillAmount));
        var fan = new List<Vector2>();
        t.GetRadialFan(fan);
        // The fan's first point is the centre and the rest follow the rim.
        Assert.Equal(new Vector2(640, 360), fan[0]);
        Assert.Equal(640, fan[1].X, 3); // starts at the bottom centre
        Assert.Equal(380, fan[1].Y, 3);
        Assert.Equal(640, fan[^1].X, 3); // half a turn ends at the top centre
        Assert.Equal(340, fan[^1].Y, 3);

        // An empty fill must leave no command at all, not one of zero width.
        bar.FillAmount = 0;
        Assert.DoesNotContain(W.UI.BuildDrawList().Commands, c => c.Source == bar.SceneObject);

        // A round image fills as a disc: every point of its arc lies on the circle.
        timer.CornerRadius = 20;
        // The list still holds the square's fan, so the call has to replace its contents: points
        // appended to it would put a second centre, at distance 0, among the rim points.
        W.UI.BuildDrawList().Commands.Single(c => c.Source == timer.SceneObject).GetRadialFan(fan);
        Assert.All(fan.Skip(1), p => Assert.Equal(20f, Vector2.Distance(p, new Vector2(640, 360)), 3));
    }

    [Fact]
    public void A_canvas_group_fades_everything_below_it()
    {
        var panel = UIBuild.Panel(Root, "cash gain", new Color(1, 1, 1, 0.8f));
        var label = UIBuild.Text(panel.Transform, "text", "+2.50$");
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var cmds = W.UI.BuildDrawList().Commands;
        // The group's alpha multiplies each widget's own: 0.8 × 0.5 = 0.4 for the panel, and 1 ×
        // 0.5 for the opaque label.
        Assert.Equal(0.4f, cmds.Single(c => c.Source == panel.SceneObject).Color.A, 4);
        Assert.Equal(0.5f, cmds.Single(c => c.Source == label.SceneObject).Color.A, 4);
        // At zero the widgets are left out of the draw list, not drawn transparent.
        group.Alpha = 0;
        Assert.Empty(W.UI.BuildDrawList().Commands);
    }
}
