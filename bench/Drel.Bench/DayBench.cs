/*
 * Measures how fast a whole simulated shop day runs without a window and prints the results as
 * Markdown tables. Run plays an untimed day first, then several days per frame step, and keeps the
 * fastest and the median. Each day goes through RunDay, which takes a new world from Prepare,
 * fast-forwards it to closing and returns the figures as a DayRun. The breakdown repeats one day
 * per step with a HookTimer attached to the world, which sorts the elapsed ticks by owner. RunDay
 * reads the static simulateEveryStep, so Run sets it before the first day.
 */
using System.Diagnostics;
using System.Globalization;
using Drel.Engine;
using Drel.Game;

namespace Drel.Bench;

/// <summary>
/// One shop day run headless through the game's own fast-forward, 06:00 to the day's end, with
/// the shelves stocked, the sign open and the cashier hired, so customers come, shop and are
/// served: the wall time it takes against the day's length at the normal pace.
/// </summary>
static class DayBench
{
    /// <summary>
    /// With onlyStep null, three frame steps are measured, otherwise just the given one. repeats
    /// must be at least 1, because the median is taken from the list of runs. dataDir is deleted
    /// with all its contents at the end.
    /// </summary>
    public static int Run(string dataDir, int repeats, float? onlyStep, bool breakdown = true, bool everyStep = false)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("Drel Mart day benchmark: one shop day, 06:00 to 22:00, headless, customers served by the hired cashier" + (everyStep ? "; every physics step simulated" : ""));
        simulateEveryStep = everyStep;
        Console.WriteLine();
        Console.WriteLine("| frame step | frames | wall s (min / median) | day at normal pace s | ratio  | served | items | bytes a day | bytes a steady frame |");
        Console.WriteLine("|-----------:|-------:|----------------------:|---------------------:|-------:|-------:|------:|------------:|---------------------:|");
        float[] steps = onlyStep is { } s ? [s] : [DayFastForward.FrameStep, 0.1f, DayFastForward.MaxStep];
        // One untimed day first, so the first row does not pay for compiling the game's code.
        RunDay(Path.Combine(dataDir, "warm-up"), DayFastForward.MaxStep, null);
        foreach (var step in steps)
        {
            var runs = new List<DayRun>();
            for (var r = 0; r < repeats; r++) runs.Add(RunDay(Path.Combine(dataDir, "day-" + step.ToString("0.000", inv) + "-" + r), step, null));
            runs.Sort((a, b) => a.Wall.CompareTo(b.Wall));
            // Relies on the sort above: 5 runs give index 2, the true middle, while 4 runs also
            // give index 2, the slower of the two middle ones.
            var m = runs[runs.Count / 2];
            // Only the minimum comes from the fastest run; the other figures are the median run's.
            // A day of 960 s played in 2 s shows a ratio of 1/480.
            Console.WriteLine(string.Create(inv, $"| {step,10:0.0000} | {m.Frames,6} | {runs[0].Wall,9:0.000} / {m.Wall,9:0.000} | {m.Real,20:0.0} | 1/{m.Real / m.Wall,4:0} | {m.Served,6} | {m.Items,5} | {m.Bytes,11} | {m.SteadyBytes,20} |"));
            if (runs.Any(x => x.Served != m.Served || x.Items != m.Items)) Console.WriteLine("  (runs differ: the day is not the same every time)");
        }

