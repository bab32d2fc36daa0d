using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Drel.Game;

/// <summary>One named value of an event: text, a whole number or a number.</summary>
public readonly record struct AnalyticsParam(string Name, object Value)
{
    public static implicit operator AnalyticsParam((string Name, string Value) p) => new(p.Name, p.Value);
}

/// <summary>One logged event: when (UTC), which session, its name and its parameters.</summary>
public sealed record AnalyticsEvent(DateTime TimeUtc, string Session, string Name, IReadOnlyList<AnalyticsParam> Parameters)
{
    /// <summary>The parameters as a JSON object, in the order given ("{}" when there are none).</summary>
    public string ParametersJson()
    {
        if (Parameters.Count == 0) return "{}";
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            foreach (var p in Parameters)
            {
                switch (p.Value)
                {
                    case int i: w.WriteNumber(p.Name, i); break;
                    case long l: w.WriteNumber(p.Name, l); break;
                    case float f when float.IsFinite(f): w.WriteNumber(p.Name, f); break;
                    case double d when double.IsFinite(d): w.WriteNumber(p.Name, d); break;
                    case bool b: w.WriteBoolean(p.Name, b); break;
                    default: w.WriteString(p.Name, Convert.ToString(p.Value, CultureInfo.InvariantCulture) ?? ""); break;
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>The value of a parameter as text, or null when the event has none of that name.</summary>
    public string? Param(string name)
    {
        foreach (var p in Parameters)
            if (p.Name == name) return Convert.ToString(p.Value, CultureInfo.InvariantCulture);
        return null;
    }
}

/// <summary>Where logged events go. Called on the game thread; must not block it.</summary>
public interface IAnalyticsSink : IDisposable
{
    void Write(AnalyticsEvent e);
}
