using System.Runtime.InteropServices;

namespace Drel.Desktop;

/// <summary>
/// Started by `dotnet run`, the game is a child of the SDK's process: a kill of that process would
/// leave the game playing on, unseen, still saving. On Linux the game asks to be told (a terminate
/// request, so it saves and ends as on any stop) when that launcher goes. Only for `dotnet` as the
/// parent: a desktop launcher that starts the game and leaves must not end it.
/// </summary>
static partial class LauncherWatch
{
    const int PrSetPdeathsig = 1, Sigterm = 15;

    public static void EndWithDotnetRun()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            var parent = GetParentPid();
            if (parent <= 1) return;
            var name = File.ReadAllText($"/proc/{parent}/comm").Trim();
            if (name != "dotnet") return;
            if (Prctl(PrSetPdeathsig, Sigterm, 0, 0, 0) != 0) return;
            // The launcher may have gone before the request was made.
            if (GetParentPid() != parent) Kill(Environment.ProcessId, Sigterm);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "prctl")]
    private static partial int Prctl(int option, ulong arg2, ulong arg3, ulong arg4, ulong arg5);

    [LibraryImport("libc", EntryPoint = "getppid")]
    private static partial int GetParentPid();

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
