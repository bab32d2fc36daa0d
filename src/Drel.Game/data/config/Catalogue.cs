/*
 * Turns four data tables into the goods the laptop offers and answers look-ups by name. Get hands
 * out one catalogue per world: on first use it passes the four text assets to Read, then registers
 * the result in the world's resources, where later calls find it. Read goes through licences first
 * because products refer to them, checks each row, and gives the accepted rows to the private
 * constructor, which arranges them as tabs. Records start with placeholder models and icons;
 * BindTemplates and BindIcons later swap those in place, and the tabs show the change because they
 * hold the same record objects.
 */
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// What the laptop sells, read from the game's data files: licences, products, furniture and
/// expansions, arranged as the laptop's tab list. A bad entry is reported and left out.
/// </summary>
public sealed class Catalogue
{
    /// <summary>
    /// Key under which the finished catalogue is registered in the world's resources, not the name
    /// of a data file.
    /// </summary>
    const string ResourcePath = "catalogue";

    public const string FurnitureTab = "Furniture";
    public const string LicensesTab = "Licenses";
    public const string ExpansionsTab = "Expansions";

    /// <summary>Words in a furniture object's name that let customers take items from it.</summary>
    public static readonly string[] PickingWords = ["shelf", "fridge", "freezer"];

    public IReadOnlyList<LicenseSO> Licenses { get; }
    /// <summary>
    /// Null when no accepted licence row is marked as default; Read reports that as an error and
    /// still builds the catalogue.
    /// </summary>
    public LicenseSO? DefaultLicense { get; }
    public IReadOnlyList<ShopItemSO> Products { get; }
    public IReadOnlyList<ShopItemSO> Furniture { get; }
    public IReadOnlyList<ShopExpandSO> Expansions { get; }

    /// <summary>Product tabs (one per licence, in licence order), then furniture, licences and expansions.</summary>
    public IReadOnlyList<CatalogueTab> Tabs { get; }

    Catalogue(List<LicenseSO> licenses, LicenseSO? defaultLicense, List<ShopItemSO> products, List<ShopItemSO> furniture, List<ShopExpandSO> expansions)
    {
        Licenses = licenses;
        DefaultLicense = defaultLicense;
        Products = products;
        Furniture = furniture;
        Expansions = expansions;
        var tabs = new List<CatalogueTab>();
        // A licence no product refers to still gets its tab, with an empty item array.
        foreach (var lic in licenses)
            tabs.Add(new CatalogueTab { Name = lic.NameLicense, ItemSO = products.Where(p => p.License == lic).ToArray() });
        var unlicensed = products.Where(p => p.License == null).ToArray();
        // Present only when some product names no licence. It goes in front, so tab positions
        // depend on the data: with three licences there are six tabs, or seven with this one, and
        // each licence tab then sits one place later.
        if (unlicensed.Length > 0) tabs.Insert(0, new CatalogueTab { Name = "Products", ItemSO = unlicensed });
        tabs.Add(new CatalogueTab { Name = FurnitureTab, ItemSO = furniture.ToArray() });
        tabs.Add(new CatalogueTab { Name = LicensesTab, LicenseSO = licenses.ToArray() });
        tabs.Add(new CatalogueTab { Name = ExpansionsTab, ExpandSO = expansions.ToArray() });
        Tabs = tabs;
    }

    /// <summary>The world's catalogue, read from its resources on first use and kept with them.</summary>
    public static Catalogue Get(World world)
    {
        // Both the quick path and the reason BindTemplates and BindIcons last: every later call
        // gets the instance they changed.
        var cached = world.Resources.Load<Catalogue>(ResourcePath);
        if (cached != null) return cached;
        // Must come before the four loads below. An asset that still loads as null is passed on as
        // such, and Read accepts it.
        GameContent.EnsureRegistered(world);
        var catalogue = Read(
            world.Resources.Load<TextAsset>(GameContent.Licenses),
            world.Resources.Load<TextAsset>(GameContent.Products),
            world.Resources.Load<TextAsset>(GameContent.Furniture),
            world.Resources.Load<TextAsset>(GameContent.Expansions),
            world.Log.Write);
        world.Resources.Register(ResourcePath, catalogue);
        return catalogue;
    }

