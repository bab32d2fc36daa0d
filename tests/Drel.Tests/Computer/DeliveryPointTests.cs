using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Computer;

/// <summary>Where a paid order puts its boxes, what a furniture box carries, and the counters the goods take.</summary>
public class DeliveryPointTests
{
    static List<DrelBox> NewBoxes(ShopFixture f, HashSet<DrelBox> before) =>
        f.World.FindObjectsOfType<DrelBox>(includeInactive: true).Where(b => !before.Contains(b))
            .OrderBy(b => int.Parse(b.Name[(b.Name.LastIndexOf('#') + 1)..], System.Globalization.CultureInfo.InvariantCulture)).ToList();

    static HashSet<DrelBox> Boxes(ShopFixture f) => f.World.FindObjectsOfType<DrelBox>(includeInactive: true).ToHashSet();

    static int PointOf(Transform[] points, DrelBox box)
    {
        for (var k = 0; k < points.Length; k++)
            if (Vector3.Distance(points[k].Position, box.Transform.Position) < 0.01f) return k;
        return -1;
    }

    // Product box j of a line stands at point j; past the last point it starts again from the first.
    [Theory]
    [InlineData(3, new[] { 0, 1, 2 })]
    [InlineData(8, new[] { 0, 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(11, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 0, 1, 2 })]
    public void Product_box_j_of_a_line_starts_at_point_j_even_where_a_box_already_waits(int boxes, int[] points)
    {
        using var f = new ShopFixture();
        var small = f.Shop.TransformController!.ListSmallBox;
        Assert.Equal(8, small.Length);
        // A box of an earlier order already waits at the first points.
        f.Shop.SpawnNotification(["Penne Pasta"], [OrderingTests.Line(f, "Penne Pasta", 2)]);
        var before = Boxes(f);
        f.Shop.SpawnNotification(["Long Grain Rice"], [OrderingTests.Line(f, "Long Grain Rice", boxes)]);
        var made = NewBoxes(f, before);
        Assert.Equal(points, made.Select(b => PointOf(small, b)).ToArray());
        f.Step(2);
        Assert.Equal(boxes, f.ShopData.GetAllBox().Count(b => b.ItemName == "Long Grain Rice"));
    }

    [Fact]
    public void A_line_with_more_boxes_than_twice_the_points_puts_the_rest_in_free_places_and_loses_none()
    {
        using var f = new ShopFixture();
        var small = f.Shop.TransformController!.ListSmallBox;
        var before = Boxes(f);
        f.Shop.SpawnNotification(["Rolled Oats"], [OrderingTests.Line(f, "Rolled Oats", 2 * small.Length + 3)]);
        var made = NewBoxes(f, before);
        Assert.Equal(2 * small.Length + 3, made.Count);
        var rest = made.Skip(2 * small.Length).ToList();
        var others = made.Take(2 * small.Length).Concat(before).Select(b => b.Transform.Position).ToList();
        foreach (var b in rest)
        {
            Assert.All(others, p => Assert.True(Vector3.Distance(p, b.Transform.Position) > 0.3f, $"{b.Name} was put on another box at {p}"));
            others.Add(b.Transform.Position);
        }
    }

    // Every large box of line i starts at large-box point i, whatever its unit index.
    [Theory]
    [InlineData(new[] { 2 }, new[] { 0, 0 })]
    [InlineData(new[] { 2, 1 }, new[] { 0, 0, 1 })]
    [InlineData(new[] { 1, 1, 1, 2 }, new[] { 0, 1, 2, 0, 0 })]
    public void Every_large_box_of_line_i_starts_at_large_box_point_i(int[] units, int[] points)
    {
        using var f = new ShopFixture();
        var big = f.Shop.TransformController!.ListBigBox;
        Assert.Equal(3, big.Length);
        string[] furniture = ["Dairy Fridge", "Chest Freezer", "Pantry Shelf", "Upright Freezer"];
        var lines = units.Select((n, i) => OrderingTests.Line(f, furniture[i], n)).ToList();
        Assert.All(lines, l => Assert.True(l.IsBigBox));
        var before = Boxes(f);
        f.Shop.SpawnNotification(lines.Select(l => l.NameItem).ToList(), lines);
        var made = NewBoxes(f, before);
        Assert.Equal(points, made.Select(b => PointOf(big, b)).ToArray());
    }

    [Fact]
    public void A_furniture_box_carries_its_furniture_inactive_and_on_its_own()
    {
        using var f = new ShopFixture();
        var before = Boxes(f);
        f.Shop.SpawnNotification(["Dairy Fridge"], [OrderingTests.Line(f, "Dairy Fridge", 1)]);
        var box = NewBoxes(f, before).Single();
        var fridge = box.Items.Single();
        Assert.False(fridge.ActiveSelf);
        Assert.Null(fridge.Transform.Parent);
        Assert.StartsWith("Dairy Fridge #", fridge.Name);
        f.Step(3);
        Assert.False(fridge.ActiveSelf);
        Assert.Null(fridge.Transform.Parent);
        // Gone with its box when the box goes unopened.
        f.World.Destroy(box.SceneObject);
        f.Step(2);
        Assert.True(fridge.IsDestroyed);
    }

    // How far one unit moves the saved counters: a product box's eight items one number each, a
    // furniture box's piece one, and goods placed straight inside the shop two each (named twice).
    [Theory]
    [InlineData("product box", 1, 8, 1)]
    [InlineData("product box", 2, 16, 2)]
    [InlineData("furniture box", 1, 1, 1)]
    [InlineData("placed inside", 1, 16, 0)]
    [InlineData("placed inside", 2, 32, 0)]
    public void Each_kind_of_delivery_moves_the_saved_counters_by_its_own_count(string kind, int units, int shelfNumbers, int boxNumbers)
    {
        using var f = new ShopFixture();
        ManagerSpawning line;
        if (kind == "product box") line = OrderingTests.Line(f, "Rolled Oats", units);
        else
        {
            line = OrderingTests.Line(f, "Dairy Fridge", units);
            line.ShouldPlaceInside = kind == "placed inside";
        }
        // Each read hands out a number, so the next one given is one past what is read here.
        var shelf = f.OtherData.ShelfCounter + 1;
        var box = f.OtherData.BoxCounter + 1;
        f.Shop.SpawnNotification([line.NameItem], [line]);
        Assert.Equal(shelf + shelfNumbers, f.OtherData.ShelfCounter);
        Assert.Equal(box + boxNumbers, f.OtherData.BoxCounter);
        if (kind == "placed inside")
        {
            var placed = f.World.FindObjectsOfType<DrelReference>().Where(r => r.ItemName == "Dairy Fridge").ToList();
            Assert.Equal(8 * units, placed.Count);
            // Each object carries the second of its two numbers.
            var numbers = placed.Select(r => int.Parse(r.Name[(r.Name.LastIndexOf('#') + 1)..], System.Globalization.CultureInfo.InvariantCulture)).Order().ToList();
            Assert.Equal(Enumerable.Range(0, 8 * units).Select(k => shelf + 2 * k + 1).ToList(), numbers);
        }
    }
}
