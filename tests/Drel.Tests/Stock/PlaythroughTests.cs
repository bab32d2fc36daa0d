using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Stock;

/// <summary>
/// The first four tutorial steps and a furniture move, played by input alone (walking, looking,
/// tapping, the buttons' keys); the recorded session then replays to the same shop.
/// </summary>
public class PlaythroughTests
{
    /// <summary>Frames after which each step of the session is done, for screenshots of a replay.</summary>
    public sealed record Marks(int PickedUp, int Filled, int Trashing, int Trashed, int Editor, int Priced, int GhostRed, int GhostFree, int Placed);

    /// <summary>
    /// Takes the world as an argument so that the played and the replayed shop are searched the
    /// same way. Single throws if a name is missing or doubled.
    /// </summary>
    static TriggerShelf Group(World w) =>
        w.FindObjectsOfType<DrelShelf>().Single(s => s.Name == "Pantry Shelf #1").Shelfs.Single(g => g.Name == "Group 1-0");

    /// <summary>Plays the session, checking each step as it goes.</summary>
    public static Marks Play(Pilot p)
    {
        // Needs a pilot on a new data folder: the tutorial must stand at 0, and the energy checked
        // after the replay counts from a new game.
        p.Seconds(0.5f);
        Assert.Equal(0, p.OtherData.TutorialIndex);

        // The box in front of the store.
        var box = p.World.FindObjectsOfType<DrelBox>().Single();
        var b = box.Transform.Position;
        p.WalkTo(b.X, b.Z - 1.6f);
        p.LookAt(b);
        p.Tap();
        Assert.True(p.Flags.IsHoldingBox);
        Assert.Equal(1, p.OtherData.TutorialIndex);
        var pickedUp = p.Frames;

        // Through the door to the shelf facing it.
        var group = Group(p.World);
        var g = group.Transform.Position;
        // WalkTo goes in a straight line and finds no way round obstacles. These two points at x 0
        // lead through the doorway before the turn towards the shelf.
        p.WalkTo(0, -1.2f);
        p.WalkTo(0, 1.2f);
        p.WalkTo(g.X, g.Z - 1.3f);
        p.LookAt(g + new Vector3(0, 0.15f, 0));
        Assert.True(p.Linker.FillShelfBtn.IsShown());
        // Eight presses for eight items, one each; the wait after them lets the last one settle
        // before the count.
        p.Press(Key.F, 8);
        p.Seconds(0.8f);
        Assert.Equal(8, group.TotalItems);
        Assert.Equal(2, p.OtherData.TutorialIndex);
        var filled = p.Frames;

        // Into the bin.
        p.WalkTo(4.9f, 1.1f);
        p.LookAt(new Vector3(6.2f, 0.45f, 1.0f));
        Assert.True(p.Linker.DropBtn.IsShown() && p.Linker.DropBtn!.Interactable);
        p.Press(Key.G);
        // The mark is taken about half a second after the key, with the box on its way; its
        // destruction is checked only after a further 1.2 seconds.
        p.Step(32);
        var trashing = p.Frames;
        p.Seconds(1.2f);
        Assert.True(box.IsDestroyed);
        Assert.Equal(3, p.OtherData.TutorialIndex);
        var trashed = p.Frames;

        // The price tag, the editor, a rise paid with energy.
        var tag = group.Prices[0].Transform.Position;
        p.WalkTo(tag.X, tag.Z - 1.3f);
        p.LookAt(tag);
        Assert.True(p.Linker.ChangePriceBtn.IsShown());
        p.Tap();
        var panel = DrelController.Instance!.UIController!.PanelPrices!;
        Assert.True(panel.ActiveSelf);
        // 21 steps of 0.10 take the price from 0.75 to 2.85, which is above the market price of
        // 2.50 and so costs one energy.
        p.Press(Key.Equals, 21);
        var editor = p.Frames;
        // Read before Enter, because submitting is what spends it.
        var energy = p.ShopData.Energy;
        p.Press(Key.Enter);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(energy - 1, p.ShopData.Energy);
        Assert.Equal(4, p.OtherData.TutorialIndex);
        Assert.All(StockSteps.ItemsIn(group), i => Assert.Equal(2.85f, i.Priceitem));
        p.Step(30);
        var priced = p.Frames;

        // Lift the other shelf, try it on the wall, then put it on the floor.
        var shelf2 = p.World.FindObjectsOfType<DrelShelf>().Single(s => s.Name == "Pantry Shelf #2");
        var s2 = shelf2.Shelfs.Single(x => x.Name == "Group 0-1").Transform.Position;
        // Two more waypoints, since the straight line from the first shelf is not the way round to
        // this one. It is approached from its +X side, unlike the first.
        p.WalkTo(-1.2f, 3f);
        p.WalkTo(-1.2f, 6.5f);
        p.WalkTo(s2.X + 2.2f, s2.Z);
        p.LookAt(s2 + new Vector3(0, 0.25f, 0));
        Assert.True(p.Linker.MoveBtn.IsShown());
        p.Hold(120);
        Assert.True(p.Flags.IsMovingObject);
        var reference = shelf2.GetComponent<DrelReference>()!;
        // Turning the view is enough to move the ghost, so the wall and the floor spot are both
        // tried without taking a step.
        p.LookAt(new Vector3(-7f, 0.4f, s2.Z - 1.2f));
        p.Step(10);
        Assert.False(reference.IsTranscripted);
        Assert.False(p.Linker.PlaceBtn!.Interactable);
        var ghostRed = p.Frames;
        p.LookAt(new Vector3(-2.8f, 0, 9.6f));
        p.Step(10);
        Assert.True(reference.IsTranscripted);
        var ghostFree = p.Frames;
        p.Press(Key.Space);
        p.Step(20);
        Assert.False(p.Flags.IsMovingObject);
        // Zero decimals rounds both sides to whole units: -2.8 becomes -3, so an X between -3.5
        // and -2.5 passes. The replay check below is the strict one.
        Assert.Equal(-2.8f, shelf2.Transform.Position.X, 0);
        var placed = p.Frames;
        return new Marks(pickedUp, filled, trashing, trashed, editor, priced, ghostRed, ghostFree, placed);
    }

    [Fact]
    public void Played_by_input_alone_the_session_replays_to_the_same_shop()
    {
        using var session = new RecordedSession("session.rec");
        Marks marks;
        Vector3 shelfAt;
        using (var p = session.Play())
        {
            marks = Play(p);
            shelfAt = p.World.FindObjectsOfType<DrelShelf>().Single(s => s.Name == "Pantry Shelf #2").Transform.Position;
        }
        using (var r = session.Replay())
        {
            r.Step(marks.Placed);
            Assert.Equal(4, r.OtherData.TutorialIndex);
            Assert.Equal(9, r.ShopData.Energy);
            Assert.Equal(8, Group(r.World).TotalItems);
            Assert.Empty(r.World.FindObjectsOfType<DrelBox>());
            var replayed = r.World.FindObjectsOfType<DrelShelf>().Single(s => s.Name == "Pantry Shelf #2").Transform.Position;
            Assert.True(Vector3.Distance(shelfAt, replayed) < 0.01f, $"{shelfAt} vs {replayed}");
        }
    }
}
