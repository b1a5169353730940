using HouseMiner.Testing;

namespace HouseMiner.Game.Tests;

/// <summary>The bot player itself: that it plays as its profile says, so the balance it measures is the game's.</summary>
[Collection("Scene")]
public sealed class PlayerBotTests
{
    [Fact]
    public void Back_at_a_closed_game_the_casual_player_collects_the_card_first_and_does_not_look_away_at_once()
    {
        using var bot = PlayerBot.InNewGame(seed: 1, BotProfile.Casual);
        while (bot.Journal.Count("closed") == 0 && bot.Seconds < 3600) bot.Play(1);
        Assert.Equal(1, bot.Journal.Count("closed"));
        var (back, looks) = (bot.Seconds, bot.Journal.Count("focus loss"));

        bot.Play(60);
        Assert.True(bot.Journal.ProblemCount == 0, string.Join(Environment.NewLine, bot.Journal.Problems));
        var card = Assert.Single(bot.Journal.AwayEarnings);
        Assert.InRange(card.Seconds - back, 0, 3 * BotProfile.Casual.ThinkSeconds);
        // A look elsewhere comes about every two minutes of play, the first of them not in the return's first minute.
        Assert.Equal(looks, bot.Journal.Count("focus loss"));
    }
}
