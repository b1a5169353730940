using HouseMiner.Engine;
using HouseMiner.Game;

namespace HouseMiner.Desktop;

/// <summary>
/// The desktop's stand-in for an ad network. A rewarded video is a full-window overlay that plays an
/// animated card for a few seconds; watching it to the end earns the reward, closing it early earns
/// nothing. The game keeps running underneath and gets no input while the overlay shows. Everything
/// happens on the main thread: the frame loop advances the playback and raises the reward.
/// </summary>
public sealed partial class LocalAdNetwork(bool hasVideos, Log log) : IAdMediation, IFrameService
{
    /// <summary>How long a video plays before its reward is earned, in seconds.</summary>
    public const float VideoSeconds = 5f;

    /// <summary>The only placement the desktop network has; passed with every reward.</summary>
    public const string Placement = "DefaultRewardedVideo";

    private bool clientSideRequested;
    private bool deliversToApp;
    private bool paused;

    public event Action<string>? RewardedVideoAdRewarded;

    public bool IsInitialised { get; private set; }

    /// <summary>A video is on screen (also while the app is paused).</summary>
    public bool IsShowing { get; private set; }

    /// <summary>Seconds of the current video played so far.</summary>
    public float Elapsed { get; private set; }

    /// <summary>The whole seconds left before the reward, as the countdown shows them: 5, 4, ... 1.</summary>
    public int SecondsLeft => Math.Max(1, (int)MathF.Ceiling(VideoSeconds - Elapsed));

    public void SetClientSideCallbacks(bool enabled) => clientSideRequested = enabled;

    public void Init(string appKey)
    {
        if (IsInitialised)
        {
            log.Warning("ads: already initialised; the second initialisation is ignored");
            return;
        }
        if (!AdKeys.IsAppKey(appKey))
        {
            log.Error("ads: the application key is not 8 hexadecimal digits; no videos will load");
            return;
        }
        // Like a real network, the delivery setting is read once, when the network starts.
        deliversToApp = clientSideRequested;
        IsInitialised = true;
        log.Info($"ads: initialised with application key {appKey}; rewarded videos {(hasVideos ? "available" : "unavailable")}");
    }

    public void OnApplicationPause(bool paused) => this.paused = paused;

    public bool IsRewardedVideoAvailable() => hasVideos && IsInitialised && !IsShowing;

    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoAvailable())
        {
            log.Warning("ads: asked to show a rewarded video while none is available; nothing shown");
            return;
        }
        IsShowing = true;
        Elapsed = 0;
        closePressed = false;
        log.Info("ads: rewarded video started");
    }

    /// <summary>Advances the playing video by one frame; at its end the overlay closes and the reward is raised.</summary>
    public void Update(float dt)
    {
        if (!IsShowing || paused) return;
        Elapsed += dt;
        if (Elapsed < VideoSeconds) return;

        // Closed before the reward goes out, so a reward callback may ask for the next video at once.
        IsShowing = false;
        if (!deliversToApp)
        {
            log.Info("ads: rewarded video watched to the end; the reward goes to the operator's server only (client-side callbacks are off)");
            return;
        }
        log.Info("ads: rewarded video watched to the end; reward earned");
        RewardedVideoAdRewarded?.Invoke(Placement);
    }

    /// <summary>The player closes the video before its end: it stops and earns nothing.</summary>
    public void Close()
    {
        if (!IsShowing) return;
        IsShowing = false;
        log.Info("ads: rewarded video closed before its end; no reward");
    }
}
