using System.Numerics;

namespace Drel.Engine;

/// <summary>Told when its object is taken from or given back to a pool, to reset its state.</summary>
public interface IPoolable
{
    void OnGetFromPool();
    void OnReleaseToPool();
}

/// <summary>
/// Reuses scene objects built from a template or a factory. A released object is deactivated
/// (and kept under the pool's container, if it has one); <see cref="Get"/> reactivates it with
/// the transform it was built with. Objects destroyed meanwhile (a scene unload) are skipped.
/// </summary>
public sealed class ObjectPool
{
    readonly Func<World, SceneObject> factory;
    readonly Stack<SceneObject> free = new();
    readonly HashSet<SceneObject> inUse = new();
    readonly Dictionary<SceneObject, (Vector3 Pos, Quaternion Rot, Vector3 Scale)> built = new();

    public ObjectPool(World world, Template template, Transform? container = null, int prewarm = 0)
        : this(world, (template ?? throw new ArgumentNullException(nameof(template))).Name, w => template.Instantiate(w), container, prewarm) { }

    public ObjectPool(World world, string name, Func<World, SceneObject> factory, Transform? container = null, int prewarm = 0)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        Name = name;
        this.factory = factory ?? throw new ArgumentNullException(nameof(factory));
        Container = container;
        Prewarm(prewarm);
    }

    public World World { get; }
    public string Name { get; }
    /// <summary>Parent of resting objects and of objects taken without a parent of their own.</summary>
    public Transform? Container { get; }
    /// <summary>Most resting objects kept; past it a released object is destroyed.</summary>
    public int MaxSize { get; set; } = 256;

    public int CountActive => inUse.Count;
    public int CountInactive => free.Count;
    public int CountAll => inUse.Count + free.Count;
    /// <summary>Objects made by the factory so far.</summary>
    public int Created { get; private set; }

    public event Action<SceneObject>? Taken;
    public event Action<SceneObject>? Released;

    /// <summary>Builds resting objects until <paramref name="count"/> rest in the pool.</summary>
    public void Prewarm(int count)
    {
        while (free.Count < Math.Min(count, MaxSize))
            free.Push(Create(active: false));
    }

    /// <summary>A ready object: active, with its built transform, then placed as asked (world space).</summary>
    public SceneObject Get(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        SceneObject? o = null;
        while (free.Count > 0)
        {
            var c = free.Pop();
            if (!c.IsDestroyed) { o = c; break; }
            built.Remove(c);
        }
        o ??= Create(active: false);

        var tr = o.Transform;
        var p = parent ?? Container;
        if (tr.Parent != p) tr.SetParent(p, false);
        var (pos, rot, scale) = built[o];
        tr.LocalPosition = pos;
        tr.LocalRotation = rot;
        tr.LocalScale = scale;
        if (position.HasValue) tr.Position = position.Value;
        if (rotation.HasValue) tr.Rotation = rotation.Value;
        inUse.Add(o);
        o.SetActive(true);
        foreach (var c in o.GetComponentsInChildren<IPoolable>(true))
        {
            try { c.OnGetFromPool(); }
            catch (Exception e) { World.Log.Exception(e, $"pool {Name}"); }
        }
        Taken?.Invoke(o);
        return o;
    }

    /// <summary>Gives an object back: deactivated and kept for the next <see cref="Get"/>.</summary>
    public void Release(SceneObject? o)
    {
        if (o == null || o.IsDestroyed) return;
        if (!inUse.Remove(o))
        {
            if (!built.ContainsKey(o)) World.Log.Warning($"'{o.Name}' was released to pool '{Name}' it doesn't come from");
            return; // released twice, or not ours
        }
        foreach (var c in o.GetComponentsInChildren<IPoolable>(true))
        {
            try { c.OnReleaseToPool(); }
            catch (Exception e) { World.Log.Exception(e, $"pool {Name}"); }
        }
        Released?.Invoke(o);
        o.SetActive(false);
        if (free.Count >= MaxSize)
        {
            built.Remove(o);
            o.Destroy();
            return;
        }
        if (Container != null && o.Transform.Parent != Container) o.Transform.SetParent(Container, false);
        free.Push(o);
    }

    public bool Contains(SceneObject o) => built.ContainsKey(o);

    /// <summary>Destroys the resting objects (those in use are left alone and forgotten).</summary>
    public void Clear()
    {
        foreach (var o in free) o.Destroy();
        free.Clear();
        inUse.Clear();
        built.Clear();
    }

    SceneObject Create(bool active)
    {
        SceneObject o;
        // Built inside an outer build so a resting object doesn't wake before it is first taken.
        using (World.BeginBuild())
        {
            o = factory(World);
            if (!active) o.SetActive(false);
            if (Container != null) o.Transform.SetParent(Container, false);
        }
        built[o] = (o.Transform.LocalPosition, o.Transform.LocalRotation, o.Transform.LocalScale);
        Created++;
        return o;
    }
}
