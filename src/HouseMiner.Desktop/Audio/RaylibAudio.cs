using HouseMiner.Engine;
using Raylib_cs;

namespace HouseMiner.Desktop;

/// <summary>
/// Plays the synthesised clips on the sound device. Each clip has a few voices (sound aliases) used in
/// turn, so a new play does not cut off one still ringing.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    private const int Voices = 4;
    private readonly Dictionary<string, (Sound Main, Sound[] Aliases)> sounds = new();
    private readonly Dictionary<string, int> next = new();

    public RaylibAudio()
    {
        foreach (var (name, pcm) in SoundSynth.All())
        {
            fixed (short* data = pcm)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)pcm.Length,
                    SampleRate = SoundSynth.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = data,
                };
                var main = Raylib.LoadSoundFromWave(wave);
                var aliases = new Sound[Voices];
                aliases[0] = main;
                for (var i = 1; i < Voices; i++) aliases[i] = Raylib.LoadSoundAlias(main);
                sounds[name] = (main, aliases);
                next[name] = 0;
            }
        }
    }

    public void Play(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip.Name, out var s)) return;
        var i = next[clip.Name];
        next[clip.Name] = (i + 1) % Voices;
        Raylib.PlaySound(s.Aliases[i]);
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    public void Dispose()
    {
        foreach (var (main, aliases) in sounds.Values)
        {
            for (var i = 1; i < aliases.Length; i++) Raylib.UnloadSoundAlias(aliases[i]);
            Raylib.UnloadSound(main);
        }
        sounds.Clear();
    }
}

/// <summary>No sound device: every play is silent.</summary>
public sealed class SilentAudio : IAudioOutput
{
    public void Play(AudioClip clip) { }
    public void SetMasterVolume(float volume) { }
}
