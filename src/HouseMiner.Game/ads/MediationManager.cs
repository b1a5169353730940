using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>
/// The one way the game asks for a rewarded video. It starts the ad service once per run, forwards
/// pause and resume to it, and runs the requester's reward callback once when the service reports an
/// earned reward. Only the latest request's callback is kept.
/// </summary>
[ExecutionOrder(-900)]
public sealed class MediationManager : Component
{
    public static MediationManager? instance;

    // Issued by the ad service's operator for each app; handed over by the scene builder.
    public string appKeyAndroid = "";
    public string appKeyIos = "";

    /// <summary>The key the service was started with.</summary>
    public string appKey = "";

    /// <summary>The callback of the latest request whose reward has not arrived yet.</summary>
    public Action? actionCallback;

    /// <summary>The ad mediation service, handed over by the scene builder.</summary>
    public IAdMediation ads = null!;

    protected override void OnCreate()
    {
        if (instance == null)
        {
            instance = this;
            Init();
        }
        else if (instance != this)
        {
            // A copy that comes later never touches the service.
            Scene.Destroy(Owner);
        }
        // The object has to outlive scene changes; the engine runs one scene for the whole run, so it does.
    }

    public void Init()
    {
        // The service reads this setting when it starts, so it comes first.
        ads.SetClientSideCallbacks(true);
        appKey = appKeyAndroid;
        ads.Init(appKey);
        ads.RewardedVideoAdRewarded += RewardedVideoAdRewardedEvent;
    }

    /// <summary>
    /// Shows a rewarded video if one is available; <paramref name="callback"/> runs when its reward
    /// arrives. Without a video the request is dropped and an earlier pending callback stays.
    /// </summary>
    public void ShowRewarded(Action callback)
    {
        if (!ads.IsRewardedVideoAvailable())
        {
            Scene.Log.Info("MediationManager: no rewarded video shown: the availability query returned false");
            return;
        }
        actionCallback = callback;
        ads.ShowRewardedVideo();
    }

    /// <summary>True when a rewarded video can be shown now, so a screen can say when it cannot.</summary>
    public bool IsVideoAvailable => ads.IsRewardedVideoAvailable();

    /// <summary>The service's reward notification; the placement description is not needed.</summary>
    public void RewardedVideoAdRewardedEvent(string ssp)
    {
        if (actionCallback == null) return;
        actionCallback();
        actionCallback = null;
        VideoRewarded?.Invoke();
    }

    /// <summary>A video was watched to its end and its reward paid.</summary>
    public event Action? VideoRewarded;

    protected override void OnPauseChanged(bool paused) => ads.OnApplicationPause(paused);

    protected override void OnTeardown()
    {
        if (instance != this) return;
        ads.RewardedVideoAdRewarded -= RewardedVideoAdRewardedEvent;
        instance = null;
    }
}
