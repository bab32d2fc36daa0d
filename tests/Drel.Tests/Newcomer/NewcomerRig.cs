using System.Text.Json;
using Drel.Engine;
using Drel.Game;
using Drel.Tools;

namespace Drel.Tests.Newcomer;

/// <summary>
/// A new player's game booted as the desktop boots it (splash first, adverts on, the data folder's
/// files), played through the autopilot's hands: the look and walking axes, taps at the crosshair,
/// keys and clicks on buttons where they are on screen. Every frame is stepped here and counted, so
/// named stages can be replayed to in a window from the recording.
/// </summary>
public sealed class NewcomerRig : IDisposable
{
    public const float Act = AutopilotHands.Act;
    public const float Wait = AutopilotHands.Wait;

    public NewcomerRig(string dataPath, int seed, string? recordTo = null, IInputSource? replay = null)
    {
        DataPath = dataPath;
        // The device clock follows the frames, so waits in real time come out the same each run.
        Clock = new ManualClock(new DateTime(2025, 3, 3, 8, 0, 0));
        World = new World(new WorldOptions { DataPath = dataPath, Seed = seed, Clock = Clock });
        Input = World.UseScriptedInput();
        if (replay != null) World.Input.Source = replay;
        if (recordTo != null) World.Input.Recorder = Recorder = new InputRecorder(recordTo);
        GameBoot.Start(World, GameBoot.FirstScene, GameOptions.ForDataFolder(dataPath));
        Hands = new AutopilotHands(World, Input);
        Walker = new Drel.Tools.Autopilot(World, Input);
    }

    public string DataPath { get; }
    public ManualClock Clock { get; }
    public World World { get; }
    public ScriptedInput Input { get; }
    public InputRecorder? Recorder { get; }
    public AutopilotHands Hands { get; }
    /// <summary>Only its way about the shop (through the doorway, along the lane) is used.</summary>
    public Drel.Tools.Autopilot Walker { get; }
    public int Frames { get; private set; }
    /// <summary>The frame at which each stage was reached, by name, in the order reached.</summary>
    public Dictionary<string, int> Marks { get; } = new();
    /// <summary>The real seconds of play at which each stage was reached: how long a quick newcomer takes.</summary>
    public Dictionary<string, double> Times { get; } = new();
    public double Elapsed { get; private set; }

    public DrelCharacter Player => Hands.Player!;
    public BooleanManager Flags => Player.BOOL!;
    public DrelLinker Linker => DrelController.Instance!.LinkerController!;
    public string Scene => World.Scenes.ActiveScene.Name;

    public void Step(float dt = Act, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(dt);
            Clock.Advance(TimeSpan.FromSeconds(dt));
            Frames++;
            Elapsed += dt;
        }
    }

    /// <summary>Steps the frames one of the hands' routines asks for.</summary>
    public void Do(IEnumerable<float> frames)
    {
        foreach (var dt in frames) Step(dt);
    }

    public void Seconds(float s, float frame = Act) => Step(frame, (int)MathF.Ceiling(s / frame - 1e-4f));

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="seconds"/> of game time; fails with <paramref name="what"/> otherwise.</summary>
    public void Until(Func<bool> done, float seconds, string what, float frame = Act)
    {
        for (var t = 0f; t < seconds && !done(); t += frame) Step(frame);
        Assert.True(done(), "waited " + seconds + " s for: " + what);
    }

    public void Walk(float x, float z) => Do(Walker.GoTo(x, z));
    public void LookAt(System.Numerics.Vector3 at) => Do(Hands.LookAt(at));
    public void Tap() => Do(Hands.Tap());
    public void Press(Key key) => Do(Hands.Press(key));
    public void Click(UIButton button) => Do(Hands.Click(button));

    /// <summary>Marks a stage a few frames on, once what it shows has settled.</summary>
    public void Mark(string name)
    {
        Step(Act, 6);
        Marks[name] = Frames;
        Times[name] = Math.Round(Elapsed, 1);
    }

    public void Keep(string folder, string recording)
    {
        Directory.CreateDirectory(folder);
        File.Copy(recording, Path.Combine(folder, "newcomer.rec"), true);
        File.WriteAllText(Path.Combine(folder, "marks.json"), JsonSerializer.Serialize(Marks));
        File.WriteAllText(Path.Combine(folder, "times.json"), JsonSerializer.Serialize(Times));
        File.WriteAllText(Path.Combine(folder, "seed"), World.Options.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        Recorder?.Finish();
        Recorder?.Dispose();
        World.Dispose();
    }
}
