using System.Globalization;

namespace HouseMiner.Game;

/// <summary>
/// The one count format of the game: up to 999 plain, then K, M or B with at most one decimal; or, when
/// the player chose full digits, every digit with a comma between the groups of three.
/// </summary>
public static class NumberFormat
{
    // The game runs on one thread; each thread has a style of its own, so games side by side (tests) keep theirs.
    [ThreadStatic] private static NumberStyle style;

    /// <summary>The style every count is written in from now on (the player's setting).</summary>
    public static NumberStyle Style
    {
        get => style;
        set => style = value;
    }

    // The same counts are shown again and again (prices on every coin change), so recent texts are kept.
    [ThreadStatic] private static Dictionary<int, string>? recent;
    [ThreadStatic] private static NumberStyle recentStyle;
    private const int RecentLimit = 512;

    public static string ReturnNumber(int number)
    {
        recent ??= new Dictionary<int, string>(RecentLimit);
        if (recentStyle != Style)
        {
            recent.Clear();
            recentStyle = Style;
        }
        if (recent.TryGetValue(number, out var known)) return known;
        if (recent.Count >= RecentLimit) recent.Clear();
        var text = Format(number);
        recent[number] = text;
        return text;
    }

    private static string Format(int number)
    {
        if (Style == NumberStyle.Full) return number.ToString("#,0", CultureInfo.InvariantCulture);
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
