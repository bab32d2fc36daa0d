using System.ComponentModel;
using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Drel.Desktop;

/// <summary>
/// A headless run is hot from its first seconds and lasts minutes, while the runtime waits for
/// start-up to go quiet before it optimises anything (and a game keeps meeting new code for a
/// while). Such a run goes on in a child process told to optimise a method from its 30th call.
/// The window keeps the default, which starts sooner.
/// </summary>
static partial class HeadlessTiering
{
    const string Knob = "DOTNET_TC_CallCountingDelayMs";

    /// <summary>The child's exit code, or null to run here (the knob already set, or no child could be started).</summary>
    public static int? Relaunch(string[] args)
    {
        if (Environment.GetEnvironmentVariable(Knob) != null || Environment.ProcessPath is not { } exe) return null;
        var start = new ProcessStartInfo(exe) { UseShellExecute = false };
        // Started as `dotnet DrelMart.dll`: the host needs the program again.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet")
        {
            if (Assembly.GetEntryAssembly()?.Location is not { Length: > 0 } dll) return null;
            start.ArgumentList.Add(dll);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment[Knob] = "0";
        try
        {
            using var child = Process.Start(start);
            if (child == null) return null;
            // Ctrl+C reaches the child too; it stops the run and writes what it has, this one waits for it.
            Console.CancelKeyPress += (_, e) => e.Cancel = true;
            // A stop sent to this process alone (a process manager, a closed terminal) is passed on,
            // so the child ends the same way instead of running on.
            using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => PassOn(c, child, 15));
            using var onHup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => PassOn(c, child, 1));
            using var onQuit = PosixSignalRegistration.Create(PosixSignal.SIGQUIT, c => PassOn(c, child, 3));
            child.WaitForExit();
            return child.ExitCode;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    static void PassOn(PosixSignalContext c, Process child, int signal)
    {
        c.Cancel = true;
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if (!child.HasExited) Kill(child.Id, signal);
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
