using HouseMiner.Engine;
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests;

/// <summary>
/// Ten hours of game time in one run, played by the bot: nothing throws, nothing reaches the log as an
/// error, no counter goes below zero, every action has its effect and every save holds the game. The
/// same run's memory and step-rate figures are the soak benchmark's (bench -- soak).
/// </summary>
[Collection("Scene")]
public sealed class SoakTests
{
    [Fact]
    public void Ten_hours_of_play_in_one_run_build_every_house_without_a_fault()
    {
        using var bot = PlayerBot.InNewGame(seed: 11);
        var game = bot.Game;

        bot.Play(10 * 3600);

        var journal = bot.Journal;
        Assert.True(journal.ProblemCount == 0, string.Join(Environment.NewLine, journal.Problems));
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(game.Menu.housesInf.Count, journal.HousesCompleted.Count);
        // Each house takes this steady player longer than the one before: about twenty minutes, an hour, two.
        var built = journal.HousesCompleted.Select(h => h.Seconds / 60).Prepend(0).ToList();
        var minutes = built.Zip(built.Skip(1), (before, after) => after - before).ToList();
        Assert.True(minutes[0] is >= 15 and <= 25 && minutes[1] is >= 45 and <= 75 && minutes[2] is >= 90 and <= 150,
            "minutes per house: " + string.Join(", ", minutes.Select(m => m.ToString("F1"))));
        Assert.True(journal.Count("focus loss") >= 250, journal.Summary());
        Assert.Equal(1, journal.Count("daily gift"));
    }
}
