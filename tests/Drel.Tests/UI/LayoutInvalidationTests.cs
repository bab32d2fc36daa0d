using System.Numerics;
using Drel.Engine;

namespace Drel.Tests.UI;

/// <summary>
/// The layout runs only after something it depends on changed; these pin that every kind of
/// change still reflows the same frame, that quiet frames leave the rects alone, and that the
/// pointer finds widgets where they now are.
/// </summary>
public sealed class LayoutInvalidationTests : UIFixture
{
    // A list at the top-left corner (20, 20): padding 5, spacing 10, entries 40, 50 and 30 high.
    readonly RectTransform list;
    readonly RectTransform first;
    readonly UIButton middle;
    readonly RectTransform last;
    // A row at (20, 300): a label sized to its text, then a 60×30 button 8 to its right.
    readonly UIText label;
    readonly UIButton go;
    readonly List<string> clicks = new();

    public LayoutInvalidationTests()
    {
        list = UIBuild.Node(Root, "List").Place(new Vector2(0, 1), new Vector2(20, -20), new Vector2(300, 0), new Vector2(0, 1));
        var v = list.SceneObject.AddComponent<UIVerticalLayoutGroup>();
        v.Padding = UIPadding.All(5);
        v.Spacing = 10;
        v.ControlChildWidth = true;
        list.SceneObject.AddComponent<UIContentSizeFitter>().VerticalFit = UIFitMode.PreferredSize;
        first = UIBuild.Node(list.Transform, "First", new Vector2(300, 40));
        middle = Counting(UIBuild.Button(list.Transform, "Middle", "Middle", size: new Vector2(300, 50)), clicks);
        last = UIBuild.Node(list.Transform, "Last", new Vector2(300, 30));

        var row = UIBuild.Node(Root, "Row").Place(new Vector2(0, 1), new Vector2(20, -300), new Vector2(600, 30), new Vector2(0, 1));
        row.SceneObject.AddComponent<UIHorizontalLayoutGroup>().Spacing = 8;
        label = UIBuild.Text(row.Transform, "Label", "Cash", 20, TextAnchor.MiddleLeft, new Vector2(10, 30));
        label.SceneObject.AddComponent<UIContentSizeFitter>().HorizontalFit = UIFitMode.PreferredSize;
        go = Counting(UIBuild.Button(row.Transform, "Go", "Go", size: new Vector2(60, 30)), clicks);
        W.Step(Dt);
    }

    static RectF Screen(Component c) => c.SceneObject.Rect().ScreenRect;

    [Fact]
    public void Quiet_frames_keep_the_rects_and_do_not_lay_out_again()
    {
        Assert.Equal(new RectF(25, 25, 290, 40), Screen(first));
        Assert.Equal(new RectF(25, 75, 290, 50), Screen(middle));
        Assert.Equal(new RectF(25, 135, 290, 30), Screen(last));
        Assert.Equal(150, Screen(list).Height, 3);
        // Headless text is half its size per character wide: "Cash" at 20 is 40.
        Assert.Equal(new RectF(20, 300, 40, 30), Screen(label));
        Assert.Equal(new RectF(68, 300, 60, 30), Screen(go));

        var runs = W.UI.LayoutRuns;
        var before = new Component[] { first, middle, last, list, label, go }.Select(Screen).ToList();
        for (var i = 0; i < 30; i++) { W.Step(Dt); W.UI.BuildDrawList(); }
        Assert.Equal(runs, W.UI.LayoutRuns);
        Assert.Equal(before, new Component[] { first, middle, last, list, label, go }.Select(Screen));
    }

