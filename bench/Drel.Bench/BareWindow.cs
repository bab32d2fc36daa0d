using Raylib_cs;

namespace Drel.Bench;

/// <summary>
/// The floor for start-up: a bare raylib program that opens a window of the game's size, draws one
/// frame and exits. A whole-process run of the game to its first frame is set against it.
/// </summary>
static class BareWindow
{
    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "bare window");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("bench: no display"); return 1; }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(16, 18, 24, 255));
        Raylib.DrawText("bare window", 20, 20, 20, Color.White);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
