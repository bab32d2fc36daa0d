using System.Collections;
using System.Numerics;

namespace Drel.Engine;

/// <summary>
/// Behaviour attached to a scene object. Hooks run in this order: Awake when created (on an
/// active object), OnEnable, Start before the first frame step, then FixedUpdate per physics
/// step, Update per frame, LateUpdate after the frame; OnDisable and OnDestroy at the end.
/// </summary>
public abstract class Component
{
    bool enabled = true;
    bool awoken;
    bool enabledState; // OnEnable ran and OnDisable has not
    internal bool started;
    // Queue membership kept on the component: a search of the queue per component made a large rebuild quadratic.
    internal bool queuedForStart, queuedForAwake;
    // Made with the first routine: most components never start one.
    internal List<Routine>? routines;

    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World;
    public string Name => SceneObject.Name;
    public bool IsDestroyed { get; private set; }
    internal HookMask Hooks { get; private set; }

    /// <summary>Runs Update, coroutines and OnEnable only while enabled and active in hierarchy.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            SceneObject?.Transform.UILayoutChanged();
            UpdateEnabledState();
        }
    }

    public bool IsActiveAndEnabled => enabledState;

    internal void Attach(SceneObject owner)
    {
        SceneObject = owner;
        Hooks = HookMaskCache.Get(GetType());
    }

    internal void RunAwake()
    {
        if (awoken || IsDestroyed) return;
        if (World.IsBuilding) { World.DeferAwake(this); return; }
        awoken = true;
        World.Invoke(this, static c => c.Awake());
        UpdateEnabledState();
    }

    internal void UpdateEnabledState()
    {
        if (!awoken || IsDestroyed) return;
        var should = enabled && SceneObject.ActiveInHierarchy;
        if (should == enabledState) return;
        enabledState = should;
        if (should)
        {
            World.OnComponentEnabled(this);
            World.Invoke(this, static c => c.OnEnable());
        }
        else
        {
            // An inactive object's routines stop, as a script's coroutines do.
            StopAllCoroutines();
            World.Invoke(this, static c => c.OnDisable());
            World.OnComponentDisabled(this);
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (enabledState) { enabledState = false; StopAllCoroutines(); World.Invoke(this, static c => c.OnDisable()); World.OnComponentDisabled(this); }
        IsDestroyed = true;
        if (awoken) World.Invoke(this, static c => c.OnDestroy());
        World.Unregister(this);
    }

    /// <summary>Remove just this component at the end of the frame.</summary>
    public void DestroyComponent() => World.DestroyComponent(this);

    internal void RemoveFromOwner() => SceneObject.RemoveComponentRecord(this);

    // Lifecycle hooks.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collider other) { }

    // Convenience look-ups on the owner.
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Starts a timed routine owned by this component; it stops with the component.</summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        var r = new Routine(this, routine);
        if (!enabledState)
        {
            World.Log.Warning($"Coroutine couldn't be started because the game object '{Name}' is inactive!");
            r.Finished = true;
            return r;
        }
        (routines ??= new List<Routine>()).Add(r);
        World.Routines.Start(r);
        return r;
    }

    public void StopCoroutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Stop();
        routines?.Remove(routine);
    }

    public void StopAllCoroutines()
    {
        if (routines == null) return;
        foreach (var r in routines) r.Stop();
        routines.Clear();
    }

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";

    protected static Vector3 V(float x, float y, float z) => new(x, y, z);
}

/// <summary>Which hooks a component type overrides, so the frame loop visits only those.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Start = 1,
    Update = 2,
    FixedUpdate = 4,
    LateUpdate = 8,
}

internal static class HookMaskCache
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, HookMask> cache = new();

    public static HookMask Get(Type t) => cache.GetOrAdd(t, Compute);

    static HookMask Compute(Type t)
    {
        var m = HookMask.None;
        if (Overrides(t, nameof(Component.Start))) m |= HookMask.Start;
        if (Overrides(t, nameof(Component.Update))) m |= HookMask.Update;
        if (Overrides(t, nameof(Component.FixedUpdate))) m |= HookMask.FixedUpdate;
        if (Overrides(t, nameof(Component.LateUpdate))) m |= HookMask.LateUpdate;
        return m;
    }

    static bool Overrides(Type t, string name)
    {
        var mi = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return mi != null && mi.DeclaringType != typeof(Component);
    }
}
