using Drel.Engine;

namespace Drel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTrace.Mark("main");
        LaunchOptions options;
        try { options = CommandLine.Parse(args); }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine("DrelMart: " + e.Message);
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return DesktopHost.ExitBadArguments;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine("Drel Mart " + Version);
            return 0;
        }
        LauncherWatch.EndWithDotnetRun();
        // The saves' readers first: the boot reads the saves before it draws anything.
        Drel.Game.DataRuntimeManager.PrepareInBackground();
        Drel.Game.SurfaceTextures.BuildInBackground();
        Drel.Engine.SoundSynth.BuildInBackground();
        Rendering.FontManager.FindInBackground(draw: !options.Headless);
        return new DesktopHost(options).Run();
    }

    /// <summary>The release version and the commit it was built from ("0.1.0+1a2b3c4d5e6f").</summary>
    public static string Version
    {
        get
        {
            var v = typeof(Program).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false) is [System.Reflection.AssemblyInformationalVersionAttribute a, ..] ? a.InformationalVersion : "0.0.0";
            var plus = v.IndexOf('+');
            // The full commit hash is more than a player needs; twelve digits name it.
            return plus >= 0 && v.Length > plus + 13 ? v[..(plus + 13)] : v;
        }
    }
}
