/*
 * Checks the quality drop-down and the music and effects switches against the saved data, the
 * world and the audio output, and checks that an open panel stops the game clock. Quality is
 * counted in two ways: list entries and engine levels run from 0 to 3, while the stored value is
 * the entry plus 2. A choice is stored first in OtherData, then shows in the world's QualityLevel,
 * and a frame later at the latest in RenderSettings.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Settings;

/// <summary>The shop's own settings: music and effects switches and the graphics quality drop-down.</summary>
public class SettingPanelTests
{
    /// <summary>
    /// A stored 1 matches no entry and selects the last one, the same as 5.
    /// </summary>
    [Theory]
    // stored quality, entry selected
    [InlineData(2f, 0)]
    [InlineData(3f, 1)]
    [InlineData(4f, 2)]
    [InlineData(5f, 3)]
    [InlineData(1f, 3)]
    public void Opening_the_settings_selects_the_entry_of_the_stored_quality(float stored, int entry)
    {
        using var f = new ShopFixture();
        f.OtherData.Resolution = stored;
        f.OpenSettings();
        Assert.Equal(entry, f.Panel().resolution!.Value);
    }

    [Theory]
    // entry chosen, value stored, engine quality level
    [InlineData(0, 2f, 0)]
    [InlineData(1, 3f, 1)]
    [InlineData(2, 4f, 2)]
    [InlineData(3, 5f, 3)]
    public void Choosing_an_entry_stores_its_value_and_sets_the_quality_level(int entry, float stored, int level)
    {
        using var f = new ShopFixture();
        // Starts from a different quality than the one chosen: 5 for entry 0, otherwise 2. The
        // stored value must therefore really change for the test to pass.
        f.OtherData.Resolution = entry == 0 ? 5f : 2f;
        f.OpenSettings();
        f.Choose(f.Panel().resolution!, entry);
        Assert.Equal(stored, f.OtherData.Resolution);
        Assert.Equal(level, f.World.QualityLevel);
        // Choose steps a frame after the press, which gives the render settings time to take over
        // the new level.
        Assert.Equal(level, f.World.RenderSettings.Level);
    }

    [Fact]
    public void A_value_off_the_list_stores_nothing_but_the_stored_quality_is_applied_again()
    {
        using var f = new ShopFixture();
        f.OtherData.Resolution = 3f;
        // Puts the level out of step with the stored 3, so that applying it again is visible as a
        // change from 0 to 1.
        f.World.QualityLevel = 0;
        // Calls the handler directly, because the drop-down has no entry 7 to press.
        f.Panel().ChangedResolution(7);
        Assert.Equal(3f, f.OtherData.Resolution);
        Assert.Equal(1, f.World.QualityLevel);
    }

    [Fact]
    public void A_lower_quality_asks_less_of_the_renderer()
    {
        using var f = new ShopFixture();
        var r = f.World.RenderSettings;
        // Each pass applies a level to the same object and copies the results into a tuple. ToList
        // runs the passes at once, leaving four snapshots to compare.
        var levels = Enumerable.Range(0, 4).Select(l => { r.Apply(l); return (r.PointLights, r.DrawDistance, r.RenderScale, r.LowDetailPixels); }).ToList();
        for (var i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].PointLights >= levels[i - 1].PointLights);
            // Draw distance must grow and LowDetailPixels must shrink at each level, while lights
            // and render scale may stay equal between neighbours. The two checks after the loop
            // make sure those are not flat all the way.
            Assert.True(levels[i].DrawDistance > levels[i - 1].DrawDistance);
            Assert.True(levels[i].RenderScale >= levels[i - 1].RenderScale);
            Assert.True(levels[i].LowDetailPixels < levels[i - 1].LowDetailPixels);
        }
        Assert.True(levels[0].RenderScale < 1f);
        Assert.True(levels[0].PointLights < levels[3].PointLights);
    }

    [Fact]
    public void A_quality_chosen_on_the_world_reaches_the_render_settings_on_the_next_frame()
    {
        using var f = new ShopFixture();
        f.World.QualityLevel = 0;
        f.Step();
        Assert.Equal(0, f.World.RenderSettings.Level);
        // Compares with the preset itself, so the light count can be tuned without touching this
        // test.
        Assert.Equal(RenderSettings.Presets[0].PointLights, f.World.RenderSettings.PointLights);
    }

    [Fact]
    public void The_music_switch_silences_every_sound_and_brings_it_back()
    {
        using var f = new ShopFixture();
        var bg = f.Audio().backgroundMS!;
        f.OpenSettings();
        var panel = f.Panel();
        Assert.True(panel.musicAnim!.IsInState("Toggle On"));
        Assert.True(bg.IsPlaying);
        Assert.Equal(0.2f, bg.Volume);

        f.Flip(panel.musicAnim);
        Assert.False(f.OtherData.Music);
        Assert.True(panel.musicAnim.IsInState("Toggle Off"));
        Assert.False(bg.IsPlaying);
        Assert.Equal(0f, f.World.Audio.ListenerVolume);
        // The backend must receive the zero too; the world's listener volume alone would not
        // silence anything.
        Assert.Equal(0f, f.Sound().MasterVolume);

        f.Flip(panel.musicAnim);
        Assert.True(f.OtherData.Music);
        Assert.True(bg.IsPlaying);
        Assert.Equal(1f, f.Sound().MasterVolume);
    }

    [Fact]
    public void The_effects_switch_turns_the_effects_flag_and_shows_it()
    {
        using var f = new ShopFixture();
        f.OpenSettings();
        var panel = f.Panel();
        Assert.True(panel.sfxAnim!.IsInState("Toggle On"));
        f.Flip(panel.sfxAnim);
        Assert.False(f.OtherData.Sfx);
        Assert.True(panel.sfxAnim.IsInState("Toggle Off"));
        f.CloseSettings();
        // The animator is the same object as before, so this shows that closing and reopening does
        // not put the switch back to on.
        f.OpenSettings();
        Assert.True(panel.sfxAnim.IsInState("Toggle Off"));
    }

    [Fact]
    public void The_game_stands_still_while_the_settings_are_open()
    {
        using var f = new ShopFixture();
        f.OpenSettings();
        Assert.Equal(0f, f.World.Time.TimeScale);
        // Taken after the panel is open, so movement during the opening frames does not count.
        var feet = f.Player.Transform.Position;
        f.Input.SetAxis("Vertical", 1);
        f.Step(30);
        f.Input.SetAxis("Vertical", 0);
        Assert.Equal(feet, f.Player.Transform.Position);
        f.CloseSettings();
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    /// <summary>
    /// Neither value is 1, so a close that simply set the normal speed would fail. With 0 the check
    /// on opening passes anyway, and the proof lies in the one after closing.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void Closing_the_settings_gives_back_the_clock_speed_from_before_they_opened(float before)
    {
        using var f = new ShopFixture();
        f.World.Time.TimeScale = before;
        f.OpenSettings();
        Assert.Equal(0f, f.World.Time.TimeScale);
        f.CloseSettings();
        Assert.Equal(before, f.World.Time.TimeScale);
    }
}
