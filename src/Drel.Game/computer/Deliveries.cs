using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>Turns paid order lines into boxes at the delivery points and sets the delivery wait.</summary>
public static class Deliveries
{
    /// <summary>Height of one layer of boxes stacked on a point that is used more than once.</summary>
    public const float StackHeight = 0.5f, BigStackHeight = 1.1f;

    /// <summary>The shop-wide wait after an order of <paramref name="boxes"/> boxes and units.</summary>
    public static float TimeStep(float pending, int boxes)
    {
        // A larger order keeps a smaller share of the pending time but has a higher cap. With 100
        // pending, 3, 6 and 7 boxes give 80, 65 and 50; with 1000 pending they reach 120, 240 and
        // 480.
        if (boxes <= 3) return MathF.Min(pending * 0.8f, 120);
        if (boxes <= 6) return MathF.Min(pending * 0.65f, 240);
        return MathF.Min(pending * 0.5f, 480);
    }

    /// <summary>The energy price of skipping a shop-wide wait.</summary>
    public static int EnergyCost(float wait) => wait >= 60 ? 5 : wait >= 30 ? 4 : 3;

    /// <summary>
    /// A first-day box's own wait by the orders paid before this one: null for the template's
    /// (the very first order) and for the later-day rule (from the ninth order).
    /// </summary>
    public static float? FirstDayWait(int ordersBefore) => ordersBefore switch
    {
        <= 0 => null,
        1 => 4,
        2 => 8,
        3 => 12,
        4 => 16,
        <= 7 => 20,
        _ => null,
    };

    /// <summary>
    /// The delivery point for <paramref name="index"/> (the line's index for large boxes, the box's
    /// for product boxes), past the end of the list once; null when it is past the end even then.
    /// </summary>
    public static int? PointIndex(int count, int index)
    {
        if (count <= 0) return null;
        if (index >= count) index -= count;
        return index >= 0 && index < count ? index : null;
    }

    /// <summary>
    /// Delivers paid order lines: a box per box or unit at the delivery points, and the shop-wide
    /// wait shortened by the order's size. Without lines (a notice only) nothing happens.
    /// </summary>
    public static void SpawnNotification(this DrelController controller, List<string>? Information, List<ManagerSpawning>? Items)
    {
        if (Items == null) return;
        // Counts the boxes of this order.
        var boxes = 0;
        Spawn(controller, Items, ref boxes);
        var shop = DataRuntimeManager.Instance?.ShopData;
        if (shop != null) shop.TotalDeliveryTimes = TimeStep(shop.TotalDeliveryTimes, boxes);
        if (Information is { Count: > 0 }) controller.ShowNotifyText(Information.Count > 1 ? DrelController.ItemsOrderedNotice : Information[0]);
    }

    /// <summary>Place <paramref name="index"/> of a kind: its point, stacked above once every point is used.</summary>
    public static Vector3 PointFor(Transform[] points, int index, float layer)
    {
        // Without points the remainder and division below would divide by zero, so the world
        // origin stands in.
        if (points.Length == 0) return Vector3.Zero;
        var p = points[index % points.Length].Position;
        // The whole-number division gives the layer. With 3 points and a layer of 0.5, index 7 is
        // point 1 (7 % 3) raised by two layers (7 / 3), which is 1.0 higher.
        return p + new Vector3(0, layer * (index / points.Length), 0);
    }

    static Vector3 PlaceFor(Transform[] points, int index, List<Vector3> taken, float layer)
    {
        if (PointIndex(points.Length, index) is { } k)
        {
            var at = points[k].Position;
            taken.Add(at);
            return at;
        }
        // An order too big for the points, even after the second round: the first place not already
        // holding a box, so nothing ordered lands inside another box.
        return NextFree(points, taken, layer);
    }

