using System.Numerics;
using Drel.Engine;
using Drel.Game;

namespace Drel.Tests.Stock;

/// <summary>
/// Plays the game the way a player does, through input only: the walking axes, the look axes, the
/// primary button at the crosshair and the action buttons' keys. The world boots as the desktop
/// game does, so a recording of the session replays in the window.
/// </summary>
public sealed class Pilot : IDisposable
{
    public const float Dt = 1f / 60f;

    public Pilot(string dataPath, string? recordTo = null, IInputSource? source = null)
    {
        DataPath = dataPath;
        World = new World(new WorldOptions { DataPath = dataPath, Seed = 7 });
        if (source != null) World.Input.Source = source;
        else Input = World.UseScriptedInput();
        if (recordTo != null) World.Input.Recorder = Recorder = new InputRecorder(recordTo);
        GameBoot.Start(World);
    }

    public World World { get; }
    public string DataPath { get; }
    public ScriptedInput? Input { get; }
    public InputRecorder? Recorder { get; }
    public int Frames { get; private set; }

    public DrelCharacter Player => World.FindObjectOfType<DrelCharacter>()!;
    public Transform Camera => Player.CameraTransform!;
    public OtherDataRuntime OtherData => DataRuntimeManager.Instance!.OtherData;
    public ShopDataRuntime ShopData => DataRuntimeManager.Instance!.ShopData;
    public DrelLinker Linker => DrelController.Instance!.LinkerController!;
    public BooleanManager Flags => Player.BOOL!;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(Dt);
            Frames++;
        }
    }

    public void Seconds(float s) => Step((int)MathF.Ceiling(s / Dt));

    /// <summary>Look input that turns by <paramref name="degrees"/> (at most 6 a frame, as a steady hand would).</summary>
    static float Look(float degrees, float sensitivity) =>
        Math.Clamp(degrees, -6f, 6f) * PlayerMotion.LookPixelsPerUnit / sensitivity;

    ScriptedInput In => Input ?? throw new InvalidOperationException("A replayed pilot takes no orders");

    /// <summary>Turns the view onto <paramref name="target"/> with the look axes.</summary>
    public void LookAt(Vector3 target)
    {
        for (var i = 0; i < 600; i++)
        {
            var d = target - Camera.Position;
            var flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            var wantYaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
            var wantPitch = MathF.Atan2(-d.Y, flat) * MathUtil.Rad2Deg;
            var e = Camera.EulerAngles;
            var dYaw = MathUtil.WrapAngle(wantYaw - e.Y);
            var dPitch = MathUtil.WrapAngle(wantPitch) - MathUtil.WrapAngle(e.X);
            if (MathF.Abs(dYaw) < 0.05f && MathF.Abs(dPitch) < 0.05f) break;
            var sx = MathF.Max(0.1f, Player.SenstiveCamX);
            var sy = MathF.Max(0.1f, Player.SenstiveCamY);
            In.SetAxis("RotationX", Look(dYaw, sx));
            In.SetAxis("RotationY", Look(-dPitch, sy));
            Step();
        }
        In.SetAxis("RotationX", 0).SetAxis("RotationY", 0);
        Step();
    }

    /// <summary>Walks to (<paramref name="x"/>, <paramref name="z"/>) in a straight line, looking where it goes.</summary>
    public void WalkTo(float x, float z)
    {
        for (var i = 0; i < 1500; i++)
        {
            var p = Player.Transform.Position;
            var d = new Vector3(x - p.X, 0, z - p.Z);
            var dist = d.Length();
            if (dist < 0.06f && Player.WalkSpeed < 0.01f) break;
            // Let go of the key once the walk would brake to a stop at the spot.
            var coast = dist < 0.06f || dist <= Player.StoppingDistance + Player.WalkSpeed / 60f + 0.02f;
            var e = Camera.EulerAngles;
            var dYaw = MathUtil.WrapAngle(MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg - e.Y);
            var dPitch = -MathUtil.WrapAngle(e.X);
            var sx = MathF.Max(0.1f, Player.SenstiveCamX);
            var sy = MathF.Max(0.1f, Player.SenstiveCamY);
            In.SetAxis("RotationX", Look(dYaw, sx));
            In.SetAxis("RotationY", Look(-dPitch, sy));
            // Turn first, then walk, slowing down near the spot.
            In.SetAxis("Vertical", MathF.Abs(dYaw) > 20 || coast ? 0 : Math.Clamp(dist / 0.8f, 0.1f, 1f));
            Step();
        }
        In.SetAxis("Vertical", 0).SetAxis("RotationX", 0).SetAxis("RotationY", 0);
        Step(2);
    }

    /// <summary>A quick tap at the crosshair.</summary>
    public void Tap()
    {
        In.Tap(0, 0);
        Step(3);
    }

    public void Hold(int frames)
    {
        In.Hold(0, 0, frames);
        Step(frames + 2);
    }

    public void Press(Key key, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            In.PressKey(key);
            Step(3);
        }
    }

    public void Dispose()
    {
        Recorder?.Finish();
        Recorder?.Dispose();
        World.Dispose();
    }
}
