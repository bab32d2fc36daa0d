/*
 * Builds a big save in memory and writes it out in the game's format. Build boots a headless game
 * in a scratch folder, instantiates catalogue items to learn which are furniture and how many
 * slots they have, then closes that game and fills four records from what it learned. Write stores
 * those records as separate files. One seed drives both the booted world and the random contents.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;

namespace Drel.SaveTool;

/// <summary>
/// A large, varied save made with the game's own records: stocked furniture of every kind, boxes
/// of every product, customers with baskets. The catalogue and the real slot counts come from a
/// booted game, so every record matches what the shop rebuilds.
/// </summary>
public static class RichSave
{
    public sealed record Records(ShopDataRuntime Shop, OtherDataRuntime Other, DailyDataRuntime Daily, NPCDataRuntime Npc);

    public static Records Build(int shelves, int boxes, int customers, int seed)
    {
        // The process id and seed keep concurrent runs apart; two builds at once in one process
        // with the same seed would share the folder.
        var scratch = Path.Combine(Path.GetTempPath(), "drel-richsave-" + Environment.ProcessId + "-" + seed);
        var rng = new Random(seed);
        var furniture = new List<(ShopItemSO so, int[] groups)>();
        var products = new List<ShopItemSO>();
        using (var world = new World(new WorldOptions { DataPath = scratch, Headless = true, Seed = seed }))
        {
            GameBoot.Start(world);
            var computer = world.FindObjectOfType<ComputerController>(includeInactive: true)
                ?? throw new InvalidOperationException("the shop has no laptop catalogue");
            foreach (var so in computer.AllItems())
            {
                if (so.OBJ == null) continue;
                SceneObject o;
                using (world.BeginBuild()) o = world.Instantiate(so.OBJ);
                var unit = o.GetComponent<DrelShelf>();
                // Keeps one slot count per shelf group, copied to an array before the object is
                // destroyed, so the lists outlive the world. An item with neither DrelShelf nor
                // DrelReference counts as a product; one with only DrelReference is left out.
                if (unit != null) furniture.Add((so, unit.Shelfs.Select(g => g.SlotsMenu.Length).ToArray()));
                else if (o.GetComponent<DrelReference>() == null) products.Add(so);
                world.Destroy(o);
            }
        }
        // Comes after the world is disposed. A folder that is missing or still in use is
        // tolerated, but a denied permission still throws.
        try { Directory.Delete(scratch, true); } catch (IOException) { }
        // The loops below index with a remainder by these counts, which would divide by zero on an
        // empty list.
        if (furniture.Count == 0 || products.Count == 0) throw new InvalidOperationException("the catalogue has no furniture or no products");

        var shop = new ShopDataRuntime { Cash = 12345.67f, Energy = 321, Level = 7, Exp = 12, ExpandedLevel = 2, Launcher = "done", IsClose = false, ShopName = "Rich Save" };
        shop.shopColor = new ShopDataRuntime.Color(0.215f, 0.215f, 0.215f, 1);
        // Must run before the shelves are filled, since they read their prices back from this
        // cache. A market price of 2.50 is stored as 2.75.
        foreach (var p in products) { shop.AddLicense("lic " + p.NameItem); shop.SetCachedPriceOf(p.NameItem, MathF.Round(p.PriceMarket * 1.1f, 2)); }
        var other = new OtherDataRuntime { Resolution = 3, TutorialIndex = 40, IsOnTutorial = false, OnFirstDay = false, PlayerPos = new Vector3(0, 1, 2), PlayerEuler = new Vector3(0, 90, 0) };
        // The first two rewards are claimed, the third can be claimed, and the other three are
        // neither.
        for (var i = 0; i < 6; i++) other.OnlineRewardStateData.Add(new OnlineRwdState { hasClaim = i < 2, canClaim = i == 2 });
        var counter = 1;
        for (var i = 0; i < shelves; i++)
        {
            // Goes round the list in turn, so every kind of furniture appears once shelves reaches
            // the number of kinds.
            var (so, groups) = furniture[i % furniture.Count];
            // Rows of 40, spaced 2.2 apart: shelf 41 stands at x = -37.8, z = 22.2.
            var pos = new Vector3(-40 + (i % 40) * 2.2f, 0.2420732f, 20 + (i / 40) * 2.2f);
            var s = shop.AddShelf(new ShelfDataRuntime(so.OBJ!.Name + " #" + counter++, 0, pos, new Vector3(0, 90 * (i % 4), 0)));
            // Creates the groups that the loop below fetches by index, so it has to come first and
            // with the same count.
            s.GenerateTriggerShelf(groups.Length);
            for (var g = 0; g < groups.Length; g++)
            {
                var t = s.GetAllTriggerShelf()[g];
                var product = products[rng.Next(products.Count)];
                t.ItemName = product.NameItem;
                t.CurrentPrice = shop.GetCachedPriceOf(product.NameItem);
                t.TypeShelf = "shelf";
                // The length is the one measured on the real object. About two slots in three are
                // filled.
                t.Slots = new bool[groups[g]];
                for (var k = 0; k < t.Slots.Length; k++) t.Slots[k] = rng.Next(3) > 0;
            }
        }
        for (var i = 0; i < boxes; i++)
        {
            var product = products[i % products.Count];
            var box = shop.AddBox(new BoxDataRuntime("Interactive Box #" + (i + 1), product.NameItem, rng.Next(9),
                new Vector3(-5 + (i % 20) * 0.5f, 0.17f, -2 - (i / 20) * 0.5f), new Vector3(0, rng.Next(360), 0), i % 3 == 0 ? 12.5f : 0, 1 + i % 3));
            // Boxes 0, 3, 6 and so on are undelivered, and the same test gives them 12.5f above.
            box.IsDelivered = i % 3 != 0;
        }
        // The values are discarded, so these reads matter only for what the getters do; don't drop
        // them as dead code. With 300 shelves and 40 boxes each counter is read 341 times, as
        // counter ends one above the shelf count.
        for (var i = 0; i < counter + boxes; i++) { _ = other.ShelfCounter; _ = other.BoxCounter; }
        var daily = new DailyDataRuntime { Revenue = 456.5f, CollectedExp = 30, CustomerAmount = 12, PassedDay = 5 };
        _ = daily.Time;
        foreach (var p in products) daily.AddDailyItem(p.NameItem, 1 + rng.Next(20));
        var npc = new NPCDataRuntime();
        for (var i = 0; i < customers; i++)
        {
            // The remainders cycle through modes 0 to 1 and states 0 to 3, so four customers are
            // enough to cover these combinations of state and skin.
            var n = new NPCData
            {
                uniqueID = "npc-" + i, skinID = i % 4, agentSpeed = 1.5f, Target = new Vector3(1, 0, i), curTrans = new Vector3(0, 0, -6 - i),
                Mode = (ModePayement)(i % 2), npcState = (NPCState)(i % 4), minItemWillBuy = 1 + i % 3, PriceTotal = 4.2f, goToEndpointNotify = "",
                IsGoAway = i % 2 == 0, CanGoInShop = true,
            };
            for (var k = 0; k < 3; k++) n.Items.Add(new ItemInforStruct(1.25f + k, products[(i + k) % products.Count].NameItem));
            npc.AddNPCData(n);
        }
        return new Records(shop, other, daily, npc);
    }

    /// <summary>Writes the records as the game does, into DIR/DT.</summary>
    public static void Write(Records r, string dataDir)
    {
        // The four saves run one after another, so an exception in one leaves the earlier files
        // already written.
        var dt = Path.Combine(dataDir, "DT");
        SimpleDataSave.SaveData(r.Shop, DataRuntimeManager.SHOP_DATA_RUNTIME_FILE_NAME, dt);
        SimpleDataSave.SaveData(r.Other, DataRuntimeManager.OTHER_DATA_RUNTIME_FILE_NAME, dt);
        SimpleDataSave.SaveData(r.Daily, DataRuntimeManager.DAILY_DATA_RUNTIME_FILE_NAME, dt);
        SimpleDataSave.SaveData(r.Npc, DataRuntimeManager.NPC_DATA_RUNTIME_FILE_NAME, dt);
    }
}
