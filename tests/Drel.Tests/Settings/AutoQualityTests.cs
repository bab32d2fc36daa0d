/*
 * Checks how the graphics level is chosen: it is measured for a machine, kept under that machine's
 * name, and applied unless the player has picked a level. The fixture's world has no machine name,
 * so tests give it one with SetMachine, made of renderer and window size. In the settings list
 * entries 0 to 3 are fixed levels and entry 4 is auto. The stored Resolution is the level plus 2,
 * so level 2 is saved as 4.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Settings;

/// <summary>The graphics quality a window's machine chooses, and the player's choice over it.</summary>
public class AutoQualityTests
{
    const string Machine = "test renderer 1280x720";

    [Fact]
    public void A_headless_run_names_no_machine_never_measures_and_lists_four_levels()
    {
        using var f = new ShopFixture();
        Assert.Null(AutoQuality.Machine(f.World));
        Assert.False(AutoQuality.NeedsMeasuring(f.World));
        f.OpenSettings();
        Assert.Equal(["Low", "Medium", "High", "Best"], f.Panel().resolution!.Options);
    }

    [Fact]
    public void The_measured_level_is_applied_kept_for_the_machine_and_named_in_the_list()
    {
        using var f = new ShopFixture();
        AutoQuality.SetMachine(f.World, Machine);
        Assert.True(AutoQuality.NeedsMeasuring(f.World));

        AutoQuality.Measured(f.World, 2);
        Assert.False(AutoQuality.NeedsMeasuring(f.World));
        Assert.Equal(4f, f.OtherData.Resolution);
        Assert.Equal(2, f.World.QualityLevel);
        Assert.Equal(2, f.World.RenderSettings.Level);

        f.OpenSettings();
        var list = f.Panel().resolution!;
        Assert.Equal("Auto (High)", list.Options[4]);
        Assert.Equal(4, list.Value);
    }

    [Fact]
    public void A_new_window_size_or_renderer_measures_again()
    {
        using var f = new ShopFixture();
        AutoQuality.SetMachine(f.World, Machine);
        AutoQuality.Measured(f.World, 3);
        AutoQuality.SetMachine(f.World, "test renderer 1920x1080");
        Assert.True(AutoQuality.NeedsMeasuring(f.World));
        // The window size is part of the name, so the level kept for 1280x720 does not count for
        // 1920x1080.
        Assert.Null(AutoQuality.MeasuredLevel(f.World));
    }

    [Fact]
    public void A_level_the_player_picks_wins_until_auto_is_picked_again()
    {
        using var f = new ShopFixture();
        AutoQuality.SetMachine(f.World, Machine);
        AutoQuality.Measured(f.World, 1);
        f.OpenSettings();
        var list = f.Panel().resolution!;

        f.Choose(list, 3);
        Assert.Equal(5f, f.OtherData.Resolution);
        Assert.Equal(3, f.World.QualityLevel);
        // A later measurement (another size) is kept but not applied over the player's choice.
        AutoQuality.SetMachine(f.World, "test renderer 800x600");
        // Picking a level switched auto off, so even a machine with no kept level asks for
        // nothing.
        Assert.False(AutoQuality.NeedsMeasuring(f.World));
        AutoQuality.SetMachine(f.World, Machine);

        // Back on the first machine, auto finds the level 1 measured earlier and needs no new
        // measurement: Resolution becomes 1 + 2 = 3.
        f.Choose(list, 4);
        Assert.Equal(3f, f.OtherData.Resolution);
        Assert.Equal(1, f.World.QualityLevel);
        Assert.Equal("Auto (Medium)", list.Options[4]);
    }

    [Fact]
    public void Picking_auto_with_no_level_for_this_machine_asks_for_a_measurement()
    {
        using var f = new ShopFixture();
        AutoQuality.SetMachine(f.World, Machine);
        // Stores 0 for "auto off" directly, which holds back the measurement until entry 4 is
        // picked.
        f.World.Prefs.SetInt(AutoQuality.OnKey, 0);
        Assert.False(AutoQuality.NeedsMeasuring(f.World));
        f.OpenSettings();
        f.Choose(f.Panel().resolution!, 4);
        Assert.True(AutoQuality.NeedsMeasuring(f.World));
        // With no level known there is nothing to put in brackets after the caption.
        Assert.Equal("Auto", f.Panel().resolution!.Options[4]);
    }
}
