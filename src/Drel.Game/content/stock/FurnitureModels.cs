/*
 * Turns a shop item into a template for a complete unit: body, boards, slots, price tags and
 * placement ghost. Model gets the dimensions from LayoutOf, makes the materials and the Ghost
 * template once, and returns a template whose callback runs Build. Build sets up the shell, then
 * calls Group for each part of each level and hands the results to the unit's DrelShelf. Icon
 * draws from the same Layout, so a changed row in the table alters the picture as well as the
 * model. Heights are measured up from Base, the floor in the unit's frame.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The furniture the laptop sells: shelf units, fridges and freezers, each made of levels of slot
/// groups (eight slots, four across and two deep), with a price tag per group on the board's edge,
/// and a see-through placement ghost of the same size. The unit's front is its local +Z; it
/// stands on the floor when its origin is at the placement ghost's height.
/// </summary>
public static class FurnitureModels
{
    /// <summary>
    /// The kind picks the shell in Build: ChestFreezer gets a front, rim and glass lid, while the
    /// others get a top with a sign, and those other than Shelf also get a glass front.
    /// </summary>
    public enum Kind { Shelf, Fridge, Freezer, ChestFreezer }

    /// <summary>
    /// Sizes are in the same units as the scene's positions. Levels must be at least 1, because
    /// Build divides the free height by it for upright units, and GroupsPerLevel must be too,
    /// because it divides the width.
    /// </summary>
    public sealed record Layout(Kind Kind, float Width, float Depth, float Height, int Levels, int GroupsPerLevel, Color Body);

    public const int SlotsAcross = 4, SlotsDeep = 2;
    public const int SlotsPerGroup = SlotsAcross * SlotsDeep;

    /// <summary>The floor in the unit's own frame.</summary>
    public const float Base = -DrelReference.GhostHeight;

    /// <summary>
    /// Keys are compared with exact case against the item's name, so a renamed item drops to the
    /// keyword rules in LayoutOf and may change size.
    /// </summary>
    static readonly Dictionary<string, Layout> Layouts = new(StringComparer.Ordinal)
    {
        ["Pantry Shelf"] = new(Kind.Shelf, 1.9f, 0.5f, 1.7f, 3, 2, new Color(0.35f, 0.5f, 0.72f)),
        ["Double Sided Shelf"] = new(Kind.Shelf, 2.0f, 0.6f, 1.5f, 3, 2, new Color(0.62f, 0.42f, 0.3f)),
        ["Dairy Fridge"] = new(Kind.Fridge, 1.9f, 0.6f, 1.9f, 3, 2, new Color(0.93f, 0.95f, 0.97f)),
        ["Tall Drinks Fridge"] = new(Kind.Fridge, 1.0f, 0.6f, 2.0f, 4, 1, new Color(0.25f, 0.27f, 0.3f)),
        ["Chest Freezer"] = new(Kind.ChestFreezer, 1.9f, 0.8f, 0.9f, 1, 2, new Color(0.9f, 0.93f, 0.97f)),
        ["Upright Freezer"] = new(Kind.Freezer, 1.0f, 0.65f, 2.0f, 4, 1, new Color(0.78f, 0.85f, 0.92f)),
    };

    /// <summary>
    /// An exact name wins; otherwise a keyword in the lower-cased name decides, and a plain shelf
    /// is the last resort. The name must not be null.
    /// </summary>
    public static Layout LayoutOf(ShopItemSO item)
    {
        // "freezer" is tested before "fridge", so "Fridge Freezer" becomes a Freezer. The keywords
        // never give ChestFreezer: "Large Chest Freezer" comes out as an upright one, so a new
        // chest needs its own row in the table.
        if (Layouts.TryGetValue(item.NameItem, out var l)) return l;
        var name = item.NameItem.ToLowerInvariant();
        if (name.Contains("freezer", StringComparison.Ordinal)) return new(Kind.Freezer, 1f, 0.65f, 2f, 4, 1, new Color(0.78f, 0.85f, 0.92f));
        if (name.Contains("fridge", StringComparison.Ordinal)) return new(Kind.Fridge, 1.9f, 0.6f, 1.9f, 3, 2, new Color(0.93f, 0.95f, 0.97f));
        return new(Kind.Shelf, 1.9f, 0.5f, 1.7f, 3, 2, new Color(0.35f, 0.5f, 0.72f));
    }

    public static Template Model(ShopItemSO item)
    {
        var layout = LayoutOf(item);
        var name = Catalogue.ObjectName(item);
        // The ghost and the materials are made outside the callback, so units built from one
        // template share them; changing a shared material on one unit shows on the others.
        var ghost = Ghost(name, layout);
        var body = new Material(layout.Body);
        var board = new Material(layout.Kind == Kind.Shelf ? StockArt.ShelfBoard : new Color(0.85f, 0.88f, 0.9f));
        var metal = new Material(StockArt.ShelfMetal);
        var glass = new Material(new Color(0.75f, 0.88f, 0.95f, 0.18f)) { Transparent = true };
        var marker = new Material(new Color(0.2f, 1f, 0.3f, 0.35f)) { Transparent = true, Unlit = true };
        var tag = new Material(Color.White) { Unlit = true };
        var sign = StockArt.LabelMaterial(item.NameItem.ToUpperInvariant(), Color.White, new Color(layout.Body.R * 0.6f, layout.Body.G * 0.6f, layout.Body.B * 0.6f), 256, 48);
        return new Template(name, w => Build(w, name, layout, ghost, body, board, metal, glass, marker, tag, sign));
    }

    static SceneObject Build(World w, string name, Layout l, Template ghost, Material body, Material board, Material metal, Material glass,
        Material marker, Material tag, Material sign)
    {
        var root = new SceneObject(name, world: w) { Layer = ObjectKinds.LayerFurniture };
        var t = root.Transform;
        // Every y below starts from b, the floor, because the origin is not at the unit's foot.
        float W = l.Width, D = l.Depth, H = l.Height, b = Base;
        const float side = 0.04f;

        // The body: hit by the crosshair for moving it; the tags stand a little in front of it.
        var col = root.AddComponent<BoxCollider>();
        col.Size = new Vector3(W, H, D - 0.04f);
        // Shifted back by 0.02 and 0.04 shallower than the unit, the collider is flush with the
        // back and ends 0.04 behind the front. The group triggers reach the full depth, so a ray
        // from the front meets them before the body.
        col.Center = new Vector3(0, b + H / 2, -0.02f);

        SurfaceTextures.AddContactShadow(t, new Vector2(W + 0.35f, D + 0.3f), b);
        var shell = new SceneObject("Body", t);
        StockArt.Part("Back", shell.Transform, new Vector3(0, b + H / 2, -D / 2 + side / 2), new Vector3(W, H, side), body);
        StockArt.Part("Side L", shell.Transform, new Vector3(-W / 2 + side / 2, b + H / 2, 0), new Vector3(side, H, D), body);
        StockArt.Part("Side R", shell.Transform, new Vector3(W / 2 - side / 2, b + H / 2, 0), new Vector3(side, H, D), body);
        StockArt.Part("Plinth", shell.Transform, new Vector3(0, b + 0.06f, 0), new Vector3(W, 0.12f, D), body);

        // first is the height of the lowest board's top above the floor, and gap is the distance
        // from one board to the next.
        float first, gap;
        if (l.Kind == Kind.ChestFreezer)
        {
            StockArt.Part("Front", shell.Transform, new Vector3(0, b + H / 2, D / 2 - side / 2), new Vector3(W, H, side), body);
            StockArt.Part("Rim", shell.Transform, new Vector3(0, b + H - 0.02f, 0), new Vector3(W, 0.04f, D), metal);
            StockArt.Part("Lid", shell.Transform, new Vector3(0, b + H + 0.01f, 0), new Vector3(W - 0.08f, 0.02f, D - 0.08f), glass);
            first = 0.3f;
            // The chest has one open space, not divided by Levels: with a height of 0.9 it is 0.9
            // - 0.3 - 0.05 = 0.55.
            gap = H - first - 0.05f;
        }
        else
        {
            StockArt.Part("Top", shell.Transform, new Vector3(0, b + H - 0.03f, 0), new Vector3(W, 0.06f, D), body);
            var header = new SceneObject("Sign", shell.Transform);
            header.Transform.LocalPosition = new Vector3(0, b + H - 0.03f, D / 2 + 0.002f);
            header.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
            header.Transform.LocalScale = new Vector3(W * 0.8f, 0.055f, 1);
            MeshRenderer.Attach(header, MeshFactory.Quad, sign);
            if (l.Kind != Kind.Shelf)
                StockArt.Part("Glass", shell.Transform, new Vector3(0, b + H / 2 + 0.06f, D / 2 - 0.01f), new Vector3(W - 0.08f, H - 0.24f, 0.01f), glass);
            first = 0.16f;
            // The top panel fills the last 0.06, and 0.08 is held back so the highest level stays
            // clear of it. Pantry Shelf: (1.7 - 0.16 - 0.08) / 3 is about 0.487, which puts the
            // boards at 0.16, 0.647 and 1.133.
            gap = (H - first - 0.08f) / l.Levels;
        }

        // Groups are added level by level from the bottom, and within a level from -X to +X, so a
        // group's index is level * GroupsPerLevel + gi.
        var groups = new List<TriggerShelf>();
        var gw = (W - 2 * side) / l.GroupsPerLevel;
        for (var level = 0; level < l.Levels; level++)
        {
            // y is the board's top face. The board is 0.03 thick and centred 0.015 lower, so slots
            // at height zero in a group rest right on it.
            var y = b + first + level * gap;
            StockArt.Part("Board", t, new Vector3(0, y - 0.015f, 0.01f), new Vector3(W - 2 * side, 0.03f, D - 0.04f), board);
            for (var gi = 0; gi < l.GroupsPerLevel; gi++)
            {
                // Centre of the group's share of the width between the side panels. Pantry Shelf:
                // gw is (1.9 - 0.08) / 2 = 0.91, giving x = -0.455 and 0.455.
                var x = -W / 2 + side + gw * (gi + 0.5f);
                // Taking 0.04 off the height ends the trigger 0.01 below the underside of the next
                // board, so triggers on neighbouring levels don't overlap.
                groups.Add(Group(t, level, gi, new Vector3(x, y, 0), gw, gap - 0.04f, D, marker, tag));
            }
        }

        var unit = root.AddComponent<DrelShelf>();
        unit.Shelfs = groups.ToArray();
        unit.PointTarget = new SceneObject("PointTarget", t);
        // A point on the floor, 0.7 in front of the unit's front face.
        unit.PointTarget.Transform.LocalPosition = new Vector3(0, b, D / 2 + 0.7f);

        var reference = root.AddComponent<DrelReference>();
        reference.Interactable = ghost;
        return root;
    }

    /// <summary>
    /// Makes one group with its origin on the board's top: a trigger around the goods, eight slots,
    /// a hidden marker and a price tag. The TriggerShelf is added before the tag because the tag's
    /// SetPrice needs it.
    /// </summary>
    static TriggerShelf Group(Transform unit, int level, int index, Vector3 boardTop, float width, float height, float depth, Material marker, Material tagMat)
    {
        var g = new SceneObject("Group " + level + "-" + index, unit);
        g.Transform.LocalPosition = boardTop;
        var col = g.AddComponent<BoxCollider>();
        col.IsTrigger = true;
        // The 0.02 off the width keeps neighbouring triggers apart, and the height never drops
        // below 0.1 however tight the levels are.
        col.Size = new Vector3(width - 0.02f, MathF.Max(0.1f, height), depth);
        col.Center = new Vector3(0, col.Size.Y / 2, 0);
        var group = g.AddComponent<TriggerShelf>();

        var slots = new SceneObject[SlotsPerGroup];
        var pitchX = width / SlotsAcross;
        var pitchZ = (depth - 0.1f) / SlotsDeep;
        for (var row = 0; row < SlotsDeep; row++)
            for (var c = 0; c < SlotsAcross; c++)
            {
                // Front row first, so a group fills from the customer's side.
                var s = new SceneObject("Slot " + (row * SlotsAcross + c), g.Transform);
                // The offsets cancel out so the rows lie evenly about the group's centre. With a
                // depth of 0.5 pitchZ is 0.2, giving z = 0.1 for the front row and -0.1 for the
                // back.
                s.Transform.LocalPosition = new Vector3(-width / 2 + pitchX * (c + 0.5f), 0, depth / 2 - 0.07f - pitchZ * (row + 0.5f) + 0.02f);
                slots[row * SlotsAcross + c] = s;
            }
        group.SlotsMenu = slots;

        var toggle = StockArt.Part("Toggle", g.Transform, new Vector3(0, 0.006f, 0), new Vector3(width - 0.04f, 0.01f, depth - 0.06f), marker);
        // The marker starts hidden; the group keeps the reference so it can be shown later.
        toggle.SetActive(false);
        group.ToggleShelf = toggle;

        var tag = new SceneObject(ObjectKinds.PriceTag, g.Transform);
        tag.Transform.LocalPosition = new Vector3(0, -0.035f, depth / 2 + 0.005f);
        tag.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        // Big enough to read from two metres at 1280×720.
        tag.Transform.LocalScale = new Vector3(0.24f, 0.09f, 1);
        MeshRenderer.Attach(tag, MeshFactory.Quad, tagMat);
        var tagCol = tag.AddComponent<BoxCollider>();
        tagCol.Size = new Vector3(1, 1, 0.02f);
        var label = tag.AddComponent<PriceLabel>();
        label.Background = StockArt.TagYellow;
        label.Width = 192;
        label.Height = 72;
        // The link goes both ways: SetPrice knows its group, and the group lists the label in
        // Prices.
        tag.AddComponent<SetPrice>().Shelf = group;
        group.Prices = [label];
        return group;
    }

    /// <summary>A 64×64 icon: the unit's front with its boards, in its colour.</summary>
    public static Sprite Icon(ShopItemSO item, string id)
    {
        var l = LayoutOf(item);
        const int n = 64;
        var s = new Sprite(id, n, n);
        var tile = new Color(0.93f, 0.94f, 0.96f);
        // Heights of 2 and above share the full 52 pixels; 1.7 gives 44 and 0.9 gives 23. Taking
        // y0 from the far edge leaves 6 pixels there whatever the height.
        int w = l.Width > 1.5f ? 48 : 30, h = (int)MathF.Min(52, 52 * l.Height / 2f);
        int x0 = (n - w) / 2, y0 = n - 6 - h;
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var c = ProductModels.RoundedOutside(x, y, n, 10) ? Color.Clear : tile;
                if (x >= x0 && x < x0 + w && y >= y0 && y < y0 + h)
                {
                    // Leaves a frame three pixels wide on all four sides in the plain body colour.
                    var inner = x > x0 + 2 && x < x0 + w - 3 && y > y0 + 2 && y < y0 + h - 3;
                    // Pulls each channel towards the middle so the inside differs from the frame:
                    // 0.25 rises to about 0.44, while 0.95 falls to about 0.82.
                    c = inner ? new Color(l.Body.R * 0.55f + 0.3f, l.Body.G * 0.55f + 0.3f, l.Body.B * 0.55f + 0.3f) : l.Body;
                    var rel = (y - y0) / (float)h;
                    // Adding 0.4 to Levels keeps the last board off the bottom frame: three levels
                    // fall at about 0.29, 0.59 and 0.88 of the height.
                    for (var k = 1; k <= l.Levels; k++)
                        if (MathF.Abs(rel - k / (float)(l.Levels + 0.4f)) < 0.025f) c = l.Body;
                }
                s.SetPixel(x, y, c);
            }
        s.MarkChanged();
        return s;
    }

    /// <summary>The see-through copy shown where the unit will stand while it is moved.</summary>
    static Template Ghost(string name, Layout l) => new("Ghost " + name, w =>
    {
        var root = new SceneObject("Ghost " + name, world: w) { Layer = ShopLayers.IgnoreRaycast };
        var mat = new Material(new Color(0.3f, 0.85f, 1f, 0.45f)) { Transparent = true, Unlit = true };
        var v = StockArt.Part("Volume", root.Transform, new Vector3(0, Base + l.Height / 2, 0), new Vector3(l.Width, l.Height, l.Depth), mat);
        // The volume is an object of its own, so it is given the layer as well as the root.
        v.Layer = ShopLayers.IgnoreRaycast;
        var col = root.AddComponent<BoxCollider>();
        col.IsTrigger = true;
        col.Size = new Vector3(l.Width, l.Height, l.Depth);
        col.Center = new Vector3(0, Base + l.Height / 2, 0);
        return root;
    });
}

/// <summary>Layers the stock models use besides the stock layers themselves.</summary>
public static class ShopLayers
{
    /// <summary>Ignored by the player's targeting and touch rays.</summary>
    public const int IgnoreRaycast = 2;
}
