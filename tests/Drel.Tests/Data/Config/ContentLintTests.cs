/*
 * Guards the data files that ship with the game. ContentLint.Check goes through the content
 * registered in a world and returns its problems as text: the shipped files must give none, and a
 * case of BrokenContent must give the one it expects. Other tests tie the embedded files to the
 * paths in GameContent. A broken case replaces a single file, so the rest stay the shipped ones
 * and the cases lean on names in them, such as Pantry Basics and Whole Milk. Renaming those in the
 * data means changing the cases too.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Engine;

namespace Drel.Tests.Data.Config;

public sealed class ContentLintTests : IDisposable
{
    readonly TestWorld tw = new();
    World W => tw.World;
    public void Dispose() => tw.Dispose();

    [Fact]
    public void The_shipped_content_loads_without_a_single_problem()
    {
        var problems = ContentLint.Check(W);
        // The problems are joined into the failure message, so one failing run shows the whole
        // list and not just that it was not empty.
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void The_shipped_tables_load_into_the_manager_without_log_lines()
    {
        var m = ConfigFixture.Manager();
        // Info lines are allowed; an entry of another level means a table was not taken over as it
        // stands.
        Assert.DoesNotContain(W.Log.Entries, e => e.Level != LogLevel.Info);
        // A row tells what it takes to leave its level, so the first level needs one and the top
        // level has none.
        Assert.NotNull(m.GetLeveDataConfig(1));
        Assert.Null(m.GetLeveDataConfig(20)); // level 20 is the top
        // A missing customer row comes back as all zeros and not as null, so a spawn time above
        // zero is what shows that row 3 exists.
        Assert.True(m.GetNpcDataConfig(3).NpcSpawnTime > 0);
    }

    // Each data file under its own path, named after its file, holding JSON of its kind; and no
    // embedded file is left without a path the game reads.
    [Theory]
    [InlineData("data/levels", "levels.json", System.Text.Json.JsonValueKind.Array)]
    [InlineData("data/energy_price", "energy_price.json", System.Text.Json.JsonValueKind.Array)]
    [InlineData("data/energy_hiring", "energy_hiring.json", System.Text.Json.JsonValueKind.Array)]
    [InlineData("data/customers", "customers.json", System.Text.Json.JsonValueKind.Array)]
    [InlineData("data/licenses", "licenses.json", System.Text.Json.JsonValueKind.Array)]
    [InlineData("data/products", "products.json", System.Text.Json.JsonValueKind.Array)]
    [InlineData("data/furniture", "furniture.json", System.Text.Json.JsonValueKind.Array)]
    [InlineData("data/expansions", "expansions.json", System.Text.Json.JsonValueKind.Array)]
    [InlineData("data/default_save", "default_save.json", System.Text.Json.JsonValueKind.Object)]
    public void Every_data_file_is_registered_as_a_text_asset(string path, string file, System.Text.Json.JsonValueKind kind)
    {
        // The asset is loaded straight from the resources below, so the shipped content has to be
        // registered first.
        GameContent.EnsureRegistered(W);
        var asset = W.Resources.Load<TextAsset>(path);
        Assert.NotNull(asset);
        Assert.Equal(file, asset!.Name);
        // The files may carry comments for whoever edits them.
        using var doc = System.Text.Json.JsonDocument.Parse(asset.Text, new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        Assert.Equal(kind, doc.RootElement.ValueKind);
        // Asking a JSON object for its array length throws, so the default save must not get this
        // far.
        if (kind == System.Text.Json.JsonValueKind.Array) Assert.True(doc.RootElement.GetArrayLength() > 0, file + " is empty");
    }

    [Fact]
    public void Every_embedded_data_file_has_a_path_the_game_reads()
    {
        string[] read = [GameContent.LevelTable, GameContent.EnergyShoeTable, GameContent.EnergyHiringTable, GameContent.NpcTable,
            GameContent.Licenses, GameContent.Products, GameContent.Furniture, GameContent.Expansions, GameContent.DefaultSave];
        // Both lists are sorted because only their content matters. A file without a path, a path
        // without a file or a path used twice makes them differ.
        Assert.Equal(read.Order(StringComparer.Ordinal), GameContent.All.Select(GameContent.PathOf).Order(StringComparer.Ordinal));
    }

    // Each case replaces one shipped file by a faulty one; the lint must name the fault.
    public static TheoryData<string, string, string> BrokenContent => new()
    {
        { GameContent.Products, """[ {"NameItem": "Oats", "PriceItem": 1, "PriceMarket": 2, "deliTimeInEachItem": 5, "energyCost": 1, "License": "Moon Goods", "ShelfType": "shelf"} ]""",
          "licence \"Moon Goods\" is not in the licence list" },
        { GameContent.Products, """[ {"NameItem": "Ice", "PriceItem": 1, "PriceMarket": 2, "deliTimeInEachItem": 5, "energyCost": 1, "License": "Pantry Basics", "ShelfType": "cellar"} ]""",
          "\"ShelfType\" must be one of" },
        { GameContent.Products, """[ {"NameItem": "Gold Leaf", "PriceItem": 9, "PriceMarket": 2, "deliTimeInEachItem": 5, "energyCost": 1, "License": "Pantry Basics", "ShelfType": "shelf"} ]""",
          "Product \"Gold Leaf\" costs 9 per item but can sell for at most 3" },
        { GameContent.Furniture, """[ {"NameItem": "Display Table", "PriceItem": 100, "deliTimeInEachItem": 5, "energyCost": 1} ]""",
          "must have \"shelf\", \"fridge\" or \"freezer\" in its name" },
        { GameContent.Furniture, """[ {"NameItem": "Wall Shelf", "PriceItem": 100, "deliTimeInEachItem": 5, "energyCost": 1} ]""",
          "has \"wall\" in its name" },
        { GameContent.Furniture, """[ {"NameItem": "Shelf", "PriceItem": 100, "deliTimeInEachItem": 5, "energyCost": 1}, {"NameItem": "Tall Shelf", "PriceItem": 100, "deliTimeInEachItem": 5, "energyCost": 1} ]""",
          "Object name \"Shelf\" is part of \"Tall Shelf\"" },
        { GameContent.Furniture, """[ {"NameItem": "Rolled Oats Shelf", "PriceItem": 100, "deliTimeInEachItem": 5, "energyCost": 1}, {"NameItem": "Rolled Oats Shelf", "PriceItem": 90, "deliTimeInEachItem": 5, "energyCost": 1} ]""",
          "entry 1: duplicate name \"Rolled Oats Shelf\"" },
        { GameContent.Expansions, """[ {"NameItem": "A", "PriceItem": 1, "RefID": 0, "Level": 2}, {"NameItem": "B", "PriceItem": 1, "RefID": 2, "Level": 3} ]""",
          "Expansion RefIDs must run 0, 1, 2 ... without gaps" },
        { GameContent.NpcTable, """[ {"GrowthLicense": 0, "MaxNoCustomerTime": 1, "NpcSpawnTime": 1, "GoInStoreRate": 1, "MaxItemCanBuy": 1} ]""",
          "Customer table has no row for expansion level 1" },
        { GameContent.NpcTable, """[ {"GrowthLicense": 0, "MaxNoCustomerTime": 1, "NpcSpawnTime": 1, "GoInStoreRate": 1, "MaxItemCanBuy": 7}, {"GrowthLicense": 1, "MaxNoCustomerTime": 1, "NpcSpawnTime": 1, "GoInStoreRate": 1, "MaxItemCanBuy": 1}, {"GrowthLicense": 2, "MaxNoCustomerTime": 1, "NpcSpawnTime": 1, "GoInStoreRate": 1, "MaxItemCanBuy": 1}, {"GrowthLicense": 3, "MaxNoCustomerTime": 1, "NpcSpawnTime": 1, "GoInStoreRate": 1, "MaxItemCanBuy": 1} ]""",
          "Customer row for expansion level 0 lets a customer want 7 items, but a basket holds 6" },
        { GameContent.LevelTable, """[ {"level": 1, "expToLevelUp": 5} ]""",
          "needs level 3, above the top level 2" },
        { GameContent.Licenses, """[ {"NameLicense": "Pantry Basics", "PriceLicense": 0} ]""",
          "names no default licence" },
        { GameContent.Licenses, """[ {"NameLicense": "Pantry Basics", "PriceLicense": 0, "Level": 1, "default": true}, {"NameLicense": "Moon Goods", "PriceLicense": 50, "Level": 2} ]""",
          "Licence \"Moon Goods\" unlocks no product" },
        { GameContent.DefaultSave, """{ "shopDataRuntime": { "boxes": [ {"boxName": "Interactive Box #1", "itemName": "Moon Cheese", "itemCount": 8} ], "unlockedLicenses": ["Pantry Basics"] }, "otherDataRuntime": { "boxCounter": 2 } }""",
          "holds \"Moon Cheese\", which is not in the catalogue" },
        { GameContent.DefaultSave, """{ "shopDataRuntime": { "boxes": [ {"boxName": "Interactive Box #1", "itemName": "Whole Milk", "itemCount": 8} ], "unlockedLicenses": ["Pantry Basics"] }, "otherDataRuntime": { "boxCounter": 2 } }""",
          "of a licence the new shop does not own" },
        { GameContent.DefaultSave, """{ "shopDataRuntime": { "boxes": [ {"boxName": "Interactive Box #1", "itemName": "Rolled Oats", "itemCount": 8} ], "unlockedLicenses": ["Pantry Basics"] } }""",
          "has a number the box counter (1) will hand out again" },
        { GameContent.DefaultSave, """{ "shopDataRuntime": { "shelfs": [ {"nameId": "Sofa #1"} ], "unlockedLicenses": ["Pantry Basics"] }, "otherDataRuntime": { "shelfCounter": 2 } }""",
          "furniture \"Sofa #1\" must name exactly one catalogue furniture (found 0)" },
        { GameContent.DefaultSave, """{ "shopDataRuntime": { "unlockedLicenses": [] } }""",
          "does not own the default licence \"Pantry Basics\"" },
        { GameContent.DefaultSave, """{ "shopDataRuntime": """, "Default save \"bad.json\" is damaged" },
    };

    /// <summary>
    /// Some cases carry their rule in numbers. Gold Leaf has a market price of 2 and can sell for
    /// at most 3, so a cost of 9 could only lose money. A single level row makes 2 the top level,
    /// which puts shipped content that needs level 3 out of reach. RefIDs 0 and 2 leave out 1. A
    /// save with Box #1 and no counter starts counting at 1 and would hand out that number again,
    /// which is why the other box cases set the counter to 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void A_broken_reference_is_named(string path, string json, string expected)
    {
        // This has to come before the check, which would otherwise read the shipped file. The
        // asset is called bad.json in all cases, and the case of the damaged save expects that
        // name in its message.
        W.Resources.Register(path, new TextAsset("bad.json", json));
        // The lint also looks across files and at names. A saved Sofa #1 must fit exactly one
        // furniture of the catalogue, and a Shelf beside a Tall Shelf is refused because the
        // shorter name is found inside the longer one.
        var problems = ContentLint.Check(W);
        // Other problems may stand beside the expected one: a product table cut down to one entry,
        // for instance, also leaves licences that unlock nothing. So the test asks for the
        // expected text and not for a single result.
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }
}
