using System.Globalization;

namespace HouseMiner.Game;

/// <summary>
/// The "minutes:seconds" text of a running boost, "{0:00}:{1:00}". Each text is made once and kept, so
/// a countdown that ticks every second allocates nothing after its first run.
/// </summary>
public static class Countdown
{
    private const int Kept = 60 * 60;
    private static readonly string?[] texts = new string?[Kept];

    /// <summary>The text for a whole number of seconds left (negative counts as 0).</summary>
    public static string Text(int seconds)
    {
        if (seconds < 0) seconds = 0;
        if (seconds >= Kept) return Format(seconds);
        return texts[seconds] ??= Format(seconds);
    }

    /// <summary>The whole seconds shown for a time left: rounded up, so "00:01" shows until the very end.</summary>
    public static int SecondsShown(double left) => left <= Tolerance ? 0 : (int)Math.Ceiling(left - Tolerance);

    /// <summary>Sums of frame times are not exact; a second that is this close to its end counts as ended.</summary>
    internal const double Tolerance = 1e-4;

    private static string Format(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds / 60, seconds % 60);
}
