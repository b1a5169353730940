namespace HouseMiner.Game;

// The two payers of the level reward: once, or a number of times. A reward never takes coins away, even
// when a doctored save holds a level below 1.
public sealed partial class GameManager
{
    /// <summary>Pays the reward of the current level once.</summary>
    public void AddLvlBonus() => TakeLevelBonus(1);

    /// <summary>Pays the reward of the current level <paramref name="mult"/> times.</summary>
    public void TakeLevelBonus(int mult) => AddCoins(Math.Max(0, Saturating.Multiply(mult, currentLvlBonus)));
}
