/*
 * Checks the rules for idle earnings, both the built-in set that comes with GameContent and small
 * JSON texts handed to IdleCatalogue.Parse. Catalogue builds each text from valid defaults, so a
 * test replaces just the field it is about. The rate and cap cases need Parse alone. The reward
 * cases go on to join the parsed rules with the built-in houses in a GameContent, and accept the
 * CatalogueException from either step.
 */
namespace HouseMiner.Game.Tests.content;

public class IdleCatalogueTests
{
    /// <summary>
    /// Lists the built-in houses by name and in order, so that a rejected text differs from a good
    /// one only in the field under test.
    /// </summary>
    private const string Rewards = "[ { \"house\": \"Log Cabin\", \"coins\": 1 }, { \"house\": \"Town House\", \"coins\": 2 }, { \"house\": \"Stone Manor\", \"coins\": 3 } ]";

    /// <summary>
    /// The arguments go in as raw JSON: a string must bring its own quotes, as \"half\" does, and
    /// 3.5 goes in bare.
    /// </summary>
    private static string Catalogue(string rate = "0.5", string cap = "4", string rewards = Rewards) =>
        $"{{ \"awayRate\": {rate}, \"awayCapHours\": {cap}, \"completionRewards\": {rewards} }}";

    [Fact]
    public void The_built_in_rules_pay_a_share_of_the_income_up_to_a_cap_and_a_reward_for_every_house()
    {
        var content = GameContent.LoadBuiltIn();
        var rules = content.Idle;
        Assert.InRange(rules.AwayRate, IdleCatalogue.MinRate, IdleCatalogue.MaxRate);
        Assert.InRange(rules.AwayCapHours, IdleCatalogue.MinCapHours, IdleCatalogue.MaxCapHours);
        // Compares count, order and spelling at once, so a house added or moved without its reward
        // fails here.
        Assert.Equal(content.Houses.Select(h => h.Title), rules.CompletionRewards.Select(r => r.House));
        Assert.All(rules.CompletionRewards, r => Assert.True(r.Coins > 0));
    }

    /// <summary>
    /// The whole message is compared, limits included, so moving a limit means changing these texts
    /// too. A value of the wrong type gets a shorter message without the range.
    /// </summary>
    [Theory]
    [InlineData("0.05", "4", "idle earnings catalogue: awayRate must be a number from 0.1 to 0.667, got 0.05")]
    [InlineData("0.7", "4", "idle earnings catalogue: awayRate must be a number from 0.1 to 0.667, got 0.7")]
    [InlineData("\"half\"", "4", "idle earnings catalogue: awayRate must be a number, got \"half\"")]
    [InlineData("0.5", "3.5", "idle earnings catalogue: awayCapHours must be a number from 4 to 72, got 3.5")]
    [InlineData("0.5", "100", "idle earnings catalogue: awayCapHours must be a number from 4 to 72, got 100")]
    public void A_rate_below_a_tenth_or_above_what_an_open_game_pays_and_a_cap_under_four_hours_are_rejected(string rate, string cap, string message)
    {
        var e = Assert.Throws<CatalogueException>(() => IdleCatalogue.Parse(Catalogue(rate, cap)));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// The index in a message counts from 0 and the house number from 1: with the last two houses
    /// swapped, completionRewards[1] is held against house 2.
    /// </summary>
    [Theory]
    [InlineData("[ { \"house\": \"Log Cabin\", \"coins\": 0 } ]", "completionRewards[0]: coins must be")]
    [InlineData("[ { \"house\": \"Log Cabin\", \"coins\": 5, \"gems\": 1 } ]", "completionRewards[0]: unknown field gems")]
    [InlineData("[ { \"house\": \"Log Cabin\", \"coins\": 1 }, { \"house\": \"Town House\", \"coins\": 2 } ]",
        "idle earnings catalogue: completionRewards has no entry for house 3, \"Stone Manor\"")]
    [InlineData("[ { \"house\": \"Log Cabin\", \"coins\": 1 }, { \"house\": \"Stone Manor\", \"coins\": 2 }, { \"house\": \"Town House\", \"coins\": 3 } ]",
        "idle earnings catalogue: completionRewards[1] names \"Stone Manor\", but house 2 is \"Town House\"")]
    [InlineData(
        "[ { \"house\": \"Log Cabin\", \"coins\": 1 }, { \"house\": \"Town House\", \"coins\": 2 }, { \"house\": \"Stone Manor\", \"coins\": 3 }, { \"house\": \"Castle\", \"coins\": 4 } ]",
        "idle earnings catalogue: completionRewards[3] names \"Castle\", but the house catalogue has 3 houses")]
    public void Completion_rewards_must_name_every_house_in_order_with_a_positive_amount(string rewards, string message)
    {
        var e = Assert.Throws<CatalogueException>(() =>
        {
            var rules = IdleCatalogue.Parse(Catalogue(rewards: rewards));
            _ = new GameContent(HouseCatalogue.LoadBuiltIn(), UpgradeCatalogue.LoadBuiltIn(), idle: rules);
        });
        // Only the start is compared, because the first case leaves out the end of its message.
        Assert.StartsWith(message, e.Message);
    }
}