    /// <summary>The first place not already holding a box, so nothing ordered lands inside another box.</summary>
    static Vector3 NextFree(Transform[] points, List<Vector3> taken, float layer)
    {
        // The loop needs no upper bound: each full round of the points moves one layer up, so it
        // finally rises above the boxes in the list. With no points each k gives the same place,
        // so the first is accepted even if it is taken.
        for (var k = 0; ; k++)
        {
            var at = PointFor(points, k, layer);
            if (points.Length == 0 || !Near(taken, at, layer)) { taken.Add(at); return at; }
        }
    }

    static bool Near(List<Vector3> taken, Vector3 at, float layer)
    {
        foreach (var t in taken)
        {
            var d = t - at;
            // Two places clash when they are under 0.3 apart on the ground and under 0.6 of a
            // layer in height. For small boxes that is 0.3, so a box a full 0.5 above another does
            // not clash; a limit of a whole layer or more would risk refusing proper stacking.
            if (d.X * d.X + d.Z * d.Z < 0.3f * 0.3f && MathF.Abs(d.Y) < layer * 0.6f) return true;
        }
        return false;
    }

    public static void Spawn(DrelController shop, List<ManagerSpawning> items, ref int itemCount)
    {
        var world = shop.World;
        var data = DataRuntimeManager.Instance;
        var shopData = data?.ShopData;
        var other = data?.OtherData;
        var points = shop.TransformController ?? shop.GetComponent<DrelTransform>();
        var mods = shop.ModsController ?? shop.GetComponent<DrelMods>();
        var small = points?.ListSmallBox ?? [];
        var big = points?.ListBigBox ?? [];
        var inside = points?.ListInsideRoom ?? [];
        var taken = new List<Vector3>();
        foreach (var b in world.FindObjectsOfType<DrelBox>(includeInactive: true)) taken.Add(b.Transform.Position);
        for (var i = 0; i < items.Count; i++)
        {
            var line = items[i];
            var so = shop.GetItemSO(line.NameItem);
            if (so == null)
            {
                world.Log.Warning($"Ordered '{line.NameItem}' is not in the catalogue; nothing is delivered for it");
                continue;
            }
            for (var j = 0; j < line.ItemsToSpawn; j++)
            {
                if (shopData != null) shopData.TotalDeliveryTimes += so.deliTimeInEachItem;
                itemCount++;
                if (line.ShouldPlaceInside)
                {
                    PlaceInside(shop, line, inside);
                    continue;
                }
                Template? template;
                Vector3 at;
                if (line.IsBigBox)
                {
                    DrelManager.Instance?.audioManager?.PlayItemArrivedAudio();
                    template = mods?.BoxLarg;
                    at = PlaceFor(big, i, taken, BigStackHeight);
                }
                else
                {
                    template = mods?.BoxSmall;
                    at = PlaceFor(small, j, taken, StackHeight);
                }
                if (template == null)
                {
                    world.Log.Error("No box template: an ordered box cannot be delivered");
                    continue;
                }
                MakeBox(shop, template, line, so, at, other, shopData);
            }
        }
    }

