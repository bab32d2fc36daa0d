/*
 * Runs the desktop host without a window, from boot to exit, and checks what is left behind: the
 * exit code, the frames run, the saves and the text on the error writer. Each host is built from a
 * parsed argument list; Run returns the exit code, and the host's world can still be read
 * afterwards. xUnit makes a new instance of the class for each test, so each has its own data
 * folder, which Dispose removes. Where a test runs two hosts on that folder, the second finds the
 * saves of the first.
 */
using Drel.Desktop;
using Drel.Engine;
using Drel.Game;

namespace Drel.Tests.Desktop;

public sealed class HeadlessHostTests : IDisposable
{
    /// <summary>
    /// The random name keeps tests that run side by side out of each other's saves.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "drel-tests", "host-" + Guid.NewGuid().ToString("N"));
    readonly StringWriter err = new();

    public void Dispose()
    {
        // A folder that was never made raises DirectoryNotFoundException, which is an IOException,
        // so a test that writes nothing passes through here too.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_headless_run_steps_the_frames_and_saves_on_exit()
    {
        var host = new DesktopHost(CommandLine.Parse(["--headless", "--frames", "10", "--data-dir", dir, "--seed", "4"]), err);
        Assert.Equal(0, host.Run());
        Assert.Equal(10, host.FramesRun);
        Assert.Equal(10, host.World!.Time.FrameCount);
        // The world has already been stopped when Run returns.
        Assert.False(host.World.IsPlaying);
        foreach (var f in new[] { "SHP_DT.qdt", "OTH_DT.qdt", "DLY_DT.qdt", "NPC_DT.qdt" })
            Assert.True(File.Exists(Path.Combine(dir, "DT", f)), f + " was not saved");
    }

    [Fact]
    public void A_headless_run_of_shop_hours_sets_the_clock_and_runs_the_hours_in_longer_frames_and_saves_the_time()
    {
        // Past the tutorial, so the clock runs.
        var host = new DesktopHost(CommandLine.Parse(["--headless", "--clock", "08:00", "--hours", "2", "--step", "0.1", "--data-dir", dir, "--seed", "4"]), err,
            w => DataRuntimeManager.Instance!.OtherData.IsOnTutorial = false);
        Assert.Equal(0, host.Run());
        // The hours become a frame budget: 2 * 3600 shop seconds at 240 to the real second make 30
        // seconds, and 30 / 0.1 is 300 frames.
        Assert.Equal(300, host.FramesRun); // 2 shop hours are 30 real seconds
        // A second world on the same folder reads the saved time back from disk. It is made
        // current first, because the records are reached through the static
        // DataRuntimeManager.Instance.
        using var again = new World(new WorldOptions { DataPath = dir });
        again.MakeCurrent();
        GameManagers.Ensure(again);
        // 08:00 is stored 7200 s after 06:00; two shop hours later is 14400.
        Assert.Equal(14400, DataRuntimeManager.Instance!.dailyData.Time, 1f);
    }

    [Fact]
    public void A_game_booted_on_a_thread_of_its_own_as_a_window_boots_it_plays_to_the_same_saves()
    {
        // A window's start makes the world and boots the game on a thread of its own while the
        // window opens, then steps it on the main thread: the same day comes of it.
        string Play(string name, bool ownThread)
        {
            // Each run gets a subfolder of its own, so neither starts from the other's saves. Seed
            // and arguments are the same, which leaves the booting thread as the only setting that
            // differs.
            var data = Path.Combine(dir, name);
            var host = new DesktopHost(CommandLine.Parse(["--headless", "--autopilot", "--days", "1", "--seed", "30", "--data-dir", data]), err) { BootOnOwnThread = ownThread };
            Assert.Equal(0, host.Run());
            Assert.False(host.World!.IsPlaying);
            return data;
        }
        var here = Play("here", ownThread: false);
        var there = Play("there", ownThread: true);
        // Compared byte for byte: anything in a save that depends on the thread or the moment of
        // the run would break this test.
        foreach (var f in new[] { "SHP_DT.qdt", "OTH_DT.qdt", "DLY_DT.qdt", "NPC_DT.qdt" })
            Assert.Equal(File.ReadAllBytes(Path.Combine(here, "DT", f)), File.ReadAllBytes(Path.Combine(there, "DT", f)));
    }

    [Fact]
    public void The_desktop_hands_its_world_a_clock_read_from_the_device_once_and_moved_by_the_stopwatch()
    {
        var host = new DesktopHost(CommandLine.Parse(["--headless", "--frames", "1", "--data-dir", dir, "--seed", "4"]), err);
        Assert.Equal(0, host.Run());
        Assert.IsType<SteadyClock>(host.World!.Clock);
    }

    [Fact]
    public void Recording_then_replaying_a_headless_run_gives_the_same_frames()
    {
        var rec = Path.Combine(dir, "session.rec");
        // The recording lies in the data folder itself, so the folder is made before the first
        // run.
        Directory.CreateDirectory(dir);
        Assert.Equal(0, new DesktopHost(CommandLine.Parse(["--headless", "--frames", "6", "--data-dir", dir, "--record", rec]), err).Run());
        // Loading the file here shows that the recording was complete and closed when the first
        // run returned.
        var replay = InputReplay.Load(rec);
        Assert.Equal(6, replay.Frames.Count);

        // Without a frame budget a replay ends with its recording.
        var host = new DesktopHost(CommandLine.Parse(["--headless", "--data-dir", dir, "--replay", rec]), err);
        Assert.Equal(0, host.Run());
        Assert.Equal(6, host.FramesRun);
    }

    [Theory]
    [InlineData("--replay", "missing.rec", "cannot replay")]
    [InlineData("--scene", "nowhere", "cannot start in scene 'nowhere'")]
    public void A_bad_file_or_scene_stops_with_code_2(string option, string value, string message)
    {
        Directory.CreateDirectory(dir);
        // The replay name becomes a path in the empty test folder, where no such file exists; a
        // scene name is passed on as it is. Both get through the parser and are refused by Run,
        // with a code and not an exception.
        var arg = option == "--replay" ? Path.Combine(dir, value) : value;
        var host = new DesktopHost(CommandLine.Parse(["--headless", "--frames", "3", "--data-dir", dir, option, arg]), err);
        Assert.Equal(2, host.Run());
        Assert.Contains(message, err.ToString());
    }

    [Fact]
    public void A_damaged_recording_is_refused_with_its_reason()
    {
        Directory.CreateDirectory(dir);
        var rec = Path.Combine(dir, "bad.rec");
        // This file exists but its frame line cannot be read; the run ends with the same code as
        // for a missing file.
        File.WriteAllText(rec, "DRELINPUT 1\nF nonsense\n");
        var host = new DesktopHost(CommandLine.Parse(["--headless", "--data-dir", dir, "--replay", rec]), err);
        Assert.Equal(2, host.Run());
        Assert.Contains("damaged", err.ToString());
    }

    [Fact]
    public void The_game_asking_to_quit_ends_the_run()
    {
        // The first frame's update asks to quit; the loop finishes that frame and stops.
        var host = new DesktopHost(CommandLine.Parse(["--headless", "--frames", "1000", "--data-dir", dir]), err,
            afterBoot: w => new SceneObject("Quitter", null, w).AddComponent<QuitOnUpdate>());
        Assert.Equal(0, host.Run());
        // One frame out of a budget of 1000, so it was the request that ended the run.
        Assert.Equal(1, host.FramesRun);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_shown_exits_with_code_3_and_leaves_the_old_save()
    {
        // This first run leaves a good set of saves to protect.
        Assert.Equal(0, new DesktopHost(CommandLine.Parse(["--headless", "--frames", "2", "--data-dir", dir]), err).Run());
        var dt = Path.Combine(dir, "DT");
        // The old contents are read before the way is blocked. The blocking folder has the
        // temporary file's name, process id included, which fits because the host runs inside this
        // same process.
        var before = Directory.GetFiles(dt).ToDictionary(f => f, File.ReadAllBytes);
        // Something in the way of the shop file's temporary file: no save can be written.
        Directory.CreateDirectory(Path.Combine(dt, ".SHP_DT.qdt." + Environment.ProcessId + ".tmp"));

        string? notice = null;
        var host = new DesktopHost(CommandLine.Parse(["--headless", "--frames", "3", "--scene", "shop", "--data-dir", dir]), err, afterBoot: w =>
        {
            // Losing the focus sets off a save in the middle of the run, so the notice can be read
            // here; the save on exit then fails as well and gives code 3.
            w.SetFocus(false);
            notice = DrelController.Instance?.alertText?.Text;
        });

        Assert.Equal(3, host.Run());
        Assert.StartsWith("Could not save: ", notice);
        Assert.Contains("could not be saved", err.ToString());
        // Goes over each file of the first run, not just the shop file whose temporary file was
        // blocked.
        foreach (var (file, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(file));
    }

    sealed class QuitOnUpdate : Component
    {
        protected internal override void Update() => World.RequestQuit();
    }
}
