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
