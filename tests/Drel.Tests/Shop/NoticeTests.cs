using Drel.Engine;
using Drel.Game;
using Drel.Tests.Stock;

namespace Drel.Tests.Shop;

/// <summary>Notices read over any background; one that tells of a failed save waits for the player.</summary>
public class NoticeTests
{
    [Theory]
    [InlineData("NOT ENOUGH MONEY")]
    [InlineData("<color=yellow>FULL</color>")]
    [InlineData("THERE ARE STILL CUSTOMERS IN THE STORE.")]
    public void A_notice_stands_on_a_dark_panel_round_its_words_that_rises_and_goes_with_it(string message)
    {
        using var f = new ShopFixture();
        var label = f.Shop.textNotify!;
        f.Shop.ShowNotifyText(message);
        f.Seconds(0.6f);
        var back = label.GetComponent<CustomNotifyText>()!.backing!;
        Assert.True(back.SceneObject.ActiveInHierarchy);
        // Drawn just before the words, round them, where they are.
        Assert.Equal(label.Transform.GetSiblingIndex() - 1, back.Transform.GetSiblingIndex());
        Assert.InRange(back.Rect.SizeDelta.X, label.PreferredWidth + 20, label.PreferredWidth + 80);
        Assert.True(back.Rect.SizeDelta.Y >= label.PreferredHeight);
        Assert.Equal(label.Rect.ScreenRect.Center.Y, back.Rect.ScreenRect.Center.Y, 1);
        Assert.Equal(label.Rect.ScreenRect.Center.X, back.Rect.ScreenRect.Center.X, 1);
        Assert.True(back.Color.A >= 0.6f, "dark enough to read white words over a light floor");
        Assert.True(back.Color.R < 0.2f && back.Color.G < 0.2f && back.Color.B < 0.2f);

        f.Seconds(1.2f);
        Assert.False(label.SceneObject.ActiveSelf);
        Assert.False(back.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_save_that_fails_says_so_on_a_panel_that_stays_until_the_player_closes_it()
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        // Something in the way of the shop file's temporary file: no save can be written.
        var dt = Path.Combine(f.DataPath, "DT");
        Directory.CreateDirectory(Path.Combine(dt, ".SHP_DT.qdt." + Environment.ProcessId + ".tmp"));
        f.World.SetFocus(false);
        f.World.SetFocus(true);
        f.Step(2);

        Assert.True(f.Shop.IsAlertShown);
        Assert.StartsWith("Could not save: ", f.Shop.alertText!.Text);
        var panel = f.Shop.alertPanel!.GetComponent<UIImage>()!;
        Assert.True(panel.Color.A >= 0.8f);

        // Still there long after a floating notice would have gone, whatever the player does meanwhile.
        f.Seconds(20f);
        Assert.True(f.Shop.IsAlertShown);

        // Esc closes it, and only it: the settings stay shut.
        f.PressKey(Key.Escape);
        Assert.False(f.Shop.IsAlertShown);
        Assert.False(f.Scene.UI.PanelSettings!.ActiveSelf);
    }
}
