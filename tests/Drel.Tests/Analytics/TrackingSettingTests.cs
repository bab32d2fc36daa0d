/*
 * Turns tracking off and on through the settings screen and checks which events reach the database
 * over two runs. Both runs share one data folder and one database, so the second starts from the
 * choice saved by the first, and the rows are read after both have ended.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Settings;
using Drel.Tests.Shop;
using Drel.Tests.Ads;

namespace Drel.Tests.Analytics;

/// <summary>The settings' switch for play statistics: kept across runs and in effect at once.</summary>
public sealed class TrackingSettingTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "drel-ads-tests", "tracking-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Inactive objects are searched too, and Single fails if the toggle is missing or there are
    /// two.
    /// </summary>
    static UIToggle Switch(ShopFixture f) =>
        f.World.FindObjectsOfType<UIToggle>(includeInactive: true).Single(t => t.Name == "AnalyticsTracking");

    static void Click(ShopFixture f, UIToggle t)
    {
        // Taps the toggle's place on the screen instead of setting IsOn, so the settings must be
        // open first.
        var c = t.Rect.ScreenRect.Center;
        f.Input.Tap(c.X, c.Y);
        f.Step(3);
    }

    [Fact]
    public void Switching_tracking_off_stops_the_rows_at_once_and_stays_off_in_the_next_run_until_switched_on()
    {
        var data = Path.Combine(dir, "data");
        var db = Path.Combine(dir, "analytics.db");
        using (var f = new ShopFixture(data, keepData: true, options: new GameOptions { AnalyticsDb = db }))
        {
            f.OpenSettings();
            var toggle = Switch(f);
            Assert.True(toggle.IsOn);
            AnalyticsManager.Log("tap_Checkout");
            Click(f, toggle);
            Assert.False(toggle.IsOn);
            Assert.False(AnalyticsManager.Instance!.isTrackingEnable);
            // Each phase logs a different name, so the rows show which phase they came from.
            AnalyticsManager.Log("Leave_checkout");
        }
        using (var f = new ShopFixture(data, keepData: true, options: new GameOptions { AnalyticsDb = db }))
        {
            Assert.False(AnalyticsManager.Instance!.isTrackingEnable);
            f.OpenSettings();
            var toggle = Switch(f);
            Assert.False(toggle.IsOn);
            AnalyticsManager.Log("Payment_1");
            Click(f, toggle);
            Assert.True(AnalyticsManager.Instance.isTrackingEnable);
            AnalyticsManager.Log("Payment_2");
        }
        var rows = AnalyticsFile.Names(db);
        Assert.Contains("tap_Checkout", rows);
        Assert.DoesNotContain("Leave_checkout", rows);
        Assert.DoesNotContain("Payment_1", rows);
        // As the last row, it shows that storing begins again within a run that started with
        // tracking off.
        Assert.Equal("Payment_2", rows[^1]);
    }
}
