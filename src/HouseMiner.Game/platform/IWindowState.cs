namespace HouseMiner.Game;

/// <summary>The window the game is shown in, as a <see cref="GameSession"/> reads it after each step.</summary>
public interface IWindowState
{
    bool Focused { get; }
    bool Minimised { get; }
}