        if (!breakdown) { try { Directory.Delete(dataDir, true); } catch (IOException) { } return 0; }
        // Where the time goes: one more run per step with every hook timed (slower than the plain runs).
        Console.WriteLine();
        Console.WriteLine("Where a day's time goes (a separate timed run; timing every hook adds its own cost):");
        Console.WriteLine();
        Console.WriteLine("| frame step | physics s | customers s (AI, navigation, animation) | cashier and rest s | wall s |");
        Console.WriteLine("|-----------:|----------:|----------------------------------------:|-------------------:|-------:|");
        foreach (var step in steps)
        {
            var timer = new HookTimer();
            var run = RunDay(Path.Combine(dataDir, "timed-" + step.ToString("0.000", inv)), step, timer);
            var physics = timer.Seconds(HookTimer.Physics);
            var customers = timer.Seconds(HookTimer.Customers);
            // The third column is what remains of the wall time, not the timer's own Rest total,
            // so it also holds time spent outside the timed hooks.
            Console.WriteLine(string.Create(inv, $"| {step,10:0.0000} | {physics,9:0.000} | {customers,39:0.000} | {run.Wall - physics - customers,18:0.000} | {run.Wall,6:0.000} |"));
            if (Environment.GetEnvironmentVariable("DREL_BENCH_TYPES") != null) timer.PrintTypes();
        }
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return 0;
    }

    static bool simulateEveryStep;

    /// <summary>
    /// Wall and Bytes cover the fast-forward alone. Real is calculated rather than measured, and
    /// SteadyBytes is an average per frame taken after the day.
    /// </summary>
    readonly record struct DayRun(int Frames, double Wall, float Real, int Served, int Items, long Bytes, long SteadyBytes);

    static DayRun RunDay(string dir, float step, HookTimer? timer)
    {
        using var world = Prepare(dir);
        var data = DataRuntimeManager.Instance!;
        var clock = world.FindObjectOfType<IngameTimeCounter>()!;
        // Worked out before the day runs, while Time still stands near its start: 57600 left at a
        // ratio of 60 would give 960 real seconds.
        var real = (clock.secondsPerDay - data.dailyData.Time) / clock.RealTimeToGameTimeRatio;
        // Attached only after Prepare, so the set-up frames stay out of the timer's totals.
        if (timer != null) world.StepTimer = timer;
        world.Physics.SkipQuietSteps = !simulateEveryStep;
        var spawner = world.FindObjectOfType<DrelNPC>()!;
        if (Environment.GetEnvironmentVariable("DREL_BENCH_DEBUG") != null) spawner.Spoke += (c, t) => Console.Error.WriteLine($"{data.dailyData.Time:0} said {t}");
        // Collects the garbage left by set-up now, so that it is less likely to be paid for inside
        // the timed day.
        GC.Collect();
        var a0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        var frames = DayFastForward.RunToEndOfDay(world, step);
        var wall = sw.Elapsed.TotalSeconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        // Detached before the extra frames below, which would otherwise be added to the day's
        // breakdown.
        world.StepTimer = null;
        // Also reached when there is no controller. It goes to the error stream, so the table
        // stays intact, and the figures are still returned.
        if (DrelController.Instance is not { IsEndDay: true }) Console.Error.WriteLine("bench: the day did not end");
        // Steady frames: the shop after the day's end, once the last customers and notices are gone.
        for (var i = 0; i < 600; i++) world.Step(step);
        var s0 = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++) world.Step(step);
        // Whole-number division: fewer than 300 bytes over the 300 frames shows as 0.
        var steady = (GC.GetAllocatedBytesForCurrentThread() - s0) / 300;
        var served = data.dailyData.CustomerAmount;
        var items = 0;
        foreach (var it in data.dailyData.GetDailyItems()) items += it.Count;
        return new DayRun(frames, wall, real, served, items, bytes, steady);
    }

    /// <summary>A new game past the tutorial at 06:00: both shelf units full, the cashier hired, the sign open.</summary>
    static World Prepare(string dir)
    {
        // Removes data left by an earlier run, so the world starts from an empty folder.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        var world = new World(new WorldOptions { DataPath = dir, Seed = 7, Headless = true });
        GameBoot.Start(world);
        var data = DataRuntimeManager.Instance!;
        data.OtherData.IsOnTutorial = false;
        data.dailyData.Time = 0;
        for (var i = 0; i < 30; i++) world.Step(DayFastForward.FrameStep);
        CustomersBench.Restock(world, world.FindObjectOfType<DrelController>()!);
        data.ShopData.Energy += ShopUIManager.StaffEnergy;
        world.FindObjectOfType<ShopUIManager>(includeInactive: true)!.RentStaff();
        // Opened last, once the shelves are stocked and the hire has been made.
        data.ShopData.IsClose = false;
        for (var i = 0; i < 30; i++) world.Step(DayFastForward.FrameStep);
        return world;
    }

    /// <summary>Adds up the time of every component hook and system step, by who it belongs to.</summary>
    sealed class HookTimer : IStepTimer
    {
        /// <summary>
        /// These are indexes into ticks, so another kind needs a larger array as well.
        /// </summary>
        public const int Physics = 0, Customers = 1, Rest = 2;
        readonly long[] ticks = new long[3];
        /// <summary>
        /// A component keeps the kind and label from its first timing, even if it is moved to
        /// another parent later.
        /// </summary>
        readonly Dictionary<Component, (int kind, string label)> kinds = new();
        readonly Dictionary<IWorldSystem, string> systemLabels = new();
        readonly Dictionary<string, long> byType = new();

        public double Seconds(int kind) => ticks[kind] / (double)Stopwatch.Frequency;

        public void Component(Component c, long elapsed)
        {
            // Looked up once per component, so timing adds as little as it can.
            if (!kinds.TryGetValue(c, out var k))
            {
                // A component counts as a customer's if the search through its parents finds an
                // NPC. The label prefix keeps a type's customer time apart from its time
                // elsewhere.
                var customer = c.GetComponentInParent<DrelNPC.NPC>() != null;
                kinds[c] = k = (customer ? Customers : Rest, (customer ? "customer " : "") + c.GetType().Name);
            }
            ticks[k.kind] += elapsed;
            Type(k.label, elapsed);
        }

        public void System(IWorldSystem s, long elapsed)
        {
            // All navigation is charged to customers, as the table's column heading says.
            var k = s is PhysicsWorld ? Physics : s is NavigationWorld ? Customers : Rest;
            ticks[k] += elapsed;
            if (!systemLabels.TryGetValue(s, out var label)) systemLabels[s] = label = "system " + s.GetType().Name;
            Type(label, elapsed);
        }

        void Type(string name, long elapsed)
        {
            // A name not seen before leaves t at 0, so its total starts from this elapsed time.
            byType.TryGetValue(name, out var t);
            byType[name] = t + elapsed;
        }

        public void PrintTypes()
        {
            foreach (var (name, t) in byType.OrderByDescending(p => p.Value).Take(25))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {name,-40} {t / (double)Stopwatch.Frequency,8:0.000} s"));
        }
    }
}
