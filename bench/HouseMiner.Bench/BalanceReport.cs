using System.Globalization;
using System.Text;
using HouseMiner.Game;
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
        var hours = Program.Option(args, "--hours", 16.0);
        var seed = (int)Program.Option(args, "--seed", 1.0);
        var which = Program.Option(args, "--profile") ?? "both";
        BotProfile[] profiles = which == "both"
            ? [BotProfile.Steady, BotProfile.Casual]
            : [BotProfile.Named(which) ?? throw new ArgumentException($"--profile must be steady, casual or both, got \"{which}\"")];
        var content = Catalogues(args);
        Directory.CreateDirectory(folder);

        var problems = 0;
        var played = new List<(BotProfile Profile, BotJournal Journal)>();
        foreach (var profile in profiles)
        {
            var journal = Play(profile, hours, seed, content);
            played.Add((profile, journal));
            var csv = Path.Combine(folder, $"balance-{profile.Name}.csv");
            WriteCsv(csv, journal);
            Print(profile, journal, seed, csv);
            problems += journal.ProblemCount;
        }
        var chart = Path.Combine(folder, "balance.png");
        WriteChart(chart, played, (content ?? GameContent.LoadBuiltIn()).Houses, seed);
        Console.WriteLine($"wrote {chart}");
        return problems == 0 ? 0 : 1;
    }

    /// <summary>A new game with its tutorial, played until every house is built and a little longer, or for the hours given.</summary>
    private static BotJournal Play(BotProfile profile, double hours, int seed, GameContent? content)
    {
        using var bot = PlayerBot.InNewGame(seed, profile with { SampleSeconds = 10 }, content);
        var houses = bot.Game.Menu.housesInf.Count;
        while (bot.Seconds < hours * 3600)
        {
            bot.Play(60);
            var done = bot.Journal.HousesCompleted;
            if (done.Count == houses && bot.Seconds >= done[^1].Seconds + AfterLastHouse) break;
        }
        bot.Journal.Samples.Add(bot.Sample());
        return bot.Journal;
    }

    /// <summary>
    /// The game's own catalogues, or a house or upgrade catalogue read from the file that --houses or
    /// --upgrades names, to try new prices without building the game again; null for the game's own.
    /// </summary>
    private static GameContent? Catalogues(string[] args)
    {
        string? File(string option) => Program.Option(args, option) is { } path ? System.IO.File.ReadAllText(path) : null;
        var (houses, upgrades) = (File("--houses"), File("--upgrades"));
        if (houses == null && upgrades == null) return null;
        return new GameContent(houses != null ? HouseCatalogue.Parse(houses) : HouseCatalogue.LoadBuiltIn(),
            upgrades != null ? UpgradeCatalogue.Parse(upgrades) : UpgradeCatalogue.LoadBuiltIn());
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
                $"  longest wait between two pieces at the game (time away not counted), in each house's first 10 minutes: {LongestWaits(journal)}"));
        }
        var last = journal.Samples[^1];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  at the end ({last.Seconds / 60:F0} min): level {last.Level}, {last.Coins:N0} coins, {last.IncomePerSecond:N0} income per second, tap {last.TapAmount}"));
        Console.WriteLine("  actions: " + string.Join(", ", journal.Counts.OrderByDescending(c => c.Value).Select(c => $"{c.Key} {c.Value:N0}")));
        Console.WriteLine($"  wrote {csv}");
        if (journal.ProblemCount > 0) Console.WriteLine($"  {journal.ProblemCount} problems: " + string.Join("; ", journal.Problems));
    }

    /// <summary>The longest gap between two pieces bought in the first ten minutes of each house, less the time away in it.</summary>
    private static string LongestWaits(BotJournal journal)
    {
        var starts = new List<double> { 0 };
        starts.AddRange(journal.HousesCompleted.Select(h => h.Seconds));
        var waits = new List<string>();
        foreach (var start in starts.Take(journal.HousesCompleted.Count + 1).Distinct())
        {
            var times = journal.Pieces.Where(t => t >= start && t < start + 600).ToList();
            if (times.Count < 2) continue;
            var longest = times.Zip(times.Skip(1), (a, b) => b - a - journal.AwayBetween(a, b)).Max();
            waits.Add(string.Create(CultureInfo.InvariantCulture, $"{longest:F0} s from {start / 60:F0} min"));
        }
        return string.Join(", ", waits);
    }

    private static void WriteCsv(string path, BotJournal journal)
    {
        var text = new StringBuilder("minutes,coins,income_per_second,level,gems,tap_amount,houses_complete,pieces_built\n");
        foreach (var s in journal.Samples)
            text.Append(CultureInfo.InvariantCulture,
                $"{s.Seconds / 60:F3},{s.Coins},{s.IncomePerSecond},{s.Level},{s.Gems},{s.TapAmount},{s.HousesComplete},{s.PiecesBuilt}\n");
        File.WriteAllText(path, text.ToString());
    }

    /// <summary>
    /// Two panels over the same minutes: the pieces each player has built, with the piece counts at which
    /// each house is complete; below, each player's level and income per second.
    /// </summary>
    private static void WriteChart(string path, List<(BotProfile Profile, BotJournal Journal)> played, IReadOnlyList<HouseDefinition> houses, int seed)
    {
        var multiplot = new Multiplot();
        multiplot.AddPlots(2);
        var (pieces, levels) = (multiplot.GetPlot(0), multiplot.GetPlot(1));
        var span = played.Max(p => p.Journal.Samples[^1].Seconds / 60);
        Color[] colours = [Colors.RoyalBlue, Colors.DarkOrange];

        pieces.Title($"Pieces built by each player of the bot (seed {seed})");
        pieces.YLabel("pieces built");
        var built = 0;
        foreach (var house in houses)
        {
            built += house.PieceCount;
            var line = pieces.Add.HorizontalLine(built);
            line.LinePattern = LinePattern.Dashed;
            line.Color = Colors.Gray;
            var label = pieces.Add.Text($"{house.Title} complete", span * 0.99, built);
            label.LabelAlignment = Alignment.LowerRight;
            label.LabelFontColor = Colors.DimGray;
            label.LabelFontSize = 12;
        }

        levels.Title("Level (left) and income per second (right)");
        levels.XLabel("minutes of play");
        levels.YLabel("level");
        var incomeAxis = levels.Axes.Right;
        incomeAxis.Label.Text = "income per second";

        for (var i = 0; i < played.Count; i++)
        {
            var (profile, journal) = played[i];
            var minutes = journal.Samples.Select(s => s.Seconds / 60).ToArray();
            var finished = journal.HousesCompleted.Count == houses.Count ? $", all built in {journal.HousesCompleted[^1].Seconds / 60:F0} min" : "";

            var count = pieces.Add.ScatterLine(minutes, journal.Samples.Select(s => (double)s.PiecesBuilt).ToArray());
            count.LegendText = $"{profile.Name} player{finished}";
            count.LineWidth = 2;
            count.Color = colours[i % colours.Length];

            var level = levels.Add.ScatterLine(minutes, journal.Samples.Select(s => (double)s.Level).ToArray());
            level.LegendText = $"{profile.Name}: level";
            level.LineWidth = 2;
            level.Color = colours[i % colours.Length];
            level.ConnectStyle = ConnectStyle.StepHorizontal;

            var income = levels.Add.ScatterLine(minutes, journal.Samples.Select(s => (double)s.IncomePerSecond).ToArray());
            income.Axes.YAxis = incomeAxis;
            income.LegendText = $"{profile.Name}: income per second";
            income.LineWidth = 1;
            income.Color = colours[i % colours.Length].WithAlpha(0.45);
        }
        foreach (var plot in new[] { pieces, levels })
        {
            plot.Axes.SetLimitsX(0, span);
            plot.ShowLegend(Alignment.LowerRight);
        }
        pieces.XLabel("minutes of play");
        multiplot.SavePng(path, 1000, 900);
    }
}
