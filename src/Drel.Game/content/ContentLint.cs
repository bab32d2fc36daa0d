/*
 * Loads a world's licences, products, furniture, expansions, level and energy tables, customer
 * rows and default save, and gathers what is wrong with them as plain text lines. Check does the
 * reading first, then passes the parsed objects to CheckCatalogue, CheckTables and
 * CheckDefaultSave, which append to one shared list that the data readers also report into.
 * Nothing stops at the first problem, so one run shows as many as it can. The world must have its
 * content registered before a file is loaded, which Check does itself. The default save is checked
 * against the catalogue, so a bad catalogue entry can surface in both places.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Loads every data file of a world's resources and checks the references between them: products
/// to licences, furniture names to the customers' picking words, tables to their ranges, the
/// default save to the catalogue; and where the world holds a built scene (the shop, or a clock made
/// on demand), each subsystem's checks of it. Returns one line per problem; none means the content
/// is sound.
/// </summary>
public static partial class ContentLint
{
    // Collider names that block a furniture ghost, and the names the interaction code treats as kinds.
    static readonly string[] BlockingWords = ObjectKinds.BlockingNames;
    /// <summary>
    /// Matched anywhere in an object name and without regard to case, so "Old Computer Desk" would
    /// clash if one entry were "computer".
    /// </summary>
    static readonly string[] ReservedNames = [ObjectKinds.SmallBox, ObjectKinds.BigBox, ObjectKinds.Trash, ObjectKinds.PriceTag, ObjectKinds.PriceBG, ObjectKinds.Computer, ObjectKinds.CloseStatus, "ScanTrigger", "Basket Pick"];
    /// <summary>
    /// Compared ordinally with the lower-cased start of a name, so an entry matches only if it is
    /// itself in lower case.
    /// </summary>
    static readonly string[] ReservedPrefixes = [ObjectKinds.DoorPrefix, ObjectKinds.SignPrefix, ObjectKinds.RegisterPrefix];

    public static List<string> Check(World world)
    {
        var problems = new List<string>();
        // The level is dropped: whatever a reader reports, even at a mild level, counts as a
        // problem.
        void Report(LogLevel level, string message) => problems.Add(message);
        GameContent.EnsureRegistered(world);
        // A missing file is noted here and null goes on to the reader, so the remaining files are
        // still loaded and checked.
        TextAsset? Asset(string path)
        {
            var a = world.Resources.Load<TextAsset>(path);
            if (a == null) problems.Add($"Data file {path} is missing");
            return a;
        }

        var catalogue = Catalogue.Read(Asset(GameContent.Licenses), Asset(GameContent.Products), Asset(GameContent.Furniture), Asset(GameContent.Expansions), Report);
        var levels = ConfigTables.ReadLevels(Asset(GameContent.LevelTable), Report);
        var energy = ConfigTables.ReadEnergy(Asset(GameContent.EnergyShoeTable), Report);
        var hiring = ConfigTables.ReadEnergy(Asset(GameContent.EnergyHiringTable), Report);
        var npc = ConfigTables.ReadNpc(Asset(GameContent.NpcTable), Report);
        var save = DefaultSave.Read(Asset(GameContent.DefaultSave), Report);

        CheckCatalogue(catalogue, problems);
        CheckTables(catalogue, levels, energy, hiring, npc, problems);
        // Without a parsed save there is nothing to compare, and the null is skipped.
        if (save != null) CheckDefaultSave(catalogue, save, problems);
        // Either component is enough to show that a scene was built; inactive objects count too. A
        // world with data alone skips the scene checks.
        if (world.FindObjectOfType<DrelController>(includeInactive: true) != null || world.FindObjectOfType<IngameTimeCounter>(includeInactive: true) != null)
            DayCycleLint.Check(world, problems);
        return problems;
    }

    static void CheckCatalogue(Catalogue c, List<string> problems)
    {
        // A catalogue with no default licence skips this test, as the pattern fails on null.
        if (c.DefaultLicense is { } def && (def.Level > 1 || def.PriceLicense > 0))
            problems.Add($"Default licence \"{def.NameLicense}\" must be free and need level 1: a new shop owns it");
        foreach (var p in c.Products)
            if (p.License == null) problems.Add($"Product \"{p.NameItem}\" names no licence");
        foreach (var lic in c.Licenses)
            if (!c.Products.Any(p => p.License == lic)) problems.Add($"Licence \"{lic.NameLicense}\" unlocks no product");

        // The shelf type only has to occur somewhere in a furniture's object name, in any case.
        // The price test includes equality: at a market price of 2 the ceiling is 3, so a cost of
        // 3 is reported because it leaves no profit.
        foreach (var p in c.Products)
        {
            if (!c.Furniture.Any(f => Catalogue.ObjectName(f).Contains(p.ShelfType, StringComparison.OrdinalIgnoreCase)))
                problems.Add($"Product \"{p.NameItem}\" goes in a {p.ShelfType}, but no furniture is one");
            // The price editor tops out at 1.5 × market: a product must be sellable above its cost.
            if (p.PriceItem >= p.PriceMarket * 1.5f)
                problems.Add($"Product \"{p.NameItem}\" costs {Num(p.PriceItem)} per item but can sell for at most {Num(p.PriceMarket * 1.5f)}");
        }

        // Products and furniture are checked together because a saved name is searched for the
        // object names of both.
        var all = c.Products.Concat(c.Furniture).ToList();
        foreach (var item in all)
        {
            var name = Catalogue.ObjectName(item);
            var lower = name.ToLowerInvariant();
            // Applies to furniture alone. FirstOrDefault gives null when no blocking word occurs,
            // and then the pattern fails and nothing is reported.
            if (item.IsItem == false && BlockingWords.FirstOrDefault(w => lower.Contains(w, StringComparison.Ordinal)) is { } word)
                problems.Add($"Furniture \"{name}\" has \"{word}\" in its name: placing furniture next to it would be refused");
            if (ReservedNames.Any(r => name.Contains(r, StringComparison.OrdinalIgnoreCase)) || ReservedPrefixes.Any(r => lower.StartsWith(r, StringComparison.Ordinal)))
                problems.Add($"\"{name}\" uses a name the shop's interaction gives its own objects");
            if (item.ImageIcon == null) problems.Add($"\"{item.NameItem}\" has no icon");
            // A placed piece is found again by the object name inside its saved name.
            foreach (var other in all)
                if (other != item && Catalogue.ObjectName(other).Contains(name, StringComparison.Ordinal))
                    problems.Add($"Object name \"{name}\" is part of \"{Catalogue.ObjectName(other)}\": a saved \"{Catalogue.ObjectName(other)}\" would rebuild both");
        }

        // Sorting first makes file order irrelevant. 0, 1, 3 fails for the gap and 0, 1, 1 for the
        // duplicate, while an empty list equals the empty range and passes.
        var refIds = c.Expansions.Select(e => e.RefID).Order().ToList();
        if (!refIds.SequenceEqual(Enumerable.Range(0, refIds.Count)))
            problems.Add($"Expansion RefIDs must run 0, 1, 2 ... without gaps (found {string.Join(", ", refIds)}): they are bought in that order");
        // Neighbours in buying order may share a level; a drop is reported, since the later
        // expansion would be open before the one that must be bought first.
        var byRef = c.Expansions.OrderBy(e => e.RefID).ToList();
        for (var i = 1; i < byRef.Count; i++)
            if (byRef[i].Level < byRef[i - 1].Level)
                problems.Add($"Expansion \"{byRef[i].NameItem}\" needs level {byRef[i].Level}, below the one before it");
    }

    static void CheckTables(Catalogue c, List<LevelDataConfig> levels, List<EnergyDataConfig> energy, List<EnergyDataConfig> hiring,
        List<NpcAIData> npc, List<string> problems)
    {
        // Leaves early because the Min and Max below need at least one row. The energy, hiring and
        // customer checks are skipped with it.
        if (levels.Count == 0) { problems.Add("Level table has no rows"); return; }
        if (levels.Min(l => l.level) != 1) problems.Add("Level table must start at level 1");
        // The last row still describes a step upwards, so the reachable top is one above it: rows
        // 1 to 10 give 11, and a licence needing 11 passes while 12 is reported.
        var top = levels.Max(l => l.level) + 1;
        // Compares rows in list order, not sorted by level; equal experience is accepted.
        for (var i = 1; i < levels.Count; i++)
            if (levels[i].expToLevelUp < levels[i - 1].expToLevelUp)
                problems.Add($"Level {levels[i].level} needs less experience than level {levels[i - 1].level}");

        foreach (var lic in c.Licenses)
            if (lic.Level > top) problems.Add($"Licence \"{lic.NameLicense}\" needs level {lic.Level}, above the top level {top}");
        foreach (var e in c.Expansions)
            if (e.Level > top) problems.Add($"Expansion \"{e.NameItem}\" needs level {e.Level}, above the top level {top}");

        if (energy.Count == 0) problems.Add("Price-change energy table has no rows");
        else if (energy[0].changed > 0) problems.Add("Price-change energy table should start at 0 percent");
        if (hiring.Count == 0) problems.Add("Hiring energy table has no rows");

        // The bound is inclusive because a shop can own from none to all expansions: three
        // expansions need rows for 0, 1, 2 and 3.
        for (var level = 0; level <= c.Expansions.Count; level++)
            if (!npc.Any(n => n.GrowthLicense == level))
                problems.Add($"Customer table has no row for expansion level {level}: customers would spawn every frame");
        foreach (var n in npc)
            if (n.MaxItemCanBuy > CustomerModels.BasketSlots)
                problems.Add($"Customer row for expansion level {n.GrowthLicense} lets a customer want {n.MaxItemCanBuy} items, but a basket holds {CustomerModels.BasketSlots}");
        foreach (var n in npc)
            if (n.GrowthLicense > c.Expansions.Count)
                problems.Add($"Customer row for expansion level {n.GrowthLicense} can never apply: there are {c.Expansions.Count} expansions");
    }

    /// <summary>
    /// Takes the digits after " #" at the very end of a name: "Shelf #12" gives 12, "Shelf #12 old"
    /// gives no match.
    /// </summary>
    [GeneratedRegex(@" #(\d+)$")]
    private static partial Regex Numbered();

    /// <summary>
    /// Returns -1 for a null name, one without a number, or a number too big for an int. As -1 lies
    /// below any counter of zero or more, such names pass the counter checks.
    /// </summary>
    static int NumberOf(string? name) =>
        name != null && Numbered().Match(name) is { Success: true } m && int.TryParse(m.Groups[1].Value, CultureInfo.InvariantCulture, out var n) ? n : -1;

    static void CheckDefaultSave(Catalogue c, SaveGameSO save, List<string> problems)
    {
        var shop = save.shopDataRuntime;
        if (c.DefaultLicense is { } def && !shop.IsUnlockedLicense(def.NameLicense))
            problems.Add($"Default save does not own the default licence \"{def.NameLicense}\"");
        foreach (var name in shop.unlockedLicenses)
            if (c.GetLicense(name) == null) problems.Add($"Default save owns licence \"{name}\", which is not in the licence list");

        // Names must be unique by exact spelling. A null name is treated as empty, so two unnamed
        // boxes are reported as duplicates.
        var boxNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var box in shop.GetAllBox())
        {
            var name = box.BoxName ?? "";
            if (!boxNames.Add(name)) problems.Add($"Default save has two boxes named \"{name}\"");
            var item = c.GetItemSO(box.ItemName);
            // The remaining tests read the item, so an unknown one ends the work on this box.
            if (item == null) { problems.Add($"Default save box \"{name}\" holds \"{box.ItemName}\", which is not in the catalogue"); continue; }
            if (item.IsItem && !ObjectKinds.SavedAsSmallBox(name))
                problems.Add($"Default save box \"{name}\" holds a product but its name lacks \"{ObjectKinds.SmallBox}\"");
            if (!item.IsItem && !ObjectKinds.SavedAsBigBox(name))
                problems.Add($"Default save box \"{name}\" holds furniture but its name lacks \"{ObjectKinds.BigBox}\"");
            // Zero is allowed, as is a full box; the count of a furniture box is not tested.
            if (item.IsItem && (box.ItemCount < 0 || box.ItemCount > ShopItemSO.ItemsPerBox))
                problems.Add($"Default save box \"{name}\" holds {box.ItemCount} items; a box has {ShopItemSO.ItemsPerBox} slots");
            if (item.License != null && !shop.IsUnlockedLicense(item.License.NameLicense))
                problems.Add($"Default save box \"{name}\" holds \"{item.NameItem}\" of a licence the new shop does not own");
        }

        var shelfNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var shelf in shop.GetAllShelf())
        {
            var name = shelf.NameID ?? "";
            if (!shelfNames.Add(name)) problems.Add($"Default save has two pieces of furniture named \"{name}\"");
            // Repeats the name search used to rebuild a saved piece. The count is tested first, so
            // matches[0] is read only when there is exactly one match, and that one must be
            // furniture.
            var matches = c.Products.Concat(c.Furniture).Where(i => name.Contains(Catalogue.ObjectName(i), StringComparison.Ordinal)).ToList();
            if (matches.Count != 1 || matches[0].IsItem)
                problems.Add($"Default save furniture \"{name}\" must name exactly one catalogue furniture (found {matches.Count})");
        }

        var other = save.otherDataRuntime;
        var nextBox = DeepCopyCounter(other, box: true);
        var nextShelf = DeepCopyCounter(other, box: false);
        // A number equal to the counter already clashes: with the counter at 5, "#4" is fine and
        // "#5" would be given out a second time.
        foreach (var box in shop.GetAllBox())
            if (NumberOf(box.BoxName) >= nextBox)
                problems.Add($"Default save box \"{box.BoxName}\" has a number the box counter ({nextBox}) will hand out again");
        foreach (var shelf in shop.GetAllShelf())
            if (NumberOf(shelf.NameID) >= nextShelf)
                problems.Add($"Default save furniture \"{shelf.NameID}\" has a number the furniture counter ({nextShelf}) will hand out again");
    }

    // Reading a counter advances it, so read a copy.
    static int DeepCopyCounter(OtherDataRuntime other, bool box)
    {
        // Each call makes its own copy and reads one counter from it, leaving the loaded save's
        // numbering untouched.
        var copy = Utils.DeepCopy(other);
        return box ? copy.BoxCounter : copy.ShelfCounter;
    }

    static string Num(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);
}
