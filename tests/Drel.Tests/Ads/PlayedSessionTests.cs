/*
 * Plays a session that writes its analytics to a SQLite file, then opens the file and checks the
 * order of the stored event names. One test plays through ShopFixture, the other runs the desktop
 * host without a window. The session has to end before the file is read, and each test instance
 * works in a folder of its own that Dispose deletes.
 */
using Drel.Desktop;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;
using Drel.Tests.Stock;
using Microsoft.Data.Sqlite;

namespace Drel.Tests.Ads;

/// <summary>A played stretch of the game ends as rows in the data folder's analytics file, in order.</summary>
public sealed class PlayedSessionTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "drel-ads-tests", "played-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static List<string> Names(string db)
    {
        var names = new List<string>();
        // Read-only mode makes a missing file fail on opening instead of creating an empty one,
        // and without pooling the file is released at once, so the folder can be deleted.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name FROM events ORDER BY id";
        using var r = cmd.ExecuteReader();
        while (r.Read()) names.Add(r.GetString(0));
        return names;
    }

    [Fact]
    public void Picking_up_the_first_box_is_stored_as_a_tutorial_step_after_the_start_up_rows()
    {
        var db = Path.Combine(dir, "analytics.db");
        using (var f = new ShopFixture(options: new GameOptions { AnalyticsDb = db }))
        {
            f.Seconds(1f);
            f.PickUp(f.StartBox());
            f.Seconds(1f);
        }
        var names = Names(db);
        var one = names.IndexOf("end_tutorial_1");
        Assert.True(one >= 0, "no end_tutorial_1 row: " + string.Join(", ", names));
        Assert.Equal(1, names.Count(n => n == "end_tutorial_1"));
        // Checks presence and order together: a missing load event gives -1, which is below the
        // range.
        Assert.InRange(names.IndexOf("AdsInter_CallLoad"), 0, one - 1);
    }

    [Fact]
    public void A_desktop_run_starts_at_the_splash_and_keeps_its_events_in_the_data_folder()
    {
        var host = new DesktopHost(CommandLine.Parse(["--headless", "--frames", "120", "--data-dir", dir, "--seed", "5"]), new StringWriter(),
            afterBoot: w => Assert.Equal("splash", w.Scenes.ActiveScene.Name));
        Assert.Equal(0, host.Run());
        var names = Names(Path.Combine(dir, "analytics.db"));
        Assert.Contains("AdsInter_CallLoad", names);
        // The left side is known to be present from the line above; a missing rewarded load would
        // give -1 on the right and fail.
        Assert.True(names.IndexOf("AdsInter_CallLoad") < names.IndexOf("AdsReward_CallLoad"));
    }
}
