namespace HouseMiner.Game;

/// <summary>What an upgrade improves; building elements carry the kind whose upgrade raises their income.</summary>
public enum UpgradeType
{
    PICKAXE = 0,
    AUTOCOIN = 1,
    LEVELUP = 2,
    FOUNDATION = 3,
    FLOOR = 4,
    ROOF = 5,
    CASCADE = 6,
    WALL = 7,
    INTHERIOR = 8,
    LADDER = 9,
    DECORATION = 10,
    WINDOW = 11,
    DOOR = 12,
}
