/*
 * Gives each product of the shop its 3D template and its flat icon. Model and Icon both start from
 * LookOf, so an item has the same shape and colours on the shelf and in menus. Model prepares the
 * materials and hands Build to a Template, which runs it for the world it is given; Build takes
 * the item's height from HeightOf. Icon uses no geometry: it paints pixels from its own table of
 * extents, with RoundedOutside cutting the tile's corners and Shade lighting the item.
 * StockInstaller.BindCatalogue calls both and files each icon under the name passed as its id.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The product items: a small packet, jar, bottle, tub, bar or bag in the product's colours with its
/// name on a label, standing on its base so it sits on a shelf board at the slot's origin; and an
/// icon drawn in the same colours.
/// </summary>
public static class ProductModels
{
    /// <summary>
    /// A new value needs an entry in HeightOf, a case in Build and extents in Icon. Without them it
    /// falls to their defaults: 0.2 high, built as a loaf, with the loaf's 44×26 outline.
    /// </summary>
    public enum Shape { Carton, Jar, Bag, Bottle, Tub, Bar, Pack, Loaf }

    /// <summary>
    /// Body colours the main volume. Accent colours lids, caps and bands, and is also the
    /// background of the printed label.
    /// </summary>
    public readonly record struct Look(Shape Shape, Color Body, Color Accent);

    /// <summary>How each product of the catalogue looks; others get a look from their shelf type and name.</summary>
    static readonly Dictionary<string, Look> Looks = new(StringComparer.Ordinal)
    {
        ["Rolled Oats"] = new(Shape.Carton, new Color(0.85f, 0.7f, 0.4f), new Color(0.45f, 0.3f, 0.15f)),
        ["Golden Honey"] = new(Shape.Jar, new Color(0.95f, 0.68f, 0.12f), new Color(0.35f, 0.22f, 0.08f)),
        ["Long Grain Rice"] = new(Shape.Bag, new Color(0.96f, 0.95f, 0.9f), new Color(0.2f, 0.5f, 0.3f)),
        ["Penne Pasta"] = new(Shape.Bag, new Color(0.2f, 0.35f, 0.75f), new Color(0.95f, 0.85f, 0.45f)),
        ["Tomato Passata"] = new(Shape.Bottle, new Color(0.78f, 0.12f, 0.1f), new Color(0.2f, 0.55f, 0.2f)),
        ["Whole Milk"] = new(Shape.Bottle, new Color(0.97f, 0.97f, 0.97f), new Color(0.2f, 0.4f, 0.85f)),
        ["Greek Yogurt"] = new(Shape.Tub, new Color(0.92f, 0.94f, 0.98f), new Color(0.25f, 0.45f, 0.8f)),
        ["Farmhouse Butter"] = new(Shape.Bar, new Color(0.98f, 0.88f, 0.45f), new Color(0.2f, 0.45f, 0.25f)),
        ["Mild Cheddar"] = new(Shape.Bar, new Color(0.98f, 0.72f, 0.2f), new Color(0.6f, 0.15f, 0.15f)),
        ["Orange Juice"] = new(Shape.Carton, new Color(0.98f, 0.58f, 0.1f), new Color(0.2f, 0.55f, 0.2f)),
        ["Garden Peas"] = new(Shape.Pack, new Color(0.3f, 0.7f, 0.25f), new Color(0.95f, 0.95f, 0.95f)),
        ["Vanilla Ice Cream"] = new(Shape.Tub, new Color(0.98f, 0.94f, 0.78f), new Color(0.45f, 0.25f, 0.6f)),
        ["Crispy Fish Fingers"] = new(Shape.Pack, new Color(0.15f, 0.35f, 0.7f), new Color(0.98f, 0.75f, 0.2f)),
        ["Mixed Berries"] = new(Shape.Pack, new Color(0.5f, 0.12f, 0.35f), new Color(0.9f, 0.2f, 0.3f)),
        ["Veggie Pizza"] = new(Shape.Pack, new Color(0.85f, 0.25f, 0.15f), new Color(0.98f, 0.85f, 0.4f)),
        ["Sourdough Loaf"] = new(Shape.Loaf, new Color(0.72f, 0.48f, 0.25f), new Color(0.92f, 0.82f, 0.6f)),
        ["Butter Croissants"] = new(Shape.Bag, new Color(0.95f, 0.8f, 0.45f), new Color(0.75f, 0.45f, 0.15f)),
        ["Sea Salt Crisps"] = new(Shape.Bag, new Color(0.25f, 0.55f, 0.85f), new Color(0.98f, 0.98f, 0.98f)),
        ["Dark Chocolate"] = new(Shape.Bar, new Color(0.3f, 0.18f, 0.1f), new Color(0.85f, 0.7f, 0.35f)),
        ["Sparkling Lemonade"] = new(Shape.Bottle, new Color(0.95f, 0.92f, 0.45f), new Color(0.3f, 0.65f, 0.3f)),
    };

    /// <summary>
    /// The name must match a key of Looks exactly, case included. A renamed product therefore drops
    /// silently to the computed look below, and a null name throws.
    /// </summary>
    public static Look LookOf(ShopItemSO item)
    {
        if (Looks.TryGetValue(item.NameItem, out var look)) return look;
        // An FNV-1a style hash over the name's characters. Unlike string.GetHashCode, which
        // differs between runs, it gives a name the same colour each time. The multiplication
        // relies on uint wrapping around, so it must not run in a checked context.
        var h = 2166136261u;
        foreach (var ch in item.NameItem) h = (h ^ ch) * 16777619u;
        // Seven bits from each of the three lower bytes give channels from 80 to 207, neither near
        // black nor near white. A low byte of 0xC5, for example, keeps 69 and gives a red of 149.
        var body = Color.FromBytes(80 + (int)(h & 0x7F), 80 + (int)((h >> 8) & 0x7F), 80 + (int)((h >> 16) & 0x7F));
        var shape = item.ShelfType switch { "fridge" => Shape.Bottle, "freezer" => Shape.Pack, _ => Shape.Carton };
        return new Look(shape, body, new Color(0.95f, 0.95f, 0.95f));
    }

    /// <summary>Height of the item standing on its base.</summary>
    public static float HeightOf(Shape s) => s switch
    {
        Shape.Carton => 0.26f, Shape.Jar => 0.15f, Shape.Bag => 0.24f, Shape.Bottle => 0.27f,
        Shape.Tub => 0.11f, Shape.Bar => 0.06f, Shape.Pack => 0.05f, Shape.Loaf => 0.12f, _ => 0.2f,
    };

    /// <summary>The item's template, named after the product.</summary>
    public static Template Model(ShopItemSO item)
    {
        var look = LookOf(item);
        var name = item.NameItem;
        // Materials are shared by every item of the product.
        var body = new Material(look.Body);
        // Created outside the builder lambda, so all copies built from this template hold the same
        // Material objects: recolouring one item's material recolours the others too.
        var accent = new Material(look.Accent);
        var glass = new Material(new Color(look.Body.R, look.Body.G, look.Body.B, 0.85f)) { Transparent = true };
        // The label's text colour follows the accent's weighted brightness. Penne Pasta's accent
        // comes to about 0.84 and gets dark text; Whole Milk's comes to about 0.39 and gets white.
        var label = StockArt.LabelMaterial(name, (look.Accent.R * 0.3f + look.Accent.G * 0.59f + look.Accent.B * 0.11f) > 0.5f ? new Color(0.1f, 0.1f, 0.1f) : Color.White, look.Accent, 128, 64);
        return new Template(name, w => Build(w, name, look.Shape, body, accent, glass, label));
    }

    /// <summary>
    /// The root's origin is the middle of the base and parts are placed by their centres, so a part
    /// standing on the base has its centre at half its own height. Each case also sets size, the
    /// box used for the collider at the end.
    /// </summary>
    static SceneObject Build(World w, string name, Shape shape, Material body, Material accent, Material glass, Material label)
    {
        var root = new SceneObject(name, world: w);
        root.AddComponent<Item>();
        var h = HeightOf(shape);
        var t = root.Transform;
        Vector3 size;
        switch (shape)
        {
            case Shape.Carton:
                size = new Vector3(0.17f, h, 0.08f);
                StockArt.Part("Body", t, new Vector3(0, h / 2, 0), size, body);
                // The carton's front face is at z 0.04; the label sits 0.001 before it so the two
                // surfaces don't flicker. The band below is 0.002 wider and deeper than the body
                // for the same reason.
                StockArt.FrontLabel("Label", t, new Vector3(0, h * 0.55f, 0.041f), new Vector2(0.15f, 0.08f), label);
                StockArt.Part("Band", t, new Vector3(0, h * 0.15f, 0), new Vector3(0.172f, 0.03f, 0.082f), accent);
                break;
            case Shape.Jar:
                size = new Vector3(0.13f, h, 0.13f);
                // The glass body fills the height from 0 to 0.84h and the lid from there to h, so
                // changing one fraction means changing the other.
                StockArt.Part("Body", t, new Vector3(0, h * 0.42f, 0), new Vector3(0.13f, h * 0.84f, 0.13f), glass, MeshFactory.Cylinder);
                StockArt.Part("Lid", t, new Vector3(0, h * 0.92f, 0), new Vector3(0.12f, h * 0.16f, 0.12f), accent, MeshFactory.Cylinder);
                StockArt.FrontLabel("Label", t, new Vector3(0, h * 0.45f, 0.066f), new Vector2(0.1f, 0.06f), label);
                break;
            case Shape.Bag:
                size = new Vector3(0.17f, h, 0.1f);
                StockArt.Part("Body", t, new Vector3(0, h * 0.45f, 0), new Vector3(0.17f, h * 0.9f, 0.1f), body);
                StockArt.Part("Top", t, new Vector3(0, h * 0.95f, 0), new Vector3(0.17f, h * 0.1f, 0.03f), accent);
                StockArt.FrontLabel("Label", t, new Vector3(0, h * 0.5f, 0.051f), new Vector2(0.15f, 0.08f), label);
                break;
            case Shape.Bottle:
                size = new Vector3(0.1f, h, 0.1f);
                // Three stacked cylinders share the height without gaps: body to 0.72h, shoulder
                // to 0.84h, cap to h.
                StockArt.Part("Body", t, new Vector3(0, h * 0.36f, 0), new Vector3(0.1f, h * 0.72f, 0.1f), body, MeshFactory.Cylinder);
                StockArt.Part("Shoulder", t, new Vector3(0, h * 0.78f, 0), new Vector3(0.07f, h * 0.12f, 0.07f), body, MeshFactory.Cylinder);
                StockArt.Part("Cap", t, new Vector3(0, h * 0.92f, 0), new Vector3(0.04f, h * 0.16f, 0.04f), accent, MeshFactory.Cylinder);
                StockArt.FrontLabel("Label", t, new Vector3(0, h * 0.4f, 0.051f), new Vector2(0.08f, 0.07f), label);
                break;
            case Shape.Tub:
                size = new Vector3(0.15f, h, 0.15f);
                StockArt.Part("Body", t, new Vector3(0, h * 0.45f, 0), new Vector3(0.15f, h * 0.9f, 0.15f), body, MeshFactory.Cylinder);
                // The lid spans 0.86h to h and so overlaps the body, which ends at 0.9h; being
                // slightly wider, it hides the join.
                StockArt.Part("Lid", t, new Vector3(0, h * 0.93f, 0), new Vector3(0.155f, h * 0.14f, 0.155f), accent, MeshFactory.Cylinder);
                StockArt.FrontLabel("Label", t, new Vector3(0, h * 0.45f, 0.076f), new Vector2(0.11f, 0.06f), label);
                break;
            case Shape.Bar:
                size = new Vector3(0.18f, h, 0.11f);
                StockArt.Part("Body", t, new Vector3(0, h / 2, 0), size, body);
                StockArt.Part("Wrap", t, new Vector3(-0.05f, h / 2, 0), new Vector3(0.04f, h * 1.02f, 0.112f), accent);
                StockArt.FrontLabel("Label", t, new Vector3(0.02f, h / 2, 0.056f), new Vector2(0.12f, h * 0.8f), label);
                break;
            case Shape.Pack:
                size = new Vector3(0.19f, h, 0.15f);
                StockArt.Part("Body", t, new Vector3(0, h / 2, 0), size, body);
                // A pack lies flat, so its name goes on top. FrontLabel only makes upright quads,
                // hence the quad turned by hand here and raised 0.001 above the body. The front
                // edge gets a plain accent strip instead.
                var top = new SceneObject("Label", t);
                top.Transform.LocalPosition = new Vector3(0, h + 0.001f, 0);
                top.Transform.LocalEulerAngles = new Vector3(-90, 180, 0);
                top.Transform.LocalScale = new Vector3(0.16f, 0.1f, 1);
                MeshRenderer.Attach(top, MeshFactory.Quad, label);
                StockArt.FrontLabel("Side", t, new Vector3(0, h / 2, 0.076f), new Vector2(0.17f, h * 0.7f), accent);
                break;
            // Loaf is built here. The crust runs from 0.56h to h and sinks into the body, which
            // ends at 0.8h, so no gap shows between them.
            default:
                size = new Vector3(0.2f, h, 0.11f);
                StockArt.Part("Body", t, new Vector3(0, h * 0.4f, 0), new Vector3(0.2f, h * 0.8f, 0.11f), body);
                StockArt.Part("Crust", t, new Vector3(0, h * 0.78f, 0), new Vector3(0.2f, h * 0.44f, 0.11f), body, MeshFactory.Cylinder);
                StockArt.FrontLabel("Label", t, new Vector3(0, h * 0.35f, 0.056f), new Vector2(0.12f, 0.05f), label);
                break;
        }
        // Out of the touch ray's reach until the checkout enables it.
        var col = root.AddComponent<BoxCollider>();
        col.Size = size;
        col.Center = new Vector3(0, h / 2, 0);
        col.Enabled = false;
        return root;
    }

    /// <summary>A 64×64 icon: the item's outline in its colours on a light tile.</summary>
    public static Sprite Icon(ShopItemSO item, string id)
    {
        var look = LookOf(item);
        const int n = 64;
        var s = new Sprite(id, n, n);
        var tile = new Color(0.93f, 0.94f, 0.96f);
        var edge = new Color(0.75f, 0.77f, 0.8f);
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                // The corner test comes first, so clear pixels win over the two-pixel border that
                // runs along columns and rows 0, 1, 62 and 63.
                var corner = RoundedOutside(x, y, n, 10);
                s.SetPixel(x, y, corner ? Color.Clear : (x < 2 || y < 2 || x > n - 3 || y > n - 3) ? edge : tile);
            }
        // Shape extents in pixels (y grows downwards).
        var (w, h) = look.Shape switch
        {
            Shape.Carton => (26, 44), Shape.Jar => (30, 34), Shape.Bag => (30, 42), Shape.Bottle => (18, 48),
            Shape.Tub => (38, 26), Shape.Bar => (44, 16), Shape.Pack => (46, 24), _ => (44, 26),
        };
        // Centres the item across the tile and leaves 8 pixels free below it. A carton of 26×44
        // starts at x 19, y 12 and ends on row 55.
        int x0 = (n - w) / 2, y0 = n - 8 - h;
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
            {
                // Runs from 0 at the item's top row to just under 1 at its bottom row.
                var rel = (y - y0) / (float)h;
                var c = look.Body;
                // Narrows the top 30% of a bottle to a neck 9 pixels wide, columns 28 to 36;
                // skipped pixels keep the tile's colour.
                if (look.Shape == Shape.Bottle && rel < 0.3f && Math.Abs(x - n / 2) > 4) continue;
                // The first match wins: a jar's or tub's lid, then a bottle's cap, then the label
                // band across the middle. Other rows keep the body colour.
                if ((look.Shape == Shape.Jar || look.Shape == Shape.Tub) && rel < 0.18f) c = look.Accent;
                else if (look.Shape == Shape.Bottle && rel < 0.12f) c = look.Accent;
                else if (rel > 0.4f && rel < 0.65f) c = look.Accent;
                s.SetPixel(x, y, Shade(c, x - x0, w));
            }
        s.MarkChanged();
        return s;
    }

    /// <summary>
    /// Lights the item as if it were round, with x counted from its left edge. The factor peaks at
    /// 1.1 about a third of the way across and falls to 0.96 at the left edge and about 0.84 at the
    /// right. Bright channels are capped at 1, so 0.97 × 1.1 becomes 1.
    /// </summary>
    static Color Shade(Color c, int x, int w)
    {
        var k = 0.85f + 0.25f * (1 - MathF.Abs(x / (float)w - 0.35f) * 1.6f);
        k = Math.Clamp(k, 0.7f, 1.1f);
        return new Color(Math.Min(1, c.R * k), Math.Min(1, c.G * k), Math.Min(1, c.B * k), 1);
    }

    /// <summary>
    /// Moves the point to the nearest centre of a corner circle and compares squared distances.
    /// With n 64 and r 10, pixel (0, 0) gives 200 &gt; 100 and is outside, while (3, 3) gives 98
    /// and is inside. Along the straight sides the distance is at most r, so those pixels stay in.
    /// </summary>
    internal static bool RoundedOutside(int x, int y, int n, int r)
    {
        int cx = x < r ? r : x >= n - r ? n - r - 1 : x;
        int cy = y < r ? r : y >= n - r ? n - r - 1 : y;
        var dx = x - cx;
        var dy = y - cy;
        return dx * dx + dy * dy > r * r;
    }
}
