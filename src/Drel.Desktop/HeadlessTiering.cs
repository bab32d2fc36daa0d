using System.ComponentModel;
using System.Diagnostics;
using System.Reflection;

namespace Drel.Desktop;

/// <summary>
/// A headless run is hot from its first seconds and lasts minutes, while the runtime waits for
/// start-up to go quiet before it optimises anything (and a game keeps meeting new code for a
/// while). Such a run goes on in a child process told to optimise a method from its 30th call.
/// The window keeps the default, which starts sooner.
/// </summary>
static class HeadlessTiering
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
            child.WaitForExit();
            return child.ExitCode;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }
}
