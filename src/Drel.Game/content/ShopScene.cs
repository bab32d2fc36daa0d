using Drel.Engine;

namespace Drel.Game;

/// <summary>The objects of a built shop scene that other code and tests reach directly.</summary>
public sealed class ShopScene
{
    public DrelController Controller { get; internal set; } = null!;
    public DrelCharacter Player { get; internal set; } = null!;
    public Camera Camera { get; internal set; } = null!;
    public InputTouch Touch { get; internal set; } = null!;
    public DrelLinker Linker { get; internal set; } = null!;
    public DrelUI UI { get; internal set; } = null!;
    public BooleanManager Flags { get; internal set; } = null!;
    public ComputerController Computer { get; internal set; } = null!;
    public Door MainDoor { get; internal set; } = null!;
    public OpeningTag Sign { get; internal set; } = null!;
    public SceneObject Laptop { get; internal set; } = null!;
    public SceneObject Register { get; internal set; } = null!;
    public SceneObject Trash { get; internal set; } = null!;
    public SceneObject Dumpster { get; internal set; } = null!;
    /// <summary>The swinging doors besides the main door.</summary>
    public List<SceneObject> Doors { get; } = new();
    public SceneObject[] ExpansionBlockers { get; internal set; } = [];
    public SceneObject Customers { get; internal set; } = null!;
    /// <summary>The customer spawner.</summary>
    public DrelNPC Spawner { get; internal set; } = null!;
    public Canvas Hud { get; internal set; } = null!;
}
