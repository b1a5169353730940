namespace HouseMiner.Desktop;

/// <summary>
/// The game's sounds, synthesised at start-up from tones and noise (16-bit mono PCM), so the program
/// ships no sound files.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>Every clip the game plays, by name.</summary>
    public static IReadOnlyDictionary<string, short[]> All() => new Dictionary<string, short[]>
    {
        ["click"] = Click(),
        ["pick"] = Pick(),
        ["buy"] = Buy(),
        ["notify"] = Notify(),
        ["build"] = Build(),
        ["completed"] = Completed(),
    };

    /// <summary>A short bright blip for buttons.</summary>
    public static short[] Click() => Render(0.05f, (t, _) => Sine(1250, t) * Decay(t, 60) * 0.5f);

    /// <summary>A metallic clink: two inharmonic partials over a noise attack.</summary>
    public static short[] Pick() => Render(0.16f, (t, noise) =>
        (Sine(2150, t) * 0.45f + Sine(3320, t) * 0.3f) * Decay(t, 28) + noise * Decay(t, 160) * 0.5f);

    /// <summary>A rising two-note chime for purchases and rewards.</summary>
    public static short[] Buy() => Render(0.28f, (t, _) =>
        (t < 0.1f ? Sine(660, t) * Decay(t, 18) : Sine(990, t - 0.1f) * Decay(t - 0.1f, 12)) * 0.5f);

    /// <summary>A soft bell for notices.</summary>
    public static short[] Notify() => Render(0.5f, (t, _) =>
        (Sine(880, t) * 0.5f + Sine(1760, t) * 0.2f + Sine(2640, t) * 0.1f) * Decay(t, 7));

    /// <summary>A wooden knock for a piece put in place.</summary>
    public static short[] Build() => Render(0.14f, (t, noise) =>
        (Sine(180 - 300 * t, t) * 0.7f + noise * 0.25f) * Decay(t, 30));

    /// <summary>An upward arpeggio for a finished building element.</summary>
    public static short[] Completed() => Render(0.55f, (t, _) =>
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        var i = Math.Min(notes.Length - 1, (int)(t / 0.1f));
        var local = t - i * 0.1f;
        return Sine(notes[i], local) * Decay(local, i == notes.Length - 1 ? 6 : 14) * 0.45f;
    });

    private static float Sine(float hz, float t) => MathF.Sin(2 * MathF.PI * hz * t);

    private static float Decay(float t, float rate) => MathF.Exp(-rate * t);

    private static short[] Render(float seconds, Func<float, float, float> sample)
    {
        var n = (int)(seconds * SampleRate);
        var data = new short[n];
        var random = new Random(n);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var noise = (float)(random.NextDouble() * 2 - 1);
            // A short fade-in and fade-out keep the edges free of clicks.
            var edge = Math.Min(1f, Math.Min(i / 64f, (n - i) / 256f));
            data[i] = (short)(Math.Clamp(sample(t, noise) * edge, -1f, 1f) * short.MaxValue);
        }
        return data;
    }
}
