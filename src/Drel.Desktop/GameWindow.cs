using Drel.Engine;
using Raylib_cs;

namespace Drel.Desktop;

/// <summary>The native window: size, full screen (F11), focus, screenshots. One per process.</summary>
public sealed class GameWindow
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Drel Mart";

    bool focused = true;
    bool closed;
    World? world;

    GameWindow() { }

    /// <summary>Opened asking for multisampling.</summary>
    public bool Multisampled { get; private init; }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool ShouldClose => closed || Raylib.WindowShouldClose();

    /// <param name="vsync">False runs as fast as it can (benchmarks).</param>
    /// <param name="multisample">Asks the driver for 4× multisampling of the window (edges of the full-size 3D picture); off by default, as a software rasteriser pays it on every pixel.</param>
    public static GameWindow Open(bool fullscreen, bool vsync = true, bool multisample = false)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (vsync ? ConfigFlags.VSyncHint : 0) | (multisample ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no display available");
        Raylib.SetWindowMinSize(640, 360);
        // Esc belongs to the game (it frees the cursor and opens the settings), not to closing.
        Raylib.SetExitKey(KeyboardKey.Null);
        SetIcon();
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        // Without vsync the cap keeps a fast machine from spinning at thousands of frames.
        Raylib.SetTargetFPS(!vsync ? 0 : refresh > 0 ? refresh : 60);
        var w = new GameWindow { Multisampled = multisample, unpaced = !vsync };
        if (fullscreen) w.ToggleFullscreen();
        return w;
    }

    // The icon ships beside the program; a build without it keeps the system's default.
    static void SetIcon()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "icon.png");
        if (!File.Exists(file)) return;
        var image = Raylib.LoadImage(file);
        if (image.Width > 0) Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Connects the window to a world: sizes, resolution requests.</summary>
    /// <param name="asked">What the world asked of its screen before the window was there (a world built while the window opened): taken up now.</param>
    public void Attach(World w, ScreenRequests? asked = null)
    {
        world = w;
        w.Screen.SetSize(Width, Height);
        w.Screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        w.Screen.ResolutionRequested += OnResolutionRequested;
        w.Screen.DisplayRequested += OnDisplayRequested;
        w.Screen.FocusRequested += OnFocusRequested;
        if (asked == null) return;
        asked.Dispose();
        if (asked.Resolution is { } r) OnResolutionRequested(r.w, r.h, r.full);
        if (asked.Display) OnDisplayRequested();
        if (asked.Focus) OnFocusRequested();
    }

    /// <summary>Holds a world's screen requests until a window is attached to take them up.</summary>
    public sealed class ScreenRequests : IDisposable
    {
        readonly ScreenInfo screen;

        public ScreenRequests(ScreenInfo screen)
        {
            this.screen = screen;
            screen.ResolutionRequested += OnResolution;
            screen.DisplayRequested += OnDisplay;
            screen.FocusRequested += OnFocus;
        }

        public (int w, int h, bool full)? Resolution { get; private set; }
        public bool Display { get; private set; }
        public bool Focus { get; private set; }

        void OnResolution(int w, int h, bool full) => Resolution = (w, h, full);
        void OnDisplay() => Display = true;
        void OnFocus() => Focus = true;

        public void Dispose()
        {
            screen.ResolutionRequested -= OnResolution;
            screen.DisplayRequested -= OnDisplay;
            screen.FocusRequested -= OnFocus;
        }
    }

    static void OnFocusRequested() => Raylib.SetWindowFocused();

    /// <summary>--windowed / --fullscreen: wins over the stored window mode for this run.</summary>
    public WindowMode? CommandLineMode { get; set; }

    // Requests wait for the window's first frames: a window not yet shown ignores a change of mode.
    const int FramesBeforeChanges = 2;
    int framesShown;
    bool displayPending;
    (int w, int h, bool full)? resolutionPending;

    void OnDisplayRequested() => displayPending = true;

    // Where F11's smaller window goes (the middle of the monitor); a size chosen in the settings stays put.
    (int x, int y)? centreAt;
    int appliedCap = -1;
    // Opened without vsync (benchmarks): it runs as fast as it can, whatever the game's frame rate asks.
    bool unpaced;

    void ApplyPending()
    {
        if (framesShown < FramesBeforeChanges) return;
        // The game's own frame rate may change without a display request (its start-up setting).
        if (world != null && !displayPending && world.Screen.HostFrameCap != appliedCap) ApplyFrameCap();
        if (resolutionPending is { } r)
        {
            resolutionPending = null;
            ApplyResolution(r.w, r.h, r.full);
        }
        if (!displayPending) return;
        displayPending = false;
        ApplyDisplay();
    }

    void ApplyDisplay()
    {
        if (world == null) return;
        var s = world.Screen;
        var mode = CommandLineMode ?? s.Mode;
        ApplyMode(mode, s.RequestedWidth, s.RequestedHeight);
        ApplyPacing();
        world.Screen.FullScreen = mode != WindowMode.Windowed;
        world.Log.Info($"Display: {mode}, size asked {s.RequestedWidth}x{s.RequestedHeight}, vsync {(s.VSync ? "on" : "off")}, frame cap {(appliedCap > 0 ? appliedCap.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none")}");
    }

    void ApplyFrameCap()
    {
        appliedCap = world!.Screen.HostFrameCap;
        Raylib.SetTargetFPS(unpaced ? 0 : appliedCap);
    }

    void ApplyMode(WindowMode mode, int width, int height)
    {
        var borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        var full = Raylib.IsWindowFullscreen();
        // Leave the current mode first; the window's size is only set while windowed.
        if (full && mode != WindowMode.FullScreen) Raylib.ToggleFullscreen();
        if (borderless && mode != WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
        switch (mode)
        {
            case WindowMode.Windowed:
                if (width > 0 && height > 0) Raylib.SetWindowSize(width, height);
                if (centreAt is { } at) Raylib.SetWindowPosition(at.x, at.y);
                centreAt = null;
                break;
            case WindowMode.Borderless:
                if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
                break;
            case WindowMode.FullScreen:
                if (!Raylib.IsWindowFullscreen())
                {
                    if (width > 0 && height > 0) Raylib.SetWindowSize(width, height);
                    Raylib.ToggleFullscreen();
                }
                else if (width > 0 && height > 0 && (width != Width || height != Height)) Raylib.SetWindowSize(width, height);
                break;
        }
    }

    /// <summary>Vsync and the frame cap as the settings ask (again, after a time without them).</summary>
    public void ApplyPacing()
    {
        var s = world!.Screen;
        if (s.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        ApplyFrameCap();
    }

    void OnResolutionRequested(int width, int height, bool fullScreen) => resolutionPending = (width, height, fullScreen);

    void ApplyResolution(int width, int height, bool fullScreen)
    {
        // Either kind of full screen counts; the player's own mode choice goes through OnDisplayRequested.
        var isFull = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        if (fullScreen != isFull) ToggleFullscreen();
        if (!fullScreen && width > 0 && height > 0) Raylib.SetWindowSize(width, height);
    }

    /// <summary>Borderless full screen: switches instantly and keeps the desktop's resolution.</summary>
    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        if (world != null) world.Screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    /// <summary>Before the world steps: keys the host owns, size and focus changes.</summary>
    public void BeginFrame(World w)
    {
        ApplyPending();
        // From the input the last frame sampled: it keeps every press, also a tap quicker than a frame
        // (raylib's own key state misses those).
        if (w.Input.GetKeyDown(Key.F11))
        {
            // Through the screen, so the settings keep the new mode.
            var s = w.Screen;
            var shown = CommandLineMode ?? s.Mode;
            CommandLineMode = null;
            var monitor = Raylib.GetCurrentMonitor();
            var next = FullScreenToggle.Next(shown, Width, Height, s.RequestedWidth, s.RequestedHeight,
                Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            if (next.Mode == WindowMode.Windowed) centreAt = (next.X, next.Y);
            s.RequestDisplay(next.Mode, next.Width, next.Height, s.VSync, s.FrameCap);
        }
        if (w.Screen.Width != Width || w.Screen.Height != Height) w.Screen.SetSize(Width, Height);
        var f = Raylib.IsWindowFocused();
        if (f != focused)
        {
            focused = f;
            // Losing focus saves, as leaving the game does.
            w.SetFocus(f);
        }
    }

    /// <summary>Reads the frame just drawn (before it is shown) into a PNG file.</summary>
    public bool SaveScreenshot(string path, Log log)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var ok = Raylib.ExportImage(image, path);
            if (ok) log.Info($"Screenshot saved to {path}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Screenshot failed: {e.Message}");
            return false;
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void EndFrame()
    {
        Raylib.EndDrawing();
        framesShown++;
    }

    public void Close()
    {
        if (closed) return;
        closed = true;
        if (world != null)
        {
            world.Screen.ResolutionRequested -= OnResolutionRequested;
            world.Screen.DisplayRequested -= OnDisplayRequested;
            world.Screen.FocusRequested -= OnFocusRequested;
        }
        Raylib.CloseWindow();
    }
}
