/*
 * Builds a complete shop customer in code, with no prefab behind it. Templates wraps each entry of
 * Skins in a deferred call to Build, and CustomersInstaller registers the resulting array and
 * gives it to the spawner. Build creates the body through HumanoidFigure, passing
 * FigureDressing.Attach as the callback that puts a mesh on each body part and records it. Only
 * then can FigureDressing.Dress hand those records to a CustomerDress component. Build then hangs
 * the basket, card, cash and bag on the hands and the speech bubble above the head.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The generated customer figures: one template per skin (proportions and colours), each with its
/// walking agent, capsule, animator, its dress (the look drawn from the customer's id), the basket
/// with its item slots, the card, the cash, the paper bag and the speech bubble.
/// </summary>
public static class CustomerModels
{
    /// <summary>Items a basket holds; no tuning row may ask for more.</summary>
    public const int BasketSlots = 6;

    /// <summary>
    /// The position in this list becomes the number in the template's name. Build widens the shadow
    /// and the capsule as well as the body: with the values here the capsule radius runs from 0.234
    /// (0.9) to 0.299 (1.15), just inside the agent's 0.3.
    /// </summary>
    public static readonly IReadOnlyList<HumanoidLook> Skins =
    [
        new() { Skin = Color.FromBytes(238, 200, 170), Hair = Color.FromBytes(60, 40, 28), Shirt = Color.FromBytes(200, 70, 60), Trousers = Color.FromBytes(45, 55, 85), Height = 1f, Build = 1f },
        new() { Skin = Color.FromBytes(150, 100, 70), Hair = Color.FromBytes(20, 18, 16), Shirt = Color.FromBytes(60, 150, 110), Trousers = Color.FromBytes(70, 60, 50), Height = 1.06f, Build = 0.95f },
        new() { Skin = Color.FromBytes(250, 215, 190), Hair = Color.FromBytes(220, 180, 90), Shirt = Color.FromBytes(240, 200, 70), Trousers = Color.FromBytes(40, 40, 45), Height = 0.93f, Build = 0.9f },
        new() { Skin = Color.FromBytes(95, 62, 45), Hair = Color.FromBytes(30, 25, 22), Shirt = Color.FromBytes(90, 90, 180), Trousers = Color.FromBytes(160, 150, 130), Height = 1.02f, Build = 1.15f },
        new() { Skin = Color.FromBytes(205, 160, 125), Hair = Color.FromBytes(130, 60, 35), Shirt = Color.FromBytes(170, 90, 170), Trousers = Color.FromBytes(55, 70, 60), Height = 0.97f, Build = 1.05f },
        new() { Skin = Color.FromBytes(230, 190, 160), Hair = Color.FromBytes(180, 180, 185), Shirt = Color.FromBytes(110, 120, 125), Trousers = Color.FromBytes(35, 45, 70), Height = 1.1f, Build = 1.1f },
    ];

    /// <summary>
    /// These four materials are created once and handed to every figure built, so a tint for a
    /// single customer needs a material of its own.
    /// </summary>
    static readonly Material BasketMat = new(new Color(0.85f, 0.2f, 0.2f));
    static readonly Material BagMat = new(new Color(0.72f, 0.56f, 0.36f));
    static readonly Material CardMat = new(new Color(0.2f, 0.35f, 0.75f));
    static readonly Material CashMat = new(new Color(0.35f, 0.65f, 0.35f));

    public static Template[] Templates()
    {
        var list = new Template[Skins.Count];
        for (var i = 0; i < Skins.Count; i++)
        {
            var look = Skins[i];
            // The lambda runs long after the loop has ended, and a for variable is shared by all
            // its closures. Without this copy every figure would be named "Customer 6".
            var n = i;
            list[i] = new Template("Customer " + n, w => Build(look, "Customer " + n));
        }
        return list;
    }

    public static SceneObject Build(HumanoidLook look, string name)
    {
        var root = new SceneObject(name) { Layer = ShopSceneBuilder.LayerIgnoreRaycast };
        // A dressing gathers the parts of one figure and never clears its lists, so each customer
        // needs a new one; reuse would mix two customers' parts.
        var dressing = new FigureDressing();
        var figure = HumanoidFigure.Build(root, look, dressing.Attach);
        SurfaceTextures.AddContactShadow(root.Transform, new Vector2(0.75f, 0.6f) * look.Build);
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Speed = 4;
        // The floors laid by CustomersInstaller.BuildNavigation stop 0.3 short of the walls to
        // suit this radius. If one changes, change the other, or bodies will reach into the walls.
        agent.Radius = 0.3f;
        agent.AngularSpeed = 540;
        agent.Acceleration = 10;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Height = figure.Height;
        capsule.Radius = 0.26f * look.Build;
        // Centred at half the height, so the capsule's lower end rests at the root's origin, at
        // the feet.
        capsule.Center = new Vector3(0, figure.Height / 2, 0);
        HumanoidFigure.CreateCustomerAnimator(root);
        // Needs the parts collected during HumanoidFigure.Build and the capsule radius set above,
        // so it can't move ahead of either.
        dressing.Dress(root, figure, capsule.Radius);

        var right = figure[HumanoidFigure.RightHand];
        var basket = new SceneObject(DrelNPC.NPC.BasketName, right);
        basket.Transform.LocalPosition = new Vector3(0.06f, -0.22f, 0.05f);
        // The first child holds the slots, as the rebuild of a saved basket expects.
        var slots = new SceneObject("Slots", basket.Transform);
        for (var s = 0; s < BasketSlots; s++)
        {
            var slot = new SceneObject("Slot " + s, slots.Transform);
            // Three slots to a row, two rows: s = 4 gives column 1, row 1, so x = 0 and z = 0.06.
            // A seventh slot would land at z = 0.18, outside the basket's side at 0.13.
            slot.Transform.LocalPosition = new Vector3(-0.1f + (s % 3) * 0.1f, -0.02f, -0.06f + (s / 3) * 0.12f);
            slot.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
        }
        Part("Bottom", basket.Transform, new Vector3(0, -0.08f, 0), new Vector3(0.36f, 0.02f, 0.26f), BasketMat);
        Part("Side", basket.Transform, new Vector3(0, 0, -0.13f), new Vector3(0.36f, 0.16f, 0.015f), BasketMat);
        Part("Side", basket.Transform, new Vector3(0, 0, 0.13f), new Vector3(0.36f, 0.16f, 0.015f), BasketMat);
        Part("Side", basket.Transform, new Vector3(-0.18f, 0, 0), new Vector3(0.015f, 0.16f, 0.26f), BasketMat);
        Part("Side", basket.Transform, new Vector3(0.18f, 0, 0), new Vector3(0.015f, 0.16f, 0.26f), BasketMat);
        Part("Handle", basket.Transform, new Vector3(0, 0.16f, 0), new Vector3(0.02f, 0.02f, 0.26f), BasketMat);

        var card = new SceneObject(DrelNPC.NPC.BankcardName, right);
        // The card and the cash share this spot in the right hand, so they overlap if both are
        // shown.
        card.Transform.LocalPosition = new Vector3(0, -0.1f, 0.05f);
        Part("Card", card.Transform, Vector3.Zero, new Vector3(0.085f, 0.005f, 0.055f), CardMat);
        var cash = new SceneObject(DrelNPC.NPC.CashName, right);
        cash.Transform.LocalPosition = new Vector3(0, -0.1f, 0.05f);
        Part("Notes", cash.Transform, Vector3.Zero, new Vector3(0.15f, 0.01f, 0.07f), CashMat);

        var bag = new SceneObject(DrelNPC.NPC.PaperBagName, figure[HumanoidFigure.LeftHand]);
        bag.Transform.LocalPosition = new Vector3(0, -0.2f, 0.02f);
        Part("Bag", bag.Transform, Vector3.Zero, new Vector3(0.3f, 0.34f, 0.18f), BagMat);

        var bubbleObj = new SceneObject("Bubble", root.Transform);
        // Hung from the root rather than the head, so the bubble keeps its height while the head
        // is animated.
        bubbleObj.Transform.LocalPosition = new Vector3(0, figure.Height + 0.4f, 0);
        var bubble = bubbleObj.AddComponent<SpeechBubble>();
        var lines = new MeshRenderer[2];
        for (var l = 0; l < 2; l++)
        {
            var line = new SceneObject("Line " + l, bubbleObj.Transform);
            line.Transform.LocalScale = new Vector3(SpeechBubble.Width, SpeechBubble.LineHeight, 1);
            lines[l] = MeshRenderer.Attach(line, MeshFactory.Quad, BagMat);
            line.SetActive(false);
        }
        bubble.Lines = lines;
        bubbleObj.SetActive(false);
        return root;
    }


    /// <summary>
    /// Adds a coloured box under the parent. The size is applied as local scale, so position and
    /// size are both in the parent's space; no collider is added.
    /// </summary>
    static void Part(string name, Transform parent, Vector3 pos, Vector3 size, Material m)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = size;
        MeshRenderer.Attach(o, MeshFactory.Box, m);
    }

    /// <summary>
    /// Puts the rounded meshes of <see cref="FigureMeshes"/> on a figure's parts and remembers which
    /// part wears what, so a customer's dress can recolour and reshape them.
    /// </summary>
    public sealed class FigureDressing
    {
        readonly List<MeshRenderer> shirt = new(), sleeves = new(), trousers = new(), shoes = new();
        readonly List<Transform> build = new();
        MeshRenderer? hair;
        /// <summary>
        /// Set when the head arrives and read by the hair and the face, which must therefore come
        /// after it; before that the size is zero and they would shrink to nothing.
        /// </summary>
        Vector3 headCentre, headSize;
        Color skin = Color.White;

        /// <summary>
        /// Called once for each body part, with the part's name choosing the mesh, the clothing
        /// list and any stretch. An unknown name still gets a plain sphere at its given size, in no
        /// list.
        /// </summary>
        public void Attach(SceneObject o, Vector3 size, Color color)
        {
            var name = o.Name;
            var t = o.Transform;
            Mesh mesh;
            List<MeshRenderer>? wear = null;
            var shaped = true;
            var scale = size;
            // Limb meshes round off to zero width at both ends, so at their exact length the
            // joints would look pinched. Stretching Y makes neighbours overlap: an upper arm 0.30
            // long is drawn 0.342 long.
            switch (name)
            {
                case HumanoidFigure.Hips + HumanoidFigure.MeshSuffix: mesh = FigureMeshes.Hips; wear = trousers; scale.Y *= 1.2f; break;
                case HumanoidFigure.Torso + HumanoidFigure.MeshSuffix: mesh = FigureMeshes.Torso; wear = shirt; scale.Y *= 1.08f; break;
                case HumanoidFigure.Head + HumanoidFigure.MeshSuffix:
                    mesh = FigureMeshes.Head; shaped = false; skin = color;
                    headCentre = t.LocalPosition; headSize = size;
                    // The neck joins the head to the collar.
                    var neck = new SceneObject("Neck" + HumanoidFigure.MeshSuffix, t.Parent!.Parent!);
                    // The neck hangs beside the head's joint, not under it, so it stays put when
                    // the head turns. The drop grows with the head: 0.025 for a head 0.24 high,
                    // 0.05 for one twice that.
                    neck.Transform.LocalPosition = t.Parent!.LocalPosition + new Vector3(0, -0.025f * size.Y / 0.24f, -0.01f);
                    neck.Transform.LocalScale = new Vector3(0.4f * size.X, 0.45f * size.Y, 0.38f * size.Z);
                    MeshRenderer.Attach(neck, FigureMeshes.Neck, CustomerDress.MaterialOf(color));
                    break;
                case "Hair" + HumanoidFigure.MeshSuffix:
                    mesh = FigureMeshes.HairStyles[0]; shaped = false;
                    // Hair meshes are modelled round the head's own unit box, so the part's given
                    // place and size are replaced by the head's. This fits only while both parts
                    // have the same parent.
                    t.LocalPosition = headCentre; scale = headSize;
                    break;
                case "Nose" + HumanoidFigure.MeshSuffix:
                    // The nose is the head's; this part carries the eyes and the mouth.
                    t.LocalPosition = headCentre; scale = headSize;
                    t.LocalScale = scale;
                    // White leaves the vertex colours of the eyes and mouth as they are; the
                    // part's own colour is ignored. Returning here skips the shared steps below,
                    // hence the scale set just above.
                    MeshRenderer.Attach(o, FigureMeshes.Face, CustomerDress.MaterialOf(Color.White));
                    return;
                case HumanoidFigure.LeftUpperArm + HumanoidFigure.MeshSuffix or HumanoidFigure.RightUpperArm + HumanoidFigure.MeshSuffix:
                    mesh = FigureMeshes.UpperArm; wear = shirt; scale.Y *= 1.14f; break;
                case HumanoidFigure.LeftLowerArm + HumanoidFigure.MeshSuffix or HumanoidFigure.RightLowerArm + HumanoidFigure.MeshSuffix:
                    mesh = FigureMeshes.LowerArm; wear = sleeves; scale.Y *= 1.12f; break;
                case HumanoidFigure.LeftHand + HumanoidFigure.MeshSuffix or HumanoidFigure.RightHand + HumanoidFigure.MeshSuffix:
                    mesh = FigureMeshes.Hand; shaped = false; scale *= 1.2f; break;
                case HumanoidFigure.LeftUpperLeg + HumanoidFigure.MeshSuffix or HumanoidFigure.RightUpperLeg + HumanoidFigure.MeshSuffix:
                    mesh = FigureMeshes.UpperLeg; wear = trousers; scale.Y *= 1.12f; break;
                case HumanoidFigure.LeftLowerLeg + HumanoidFigure.MeshSuffix or HumanoidFigure.RightLowerLeg + HumanoidFigure.MeshSuffix:
                    mesh = FigureMeshes.LowerLeg; wear = trousers; scale.Y *= 1.1f; break;
                case HumanoidFigure.LeftFoot + HumanoidFigure.MeshSuffix or HumanoidFigure.RightFoot + HumanoidFigure.MeshSuffix:
                    mesh = FigureMeshes.Shoe; wear = shoes; shaped = false; break;
                default: mesh = MeshFactory.Sphere; shaped = false; break;
            }
            t.LocalScale = scale;
            var r = MeshRenderer.Attach(o, mesh, CustomerDress.MaterialOf(color));
            wear?.Add(r);
            if (name.StartsWith("Hair", StringComparison.Ordinal)) hair = r;
            // Only hips, torso, arms and legs get here. Head, hair, hands and feet stay out, so a
            // change of build leaves their size alone.
            if (shaped) build.Add(t);
        }

        /// <summary>The dress component on the customer, with what each part wears.</summary>
        public CustomerDress Dress(SceneObject root, HumanoidFigure figure, float radius)
        {
            // The lists are copied into arrays, so a part attached after this call would be
            // missing from the dress. Hair stays null if the figure had no hair part.
            var d = root.AddComponent<CustomerDress>();
            d.Figure = figure.Root;
            d.Hair = hair;
            d.ShirtParts = shirt.ToArray();
            d.Sleeves = sleeves.ToArray();
            d.TrouserParts = trousers.ToArray();
            d.ShoeParts = shoes.ToArray();
            d.BuildParts = build.ToArray();
            // Index 0 is the crop, the same mesh Attach puts on at first, so the order of
            // FigureMeshes.HairStyles matters here.
            d.HairMeshes = [.. FigureMeshes.HairStyles];
            d.SkinColour = skin;
            d.Radius = radius;
            d.FigureHeight = figure.Height;
            return d;
        }
    }
}
