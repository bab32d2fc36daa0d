/*
 * Measures what a crowd of customers adds to the shop's frame. Run first steps two headless
 * worlds, without and with customers, then opens a window and times our renderer and the bare
 * raylib loop on a third world. Create builds the shop, WarmUp lets the crowd fill it, and Warm.Up
 * repeats the work before the timed loops. Small probe components and systems, placed around a
 * part of the step, read the thread's allocation counter, and the difference between two of them
 * is what that part allocated. Print writes the tables.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Drel.Desktop;
using Drel.Desktop.Rendering;
using Drel.Engine;
using Drel.Game;

namespace Drel.Bench;

/// <summary>
/// The shop scene with 20 customers walking, picking and queueing, against the same scene with
/// no customers, and drawn by our renderer beside the bare raylib loop.
/// </summary>
static class CustomersBench
{
    const float Dt = 1 / 60f;

    // Fast spawning, everyone willing, room inside for all twenty, and a cashier serving the queue so
    // the crowd keeps moving between the street, the shelves and the checkout.
    const string Table = """[ {"GrowthLicense": 0, "MaxNoCustomerTime": 1000, "NpcSpawnTime": 0.05, "GoInStoreRate": 100, "MaxItemCanBuy": 3, "MaxSameItemTypeCanBuy": 1}, {"GrowthLicense": 1, "MaxNoCustomerTime": 1, "NpcSpawnTime": 1, "GoInStoreRate": 1, "MaxItemCanBuy": 1}, {"GrowthLicense": 2, "MaxNoCustomerTime": 1, "NpcSpawnTime": 1, "GoInStoreRate": 1, "MaxItemCanBuy": 1}, {"GrowthLicense": 3, "MaxNoCustomerTime": 1, "NpcSpawnTime": 1, "GoInStoreRate": 1, "MaxItemCanBuy": 1} ]""";

    /// <summary>
    /// Builds a stocked, open shop and returns it with its scene. The data directory is deleted
    /// first, so that nothing saved by an earlier case carries over. The caller owns the world and
    /// has to dispose it.
    /// </summary>
    public static (World world, ShopScene scene) Create(string data, bool headless, bool customers)
    {
        if (Directory.Exists(data)) Directory.Delete(data, true);
        var world = new World(new WorldOptions { DataPath = data, Seed = 7, Headless = headless });
        // Registered before the scene is loaded, so that the table is in place when the shop is
        // built.
        world.Resources.Register(GameContent.NpcTable, new TextAsset("customers.json", Table));
        ShopScene? scene = null;
        // LoadNow runs this callback before it returns, and the line after it relies on scene
        // having been set by then.
        world.Scenes.Register("shop", w => scene = ShopSceneBuilder.Build(w));
        world.Scenes.LoadNow("shop");
        var s = scene!;
        if (!customers) s.Spawner.Enabled = false;
        var register = s.Register.GetComponent<CashRegister>()!;
        register.maxQueue = 20;
        for (var i = 0; i < 40; i++) world.Step(Dt);
        // A cashier at the counter serves the queue, so the crowd keeps moving out of the shop
        // (set once the counter has started, which takes the hire from the shop record).
        register.HasStaff = true;
        // The new units get 20 steps before Restock looks for their slots, and the shop opens
        // after the shelves are full, so the first customers do not find them empty.
        AddShelves(world, s);
        for (var i = 0; i < 20; i++) world.Step(Dt);
        Restock(world, s.Controller);
        DataRuntimeManager.Instance!.ShopData.IsClose = false;
        // The player watches from inside the door.
        s.Player.Transform.Position = new Vector3(-1.5f, 0.02f, 0.8f);
        s.Player.CameraTransform!.LookAt(new Vector3(2.5f, 1.0f, 6f));
        return (world, s);
    }

    /// <summary>Six more shelf units down the middle of the shop, so twenty customers have somewhere to pick.</summary>
    static void AddShelves(World world, ShopScene s)
    {
        // The numbering starts at 3, so the six units are named #3 to #8.
        var so = s.Controller.GetItemSO("Pantry Shelf")!;
        var n = 3;
        foreach (var (x, z) in new[] { (-3f, 7f), (0.5f, 4f), (0.5f, 7.5f), (-3f, 10.5f), (3.5f, 11f), (-6.5f, 3f) })
        {
            var o = world.Instantiate(so.OBJ!, new Vector3(x, 0.2420732f, z), MathUtil.FromEuler(0, 180, 0));
            o.Name = "Pantry Shelf #" + n++;
        }
    }

    static readonly string[] Products = ["Rolled Oats", "Golden Honey", "Long Grain Rice"];

    /// <summary>Fills every empty slot of the two shelf units.</summary>
    public static void Restock(World world, DrelController shop)
    {
        // The counter moves on for stocked groups too, because it is raised before the check
        // below. A group therefore gets the same product on a later call as long as the units are
        // found in the same order.
        var n = 0;
        foreach (var unit in world.FindObjectsOfType<DrelShelf>())
            foreach (var g in unit.Shelfs)
            {
                var so = shop.GetItemSO(Products[n++ % Products.Length])!;
                if (g.TotalItems > 0) continue;
                // Asks for an empty slot again after each item and stops at a negative answer.
                // PushItem has to make the slot count as taken, or the loop would not end. A group
                // that still holds one item was skipped above, so half-empty groups are not topped
                // up.
                for (var slot = g.GetEmptySlot(); slot >= 0; slot = g.GetEmptySlot())
                {
                    var item = world.Instantiate(so.OBJ!);
                    item.Transform.SetParent(g.SlotsMenu[slot].Transform, false);
                    var info = item.GetComponent<ItemInfo>() ?? item.AddComponent<ItemInfo>();
                    info.ItemName = so.NameItem;
                    g.PushItem(item);
                }
            }
        // Free goods: no customer turns away at the price check, so every visit buys.
        foreach (var p in Products) DrelManager.RaiseChangePrice(p, 0);
    }

    /// <summary>Steps until 20 customers exist and have been about for a while.</summary>
    internal static void WarmUp(World world, ShopScene s, bool customers)
    {
        // Runs a fixed 2,400 steps, 40 s of game time, whatever the number of customers. A crowd
        // below 20 is reported on the error stream and the measurement goes on.
        if (Environment.GetEnvironmentVariable("DREL_BENCH_DEBUG") != null) s.Spawner.Spoke += (c, t) => Console.Error.WriteLine("said " + t);
        for (var i = 0; i < 60 * 40; i++)
        {
            world.Step(Dt);
            // Restocks at steps 0, 600, 1200 and 1800, every 10 s of game time, so that the
            // shelves do not run empty while the crowd builds up.
            if (i % 600 == 0) Restock(world, s.Controller);
        }
        if (Environment.GetEnvironmentVariable("DREL_BENCH_DEBUG") != null)
            foreach (var c in s.Spawner.npcSpawnedList) Console.Error.WriteLine($"{c.State} in {c.GoInShop} will {c.CanGoInShop} items {c.Items.Count} shelf {c.SelectedShelf?.Name} pos {c.Transform.Position} total {s.Controller.TotalItems} close {DataRuntimeManager.Instance!.ShopData.IsClose}");
        if (customers && s.Spawner.totalNPCSpawned < 20) Console.Error.WriteLine($"only {s.Spawner.totalNPCSpawned} customers after warm-up");
    }

    /// <summary>Reads the thread's allocation counter at its place in the physics step.</summary>
    sealed class FixedProbe : Component
    {
        /// <summary>
        /// Holds the latest reading for each of the three kinds of step. The counter belongs to the
        /// calling thread and does not go down, so a later probe minus an earlier one in the same
        /// step gives the bytes allocated between them.
        /// </summary>
        public long Last, LastUpdate, LastLate;
        protected override void FixedUpdate() => Last = GC.GetAllocatedBytesForCurrentThread();
        protected override void Update() => LastUpdate = GC.GetAllocatedBytesForCurrentThread();
        protected override void LateUpdate() => LastLate = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Reads the allocation counter at its place among the systems' frame steps.</summary>
    sealed class FrameProbe(int order) : IWorldSystem
    {
        public long Last;
        public int Order => order;
        public void FrameStep() => Last = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Reads the allocation counter at its place among the systems' physics steps.</summary>
    sealed class FixedSystemProbe(int order) : IWorldSystem
    {
        /// <summary>
        /// Steps tells a reader whether a physics step has run since it last looked, which the byte
        /// reading alone does not show.
        /// </summary>
        public long Last;
        public int Steps;
        public int Order => order;
        public void FixedStep(float dt) { Last = GC.GetAllocatedBytesForCurrentThread(); Steps++; }
    }

    /// <summary>
    /// The frames argument sets the length of the windowed part. The headless part has a length of
    /// its own.
    /// </summary>
    public static int Run(int frames)
    {
        var inv = CultureInfo.InvariantCulture;
        var data = Path.Combine(Path.GetTempPath(), "drel-bench-customers-" + Environment.ProcessId);

        // Measures one headless case from a fresh world to a table row. The world is disposed when
        // the function returns.
        Row Step(bool customers)
        {
            var (world, scene) = Create(data, headless: true, customers);
            using var _ = world;
            // Probes around the customers' physics step and around the navigation step.
            var beforeCustomers = new SceneObject("Probe before", null, world).AddComponent<FixedProbe>();
            // Systems run by order, so navB and navC enclose the navigation step, while navA and
            // navB have no system of interest between them and give the cost of the engine's call
            // alone.
            FrameProbe navA = new(-22), navB = new(-21), navC = new(-19);
            world.AddSystem(navA); world.AddSystem(navB); world.AddSystem(navC);
            // Around the physics world's step (bodies, contacts, triggers and their callbacks).
            FixedSystemProbe physA = new(-101), physB = new(-99);
            world.AddSystem(physA); world.AddSystem(physB);
            WarmUp(world, scene, customers);
            // Added after the warm-up, so the customers spawned during it lie between the two
            // component probes. The step that follows gives this probe its first readings.
            var afterCustomers = new SceneObject("Probe after", null, world).AddComponent<FixedProbe>();
            world.Step(Dt);
            var spawner = scene.Spawner;
            // Cost split while tuning: DREL_BENCH_OFF=anim,collider,agent switches that part off.
            var off = Environment.GetEnvironmentVariable("DREL_BENCH_OFF") ?? "";
            // Acts on the customers present now. The words tested are anim, collider and npc, and
            // the last disables the customer component itself. With the variable unset nothing is
            // switched off.
            foreach (var c in spawner.npcSpawnedList)
            {
                if (off.Contains("anim", StringComparison.Ordinal) && c.Anim != null) c.Anim.Enabled = false;
                if (off.Contains("collider", StringComparison.Ordinal) && c.Cold != null) c.Cold.Enabled = false;
                if (off.Contains("npc", StringComparison.Ordinal)) c.Enabled = false;
            }
            // 1,800 steps are 30 s of game time.
            const int steps = 1800;
            int inside = 0, picking = 0, queued = 0, walking = 0;
            // Before the runtime has optimised the code: what this bench used to report.
            var cold = new FrameTimes(300);
            // Has to come before Warm.Up, since afterwards the code is already optimised and this
            // figure would be lost.
            for (var i = 0; i < 300; i++)
            {
                var c0 = Stopwatch.GetTimestamp();
                world.Step(Dt);
                cold.Add(Stopwatch.GetElapsedTime(c0).TotalMilliseconds);
            }
            var passes = Warm.Up(() => { for (var i = 0; i < 300; i++) world.Step(Dt); });
            var times = new FrameTimes(steps);
            long bytes = 0, customerBytes = 0, navBytes = 0, fixedSteps = 0, updateBytes = 0, lateBytes = 0;
            // Given their full size at the start, so that the lists do not grow and allocate
            // during the measurement.
            var customerSteps = new List<long>(steps);
            var physicsSteps = new List<long>(steps);
            var navFrames = new List<long>(steps);
            for (var i = 0; i < steps; i++)
            {
                var a0 = GC.GetAllocatedBytesForCurrentThread();
                var fixedBefore = afterCustomers.Last;
                // A frame may pass without a physics step. The probes then keep their old
                // readings, and adding them again would count the earlier step twice, so the
                // values from before the step are kept to compare with.
                var physBefore = physB.Steps;
                var t0 = Stopwatch.GetTimestamp();
                world.Step(Dt);
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
                // One physics step a frame at most at this frame rate.
                if (physB.Steps != physBefore) physicsSteps.Add(physB.Last - physA.Last);
                if (afterCustomers.Last != fixedBefore)
                {
                    customerBytes += afterCustomers.Last - beforeCustomers.Last;
                    customerSteps.Add(afterCustomers.Last - beforeCustomers.Last);
                    fixedSteps++;
                }
                // The engine's call of each system costs the same between any two neighbouring
                // probes; two such calls (navigation's and the last probe's) are taken off.
                updateBytes += afterCustomers.LastUpdate - beforeCustomers.LastUpdate;
                lateBytes += afterCustomers.LastLate - beforeCustomers.LastLate;
                // If the engine's call costs 24 bytes, navA to navB reads 24. A navB to navC
                // reading of 48 then gives 0 for navigation, and one of 148 gives 100.
                var nb = (navC.Last - navB.Last) - 2 * (navB.Last - navA.Last);
                navBytes += nb;
                navFrames.Add(nb);
                // Adds up head counts over the steps. The groups overlap, so one customer can be
                // counted in several columns of the same step.
                foreach (var c in spawner.npcSpawnedList)
                {
                    if (c.GoInShop) inside++;
                    if (c.IsHoldWaiting) picking++;
                    if (c.IsArrivedCashier) queued++;
                    // Compares the squared speed, so walking means faster than 0.1 units a second.
                    if (c.Agent is { Enabled: true } a && a.Velocity.LengthSquared() > 0.01f) walking++;
                }
            }
            if (customers)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"customers' frame steps: {updateBytes / steps} bytes/frame, after-frame steps: {lateBytes / steps} bytes/frame; allocated in the customers' physics step: {customerBytes} bytes over {fixedSteps} physics steps ({customerSteps.Count(b => b == 0)} of them allocated nothing); in the navigation step: {navBytes} bytes over {steps} frames ({navFrames.Count(b => b == 0)} allocated nothing); in the physics world's step: {physicsSteps.Sum()} bytes over {physicsSteps.Count} physics steps ({physicsSteps.Count(b => b == 0)} allocated nothing)"));
            // The head counts are whole-number averages: 35,000 over 1,800 steps is printed as 19.
            return new Row(times.Median, times.P95, cold.Median, passes, bytes / (double)steps, inside / steps, picking / steps, queued / steps, walking / steps);
        }

        var bare = Step(customers: false);
        var with = Step(customers: true);

        GameWindow window;
        // Opened after the headless cases, so a machine without a display still gets their table,
        // though the exit code is 1. Other kinds of exception are passed on.
        try { window = GameWindow.Open(fullscreen: false, vsync: false); }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            Console.Error.WriteLine($"bench: no window ({e.Message})");
            Print(inv, bare, with, null);
            return 1;
        }
        Drawn drawn;
        var (world, scene) = Create(data, headless: false, customers: true);
        using (world)
        {
            // The window is attached before the warm-up, so the world is already tied to it when
            // the crowd starts to move.
            window.Attach(world);
            WarmUp(world, scene, true);
            using var renderer = new SceneRenderer(world.Log);
            // The same order of calls as the timed loop below, so the warm-up runs the code that
            // is measured afterwards.
            void Frame() { window.BeginFrame(world); world.Step(Dt); renderer.Draw(world, window.Width, window.Height); window.EndFrame(); }
            Warm.Up(() => { for (var i = 0; i < 60; i++) Frame(); });
            var whole = new FrameTimes(frames);
            var draw = new FrameTimes(frames);
            long bytes = 0;
            for (var i = 0; i < frames; i++)
            {
                var a0 = GC.GetAllocatedBytesForCurrentThread();
                var f0 = Stopwatch.GetTimestamp();
                window.BeginFrame(world);
                world.Step(Dt);
                // The second clock starts after the step, so the drawing figure covers Draw and
                // EndFrame, while the whole-frame figure also holds BeginFrame and the step.
                var t0 = Stopwatch.GetTimestamp();
                renderer.Draw(world, window.Width, window.Height);
                window.EndFrame();
                draw.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                whole.Add(Stopwatch.GetElapsedTime(f0).TotalMilliseconds);
                bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            }
            var bareTimes = new FrameTimes(frames);
            // Runs on the same world straight after our own loop, so both draw the same shop,
            // though the customers have moved on by then. The samples come back through bareTimes,
            // and the returned mean is not needed.
            BareLoop.Run(world, window, frames, times: bareTimes);
            // The Max keeps a run of zero frames from dividing by zero.
            drawn = new Drawn(whole, draw, bareTimes, bytes / Math.Max(1, frames));
        }
        // Closed last: the renderer and then the world have been disposed at the end of the block
        // above, while the window was still open.
        window.Close();
        try { Directory.Delete(data, true); } catch (IOException) { }
        Print(inv, bare, with, drawn);
        return 0;
    }

    /// <summary>
    /// One line of the first table. Inside, Picking, Queued and Walking are averages per step, not
    /// totals.
    /// </summary>
    sealed record Row(double Median, double P95, double ColdMedian, int WarmPasses, double Bytes, int Inside, int Picking, int Queued, int Walking);
    sealed record Drawn(FrameTimes Whole, FrameTimes Draw, FrameTimes Bare, long Bytes);

    /// <summary>
    /// Without a drawn result the second table is left out. Numbers are formatted with the
    /// invariant culture, so the decimal sign does not depend on the machine.
    /// </summary>
    static void Print(CultureInfo inv, Row bare, Row with, Drawn? drawn)
    {
        Console.WriteLine("Drel Mart customers benchmark: the shop scene, 1800 engine steps of 1/60 s after a 40 s warm-up and the runtime's optimisation (warm-up passes until no method is compiled)");
        Console.WriteLine();
        Console.WriteLine("| case                                        | median ms/step | p95 ms | bytes/frame | median before optimised | warm-up passes | inside | picking | queued | walking |");
        Console.WriteLine("|---------------------------------------------|---------------:|-------:|------------:|------------------------:|---------------:|-------:|--------:|-------:|--------:|");
        void Line(string name, Row r) => Console.WriteLine(string.Create(inv,
            $"| {name,-43} | {r.Median,14:0.000} | {r.P95,6:0.000} | {r.Bytes,11:0} | {r.ColdMedian,23:0.000} | {r.WarmPasses,14} | {r.Inside,6} | {r.Picking,7} | {r.Queued,6} | {r.Walking,7} |"));
        Line("shop scene, no customers (bare step)", bare);
        Line("shop scene, 20 customers", with);
        // Subtracts the two medians; it is not the median of per-step differences. With 1.2 ms and
        // 0.5 ms the line shows 0.700.
        Console.WriteLine(string.Create(inv, $"| customers and navigation (difference)       | {with.Median - bare.Median,14:0.000} | {with.P95 - bare.P95,6:0.000} | {with.Bytes - bare.Bytes,11:0} | {with.ColdMedian - bare.ColdMedian,23:0.000} |"));
        if (drawn is { } d)
        {
            Console.WriteLine();
            Console.WriteLine("| drawn at 1280x720 with 20 customers         | median ms | p95 ms | fps at median | bytes/frame |");
            Console.WriteLine("|---------------------------------------------|----------:|-------:|--------------:|------------:|");
            // Frames a second come from the median time: 4 ms gives 250. Bytes were counted for
            // the whole frame alone, so the two rows below leave that column blank.
            Console.WriteLine(string.Create(inv, $"| our renderer, whole frame (step + draw)     | {d.Whole.Median,9:0.000} | {d.Whole.P95,6:0.00} | {1000 / d.Whole.Median,13:0} | {d.Bytes,11} |"));
            Console.WriteLine(string.Create(inv, $"| our renderer, drawing only                  | {d.Draw.Median,9:0.000} | {d.Draw.P95,6:0.00} | {1000 / d.Draw.Median,13:0} |             |"));
            Console.WriteLine(string.Create(inv, $"| bare raylib DrawMesh loop, drawing          | {d.Bare.Median,9:0.000} | {d.Bare.P95,6:0.00} | {1000 / d.Bare.Median,13:0} |             |"));
        }
    }
}
