/*
 * Checks how the catalogue is built from the data tables, searched by name, and later given real
 * models and icons. Catalogue.Get reads the tables on its first call in a world and hands out the
 * same object afterwards, so a table of a test's own must be registered before that call. The
 * fresh TestWorld of each test keeps one catalogue from leaking into the next.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Engine;

namespace Drel.Tests.Data.Config;

public sealed class CatalogueTests : IDisposable
{
    readonly TestWorld tw = new();
    World W => tw.World;
    public void Dispose() => tw.Dispose();

    [Fact]
    public void Look_up_walks_the_tabs_in_order_and_takes_the_first_equal_name()
    {
        var first = new ShopItemSO { NameItem = "Tea" };
        var second = new ShopItemSO { NameItem = "Tea" };
        // Teapot stands first to catch a match on the beginning of a name, the null tab must be
        // stepped over, and the second Tea must lose to the first.
        var tabs = new[] { new[] { new ShopItemSO { NameItem = "Teapot" } }, null, new[] { first }, new[] { second } };

        Assert.Same(first, Catalogue.Find(tabs, "Tea"));
        Assert.Null(Catalogue.Find(tabs, "tea")); // names are compared exactly
        Assert.Null(Catalogue.Find(tabs, null));
    }

    [Fact]
    public void Tabs_hold_each_licence_s_products_then_furniture_licences_and_expansions()
    {
        var c = Catalogue.Get(W);
        var names = c.Tabs.Select(t => t.Name).ToList();
        Assert.Equal(c.Licenses.Select(l => l.NameLicense).Concat([Catalogue.FurnitureTab, Catalogue.LicensesTab, Catalogue.ExpansionsTab]), names);
        // Zip stops at the shorter list, so only the licence tabs are compared and the three fixed
        // tabs at the end are left out.
        foreach (var (tab, lic) in c.Tabs.Zip(c.Licenses))
            Assert.All(tab.ItemSO, p => Assert.Same(lic, p.License));
        Assert.All(c.Tabs.Single(t => t.Name == Catalogue.FurnitureTab).ItemSO, f => Assert.False(f.IsItem));
        // The sum catches a product that is lost or listed twice; the licence and expansion tabs
        // must add nothing to it.
        Assert.Equal(c.Products.Count + c.Furniture.Count, c.Tabs.Sum(t => t.ItemSO.Length));
    }

    [Fact]
    public void The_catalogue_is_read_once_per_world()
    {
        var c = Catalogue.Get(W);
        Assert.Same(c, Catalogue.Get(W));
        Assert.Same(c.Products[0], c.GetItemSO(c.Products[0].NameItem));
    }

    [Fact]
    public void Records_spawn_objects_named_for_them_until_real_models_are_bound()
    {
        var c = Catalogue.Get(W);
        var shelf = c.Furniture[0];
        Assert.Equal(shelf.NameItem, W.Instantiate(shelf.OBJ!).Name);

        var model = new Template("Model " + shelf.NameItem, w => new SceneObject("Model " + shelf.NameItem, world: w));
        // The binder answers null for other furniture, which must then keep the template it had.
        c.BindTemplates(i => i == shelf ? model : null);
        Assert.Same(model, shelf.OBJ);
        Assert.NotNull(c.Furniture[1].OBJ);
    }

    [Fact]
    public void Placeholder_icons_are_named_so_drawn_icons_can_replace_them()
    {
        var c = Catalogue.Get(W);
        var product = c.Products[0];
        var lic = c.Licenses[0];
        var drawn = new Sprite(product.ImageIcon!.Name, 64, 64);
        var otherIcon = c.Products[1].ImageIcon;

        // The placeholder's name is the id the binder is asked for, so a drawn icon has to carry
        // exactly that name.
        c.BindIcons(id => id == drawn.Name ? drawn : null);

        Assert.Same(drawn, product.ImageIcon);
        Assert.Same(otherIcon, c.Products[1].ImageIcon); // no drawn icon: the placeholder stays
        Assert.NotNull(lic.ImageIcon);
        // Two records with one icon name would both receive the same drawing, so the names must
        // differ across products and furniture.
        Assert.Equal(c.Products.Count + c.Furniture.Count, c.Products.Concat(c.Furniture).Select(i => i.ImageIcon!.Name).Distinct().Count());
    }

    [Fact]
    public void A_bad_catalogue_entry_is_left_out_with_a_clear_line_and_the_rest_load()
    {
        // Only the products are replaced. The licence named here still comes from the shipped
        // table, so the text in PriceItem is the only fault.
        W.Resources.Register(GameContent.Products, new TextAsset("products.json", """
            [ {"NameItem": "Tea", "PriceItem": "cheap", "PriceMarket": 2, "deliTimeInEachItem": 5, "energyCost": 1, "License": "Pantry Basics", "ShelfType": "shelf"},
              {"NameItem": "Coffee", "PriceItem": 1, "PriceMarket": 2, "deliTimeInEachItem": 5, "energyCost": 1, "License": "Pantry Basics", "ShelfType": "shelf"} ]
            """));
        var c = Catalogue.Get(W);
        Assert.True(W.Log.Contains("Config table \"products.json\", entry 0: \"PriceItem\" must be a number (got \"cheap\"); entry skipped", LogLevel.Error));
        Assert.Equal(["Coffee"], c.Products.Select(p => p.NameItem));
    }
}
