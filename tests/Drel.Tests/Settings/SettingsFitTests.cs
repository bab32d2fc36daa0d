using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Settings;

/// <summary>The settings window fits the window at any size and interface scale, clear of the advert strip.</summary>
public class SettingsFitTests
{
    [Theory]
    // window size, interface scale
    [InlineData(1280, 720, 1.0f)]
    [InlineData(1280, 720, 1.5f)]
    [InlineData(1024, 768, 1.0f)]
    [InlineData(900, 600, 1.0f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(800, 600, 0.5f)]
    public void Every_settings_button_is_on_screen_and_above_the_advert_strip(int width, int height, float scale)
    {
        using var f = new ShopFixture();
        f.World.Screen.SetSize(width, height);
        f.World.Screen.ScalingFactor = scale;
        f.OpenSettings();
        f.Step(2);

        var panel = f.Scene.UI.PanelSettings!;
        var k = panel.GetComponent<RectTransform>()!.Canvas!.ScaleFactor;
        // The strip is 56 units high at the bottom of the screen.
        var floor = height - 56 * k;
        // The window holds everything; its bottom row holds resume and quit.
        var window = panel.Transform.Find("Window")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(window.Left >= 0 && window.Top >= 0 && window.Right <= width && window.Bottom <= floor + 0.5f,
            $"the window at {window} in a {width}×{height} window (strip from y {floor})");
        var menu = f.World.FindObjectOfType<SettingsMenu>()!;
        foreach (var b in new[] { menu.resetKeys!, menu.quit! })
        {
            var r = b.Rect.ScreenRect;
            Assert.True(r.Left >= window.Left && r.Right <= window.Right && r.Bottom <= window.Bottom, $"{b.Name} at {r} outside {window}");
        }
    }
}
