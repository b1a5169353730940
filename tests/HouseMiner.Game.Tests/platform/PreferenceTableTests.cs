/*
 * Checks that a key in a PreferenceTable holds a single value: writing a number replaces a text
 * and the other way round, and the kind not held reads as if absent.
 */
namespace HouseMiner.Game.Tests.platform;

public class PreferenceTableTests
{
    [Fact]
    public void A_key_holds_the_number_or_the_text_written_last()
    {
        var table = new PreferenceTable();
        Assert.Equal((false, 0, ""), (table.HasKey("k"), table.GetInt("k"), table.GetString("k")));

        table.SetString("k", "text");
        table.SetInt("k", 5);
        Assert.Equal((true, 5, ""), (table.HasKey("k"), table.GetInt("k"), table.GetString("k")));

        table.SetString("k", "again");
        Assert.Equal((true, 0, "again"), (table.HasKey("k"), table.GetInt("k"), table.GetString("k")));
    }
}
