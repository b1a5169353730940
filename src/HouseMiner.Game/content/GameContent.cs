namespace HouseMiner.Game;

/// <summary>The catalogues of the game, read and checked once; a bad entry stops the program with its name.</summary>
public sealed class GameContent
{
    private static readonly Lazy<GameContent> BuiltIn = new(() => new GameContent(
        HouseCatalogue.LoadBuiltIn(), UpgradeCatalogue.LoadBuiltIn(), GiftCatalogue.LoadBuiltIn()));

    /// <param name="giftDays">The gift calendar; the built-in one when not given.</param>
    public GameContent(IReadOnlyList<HouseDefinition> houses, IReadOnlyList<UpgradeDefinition> upgrades,
        IReadOnlyList<GiftDayDefinition>? giftDays = null)
    {
        Houses = houses;
        Upgrades = upgrades;
        GiftDays = giftDays ?? GiftCatalogue.LoadBuiltIn();
    }

    public IReadOnlyList<HouseDefinition> Houses { get; }
    public IReadOnlyList<UpgradeDefinition> Upgrades { get; }
    public IReadOnlyList<GiftDayDefinition> GiftDays { get; }

    /// <summary>The catalogues shipped inside the game.</summary>
    public static GameContent LoadBuiltIn() => BuiltIn.Value;
}
