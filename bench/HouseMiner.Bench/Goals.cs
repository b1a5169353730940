using System.Globalization;

namespace HouseMiner.Bench;

/// <summary>One figure a benchmark measured and the goal it is held to (none for a figure only shown).</summary>
public sealed record Figure(string Benchmark, string What, double Value, string Unit, string Goal, bool? Holds)
{
    public string Measured => Goals.Number(Value) + " " + Unit;

    public string Verdict => Holds switch { true => "holds", false => "MISSED", null => "" };
}

/// <summary>
/// The figures of the benchmarks run in this process, each also printed beside its goal as it is
/// measured. A benchmark run for the <c>all</c> command in another process (the 3D one, under a virtual
/// screen) hands its figures back as tab-separated lines.
/// </summary>
public static class Goals
{
    private const string Marker = "FIGURE\t";
    public const string ChildVariable = "HOUSEMINER_BENCH_FIGURES";

    public static List<Figure> Measured { get; } = new();

    /// <summary>A figure that must be above <paramref name="least"/>.</summary>
    public static void AtLeast(string benchmark, string what, double value, string unit, double least) =>
        Report(new Figure(benchmark, what, value, unit, $"at least {Number(least)} {unit}", value >= least));

    /// <summary>A figure that must not exceed <paramref name="most"/>.</summary>
    public static void AtMost(string benchmark, string what, double value, string unit, double most) =>
        Report(new Figure(benchmark, what, value, unit, most == 0 ? $"0 {unit}" : $"at most {Number(most)} {unit}", value <= most));

    /// <summary>A figure shown for what it tells, with no goal of its own.</summary>
    public static void Shown(string benchmark, string what, double value, string unit) =>
        Report(new Figure(benchmark, what, value, unit, "(shown, no goal)", null));

    private static void Report(Figure figure)
    {
        Measured.Add(figure);
        Console.WriteLine($"  = {figure.What}: {figure.Measured}" + (figure.Holds == null ? "" : $" (goal {figure.Goal}: {figure.Verdict})"));
        if (Environment.GetEnvironmentVariable(ChildVariable) == "1")
            Console.WriteLine(Marker + string.Join('\t', figure.Benchmark, figure.What, figure.Value.ToString("R", CultureInfo.InvariantCulture),
                figure.Unit, figure.Goal, figure.Holds?.ToString() ?? ""));
    }

    /// <summary>The figure in a line a child process printed, or null for any other line.</summary>
    public static Figure? Parse(string line)
    {
        if (!line.StartsWith(Marker, StringComparison.Ordinal)) return null;
        var f = line[Marker.Length..].Split('\t');
        if (f.Length != 6) return null;
        return new Figure(f[0], f[1], double.Parse(f[2], CultureInfo.InvariantCulture), f[3], f[4], f[5].Length == 0 ? null : bool.Parse(f[5]));
    }

    /// <summary>The middle of the values (the upper one of the two middles for an even count).</summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>A figure as the tables show it: whole thousands grouped from 100 up, otherwise up to three decimals.</summary>
    internal static string Number(double v) => v.ToString(Math.Abs(v) >= 100 ? "N0" : "0.###", CultureInfo.InvariantCulture);
}
