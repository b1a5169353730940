using System.Text.Json;
using System.Text.Json.Nodes;

namespace HouseMiner.Game;

/// <summary>How counts are written: short (1.5K, 12M) or in full digits with separators (1,500, 12,000,000).</summary>
public enum NumberStyle
{
    Short,
    Full,
}

/// <summary>
/// The player's own settings, kept by the front end (on the desktop in the settings file) and changed in
/// the settings panel. The game uses the sound, the volume, the motion and the number style; the
/// interface scale and the quit question belong to the front end, which applies them.
/// </summary>
public sealed record PlayerSettings
{
    public const int MinScale = 75;
    public const int MaxScale = 150;
    public const int ScaleStep = 25;
    public const int VolumeStep = 10;

    /// <summary>Sound on or off; null leaves it as the save has it (the sound button's state).</summary>
    public bool? Sound { get; init; }

    /// <summary>The loudness of every sound while sound is on, 0 to 100 percent.</summary>
    public int Volume { get; init; } = 100;

    /// <summary>The size of the interface against its natural size, <see cref="MinScale"/> to <see cref="MaxScale"/> percent.</summary>
    public int Scale { get; init; } = 100;

    /// <summary>No flying coins, no camera turning by itself, no breathing buttons.</summary>
    public bool ReducedMotion { get; init; }

    public NumberStyle Numbers { get; init; } = NumberStyle.Short;

    /// <summary>Whether Escape with no panel open asks before quitting, or quits at once.</summary>
    public bool AskBeforeQuit { get; init; } = true;

    public static PlayerSettings Defaults { get; } = new();

    // The keys of the settings object.
    public const string SoundKey = "sound";
    public const string VolumeKey = "volume";
    public const string ScaleKey = "interfaceScale";
    public const string MotionKey = "reducedMotion";
    public const string NumbersKey = "numberFormat";
    public const string QuitKey = "askBeforeQuit";

    /// <summary>
    /// The settings held in <paramref name="o"/>: a key that is missing takes its default; one with a
    /// value of the wrong type or out of range takes its default too and is named in
    /// <paramref name="problems"/>; every other key is left alone.
    /// </summary>
    public static PlayerSettings Read(JsonObject o, List<string> problems)
    {
        var d = Defaults;
        return new PlayerSettings
        {
            Sound = Flag(o, SoundKey, problems),
            Volume = Number(o, VolumeKey, 0, 100, problems) ?? d.Volume,
            Scale = Number(o, ScaleKey, MinScale, MaxScale, problems) ?? d.Scale,
            ReducedMotion = Flag(o, MotionKey, problems) ?? d.ReducedMotion,
            Numbers = Text(o, NumbersKey, problems) switch
            {
                null => d.Numbers,
                "short" => NumberStyle.Short,
                "full" => NumberStyle.Full,
                var other => Wrong(problems, NumbersKey, $"'{other}' is neither \"short\" nor \"full\"", d.Numbers),
            },
            AskBeforeQuit = Flag(o, QuitKey, problems) ?? d.AskBeforeQuit,
        };
    }

    /// <summary>Sets this record's keys in <paramref name="o"/>, leaving every other key as it is.</summary>
    public void WriteTo(JsonObject o)
    {
        if (Sound is { } sound) o[SoundKey] = sound;
        o[VolumeKey] = Volume;
        o[ScaleKey] = Scale;
        o[MotionKey] = ReducedMotion;
        o[NumbersKey] = Numbers == NumberStyle.Full ? "full" : "short";
        o[QuitKey] = AskBeforeQuit;
    }

    /// <summary>The next interface scale up or down, within its range.</summary>
    public int ScaleStepped(int direction) => Math.Clamp(Scale + direction * ScaleStep, MinScale, MaxScale);

    public int VolumeStepped(int direction) => Math.Clamp(Volume + direction * VolumeStep, 0, 100);

    private static T Wrong<T>(List<string> problems, string key, string what, T fallback)
    {
        problems.Add($"{key}: {what}; the default is used");
        return fallback;
    }

    private static bool? Flag(JsonObject o, string key, List<string> problems)
    {
        if (!o.TryGetPropertyValue(key, out var node) || node == null) return null;
        return node.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => Wrong<bool?>(problems, key, "not true or false", null),
        };
    }

    private static int? Number(JsonObject o, string key, int min, int max, List<string> problems)
    {
        if (!o.TryGetPropertyValue(key, out var node) || node == null) return null;
        if (node.GetValueKind() != JsonValueKind.Number) return Wrong<int?>(problems, key, "not a number", null);
        var v = node.AsValue();
        double value = v.TryGetValue(out int whole) ? whole : v.TryGetValue(out double d) ? d : double.NaN;
        if (!double.IsFinite(value) || value % 1 != 0) return Wrong<int?>(problems, key, "not a whole number", null);
        if (value < min || value > max) return Wrong<int?>(problems, key, $"{value} is outside {min} to {max}", null);
        return (int)value;
    }

    private static string? Text(JsonObject o, string key, List<string> problems)
    {
        if (!o.TryGetPropertyValue(key, out var node) || node == null) return null;
        return node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : Wrong<string?>(problems, key, "not a text", null);
    }
}
