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
    public IngameTimeCounter Clock { get; internal set; } = null!;
    public DisplayTime ClockDisplay { get; internal set; } = null!;
    public LightManager Lights { get; internal set; } = null!;
    public EndDayPanel EndDay { get; internal set; } = null!;
    public OnlineRewardUI Gifts { get; internal set; } = null!;
    public UIButton GiftIcon { get; internal set; } = null!;
    /// <summary>The board above the door that shows the shop's name.</summary>
    public MeshRenderer? NameBoard { get; internal set; }
    public DrelManager Manager { get; internal set; } = null!;
    public DrelMods Mods { get; internal set; } = null!;
    /// <summary>The shop's building, where installers put what stands inside it.</summary>
    internal Transform Building { get; set; } = null!;
    public TutorialAllGamePlay Tutorial { get; internal set; } = null!;
    public ShopUIManager ShopUI { get; internal set; } = null!;
    public DeliveryPanel Deliveries { get; internal set; } = null!;

    /// <summary>
    /// The places where a subsystem plugs into the scene that nothing fills: each one's action is
    /// not offered in play. A subsystem's scene wiring fills its own.
    /// </summary>
    public List<string> Unwired()
    {
        var missing = new List<string>();
        void Need(bool wired, string what)
        {
            if (!wired) missing.Add(what);
        }
        var p = Player;
        Need(p.Carrier is BoxCarrier { Player: not null }, "player: carrying a box");
        Need(p.Stock is StockTargets { Player: not null, Mover: not null }, "player: free hands on stock");
        Need(p.Mover is FurnitureMover { Player: not null }, "player: moving furniture");
        Need(Mods.BoxSmall != null && Mods.BoxLarg != null, "box templates");
        Need(Controller.binController != null, "trash bin");
        Need(Controller.stockRebuild != null, "stock: rebuild of the saved shop");
        Need(UI.PanelPrices != null, "price editor");
        Need(Manager.shopUIManager != null, "laptop: shop screens");
        Need(p.CashData != null, "checkout: register");
        Need(Controller.drelNPC != null, "customers: spawner");
        Need(UI.deliveryPanel?.GetComponent<IDeliveryQueue>() != null, "deliveries: delivery panel");
        Need(Manager.dayClock != null, "day cycle: clock");
        Need(Manager.tutorial != null, "tutorial: panel");
        return missing;
    }
}
