using Drel.Engine;

namespace Drel.Game;

/// <summary>Ambient, sun and fog colours over the day, each evaluated at a fraction of the day (0 to 1).</summary>
public sealed class LightPreset
{
    public ColorGradient AmbientColour = new();
    public ColorGradient DirectionalColour = new();
    public ColorGradient FogColour = new();
}

/// <summary>Colour keys at fractions 0..1, joined by straight lines; before the first and after the last the end colour holds.</summary>
public sealed class ColorGradient
{
    readonly List<(float at, Color color)> keys = new();

    public ColorGradient Key(float at, Color color)
    {
        var i = 0;
        while (i < keys.Count && keys[i].at <= at) i++;
        keys.Insert(i, (at, color));
        return this;
    }

    /// <summary>Key at an hour of the day rather than a fraction.</summary>
    public ColorGradient Hour(float hour, Color color) => Key(hour / 24f, color);

    public Color Evaluate(float t)
    {
        if (keys.Count == 0) return Color.White;
        if (t <= keys[0].at) return keys[0].color;
        for (var i = 0; i < keys.Count - 1; i++)
        {
            var a = keys[i];
            var b = keys[i + 1];
            if (t < b.at) return Color.Lerp(a.color, b.color, b.at <= a.at ? 0 : (t - a.at) / (b.at - a.at));
        }
        return keys[^1].color;
    }
}
