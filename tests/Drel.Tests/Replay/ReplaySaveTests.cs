/*
 * Records a headless play session, replays it into another data directory and compares the saved
 * games. The first host gets its input from a script hooked in after boot and writes the
 * recording; the second gets only the recording, the scene and the seed. Both must exit with 0 and
 * run the same number of frames before the save files are inflated and compared as text. Each run
 * has its own data directory under one root, so no run reads another's save.
 */
using System.IO.Compression;
using Drel.Desktop;
using Drel.Engine;

namespace Drel.Tests.Replay;

/// <summary>A recorded play session, replayed with the same seed, ends in the same saved game.</summary>
public sealed class ReplaySaveTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "drel-tests", "replay-" + Guid.NewGuid().ToString("N"));
    readonly StringWriter err = new();

    public void Dispose()
    {
        // A root that was never created throws DirectoryNotFoundException, which is an
        // IOException, so a test that failed early is not hidden behind a second error here.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    static readonly string[] SaveFiles = ["SHP_DT.qdt", "OTH_DT.qdt", "DLY_DT.qdt", "NPC_DT.qdt"];

    [Fact]
    public void A_replayed_session_gives_the_same_saved_state()
    {
        var rec = Path.Combine(root, "walk.rec");
        var played = Path.Combine(root, "played");
        var replayed = Path.Combine(root, "replayed");
        // Until here root is only a name; the recording goes directly into it.
        Directory.CreateDirectory(root);

        // Walk forward, turn while strafing, look down: enough to move the body through physics.
        var first = new DesktopHost(CommandLine.Parse(["--headless", "--scene", "shop", "--frames", "150", "--seed", "11", "--data-dir", played, "--record", rec]), err,
            afterBoot: w => w.UseScriptedInput()
                .HoldAxis("Vertical", 1, 60)
                .Then(f => { f.SetAxis("Horizontal", 0.6f); f.SetAxis("RotationX", 0.8f); })
                .HoldAxis("Horizontal", 0.6f, 40)
                .HoldAxis("RotationY", -0.5f, 20));
        Assert.Equal(0, first.Run());

        // No frame count and no scripted input are given, so both the length and the movement have
        // to come from the recording.
        var second = new DesktopHost(CommandLine.Parse(["--headless", "--scene", "shop", "--seed", "11", "--data-dir", replayed, "--replay", rec]), err);
        Assert.Equal(0, second.Run());
        Assert.Equal(first.FramesRun, second.FramesRun);

        foreach (var f in SaveFiles)
            Assert.Equal(Inflate(Path.Combine(played, "DT", f)), Inflate(Path.Combine(replayed, "DT", f)));

        // And the session really did something: the player is no longer where a new game starts.
        var fresh = Path.Combine(root, "fresh");
        // The seed is the same as in the played run, so a difference cannot be put down to another
        // seed.
        Assert.Equal(0, new DesktopHost(CommandLine.Parse(["--headless", "--scene", "shop", "--frames", "1", "--seed", "11", "--data-dir", fresh]), err).Run());
        Assert.NotEqual(Inflate(Path.Combine(fresh, "DT", "OTH_DT.qdt")), Inflate(Path.Combine(played, "DT", "OTH_DT.qdt")));
    }

    // A headless run in the fast-forward's long frames (--step) replays in those same frames, not cut to a window's longest.
    [Fact]
    public void A_session_recorded_in_long_frames_replays_to_the_same_saved_state()
    {
        var rec = Path.Combine(root, "long.rec");
        var played = Path.Combine(root, "played-long");
        var replayed = Path.Combine(root, "replayed-long");
        Directory.CreateDirectory(root);

        var first = new DesktopHost(CommandLine.Parse(["--headless", "--scene", "shop", "--step", "0.15", "--frames", "60", "--seed", "11", "--data-dir", played, "--record", rec]), err,
            afterBoot: w => w.UseScriptedInput().HoldAxis("Vertical", 1, 30).HoldAxis("RotationX", 0.8f, 10));
        Assert.Equal(0, first.Run());
        var gameSeconds = first.World!.Time.UnscaledTime;

        // The step is left out on purpose: the 0.15 second frames must come from the recording.
        var second = new DesktopHost(CommandLine.Parse(["--headless", "--scene", "shop", "--seed", "11", "--data-dir", replayed, "--replay", rec]), err);
        Assert.Equal(0, second.Run());
        Assert.Equal(first.FramesRun, second.FramesRun);
        // Equal frame counts alone would also pass if each replayed frame were cut short; the game
        // time, compared to three decimals, would not.
        Assert.Equal(gameSeconds, second.World!.Time.UnscaledTime, 3);
        foreach (var f in SaveFiles)
            Assert.Equal(Inflate(Path.Combine(played, "DT", f)), Inflate(Path.Combine(replayed, "DT", f)));
    }

    static string Inflate(string path)
    {
        // Disposing the ZLibStream also closes the file under it. A missing or damaged file throws
        // and fails the test.
        using var z = new ZLibStream(File.OpenRead(path), CompressionMode.Decompress);
        using var r = new StreamReader(z);
        return r.ReadToEnd();
    }
}
