/*
 * Provides text assets, a table of resources looked up by path, and templates that build scene
 * objects. Registered values are wrapped as factories, so Load has one route: run the factory and
 * cast the result. A template runs its delegate, then parents and places the result.
 */
namespace Drel.Engine;

/// <summary>A text resource (tables, default saves).</summary>
public sealed class TextAsset(string name, string text)
{
    public string Name { get; } = name;
    public string Text { get; } = text;
}

/// <summary>Named resources the game registers at start-up and loads by path.</summary>
public sealed class ResourceRegistry
{
    readonly Dictionary<string, Func<object>> entries = new(StringComparer.Ordinal);

    /// <summary>
    /// Registering a path again replaces its entry. The factory runs on each Load, with no caching
    /// here.
    /// </summary>
    public void Register(string path, Func<object> factory) => entries[path] = factory;
    public void Register(string path, object value) => entries[path] = () => value;

    /// <summary>
    /// Null means either an unknown path or a resource of another type.
    /// </summary>
    public T? Load<T>(string path) where T : class =>
        entries.TryGetValue(path, out var f) ? f() as T : null;

    public bool Contains(string path) => entries.ContainsKey(path);
}

/// <summary>A factory that builds a scene-object hierarchy; each instance is an independent copy.</summary>
public sealed class Template
{
    readonly Func<World, SceneObject> build;

    public Template(string name, Func<World, SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    public SceneObject Instantiate(World world, System.Numerics.Vector3? position = null, System.Numerics.Quaternion? rotation = null, Transform? parent = null)
    {
        SceneObject o;
        using (world.BeginBuild())
        {
            o = build(world);
            // Parented first, so position and rotation are applied under the final parent, still
            // within the build scope.
            if (parent != null) o.Transform.SetParent(parent, false);
            if (position.HasValue) o.Transform.Position = position.Value;
            if (rotation.HasValue) o.Transform.Rotation = rotation.Value;
        }
        return o;
    }

    public override string ToString() => Name;
}
