using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Drel.Engine;

namespace Drel.Bench;

/// <summary>
/// How the navigation step scales with the number of walkers: 0 to 160 agents crossing a 40 x 40
/// floor to random points, with the overlapping pairs found by every pair and by the cell grid.
/// Each row warms up first (the runtime has optimised the loop), then prints median, p95 and
/// bytes a frame, and the cost per agent.
/// </summary>
static class CrowdBench
{
    public static int Run(int frames)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"Drel Mart crowd benchmark: the navigation step with N walkers, {frames} frames of 1/60 s after a warm-up until the runtime has optimised the step");
        Console.WriteLine();
        Console.WriteLine("| walkers | pairs from | median ms | p95 ms | µs a walker | bytes/frame |");
        Console.WriteLine("|--------:|------------|----------:|-------:|------------:|------------:|");
        foreach (var count in new[] { 0, 10, 20, 40, 80, 160 })
            foreach (var cells in new[] { false, true })
            {
                if (count == 0 && cells) continue;
                var (median, p95, bytes) = Measure(count, cells, frames);
                var per = count > 0 ? (median * 1000 / count).ToString("0.00", inv) : "-";
                Console.WriteLine(string.Create(inv, $"| {count,7} | {(cells ? "cells" : "every pair"),-10} | {median,9:0.0000} | {p95,6:0.0000} | {per,11} | {bytes,11:0} |"));
            }
        return 0;
    }

    static (double median, double p95, double bytes) Measure(int count, bool cells, int frames)
    {
        using var world = new World(new WorldOptions { DataPath = Path.Combine(Path.GetTempPath(), "drel-bench-crowd-" + Environment.ProcessId), Seed = 5 });
        world.MakeCurrent();
        var floor = new SceneObject("Floor", null, world);
        floor.AddComponent<NavSurface>().Size = new Vector3(40, 0, 40);
        var nav = world.Navigation;
        nav.SeparationGridFrom = cells ? 0 : int.MaxValue;
        var rng = new Random(5);
        var agents = new List<NavMeshAgent>();
        Vector3 Point() => new((float)rng.NextDouble() * 36 - 18, 0, (float)rng.NextDouble() * 36 - 18);
        for (var i = 0; i < count; i++)
        {
            var a = new SceneObject("Walker " + i, null, world).AddComponent<NavMeshAgent>();
            a.Speed = 1.5f;
            a.Warp(Point());
            agents.Add(a);
        }
        // New destinations come between timed frames, so the path search is not in the figure.
        void Retarget(int frame)
        {
            if (frame % 120 != 0) return;
            foreach (var a in agents) a.SetDestination(Point());
        }
        var warmFrame = 0;
        Warm.Up(() => { for (var f = 0; f < 300; f++) { Retarget(warmFrame++); nav.FrameStep(); world.Step(1 / 60f); } });
        var times = new FrameTimes(frames);
        long bytes = 0;
        for (var f = 0; f < frames; f++)
        {
            Retarget(f);
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            nav.FrameStep();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            world.Step(1 / 60f);
        }
        return (times.Median, times.P95, (double)bytes / frames);
    }
}
