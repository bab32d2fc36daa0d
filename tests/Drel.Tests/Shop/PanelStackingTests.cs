/*
 * Opens one panel over the HUD, with the gift button forced on, and checks both drawing and
 * clicks. The draw list is in painting order, so whatever comes after the panel's first command
 * and meets its area would cover it. A raycast at the gift button's centre then checks that the
 * click does not reach the button.
 */
using Drel.Engine;
using Drel.Game;

namespace Drel.Tests.Shop;

/// <summary>An open panel covers the HUD: nothing outside it is drawn over it, nor takes a click meant for it.</summary>
public sealed class PanelStackingTests : IDisposable
{
    readonly ShopFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Walks up the parents; the root counts as under itself, and a null object gives false.
    /// </summary>
    static bool Under(SceneObject? o, Transform root)
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
            if (t == root) return true;
        return false;
    }

    SceneObject Panel(string which) => which switch
    {
        "settings" => f.Scene.UI.PanelSettings!,
        "prices" => f.Scene.UI.PanelPrices!,
        "end of day" => f.Scene.UI.endDayPanel!,
        "gifts" => OnlineRewardUI.Instance!.mainPanel!,
        _ => throw new ArgumentException(which),
    };

    [Theory]
    [InlineData("settings")]
    [InlineData("prices")]
    [InlineData("end of day")]
    [InlineData("gifts")]
    public void The_clock_and_the_gift_button_stay_under_an_open_panel(string which)
    {
        f.Player.Enabled = false;
        var giftIcon = OnlineRewardUI.Instance!.icon!;
        giftIcon.SetActive(true);
        var panel = Panel(which);
        panel.SetActive(true);
        f.Step();

        var commands = f.World.UI.BuildDrawList().Commands;
        // The panel's first command is taken as its full area. Commands before it are painted
        // underneath and need no check.
        var first = commands.FindIndex(c => Under(c.Source, panel.Transform));
        Assert.True(first >= 0, $"the {which} panel draws nothing");
        var area = commands[first].Rect;
        for (var i = first + 1; i < commands.Count; i++)
        {
            var c = commands[i];
            // The && binds tighter than the ||: a command is skipped if it belongs to the panel,
            // or if it is a text with nothing in it.
            if (Under(c.Source, panel.Transform) || c.Kind == UIDrawKind.Text && string.IsNullOrEmpty(c.Text)) continue;
            Assert.True(area.Intersect(c.Rect).IsEmpty, $"{c.Source!.Name} {c.Rect} is drawn over the {which} panel {area}");
        }

        // A click on the gift button's place lands on the panel, not on the button under it.
        var hit = f.World.UI.Raycast(giftIcon.GetComponent<RectTransform>()!.ScreenRect.Center);
        // Passes for a hit on anything outside the gift button, and also when the ray hits
        // nothing.
        Assert.False(hit != null && Under(hit.SceneObject, giftIcon.Transform), $"the gift button takes clicks through the {which} panel");
    }
}
