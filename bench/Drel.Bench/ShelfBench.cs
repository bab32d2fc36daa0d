using System.Diagnostics;
using System.Globalization;
using Drel.Engine;
using Drel.Game;
using Drel.SaveTool;

namespace Drel.Bench;

/// <summary>
/// The cost of a frame with a large saved shop: the frame that rebuilds the furniture and boxes,
/// the frame where every piece registers and refills its shelves, and the frames after, for
/// 250, 1,000 and 4,000 stocked shelf records. Each should grow linearly with the records.
/// </summary>
public static class ShelfBench
{
    public static int Run(int frames)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"Drel Mart large-save benchmark: headless, {frames} frames of 1/60 s after boot");
        Console.WriteLine();
        Console.WriteLine("| shelf records | boot ms | rebuild frame ms | register frame ms | mean of first frames ms | steady frame ms | steady ms per 1,000 records |");
        Console.WriteLine("|--------------:|--------:|-----------------:|------------------:|------------------------:|----------------:|----------------------------:|");
        // The first run warms the JIT and is not shown.
        foreach (var n in new[] { 50, 250, 1000, 4000 })
        {
            var dir = Path.Combine(Path.GetTempPath(), "drel-bench-shelves-" + Environment.ProcessId + "-" + n);
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            RichSave.Write(RichSave.Build(n, 40, 6, 1), dir);
            GC.Collect();
            using (var world = new World(new WorldOptions { DataPath = dir, Headless = true, Seed = 1 }))
            {
                var sw = Stopwatch.StartNew();
                GameBoot.Start(world);
                var boot = sw.Elapsed.TotalMilliseconds;
                var times = new double[frames];
                for (var i = 0; i < frames; i++)
                {
                    sw.Restart();
                    world.Step(1 / 60f);
                    times[i] = sw.Elapsed.TotalMilliseconds;
                }
                // Registration waits 0.2 s: the slowest frame after the first is that one.
                var register = times.Skip(1).Take(30).Max();
                var steady = times.Skip(60).Average();
                if (n != 50) Console.WriteLine(string.Create(inv,
                    $"| {n,13:N0} | {boot,7:0} | {times[0],16:0} | {register,17:0} | {times.Average(),23:0.0} | {steady,15:0.00} | {steady * 1000 / n,27:0.00} |"));
            }
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return 0;
    }
}
