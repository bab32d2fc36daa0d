using Drel.Engine;

namespace Drel.Game;

/// <summary>Hub of the shop scene's managers, and the price-change broadcast every shelf item listens to.</summary>
public sealed class DrelManager : Component
{
    static readonly WorldLocal<DrelManager?> instance = new(() => null);
    // A set, not a multicast delegate: each += copies a delegate's whole list, which made stocking
    // a large saved shop quadratic in its number of items.
    static readonly WorldLocal<HashSet<Action<string, float>>> changePrice = new(() => new(ByTarget.Instance));

    public static DrelManager? Instance
    {
        get { var i = instance.Value; return i == null || i.IsDestroyed ? null : i; }
        private set => instance.Value = value;
    }

    /// <summary>Raised with the product's name and its new price.</summary>
    public static event Action<string, float>? ChangePriceAction
    {
        add { if (value != null && World.CurrentOrNull != null) changePrice.Value.Add(value); }
        remove { if (value != null && World.CurrentOrNull != null) changePrice.Value.Remove(value); }
    }

    public static void RaiseChangePrice(string itemName, float price)
    {
        if (World.CurrentOrNull == null) return;
        // A copy: a listener may come or go while the price goes round.
        foreach (var listener in changePrice.Value.ToArray()) listener(itemName, price);
    }

    // A delegate's own hash ignores its target, so every item's listener would share one bucket.
    sealed class ByTarget : IEqualityComparer<Action<string, float>>
    {
        public static readonly ByTarget Instance = new();
        public bool Equals(Action<string, float>? a, Action<string, float>? b) => Equals((object?)a, b);
        public int GetHashCode(Action<string, float> d) =>
            d.Target != null ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(d.Target) : d.GetHashCode();
    }

    public bool IsVisibleTransform;
    /// <summary>The catalogue registry (the laptop's).</summary>
    public IItemRegistry? itemRegistry;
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
        itemRegistry = World.FindObjectOfType<IItemRegistry>(includeInactive: true);
        drelController = World.FindObjectOfType<DrelController>();
        booleanManager = World.FindObjectOfType<BooleanManager>();
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this) Instance = null;
    }
}
