/*
 * Turns simulated play into a balance report: Run reads the options, Play fills one BotJournal per
 * player profile, and WriteCsv, Print and WriteChart only read those journals. The CSV and the
 * printed text come out player by player, while the chart waits until the last player is done
 * because it draws them together. Journal times are seconds since the first start with closed time
 * included, so figures for time at the game subtract AwayBetween. The printing and the chart read
 * the last sample without a check, which holds because Play adds one before it returns. Catalogues
 * also serves the economy model in BalanceBench.
 */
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

    /// <summary>
    /// Returns 1 when any player's journal recorded a problem and 0 otherwise, so a script can tell
    /// a clean run; the CSV files and the chart are written in both cases.
    /// </summary>
    public static int Run(string[] args)
    {
        // The folder counts only as the very first argument; when an option comes first, the
        // output goes to "out".
        var folder = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "out";
        var hours = Program.Option(args, "--hours", 16.0);
        // Options are read as doubles, so the cast drops a fraction: 2.9 plays seed 2.
        var seed = (int)Program.Option(args, "--seed", 1.0);
        var days = Program.Option(args, "--days", 28.0);
        var which = Program.Option(args, "--profile") ?? "all";
        // An unknown name throws here, before the folder is created or any play starts.
        BotProfile[] profiles = which == "all"
            ? [BotProfile.Steady, BotProfile.Casual, BotProfile.Daily]
            : [BotProfile.Named(which) ?? throw new ArgumentException($"--profile must be steady, casual, daily or all, got \"{which}\"")];
        // Null stands for the game's own catalogues; the bot is given it as it is, while the chart
        // further down loads the built-in houses itself because it needs their piece counts.
        var content = Catalogues(args);
        Directory.CreateDirectory(folder);

        var problems = 0;
        var played = new List<(BotProfile Profile, BotJournal Journal)>();
        foreach (var profile in profiles)
        {
            // The once-a-day player is capped by --days and the others by --hours, since most of
            // its time is spent closed: 28 days become 672 hours of game time.
            var journal = Play(profile, profile.OnceADay ? days * 24 : hours, seed, content);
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

    /// <summary>A new game with its tutorial, played until every house is built and a little longer, or for the hours given (closed time included).</summary>
    private static BotJournal Play(BotProfile profile, double hours, int seed, GameContent? content)
    {
        // The profile is copied with a sample every 10 seconds, so the caller's profile keeps its
        // own interval.
        using var bot = PlayerBot.InNewGame(seed, profile with { SampleSeconds = 10 }, content);
        var houses = bot.Game.Menu.housesInf.Count;
        while (bot.Seconds < hours * 3600)
        {
            // The cap and the finish are checked only between these calls, so play can run a
            // little past either.
            bot.Play(60);
            var done = bot.Journal.HousesCompleted;
            // The count is tested first, so the last completion is read only once every house is
            // in the list. With the last house done at 36,000 s, play stops at the first check
            // from 36,600 s on.
            if (done.Count == houses && bot.Seconds >= done[^1].Seconds + AfterLastHouse) break;
        }
        // Records the closing state, which may fall between two regular samples. It also
        // guarantees at least one sample, which Print and WriteChart rely on.
        bot.Journal.Samples.Add(bot.Sample());
        return bot.Journal;
    }

    /// <summary>
    /// The game's own catalogues, or a house, upgrade or idle-earnings catalogue read from the file that
    /// --houses, --upgrades or --idle names, to try new prices without building the game again; null for the game's own.
    /// </summary>
    internal static GameContent? Catalogues(string[] args)
    {
        // The local function takes the name File in this method, so the class has to be written
        // out as System.IO.File.
        string? File(string option) => Program.Option(args, option) is { } path ? System.IO.File.ReadAllText(path) : null;
        var (houses, upgrades, idle) = (File("--houses"), File("--upgrades"), File("--idle"));
        if (houses == null && upgrades == null && idle == null) return null;
        // Each option replaces its own catalogue alone: a missing houses or upgrades file falls
        // back to the built-in one here, while a missing idle file is handed on as null.
        return new GameContent(houses != null ? HouseCatalogue.Parse(houses) : HouseCatalogue.LoadBuiltIn(),
            upgrades != null ? UpgradeCatalogue.Parse(upgrades) : UpgradeCatalogue.LoadBuiltIn(),
            idle: idle != null ? IdleCatalogue.Parse(idle) : null);
    }

    private static void Print(BotProfile profile, BotJournal journal, int seed, string csv)
    {
        Console.WriteLine($"{profile.Name} player (seed {seed}): {profile.Describe()}");
        // Holds when the previous house was finished, so each line shows the time that house alone
        // took; the first counts from the start of the game.
        var before = 0.0;
        foreach (var (seconds, _, title) in journal.HousesCompleted)
        {
            // Takes the last level reached no later than the house was finished, which relies on
            // Levels being in time order.
            var level = journal.Levels.LastOrDefault(l => l.Seconds <= seconds).Level;
            // A house finished at 90,000 s with 86,000 s away before it prints as 1.04 days, 67
            // min of it at the game.
            var played = seconds - journal.AwayBetween(0, seconds);
            var closed = profile.AwaySeconds > 0
                ? string.Create(CultureInfo.InvariantCulture, $" ({seconds / 86400:F2} days; {played / 60:F0} min of it at the game)")
                : "";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {title,-12} built in {(seconds - before) / 60,6:F1} min, at {seconds / 60,6:F1} min{closed}, level {level}"));
            before = seconds;
        }
        var pieces = journal.Pieces;
        if (pieces.Count > 0)
        {
            // NaN is printed when no element was completed, instead of a zero that would read as
            // an instant success.
            var firstElement = journal.ElementsCompleted.Count > 0 ? journal.ElementsCompleted[0].Seconds : double.NaN;
            // The minutes are half-open: a piece bought at exactly 60 s counts in the second
            // minute, not in both.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  first piece at {pieces[0]:F0} s, first element complete at {firstElement / 60:F1} min; " +
                $"pieces bought in each of the first 15 minutes: {string.Join(" ", Enumerable.Range(0, 15).Select(m => pieces.Count(t => t >= m * 60 && t < m * 60 + 60)))}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  longest wait between two pieces at the game (time away not counted), in each house's first 10 minutes: {LongestWaits(journal)}"));
        }
        var away = journal.AwayEarnings;
        if (away.Count > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  time away paid {away.Count} times, {away.Sum(a => a.Coins):N0} coins in all (videos' doubling included), " +
                $"{away.Sum(a => a.AwaySeconds) / 3600:F1} h counted of {journal.Away.Sum(a => a.To - a.From) / 3600:F1} h closed"));
        foreach (var (seconds, house, coins) in journal.CompletionRewards)
        {
            var moving = journal.MovingOn.FirstOrDefault(m => m.House == house);
            // Any decides whether the cost is shown, because FirstOrDefault alone would let a
            // house with no entry pass for one that cost nothing.
            var cost = journal.MovingOn.Any(m => m.House == house)
                ? string.Create(CultureInfo.InvariantCulture,
                    $"; moving on cost {moving.Coins:N0} coins over {moving.Seconds / 60:F1} min of play{(moving.CaughtUp ? "" : " (not caught up at the end)")}")
                : "";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  completion reward of house {house + 1}: {coins:N0} coins{cost}"));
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
        // Each completion opens the next house's window. The last one opens a window too, which is
        // skipped below when fewer than two pieces were bought in it.
        var starts = new List<double> { 0 };
        starts.AddRange(journal.HousesCompleted.Select(h => h.Seconds));
        var waits = new List<string>();
        foreach (var start in starts.Take(journal.HousesCompleted.Count + 1).Distinct())
        {
            // The ten minutes are elapsed time, closed time included: a house begun at 1,200 s
            // covers pieces from 1,200 s up to, but not including, 1,800 s.
            var times = journal.Pieces.Where(t => t >= start && t < start + 600).ToList();
            // One piece makes no gap, and Max would throw on the empty sequence.
            if (times.Count < 2) continue;
            // Pairs each piece with the next, so Pieces must be in time order. Pieces at 100, 130
            // and 400 s with 200 s away in the second gap give 30 and 70, so 70 is reported.
            var longest = times.Zip(times.Skip(1), (a, b) => b - a - journal.AwayBetween(a, b)).Max();
            waits.Add(string.Create(CultureInfo.InvariantCulture, $"{longest:F0} s from {start / 60:F0} min"));
        }
        return string.Join(", ", waits);
    }

    private static void WriteCsv(string path, BotJournal journal)
    {
        // The column names must stay in the order of the values appended below. Those are
        // formatted with the invariant culture, since a decimal comma would split a column.
        var text = new StringBuilder("minutes,coins,income_per_second,level,gems,tap_amount,houses_complete,pieces_built\n");
        // Minutes since the first start, time closed included.
        foreach (var s in journal.Samples)
            text.Append(CultureInfo.InvariantCulture,
                $"{s.Seconds / 60:F3},{s.Coins},{s.IncomePerSecond},{s.Level},{s.Gems},{s.TapAmount},{s.HousesComplete},{s.PiecesBuilt}\n");
        File.WriteAllText(path, text.ToString());
    }

    /// <summary>
    /// Two panels over the same minutes: the pieces each player has built, with the piece counts at which
    /// each house is complete; below, each player's level and income per second.
    /// </summary>
    private static void WriteChart(string path, List<(BotProfile Profile, BotJournal Journal)> all, IReadOnlyList<HouseDefinition> houses, int seed)
    {
        // The players of an afternoon share the minutes; the daily player, over weeks, has a panel of days.
        var played = all.Where(p => !p.Profile.OnceADay).ToList();
        var daily = all.Where(p => p.Profile.OnceADay).ToList();
        var multiplot = new Multiplot();
        // The third panel is needed only when afternoon players and the daily player are drawn
        // together.
        multiplot.AddPlots(played.Count > 0 && daily.Count > 0 ? 3 : 2);
        // With the daily player alone there are no minutes to share, and Max over the empty list
        // below would throw, so its panel is drawn by itself.
        if (played.Count == 0)
        {
            DailyPanel(multiplot.GetPlot(0), daily[0].Journal, houses);
            multiplot.SavePng(path, 1000, 600);
            return;
        }
        var (pieces, levels) = (multiplot.GetPlot(0), multiplot.GetPlot(1));
        // The longest run sets the width of both panels, so the same minute lines up in each; a
        // player who ended sooner has a shorter line.
        var span = played.Max(p => p.Journal.Samples[^1].Seconds / 60);
        Color[] colours = [Colors.RoyalBlue, Colors.DarkOrange];

        pieces.Title($"Pieces built by each player of the bot (seed {seed})");
        pieces.YLabel("pieces built");
        // Adds up over the houses, because the curve counts pieces across all of them: houses of
        // 100 and 150 pieces get lines at 100 and 250.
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
        levels.XLabel("minutes since the first start");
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
            // The completion rewards, where each house was finished.
            foreach (var (seconds, house, coins) in journal.CompletionRewards)
            {
                // House is a zero-based index, so house + 1 houses are summed, which puts the
                // diamond on that house's dashed line.
                var at = houses.Take(house + 1).Sum(h => h.PieceCount);
                pieces.Add.Marker(seconds / 60, at, MarkerShape.FilledDiamond, 9, colours[i % colours.Length]);
                var label = pieces.Add.Text($"+{GameManager.ReturnNumber(coins)}", seconds / 60, at);
                label.LabelAlignment = Alignment.UpperLeft;
                label.LabelFontSize = 11;
                label.LabelFontColor = colours[i % colours.Length];
            }

            var level = levels.Add.ScatterLine(minutes, journal.Samples.Select(s => (double)s.Level).ToArray());
            level.LegendText = $"{profile.Name}: level";
            level.LineWidth = 2;
            level.Color = colours[i % colours.Length];
            // A level holds until it rises, so it is drawn in steps rather than as a slope through
            // levels that don't exist.
            level.ConnectStyle = ConnectStyle.StepHorizontal;

            var income = levels.Add.ScatterLine(minutes, journal.Samples.Select(s => (double)s.IncomePerSecond).ToArray());
            // Income is moved to the right axis, since on the left one its larger numbers would
            // flatten the level curve.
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
        pieces.XLabel("minutes since the first start (the casual player's time closed included); diamonds: completion rewards");
        // Panel 2 exists here, because this point is reached only with afternoon players present
        // and a daily player then makes the count three.
        if (daily.Count > 0) DailyPanel(multiplot.GetPlot(2), daily[0].Journal, houses);
        multiplot.SavePng(path, 1000, daily.Count > 0 ? 1300 : 900);
    }

    /// <summary>The daily player over its days: pieces built, and the coins each return paid for the time away.</summary>
    private static void DailyPanel(Plot plot, BotJournal journal, IReadOnlyList<HouseDefinition> houses)
    {
        var finished = journal.HousesCompleted.Count == houses.Count ? $", all built on day {journal.HousesCompleted[^1].Seconds / 86400 + 1:F0}" : "";
        plot.Title("The daily player: 15 minutes a day, the game closed in between");
        plot.XLabel("days since the first start");
        plot.YLabel("pieces built");
        // Everything placed along this panel's x axis is divided by 86,400 as well, so curve,
        // diamonds and bars share one scale of days.
        var days = journal.Samples.Select(s => s.Seconds / 86400).ToArray();
        var line = plot.Add.ScatterLine(days, journal.Samples.Select(s => (double)s.PiecesBuilt).ToArray());
        line.LegendText = "daily player" + finished;
        line.LineWidth = 2;
        line.Color = Colors.SeaGreen;
        var built = 0;
        foreach (var house in houses)
        {
            built += house.PieceCount;
            var h = plot.Add.HorizontalLine(built);
            h.LinePattern = LinePattern.Dashed;
            h.Color = Colors.Gray;
        }
        foreach (var (seconds, house, coins) in journal.CompletionRewards)
        {
            var at = houses.Take(house + 1).Sum(h => h.PieceCount);
            plot.Add.Marker(seconds / 86400, at, MarkerShape.FilledDiamond, 9, Colors.SeaGreen);
            var label = plot.Add.Text($"+{GameManager.ReturnNumber(coins)}", seconds / 86400, at);
            label.LabelAlignment = Alignment.UpperLeft;
            label.LabelFontSize = 11;
        }
        if (journal.AwayEarnings.Count > 0)
        {
            var right = plot.Axes.Right;
            right.Label.Text = "coins paid for the time away, each return";
            var bars = plot.Add.Bars(journal.AwayEarnings.Select(a => a.Seconds / 86400).ToArray(),
                journal.AwayEarnings.Select(a => (double)a.Coins).ToArray());
            bars.Axes.YAxis = right;
            bars.Color = Colors.Orange.WithAlpha(0.6);
            // The width is in axis units, here days: 0.3 is about seven hours, so returns a day
            // apart stay separate bars.
            foreach (var bar in bars.Bars) bar.Size = 0.3;
            bars.LegendText = "time away paid (bars)";
        }
        plot.ShowLegend(Alignment.UpperLeft);
    }
}
