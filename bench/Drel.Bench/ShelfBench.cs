/*
 * Benchmarks the loading of saved shops of growing size. Run writes one save per size, has Measure
 * play it twice, once spread over frames and once at once, and prints a table row for each.
 * Measure boots a fresh world on a copy of the save, steps it through Frame until the rebuild and
 * its panel are gone, then goes on for the steady frames. The static window, opened in Run when
 * drawing is asked for, tells Measure and Frame whether to render; null means headless.
 */
using System.Diagnostics;
using System.Globalization;
using Drel.Desktop;
using Drel.Desktop.Rendering;
using Drel.Engine;
using Drel.Game;
using Drel.SaveTool;

namespace Drel.Bench;

/// <summary>
/// A large saved shop, headless: for 250, 1,000 and 4,000 stocked shelf records, the rebuild spread
/// over frames behind the loading panel (the window's budget a frame) against the whole rebuild in
/// one frame (a headless run's), the slowest frame behind the panel and after the shop shows, the
/// time to playable (boot to the first frame without the panel), its system time, and the steady frame.
/// </summary>
public static class ShelfBench
{
    static GameWindow? window;

    public static int Run(int frames, bool drawn = false)
    {
        var inv = CultureInfo.InvariantCulture;
        if (drawn) window = GameWindow.Open(fullscreen: false, vsync: false);
        Console.WriteLine($"Drel Mart large-save benchmark: {(drawn ? $"drawn {window!.Width}x{window.Height}" : "headless")}, rebuild budget {SceneChainBuilder.RebuildFrameMs} ms a frame, then {frames} frames of 1/60 s");
        Console.WriteLine();
        Console.WriteLine("| shelf records | rebuild | frames behind panel | median behind panel ms | slowest behind panel ms | slowest after shop shows ms | to playable ms | of it system ms | collections gen 0/1/2 | heap MB | steady median ms | steady p95 ms | steady bytes/frame |");
        Console.WriteLine("|--------------:|:--------|--------------------:|-----------------------:|------------------------:|----------------------------:|---------------:|----------------:|----------------------:|--------:|-----------------:|--------------:|-------------------:|");
        // The first size warms the runtime and is not shown.
        foreach (var n in new[] { 250, 250, 1000, 4000 })
        {
            // The process id keeps two benches running at the same time out of each other's
            // directories.
            var dir = Path.Combine(Path.GetTempPath(), "drel-bench-shelves-" + Environment.ProcessId + "-" + n);
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            RichSave.Write(RichSave.Build(n, 40, 6, 1), dir);
            foreach (var spread in new[] { true, false })
            {
                // The budget ends up in the controller's RebuildBudgetMs; 0 stands for the row
                // labelled at once.
                var r = Measure(dir, frames, spread ? SceneChainBuilder.RebuildFrameMs : 0);
                // The first size is played in both modes but its rows are dropped, so 250 is
                // measured twice and shown once.
                if (warm) Console.WriteLine(string.Create(inv,
                    $"| {n,13:N0} | {(spread ? "spread" : "at once"),-7} | {r.Behind,19} | {r.MedianBehind,22:0.0} | {r.SlowBehind,23:0.0} | {r.SlowAfter,27:0.0} | {r.Playable,14:0} | {r.SystemMs,15:0} | {r.Gcs,21} | {r.HeapMb,7:0} | {r.Steady.Median,16:0.00} | {r.Steady.P95,13:0.00} | {r.Bytes,18:0} |"));
            }
            warm = true;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        window?.Close();
        return 0;
    }

    /// <summary>
    /// Stays false through the first size; Run sets it once both modes have been played.
    /// </summary>
    static bool warm;

    sealed record Result(string Gcs, double HeapMb, int Behind, double MedianBehind, double SlowBehind, double SlowAfter, double Playable, double SystemMs, FrameTimes Steady, long Bytes);

    static Result Measure(string dir, int frames, float budgetMs)
    {
        // Each run starts from the same saved files.
        var copy = dir + "-run";
        // File.Copy refuses to overwrite, so a leftover copy has to go before CopyDir runs.
        if (Directory.Exists(copy)) Directory.Delete(copy, true);
        CopyDir(dir, copy);
        // Clears the garbage of the previous run now, so that collecting it is not charged to this
        // one.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var proc = Process.GetCurrentProcess();
        // Process caches its figures, so it is refreshed before each of the two readings.
        proc.Refresh();
        var sys0 = proc.PrivilegedProcessorTime;
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        using var world = new World(new WorldOptions { DataPath = copy, Headless = window == null, Seed = 1 });
        var sw = Stopwatch.StartNew();
        SceneRenderer? renderer = null;
        if (window != null)
        {
            window.Attach(world);
            renderer = new SceneRenderer(world.Log);
            // Set before the boot, so that text laid out from the first frame on is measured with
            // the renderer's fonts.
            world.UI.TextMeasurer = renderer.Fonts;
        }
        GameBoot.Start(world);
        var shop = world.FindObjectOfType<DrelController>(includeInactive: true)!;
        // The controller exists only after the boot, and the budget has to be in place before the
        // first step.
        shop.RebuildBudgetMs = budgetMs;
        var panel = world.FindObjectOfType<RebuildPanel>(includeInactive: true)!;
        var behind = 0;
        var slowBehind = 0.0;
        // The capacity equals the frame limit of the loop below, which also ends a rebuild that
        // never finishes.
        var behindTimes = new FrameTimes(100_000);
        var frame = Stopwatch.StartNew();
        // Behind the panel until the rebuild is done; the first frame always is.
        do
        {
            frame.Restart();
            Frame(world, renderer);
            slowBehind = Math.Max(slowBehind, frame.Elapsed.TotalMilliseconds);
            behindTimes.Add(frame.Elapsed.TotalMilliseconds);
            behind++;
        } while ((shop.IsRebuilding || panel.Showing) && behind < 100_000);
        var playable = sw.Elapsed.TotalMilliseconds;
        proc.Refresh();
        var sysMs = (proc.PrivilegedProcessorTime - sys0).TotalMilliseconds;
        // A collection of an older generation counts for the younger ones too: 5/2/1 is five
        // collections in all, two of them reaching generation 1 or higher and one reaching
        // generation 2.
        var gcs = $"{GC.CollectionCount(0) - g0}/{GC.CollectionCount(1) - g1}/{GC.CollectionCount(2) - g2}";
        // No collection is forced, so garbage not yet collected is included.
        var heapMb = GC.GetTotalMemory(false) / 1e6;
        var slowAfter = 0.0;
        var steady = new FrameTimes(frames);
        long bytes = 0;
        // The first 60 frames after the panel count only towards the slowest frame; the steady
        // times and bytes start at frame 60.
        for (var i = 0; i < frames + 60; i++)
        {
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            frame.Restart();
            Frame(world, renderer);
            var ms = frame.Elapsed.TotalMilliseconds;
            slowAfter = Math.Max(slowAfter, ms);
            if (i >= 60) { steady.Add(ms); bytes += GC.GetAllocatedBytesForCurrentThread() - b0; }
        }
        renderer?.Dispose();
        try { Directory.Delete(copy, true); } catch (IOException) { }
        return new Result(gcs, heapMb, behind, behindTimes.Median, slowBehind, slowAfter, playable, sysMs, steady, bytes / Math.Max(1, frames));
    }

    static void Frame(World world, SceneRenderer? renderer)
    {
        if (window == null || renderer == null) { world.Step(1 / 60f); return; }
        // The step runs inside the window's frame and before the drawing, so the picture shows the
        // state just stepped.
        window.BeginFrame(world);
        world.Step(1 / 60f);
        renderer.Draw(world, window.Width, window.Height);
        window.EndFrame();
    }

    static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
