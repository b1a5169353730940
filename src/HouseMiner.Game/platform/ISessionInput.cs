namespace HouseMiner.Game;

/// <summary>
/// Turns what the player did since the last tick (clicks, keys, the wheel) into widget events: the first
/// part of a <see cref="GameSession"/>'s tick.
/// </summary>
public interface ISessionInput
{
    void Process();
}
