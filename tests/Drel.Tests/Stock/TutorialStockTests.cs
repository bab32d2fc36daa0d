/*
 * Plays a new game through picking up, stocking, binning and pricing, then reopens the saved data
 * to see that the shop is the same. StockSteps supplies the player's actions, and after each one
 * the test reads both the scene and the saved-data objects, which have to agree. The steps cannot
 * be reordered: each needs the state left by the one before, and the tutorial index rises by one
 * with each. Focus loss triggers the save, and the first fixture must be closed before the second
 * reads the folder.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Stock;

/// <summary>A new game's first four tutorial steps, played as the player does, and the shop after a restart.</summary>
public class TutorialStockTests
{
    [Fact]
    public void A_new_game_is_stocked_trashed_and_priced_and_comes_back_after_a_restart()
    {
        var path = ShopFixture.NewDataPath();
        try
        {
            using (var f = new ShopFixture(path, keepData: true))
            {
                // The rebuilt furniture finds its records a moment after the start.
                f.Seconds(0.5f);
                // Guards the start: a folder with older progress would make the index checks below
                // meaningless.
                Assert.Equal(0, f.OtherData.TutorialIndex);
                var box = f.StartBox();
                Assert.Equal(8, box.Items.Count);

                // 1. Pick up the box in front of the store.
                f.PickUp(box);
                Assert.True(f.Flags.IsHoldingBox);
                // Holding is more than a flag: the box must hang from the player's holder so that
                // it moves along.
                Assert.Same(f.Player.HolderBox!.Transform, box.Transform.Parent);
                Assert.Equal(1, f.OtherData.TutorialIndex);

                // 2. Fill a slot group of the shelf facing the door with its eight items.
                var group = f.FrontGroup();
                f.AimAtGroup(group);
                Assert.Contains("FillShelfBtn", f.ShownButtons());
                // One press places one item, and the second's wait lets the last one arrive before
                // counting.
                for (var i = 0; i < 8; i++) f.PressKey(Key.F);
                f.Seconds(1f);
                Assert.Equal(0, box.CountItems);
                Assert.Equal(2, f.OtherData.TutorialIndex);
                Assert.Equal(8, group.TotalItems);
                Assert.Equal(8, f.Shop.TotalItems);
                Assert.Equal("Rolled Oats", group.triggerShelfDataRuntime!.ItemName);
                // The record needs all eight flags set, because the restart rebuilds the stock
                // from them.
                Assert.All(group.triggerShelfDataRuntime.Slots!, Assert.True);
                // New stock starts at the first price of 0.75, below its cost; the price step
                // later raises it.
                Assert.Equal(0.75f, group.triggerShelfDataRuntime.CurrentPrice);
                Assert.Equal("0.75$", group.Prices[0].Text);
                Assert.All(StockSteps.ItemsIn(group), i => Assert.Equal(0.75f, i.Priceitem));

                // 3. Throw the empty box into the bin.
                f.AimAtBin();
                Assert.True(f.Linker.DropBtn!.IsInteractable());
                f.PressKey(Key.G);
                f.Seconds(1.5f);
                Assert.True(box.IsDestroyed);
                Assert.False(f.Flags.IsHoldingBox);
                // The box's record must go together with the object, or the box would return after
                // the restart.
                Assert.Empty(f.ShopData.GetAllBox());
                Assert.Equal(3, f.OtherData.TutorialIndex);
                Assert.Equal("Rolled Oats HAS REMOVED", f.Shop.textNotify!.Text);

                // 4. Raise the price in the editor and pay its energy.
                f.AimAtTag(group);
                Assert.Contains("ChangePriceBtn", f.ShownButtons());
                f.Tap();
                var panel = f.Scene.UI.PanelPrices!;
                Assert.True(panel.ActiveSelf);
                var editor = panel.GetComponent<PriceChangeUI>()!;
                Assert.Equal("$0.75", editor.currentPriceText!.Text);
                // 0.75 plus 21 steps of 0.10 gives 2.85, which is 0.35 above the market price and
                // costs one energy.
                for (var i = 0; i < 21; i++) f.PressKey(Key.Equals);
                Assert.Equal("$2.85", editor.currentPriceText.Text);
                Assert.Equal("01", editor.energy!.Text);
                // Taken before Enter so that the payment can be checked as a difference, whatever
                // energy a new game grants.
                var energy = f.ShopData.Energy;
                f.PressKey(Key.Enter);
                Assert.False(panel.ActiveSelf);
                Assert.Equal(energy - 1, f.ShopData.Energy);
                Assert.Equal(4, f.OtherData.TutorialIndex);
                // The new price has to reach the product's cached price, the tag and the items
                // already on the shelf.
                Assert.Equal(2.85f, f.ShopData.GetCachedPriceOf("Rolled Oats"));
                Assert.Equal("2.85$", group.Prices[0].Text);
                Assert.All(StockSteps.ItemsIn(group), i => Assert.Equal(2.85f, i.Priceitem));
                f.Save();
            }

            using (var f = new ShopFixture(path, keepData: true))
            {
                f.Seconds(0.5f);
                var group = f.FrontGroup();
                Assert.Equal(4, f.OtherData.TutorialIndex);
                Assert.Equal(8, group.TotalItems);
                Assert.Equal(8, f.Shop.TotalItems);
                // Exactly one child per slot also catches items restored twice, which a full slot
                // alone would not show.
                Assert.All(group.SlotsMenu, s => Assert.Equal(1, s.Transform.ChildCount));
                Assert.All(StockSteps.ItemsIn(group), i =>
                {
                    Assert.Equal("Rolled Oats", i.ItemName);
                    Assert.Equal(2.85f, i.Priceitem);
                });
                Assert.Equal("2.85$", group.Prices[0].Text);
                // The binned box must stay gone and not be set out again for a game already past
                // that step.
                Assert.Empty(f.World.FindObjectsOfType<DrelBox>());
            }
        }
        finally
        {
            // A folder that is still locked is left behind instead of failing the test.
            try { Directory.Delete(path, true); } catch (IOException) { }
        }
    }
}
