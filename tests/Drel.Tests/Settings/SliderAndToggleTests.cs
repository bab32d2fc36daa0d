/*
 * Checks how stored preference values become slider positions, screen scale, look speed, volumes
 * and icons, and what the start-up components do with memory size and resolution. A typical test
 * builds a ShopFixture, changes a key in World.Prefs or moves a slider, steps the world, then
 * reads back the key, the effect or both. Components tested apart from the shop's own go on a new
 * SceneObject and are configured before it is stepped. The first-run test runs two fixtures in
 * turn on one data folder, and the memory test needs only a bare World.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;
using Drel.Tests.Stock;
using Quendari.Enum;
using Quendari.Enum.Me;
using Quendari.Helper;

namespace Drel.Tests.Settings;

/// <summary>The sliders that keep look speeds, the screen scale and colours; the volume icon toggles; the start-up checks.</summary>
public class SliderAndToggleTests
{
    [Theory]
    [InlineData(Mode.Resolution, "resolution")]
    [InlineData(Mode.CashierLook, "CashierLook")]
    [InlineData(Mode.LookSensX, "LookXValue")]
    [InlineData(Mode.LookSensY, "LookYValue")]
    public void A_stored_zero_shows_and_stores_one_half_and_a_stored_value_is_kept(Mode mode, string key)
    {
        using var f = new ShopFixture();
        var mods = f.Slider(mode);
        var slider = mods.GetComponent<UISlider>()!;

        f.World.Prefs.SetFloat(key, 0);
        // Calling Init directly repeats the slider's load without rebuilding the scene. A stored 0
        // must come out as 0.5 in both the widget and the key, while 0.8 below must pass through
        // unchanged.
        mods.Init();
        Assert.Equal(0.5f, slider.Value);
        Assert.Equal(0.5f, f.World.Prefs.GetFloat(key));

        f.World.Prefs.SetFloat(key, 0.8f);
        mods.Init();
        Assert.Equal(0.8f, slider.Value);
        Assert.Equal(0.8f, f.World.Prefs.GetFloat(key));
    }

    [Theory]
    [InlineData(Mode.ColorR, "_Colorr")]
    [InlineData(Mode.ColorG, "_Colorg")]
    [InlineData(Mode.ColorB, "_Colorb")]
    public void A_colour_slider_is_not_seeded_and_stores_under_its_channel(Mode mode, string key)
    {
        using var f = new ShopFixture();
        var o = new SceneObject("Colour", null, f.World);
        var slider = UIBuild.Slider(o.Transform, "Slider");
        var mods = slider.SceneObject.AddComponent<SliderMods>();
        mods.Manager = mode;
        f.Step();
        Assert.Equal(0f, slider.Value);
        // A slider at 0 looks the same whether the key is missing or holds zero, so the key's
        // absence is checked as well.
        Assert.False(f.World.Prefs.HasKey(key));
        slider.Value = 0.4f;
        Assert.Equal(0.4f, f.World.Prefs.GetFloat(key));
    }

    [Fact]
    public void Moving_the_screen_scale_slider_to_three_tenths_sets_the_scaling_factor_to_eight_tenths()
    {
        using var f = new ShopFixture();
        f.OpenSettings();
        var slider = f.Slider(Mode.Resolution).GetComponent<UISlider>()!;
        slider.Value = 0.3f;
        // The key keeps the raw slider position, 0.3, while the screen gets the factor worked out
        // from it, 0.8. Five decimals leave room for float rounding.
        Assert.Equal(0.8f, f.World.Screen.ScalingFactor, 5);
        Assert.Equal(0.3f, f.World.Prefs.GetFloat("resolution"));
    }

    /// <summary>
    /// Each row moves one slider and checks both axes; the other slider stays at its seeded 0.5.
    /// The numbers fit 12 times the slider sideways and up-down alike: 0.25 gives 3 beside 6, and 1
    /// gives 12 beside 6.
    /// </summary>
    [Theory]
    // slider, value, sensitivity sideways and up-down while walking
    [InlineData(Mode.LookSensX, 0.25f, 3f, 6f)]
    [InlineData(Mode.LookSensY, 1f, 6f, 12f)]
    public void The_look_sliders_set_the_player_s_look_speed(Mode mode, float value, float x, float y)
    {
        using var f = new ShopFixture();
        f.OpenSettings();
        f.Slider(mode).GetComponent<UISlider>()!.Value = value;
        // The expected speeds are those for walking, so the panel is closed and another frame runs
        // before they are read.
        f.CloseSettings();
        f.Step();
        Assert.Equal(x, f.Player.SenstiveCamX, 4);
        Assert.Equal(y, f.Player.SenstiveCamY, 4);
    }

    [Fact]
    public void The_first_run_seeds_every_slider_setting_and_a_later_run_leaves_them_to_the_sliders()
    {
        var path = ShopFixture.NewDataPath();
        try
        {
            // keepData leaves the folder in place when the fixture is disposed, so the second one
            // can start from it; the finally block deletes it.
            using (var f = new ShopFixture(path, keepData: true))
            {
                foreach (var key in new[] { "resolution", "CashierLook", "LookXValue", "LookYValue" })
                    Assert.Equal(0.5f, f.World.Prefs.GetFloat(key));
                // Zero marks the key: had the second run seeded again, it would read 0.5 there. It
                // still reads 0 until the settings open and the slider replaces it.
                f.World.Prefs.SetFloat("resolution", 0);
                f.Save();
            }
            using (var f = new ShopFixture(path, keepData: true))
            {
                Assert.Equal(0f, f.World.Prefs.GetFloat("resolution"));
                f.OpenSettings();
                Assert.Equal(0.5f, f.World.Prefs.GetFloat("resolution"));
            }
        }
        finally { Directory.Delete(path, true); }
    }

    [Theory]
    // stored, stored after a click, icon shown (null: left as it was)
    [InlineData(0f, 1f, "on")]
    [InlineData(1f, 0f, "off")]
    [InlineData(0.5f, 0.5f, null)]
    public void A_volume_toggle_switches_between_nothing_and_full_and_ignores_anything_else(float stored, float after, string? icon)
    {
        using var f = new ShopFixture();
        f.World.Prefs.SetFloat("DrelSound", stored);
        var on = new Sprite("on", 1, 1);
        var off = new Sprite("off", 1, 1);
        var was = new Sprite("was", 1, 1);
        var o = new SceneObject("SoundToggle", null, f.World);
        var image = UIBuild.Image(o.Transform, "Icon", Color.White);
        image.Sprite = was;
        var toggle = o.AddComponent<DrelVolumeData>();
        toggle.ActiveIcon = on;
        toggle.InactiveIcon = off;
        toggle.Mode = VolumeMode.sound;
        f.Step();
        // Start-up may already have set an icon, so the neutral sprite is put back and the final
        // name shows only what the press did. With 0.5 stored, it must still be "was".
        image.Sprite = was;

        Assert.True(o.GetComponent<UIButton>()!.Press());
        Assert.Equal(after, DrelBackend.GetVolume(VolumeMode.sound));
        Assert.Equal(after, toggle.Value);
        Assert.Equal(icon ?? "was", image.Sprite!.Name);
    }

    [Fact]
    public void The_simple_player_follows_the_stored_music_and_sound_volumes()
    {
        using var f = new ShopFixture();
        // The settings write the keys at start; unset, they read as silence.
        f.World.Prefs.DeleteKey("DrelMusic");
        f.World.Prefs.DeleteKey("DrelSound");
        var o = new SceneObject("DrelAudio", null, f.World);
        var player = o.AddComponent<DrelAudio>();
        player.MusicBg = new SceneObject("MusicBg", o.Transform).AddComponent<AudioSource>();
        player.SoundClick = new SceneObject("Click", o.Transform).AddComponent<AudioSource>();
        player.MusicBg.Clip = SoundSynth.Effect("coinSound");
        // With play-on-awake off, the music can only be playing because the player component
        // started it.
        player.MusicBg.PlayOnAwake = false;
        f.Step();
        Assert.True(player.MusicBg.IsPlaying);
        Assert.Equal(0f, player.MusicBg.Volume);
        Assert.Equal(0f, player.SoundClick.Volume);

        DrelBackend.SetVolume(1, VolumeMode.music);
        DrelBackend.SetVolume(1, VolumeMode.sound);
        // The volumes change after the player has started, so this one step must carry the new
        // values to both sources.
        f.Step();
        Assert.Equal(1f, player.MusicBg.Volume);
        Assert.Equal(1f, player.SoundClick.Volume);
    }

    /// <summary>
    /// 2500 and 2501 pin the limit as strictly greater than 2500.
    /// </summary>
    [Theory]
    [InlineData(2500, false)]
    [InlineData(2501, true)]
    [InlineData(1024, false)]
    public void Banners_load_only_with_more_than_2500_megabytes(int memory, bool banner)
    {
        var path = ShopFixture.NewDataPath();
        using var world = new World(new WorldOptions { DataPath = path, SystemMemoryMB = memory });
        GameManagers.Ensure(world);
        world.Step(1 / 60f);
        Assert.Equal(banner, DeviceChecking.Instance!.canLoadBanner);
    }

    [Fact]
    public void The_start_up_resolution_changes_once_per_run_keeps_the_screen_awake_and_sets_the_frame_rate()
    {
        using var f = new ShopFixture();
        var asked = new List<(int, int, bool)>();
        // Subscribed after the fixture is built, so a request made by the scene's own component
        // during the build is not in the list.
        f.World.Screen.ResolutionRequested += (w, h, full) => asked.Add((w, h, full));
        Assert.Equal(AvoidNativeResolution.NeverSleep, f.World.Screen.SleepTimeout);

        // The scene's own ran at start; a second one in a later scene does nothing.
        var later = new SceneObject("Later", null, f.World).AddComponent<AvoidNativeResolution>();
        later.overideScale = 0.5f;
        f.Step();
        Assert.Empty(asked);

        // The count is static and outlives any one scene, so zeroing it makes the next component
        // act as the first of a run. Its scale of 0.5 then asks for 640 by 360, and the count
        // returns to 1.
        AvoidNativeResolution.count = 0;
        var fresh = new SceneObject("Fresh", null, f.World).AddComponent<AvoidNativeResolution>();
        fresh.overideScale = 0.5f;
        fresh.perfectFps = 30;
        f.Step();
        Assert.Equal([(640, 360, true)], asked);
        Assert.Equal(30, f.World.Screen.TargetFrameRate);
        Assert.Equal(1, AvoidNativeResolution.count);
    }
}
