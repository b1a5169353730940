namespace HouseMiner.Game;

// The two payers of the level reward: once, or a number of times.
public sealed partial class GameManager
{
    /// <summary>Pays the reward of the current level once.</summary>
    public void AddLvlBonus() => AddCoins(currentLvlBonus);

    /// <summary>Pays the reward of the current level <paramref name="mult"/> times.</summary>
    public void TakeLevelBonus(int mult) => AddCoins(Saturating.Multiply(mult, currentLvlBonus));
}
