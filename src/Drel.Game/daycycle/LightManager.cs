using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The day's light: ambient, sun and fog colours from <see cref="DayNightPreset"/>, the sun's turn
/// across the sky, and the colour of the lamps that cast shadows from <see cref="LampPreset"/>, all at the time of day.
/// </summary>
public sealed class LightManager : Component
{
    /// <summary>The sun: turned over the day; the sky's sunlight shines along its forward.</summary>
    public SceneObject? DirectionalLight;
    public LightPreset? DayNightPreset;
    public LightPreset? LampPreset;
    public List<Light> SpotLights = new();
    /// <summary>Minutes since midnight, 0 to 1440.</summary>
    public float TimeOfDay;
    public float SunDirection = 170;
    public float TimeMultiplier = 1;
    public bool ControlLights = true;
    /// <summary>Added to the sun's direction by day (zero keeps the exact turn).</summary>
    public Vector3 SunTilt = Vector3.Zero;
    /// <summary>
    /// When set, the light follows the shop clock instead of running a cycle of its own, so the
    /// light never says noon while the clock says night.
    /// </summary>
    public IngameTimeCounter? clock;

    /// <summary>Lowest sun the light is drawn from, so walls facing it are never lit edge-on.</summary>
    const float MinSunHeight = 0.25f;

    protected override void Start()
    {
        if (!ControlLights) return;
        SpotLights.Clear();
        foreach (var l in World.FindObjectsOfType<Light>())
            if (l.Type != LightType.Directional) SpotLights.Add(l);
    }

    protected override void LateUpdate()
    {
        if (DayNightPreset == null) return;
        TimeOfDay = clock != null && !clock.IsDestroyed
            ? clock.Hour * 60f
            : (TimeOfDay + World.Time.DeltaTime * TimeMultiplier) % 1440f;
        Apply(TimeOfDay / 1440f);
    }

    /// <summary>Sets the sky and lamps for the fraction <paramref name="p"/> of the day.</summary>
    public void Apply(float p)
    {
        var preset = DayNightPreset;
        if (preset == null) return;
        var sky = World.Sky;
        sky.AmbientColor = preset.AmbientColour.Evaluate(p);
        sky.FogColor = preset.FogColour.Evaluate(p);
        if (DirectionalLight is { ActiveInHierarchy: true } sun)
        {
            sky.SunColor = preset.DirectionalColour.Evaluate(p);
            sky.SunIntensity = 1f;
            sun.Transform.LocalEulerAngles = new Vector3(p * 360f - 90f, SunDirection, 0);
            var f = sun.Transform.Forward;
            // Below the horizon the sky's moon lights the night instead. By day the light leans a
            // little towards SunTilt, so a noon sun still lights walls and not only roofs.
            if (f.Y < 0)
            {
                var d = Vector3.Normalize(f + SunTilt);
                sky.SunDirection = Vector3.Normalize(new Vector3(d.X, MathF.Min(d.Y, -MinSunHeight), d.Z));
            }
        }
        var lamps = LampPreset;
        if (lamps == null) return;
        var lampColor = lamps.DirectionalColour.Evaluate(p);
        for (var i = 0; i < SpotLights.Count; i++)
        {
            var l = SpotLights[i];
            if (l == null || l.IsDestroyed || !l.IsActiveAndEnabled || !l.CastsShadows) continue;
            l.Color = lampColor;
        }
    }
}
