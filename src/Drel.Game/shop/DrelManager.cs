using Drel.Engine;

namespace Drel.Game;

/// <summary>Hub of the shop scene's managers, and the price-change broadcast every shelf item listens to.</summary>
public sealed class DrelManager : Component
{
    static readonly WorldLocal<DrelManager?> instance = new(() => null);
    static readonly WorldLocal<Action<string, float>?> changePrice = new(() => null);

    public static DrelManager? Instance
    {
        get { var i = instance.Value; return i == null || i.IsDestroyed ? null : i; }
        private set => instance.Value = value;
    }

    /// <summary>Raised with the product's name and its new price.</summary>
    public static event Action<string, float>? ChangePriceAction
    {
        add => changePrice.Value += value;
        remove => changePrice.Value -= value;
    }

    public static void RaiseChangePrice(string itemName, float price) => changePrice.Value?.Invoke(itemName, price);

    public bool IsVisibleTransform;
    public ComputerController? computerController;
    public DrelController? drelController;
    public BooleanManager? booleanManager;
    public DrelAudioManager? audioManager;
    /// <summary>The laptop's shop screens (set by the scene).</summary>
    public IShopScreens? shopUIManager;
    /// <summary>The tutorial's text panel (set by the scene once the tutorial is built).</summary>
    public ITutorialPanel? tutorial;
    /// <summary>The in-game clock the room lights follow (set by the scene once the clock is built).</summary>
    public IRoomLightClock? dayClock;

    protected override void Awake()
    {
        if (Instance == null) Instance = this;
    }

    protected override void Start()
    {
        computerController = World.FindObjectOfType<ComputerController>(includeInactive: true);
        drelController = World.FindObjectOfType<DrelController>();
        booleanManager = World.FindObjectOfType<BooleanManager>();
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this) Instance = null;
    }
}
