using System.Globalization;
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>Small shared helpers: money text, colour and vector tweaks.</summary>
public static partial class Utils
{
    /// <summary>Money text: exactly two decimals with a point, whatever the culture.</summary>
    public static string ConvertToStr(float val) =>
        val.ToString("F2", CultureInfo.InvariantCulture).Replace(",", ".", StringComparison.Ordinal);

    public static Color SetAlpha(Color color, float a) => new(color.R, color.G, color.B, a);

    public static Vector3 SetX(Vector3 v, float x) => new(x, v.Y, v.Z);
    public static Vector3 SetY(Vector3 v, float y) => new(v.X, y, v.Z);
    public static Vector3 SetZ(Vector3 v, float z) => new(v.X, v.Y, z);
}
