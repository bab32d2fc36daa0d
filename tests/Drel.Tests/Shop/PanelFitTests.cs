/*
 * Opens the shop's panels one at a time at a given window size and interface scale and checks
 * where their buttons land. Buttons that stick out are gathered over all the panels, so one
 * failure lists them together.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Checkout;

namespace Drel.Tests.Shop;

/// <summary>The shop's panels keep every button on screen at any window size and interface scale.</summary>
public class PanelFitTests
{
    [Theory]
    // window size, interface scale
    [InlineData(1280, 720, 1.5f)]
    [InlineData(900, 600, 1.0f)]
    [InlineData(1024, 768, 1.0f)]
    [InlineData(800, 600, 1.5f)]
    public void Every_panel_button_stays_on_screen(int width, int height, float scale)
    {
        using var f = new ShopFixture();
        // Keeps the player's per-frame step from changing what the test shows.
        f.Player.Enabled = false;
        f.World.Screen.SetSize(width, height);
        f.World.Screen.ScalingFactor = scale;
        var panels = new[] { f.Scene.UI.PanelPrices!, f.Scene.UI.endDayPanel!, OnlineRewardUI.Instance!.mainPanel!,
            f.Register().cashPaymentController!.SceneObject, f.Register().bankingPaymentController!.SceneObject };
        var bad = new List<string>();
        foreach (var p in panels)
        {
            p.SetActive(true);
            // The step comes after the panel is activated, so the rectangles are read from a frame
            // in which it was open.
            f.Step();
            foreach (var b in p.GetComponentsInChildren<UIButton>())
            {
                var r = b.Rect.ScreenRect;
                // At width 800 a button ending at 800 passes and one ending at 801 is listed.
                if (r.Left < 0 || r.Top < 0 || r.Right > width || r.Bottom > height) bad.Add($"{p.Name}/{b.Name} {r}");
            }
            p.SetActive(false);
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }
}
