using HouseMiner.Engine;
using HouseMiner.Game;

namespace HouseMiner.Testing;

/// <summary>Keeps every analytics call.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public int Initialized { get; private set; }
    public List<(ProgressionStatus Status, string[] Names)> Events { get; } = new();

    public void Initialize() => Initialized++;

    public void ProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null,
        string? progression03 = null)
    {
        var names = new[] { progression01, progression02, progression03 }.Where(n => n != null).Cast<string>().ToArray();
        Events.Add((status, names));
    }
}

/// <summary>A social service that initialises at once and counts activations.</summary>
public sealed class RecordingSocial : ISocial
{
    public bool IsInitialized { get; set; }
    public int Activations { get; private set; }
    public int Initializations { get; private set; }

    public void Initialize(Action onInitialized)
    {
        Initializations++;
        IsInitialized = true;
        onInitialized();
    }

    public void ActivateApp() => Activations++;
}

/// <summary>Keeps every sound played, with the listener volume at that moment.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    public float Volume { get; private set; } = 1;
    public List<(string Clip, float Volume)> Played { get; } = new();

    public void Play(AudioClip clip) => Played.Add((clip.Name, Volume));
    public void SetMasterVolume(float volume) => Volume = volume;

    /// <summary>Sounds that a player would hear (played while the volume was up).</summary>
    public IEnumerable<string> Heard => Played.Where(p => p.Volume > 0).Select(p => p.Clip);
}

/// <summary>
/// An ad service under the test's control: availability is a switch, every call is written down in
/// order, and the test decides when a reward arrives.
/// </summary>
public sealed class FakeAdMediation : IAdMediation
{
    private Action<string>? rewarded;

    /// <summary>Whether a rewarded video can be shown; a test switches it.</summary>
    public bool Available { get; set; } = true;

    /// <summary>Every call in order, for example "SetClientSideCallbacks(True)", "Init(0a1b2c3d)", "register".</summary>
    public List<string> Calls { get; } = new();

    public int ShowCalls { get; private set; }
    public int AvailabilityQueries { get; private set; }
    public List<bool> Pauses { get; } = new();

    /// <summary>How many handlers are registered for the reward notification now.</summary>
    public int RewardHandlers => rewarded?.GetInvocationList().Length ?? 0;

    public event Action<string>? RewardedVideoAdRewarded
    {
        add { Calls.Add("register"); rewarded += value; }
        remove { Calls.Add("unregister"); rewarded -= value; }
    }

    public void SetClientSideCallbacks(bool enabled) => Calls.Add($"SetClientSideCallbacks({enabled})");
    public void Init(string appKey) => Calls.Add($"Init({appKey})");

    public void OnApplicationPause(bool paused)
    {
        Calls.Add($"OnApplicationPause({paused})");
        Pauses.Add(paused);
    }

    public bool IsRewardedVideoAvailable()
    {
        AvailabilityQueries++;
        return Available;
    }

    public void ShowRewardedVideo()
    {
        Calls.Add("ShowRewardedVideo()");
        ShowCalls++;
    }

    /// <summary>The service reports that the player earned the reward of a video, as after watching it to the end.</summary>
    public void DeliverReward(string placement = "DefaultRewardedVideo") => rewarded?.Invoke(placement);
}
