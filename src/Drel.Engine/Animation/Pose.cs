using System.Numerics;
using System.Runtime.InteropServices;

namespace Drel.Engine;

/// <summary>
/// Local positions, rotations and scales of named parts, as one sample of a clip writes them.
/// A part is named by its object's name (the first such descendant of the animated object),
/// by a path "Hips/Torso", or "" for the animated object itself. Parts a clip leaves alone
/// keep their rest pose (the pose they had when the animator first touched them).
/// </summary>
public sealed class Pose
{
    internal struct Channel
    {
        public bool HasPosition, HasRotation, HasScale;
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
    }

    internal readonly Dictionary<string, Channel> Channels = new();
    internal PoseBinder? Binder;

    /// <summary>The animator being sampled, for clips that read its parameters; null for a plain clip player.</summary>
    public Animator? Animator { get; internal set; }

    public IEnumerable<string> Parts => Channels.Keys;
    public int Count => Channels.Count;

    public void Clear() => Channels.Clear();

    public void SetLocalPosition(string part, Vector3 position)
    {
        ref var c = ref CollectionsMarshal.GetValueRefOrAddDefault(Channels, part, out _);
        c.HasPosition = true;
        c.Position = position;
    }

    public void SetLocalRotation(string part, Quaternion rotation)
    {
        ref var c = ref CollectionsMarshal.GetValueRefOrAddDefault(Channels, part, out _);
        c.HasRotation = true;
        c.Rotation = Quaternion.Normalize(rotation);
    }

    /// <summary>Rotation by Euler angles in degrees (order Z, X, Y).</summary>
    public void SetLocalEuler(string part, float x, float y, float z) => SetLocalRotation(part, MathUtil.FromEuler(x, y, z));

    public void SetLocalScale(string part, Vector3 scale)
    {
        ref var c = ref CollectionsMarshal.GetValueRefOrAddDefault(Channels, part, out _);
        c.HasScale = true;
        c.Scale = scale;
    }

    public bool TryGetLocalPosition(string part, out Vector3 position)
    {
        var ok = Channels.TryGetValue(part, out var c) && c.HasPosition;
        position = ok ? c.Position : default;
        return ok;
    }

    public bool TryGetLocalRotation(string part, out Quaternion rotation)
    {
        var ok = Channels.TryGetValue(part, out var c) && c.HasRotation;
        rotation = ok ? c.Rotation : Quaternion.Identity;
        return ok;
    }

    public bool TryGetLocalScale(string part, out Vector3 scale)
    {
        var ok = Channels.TryGetValue(part, out var c) && c.HasScale;
        scale = ok ? c.Scale : Vector3.One;
        return ok;
    }

    /// <summary>The part's rest position, so a clip can move a part relative to where it was built.</summary>
    public Vector3 RestPosition(string part) => Binder?.Rest(part).Position ?? Vector3.Zero;
    public Quaternion RestRotation(string part) => Binder?.Rest(part).Rotation ?? Quaternion.Identity;
    public Vector3 RestScale(string part) => Binder?.Rest(part).Scale ?? Vector3.One;

    /// <summary>Float parameter of the animator being sampled (0 when there is none).</summary>
    public float GetFloat(string name) => Animator?.GetFloat(name) ?? 0f;

    internal void CopyFrom(Pose other)
    {
        Channels.Clear();
        foreach (var kv in other.Channels) Channels[kv.Key] = kv.Value;
    }

    /// <summary>result = from blended toward to by t; a channel only one side writes blends with the rest pose.</summary>
    internal static void Blend(Pose from, Pose to, float t, PoseBinder rest, Pose result)
    {
        result.Channels.Clear();
        foreach (var kv in from.Channels)
        {
            to.Channels.TryGetValue(kv.Key, out var b);
            result.Channels[kv.Key] = Mix(kv.Value, b, t, rest.Rest(kv.Key));
        }
        foreach (var kv in to.Channels)
        {
            if (from.Channels.ContainsKey(kv.Key)) continue;
            result.Channels[kv.Key] = Mix(default, kv.Value, t, rest.Rest(kv.Key));
        }
    }

    /// <summary>Lays <paramref name="layer"/> over this pose with weight w (only the channels the layer writes).</summary>
    internal void Overlay(Pose layer, float w, PoseBinder rest)
    {
        foreach (var kv in layer.Channels)
        {
            Channels.TryGetValue(kv.Key, out var a);
            var l = kv.Value;
            var r = rest.Rest(kv.Key);
            var m = a;
            if (l.HasPosition) { m.Position = Vector3.Lerp(a.HasPosition ? a.Position : r.Position, l.Position, w); m.HasPosition = true; }
            if (l.HasRotation) { m.Rotation = Quaternion.Slerp(a.HasRotation ? a.Rotation : r.Rotation, l.Rotation, w); m.HasRotation = true; }
            if (l.HasScale) { m.Scale = Vector3.Lerp(a.HasScale ? a.Scale : r.Scale, l.Scale, w); m.HasScale = true; }
            Channels[kv.Key] = m;
        }
    }

