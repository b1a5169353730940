/*
 * Checks the gift calendar from both sides: the built-in one must agree with the reward table that
 * claims pay from, and GiftCatalogue.Parse must refuse faulty text with a message that names the
 * slot.
 */
namespace HouseMiner.Game.Tests.content;

public class GiftCatalogueTests
{
    [Fact]
    public void The_built_in_calendar_has_seven_days_in_order_each_showing_what_its_claim_pays()
    {
        var days = GiftCatalogue.LoadBuiltIn();
        Assert.Equal(Enum.GetValues<Day>(), days.Select(d => d.Day));
        // Compared position by position, so an amount changed in the calendar has to be changed in
        // the reward table too.
        Assert.Equal(GiftReward.Table, days.Select(d => d.Shown));
    }

    /// <summary>
    /// Slots are raw JSON, so a case can hold an unknown field, and no slots at all give an empty
    /// list.
    /// </summary>
    private static string Calendar(params string[] days) => "{ \"days\": [ " + string.Join(", ", days) + " ] }";

    [Theory]
    [InlineData("{ \"day\": \"DAY2\", \"reward\": \"coins\", \"amount\": 100000, \"picture\": \"gift_coins\" }",
        "days[0]: slot 1 of the calendar must be DAY1, got DAY2")]
    [InlineData("{ \"day\": \"DAY1\", \"reward\": \"coins\", \"amount\": 50000, \"picture\": \"gift_coins\" }",
        "days[0]: shows coins 50000, but a claim of this slot pays 5000 coins")]
    [InlineData("{ \"day\": \"DAY1\", \"reward\": \"gems\", \"amount\": 5000, \"picture\": \"gift_gems\" }",
        "days[0]: shows gems 5000, but a claim of this slot pays 5000 coins")]
    [InlineData("{ \"day\": \"DAY1\", \"reward\": \"hats\", \"amount\": 5000, \"picture\": \"gift_coins\" }",
        "days[0]: reward must be one of coins, gems, got \"hats\"")]
    [InlineData("{ \"day\": \"DAY1\", \"reward\": \"coins\", \"amount\": 5000, \"picture\": \"gift_coins\", \"colour\": 1 }",
        "days[0]: unknown field colour")]
    public void A_bad_slot_is_rejected_with_its_place(string slot, string message)
    {
        // A calendar may hold a single slot, so the slot's own fault is what gets reported, not
        // the missing six.
        var e = Assert.Throws<CatalogueException>(() => GiftCatalogue.Parse(Calendar(slot)));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_calendar_needs_one_to_seven_slots()
    {
        Assert.Equal("gift calendar: days must hold 1 to 7 entries, got 0",
            Assert.Throws<CatalogueException>(() => GiftCatalogue.Parse(Calendar())).Message);
        Assert.StartsWith("gift calendar: not valid JSON", Assert.Throws<CatalogueException>(() => GiftCatalogue.Parse("{ days")).Message);
    }
}
