namespace Drel.Engine;

/// <summary>The window as game code sees it; the host keeps the size current.</summary>
public sealed class ScreenInfo
{
    public ScreenInfo(int width, int height) { Width = width; Height = height; }

    public int Width { get; internal set; }
    public int Height { get; internal set; }
    public bool FullScreen { get; set; }
    public int TargetFrameRate { get; set; } = 60;
    public int SleepTimeout { get; set; }

    /// <summary>Raised when game code asks for another resolution (width, height, full screen).</summary>
    public event Action<int, int, bool>? ResolutionRequested;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        FullScreen = fullScreen;
        ResolutionRequested?.Invoke(width, height, fullScreen);
    }

    /// <summary>Host side: the window was resized.</summary>
    public void SetSize(int width, int height) { Width = width; Height = height; }
}
