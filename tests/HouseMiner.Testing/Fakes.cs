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

    public event Action? RewardedVideoAdClosedEarly;

    /// <summary>The player closes the video before its end: no reward.</summary>
    public void CloseEarly() => RewardedVideoAdClosedEarly?.Invoke();
}

/// <summary>Preferences kept in memory; every write is written down in order, for example "activity=1".</summary>
public sealed class MemoryPreferences : PreferenceTable
{
    public List<string> Writes { get; } = new();

    protected override void Written(string key) =>
        Writes.Add(Ints.TryGetValue(key, out var number) ? $"{key}={number}" : $"{key}={Texts[key]}");
}

/// <summary>The device's clock and zone, set by the test; it does not move on its own.</summary>
public sealed class FakeLocalClock : ILocalClock
{
    public DateTime Now { get; set; } = new(2024, 3, 7, 9, 0, 0);
    public TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Utc;
}

/// <summary>
/// The wall clock in UTC, set by the test. The harness moves it on with every frame it steps, so the
/// moments of play and of the saves follow game time; between two runs a test moves it as it likes.
/// </summary>
public sealed class FakeWallClock : IWallClock
{
    public DateTime UtcNow { get; set; } = new(2024, 3, 7, 9, 0, 0, DateTimeKind.Utc);

    public void Advance(TimeSpan by) => UtcNow += by;
}

/// <summary>
/// A time service under the test's control. Without an answer set it behaves as a device that is
/// offline: every request completes at once with no answer.
/// </summary>
public sealed class FakeTimeService : ITimeService
{
    private string? body = "";

    public List<FakeTimeRequest> Requests { get; } = new();

    /// <summary>Requests fail to start with this error, as when the request cannot even be made.</summary>
    public Exception? FailToSend { get; set; }

    /// <summary>The next requests get this body (whatever the status).</summary>
    public void Answer(string answer) => body = answer;

    /// <summary>The next requests get {"datetime": ...} with the moment in ISO 8601 form and offset.</summary>
    public void AnswerAt(DateTimeOffset moment) => Answer(TimeAnswer.Json(moment));

    /// <summary>The next requests get the moment as a UTC time, the way a test thinks of a day.</summary>
    public void AnswerAt(DateTime utc) => AnswerAt(new DateTimeOffset(utc, TimeSpan.Zero));

    public void Offline() => body = "";

    /// <summary>The next requests stay open until the test completes them.</summary>
    public void Pending() => body = null;

    public ITimeRequest Get(string path)
    {
        if (FailToSend != null) throw FailToSend;
        var request = new FakeTimeRequest(path, body);
        Requests.Add(request);
        return request;
    }
}

/// <summary>The body a time service answers with: a JSON object whose "datetime" is the moment in ISO 8601 form with its offset.</summary>
public static class TimeAnswer
{
    public static string Json(DateTimeOffset moment) =>
        "{\"abbreviation\":\"GMT\",\"datetime\":\"" + moment.ToString("yyyy-MM-ddTHH:mm:ss.ffffffzzz",
            System.Globalization.CultureInfo.InvariantCulture) + "\",\"timezone\":\"Europe/London\"}";
}

/// <summary>
/// Passes requests on to another time service and keeps them, so a test (or a bot player) sees when
/// the game has asked and whether the answer has come.
/// </summary>
public sealed class WatchedTimeService(ITimeService inner) : ITimeService
{
    private readonly List<ITimeRequest> requests = new();

    public IReadOnlyList<ITimeRequest> Requests => requests;

    /// <summary>Requests sent whose answer has not come yet.</summary>
    public int Waiting
    {
        get
        {
            var n = 0;
            foreach (var r in requests)
                if (!r.IsCompleted) n++;
            return n;
        }
    }

    public ITimeRequest Get(string path)
    {
        var request = inner.Get(path);
        requests.Add(request);
        return request;
    }
}

public sealed class FakeTimeRequest(string path, string? body) : ITimeRequest
{
    public string Path { get; } = path;
    public bool IsCompleted { get; private set; } = body != null;
    public string Body { get; private set; } = body ?? "";
    public string? Problem => Body.Length == 0 ? "no answer" : null;
    public bool Disposed { get; private set; }

    public void Complete(string answer)
    {
        Body = answer;
        IsCompleted = true;
    }

    public void Dispose() => Disposed = true;
}

/// <summary>Keeps the registered channels and the reminders scheduled, cancelled ones included, with every call in order.</summary>
public sealed class RecordingNotifications : ILocalNotifications
{
    private int nextId = 1;

    public List<string> Calls { get; } = new();
    public Dictionary<string, NotificationChannel> Channels { get; } = new();

    /// <summary>Reminders that would still fire.</summary>
    public List<(int Id, Reminder Reminder, string Channel)> Pending { get; } = new();

    public void RegisterChannel(NotificationChannel channel)
    {
        Calls.Add($"RegisterChannel({channel.Id})");
        Channels[channel.Id] = channel;
    }

    public int Schedule(Reminder reminder, string channelId)
    {
        var id = nextId++;
        Calls.Add($"Schedule({reminder.Title}, {reminder.FireTime:yyyy-MM-dd HH:mm:ss}, {channelId})");
        Pending.Add((id, reminder, channelId));
        return id;
    }

    public void CancelAllScheduled()
    {
        Calls.Add("CancelAllScheduled()");
        Pending.Clear();
    }
}

/// <summary>
/// The device the game runs on, as far as the daily gift sees it: its preferences, clock, the network's
/// time service and the notification service. It outlives a run, as a phone does, so a restart keeps it.
/// </summary>
public sealed class TestDevice
{
    public MemoryPreferences Preferences { get; } = new();
    public FakeLocalClock Clock { get; } = new();
    public FakeTimeService TimeService { get; } = new();
    public RecordingNotifications Notifications { get; } = new();
    public FakeWallClock Wall { get; } = new();

    /// <summary>The store of the moment of the last save, for the earnings of a closed game.</summary>
    public MemoryPreferences AwayRecord { get; } = new();

    /// <summary>A real store to use instead of <see cref="Preferences"/> (the desktop's own, in its tests).</summary>
    public IPreferenceStore? RealPreferences { get; init; }

    /// <summary>A real store to use instead of <see cref="AwayRecord"/> (the desktop's file beside the save, in its tests).</summary>
    public IPreferenceStore? RealAwayRecord { get; init; }

    /// <summary>A real client to use instead of <see cref="TimeService"/>.</summary>
    public ITimeService? RealTimeService { get; init; }
}

/// <summary>A clipboard that holds its text in memory.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; set; }

    public string? GetText() => Text;

    public void SetText(string text) => Text = text;
}
