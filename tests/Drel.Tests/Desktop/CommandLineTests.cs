/*
 * Pins down which argument lists the program accepts, how it refuses the others, and what the
 * process returns. The two tables feed CommandLine.Parse directly: a good list must equal an
 * expected LaunchOptions as a whole, a bad one must throw a CommandLineException whose message
 * holds a given fragment. The last two tests go through Program.Main, where bad input becomes exit
 * code 2 with the usage on the error stream. They swap Console.Error, which the whole process
 * shares, and put it back in a finally block.
 */
using Drel.Desktop;

namespace Drel.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>
    /// The options are compared whole, so each row also proves that what it does not name keeps its
    /// default. Values are taken both as the next argument and after an equals sign. SeedGiven
    /// tells a seed of 0 from no seed at all.
    /// </summary>
    public static TheoryData<string[], LaunchOptions> Good => new()
    {
        { [], new LaunchOptions() },
        { ["--headless", "--frames", "10", "--data-dir", "/tmp/x"], new LaunchOptions { Headless = true, Frames = 10, DataDir = "/tmp/x" } },
        { ["--frames=5", "--seed=-3"], new LaunchOptions { Frames = 5, Seed = -3, SeedGiven = true } },
        { ["--screenshot", "shot.png", "--frames", "120"], new LaunchOptions { Screenshot = "shot.png", Frames = 120 } },
        { ["--fullscreen", "--scene", "shop"], new LaunchOptions { Fullscreen = true, Scene = "shop" } },
        { ["--windowed"], new LaunchOptions { Fullscreen = false } },
        { ["--record", "a.rec"], new LaunchOptions { Record = "a.rec" } },
        { ["--replay", "a.rec", "--headless"], new LaunchOptions { Replay = "a.rec", Headless = true } },
        { ["--seed", "0"], new LaunchOptions { Seed = 0, SeedGiven = true } },
        { ["--help"], new LaunchOptions { ShowHelp = true } },
        { ["--version"], new LaunchOptions { ShowVersion = true } },
        { ["--clock", "22:00", "--frames", "3"], new LaunchOptions { Clock = (22, 0), Frames = 3 } },
        { ["--clock=06:05"], new LaunchOptions { Clock = (6, 5) } },
        { ["--headless", "--hours", "1.5", "--step", "0.1"], new LaunchOptions { Headless = true, Hours = 1.5f, Step = 0.1f } },
        { ["--offline", "--scene", "shop"], new LaunchOptions { Offline = true, Scene = "shop" } },
        { ["--verbose", "--headless"], new LaunchOptions { Verbose = true, Headless = true } },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void Parses_good_argument_lists(string[] args, LaunchOptions expected) =>
        Assert.Equal(expected, CommandLine.Parse(args));

    /// <summary>
    /// Three numbers, an optional pre-release part, then a plus sign and exactly twelve lower-case
    /// hex digits, as in 1.2.3-beta.1+0123456789ab.
    /// </summary>
    [Fact]
    public void The_version_names_the_release_and_the_commit() =>
        Assert.Matches(@"^\d+\.\d+\.\d+(-[0-9A-Za-z.]+)?\+[0-9a-f]{12}$", Program.Version);

    /// <summary>
    /// Only a fragment of each message is matched, so the wording around it may change. 99999999999
    /// is past the largest int (2147483647) and gets the same answer as 0. A following option is
    /// not swallowed as a value (--data-dir --headless), yet -4 is read as the value of --frames
    /// and refused for its range. Clock times stop at 23:59.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "above 0")]
    [InlineData(new[] { "--frames", "-4" }, "above 0")]
    [InlineData(new[] { "--frames", "ten" }, "'ten'")]
    [InlineData(new[] { "--frames", "99999999999" }, "above 0")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs a whole number")]
    [InlineData(new[] { "--data-dir", "--headless" }, "--data-dir needs a value")]
    [InlineData(new[] { "--data-dir=" }, "--data-dir needs a value")]
    [InlineData(new[] { "--headless=yes" }, "takes no value")]
    [InlineData(new[] { "--fly" }, "unknown option '--fly'")]
    [InlineData(new[] { "save.qdt" }, "unexpected argument 'save.qdt'")]
    [InlineData(new[] { "--windowed", "--fullscreen" }, "cannot be used together")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "needs a window")]
    [InlineData(new[] { "--headless", "--fullscreen" }, "cannot be used with --headless")]
    [InlineData(new[] { "--record", "same.rec", "--replay", "same.rec" }, "same file")]
    [InlineData(new[] { "--screenshot", "/nonexistent-folder-of-drel/shot.png" }, "does not exist")]
    [InlineData(new[] { "--clock", "24:00" }, "HH:MM")]
    [InlineData(new[] { "--clock", "7" }, "HH:MM")]
    [InlineData(new[] { "--clock", "07:60" }, "HH:MM")]
    [InlineData(new[] { "--hours", "0" }, "above 0")]
    [InlineData(new[] { "--headless", "--step", "0.5" }, "at most 0.15")]
    [InlineData(new[] { "--step", "0.1" }, "needs --headless")]
    [InlineData(new[] { "--hours", "2", "--frames", "10" }, "cannot be used together")]
    public void Rejects_bad_argument_lists_with_a_clear_message(string[] args, string message)
    {
        // Throws wants exactly this exception type; any other, such as a FormatException let
        // through from parsing a number, fails the test.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("")]
    [InlineData(" ")]
    public void A_data_folder_that_is_a_file_or_empty_exits_with_code_2_and_the_usage(string what)
    {
        // GetTempFileName also creates the file, so the path exists and cannot serve as a folder.
        // It is made for the blank rows too, which is why the clean-up deletes it in each case.
        var file = Path.GetTempFileName();
        var value = what == "a file" ? file : what;
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        // The assertion sits inside the try, so a wrong exit code still restores the console and
        // deletes the file before the failure is reported.
        try { Assert.Equal(2, Program.Main(["--headless", "--frames", "1", "--data-dir", value])); }
        finally { Console.SetError(old); File.Delete(file); }
        Assert.Contains("--data-dir", err.ToString());
        Assert.Contains("Usage:", err.ToString());
    }

    [Fact]
    public void A_bad_argument_exits_with_code_2()
    {
        var err = new StringWriter();
        var old = Console.Error;
        // Main writes to the console; the exit code is what scripts see.
        Console.SetError(err);
        // Main hands back a code instead of letting the parser's exception out.
        try { Assert.Equal(2, Program.Main(["--frames", "x"])); }
        finally { Console.SetError(old); }
        Assert.Contains("Usage:", err.ToString());
    }
}
