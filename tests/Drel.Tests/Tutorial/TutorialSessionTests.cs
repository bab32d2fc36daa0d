/*
 * Plays the tutorial from the movement lesson to the paid order through a Pilot that walks, looks,
 * taps and presses keys, then replays the recording and checks that it reaches the same states.
 * Play runs the steps in their fixed order, since each becomes available only when the one before
 * it is completed. At verifies a step and stores the frame number reached, Until waits for a
 * condition, and RingOn and ClickRing follow the highlight ring on the laptop. The resulting Marks
 * tell the replay how many frames to run before each check.
 */
using System.Numerics;
using System.Text.Json;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;
using Drel.Tests.Stock;

namespace Drel.Tests.Tutorial;

/// <summary>
/// The tutorial played by input alone (walking, looking, tapping, the buttons' keys), up to
/// the paid order; the recorded session replays to the same shop.
/// </summary>
public class TutorialSessionTests
{
    /// <summary>Frames at which each picture of a replay is taken, by name.</summary>
    public sealed class Marks : Dictionary<string, int>;

    /// <summary>
    /// Looks the shelf group up by name; Single throws if a shelf or group is missing or its name
    /// is repeated.
    /// </summary>
    static TriggerShelf Group(World w) =>
        w.FindObjectsOfType<DrelShelf>().Single(s => s.Name == "Pantry Shelf #1").Shelfs.Single(g => g.Name == "Group 1-0");

    static TutorialAllGamePlay Panel(Pilot p) => p.World.FindObjectOfType<TutorialAllGamePlay>()!;

    static Vector3 ArrowOf(Pilot p, int step) =>
        p.World.FindObjectsOfType<ObjectTut>(includeInactive: true).Single(t => t.idTut == step).indicator!.Transform.Position;

    /// <summary>
    /// Asserts the step and its text, turns to the arrow if the step has one, and stores the frame
    /// for the picture. It moves the view and runs 20 frames, so callers must aim again afterwards.
    /// </summary>
    static void At(Pilot p, Marks marks, int step, string text)
    {
        Assert.Equal(step, p.OtherData.TutorialIndex);
        Assert.Equal(text, Panel(p).ShownText);
        Assert.True(Panel(p).IsShown);
        // Inactive pointers are searched too, so an arrow that exists but is hidden fails the
        // assertion below. Null is left for steps without any pointer, such as 7, where the ring
        // leads instead.
        var arrow = p.World.FindObjectsOfType<ObjectTut>(includeInactive: true).SingleOrDefault(t => t.idTut == step);
        if (arrow != null)
        {
            Assert.True(arrow.indicator!.ActiveInHierarchy);
            // Face the arrow for the picture, a little below it so its tip shows too.
            p.LookAt(arrow.indicator.Transform.Position - new Vector3(0, 0.25f, 0));
        }
        p.Step(20);
        // Taken after the 20 frames, so a replay run up to this number has the view already
        // turned.
        marks["tutorial-" + step] = p.Frames;
    }

    /// <summary>
    /// Returns the frame number of each picture. The waits and waypoints are part of the recorded
    /// input, so changing one shifts every later mark.
    /// </summary>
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
        // Turning towards the box completes the looking half of the lesson; the walk below
        // completes the other half and clears FirstTimePlay.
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
        // Two points at x 0 lead straight through the shop's doorway. The same pair is walked in
        // reverse to go out, so that the path does not cut across the front wall.
        p.WalkTo(0, -1.2f);
        p.WalkTo(0, 1.2f);
        p.WalkTo(g.X, g.Z - 1.3f);
        p.LookAt(g + new Vector3(0, 0.15f, 0));
        // One press per item: the starting box holds eight, and the step is complete only when it
        // is empty.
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
        // Stops 1.3 short of the tag so that it is in front of the player and can be tapped.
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

        // Behind the counter, serving the tutorial customer by taps and keys.
        var npc = p.World.FindObjectsOfType<DrelNPC.NPC>().Single(n => n.CheckpriceOnce);
        p.WalkTo(0, -1.2f);
        p.WalkTo(0, 1.2f);
        p.WalkTo(2.5f, 6f);
        p.WalkTo(2.5f, 9.3f);
        p.WalkTo(5.9f, 9.3f);
        Until(p, () => npc.IsArrivedCashier, 120);
        p.LookAt(new Vector3(5.9f, 1.2f, 7.95f));
        p.Tap();
        p.Seconds(1.2f);
        var register = p.World.FindObjectOfType<CashRegister>()!;
        // Waits until the register's count equals the number of items the served customer has.
        // With nobody served the right side is -1, so a count of 0 does not pass as finished too
        // early.
        Until(p, () => p.Flags.IsBusyWithItems && register.TotalItemScane == (register.Served?.Items.Count ?? -1), 15);
        foreach (var item in npc.Items.ToList())
        {
            // The position is read just before each tap, as the items may have moved since they
            // were laid out.
            p.LookAt(item.Transform.Position);
            p.Tap();
            p.Seconds(1.5f);
        }
        p.Seconds(2);
        var cash = npc.Mode == (int)ModePayement.Cash;
        p.LookAt((cash ? npc.CashHandy! : npc.Bankcard!).Transform.Position);
        p.Tap();
        p.Step(2);
        if (cash)
        {
            Assert.True(Money.TryParseCents(register.cashPaymentController!.changeText!.Text, out var change));
            // Pays the change greedily, from the last entry of Till to the first, which needs the
            // larger values at the end. Values are rounded to whole cents because a product such
            // as 0.29 * 100 can fall just short. If change were 60 and a value 0.25, its key would
            // be pressed twice, leaving 10 for the smaller ones.
            foreach (var (value, _, key) in PaymentScreens.Till.Reverse())
                for (var c = (int)Math.Round(value * 100); change >= c; change -= c) p.Press(key);
        }
        else
        {
            p.Seconds(2.1f);
            // Turns each character into a key, relying on the digit keys being consecutive:
            // "$2.85" would give 2, period, 8 and 5.
            foreach (var ch in register.bankingPaymentController!.totalText!.Text.TrimStart('$'))
                p.Press(ch == '.' ? Key.Period : Key.Digit0 + (ch - '0'));
        }
        // The picture is taken before Enter, while the payment screen still shows the entered
        // amount.
        p.Step(10);
        marks["tutorial-5-payment"] = p.Frames;
        p.Press(Key.Enter);
        Assert.True(npc.FinishShopping);
        p.Seconds(2.5f);
        p.Press(Key.Tab);
        p.Seconds(0.8f);
        At(p, marks, 6, "Use your laptop to order more products");

