namespace Drel.Game;

/// <summary>A value by hour of the day: keys joined by straight lines, wrapping at 24.</summary>
public sealed class LightCurve
{
    readonly List<(float hour, float value)> keys = new();

    public IReadOnlyList<(float hour, float value)> Keys => keys;

    /// <summary>Adds a key; keys may come in any order.</summary>
    public LightCurve Key(float hour, float value)
    {
        var i = 0;
        while (i < keys.Count && keys[i].hour <= hour) i++;
        keys.Insert(i, (hour, value));
        return this;
    }

    public float Evaluate(float hour)
    {
        if (keys.Count == 0) return 1f;
        if (keys.Count == 1) return keys[0].value;
        hour %= 24f;
        if (hour < 0) hour += 24f;
        var first = keys[0];
        var last = keys[^1];
        if (hour < first.hour || hour >= last.hour)
        {
            // Between the last key and the first, across midnight.
            var span = first.hour + 24f - last.hour;
            var x = hour >= last.hour ? hour - last.hour : hour + 24f - last.hour;
            return span <= 0 ? last.value : last.value + (first.value - last.value) * (x / span);
        }
        for (var i = 0; i < keys.Count - 1; i++)
        {
            var a = keys[i];
            var b = keys[i + 1];
            if (hour < b.hour)
                return b.hour <= a.hour ? a.value : a.value + (b.value - a.value) * ((hour - a.hour) / (b.hour - a.hour));
        }
        return last.value;
    }
}
