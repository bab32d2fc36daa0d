namespace Drel.Engine;

/// <summary>A loaded scene: its root objects.</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();
    // Membership beside the ordered list: a search per new object made building a large shop quadratic.
    readonly HashSet<SceneObject> rootSet = new(ReferenceEqualityComparer.Instance);

    internal Scene(string name, int buildIndex) { Name = name; BuildIndex = buildIndex; }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject o) { if (rootSet.Add(o)) roots.Add(o); }

    internal void RemoveRoot(SceneObject o)
    {
        if (!rootSet.Remove(o)) return;
        // A new object is a root until it is parented, so it is usually near the end.
        roots.RemoveAt(roots.LastIndexOf(o));
    }

    internal int IndexOfRoot(SceneObject o) => roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        var at = roots.LastIndexOf(o);
        if (at < 0) return;
        roots.RemoveAt(at);
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>A scene load in progress. Progress stops at 0.9 until activation is allowed.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int index) => BuildIndex = index;
    public int BuildIndex { get; }
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    public event Action<SceneLoadOperation>? Completed;
    internal void Complete() { IsDone = true; Progress = 1f; Completed?.Invoke(this); }
}

/// <summary>
/// Scenes by name and build index. Loading replaces the active scene at the end of the frame;
/// objects marked to survive loads live in a scene of their own.
/// </summary>
public sealed class SceneManager
{
    readonly World world;
    readonly List<(string Name, Action<World> Build)> buildList = new();
    readonly List<SceneLoadOperation> pending = new();
    readonly Scene persistent;

    internal SceneManager(World world)
    {
        this.world = world;
        persistent = new Scene("DontDestroyOnLoad", -1);
        ActiveScene = new Scene("Untitled", -1);
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene => persistent;
    public IEnumerable<Scene> LoadedScenes { get { yield return ActiveScene; yield return persistent; } }
    public int SceneCount => buildList.Count;

    /// <summary>Raised after a scene has been built and made active.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Adds a scene to the build list; its index is its place in the list.</summary>
    public int Register(string name, Action<World> build)
    {
        buildList.Add((name, build));
        return buildList.Count - 1;
    }

    public int IndexOf(string name) => buildList.FindIndex(s => s.Name == name);

    public void DontDestroyOnLoad(SceneObject o)
    {
        var root = o.Transform.Root.SceneObject;
        if (root.Scene == persistent) return;
        root.Scene?.RemoveRoot(root);
        persistent.AddRoot(root);
        SetScene(root, persistent);
    }

    static void SetScene(SceneObject o, Scene s)
    {
        o.Scene = s;
        foreach (var c in o.Transform.Children) SetScene(c.SceneObject, s);
    }

    public void LoadScene(string name) => LoadScene(CheckedIndex(name));

    public void LoadScene(int buildIndex)
    {
        var op = LoadSceneAsync(buildIndex);
        op.Progress = 0.9f;
    }

    public SceneLoadOperation LoadSceneAsync(string name) => LoadSceneAsync(CheckedIndex(name));

    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"Scene with build index {buildIndex} is not in the build list");
        var op = new SceneLoadOperation(buildIndex);
        pending.Add(op);
        return op;
    }

    int CheckedIndex(string name)
    {
        var i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"Scene '{name}' is not in the build list", nameof(name));
        return i;
    }

    /// <summary>Builds a scene at once (start-up and tests).</summary>
    public Scene LoadNow(int buildIndex)
    {
        var op = new SceneLoadOperation(buildIndex);
        Activate(op);
        return ActiveScene;
    }

    public Scene LoadNow(string name) => LoadNow(CheckedIndex(name));

    internal void ProcessPending()
    {
        if (pending.Count == 0) return;
        foreach (var op in pending.ToArray())
        {
            if (op.Progress < 0.9f) { op.Progress = MathF.Min(0.9f, op.Progress + 0.3f); continue; }
            if (!op.AllowSceneActivation) continue;
            pending.Remove(op);
            Activate(op);
            return; // one activation per frame
        }
    }

    void Activate(SceneLoadOperation op)
    {
        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray()) root.DestroyNow();
        old.IsLoaded = false;
        var (name, build) = buildList[op.BuildIndex];
        ActiveScene = new Scene(name, op.BuildIndex);
        using (world.BeginBuild()) build(world);
        op.Complete();
        SceneLoaded?.Invoke(ActiveScene);
    }
}
