/*
 * Turns the command-line arguments into one immutable LaunchOptions, or throws a
 * CommandLineException for the first thing it cannot accept. CommandLine.Parse walks the arguments
 * from left to right, checks each value as it meets it and replaces the record with a changed
 * copy. Rules that involve two options are checked after the walk, so the order in which options
 * are typed does not matter there. LaunchOptions itself checks nothing: the ranges and exclusions
 * hold only for a record that came out of Parse.
 */
using System.Globalization;

namespace Drel.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// Kept as typed, so a relative path still depends on the current directory. Parse refuses an
    /// existing file but does not require the folder to exist; null means the option was not given.
    /// </summary>
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    /// <summary>Stop after this many frames (saving as on exit); null runs until closed.</summary>
    public int? Frames { get; init; }
    /// <summary>
    /// Parse has checked that the folder to hold this file exists, and never returns it together
    /// with Headless.
    /// </summary>
    public string? Screenshot { get; init; }
    /// <summary>
    /// Zero both when no seed was given and for `--seed 0`; SeedGiven tells the two apart.
    /// </summary>
    public int Seed { get; init; }
    public bool SeedGiven { get; init; }
    /// <summary>
    /// Three states: true for --fullscreen, false for --windowed, null when neither was given.
    /// Parse relies on the null to notice that both were asked for.
    /// </summary>
    public bool? Fullscreen { get; init; }
    /// <summary>
    /// Any text is taken here; Parse does not check that such a scene exists.
    /// </summary>
    public string? Scene { get; init; }
    /// <summary>
    /// Parse never returns this naming the same file as Replay, nor either of them together with
    /// Autopilot.
    /// </summary>
    public string? Record { get; init; }
    public string? Replay { get; init; }
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }
    /// <summary>Shop clock at start, hours and minutes; null keeps the saved time.</summary>
    public (int Hour, int Minute)? Clock { get; init; }
    /// <summary>Frame length of a headless run, in seconds.</summary>
    public float? Step { get; init; }
    /// <summary>Stop after this many shop hours (saving as on exit).</summary>
    public float? Hours { get; init; }
    /// <summary>The connection checker reports no network (to see the offline screens).</summary>
    public bool Offline { get; init; }
    /// <summary>The console shows the log's debug lines too.</summary>
    public bool Verbose { get; init; }
    /// <summary>The autopilot plays the game through the player's input.</summary>
    public bool Autopilot { get; init; }
    /// <summary>Shop days the autopilot plays; null when not given.</summary>
    public int? Days { get; init; }
    /// <summary>Folder the autopilot writes its economy report to.</summary>
    public string? Report { get; init; }
}

