using System.Diagnostics;
using System.Globalization;
using Drel.Engine;
using Drel.Game;
using Drel.SaveTool;

namespace Drel.Bench;

/// <summary>
/// What an autosave costs the frame it falls in: the shop scene headless, a new game and a large
/// saved shop, warmed up (an autosave and a save already made once), then steady frames (time and
/// bytes), the frame with an autosave in it, the frames while its files are written on the
/// background thread, and beside them the same save made on the main thread (a focus loss).
/// </summary>
public static class SaveBench
{
    const float Dt = 1 / 60f;

    public static int Run(int frames)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"Drel Mart autosave benchmark: the shop scene headless, {frames} steady frames of 1/60 s after a warm-up until the runtime has optimised the step, then one autosave (times in ms; files synced to the disk)");
        Console.WriteLine();
        Console.WriteLine("| shop | save bytes | steady ms/frame median | steady p95 | steady max | steady bytes/frame | steady frames allocating | autosave frame ms | autosave frame bytes | frames while written | max frame while written | write on its thread | same save on the main thread |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        // The first case warms the JIT and is not shown.
        foreach (var (name, shelves, boxes) in new[] { ("warm-up", 0, 0), ("new game", 0, 0), ("played shop: 40 shelf units, 20 boxes", 40, 20), ("1,000 shelf units, 40 boxes", 1000, 40), ("4,000 shelf units, 40 boxes", 4000, 40) })
        {
            var dir = Path.Combine(Path.GetTempPath(), "drel-bench-save-" + Environment.ProcessId + "-" + shelves);
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            if (shelves > 0) RichSave.Write(RichSave.Build(shelves, boxes, 6, 1), dir);
            var row = Measure(dir, frames);
            try { Directory.Delete(dir, true); } catch (IOException) { }
            if (name == "warm-up") continue;
            Console.WriteLine(string.Create(inv,
                $"| {name} | {row.SaveBytes:N0} | {row.Median:0.000} | {row.P95:0.000} | {row.SteadyMax:0.000} | {row.SteadyBytes:0} | {row.Allocating} of {frames} | {row.SaveFrame:0.000} | {row.SaveFrameBytes:N0} | {row.WriteFrames} | {row.WriteMax:0.000} | {row.WriteMs:0.0} | {row.SyncMs:0.0} |"));
        }
        return 0;
    }

    readonly record struct Row(long SaveBytes, double Median, double P95, double SteadyMax, double SteadyBytes, int Allocating, double SaveFrame, long SaveFrameBytes, int WriteFrames, double WriteMax, double WriteMs, double SyncMs);

    static Row Measure(string dir, int frames)
    {
        using var world = new World(new WorldOptions { DataPath = dir, Headless = true, Seed = 1 });
        GameBoot.Start(world);
        var data = DataRuntimeManager.Instance!;
        var auto = world.FindObjectOfType<AutoSave>()!;
        for (var i = 0; i < 240; i++) world.Step(Dt);
        // Each path once, so neither pays its first call in the measured frames.
        data.SaveDataRuntime();
        ForceAutosave(world, auto);
        data.FinishBackgroundSave();
        Warm.Up(() => { for (var i = 0; i < 120; i++) world.Step(Dt); });

        // DREL_BENCH_NOAUTO=1: the steady frames without the autosave component, to compare.
        if (Environment.GetEnvironmentVariable("DREL_BENCH_NOAUTO") != null) auto.Enabled = false;
        var times = new double[frames];
        long bytes = 0;
        var allocating = 0;
        for (var i = 0; i < frames; i++)
        {
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            world.Step(Dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var b = GC.GetAllocatedBytesForCurrentThread() - a0;
            bytes += b;
            if (b > 0) allocating++;
        }
        auto.Enabled = true;
        var steadyBytes = bytes / (double)frames;
        var sorted = times.Order().ToArray();

        var before = auto.Saves;
        var b0 = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        var saveFrame = ForceAutosave(world, auto);
        var saveFrameBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        if (auto.Saves != before + 1) Console.Error.WriteLine("bench: the autosave did not start");
        var writeFrames = 0;
        var writeMax = 0.0;
        // Frames go on while the files are written; the frame that takes the outcome is counted too.
        while (data.SaveInProgress && writeFrames < 100_000)
        {
            var t0 = Stopwatch.GetTimestamp();
            world.Step(Dt);
            writeMax = Math.Max(writeMax, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            writeFrames++;
        }
        var writeMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (data.LastSaveFailed) Console.Error.WriteLine("bench: the autosave failed: " + data.LastSaveError);

        var s0 = Stopwatch.GetTimestamp();
        data.SaveDataRuntime();
        var syncMs = Stopwatch.GetElapsedTime(s0).TotalMilliseconds;
        long saveBytes = 0;
        foreach (var f in Directory.GetFiles(Path.Combine(dir, "DT"), "*.qdt")) saveBytes += new FileInfo(f).Length;
        return new Row(saveBytes, sorted[frames / 2], sorted[Math.Min(frames - 1, (int)Math.Ceiling(0.95 * frames) - 1)], sorted[^1], steadyBytes, allocating, saveFrame, saveFrameBytes, writeFrames, writeMax, writeMs, syncMs);
    }

    /// <summary>Steps one frame with the autosave due in it; returns that frame's time.</summary>
    static double ForceAutosave(World world, AutoSave auto)
    {
        var interval = auto.Interval;
        auto.Interval = 0;
        var t0 = Stopwatch.GetTimestamp();
        world.Step(Dt);
        var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        auto.Interval = interval;
        return ms;
    }
}
