using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The two delivery boxes: the product box ("Interactive Box") with eight item places inside and
/// two flaps that open while it is carried, and the furniture box ("BigBox") with the icon of its
/// furniture on a label.
/// </summary>
public static class BoxModels
{
    public const string SmallName = ObjectKinds.SmallBox;
    public const string BigName = ObjectKinds.BigBox;

    public static readonly Vector3 SmallSize = new(0.56f, 0.32f, 0.4f);
    public static readonly Vector3 BigSize = new(1.1f, 0.9f, 0.8f);

    /// <summary>Heavy enough that the drop's impulse of 30 sends it a couple of metres.</summary>
    public const float SmallMass = 10f, BigMass = 40f;

    /// <summary>Scale of the item places, so items at the packed scale fill the box.</summary>
    public const float SlotScale = 1.6f;

    public static Template Small()
    {
        var card = new Material(StockArt.Cardboard) { Texture = SurfaceTextures.Kraft };
        var dark = new Material(StockArt.CardboardDark);
        var tape = new Material(StockArt.Tape);
        var open = FlapClip("Open", 0, 115);
        var close = FlapClip("Close", 115, 0);
        return new Template(SmallName, w =>
        {
            var s = SmallSize;
            var root = BoxRoot(w, SmallName, ObjectKinds.LayerSmallBox, s, SmallMass);

            var render = new SceneObject("Render", root.Transform);
            // The bottom and the side walls fit inside the front and back so no two outer faces share
            // a plane; shared planes flicker as a dashed seam along the edges.
            StockArt.Part("Bottom", render.Transform, new Vector3(0, -s.Y / 2 + 0.01f, 0), new Vector3(s.X - 0.04f, 0.02f, s.Z - 0.04f), dark);
            StockArt.Part("Front", render.Transform, new Vector3(0, 0, s.Z / 2 - 0.01f), new Vector3(s.X, s.Y, 0.02f), card);
            StockArt.Part("Back", render.Transform, new Vector3(0, 0, -s.Z / 2 + 0.01f), new Vector3(s.X, s.Y, 0.02f), card);
            StockArt.Part("Left", render.Transform, new Vector3(-s.X / 2 + 0.01f, 0, 0), new Vector3(0.02f, s.Y, s.Z - 0.04f), card);
            StockArt.Part("Right", render.Transform, new Vector3(s.X / 2 - 0.01f, 0, 0), new Vector3(0.02f, s.Y, s.Z - 0.04f), card);
            StockArt.Part("Tape", render.Transform, new Vector3(0, 0, s.Z / 2 + 0.002f), new Vector3(0.08f, s.Y * 0.7f, 0.004f), tape);

            // Each flap turns about its outer edge.
            Flap("FlapL", root.Transform, new Vector3(-s.X / 2, s.Y / 2, 0), new Vector3(s.X / 4, 0, 0), s, card);
            Flap("FlapR", root.Transform, new Vector3(s.X / 2, s.Y / 2, 0), new Vector3(-s.X / 4, 0, 0), s, card);

            var slots = new SceneObject("Slots", root.Transform);
            slots.Transform.LocalPosition = new Vector3(0, -s.Y / 2 + 0.02f, 0);
            slots.Transform.LocalScale = new Vector3(SlotScale);
            var list = new SceneObject[FurnitureModels.SlotsPerGroup];
            for (var i = 0; i < list.Length; i++)
            {
                var slot = new SceneObject("Slot " + i, slots.Transform);
                var c = i % 4;
                var r = i / 4;
                slot.Transform.LocalPosition = new Vector3((c - 1.5f) * 0.0875f, 0, (0.5f - r) * 0.1f);
                list[i] = slot;
            }

            var anim = root.AddComponent<Animation>();
            anim.PlayAutomatically = false;
            anim.AddClip(open);
            anim.AddClip(close);

            var box = root.AddComponent<DrelBox>();
            box.Slots = list;
            box.RenderObject = render;
            box.ExplosionEffect = StockArt.Puff;
            box._Anim = anim;
            return root;
        });
    }

    static void Flap(string name, Transform root, Vector3 hinge, Vector3 offset, Vector3 s, Material mat)
    {
        var f = new SceneObject(name, root);
        f.Transform.LocalPosition = hinge;
        // A few millimetres proud of the walls on the outer sides, so the closed lid's edges don't
        // share the walls' planes.
        const float lip = 0.004f;
        var outward = -MathF.Sign(offset.X) * lip / 2;
        StockArt.Part("Leaf", f.Transform, offset + new Vector3(outward, 0, 0), new Vector3(s.X / 2 + lip, 0.012f, s.Z + 2 * lip), mat);
    }

    /// <summary>Turns both flaps from <paramref name="from"/> to <paramref name="to"/> degrees over a quarter second.</summary>
    static AnimationClip FlapClip(string name, float from, float to) => new(name, 0.25f, false, (pose, t) =>
    {
        var k = MathUtil.Clamp01(t / 0.25f);
        var a = from + (to - from) * k;
        // A positive roll lifts the left flap's free edge; the right one turns the other way.
        pose.SetLocalEuler("FlapL", 0, 0, a);
        pose.SetLocalEuler("FlapR", 0, 0, -a);
    });

    public static Template Big()
    {
        var card = new Material(StockArt.Cardboard) { Texture = SurfaceTextures.Kraft };
        var tape = new Material(StockArt.Tape);
        var label = new Material(Color.White) { Unlit = true };
        return new Template(BigName, w =>
        {
            var s = BigSize;
            var root = BoxRoot(w, BigName, ObjectKinds.LayerFurnitureBox, s, BigMass);
            var render = new SceneObject("Render", root.Transform);
            StockArt.Part("Body", render.Transform, Vector3.Zero, s, card);
            StockArt.Part("Tape", render.Transform, new Vector3(0, s.Y / 2 + 0.002f, 0), new Vector3(0.12f, 0.004f, s.Z + 0.01f), tape);
            StockArt.Part("Tape", render.Transform, new Vector3(0, 0, s.Z / 2 + 0.002f), new Vector3(0.12f, s.Y, 0.004f), tape);
            // The label: its first child shows the furniture's icon.
            var canvas = new SceneObject("Canvas", root.Transform);
            canvas.Transform.LocalPosition = new Vector3(s.X * 0.28f, s.Y * 0.1f, s.Z / 2 + 0.006f);
            var icon = StockArt.FrontLabel("Icon", canvas.Transform, Vector3.Zero, new Vector2(0.32f, 0.32f), label);
            icon.Transform.LocalPosition = Vector3.Zero;

            var box = root.AddComponent<DrelBox>();
            box.RenderObject = render;
            box.ExplosionEffect = StockArt.Puff;
            return root;
        });
    }

    /// <summary>A box's root: one solid collider the size of the box and a body that can be thrown.</summary>
    static SceneObject BoxRoot(World w, string name, int layer, Vector3 size, float mass)
    {
        var root = new SceneObject(name, world: w) { Layer = layer };
        root.AddComponent<BoxCollider>().Size = size;
        SurfaceTextures.AddContactShadow(root.Transform, new Vector2(size.X + 0.25f, size.Z + 0.25f), -size.Y / 2);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Drag = 0.5f;
        return root;
    }
}
