namespace HouseMiner.Game;

/// <summary>One slot of the gift calendar as the catalogue defines it: its day, what it shows and its picture.</summary>
public sealed record GiftDayDefinition(Day Day, GiftReward Shown, string Picture);

/// <summary>
/// Reads and checks the gift calendar (content/gift_days.json): one to seven slots, days in calendar
/// order, each showing exactly the reward that a claim of that slot pays.
/// </summary>
public static class GiftCatalogue
{
    public const string ResourceName = "content/gift_days.json";
    private const string What = "gift calendar";

    public static IReadOnlyList<GiftDayDefinition> LoadBuiltIn() => Parse(CatalogueFields.BuiltInText(ResourceName, What));

    public static IReadOnlyList<GiftDayDefinition> Parse(string json)
    {
        using var document = CatalogueFields.Document(json, What);
        var root = new CatalogueFields(document.RootElement, What);
        var entries = root.Array("days", 1, GiftReward.Table.Count);
        root.RejectUnknown();
        var days = new List<GiftDayDefinition>();
        for (var i = 0; i < entries.Count; i++)
        {
            var f = new CatalogueFields(entries[i], $"days[{i}]");
            var day = Enum.Parse<Day>(f.Choice("day", Enum.GetNames<Day>()));
            var kind = f.Choice("reward", "coins", "gems");
            var amount = f.Int("amount", 1, int.MaxValue);
            var picture = f.Text("picture");
            f.RejectUnknown();
            if ((int)day != i + 1)
                throw f.Fail($"slot {i + 1} of the calendar must be DAY{i + 1}, got {day}");
            var shown = kind == "coins" ? new GiftReward(amount, 0) : new GiftReward(0, amount);
            if (shown != GiftReward.Table[i])
                throw f.Fail($"shows {kind} {amount}, but a claim of this slot pays {GiftReward.Table[i]}");
            days.Add(new GiftDayDefinition(day, shown, picture));
        }
        return days;
    }
}
