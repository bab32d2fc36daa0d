using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;
using Quendari.Enum.Me;

namespace Drel.Tests.Settings;

/// <summary>The settings panel as the player reaches it: Esc opens it, its widgets are pressed and moved.</summary>
public static class SettingsSteps
{
    public static SettingsMenu Menu(this ShopFixture f) => f.World.FindObjectOfType<SettingsMenu>(includeInactive: true)!;

    public static SettingPanel Panel(this ShopFixture f) => f.Scene.UI.PanelSettings!.GetComponent<SettingPanel>()!;

    public static SilentAudioBackend Sound(this ShopFixture f) => (SilentAudioBackend)f.World.Audio.Backend;

    public static DrelAudioManager Audio(this ShopFixture f) => DrelManager.Instance!.audioManager!;

    public static SliderMods Slider(this ShopFixture f, Mode mode) =>
        f.World.FindObjectsOfType<SliderMods>(includeInactive: true).Single(s => s.Manager == mode);

    public static void OpenSettings(this ShopFixture f)
    {
        if (f.Scene.UI.PanelSettings!.ActiveSelf) return;
        f.Input.PressKey(Key.Escape);
        f.Step(3);
    }

    public static void CloseSettings(this ShopFixture f)
    {
        if (!f.Scene.UI.PanelSettings!.ActiveSelf) return;
        f.Input.PressKey(Key.Escape);
        f.Step(3);
    }

    /// <summary>Opens a drop-down and presses one of its entries.</summary>
    public static void Choose(this ShopFixture f, UIDropdown dropdown, int entry)
    {
        dropdown.Show();
        f.Step();
        Assert.True(dropdown.ItemButtons[entry].Press());
        f.Step();
    }

    /// <summary>Presses a switch of the panel (it is a button).</summary>
    public static void Flip(this ShopFixture f, Animator switchAnim)
    {
        Assert.True(switchAnim.GetComponent<UIButton>()!.Press());
        f.Step();
    }
}
