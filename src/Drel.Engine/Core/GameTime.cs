namespace Drel.Engine;

/// <summary>Scaled and unscaled frame time. Inside a physics step DeltaTime is the fixed step.</summary>
public sealed class GameTime
{
    double time, unscaledTime, fixedTime;
    float frameDelta, unscaledDelta;
    bool inFixed;

    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Longest frame the game will simulate; a longer hitch is slowed down, not skipped through.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float DeltaTime => inFixed ? FixedDeltaTime : frameDelta;
    public float UnscaledDeltaTime => unscaledDelta;
    public float Time => inFixed ? (float)fixedTime : (float)time;
    public double TimeAsDouble => time;
    public float UnscaledTime => (float)unscaledTime;
    public double UnscaledTimeAsDouble => unscaledTime;
    public float FixedTime => (float)fixedTime;
    public int FrameCount { get; private set; }
    public bool InFixedStep => inFixed;
    public float RealtimeSinceStartup => (float)unscaledTime;

    internal void BeginFrame(float unscaledDt)
    {
        if (unscaledDt < 0 || float.IsNaN(unscaledDt)) unscaledDt = 0;
        unscaledDelta = unscaledDt;
        unscaledTime += unscaledDt;
        frameDelta = MathF.Min(unscaledDt, MaximumDeltaTime) * MathF.Max(0, TimeScale);
        time += frameDelta;
    }

    internal void EndFrame() => FrameCount++;

    internal void BeginFixed()
    {
        inFixed = true;
        fixedTime += FixedDeltaTime;
    }

    internal void EndFixed() => inFixed = false;
}
