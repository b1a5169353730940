using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>The days of the gift calendar; the number is the one a slot's title shows.</summary>
public enum Day
{
    DAY1 = 1,
    DAY2 = 2,
    DAY3 = 3,
    DAY4 = 4,
    DAY5 = 5,
    DAY6 = 6,
    DAY7 = 7,
}

/// <summary>One slot of the gift calendar: which day it is and the widgets that show it.</summary>
public sealed class DaySetting
{
    public Day day;
    public Image rewardBg = null!;
    public Image checker = null!;
    public Image rewardImage = null!;
    public Sprite rewardSprite = null!;
    public Label rewardInfo = null!;
    public int rewardCount;
    public SceneObject takeReward = null!;
    public Label takeRewardText = null!;
    public Label dayInfo = null!;
}
