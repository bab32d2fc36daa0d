using System.Diagnostics;
using System.Globalization;
using Drel.Desktop;
using Drel.Desktop.Rendering;

namespace Drel.Bench;

/// <summary>
/// The full shop (stocked shelves, 20 customers) drawn at each quality level beside the bare raylib
/// loop on the same scene, with the bytes the draw allocates per frame. `--look-bench [frames] [--msaa] [--still]` (--still: no customers, nothing changes).
/// </summary>
static class LookBench
{
    const float Dt = 1 / 60f;

    public static int Run(int frames, bool multisample, bool customers = true)
    {
        var inv = CultureInfo.InvariantCulture;
        var data = Path.Combine(Path.GetTempPath(), "drel-bench-look-" + Environment.ProcessId);
        GameWindow window;
        try { window = GameWindow.Open(fullscreen: false, vsync: false, multisample: multisample); }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            Console.Error.WriteLine($"bench: no window ({e.Message})");
            return 1;
        }
        var rows = new List<(string name, double ms, long bytes)>();
        var (world, scene) = CustomersBench.Create(data, headless: false, customers: customers);
        using (world)
        {
            window.Attach(world);
            CustomersBench.WarmUp(world, scene, customers);
            using var renderer = new SceneRenderer(world.Log);
            for (var level = 0; level < 4; level++)
            {
                world.QualityLevel = level;
                for (var i = 0; i < 30; i++) { window.BeginFrame(world); world.Step(Dt); renderer.Draw(world, window.Width, window.Height); window.EndFrame(); }
                double draw = 0;
                long bytes = 0;
                for (var i = 0; i < frames; i++)
                {
                    window.BeginFrame(world);
                    world.Step(Dt);
                    var a0 = GC.GetAllocatedBytesForCurrentThread();
                    var t0 = Stopwatch.GetTimestamp();
                    renderer.Draw(world, window.Width, window.Height);
                    window.EndFrame();
                    draw += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
                }
                rows.Add(($"our renderer, quality {level}", draw / frames, bytes / frames));
            }
            rows.Add(("bare raylib DrawMesh loop", BareLoop.Run(world, window, frames), 0));
        }
        window.Close();
        try { Directory.Delete(data, true); } catch (IOException) { }
        Console.WriteLine($"Drel Mart look benchmark: stocked shop, {(customers ? "20" : "no")} customers, {frames} frames at 1280x720, multisampling asked: {(multisample ? "yes" : "no")}");
        Console.WriteLine();
        Console.WriteLine("| case                          | ms/frame (draw + present) |   fps | bytes/frame |");
        Console.WriteLine("|-------------------------------|--------------------------:|------:|------------:|");
        foreach (var (name, ms, bytes) in rows)
            Console.WriteLine(string.Create(inv, $"| {name,-29} | {ms,25:0.000} | {1000 / ms,5:0} | {bytes,11} |"));
        return 0;
    }
}
