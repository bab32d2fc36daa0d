/*
 * Keeps a tree of scene objects in which each node's effective activity follows its own flag and
 * its ancestors', and tells components when it changes. SetActive and OnParentChanged both end in
 * RefreshActive, which works down from the changed node. AddComponent wakes a component at once on
 * an active object; otherwise waking waits until the object becomes active. DestroyNow takes down
 * the children first, then the components, then the node itself. Component searches downwards go
 * depth first and skip destroyed components.
 */
using System.Numerics;

namespace Drel.Engine;

/// <summary>A named node of the scene: active flag, layer, tag, transform and components.</summary>
public sealed class SceneObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;
    /// <summary>
    /// Cached answer of ComputeActiveInHierarchy, so it must be refreshed whenever the own flag or
    /// the parent changes.
    /// </summary>
    bool activeInHierarchy;

    public SceneObject(string name = "Object", Transform? parent = null, World? world = null)
    {
        World = world ?? World.Current;
        Name = name;
        Transform = new Transform(this);
        Scene = World.Scenes.ActiveScene;
        if (parent != null)
        {
            // A child belongs to its parent's scene, whichever scene is active, and is not listed
            // among the roots.
            Scene = parent.SceneObject.Scene;
            Transform.SetParent(parent, false);
        }
        else
        {
            Scene?.AddRoot(this);
        }
        activeInHierarchy = ComputeActiveInHierarchy();
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending { get; set; }
    public ListView<Component> Components => new(components);

    /// <summary>True while the object is alive; mirrors an engine's "object != null" test.</summary>
    public static bool Alive(SceneObject? o) => o != null && !o.IsDestroyed;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        c.Attach(this);
        // Listed before it is woken, so its own hooks can already find it through GetComponent.
        components.Add(c);
        if (c is RectTransform) Transform.IsRect = true;
        Transform.UILayoutChanged();
        World.Register(c);
        if (activeInHierarchy) c.RunAwake();
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // The first match in the order of adding wins.
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The null is hidden from the compiler here; component is only usable when the result is
        // true.
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole subtree, since nothing below it can be active.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children)
            child.SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at the object itself, and finds components on inactive objects too.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        // Under an inactive parent the flag still changes, but the effective state stays false and
        // no hook runs until the parent is active.
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        Transform.UILayoutChanged();
        RefreshActive();
    }

    internal void OnParentChanged(bool wasRoot)
    {
        var parent = Transform.Parent;
        if (parent == null)
        {
            if (!wasRoot) { Scene = World.Scenes.ActiveScene; Scene?.AddRoot(this); }
        }
        else
        {
            // Must come before the scene is replaced, because the root list to leave is the old
            // scene's.
            if (wasRoot) Scene?.RemoveRoot(this);
            SetSceneRecursive(parent.SceneObject.Scene);
        }
        RefreshActive();
    }

    void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.SceneObject.SetSceneRecursive(scene);
    }

    /// <summary>
    /// Reads the parent's cached state, so a parent has to be updated before its children.
    /// </summary>
    bool ComputeActiveInHierarchy() =>
        activeSelf && !IsDestroyed && (Transform.Parent == null || Transform.Parent.SceneObject.activeInHierarchy);

    void RefreshActive()
    {
        var now = ComputeActiveInHierarchy();
        if (now == activeInHierarchy)
        {
            // Still active: a child may differ, for instance after a move, so look further down.
            // Still inactive: everything below is inactive already, so the walk can end.
            if (now) foreach (var c in Transform.Children) c.SceneObject.RefreshActive();
            return;
        }
        // Set before any hook runs, so hooks and the children's own checks see the new state.
        activeInHierarchy = now;
        // Copy: a hook may add components.
        if (now) EachOfCopy(components, awake: true);
        // Runs for both directions. On activation every copied component has been woken before the
        // first one has its enabled state updated.
        EachOfCopy(components, awake: false);
        var list = refreshing ??= new List<Transform>();
        var from = list.Count;
        var children = Transform.Children;
        // Taken after the component hooks, so children those hooks added are included; the copy
        // keeps the walk steady if a child's hook changes the child list.
        for (var i = 0; i < children.Count; i++) list.Add(children[i]);
        var end = list.Count;
        try
        {
            for (var i = from; i < end; i++) list[i].SceneObject.RefreshActive();
        }
        finally { list.RemoveRange(from, list.Count - from); }
    }

    // The copies a change of activity walks, kept between changes (customers come and go, panels
    // open and close). A hook that changes activity again walks its own copy past where this one
    // ends, and gives that part back before this walk goes on.
    [ThreadStatic] static List<Component>? waking;
    /// <summary>
    /// Each thread has its own list, and an initialiser would run on one thread only, so the lists
    /// are made at first use.
    /// </summary>
    [ThreadStatic] static List<Transform>? refreshing;

    static void EachOfCopy(List<Component> components, bool awake)
    {
        var list = waking ??= new List<Component>();
        var from = list.Count;
        list.AddRange(components);
        // Fixes this walk's share. If it holds places 0 to 2, a nested change adds its copies from
        // 3 on and removes them before returning, so 0 to 2 stay in place.
        var end = list.Count;
        try
        {
            for (var i = from; i < end; i++)
                if (awake) list[i].RunAwake();
                else list[i].UpdateEnabledState();
        }
        finally { list.RemoveRange(from, list.Count - from); }
    }

    /// <summary>Destroy at the end of the current frame (children included).</summary>
    public void Destroy() => World.Destroy(this);

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Copied because each child takes itself out of this list as it is destroyed.
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.DestroyNow();
        var wasActive = activeInHierarchy;
        // Cleared directly, not through RefreshActive, as the children are already gone;
        // components then update their enabled state against an inactive object before they are
        // destroyed.
        activeInHierarchy = false;
        if (wasActive)
            foreach (var c in components.ToArray()) c.UpdateEnabledState();
        foreach (var c in components.ToArray()) c.DestroyNow();
        // Set only after the components are gone, so the object still counts as alive while their
        // teardown runs.
        IsDestroyed = true;
        if (Transform.Parent != null) Transform.Parent.DetachChildForDestroy(Transform);
        else { Scene?.RemoveRoot(this); Transform.UILayoutChanged(); }
    }

    /// <summary>
    /// Only forgets the component and reports the layout change; it does not destroy it.
    /// </summary>
    internal void RemoveComponentRecord(Component c)
    {
        components.Remove(c);
        Transform.UILayoutChanged();
    }

    public Vector3 Position => Transform.Position;

    public override string ToString() => Name;
}