        // The laptop: the ring leads through the store page.
        p.WalkTo(2.5f, 9.3f);
        p.WalkTo(-4.5f, 9.8f);
        p.WalkTo(-5.6f, 9.6f);
        p.LookAt(new Vector3(-5.6f, 0.95f, 11f));
        p.Tap();
        var store = p.World.FindObjectOfType<StorePanel>()!;
        var first = store.shoes[0];
        // The ring has to be on the button before At runs, because the picture for step 7 should
        // show it there.
        RingOn(p, first._plus!);
        At(p, marks, 7, "Adjust number products you want to order");
        ClickRing(p);
        RingOn(p, first._baseketBtn!);
        p.Step(10);
        marks["tutorial-7-basket"] = p.Frames;
        ClickRing(p);
        RingOn(p, store.OrderBtn!);
        // The words go with the ring: it is on the pay button.
        At(p, marks, 8, "Press buy and wait to get it");
        ClickRing(p);
        Assert.False(p.OtherData.IsOnTutorial);
        Assert.Equal(9, p.OtherData.TutorialIndex);
        Assert.Equal("Press buy and wait to get it", Panel(p).ShownText);
        // Taken 30 frames after paying, while the closing words are still up.
        p.Step(30);
        marks["tutorial-9"] = p.Frames;

        // Closed again, the shop's clock runs.
        p.Press(Key.Escape);
        var time = DataRuntimeManager.Instance!.dailyData.Time;
        // Long enough both for the clock to move on and for the closing words to disappear.
        p.Seconds(6);
        Assert.True(DataRuntimeManager.Instance!.dailyData.Time > time);
        Assert.False(Panel(p).IsShown);
        marks["tutorial-end"] = p.Frames;
        return marks;
    }

    /// <summary>
    /// The time limit is turned into a number of frames: if Dt were 0.02, 5 seconds would allow
    /// 250. The condition is tested before each frame, so one that already holds costs none, and a
    /// timeout fails at the assertion.
    /// </summary>
    static void Until(Pilot p, Func<bool> done, float seconds)
    {
        for (var i = 0; i < seconds / Pilot.Dt && !done(); i++) p.Step();
        Assert.True(done());
    }

    static TutUI Ring(Pilot p) => p.World.FindObjectOfType<TutorialController>()!.tuiUI!;

    /// <summary>
    /// Waits up to 5 seconds for the ring to be shown, aimed at this button and active, then 0.4
    /// seconds more before its rectangle is used for a tap.
    /// </summary>
    static void RingOn(Pilot p, UIButton button)
    {
        var ui = Ring(p);
        Until(p, () => ui.IsShown && ui.targetButton == button && ui.focus!.SceneObject.ActiveInHierarchy, 5);
        p.Seconds(0.4f);
    }

    static void ClickRing(Pilot p)
    {
        // Taps the centre of the ring and not the button's own position, so a ring drawn in the
        // wrong place would make the session fail.
        var at = Ring(p).focus!.ScreenRect.Center;
        p.Input!.Tap(at.X, at.Y);
        p.Step(3);
    }

    [Fact]
    public void Played_by_input_alone_the_whole_tutorial_ends_with_the_paid_order_and_the_session_replays_to_the_same_shop()
    {
        using var session = new RecordedSession("tutorial.rec");
        Marks marks;
        // The playing Pilot is disposed before the replay starts, so the two never run side by
        // side.
        using (var p = session.Play())
            marks = Play(p);
        using (var r = session.Replay())
        {
            // Marks count from the start of the session, so the first run uses the mark itself and
            // the second only the difference: marks of 3000 and 5000 would mean 3000 frames, then
            // 2000 more.
            r.Step(marks["tutorial-5"]);
            Assert.Equal(5, r.OtherData.TutorialIndex);
            Assert.False(r.ShopData.IsClose);
            Assert.Equal("Click the checkout to serve the customer", Panel(r).ShownText);
            r.Step(marks["tutorial-9"] - marks["tutorial-5"]);
            Assert.Equal(9, r.OtherData.TutorialIndex);
            Assert.False(r.OtherData.IsOnTutorial);
        }
        // The pictures of each step are taken from this session (tools/tutorial-shots.sh).
        var keep = Environment.GetEnvironmentVariable("DREL_TUTORIAL_SESSION");
        // With the variable unset or empty nothing is exported. Otherwise the recording and its
        // marks are written together, overwriting older ones, because the frame numbers fit only
        // this recording.
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(session.Recording, Path.Combine(keep, "tutorial.rec"), true);
            File.WriteAllText(Path.Combine(keep, "marks.json"), JsonSerializer.Serialize(marks));
        }
    }
}
