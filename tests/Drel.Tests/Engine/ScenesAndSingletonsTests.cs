/*
 * Covers the services that outlive single objects: singletons, scene loading, preferences and the
 * queue for work from other threads. Instance properties are static and look in the current world,
 * so a test that makes another world current has to switch back. Scenes are registered as builder
 * callbacks, and a load normally takes effect at the end of a frame, while LoadNow acts at once.
 * Most effects are therefore checked once before and once after a Step.
 */
using Drel.Engine;

namespace Drel.Tests.Engine;

public sealed class ScenesAndSingletonsTests : IDisposable
{
    readonly TestWorld tw = new();
    World W => tw.World;
    public void Dispose() => tw.Dispose();

    /// <summary>
    /// Counts its callbacks, and marks itself persistent on creation so that it can outlive a scene
    /// change.
    /// </summary>
    sealed class Manager : Singleton<Manager>
    {
        public int Created, Destroyed;
        protected override void OnCreatedSingleton() { Created++; DontDestroyOnLoad(); }
        protected override void OnDestroySingleton() => Destroyed++;
    }

    /// <summary>
    /// Unlike Manager, a type like this is created by the first read of Instance.
    /// </summary>
    sealed class Ticker : AutoSingleton<Ticker> { }

    /// <summary>
    /// Remembers whether it was made by OnCreate, which is how the test tells creation from
    /// loading.
    /// </summary>
    sealed class Settings : SingletonSO<Settings>
    {
        public bool FromCreate;
        protected override void OnCreate() => FromCreate = true;
    }

    [Fact]
    public void A_second_singleton_destroys_its_own_object_with_the_logged_message()
    {
        var first = new SceneObject("First").AddComponent<Manager>();
        // The duplicate is noticed while it is being added, so the message is logged at once, but
        // its object only goes at the end of the next frame.
        var second = new SceneObject("Second").AddComponent<Manager>();
        Assert.Same(first, Manager.Instance);
        Assert.True(W.Log.Contains("An instance of EventDispatcher already exist : <First>, So destroy this instance : <Second>!!"));
        W.Step(0.02f);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Equal(1, first.Created);
        // The duplicate never gets OnCreatedSingleton, so set-up placed there runs for the
        // accepted instance alone.
        Assert.Equal(0, second.Created);

        first.SceneObject.Destroy();
        W.Step(0.02f);
        Assert.Equal(1, first.Destroyed);
        // Destroying the registered instance also clears the static reference, so no dead
        // component is handed out.
        Assert.Null(Manager.Instance);
    }

    [Fact]
    public void Instance_finds_an_unregistered_component_but_never_creates_one()
    {
        Assert.Null(Manager.Instance);
        // An object made automatically is named after the full type name, as Ticker shows below,
        // so this would find a Manager created by mistake.
        Assert.Null(W.Find(typeof(Manager).FullName!));
        var t = Ticker.Instance;
        Assert.NotNull(t);
        Assert.Equal(typeof(Ticker).FullName, t!.Name);
        Assert.Same(t, Ticker.Instance);
    }

    [Fact]
    public void Instance_logs_when_the_game_is_not_playing()
    {
        var other = new TestWorld();
        // Disposing first and making it current afterwards leaves a current world that is no
        // longer playing.
        other.World.Dispose();
        other.World.MakeCurrent();
        Assert.Null(Manager.Instance);
        // The usual world is made current again before the other one is finally disposed.
        W.MakeCurrent();
        Assert.True(other.World.Log.Contains("Application is not playing"));
        other.Dispose();
    }

    [Fact]
    public void Asset_singleton_loads_its_resource_else_creates_one()
    {
        var s = Settings.Instance;
        // No resource was provided for Settings, so the fallback creates one, and the second read
        // must return that same object.
        Assert.True(s.FromCreate);
        Assert.Same(s, Settings.Instance);
    }

