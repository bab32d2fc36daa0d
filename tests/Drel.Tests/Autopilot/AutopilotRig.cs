using Drel.Engine;
using Drel.Game;
using Drel.Tools;

namespace Drel.Tests.Autopilot;

/// <summary>A new game booted as the desktop boots it, with the autopilot at the input and a device clock that follows the frames.</summary>
public sealed class AutopilotRig : IDisposable
{
    /// <param name="prepare">Changes the new game's records before the shop is built.</param>
    public AutopilotRig(string dataPath, int seed, Action<DataRuntimeManager>? prepare = null)
    {
        DataPath = dataPath;
        Clock = new ManualClock(new DateTime(2025, 3, 3, 8, 0, 0));
        World = new World(new WorldOptions { DataPath = dataPath, Seed = seed, Clock = Clock, Headless = true });
        World.MakeCurrent();
        GameManagers.Ensure(World);
        prepare?.Invoke(DataRuntimeManager.Instance!);
        var input = World.UseScriptedInput();
        GameBoot.Start(World);
        Pilot = new Tools.Autopilot(World, input);
    }

    public string DataPath { get; }
    public ManualClock Clock { get; }
    public World World { get; }
    public Tools.Autopilot Pilot { get; }

    /// <summary>Plays <paramref name="days"/> days, stepping each frame the autopilot asks for.</summary>
    public void Play(int days)
    {
        foreach (var dt in Pilot.Play(days))
        {
            World.Step(dt);
            Clock.Advance(TimeSpan.FromSeconds(dt));
        }
    }

    /// <summary>Steps the frames of one of the autopilot's routines.</summary>
    public void Run(IEnumerable<float> frames)
    {
        foreach (var dt in frames)
        {
            World.Step(dt);
            Clock.Advance(TimeSpan.FromSeconds(dt));
        }
    }

    public void Dispose() => World.Dispose();
}
