using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;
using Drel.Tests.Stock;

namespace Drel.Tests.Customers;

/// <summary>Setting up the shop for customers: stock on shelves, the sign, the tuning, and watching them.</summary>
public static class CustomerSteps
{
    public static DrelNPC Spawner(this ShopFixture f) => f.Scene.Spawner;

    /// <summary>Puts <paramref name="count"/> items of a product into a slot group, as a box would.</summary>
    public static void Stock(this ShopFixture f, TriggerShelf group, string product, int count)
    {
        var so = f.Shop.GetItemSO(product) ?? throw new InvalidOperationException(product + " is not in the catalogue");
        // The units bind to their saved records a moment after the scene starts.
        if (f.World.Time.Time < 0.5f) f.Seconds(0.5f - f.World.Time.Time);
        for (var i = 0; i < count; i++)
        {
            var slot = group.GetEmptySlot();
            if (slot < 0) throw new InvalidOperationException("The group is full");
            var item = f.World.Instantiate(so.OBJ!);
            item.Transform.SetParent(group.SlotsMenu[slot].Transform, false);
            var info = item.GetComponent<ItemInfo>() ?? item.AddComponent<ItemInfo>();
            info.ItemName = so.NameItem;
            group.PushItem(item);
        }
        f.Step(2);
    }

    public static void OpenShop(this ShopFixture f) => f.ShopData.IsClose = false;

    /// <summary>A customer table whose row for expansion level 0 is the one given.</summary>
    public static TextAsset Table(float spawnTime = 5, float rate = 100, int maxItems = 3, float maxNoCustomer = 1000)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var row = string.Create(inv, $"{{\"GrowthLicense\": 0, \"MaxNoCustomerTime\": {maxNoCustomer}, \"NpcSpawnTime\": {spawnTime}, \"GoInStoreRate\": {rate}, \"MaxItemCanBuy\": {maxItems}, \"MaxSameItemTypeCanBuy\": 1}}");
        var rest = "";
        for (var level = 1; level <= 3; level++)
            rest += string.Create(inv, $", {{\"GrowthLicense\": {level}, \"MaxNoCustomerTime\": 1, \"NpcSpawnTime\": 1, \"GoInStoreRate\": 1, \"MaxItemCanBuy\": 1}}");
        return new TextAsset("customers.json", "[" + row + rest + "]");
    }

    /// <summary>The shop scene with that customer tuning from its first frame.</summary>
    public static ShopFixture Shop(float spawnTime = 5, float rate = 100, int maxItems = 3, float maxNoCustomer = 1000, string? dataPath = null, bool keepData = false)
    {
        var table = Table(spawnTime, rate, maxItems, maxNoCustomer);
        // The managers have read the shipped tables by now: read again from this one.
        return new ShopFixture(dataPath, keepData, beforeLoad: w =>
        {
            var config = DataConfigManager.Instance!;
            config.npcAIDataConfigJson = table;
            config.Init();
        });
    }

    public static IReadOnlyList<DrelNPC.NPC> Customers(this ShopFixture f) => f.Spawner().npcSpawnedList;

    /// <summary>Runs until <paramref name="done"/> holds or <paramref name="seconds"/> of game time pass; true when it held.</summary>
    public static bool RunUntil(this ShopFixture f, Func<bool> done, float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / ShopFixture.Dt);
        for (var i = 0; i < frames; i++)
        {
            if (done()) return true;
            f.Step();
        }
        return done();
    }

    /// <summary>The notices customers gave, in order.</summary>
    public static List<string> Notices(this ShopFixture f)
    {
        var list = new List<string>();
        f.Spawner().Spoke += (_, text) => list.Add(text);
        return list;
    }

    public static TriggerShelf Group(this ShopFixture f, int shelf, string name) =>
        f.Shelf(shelf).Shelfs.Single(g => g.Name == name);
}
