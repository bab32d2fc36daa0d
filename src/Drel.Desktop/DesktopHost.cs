using System.Runtime.InteropServices;
using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Drel.Desktop.Audio;
using Drel.Desktop.Input;
using Drel.Desktop.Rendering;
using Drel.Engine;
using Drel.Game;
using Drel.Tools;

namespace Drel.Desktop;

/// <summary>
/// Runs one game: makes the world, boots the game into it and steps it until the window closes,
/// the frame budget is spent or the game asks to quit; then disposes the world, which saves.
/// Headless runs the same loop with an exact 1/60 s step and no window or sound.
/// </summary>
public sealed class DesktopHost
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitBadArguments = 2;
    /// <summary>The run ended but its last save could not be written: the previous save is what the next start loads.</summary>
    public const int ExitSaveFailed = 3;
    /// <summary>A stop signal (Ctrl+C, a terminate request, a hang-up, a quit) ended the run; it saved as on quit.</summary>
    public const int ExitStopped = 4;
    /// <summary>Another running copy of the game holds the data folder.</summary>
    public const int ExitFolderInUse = 5;

    /// <summary>The file in the data folder a running game holds open alone; the system lets go of it when the process ends, however it ends.</summary>
    public const string LockFileName = "drel.lock";

    /// <summary>Longest frame the game is told about; a stall (debugger, window drag) doesn't jump the world.</summary>
    public const float MaxFrameTime = 0.1f;

    readonly LaunchOptions options;
    readonly TextWriter stderr;
    readonly Action<World>? afterBoot;
    volatile bool stopRequested;
    volatile bool stoppedBySignal;

    /// <param name="afterBoot">Runs once the game has booted, before the first frame (tools and tests add to the scene here).</param>
    public DesktopHost(LaunchOptions options, TextWriter? stderr = null, Action<World>? afterBoot = null)
    {
        this.options = options;
        this.stderr = stderr ?? Console.Error;
        this.afterBoot = afterBoot;
    }

    /// <summary>Boots a headless game on a thread of its own too, as a window's start does (tests).</summary>
    internal bool BootOnOwnThread { get; init; }

    /// <summary>Frames stepped by the last <see cref="Run"/>.</summary>
    public int FramesRun { get; private set; }

    /// <summary>The world of the current run (for tests and tools that inspect it afterwards).</summary>
    public World? World { get; private set; }

    /// <summary>The autopilot's run, when the command line asked for one.</summary>
    public AutopilotSession? Session { get; private set; }

    /// <summary>Asks the loop to finish after the current frame (Ctrl+C, a test).</summary>
    public void RequestStop() => stopRequested = true;

    /// <summary>The run was ended by a stop signal.</summary>
    public bool StoppedBySignal => stoppedBySignal;

    /// <summary>
    /// Takes the data folder for this run: the lock file opened with no sharing. Null when another
    /// running copy holds it (or it cannot be opened), with the reason. A lock file left by a killed
    /// run is not held by anyone and is simply taken.
    /// </summary>
    public static FileStream? LockDataFolder(string dataDir, out string? why)
    {
        var path = Path.Combine(dataDir, LockFileName);
        try
        {
            why = null;
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e)
        {
            why = $"the data folder '{dataDir}' is in use by another running copy of the game ({e.Message.ReplaceLineEndings(" ")}); close it first or choose another folder with --data-dir";
        }
        catch (UnauthorizedAccessException e)
        {
            why = $"cannot take the data folder '{dataDir}': {e.Message.ReplaceLineEndings(" ")}";
        }
        return null;
    }

    public int Run()
    {
        var dataDir = options.DataDir ?? DataFolder.Default();
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (options.DataDir != null) return BadArgument($"--data-dir: cannot use '{dataDir}' as the data folder: {e.Message}");
            stderr.WriteLine($"DrelMart: cannot use the data folder '{dataDir}': {e.Message}");
            return ExitFailure;
        }
        // One game a folder: two writers would mix their saves. Held until this method returns.
        using var folderLock = LockDataFolder(dataDir, out var lockError);
        if (folderLock == null)
        {
            stderr.WriteLine("DrelMart: " + lockError);
            return ExitFolderInUse;
        }

        InputReplay? replay = null;
        if (options.Replay != null)
        {
            try { replay = InputReplay.Load(options.Replay); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InputReplayException)
            {
                return BadArgument($"--replay: cannot replay '{options.Replay}': {e.Message}");
            }
        }

        // The desktop is the one place the device's clock enters the game; an unseeded run seeds from it (and logs the seed).
        // Read once and then moved on by the stopwatch, so changing the device clock during play moves nothing.
        var clock = new SteadyClock(SystemClock.Instance);
        var seed = options.SeedGiven ? options.Seed : unchecked((int)clock.UtcNow.Ticks);
        // The autopilot's device clock follows its frames, so a seed plays the same run on any day.
        var pilotClock = options.Autopilot ? new ManualClock(AutopilotSession.StartDate) : null;
        // A window opens at its default size; attaching it below gives the world the size it got.
        var worldOptions = new WorldOptions
        {
            Clock = (IClock?)pilotClock ?? clock,
            DataPath = dataDir,
            Seed = seed,
            Headless = options.Headless,
            LogToFile = true,
            LogToStderr = true,
            LogDebugToStderr = options.Verbose,
            SystemMemoryMB = SystemMemoryMB(),
            ScreenWidth = GameWindow.DefaultWidth,
            ScreenHeight = GameWindow.DefaultHeight,
        };

        GameWindow? window = null;
        SceneRenderer? renderer = null;
        RaylibAudioBackend? audio = null;
        RaylibInputSource? input = null;
        // Ctrl+C, a terminate request (logout, a process manager), a closed terminal or a dropped
        // remote session (hang-up), and a quit from the keyboard end the run the same way, so it
        // saves, whoever sends them.
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        using var onHup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnStopSignal);
        using var onQuit = PosixSignalRegistration.Create(PosixSignal.SIGQUIT, OnStopSignal);
        // In a window the world is made and the game built on a thread of their own while the
        // window opens (the window and everything drawn stay on this thread); the world is handed
        // back whole before anything else touches it. Headless, all of it happens right here.
        using var boot = new Boot(this, worldOptions, replay, pilotClock, seed, dataDir);
        World? world = null;
        var exit = ExitOk;
        try
        {
            if (options.Headless && !BootOnOwnThread)
            {
                boot.Run();
                if (boot.BadArgument is { } bad) return BadArgument(bad);
                world = boot.World!;
            }
            else
            {
                var thread = boot.Start();
                try
                {
                    if (!options.Headless)
                    {
                        try { window = GameWindow.Open(options.Fullscreen == true); }
                        catch (Exception e) when (e is DllNotFoundException or InvalidOperationException)
                        {
                            stderr.WriteLine($"DrelMart: cannot open a window ({e.Message}). Use --headless to run without one.");
                            return ExitFailure;
                        }
                        StartupTrace.Mark("window open");
                        // The world is made long before the window is open; the renderer and the sound only need its log.
                        if (boot.WaitForWorld() is { } made)
                        {
                            renderer = new SceneRenderer(made.Log) { WindowMultisampled = window.Multisampled };
                            StartupTrace.Mark("renderer made");
                            audio = RaylibAudioBackend.TryOpen(made.Log);
                            StartupTrace.Mark("audio opened");
                        }
                    }
                }
                finally
                {
                    thread.Join();
                    world = boot.World;
                    world?.MakeCurrent();
                    StartupTrace.Mark("game booted");
                }
                boot.ThrowIfFailed();
                if (boot.BadArgument is { } bad) return BadArgument(bad);
                world = boot.World!;
            }
            if (window != null)
            {
                window.Attach(world, boot.ScreenRequests);
                if (options.Fullscreen is { } fs) window.CommandLineMode = fs ? WindowMode.Borderless : WindowMode.Windowed;
                // Layout measures text with the font the window draws it in.
                world.UI.TextMeasurer = renderer!.Fonts;
                if (audio != null) world.Audio.UseBackend(audio);
                if (replay == null && !options.Autopilot) world.Input.Source = input = new RaylibInputSource(window);
                // A player's window measures the machine for its graphics quality; a replay, the
                // autopilot and a run for pictures or a frame budget keep what is stored.
                if (replay == null && !options.Autopilot && options.Frames == null && options.Screenshot == null && options.Hours == null)
                {
                    calibration = new QualityCalibration();
                    AutoQuality.SetMachine(world, calibration.MachineOf(window.Width, window.Height));
                    (measuredWidth, measuredHeight) = (window.Width, window.Height);
                    // The saved records were read before the machine was known: its measured level now, before the first frame.
                    AutoQuality.ApplyMeasured(world);
                }
            }
            afterBoot?.Invoke(world);
            var started = Stopwatch.GetTimestamp();
            exit = Session != null && window == null ? Session.RunHeadless(() => stopRequested, () => stoppedBySignal) : Loop(world, window, renderer, replay);
            if (Session != null && window != null && exit == ExitOk) exit = Session.Finish(partialOk: true);
            var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
            if (FramesRun > 0 && seconds > 0)
                world.Log.Info(FormattableString.Invariant($"Ran {FramesRun} frames in {seconds:0.00} s ({1000 * seconds / FramesRun:0.00} ms a frame)"));
        }
        finally
        {
            // Disposing raises Quitting, which saves the game, before native resources go.
            world ??= boot.World;
            world?.Dispose();
            StartupTrace.Mark("world disposed");
            if (boot.Recorder is { } recorder)
            {
                recorder.Dispose();
                // The recording is lost, not the game: the save above has happened either way.
                if (recorder.Error is { } why)
                {
                    stderr.WriteLine($"DrelMart: --record: the recording '{options.Record}' could not be written: {why}");
                    if (exit == ExitOk) exit = ExitFailure;
                }
            }
            input?.Dispose();
            renderer?.Dispose();
            audio?.Close();
            window?.Close();
        }
        // A run whose progress did not reach the disk must not look like a success.
        if (boot.Data is { } data && data.LastSaveFailed)
        {
            stderr.WriteLine($"DrelMart: the game could not be saved ({data.LastSaveError}); the previous save is kept");
            if (exit == ExitOk) exit = ExitSaveFailed;
        }
        if (stoppedBySignal && exit == ExitOk) exit = ExitStopped;
        StartupTrace.Mark("closed");
        StartupTrace.Write(stderr);
        return exit;
    }

    /// <summary>
    /// Makes the world and boots the game into it: the replay or recording, the autopilot's session
    /// when asked for, the scenes and the first one loaded. On its own thread while the window
    /// opens; the host uses only the world's log until the thread is joined.
    /// </summary>
    sealed class Boot(DesktopHost host, WorldOptions worldOptions, InputReplay? replay, ManualClock? pilotClock, int seed, string dataDir) : IDisposable
    {
        ExceptionDispatchInfo? failure;
        readonly ManualResetEventSlim worldMade = new();

        public World? World { get; private set; }
        public InputRecorder? Recorder { get; private set; }
        /// <summary>What the world asked of its screen while it was built without a window.</summary>
        public GameWindow.ScreenRequests? ScreenRequests { get; private set; }
        /// <summary>The command line named something the game cannot start with.</summary>
        public string? BadArgument { get; private set; }
        public DataRuntimeManager? Data { get; private set; }

        public Thread Start()
        {
            // The main thread's stack size: the build runs as deep as it would there.
            var t = new Thread(RunCaught, 8 << 20) { Name = "Boot", IsBackground = true };
            t.Start();
            return t;
        }

        void RunCaught()
        {
            try { Run(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
            finally { worldMade.Set(); }
        }

        /// <summary>
        /// The world once it is made (or null when making it failed), for its log. Making it takes a
        /// fraction of the time the window takes to open, so this rarely waits.
        /// </summary>
        public World? WaitForWorld()
        {
            worldMade.Wait();
            return World;
        }

        /// <summary>A failure on the boot thread goes on from where the host joined it, as if thrown there.</summary>
        public void ThrowIfFailed() => failure?.Throw();

        /// <summary>After the thread is joined.</summary>
        public void Dispose() => worldMade.Dispose();

        public void Run()
        {
            var options = host.options;
            var world = new World(worldOptions);
            World = host.World = world;
            StartupTrace.Mark("world made");
            world.QuitRequested += host.RequestStop;
            world.Log.Info($"Drel Mart starting: data '{dataDir}', seed {seed}, {(options.Headless ? "headless" : "window")}");
            if (!options.Headless) ScreenRequests = new GameWindow.ScreenRequests(world.Screen);
            worldMade.Set();

            if (replay != null) world.Input.Source = replay;
            if (options.Record != null)
            {
                try
                {
                    var recorder = new InputRecorder(options.Record);
                    recorder.Failed += why => world.Log.Error($"--record: cannot write the recording '{options.Record}' ({why}); recording stops, the game goes on");
                    world.Input.Recorder = Recorder = recorder;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    BadArgument = $"--record: cannot record to '{options.Record}': {e.Message}";
                    return;
                }
            }
            var gameOptions = GameOptions.ForDataFolder(dataDir, options.Offline);
            if (pilotClock != null)
            {
                GameManagers.Ensure(world, gameOptions);
                host.Session = new AutopilotSession(world, world.UseScriptedInput(), pilotClock, options.Days ?? 1, options.Report, Console.Out, seed)
                {
                    // A picture without a frame budget is of the autopilot at the register.
                    StopAtPayment = options.Screenshot != null && options.Frames == null,
                };
            }
            try { GameBoot.Start(world, options.Scene ?? StartScene(options), gameOptions, ToolScenes.Register); }
            catch (ArgumentException e) when (options.Scene != null)
            {
                BadArgument = $"--scene: cannot start in scene '{options.Scene}': {e.Message}";
                return;
            }
            Data = world.FindObjectOfType<DataRuntimeManager>(includeInactive: true);
            if (options.Clock is { } at) IngameTimeCounter.Instance?.SetTimeOfDay(at.Hour, at.Minute);
        }
    }

    // Setting the shop clock or running shop hours means the shop itself, not the title screens.
    static string StartScene(LaunchOptions o) => o.Clock != null || o.Hours != null || o.Autopilot ? GameBoot.ShopScene : GameBoot.FirstScene;

    void OnStopSignal(PosixSignalContext c)
    {
        c.Cancel = true;
        StopBySignal();
    }

    /// <summary>What a stop signal does: the run ends after this frame, saves, and exits with <see cref="ExitStopped"/>.</summary>
    internal void StopBySignal()
    {
        stoppedBySignal = true;
        RequestStop();
    }

    int BadArgument(string message)
    {
        stderr.WriteLine("DrelMart: " + message);
        stderr.WriteLine();
        stderr.WriteLine(CommandLine.Usage);
        return ExitBadArguments;
    }

    int Loop(World world, GameWindow? window, SceneRenderer? renderer, InputReplay? replay)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var step = options.Step ?? DayFastForward.FrameStep;
        int? budget = options.Frames;
        if (options.Hours is { } hours)
        {
            var ratio = world.FindObjectOfType<IngameTimeCounter>()?.RealTimeToGameTimeRatio ?? 240f;
            budget = Math.Max(1, (int)Math.Ceiling(hours * 3600 / ratio / (window == null ? step : 1f / 60f) - 1e-4));
        }
        var paced = window == null && budget == null && replay == null;
        while (!stopRequested)
        {
            if (window != null && window.ShouldClose) break;
            if (replay != null && replay.IsFinished && budget == null && FramesRun > 0) break;
            if (window != null && renderer != null && Calibrating(world, window, renderer))
            {
                // The world stood still meanwhile: its next frame starts from now.
                last = clock.Elapsed.TotalSeconds;
                continue;
            }

            var now = clock.Elapsed.TotalSeconds;
            float dt;
            // A recorded frame is replayed as long as it was played; a headless run may have stepped the fast-forward's longest.
            if (replay != null) dt = Math.Clamp(replay.NextDeltaTime, 0f, DayFastForward.MaxStep);
            else if (window == null) dt = step;
            else dt = (float)Math.Clamp(now - last, 0, MaxFrameTime);
            last = now;

            window?.BeginFrame(world);
            // In a window the autopilot plays its own frames, one each drawn frame: the run is the
            // headless run, drawn (its waits go by in long frames).
            if (Session != null)
            {
                if (Session.NextFrame() is not { } pilotDt) break;
                dt = pilotDt;
            }
            world.Step(dt);
            if (FramesRun == 0) StartupTrace.Mark("first step");
            Session?.AfterFrame(dt);
            FramesRun++;

            var lastFrame = budget is { } n && FramesRun >= n;
            if (window != null && renderer != null)
            {
                renderer.Draw(world, window.Width, window.Height);
                if (FramesRun == 1) StartupTrace.Mark("first draw");
                if (lastFrame && !TakeScreenshot(window, world)) { window.EndFrame(); return ExitFailure; }
                window.EndFrame();
                if (FramesRun == 1) StartupTrace.Mark("first frame shown");
            }
            if (lastFrame) return ExitOk;
            if (paced)
            {
                // A headless run without a frame budget keeps real time instead of racing ahead.
                var wait = 1.0 / 60 - (clock.Elapsed.TotalSeconds - now);
#pragma warning disable RS0030 // the host's frame pacing gives the CPU back between frames; no game code runs here
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
#pragma warning restore RS0030
            }
        }
        // Ended before a frame budget ran out (closed, quit): the picture is of the final state.
        if (window != null && renderer != null && options.Screenshot != null)
        {
            renderer.Draw(world, window.Width, window.Height);
            var ok = TakeScreenshot(window, world);
            window.EndFrame();
            if (!ok) return ExitFailure;
        }
        return ExitOk;
    }

    QualityCalibration? calibration;
    int measuredWidth, measuredHeight, sizeStableFrames;

    // A size the window keeps for half a second names the machine; then a measurement may run.
    bool Calibrating(World world, GameWindow window, SceneRenderer renderer)
    {
        if (calibration == null) return false;
        if (!calibration.Active)
        {
            if (window.Width != measuredWidth || window.Height != measuredHeight)
            {
                (measuredWidth, measuredHeight) = (window.Width, window.Height);
                sizeStableFrames = 0;
                return false;
            }
            if (++sizeStableFrames == 30) AutoQuality.SetMachine(world, calibration.MachineOf(window.Width, window.Height));
            if (sizeStableFrames < 30 || !calibration.TryStart(world, window)) return false;
        }
        calibration.Frame(world, window, renderer);
        return true;
    }

    bool TakeScreenshot(GameWindow window, World world)
    {
        if (options.Screenshot == null || window.SaveScreenshot(options.Screenshot, world.Log)) return true;
        stderr.WriteLine($"DrelMart: could not save the screenshot '{options.Screenshot}'");
        return false;
    }

    static int SystemMemoryMB()
    {
        var bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 4096;
    }
}
