using System.Numerics;
using Drel.Engine;
using Drel.Game;

namespace Drel.Tests.Shop;

/// <summary>A headless world running the shop scene, with scripted input and helpers to act as the player.</summary>
public sealed class ShopFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    readonly bool deleteData;

    /// <param name="dataPath">The data folder; a fresh one when not given.</param>
    /// <param name="keepData">Leave the data folder on disposal, for a second run to start from.</param>
    /// <param name="clock">The device clock; the machine's when not given.</param>
    /// <param name="beforeLoad">Runs on the booted records before the shop scene is built (a save to start from).</param>
    /// <param name="built">Runs on the built scene before its first frame.</param>
    /// <param name="options">How the managers run (adverts on, an analytics file); the headless default when not given.</param>
    public ShopFixture(string? dataPath = null, bool keepData = false, IClock? clock = null, Action<World>? beforeLoad = null,
        GameOptions? options = null, Action<World>? beforeShop = null, Action<ShopScene>? built = null)
    {
        deleteData = !keepData;
        DataPath = dataPath ?? NewDataPath();
        World = new World(new WorldOptions { DataPath = DataPath, Seed = 7, Clock = clock });
        if (beforeLoad != null)
        {
            World.MakeCurrent();
            GameManagers.Ensure(World, options);
            beforeLoad(World);
        }
        Input = World.UseScriptedInput();
        if (options != null) GameManagers.Ensure(World, options);
        beforeShop?.Invoke(World);
        World.Scenes.Register("shop", w =>
        {
            Scene = ShopSceneBuilder.Build(w);
            built?.Invoke(Scene);
        });
        World.Scenes.LoadNow("shop");
        Step(2);
    }

    public World World { get; }
    public string DataPath { get; }
    public ScriptedInput Input { get; }
    public ShopScene Scene { get; private set; } = null!;

    public DrelController Shop => Scene.Controller;
    public DrelCharacter Player => Scene.Player;
    public DrelLinker Linker => Scene.Linker;
    public BooleanManager Flags => Scene.Flags;
    public ShopDataRuntime ShopData => DataRuntimeManager.Instance!.ShopData;
    public OtherDataRuntime OtherData => DataRuntimeManager.Instance!.OtherData;

    public static string NewDataPath() => Path.Combine(Path.GetTempPath(), "drel-tests", Guid.NewGuid().ToString("N"));

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(Dt);
    }

    public void Seconds(float s) => World.Run(s, Dt);

    /// <summary>Puts the player's feet at <paramref name="feet"/> (world) and turns the view onto <paramref name="target"/>.</summary>
    public void StandAndAim(Vector3 feet, Vector3 target)
    {
        Player.Transform.Position = feet;
        AimAt(target);
    }

    /// <summary>Turns the camera to look at <paramref name="target"/> and lets a frame pass.</summary>
    public void AimAt(Vector3 target)
    {
        Player.CameraTransform!.LookAt(target);
        Step();
    }

    /// <summary>A quick tap with the mouse at the crosshair: down one frame, up the next.</summary>
    public void Tap()
    {
        Input.Tap(0, 0);
        Step(3);
    }

    /// <summary>Holds the primary button for <paramref name="frames"/> frames, then releases it.</summary>
    public void Hold(int frames)
    {
        Input.Hold(0, 0, frames);
        Step(frames + 2);
    }

    public void Dispose()
    {
        World.Dispose();
        if (!deleteData) return;
        try { Directory.Delete(DataPath, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The names of the action buttons shown right now.</summary>
    public HashSet<string> ShownButtons()
    {
        var l = Linker;
        var all = new (string, UIButton?)[]
        {
            ("BtnInteract", l.BtnInteract), ("DropBtn", l.DropBtn), ("FillShelfBtn", l.FillShelfBtn), ("ChangePriceBtn", l.ChangePriceBtn),
            ("MoveBtn", l.MoveBtn), ("UnpackItem", l.UnpackItem), ("PickUp", l.PickUp), ("DataPrompt", l.DataPrompt),
            ("PlaceBtn", l.PlaceBtn), ("RotateLeft", l.RotateLeft), ("RotateRight", l.RotateRight),
        };
        return all.Where(b => b.Item2.IsShown()).Select(b => b.Item1).ToHashSet();
    }
}
