namespace HouseMiner.Game;

/// <summary>
/// The whole persistent state of a game. Field order is the order of the keys in the save file.
/// A new record has every number 0, both flags false and both lists empty.
/// </summary>
public sealed class Save
{
    public int level;
    public int levelreward;
    public float progress;
    public int autocraft;
    public int coins;
    public int gems;
    public int currentHouse;
    public bool mute;
    public int minedCount;
    public bool tutorial;
    public List<ItemsUpgradeSave> upgrades = new();
    public List<HousesUpgradeSave> houses = new();
}

/// <summary>The saved state of one upgrade.</summary>
public sealed class ItemsUpgradeSave(int _currentPrice, float _currentProgress)
{
    public int currentPrice = _currentPrice;
    public float currentProgress = _currentProgress;
}

/// <summary>The saved state of one house: one record per building element, and whether it is open.</summary>
public sealed class HousesUpgradeSave(bool _unlock, List<HousesUpgradeData> _data)
{
    public List<HousesUpgradeData> housesUpgradeData = _data;
    public bool unlocked = _unlock;
}

/// <summary>The saved state of one building element: its current price and the pieces built.</summary>
public sealed class HousesUpgradeData(int _price, int _progress)
{
    public int price = _price;
    public int progress = _progress;
}
