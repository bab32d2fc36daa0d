/*
 * Drives the settings menu of a running shop and reads the effect in the screen, camera, input and
 * audio, and in the prefs where the values are stored. A restart is played by disposing one
 * fixture and opening a second on the same folder. Damaged or older values are written into
 * prefs.json before the fixture starts, so the game meets them as it loads. Key tests name an
 * action by its id; Action finds the action and KeyRow its place in the panel's list of key
 * buttons.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;
using Drel.Tests.Stock;
using Quendari.Enum.Me;

namespace Drel.Tests.Settings;

/// <summary>The desktop settings: they apply at once, survive a restart, and a damaged value falls back to its default.</summary>
public class DesktopSettingsTests
{
    /// <summary>
    /// Single throws on an unknown or doubled id, so a misspelt one fails at once.
    /// </summary>
    static GameAction Action(string id) => GameAction.All.Single(a => a.Id == id);

    /// <summary>
    /// The panel's key buttons stand in the order of GameAction.All, so an action's index there is
    /// also its row. An unknown id gives -1, which fails when it is used as an index.
    /// </summary>
    static int KeyRow(string id) => GameAction.All.ToList().FindIndex(a => a.Id == id);

    /// <summary>Clicks an action's key in the panel and presses <paramref name="key"/>.</summary>
    static void Rebind(ShopFixture f, string id, Key key)
    {
        // Leaves the settings open, so the caller closes them or goes on in the panel; it may be
        // called again while they are open, as the Escape test does. The step after the press lets
        // the panel start listening before the key arrives, and the two after the key let it be
        // taken or refused.
        f.OpenSettings();
        Assert.True(f.Menu().keyButtons[KeyRow(id)].Press());
        f.Step();
        f.Input.PressKey(key);
        f.Step(2);
    }

    [Fact]
    public void Every_setting_survives_a_restart()
    {
        var path = ShopFixture.NewDataPath();
        try
        {
            // The data must outlive this fixture, since the second one below reads it from the
            // same folder.
            using (var f = new ShopFixture(path, keepData: true))
            {
                f.OpenSettings();
                var m = f.Menu();
                var p = f.Panel();
                f.Choose(p.resolution!, 0);
                f.Flip(p.musicAnim!);
                f.Flip(p.sfxAnim!);
                // Chosen by position: 1 is borderless, 3 is 1920 × 1080 and 4 is a cap of 120, as
                // the second half confirms.
                f.Choose(m.windowMode!, 1);
                f.Choose(m.resolutionList!, 3);
                f.Choose(m.frameCap!, 4);
                m.vsync!.IsOn = false;
                // These differ from the defaults of 60, 1, off and 1 for field of view,
                // sensitivity, invert look and master volume, so a value lost in the restart
                // cannot pass unseen.
                m.fov!.Value = 90;
                m.mouseSensitivity!.Value = 2;
                m.invertLook!.IsOn = true;
                m.masterVolume!.Value = 0.5f;
                m.musicVolume!.Value = 0.25f;
                m.effectsVolume!.Value = 0.75f;
                f.Slider(Mode.LookSensX).GetComponent<UISlider>()!.Value = 0.8f;
                f.Slider(Mode.Resolution).GetComponent<UISlider>()!.Value = 0.7f;
                f.Step();
                f.CloseSettings();
                // Rebind opens the settings itself, so they are closed before and after it.
                Rebind(f, "drop", Key.H);
                f.CloseSettings();
                f.Save();
            }
            using (var f = new ShopFixture(path, keepData: true))
            {
                var s = f.Menu().Settings;
                Assert.Equal(2f, f.OtherData.Resolution);
                Assert.Equal(0, f.World.QualityLevel);
                Assert.False(f.OtherData.Music);
                Assert.False(f.OtherData.Sfx);
                Assert.Equal(WindowMode.Borderless, f.World.Screen.Mode);
                Assert.Equal((1920, 1080), (f.World.Screen.RequestedWidth, f.World.Screen.RequestedHeight));
                Assert.Equal(120, f.World.Screen.FrameCap);
                Assert.False(f.World.Screen.VSync);
                Assert.Equal(90f, f.Scene.Camera.FieldOfView);
                Assert.Equal(2f, f.World.Input.LookSensitivity);
                Assert.True(f.World.Input.InvertLook);
                Assert.Equal(0.5f, f.World.Audio.MasterVolume);
                Assert.Equal(0.25f, f.World.Audio.MusicVolume);
                Assert.Equal(0.75f, f.World.Audio.EffectsVolume);
                Assert.Equal(0.8f, f.World.Prefs.GetFloat("LookXValue"));
                // The scale slider's 0.7 comes back as a factor of 1.2, where its middle gives 1.
                // The 5 is the number of decimals compared, because the factor may not be exact as
                // a float.
                Assert.Equal(1.2f, f.World.Screen.ScalingFactor, 5);
                Assert.Equal(Key.H, s.KeyOf(Action("drop")));
                // The game goes on asking for G, the action's default key, and the bindings answer
                // with the key that the player must really press, H.
                Assert.Equal(Key.H, f.World.Input.Bindings.PhysicalFor(Key.G));

                // The panel shows them as they were left.
                f.OpenSettings();
                var m = f.Menu();
                Assert.Equal(0, f.Panel().resolution!.Value);
                Assert.True(f.Panel().musicAnim!.IsInState("Toggle Off"));
                Assert.Equal(1, m.windowMode!.Value);
                Assert.Equal("1920 × 1080", m.resolutionList!.Options[m.resolutionList.Value]);
                Assert.Equal("120", m.frameCap!.Options[m.frameCap.Value]);
                Assert.False(m.vsync!.IsOn);
                Assert.Equal(90f, m.fov!.Value);
                Assert.True(m.invertLook!.IsOn);
                Assert.Equal(0.25f, m.musicVolume!.Value);
                Assert.Equal("H", m.keyButtons[KeyRow("drop")].Label!.Text);
            }
        }
        finally { Directory.Delete(path, true); }
    }

    [Fact]
    public void A_rebound_key_works_at_once_and_after_a_restart_and_the_old_key_no_longer_does()
    {
        var path = ShopFixture.NewDataPath();
        try
        {
            using (var f = new ShopFixture(path, keepData: true))
            {
                f.Seconds(0.5f);
                Rebind(f, "drop", Key.H);
                Assert.Equal("H", f.Menu().keyButtons[KeyRow("drop")].Label!.Text);
                f.CloseSettings();
                // The drop button on the shop's screen names its key too, and has to follow the
                // new binding.
                Assert.Equal("H", f.Linker.DropBtn!.KeyText);

                f.PickUp(f.StartBox());
                Assert.True(f.Flags.IsHoldingBox);
                // Tries the old key first, while the box is still in hand; had G dropped it, the
                // check on H would prove nothing.
                f.PressKey(Key.G);
                Assert.True(f.Flags.IsHoldingBox);
                f.PressKey(Key.H);
                Assert.False(f.Flags.IsHoldingBox);
                f.Save();
            }
            using (var f = new ShopFixture(path, keepData: true))
            {
                f.Seconds(0.5f);
                Assert.Equal("H", f.Linker.DropBtn!.KeyText);
                // Any box serves to test the key after the restart, so the first one found is
                // picked up.
                f.PickUp(f.World.FindObjectsOfType<DrelBox>().First());
                Assert.True(f.Flags.IsHoldingBox);
                f.PressKey(Key.H);
                Assert.False(f.Flags.IsHoldingBox);
            }
        }
        finally { Directory.Delete(path, true); }
    }

    /// <summary>
    /// Two kinds of refusal with different wording: W and F belong to other actions in the list,
    /// while F11 and minus are taken by full screen and by the price editor.
    /// </summary>
    [Theory]
    // key pressed, message
    [InlineData(Key.W, "W IS ALREADY USED FOR WALK FORWARD")]
    [InlineData(Key.F, "F IS ALREADY USED FOR FILL SHELF")]
    [InlineData(Key.F11, "F11 IS USED BY FULL SCREEN")]
    [InlineData(Key.Minus, "- IS USED BY THE PRICE EDITOR")]
    public void A_key_already_in_use_is_refused_with_a_message_and_the_binding_stays(Key key, string message)
    {
        using var f = new ShopFixture();
        Rebind(f, "drop", key);
        var m = f.Menu();
        Assert.Equal(message, m.status!.Text);
        // The message stays in the panel, not on the shop's notice line behind it.
        Assert.False(f.Shop.textNotify!.SceneObject.ActiveSelf);
        Assert.Equal(Key.G, m.Settings.KeyOf(Action("drop")));
        // Still waiting: a free key is taken.
        Assert.Equal(Action("drop"), m.Listening);
        f.Input.PressKey(Key.J);
        f.Step(2);
        Assert.Null(m.Listening);
        Assert.Equal(Key.J, m.Settings.KeyOf(Action("drop")));
    }

    [Fact]
    public void Escape_keeps_the_old_key_and_reset_puts_every_key_back()
    {
        using var f = new ShopFixture();
        // Moves another action first, so that Escape has a changed key it must leave alone and the
        // reset at the end has something to undo.
        Rebind(f, "fillShelf", Key.K);
        Rebind(f, "drop", Key.Escape);
        var m = f.Menu();
        Assert.Null(m.Listening);
        Assert.Equal(Key.G, m.Settings.KeyOf(Action("drop")));
        Assert.Equal(Key.K, f.World.Input.Bindings.PhysicalFor(Key.F));
        // Esc ended the key choice only: the settings are still open, their text says the old key stays.
        Assert.True(f.Scene.UI.PanelSettings!.ActiveSelf);
        Assert.Equal("G", m.keyButtons[KeyRow("drop")]!.Label!.Text);

        // The next Esc closes them as ever.
        f.Input.PressKey(Key.Escape);
        f.Step(3);
        Assert.False(f.Scene.UI.PanelSettings.ActiveSelf);

        f.OpenSettings();
        Assert.True(m.resetKeys!.Press());
        f.Step();
        Assert.Equal(Key.F, m.Settings.KeyOf(Action("fillShelf")));
        // A default key needs no entry in the bindings, so the table is empty after the reset. The
        // stored pref is not removed: it holds the number of the default key.
        Assert.True(f.World.Input.Bindings.IsEmpty);
        Assert.Equal((int)Key.F, f.World.Prefs.GetInt("key.fillShelf"));
    }

    [Fact]
    public void The_window_mode_and_resolution_apply_at_once()
    {
        using var f = new ShopFixture();
        // Counts how often the host is asked to change the window. Each of the three choices of
        // mode or size must ask once, and the view and volume changes at the end must leave the
        // count at 3.
        var requests = 0;
        f.World.Screen.DisplayRequested += () => requests++;
        f.OpenSettings();
        var m = f.Menu();

        f.Choose(m.windowMode!, 2);
        Assert.Equal(1, requests);
        Assert.Equal(WindowMode.FullScreen, f.World.Screen.Mode);
        Assert.True(f.World.Screen.FullScreen);

        f.Choose(m.resolutionList!, 2);
        Assert.Equal(2, requests);
        Assert.Equal((1600, 900), (f.World.Screen.RequestedWidth, f.World.Screen.RequestedHeight));

        f.Choose(m.windowMode!, 0);
        Assert.Equal(WindowMode.Windowed, f.World.Screen.Mode);
        Assert.False(f.World.Screen.FullScreen);
        Assert.Equal(0, f.World.Prefs.GetInt(GameSettings.ModeKey));
        // The size chosen during full screen is still stored after the return to a window.
        Assert.Equal(1600, f.World.Prefs.GetInt(GameSettings.WidthKey));

        // Settings of the view leave the window alone.
        m.fov!.Value = 80;
        m.masterVolume!.Value = 0.3f;
        Assert.Equal(3, requests);
    }

    [Fact]
    public void A_window_switched_by_the_host_full_screen_key_is_kept_as_the_setting()
    {
        using var f = new ShopFixture();
        var screen = f.World.Screen;
        // Stands in for the host's own key by asking the screen directly, past the menu. Size,
        // vsync and cap are handed back as they are, so the mode alone changes, and the settings
        // have to notice it, store it and show it.
        screen.RequestDisplay(WindowMode.Borderless, screen.RequestedWidth, screen.RequestedHeight, screen.VSync, screen.FrameCap);
        Assert.Equal(WindowMode.Borderless, f.Menu().Settings.Mode);
        Assert.Equal(1, f.World.Prefs.GetInt(GameSettings.ModeKey));
        f.OpenSettings();
        Assert.Equal(1, f.Menu().windowMode!.Value);
    }

    [Fact]
    public void Field_of_view_sensitivity_and_invert_look_apply_at_once()
    {
        using var f = new ShopFixture();
        f.OpenSettings();
        var m = f.Menu();
        m.fov!.Value = 75;
        Assert.Equal(75f, f.Scene.Camera.FieldOfView);
        Assert.Equal("75°", m.fovValue!.Text);
        m.mouseSensitivity!.Value = 2;
        m.invertLook!.IsOn = true;
        // Sensitivity 2 scales both axes and invert look turns the vertical one round: 3 × 2 = 6
        // across, and 4 × 2 with its sign changed gives -8.
        f.Input.SetAxis("RotationX", 3).SetAxis("RotationY", 4);
        f.Step();
        Assert.Equal(6f, f.World.Input.GetAxis("RotationX"));
        Assert.Equal(-8f, f.World.Input.GetAxis("RotationY"));
    }

    [Fact]
    public void The_quit_button_asks_the_game_to_end()
    {
        using var f = new ShopFixture();
        var asked = false;
        // The button raises an event on the world, and ending the program is left to whoever
        // listens, so the test can carry on after the press.
        f.World.QuitRequested += () => asked = true;
        f.OpenSettings();
        Assert.True(f.Menu().quit!.Press());
        Assert.True(asked);
    }

    /// <summary>
    /// The rows mix values of the right type that are not accepted, such as a field of view of 500
    /// or a day length of 3 in a list that ends at entry 2, with values of the wrong type, such as
    /// the string "wide" or a float for the day length.
    /// </summary>
    [Theory]
    // key, its stored entry as hand-edited, what is used instead
    [InlineData("view.fov", "{\"float\": 500}", "60")]
    [InlineData("view.fov", "{\"string\": \"wide\"}", "60")]
    [InlineData("display.mode", "{\"int\": 7}", "Windowed")]
    [InlineData("display.frameCap", "{\"int\": 77}", "-1")]
    [InlineData("display.width", "{\"int\": 20}", "1280")]
    [InlineData("volume.master", "{\"float\": -1}", "1")]
    [InlineData("input.invertLook", "{\"int\": 5}", "False")]
    [InlineData("input.mouseSensitivity", "{\"float\": 40}", "1")]
    [InlineData("key.drop", "{\"int\": 72}", "G")]
    [InlineData("key.drop", "{\"int\": 23}", "G")]
    [InlineData("key.drop", "{\"int\": 9999}", "G")]
    [InlineData("game.dayLength", "{\"int\": 3}", "0")]
    [InlineData("game.dayLength", "{\"float\": 0.5}", "0")]
    [InlineData("game.pauseOnFocusLoss", "{\"int\": 2}", "True")]
    public void A_damaged_value_falls_back_to_its_default_with_a_log_line(string key, string entry, string used)
    {
        var path = ShopFixture.NewDataPath();
        Directory.CreateDirectory(path);
        // Must be in place before the fixture is built, because the settings are loaded as the
        // game starts.
        File.WriteAllText(Path.Combine(path, "prefs.json"), "{ \"" + key + "\": " + entry + " }");
        using var f = new ShopFixture(path);
        var s = f.Menu().Settings;
        // Turns each setting into text so that one theory can compare numbers, enums and switches.
        // The invariant culture keeps the decimal point the same on every machine, and the last
        // arm serves the key.drop rows.
        var value = key switch
        {
            "view.fov" => s.Fov.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "display.mode" => s.Mode.ToString(),
            "display.frameCap" => s.FrameCap.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "display.width" => s.Width.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "volume.master" => s.MasterVolume.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "input.invertLook" => s.InvertLook.ToString(),
            "input.mouseSensitivity" => s.MouseSensitivity.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "game.dayLength" => s.DayLength.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "game.pauseOnFocusLoss" => s.PauseOnFocusLoss.ToString(),
            _ => KeyBindings.NameOf(s.KeyOf(Action("drop"))),
        };
        Assert.Equal(used, value);
        Assert.True(f.World.Log.Contains("Setting '" + key + "'", LogLevel.Warning));
        // The default is written back, so the next start is clean.
        using var again = new Log(null, false);
        // Loads a second time from the same prefs with an empty log; a damaged value still stored
        // there would bring the warning back.
        GameSettings.Load(f.World.Prefs, again);
        Assert.False(again.Contains("Setting '" + key + "'"));
    }

    /// <summary>
    /// All three are well-formed floats, even 1e30, which lies below the float maximum of about
    /// 3.4e38. Reading them therefore succeeds, and it takes a check of the range to refuse them.
    /// </summary>
    [Theory]
    [InlineData("{\"float\": 10}")]
    [InlineData("{\"float\": 1e30}")]
    [InlineData("{\"float\": -3}")]
    public void An_interface_scale_off_its_slider_is_named_and_the_interface_keeps_its_size(string entry)
    {
        var path = ShopFixture.NewDataPath();
        Directory.CreateDirectory(path);
        var original = "{ \"resolution\": " + entry + " }";
        File.WriteAllText(Path.Combine(path, "prefs.json"), original);
        using var f = new ShopFixture(path);
        f.Seconds(0.5f);
        // The slider's middle: a factor of 1.
        Assert.Equal(1f, f.World.Screen.ScalingFactor);
        Assert.True(f.World.Log.Contains("Setting 'resolution' has an unusable value", LogLevel.Warning));
        Assert.DoesNotContain(f.World.Log.Entries, e => e.Level == LogLevel.Error);
        // The player's file is not simply written over: the original is kept beside it.
        var copy = Assert.Single(Directory.GetFiles(path, "prefs.json.damaged-*"));
        Assert.Equal(original, File.ReadAllText(copy));
    }

    /// <summary>
    /// The three rows take different ways: 1600 × 900 is already offered, 1500 × 800 has to be
    /// added to the list, and 500 × 300 is shown as the present size but not kept, so the next
    /// start uses 1280 × 720.
    /// </summary>
    [Theory]
    // the window's size after the player dragged its edge; whether the settings keep it for the next start
    [InlineData(1600, 900, true)]
    [InlineData(1500, 800, true)]
    [InlineData(500, 300, false)]
    public void A_window_resized_by_hand_is_the_resolution_the_settings_show(int width, int height, bool kept)
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        f.World.Screen.SetSize(width, height);
        f.Step(2);
        f.OpenSettings();
        var list = f.Menu().resolutionList!;
        var shown = $"{width} × {height}";
        Assert.Equal(shown, list.Options[list.Value]);
        // Listed once, whether it is one of the offered sizes or not.
        Assert.Single(list.Options, o => o == shown);
        Assert.Contains("1920 × 1080", list.Options);
        // The fallback equals the default size, so a refused size passes whether the prefs hold
        // 1280 × 720 or nothing.
        Assert.Equal(kept ? width : 1280, f.World.Prefs.GetInt("display.width", 1280));
        Assert.Equal(kept ? height : 720, f.World.Prefs.GetInt("display.height", 720));
        // Back from full screen, the window comes back at the size it was given.
        Assert.Equal(kept ? (width, height) : (1280, 720), (f.World.Screen.RequestedWidth, f.World.Screen.RequestedHeight));

        // Choosing an offered size again asks the window for it.
        f.Choose(list, list.Options.IndexOf("1366 × 768"));
        Assert.Equal((1366, 768), (f.World.Screen.RequestedWidth, f.World.Screen.RequestedHeight));
    }

    [Fact]
    public void Full_screen_keeps_the_chosen_resolution_whatever_size_the_monitor_gives()
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        f.OpenSettings();
        var m = f.Menu();
        f.Choose(m.resolutionList!, m.resolutionList!.Options.IndexOf("1600 × 900"));
        f.Choose(m.windowMode!, 1);
        // Entry 1 is the borderless mode, where the size comes from the monitor. It arrives
        // through the same SetSize as a dragged edge, but must not be taken for the player's
        // choice, or 1600 × 900 would be lost.
        f.World.Screen.SetSize(2560, 1440);
        f.Seconds(0.5f);
        Assert.Equal("1600 × 900", m.resolutionList.Options[m.resolutionList.Value]);
        Assert.Equal(1600, f.World.Prefs.GetInt("display.width", 1280));
    }

    /// <summary>
    /// No stored value and -1 both mean the game's own rate, 60. A stored 0 is a real choice, no
    /// cap, and must not be mistaken for a missing one.
    /// </summary>
    [Theory]
    // stored frame cap (null: never chosen), what the desktop caps to
    [InlineData(null, 60)]
    [InlineData(-1, 60)]
    [InlineData(0, 0)]
    [InlineData(120, 120)]
    public void The_desktop_caps_to_the_games_frame_rate_unless_the_player_chose_a_cap(int? stored, int capped)
    {
        var path = ShopFixture.NewDataPath();
        Directory.CreateDirectory(path);
        // The null row writes no file, so the game starts as it would for a new player.
        if (stored is { } v) File.WriteAllText(Path.Combine(path, "prefs.json"), "{ \"display.frameCap\": {\"int\": " + v + "} }");
        using var f = new ShopFixture(path);
        f.Step();
        // The game's own rate stays 60 in each row; the player's choice shows in the host's cap
        // alone.
        Assert.Equal(60, f.World.Screen.TargetFrameRate);
        Assert.Equal(capped, f.World.Screen.HostFrameCap);
        f.OpenSettings();
        Assert.Equal(stored is null or -1 ? "Game default" : capped == 0 ? "No cap" : "120", f.Menu().frameCap!.Options[f.Menu().frameCap!.Value]);
    }

    [Fact]
    public void The_volume_keys_drive_the_sliders_and_the_sound_and_the_icons_switch_them()
    {
        var path = ShopFixture.NewDataPath();
        Directory.CreateDirectory(path);
        // An earlier build's music volume is carried over; the master volume is the shop's sound key.
        File.WriteAllText(Path.Combine(path, "prefs.json"), "{ \"volume.music\": {\"float\": 0.4}, \"DrelSound\": {\"float\": 0.5}, \"DrelEffect\": {\"float\": 1} }");
        using var f = new ShopFixture(path);
        f.Step();
        var m = f.Menu();
        Assert.Equal(0.4f, f.World.Prefs.GetFloat("DrelMusic"));
        // Master is read from DrelSound, music from DrelMusic and effects from DrelEffect, so the
        // sliders and the audio must show the same three numbers.
        Assert.Equal((0.5f, 0.4f, 1f), (m.masterVolume!.Value, m.musicVolume!.Value, m.effectsVolume!.Value));
        Assert.Equal((0.5f, 0.4f, 1f), (f.World.Audio.MasterVolume, f.World.Audio.MusicVolume, f.World.Audio.EffectsVolume));

        // Each volume has its icon toggle, by key.
        var icons = f.World.FindObjectsOfType<Quendari.Helper.DrelVolumeData>(true).Where(t => t.Transform.IsChildOf(m.Panel!.Transform)).ToList();
        Assert.Equal([Quendari.Enum.VolumeMode.music, Quendari.Enum.VolumeMode.sound, Quendari.Enum.VolumeMode.effect], icons.Select(t => t.Mode).Order());
        f.OpenSettings();
        var effects = icons.Single(t => t.Mode == Quendari.Enum.VolumeMode.effect);
        // The icon changes the stored key; after one step the slider, its caption and the audio
        // must all have followed it to 0.
        effects.TakeAction();
        f.Step();
        Assert.Equal(0f, f.World.Prefs.GetFloat("DrelEffect"));
        Assert.Equal(0f, m.effectsVolume.Value);
        Assert.Equal(0f, f.World.Audio.EffectsVolume);
        Assert.Equal("0%", m.effectsValue!.Text);

        // The slider writes the key the icon reads.
        m.musicVolume.Value = 0.75f;
        f.Step();
        Assert.Equal(0.75f, f.World.Prefs.GetFloat("DrelMusic"));
        Assert.Equal(0.75f, f.World.Audio.MusicVolume);
    }
}
