using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Stock;

/// <summary>What the player does with stock in the shop scene: walk up to a thing, aim, tap, press a button's key.</summary>
public static class StockSteps
{
    public static readonly Vector3 BinAim = new(6.2f, 0.45f, 1.0f);

    public static DrelBox StartBox(this ShopFixture f) => f.World.FindObjectsOfType<DrelBox>().Single(b => b.Name == "Interactive Box #1");

    public static DrelShelf Shelf(this ShopFixture f, int n) =>
        f.World.FindObjectsOfType<DrelShelf>().Single(s => s.Name == "Pantry Shelf #" + n);

    /// <summary>A slot group of the shelf facing the door: level 1, left group.</summary>
    public static TriggerShelf FrontGroup(this ShopFixture f) =>
        f.Shelf(1).Shelfs.Single(g => g.Name == "Group 1-0");

    public static void PressKey(this ShopFixture f, Key key)
    {
        f.Input.PressKey(key);
        f.Step(3);
    }

    /// <summary>Walks up to the box and taps it.</summary>
    public static void PickUp(this ShopFixture f, DrelBox box)
    {
        var p = box.Transform.Position;
        f.StandAndAim(new Vector3(p.X, 0, p.Z - 1.8f), p);
        f.Step();
        f.Tap();
    }

    /// <summary>Stands in front of the shelf facing the door, aiming at the group's goods.</summary>
    public static void AimAtGroup(this ShopFixture f, TriggerShelf group)
    {
        var g = group.Transform.Position;
        f.StandAndAim(new Vector3(g.X, 0, g.Z - 1.4f), g + new Vector3(0, 0.15f, 0));
        f.Step();
    }

    public static void AimAtTag(this ShopFixture f, TriggerShelf group)
    {
        var tag = group.Prices[0].Transform.Position;
        f.StandAndAim(new Vector3(tag.X, 0, tag.Z - 1.4f), tag);
        f.Step();
    }

    public static void AimAtBin(this ShopFixture f)
    {
        f.StandAndAim(new Vector3(4.8f, 0, 1.0f), BinAim);
        f.Step();
    }

    /// <summary>Picks up the new game's box, puts all eight items in the front slot group and aims the empty box at the bin.</summary>
    public static DrelBox EmptyBoxAtBin(this ShopFixture f)
    {
        f.Seconds(0.5f);
        var box = f.StartBox();
        f.PickUp(box);
        f.AimAtGroup(f.FrontGroup());
        for (var i = 0; i < 8; i++) f.PressKey(Key.F);
        Assert.Equal(0, box.CountItems);
        f.AimAtBin();
        return box;
    }

    /// <summary>Saves as the game does when its window loses focus.</summary>
    public static void Save(this ShopFixture f)
    {
        f.World.SetFocus(false);
        f.World.SetFocus(true);
    }

    public static IEnumerable<ItemInfo> ItemsIn(TriggerShelf group) =>
        group.SlotsMenu.SelectMany(s => s.GetComponentsInChildren<ItemInfo>(includeInactive: true));
}
