/*
 * Fills a world with hard-coded scene objects in one pass: Build sets the sky hour, then creates
 * the geometry, a light, a camera and a HUD canvas, all in the world passed in. The HUD text
 * starts empty. The nested component sits on that text's own object, is handed the text by Build,
 * and on each update rewrites it from the shop data held by DataRuntimeManager.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// A stand-in shop until the real scene is built from content: ground, sky, a few boxes, a
/// camera and a line with the saved cash and energy, so the window shows the live save.
/// </summary>
public static class PlaceholderShop
{
    public static void Build(World world)
    {
        world.Sky.SetHour(10f);

        var ground = new SceneObject("Ground", null, world);
        ground.Transform.LocalScale = new Vector3(60, 1, 60);
        MeshRenderer.Attach(ground, MeshFactory.Plane, new Material(new Color(0.42f, 0.55f, 0.36f)) { Texture = Texture2D.Noise(new Color(0.85f, 0.85f, 0.85f), Color.White, 64, 3) });

        var floor = new SceneObject("ShopFloor", null, world);
        // Raised 0.01 above the ground plane, because two flat surfaces at the same height would
        // flicker against each other.
        floor.Transform.LocalPosition = new Vector3(0, 0.01f, 6);
        floor.Transform.LocalScale = new Vector3(10, 1, 8);
        MeshRenderer.Attach(floor, MeshFactory.Plane, new Material(Color.White) { Texture = Texture2D.Checker(new Color(0.82f, 0.8f, 0.76f), new Color(0.62f, 0.6f, 0.58f), 64, 8) });

        var boxMat = new Material(new Color(0.78f, 0.6f, 0.38f));
        for (var i = 0; i < 5; i++)
        {
            var box = new SceneObject("Box " + i, null, world);
            // The row is centred on x = 0 and alternates between two depths: i = 3 gives x = 1, z
            // = 4.6 and, below, a turn of 51 degrees. The y of 0.25 is half the box's 0.5 scale.
            box.Transform.LocalPosition = new Vector3(-2 + i, 0.25f, 4 + (i % 2) * 0.6f);
            box.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
            box.Transform.LocalEulerAngles = new Vector3(0, i * 17, 0);
            MeshRenderer.Attach(box, MeshFactory.Box, boxMat);
        }
        var shelfMat = new Material(new Color(0.35f, 0.45f, 0.7f));
        var shelf = new SceneObject("Shelf", null, world);
        shelf.Transform.LocalPosition = new Vector3(0, 1, 9);
        shelf.Transform.LocalScale = new Vector3(3, 2, 0.6f);
        MeshRenderer.Attach(shelf, MeshFactory.Box, shelfMat);
        shelf.AddComponent<Outline>().Color = Color.Yellow;

        var lamp = new SceneObject("Lamp", null, world);
        lamp.Transform.LocalPosition = new Vector3(0, 2.8f, 6);
        var light = lamp.AddComponent<Light>();
        light.Color = new Color(1f, 0.9f, 0.7f);
        light.Intensity = 1.2f;
        light.Range = 7;

        var cam = new SceneObject("Main Camera", null, world) { Tag = "MainCamera" };
        cam.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
        cam.Transform.LocalEulerAngles = new Vector3(12, 0, 0);
        cam.AddComponent<Camera>();

        var canvas = UIBuild.Canvas("HUD", 0, world);
        var line = UIBuild.Text(canvas.Transform, "CashEnergy", "", 28, TextAnchor.UpperLeft, new Vector2(600, 40));
        line.Rect.AnchorMin = line.Rect.AnchorMax = new Vector2(0, 1);
        line.Rect.Pivot = new Vector2(0, 1);
        // With anchors and pivot both at the top-left corner, the negative y moves the line down
        // into view.
        line.Rect.AnchoredPosition = new Vector2(24, -20);
        line.Color = Color.White;
        line.SceneObject.AddComponent<CashEnergyLine>().Text = line;
    }

    sealed class CashEnergyLine : Component
    {
        public UIText? Text;

        protected override void Update()
        {
            // Looked up again on each update, so the line fills in once shop data exists; until
            // then the text is left unchanged.
            var shop = DataRuntimeManager.Instance?.ShopData;
            if (Text != null && shop != null) Text.Text = $"Cash {Utils.ConvertToStr(shop.Cash)}   Energy {shop.Energy}";
        }
    }
}
