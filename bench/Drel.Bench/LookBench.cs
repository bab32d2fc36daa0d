/*
 * Measures one stocked shop world in one window, so that each row differs by renderer settings and
 * by what the crowd has become. Run opens the window, warms the scene and the renderer, then steps
 * and draws through a table of settings, and finally gives the same world and window to BareLoop,
 * whose median is the divisor for each ratio. Rows collect in a list and print only after the
 * window has closed. Triangles is called once, after the warm-up and before the first measured
 * frame, so its counts describe the crowd at that moment.
 */
using System.Diagnostics;
using System.Globalization;
using Drel.Desktop;
using Drel.Desktop.Rendering;
using Drel.Engine;

namespace Drel.Bench;

/// <summary>
/// The full shop (stocked shelves, 20 customers) drawn at each quality level beside the bare raylib
/// loop on the same scene, with the bytes the draw allocates per frame. `--look-bench [frames] [--msaa] [--still]` (--still: no customers, nothing changes).
/// </summary>
static class LookBench
{
    const float Dt = 1 / 60f;
    /// <summary>
    /// Being set is what counts, not the value: DREL_BENCH_DEBUG=0 turns the per-frame lines on
    /// too.
    /// </summary>
    static readonly bool DebugFrames = Environment.GetEnvironmentVariable("DREL_BENCH_DEBUG") != null;

