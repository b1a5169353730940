namespace HouseMiner.Game;

/// <summary>The catalogues of the game, read and checked once; a bad entry stops the program with its name.</summary>
public sealed class GameContent
{
    private static readonly Lazy<GameContent> BuiltIn = new(() => new GameContent(
        HouseCatalogue.LoadBuiltIn(), UpgradeCatalogue.LoadBuiltIn(), GiftCatalogue.LoadBuiltIn(), IdleCatalogue.LoadBuiltIn()));

    /// <param name="giftDays">The gift calendar; the built-in one when not given.</param>
    /// <param name="idle">The earnings beyond play; the built-in ones when not given. Their completion rewards must match the houses.</param>
    public GameContent(IReadOnlyList<HouseDefinition> houses, IReadOnlyList<UpgradeDefinition> upgrades,
        IReadOnlyList<GiftDayDefinition>? giftDays = null, IdleRules? idle = null)
    {
        Houses = houses;
        Upgrades = upgrades;
        GiftDays = giftDays ?? GiftCatalogue.LoadBuiltIn();
        Idle = idle ?? IdleCatalogue.LoadBuiltIn();
        IdleCatalogue.CheckAgainst(Idle, houses);
    }

    public IReadOnlyList<HouseDefinition> Houses { get; }
    public IReadOnlyList<UpgradeDefinition> Upgrades { get; }
    public IReadOnlyList<GiftDayDefinition> GiftDays { get; }
    public IdleRules Idle { get; }

    /// <summary>The catalogues shipped inside the game.</summary>
    public static GameContent LoadBuiltIn() => BuiltIn.Value;
}
