/*
 * Gives the analytics manager its remote switches in two ways: from a JSON file read while an
 * AdsWorld starts, and from RemoteFetch results handed straight to OnFetchCompleted. The file
 * tests build their world through WithFile, then look at the manager's fields and at the log.
 * RemoteLines counts the log lines that report a problem with the file, and AssertDefaults holds
 * the untouched values, so a changed default has to be changed there as well.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Ads;

namespace Drel.Tests.Analytics;

/// <summary>The remote switches from an optional file: values applied, damage and wrong types leave defaults with one log line.</summary>
public sealed class RemoteConfigTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "drel-ads-tests", "rc-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Null text still passes the path but writes no file, which gives the case of a missing file.
    /// The caller owns the returned world and must dispose it.
    /// </summary>
    AdsWorld WithFile(string? text)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "remote-config.json");
        if (text != null) File.WriteAllText(path, text);
        return new AdsWorld(remoteConfig: path);
    }

    static int RemoteLines(World w) => w.Log.Entries.Count(e => e.Message.StartsWith("Remote config:", StringComparison.Ordinal));

    [Fact]
    public void A_good_file_sets_every_switch()
    {
        // Each value differs from its default, such as 45 against 30 and 4 against 2, so a switch
        // that was not applied shows up.
        using var w = WithFile("""
            { "show_open_ads": false, "time_show_inters": 45, "show_Inter_Leave": false, "show_Inter_EndDay": false,
              "show_Inter_Pay": false, "show_Inter_OutShop": false, "show_Inter_OnlineGift": false, "show_Inter_Pay_Condition": 4 }
            """);
        var a = w.Analytics;
        // Joined with "or", so a single switch left on fails the check.
        Assert.False(a.showOpenAds || a.showInterLeave || a.showInterEndDay || a.showInterPay || a.showInterOutShop || a.showInterOnlineGift);
        Assert.Equal(45f, a.timeShowInters);
        Assert.Equal(4, a.showInterPayCondition);
        Assert.True(w.World.Log.Contains("Remote data False 45"));
        Assert.Equal(0, RemoteLines(w.World));
    }

    /// <summary>
    /// The samples are two literals cut short, valid JSON whose root is not an object, and control
    /// characters. The second has a line break inside the damage, which must not carry over into
    /// the log line.
    /// </summary>
    [Theory]
    [InlineData("{ \"show_Inter_Pay\": tru")]
    [InlineData("{ \"show_Inter_Pay\": fals\n")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_keeps_the_defaults_and_logs_one_line(string text)
    {
        using var w = WithFile(text);
        AssertDefaults(w.Analytics);
        Assert.Equal(1, RemoteLines(w.World));
        Assert.DoesNotContain('\n', w.World.Log.Entries.First(e => e.Message.StartsWith("Remote config:", StringComparison.Ordinal)).Message);
    }

    [Fact]
    public void A_value_of_the_wrong_type_keeps_its_default_and_the_rest_apply()
    {
        using var w = WithFile("""{ "show_Inter_Pay": "no", "show_Inter_Pay_Condition": 2.5, "time_show_inters": 12, "show_Inter_Leave": false }""");
        var a = w.Analytics;
        Assert.True(a.showInterPay);
        // The default is also 2, so this value alone cannot tell a refused 2.5 from a rounded one;
        // the log check below, which names the switch, does.
        Assert.Equal(2, a.showInterPayCondition);
        Assert.Equal(12f, a.timeShowInters);
        Assert.False(a.showInterLeave);
        // Two values are refused but they share one line.
        Assert.Equal(1, RemoteLines(w.World));
        Assert.True(w.World.Log.Contains("show_Inter_Pay, show_Inter_Pay_Condition"));
    }

    [Fact]
    public void No_file_keeps_the_defaults_quietly()
    {
        // The file is optional, so its absence must not be reported as a problem.
        using var w = WithFile(null);
        AssertDefaults(w.Analytics);
        Assert.Equal(0, RemoteLines(w.World));
    }

    /// <summary>
    /// Each row gives the task's end, the status, whether the fetch was throttled, the whole first
    /// log line and the start of the second. The last two rows share a status line although their
    /// tasks ended differently, because that line follows the status. The throttled row shows the
    /// time that the test passes in.
    /// </summary>
    public static TheoryData<RemoteFetchTask, RemoteFetchStatus, bool, string, string> FetchEnds => new()
    {
        { RemoteFetchTask.Completed, RemoteFetchStatus.Success, false, "Fetch completed successfully!", "Remote data loaded and ready (last fetch time " },
        { RemoteFetchTask.Canceled, RemoteFetchStatus.Pending, false, "Fetch canceled.", "Latest Fetch call still pending." },
        { RemoteFetchTask.Completed, RemoteFetchStatus.Pending, false, "Fetch completed successfully!", "Latest Fetch call still pending." },
        { RemoteFetchTask.Faulted, RemoteFetchStatus.Failure, true, "Fetch encountered an error.", "Fetch throttled until 2026-05-01 10:30:00Z" },
        { RemoteFetchTask.Faulted, RemoteFetchStatus.Failure, false, "Fetch encountered an error.", "Fetch failed for unknown reason" },
        { RemoteFetchTask.Canceled, RemoteFetchStatus.Failure, false, "Fetch canceled.", "Fetch failed for unknown reason" },
    };

    [Theory]
    [MemberData(nameof(FetchEnds))]
    public void A_fetch_says_how_its_task_ended_then_what_its_status_is_and_only_a_success_takes_values(RemoteFetchTask task, RemoteFetchStatus status, bool throttled, string taskLine, string statusLine)
    {
        using var w = new AdsWorld();
        // These values go along with failed and pending fetches too, so finding the defaults
        // afterwards proves they were ignored.
        var values = new RemoteConfig { timeShowInters = 45, showInterPay = false };
        // Starting the world logs lines of its own, so only those added after this count are
        // compared.
        var before = w.World.Log.Entries.Count;
        w.Analytics.OnFetchCompleted(new RemoteFetch(task, status, throttled, new DateTime(2026, 5, 1, 10, 30, 0, DateTimeKind.Utc), values));
        var lines = w.World.Log.Entries.Skip(before).Select(e => e.Message).ToList();
        Assert.Equal(taskLine, lines[0]);
        // Only the start is compared, because the success line goes on with a fetch time.
        Assert.StartsWith(statusLine, lines[1]);
        var success = status == RemoteFetchStatus.Success;
        // A success adds a third line with the values taken; the other ends stop after two.
        Assert.Equal(success ? 3 : 2, lines.Count);
        // The line says True although showInterPay came as false, so that word reports another
        // switch; 45 is timeShowInters.
        if (success) Assert.Equal("Remote data True 45", lines[2]);
        else AssertDefaults(w.Analytics);
    }

    /// <summary>
    /// A null text means no file, which counts as a successful fetch. The last sample lacks its
    /// closing brace and must end as a failure.
    /// </summary>
    [Theory]
    [InlineData("{ \"time_show_inters\": 12 }", "Fetch completed successfully!", "Remote data loaded and ready")]
    [InlineData(null, "Fetch completed successfully!", "Remote data loaded and ready")]
    [InlineData("{ \"time_show_inters\": 1", "Fetch encountered an error.", "Fetch failed for unknown reason")]
    public void The_file_is_fetched_as_a_success_when_readable_and_a_failure_when_not(string? text, string taskLine, string statusLine)
    {
        using var w = WithFile(text);
        Assert.True(w.World.Log.Contains(taskLine));
        Assert.True(w.World.Log.Contains(statusLine));
    }

    static void AssertDefaults(AnalyticsManager a)
    {
        Assert.True(a.showOpenAds && a.showInterLeave && a.showInterEndDay && a.showInterPay && a.showInterOutShop && a.showInterOnlineGift);
        Assert.Equal(2, a.showInterPayCondition);
        Assert.Equal(30f, a.timeShowInters);
    }
}
