/*
 * Checks the counts of play time, taps, coins, gems and pieces against independent sources: a
 * bot's journal, or amounts a test has just added itself. The counts live in Main.Statistics while
 * the game runs and go to a JSON file beside the save, which the next start reads. The tests
 * follow them through both, then feed in damaged files to see them set aside and counting begin
 * anew.
 */
using System.Text.Json.Nodes;
using HouseMiner.Engine;
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.statistics;

/// <summary>The statistics: what they count, kept in a file of their own across restarts, shown in their panel.</summary>
[Collection("Scene")]
public class StatisticsTests
{
    [Fact]
    public void A_bots_play_through_sums_up_to_what_its_journal_says_it_did_across_a_restart()
    {
        // The bot keeps its journal across the restart, so the sums below match only if the
        // statistics were written at the stop and read back at the start.
        using var bot = PlayerBot.InNewGame(seed: 5);
        bot.Play(8 * 60);
        bot.Restart();
        bot.Play(7 * 60);
        var s = bot.Game.Main.Statistics;
        var journal = bot.Journal;
        Assert.Empty(journal.Problems);

        Assert.Equal(journal.Count("tap"), s.Taps);
        Assert.Equal(journal.Pieces.Count, s.PiecesBuilt);
        // The journal has a separate key for each kind of video, so the keys ending in " video"
        // are added up.
        Assert.Equal(journal.Counts.Where(c => c.Key.EndsWith(" video", StringComparison.Ordinal)).Sum(c => c.Value), s.VideosWatched);
        Assert.InRange(s.SecondsPlayed, bot.Seconds - 0.1, bot.Seconds + 0.1);
        // Guards against a dull run in which the comparisons above would hold with zeros.
        Assert.True(journal.Pieces.Count > 20 && s.VideosWatched > 0 && s.CoinsFromIncome > 0 && s.CoinsFromRewards > 0 && s.GemsSpent > 0,
            journal.Summary());
        // Every coin earned was spent or is still held: the coins held never exceed what was earned.
        Assert.True(s.CoinsEarned >= bot.Game.Manager.CoinsCount);
        // The three sources share out the earned coins without rest or overlap.
        Assert.Equal(s.CoinsEarned, s.CoinsFromTaps + s.CoinsFromIncome + s.CoinsFromRewards);
        Assert.True(s.BestIncome >= bot.Game.Manager.AutoCraftCount && s.BestIncome > 0);
        // Fifteen minutes of play: one income sample every three minutes.
        Assert.Equal(5, s.IncomeHistory().Length);
        // Time is counted per house only within the time played; the 0.1 allows for rounding.
        Assert.True(s.HouseSeconds.Sum() > 0 && s.HouseSeconds.Sum() <= s.SecondsPlayed + 0.1);

        // The save file holds none of it; the statistics file holds it all, and the panel shows it.
        Assert.Contains($"\"taps\":{s.Taps}", File.ReadAllText(Path.Combine(bot.Game.DataFolder, Statistics.FileName)));
        Assert.DoesNotContain("taps", SaveJson.Write(bot.Game.Manager.save));
        bot.Game.Tap(bot.Game.Menu.settingsBtn);
        bot.Game.Tap(bot.Game.Menu.statisticsBtn);
        Assert.True(bot.Game.Menu.statisticsPanel.ActiveSelf);
        Assert.Equal(NumberFormat.ReturnNumber((int)s.Taps), bot.Game.Menu.statisticsScreen.values[1].Text);
    }

    [Fact]
    public void Gems_earned_and_spent_and_the_sources_of_coins_are_counted_apart()
    {
        using var game = TestGame.StartNew();
        var s = game.Main.Statistics;
        game.Manager.AutoCraftCount = 40;
        // Long enough for one income payment of 40 and too short for a second. The coins are read
        // after it, so the difference below is the tap's alone.
        game.RunFor(1.6f);
        var before = game.Manager.CoinsCount;
        game.Tap(game.Main.MiningButton);
        var tapped = game.Manager.CoinsCount - before;
        game.Manager.AddCoins(500);
        game.Manager.AddGems(30);
        // Lowering GemCount directly counts as spending, and must not reduce the 30 earned.
        game.Manager.GemCount -= 12;

        Assert.Equal(1, s.Taps);
        Assert.Equal(tapped, s.CoinsFromTaps);
        Assert.Equal(40, s.CoinsFromIncome);
        Assert.Equal(500, s.CoinsFromRewards);
        Assert.Equal(30, s.GemsEarned);
        Assert.Equal(12, s.GemsSpent);
    }

    [Fact]
    public void The_statistics_file_is_written_at_every_save_moment_and_read_at_the_next_start()
    {
        using var game = TestGame.StartNew();
        game.Tap(game.Main.MiningButton);
        // Runs just past one sample, which writes the file without the game being closed or losing
        // focus.
        game.RunFor(Statistics.SampleSeconds + 1);
        var file = Path.Combine(game.DataFolder, Statistics.FileName);
        Assert.True(File.Exists(file));
        // Written straight from the counts, the file holds the text of their JSON object.
        game.LoseFocus();
        Assert.Equal(game.Main.Statistics.ToJson().ToJsonString(), File.ReadAllText(file));

        using var next = game.Restart();
        var s = next.Main.Statistics;
        Assert.Equal(1, s.Taps);
        Assert.InRange(s.SecondsPlayed, Statistics.SampleSeconds, Statistics.SampleSeconds + 2);
        Assert.Single(s.IncomeHistory());
        // No temporary file may remain after the writes.
        Assert.Empty(Directory.GetFiles(next.DataFolder, "*.tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{"version": 2, "taps": 5}""")]
    [InlineData("""{"version": 1, "taps": -5}""")]
    [InlineData("""{"version": 1, "taps": 1.5}""")]
    [InlineData("""{"version": 1, "taps": "many"}""")]
    [InlineData("""{"version": 1, "income": [1, null]}""")]
    public void A_damaged_statistics_file_is_kept_aside_logged_and_the_counts_start_again(string content)
    {
        // The file has to be in the folder before the game starts, because the statistics are read
        // at start-up.
        var folder = TestGame.NewFolder();
        File.WriteAllText(Path.Combine(folder, Statistics.FileName), content);
        using var game = TestGame.StartIn(folder, ownsFolder: true);

        var s = game.Main.Statistics;
        Assert.Equal(0, s.Taps);
        // Compared to one decimal, as start-up may already have counted a little time.
        Assert.Equal(0, s.SecondsPlayed, 1);
        var aside = Assert.Single(Directory.GetFiles(folder, "statistics.unreadable-*.json"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(game.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("statistics file could not be read"));

        // The next save moment writes a good file under the usual name again, now that the damaged
        // one has been moved aside.
        game.LoseFocus();
        Assert.Equal(1, (int)JsonNode.Parse(File.ReadAllText(Path.Combine(folder, Statistics.FileName)))!["version"]!);
    }
}