    /// <summary>The first record named <paramref name="itemName"/>, walking the tabs in order.</summary>
    public ShopItemSO? GetItemSO(string? itemName) => Find(Tabs.Select(t => t.ItemSO), itemName);

    /// <summary>
    /// The catalogue look-up every part of the game shares: tab by tab, record by record, the first
    /// whose <c>NameItem</c> equals the name (ordinal); null when none does.
    /// </summary>
    public static ShopItemSO? Find(IEnumerable<IEnumerable<ShopItemSO?>?> tabs, string? itemName)
    {
        // Without this, a null name would equal a record whose own name is null.
        if (itemName == null) return null;
        foreach (var tab in tabs)
        {
            // The licence and expansion tabs are built without ItemSO, so a tab with no item list
            // is normal here.
            if (tab == null) continue;
            foreach (var item in tab)
                if (item != null && string.Equals(item.NameItem, itemName, StringComparison.Ordinal)) return item;
        }
        return null;
    }

    public LicenseSO? GetLicense(string? name) =>
        Licenses.FirstOrDefault(l => string.Equals(l.NameLicense, name, StringComparison.Ordinal));

    /// <summary>Replaces the placeholder objects of the records with real models (the scene builder supplies them).</summary>
    public void BindTemplates(Func<ShopItemSO, Template?> model)
    {
        // A null from the callback keeps the placeholder. ObjectName reads the name from OBJ, so
        // from here on it follows the bound model's name, while the furniture name check in Read
        // saw only the placeholder's.
        foreach (var item in Products.Concat(Furniture))
            if (model(item) is { } t) item.OBJ = t;
    }

    /// <summary>
    /// Replaces the placeholder icons by drawn ones, looked up by icon name (the placeholder's name).
    /// Call before play starts: objects compare icons by identity.
    /// </summary>
    public void BindIcons(Func<string, Sprite?> icon)
    {
        // The look-up key is the name of the icon now in place, so a second call searches by the
        // name of whatever sprite the first one put there. Icons the callback does not know stay
        // as they are.
        foreach (var item in Products.Concat(Furniture))
            if (item.ImageIcon != null && icon(item.ImageIcon.Name) is { } s) item.ImageIcon = s;
        foreach (var lic in Licenses)
            if (lic.ImageIcon != null && icon(lic.ImageIcon.Name) is { } s) lic.ImageIcon = s;
    }

