/*
 * Answers ray, sphere-sweep and overlap queries against the physics tree, and collects the
 * obstacles a character mover is pushed out of. A public query first rejects bad input with a miss
 * or an empty result, then calls BeginQuery, which syncs the world and stores the query's settings
 * in shared fields. Accept reads those fields, either as the tree's filter or by hand over the
 * candidate list, so BeginQuery has to run before either use. GatherObstacles stands apart: it
 * applies its own filter and leaves syncing to its caller.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Drel.Engine;

public sealed partial class PhysicsWorld
{
    // Query settings read by the cached filters (queries never nest).
    int qMask;
    bool qTriggers;
    /// <summary>
    /// Non-null only for the internal Raycast; the other queries reset it to null through
    /// BeginQuery's default argument.
    /// </summary>
    Collider? qIgnore;
    /// <summary>
    /// These four delegates are built once and take the current settings from the fields above, so
    /// the same instances serve later queries with other masks.
    /// </summary>
    DynamicTree.RayCastFilterPre? rayPre;
    DynamicTree.RayCastFilterPost? rayPost;
    DynamicTree.SweepCastFilterPre? sweepPre;
    DynamicTree.SweepCastFilterPost? sweepPost;
    /// <summary>
    /// Scratch list for the tree's rough matches. Each user clears it first, and its contents last
    /// only until the next query that fills it.
    /// </summary>
    readonly List<IDynamicTreeProxy> queryCandidates = new();

    /// <summary>
    /// Decides whether a proxy takes part in the current query. It must belong to a collider still
    /// registered with this world, and a layer outside 0–31 fails even against Everything, because
    /// LayerMask.Contains checks the range.
    /// </summary>
    bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape s) return false;
        var c = s.Owner;
        return c.Physics == this && c != qIgnore && LayerMask.Contains(qMask, c.SceneObject.Layer) && (qTriggers || !c.IsTrigger);
    }

    void BeginQuery(int layerMask, bool includeTriggers, Collider? ignore = null)
    {
        // Pending transform and size changes must reach the tree before it is searched, or the
        // query would meet shapes at their old places.
        SyncNow();
        qMask = layerMask;
        qTriggers = includeTriggers;
        qIgnore = ignore;
        rayPre ??= Accept;
        // A method group converted at the call would be a new delegate on every sweep.
        sweepPre ??= Accept;
        // A ray that starts inside a collider does not hit it.
        rayPost ??= r => !(r.Lambda <= 0f && IsZero(r.Normal));
        // Neither does a sweep that starts overlapping it.
        sweepPost ??= r => r.Lambda > 0f;
    }

    static bool IsZero(in JVector v) => v.X * v.X + v.Y * v.Y + v.Z * v.Z < 1e-12f;

    /// <summary>
    /// Fails for a zero, NaN or infinite length, since NaN fails the comparison too. Callers rely
    /// on the unit result to read lambda as a world distance: (0, 0, 5) becomes (0, 0, 1), so a
    /// lambda of 3 means 3 units.
    /// </summary>
    static bool Normalize(Vector3 direction, out Vector3 dir)
    {
        var len = direction.Length();
        dir = len > 1e-9f && float.IsFinite(len) ? direction / len : Vector3.Zero;
        return dir != Vector3.Zero;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The closest collider along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, bool includeTriggers = true) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers, null);

    /// <summary>
    /// Takes a collider to leave out, which lets the character mover probe the ground from inside
    /// its own capsule without hitting itself.
    /// </summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool includeTriggers, Collider? ignore)
    {
        hit = default;
        // Written as !(maxDistance > 0) so that NaN is refused along with zero and negative reach.
        if (disposed || !IsFinite(origin) || !Normalize(direction, out var dir) || !(maxDistance > 0)) return false;
        BeginQuery(layerMask, includeTriggers, ignore);
        var tree = jw.DynamicTree;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            found = tree.RayCast(origin.ToJ(), dir.ToJ(), rayPre, rayPost, out proxy, out normal, out lambda);
        else
            found = tree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape s) return false;
        // With origin (0, 10, 0), direction straight down and lambda 4, the point is (0, 6, 0) and
        // the distance 4.
        hit = new RaycastHit(s.Owner, origin + dir * lambda, normal.ToV(), lambda);
        return true;
    }

    /// <summary>The closest hit, or the empty hit (<see cref="RaycastHit.Hit"/> false) when nothing is in reach.</summary>
    public RaycastHit Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask = LayerMask.Everything, bool includeTriggers = true)
    {
        Raycast(origin, direction, out var hit, maxDistance, layerMask, includeTriggers);
        return hit;
    }

    /// <summary>Every collider along the ray, nearest first.</summary>
    public List<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, bool includeTriggers = true)
    {
        var hits = new List<RaycastHit>();
        if (disposed || !IsFinite(origin) || !Normalize(direction, out var dir) || !(maxDistance > 0)) return hits;
        BeginQuery(layerMask, includeTriggers);
        queryCandidates.Clear();
        var o = origin.ToJ();
        var d = dir.ToJ();
        // The reach is not passed here, so candidates may lie beyond it; the loop drops them once
        // their exact distance is known.
        jw.DynamicTree.Query(queryCandidates, o, d);
        foreach (var proxy in queryCandidates)
        {
            if (!Accept(proxy)) continue;
            var s = (ColliderShape)proxy;
            if (!s.RayCast(o, d, out var normal, out var lambda)) continue;
            // The tree's post filter does not run on this path, so its rule for rays starting
            // inside a collider is repeated. A hit exactly at maxDistance is kept.
            if (lambda > maxDistance || (lambda <= 0f && IsZero(normal))) continue;
            hits.Add(new RaycastHit(s.Owner, origin + dir * lambda, normal.ToV(), lambda));
        }
        // List.Sort is not stable, so equal distances fall back to Id: distances 3, 1, 3 with Ids
        // 7, 2, 4 come out as Ids 2, 4, 7.
        hits.Sort((a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider!.Id.CompareTo(b.Collider!.Id));
        return hits;
    }

    /// <summary>Sweeps a sphere along the ray; colliders it starts inside are ignored.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, bool includeTriggers = true)
    {
        hit = default;
        if (disposed || !IsFinite(origin) || !(radius > 0) || !Normalize(direction, out var dir) || !(maxDistance > 0)) return false;
        BeginQuery(layerMask, includeTriggers);
        var tree = jw.DynamicTree;
        var o = origin.ToJ();
        var d = dir.ToJ();
        bool found;
        IDynamicTreeProxy? proxy;
        JVector pb, normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            found = tree.SweepCastSphere(radius, o, d, sweepPre, sweepPost, out proxy, out _, out pb, out normal, out lambda);
        else
            found = tree.SweepCastSphere(radius, o, d, maxDistance, sweepPre, sweepPost, out proxy, out _, out pb, out normal, out lambda);
        if (!found || proxy is not ColliderShape s) return false;
        var n = normal.ToV();
        // Makes the normal face against the sweep: moving down with a normal of (0, -1, 0) gives a
        // dot product of 1, so it becomes (0, 1, 0).
        if (Vector3.Dot(n, dir) > 0) n = -n;
        // The point is the contact on the collider, while lambda is how far the sphere's centre
        // travelled; the centre at impact is origin + dir * lambda.
        hit = new RaycastHit(s.Owner, pb.ToV(), n, lambda);
        return true;
    }

    /// <summary>Colliders overlapping the oriented box, in a stable order.</summary>
    public List<Collider> OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation,
        int layerMask = LayerMask.Everything, bool includeTriggers = true)
    {
        var list = new List<Collider>();
        OverlapBox(center, halfExtents, rotation, list, layerMask, includeTriggers);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders overlapping the box; returns their number.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results,
        int layerMask = LayerMask.Everything, bool includeTriggers = true)
    {
        // Cleared before the checks, so a rejected call leaves no results from an earlier one.
        results.Clear();
        if (disposed || !IsFinite(center) || !IsFinite(halfExtents)) return 0;
        var half = Vector3.Abs(halfExtents);
        var box = SupportPrimitives.CreateBox(half.ToJ());
        // A default quaternion is all zeros and cannot be normalized, so it counts as no rotation.
        // Others are normalized to keep scale out of the extents.
        var rot = rotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        var jrot = rot.ToJ();
        Overlap(box, jrot, center, BoxExtents(half, rot), results, layerMask, includeTriggers, firstOnly: false);
        return results.Count;
    }

    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = LayerMask.Everything, bool includeTriggers = true)
    {
        if (disposed || !IsFinite(center) || !IsFinite(halfExtents)) return false;
        var half = Vector3.Abs(halfExtents);
        var rot = rotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        var box = SupportPrimitives.CreateBox(half.ToJ());
        var found = new List<Collider>(1);
        Overlap(box, rot.ToJ(), center, BoxExtents(half, rot), found, layerMask, includeTriggers, firstOnly: true);
        return found.Count > 0;
    }

    public List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything, bool includeTriggers = true)
    {
        var list = new List<Collider>();
        // A radius of zero is allowed and acts as a point test, with the shape itself kept at a
        // tiny positive size; negative and NaN radii give an empty list.
        if (disposed || !IsFinite(center) || !(radius >= 0)) return list;
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        Overlap(sphere, JQuaternion.Identity, center, new Vector3(radius), list, layerMask, includeTriggers, firstOnly: false);
        return list;
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything, bool includeTriggers = true)
    {
        if (disposed || !IsFinite(center) || !(radius >= 0)) return false;
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var found = new List<Collider>(1);
        Overlap(sphere, JQuaternion.Identity, center, new Vector3(radius), found, layerMask, includeTriggers, firstOnly: true);
        return found.Count > 0;
    }

    /// <summary>Non-trigger shapes near a character mover that it can collide with.</summary>
    internal void GatherObstacles(CharacterController self, in JBoundingBox box, List<ColliderShape> into)
    {
        // Runs repeatedly within one move, after Move has called SyncNow once. The list belongs to
        // the mover and is overwritten by each call.
        into.Clear();
        queryCandidates.Clear();
        jw.DynamicTree.Query(queryCandidates, box);
        var layer = self.SceneObject.Layer;
        var selfTransform = self.Transform;
        foreach (var proxy in queryCandidates)
        {
            if (proxy is not ColliderShape s) continue;
            var o = s.Owner;
            if (o == self || o.IsTrigger || o.Physics != this) continue;
            // Colliders parented under the mover are skipped, so things it carries do not block
            // it.
            if (!LayersCollide(layer, o.SceneObject.Layer) || o.Transform.IsChildOf(selfTransform)) continue;
            into.Add(s);
        }
        // The mover pushes out of one obstacle after another: in the tree's order the result would
        // hang on how the tree happens to be built at that moment.
        into.Sort(ById);
    }

    static readonly Comparison<ColliderShape> ById = static (a, b) => a.Owner.Id.CompareTo(b.Owner.Id);

    /// <summary>
    /// Half size of the world-aligned box that encloses the rotated one. The matrix rows are the
    /// box's axes, so each world extent sums one column's absolute values weighted by the half
    /// sizes. Half sizes (2, 1, 1) turned 90° about Y give (1, 1, 2).
    /// </summary>
    static Vector3 BoxExtents(Vector3 half, Quaternion rot)
    {
        var m = Matrix4x4.CreateFromQuaternion(rot);
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }

    /// <summary>
    /// Shared by the box and sphere queries. The extents must enclose the shape around its centre,
    /// because a collider outside that box never reaches the exact test. Callers check disposed and
    /// supply an empty list.
    /// </summary>
    void Overlap<T>(in T shape, in JQuaternion rot, Vector3 center, Vector3 extents, List<Collider> results,
        int layerMask, bool includeTriggers, bool firstOnly) where T : struct, ISupportMappable
    {
        BeginQuery(layerMask, includeTriggers);
        queryCandidates.Clear();
        var aabb = new JBoundingBox((center - extents).ToJ(), (center + extents).ToJ());
        jw.DynamicTree.Query(queryCandidates, aabb);
        var pos = center.ToJ();
        foreach (var proxy in queryCandidates)
        {
            if (!Accept(proxy)) continue;
            var s = (ColliderShape)proxy;
            var b = s.RigidBody;
            // The tree compared only bounding boxes. For a sphere of radius 1, a tiny collider at
            // offset (0.9, 0.9, 0.9) is a candidate but lies about 1.56 away, so it is dropped
            // here.
            if (!NarrowPhase.Overlap(shape, s, rot, b.Orientation, pos, b.Position)) continue;
            results.Add(s.Owner);
            // Leaves before the sort with whichever match the tree gave first, which suits only
            // yes-or-no checks.
            if (firstOnly) return;
        }
        // Ordering by Id keeps the result independent of how the tree is currently built.
        results.Sort((a, b) => a.Id.CompareTo(b.Id));
    }
}
