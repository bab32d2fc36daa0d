using System.Diagnostics;
using System.Runtime.InteropServices;
using Drel.Engine;
using Drel.Game;
using Raylib_cs;

namespace Drel.Desktop.Rendering;

/// <summary>
/// Picks the graphics quality from this machine's own frame times. When the shop is on screen and
/// the game asks for a measurement, the world is held still and its picture drawn at each level,
/// best first, with nothing paced (no vsync, no cap) and a loading panel over it; the first level
/// whose median frame holds 60 fps with a little room is kept. About a second on a fast machine,
/// a few on a slow one.
/// </summary>
sealed class QualityCalibration
{
    const int WarmUpFrames = 4;
    const int MeasuredFrames = 12;
    // 60 fps with room for a busier moment than the one measured.
    const double BudgetMs = 1000.0 / 60 * 0.85;

    readonly double[] times = new double[MeasuredFrames];
    int level = -1, frame;
    long lastEnd;
    string? renderer;

    public bool Active => level >= 0;

    /// <summary>The renderer's name and the window's size: a measurement holds for both.</summary>
    public string MachineOf(int width, int height) => (renderer ??= RendererName()) + " " + AutoQuality.Size(width, height);

    /// <summary>Starts a measurement when the game wants one and the shop shows.</summary>
    public bool TryStart(World world, GameWindow window)
    {
        if (Active || !AutoQuality.NeedsMeasuring(world) || DrelController.Instance == null) return false;
        level = 3;
        frame = 0;
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(0);
        world.Log.Info("Measuring this machine's graphics quality");
        return true;
    }

    /// <summary>One measured frame: the still world drawn at the level under test, the panel over it.</summary>
    public void Frame(World world, GameWindow window, SceneRenderer sceneRenderer)
    {
        if (world.QualityLevel != level || world.RenderSettings.Level != level)
        {
            world.QualityLevel = level;
            world.RenderSettings.Apply(level);
        }
        sceneRenderer.Draw(world, window.Width, window.Height);
        Cover(sceneRenderer.Fonts, window.Width, window.Height, (3 - level + (float)frame / (WarmUpFrames + MeasuredFrames)) / 4f);
        window.EndFrame();
        var now = Stopwatch.GetTimestamp();
        // Frame to frame, so a driver that queues frames pays for them as it would in play.
        if (frame > WarmUpFrames) times[frame - WarmUpFrames - 1] = Stopwatch.GetElapsedTime(lastEnd, now).TotalMilliseconds;
        lastEnd = now;
        frame++;
        if (frame <= WarmUpFrames + MeasuredFrames) return;
        Array.Sort(times);
        var median = times[MeasuredFrames / 2];
        world.Log.Info(FormattableString.Invariant($"Quality {level}: median frame {median:0.0} ms"));
        if (median <= BudgetMs || level == 0) Finish(world, window, level);
        else { level--; frame = 0; }
    }

    void Finish(World world, GameWindow window, int chosen)
    {
        level = -1;
        window.ApplyPacing();
        AutoQuality.Measured(world, chosen);
    }

    static void Cover(FontManager fonts, int width, int height, float progress)
    {
        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(33, 77, 48, 255));
        var barW = width / 3;
        var x = (width - barW) / 2;
        var y = height * 2 / 3;
        Raylib.DrawRectangle(x, y, barW, 14, new Raylib_cs.Color(20, 40, 28, 255));
        Raylib.DrawRectangle(x, y, (int)(barW * Math.Clamp(progress, 0f, 1f)), 14, new Raylib_cs.Color(255, 209, 51, 255));
        const string text = "Preparing the graphics";
        var size = Math.Max(18f, height / 28f);
        var measured = fonts.Measure(text, size);
        fonts.Draw(text, new System.Numerics.Vector2((width - measured.X) / 2, y - size * 2), size, Raylib_cs.Color.White);
    }

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    delegate IntPtr GetStringFn(uint name);

    // The driver's own name for itself (GL_RENDERER), read from the system's OpenGL library.
    static string RendererName()
    {
        const uint GlRenderer = 0x1F01;
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glGetString", out var fn))
            {
                var text = Marshal.PtrToStringAnsi(Marshal.GetDelegateForFunctionPointer<GetStringFn>(fn)(GlRenderer));
                if (!string.IsNullOrWhiteSpace(text)) return text.Trim();
            }
        }
        return "OpenGL " + Rlgl.GetVersion();
    }
}
