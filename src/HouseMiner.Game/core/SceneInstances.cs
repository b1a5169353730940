namespace HouseMiner.Game;

/// <summary>
/// The game's static instances: the state holder's (<see cref="GameManager.instance"/>) and the rewarded
/// videos' (<see cref="MediationManager.instance"/>). A scene sets them as its components are made and
/// clears them when it is torn down.
/// </summary>
public static class SceneInstances
{
    /// <summary>Forgets what an earlier scene left behind (one never torn down, or torn down by halves) before another is built.</summary>
    public static void Reset()
    {
        GameManager.instance = null;
        MediationManager.instance = null;
    }
}
