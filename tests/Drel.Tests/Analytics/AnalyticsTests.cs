/*
 * Runs the analytics manager inside an AdsWorld and checks both what it remembers in memory and
 * what its SQLite store leaves on disk. A test that needs a file takes a path from DbIn, logs
 * through the manager, flushes the store and reads the table back through Rows on a connection of
 * its own. The tests of counting limits give no path and look at LoggedNames and the runtime
 * counters instead. The folders list links DbIn to Dispose, so a path made any other way would not
 * be cleaned up.
 */
using Drel.Engine;
using Drel.Game;
using Microsoft.Data.Sqlite;
using Drel.Tests.Ads;

namespace Drel.Tests.Analytics;

/// <summary>Events into the SQLite file, the counting events and their limits, the tracking switch.</summary>
public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this holds just the folders of the
    /// running one.
    /// </summary>
    readonly List<string> folders = new();

    public void Dispose()
    {
        // Each folder has its own try, so one that is still held open does not keep the rest from
        // being deleted. A folder that was never made is passed over too, because
        // DirectoryNotFoundException is an IOException.
        foreach (var d in folders) { try { Directory.Delete(d, true); } catch (IOException) { } }
    }

    static List<(string Name, string Params, string Session, string Time)> Rows(string db)
    {
        var rows = new List<(string, string, string, string)>();
        // Read-only mode makes a missing file an error instead of creating an empty one. Without
        // pooling the handle goes away with the connection, so the folder can be deleted
        // afterwards.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        // The id order stands for the order of logging, which the tests rely on when they take
        // neighbouring rows.
        cmd.CommandText = "SELECT name, params, session, time_utc FROM events ORDER BY id";
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows.Add((r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3)));
        return rows;
    }

    string DbIn(string name)
    {
        // The folder is only named here, not created: a test that must have it before the world
        // starts creates it itself.
        var folder = Path.Combine(Path.GetTempPath(), "drel-ads-tests", name + "-" + Guid.NewGuid().ToString("N"));
        folders.Add(folder);
        return Path.Combine(folder, "analytics.db");
    }

    [Fact]
    public void Events_are_rows_in_order_with_session_time_and_parameters_as_json()
    {
        var db = DbIn("rows");
        Directory.CreateDirectory(Path.GetDirectoryName(db)!);
        string session;
        using (var w = new AdsWorld(analyticsDb: db, beforeManagers: world => { }))
        {
            // Copied while the world is alive, because the rows are compared with it after the
            // world is disposed.
            session = w.Analytics.Session;
            w.Analytics.LogEvent("tap_Checkout");
            w.Analytics.LogEvent("ItemBuy_Shoe", "itemID", "Dark \"chocolate\"");
            w.Analytics.LogEvent("AdsInter_LoadFail", new AnalyticsParam("failcount", 3), new AnalyticsParam("errormsg", "NO_FILL"));
            // Without a completed flush the count below could miss events that are logged but not
            // yet written.
            Assert.True(((SqliteAnalyticsStore)w.Analytics.Sink!).Flush(TimeSpan.FromSeconds(10)));
            var live = Rows(db);
            Assert.Equal(w.Analytics.Recent.Count, live.Count);
        }
        var rows = Rows(db);
        // Skipping to the first tap_Checkout keeps the test independent of events logged while the
        // world starts.
        var mine = rows.SkipWhile(r => r.Name != "tap_Checkout").Take(3).ToList();
        Assert.Equal(["tap_Checkout", "ItemBuy_Shoe", "AdsInter_LoadFail"], mine.Select(r => r.Name));
        Assert.Equal("{}", mine[0].Params);
        Assert.Equal("{\"itemID\":\"Dark \\u0022chocolate\\u0022\"}", mine[1].Params);
        Assert.Equal("{\"failcount\":3,\"errormsg\":\"NO_FILL\"}", mine[2].Params);
        Assert.All(rows, r => Assert.Equal(session, r.Session));
        Assert.All(rows, r => Assert.EndsWith("Z", r.Time));
    }

    [Fact]
    public void A_file_that_is_not_a_database_is_kept_aside_and_a_new_one_started()
    {
        var db = DbIn("damaged");
        Directory.CreateDirectory(Path.GetDirectoryName(db)!);
        File.WriteAllText(db, "this is not a database, just some text that happens to be here");
        using (var w = new AdsWorld(analyticsDb: db))
        {
            w.Analytics.LogEvent("tap_Checkout");
            Assert.True(((SqliteAnalyticsStore)w.Analytics.Sink!).Flush(TimeSpan.FromSeconds(10)));
            Assert.True(w.World.Log.Contains("cannot be opened", LogLevel.Warning));
        }
        Assert.Contains(Rows(db), r => r.Name == "tap_Checkout");
        // Exactly one file may be set aside, and its text must survive, so the player's old file
        // is moved and not overwritten.
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(db)!, "analytics.db.damaged-*"));
        Assert.StartsWith("this is not a database", File.ReadAllText(aside));
    }

    /// <summary>
    /// Only the codes marked true may lead to a file being set aside. The others report trouble
    /// around a file whose rows may still be good.
    /// </summary>
    [Theory]
    [InlineData(11, true)]  // corrupt
    [InlineData(26, true)]  // not a database
    [InlineData(10, false)] // I/O error
    [InlineData(13, false)] // disk full
    [InlineData(8, false)]  // read-only
    [InlineData(5, false)]  // busy
    [InlineData(14, false)] // cannot open
    [InlineData(266, false)] // an I/O error's extended code (10 | 1 << 8)
    public void Only_a_corrupt_file_or_one_that_is_not_a_database_counts_as_damage(int code, bool damage) =>
        Assert.Equal(damage, SqliteAnalyticsStore.IsDamage(new SqliteException("x", code)));

    [Fact]
    public void A_healthy_file_that_cannot_be_opened_is_kept_as_it_is_and_the_run_goes_without_analytics()
    {
        var db = DbIn("trouble");
        // The first run makes a healthy database with a row in it, which the second run must leave
        // alone.
        using (var w = new AdsWorld(analyticsDb: db))
        {
            w.Analytics.LogEvent("tap_Checkout");
            Assert.True(((SqliteAnalyticsStore)w.Analytics.Sink!).Flush(TimeSpan.FromSeconds(10)));
        }
        // Drops pooled connections, so that nothing holds the file when its bytes are taken and a
        // folder is given the journal's name.
        SqliteConnection.ClearAllPools();
        var before = File.ReadAllBytes(db);
        // Its journal cannot be made (a folder in its place): trouble around the file, not in it.
        Directory.CreateDirectory(db + "-wal");
        using (var w = new AdsWorld(analyticsDb: db))
        {
            w.Analytics.LogEvent("tap_Checkout");
            // The second event matters: with two failures to store, the single error entry below
            // shows that the trouble is reported once and not per event.
            w.Analytics.LogEvent("tap_Checkout");
            var store = (SqliteAnalyticsStore)w.Analytics.Sink!;
            // Flush must still succeed on a disabled store, so callers do not wait out the
            // timeout.
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
            Assert.True(store.Disabled);
            Assert.Single(w.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no events are stored this run"));
        }
        Assert.Empty(Directory.GetFileSystemEntries(Path.GetDirectoryName(db)!, "analytics.db.damaged-*"));
        Assert.Equal(before, File.ReadAllBytes(db));
    }

    [Fact]
    public void With_tracking_off_nothing_is_logged_or_stored()
    {
        var db = DbIn("off");
        Directory.CreateDirectory(Path.GetDirectoryName(db)!);
        // The switch is set before the managers start, so the manager finds it off from the
        // beginning and no sink or file is made.
        using (var w = new AdsWorld(analyticsDb: db, beforeManagers: world => world.Prefs.SetInt(AnalyticsManager.TrackingKey, 0)))
        {
            Assert.False(w.Analytics.isTrackingEnable);
            w.Analytics.LogEvent("tap_Checkout");
            Assert.Empty(w.Analytics.Recent);
            Assert.Null(w.Analytics.Sink);
        }
        Assert.False(File.Exists(db));
    }

    [Fact]
    public void Payment_milestones_log_at_1_2_3_5_10_and_11_only()
    {
        using var w = new AdsWorld();
        var logged = new List<int>();
        // Goes on past 11 to show that payments 12 to 14 log nothing while PayCount still climbs
        // to 14.
        for (var i = 1; i <= 14; i++)
        {
            w.Analytics.EventPayment();
            if (w.Analytics.LoggedNames().Contains("Payment_" + i)) logged.Add(i);
        }
        Assert.Equal([1, 2, 3, 5, 10, 11], logged);
        Assert.Equal(14, DataRuntimeManager.Instance!.OtherData.PayCount);
    }

    /// <summary>
    /// With closing 30, end_day_30 is logged, the day becomes 31 and start_day_31 is not. With 31
    /// both stay silent.
    /// </summary>
    [Theory]
    [InlineData(29, true, true)]
    [InlineData(30, true, false)]
    [InlineData(31, false, false)]
    public void Day_events_stop_after_day_30(int closing, bool endLogged, bool startLogged)
    {
        using var w = new AdsWorld();
        var day = DataRuntimeManager.Instance!.dailyData;
        day.PassedDay = closing;
        w.Analytics.EventEndDay();
        // The end event must come before this step and the start event after it, as both take
        // their number from PassedDay.
        day.PassedDay += 1;
        w.Analytics.EventStartDay();
        Assert.Equal(endLogged, w.Analytics.LoggedNames().Contains("end_day_" + closing));
        Assert.Equal(startLogged, w.Analytics.LoggedNames().Contains("start_day_" + (closing + 1)));
    }

    [Fact]
    public void The_eleventh_interstitial_close_is_counted_but_not_logged()
    {
        using var w = new AdsWorld();
        for (var i = 0; i < 11; i++) w.Analytics.EventIntersTotal();
        Assert.Contains("inter_total_10", w.Analytics.LoggedNames());
        Assert.DoesNotContain("inter_total_11", w.Analytics.LoggedNames());
        Assert.Equal(11, DataRuntimeManager.Instance!.OtherData.InterCount);
    }
}
