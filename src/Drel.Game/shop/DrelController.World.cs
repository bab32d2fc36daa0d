using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

// Rebuilding the saved boxes and furniture at start. Names are identities: a box's record is
// found again by the box's name, a piece of furniture's by its own.
public sealed partial class DrelController
{
    /// <summary>The shop's trash bin (set by the stock installer).</summary>
    public ITrashBin? binController;
    /// <summary>Puts the saved boxes and furniture back (set by the stock installer).</summary>
    public IStockRebuild? stockRebuild;

    /// <summary>Scale of an item or a furniture model packed inside a box.</summary>
    public const float PackedScale = 0.37f;

    IEnumerable<ShopItemSO> CatalogueEntries()
    {
        var computer = ItemRegistry ?? World.FindObjectOfType<IItemRegistry>(includeInactive: true);
        return computer?.AllItems() ?? [];
    }

    /// <summary>Rebuilds the saved boxes and furniture, all in this call.</summary>
    public void LoadAllData2()
    {
        BeginRebuild();
        RebuildStep(0, 0);
    }

    /// <summary>Milliseconds of rebuilding a frame may take; 0 rebuilds the whole shop in the first frame (headless runs).</summary>
    public float RebuildBudgetMs;
    /// <summary>At most this many saved records a frame (0: no limit), for an exact spread in tests.</summary>
    public int RebuildRecordsPerFrame;

    BoxDataRuntime[] rebuildBoxes = [];
    ShelfDataRuntime[] rebuildShelves = [];
    List<ShopItemSO> rebuildEntries = [];
    int rebuildNext = -1;
    float resumeScale = 1f;
    bool rebuildPaused;

    int rebuildTotal;

    /// <summary>Saved boxes and furniture the (last) rebuild puts back, boxes first.</summary>
    public int RebuildTotal => rebuildTotal;
    /// <summary>How many of them are back.</summary>
    public int RebuildDone => rebuildNext < 0 ? RebuildTotal : rebuildNext;
    public bool IsRebuilding => rebuildNext >= 0;
    /// <summary>The rebuild's real progress, 0 to 1.</summary>
    public float RebuildProgress => RebuildTotal == 0 ? 1f : RebuildDone / (float)RebuildTotal;

    // The lists are copied: rebuilt objects register themselves as they wake.
    void BeginRebuild()
    {
        var shop = ShopData;
        rebuildNext = -1;
        if (shop == null) return;
        binController ??= World.FindObjectOfType<ITrashBin>();
        rebuildEntries = CatalogueEntries().ToList();
        rebuildBoxes = shop.GetAllBox().ToArray();
        rebuildShelves = shop.GetAllShelf().ToArray();
        rebuildTotal = rebuildBoxes.Length + rebuildShelves.Length;
        rebuildNext = 0;
    }

    // A big shop comes back over several frames, behind the loading panel, with the game's clock
    // stopped so nothing moves on in a half-built shop.
    void StartSpreadRebuild()
    {
        BeginRebuild();
        if (!IsRebuilding) return;
        resumeScale = World.Time.TimeScale;
        World.Time.TimeScale = 0f;
        rebuildPaused = true;
    }

    void RebuildFrame()
    {
        if (!IsRebuilding) return;
        var budget = RebuildBudgetMs > 0 ? (long)(RebuildBudgetMs * System.Diagnostics.Stopwatch.Frequency / 1000) : 0;
        if (!RebuildStep(budget, RebuildRecordsPerFrame) || !rebuildPaused) return;
        rebuildPaused = false;
        // A pause something else set meanwhile (a settings panel) stands.
        if (World.Time.TimeScale == 0f) World.Time.TimeScale = resumeScale;
    }

    /// <summary>Rebuilds saved records until the budget (stopwatch ticks, 0: none) or the count is spent; true when all are back.</summary>
    bool RebuildStep(long budgetTicks, int maxRecords)
    {
        if (!IsRebuilding) return true;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var mods = ModsController ?? GetComponent<DrelMods>();
        var done = 0;
        while (rebuildNext < RebuildTotal)
        {
            // At least one record a frame, so a slow machine still gets there.
            if (done > 0 && ((maxRecords > 0 && done >= maxRecords)
                || (budgetTicks > 0 && System.Diagnostics.Stopwatch.GetTimestamp() - start >= budgetTicks))) return false;
            var i = rebuildNext++;
            if (i < rebuildBoxes.Length) RestoreBox(rebuildBoxes[i], mods);
            else RestoreFurniture(rebuildShelves[i - rebuildBoxes.Length]);
            done++;
        }
        rebuildNext = -1;
        rebuildBoxes = [];
        rebuildShelves = [];
        rebuildEntries = [];
        return true;
    }

    void RestoreBox(BoxDataRuntime box, DrelMods? mods)
    {
        var name = box.BoxName ?? "";
        var small = ObjectKinds.SavedAsSmallBox(name);
        if (!small && !ObjectKinds.SavedAsBigBox(name)) World.Log.Warning($"Saved box '{name}' is neither a product box nor a furniture box; it is not rebuilt");
        else if (stockRebuild == null) World.Log.Error($"No stock rebuild wired: saved box '{name}' is not rebuilt");
        else if (small) stockRebuild.RestoreSmallBox(this, box, mods?.BoxSmall, rebuildEntries);
        else stockRebuild.RestoreBigBox(this, box, mods?.BoxLarg, rebuildEntries);
    }

    void RestoreFurniture(ShelfDataRuntime shelf)
    {
        if (stockRebuild == null) World.Log.Error($"No stock rebuild wired: saved furniture '{shelf.NameID}' is not rebuilt");
        else stockRebuild.RestoreFurniture(this, shelf, rebuildEntries);
    }

    /// <summary>A material showing an icon, for the label on a furniture box.</summary>
    public static Material IconMaterial(Sprite icon)
    {
        // Each call makes its own texture and material, so nothing is shared between two boxes
        // with the same icon.
        var tex = new Texture2D(icon.Width, icon.Height, "Icon:" + icon.Name);
        // Copies only as many pixels as both arrays hold, since CopyTo throws when the target is
        // shorter. MarkChanged comes after, because the pixels are written straight into the
        // array.
        icon.Pixels.AsSpan(0, Math.Min(icon.Pixels.Length, tex.Pixels.Length)).CopyTo(tex.Pixels);
        tex.MarkChanged();
        return new Material(Color.White) { Texture = tex, Unlit = true };
    }
}
