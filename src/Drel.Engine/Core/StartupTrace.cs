using System.Diagnostics;
using System.Globalization;

namespace Drel.Engine;

/// <summary>
/// Where the time before the first frame goes: with DREL_STARTUP_TRACE set, each mark is timed
/// and the list is written to stderr once the first frame is shown. Off, a mark costs one check.
/// </summary>
public static class StartupTrace
{
    public static readonly bool Enabled = Environment.GetEnvironmentVariable("DREL_STARTUP_TRACE") != null;
    static readonly long origin = Stopwatch.GetTimestamp();
    static readonly List<(string what, long at, int thread)> marks = new();
    static bool written;

    public static void Mark(string what)
    {
        if (!Enabled) return;
        var at = Stopwatch.GetTimestamp();
        lock (marks) marks.Add((what, at, Environment.CurrentManagedThreadId));
    }

    /// <summary>Writes the marks so far (once).</summary>
    public static void Write(TextWriter to)
    {
        if (!Enabled) return;
        lock (marks)
        {
            if (written) return;
            written = true;
            var inv = CultureInfo.InvariantCulture;
            to.WriteLine(string.Create(inv, $"startup: runtime before the first mark about {BeforeFirstMarkMs():0} ms"));
            var last = origin;
            foreach (var (what, at, thread) in marks)
            {
                to.WriteLine(string.Create(inv, $"startup: {Stopwatch.GetElapsedTime(origin, at).TotalMilliseconds,8:0.0} ms  +{Stopwatch.GetElapsedTime(last, at).TotalMilliseconds,7:0.0}  [{thread,2}] {what}"));
                last = at;
            }
        }
    }

    // The process's age when this class was first touched, from the system's own record (10 ms steps).
    static double BeforeFirstMarkMs()
    {
        try
        {
            var stat = File.ReadAllText("/proc/self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var startTicks = double.Parse(fields[19], CultureInfo.InvariantCulture);
            var uptime = double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], CultureInfo.InvariantCulture);
            return (uptime - startTicks / 100.0) * 1000 - Stopwatch.GetElapsedTime(origin).TotalMilliseconds;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return double.NaN;
        }
    }
}
