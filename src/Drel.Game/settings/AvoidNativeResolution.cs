using Drel.Engine;

namespace Drel.Game;

/// <summary>Start-up screen settings: the screen never sleeps; once per process the resolution is scaled and the frame rate set.</summary>
public sealed class AvoidNativeResolution : Component
{
    /// <summary>Sleep time-out meaning "never dim or sleep".</summary>
    public const int NeverSleep = -1;

    public int totalChange = 1;
    public float overideScale = 1f;
    public int perfectFps = 60;
    public bool fullScreen = true;

    int originWidth, originHeight, currentWidth, currentHeight;

    // Per world rather than per process, so parallel test worlds don't share it.
    static readonly WorldLocal<int> counter = new(() => 0);

    public static int count { get => counter.Value; set => counter.Value = value; }

    // A desktop has no sleep time-out for a game to set: the request is kept for a host that has one.
    protected override void Awake() => World.Screen.SleepTimeout = NeverSleep;

    protected override void Start()
    {
        if (count >= totalChange) return;
        var screen = World.Screen;
        originWidth = screen.Width;
        originHeight = screen.Height;
        currentWidth = (int)(originWidth * overideScale);
        currentHeight = (int)(originHeight * overideScale);
        screen.SetResolution(currentWidth, currentHeight, fullScreen);
        // The desktop host caps to this unless the player chose a cap in the settings.
        screen.TargetFrameRate = perfectFps;
        count++;
    }
}
