using Jitter2.Collision;

namespace Drel.Engine;

public sealed partial class PhysicsWorld
{
    readonly Dictionary<long, (Collider a, Collider b)> activePairs = new();
    readonly HashSet<long> touching = new();
    readonly List<IDynamicTreeProxy> triggerCandidates = new();
    readonly List<(long key, Collider a, Collider b)> entered = new();
    readonly List<(long key, Collider a, Collider b)> exited = new();

    /// <summary>Trigger pairs overlapping after the last physics step.</summary>
    public int TriggerPairCount => activePairs.Count;

    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Finds which triggers overlap what and reports pairs that began or ended.</summary>
    void UpdateTriggers()
    {
        touching.Clear();
        entered.Clear();
        exited.Clear();
        var tree = jw.DynamicTree;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsTrigger || c.Shape is not { } shape) continue;
            var body = shape.RigidBody;
            triggerCandidates.Clear();
            tree.Query(triggerCandidates, shape.WorldBoundingBox);
            foreach (var proxy in triggerCandidates)
            {
                if (proxy is not ColliderShape os || os == shape || os.RigidBody == body) continue;
                var o = os.Owner;
                if (o.Physics != this) continue;
                // Two triggers meet once, from the one with the lower id.
                if (o.IsTrigger && o.Id < c.Id) continue;
                if (!LayersCollide(c.SceneObject.Layer, o.SceneObject.Layer)) continue;
                var ob = os.RigidBody;
                if (!NarrowPhase.Overlap(shape, os, body.Orientation, ob.Orientation, body.Position, ob.Position)) continue;
                var key = PairKey(c.Id, o.Id);
                if (!touching.Add(key)) continue;
                if (!activePairs.ContainsKey(key)) entered.Add((key, c, o));
            }
        }
        foreach (var (key, pair) in activePairs)
            if (!touching.Contains(key)) exited.Add((key, pair.a, pair.b));
        if (entered.Count == 0 && exited.Count == 0) return;

        foreach (var e in exited) activePairs.Remove(e.key);
        foreach (var e in entered) activePairs[e.key] = (e.a, e.b);
        exited.Sort((x, y) => x.key.CompareTo(y.key));
        entered.Sort((x, y) => x.key.CompareTo(y.key));
        var exits = exited.ToArray();
        var enters = entered.ToArray();
        foreach (var (_, a, b) in exits) SendPair(a, b, false);
        foreach (var (key, a, b) in enters)
        {
            // An earlier callback may already have ended this overlap (and reported its exit).
            if (!activePairs.ContainsKey(key)) continue;
            SendPair(a, b, true);
        }
    }

    /// <summary>Removes and returns the overlaps of a collider that is leaving the world.</summary>
    List<(long key, Collider a, Collider b)>? TakePairsOf(Collider c)
    {
        if (activePairs.Count == 0) return null;
        List<(long key, Collider a, Collider b)>? ended = null;
        foreach (var (key, pair) in activePairs)
            if (pair.a == c || pair.b == c) (ended ??= new()).Add((key, pair.a, pair.b));
        if (ended == null) return null;
        ended.Sort((x, y) => x.key.CompareTo(y.key));
        foreach (var e in ended) activePairs.Remove(e.key);
        return ended;
    }

    void SendPair(Collider a, Collider b, bool enter, Collider? removed = null, Rigidbody? removedBody = null)
    {
        SendTrigger(a, b, enter, a == removed ? removedBody : a.Attached);
        SendTrigger(b, a, enter, b == removed ? removedBody : b.Attached);
    }

    void SendTrigger(Collider self, Collider other, bool enter, Rigidbody? rb)
    {
        SendTriggerTo(self.SceneObject, other, enter);
        if (rb != null && rb.SceneObject != self.SceneObject) SendTriggerTo(rb.SceneObject, other, enter);
    }

    void SendTriggerTo(SceneObject o, Collider other, bool enter)
    {
        if (o.IsDestroyed) return;
        foreach (var comp in o.Components.ToArray())
        {
            if (comp.IsDestroyed || !comp.IsActiveAndEnabled) continue;
            if (enter) world.Invoke(comp, () => comp.OnTriggerEnter(other));
            else world.Invoke(comp, () => comp.OnTriggerExit(other));
        }
    }
}
