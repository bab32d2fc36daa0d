using System.Numerics;

namespace Drel.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent.
/// Convention: Y up, +Z forward, +X right (left-handed, as the game's content is laid out).
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Transform? parent;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Matrix4x4 worldMatrix = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    bool dirty = true;

    /// <summary>The object has a RectTransform: its moves, scale and children are UI layout inputs.</summary>
    internal bool IsRect;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent => parent;
    public Transform Root => parent == null ? this : parent.Root;
    public int ChildCount => children.Count;
    public ListView<Transform> Children => new(children);
    public Transform GetChild(int index) => children[index];
    public string Name => SceneObject.Name;

    /// <summary>Bumped on every change; renderers and colliders compare it to skip work.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { var moved = localPosition != value; localPosition = value; Changed(); if (moved) UILayoutChanged(); }
    }

    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); Changed(); } }

    public Vector3 LocalScale
    {
        get => localScale;
        set { var changed = localScale != value; localScale = value; Changed(); if (changed) UILayoutChanged(); }
    }

    // UI rects ignore rotation, so only position, scale and the tree mark the layout stale.
    internal void UILayoutChanged()
    {
        if (IsRect || (parent != null && parent.IsRect)) SceneObject.World.InvalidateUILayout();
    }

    public Vector3 LocalEulerAngles { get => MathUtil.ToEuler(localRotation); set => LocalRotation = MathUtil.FromEuler(value); }

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return worldMatrix; } }
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get { Refresh(); return worldMatrix.Translation; }
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => MathUtil.ToEuler(Rotation); set => Rotation = MathUtil.FromEuler(value); }

    /// <summary>Approximate world scale (exact without skew).</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathUtil.FromEuler(eulerDegrees);

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own child");
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        parent?.children.Remove(this);
        var wasRoot = parent == null;
        UILayoutChanged();
        parent = newParent;
        parent?.children.Add(this);
        UILayoutChanged();
        SceneObject.OnParentChanged(wasRoot);
        if (worldPositionStays)
        {
            localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Changed();
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>Direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0;

    /// <summary>Moves this object among its siblings; later siblings draw on top in the UI.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent == null) { SceneObject.Scene?.MoveRoot(SceneObject, index); Version++; UILayoutChanged(); return; }
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        Version++;
        UILayoutChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.parent)
            if (p == other) return true;
        return false;
    }

    internal void DetachChildForDestroy(Transform child)
    {
        children.Remove(child);
        if (IsRect || child.IsRect) SceneObject.World.InvalidateUILayout();
    }

    // A pose changed somewhere in the world: what compares versions of many transforms can skip a look when none moved.
    void Changed()
    {
        SceneObject.World.PoseVersion++;
        MarkDirty();
    }

    void MarkDirty()
    {
        Version++;
        dirty = true;
        for (var i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    /// <summary>The last pose write that changed this transform (see <see cref="SetLocalPoseDeferred"/>).</summary>
    internal int PoseStamp;

    /// <summary>
    /// Sets the local pose as the three setters would, but leaves marking it and what hangs below it
    /// to <see cref="MarkPoseChanged"/>: a pose writes a chain of parts, and each part marked on its
    /// own walked everything below it again. True when anything changed.
    /// </summary>
    internal bool SetLocalPoseDeferred(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var layout = false;
        var changed = false;
        if (localPosition != position) { localPosition = position; changed = layout = true; }
        if (localRotation != rotation) { localRotation = Quaternion.Normalize(rotation); changed = true; }
        if (localScale != scale) { localScale = scale; changed = layout = true; }
        if (layout) UILayoutChanged();
        return changed;
    }

    /// <summary>Marks this transform and everything below it changed, after <see cref="SetLocalPoseDeferred"/>.</summary>
    internal void MarkPoseChanged() => Changed();

    void Refresh()
    {
        if (!dirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            worldMatrix = local;
            worldRotation = localRotation;
        }
        else
        {
            worldMatrix = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        dirty = false;
    }
}
