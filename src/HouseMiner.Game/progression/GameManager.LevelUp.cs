namespace HouseMiner.Game;

// The two payers of the level reward: once, or a number of times. A reward never takes coins away, even
// when a doctored save holds a level below 1. Beside them, the reward the next level-up will pay, which
// the level bar shows.
public sealed partial class GameManager
{
    /// <summary>Pays the reward of the current level once.</summary>
    public void AddLvlBonus() => TakeLevelBonus(1);

    /// <summary>Pays the reward of the current level <paramref name="mult"/> times.</summary>
    public void TakeLevelBonus(int mult) => AddCoins(Math.Max(0, Saturating.Multiply(mult, currentLvlBonus)));

    /// <summary>
    /// Raised with the reward the next level-up will pay, in the count format, whenever it changes: at a
    /// change of level and at a change of the reward's base (the level-up upgrade).
    /// </summary>
    public event Action<string>? NextLevelRewardUpdate;

    /// <summary>
    /// The coins the next level-up pays once: the next level times the base as it stands, raised by the
    /// step that reaching that level adds (from level 3 on), as the setter of <see cref="Level"/> will do.
    /// </summary>
    public int NextLevelBonus
    {
        get
        {
            var next = Saturating.Add(Level, 1);
            var reward = next >= 3 && next > save.level ? Saturating.Add(levelMinReward, Saturating.Multiply(100, next)) : levelMinReward;
            return Math.Max(0, Saturating.Multiply(reward, next));
        }
    }

    private void RaiseNextLevelReward() => NextLevelRewardUpdate?.Invoke(ReturnNumber(NextLevelBonus));
}