    static void MakeBox(DrelController shop, Template template, ManagerSpawning line, ShopItemSO so, Vector3 at, OtherDataRuntime? other, ShopDataRuntime? shopData)
    {
        var world = shop.World;
        using (world.BeginBuild())
        {
            var o = world.Instantiate(template);
            o.SetActive(false);
            var n = other?.BoxCounter ?? 0;
            o.Name = template.Name + " #" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var box = o.GetComponent<DrelBox>() ?? o.AddComponent<DrelBox>();
            box.ItemName = line.NameItem;
            box.IconItem = line.IconItem;
            box.PriceItem = line.PriceValue;
            if (other is { OnFirstDay: true, BuyTimesCountInTutorial: <= 7 })
            {
                box.EnergyCost = 1;
                if (FirstDayWait(other.BuyTimesCountInTutorial) is { } w) box.DeliTime = w;
            }
            else
            {
                box.DeliTime = so.deliTimeInEachItem;
                box.EnergyCost = so.energyCost;
            }
            var price = shop.GetCurrentPrice(line.NameItem);
            if (line.IsBigBox)
            {
                box.CountItems = CountBoxesOf(world, line.NameItem);
                if (line.ModelDrel != null)
                {
                    var piece = world.Instantiate(line.ModelDrel);
                    piece.Name = line.ModelDrel.Name + " #" + (other?.ShelfCounter ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
                    box.Items.Add(piece);
                    var label = o.Transform.Find("Canvas");
                    if (label != null && label.ChildCount > 0 && line.IconItem != null)
                    {
                        var first = label.GetChild(0).SceneObject;
                        var img = first.GetComponent<UIImage>();
                        if (img != null) img.Sprite = line.IconItem;
                        var quad = first.GetComponent<MeshRenderer>();
                        if (quad != null) quad.Material = DrelController.IconMaterial(line.IconItem);
                    }
                    // It waits, inactive and on its own, until the box is unpacked.
                    piece.SetActive(false);
                    piece.Transform.SetParent(null, false);
                    piece.Transform.Position = Vector3.Zero;
                    piece.Transform.Rotation = Quaternion.Identity;
                    piece.Transform.LocalScale = new Vector3(DrelController.PackedScale);
                }
            }
            else
            {
                box.CountItems = DrelController.ITEMS_PER_BOX;
                for (var c = 0; c < DrelController.ITEMS_PER_BOX && c < box.Slots.Length && line.ModelDrel != null; c++)
                {
                    var item = world.Instantiate(line.ModelDrel);
                    item.Name = line.ModelDrel.Name + " #" + (other?.ShelfCounter ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
                    box.Items.Add(item);
                    var info = item.GetComponent<ItemInfo>() ?? item.AddComponent<ItemInfo>();
                    info.Priceitem = price;
                    info.IconItem = line.IconItem;
                    info.ItemName = line.NameItem;
                    item.Transform.SetParent(box.Slots[c].Transform, false);
                    item.Transform.LocalPosition = Vector3.Zero;
                    item.Transform.Rotation = Quaternion.Identity;
                    item.Transform.LocalScale = new Vector3(DrelController.PackedScale);
                    item.SetActive(true);
                }
            }
            o.Transform.Position = at;
            o.SetActive(true);
        }
    }

    static int CountBoxesOf(World world, string name)
    {
        var k = 0;
        foreach (var b in world.FindObjectsOfType<DrelBox>())
            if (string.Equals(b.ItemName, name, StringComparison.Ordinal)) k++;
        return k;
    }

    // Goods such a record sells arrive as eight objects inside the shop, with no box.
    static void PlaceInside(DrelController shop, ManagerSpawning line, Transform[] inside)
    {
        if (line.ModelDrel == null || inside.Length == 0) return;
        var world = shop.World;
        var other = DataRuntimeManager.Instance?.OtherData;
        for (var c = 0; c < DrelController.ITEMS_PER_BOX; c++)
        {
            var m = 0;
            foreach (var r in world.FindObjectsOfType<DrelReference>())
                if (r.IconItem == line.IconItem) m++;
            using (world.BeginBuild())
            {
                var piece = world.Instantiate(line.ModelDrel);
                // Named at its making and again once placed: each object takes two counter numbers.
                piece.Name = line.ModelDrel.Name + " #" + (other?.ShelfCounter ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
                piece.Transform.Position = inside[world.Random.Next(inside.Length)].Position;
                piece.Transform.Rotation = Quaternion.Identity;
                piece.Layer = ObjectKinds.LayerFurniture;
                piece.Name = line.ModelDrel.Name + " #" + (other?.ShelfCounter ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
                var reference = piece.GetComponent<DrelReference>() ?? piece.AddComponent<DrelReference>();
                reference.IconItem = line.IconItem;
                reference.ItemName = line.NameItem;
                reference.CountItems = m;
                piece.SetActive(true);
            }
        }
    }
}
