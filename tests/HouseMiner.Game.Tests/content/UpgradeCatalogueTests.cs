/*
 * Checks the upgrade catalogue: the built-in one for completeness and sane numbers, and hand-made
 * JSON for the errors UpgradeCatalogue.Parse reports. The rejected texts are made from the one
 * valid entry in Good, with a single field changed or added, or with the entry repeated.
 */
namespace HouseMiner.Game.Tests.content;

public class UpgradeCatalogueTests
{
    [Fact]
    public void The_built_in_catalogue_has_one_upgrade_of_every_kind()
    {
        var upgrades = UpgradeCatalogue.LoadBuiltIn();
        // Sorting both sides leaves the catalogue free in its order, while a missing or doubled
        // kind still makes the lists differ.
        Assert.Equal(Enum.GetValues<UpgradeType>().OrderBy(k => k), upgrades.Select(u => u.UpgradeType).OrderBy(k => k));
        Assert.All(upgrades, u =>
        {
            Assert.True(u.Price > 0 && u.PriceStep >= 0 && u.StepProgress > 0 && u.MaxProgress > u.StartProgress, u.Title);
        });
    }

    /// <summary>
    /// The test below splits this text at each comma and space, so no value in it may contain that
    /// pair.
    /// </summary>
    private const string Good =
        "\"title\": \"Strong Mortar\", \"subtitle\": \"walls\", \"icon\": \"build_walls\", \"type\": \"WALL\", " +
        "\"price\": 2500, \"priceStep\": 2000, \"start\": 5, \"step\": 5, \"max\": 100";

    [Theory]
    [InlineData("\"type\": \"WALLS\"", "upgrades[0] (\"Strong Mortar\"): type must be one of")]
    [InlineData("\"price\": 0", "upgrades[0] (\"Strong Mortar\"): price must be at least 1, got 0")]
    [InlineData("\"max\": 5", "upgrades[0] (\"Strong Mortar\"): max must be a number from")]
    [InlineData("\"colour\": \"red\"", "upgrades[0] (\"Strong Mortar\"): unknown field colour")]
    public void A_bad_entry_is_rejected_with_its_name(string change, string message)
    {
        // The name keeps its quotes: \"price\" removes the price field but not priceStep. The name
        // colour matches nothing, so that field is simply added. A max of 5 fails because start is
        // 5 as well.
        var name = change.Split(':')[0];
        var fields = Good.Split(", ").Where(f => !f.StartsWith(name, StringComparison.Ordinal)).Append(change);
        var json = "{ \"upgrades\": [ { " + string.Join(", ", fields) + " } ] }";
        var e = Assert.Throws<CatalogueException>(() => UpgradeCatalogue.Parse(json));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void A_second_upgrade_of_one_kind_is_rejected()
    {
        // Only the title changes, so both entries are of the kind WALL and the error must name the
        // second.
        var json = "{ \"upgrades\": [ { " + Good + " }, { " + Good.Replace("Strong Mortar", "More Mortar") + " } ] }";
        var e = Assert.Throws<CatalogueException>(() => UpgradeCatalogue.Parse(json));
        Assert.Equal("upgrades[1] (\"More Mortar\"): a second upgrade of the kind WALL; only the first would count", e.Message);
    }
}
