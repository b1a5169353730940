/*
 * Runs one benchmark per process, chosen by the first command-line argument. Main looks that name
 * up in a table and hands the remaining arguments to the entry's Run, whose return value becomes
 * the exit code. The benchmarks read their own settings from those arguments through the two
 * Option overloads, where a name and its value are two separate arguments, as in "--fps 30".
 */
using System.Globalization;

namespace HouseMiner.Bench;

/// <summary>Runs the benchmark named by the first argument; each prints its own figures.</summary>
public static class Program
{
    /// <summary>
    /// Keys match by exact, case-sensitive text. The About text is what the usage listing prints,
    /// so a new entry here is both runnable and listed.
    /// </summary>
    private static readonly Dictionary<string, (string About, Func<string[], int> Run)> Benchmarks = new()
    {
        ["all"] = ("every benchmark with a goal, then one table of each figure beside its goal (exit code 1 when one is missed)", AllBench.Run),
        ["headless"] = ("frames per second and bytes allocated per frame of the headless tick", HeadlessBench.Run),
        ["save"] = ("time of one save-file write as a share of a 60 Hz frame", SaveBench.Run),
        ["balance"] = ("minutes to complete each house under two player profiles (an economic model)", BalanceBench.Run),
        ["houses"] = ("time to read the house catalogue and build every house's scene objects", HouseBuildBench.Run),
        ["soak"] = ("ten hours of game time played by the bot in one run: step rate, memory, counters, hour by hour", SoakBench.Run),
        ["balance-report"] = ("the bot plays N hours (--hours, --seed): a CSV and a chart of coins, income and level, houses marked", BalanceReport.Run),
        ["window"] = ("cores of the real window beside a bare window's floor in each state (idle, play, a panel, unfocused, minimised, resized, a video), press-to-picture latency", WindowBench.Run),
        ["floor"] = ("a bare window of the game's kind clearing and presenting at --fps on the 60 Hz loop (the window benchmark's floor)", FloorWindow.Run),
        ["window-soak"] = ("the real window played for --minutes (15): resident memory minute by minute and its growth after the first ten", WindowSoakBench.Run),
        ["startup"] = ("start-up to the first drawn frame of the published release beside dotnet run, and the release's size", StartupBench.Run),
        ["bulk"] = ("one tap at MAX over the longest element of each house beside the same pieces bought one tap at a time", BulkBuyBench.Run),
        ["view3d"] = ("frames of the game screen: empty lawn, the three houses finished, a synthetic house piece by piece and baked", View3DBench.Run),
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var bench))
        {
            Console.WriteLine("Usage: dotnet run -c Release --project bench/HouseMiner.Bench -- <benchmark>");
            foreach (var (name, (about, _)) in Benchmarks) Console.WriteLine($"  {name,-15} {about}");
            // Asking for the list by giving no argument succeeds with 0; an unknown name fails
            // with 1, so a calling script notices.
            return args.Length == 0 ? 0 : 1;
        }
        return bench.Run(args[1..]);
    }

    /// <summary>The value that follows <paramref name="name"/> on the command line; null when it is not given.</summary>
    public static string? Option(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        // A name standing last has no value after it and counts as not given. If a name is
        // repeated, its first occurrence wins.
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    /// <summary>
    /// Parsed in the invariant culture, so "0.5" means a half whatever the machine's locale. The
    /// fallback covers only a missing option: text that is no number throws FormatException.
    /// </summary>
    public static double Option(string[] args, string name, double fallback) =>
        Option(args, name) is { } value ? double.Parse(value, CultureInfo.InvariantCulture) : fallback;
}