    public static TheoryData<string, RectF, float> Changes => new()
    {
        // case, where the last entry of the list is afterwards, and the list's height
        { "middle hidden", new RectF(25, 75, 290, 30), 90 },
        { "middle left out by its layout element", new RectF(25, 75, 290, 30), 90 },
        { "first grows", new RectF(25, 155, 290, 30), 170 },
        { "list anchored across the window", new RectF(25, 135, 1570, 30), 150 },
        { "padding and spacing", new RectF(25, 139, 290, 30), 154 },
        { "last moved by hand", new RectF(25, 135, 290, 30), 150 },
        { "last sent to the top", new RectF(25, 25, 290, 30), 150 },
        { "middle destroyed", new RectF(25, 75, 290, 30), 90 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_lays_the_list_out_again_in_the_same_frame(string change, RectF lastAfter, float listHeight)
    {
        switch (change)
        {
            case "middle hidden": middle.SceneObject.SetActive(false); break;
            case "middle left out by its layout element": middle.SceneObject.AddComponent<UILayoutElement>().IgnoreLayout = true; break;
            case "first grows": first.SizeDelta = new Vector2(300, 60); break;
            case "list anchored across the window": list.AnchorMax = new Vector2(1, 1); break;
            case "padding and spacing":
                var g = list.SceneObject.GetComponent<UIVerticalLayoutGroup>()!;
                g.Spacing = 11;
                g.Padding = UIPadding.All(5) with { Top = 7 };
                break;
            case "last moved by hand": last.AnchoredPosition = new Vector2(400, -400); break;
            case "last sent to the top": last.Transform.SetAsFirstSibling(); break;
            case "middle destroyed": middle.SceneObject.Destroy(); W.Step(Dt); break;
        }
        W.Step(Dt);
        Assert.Equal(lastAfter, Screen(last));
        Assert.Equal(listHeight, Screen(list).Height, 3);
    }

    [Fact]
    public void A_new_text_resizes_its_label_and_moves_what_follows_before_the_next_draw()
    {
        label.Text = "Cash 100.00";
        // No frame stepped: building the draw list lays out what changed.
        var cmd = W.UI.BuildDrawList().Commands.First(c => c.Source == go.SceneObject && c.Kind == UIDrawKind.Image);
        Assert.Equal(new RectF(138, 300, 60, 30), cmd.Rect);

        label.FontSize = 10;
        W.Step(Dt);
        Assert.Equal(new RectF(20, 300, 55, 30), Screen(label));
        Assert.Equal(new RectF(83, 300, 60, 30), Screen(go));

        // The same text again changes nothing.
        var runs = W.UI.LayoutRuns;
        label.Text = new string("Cash 100.00".AsSpan());
        W.Step(Dt);
        Assert.Equal(runs, W.UI.LayoutRuns);

        // Nor does a new text on a label no fitter reads (the list's entries keep their sizes).
        var clock = UIBuild.Text(first.Transform, "Clock", "06:00", 20, TextAnchor.MiddleLeft, new Vector2(100, 30));
        W.Step(Dt);
        runs = W.UI.LayoutRuns;
        clock.Text = "06:15 AM and a long way to go";
        W.Step(Dt);
        Assert.Equal(runs, W.UI.LayoutRuns);
        Assert.Equal(new RectF(25, 75, 290, 50), Screen(middle));
    }

    [Fact]
    public void Showing_hiding_and_resizing_the_window_reflow_at_once()
    {
        middle.SceneObject.SetActive(false);
        W.Step(Dt);
        middle.SceneObject.SetActive(true);
        W.Step(Dt);
        Assert.Equal(new RectF(25, 135, 290, 30), Screen(last));

        // Twice the reference size: the canvas scales by two, so does the whole list.
        W.Screen.SetSize(2560, 1440);
        W.Step(Dt);
        Assert.Equal(new RectF(50, 270, 580, 60), Screen(last));
    }

    [Fact]
    public void The_pointer_finds_buttons_where_the_layout_moved_them()
    {
        first.SceneObject.SetActive(false);
        W.Step(Dt);
        // The middle button now spans y 25..75; y 100 is where it was and is empty now.
        Tap(new Vector2(170, 100));
        Assert.Empty(clicks);
        Tap(new Vector2(170, 50));
        Assert.Equal(["Middle"], clicks);

        label.Text = "Cash 100.00";
        Tap(new Vector2(98, 315));
        Assert.Equal(["Middle"], clicks);
        Tap(new Vector2(168, 315));
        Assert.Equal(["Middle", "Go"], clicks);
    }

    [Fact]
    public void Canvases_of_one_order_stay_in_creation_order_when_shown_again_and_a_new_order_resorts_them()
    {
        var lower = UIBuild.Canvas("Lower", sortOrder: 5);
        var upper = UIBuild.Canvas("Upper", sortOrder: 5);
        Counting(UIBuild.Button(lower.Transform, "A", "A", size: new Vector2(100, 100)), clicks);
        Counting(UIBuild.Button(upper.Transform, "B", "B", size: new Vector2(100, 100)), clicks);
        lower.SceneObject.SetActive(false);
        W.Step(Dt);
        lower.SceneObject.SetActive(true);
        W.Step(Dt);

        // Both buttons sit at the centre of the window; the later canvas is on top.
        Tap(new Vector2(640, 360));
        Assert.Equal(["B"], clicks);
        lower.SortOrder = 6;
        Tap(new Vector2(640, 360));
        Assert.Equal(["B", "A"], clicks);
        var order = W.UI.BuildDrawList().Commands.Select(c => c.Source?.Name).Where(n => n is "A" or "B").Distinct();
        Assert.Equal(["B", "A"], order);
    }
}

/// <summary>A label that only moves (a notice floating up) draws its words where it now is, as freshly laid out.</summary>
public sealed class MovingLabelTests : UIFixture
{
    [Theory]
    [InlineData(0f, -37.5f)]
    [InlineData(12.25f, 3f)]
    public void A_moved_label_draws_its_runs_moved_by_as_much(float dx, float dy)
    {
        var label = UIBuild.Text(Root, "Notice", "Rolled Oats x3 +$6.15", 20, TextAnchor.MiddleCenter, new Vector2(300, 40));
        label.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(300, 40));
        W.Step(Dt);
        RectF[] Runs() => W.UI.BuildDrawList().Commands.Where(c => c.Source == label.SceneObject && c.Kind == UIDrawKind.Text).Select(c => c.Rect).ToArray();
        var before = Runs();
        Assert.NotEmpty(before);
        label.Rect.AnchoredPosition += new Vector2(dx, dy);
        W.Step(Dt);
        var moved = Runs();
        Assert.Equal(before.Length, moved.Length);
        // Screen y grows downward while the anchored position's grows upward.
        for (var i = 0; i < before.Length; i++)
        {
            Assert.Equal(before[i].X + dx, moved[i].X, 3);
            Assert.Equal(before[i].Y - dy, moved[i].Y, 3);
            Assert.Equal(before[i].Width, moved[i].Width, 3);
        }
        // And a label laid out afresh at the new place draws the same runs.
        var fresh = UIBuild.Text(Root, "Fresh", "Rolled Oats x3 +$6.15", 20, TextAnchor.MiddleCenter, new Vector2(300, 40));
        fresh.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(dx, dy), new Vector2(300, 40));
        W.Step(Dt);
        var again = W.UI.BuildDrawList().Commands.Where(c => c.Source == fresh.SceneObject && c.Kind == UIDrawKind.Text).Select(c => c.Rect).ToArray();
        Assert.Equal(moved.Length, again.Length);
        for (var i = 0; i < again.Length; i++) Assert.Equal(again[i].X, moved[i].X, 3);
    }
}
