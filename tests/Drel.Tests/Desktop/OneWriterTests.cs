/*
 * Puts DesktopHost through runs that are barred, cut short or started from an outsized save, and
 * checks the exit code against the files left: 5 for a folder in use, 4 for a stop signal, 1 for a
 * recording that cannot be written. The hosts run inside the test process, on a temporary folder
 * that belongs to one test and is removed by Dispose. Small components added to the world after
 * boot let a test act or look while Run is still in its loop.
 */
using System.Text.Json;
using Drel.Desktop;
using Drel.Engine;

namespace Drel.Tests.Desktop;

/// <summary>One game a data folder, in one process; signals and unwritable recordings end a run cleanly.</summary>
public sealed class OneWriterTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "drel-tests", "writer-" + Guid.NewGuid().ToString("N"));
    readonly StringWriter err = new();

    public void Dispose()
    {
        // Also passes over the case where the test never made the folder.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_exits_at_once_with_code_5_and_writes_nothing()
    {
        Directory.CreateDirectory(dir);
        // The test itself plays the first copy. The lock lasts as long as this object, so leaving
        // the using block is what frees the folder for the second run.
        using (var held = DesktopHost.LockDataFolder(dir, out _))
        {
            Assert.NotNull(held);
            var host = new DesktopHost(CommandLine.Parse(["--headless", "--frames", "3", "--data-dir", dir]), err);
            Assert.Equal(5, host.Run());
            Assert.Equal(0, host.FramesRun);
            Assert.Contains("in use by another running copy", err.ToString());
            // Not even the save folder was made: the host gave up before it reached any saving.
            Assert.False(Directory.Exists(Path.Combine(dir, "DT")));
        }
        // Let go (the first copy ended, however): the folder is free again.
        Assert.Equal(0, new DesktopHost(CommandLine.Parse(["--headless", "--frames", "3", "--data-dir", dir]), err).Run());
    }

    [Fact]
    public void A_lock_file_left_by_a_killed_run_does_not_block_the_next_start()
    {
        Directory.CreateDirectory(dir);
        // What bars a start is a lock that is held, not the presence of the file or the text in
        // it.
        File.WriteAllText(Path.Combine(dir, DesktopHost.LockFileName), "left behind");
        Assert.Equal(0, new DesktopHost(CommandLine.Parse(["--headless", "--frames", "3", "--data-dir", dir]), err).Run());
    }

    [Fact]
    public void The_headless_tiering_lives_in_the_runtime_configuration_so_no_second_process_is_needed()
    {
        // The runtime reads this file at its own start, before any managed code runs, so a setting
        // placed here needs no relaunch.
        var config = Path.Combine(AppContext.BaseDirectory, "DrelMart.runtimeconfig.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(config));
        var props = doc.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties");
        // The dotted name is a single JSON key, not a path through nested objects.
        Assert.Equal(0, props.GetProperty("System.Runtime.TieredCompilation.CallCountingDelayMs").GetInt32());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stop_signal_saves_and_exits_with_code_4(bool autopilot)
    {
        // Two ways of running, by autopilot days and by frame budget. Both would go on far beyond
        // five frames, so only the signal can end them this early.
        var args = autopilot
            ? new[] { "--headless", "--autopilot", "--days", "3", "--data-dir", dir, "--seed", "3" }
            : new[] { "--headless", "--frames", "1000", "--data-dir", dir };
        // Declared before it is assigned because the callback refers to it; by the time the action
        // runs, in the fifth update, the variable holds the host.
        DesktopHost? host = null;
        host = new DesktopHost(CommandLine.Parse(args), err, afterBoot: w =>
            new SceneObject("Signal", null, w).AddComponent<AfterFrames>().Then(5, () => host!.StopBySignal()));
        Assert.Equal(4, host.Run());
        // The signal comes in the fifth update; the range leaves the loop some frames to notice
        // it.
        if (!autopilot) Assert.InRange(host.FramesRun, 1, 10);
        Assert.True(File.Exists(Path.Combine(dir, "DT", "SHP_DT.qdt")));
    }

    [Fact]
    public void A_recording_that_cannot_be_written_is_an_error_not_a_crash_and_the_game_still_saves()
    {
        // Opens, takes no writes: the first flush fails.
        var host = new DesktopHost(CommandLine.Parse(["--headless", "--frames", "130", "--data-dir", dir, "--record", "/proc/version"]), err);
        Assert.Equal(1, host.Run());
        Assert.Contains("could not be written", err.ToString());
        // The failed recording changes the exit code, yet the save is still written on the way
        // out.
        Assert.True(File.Exists(Path.Combine(dir, "DT", "SHP_DT.qdt")));
        Assert.Contains("--record: cannot write the recording", File.ReadAllText(Path.Combine(dir, "drel.log")));
    }

    [Fact]
    public void A_recorder_whose_writer_fails_stops_recording_and_keeps_the_reason()
    {
        var rec = new InputRecorder(new FailingWriter());
        string? told = null;
        // Subscribed before the first write, so a failure cannot come before the listener.
        rec.Failed += why => told = why;
        // The writer fails only on a flush, so the error may surface during these writes or in
        // Dispose; neither may throw.
        for (var i = 0; i < 120; i++) rec.Write(new InputFrame { DeltaTime = 1f / 60 });
        rec.Dispose();
        Assert.Equal("No space left on device", rec.Error);
        Assert.Equal(rec.Error, told);
    }

    [Fact]
    public void A_save_of_5000_customers_starts_the_shop_with_the_spawners_limit()
    {
        var dt = Path.Combine(dir, "DT");
        Directory.CreateDirectory(dt);
        var json = "{\"nPCDatas\":[" + string.Join(",", Enumerable.Range(0, 5000).Select(i => $"{{\"uniqueID\":\"npc-{i}\",\"skinID\":0}}")) + "]}";
        // The records are stored as compressed UTF-8 JSON, so the hand-made save has to go through
        // the same helper to be readable.
        File.WriteAllBytes(Path.Combine(dt, "NPC_DT.qdt"), Drel.Game.CompressHelper.Compress(System.Text.Encoding.UTF8.GetBytes(json)));
        // Starts at -1, so a callback that never ran cannot pass for an empty shop.
        var atBoot = -1;
        var most = 0;
        var host = new DesktopHost(CommandLine.Parse(["--headless", "--frames", "3", "--scene", "shop", "--data-dir", dir]), err, afterBoot: w =>
        {
            // The list is already cut to the limit once the game has booted, before the first
            // frame.
            atBoot = Drel.Game.DataRuntimeManager.Instance!.npcRuntimeData.nPCDatas.Count;
            new SceneObject("Count", null, w).AddComponent<EachFrame>().Do = () =>
                most = Math.Max(most, w.FindObjectOfType<Drel.Game.DrelNPC>(includeInactive: true)?.npcSpawnedList.Count ?? 0);
        });
        Assert.Equal(0, host.Run());
        Assert.Equal(20, atBoot);
        // The highest count over the frames, so a brief overshoot would show. The lower bound
        // proves that customers really were there to count.
        Assert.InRange(most, 1, 20);
        Assert.Contains("5000 customers where the shop holds at most 20", File.ReadAllText(Path.Combine(dir, "drel.log")));
    }

    sealed class FailingWriter : StringWriter
    {
        /// <summary>
        /// Only Flush fails: writes go into the buffer as usual, the way a full disk shows itself
        /// late behind a buffered file.
        /// </summary>
        public override void Flush() => throw new IOException("No space left on device");
    }

    sealed class EachFrame : Component
    {
        /// <summary>
        /// May be set after the component is added; while it is null the update does nothing.
        /// </summary>
        public Action? Do;
        protected internal override void Update() => Do?.Invoke();
    }

    sealed class AfterFrames : Component
    {
        int left;
        Action? then;
        /// <summary>
        /// Needs at least 1 frame: the count is lowered before it is compared with 0, so starting
        /// at 0 would step straight past it. Returns itself so that it can be chained to
        /// AddComponent.
        /// </summary>
        public AfterFrames Then(int frames, Action action) { left = frames; then = action; return this; }
        protected internal override void Update()
        {
            // Then(5, ...) counts 4, 3, 2, 1, 0 and fires in the fifth update; clearing the action
            // afterwards makes it fire once.
            if (then != null && --left == 0) { then(); then = null; }
        }
    }
}
