/*
 * Gives Preferences files that are broken in different ways and checks that loading and saving
 * carry on without an exception. A file that cannot be read as a whole is set aside and the
 * defaults apply, while one bad entry costs only that entry. In both cases the original content
 * survives in a copy marked as damaged, and the log tells of the problem. The tests write the file
 * first, because the constructor reads it, and then open a second Preferences to see what a save
 * left on disk.
 */
using System.Text;
using Drel.Engine;

namespace Drel.Tests.Engine;

/// <summary>The preferences files that once crashed every start, or every quit.</summary>
public sealed class DamagedPreferencesTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "drel-tests", "prefs-" + Guid.NewGuid().ToString("N"));
    readonly Log log = new(null, false);
    string PrefsPath => Path.Combine(dir, "prefs.json");

    public DamagedPreferencesTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        log.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Lists the copies set aside; the star stands for the time stamp in their names.
    /// </summary>
    string[] Aside() => Directory.GetFiles(dir, "prefs.json.damaged-*");

    /// <summary>
    /// Whole files that yield no entries: valid JSON whose root is not an object, broken bytes, a
    /// text that ends early, and brackets 100 deep. In the UTF-8 case 0xC3 announces a second byte
    /// that 0x28 cannot be.
    /// </summary>
    public static TheoryData<string, byte[]> NotPreferences => new()
    {
        { "root is an array", "[]"u8.ToArray() },
        { "root is null", "null"u8.ToArray() },
        { "root is a number", "7"u8.ToArray() },
        { "not UTF-8", [(byte)'{', 0xC3, 0x28, (byte)'}'] },
        { "cut short", "{\"DrelMusic\":{\"float\":0."u8.ToArray() },
        { "nested too deep", Encoding.ASCII.GetBytes(new string('[', 100) + new string(']', 100)) },
    };

    [Theory]
    [MemberData(nameof(NotPreferences))]
    public void A_file_that_is_not_preferences_is_kept_aside_and_start_and_quit_go_on(string what, byte[] content)
    {
        _ = what;
        File.WriteAllBytes(PrefsPath, content);

        var p = new Preferences(PrefsPath, log);
        p.SetInt("QualityLevel", 2);
        p.Save();

        // Assert.Single returns the one copy, whose bytes must match the damaged file exactly so
        // that nothing is lost by setting it aside.
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(Aside())));
        Assert.Equal(2, new Preferences(PrefsPath, log).GetInt("QualityLevel"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("unreadable", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each file has one bad entry beside a good one, keep, and the last column is the name the log
    /// must give. A key that cannot be decoded has no printable name, so it is reported as "a key".
    /// The value 1e39 is over the float limit of about 3.4e38.
    /// </summary>
    public static TheoryData<string, string, string> OneBadValue => new()
    {
        { "text where a number is read", "{\"look\":{\"float\":\"fast\"},\"keep\":{\"int\":5}}", "look" },
        { "float beyond single precision", "{\"look\":{\"float\":1e39},\"keep\":{\"int\":5}}", "look" },
        { "fraction where a whole number is read", "{\"look\":{\"int\":1.5},\"keep\":{\"int\":5}}", "look" },
        { "entry that is not an object", "{\"look\":[1],\"keep\":{\"int\":5}}", "look" },
        { "lone surrogate", "{\"look\":{\"string\":\"\\ud800\"},\"keep\":{\"int\":5}}", "look" },
        { "key that is not UTF-8", "{\"look\\ud800\":{\"int\":1},\"keep\":{\"int\":5}}", "a key" },
    };

    [Theory]
    [MemberData(nameof(OneBadValue))]
    public void A_bad_value_is_named_and_left_at_its_default_the_rest_loads_and_quit_writes_a_clean_file(string what, string json, string named)
    {
        _ = what;
        File.WriteAllText(PrefsPath, json);

        var p = new Preferences(PrefsPath, log);

        Assert.Equal(5, p.GetInt("keep"));
        Assert.False(p.HasKey(named));
        // One bad value gives one warning or error, not one for each later read.
        var line = Assert.Single(log.Entries, e => e.Level != LogLevel.Info);
        Assert.Contains(named + ":", line.Message);
        // The whole original is kept even though most of it loaded, since the next save leaves out
        // the bad entry.
        Assert.Equal(json, File.ReadAllText(Assert.Single(Aside())));

        p.Save();
        var text = File.ReadAllText(PrefsPath);
        Assert.DoesNotContain("Infinity", text);
        Assert.DoesNotContain(named, text);
        Assert.Equal(5, new Preferences(PrefsPath, log).GetInt("keep"));
        // The count is still one after the reload, so the file just written raised no new
        // complaint.
        Assert.Single(log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_float_that_is_not_a_number_is_never_written_and_never_stops_a_save()
    {
        var p = new Preferences(PrefsPath, log);
        // JSON has no number for infinity, so this entry is left out when saving while volume is
        // still written.
        p.SetFloat("look", float.PositiveInfinity);
        p.SetFloat("volume", 0.5f);

        p.Save();

        var again = new Preferences(PrefsPath, log);
        Assert.Equal(0.5f, again.GetFloat("volume"));
        Assert.False(again.HasKey("look"));
        // The log is shared by both instances, so this covers the set, the save and the reload.
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_logged_not_thrown()
    {
        // A folder where the file belongs: neither the temporary file nor the rename can succeed.
        var blocked = Path.Combine(dir, "blocked");
        // The parent of prefs.json is a plain file here, so no file can be made below it; Save has
        // to catch that and log it.
        File.WriteAllText(blocked, "a file, not a folder");
        var p = new Preferences(Path.Combine(blocked, "prefs.json"), log);
        p.SetInt("n", 1);

        p.Save();

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Could not save preferences", StringComparison.Ordinal));
    }
}
