using Drel.Engine;

namespace Drel.Desktop;

/// <summary>
/// What F11 does: a window that already covers the monitor (in any mode) becomes a smaller window
/// in the middle of the screen, anything smaller goes borderless full screen. So the key always
/// changes what the player sees.
/// </summary>
public static class FullScreenToggle
{
    /// <summary>Share of the monitor a window takes when no smaller size was asked for.</summary>
    public const float FallbackShare = 0.75f;

    public readonly record struct Target(WindowMode Mode, int Width, int Height, int X, int Y);

    /// <param name="mode">The mode shown now.</param>
    /// <param name="width">The window's size now.</param>
    /// <param name="height">The window's size now.</param>
    /// <param name="askedWidth">The windowed size the settings hold (the last one the player had).</param>
    /// <param name="askedHeight">The windowed size the settings hold.</param>
    /// <param name="monitorWidth">The monitor's size.</param>
    /// <param name="monitorHeight">The monitor's size.</param>
    public static Target Next(WindowMode mode, int width, int height, int askedWidth, int askedHeight, int monitorWidth, int monitorHeight)
    {
        var covers = monitorWidth > 0 && monitorHeight > 0 && width >= monitorWidth && height >= monitorHeight;
        if (mode == WindowMode.Windowed && !covers) return new Target(WindowMode.Borderless, askedWidth, askedHeight, 0, 0);
        var (w, h) = WindowedSize(askedWidth, askedHeight, monitorWidth, monitorHeight);
        return new Target(WindowMode.Windowed, w, h, Math.Max(0, (monitorWidth - w) / 2), Math.Max(0, (monitorHeight - h) / 2));
    }

    /// <summary>
    /// The size of a window that leaves some of the monitor showing: the asked size when it does,
    /// else 1280x720 when that does, else three quarters of the monitor.
    /// </summary>
    public static (int Width, int Height) WindowedSize(int askedWidth, int askedHeight, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
            return askedWidth > 0 && askedHeight > 0 ? (askedWidth, askedHeight) : (GameWindow.DefaultWidth, GameWindow.DefaultHeight);
        bool Smaller(int w, int h) => w > 0 && h > 0 && w <= monitorWidth && h <= monitorHeight && (w < monitorWidth || h < monitorHeight);
        if (Smaller(askedWidth, askedHeight)) return (askedWidth, askedHeight);
        if (Smaller(GameWindow.DefaultWidth, GameWindow.DefaultHeight)) return (GameWindow.DefaultWidth, GameWindow.DefaultHeight);
        return ((int)(monitorWidth * FallbackShare), (int)(monitorHeight * FallbackShare));
    }
}
