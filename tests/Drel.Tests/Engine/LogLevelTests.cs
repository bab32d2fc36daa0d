/*
 * Checks which level each message gets and which levels reach the console and the log file.
 * WriteEach drives a bare Log with one message per level and hands back both outputs. The later
 * tests build whole worlds and use LevelOf to look a message up among the log's entries. They
 * cover the command line switch, a button click, the cash screen and the advert lines.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Ads;
using Drel.Tests.Shop;

namespace Drel.Tests.Engine;

/// <summary>Trace lines go to the log file at debug level; the console shows information and worse unless verbose.</summary>
public class LogLevelTests
{
    static (string file, string console) WriteEach(bool verbose)
    {
        var dir = Path.Combine(Path.GetTempPath(), "drel-tests", Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "drel.log");
        var console = new StringWriter();
        using (var log = new Log(path, toStderr: true, console) { ConsoleLevel = verbose ? LogLevel.Debug : LogLevel.Info })
        {
            log.Debug("CLICK!!!!!!");
            log.Info("Analytics: started");
            log.Warning("Setting 'x' has an unusable value");
            log.Error("Could not save");
        }
        // Read only after the using block has disposed the log, so that the file is finished and
        // can be deleted along with its folder.
        var text = File.ReadAllText(path);
        Directory.Delete(dir, true);
        return (text, console.ToString());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_file_keeps_debug_lines_and_the_console_shows_them_only_when_verbose(bool verbose)
    {
        var (file, console) = WriteEach(verbose);
        Assert.Contains("DEBUG CLICK!!!!!!", file);
        Assert.Contains("INFO Analytics: started", file);
        Assert.Equal(verbose, console.Contains("CLICK!!!!!!"));
        Assert.Contains("INFO Analytics: started", console);
        Assert.Contains("WARN Setting 'x'", console);
        Assert.Contains("ERROR Could not save", console);
    }

    [Fact]
    public void Verbose_on_the_command_line_makes_the_world_console_show_debug_lines()
    {
        Assert.True(Drel.Desktop.CommandLine.Parse(["--verbose"]).Verbose);
        Assert.False(Drel.Desktop.CommandLine.Parse([]).Verbose);
        var dir = Path.Combine(Path.GetTempPath(), "drel-tests", Guid.NewGuid().ToString("N"));
        // Both worlds use the same data folder, so the first is disposed before the second opens
        // it.
        using (var w = new World(new WorldOptions { DataPath = dir, LogDebugToStderr = true })) Assert.Equal(LogLevel.Debug, w.Log.ConsoleLevel);
        using (var w = new World(new WorldOptions { DataPath = dir })) Assert.Equal(LogLevel.Info, w.Log.ConsoleLevel);
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Takes the newest entry that starts with the text. Last throws when there is none, so a
    /// message that was never logged fails the test too.
    /// </summary>
    static LogLevel LevelOf(World w, string text) =>
        w.Log.Entries.Last(e => e.Message.StartsWith(text, StringComparison.Ordinal)).Level;

    [Fact]
    public void A_button_click_and_the_cash_screens_afternoon_rule_are_debug_lines()
    {
        using var f = new ShopFixture();
        Assert.True(f.Linker.SettingBtn!.Press());
        Assert.Equal(LogLevel.Debug, LevelOf(f.World, "CLICK!!!!!!"));
        f.World.FindObjectOfType<CashPaymentController>(includeInactive: true)!.Show("4.7", () => { }, () => { });
        // Looks up whichever of the two lines was logged, so the check holds on either side of the
        // rule.
        Assert.Equal(LogLevel.Debug, LevelOf(f.World, f.World.Log.Contains("Sau 14h") ? "Sau 14h" : "Truoc 14h"));
    }

    [Theory]
    [InlineData("Ads: network HouseAds started")]
    [InlineData("Vantri: Show Banner")]
    [InlineData("Vantri: Showing Interstitial")]
    [InlineData("Attribution: ")]
    public void The_advert_networks_chatter_is_debug_lines(string line)
    {
        using var w = new AdsWorld();
        w.Ads.RequestBanner();
        w.Ads.ShowInter(null, "Inters_At_Pay");
        w.Step();
        Assert.Equal(LogLevel.Debug, LevelOf(w.World, line));
        // LevelOf sees only the newest match, so this also rules out earlier information lines
        // with either prefix.
        Assert.DoesNotContain(w.World.Log.Entries, e => e.Level == LogLevel.Info && (e.Message.StartsWith("Vantri", StringComparison.Ordinal) || e.Message.StartsWith("Attribution", StringComparison.Ordinal)));
    }
}
