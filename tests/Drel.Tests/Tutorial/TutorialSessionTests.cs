using System.Numerics;
using System.Text.Json;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;
using Drel.Tests.Stock;

namespace Drel.Tests.Tutorial;

/// <summary>
/// The tutorial played by input alone (walking, looking, tapping, the buttons' keys), as far as
/// the shop has the pieces for; the recorded session replays to the same step.
/// </summary>
public class TutorialSessionTests
{
    /// <summary>Frames at which each picture of a replay is taken, by name.</summary>
    public sealed class Marks : Dictionary<string, int>;

    static TriggerShelf Group(World w) =>
        w.FindObjectsOfType<DrelShelf>().Single(s => s.Name == "Pantry Shelf #1").Shelfs.Single(g => g.Name == "Group 1-0");

    static TutorialAllGamePlay Panel(Pilot p) => p.World.FindObjectOfType<TutorialAllGamePlay>()!;

    static Vector3 ArrowOf(Pilot p, int step) =>
        p.World.FindObjectsOfType<ObjectTut>(includeInactive: true).Single(t => t.idTut == step).indicator!.Transform.Position;

    static void At(Pilot p, Marks marks, int step, string text)
    {
        Assert.Equal(step, p.OtherData.TutorialIndex);
        Assert.Equal(text, Panel(p).ShownText);
        Assert.True(Panel(p).IsShown);
        var arrow = p.World.FindObjectsOfType<ObjectTut>(includeInactive: true).SingleOrDefault(t => t.idTut == step);
        if (arrow != null)
        {
            Assert.True(arrow.indicator!.ActiveInHierarchy);
            // Face the arrow for the picture, a little below it so its tip shows too.
            p.LookAt(arrow.indicator.Transform.Position - new Vector3(0, 0.25f, 0));
        }
        p.Step(20);
        marks["tutorial-" + step] = p.Frames;
    }

    public static Marks Play(Pilot p)
    {
        var marks = new Marks();
        p.Seconds(0.5f);
        var lesson = p.World.FindObjectOfType<TutorialVSController>()!;
        Assert.True(lesson.rotate!.ActiveSelf);
        p.Step(10);
        marks["tutorial-lesson-look"] = p.Frames;

        // Look at the box, then take a step towards it.
        var box = p.World.FindObjectsOfType<DrelBox>().Single();
        var b = box.Transform.Position;
        p.LookAt(b);
        p.Seconds(1.2f);
        Assert.True(lesson.move!.ActiveSelf);
        p.Step(10);
        marks["tutorial-lesson-walk"] = p.Frames;
        p.WalkTo(b.X, b.Z - 1.6f);
        p.Seconds(1.2f);
        Assert.False(p.OtherData.FirstTimePlay);
        At(p, marks, 0, "Pickup the box infront of the store");

        p.LookAt(b);
        p.Tap();
        Assert.True(p.Flags.IsHoldingBox);
        At(p, marks, 1, "Place the products into the shelf");

        var group = Group(p.World);
        var g = group.Transform.Position;
        p.WalkTo(0, -1.2f);
        p.WalkTo(0, 1.2f);
        p.WalkTo(g.X, g.Z - 1.3f);
        p.LookAt(g + new Vector3(0, 0.15f, 0));
        p.Press(Key.F, 8);
        p.Seconds(0.8f);
        At(p, marks, 2, "Throw an empty box into the trash can");

        p.WalkTo(4.9f, 1.1f);
        p.LookAt(new Vector3(6.2f, 0.45f, 1.0f));
        p.Press(Key.G);
        p.Seconds(1.5f);
        Assert.True(box.IsDestroyed);
        p.WalkTo(g.X + 0.6f, g.Z - 1.6f);
        At(p, marks, 3, "Click to the pricetag to change price of product");

        var tag = group.Prices[0].Transform.Position;
        p.WalkTo(tag.X, tag.Z - 1.3f);
        p.LookAt(tag);
        p.Tap();
        p.Press(Key.Equals, 21);
        p.Step(10);
        marks["tutorial-price-editor"] = p.Frames;
        p.Press(Key.Enter);
        p.WalkTo(0, 1.2f);
        p.WalkTo(0, -1.2f);
        p.WalkTo(1.15f, -3f);
        At(p, marks, 4, "Click to the badge in the door to open shop");

        p.LookAt(new Vector3(1.15f, 1.55f, -0.14f));
        p.Tap();
        Assert.False(p.ShopData.IsClose);
        p.Seconds(0.5f);
        At(p, marks, 5, "Click the checkout to serve the customer");
        return marks;
    }

    [Fact]
    public void Played_by_input_alone_the_tutorial_goes_as_far_as_the_checkout_and_the_session_replays_to_the_same_step()
    {
        var root = ShopFixture.NewDataPath();
        var recording = Path.Combine(root, "tutorial.rec");
        try
        {
            Directory.CreateDirectory(root);
            Marks marks;
            using (var p = new Pilot(Path.Combine(root, "play"), recording))
                marks = Play(p);
            using (var r = new Pilot(Path.Combine(root, "replay"), source: InputReplay.Load(recording)))
            {
                r.Step(marks["tutorial-5"]);
                Assert.Equal(5, r.OtherData.TutorialIndex);
                Assert.False(r.ShopData.IsClose);
                Assert.Equal("Click the checkout to serve the customer", Panel(r).ShownText);
            }
            // The pictures of each step are taken from this session (tools/tutorial-shots.sh).
            var keep = Environment.GetEnvironmentVariable("DREL_TUTORIAL_SESSION");
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                File.Copy(recording, Path.Combine(keep, "tutorial.rec"), true);
                File.WriteAllText(Path.Combine(keep, "marks.json"), JsonSerializer.Serialize(marks));
            }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