/// <summary>Thrown for an argument the game cannot use; the message is shown to the player.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>
/// Option names are matched exactly, including case. Repeating an option that takes a value keeps
/// the last one: `--seed 1 --seed 2` gives 2.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Written by hand, apart from the switch in Parse, so a new option has to be added in both
    /// places. The 0.15 given for --step is also typed in, while the check reads
    /// DayFastForward.MaxStep. The indentation of the closing quotes is cut from each line, which
    /// puts "Usage:" at the left edge.
    /// </summary>
    public const string Usage =
        """
        Usage: DrelMart [options]

          --data-dir DIR      keep saves, settings and the log in DIR
          --headless          run the game without a window or sound
          --frames N          stop after N frames, saving as on exit
          --screenshot FILE   save a PNG picture of the last frame (needs a window)
          --seed N            seed for all randomness
          --windowed          start in a window (default)
          --fullscreen        start full screen (F11 toggles)
          --scene NAME        start in scene NAME
          --record FILE       record this session's input to FILE
          --replay FILE       play back input recorded with --record
          --clock HH:MM       set the shop clock to HH:MM at start
          --hours H           stop after H shop hours, saving as on exit
          --step S            frame length of a headless run in seconds (default 1/60, at most 0.15)
          --offline           act as if the network could not be reached
          --verbose           show the log's debug lines on the console too
          --autopilot         let the autopilot play (headless: as fast as it can)
          --days N            days the autopilot plays (default 1)
          --report DIR        write the autopilot's economy report to DIR
                              (--autopilot --screenshot FILE without --frames: a picture
                              of the autopilot's first customer paying at the register)
          --version           print the game's version
          --help              show this text
        """;

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? inlineValue = null;
            // Splits at the first '=' only, so `--data-dir=a=b` becomes option `--data-dir` with
            // value `a=b`. Short forms such as `-h` are not split.
            if (a.StartsWith("--", StringComparison.Ordinal) && a.Contains('='))
            {
                inlineValue = a[(a.IndexOf('=') + 1)..];
                a = a[..a.IndexOf('=')];
            }
            // Call this once per option at most: without an inline value it moves the loop's own
            // index past the argument it returns, so a second call would swallow the next one.
            string Value()
            {
                if (inlineValue != null)
                {
                    if (inlineValue.Length == 0) throw new CommandLineException($"{a} needs a value");
                    return inlineValue;
                }
                // Only a double dash marks the next argument as an option, which lets `--seed -5`
                // through. A value that itself starts with "--" has to be written inline, as in
                // `--scene=--x`.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{a} needs a value");
                return args[++i];
            }
            // Flags call this so that `--headless=false` is refused instead of switching the flag
            // on.
            void NoValue() { if (inlineValue != null) throw new CommandLineException($"{a} takes no value"); }

            switch (a)
            {
                case "--data-dir":
                    {
                        var dir = Path(Value(), a);
                        if (File.Exists(dir)) throw new CommandLineException($"--data-dir: '{dir}' is a file, not a folder");
                        o = o with { DataDir = dir };
                        break;
                    }
                case "--headless": NoValue(); o = o with { Headless = true }; break;
                case "--frames":
                    {
                        var v = Value();
                        // NumberStyles.None takes digits only: a sign, a space or a separator
                        // fails, and so does a number too large for an int.
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                            throw new CommandLineException($"--frames needs a whole number above 0, not '{v}'");
                        o = o with { Frames = n };
                        break;
                    }
                case "--screenshot":
                    {
                        var file = Path(Value(), a);
                        if (Directory.Exists(file)) throw new CommandLineException($"--screenshot: '{file}' is a folder, not a file");
                        // The full path is taken first because a bare `shot.png` has an empty
                        // directory part; made absolute, it yields the current directory.
                        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(file));
                        if (folder != null && !Directory.Exists(folder)) throw new CommandLineException($"--screenshot: the folder '{folder}' does not exist");
                        o = o with { Screenshot = file };
                        break;
                    }
                case "--seed":
                    {
                        var v = Value();
                        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                            throw new CommandLineException($"--seed needs a whole number, not '{v}'");
                        o = o with { Seed = n, SeedGiven = true };
                        break;
                    }
                case "--windowed":
                    NoValue();
                    // Compared with true, not with null, so repeating --windowed is harmless and
                    // only the opposite choice is refused.
                    if (o.Fullscreen == true) throw new CommandLineException("--windowed and --fullscreen cannot be used together");
                    o = o with { Fullscreen = false };
                    break;
                case "--fullscreen":
                    NoValue();
                    if (o.Fullscreen == false) throw new CommandLineException("--windowed and --fullscreen cannot be used together");
                    o = o with { Fullscreen = true };
                    break;
                case "--scene": o = o with { Scene = Value() }; break;
                case "--record": o = o with { Record = Path(Value(), a) }; break;
                case "--replay": o = o with { Replay = Path(Value(), a) }; break;
                case "--clock":
                    {
                        var v = Value();
                        var parts = v.Split(':');
                        // Digits only, so neither part can be negative and just the upper limits
                        // need a test. Leading zeros are optional: `9:05` and `9:5` both give (9,
                        // 5), while `24:00` is refused.
                        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var m) || h > 23 || m > 59)
                            throw new CommandLineException($"--clock needs a time as HH:MM (00:00 to 23:59), not '{v}'");
                        o = o with { Clock = (h, m) };
                        break;
                    }
                case "--hours":
                    {
                        var v = Value();
                        // `!(h > 0)` also refuses NaN, which `h <= 0` would let through. The upper
                        // limit is 24 * 365 = 8760 shop hours and stops infinity as well. The
                        // decimal sign is a point whatever the system's language.
                        if (!float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var h) || !(h > 0) || h > 24 * 365)
                            throw new CommandLineException($"--hours needs a number of shop hours above 0, not '{v}'");
                        o = o with { Hours = h };
                        break;
                    }
                case "--step":
                    {
                        var v = Value();
                        if (!float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var st) || !(st > 0) || st > Drel.Game.DayFastForward.MaxStep)
                            throw new CommandLineException($"--step needs a frame length above 0 and at most {Drel.Game.DayFastForward.MaxStep.ToString(CultureInfo.InvariantCulture)} s, not '{v}'");
                        o = o with { Step = st };
                        break;
                    }
                case "--offline": NoValue(); o = o with { Offline = true }; break;
                case "--verbose": NoValue(); o = o with { Verbose = true }; break;
                case "--autopilot": NoValue(); o = o with { Autopilot = true }; break;
                case "--days":
                    {
                        var v = Value();
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0 || n > 100000)
                            throw new CommandLineException($"--days needs a whole number of days from 1 to 100000, not '{v}'");
                        o = o with { Days = n };
                        break;
                    }
                case "--report":
                    {
                        var dir = Path(Value(), a);
                        if (File.Exists(dir)) throw new CommandLineException($"--report: '{dir}' is a file, not a folder");
                        o = o with { Report = dir };
                        break;
                    }
                // Does not end the walk: later arguments and the combination rules are still
                // checked, so `--help --bogus` throws.
                case "--help": case "-h": case "-?": NoValue(); o = o with { ShowHelp = true }; break;
                case "--version": NoValue(); o = o with { ShowVersion = true }; break;
                // An inline value has been cut off by now, so `--foo=1` is reported as `--foo`.
                default:
                    throw new CommandLineException(a.StartsWith('-') ? $"unknown option '{a}'" : $"unexpected argument '{a}'");
            }
        }
        // From here on the rules need the complete set of options; tested inside the loop, `--step
        // 0.1 --headless` would fail where the reverse order passes.
        if (o.Headless && o.Screenshot != null) throw new CommandLineException("--screenshot needs a window; it cannot be used with --headless");
        if (o.Headless && o.Fullscreen == true) throw new CommandLineException("--fullscreen cannot be used with --headless");
        if (o.Step != null && !o.Headless) throw new CommandLineException("--step needs --headless: a window runs at the screen's pace");
        if (o.Hours != null && o.Frames != null) throw new CommandLineException("--hours and --frames cannot be used together");
        if ((o.Days != null || o.Report != null) && !o.Autopilot) throw new CommandLineException("--days and --report need --autopilot");
        if (o.Autopilot && (o.Replay != null || o.Record != null)) throw new CommandLineException("--autopilot plays by itself: it cannot be used with --replay or --record");
        if (o.Autopilot && (o.Hours != null || o.Scene != null || o.Clock != null)) throw new CommandLineException("--autopilot plays whole days in the shop: it cannot be used with --hours, --scene or --clock");
        if (o.Record != null && o.Replay != null && SamePath(o.Record, o.Replay))
            throw new CommandLineException("--record and --replay name the same file");
        return o;
    }

    /// <summary>
    /// Refuses blank text and invalid characters with a message naming the option, before
    /// GetFullPath could throw an exception of another type on them. The path comes back unchanged.
    /// Inside this class the name hides System.IO.Path, which is why that one is written out in
    /// full.
    /// </summary>
    static string Path(string v, string option)
    {
        if (string.IsNullOrWhiteSpace(v) || v.IndexOfAny(System.IO.Path.GetInvalidPathChars()) >= 0 || v.Contains('\0'))
            throw new CommandLineException($"{option}: '{v}' is not a usable path");
        return v;
    }

    /// <summary>
    /// Compares the absolute forms, so `a.rec` and `./a.rec` match. `A.rec` and `a.rec` differ on
    /// Linux and match elsewhere. Only the text is compared: links are not followed and the files
    /// need not exist.
    /// </summary>
    static bool SamePath(string a, string b) =>
        string.Equals(System.IO.Path.GetFullPath(a), System.IO.Path.GetFullPath(b), OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);
}
