namespace Drel.Engine;

/// <summary>The window as game code sees it; the host keeps the size current.</summary>
public sealed class ScreenInfo
{
    public ScreenInfo(int width, int height) { Width = width; Height = height; }

    public int Width { get; internal set; }
    public int Height { get; internal set; }
    public bool FullScreen { get; set; }
    /// <summary>The game's own frame rate: what the host caps to when the player chose no cap of their own.</summary>
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>Asked for by the game; a desktop host has no sleep time-out to set, so nothing reads it there.</summary>
    public int SleepTimeout { get; set; }

    /// <summary>Extra scale of every canvas (a "screen scale" setting), 1 for none.</summary>
    public float ScalingFactor { get; set; } = 1f;

    /// <summary>Raised when game code asks for another resolution (width, height, full screen).</summary>
    public event Action<int, int, bool>? ResolutionRequested;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        FullScreen = fullScreen;
        ResolutionRequested?.Invoke(width, height, fullScreen);
    }

    /// <summary>How the window shows: in a frame, as a borderless window over the desktop, or owning the monitor.</summary>
    public WindowMode Mode { get; private set; }
    /// <summary>The size asked for in windowed and full-screen modes (borderless keeps the desktop's).</summary>
    public int RequestedWidth { get; private set; }
    public int RequestedHeight { get; private set; }
    public bool VSync { get; private set; } = true;
    /// <summary>Most frames a second as the player chose it; 0 for no cap, below 0 for none chosen.</summary>
    public int FrameCap { get; private set; } = -1;

    /// <summary>What the host caps to: the player's choice, else the game's frame rate (0 for no cap).</summary>
    public int HostFrameCap => FrameCap >= 0 ? FrameCap : Math.Max(0, TargetFrameRate);

    /// <summary>Raised when game code asks for another window mode, size, vsync or frame cap; the host applies it at once.</summary>
    public event Action? DisplayRequested;

    /// <summary>Raised when game code asks the host to give its window the keyboard focus (a click on a paused game).</summary>
    public event Action? FocusRequested;

    /// <summary>Asks the host for the window's focus; without a window manager to give it on a click, the host takes it.</summary>
    public void RequestFocus() => FocusRequested?.Invoke();

    public void RequestDisplay(WindowMode mode, int width, int height, bool vsync, int frameCap)
    {
        Mode = mode;
        RequestedWidth = width;
        RequestedHeight = height;
        VSync = vsync;
        FrameCap = frameCap < 0 ? -1 : frameCap;
        FullScreen = mode != WindowMode.Windowed;
        DisplayRequested?.Invoke();
    }

    /// <summary>
    /// The player sized the window by hand: that size is the one asked for from now on (going back
    /// to a window from full screen gives it), without asking the host to move the window.
    /// </summary>
    public void KeepWindowSize(int width, int height)
    {
        if (Mode != WindowMode.Windowed || width <= 0 || height <= 0) return;
        RequestedWidth = width;
        RequestedHeight = height;
    }

    /// <summary>Host side: the window was resized.</summary>
    public void SetSize(int width, int height) { Width = width; Height = height; }
}

public enum WindowMode { Windowed, Borderless, FullScreen }
