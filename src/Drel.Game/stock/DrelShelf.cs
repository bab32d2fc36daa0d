using Drel.Engine;

namespace Drel.Game;

/// <summary>A shelf unit: its slot groups, in the order of their saved records, and where a customer stands.</summary>
public sealed class DrelShelf : Component
{
    public TriggerShelf[] Shelfs = [];
    /// <summary>Where a customer stands to take items.</summary>
    public SceneObject? PointTarget;
    public int TotalItems;
    /// <summary>Reserved by a customer.</summary>
    public bool IsOnUse;

    static readonly WorldLocal<List<DrelShelf>> inWorld = new(() => new List<DrelShelf>());

    /// <summary>The enabled units of a world, in the order they appeared; customers walk it every step.</summary>
    public static List<DrelShelf> InWorld(World world) => inWorld.Get(world);

    protected override void Awake() => Init();

    protected override void OnEnable()
    {
        var all = inWorld.Get(World);
        if (!all.Contains(this)) all.Add(this);
    }

    protected override void OnDisable()
    {
        inWorld.Get(World).Remove(this);
    }

    /// <summary>Every group knows its unit, and every tag in a group knows its group.</summary>
    public void Init()
    {
        foreach (var group in Shelfs)
        {
            if (group == null) continue;
            group.ShelfData = this;
            TagPrices(group.Transform, group);
        }
    }

    // Walked without an iterator per level: a big shop's rebuild wakes thousands of units.
    static void TagPrices(Transform t, TriggerShelf group)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Name == ObjectKinds.PriceTag)
            {
                var tag = c.SceneObject.GetComponent<SetPrice>() ?? c.SceneObject.AddComponent<SetPrice>();
                tag.Shelf = group;
            }
            TagPrices(c, group);
        }
    }

    /// <summary>Shows the marker of <paramref name="shelf"/> only.</summary>
    public void ActivateTrigger(TriggerShelf shelf)
    {
        foreach (var group in Shelfs)
            if (group != null) group.ToggleShelf?.SetActive(group == shelf);
    }
}
