using System.Diagnostics;
using System.Numerics;

namespace Drel.Engine;

public sealed class WorldOptions
{
    /// <summary>Persistent data folder (saves, preferences, log).</summary>
    public string DataPath { get; init; } = Path.Combine(Path.GetTempPath(), "drel-world");
    public int Seed { get; init; }
    public bool Headless { get; init; } = true;
    public bool LogToStderr { get; init; }
    /// <summary>The console shows debug lines too (--verbose).</summary>
    public bool LogDebugToStderr { get; init; }
    public bool LogToFile { get; init; }
    public int SystemMemoryMB { get; init; } = 8192;
    /// <summary>Device date and time; none gives a <see cref="ManualClock"/> at its default start.</summary>
    public IClock? Clock { get; init; }
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
}

/// <summary>A system stepped by the world: physics, navigation, tweens, UI, audio.</summary>
public interface IWorldSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    int Order => 0;
    void Attach(World world) { }
    void FixedStep(float dt) { }
    void FrameStep() { }
    void LateStep() { }
    void Shutdown() { }
}

/// <summary>
/// One running game: objects, scenes, time, routines and the systems. Everything runs on the
/// thread that steps it; <see cref="Current"/> is per thread so parallel tests don't share state.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] static World? current;

    readonly List<Component> components = new();
    readonly List<Component> pendingStart = new();
    readonly List<Component> updaters = new();
    readonly List<Component> fixedUpdaters = new();
    readonly List<Component> lateUpdaters = new();
    readonly List<SceneObject> pendingDestroy = new();
    readonly List<Component> pendingComponentDestroy = new();
    readonly Dictionary<Type, IWorldSystem> systemsByType = new();
    readonly List<IWorldSystem> systems = new();
    // Loops walk these copies: a system may be created from inside another system's step.
    // The delegates are made once here, not every frame.
    IWorldSystem[] systemSteps = [];
    Action[] frameSteps = [], lateSteps = [];
    Action<float>[] fixedSteps = [];
    readonly Dictionary<Type, Component> singletons = new();
    double fixedAccumulator;
    bool disposed;

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Directory.CreateDirectory(Options.DataPath);
        current = this;
        Clock = Options.Clock ?? new ManualClock(ManualClock.DefaultStart);
        Log = new Log(Options.LogToFile ? Path.Combine(Options.DataPath, "drel.log") : null, Options.LogToStderr)
        {
            ConsoleLevel = Options.LogDebugToStderr ? LogLevel.Debug : LogLevel.Info,
        };
        Time = new GameTime();
        Random = new Random(Options.Seed);
        Prefs = new Preferences(Path.Combine(Options.DataPath, "prefs.json"), Log);
        Screen = new ScreenInfo(Options.ScreenWidth, Options.ScreenHeight);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Resources = new ResourceRegistry();
    }

    public static World Current => current ?? throw new InvalidOperationException("No world is running on this thread");
    public static World? CurrentOrNull => current;

    public WorldOptions Options { get; }
    /// <summary>The device's date and time of day: the only way game code reads it.</summary>
    public IClock Clock { get; }
    public Log Log { get; }
    public GameTime Time { get; }
    public Random Random { get; }
    public Preferences Prefs { get; }
    public ScreenInfo Screen { get; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public ResourceRegistry Resources { get; }
    public string DataPath => Options.DataPath;
    public bool IsPlaying => !disposed;
    public bool Headless => Options.Headless;
    public int QualityLevel { get; set; } = 3;
    public bool HasFocus { get; private set; } = true;
    /// <summary>Times every hook and system step when set (benchmarks); null in play.</summary>
    public IStepTimer? StepTimer { get; set; }

    /// <summary>Raised with false when the window loses focus and true when it gains it.</summary>
    public event Action<bool>? FocusChanged;
    /// <summary>Raised once when the game is quitting, before systems shut down.</summary>
    public event Action? Quitting;
    /// <summary>Raised when game code asks the host to stop.</summary>
    public event Action? QuitRequested;

    /// <summary>Bumped by every change the UI layout depends on; the UI lays out again only when it moved.</summary>
    internal int UILayoutVersion { get; private set; }
    internal void InvalidateUILayout() => UILayoutVersion++;

    /// <summary>Bumped whenever any transform's pose changes.</summary>
    internal int PoseVersion;

    /// <summary>Makes this world the current one on the calling thread.</summary>
    public void MakeCurrent() => current = this;

    // ---- systems ----

    public T GetSystem<T>() where T : class, IWorldSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T();
        AddSystem(sys);
        return sys;
    }

    public T? FindSystem<T>() where T : class, IWorldSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(IWorldSystem system)
    {
        systemsByType[system.GetType()] = system;
        systems.Add(system);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        systemSteps = systems.ToArray();
        frameSteps = new Action[systemSteps.Length];
        lateSteps = new Action[systemSteps.Length];
        fixedSteps = new Action<float>[systemSteps.Length];
        for (var i = 0; i < systemSteps.Length; i++)
        {
            frameSteps[i] = systemSteps[i].FrameStep;
            lateSteps[i] = systemSteps[i].LateStep;
            fixedSteps[i] = systemSteps[i].FixedStep;
        }
        system.Attach(this);
    }

    // ---- registration (called by components) ----

    internal void Register(Component c) => components.Add(c);

    internal void Unregister(Component c)
    {
        components.Remove(c);
        // A destroyed component left in the start queue is skipped when the queue runs.
    }

    internal void OnComponentEnabled(Component c)
    {
        if (!c.started && (c.Hooks & HookMask.Start) != 0) { if (!c.queuedForStart) { c.queuedForStart = true; pendingStart.Add(c); } }
        else if (!c.started) c.started = true;
        if ((c.Hooks & HookMask.Update) != 0) updaters.Add(c);
        if ((c.Hooks & HookMask.FixedUpdate) != 0) fixedUpdaters.Add(c);
        if ((c.Hooks & HookMask.LateUpdate) != 0) lateUpdaters.Add(c);
    }

    internal void OnComponentDisabled(Component c)
    {
        if ((c.Hooks & HookMask.Update) != 0) updaters.Remove(c);
        if ((c.Hooks & HookMask.FixedUpdate) != 0) fixedUpdaters.Remove(c);
        if ((c.Hooks & HookMask.LateUpdate) != 0) lateUpdaters.Remove(c);
    }

    internal Component? GetSingleton(Type t) => singletons.TryGetValue(t, out var c) && !c.IsDestroyed ? c : null;
    internal void SetSingleton(Type t, Component? c) { if (c == null) singletons.Remove(t); else singletons[t] = c; }
    internal object SingletonLock { get; } = new();
    internal Dictionary<Type, object> SingletonAssets { get; } = new();

    internal bool ClearSingleton(Type t, Component c)
    {
        if (singletons.TryGetValue(t, out var reg) && reg == c) { singletons.Remove(t); return true; }
        return false;
    }

    /// <summary>Runs a hook, logging instead of unwinding the frame when it throws.</summary>
    internal void Invoke(Component c, Action hook)
    {
        try { hook(); }
        catch (Exception e) { Log.Exception(e, c.ToString()); }
    }

    // A static lambda over the component is made once; a method group of it would be a new delegate
    // each call, and a big shop's rebuild wakes a quarter of a million components.
    internal void Invoke(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) { Log.Exception(e, c.ToString()); }
    }

    // ---- building ----

    readonly List<Component> deferredAwake = new();
    int buildDepth;

    /// <summary>True inside <see cref="BeginBuild"/>: components wake when the build ends, with their fields set.</summary>
    public bool IsBuilding => buildDepth > 0;

    /// <summary>
    /// Holds back Awake and OnEnable until the returned scope ends, so a builder can add
    /// components, set their fields and add children first, as a loaded scene or template would.
    /// </summary>
    public BuildScope BeginBuild()
    {
        buildDepth++;
        return new BuildScope(this);
    }

    internal void DeferAwake(Component c) { if (!c.queuedForAwake) { c.queuedForAwake = true; deferredAwake.Add(c); } }

    internal void EndBuild()
    {
        if (--buildDepth > 0) return;
        while (deferredAwake.Count > 0)
        {
            var batch = deferredAwake.ToArray();
            deferredAwake.Clear();
            foreach (var c in batch) c.queuedForAwake = false;
            foreach (var c in batch)
                if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy) c.RunAwake();
        }
    }

    public readonly struct BuildScope : IDisposable
    {
        readonly World world;
        internal BuildScope(World w) => world = w;
        public void Dispose() => world.EndBuild();
    }

    // ---- destruction ----

    public void Destroy(SceneObject? o)
    {
        if (o == null || o.IsDestroyed || o.DestroyPending) return;
        o.DestroyPending = true;
        pendingDestroy.Add(o);
    }

    public void DestroyImmediate(SceneObject? o) { if (o != null && !o.IsDestroyed) o.DestroyNow(); }

    internal void DestroyComponent(Component c) { if (!pendingComponentDestroy.Contains(c)) pendingComponentDestroy.Add(c); }

    void FlushDestroys()
    {
        while (pendingDestroy.Count > 0 || pendingComponentDestroy.Count > 0)
        {
            var objs = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var o in objs) o.DestroyNow();
            var comps = pendingComponentDestroy.ToArray();
            pendingComponentDestroy.Clear();
            foreach (var c in comps) { c.DestroyNow(); c.RemoveFromOwner(); }
        }
    }

    // ---- look-ups ----

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchy)) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>The same look-up into a kept list, for a check repeated while playing.</summary>
    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchy)) into.Add(t);
    }

    /// <summary>First active object with that name, or a path "A/B/C" from a root.</summary>
    public SceneObject? Find(string name)
    {
        var parts = name.Split('/');
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
            {
                if (!root.ActiveInHierarchy) continue;
                if (parts.Length > 1)
                {
                    if (root.Name != parts[0]) continue;
                    var t = root.Transform.Find(string.Join('/', parts.Skip(1)));
                    if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                    continue;
                }
                var found = FindByName(root, name);
                if (found != null) return found;
            }
        return null;
    }

    static SceneObject? FindByName(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindByName(c.SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    public IEnumerable<SceneObject> AllObjects(bool includeInactive = false)
    {
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var root in scene.Roots.ToArray())
                foreach (var o in Walk(root, includeInactive)) yield return o;
    }

    static IEnumerable<SceneObject> Walk(SceneObject o, bool includeInactive)
    {
        if (!includeInactive && !o.ActiveInHierarchy) yield break;
        yield return o;
        foreach (var c in o.Transform.Children.ToArray())
            foreach (var x in Walk(c.SceneObject, includeInactive)) yield return x;
    }

    public SceneObject Instantiate(Template template, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) =>
        template.Instantiate(this, position, rotation, parent);

    // ---- the frame ----

    /// <summary>Maximum physics steps run in one frame; the rest of the backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Advances one frame by <paramref name="unscaledDt"/> seconds of real time.</summary>
    public void Step(float unscaledDt)
    {
        if (disposed) throw new ObjectDisposedException(nameof(World));
        current = this;
        Time.BeginFrame(unscaledDt);

        RunStarts();
        fixedAccumulator += Time.DeltaTime;
        var steps = 0;
        while (fixedAccumulator >= Time.FixedDeltaTime - 1e-7)
        {
            fixedAccumulator -= Time.FixedDeltaTime;
            if (steps++ >= MaxFixedStepsPerFrame) { fixedAccumulator = 0; break; }
            FixedStep();
        }

        RunStarts();
        var frame = frameSteps;
        var systemsNow = systemSteps;
        for (var i = 0; i < frame.Length; i++) Safe(frame[i], systemsNow[i]);
        ForEach(updaters, static c => c.Update());
        Routines.RunFrame();
        ForEach(lateUpdaters, static c => c.LateUpdate());
        var late = lateSteps;
        systemsNow = systemSteps;
        for (var i = 0; i < late.Length; i++) Safe(late[i], systemsNow[i]);
        Routines.RunEndOfFrame();
        FlushDestroys();
        Scenes.ProcessPending();
        FlushDestroys();
        Time.EndFrame();
    }

    void FixedStep()
    {
        Time.BeginFixed();
        RunStarts();
        ForEach(fixedUpdaters, static c => c.FixedUpdate());
        var steps = fixedSteps;
        var systemsNow = systemSteps;
        for (var i = 0; i < steps.Length; i++)
        {
            var t0 = StepTimer != null ? Stopwatch.GetTimestamp() : 0;
            try { steps[i](Time.FixedDeltaTime); }
            catch (Exception e) { Log.Exception(e, "system"); }
            StepTimer?.System(systemsNow[i], Stopwatch.GetTimestamp() - t0);
        }
        Routines.RunFixed();
        Time.EndFixed();
    }

    void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, "system"); }
    }

    void Safe(Action a, IWorldSystem system)
    {
        var t0 = StepTimer != null ? Stopwatch.GetTimestamp() : 0;
        Safe(a);
        StepTimer?.System(system, Stopwatch.GetTimestamp() - t0);
    }

    readonly List<Component> iterBuffer = new();

    void ForEach(List<Component> list, Action<Component> hook)
    {
        iterBuffer.Clear();
        iterBuffer.AddRange(list);
        var timer = StepTimer;
        foreach (var c in iterBuffer)
        {
            if (!c.IsActiveAndEnabled || !c.started) continue;
            var t0 = timer != null ? Stopwatch.GetTimestamp() : 0;
            try { hook(c); }
            catch (Exception e) { Log.Exception(e, c.ToString()); }
            timer?.Component(c, Stopwatch.GetTimestamp() - t0);
        }
    }

    void RunStarts()
    {
        while (pendingStart.Count > 0)
        {
            var batch = pendingStart.ToArray();
            pendingStart.Clear();
            foreach (var c in batch) c.queuedForStart = false;
            foreach (var c in batch)
            {
                if (c.started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                c.started = true;
                Invoke(c, static x => x.Start());
            }
        }
    }

    /// <summary>Runs frames of <paramref name="dt"/> seconds until <paramref name="seconds"/> have passed.</summary>
    public void Run(float seconds, float dt = 1f / 60f)
    {
        var n = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (var i = 0; i < n; i++) Step(dt);
    }

    public void SetFocus(bool focus)
    {
        if (HasFocus == focus) return;
        HasFocus = focus;
        current = this;
        FocusChanged?.Invoke(focus);
        if (!focus) Prefs.Save();
    }

    /// <summary>Asks the host to end the game (the desktop closes its window).</summary>
    public void RequestQuit() => QuitRequested?.Invoke();

    /// <summary>Ends the game: raises <see cref="Quitting"/>, saves preferences, shuts systems down.</summary>
    public void Dispose()
    {
        if (disposed) return;
        current = this;
        try { Quitting?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "quit"); }
        Prefs.Save();
        foreach (var s in systemSteps) Safe(s.Shutdown);
        disposed = true;
        Log.Dispose();
        if (current == this) current = null;
    }
}
