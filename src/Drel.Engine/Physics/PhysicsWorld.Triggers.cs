using System.Runtime.InteropServices;
using Jitter2.Collision;

namespace Drel.Engine;

public sealed partial class PhysicsWorld
{
    readonly Dictionary<long, (Collider a, Collider b)> activePairs = new();
    readonly HashSet<long> touching = new();
    readonly List<IDynamicTreeProxy> triggerCandidates = new();
    readonly List<(long key, Collider a, Collider b)> entered = new();
    readonly List<(long key, Collider a, Collider b)> exited = new();
    // The trigger colliders among all colliders, made again only when one comes, goes or changes role:
    // a shop holds a thousand colliders and a dozen triggers, and this runs every step.
    readonly List<Collider> triggers = new();
    bool triggersStale = true;

    internal void TriggersChanged() => triggersStale = true;

    // Whether two still static shapes overlap, as last worked out: a shelf's slot triggers hold
    // their goods step after step, and the exact test was most of the trigger pass.
    struct StillOverlap
    {
        public bool Overlaps;
        public int Tested;
        public int Seen;
    }

    readonly Dictionary<long, StillOverlap> stillOverlaps = new();

    /// <summary>Whether the overlap test of a trigger pair may be remembered between steps: both are static bodies of their own.</summary>
    static bool Still(Collider c) => c is not CharacterController && c.OwnBody is { MotionType: Jitter2.Dynamics.MotionType.Static };

    bool Overlap(Collider c, ColliderShape shape, Collider o, ColliderShape os, long key)
    {
        var body = shape.RigidBody;
        var ob = os.RigidBody;
        if (!Still(c) || !Still(o))
            return NarrowPhase.Overlap(shape, os, body.Orientation, ob.Orientation, body.Position, ob.Position);
        ref var known = ref CollectionsMarshal.GetValueRefOrAddDefault(stillOverlaps, key, out var had);
        // A static body moves only when its transform is pushed in, which marks the step it moved before.
        if (!had || known.Tested <= Math.Max(c.MovedStep, o.MovedStep))
        {
            known.Overlaps = NarrowPhase.Overlap(shape, os, body.Orientation, ob.Orientation, body.Position, ob.Position);
            known.Tested = StepCount;
        }
        known.Seen = StepCount;
        return known.Overlaps;
    }

    /// <summary>Forgets remembered pairs that no trigger pass has met lately (one side moved away or left).</summary>
    void ForgetStillOverlaps()
    {
        if ((StepCount & 1023) != 0 || stillOverlaps.Count == 0) return;
        var before = StepCount - 2;
        foreach (var (key, known) in stillOverlaps)
            if (known.Seen < before) stillOverlaps.Remove(key);
    }

    List<Collider> Triggers()
    {
        if (!triggersStale) return triggers;
        triggers.Clear();
        foreach (var c in colliders)
            if (c.IsTrigger) triggers.Add(c);
        triggersStale = false;
        return triggers;
    }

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
        var list = Triggers();
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Shape is not { } shape) continue;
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
                var key = PairKey(c.Id, o.Id);
                if (!Overlap(c, shape, o, os, key)) continue;
                if (!touching.Add(key)) continue;
                if (!activePairs.ContainsKey(key)) entered.Add((key, c, o));
            }
        }
        ForgetStillOverlaps();
        foreach (var (key, pair) in activePairs)
            if (!touching.Contains(key)) exited.Add((key, pair.a, pair.b));
        if (entered.Count == 0 && exited.Count == 0) return;

        foreach (var e in exited) activePairs.Remove(e.key);
        foreach (var e in entered) activePairs[e.key] = (e.a, e.b);
        exited.Sort((x, y) => x.key.CompareTo(y.key));
        entered.Sort((x, y) => x.key.CompareTo(y.key));
        // Callbacks may change the lists: the pairs are sent from a kept copy (see SendTriggerTo).
        var from = sending.Count;
        sending.AddRange(exited);
        var mid = sending.Count;
        sending.AddRange(entered);
        var end = sending.Count;
        try
        {
            for (var i = from; i < mid; i++) SendPair(sending[i].a, sending[i].b, false);
            for (var i = mid; i < end; i++)
            {
                var (key, a, b) = sending[i];
                // An earlier callback may already have ended this overlap (and reported its exit).
                if (!activePairs.ContainsKey(key)) continue;
                SendPair(a, b, true);
            }
        }
        finally { sending.RemoveRange(from, sending.Count - from); }
    }

    // Copies of what is being sent, kept between steps. A callback may send again (destroying a
    // collider reports its exits), so each send uses the part past where the one around it ends
    // and gives it back when done.
    readonly List<(long key, Collider a, Collider b)> sending = new();
    readonly List<Component> receivers = new();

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

    void SendTriggerTo(SceneObject o, Collider other, bool enter) => SendContact(o, other, enter ? Contact.TriggerEnter : Contact.TriggerExit);

    enum Contact { TriggerEnter, TriggerExit, CollisionEnter }

    // From a kept copy of the components: a callback may add or remove components, or send
    // another contact while this one is going out.
    void SendContact(SceneObject o, Collider other, Contact contact)
    {
        if (o.IsDestroyed) return;
        var from = receivers.Count;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++) receivers.Add(components[i]);
        var end = receivers.Count;
        try
        {
            for (var i = from; i < end; i++)
            {
                var comp = receivers[i];
                if (comp.IsDestroyed || !comp.IsActiveAndEnabled) continue;
                try
                {
                    switch (contact)
                    {
                        case Contact.TriggerEnter: comp.OnTriggerEnter(other); break;
                        case Contact.TriggerExit: comp.OnTriggerExit(other); break;
                        default: comp.OnCollisionEnter(other); break;
                    }
                }
                catch (Exception e) { world.Log.Exception(e, comp.ToString()); }
            }
        }
        finally { receivers.RemoveRange(from, receivers.Count - from); }
    }
}
