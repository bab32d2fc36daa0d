/*
 * Tests the points where the shop scene accepts replaceable subsystems: register, customer
 * spawner, tutorial panel, shop screens, delivery queue and room-light clock. A test sets such a
 * property to null or to a fake, often places the player with StandAndAim, steps a frame so the
 * offered buttons are refreshed, taps, and then reads what the fake recorded. Other tests cover
 * the list of unwired pieces, tutorial progress and first-run seeding, the last with its own World
 * objects instead of the fixture.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;

namespace Drel.Tests.Shop;

/// <summary>
/// How the subsystems plug into the shop scene: what the built scene wires, and that a piece the
/// scene leaves out offers no button while a piece plugged in is reached by the player's actions.
/// </summary>
public class SeamTests
{
    /// <summary>
    /// Each pair gives the spot where the player stands and the point aimed at, in the built
    /// scene's coordinates. If the scene moves one of these pieces, its pair must move too, or the
    /// aim misses it.
    /// </summary>
    static readonly (Vector3 feet, Vector3 aim) Register = (new(5.9f, 0, 9.3f), new(5.9f, 1.2f, 7.95f));
    static readonly (Vector3 feet, Vector3 aim) Laptop = (new(-5.6f, 0, 9.6f), new(-5.6f, 0.95f, 11f));
    static readonly (Vector3 feet, Vector3 aim) Sign = (new(1.15f, 0, -3f), new(1.15f, 1.55f, -0.14f));

    [Fact]
    public void The_shop_scene_wires_every_built_piece_and_names_the_ones_still_missing()
    {
        using var f = new ShopFixture();
        // A subsystem's scene wiring takes its line off this list.
        Assert.Equal(
            [],
            f.Scene.Unwired());
    }

    [Fact]
    public void A_scene_that_loses_a_stock_piece_says_so()
    {
        using var f = new ShopFixture();
        f.Player.Carrier = null;
        f.Scene.Manager.shopUIManager = null;
        f.Shop.stockRebuild = null;
        // Unwired is asked after the properties are cleared, so it has to report the present state
        // of the scene and not what the builder once set.
        Assert.Contains("player: carrying a box", f.Scene.Unwired());
        Assert.Contains("laptop: shop screens", f.Scene.Unwired());
        Assert.Contains("stock: rebuild of the saved shop", f.Scene.Unwired());
    }

    [Fact]
    public void A_failed_save_is_told_on_the_shop_scenes_HUD_and_on_no_board_once_that_HUD_is_gone()
    {
        using var f = new ShopFixture();
        Assert.Same(f.Shop, DataRuntimeManager.AlertBoard);
        f.Shop.SceneObject.Destroy();
        // The board is checked only after a step, which lets the destruction of the HUD take
        // effect.
        f.Step();
        Assert.Null(DataRuntimeManager.AlertBoard);
    }

    [Fact]
    public void The_register_offers_its_button_only_with_a_register_plugged_in_and_a_tap_takes_it()
    {
        using var f = new ShopFixture();
        f.Player.CashData = null;
        f.StandAndAim(Register.feet, Register.aim);
        f.Step();
        Assert.DoesNotContain("BtnInteract", f.ShownButtons());

        var register = new FakeRegister();
        f.Player.CashData = register;
        // The player has not moved since the first check, so the plugged-in register alone
        // accounts for the button appearing.
        f.Step();
        Assert.Contains("BtnInteract", f.ShownButtons());
        f.Tap();
        Assert.Equal(1, register.Taken);
    }

    [Fact]
    public void At_the_register_a_tap_on_an_item_goes_to_the_scanner_and_a_tap_on_the_card_pays()
    {
        using var f = new ShopFixture();
        var register = new FakeRegister();
        f.Player.CashData = register;
        var item = new SceneObject("Item") { Layer = ObjectKinds.LayerSmallBox };
        item.Transform.Position = new Vector3(3, 1, 4);
        item.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        var info = item.AddComponent<ItemInfo>();
        f.Step();
        // The checkout makes the counter's items tappable; in slots and boxes they are not.
        item.GetComponent<Collider>()!.Enabled = true;
        info.ShowHighlight();
        f.StandAndAim(new Vector3(3, 0, 2.5f), item.Transform.Position);
        // These two flags put the player in the state of serving at the counter, where a tap means
        // scanning the item aimed at.
        f.Flags.IsLocked = true;
        f.Flags.IsBusyWithItems = true;
        f.Step();
        f.Tap();
        Assert.Equal([info], register.Scanned);
        Assert.False(info.hl!.Enabled, "a scanned item loses its highlight");

        // The same object now also carries a CardID, and with the checking flag set the same tap
        // pays. The aim does not change between the two taps.
        item.AddComponent<CardID>();
        f.Flags.IsCheckingMethode = true;
        f.Step();
        f.Tap();
        Assert.Equal(1, register.Payments);
    }

    [Fact]
    public void The_laptop_offers_nothing_without_shop_screens()
    {
        using var f = new ShopFixture();
        f.Scene.Manager.shopUIManager = null;
        f.StandAndAim(Laptop.feet, Laptop.aim);
        f.Step();
        Assert.Empty(f.ShownButtons());
    }

    [Fact]
    public void Opening_the_shop_in_its_tutorial_step_sends_the_tutorial_customer_and_shows_the_next_text()
    {
        using var f = new ShopFixture();
        var spawner = new FakeSpawner();
        var panel = new FakeTutorialPanel();
        f.Shop.drelNPC = spawner;
        f.Scene.Manager.tutorial = panel;
        // The customer is sent only from the tutorial's opening step, index 4; opening the shop
        // then moves the index to 5, the number the panel receives.
        f.OtherData.TutorialIndex = 4;
        f.StandAndAim(Sign.feet, Sign.aim);
        f.Step();
        f.Tap();
        Assert.Equal(1, spawner.TutorialCustomers);
        Assert.Equal([5], panel.Steps);
        Assert.Equal(5, f.OtherData.TutorialIndex);
    }

    [Fact]
    public void The_night_hint_shows_on_the_tutorial_panel_and_goes_with_the_end_of_day_panel()
    {
        using var f = new ShopFixture();
        var panel = new FakeTutorialPanel();
        f.Scene.Manager.tutorial = panel;
        f.Shop.EndDay();
        Assert.Equal(("Hint", "There will be no customer come at night"), panel.Hint);
        f.Linker.EndDayBtn!.Press();
        Assert.Null(panel.Hint);
    }

    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(1, 2, true)]
    [InlineData(3, 4, true)]
    [InlineData(2, 4, false)]
    public void The_tutorial_moves_only_from_the_step_it_stands_at(int from, int to, bool moves)
    {
        using var f = new ShopFixture();
        // The last row needs a mismatch: the index stands at 3 while the move asked for is 2 to 4,
        // so it must be refused. The other rows start exactly at from.
        f.OtherData.TutorialIndex = from == 2 ? 3 : from;
        var moved = TutorialProgress.Advance(from, to);
        Assert.Equal(moves, moved);
        Assert.Equal(moves, f.World.Log.Contains("end_tutorial_" + to));
        if (moves) Assert.Equal(to, f.OtherData.TutorialIndex);
    }

    [Fact]
    public void Reaching_the_throw_step_lets_the_bin_open()
    {
        using var f = new ShopFixture();
        f.OtherData.TutorialIndex = 1;
        Assert.False(f.OtherData.CanThrowNow);
        TutorialProgress.Advance(1, 2);
        Assert.True(f.OtherData.CanThrowNow);
    }

    [Fact]
    public void A_box_that_waits_for_its_delivery_queues_on_the_delivery_panel()
    {
        using var f = new ShopFixture();
        var queue = f.Scene.UI.deliveryPanel = new SceneObject("DeliveryPanel");
        var fake = queue.AddComponent<FakeDeliveryQueue>();
        f.OtherData.OnFirstDay = true;
        DrelBox box;
        // The name and delivery time are set inside the build scope, so the box already has its
        // wait of 5 when the world first steps it.
        using (f.World.BeginBuild())
        {
            var o = f.World.Instantiate(f.Scene.Mods.BoxSmall!, new Vector3(-2, 0.17f, -2));
            o.Name = "Interactive Box #40";
            box = o.GetComponent<DrelBox>()!;
            box.DeliTime = 5;
        }
        f.Step(2);
        // The fake ignores a box it already holds, so this proves arrival, not the number of
        // calls.
        Assert.Equal([box], fake.Boxes);
    }

    [Fact]
    public void Room_lights_follow_the_clock_once_one_is_plugged_in()
    {
        using var f = new ShopFixture();
        var room = f.World.FindObjectsOfType<LightingRoom>().First(l => l.roomID == 0);
        // Kept so the last check can show that removing the clock restores the light's own
        // intensity.
        var before = room.mlight!.Intensity;
        f.Scene.Manager.dayClock = new FixedClock(0.123f);
        f.Step();
        Assert.Equal(0.123f, room.mlight.Intensity);
        f.Scene.Manager.dayClock = null;
        f.Step();
        Assert.Equal(before, room.mlight.Intensity);
    }

    sealed class FixedClock(float intensity) : IRoomLightClock
    {
        public float GetIntensity() => intensity;
    }

    [Fact]
    public void The_first_run_seeds_every_setting_in_the_scene_inactive_ones_included_and_a_second_run_none()
    {
        var path = ShopFixture.NewDataPath();
        try
        {
            // Two components are seeded once each in the first run, giving 2; the second run finds
            // the folder already set up and gives 0.
            Assert.Equal(2, Run(path));
            Assert.Equal(0, Run(path));
        }
        finally
        {
            try { Directory.Delete(path, true); } catch (IOException) { }
        }

        // Each call builds a new World on the given folder, so only what was saved there links the
        // two runs.
        static int Run(string path)
        {
            using var world = new World(new WorldOptions { DataPath = path, Seed = 7 });
            world.UseScriptedInput();
            var seeded = new List<Seeded>();
            world.Scenes.Register("shop", w =>
            {
                ShopSceneBuilder.Build(w);
                seeded.Add(new SceneObject("Slider A").AddComponent<Seeded>());
                var hidden = new SceneObject("Slider B");
                seeded.Add(hidden.AddComponent<Seeded>());
                // Switched off after its component is added, so seeding has to search inactive
                // objects too; otherwise the first run would total 1.
                hidden.SetActive(false);
            });
            world.Scenes.LoadNow("shop");
            world.Step(1f / 60f);
            // Losing focus makes the game save, which leaves the first run's mark on disk for the
            // second.
            world.SetFocus(false);
            return seeded.Sum(s => s.Inits);
        }
    }

    sealed class Seeded : Component, IFirstRunSetUp
    {
        public int Inits;
        public void Init() => Inits++;
    }
}