    [Fact]
    public void Loading_a_scene_replaces_the_active_one_and_keeps_persistent_objects()
    {
        var built = new List<string>();
        W.Scenes.Register("splash", w => { built.Add("splash"); new SceneObject("SplashThing"); });
        W.Scenes.Register("shop", w => { built.Add("shop"); new SceneObject("Counter"); });
        W.Scenes.LoadNow("splash");
        new SceneObject("Managers").AddComponent<Manager>();
        Assert.NotNull(W.Find("SplashThing"));

        // Build indexes follow the order of registration from 0, so 1 means shop.
        W.Scenes.LoadScene(1);
        Assert.NotNull(W.Find("SplashThing")); // not before the end of the frame
        W.Step(0.02f);
        Assert.Null(W.Find("SplashThing"));
        Assert.NotNull(W.Find("Counter"));
        Assert.NotNull(W.Find("Managers"));
        Assert.Equal(1, W.Scenes.ActiveScene.BuildIndex);
        // Each builder ran once, and splash was not built again by the change to shop.
        Assert.Equal(new[] { "splash", "shop" }, built);
    }

    [Fact]
    public void Background_load_waits_for_activation()
    {
        W.Scenes.Register("a", _ => new SceneObject("A"));
        W.Scenes.Register("b", _ => new SceneObject("B"));
        W.Scenes.LoadNow(0);
        var op = W.Scenes.LoadSceneAsync("b");
        op.AllowSceneActivation = false;
        W.Run(1f);
        Assert.False(op.IsDone);
        // Progress stops at 0.9 while activation is held back; the rest belongs to the switch
        // itself, so waiting for 1 here would never end.
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.NotNull(W.Find("A"));
        op.AllowSceneActivation = true;
        // Once allowed, the switch still needs a frame to happen.
        W.Step(0.02f);
        Assert.True(op.IsDone);
        Assert.NotNull(W.Find("B"));
    }

    [Fact]
    public void Preferences_keep_one_typed_value_per_key_across_runs()
    {
        W.Prefs.SetFloat("LookXValue", 1.25f);
        W.Prefs.SetString("DrelMusic", "on");
        W.Prefs.SetInt("n", 3);
        W.Prefs.SetFloat("DrelMusic", 0.5f); // replaces the string
        W.Prefs.Save();
        // A new instance on the same path reads the file, so these checks do not rest on values
        // held in memory.
        var again = new Preferences(Path.Combine(tw.DataPath, "prefs.json"), W.Log);
        Assert.Equal(1.25f, again.GetFloat("LookXValue"));
        // A read of the wrong type gives the default, without conversion: the string is gone, and
        // LookXValue read as an int gives 0 and not 1.
        Assert.Equal("", again.GetString("DrelMusic"));
        Assert.Equal(0.5f, again.GetFloat("DrelMusic"));
        Assert.Equal(3, again.GetInt("n"));
        Assert.Equal(0, again.GetInt("LookXValue"));
    }

    [Fact]
    public void A_damaged_preferences_file_is_kept_aside_and_defaults_apply()
    {
        var path = Path.Combine(tw.DataPath, "bad-prefs.json");
        File.WriteAllText(path, "{ not json");
        var p = new Preferences(path, W.Log);
        Assert.False(p.HasKey("x"));
        // The damaged file is moved, not copied, so the next save starts on a free path.
        Assert.False(File.Exists(path));
        Assert.Single(Directory.GetFiles(tw.DataPath, "bad-prefs.json.damaged-*"));
        Assert.True(W.Log.Contains("unreadable", LogLevel.Error));
    }

    [Fact]
    public void Main_thread_queue_runs_actions_from_other_threads_on_the_next_frame()
    {
        var q = new SceneObject("q").AddComponent<MainThreadDispatcher>();
        var ran = new List<int>();
        // The actions add to a plain List without a lock, which works because they run one after
        // another inside Step and not on the threads that queue them.
        var threads = Enumerable.Range(0, 4).Select(i => new Thread(() => q.Enqueue(() => ran.Add(i)))).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // The threads have been joined, so all four actions are queued by now, and an empty list
        // shows that Enqueue runs nothing itself.
        Assert.Empty(ran);
        W.Step(0.02f);
        // Only the count is checked, as the order in which the threads reach the queue is not
        // fixed.
        Assert.Equal(4, ran.Count);
    }
}
