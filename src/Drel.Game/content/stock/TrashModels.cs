/*
 * Builds the trash bin and the dumpster from simple meshes under a given parent, and returns the
 * component that runs each one with its references already filled in. StockInstaller calls these
 * methods when the scene has no working bin or dumpster. The bin's lid is a single object handed
 * to BinController. The dumpster's two lids each carry an Animator playing clips from LidClip, and
 * a trigger box around it points back to the same Dumpset.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>The shop's trash bin with its lifting lid, and the dumpster outside with its two lids.</summary>
public static class TrashModels
{
    /// <summary>The bin is modelled in units where its lid rests at 1.71 and lifts to 2.35.</summary>
    public const float BinScale = 0.48f;

    /// <summary>
    /// Sizes inside are in the bin's own units and shrink with the root's scale: the collider's
    /// height of 1.75 becomes 0.84 in the parent's space.
    /// </summary>
    public static BinController Bin(Transform parent, Vector3 position)
    {
        var green = new Material(new Color(0.22f, 0.52f, 0.3f));
        var dark = new Material(new Color(0.14f, 0.32f, 0.19f));
        var metal = new Material(new Color(0.72f, 0.74f, 0.76f));
        var root = new SceneObject(ObjectKinds.Trash, parent);
        root.Transform.LocalPosition = position;
        root.Transform.LocalScale = new Vector3(BinScale);
        var col = root.AddComponent<BoxCollider>();
        col.Size = new Vector3(1.3f, 1.75f, 1.3f);
        col.Center = new Vector3(0, 0.875f, 0);
        StockArt.Part("Can", root.Transform, new Vector3(0, 0.82f, 0), new Vector3(1.25f, 1.64f, 1.25f), green, MeshFactory.Cylinder);
        StockArt.Part("Band", root.Transform, new Vector3(0, 1.5f, 0), new Vector3(1.29f, 0.1f, 1.29f), dark, MeshFactory.Cylinder);
        StockArt.Part("Foot", root.Transform, new Vector3(0, 0.04f, 0), new Vector3(1.3f, 0.08f, 1.3f), dark, MeshFactory.Cylinder);
        // An unscaled pivot that carries the lid's meshes, so the lid moves as one piece and its
        // height is in the same units as BinController.ClosedY, where it starts.
        var lid = new SceneObject("Cap", root.Transform);
        lid.Transform.LocalPosition = new Vector3(0, BinController.ClosedY, 0);
        StockArt.Part("LidMesh", lid.Transform, Vector3.Zero, new Vector3(1.34f, 0.1f, 1.34f), metal, MeshFactory.Cylinder);
        StockArt.Part("Knob", lid.Transform, new Vector3(0, 0.1f, 0), new Vector3(0.25f, 0.12f, 0.25f), metal, MeshFactory.Cylinder);
        // A bare marker inside the can, below its top edge at 1.64.
        var point = new SceneObject("TrashPos", root.Transform);
        point.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        var bin = root.AddComponent<BinController>();
        bin.cap = lid;
        bin.trashPos = point;
        return bin;
    }

    /// <summary>
    /// Unlike the bin, the root is not scaled, so the sizes are in the parent's units. The
    /// collider, the rim's top and the lid hinges all meet at height 1.3; change them together.
    /// </summary>
    public static Dumpset Dumpster(Transform parent, Vector3 position, Vector3 euler)
    {
        var body = new Material(new Color(0.2f, 0.42f, 0.28f));
        var lidMat = new Material(new Color(0.12f, 0.14f, 0.15f));
        var metal = new Material(new Color(0.5f, 0.52f, 0.55f));
        var root = new SceneObject("Dumpster", parent);
        root.Transform.LocalPosition = position;
        root.Transform.LocalEulerAngles = euler;
        var col = root.AddComponent<BoxCollider>();
        col.Size = new Vector3(1.9f, 1.3f, 1.1f);
        col.Center = new Vector3(0, 0.65f, 0);
        StockArt.Part("Body", root.Transform, new Vector3(0, 0.7f, 0), new Vector3(1.9f, 1.1f, 1.1f), body);
        StockArt.Part("Rim", root.Transform, new Vector3(0, 1.27f, 0), new Vector3(1.96f, 0.06f, 1.16f), metal);
        // The first two wheels go left and the last two right, alternating back and front. Each is
        // 0.16 high with its centre at 0.08, so it touches the ground.
        for (var i = 0; i < 4; i++)
            StockArt.Part("Wheel", root.Transform, new Vector3(i < 2 ? -0.75f : 0.75f, 0.08f, i % 2 == 0 ? -0.4f : 0.4f), new Vector3(0.06f, 0.16f, 0.16f), lidMat, MeshFactory.Cylinder);

        // Both lids share these clips, which is possible because a clip's pose depends only on the
        // time passed in. Closing starts at the -80 degrees where opening ends, so the lid doesn't
        // jump.
        var open = LidClip("OpenLid", 0, -80);
        var close = LidClip("CloseLid01", -80, 0);
        var idle = LidClip("Idle", 0, 0);
        var lids = new SceneObject[2];
        for (var i = 0; i < 2; i++)
        {
            // Hinged along the back edge, so each lid swings up and over.
            var lid = new SceneObject(i == 0 ? "Lid L" : "Lid R", root.Transform);
            // The pivot lies on the hinge and the mesh is pushed forward by 0.57, so turning the
            // pivot swings the lid by its back edge. Lids 0.94 wide at ±0.48 leave a gap of 0.02
            // between them.
            lid.Transform.LocalPosition = new Vector3(i == 0 ? -0.48f : 0.48f, 1.3f, -0.57f);
            StockArt.Part("LidMesh", lid.Transform, new Vector3(0, 0.03f, 0.57f), new Vector3(0.94f, 0.06f, 1.16f), lidMat);
            var animator = lid.AddComponent<Animator>();
            animator.AddState("Idle", idle);
            animator.AddState("OpenLid", open);
            animator.AddState("CloseLid01", close);
            lids[i] = lid;
        }

        // Reaches from the ground to height 2, and 0.85 past the body at each side and 0.95 at
        // front and back. Its layer keeps this large box from catching rays meant for things
        // within it.
        var trigger = new SceneObject(ObjectKinds.TriggerTrash, root.Transform) { Layer = ShopLayers.IgnoreRaycast };
        trigger.Transform.LocalPosition = new Vector3(0, 1, 0);
        var tb = trigger.AddComponent<BoxCollider>();
        tb.Size = new Vector3(3.6f, 2, 3);
        tb.IsTrigger = true;
        var dump = root.AddComponent<Dumpset>();
        dump.BodyCap = lids;
        trigger.AddComponent<DumpsterZone>().Dumpster = dump;
        return dump;
    }

    /// <summary>
    /// Turns the lid about X with a smooth start and stop. The 0.6 passed as the length and the 0.6
    /// dividing t must stay equal, or the swing is cut short or ends early. For OpenLid, t 0.15
    /// gives k 0.25, eased to about 0.156, which is -12.5 degrees.
    /// </summary>
    static AnimationClip LidClip(string name, float from, float to) => new(name, 0.6f, false, (pose, t) =>
    {
        var k = MathUtil.Clamp01(t / 0.6f);
        k = k * k * (3 - 2 * k);
        pose.SetLocalEuler("", from + (to - from) * k, 0, 0);
    });
}
