using System.Globalization;
using System.Text;
using HouseMiner.Testing;
using ScottPlot;

namespace HouseMiner.Bench;

/// <summary>
/// Lets the bot play a new game headless, with a seeded random source, as a steady and as a casual
/// player, until every house is built (or a cap of game time), and writes what it saw: per player a CSV
/// of the coins, the income per second, the level and more every 10 seconds, and one chart of coins,
/// income and level over time with the moment each house was completed, a panel per player.
/// </summary>
public static class BalanceReport
{
    /// <summary>Play goes on this long after the last house, so the chart shows the end.</summary>
    private const double AfterLastHouse = 10 * 60;

    public static int Run(string[] args)
    {
        var folder = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "out";
        var hours = SoakBench.Option(args, "--hours", 16.0);
        var seed = (int)SoakBench.Option(args, "--seed", 1.0);
        var profileAt = Array.IndexOf(args, "--profile");
        var which = profileAt >= 0 && profileAt + 1 < args.Length ? args[profileAt + 1] : "both";
        BotProfile[] profiles = which == "both"
            ? [BotProfile.Steady, BotProfile.Casual]
            : [BotProfile.Named(which) ?? throw new ArgumentException($"--profile must be steady, casual or both, got \"{which}\"")];
        Directory.CreateDirectory(folder);

        var problems = 0;
        var played = new List<(BotProfile Profile, BotJournal Journal)>();
        foreach (var profile in profiles)
        {
            var journal = Play(profile, hours, seed);
            played.Add((profile, journal));
            var csv = Path.Combine(folder, $"balance-{profile.Name}.csv");
            WriteCsv(csv, journal);
            Print(profile, journal, seed, csv);
            problems += journal.ProblemCount;
        }
        var chart = Path.Combine(folder, "balance.png");
        WriteChart(chart, played, seed);
        Console.WriteLine($"wrote {chart}");
        return problems == 0 ? 0 : 1;
    }

    /// <summary>A new game with its tutorial, played until every house is built and a little longer, or for the hours given.</summary>
    private static BotJournal Play(BotProfile profile, double hours, int seed)
    {
        var device = new TestDevice();
        device.TimeService.AnswerAt(new DateTime(2024, 3, 7, 9, 0, 0));
        using var game = TestGame.StartNew(seed: seed, device: device, tutorial: true);
        game.Scene.Audio.Output = null;
        using var bot = new PlayerBot(game, profile with { SampleSeconds = 10 }, seed);
        var houses = game.Menu.housesInf.Count;
        while (bot.Seconds < hours * 3600)
        {
            bot.Play(60);
            var done = bot.Journal.HousesCompleted;
            if (done.Count == houses && bot.Seconds >= done[^1].Seconds + AfterLastHouse) break;
        }
        bot.Journal.Samples.Add(bot.Sample());
        return bot.Journal;
    }

    private static void Print(BotProfile profile, BotJournal journal, int seed, string csv)
    {
        Console.WriteLine($"{profile.Name} player (seed {seed}): {profile.Describe()}");
        var before = 0.0;
        foreach (var (seconds, _, title) in journal.HousesCompleted)
        {
            var level = journal.Levels.LastOrDefault(l => l.Seconds <= seconds).Level;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {title,-12} built in {(seconds - before) / 60,6:F1} min, at {seconds / 60,6:F1} min, level {level}"));
            before = seconds;
        }
        var pieces = journal.Pieces;
        if (pieces.Count > 0)
        {
            var firstElement = journal.ElementsCompleted.Count > 0 ? journal.ElementsCompleted[0].Seconds : double.NaN;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  first piece at {pieces[0]:F0} s, first element complete at {firstElement / 60:F1} min; " +
                $"pieces bought in each of the first 15 minutes: {string.Join(" ", Enumerable.Range(0, 15).Select(m => pieces.Count(t => t >= m * 60 && t < m * 60 + 60)))}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  longest wait between two pieces, within each house's first 10 minutes: {LongestWaits(journal)}"));
        }
        var last = journal.Samples[^1];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  at the end ({last.Seconds / 60:F0} min): level {last.Level}, {last.Coins:N0} coins, {last.IncomePerSecond:N0} income per second, tap {last.TapAmount}"));
        Console.WriteLine("  actions: " + string.Join(", ", journal.Counts.OrderByDescending(c => c.Value).Select(c => $"{c.Key} {c.Value:N0}")));
        Console.WriteLine($"  wrote {csv}");
        if (journal.ProblemCount > 0) Console.WriteLine($"  {journal.ProblemCount} problems: " + string.Join("; ", journal.Problems));
    }

    /// <summary>The longest gap between two pieces bought in the first ten minutes of each house.</summary>
    private static string LongestWaits(BotJournal journal)
    {
        var starts = new List<double> { 0 };
        starts.AddRange(journal.HousesCompleted.Select(h => h.Seconds));
        var waits = new List<string>();
        foreach (var start in starts.Take(journal.HousesCompleted.Count + 1).Distinct())
        {
            var times = journal.Pieces.Where(t => t >= start && t < start + 600).ToList();
            if (times.Count < 2) continue;
            var longest = times.Zip(times.Skip(1), (a, b) => b - a).Max();
            waits.Add(string.Create(CultureInfo.InvariantCulture, $"{longest:F0} s from {start / 60:F0} min"));
        }
        return string.Join(", ", waits);
    }

    private static void WriteCsv(string path, BotJournal journal)
    {
        var text = new StringBuilder("minutes,coins,income_per_second,level,gems,tap_amount,houses_complete\n");
        foreach (var s in journal.Samples)
            text.Append(CultureInfo.InvariantCulture, $"{s.Seconds / 60:F3},{s.Coins},{s.IncomePerSecond},{s.Level},{s.Gems},{s.TapAmount},{s.HousesComplete}\n");
        File.WriteAllText(path, text.ToString());
    }

    /// <summary>One panel per player: coins on the left axis, income and level on two right axes, the houses as dashed lines.</summary>
    private static void WriteChart(string path, List<(BotProfile Profile, BotJournal Journal)> played, int seed)
    {
        var multiplot = new Multiplot();
        multiplot.AddPlots(played.Count);
        var span = played.Max(p => p.Journal.Samples[^1].Seconds / 60);
        for (var i = 0; i < played.Count; i++)
        {
            var (profile, journal) = played[i];
            var plot = multiplot.GetPlot(i);
            var minutes = journal.Samples.Select(s => s.Seconds / 60).ToArray();
            plot.Title($"The {profile.Name} player (seed {seed}): {profile.Describe()}", size: 13);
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
                line.LegendText = $"{title} built ({seconds / 60:F0} min)";
            }
            plot.Axes.SetLimitsX(0, span);
            plot.ShowLegend(Alignment.UpperLeft);
        }
        multiplot.SavePng(path, 1000, 480 * played.Count);
    }
}
