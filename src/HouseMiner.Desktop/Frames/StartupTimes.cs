using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace HouseMiner.Desktop;

/// <summary>
/// Where the time from launch to the first frame goes: each step of the start-up marks when it ended,
/// and the first frame's line in the log says how long after the process started it was drawn and
/// what each step took (the runtime's own start is the time before the program's first line).
/// </summary>
public static class StartupTimes
{
    private static readonly List<(string Step, double At)> marks = new();
    private static DateTime? started;

    /// <summary>Seconds since the process started.</summary>
    public static double Now
    {
        get
        {
            started ??= Process.GetCurrentProcess().StartTime.ToUniversalTime();
            return (DateTime.UtcNow - started.Value).TotalSeconds;
        }
    }

    /// <summary>The step that ends now.</summary>
    public static void Mark(string step) => marks.Add((step, Now));

    /// <summary>Whether the first frame's line was written (a game started again in the same window has no first frame of its own).</summary>
    public static bool Reported { get; private set; }

    /// <summary>One line: the first frame's time after launch and every step's share of it.</summary>
    public static string Summary()
    {
        Reported = true;
        var text = new StringBuilder();
        var previous = 0.0;
        foreach (var (step, at) in marks)
        {
            text.Append(text.Length == 0 ? "" : ", ").Append(CultureInfo.InvariantCulture, $"{step} {at - previous:F3}");
            previous = at;
        }
        return string.Create(CultureInfo.InvariantCulture, $"first frame {previous:F3} s after launch: {text}");
    }
}
