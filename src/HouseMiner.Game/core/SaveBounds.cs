using System.Globalization;

namespace HouseMiner.Game;

/// <summary>What the catalogue lets a record hold: per house the elements' pieces and start prices, per upgrade its maximum and start price.</summary>
public sealed record SaveLimits(
    IReadOnlyList<IReadOnlyList<SaveLimits.Element>> Houses,
    IReadOnlyList<SaveLimits.Upgrade> Upgrades)
{
    public sealed record Element(int Pieces, int StartPrice, int PriceStep);

    public sealed record Upgrade(float MaxProgress, int StartPrice);

    public static SaveLimits Of(GameContent content) => new(
        content.Houses.Select(h => (IReadOnlyList<Element>)h.Elements.Select(e => new Element(e.Pieces.Count, e.Price, e.PriceStep)).ToList()).ToList(),
        content.Upgrades.Select(u => new Upgrade(u.MaxProgress, u.Price)).ToList());
}

/// <summary>
/// Holds every value of a record that reads within what play can reach, so that nothing computed from it
/// overflows or shows nonsense: the level, the gems and the tap amount within fixed bounds, and, with the
/// catalogue's limits, the house shown one the catalogue has, each element's pieces at most its count, each
/// upgrade's progress at most its maximum and no price below the one it starts at. Negative counts are not held here: such a record is refused
/// (see <see cref="SaveCheck"/>).
/// </summary>
public static class SaveBounds
{
    /// <summary>Far above the two dozen levels that every piece and upgrade step of the houses fill together.</summary>
    public const int MaxLevel = 1_000;

    /// <summary>More gems than any play collects (the store and the daily gift pay a few at a time).</summary>
    public const int MaxGems = 10_000_000;

    /// <summary>The tap amount grows by a share of its base with each pickaxe step; this is far past all of them.</summary>
    public const int MaxTapAmount = 100_000_000;

    /// <summary>
    /// Changes the values of <paramref name="s"/> that lie outside the game's reach and says what it changed,
    /// one line per value; an empty list when the record is within reach. <paramref name="baseTapAmount"/>
    /// stands in for a tap amount below 1, as a new game has it.
    /// </summary>
    public static List<string> Hold(Save s, SaveLimits? limits, int baseTapAmount)
    {
        var changes = new List<string>();
        s.level = Held(changes, "the level", s.level, 1, MaxLevel);
        s.gems = Held(changes, "the gems", s.gems, 0, MaxGems);
        if (s.minedCount < 1)
        {
            changes.Add($"the tap amount {Number(s.minedCount)} became {Number(baseTapAmount)}");
            s.minedCount = baseTapAmount;
        }
        s.minedCount = Held(changes, "the tap amount", s.minedCount, 1, MaxTapAmount);
        if (limits == null) return changes;

        // The house shown counts from 1; a house the catalogue does not have is shown as the first.
        if (s.currentHouse < 1 || s.currentHouse > limits.Houses.Count)
        {
            changes.Add($"the house shown {Number(s.currentHouse)} became 1");
            s.currentHouse = 1;
        }

        for (var i = 0; i < s.houses.Count && i < limits.Houses.Count; i++)
        {
            var records = s.houses[i].housesUpgradeData;
            var elements = limits.Houses[i];
            for (var j = 0; j < records.Count && j < elements.Count; j++)
            {
                var (record, element) = (records[j], elements[j]);
                var what = $"element {j + 1} of house {i + 1}";
                record.progress = Held(changes, $"the pieces of {what}", record.progress, 0, element.Pieces);
                if (record.price < element.StartPrice)
                {
                    // Every piece raises the price by one step from the start price, so the pieces give the price.
                    var price = (int)Math.Min(int.MaxValue, element.StartPrice + (long)element.PriceStep * record.progress);
                    changes.Add($"the price of {what} {Number(record.price)} became {Number(price)}");
                    record.price = price;
                }
            }
        }
        for (var i = 0; i < s.upgrades.Count && i < limits.Upgrades.Count; i++)
        {
            var (record, upgrade) = (s.upgrades[i], limits.Upgrades[i]);
            if (record.currentProgress > upgrade.MaxProgress)
            {
                changes.Add($"the progress of upgrade {i + 1} {SaveJson.FormatFloat(record.currentProgress)} became {SaveJson.FormatFloat(upgrade.MaxProgress)}");
                record.currentProgress = upgrade.MaxProgress;
            }
            if (record.currentPrice < upgrade.StartPrice)
            {
                changes.Add($"the price of upgrade {i + 1} {Number(record.currentPrice)} became {Number(upgrade.StartPrice)}");
                record.currentPrice = upgrade.StartPrice;
            }
        }
        return changes;
    }

    private static int Held(List<string> changes, string what, int value, int min, int max)
    {
        var held = Math.Clamp(value, min, max);
        if (held != value) changes.Add($"{what} {Number(value)} became {Number(held)}");
        return held;
    }

    private static string Number(int v) => v.ToString("N0", CultureInfo.InvariantCulture);
}
