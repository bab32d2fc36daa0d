using Drel.Desktop;
using Drel.Engine;

namespace Drel.Tests.Desktop;

/// <summary>F11 always changes what the player sees, whatever size the window has.</summary>
public class FullScreenToggleTests
{
    [Theory]
    // mode now, window now, size asked, monitor => mode, size, position
    [InlineData(WindowMode.Windowed, 1024, 600, 1024, 600, 1920, 1080, WindowMode.Borderless, 1024, 600, 0, 0)]
    [InlineData(WindowMode.Borderless, 1920, 1080, 1024, 600, 1920, 1080, WindowMode.Windowed, 1024, 600, 448, 240)]
    [InlineData(WindowMode.FullScreen, 1920, 1080, 1600, 900, 1920, 1080, WindowMode.Windowed, 1600, 900, 160, 90)]
    // A window the size of the monitor reads as full screen: F11 makes it a smaller one.
    [InlineData(WindowMode.Windowed, 1280, 720, 1280, 720, 1280, 720, WindowMode.Windowed, 960, 540, 160, 90)]
    [InlineData(WindowMode.Windowed, 1920, 1080, 1920, 1080, 1920, 1080, WindowMode.Windowed, 1280, 720, 320, 180)]
    // Back from full screen when the size asked is the monitor's: never a window that covers it again.
    [InlineData(WindowMode.Borderless, 1280, 720, 1280, 720, 1280, 720, WindowMode.Windowed, 960, 540, 160, 90)]
    [InlineData(WindowMode.Borderless, 2560, 1440, 2560, 1440, 2560, 1440, WindowMode.Windowed, 1280, 720, 640, 360)]
    public void F11_goes_to_the_other_mode_and_a_window_never_covers_the_monitor(
        WindowMode mode, int w, int h, int askedW, int askedH, int monW, int monH,
        WindowMode expectMode, int expectW, int expectH, int expectX, int expectY)
    {
        var next = FullScreenToggle.Next(mode, w, h, askedW, askedH, monW, monH);
        Assert.Equal(new FullScreenToggle.Target(expectMode, expectW, expectH, expectX, expectY), next);
    }
}
