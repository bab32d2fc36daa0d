/*
 * Plays the laptop's ordering steps of the tutorial and checks that words, ring and key badges
 * agree. The game starts at step 6, the ring is followed over the plus, basket and order buttons,
 * and a tap on each moves the tutorial on to step 9. Check runs on the frames right after each
 * tap, when the ring changes its target.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Customers;
using Drel.Tests.Shop;

namespace Drel.Tests.Tutorial;

/// <summary>On the laptop the words, the ring and the key badges move together.</summary>
public class TutorialFocusTests
{
    [Fact]
    public void Every_frame_the_words_name_the_button_the_ring_is_on_and_that_button_shows_one_key()
    {
        using var f = new ShopFixture(beforeLoad: _ =>
        {
            var o = DataRuntimeManager.Instance!.OtherData;
            o.TutorialIndex = 6;
            o.FirstTimePlay = false;
            o.ShowWelcome = false;
            o.CanThrowNow = true;
        });
        f.Seconds(0.5f);
        f.TapLaptop();
        var store = f.World.FindObjectOfType<StorePanel>()!;
        var ui = f.Focus();
        var first = store.shoes[0];
        // A target outside these three has no entry, so the lookup in Check throws and fails the
        // test.
        var words = new Dictionary<UIButton, string>
        {
            [first._plus!] = "Adjust number products you want to order",
            [first._baseketBtn!] = "Add them to online shopping basket",
            [store.OrderBtn!] = "Press buy and wait to get it",
        };
        var seen = new HashSet<UIButton>();

        void Check()
        {
            // Frames with no ring or target are passed over; the count of seen buttons at the end
            // shows that all three were still checked.
            if (!ui.IsShown || ui.targetButton is not { } target) return;
            seen.Add(target);
            Assert.Equal(words[target], f.Shown());
            // One badge per key: the ring's own only when the button under it shows none.
            var ring = ui.focusButton!;
            // A badge needs both a key and a visible label: button 1 plus ring 0 passes, while 1
            // plus 1 or 0 plus 0 fails.
            var badges = (target.Key != Key.None && target.ShowKeyLabel ? 1 : 0) + (ring.Key != Key.None && ring.ShowKeyLabel ? 1 : 0);
            Assert.Equal(1, badges);
        }

        foreach (var button in new[] { first._plus!, first._baseketBtn!, store.OrderBtn! })
        {
            Assert.True(f.RunUntil(() => ui.IsShown && ui.targetButton == button && ui.focus!.SceneObject.ActiveInHierarchy, 5), "the ring is on " + button.Name);
            f.Seconds(0.4f);
            var at = ui.focus!.ScreenRect.Center;
            f.Input.Tap(at.X, at.Y);
            for (var i = 0; i < 4; i++)
            {
                f.Step();
                Check();
            }
        }
        Assert.Equal(3, seen.Count);
        Assert.Equal(9, f.OtherData.TutorialIndex);
    }
}