    /// <summary>Parses the four catalogue files; problems go to <paramref name="report"/>.</summary>
    public static Catalogue Read(TextAsset? licenses, TextAsset? products, TextAsset? furniture, TextAsset? expansions, Action<LogLevel, string> report)
    {
        var licenseFile = licenses?.Name ?? "licence list";
        // Filled while rows are being parsed, before the duplicate check has seen them, so it can
        // hold licences that are later turned away.
        var defaults = new List<LicenseSO>();
        var licenseRows = ConfigTableReader.Read(licenses, licenseFile, r =>
        {
            var lic = new LicenseSO
            {
                NameLicense = r.Str("NameLicense"),
                DescriptionLicense = r.Str("DescriptionLicense", required: false),
                PriceLicense = r.Float("PriceLicense"),
                Level = r.Int("Level", required: false, fallback: 1),
            };
            // Set after the initializer because the fallback id is built from the licence name.
            lic.ImageIcon = PlaceholderIcon(r.Str("Icon", required: false, fallback: IconId("license", lic.NameLicense)));
            var isDefault = r.Bool("default");
            CheckName(r, "NameLicense", lic.NameLicense);
            r.Range("PriceLicense", lic.PriceLicense, 0, float.MaxValue);
            r.Range("Level", lic.Level, 1, float.MaxValue);
            if (r.Ok && isDefault) defaults.Add(lic);
            return lic;
        }, report, (lic, kept) => kept.Any(k => k.NameLicense == lic.NameLicense) ? $"duplicate licence name \"{lic.NameLicense}\"" : null);

        LicenseSO? defaultLicense = null;
        // Drops defaults whose row was rejected as a duplicate, so that a licence missing from the
        // list can neither become the default nor count as a second one.
        defaults.RemoveAll(d => !licenseRows.Contains(d));
        if (defaults.Count == 0)
            report(LogLevel.Error, ConfigTableReader.TableMessage(licenseFile, "names no default licence (\"default\": true); a new shop owns no licence"));
        else
        {
            // With several defaults, the first in file order wins.
            defaultLicense = defaults[0];
            if (defaults.Count > 1)
                report(LogLevel.Error, ConfigTableReader.TableMessage(licenseFile, $"names {defaults.Count} default licences; \"{defaultLicense.NameLicense}\" is used"));
        }

        // Shared by products and furniture, because Find searches both by name and would never
        // reach the second of two equal names. Products are read first, so furniture reusing a
        // product's name is the one rejected. Case counts: "Milk" and "milk" are two names.
        var names = new HashSet<string>(StringComparer.Ordinal);
        string? Unique(ShopItemSO item, IReadOnlyList<ShopItemSO> _) => names.Add(item.NameItem) ? null : $"duplicate name \"{item.NameItem}\"";

        var productRows = ConfigTableReader.Read(products, products?.Name ?? "product list", r =>
        {
            var item = ReadItem(r, isProduct: true);
            var licenseName = r.Str("License", required: false);
            if (r.Has("License"))
            {
                // Looks only among accepted licences, so a product tied to a rejected licence
                // fails as well. A product without the key keeps a null licence and lands in the
                // "Products" tab.
                item.License = licenseRows.FirstOrDefault(l => l.NameLicense == licenseName);
                if (item.License == null) r.Fail($"licence \"{licenseName}\" is not in the licence list");
            }
            item.ShelfType = r.Str("ShelfType");
            // The whole value must match exactly, so "Shelf" fails here, whereas the furniture
            // check below accepts a word anywhere in the name and in any case.
            if (r.Has("ShelfType") && !PickingWords.Contains(item.ShelfType))
                r.Fail($"\"ShelfType\" must be one of {string.Join(", ", PickingWords.Select(w => $"\"{w}\""))} (got \"{item.ShelfType}\")");
            return item;
        }, report, Unique);

        var furnitureRows = ConfigTableReader.Read(furniture, furniture?.Name ?? "furniture list", r =>
        {
            var item = ReadItem(r, isProduct: false);
            // Tests the spawned object's name, not the shop name: a "Cooler" whose ObjName is
            // "BigFridge" passes.
            if (r.Has("NameItem") && !PickingWords.Any(w => ObjectName(item).Contains(w, StringComparison.OrdinalIgnoreCase)))
                r.Fail($"furniture \"{ObjectName(item)}\" must have \"shelf\", \"fridge\" or \"freezer\" in its name, or customers never take items from it");
            return item;
        }, report, Unique);

        // Expansions have their own duplicate check and may share a name with a product or
        // furniture. RefID is compared first, so a row repeating both reports only the RefID.
        var expansionRows = ConfigTableReader.Read(expansions, expansions?.Name ?? "expansion list", r =>
        {
            var e = new ShopExpandSO
            {
                NameItem = r.Str("NameItem"),
                DescriptionItem = r.Str("DescriptionItem", required: false),
                PriceItem = r.Float("PriceItem"),
                RefID = r.Int("RefID"),
                Level = r.Int("Level", required: false, fallback: 1),
            };
            CheckName(r, "NameItem", e.NameItem);
            r.Range("PriceItem", e.PriceItem, 0, float.MaxValue);
            r.Range("RefID", e.RefID, 0, float.MaxValue);
            r.Range("Level", e.Level, 1, float.MaxValue);
            return e;
        }, report, (e, kept) =>
            kept.Any(k => k.RefID == e.RefID) ? $"duplicate RefID {e.RefID}"
            : kept.Any(k => k.NameItem == e.NameItem) ? $"duplicate name \"{e.NameItem}\"" : null);

        return new Catalogue(licenseRows, defaultLicense, productRows, furnitureRows, expansionRows);
    }

    /// <summary>
    /// Reads the fields products and furniture have in common. Problems are recorded on the row and
    /// the item is returned regardless, so callers can add their own checks before the row is
    /// judged.
    /// </summary>
    static ShopItemSO ReadItem(TableRow r, bool isProduct)
    {
        var item = new ShopItemSO
        {
            NameItem = r.Str("NameItem"),
            DescriptionItem = r.Str("DescriptionItem", required: false),
            PriceItem = r.Float("PriceItem"),
            PriceMarket = r.Float("PriceMarket", required: isProduct),
            deliTimeInEachItem = r.Float("deliTimeInEachItem"),
            energyCost = r.Int("energyCost"),
            Level = r.Int("Level", required: false, fallback: 1),
            AddToBasket = r.Bool("AddToBasket"),
            IsBigBox = r.Bool("IsBigBox", fallback: !isProduct),
            ShouldPlaceInside = r.Bool("ShouldPlaceInside"),
            IsItem = isProduct,
        };
        CheckName(r, "NameItem", item.NameItem);
        // Names the spawned object; without ObjName it takes the shop name.
        var objName = r.Str("ObjName", required: false, fallback: item.NameItem);
        item.OBJ = Placeholder(objName);
        item.ImageIcon = PlaceholderIcon(r.Str("Icon", required: false, fallback: IconId(isProduct ? "product" : "furniture", item.NameItem)));
        // Furniture may be free, a product may not. float.MaxValue serves as "no upper limit" in
        // these checks.
        r.Range("PriceItem", item.PriceItem, isProduct ? 0.01f : 0, float.MaxValue);
        // The first selling price is 0.3 × market and energy is charged relative to it: it must be positive.
        if (isProduct) r.Range("PriceMarket", item.PriceMarket, 0.01f, float.MaxValue);
        else r.Range("PriceMarket", item.PriceMarket, 0, float.MaxValue);
        r.Range("deliTimeInEachItem", item.deliTimeInEachItem, 0, float.MaxValue);
        r.Range("energyCost", item.energyCost, 0, float.MaxValue);
        r.Range("Level", item.Level, 1, float.MaxValue);
        return item;
    }

    /// <summary>
    /// Catches a name that is present but blank, spaces included; an absent key is passed over
    /// here.
    /// </summary>
    static void CheckName(TableRow r, string key, string name)
    {
        if (r.Has(key) && string.IsNullOrWhiteSpace(name)) r.Fail($"\"{key}\" must not be empty");
    }

    /// <summary>Name of the object a record spawns; placed furniture is named after it plus " #n".</summary>
    public static string ObjectName(ShopItemSO item) => item.OBJ?.Name ?? item.NameItem;

    /// <summary>
    /// The object is created only when the template's callback is given a world, so reading the
    /// catalogue spawns nothing.
    /// </summary>
    static Template Placeholder(string name) => new(name, w => new SceneObject(name, world: w));

    // A small flat swatch, its colour fixed by the name, until the icon generator draws the real one.
    static Sprite PlaceholderIcon(string id)
    {
        // FNV-1a over the characters, relying on 32-bit wrap-around. Unlike string.GetHashCode, it
        // gives the same value in every run, so a name keeps its colour.
        var h = 2166136261u;
        foreach (var ch in id) h = (h ^ ch) * 16777619u;
        // Each channel takes seven bits of the hash (0 to 127) plus 64, giving 64 to 191: never
        // near black or white.
        return Sprite.Solid(id, Color.FromBytes(64 + (int)(h & 0x7F), 64 + (int)((h >> 8) & 0x7F), 64 + (int)((h >> 16) & 0x7F)));
    }

    /// <summary>
    /// "Ice Cream 2%" of kind "product" becomes "product/ice_cream_2_". Names differing only in
    /// case or punctuation share an id, and so the same icon: "A-1" and "a 1" both end in "a_1".
    /// </summary>
    static string IconId(string kind, string name) =>
        kind + "/" + string.Concat(name.ToLowerInvariant().Select(c => char.IsAsciiLetterOrDigit(c) ? c : '_'));
}
