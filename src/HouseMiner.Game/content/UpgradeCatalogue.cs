/*
 * Turns the JSON list of upgrades into checked, immutable definitions, and a definition into the
 * mutable item the game plays with. Parsing reads the entries in file order and hands each one the
 * definitions read before it, so that a repeated kind is refused. The first bad entry stops the
 * whole load with an exception.
 */
using System.Text.Json;
using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>One upgrade as the catalogue defines it.</summary>
public sealed record UpgradeDefinition(
    string Title,
    string Subtitle,
    string Icon,
    int Price,
    int PriceStep,
    float StartProgress,
    float StepProgress,
    float MaxProgress,
    UpgradeType UpgradeType)
{
    /// <summary>
    /// Makes a new item at each call, with progress at its start value, so changes made in play
    /// never reach the definition.
    /// </summary>
    public ItemsForUpgrade ToItem() => new()
    {
        title = Title,
        subtitle = Subtitle,
        icon = new Sprite(Icon),
        price = Price,
        priceStep = PriceStep,
        currentProgress = StartProgress,
        stepProgress = StepProgress,
        maxProgress = MaxProgress,
        upgradeType = UpgradeType,
    };
}

/// <summary>Reads and checks the upgrade catalogue (content/upgrades.json): one upgrade per kind at most.</summary>
public static class UpgradeCatalogue
{
    public const string ResourceName = "content/upgrades.json";
    private const string What = "upgrade catalogue";

    public static IReadOnlyList<UpgradeDefinition> LoadBuiltIn() => Parse(CatalogueFields.BuiltInText(ResourceName, What));

    public static IReadOnlyList<UpgradeDefinition> Parse(string json)
    {
        using var document = CatalogueFields.Document(json, What);
        var root = new CatalogueFields(document.RootElement, What);
        var entries = root.Array("upgrades", 1, 100);
        // Comes after the reads, once the known fields have been asked for.
        root.RejectUnknown();
        var result = new List<UpgradeDefinition>();
        for (var i = 0; i < entries.Count; i++) result.Add(ReadUpgrade(entries[i], i, result));
        return result;
    }

    private static UpgradeDefinition ReadUpgrade(JsonElement element, int index, List<UpgradeDefinition> before)
    {
        var entry = $"upgrades[{index}]";
        // Adds the title to the label used in error messages, as in upgrades[2] ("Title"). The
        // kinds are checked first because TryGetProperty throws on anything but an object and
        // GetString on a number; such an entry keeps the plain label.
        if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty("title", out var t) && t.ValueKind == JsonValueKind.String)
            entry += $" (\"{t.GetString()}\")";
        var f = new CatalogueFields(element, entry);
        // Choice is given the enum's names, so a number in text form, which Enum.Parse alone would
        // accept, is not among the options.
        var kind = Enum.Parse<UpgradeType>(f.Choice("type", Enum.GetNames<UpgradeType>()));
        // Read before the rest because it sets the lower limit of max: a start of 2 needs a max of
        // at least 2.001.
        var start = f.Number("start", 0, 1000);
        var def = new UpgradeDefinition(f.Text("title"), f.Text("subtitle"), f.Text("icon"),
            f.Int("price", 1, int.MaxValue), f.Int("priceStep", 0, int.MaxValue),
            start, f.Number("step", 0.001f, 1000), f.Number("max", start + 0.001f, 1000), kind);
        f.RejectUnknown();
        if (before.Any(b => b.UpgradeType == kind))
            throw f.Fail($"a second upgrade of the kind {kind}; only the first would count");
        return def;
    }
}
