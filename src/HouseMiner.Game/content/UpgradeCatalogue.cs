using System.Reflection;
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

/// <summary>Reads and checks the upgrade catalogue (content/upgrades.json).</summary>
public static class UpgradeCatalogue
{
    public static IReadOnlyList<UpgradeDefinition> LoadBuiltIn()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("content/upgrades.json")
            ?? throw new CatalogueException("upgrades.json is missing from the game.");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    public static IReadOnlyList<UpgradeDefinition> Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new CatalogueException($"upgrades: not valid JSON: {e.Message}");
        }
        using (doc)
        {
            if (!doc.RootElement.TryGetProperty("upgrades", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new CatalogueException("upgrades: the catalogue needs an array \"upgrades\".");
            var result = new List<UpgradeDefinition>();
            var i = 0;
            foreach (var e in list.EnumerateArray())
            {
                var entry = $"upgrades[{i}]";
                if (e.ValueKind != JsonValueKind.Object) throw new CatalogueException($"{entry}: must be an object.");
                if (e.TryGetProperty("title", out var t) && t.ValueKind == JsonValueKind.String) entry += $" (\"{t.GetString()}\")";
                string Str(string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0
                    ? v.GetString()! : throw new CatalogueException($"{entry}: \"{name}\" must be a non-empty text.");
                int Int(string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n)
                    ? n : throw new CatalogueException($"{entry}: \"{name}\" must be a whole number.");
                float Num(string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f)
                    ? f : throw new CatalogueException($"{entry}: \"{name}\" must be a number.");

                var kindText = Str("type");
                if (!Enum.TryParse<UpgradeType>(kindText, ignoreCase: false, out var kind) || !Enum.IsDefined(kind))
                    throw new CatalogueException($"{entry}: \"type\" {kindText} is not a kind of upgrade.");
                var def = new UpgradeDefinition(Str("title"), Str("subtitle"), Str("icon"), Int("price"), Int("priceStep"),
                    Num("start"), Num("step"), Num("max"), kind);
                if (def.Price <= 0) throw new CatalogueException($"{entry}: \"price\" must be positive, got {def.Price}.");
                if (def.PriceStep < 0) throw new CatalogueException($"{entry}: \"priceStep\" must not be negative, got {def.PriceStep}.");
                if (def.StepProgress <= 0) throw new CatalogueException($"{entry}: \"step\" must be positive, got {def.StepProgress}.");
                if (def.MaxProgress <= def.StartProgress)
                    throw new CatalogueException($"{entry}: \"max\" must be above \"start\", got {def.MaxProgress} and {def.StartProgress}.");
                if (result.Any(r => r.UpgradeType == kind))
                    throw new CatalogueException($"{entry}: a second upgrade of the kind {kind}; only the first would count.");
                result.Add(def);
                i++;
            }
            if (result.Count == 0) throw new CatalogueException("upgrades: the catalogue is empty.");
            return result;
        }
    }
}
