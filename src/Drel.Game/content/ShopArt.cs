/*
 * Holds the materials the shop's scenery is made of, and static helpers that turn positions and
 * sizes into scene objects. The materials belong to an instance, so pieces that should share them
 * must use the same ShopArt, while the helpers need no instance and take the material as an
 * argument. Block and Visual stretch a mesh through the object's scale; Solid and Point leave the
 * scale alone and so suit objects that get children.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>The shop's generated look: materials and the small helpers that lay out boxes of geometry.</summary>
internal sealed class ShopArt
{
    /// <summary>
    /// A field holds one material object, so changing it at run time alters whatever was built with
    /// it. Where WorldTile is set from SurfaceTextures it belongs to the texture beside it; swap
    /// the two together.
    /// </summary>
    public readonly Material Wall = new(new Color(0.96f, 0.93f, 0.86f)) { Texture = SurfaceTextures.PlasterWall, WorldTile = SurfaceTextures.PlasterTile };
    public readonly Material WallOutside = new(Color.White) { Texture = SurfaceTextures.BrickWall, WorldTile = SurfaceTextures.BrickTile };
    /// <summary>
    /// Same plaster texture as Wall under a darker tint, so a change to that texture shows on both,
    /// and on the three Building materials.
    /// </summary>
    public readonly Material Blocker = new(new Color(0.86f, 0.84f, 0.78f)) { Texture = SurfaceTextures.PlasterWall, WorldTile = SurfaceTextures.PlasterTile };
    public readonly Material Floor = new(Color.White) { Texture = SurfaceTextures.FloorTiles, WorldTile = SurfaceTextures.TileTile };
    /// <summary>
    /// Uses the same tile size as Floor, so the pattern keeps its scale when one replaces the
    /// other.
    /// </summary>
    public readonly Material FloorNew = new(Color.White) { Texture = SurfaceTextures.FloorTilesCool, WorldTile = SurfaceTextures.TileTile };
    public readonly Material Pavement = new(Color.White) { Texture = SurfaceTextures.PavementSlabs, WorldTile = SurfaceTextures.PavementTile };
    public readonly Material Road = new(Color.White) { Texture = SurfaceTextures.Asphalt128, WorldTile = SurfaceTextures.AsphaltTile };
    public readonly Material Lane = new(new Color(0.95f, 0.95f, 0.9f));
    public readonly Material Grass = new(new Color(0.4f, 0.56f, 0.33f)) { Texture = Texture2D.Noise(new Color(0.82f, 0.82f, 0.82f), Color.White, 64, 5), WorldTile = 2f };
    public readonly Material Kerb = new(new Color(0.72f, 0.71f, 0.68f)) { Texture = SurfaceTextures.PaintedMetal };
    public readonly Material Bark = new(new Color(0.36f, 0.26f, 0.18f));
    public readonly Material Leaves = new(new Color(0.25f, 0.48f, 0.22f));
    public readonly Material LeavesLight = new(new Color(0.36f, 0.58f, 0.27f));
    public readonly Material Pot = new(new Color(0.68f, 0.36f, 0.24f));
    public readonly Material WindowDark = new(new Color(0.2f, 0.26f, 0.32f));
    /// <summary>
    /// Made unlit, unlike WindowDark, so its warm colour does not depend on the scene's lights.
    /// </summary>
    public readonly Material WindowLit = Material.UnlitColor(new Color(1f, 0.82f, 0.52f));
    /// <summary>
    /// The alpha of 0.42 goes together with Transparent = true; the slight emission keeps the pane
    /// from turning fully black in the dark.
    /// </summary>
    public readonly Material Glass = new(new Color(0.62f, 0.8f, 0.95f, 0.42f)) { Transparent = true, Texture = SurfaceTextures.Glass, Emission = new Color(0.06f, 0.07f, 0.08f) };
    public readonly Material Frame = new(new Color(0.25f, 0.27f, 0.3f)) { Texture = SurfaceTextures.PaintedMetal };
    public readonly Material Door = new(new Color(0.36f, 0.52f, 0.7f)) { Texture = SurfaceTextures.PaintedMetal };
    public readonly Material InnerDoor = new(Color.White) { Texture = SurfaceTextures.WoodGrain };
    public readonly Material Wood = new(Color.White) { Texture = SurfaceTextures.WoodGrain, WorldTile = SurfaceTextures.WoodTile };
    public readonly Material Counter = new(new Color(0.3f, 0.45f, 0.62f)) { Texture = SurfaceTextures.PaintedMetal };
    public readonly Material CounterTop = new(new Color(0.85f, 0.85f, 0.82f));
    public readonly Material Metal = new(new Color(0.55f, 0.57f, 0.6f)) { Texture = SurfaceTextures.PaintedMetal };
    public readonly Material DarkMetal = new(new Color(0.2f, 0.21f, 0.23f));
    public readonly Material Screen = new(new Color(0.15f, 0.45f, 0.7f)) { Emission = new Color(0.05f, 0.2f, 0.35f) };
    public readonly Material Bin = new(new Color(0.25f, 0.55f, 0.3f));
    public readonly Material Dumpster = new(new Color(0.2f, 0.42f, 0.28f));
    public readonly Material Lamp = Material.UnlitColor(new Color(1f, 0.97f, 0.85f));
    public readonly Material Building1 = new(new Color(0.62f, 0.66f, 0.72f)) { Texture = SurfaceTextures.PlasterWall, WorldTile = SurfaceTextures.PlasterTile };
    public readonly Material Building2 = new(new Color(0.76f, 0.68f, 0.55f)) { Texture = SurfaceTextures.PlasterWall, WorldTile = SurfaceTextures.PlasterTile };
    public readonly Material Building3 = new(new Color(0.55f, 0.6f, 0.52f)) { Texture = SurfaceTextures.PlasterWall, WorldTile = SurfaceTextures.PlasterTile };
    public readonly Material Eraser = new(new Color(0.95f, 0.45f, 0.55f));
    public readonly Material Marker = Material.UnlitColor(new Color(1f, 0.85f, 0.2f, 0.6f));

    /// <summary>A label texture on an unlit material, for signs.</summary>
    public static Material Label(string text, Color fg, Color bg, int w = 256, int h = 96) =>
        new(Color.White) { Texture = Texture2D.CreateLabel(text, w, h, fg, bg), Unlit = true };

    /// <summary>A box of geometry from <paramref name="min"/> to <paramref name="max"/>, with a collider unless told otherwise.</summary>
    public static SceneObject Block(string name, Transform? parent, Vector3 min, Vector3 max, Material mat, bool collider = true, int layer = 0)
    {
        var o = new SceneObject(name, parent);
        o.Layer = layer;
        // Corners are in the parent's space. From (0, 0, 0) to (4, 3, 0.2) gives the centre (2,
        // 1.5, 0.1) and the scale (4, 3, 0.2).
        o.Transform.LocalPosition = (min + max) / 2;
        // Abs lets the corners come in either order on any axis; without it a swapped pair would
        // give a negative scale and mirror the box.
        o.Transform.LocalScale = Vector3.Abs(max - min);
        MeshRenderer.Attach(o, MeshFactory.Box, mat);
        // Gets no size of its own, so it follows the object's scale as the mesh does.
        if (collider) o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>A visual box centred at <paramref name="centre"/>, without a collider.</summary>
    public static SceneObject Visual(string name, Transform parent, Vector3 centre, Vector3 size, Material mat, Mesh? mesh = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = centre;
        // The size is applied as scale. With another mesh it multiplies that mesh's own extent, so
        // it equals the final size just for meshes one unit across.
        o.Transform.LocalScale = size;
        MeshRenderer.Attach(o, mesh ?? MeshFactory.Box, mat);
        return o;
    }

    /// <summary>
    /// Makes an empty marker with a position and a heading, without renderer or collider. Yaw turns
    /// it about the vertical axis alone, so it stays upright in its parent's space.
    /// </summary>
    public static SceneObject Point(string name, Transform? parent, Vector3 position, float yaw = 0)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        return o;
    }

    /// <summary>An empty object with a box collider of the given size; visuals go in its children.</summary>
    public static SceneObject Solid(string name, Transform? parent, Vector3 position, Vector3 colliderSize, Vector3 colliderCentre, int layer = 0)
    {
        var o = new SceneObject(name, parent) { Layer = layer };
        o.Transform.LocalPosition = position;
        // The collider carries the size itself and the scale stays at 1, so children are not
        // stretched. The centre is relative to the position: size (1, 2, 1) with centre (0, 1, 0)
        // reaches from the position up to 2 above it.
        var c = o.AddComponent<BoxCollider>();
        c.Size = colliderSize;
        c.Center = colliderCentre;
        return o;
    }
}
