namespace Drel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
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
        LauncherWatch.EndWithDotnetRun();
        Drel.Game.SurfaceTextures.BuildInBackground();
        Drel.Engine.SoundSynth.BuildInBackground();
        Rendering.FontManager.FindInBackground();
        return new DesktopHost(options).Run();
    }
}
