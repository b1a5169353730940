using System.Globalization;

namespace HouseMiner.Game;

/// <summary>
/// A count as the player reads it: its text is <see cref="NumberFormat.ReturnNumber"/> of
/// <see cref="Value"/>, made only where a string is asked for; a label shows it with
/// <see cref="NumberFormat.ShowCount"/> without making one.
/// </summary>
public readonly record struct CountText(int Value)
{
    public override string ToString() => NumberFormat.ReturnNumber(Value);

    public static implicit operator string(CountText count) => count.ToString();
}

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

    // The same counts are shown again and again (prices on every coin change), so recent texts are kept;
    // and many counts show as one text (every count from 1,050 to 1,149 is "1.1K"), which is made once:
    // a count seen for the first time is written into a buffer and its text looked up there.
    [ThreadStatic] private static Dictionary<int, string>? recent;
    [ThreadStatic] private static HashSet<string>? texts;
    [ThreadStatic] private static NumberStyle recentStyle;
    private const int RecentLimit = 512;

    public static string ReturnNumber(int number)
    {
        recent ??= new Dictionary<int, string>(RecentLimit);
        texts ??= new HashSet<string>(RecentLimit);
        if (recentStyle != Style)
        {
            recent.Clear();
            texts.Clear();
            recentStyle = Style;
        }
        if (recent.TryGetValue(number, out var known)) return known;
        if (recent.Count >= RecentLimit) recent.Clear();
        Span<char> buffer = stackalloc char[32];
        var written = Format(number, buffer);
        var lookup = texts.GetAlternateLookup<ReadOnlySpan<char>>();
        if (!lookup.TryGetValue(buffer[..written], out var text))
        {
            if (texts.Count >= RecentLimit) texts.Clear();
            text = new string(buffer[..written]);
            texts.Add(text);
        }
        recent[number] = text;
        return text;
    }

    /// <summary>
    /// Shows <paramref name="number"/> on <paramref name="label"/> in the count format, between
    /// <paramref name="before"/> and <paramref name="after"/>, written into the label's own buffer: no
    /// string is made, and nothing changes when the label shows that text already.
    /// </summary>
    public static void ShowCount(this Engine.Label label, int number, string before = "", string after = "")
    {
        Span<char> buffer = stackalloc char[64];
        var n = 0;
        if (before.Length + after.Length <= buffer.Length - 32)
        {
            before.CopyTo(buffer);
            n = before.Length;
            n += Format(number, buffer[n..]);
            after.CopyTo(buffer[n..]);
            label.SetText(buffer[..(n + after.Length)]);
        }
        else
        {
            label.Text = before + ReturnNumber(number) + after;
        }
    }

    /// <summary>Writes the count's text into <paramref name="into"/> (room for 32 characters); the number of characters written.</summary>
    public static int Format(int number, Span<char> into)
    {
        int n;
        if (Style == NumberStyle.Full || number <= 999)
        {
            number.TryFormat(into, out n, Style == NumberStyle.Full ? "#,0" : default, CultureInfo.InvariantCulture);
            return n;
        }
        var (divisor, suffix) = number switch
        {
            <= 999999 => (1000f, 'K'),
            <= 999999999 => (1000000f, 'M'),
            _ => (1000000000f, 'B'),
        };
        var x = (float)number / divisor;
        if (x % 1f == 0f) ((long)x).TryFormat(into, out n, default, CultureInfo.InvariantCulture);
        else n = OneDecimal(x, into);
        into[n] = suffix;
        return n + 1;
    }

    /// <summary>
    /// The value rounded first to 7 significant digits (the precision a float is shown with), then to one
    /// decimal with a remaining 5 rounding away from zero: 1.05f, stored as 1.0499999523, shows as 1.1.
    /// </summary>
    private static int OneDecimal(float x, Span<char> into)
    {
        Span<char> digits = stackalloc char[24];
        x.TryFormat(digits, out var length, "E6", CultureInfo.InvariantCulture);
        var sevenDigits = decimal.Parse(digits[..length], NumberStyles.Float, CultureInfo.InvariantCulture);
        Math.Round(sevenDigits, 1, MidpointRounding.AwayFromZero).TryFormat(into, out var n, "F1", CultureInfo.InvariantCulture);
        return n;
    }
}
