/*
 * Damages copies of a save and of a preferences file in many parallel runs and checks that the
 * game loads, keeps and rewrites them properly. Run prepares the undamaged bytes once, then passes
 * each index to OneSave or OnePrefs, which draw their choices from seed and index and work in a
 * folder of their own. Their findings go into a shared Tally, so while runs are going its counters
 * change only through Interlocked and its collections are concurrent ones. Print reads a tally
 * after its parallel loop has ended, and Run turns the failure counts into an exit code.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using Drel.Engine;
using Drel.Game;

namespace Drel.SaveTool;

/// <summary>
/// Runs the game's load path in-process on seeded damage to a rich save and to a preferences
/// file, and counts what became of each: a crash (an exception out of the load, or one the world
/// caught and logged), kept aside, salvaged, or accepted; plus runs whose save handlers did not
/// write, files lost, and saves that did not read back cleanly.
/// </summary>
public static class Fuzz
{
    /// <summary>
    /// The order must match the json array in Run (shop, other, daily, npc), because one index
    /// picks both the file name and its contents.
    /// </summary>
    static readonly string[] Files =
    [
        DataRuntimeManager.SHOP_DATA_RUNTIME_FILE_NAME, DataRuntimeManager.OTHER_DATA_RUNTIME_FILE_NAME,
        DataRuntimeManager.DAILY_DATA_RUNTIME_FILE_NAME, DataRuntimeManager.NPC_DATA_RUNTIME_FILE_NAME,
    ];

    sealed class Tally
    {
        /// <summary>
        /// These are fields because Interlocked.Increment needs them by reference. One run can add
        /// to several, for instance Salvaged, Boots and Lost.
        /// </summary>
        public int Runs, Crashes, KeptAside, Salvaged, Accepted, Unreadable, NoHandlers, Lost, NotClean, Boots, BootExceptions;
        public readonly ConcurrentDictionary<string, int> CrashKinds = new();
        /// <summary>How the values beyond play came out, by kind and outcome.</summary>
        public readonly ConcurrentDictionary<string, int> PlayOutcomes = new();
        /// <summary>
        /// Entries arrive in the order the threads finish, so the few that Print shows can differ
        /// between two runs with the same seed.
        /// </summary>
        public readonly ConcurrentQueue<string> Examples = new();
    }

    /// <summary>
    /// Returns 0 when no failure was counted and 1 otherwise. A bootEvery of zero or less means no
    /// full boots, and a null keepDir means that crashed folders are not copied.
    /// </summary>
    public static int Run(int saves, int prefs, int seed, int bootEvery, string? keepDir)
    {
        // The process id keeps two fuzz runs on one machine out of each other's folders.
        var root = Path.Combine(Path.GetTempPath(), "drel-fuzz-" + Environment.ProcessId);
        Directory.CreateDirectory(root);
        var sw = Stopwatch.StartNew();
        Console.WriteLine($"Building the rich save (seed {seed})...");
        var rich = RichSave.Build(shelves: 24, boxes: 16, customers: 6, seed);
        var json = new[] { JsonHelper.ToJson(rich.Shop), JsonHelper.ToJson(rich.Other), JsonHelper.ToJson(rich.Daily), JsonHelper.ToJson(rich.Npc) }
            .Select(Encoding.UTF8.GetBytes).ToArray();
        // Compressed once and shared: every run writes three of these files as they are, and
        // damages the fourth or its JSON. All threads read the same arrays, so a mutator must
        // leave its input unchanged.
        var zlib = json.Select(j => CompressHelper.Compress(j)).ToArray();
        Mutator.Bomb();

        var saveTally = new Tally();
        // The test for bootEvery > 0 also guards the remainder against division by zero. With
        // bootEvery 50, runs 0, 50, 100 and so on start the full game.
        Parallel.For(0, saves, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
            OneSave(i, seed, json, zlib, root, saveTally, bootEvery > 0 && i % bootEvery == 0, keepDir));
        Print($"save files: {saves}", saveTally);

        var prefsText = RichPrefs(root);
        var prefTally = new Tally();
        Parallel.For(0, prefs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
            OnePrefs(i, seed, prefsText, root, prefTally, keepDir));
        Print($"preference files: {prefs}", prefTally);
        Console.WriteLine($"({sw.Elapsed.TotalSeconds:0} s)");
        try { Directory.Delete(root, true); } catch (IOException) { }
        // Files kept aside or salvaged are proper outcomes and do not count here. Unreadable files
        // and boot exceptions are printed but leave the exit code alone. OnePrefs does not touch
        // NoHandlers or NotClean, so only two preference counters are added.
        var bad = saveTally.Crashes + saveTally.NoHandlers + saveTally.Lost + saveTally.NotClean + prefTally.Crashes + prefTally.Lost;
        return bad == 0 ? 0 : 1;
    }

    static void Print(string title, Tally t)
    {
        Console.WriteLine();
        Console.WriteLine(title);
        Console.WriteLine($"  crashes (exceptions out of the load path or logged by it): {t.Crashes}");
        Console.WriteLine($"  kept aside (cannot be parsed; record started afresh):     {t.KeptAside}");
        Console.WriteLine($"  salvaged (bad values reset and named; copy kept aside):   {t.Salvaged}");
        Console.WriteLine($"  accepted (loaded as they are):                            {t.Accepted}");
        if (t.Unreadable > 0) Console.WriteLine($"  left untouched (could not be kept aside):                 {t.Unreadable}");
        Console.WriteLine($"  runs without save handlers:                               {t.NoHandlers}");
        Console.WriteLine($"  files lost:                                               {t.Lost}");
        // The title decides which lines appear: it must begin with "save" for the lines that only
        // OneSave fills.
        if (t.Runs > 0 && title.StartsWith("save", StringComparison.Ordinal))
        {
            Console.WriteLine($"  next save not read back cleanly:                          {t.NotClean}");
            Console.WriteLine($"  full game boots on the damaged save: {t.Boots}, with exceptions in game code: {t.BootExceptions}");
        }
        foreach (var (kind, n) in t.PlayOutcomes.OrderBy(k => k.Key)) Console.WriteLine($"    {kind}: {n}");
        foreach (var (kind, n) in t.CrashKinds.OrderBy(k => k.Key)) Console.WriteLine($"    crash kind {kind}: {n}");
        foreach (var e in t.Examples.Take(8)) Console.WriteLine("    e.g. " + e);
    }

    /// <summary>
    /// A logged exception is recognised by a stack trace line in its message, in the form .NET
    /// prints them. An error logged without its trace is not counted.
    /// </summary>
    static int LoggedExceptions(World w) => w.Log.Entries.Count(e => e.Message.Contains("\n   at ", StringComparison.Ordinal));

    static void OneSave(int i, int seed, byte[][] json, byte[][] zlib, string root, Tally t, bool boot, string? keepDir)
    {
        // Seed and index alone fix the choices, whichever thread takes the run: seed 1 and run 5
        // give 7924. The order of the draws matters too, since an added draw shifts every choice
        // after it.
        var rng = new Random(seed * 7919 + i);
        var f = rng.Next(Files.Length);
        // About one run in four damages the compressed bytes; the others damage the JSON inside.
        var zlibLevel = rng.Next(4) == 0;
        var kind = zlibLevel ? Mutator.ZlibKinds[rng.Next(Mutator.ZlibKinds.Length)] : Mutator.JsonKinds[rng.Next(Mutator.JsonKinds.Length)];
        // The bomb is slow to inflate: a few of them tell as much as many.
        if (kind == "inflation bomb" && rng.Next(8) != 0) kind = "zlib bit flips";
        // Damaged JSON is compressed again, so the file still inflates and the damage reaches the
        // parser instead of stopping at decompression.
        var mutated = zlibLevel ? Mutator.MutateZlib(zlib[f], kind, rng) : CompressHelper.Compress(Mutator.MutateJson(json[f], kind, rng));

        var dir = Path.Combine(root, "s" + i);
        var dt = Path.Combine(dir, "DT");
        Directory.CreateDirectory(dt);
        // Only file f is damaged; the other three are intact, so a bad outcome can be traced to
        // one file and one kind of damage.
        for (var k = 0; k < Files.Length; k++) File.WriteAllBytes(Path.Combine(dt, Files[k]), k == f ? mutated : zlib[k]);
        Interlocked.Increment(ref t.Runs);

        // Stays non-null only while a world is open, so the finally block knows whether one still
        // has to be closed.
        World? w = null;
        try
        {
            // The inner try separates exceptions out of the load, reported with the top of their
            // stack trace, from those thrown later, which the outer catch marks "after load".
            try
            {
                w = new World(new WorldOptions { DataPath = dir, Headless = true, Seed = i });
                if (boot) GameBoot.Start(w);
                else GameManagers.Ensure(w);
            }
            catch (Exception e)
            {
                Crash(t, kind, $"{Files[f]} {kind}: {e.GetType().Name}: {e.Message} {e.StackTrace?.Split('\n').Take(4).Aggregate((a, b) => a + " / " + b)}", dir, keepDir);
                return;
            }
            var m = w.FindObjectOfType<DataRuntimeManager>(includeInactive: true);
            if (m == null) { Crash(t, kind, "no data manager", dir, keepDir); return; }
            // With only the managers running, a logged exception comes from the load and counts as
            // a crash. A full boot also runs game code, so its exceptions are counted apart as
            // BootExceptions further down.
            if (LoggedExceptions(w) > 0 && !boot)
            {
                Crash(t, kind, $"{Files[f]} {kind}: logged: {w.Log.Entries.First(e => e.Message.Contains("\n   at ", StringComparison.Ordinal)).Message.Split('\n')[0]}", dir, keepDir);
                return;
            }
            // A file without a recorded outcome counts as Missing. That adds to none of the four
            // outcome counters, and the check below then reports the file as lost.
            var outcome = m.Outcomes.GetValueOrDefault(Files[f], LoadOutcome.Missing);
            switch (outcome)
            {
                case LoadOutcome.KeptAside: Interlocked.Increment(ref t.KeptAside); break;
                case LoadOutcome.Salvaged: Interlocked.Increment(ref t.Salvaged); break;
                case LoadOutcome.Loaded: Interlocked.Increment(ref t.Accepted); break;
                case LoadOutcome.Unreadable: Interlocked.Increment(ref t.Unreadable); break;
            }
            if (kind is "beyond play" or "many entries") t.PlayOutcomes.AddOrUpdate($"{kind}, {outcome}", 1, (_, n) => n + 1);
            if (boot)
            {
                Interlocked.Increment(ref t.Boots);
                // The number logged during start goes into the example, to tell start errors from
                // those of the following 30 frames, half a second of play. Either sort marks the
                // boot as having exceptions.
                var before = LoggedExceptions(w);
                for (var s = 0; s < 30; s++) w.Step(1 / 60f);
                if (LoggedExceptions(w) > 0)
                {
                    Interlocked.Increment(ref t.BootExceptions);
                    t.Examples.Enqueue($"boot {Files[f]} {kind}: {w.Log.Entries.First(e => e.Message.Contains("\n   at ", StringComparison.Ordinal)).Message.Split('\n')[0]} ({before} during start)");
                }
            }

            // The damaged bytes must still be somewhere: aside (kept or copied) or untouched in place.
            var aside = Directory.GetFiles(dt, Files[f] + ".damaged-*");
            // Must be worked out before the focus loss below, which writes a new save over the
            // folder. The copy has to match the damaged bytes exactly; an accepted file needs no
            // copy.
            var kept = outcome switch
            {
                LoadOutcome.KeptAside or LoadOutcome.Salvaged => aside.Any(a => File.ReadAllBytes(a).AsSpan().SequenceEqual(mutated)),
                LoadOutcome.Unreadable => File.ReadAllBytes(Path.Combine(dt, Files[f])).AsSpan().SequenceEqual(mutated),
                LoadOutcome.Loaded => true,
                _ => false,
            };

            // The save handlers: losing focus writes a set, with its manifest.
            w.SetFocus(false);
            // The folder began with just the four data files, so a manifest shows that a whole set
            // was written.
            if (!File.Exists(Path.Combine(dt, SaveSet.ManifestName)) || m.LastSaveFailed)
            {
                Interlocked.Increment(ref t.NoHandlers);
                t.Examples.Enqueue($"no save after {Files[f]} {kind}");
            }
            // A file that could not be kept aside must also survive the save just made, so the
            // earlier answer is replaced by a fresh comparison.
            if (outcome == LoadOutcome.Unreadable) kept = File.ReadAllBytes(Path.Combine(dt, Files[f])).AsSpan().SequenceEqual(mutated);
            if (!kept)
            {
                Interlocked.Increment(ref t.Lost);
                t.Examples.Enqueue($"lost {Files[f]} {kind} ({outcome})");
            }
            // Closed before the second world opens the same folder, so that world also sees
            // whatever quitting wrote. Clearing w keeps the finally block from disposing it twice.
            w.Dispose();
            w = null;

            // What was saved reads back as it was written: nothing bad is carried into the next save.
            using var again = new World(new WorldOptions { DataPath = dir, Headless = true, Seed = i });
            GameManagers.Ensure(again);
            var m2 = again.FindObjectOfType<DataRuntimeManager>(includeInactive: true)!;
            // All four files are checked, not just the damaged one: any that is missing, salvaged
            // or kept aside means the last save wrote something bad. Unreadable is allowed,
            // because such a file was left in place on purpose.
            if (m2.Outcomes.Any(o => o.Value is not (LoadOutcome.Loaded or LoadOutcome.Unreadable)) || LoggedExceptions(again) > 0)
            {
                Interlocked.Increment(ref t.NotClean);
                t.Examples.Enqueue($"not clean after {Files[f]} {kind}: " + string.Join(",", m2.Outcomes.Select(o => o.Key + "=" + o.Value)));
            }
        }
        catch (Exception e)
        {
            Crash(t, kind, $"{Files[f]} {kind}: after load: {e.GetType().Name}: {e.Message}", dir, keepDir);
        }
        finally
        {
            // Early returns and exceptions arrive here with the world still open, so quitting
            // after a failed load is tested too. The folder goes last, after the second world has
            // been disposed on leaving the try block.
            try { w?.Dispose(); } catch (Exception e) { Crash(t, kind, $"quit: {e.GetType().Name}: {e.Message}", dir, keepDir); }
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Has to run before the caller's finally block deletes the folder, as it copies from there. A
    /// run that fails on load and again on quit is counted twice.
    /// </summary>
    static void Crash(Tally t, string kind, string what, string dir, string? keepDir)
    {
        Interlocked.Increment(ref t.Crashes);
        t.CrashKinds.AddOrUpdate(kind, 1, (_, n) => n + 1);
        t.Examples.Enqueue(what);
        if (keepDir == null) return;
        // The damaged folder stays for a look, or for a fixture.
        var target = Path.Combine(keepDir, Path.GetFileName(dir));
        // A failed copy is ignored; the crash has already been counted and its example queued.
        try { CopyDir(dir, target); } catch (IOException) { }
    }

    /// <summary>
    /// Copies subfolders too and overwrites files of the same name, so a kept folder from an
    /// earlier fuzz run is written over, though files found only there remain.
    /// </summary>
    static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), true);
        foreach (var d in Directory.GetDirectories(from)) CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>The preferences file a player who changed every setting has.</summary>
    static byte[] RichPrefs(string root)
    {
        // The engine writes this file itself, so the undamaged text has just the form that World
        // reads back.
        var dir = Path.Combine(root, "prefs-source");
        // The braces end the world before its file is read and its folder deleted.
        using (var w = new World(new WorldOptions { DataPath = dir, Headless = true }))
        {
            var p = w.Prefs;
            p.SetFloat("DrelMusic", 0.35f);
            p.SetFloat("DrelSound", 0.8f);
            p.SetFloat("DrelEffect", 1f);
            p.SetFloat("ValueLookX", 1.25f);
            p.SetFloat("ValueLookY", 0.9f);
            p.SetFloat("ScreenScale", 0.75f);
            // The sliders' own keys, 0 to 1.
            p.SetFloat("resolution", 0.75f);
            p.SetFloat("LookXValue", 0.4f);
            p.SetFloat("LookYValue", 0.6f);
            p.SetFloat("CashierLook", 0.5f);
            p.SetInt("QualityLevel", 2);
            p.SetInt("Vsync", 1);
            p.SetInt("FrameCap", 144);
            p.SetString("KeyJump", "Space");
            p.SetString("ShopColour", "#373737FF");
            p.SetString("PlayerName", "Zoë 東京");
            p.Save();
        }
        var bytes = File.ReadAllBytes(Path.Combine(dir, "prefs.json"));
        Directory.Delete(dir, true);
        return bytes;
    }

    static void OnePrefs(int i, int seed, byte[] text, string root, Tally t, string? keepDir)
    {
        // A different multiplier from OneSave, so the same seed and index do not lead to the same
        // draws in both.
        var rng = new Random(seed * 104729 + i);
        var kind = Mutator.PrefsKinds[rng.Next(Mutator.PrefsKinds.Length)];
        // Preferences are plain JSON on disk, so the damaged text is written without compressing.
        var mutated = Mutator.MutateJson(text, kind, rng);
        var dir = Path.Combine(root, "p" + i);
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "prefs.json");
        File.WriteAllBytes(path, mutated);
        Interlocked.Increment(ref t.Runs);
        World? w = null;
        try
        {
            // Start: the world reads the file; play: settings change; quit: the file is written.
            w = new World(new WorldOptions { DataPath = dir, Headless = true, Seed = i });
            // The settings read their values as the settings panel does, each within its range.
            var settings = GameSettings.Load(w.Prefs, w.Log);
            // Written as a negated range so that NaN is caught too: it fails both comparisons,
            // whereas testing for below 0 or above 1 would let it through.
            if (!(w.Prefs.GetFloat("resolution", 0.5f) is >= 0 and <= 1)) t.Examples.Enqueue($"interface scale off its slider after {kind}");
            // Preferences are classed by the wording of the log, unlike saves, which have recorded
            // outcomes. If those messages change, these strings must change with them, or damaged
            // files will be counted as accepted.
            var log = w.Log.Entries;
            var keptAside = log.Any(e => e.Message.Contains("is unreadable", StringComparison.Ordinal));
            var salvaged = log.Any(e => e.Message.Contains("holds bad values", StringComparison.Ordinal) || e.Message.Contains("has an unusable value", StringComparison.Ordinal));
            _ = settings;
            if (kind == "slider off range") t.PlayOutcomes.AddOrUpdate($"{kind}, {(keptAside ? "kept aside" : salvaged ? "salvaged" : "accepted")}", 1, (_, n) => n + 1);
            if (keptAside) Interlocked.Increment(ref t.KeptAside);
            else if (salvaged) Interlocked.Increment(ref t.Salvaged);
            else Interlocked.Increment(ref t.Accepted);
            // The values do not matter here; reading a float, an int and a string must simply not
            // throw on whatever survived the damage.
            _ = w.Prefs.GetFloat("DrelMusic");
            _ = w.Prefs.GetInt("QualityLevel");
            _ = w.Prefs.GetString("PlayerName");
            // Changes a setting so that there is something to write when the focus is lost.
            w.Prefs.SetFloat("DrelSound", 0.5f);
            w.SetFocus(false);
            w.Dispose();
            w = null;
            var aside = Directory.GetFiles(dir, "prefs.json.damaged-*");
            // Only a file reported as unreadable or holding bad values must have an exact copy
            // aside; an accepted one is simply rewritten.
            if ((keptAside || salvaged) && !aside.Any(a => File.ReadAllBytes(a).AsSpan().SequenceEqual(mutated)))
            {
                Interlocked.Increment(ref t.Lost);
                t.Examples.Enqueue($"lost prefs {kind}");
            }
            // The written file reads back cleanly.
            using var again = new World(new WorldOptions { DataPath = dir, Headless = true, Seed = i });
            // Any entry above Info from the second start is noted as an example, without adding to
            // a counter.
            if (again.Log.Entries.Any(e => e.Level != LogLevel.Info)) t.Examples.Enqueue($"prefs not clean after {kind}");
        }
        catch (Exception e)
        {
            Crash(t, kind, $"prefs {kind}: {e.GetType().Name}: {e.Message}", dir, keepDir);
        }
        finally
        {
            try { w?.Dispose(); } catch (Exception e) { Crash(t, kind, $"prefs quit: {e.GetType().Name}: {e.Message}", dir, keepDir); }
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
