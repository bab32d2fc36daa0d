/*
 * Plays the player's dealings with the shop from the outside: stand somewhere, aim at something,
 * tap or hold, then read which buttons show, what is highlighted and what changed. Go covers the
 * fixed objects through the Spots table, and Visit adds a small box and furniture made from the
 * classes at the end. Nothing happens between frames, so an aim needs a step before its buttons
 * can be read, and a door needs 0.8 s to finish its swing. Each test runs in a ShopFixture of its
 * own, disposed when the test ends.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Player;

public class InteractionTests
{
    // Where the player stands (feet) and what the crosshair is on, for the scene's fixed objects.
    static readonly Dictionary<string, (Vector3 feet, Vector3 aim)> Spots = new()
    {
        ["sign"] = (new(1.15f, 0, -3f), new(1.15f, 1.55f, -0.14f)),
        ["main door"] = (new(1.5f, 0, 1.2f), new(-0.7f, 1.2f, 0.7f)),
        ["staff door"] = (new(-5f, 0, 5.6f), new(-7f, 1.2f, 5.6f)),
        ["laptop"] = (new(-5.6f, 0, 9.6f), new(-5.6f, 0.95f, 11f)),
        ["register"] = (new(5.9f, 0, 9.3f), new(5.9f, 1.2f, 7.95f)),
        ["wall"] = (new(-5f, 0, 3f), new(-7f, 1.5f, 3f)),
        ["sky"] = (new(0, 0, -5f), new(0, 100, -5.5f)),
        ["far wall"] = (new(-3f, 0, 2f), new(-7f, 1.2f, 9f)),
    };

    /// <summary>
    /// Stands the player at a named spot and steps, so buttons read afterwards belong to the new
    /// target. "door top" is handled apart and has no entry in Spots; another name missing from the
    /// table throws KeyNotFoundException.
    /// </summary>
    static void Go(ShopFixture f, string spot)
    {
        if (spot == "door top")
        {
            // Straight down the x = 0 line onto the wall above the door: the hit point has x exactly 0.
            f.Player.Transform.Position = new Vector3(0, 0, -4f);
            f.Player.CameraTransform!.LocalRotation = MathUtil.FromEuler(-15, 0, 0);
            f.Step(2);
            return;
        }
        var (feet, aim) = Spots[spot];
        if (spot == "main door")
        {
            // The shut door of a closed shop opens for the player coming up to it.
            f.Player.Transform.Position = feet;
            // The swing takes 0.7 s, so the door has stopped before the aim is set. The aim point
            // at x -0.7, z 0.7 is on the open leaf; the shut one lies along z 0.
            f.Seconds(0.8f);
        }
        f.StandAndAim(feet, aim);
        f.Step();
    }

    [Theory]
    [InlineData("sign", "BtnInteract", "opening sign")]
    [InlineData("main door", "BtnInteract", "Door Main")]
    [InlineData("staff door", "BtnInteract", "Door+ Staff")]
    [InlineData("laptop", "BtnInteract", null)]
    [InlineData("register", "BtnInteract", "cash register")]
    [InlineData("wall", "", null)]
    [InlineData("sky", "", null)]
    public void Each_target_offers_its_buttons_and_highlights_itself(string spot, string buttons, string? highlighted)
    {
        using var f = new ShopFixture();
        Go(f, spot);
        // Without RemoveEmptyEntries an empty string would give a set holding "" and not the empty
        // set. Comparing sets ignores order but fails on any extra button.
        var expected = buttons.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        Assert.Equal(expected, f.ShownButtons());
        // Null only skips the highlight check, as for the laptop, which has a button; it does not
        // demand that nothing is highlighted.
        if (highlighted != null)
        {
            Assert.Equal(highlighted, f.Linker.interactObj?.Name);
            Assert.True(f.Linker.interactObj!.IsHighlighted);
        }
    }

    [Fact]
    public void Leaving_a_target_takes_its_button_and_highlight_away()
    {
        using var f = new ShopFixture();
        Go(f, "sign");
        // The sign is kept here because interactObj must be null by the end, and the highlight has
        // to be read from the object itself.
        var sign = f.Scene.Sign;
        Assert.True(sign.IsHighlighted);
        Go(f, "wall");
        Assert.Empty(f.ShownButtons());
        Assert.False(sign.IsHighlighted);
        Assert.Null(f.Linker.interactObj);
    }

    [Fact]
    public void A_tap_on_the_sign_opens_the_shop_once_until_the_crosshair_comes_back()
    {
        using var f = new ShopFixture();
        Assert.True(f.ShopData.IsClose);
        Assert.True(f.Scene.Sign.closeTag!.ActiveSelf);
        Go(f, "sign");
        f.Tap();
        Assert.False(f.ShopData.IsClose);
        Assert.True(f.Scene.Sign.openTag!.ActiveSelf);
        Assert.False(f.Scene.Sign.closeTag.ActiveSelf);

        // The crosshair has not left the sign, so this tap must change nothing. Looking at the
        // wall and back arms it again, and the third tap closes the shop.
        f.Tap();
        Assert.False(f.ShopData.IsClose);

        Go(f, "wall");
        Go(f, "sign");
        f.Tap();
        Assert.True(f.ShopData.IsClose);
        Assert.True(f.Scene.Sign.closeTag.ActiveSelf);
    }

    [Theory]
    [InlineData("sign")]
    // A newcomer may open the shop by its door ("Open shop" on its button): the step is met the same.
    [InlineData("main door")]
    public void Opening_the_shop_in_the_tutorial_step_moves_the_tutorial_on(string spot)
    {
        using var f = new ShopFixture();
        // Step 4 is the one that opening the shop completes, whether by the sign or by the door;
        // the index must then be 5.
        f.OtherData.TutorialIndex = 4;
        Go(f, spot);
        f.Tap();
        Assert.False(f.ShopData.IsClose);
        Assert.Equal(5, f.OtherData.TutorialIndex);
        Assert.True(f.World.Log.Contains("end_tutorial_5"));
        // Its first customer is on the way.
        Assert.Contains(f.World.FindObjectsOfType<DrelNPC.NPC>(), c => c.IsActiveAndEnabled);
    }

    [Fact]
    public void A_door_swings_on_every_tap_while_it_is_targeted()
    {
        using var f = new ShopFixture();
        var door = f.Scene.Doors.First(d => d.Name == "Door+ Staff");
        var start = door.Transform.LocalEulerAngles.Y;
        Go(f, "staff door");
        f.Tap();
        f.Seconds(0.8f);
        var swung = door.Transform.LocalEulerAngles.Y;
        // Wrapping keeps the difference right across 0/360: from 350 to 80 is -270, which wraps to
        // 90. Abs accepts either direction of swing.
        Assert.Equal(90f, Math.Abs(MathUtil.WrapAngle(swung - start)), 1);

        // The door has swung away from the crosshair; aim at its new place and tap again.
        f.AimAt(door.Transform.TransformPoint(new Vector3(0, 1.2f, 0.6f)));
        f.Step();
        f.Tap();
        f.Seconds(0.8f);
        Assert.Equal(0f, MathUtil.WrapAngle(door.Transform.LocalEulerAngles.Y - start), 1);
    }

    [Fact]
    public void A_door_swings_evenly_over_seven_tenths_of_a_second()
    {
        using var f = new ShopFixture();
        var door = f.Scene.Doors.First(d => d.Name == "Door+ Staff");
        // Takes the Door the object already has and adds one only if there is none; the step below
        // gives it a frame before the swing is started by hand.
        var swing = door.GetComponent<Door>() ?? door.AddComponent<Door>();
        f.Step();
        var start = door.Transform.LocalEulerAngles.Y;
        float Turned() => Math.Abs(MathUtil.WrapAngle(door.Transform.LocalEulerAngles.Y - start));

        swing.StartCoroutine(swing.LoadingDoor(true));
        f.Seconds(0.35f);
        // Half of 0.7 s must give half of 90 degrees; the tolerance of 3 leaves room for whole
        // frames.
        Assert.Equal(45f, Turned(), 3f);
        f.Seconds(0.3f);
        // After 0.65 s an even swing is at 90 * 0.65 / 0.7, about 83.6. One that slows at the end,
        // such as 3t² - 2t³, would also pass 45 at half time but stand near 88.7 here, outside the
        // range.
        Assert.InRange(Turned(), 80f, 88f);
        f.Seconds(0.1f);
        // 0.75 s have now passed, more than the whole swing, so the angle is final and the door
        // reports that it is still.
        Assert.Equal(90f, Turned(), 1);
        Assert.False(swing.IsSwinging);
    }

    /// <summary>
    /// Signed degrees, so that an open door reads -90 and not 270.
    /// </summary>
    static float MainDoorAngle(ShopFixture f) => MathUtil.WrapAngle(f.Scene.MainDoor.Transform.LocalEulerAngles.Y);

    static string InteractCaption(ShopFixture f) => f.Linker.BtnInteract!.Label!.Text;

    [Fact]
    public void A_tap_on_the_main_door_flips_the_shop_its_button_says_which_way_and_the_door_stands_as_the_shop_does()
    {
        using var f = new ShopFixture();
        // A place by the laptop, far enough from the main door for it to treat the player as gone.
        var far = (feet: new Vector3(-5.6f, 0, 9.6f), aim: new Vector3(-5.6f, 0.95f, 11f));
        f.StandAndAim(far.feet, far.aim);
        f.Seconds(0.8f);
        // A closed shop, nobody near the door: it is shut (0°; open is -90°).
        Assert.True(f.ShopData.IsClose);
        Assert.Equal(0f, MainDoorAngle(f), 1);

        // It opens for the player coming up to it, and its button says what a tap does.
        Go(f, "main door");
        Assert.Equal(-90f, MainDoorAngle(f), 1);
        Assert.Equal("Open shop", InteractCaption(f));
        f.Tap();
        Assert.False(f.ShopData.IsClose);
        Assert.Equal("Close shop", InteractCaption(f));
        // The caption changes with the tap itself, while the sign is checked a frame later, once
        // it has had time to follow.
        f.Step();
        Assert.True(f.Scene.Sign.openTag!.ActiveSelf, "the sign follows the shop's state");

        // Open shop: the door stays open with the player gone.
        f.StandAndAim(far.feet, far.aim);
        f.Seconds(0.8f);
        Assert.Equal(-90f, MainDoorAngle(f), 1);

        // The next tap closes the shop; the door shuts once the player has walked off.
        Go(f, "main door");
        f.Tap();
        Assert.True(f.ShopData.IsClose);
        Assert.Equal("Open shop", InteractCaption(f));
        f.StandAndAim(far.feet, far.aim);
        f.Seconds(0.8f);
        Assert.Equal(0f, MainDoorAngle(f), 1);
        Assert.True(f.Scene.Sign.closeTag!.ActiveSelf);

        // The sign opens it too, seen from afar, and names the same action.
        Go(f, "sign");
        Assert.Equal("Open shop", InteractCaption(f));
        f.Tap();
        Assert.Equal("Close shop", InteractCaption(f));
        f.StandAndAim(far.feet, far.aim);
        f.Seconds(0.8f);
        Assert.False(f.ShopData.IsClose);
        Assert.Equal(-90f, MainDoorAngle(f), 1);
    }

    [Theory]
    // Inside the door's leaf (the doorway with the door swung onto the player), just in front of it, a step away.
    [InlineData(0.0f, 1.2f, 0.0f, false)]
    [InlineData(0.3f, 1.6f, 0.02f, false)]
    [InlineData(0.0f, 1.2f, -0.6f, true)]
    [InlineData(0.0f, 1.2f, -2.5f, true)]
    public void The_door_s_highlight_is_not_drawn_from_inside_it(float x, float y, float z, bool drawn)
    {
        using var f = new ShopFixture();
        var door = f.Scene.MainDoor;
        // Shut across the doorway, from x -0.7 to 0.7 at z 0.
        door.Transform.LocalEulerAngles = Vector3.Zero;
        door.ShowHighlight();
        f.Step();
        // Drawn is the opposite of enclosed. The first two points are at most 0.02 from the leaf's
        // plane and count as inside; 0.6 in front of it is already outside.
        Assert.Equal(drawn, !door.hl!.Encloses(new Vector3(x, y, z)));
    }

    [Theory]
    [InlineData("door back", -90f)]
    [InlineData("Door+ Office", 90f)]
    [InlineData("DoorOpener", 180f)]
    public void A_door_swings_by_the_angle_its_name_gives(string name, float expected)
    {
        using var f = new ShopFixture();
        // The object has no parent, model or place in the shop, so the expected angle can only
        // come from its name. The step lets the component start before the angle is read.
        var door = new SceneObject(name).AddComponent<Door>();
        f.Step();
        Assert.Equal(expected, door.TargetRotation);
    }

    [Fact]
    public void A_tap_on_the_laptop_opens_its_panel_which_frees_the_cursor_and_blocks_world_taps()
    {
        using var f = new ShopFixture();
        Assert.True(f.World.Input.CursorLocked);
        Go(f, "laptop");
        f.Tap();
        Assert.True(f.Scene.UI.PanelComputer!.ActiveSelf);
        Assert.False(InputTouch.CAN_INTERACT);
        // The panel and the block on world taps are checked straight after the tap, the cursor
        // only after one more frame.
        f.Step();
        Assert.False(f.World.Input.CursorLocked);

        f.Linker.TurnOff!.Press();
        f.Seconds(0.55f); // the screens slide away first
        Assert.False(f.Scene.UI.PanelComputer.ActiveSelf);
        Assert.True(f.World.Input.CursorLocked);
    }

    [Fact]
    public void Escape_opens_the_settings_and_frees_the_cursor()
    {
        using var f = new ShopFixture();
        f.Input.PressKey(Key.Escape);
        // A few frames let the key press be read and the panel and cursor follow. The same key
        // must then undo both.
        f.Step(3);
        Assert.True(f.Scene.UI.PanelSettings!.ActiveSelf);
        Assert.False(f.World.Input.CursorLocked);
        f.Input.PressKey(Key.Escape);
        f.Step(3);
        Assert.False(f.Scene.UI.PanelSettings.ActiveSelf);
        Assert.True(f.World.Input.CursorLocked);
    }

    [Fact]
    public void At_the_register_no_button_is_offered()
    {
        using var f = new ShopFixture();
        Go(f, "sign");
        // Shows that there is a button to lose. The aim stays on the sign, so the empty set below
        // can only come from IsLocked.
        Assert.NotEmpty(f.ShownButtons());
        f.Flags.IsLocked = true;
        f.Step();
        Assert.Empty(f.ShownButtons());
    }

    [Theory]
    [InlineData("sky", true)]
    [InlineData("far wall", true)]
    [InlineData("wall", true)]
    [InlineData("door top", false)]
    public void Carrying_a_box_offers_only_the_drop_and_it_needs_somewhere_to_land(string spot, bool canDrop)
    {
        using var f = new ShopFixture();
        // A new game starts aiming at its box; a real pick-up would take its prompt away too.
        f.AimAt(new Vector3(0, 40, -5));
        // Set before Go, so that the frames run there already see a carried box.
        f.Flags.IsHoldingBox = true;
        Go(f, spot);
        Assert.Equal(new HashSet<string> { "DropBtn" }, f.ShownButtons());
        // The drop button shows in each case; only whether it can be pressed differs. The hit
        // above the door, with x exactly 0, is the one that refuses it.
        Assert.Equal(canDrop, f.Linker.DropBtn!.Interactable);
    }

    [Fact]
    public void Carrying_a_box_from_a_door_to_a_shelf_leaves_no_door_button_behind()
    {
        using var f = new ShopFixture();
        Go(f, "main door");
        Assert.Contains("BtnInteract", f.ShownButtons());
        // A full box in the hands: an empty one is offered no filling.
        f.Flags.IsHoldingBox = true;
        // Flag and box are set by hand instead of by a pick-up, and both must be in place before
        // the step. Single throws unless exactly one box has this name.
        f.Player.BoxHolding = f.World.FindObjectsOfType<DrelBox>().Single(b => b.Name == "Interactive Box #1");
        var group = f.World.FindObjectsOfType<TriggerShelf>()
            .OrderBy(g => Vector3.Distance(g.Transform.Position, new Vector3(-3, 1, 4))).First();
        var aim = group.Transform.Position;
        // Stands on the floor 1.6 in front of the group along z, aiming at its middle.
        f.StandAndAim(new Vector3(aim.X, 0, aim.Z - 1.6f), aim);
        f.Step();
        Assert.Contains("FillShelfBtn", f.ShownButtons());
        Assert.DoesNotContain("BtnInteract", f.ShownButtons());
    }

    [Fact]
    public void A_carried_box_shows_how_many_items_are_left()
    {
        using var f = new ShopFixture();
        // Only the flag is set and no box is given to the player, which is why the text reports an
        // empty box.
        f.Flags.IsHoldingBox = true;
        Go(f, "wall");
        Assert.True(f.Player.ItemsRemainText!.ActiveSelf);
        Assert.Equal("Your box is Empty", f.Player.itemsRemain!.Text);
    }

    [Fact]
    public void Aiming_at_a_small_box_shows_its_prompt_and_a_tap_picks_it_up()
    {
        using var f = new ShopFixture();
        var box = TestBox.Create(new Vector3(3, 0.2f, 4), "Whole Milk");
        f.StandAndAim(new Vector3(3, 0, 2.5f), new Vector3(3, 0.2f, 4));
        f.Step();
        Assert.Equal(new HashSet<string> { "DataPrompt" }, f.ShownButtons());
        // The item's name is written in the first child of the prompt, so the order of its
        // children matters.
        Assert.Equal("Whole Milk", f.Linker.DataPrompt!.Transform.GetChild(0).SceneObject.GetComponent<UIText>()!.Text);
        Assert.Same(box, f.Linker.dataPromptObj);

        f.Tap();
        // A count and not a flag, so a tap that picked the box up twice would fail.
        Assert.Equal(1, box.PickedUp);
        Assert.Same(f.Player.HolderBox, box.Holder);
        Assert.False(f.Linker.DataPrompt.IsShown());
        // PickUp has moved the box to y -50, out of the crosshair, so the prompt has nothing left
        // to return for.
        Assert.Null(f.Linker.dataPromptObj);
    }

    [Fact]
    public void With_the_eraser_out_a_small_box_offers_no_prompt()
    {
        using var f = new ShopFixture();
        TestBox.Create(new Vector3(3, 0.2f, 4), "Whole Milk");
        // Same box, place and aim as in the test above, where the prompt does show, so its absence
        // here comes from the eraser.
        f.Player.SetEraser(true);
        f.StandAndAim(new Vector3(3, 0, 2.5f), new Vector3(3, 0.2f, 4));
        f.Step();
        Assert.Empty(f.ShownButtons());
    }

    [Fact]
    public void The_eraser_is_switched_by_its_buttons_and_refused_while_a_box_is_carried()
    {
        using var f = new ShopFixture();
        f.Linker.ActiveEraser!.Press();
        Assert.True(f.Flags.IsEraser);
        Assert.True(f.Player.Eraser!.ActiveSelf);
        // The mode is held as text, so it is compared with "true" and "false" and not with a bool.
        Assert.Equal("true", f.Player.STINGCONTROLLER!.ModeActiveErased);

        f.Flags.IsHoldingBox = true;
        // With a box in hand the press must be ignored; once the flag is cleared, the same button
        // puts the eraser away.
        f.Linker.EmptyHand!.Press();
        Assert.True(f.Flags.IsEraser);

        f.Flags.IsHoldingBox = false;
        f.Linker.EmptyHand.Press();
        Assert.False(f.Flags.IsEraser);
        Assert.False(f.Player.Eraser.ActiveSelf);
        Assert.Equal("false", f.Player.STINGCONTROLLER.ModeActiveErased);
    }

    [Fact]
    public void Holding_on_furniture_fills_the_ring_then_lifts_it_and_placing_ends_the_move()
    {
        using var f = new ShopFixture();
        // The block is given by two opposite corners, so the aim at (2.5, 1, 4) falls in the
        // middle of the face nearest the player.
        var shelf = ShopArt.Block("Test Shelf #1", null, new Vector3(2, 0, 4), new Vector3(3, 1.8f, 4.5f), new Material(Color.White), layer: 11);
        shelf.AddComponent<TestFurniture>();
        f.StandAndAim(new Vector3(2.5f, 0, 2.5f), new Vector3(2.5f, 1f, 4f));
        f.Step();
        Assert.Equal(new HashSet<string> { "MoveBtn" }, f.ShownButtons());

        // The hold counts after 0.2 s; the furniture lifts after 1.5 s more.
        f.Input.SetButton(PointerButtons.Primary, true);
        f.Seconds(1.0f);
        Assert.True(f.Linker.progress!.SceneObject.ActiveSelf);
        // 1.0 s of holding less the first 0.2 s leaves 0.8 of the 1.5 s, so the ring is about 0.53
        // full.
        Assert.Equal(0.8f / 1.5f, f.Linker.progress.FillAmount, 0.02f);
        Assert.False(f.Flags.IsMovingObject);
        // Brackets the moment of the lift at 0.2 + 1.5 = 1.7 s: at 1.62 s it must not have come,
        // at 1.72 s it must.
        f.Seconds(0.62f);
        Assert.False(f.Flags.IsMovingObject);
        f.Seconds(0.1f);
        Assert.True(f.Flags.IsMovingObject);
        // Holding on past the lift and then letting go must not end the move; only the place
        // button does that.
        f.Seconds(0.3f);
        f.Input.SetButton(PointerButtons.Primary, false);
        f.Step();
        Assert.True(f.Flags.IsMovingObject);
        Assert.False(f.Linker.progress.SceneObject.ActiveSelf);
        Assert.True(f.Scene.UI.PanelGhost!.ActiveSelf);
        // Asks that these three are among the buttons shown and lets others show beside them,
        // unlike the exact comparison before the lift.
        Assert.Superset(new HashSet<string> { "PlaceBtn", "RotateLeft", "RotateRight" }, f.ShownButtons());
        Assert.DoesNotContain("MoveBtn", f.ShownButtons());

        f.Linker.PlaceBtn!.Press();
        Assert.False(f.Flags.IsMovingObject);
        Assert.False(f.Scene.UI.PanelGhost.ActiveSelf);
        Assert.Empty(f.ShownButtons());
    }

    [Fact]
    public void Aiming_away_from_furniture_resets_the_lift()
    {
        using var f = new ShopFixture();
        var shelf = ShopArt.Block("Test Shelf #1", null, new Vector3(2, 0, 4), new Vector3(3, 1.8f, 4.5f), new Material(Color.White), layer: 11);
        shelf.AddComponent<TestFurniture>();
        f.StandAndAim(new Vector3(2.5f, 0, 2.5f), new Vector3(2.5f, 1f, 4f));
        f.Step();
        f.Input.SetButton(PointerButtons.Primary, true);
        // Two holds of 1.2 s make 2.4 s, more than the 1.7 s a lift needs, but neither is enough
        // alone. The pointer stays down throughout, so only looking away can reset the time.
        f.Seconds(1.2f);
        f.AimAt(new Vector3(-7, 1.5f, 2.5f));
        f.Step(2);
        f.AimAt(new Vector3(2.5f, 1f, 4f));
        f.Seconds(1.2f);
        Assert.False(f.Flags.IsMovingObject);
    }

    // ---- a targeted door keeps answering, stale prompts go ----

    /// <summary>Puts the crosshair on <paramref name="via"/>, building the stock things the scene lacks.</summary>
    static void Visit(ShopFixture f, string via)
    {
        switch (via)
        {
            case "small box":
                TestBox.Create(new Vector3(2, 0.2f, 3), "Whole Milk");
                f.StandAndAim(new Vector3(2, 0, 1.5f), new Vector3(2, 0.2f, 3));
                break;
            case "furniture":
                ShopArt.Block("Test Shelf #1", null, new Vector3(2, 0, 4), new Vector3(3, 1.8f, 4.5f), new Material(Color.White), layer: 11)
                    .AddComponent<TestFurniture>();
                f.StandAndAim(new Vector3(2.5f, 0, 2.5f), new Vector3(2.5f, 1f, 4f));
                break;
            case "register":
                // Set before Go, because the frames run there already have the crosshair on the
                // register.
                f.Player.CashData = new FakeRegister();
                Go(f, via);
                break;
            default:
                Go(f, via);
                break;
        }
        // The small box and furniture cases have only set the aim, so this is the first frame that
        // sees it. The cases that use Go get one frame more.
        f.Step();
    }

    [Theory]
    [InlineData("sign")]
    [InlineData("register")]
    [InlineData("laptop")]
    [InlineData("wall")]
    [InlineData("sky")]
    [InlineData("small box")]
    [InlineData("furniture")]
    public void A_door_answers_a_tap_after_the_crosshair_went_elsewhere_and_came_back(string via)
    {
        using var f = new ShopFixture();
        var door = f.Scene.Doors.First(d => d.Name == "Door+ Staff");
        // Read before the door is targeted, so a swing set off by just looking at it would spoil
        // the 90 degrees expected at the end.
        var start = door.Transform.LocalEulerAngles.Y;
        Go(f, "staff door");
        Visit(f, via);
        Go(f, "staff door");
        // Tells a lost button apart from a button that shows but no longer answers; the swing
        // below checks the second.
        Assert.Contains("BtnInteract", f.ShownButtons());
        f.Tap();
        f.Seconds(0.8f);
        Assert.Equal(90f, Math.Abs(MathUtil.WrapAngle(door.Transform.LocalEulerAngles.Y - start)), 1);
    }

    [Fact]
    public void In_the_tutorial_the_main_door_offers_its_button_with_a_box_in_hand_and_stands_open_for_the_player()
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        var door = f.Scene.MainDoor.Transform;
        // From the pavement: the open door, then the box, then the door again.
        var look = new Vector3(-0.7f, 1.2f, 0.7f);
        f.StandAndAim(new Vector3(-0.4f, 0, -1.6f), look);
        f.Seconds(0.5f);
        // The shop is closed, but the door stands open for the player coming in with the box.
        Assert.True(f.ShopData.IsClose);
        Assert.Equal(-90f, MathUtil.WrapAngle(door.LocalEulerAngles.Y), 1);
        Assert.Contains("BtnInteract", f.ShownButtons());
        Assert.Equal("Open shop", f.Linker.BtnInteract!.Label!.Text);
        var box = f.World.FindObjectsOfType<DrelBox>().Single(b => b.Name == "Interactive Box #1");
        // The box is picked up by a real aim and tap here, not by setting the flag, so the door
        // loses and regains the crosshair on the way.
        f.AimAt(box.Transform.Position);
        f.Step();
        f.Tap();
        Assert.True(f.Flags.IsHoldingBox);
        f.AimAt(look);
        f.Step();
        // Contains and not equality, since a carried box brings a drop button of its own.
        Assert.Contains("BtnInteract", f.ShownButtons());
        Assert.Equal("Open shop", f.Linker.BtnInteract!.Label!.Text);
    }

    [Theory]
    [InlineData("small box")]
    [InlineData("furniture")]
    public void Moving_from_a_door_to_stock_takes_the_doors_button_and_outline_away(string to)
    {
        using var f = new ShopFixture();
        Go(f, "main door");
        Assert.Contains("BtnInteract", f.ShownButtons());
        Assert.True(f.Scene.MainDoor.IsHighlighted);
        // The crosshair goes from the door to the stock with no stop on a bare wall, so the new
        // target itself must clear what the door left.
        Visit(f, to);
        Assert.DoesNotContain("BtnInteract", f.ShownButtons());
        Assert.False(f.Scene.MainDoor.IsHighlighted);
        Assert.Null(f.Linker.interactObj);
    }

    /// <summary>
    /// Adds nothing of its own: the move button and the lift work on what ObjectBase gives it.
    /// </summary>
    sealed class TestFurniture : ObjectBase { }

    /// <summary>
    /// A pickable box that only records how often it was taken and by which holder, so a test can
    /// check the call without the real carrying.
    /// </summary>
    sealed class TestBox : ObjectBase, IPickable
    {
        public string ItemName { get; set; } = "";
        public Sprite? IconItem => null;
        public int PickedUp;
        public SceneObject? Holder;

        public void PickUp(SceneObject? holder)
        {
            PickedUp++;
            Holder = holder;
            // Out of the crosshair, as a box taken into the hands is.
            Transform.Position = new Vector3(0, -50, 0);
        }

        /// <summary>
        /// Builds the box on layer 6 with its collider in place before the component. The collider
        /// is 0.4 high, so a centre at y 0.2 rests it on a floor at y 0.
        /// </summary>
        public static TestBox Create(Vector3 at, string item)
        {
            var o = new SceneObject("Interactive Box #90") { Layer = 6 };
            o.Transform.Position = at;
            o.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.4f, 0.5f);
            var b = o.AddComponent<TestBox>();
            // Set once the component exists; the name is empty until then, so it must be filled
            // before the frame that shows the prompt.
            b.ItemName = item;
            return b;
        }
    }
}
