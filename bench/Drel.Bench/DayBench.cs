using System.Diagnostics;
using System.Globalization;
using Drel.Engine;
using Drel.Game;

namespace Drel.Bench;

/// <summary>
/// One shop day run headless, 06:00 to the day's end, with the shop open: the wall time it takes
/// against the day's length at the normal pace.
/// </summary>
static class DayBench
{
    public static int Run(string dataDir)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("Drel Mart day benchmark: one shop day, 06:00 to 22:00, headless");
        Console.WriteLine();
        Console.WriteLine("| frame step | frames | wall s | day at normal pace s | ratio  | KB allocated a frame |");
        Console.WriteLine("|-----------:|-------:|-------:|---------------------:|-------:|---------------------:|");
        // Each case runs three times (the machine may be busy); the middle run is shown.
        foreach (var step in new[] { DayFastForward.FrameStep, 0.1f, DayFastForward.MaxStep })
        {
            var runs = new List<(int frames, double wall, float real, double alloc)>();
            for (var r = 0; r < 3; r++) runs.Add(RunDay(Path.Combine(dataDir, "day-" + step.ToString("0.000", inv) + "-" + r), step));
            runs.Sort((a, b) => a.wall.CompareTo(b.wall));
            var (frames, wall, real, alloc) = runs[1];
            Console.WriteLine(string.Create(inv, $"| {step,10:0.0000} | {frames,6} | {wall,6:0.000} | {real,20:0.0} | 1/{real / wall,4:0} | {alloc,20:0.00} |"));
        }
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return 0;
    }

    static (int frames, double wall, float real, double alloc) RunDay(string dir, float step)
    {
        {
            using var world = new World(new WorldOptions { DataPath = dir, Seed = 7, Headless = true });
            GameBoot.Start(world);
            var other = DataRuntimeManager.Instance!.OtherData;
            other.IsOnTutorial = false;
            DataRuntimeManager.Instance.dailyData.Time = 0;
            for (var i = 0; i < 30; i++) world.Step(DayFastForward.FrameStep);
            var clock = world.FindObjectOfType<IngameTimeCounter>()!;
            var real = (clock.secondsPerDay - DataRuntimeManager.Instance.dailyData.Time) / clock.RealTimeToGameTimeRatio;
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            var frames = DayFastForward.RunToEndOfDay(world, step);
            var wall = sw.Elapsed.TotalSeconds;
            var alloc = (GC.GetAllocatedBytesForCurrentThread() - a0) / Math.Max(1, frames) / 1024.0;
            if (DrelController.Instance is not { IsEndDay: true }) Console.Error.WriteLine("bench: the day did not end");
            return (frames, wall, real, alloc);
        }
    }
}