    /// <param name="shots">A folder for a picture of each level's last frame (after many cell rebuilds), or null.</param>
    public static int Run(int frames, bool multisample, bool customers = true, string? shots = null)
    {
        var inv = CultureInfo.InvariantCulture;
        // The process id keeps two runs at once from sharing, and at the end deleting, one data
        // folder.
        var data = Path.Combine(Path.GetTempPath(), "drel-bench-look-" + Environment.ProcessId);
        GameWindow window;
        // Opened before the world is created, so a machine without a display returns 1 with
        // nothing to dispose or delete. With vsync off, the timed present does not wait for the
        // screen's refresh.
        try { window = GameWindow.Open(fullscreen: false, vsync: false, multisample: multisample); }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            Console.Error.WriteLine($"bench: no window ({e.Message})");
            return 1;
        }
        (long scene, long customers, int figures) tris = default;
        var rows = new List<(string name, FrameTimes ms, double cpu, long bytes, int allocating)>();
        // Made outside the world's block because the table reads it after the world is gone.
        var bareTimes = new FrameTimes(frames);
        var (world, scene) = CustomersBench.Create(data, headless: false, customers: customers);
        using (world)
        {
            window.Attach(world);
            CustomersBench.WarmUp(world, scene, customers);
            tris = Triangles(world);
            // Disposed at the end of the block, before the world and while the window is still
            // open; keep that order when moving code.
            using var renderer = new SceneRenderer(world.Log) { WindowMultisampled = window.Multisampled };
            // Past the frames still things take to be merged, so the one-off first merge is not a measured frame.
            // Then until the runtime has optimised the frame at each level.
            for (var i = 0; i < 120; i++) { window.BeginFrame(world); world.Step(Dt); renderer.Draw(world, window.Width, window.Height); window.EndFrame(); }
            for (var l = 0; l <= 3; l++)
            {
                world.QualityLevel = l;
                Warm.Up(() => { for (var i = 0; i < 40; i++) { window.BeginFrame(world); world.Step(Dt); renderer.Draw(world, window.Width, window.Height); window.EndFrame(); } }, maxPasses: 6);
            }
            // Each level, then some again without a part, for that part's cost.
            (int level, bool smooth, bool lean, bool cache, string name)[] runs =
            [
                // Side by side with what they are compared with, as the crowd changes over the run.
                (0, true, true, true, "our renderer, quality 0"), (0, true, false, true, "quality 0, raylib's draw calls"),
                (1, true, true, true, "our renderer, quality 1"),
                (2, true, true, true, "our renderer, quality 2"), (2, false, true, true, "quality 2, edges not smoothed"),
                (2, true, true, false, "quality 2, shadows not kept"),
                (3, true, true, true, "our renderer, quality 3"), (3, false, true, true, "quality 3, edges not smoothed"),
            ];
            for (var run = 0; run < runs.Length; run++)
            {
                // One renderer and one world serve all the runs, so each run sets all four
                // settings; one left out would carry over from the row before.
                var level = runs[run].level;
                renderer.SmoothEdges = runs[run].smooth;
                renderer.LeanDraws = runs[run].lean;
                renderer.CacheStillShadows = runs[run].cache;
                world.QualityLevel = level;
                // Unmeasured frames after the switch, so work caused only by changing settings
                // stays out of the row.
                for (var i = 0; i < 30; i++) { window.BeginFrame(world); world.Step(Dt); renderer.Draw(world, window.Width, window.Height); window.EndFrame(); }
                var times = new FrameTimes(frames);
                long bytes = 0;
                // The process's processor time (the driver's threads included): steadier than the clock on a busy machine.
                var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
                var allocating = 0;
                var sr0 = renderer.ShadowRedraws; var rbs0 = renderer.StaticRebuilds;
                for (var i = 0; i < frames; i++)
                {
                    window.BeginFrame(world);
                    world.Step(Dt);
                    // Read after the step, so bytes the simulation allocates are not charged to
                    // drawing. The clock starts later still, just before Draw.
                    var a0 = GC.GetAllocatedBytesForCurrentThread();
                    var rb0 = renderer.StaticRebuilds; var lr0 = world.UI.LayoutRuns;
                    var t0 = Stopwatch.GetTimestamp();
                    renderer.Draw(world, window.Width, window.Height);
                    var a1 = GC.GetAllocatedBytesForCurrentThread();
                    // Inside both measurements: the time and the bytes cover Draw and the present
                    // together, while a1 separates Draw's share for the debug line.
                    window.EndFrame();
                    times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    var b = GC.GetAllocatedBytesForCurrentThread() - a0;
                    // Printed after b is taken, and the next frame reads a fresh a0, so the
                    // strings built here never enter the byte counts.
                    if (b > 0 && DebugFrames) Console.Error.WriteLine($"frame {i}: {b} B ({a1 - a0} in Draw), rebuilds {renderer.StaticRebuilds - rb0}, layout runs {world.UI.LayoutRuns - lr0}, cells {renderer.StaticCells}");
                    bytes += b;
                    // Counted beside the sum because the average is a whole-number division: 150
                    // bytes in one of 200 frames shows as 0 bytes/frame, but still as 1 frame
                    // allocating.
                    if (b > 0) allocating++;
                }
                if (shots != null)
                {
                    Directory.CreateDirectory(shots);
                    // Drawn again without a step, so the picture shows the state of the last
                    // measured frame, and this extra draw enters neither the times nor the bytes.
                    // Files are numbered by run, since a level has several runs and would
                    // overwrite its own picture.
                    window.BeginFrame(world);
                    renderer.Draw(world, window.Width, window.Height);
                    window.SaveScreenshot(Path.Combine(shots, $"look-bench-{run}.png"), world.Log);
                    window.EndFrame();
                }
                if (DebugFrames) Console.Error.WriteLine($"{runs[run].name}: still shadow redraws {renderer.ShadowRedraws - sr0}, cell rebuilds {renderer.StaticRebuilds - rbs0}");
                var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / frames;
                rows.Add((runs[run].name, times, cpu, bytes / frames, allocating));
            }
            var bareCpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            BareLoop.Run(world, window, frames, times: bareTimes);
            // The last two zeros are constants, not measurements.
            rows.Add(("bare raylib DrawMesh loop", bareTimes, (Process.GetCurrentProcess().TotalProcessorTime - bareCpu0).TotalMilliseconds / (frames + 30), 0, 0));
        }
        window.Close();
        // A folder that is missing or still in use raises an IOException, which must not cost the
        // results printed below.
        try { Directory.Delete(data, true); } catch (IOException) { }
        Console.WriteLine($"Drel Mart look benchmark: stocked shop, {(customers ? "20" : "no")} customers, {frames} frames at 1280x720 after a warm-up, multisampling asked: {(multisample ? "yes" : "no")}");
        Console.WriteLine(string.Create(inv, $"Triangles in the scene's meshes: {tris.scene:N0}, of which the {tris.figures} customers' figures {tris.customers:N0} ({(tris.figures > 0 ? tris.customers / tris.figures : 0):N0} a customer, basket and what it holds included)."));
        Console.WriteLine("Times are of the draw and present; the ratio is each median to the bare loop's.");
        Console.WriteLine();
        Console.WriteLine("| case                           | median ms | p95 ms | mean ms |   fps | ratio to bare | processor ms/frame (step too) | bytes/frame | frames allocating |");
        Console.WriteLine("|--------------------------------|----------:|-------:|--------:|------:|--------------:|------------------------------:|------------:|------------------:|");
        // Taken once as the divisor: a row at 4 ms against a bare 2 ms prints 250 fps and a ratio
        // of 2.00, and the bare row itself prints 1.00.
        var bareMedian = bareTimes.Median;
        foreach (var (name, t, cpu, bytes, allocating) in rows)
            Console.WriteLine(string.Create(inv, $"| {name,-30} | {t.Median,9:0.00} | {t.P95,6:0.00} | {t.Mean,7:0.00} | {1000 / t.Median,5:0} | {t.Median / bareMedian,13:0.00} | {cpu,29:0.0} | {bytes,11} | {allocating,9} of {frames,5} |"));
        return 0;
    }

    /// <summary>Triangles of every active mesh renderer, and of those under a customer.</summary>
    static (long scene, long customers, int figures) Triangles(Drel.Engine.World world)
    {
        long all = 0, people = 0;
        foreach (var r in world.FindObjectsOfType<Drel.Engine.MeshRenderer>())
        {
            if (r.Mesh == null || !r.SceneObject.ActiveInHierarchy) continue;
            all += r.Mesh.TriangleCount;
            // Climbs from the renderer's own object to the root, so a basket or goods parented
            // under a customer count as that customer's. Stopping at the first NPC adds each mesh
            // once.
            for (var t = r.Transform; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Drel.Game.DrelNPC.NPC>() != null) { people += r.Mesh.TriangleCount; break; }
        }
        return (all, people, world.FindObjectsOfType<Drel.Game.DrelNPC.NPC>().Count);
    }
}