    static Channel Mix(Channel a, Channel b, float t, PoseBinder.RestPose r)
    {
        var m = new Channel();
        if (a.HasPosition || b.HasPosition)
        {
            m.HasPosition = true;
            m.Position = Vector3.Lerp(a.HasPosition ? a.Position : r.Position, b.HasPosition ? b.Position : r.Position, t);
        }
        if (a.HasRotation || b.HasRotation)
        {
            m.HasRotation = true;
            m.Rotation = Quaternion.Slerp(a.HasRotation ? a.Rotation : r.Rotation, b.HasRotation ? b.Rotation : r.Rotation, t);
        }
        if (a.HasScale || b.HasScale)
        {
            m.HasScale = true;
            m.Scale = Vector3.Lerp(a.HasScale ? a.Scale : r.Scale, b.HasScale ? b.Scale : r.Scale, t);
        }
        return m;
    }
}

/// <summary>Finds the parts a pose names under one object, remembers their rest pose and writes poses to them.</summary>
internal sealed class PoseBinder
{
    internal readonly record struct RestPose(Vector3 Position, Quaternion Rotation, Vector3 Scale);

    readonly Transform root;
    // One entry per part name: its transform, rest pose and whether a pose moved it, so a frame's
    // write looks each part up once.
    readonly Dictionary<string, Part> parts = new();
    readonly List<Part> animated = new();
    readonly HashSet<string> warned = new();

    sealed class Part
    {
        public required string Name;
        public Transform? T;
        public RestPose Rest;
        public bool HasRest, Animated;
    }

    public PoseBinder(Transform root) => this.root = root;

    public Transform? Find(string part) => Bind(part).T;

    Part Bind(string part)
    {
        if (!parts.TryGetValue(part, out var p)) parts[part] = p = new Part { Name = part };
        else if (p.T == null || !p.T.SceneObject.IsDestroyed) return p;
        var t = part.Length == 0 ? root : part.Contains('/') ? root.Find(part) : FindDeep(root, part);
        p.T = t;
        if (t != null && !p.HasRest)
        {
            p.Rest = new RestPose(t.LocalPosition, t.LocalRotation, t.LocalScale);
            p.HasRest = true;
        }
        return p;
    }

    public RestPose Rest(string part)
    {
        if (parts.TryGetValue(part, out var p) && p.HasRest) return p.Rest;
        p = Bind(part);
        return p.HasRest ? p.Rest : new RestPose(Vector3.Zero, Quaternion.Identity, Vector3.One);
    }

    static Transform? FindDeep(Transform t, string name)
    {
        if (t.Name == name) return t;
        foreach (var c in t.Children)
        {
            var f = FindDeep(c, name);
            if (f != null) return f;
        }
        return null;
    }

    static int stamps;
    readonly List<Transform> changed = new();

    /// <summary>Writes the pose; parts animated before but not in this pose go back to rest.</summary>
    public void Apply(Pose pose, Log? log)
    {
        var stamp = Interlocked.Increment(ref stamps);
        changed.Clear();
        foreach (var kv in pose.Channels)
        {
            var p = Bind(kv.Key);
            var t = p.T;
            if (t == null)
            {
                if (warned.Add(kv.Key)) log?.Warning($"Animated part '{kv.Key}' not found under '{root.Name}'");
                continue;
            }
            if (!p.Animated) { p.Animated = true; animated.Add(p); }
            var r = p.Rest;
            var c = kv.Value;
            Write(t, c.HasPosition ? c.Position : r.Position, c.HasRotation ? c.Rotation : r.Rotation, c.HasScale ? c.Scale : r.Scale, stamp);
        }
        for (var i = 0; i < animated.Count; i++)
        {
            var p = animated[i];
            if (pose.Channels.ContainsKey(p.Name)) continue;
            var t = Bind(p.Name).T;
            if (t == null) continue;
            var r = p.Rest;
            Write(t, r.Position, r.Rotation, r.Scale, stamp);
        }
        // Each changed part marks what hangs below it once, unless a changed part above it does.
        foreach (var t in changed)
        {
            var above = false;
            for (var a = t.Parent; a != null && !above; a = a.Parent) above = a.PoseStamp == stamp;
            if (!above) t.MarkPoseChanged();
        }
        changed.Clear();
    }

    // Unchanged values are skipped, so transform versions only move when something moved.
    void Write(Transform t, Vector3 p, Quaternion q, Vector3 s, int stamp)
    {
        if (!t.SetLocalPoseDeferred(p, q, s)) return;
        t.PoseStamp = stamp;
        changed.Add(t);
    }

    /// <summary>Puts every animated part back to rest and forgets the bindings.</summary>
    public void Reset()
    {
        foreach (var p in animated)
            if (p.T is { } t && !t.SceneObject.IsDestroyed && t.SetLocalPoseDeferred(p.Rest.Position, p.Rest.Rotation, p.Rest.Scale)) t.MarkPoseChanged();
        animated.Clear();
        parts.Clear();
    }
}
