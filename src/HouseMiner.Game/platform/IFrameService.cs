namespace HouseMiner.Game;

/// <summary>
/// A service that runs on the main thread once per tick of a <see cref="GameSession"/>, after the scene
/// step: the outcome of a reminder's background work and its banner, a rewarded video's playback and reward.
/// </summary>
public interface IFrameService
{
    void Update(float dt);
}
