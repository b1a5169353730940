using System.Globalization;
using System.Text;
using HouseMiner.Testing;
using ScottPlot;

namespace HouseMiner.Bench;

/// <summary>
/// Lets the bot play a new game for some hours of game time, headless, with a seeded random source, and
/// writes what it saw: a CSV of the coins, the income per second, the level and more every 10 seconds,
/// and a chart of coins, income and level over time with the moment each house was completed.
/// </summary>
public static class BalanceReport
{
    public static int Run(string[] args)
    {
        var folder = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "out";
        var hours = SoakBench.Option(args, "--hours", 1.0);
        var seed = (int)SoakBench.Option(args, "--seed", 1.0);
        Directory.CreateDirectory(folder);

        var device = new TestDevice();
        device.TimeService.AnswerAt(new DateTime(2024, 3, 7, 9, 0, 0));
        using var game = TestGame.StartNew(seed: seed, device: device, tutorial: true);
        game.Scene.Audio.Output = null;
        using var bot = new PlayerBot(game, BotProfile.Steady with { SampleSeconds = 10 }, seed);
        bot.Play(hours * 3600);
        var journal = bot.Journal;
        journal.Samples.Add(bot.Sample());

        var csv = Path.Combine(folder, "balance.csv");
        WriteCsv(csv, journal);
        var chart = Path.Combine(folder, "balance.svg");
        WriteChart(folder, journal, hours, seed);

        Console.WriteLine($"balance report: {hours} hours of play by the bot (4 taps/s in 40 s spells, then 20 s of buying; seed {seed})");
        foreach (var (seconds, _, title) in journal.HousesCompleted)
            Console.WriteLine($"  {title} completed at {seconds / 60:F1} min");
        var last = journal.Samples[^1];
        Console.WriteLine($"  at the end: level {last.Level}, {last.Coins:N0} coins, {last.IncomePerSecond:N0} income per second, tap {last.TapAmount}");
        Console.WriteLine("  actions: " + string.Join(", ", journal.Counts.OrderByDescending(c => c.Value).Select(c => $"{c.Key} {c.Value:N0}")));
        Console.WriteLine($"  wrote {csv}, {chart} and {Path.ChangeExtension(chart, ".png")}");
        if (journal.ProblemCount > 0)
        {
            Console.WriteLine($"  {journal.ProblemCount} problems: " + string.Join("; ", journal.Problems));
            return 1;
        }
        return 0;
    }

    private static void WriteCsv(string path, BotJournal journal)
    {
        var text = new StringBuilder("minutes,coins,income_per_second,level,gems,tap_amount,houses_complete\n");
        foreach (var s in journal.Samples)
            text.Append(CultureInfo.InvariantCulture, $"{s.Seconds / 60:F3},{s.Coins},{s.IncomePerSecond},{s.Level},{s.Gems},{s.TapAmount},{s.HousesComplete}\n");
        File.WriteAllText(path, text.ToString());
    }

    /// <summary>balance.svg and balance.png: coins on the left axis, income and level on two right axes, the houses as dashed lines.</summary>
    private static void WriteChart(string folder, BotJournal journal, double hours, int seed)
    {
        var minutes = journal.Samples.Select(s => s.Seconds / 60).ToArray();
        var plot = new Plot();
        plot.Title($"A steady player, {hours:0.#} {(hours == 1 ? "hour" : "hours")} of play (seed {seed})");
        plot.XLabel("minutes of play");

        var coins = plot.Add.ScatterLine(minutes, journal.Samples.Select(s => s.Coins / 1e6).ToArray());
        coins.LegendText = "coins held (millions, left)";
        coins.LineWidth = 2;
        plot.YLabel("coins held, millions");

        var incomeAxis = plot.Axes.Right;
        var income = plot.Add.ScatterLine(minutes, journal.Samples.Select(s => (double)s.IncomePerSecond).ToArray());
        income.Axes.YAxis = incomeAxis;
        income.LegendText = "income per second (right)";
        income.LineWidth = 2;
        incomeAxis.Label.Text = "income per second";

        var levelAxis = plot.Axes.AddRightAxis();
        var level = plot.Add.ScatterLine(minutes, journal.Samples.Select(s => (double)s.Level).ToArray());
        level.Axes.YAxis = levelAxis;
        level.LegendText = "level (far right)";
        level.LineWidth = 2;
        level.ConnectStyle = ConnectStyle.StepHorizontal;
        levelAxis.LabelText = "level";

        Color[] marks = [Colors.SaddleBrown, Colors.SlateGray, Colors.Black];
        foreach (var (seconds, house, title) in journal.HousesCompleted)
        {
            var line = plot.Add.VerticalLine(seconds / 60);
            line.LinePattern = LinePattern.Dashed;
            line.Color = marks[house % marks.Length];
            line.LegendText = $"{title} built ({seconds / 60:F1} min)";
        }
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SaveSvg(Path.Combine(folder, "balance.svg"), 1000, 560);
        plot.SavePng(Path.Combine(folder, "balance.png"), 1000, 560);
    }
}
