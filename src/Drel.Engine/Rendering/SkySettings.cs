using System.Numerics;

namespace Drel.Engine;

/// <summary>
/// The world's sky and sun: the renderer reads these every frame. <see cref="SetHour"/> sets
/// them all from a time of day (0–24) along a day-night cycle; each can be overridden afterwards.
/// </summary>
public sealed class SkySettings : IWorldSystem
{
    public SkySettings() => SetHour(12f);

    /// <summary>The hour last set, 0 ≤ hour &lt; 24.</summary>
    public float Hour { get; private set; }
    /// <summary>The direction sunlight travels (from the sun towards the ground), unit length.</summary>
    public Vector3 SunDirection { get; set; }
    public Color SunColor { get; set; }
    public float SunIntensity { get; set; }
    public Color AmbientColor { get; set; }
    public Color FogColor { get; set; }
    /// <summary>Exponential-squared fog density per metre; 0 turns fog off.</summary>
    public float FogDensity { get; set; }
    public Color SkyTopColor { get; set; }
    public Color SkyHorizonColor { get; set; }
    /// <summary>How much night it is, 0 by day to 1 in full night: the stars show and the sun's disc becomes the moon.</summary>
    public float Night { get; set; }

    /// <summary>Raised after <see cref="SetHour"/> changes the sky.</summary>
    public event Action<float>? HourChanged;

    // Key hours of the cycle: sky top, horizon, sun colour, sun intensity, ambient.
    static readonly (float hour, Color top, Color horizon, Color sun, float intensity, Color ambient)[] Keys =
    [
        (0f, new(0.02f, 0.03f, 0.08f), new(0.06f, 0.08f, 0.16f), new(0.35f, 0.42f, 0.65f), 0.15f, new(0.10f, 0.12f, 0.20f)),
        (5f, new(0.05f, 0.06f, 0.14f), new(0.20f, 0.16f, 0.25f), new(0.45f, 0.40f, 0.60f), 0.20f, new(0.14f, 0.14f, 0.22f)),
        (6.5f, new(0.30f, 0.45f, 0.70f), new(0.95f, 0.62f, 0.42f), new(1.00f, 0.72f, 0.50f), 0.65f, new(0.32f, 0.30f, 0.32f)),
        (9f, new(0.28f, 0.52f, 0.88f), new(0.70f, 0.82f, 0.95f), new(1.00f, 0.95f, 0.88f), 1.00f, new(0.50f, 0.52f, 0.56f)),
        (12f, new(0.25f, 0.50f, 0.90f), new(0.68f, 0.82f, 0.97f), new(1.00f, 0.98f, 0.94f), 1.10f, new(0.52f, 0.54f, 0.58f)),
        (16f, new(0.27f, 0.50f, 0.86f), new(0.74f, 0.80f, 0.90f), new(1.00f, 0.92f, 0.80f), 0.95f, new(0.50f, 0.50f, 0.54f)),
        (18.5f, new(0.25f, 0.30f, 0.55f), new(0.98f, 0.50f, 0.30f), new(1.00f, 0.55f, 0.32f), 0.55f, new(0.30f, 0.26f, 0.28f)),
        (20f, new(0.06f, 0.07f, 0.18f), new(0.22f, 0.16f, 0.28f), new(0.50f, 0.45f, 0.65f), 0.22f, new(0.14f, 0.14f, 0.22f)),
        (24f, new(0.02f, 0.03f, 0.08f), new(0.06f, 0.08f, 0.16f), new(0.35f, 0.42f, 0.65f), 0.15f, new(0.10f, 0.12f, 0.20f)),
    ];

    /// <summary>Sets the sun, sky, ambient and fog for an hour of the day (wrapped into 0–24).</summary>
    public void SetHour(float hour)
    {
        hour %= 24f;
        if (hour < 0) hour += 24f;
        Hour = hour;
        var i = 0;
        while (i < Keys.Length - 2 && Keys[i + 1].hour <= hour) i++;
        var a = Keys[i];
        var b = Keys[i + 1];
        var t = (hour - a.hour) / (b.hour - a.hour);
        SkyTopColor = Color.Lerp(a.top, b.top, t);
        SkyHorizonColor = Color.Lerp(a.horizon, b.horizon, t);
        SunColor = Color.Lerp(a.sun, b.sun, t);
        SunIntensity = a.intensity + (b.intensity - a.intensity) * t;
        AmbientColor = Color.Lerp(a.ambient, b.ambient, t);
        FogColor = SkyHorizonColor;
        FogDensity = 0.012f;

        // The sun rises in the east (+X) at 6, is highest at 12 (to the south, -Z) and sets in the
        // west at 18;
        // at night the "sun" is a dim moon from the opposite side, so shapes stay readable.
        var dayAngle = (hour - 6f) / 12f * MathF.PI;
        var elevation = MathF.Sin(dayAngle);
        Night = Math.Clamp((0.12f - elevation) / 0.3f, 0f, 1f);
        var sunPos = new Vector3(MathF.Cos(dayAngle), MathF.Max(MathF.Abs(elevation), 0.25f), -0.45f);
        if (elevation < 0) sunPos.X = -sunPos.X;
        SunDirection = Vector3.Normalize(-sunPos);
        HourChanged?.Invoke(hour);
    }
}

public static class SkyWorldExtensions
{
    extension(World world)
    {
        /// <summary>The world's sky and sun settings.</summary>
        public SkySettings Sky => world.GetSystem<SkySettings>();
    }
}
