namespace HouseMiner.Game;

/// <summary>
/// The ad mediation service that plays rewarded videos: only the operations the game uses. Calls and
/// notifications happen on the main thread.
/// </summary>
public interface IAdMediation
{
    /// <summary>
    /// Asks for reward notifications to be delivered to the app itself rather than only to the
    /// operator's server. Read by <see cref="Init"/>, so it has to come first.
    /// </summary>
    void SetClientSideCallbacks(bool enabled);

    /// <summary>Starts the service with the application key; from then on it loads videos by itself.</summary>
    void Init(string appKey);

    /// <summary>
    /// Raised once for each rewarded video whose reward the player earned, with the description of the
    /// placement the video played in.
    /// </summary>
    event Action<string>? RewardedVideoAdRewarded;

    /// <summary>Raised when the player closes a rewarded video before its end, which earns nothing.</summary>
    event Action? RewardedVideoAdClosedEarly;

    /// <summary>Tells the service that the app is paused (true) or resumed (false).</summary>
    void OnApplicationPause(bool paused);

    /// <summary>True when a rewarded video can be shown now.</summary>
    bool IsRewardedVideoAvailable();

    /// <summary>Plays a rewarded video over the game.</summary>
    void ShowRewardedVideo();
}

/// <summary>The application keys the ad service's operator issued for the two mobile apps.</summary>
public sealed record AdKeys(string Android, string Ios)
{
    /// <summary>Problems with the values, each naming the key; empty when they can be used.</summary>
    public IReadOnlyList<string> Problems()
    {
        var problems = new List<string>();
        if (!IsAppKey(Android)) problems.Add("android: " + AppKeyRule);
        if (!IsAppKey(Ios)) problems.Add("ios: " + AppKeyRule);
        return problems;
    }

    public const string AppKeyRule = "must be 8 hexadecimal digits";

    public static bool IsAppKey(string? s) => s is { Length: 8 } && s.All(char.IsAsciiHexDigit);
}
