namespace HouseMiner.Game;

/// <summary>The catalogues of the game, read and checked once; a bad entry stops the program with its name.</summary>
public sealed class GameContent
{
    private static readonly Lazy<GameContent> BuiltIn = new(() => new GameContent(
        HouseCatalogue.LoadBuiltIn(), UpgradeCatalogue.LoadBuiltIn()));

    public GameContent(IReadOnlyList<HouseDefinition> houses, IReadOnlyList<UpgradeDefinition> upgrades)
    {
        Houses = houses;
        Upgrades = upgrades;
    }

    public IReadOnlyList<HouseDefinition> Houses { get; }
    public IReadOnlyList<UpgradeDefinition> Upgrades { get; }

    /// <summary>The catalogues shipped inside the game.</summary>
    public static GameContent LoadBuiltIn() => BuiltIn.Value;
}
