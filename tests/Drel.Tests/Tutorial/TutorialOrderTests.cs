/*
 * Starts the shop from a save placed at a chosen tutorial step, performs an action and checks the
 * step index, the tutorial flag, the text and the logged events. Actions that belong to another
 * step must leave all of these as they were. At the last step the tutorial can end in two ways:
 * closing the ordering screen leaves the index at 8, while pressing pay moves it to 9. Either way
 * IsOnTutorial goes false, the clock starts and the gift icon appears. AtStep supplies the
 * prepared shop for most tests; the last two prepare their own.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.DayCycle;
using Drel.Tests.Computer;
using Drel.Tests.Shop;
using Drel.Tests.Stock;

namespace Drel.Tests.Tutorial;

/// <summary>Actions done out of order advance nothing; the tutorial's end, by paying or closing the ordering screen.</summary>
public class TutorialOrderTests
{
    /// <summary>
    /// The values are written in beforeLoad so that the scene starts from them; set after loading,
    /// they would come too late for whatever reads the save at start. The caller owns the returned
    /// fixture and disposes it.
    /// </summary>
    static ShopFixture AtStep(int step)
    {
        // A save at that step whose movement lesson is done.
        var f = new ShopFixture(beforeLoad: w =>
        {
            var o = DataRuntimeManager.Instance!.OtherData;
            o.TutorialIndex = step;
            o.FirstTimePlay = false;
            // Matches what a played tutorial leaves behind: false at step 1, true from step 2 on.
            o.CanThrowNow = step >= 2;
        });
        f.Seconds(0.5f);
        return f;
    }

    [Theory]
    [InlineData("trash a full box", 1)]
    [InlineData("close the sign", 4)]
    [InlineData("close the ordering screen", 5)]
    [InlineData("close the ordering screen", 6)]
    [InlineData("close the ordering screen", 7)]
    [InlineData("pick up a box", 1)]
    [InlineData("pick up a box", 2)]
    [InlineData("pick up a box", 5)]
    public void An_action_out_of_its_step_does_not_move_the_tutorial(string action, int step)
    {
        using var f = AtStep(step);
        var box = f.StartBox();
        // The case labels must match the InlineData strings exactly, as the string alone selects
        // the action.
        switch (action)
        {
            case "trash a full box":
                // Held from the pavement, all eight items still in it.
                f.OtherData.TutorialIndex = 0;
                // With the index back at 0, picking up the box is the expected action and moves it
                // to 1, the step under test. The assertion confirms this before the box is thrown.
                f.PickUp(box);
                Assert.Equal(step, f.OtherData.TutorialIndex);
                f.AimAtBin();
                f.PressKey(Key.G);
                f.Seconds(1.5f);
                // Proves the throw really happened; otherwise an unchanged index would say
                // nothing.
                Assert.True(box.IsDestroyed, "the box went into the bin");
                break;
            case "close the sign":
                // Opened one step early (no customer, no advance), then closed at its step.
                f.OtherData.TutorialIndex = 3;
                f.TapSign();
                Assert.False(f.ShopData.IsClose);
                Assert.Equal(3, f.OtherData.TutorialIndex);
                // Opening the sign at index 3 advanced nothing, so the index is set to 4 by hand
                // before the sign is closed.
                f.OtherData.TutorialIndex = step;
                f.AimAt(new System.Numerics.Vector3(-4, 1, -6));
                f.TapSign();
                Assert.True(f.ShopData.IsClose);
                break;
            case "close the ordering screen":
                f.Scene.UI.PanelComputer!.SetActive(true);
                f.Step();
                f.Linker.TurnOff!.Press();
                f.Seconds(0.55f); // the screens slide away first
                Assert.False(f.Scene.UI.PanelComputer.ActiveSelf);
                break;
            case "pick up a box":
                f.PickUp(box);
                Assert.True(f.Flags.IsHoldingBox);
                break;
        }
        Assert.Equal(step, f.OtherData.TutorialIndex);
        Assert.True(f.OtherData.IsOnTutorial);
        Assert.Equal(TutorialSteps.Texts[step], f.Shown());
        // Completing a step logs the number of the next one, so at step 4 the event that must be
        // absent is end_tutorial_5.
        Assert.False(f.World.Log.Contains("end_tutorial_" + (step + 1)));
    }

    [Fact]
    public void Closing_the_ordering_screen_at_the_pay_step_ends_the_tutorial_logs_its_finish_and_the_clock_starts()
    {
        using var f = AtStep(8);
        var clock = f.ClockTime();
        // Two seconds without any change show that the clock is held, which gives the later check
        // that it runs its meaning.
        f.Seconds(2);
        Assert.Equal(clock, f.ClockTime());
        f.Scene.UI.PanelComputer!.SetActive(true);
        f.Step();
        f.Linker.TurnOff!.Press();
        f.Step();
        Assert.False(f.OtherData.IsOnTutorial);
        // Closing ends the tutorial without advancing the index, yet end_tutorial_9 is still
        // logged, exactly once.
        Assert.Equal(8, f.OtherData.TutorialIndex);
        Assert.False(f.PanelUp());
        var logged = AnalyticsManager.Instance!.LoggedNames().ToList();
        Assert.Equal(1, logged.Count(n => n == "Tutorial_Finish"));
        Assert.Equal(1, logged.Count(n => n == "end_tutorial_9"));
        f.Seconds(1);
        Assert.True(f.ClockTime() > clock, "the clock runs once the tutorial is over");
        // The gifts waited for the tutorial's end.
        Assert.True(f.Scene.Gifts.icon!.ActiveSelf);
    }

    // Pressing the pay button through the ring finishes the tutorial whether or not the cash covers
    // the basket: a newcomer short of cash is not held in the tutorial for good.
    [Theory]
    [InlineData(500f, true)]
    [InlineData(5f, false)]
    public void Pressing_pay_through_the_ring_ends_the_tutorial_paid_or_refused(float cash, bool paid)
    {
        using var f = AtStep(7);
        // One pair goes into the basket: 500 covers it and 5 does not, which gives the paid and
        // the refused case.
        f.ShopData.Cash = cash;
        f.OpenLaptop();
        var store = f.Store();
        var first = store.shoes[0];
        f.ClickThroughRing(first._plus!);
        f.ClickThroughRing(first._baseketBtn!);
        Assert.Equal(8, f.OtherData.TutorialIndex);
        // Cleared first, so that any message read after the click comes from the pay button.
        f.Shop.textNotify!.Text = "";
        f.ClickThroughRing(store.OrderBtn!);
        // The refusal must appear in the unpaid case and be absent in the paid one; the next line
        // checks likewise that cash falls only when the order was paid.
        Assert.Equal(!paid, f.Shop.textNotify.Text == "NOT ENOUGH MONEY");
        Assert.Equal(paid, f.ShopData.Cash < cash);
        Assert.Equal(9, f.OtherData.TutorialIndex);
        Assert.False(f.OtherData.IsOnTutorial);
        Assert.False(f.Focus().IsShown);
        var logged = AnalyticsManager.Instance!.LoggedNames().ToList();
        Assert.Equal(1, logged.Count(n => n == "Tutorial_Finish"));
        Assert.Equal(1, logged.Count(n => n == "end_tutorial_9"));
        // The clock runs and the gifts count down: nothing is left waiting for the tutorial.
        f.Press(f.Linker.TurnOff);
        var clock = f.ClockTime();
        // Six seconds outlast the closing words, which another test here finds still up after 4.5
        // seconds and gone after 5.5.
        f.Seconds(6);
        Assert.True(f.ClockTime() > clock);
        Assert.False(f.PanelUp());
        Assert.True(f.Scene.Gifts.icon!.ActiveSelf);
    }

    [Fact]
    public void Paying_the_order_ends_the_tutorial_by_itself_its_last_words_stay_a_moment()
    {
        using var f = AtStep(8);
        var clock = f.ClockTime();
        // Calls the step change directly with the laptop never opened, so everything that follows
        // results from the move from 8 to 9 alone.
        Assert.True(TutorialProgress.Advance(8, 9));
        Assert.False(f.OtherData.IsOnTutorial);
        Assert.Equal(9, f.OtherData.TutorialIndex);
        Assert.Equal("Press buy and wait to get it", f.Shown());
        Assert.True(f.PanelUp());
        // The two waits bracket the moment the panel hides: still up at 4.5 seconds, gone by 5.5.
        f.Seconds(4.5f);
        Assert.True(f.PanelUp());
        f.Seconds(1f);
        Assert.False(f.PanelUp());
        Assert.True(f.ClockTime() > clock);
        Assert.True(f.World.Log.Contains("end_tutorial_9"));
        // After the end the completing actions still count, but no text changes.
        f.Panel().ChangeText(10);
        Assert.Equal("Press buy and wait to get it", f.Shown());
    }

    [Fact]
    public void A_save_left_at_the_last_step_with_the_tutorial_on_ends_it_at_the_next_start()
    {
        // Only the index and the first-play flag are changed; IsOnTutorial keeps its new-save
        // value of true, which gives the state this test is about.
        using var f = new ShopFixture(beforeLoad: w =>
        {
            var o = DataRuntimeManager.Instance!.OtherData;
            o.TutorialIndex = 9;
            o.FirstTimePlay = false;
        });
        // Checked before the test runs a frame of its own, so the start itself must have ended the
        // tutorial.
        Assert.False(f.OtherData.IsOnTutorial);
        var clock = f.ClockTime();
        f.Seconds(1);
        Assert.True(f.ClockTime() > clock);
    }

    [Fact]
    public void After_the_tutorial_the_panel_carries_the_night_hint_and_goes_with_the_summary()
    {
        using var f = new ShopFixture(beforeLoad: DaySteps.PastTutorial);
        Assert.False(f.PanelUp());
        // The day is ended by a direct call, with no need to play through to evening.
        f.Shop.EndDay();
        f.Step();
        Assert.True(f.PanelUp());
        Assert.Equal("Hint", f.Panel().tutorialTitle!.Text);
        Assert.Equal("There will be no customer come at night", f.Shown());
        // The button on the day's summary has to take the hint away as well, within one frame.
        f.Linker.EndDayBtn!.Press();
        f.Step();
        Assert.False(f.PanelUp());
    }
}
