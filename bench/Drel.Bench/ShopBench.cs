/*
 * Measures the shop scene frame by frame in two ways. Run boots separate worlds for standing and
 * walking, for holding a box, for moving a shelf and, if asked, for a real window; it times their
 * frames with Sample, and Print turns the samples into a table. Types instead plays one chosen
 * scene under an AllocationTypes listener and prints what that recorded. Walk, HoldBoxAtShelf and
 * LiftShelf bring the player into a situation by scripted input before the recorded frames begin.
 * Side notes gather in two static strings that Print shows below the table.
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
/// The shop scene as the player first sees it, standing still after a warm-up: time and managed
/// bytes allocated per frame for the engine step, the UI draw list, our whole drawn frame and a
/// bare raylib loop over the same meshes. Steady state should allocate nothing.
/// </summary>
static class ShopBench
{
    /// <summary>
    /// Frames in one warm-up pass. Warm.Up is handed the whole pass as a delegate, while the
    /// windowed branch of Types plays it just once.
    /// </summary>
    const int WarmUp = 240;
    /// <summary>
    /// RunWindowed fills layoutNote and the headless cases in Run append to layoutRuns; Print
    /// leaves out whichever is still empty.
    /// </summary>
    static string layoutNote = "", layoutRuns = "";

    /// <summary>Per-frame times and bytes of one measured case.</summary>
    sealed class Sample(string name, int frames)
    {
        /// <summary>
        /// Only the presence of the variable matters, not its value; it turns on one message for
        /// each frame that allocates.
        /// </summary>
        static readonly bool Debug = Environment.GetEnvironmentVariable("DREL_BENCH_DEBUG") != null;
        public readonly string Name = name;
        /// <summary>
        /// One slot per frame, so a sample can take at most as many Begin and End pairs as the
        /// frames it was made for; one more would run past the array.
        /// </summary>
        public readonly double[] Ms = new double[frames];
        public long ThreadBytes, TotalBytes;
        /// <summary>Frames that allocated at all: a one-off (an object spawned) shows as a few, a per-frame cost as all.</summary>
        public int Allocating;
        /// <summary>
        /// Frames finished so far, which is also the next free slot in Ms.
        /// </summary>
        public int Count;
        /// <summary>
        /// Start values of the frame now open. There is only one set, so a sample cannot be nested
        /// in itself; different samples can.
        /// </summary>
        long t0, a0, g0;

        /// <summary>
        /// The clock is read last here and first in End, so reading the allocation counters stays
        /// out of this sample's time. The true asks for a precise total over all threads, which
        /// costs more than the thread's own counter.
        /// </summary>
        public void Begin() { a0 = GC.GetAllocatedBytesForCurrentThread(); g0 = GC.GetTotalAllocatedBytes(true); t0 = Stopwatch.GetTimestamp(); }

        public void End()
        {
            Ms[Count++] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (bytes > 0 && Debug) Console.Error.WriteLine($"{Name}: frame {Count - 1} allocated {bytes} B");
            ThreadBytes += bytes;
            // Goes by this thread's bytes only; what other threads allocate shows up in TotalBytes
            // alone.
            if (bytes > 0) Allocating++;
            TotalBytes += GC.GetTotalAllocatedBytes(true) - g0;
        }
    }

    /// <summary>Steps the headless shop (and builds its draw list) under the allocation listener.</summary>
    public static int Types(int frames, bool drawList, bool window, bool props, bool walk, bool hold = false, bool lift = false, bool customers = false)
    {
        var data = Path.Combine(Path.GetTempPath(), "drel-bench-types-" + Environment.ProcessId);
        using var listener = new AllocationTypes();
        if (window)
        {
            var w = GameWindow.Open(fullscreen: false, vsync: false);
            // --customers: the look bench's scene, the stocked shop with twenty customers about.
            ShopScene? crowd = null;
            // The using statement needs one expression that yields the world, so the scene that
            // CustomersBench returns beside it is handed out through the captured crowd variable.
            World Scene()
            {
                if (!customers) return props ? BenchScene.Create(data, headless: false) : Boot(data, headless: false);
                var (cw, cs) = CustomersBench.Create(data, headless: false, customers: true);
                crowd = cs;
                return cw;
            }
            using (var world = Scene())
            {
                w.Attach(world);
                if (crowd != null) CustomersBench.WarmUp(world, crowd, true);
                using var renderer = new SceneRenderer(world.Log);
                world.UI.TextMeasurer = renderer.Fonts;
                if (walk) Walk(world);
                for (var i = 0; i < frames + WarmUp; i++)
                {
                    // Warm-up and recorded frames share one loop: with 100 frames asked for it
                    // runs 340 times, and the listener hears the last 100.
                    if (i == WarmUp) listener.Start();
                    w.BeginFrame(world); world.Step(1 / 60f); renderer.Draw(world, w.Width, w.Height); w.EndFrame();
                }
                // Stopped inside the block, so that disposing the renderer and the world is not
                // recorded.
                listener.Stop();
            }
            w.Close();
            try { Directory.Delete(data, true); } catch (IOException) { }
            // The condition is never true, so this simply waits half a second; it has to come
            // before Print, or late ticks would be missing from the list.
            SpinWait.SpinUntil(static () => false, 500); // the runtime delivers the last ticks on its own thread
            listener.Print(Console.Out);
            return 0;
        }
        ShopScene? headlessCrowd = null;
        World HeadlessScene()
        {
            if (!customers) return props ? BenchScene.Create(data, headless: true) : Boot(data, headless: true);
            var (cw, cs) = CustomersBench.Create(data, headless: true, customers: true);
            headlessCrowd = cs;
            return cw;
        }
        using (var world = HeadlessScene())
        {
            if (headlessCrowd != null) CustomersBench.WarmUp(world, headlessCrowd, true);
            if (walk) Walk(world);
            // A failed set-up is only reported; the frames are still recorded, with the player
            // wherever the attempt left him.
            if (hold && !HoldBoxAtShelf(world)) Console.Error.WriteLine("bench: the box was not picked up");
            if (lift && !LiftShelf(world)) Console.Error.WriteLine("bench: the shelf was not lifted");
            // Both the step and the draw list are warmed, whichever of the two is recorded
            // afterwards.
            Warm.Up(() => { for (var i = 0; i < WarmUp; i++) { world.Step(1 / 60f); world.UI.BuildDrawList(); } });
            listener.Start();
            // Records one kind of work alone, so that a type in the output can be traced to either
            // the step or the draw list.
            for (var i = 0; i < frames; i++) { if (!drawList) world.Step(1 / 60f); else world.UI.BuildDrawList(); }
            listener.Stop();
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        SpinWait.SpinUntil(static () => false, 500); // the runtime delivers the last ticks on its own thread
        listener.Print(Console.Out);
        return 0;
    }

    public static int Run(int frames, bool withWindow)
    {
        // A common stem: each world gets its own suffix, so none starts from files another has
        // saved.
        var data = Path.Combine(Path.GetTempPath(), "drel-bench-shop-" + Environment.ProcessId);
        var results = new List<Sample>();
        try
        {
            using (var world = Boot(data + "-h", headless: true))
            {
                Warm.Up(() => { for (var i = 0; i < WarmUp; i++) { world.Step(1 / 60f); world.UI.BuildDrawList(); } });
                var step = new Sample("engine step (headless)", frames);
                var list = new Sample("UI draw list build (headless)", frames);
                for (var i = 0; i < frames; i++)
                {
                    // The two are timed separately but alternate as in a real frame, so each list
                    // is built from a freshly stepped world.
                    step.Begin(); world.Step(1 / 60f); step.End();
                    list.Begin(); world.UI.BuildDrawList(); list.End();
                }
                results.Add(step);
                results.Add(list);
                // A whole layout pass, as when anything on the interface moves (a notice floating up).
                var pass = new Sample("UI layout pass, forced (headless)", frames);
                // Marking the layout as stale happens outside the timing, and without it
                // UpdateLayout could find nothing to do. The world is not stepped here, so the
                // same interface is laid out each time.
                for (var i = 0; i < frames; i++) { world.UI.InvalidateLayout(); pass.Begin(); world.UI.UpdateLayout(); pass.End(); }
                results.Add(pass);
                var cmds = world.UI.BuildDrawList().Commands;
                double area = 0;
                // Overlapping rectangles are counted each time they occur, so the sum can exceed
                // the area of the screen.
                foreach (var c in cmds) area += c.Rect.Width * c.Rect.Height;
                layoutRuns += $"UI draw list: {cmds.Count} commands covering {area:0} px²; ";

                // Looking and walking about: the aim moves over doors, boxes and shelves.
                Walk(world);
                // Walking takes other paths through the step than standing still, so it is warmed
                // again before it is timed.
                Warm.Up(() => { for (var i = 0; i < WarmUp; i++) { world.Step(1 / 60f); world.UI.BuildDrawList(); } });
                var walk = new Sample("engine step, walking in circles (headless)", frames);
                var walkRuns = world.UI.LayoutRuns;
                // The draw list is built outside the timing: the interface keeps up with the
                // world, but the sample holds the step alone.
                for (var i = 0; i < frames; i++) { walk.Begin(); world.Step(1 / 60f); walk.End(); world.UI.BuildDrawList(); }
                results.Add(walk);
                layoutRuns += $"{walk.Name}: {world.UI.LayoutRuns - walkRuns} layout runs, ends at {world.FindObjectOfType<DrelCharacter>()?.Transform.Position}; ";
            }

            using (var world = Boot(data + "-b", headless: true))
            {
                // Holding the first box, aiming at a shelf's slot group: the fill prompt and marker are up.
                var holding = HoldBoxAtShelf(world);
                Warm.Up(() => { for (var i = 0; i < WarmUp; i++) { world.Step(1 / 60f); world.UI.BuildDrawList(); } });
                var hold = new Sample(holding ? "engine step, box in hand at a shelf (headless)" : "engine step, box NOT picked up (headless)", frames);
                var holdRuns = world.UI.LayoutRuns;
                var spawner = world.FindObjectOfType<DrelNPC>();
                // The count so far is subtracted at the end, so the note gives only the customers
                // who came during the measured frames; without a spawner both are 0.
                var arrived = spawner?.totalNPCSpawned ?? 0;
                for (var i = 0; i < frames; i++) { hold.Begin(); world.Step(1 / 60f); hold.End(); world.UI.BuildDrawList(); }
                results.Add(hold);
                // The street's customers keep coming meanwhile: a new one's first frames allocate.
                layoutRuns += $"{hold.Name}: {world.UI.LayoutRuns - holdRuns} layout runs, customers arrived: {(spawner?.totalNPCSpawned ?? 0) - arrived}; ";
            }

            using (var world = Boot(data + "-f", headless: true))
            {
                // A shelf lifted, its ghost on the floor: placement is tested every frame.
                var lifted = LiftShelf(world);
                Warm.Up(() => { for (var i = 0; i < WarmUp; i++) { world.Step(1 / 60f); world.UI.BuildDrawList(); } });
                var lift = new Sample(lifted ? "engine step, moving a shelf (headless)" : "engine step, shelf NOT lifted (headless)", frames);
                var liftRuns = world.UI.LayoutRuns;
                for (var i = 0; i < frames; i++) { lift.Begin(); world.Step(1 / 60f); lift.End(); world.UI.BuildDrawList(); }
                results.Add(lift);
                layoutRuns += $"{lift.Name}: {world.UI.LayoutRuns - liftRuns} layout runs; ";
            }

            // Without a window the run ends with 1 and prints no table, not even for the headless
            // cases already measured; the finally block still removes their directories.
            if (withWindow && !RunWindowed(data + "-w", frames, results)) return 1;
        }
        finally
        {
            // Each directory has its own try, so one that cannot be deleted does not keep the
            // others from being removed.
            foreach (var d in new[] { data + "-h", data + "-b", data + "-f", data + "-w" })
                try { if (Directory.Exists(d)) Directory.Delete(d, true); } catch (IOException) { }
        }
        Print(frames, results);
        return 0;
    }

    /// <summary>
    /// Brings the player to the state of moving a shelf: stand before it, aim, hold the button,
    /// then turn to open floor. Returns false if the player, his camera or the shelf group is
    /// missing, or if the game does not report a moved object at the end.
    /// </summary>
    static bool LiftShelf(World world)
    {
        var input = world.UseScriptedInput();
        for (var i = 0; i < 30; i++) world.Step(1 / 60f);
        var player = world.FindObjectOfType<DrelCharacter>();
        var shelf = world.FindObjectsOfType<DrelShelf>().FirstOrDefault(s => s.Name == "Pantry Shelf #1");
        var group = shelf?.Shelfs.FirstOrDefault(g => g.Name == "Group 0-0");
        if (player?.CameraTransform == null || group == null) return false;
        var g = group.Transform.Position;
        // Stands 1.6 units off on the negative Z side and aims slightly above the group's origin:
        // for a group at (4, 1, 6) the feet go to (4, 0, 4.4) and the camera looks at (4, 1.2, 6).
        player.Transform.Position = new Vector3(g.X, 0, g.Z - 1.6f);
        player.CameraTransform.LookAt(g + new Vector3(0, 0.2f, 0));
        // One step lets the game take in the new position and aim before the button goes down.
        world.Step(1 / 60f);
        input.Hold(0, 0, 120);
        // Runs two steps beyond the 120 given to Hold.
        for (var i = 0; i < 122; i++) world.Step(1 / 60f);
        // Moves away from the shelf's place and looks at a point on the floor two units ahead,
        // where the ghost can be shown.
        player.Transform.Position = new Vector3(0, 0, 3);
        player.CameraTransform.LookAt(new Vector3(0, 0, 5));
        world.Step(1 / 60f);
        return world.FindObjectOfType<BooleanManager>() is { IsMovingObject: true };
    }

    /// <summary>
    /// Picks up a box and carries it to a shelf. Returns false if something it needs is missing or
    /// the game does not report a held box; a caller can go on either way, since the world stays
    /// usable.
    /// </summary>
    static bool HoldBoxAtShelf(World world)
    {
        var input = world.UseScriptedInput();
        for (var i = 0; i < 3; i++) world.Step(1 / 60f);
        var player = world.FindObjectOfType<DrelCharacter>();
        var box = world.FindObjectsOfType<DrelBox>().FirstOrDefault(b => b.Name == "Interactive Box #1");
        var shelf = world.FindObjectsOfType<DrelShelf>().FirstOrDefault(s => s.Name == "Pantry Shelf #1");
        var group = shelf?.Shelfs.FirstOrDefault(g => g.Name == "Group 1-0");
        if (player?.CameraTransform == null || box == null || group == null) return false;
        // Places the player and steps once, so that the game has worked out what he is aiming at
        // before the next input.
        void StandAndAim(Vector3 feet, Vector3 target)
        {
            player.Transform.Position = feet;
            player.CameraTransform!.LookAt(target);
            world.Step(1 / 60f);
        }
        var p = box.Transform.Position;
        // For a box at (2, 0.3, 5) the feet go to (2, 0, 3.2), 1.8 units before it, with the
        // camera on the box itself.
        StandAndAim(new Vector3(p.X, 0, p.Z - 1.8f), p);
        world.Step(1 / 60f);
        input.Tap(0, 0);
        // Gives the tap a few frames to take effect before the player is moved off to the shelf.
        for (var i = 0; i < 3; i++) world.Step(1 / 60f);
        var g = group.Transform.Position;
        StandAndAim(new Vector3(g.X, 0, g.Z - 1.4f), g + new Vector3(0, 0.15f, 0));
        return world.FindObjectOfType<BooleanManager>() is { IsHoldingBox: true };
    }

    /// <summary>
    /// A steady turn together with steady forward movement makes a circle, so the player stays in
    /// the shop however many frames are run.
    /// </summary>
    static void Walk(World world) => world.UseScriptedInput().SetAxis("RotationX", 0.7f).SetAxis("Vertical", 1f);

    static World Boot(string data, bool headless)
    {
        // The fixed seed gives each world the same random start, which keeps the cases and
        // repeated runs comparable.
        var world = new World(new WorldOptions { DataPath = data, Seed = 7, Headless = headless });
        GameBoot.Start(world);
        return world;
    }

    static bool RunWindowed(string data, int frames, List<Sample> results)
    {
        GameWindow window;
        // Only a missing display or native library is expected here and turned into false; other
        // exceptions go on to the caller.
        try { window = GameWindow.Open(fullscreen: false, vsync: false); }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            Console.Error.WriteLine($"bench: no window ({e.Message}); run under a display or xvfb-run");
            return false;
        }
        using (var world = Boot(data, headless: false))
        {
            window.Attach(world);
            using var renderer = new SceneRenderer(world.Log);
            world.UI.TextMeasurer = renderer.Fonts;
            // The window's own input, as the game reads it (nothing is pressed under a virtual display).
            world.Input.Source = new Drel.Desktop.Input.RaylibInputSource(window);
            Warm.Up(() => { for (var i = 0; i < WarmUp; i++) { window.BeginFrame(world); world.Step(1 / 60f); renderer.Draw(world, window.Width, window.Height); window.EndFrame(); } });

            // These three samples nest: submit lies within draw, and draw within whole. Their
            // times overlap and must not be added up.
            var whole = new Sample("our whole frame (step + draw + present)", frames);
            var draw = new Sample("our drawing only (scene + UI + present)", frames);
            // Submitting the frame, before the present where the GL driver does the pixel work.
            var submit = new Sample("our renderer.Draw call (before present)", frames);
            for (var i = 0; i < frames; i++)
            {
                whole.Begin();
                window.BeginFrame(world);
                world.Step(1 / 60f);
                draw.Begin();
                submit.Begin();
                renderer.Draw(world, window.Width, window.Height);
                submit.End();
                // Ends the frame after submit has closed but before draw does, so the difference
                // between those two samples is mainly the present.
                window.EndFrame();
                draw.End();
                whole.End();
            }
            results.Add(whole);
            results.Add(draw);
            results.Add(submit);
            var runs = world.UI.LayoutRuns;
            // Extra frames after the timed ones, used only to see whether the layout still runs
            // when nothing changes.
            for (var i = 0; i < 60; i++) { window.BeginFrame(world); world.Step(1 / 60f); renderer.Draw(world, window.Width, window.Height); window.EndFrame(); }
            layoutNote = $"UI layout runs in 60 more steady frames: {world.UI.LayoutRuns - runs}; {renderer.DrawnObjects} objects drawn, {renderer.CulledObjects} culled, {renderer.DrawCalls} draw calls";

            var bare = new Sample("bare raylib DrawMesh loop (draw + present)", frames);
            // The loop gets this sample's Begin and End as delegates, so its frames are taken by
            // the same clock and counters as ours. It needs the world's meshes and the open
            // window, hence its place inside the block.
            BareLoop.Run(world, window, frames, bare.Begin, bare.End);
            results.Add(bare);
        }
        // Comes after the block, so the renderer and then the world are disposed while the window
        // is still open.
        window.Close();
        return true;
    }

    static void Print(int frames, List<Sample> results)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"Drel Mart shop scene benchmark: {frames} steady frames after warm-up passes of {WarmUp} frames until the runtime has optimised the frame, Release build expected");
        Console.WriteLine();
        Console.WriteLine("| case                                           |   min ms | median ms |   p95 ms |   max ms | bytes/frame (thread) | bytes/frame (all threads) | frames allocating |");
        Console.WriteLine("|------------------------------------------------|---------:|----------:|---------:|---------:|---------------------:|--------------------------:|------------------:|");
        foreach (var s in results)
        {
            // Sorts a copy, cut to the frames really taken, and leaves Ms in the order of the
            // frames.
            var ms = s.Ms.AsSpan(0, s.Count).ToArray();
            Array.Sort(ms);
            // With an even count this is the upper of the two middle values: of 100 times, the one
            // at index 50.
            var median = ms.Length == 0 ? 0 : ms[ms.Length / 2];
            // Nearest rank: of 100 times it takes index 94, the 95th smallest; of 10 it takes
            // index 9, which is the slowest.
            var p95 = ms.Length == 0 ? 0 : ms[Math.Min(ms.Length - 1, (int)Math.Ceiling(0.95 * ms.Length) - 1)];
            // The bytes are averages, so read them beside the last column: one frame of 6,000
            // bytes among 600 shows as 10.0 bytes a frame, but as 1 of 600 allocating.
            Console.WriteLine(string.Create(inv,
                $"| {s.Name,-46} | {ms[0],8:0.000} | {median,9:0.000} | {p95,8:0.000} | {ms[^1],8:0.000} | {s.ThreadBytes / (double)s.Count,20:0.0} | {s.TotalBytes / (double)s.Count,25:0.0} | {s.Allocating,8} of {s.Count,-6} |"));
        }
        if (layoutNote.Length > 0) { Console.WriteLine(); Console.WriteLine(layoutNote); }
        if (layoutRuns.Length > 0) { Console.WriteLine(); Console.WriteLine($"In {frames} frames: {layoutRuns}"); }
    }
}
