/*
 * Puts named pipes and folders where the game expects its files, and checks that saves,
 * preferences and remote config report them and carry on. Opening a pipe for reading normally
 * waits until someone writes to it, so a loader that skipped the check would hang rather than
 * fail. Tests that may need a pipe return early on Windows, as mkfifo comes from libc.
 */
using System.Runtime.InteropServices;
using Drel.Engine;
using Drel.Game;

namespace Drel.Tests.Data;

/// <summary>A pipe, a device or a folder where the game expects one of its files: damage, named, never a hang.</summary>
public sealed class OddFileTests : IDisposable
{
    readonly DataWorld dw = new(memoryMB: 4096);
    World W => dw.World;
    public void Dispose() => dw.Dispose();

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MkFifo(string path, uint mode);

    static void Make(string path, string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // mkfifo returns 0 on success; asserting it keeps a test from passing when no pipe was
        // made.
        if (kind == "pipe") Assert.Equal(0, MkFifo(path, 0x1A4)); // 0644
        else Directory.CreateDirectory(path);
    }

    [Theory]
    [InlineData("SHP_DT.qdt", "pipe", "a named pipe")]
    [InlineData("OTH_DT.qdt", "folder", "a folder")]
    [InlineData("NPC_DT.qdt", "pipe", "a named pipe")]
    public void A_save_file_that_is_not_a_file_is_kept_aside_as_damage_and_the_save_goes_on(string file, string kind, string named)
    {
        if (OperatingSystem.IsWindows()) return;
        Make(dw.PathOf(file), kind);
        var m = dw.StartManager();
        Assert.Equal(LoadOutcome.KeptAside, m.Outcomes[file]);
        Assert.Contains(W.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(file) && e.Message.Contains(named));
        // Looks for entries of every kind, because a folder that was set aside would not show up
        // in Directory.GetFiles.
        Assert.Single(Directory.GetFileSystemEntries(dw.SaveDir, file + ".damaged-*"));
        Assert.True(m.SaveDataRuntime());
        // File.Exists is false for a folder, so in that case this proves a real file has taken its
        // place.
        Assert.True(File.Exists(dw.PathOf(file)));
    }

    [Fact]
    public void A_preferences_file_that_is_a_pipe_is_damage_and_the_start_does_not_wait_for_it()
    {
        if (OperatingSystem.IsWindows()) return;
        var path = Path.Combine(dw.DataPath, "odd-prefs", "prefs.json");
        Make(path, "pipe");
        // Preferences takes its log as an argument, so the message lands here and not in the
        // world's log.
        var log = new Log(null, false);
        var prefs = new Preferences(path, log);
        Assert.False(prefs.HasKey("resolution"));
        Assert.True(log.Contains("a named pipe", LogLevel.Error));
    }

    [Fact]
    public void A_remote_config_that_is_a_pipe_keeps_the_defaults()
    {
        if (OperatingSystem.IsWindows()) return;
        var path = Path.Combine(dw.DataPath, "odd-remote", "remote-config.json");
        Make(path, "pipe");
        var log = new Log(null, false);
        var rc = RemoteConfig.Load(path, log);
        Assert.False(rc.Fetched);
        Assert.True(log.Contains("a named pipe", LogLevel.Warning));
    }

    /// <summary>
    /// A null problem means the path may be read. The entry under /proc counts as a regular file
    /// although the kernel makes up its content.
    /// </summary>
    [Theory]
    [InlineData("/dev/null", "a device")]
    [InlineData("/proc/version", null)]
    public void Only_plain_files_pass(string path, string? problem) => Assert.Equal(problem, RegularFile.Problem(path));
}
