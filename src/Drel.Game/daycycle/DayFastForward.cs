using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Runs the shop ahead without drawing: whole shop hours, stepped frame by frame like a played
/// game, so what happens is what would have happened on screen.
/// </summary>
public static class DayFastForward
{
    /// <summary>The frame of a played game.</summary>
    public const float FrameStep = 1f / 60f;
    /// <summary>
    /// Longest frame a fast run may take: the physics still steps at its fixed 0.02 s inside it,
    /// and the world runs at most 8 of those a frame before it drops the backlog.
    /// </summary>
    public const float MaxStep = 0.15f;

    /// <summary>
    /// Steps <paramref name="world"/> in frames of <paramref name="step"/> real seconds until
    /// <paramref name="shopSeconds"/> of shop time have passed (or the day has ended, when
    /// <paramref name="stopAtEndOfDay"/>). Returns the frames stepped.
    /// </summary>
    public static int Run(World world, float shopSeconds, float step = FrameStep, bool stopAtEndOfDay = true)
    {
        if (!(step > 0) || step > MaxStep) throw new ArgumentOutOfRangeException(nameof(step), step, "a frame is more than 0 and at most " + MaxStep + " s");
        if (!(shopSeconds >= 0)) throw new ArgumentOutOfRangeException(nameof(shopSeconds), shopSeconds, "shop time to run cannot be negative");
        world.MakeCurrent();
        var clock = world.FindObjectOfType<IngameTimeCounter>();
        var controller = world.FindObjectOfType<DrelController>();
        var ratio = clock?.RealTimeToGameTimeRatio ?? 240f;
        // As many frames as the shop time takes at the normal pace; a paused or held clock still counts them.
        var frames = (int)MathF.Ceiling(shopSeconds / ratio / step - 1e-4f);
        var n = 0;
        for (; n < frames; n++)
        {
            if (stopAtEndOfDay && controller is { IsDestroyed: false, IsEndDay: true }) break;
            world.Step(step);
        }
        return n;
    }

    /// <summary>Runs until the day has ended (at most one whole day of shop time). Returns the frames stepped.</summary>
    public static int RunToEndOfDay(World world, float step = FrameStep) => Run(world, 86400, step);
}
