namespace HouseMiner.Engine;

/// <summary>A sound clip, known to the front end by its name.</summary>
public sealed class AudioClip(string name)
{
    public string Name { get; } = name;
    public override string ToString() => Name;
}

/// <summary>What actually makes sound: the desktop's audio device, silence, or a recorder in tests.</summary>
public interface IAudioOutput
{
    void Play(AudioClip clip);
    void SetMasterVolume(float volume);
}

/// <summary>The scene's listener volume, its named sounds, and the output that plays them.</summary>
public sealed class SceneAudio
{
    private readonly Dictionary<string, AudioClip> named = new();
    private float volume = 1f;

    public IAudioOutput? Output { get; set; }

    /// <summary>The global listener volume, 0 (silent) to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            Output?.SetMasterVolume(volume);
        }
    }

    public void Register(string name, AudioClip clip) => named[name] = clip;

    /// <summary>Plays the clip registered under the name; an unknown name plays nothing.</summary>
    public void PlayNamed(string name)
    {
        if (named.TryGetValue(name, out var clip)) Play(clip);
    }

    public void Play(AudioClip clip) => Output?.Play(clip);
}

/// <summary>A sound source on a scene object; every play is a one-shot that does not cut off earlier ones.</summary>
public sealed class AudioSource : Component
{
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip != null) Scene.Audio.Play(clip);
    }
}
