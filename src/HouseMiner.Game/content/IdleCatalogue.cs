namespace HouseMiner.Game;

/// <summary>
/// The rules of the game's earnings beyond play: the share of the income a closed game earns, the longest
/// time away that counts, and the coins paid when each house is finished.
/// </summary>
public sealed record IdleRules(float AwayRate, float AwayCapHours, IReadOnlyList<CompletionReward> CompletionRewards)
{
    public TimeSpan AwayCap => TimeSpan.FromHours(AwayCapHours);

    /// <summary>The completion reward of house <paramref name="index"/> (catalogue order); 0 for a house without one.</summary>
    public int CompletionReward(int index) => index >= 0 && index < CompletionRewards.Count ? CompletionRewards[index].Coins : 0;
}

/// <summary>The coins paid once when the named house is finished.</summary>
public sealed record CompletionReward(string House, int Coins);

/// <summary>
/// Reads and checks content/idle.json: a rate of at least a tenth and at most two thirds of the income per
/// second shown (a closed game never earns more than one left running, which is paid that income every
/// 1.5 s), a cap from 4 hours to 3 days, and one completion reward per
/// house, named as in the house catalogue and in its order.
/// </summary>
public static class IdleCatalogue
{
    public const string ResourceName = "content/idle.json";
    private const string What = "idle earnings catalogue";

    public const float MinRate = 0.1f;
    /// <summary>The income is paid every 1.5 s while the game runs, so at two thirds a closed game earns what an open one does, and never more.</summary>
    public const float MaxRate = 2f / 3f;
    public const float MinCapHours = 4f;
    public const float MaxCapHours = 72f;

    public static IdleRules LoadBuiltIn() => Parse(CatalogueFields.BuiltInText(ResourceName, What));

    public static IdleRules Parse(string json)
    {
        using var document = CatalogueFields.Document(json, What);
        var root = new CatalogueFields(document.RootElement, What);
        var rate = root.Number("awayRate", MinRate, MaxRate);
        var cap = root.Number("awayCapHours", MinCapHours, MaxCapHours);
        var entries = root.Array("completionRewards", 1, 100);
        root.RejectUnknown();
        var rewards = new List<CompletionReward>(entries.Count);
        for (var i = 0; i < entries.Count; i++)
        {
            var f = new CatalogueFields(entries[i], $"completionRewards[{i}]");
            var house = f.Text("house");
            var coins = f.Int("coins", 1, int.MaxValue);
            f.RejectUnknown();
            rewards.Add(new CompletionReward(house, coins));
        }
        return new IdleRules(rate, cap, rewards);
    }

    /// <summary>Every house has its reward, in the house catalogue's order; a missing, extra or misplaced one names the entry.</summary>
    public static void CheckAgainst(IdleRules rules, IReadOnlyList<HouseDefinition> houses)
    {
        var rewards = rules.CompletionRewards;
        for (var i = 0; i < Math.Max(rewards.Count, houses.Count); i++)
        {
            if (i >= rewards.Count)
                throw new CatalogueException($"{What}: completionRewards has no entry for house {i + 1}, \"{houses[i].Title}\"");
            if (i >= houses.Count)
                throw new CatalogueException($"{What}: completionRewards[{i}] names \"{rewards[i].House}\", but the house catalogue has {houses.Count} houses");
            if (!string.Equals(rewards[i].House, houses[i].Title, StringComparison.Ordinal))
                throw new CatalogueException($"{What}: completionRewards[{i}] names \"{rewards[i].House}\", but house {i + 1} is \"{houses[i].Title}\"");
        }
    }
}
