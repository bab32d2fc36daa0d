namespace Drel.Engine;

/// <summary>
/// One process-wide instance of a scene component. <see cref="Instance"/> finds an existing one
/// but never creates it; a second instance destroys its own object.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    public static T? Instance
    {
        get
        {
            var world = World.CurrentOrNull;
            if (world == null || !world.IsPlaying)
            {
                world?.Log.Error("Application is not playing");
                return null;
            }
            lock (world.SingletonLock)
            {
                var inst = world.GetSingleton(typeof(T)) as T;
                if (inst != null) return inst;
                inst = world.FindObjectOfType<T>();
                if (inst != null) world.SetSingleton(typeof(T), inst);
                return inst ?? Create(world);
            }
        }
    }

    public static bool HasInstance => World.CurrentOrNull?.GetSingleton(typeof(T)) != null;

    private protected static T? Create(World world) =>
        typeof(AutoSingletonMarker).IsAssignableFrom(typeof(T)) ? AutoCreate(world) : null;

    static T? AutoCreate(World world)
    {
        var o = new SceneObject(typeof(T).FullName ?? typeof(T).Name, world: world);
        var c = (T)Activator.CreateInstance(typeof(T))!;
        o.AddComponent(c);
        return world.GetSingleton(typeof(T)) as T ?? c;
    }

    protected internal sealed override void Awake()
    {
        lock (World.SingletonLock)
        {
            var registered = World.GetSingleton(typeof(T));
            if (registered != null && registered != this)
            {
                World.Log.Error($"An instance of EventDispatcher already exist : <{registered.Name}>, So destroy this instance : <{Name}>!!");
                SceneObject.Destroy();
                return;
            }
            World.SetSingleton(typeof(T), this);
        }
        OnCreatedSingleton();
    }

    protected internal sealed override void OnDestroy()
    {
        if (World.ClearSingleton(typeof(T), this)) OnDestroySingleton();
    }

    protected virtual void OnCreatedSingleton() { }
    protected virtual void OnDestroySingleton() { }

    /// <summary>Marks this component's object to survive scene loads.</summary>
    protected void DontDestroyOnLoad() => World.Scenes.DontDestroyOnLoad(SceneObject);
}

/// <summary>Tags singletons whose <c>Instance</c> creates the component when none exists.</summary>
public interface AutoSingletonMarker { }

/// <summary>A singleton that creates itself, on a new object named after its type, when first asked for.</summary>
public abstract class AutoSingleton<T> : Singleton<T>, AutoSingletonMarker where T : AutoSingleton<T> { }

/// <summary>An asset record with one instance: loaded from the resource named after its type, else created.</summary>
public abstract class SingletonSO<T> where T : SingletonSO<T>, new()
{
    public static T Instance
    {
        get
        {
            var world = World.Current;
            lock (world.SingletonLock)
            {
                if (world.SingletonAssets.TryGetValue(typeof(T), out var existing)) return (T)existing;
                var asset = world.Resources.Load<T>(typeof(T).Name);
                if (asset == null)
                {
                    asset = new T();
                    asset.OnCreate();
                }
                world.SingletonAssets[typeof(T)] = asset;
                return asset;
            }
        }
    }

    protected virtual void OnCreate() { }
}
