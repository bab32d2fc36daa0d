/*
 * Times whole headless autopilot games through the same command-line options and host that a
 * normal start uses. Each pass plays into its own temporary folder, takes real and played seconds
 * from the finished session, hashes the saves and then deletes the folder. The first pass only
 * warms things up; the others give one table row each and feed the median at the end.
 */
using System.Globalization;
using Drel.Desktop;

namespace Drel.Bench;

/// <summary>
/// The autopilot's headless run as the command line starts it, a few times: wall time per played day
/// against the day's length at the normal pace (goal: at most 1/500 of it), and the saves' hash so a
/// changed run shows.
/// </summary>
static class AutopilotBench
{
    public static int Run(int days, int seed, int repeats)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"Drel Mart autopilot benchmark: {days} days of seed {seed}, headless, {repeats} runs after one untimed"));
        Console.WriteLine();
        Console.WriteLine("| run | wall s | played s at normal pace | wall s a day | ratio  | saves hash |");
        Console.WriteLine("|----:|-------:|------------------------:|-------------:|-------:|-----------:|");
        var walls = new List<(double wall, double played)>();
        // Runs repeats + 1 passes: with repeats = 3, r goes from 0 to 3 and pass 0 is dropped
        // below. At least one repeat is needed, or there is no median to pick.
        for (var r = 0; r <= repeats; r++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "drel-bench-autopilot-" + Environment.ProcessId + "-" + r);
            var options = CommandLine.Parse(["--headless", "--autopilot", "--days", days.ToString(inv), "--seed", seed.ToString(inv), "--data-dir", dir]);
            var quiet = new StringWriter();
            var saved = Console.Out;
            // Keeps the game's own output out of the table. The finally block restores the console
            // even if the host throws, and the captured text is printed only when a run fails.
            Console.SetOut(quiet);
            int exit;
            AutopilotSession? session;
            try
            {
                var host = new DesktopHost(options, quiet);
                exit = host.Run();
                session = host.Session;
            }
            finally { Console.SetOut(saved); }
            if (exit != 0 || session == null) { Console.Error.WriteLine("bench: the run failed:\n" + quiet); return 1; }
            // Must come before the folder is deleted, since it reads the save files.
            var hash = SavesHash(Path.Combine(dir, "DT"));
            try { Directory.Delete(dir, true); } catch (IOException) { }
            if (r == 0) continue;
            var wall = session.RealSeconds;
            var played = session.Pilot.GameSeconds;
            walls.Add((wall, played));
            // The ratio is played time over wall time: 1200 played seconds in 2 wall seconds print
            // as 1/600, which meets the 1/500 goal.
            Console.WriteLine(string.Create(inv, $"| {r,3} | {wall,6:0.00} | {played,23:0} | {wall / days,12:0.000} | 1/{played / wall,4:0} | {hash,10} |"));
        }
        walls.Sort((a, b) => a.wall.CompareTo(b.wall));
        // With an even number of runs this takes the upper of the two middle ones, such as index 2
        // of 4.
        var m = walls[walls.Count / 2];
        Console.WriteLine();
        Console.WriteLine(string.Create(inv, $"Median: {m.wall / days:0.000} s a day, 1/{m.played / m.wall:0} of its length at the normal pace (goal 1/500)."));
        return 0;
    }

    /// <summary>
    /// Feeds the four files to one hash in a fixed order, as another order would change the result.
    /// A missing file adds no bytes instead of failing. The first 8 hex digits, 4 bytes of the
    /// hash, are enough to show a change at a glance.
    /// </summary>
    static string SavesHash(string dir)
    {
        using var sha = System.Security.Cryptography.SHA256.Create();
        foreach (var f in new[] { "SHP_DT.qdt", "OTH_DT.qdt", "DLY_DT.qdt", "NPC_DT.qdt" })
        {
            var p = Path.Combine(dir, f);
            var bytes = File.Exists(p) ? File.ReadAllBytes(p) : [];
            sha.TransformBlock(bytes, 0, bytes.Length, null, 0);
        }
        sha.TransformFinalBlock([], 0, 0);
        return Convert.ToHexString(sha.Hash!)[..8].ToLowerInvariant();
    }
}
