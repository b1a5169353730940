using HouseMiner.Testing;

namespace HouseMiner.Game.Tests;

/// <summary>
/// The catalogue's prices as the bot's two players meet them in a new game, tutorial first: how long the
/// first house takes each of them, and whether its first minutes go quickly. The figures are game time
/// of a seeded game, so they do not depend on the machine. The later houses are the soak's.
/// </summary>
[Collection("Scene")]
public sealed class BalanceTests
{
    [Fact]
    public void The_first_house_takes_a_steady_player_about_twenty_minutes_and_a_casual_one_at_least_twice_as_long()
    {
        var steady = PlayFirstHouse(BotProfile.Steady);
        var casual = PlayFirstHouse(BotProfile.Casual);

        var (steadyMinutes, casualMinutes) = (steady.HousesCompleted[0].Seconds / 60, casual.HousesCompleted[0].Seconds / 60);
        Assert.InRange(steadyMinutes, 15, 25);
        Assert.True(casualMinutes >= 2 * steadyMinutes, $"the casual player built the first house in {casualMinutes:F1} minutes, the steady one in {steadyMinutes:F1}");

        foreach (var (journal, who) in new[] { (steady, "steady"), (casual, "casual") })
        {
            Assert.True(journal.Pieces[0] < 10, $"{who}: the first piece came at {journal.Pieces[0]:F0} s");
            Assert.True(journal.ElementsCompleted[0].Seconds < 120, $"{who}: the first element was complete at {journal.ElementsCompleted[0].Seconds:F0} s");
            // Early on a piece follows another within a minute of play, time away from the game not counted.
            var early = journal.Pieces.TakeWhile(t => t < 30 * 60).ToList();
            for (var i = 1; i < early.Count; i++)
            {
                var wait = early[i] - early[i - 1] - journal.AwayBetween(early[i - 1], early[i]);
                Assert.True(wait <= 60, $"{who}: {wait:F0} s of play without a piece before {early[i] / 60:F1} min");
            }
        }
    }

    private static BotJournal PlayFirstHouse(BotProfile profile)
    {
        using var bot = PlayerBot.InNewGame(seed: 1, profile);
        while (bot.Journal.HousesCompleted.Count == 0 && bot.Seconds < 4 * 3600) bot.Play(60);
        Assert.True(bot.Journal.ProblemCount == 0, string.Join(Environment.NewLine, bot.Journal.Problems));
        Assert.NotEmpty(bot.Journal.HousesCompleted);
        return bot.Journal;
    }
}
