using System.Globalization;

namespace HouseMiner.Game;

/// <summary>What one claim of the gift calendar pays: coins, gems, or (past the table) nothing.</summary>
public readonly record struct GiftReward(int Coins, int Gems)
{
    /// <summary>The reward of each slot by its place in the calendar, whatever the slot shows.</summary>
    public static IReadOnlyList<GiftReward> Table { get; } =
    [
        new(5000, 0),
        new(100000, 0),
        new(0, 10),
        new(250000, 0),
        new(0, 20),
        new(500000, 0),
        new(0, 50),
    ];

    /// <summary>The reward of the slot at <paramref name="index"/>; nothing outside the table.</summary>
    public static GiftReward For(int index) => index >= 0 && index < Table.Count ? Table[index] : default;

    public override string ToString() =>
        Coins > 0 ? Coins.ToString(CultureInfo.InvariantCulture) + " coins"
        : Gems > 0 ? Gems.ToString(CultureInfo.InvariantCulture) + " gems"
        : "nothing";
}
