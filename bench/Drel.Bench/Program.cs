using System.Diagnostics;
using System.Globalization;
using Drel.Bench;
using Drel.Desktop;
using Drel.Desktop.Rendering;
using Drel.Engine;
using Raylib_cs;

// Renderer benchmark: our renderer against a bare raylib loop on the same scene, and one engine
// step without drawing. Run under a real display or `xvfb-run -a -s "-screen 0 1280x720x24"`.
// `--bare-window`: a bare raylib window, one frame, exit: the floor for whole-process start-up runs (bench/startup.sh).
if (args.Length > 0 && args[0] == "--bare-window") return BareWindow.Run();
if (args.Length > 0 && args[0] == "--look-bench")
    return LookBench.Run(args.Length > 1 && int.TryParse(args[1], out var lf) && lf > 0 ? lf : 200, args.Contains("--msaa"), !args.Contains("--still"),
        Array.IndexOf(args, "--shots") is var si and >= 0 && si + 1 < args.Length ? args[si + 1] : null);
// `--sequence DIR`: only the contact sheet of one customer's visit (also part of `--look`).
if (args.Length > 1 && args[0] == "--sequence") return WalkSheet.Run(args[1]) ? 0 : 1;
// `--look DIR [QUALITY]`: the fixed views of the shop's look and the customer's visit.
if (args.Length > 1 && args[0] == "--look") return LookShots.Run(args[1], args.Length > 2 && int.TryParse(args[2], out var q) ? q : 3);
// `--shop` measures the shop scene instead (`--shop --headless` skips the window cases).
if (args.Length > 1 && args[0] == "--shots") return DayShots.Run(args[1]);
if (args.Length > 1 && args[0] == "--checkout-shots") return CheckoutShots.Run(args[1], args.Contains("--wait-for-click"));
if (args.Length > 1 && args[0] == "--ads-shots") return AdShots.Run(args[1]);
// `--day [--repeats N] [--step S] [--no-breakdown] [--every-step]`: a shop day with customers served
// by the hired cashier, headless; `--every-step` simulates the quiet physics steps too, to compare.
// `--autopilot [--days N] [--seed S] [--repeats R]`: the autopilot's headless run, its wall time per day against the day's length.
if (args.Length > 0 && args[0] == "--autopilot")
{
    static int Arg(string[] a, string name, int fallback)
    {
        var i = Array.IndexOf(a, name);
        return i >= 0 && i + 1 < a.Length && int.TryParse(a[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;
    }
    return AutopilotBench.Run(Arg(args, "--days", 5), Arg(args, "--seed", 30), Arg(args, "--repeats", 3));
}
if (args.Length > 0 && args[0] == "--day")
{
    var ri = Array.IndexOf(args, "--repeats");
    var repeats = ri >= 0 && ri + 1 < args.Length && int.TryParse(args[ri + 1], out var rn) && rn > 0 ? rn : 5;
    var si = Array.IndexOf(args, "--step");
    float? only = si >= 0 && si + 1 < args.Length && float.TryParse(args[si + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var st) ? st : null;
    return DayBench.Run(Path.Combine(Path.GetTempPath(), "drel-bench-day-" + Environment.ProcessId), repeats, only, !args.Contains("--no-breakdown"), args.Contains("--every-step"));
}
// `--shelves`: the cost of a frame with a large saved shop, headless (no display needed).
// `--shelves --window`: the same drawn in a window, with the window's rebuild budget.
if (args.Contains("--shelves")) return ShelfBench.Run(300, args.Contains("--window"));
// `--autosave`: the frame with an autosave in it, beside steady frames, headless.
if (args.Contains("--autosave")) return SaveBench.Run(600);

var shop = args.Contains("--shop");
var fi = Array.IndexOf(args, "--frames");
var frames = fi >= 0 && fi + 1 < args.Length && int.TryParse(args[fi + 1], out var n) && n > 0 ? n : 300;
// The shop scene with 20 customers: `-- --customers` (after --frames N, if given).
// `--alloc-types [--window] [--customers] [--walk] [--props] [--hold] [--lift] [--draw-list]`: the types the steady frames allocate.
// `--crowd`: the navigation step with 0 to 160 walkers, every pair against the cell grid (no display needed).
if (args.Contains("--crowd")) return CrowdBench.Run(fi >= 0 ? frames : 1200);
if (args.Contains("--customers") && !args.Contains("--alloc-types")) return CustomersBench.Run(frames);
if (args.Contains("--alloc-types")) return ShopBench.Types(frames, drawList: args.Contains("--draw-list"), window: args.Contains("--window"), props: args.Contains("--props"), walk: args.Contains("--walk"), hold: args.Contains("--hold"), lift: args.Contains("--lift"), customers: args.Contains("--customers"));
if (shop) return ShopBench.Run(frames, withWindow: !args.Contains("--headless"));
var data = Path.Combine(Path.GetTempPath(), "drel-bench-" + Environment.ProcessId);
var inv = CultureInfo.InvariantCulture;

// (c) one engine step, nothing drawn.
var stepTimes = new FrameTimes(600);
long stepBytes;
using (var world = BenchScene.Create(data, headless: true))
{
    Warm.Up(() => { for (var i = 0; i < 120; i++) world.Step(1 / 60f); });
    var b0 = GC.GetAllocatedBytesForCurrentThread();
    for (var i = 0; i < 600; i++)
    {
        var t0 = Stopwatch.GetTimestamp();
        world.Step(1 / 60f);
        stepTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }
    stepBytes = (GC.GetAllocatedBytesForCurrentThread() - b0) / 600;
}

GameWindow window;
try { window = GameWindow.Open(fullscreen: false, vsync: false); }
catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
{
    Console.Error.WriteLine($"bench: no window ({e.Message}); engine step {stepTimes.Median:0.000} ms");
    return 1;
}

string renderNote;
var oursDraw = new FrameTimes(frames);
var oursFrame = new FrameTimes(frames);
var bareDraw = new FrameTimes(frames);
var emptyDraw = new FrameTimes(frames);
long allocPerFrame, wholeAllocPerFrame;
using (var world = BenchScene.Create(data, headless: false))
{
    window.Attach(world);
    using var renderer = new SceneRenderer(world.Log);
    // Past the frames still objects take to be merged (a one-off), and until the runtime has optimised the frame.
    Warm.Up(() => { for (var i = 0; i < 120; i++) { window.BeginFrame(world); world.Step(1 / 60f); renderer.Draw(world, window.Width, window.Height); window.EndFrame(); } });

    // (a) our renderer.
    var alloc0 = GC.GetAllocatedBytesForCurrentThread();
    long drawAlloc = 0;
    for (var i = 0; i < frames; i++)
    {
        var f0 = Stopwatch.GetTimestamp();
        window.BeginFrame(world);
        world.Step(1 / 60f);
        var a0 = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        renderer.Draw(world, window.Width, window.Height);
        window.EndFrame();
        oursDraw.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        oursFrame.Add(Stopwatch.GetElapsedTime(f0).TotalMilliseconds);
        drawAlloc += GC.GetAllocatedBytesForCurrentThread() - a0;
    }
    allocPerFrame = drawAlloc / frames;
    wholeAllocPerFrame = (GC.GetAllocatedBytesForCurrentThread() - alloc0) / frames;
    renderNote = $"{renderer.DrawnObjects} drawn, {renderer.CulledObjects} culled, {renderer.DrawCalls} draw calls, {renderer.StaticCells} static cells rebuilt {renderer.StaticRebuilds} times";

    // (b) the same meshes drawn by a bare raylib loop: one DrawMesh per object, default shader.
    BareLoop.Run(world, window, frames, times: bareDraw);
    BareLoop.Empty(frames, emptyDraw);
}
window.Close();
try { Directory.Delete(data, true); } catch (IOException) { }

Console.WriteLine($"Drel Mart renderer benchmark: {BenchScene.Props} props + {BenchScene.Figures} walking figures, {frames} frames at 1280x720");
Console.WriteLine();
Console.WriteLine("| case                                      | median ms | p95 ms | fps at median | bytes/frame |");
Console.WriteLine("|-------------------------------------------|----------:|-------:|--------------:|------------:|");
Row("(a) our renderer, drawing only", oursDraw, allocPerFrame);
Row("(a) our renderer, whole frame (step+draw)", oursFrame, wholeAllocPerFrame);
Row("(b) bare raylib DrawMesh loop, drawing", bareDraw, null);
Row("(c) one engine step, no drawing", stepTimes, stepBytes, fps: false);
Row("(d) empty frame: clear and present", emptyDraw, null);
Console.WriteLine();
Console.WriteLine(string.Create(inv, $"overhead (a)/(b) at the median: {oursDraw.Median / bareDraw.Median:0.00}x   [{renderNote}]"));
return 0;

void Row(string name, FrameTimes t, long? bytes, bool fps = true) =>
    Console.WriteLine(string.Create(inv, $"| {name,-41} | {t.Median,9:0.000} | {t.P95,6:0.000} | {(fps ? (1000 / t.Median).ToString("0", inv) : "-"),13} | {(bytes is { } b ? b.ToString(inv) : ""),11} |"));
