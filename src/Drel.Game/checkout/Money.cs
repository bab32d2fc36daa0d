using System.Globalization;

namespace Drel.Game;

/// <summary>
/// Money at the till is counted in whole cents: float sums of prices and coins drift (three dimes
/// make 0.30000001), and a comparison of such sums may refuse the right change.
/// </summary>
public static class Money
{
    public static int Cents(float amount) => (int)Math.Round((double)amount * 100, MidpointRounding.AwayFromZero);

    public static float Amount(int cents) => cents / 100f;

    /// <summary>The shortest decimal form ("3.5", "12", "2.85"), as prices are shown with "$".</summary>
    public static string Plain(int cents) => (cents / 100m).ToString(CultureInfo.InvariantCulture);

    /// <summary>Two decimals with a point ("0.30").</summary>
    public static string Fixed(int cents) => (cents / 100m).ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>Reads "3.5", "$3.5" or "3.50$" as cents; false for anything else.</summary>
    public static bool TryParseCents(string? text, out int cents)
    {
        cents = 0;
        if (text == null) return false;
        var t = text.Trim().TrimStart('$').TrimEnd('$').Replace(',', '.');
        if (!decimal.TryParse(t, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var d)) return false;
        if (d > int.MaxValue / 100) return false;
        cents = (int)Math.Round(d * 100, MidpointRounding.AwayFromZero);
        return true;
    }

    /// <summary>
    /// Reads an amount keyed on the card keypad ("$4.6", "$4.60") as cents; false for anything that
    /// is not a number or not a whole number of cents ("$4.555", "$4..6", "$").
    /// </summary>
    public static bool TryParseKeyed(string? text, out int cents)
    {
        cents = 0;
        if (text == null) return false;
        var t = text.StartsWith('$') ? text[1..] : text;
        if (t.Length == 0 || t.Contains(',', StringComparison.Ordinal)) return false;
        if (!decimal.TryParse(t, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var d)) return false;
        if (d > int.MaxValue / 100) return false;
        var c = d * 100;
        if (c != decimal.Truncate(c)) return false;
        cents = (int)c;
        return true;
    }
}

/// <summary>What a cash customer hands over for a bill.</summary>
public static class CashRules
{
    /// <summary>Stored day time of 14:00 (the clock shows stored time plus six hours).</summary>
    public const float Afternoon = 28800;

    public static readonly float[] Denominations = [0.01f, 0.05f, 0.1f, 0.25f, 0.5f, 1f, 5f, 10f, 20f, 50f];

    /// <summary>
    /// The unit the customer pays in (0: the exact sum), from <paramref name="r"/> in 0..99 and
    /// <paramref name="pick"/> in 0..3 for the small units.
    /// </summary>
    public static int Unit(float dayTime, int r, int pick)
    {
        var a = dayTime < Afternoon ? 20 : 10;
        if (r < a) return 0;
        if (r < 60) return 5 * (pick + 1);
        if (r < 95) return 50;
        return 100;
    }

    /// <summary>The next multiple of the unit above the bill; an exact multiple gets one unit more.</summary>
    public static int ReceivedCents(int totalCents, int unit)
    {
        if (unit <= 0) return totalCents;
        var u = unit * 100;
        return u * (totalCents / u + 1);
    }
}
