using System.Globalization;

namespace HouseMiner.Game;

/// <summary>The one count format of the game: up to 999 plain, then K, M or B with at most one decimal.</summary>
public static class NumberFormat
{
    // The same counts are shown again and again (prices on every coin change), so recent texts are kept.
    [ThreadStatic] private static Dictionary<int, string>? recent;
    private const int RecentLimit = 512;

    public static string ReturnNumber(int number)
    {
        recent ??= new Dictionary<int, string>(RecentLimit);
        if (recent.TryGetValue(number, out var known)) return known;
        if (recent.Count >= RecentLimit) recent.Clear();
        var text = Format(number);
        recent[number] = text;
        return text;
    }

    private static string Format(int number)
    {
        if (number <= 999) return number.ToString(CultureInfo.InvariantCulture);
        var (divisor, suffix) = number switch
        {
            <= 999999 => (1000f, "K"),
            <= 999999999 => (1000000f, "M"),
            _ => (1000000000f, "B"),
        };
        var x = (float)number / divisor;
        if (x % 1f == 0f) return ((long)x).ToString(CultureInfo.InvariantCulture) + suffix;
        return OneDecimal(x) + suffix;
    }

    /// <summary>
    /// The value rounded first to 7 significant digits (the precision a float is shown with), then to one
    /// decimal with a remaining 5 rounding away from zero: 1.05f, stored as 1.0499999523, shows as 1.1.
    /// </summary>
    private static string OneDecimal(float x)
    {
        var sevenDigits = decimal.Parse(x.ToString("E6", CultureInfo.InvariantCulture), NumberStyles.Float,
            CultureInfo.InvariantCulture);
        return Math.Round(sevenDigits, 1, MidpointRounding.AwayFromZero).ToString("F1", CultureInfo.InvariantCulture);
    }
}
