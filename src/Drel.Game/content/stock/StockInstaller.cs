using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The stock part of the shop scene: product and furniture models and icons in the catalogue, the
/// two delivery box templates, the price editor, the trash bin, the dumpster and the player's
/// stock actions.
/// </summary>
public static class StockInstaller
{
    const string BoundKey = "stock/bound";
    const string SmallKey = "stock/box-small", BigKey = "stock/box-big";

    public static void Install(World world, ShopScene scene)
    {
        var mods = scene.Mods;
        var catalogue = Catalogue.Get(world);
        BindCatalogue(world, catalogue);
        mods.BoxSmall = Cached(world, SmallKey, BoxModels.Small);
        mods.BoxLarg = Cached(world, BigKey, BoxModels.Big);

        if (scene.Hud != null && scene.UI != null)
            scene.UI.PanelPrices = PriceEditorPanel.Build(scene.Hud.Transform).SceneObject;

        // The scene's own bin and dumpster are stand-ins until these models replace them.
        var old = scene.Trash;
        if (old == null || old.GetComponent<BinController>() == null)
        {
            var bin = TrashModels.Bin(old?.Transform.Parent ?? scene.Controller.Transform, old?.Transform.LocalPosition ?? new System.Numerics.Vector3(6.2f, 0, 1f));
            if (old != null) world.DestroyImmediate(old);
            scene.Trash = bin.SceneObject;
        }
        scene.Controller.binController = scene.Trash.GetComponent<BinController>();
        scene.Controller.stockRebuild = new StockRebuild();
        InstallHands(scene.Player);

        var oldDump = scene.Dumpster;
        if (oldDump == null || oldDump.GetComponent<Dumpset>() == null)
        {
            var dump = TrashModels.Dumpster(oldDump?.Transform.Parent ?? scene.Controller.Transform,
                oldDump?.Transform.LocalPosition ?? new System.Numerics.Vector3(9.5f, 0, -2.5f),
                oldDump?.Transform.LocalEulerAngles ?? System.Numerics.Vector3.Zero);
            if (oldDump != null) world.DestroyImmediate(oldDump);
            scene.Dumpster = dump.SceneObject;
        }
    }

    /// <summary>The player's stock actions: carrying a box, free hands on stock, moving furniture.</summary>
    static void InstallHands(DrelCharacter player)
    {
        var o = player.SceneObject;
        var carrier = o.AddComponent<BoxCarrier>();
        var mover = o.AddComponent<FurnitureMover>();
        var targets = o.AddComponent<StockTargets>();
        carrier.Player = mover.Player = targets.Player = player;
        targets.Mover = mover;
        player.Carrier = carrier;
        player.Mover = mover;
        player.Stock = targets;
    }

    static Template Cached(World world, string key, Func<Template> make)
    {
        var t = world.Resources.Load<Template>(key);
        if (t != null) return t;
        t = make();
        world.Resources.Register(key, t);
        return t;
    }

    /// <summary>Puts the generated models and icons into the catalogue, once per world.</summary>
    public static void BindCatalogue(World world, Catalogue catalogue)
    {
        if (world.Resources.Contains(BoundKey)) return;
        world.Resources.Register(BoundKey, new object());
        catalogue.BindTemplates(item => item.IsItem ? ProductModels.Model(item) : FurnitureModels.Model(item));
        var icons = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var item in catalogue.Products)
            if (item.ImageIcon != null) icons[item.ImageIcon.Name] = ProductModels.Icon(item, item.ImageIcon.Name);
        foreach (var item in catalogue.Furniture)
            if (item.ImageIcon != null) icons[item.ImageIcon.Name] = FurnitureModels.Icon(item, item.ImageIcon.Name);
        catalogue.BindIcons(name => icons.TryGetValue(name, out var s) ? s : null);
    }
}
