namespace HouseMiner.Game;

/// <summary>
/// Whether a record that reads is a game to continue. The game itself never writes a level reward of 0
/// or less (that is the mark of "no game stored"), a level below 1 or a negative count: a record with
/// one of those is damaged or foreign, and continuing it would show nonsense or drain the coins.
/// </summary>
public static class SaveCheck
{
    /// <summary>Why the record cannot be continued, or null when it can.</summary>
    public static string? Problem(Save s)
    {
        if (s.levelreward <= 0) return $"the level reward is {s.levelreward}, so no game is stored";
        if (s.level < 1) return $"the level is {s.level}";
        var count = Negative(s.coins, "coins") ?? Negative(s.gems, "gems") ?? Negative(s.autocraft, "autocraft")
                    ?? Negative(s.minedCount, "minedCount") ?? Negative(s.currentHouse, "currentHouse");
        if (count != null) return count;
        if (s.progress < 0) return $"the level progress is {s.progress}";
        for (var i = 0; i < s.upgrades.Count; i++)
        {
            var u = s.upgrades[i];
            if (u.currentPrice < 0 || u.currentProgress < 0) return $"upgrade {i + 1} has a negative price or progress";
        }
        for (var i = 0; i < s.houses.Count; i++)
        {
            var data = s.houses[i].housesUpgradeData;
            for (var j = 0; j < data.Count; j++)
                if (data[j].price < 0 || data[j].progress < 0)
                    return $"element {j + 1} of house {i + 1} has a negative price or progress";
        }
        return null;
    }

    private static string? Negative(int value, string key) => value < 0 ? $"'{key}' is {value}" : null;
}
