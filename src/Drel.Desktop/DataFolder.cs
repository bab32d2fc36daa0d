using System.Runtime.InteropServices;

namespace Drel.Desktop;

/// <summary>Where the game keeps its saves, settings and log when --data-dir is not given.</summary>
public static class DataFolder
{
    public const string AppName = "DrelMart";

    public static string Default() =>
        Choose(CurrentPlatform(), Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    /// <summary>The folder for a platform, given its environment (separate so it can be checked anywhere).</summary>
    public static string Choose(OSPlatform platform, Func<string, string?> env, string home, string localAppData)
    {
        if (platform == OSPlatform.Windows)
        {
            var root = string.IsNullOrEmpty(localAppData) ? env("LOCALAPPDATA") : localAppData;
            if (string.IsNullOrEmpty(root)) root = Path.Combine(home, "AppData", "Local");
            return Path.Combine(root, AppName);
        }
        if (platform == OSPlatform.OSX)
            return Path.Combine(home, "Library", "Application Support", AppName);
        // XDG: a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppName);
        return Path.Combine(home, ".local", "share", AppName);
    }

    static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;
}
