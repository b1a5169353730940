namespace HouseMiner.Game;

// The player's settings as the game applies them: the sound and its volume, the number style, the motion.
public sealed partial class GameManager
{
    private PlayerSettings settings = PlayerSettings.Defaults;

    /// <summary>The settings in force; the sound follows the sound button (<see cref="Mute"/>).</summary>
    public PlayerSettings Settings => settings with { Sound = !mute };

    /// <summary>No flying coins, no camera turning by itself, no breathing buttons.</summary>
    public bool ReducedMotion => settings.ReducedMotion;

    /// <summary>Raised after any setting changed (in the panel, or the sound through its button), with the settings now in force.</summary>
    public event Action<PlayerSettings>? SettingsChanged;

    /// <summary>The settings the game starts with, applied once the save has been read; before start-up they only wait.</summary>
    public PlayerSettings initialSettings = PlayerSettings.Defaults;

    /// <summary>Applies new settings: the sound and volume at once, every count rewritten in the number style.</summary>
    public void ChangeSettings(PlayerSettings next)
    {
        var before = Settings;
        Apply(next);
        if (Settings != before) SettingsChanged?.Invoke(Settings);
    }

    private void Apply(PlayerSettings next)
    {
        var numbersChanged = next.Numbers != NumberFormat.Style;
        settings = next with { Sound = null };
        NumberFormat.Style = next.Numbers;
        if (next.Sound is { } sound && sound == mute) Mute = !sound;
        else Scene.Audio.Volume = mute ? 0f : Loudness;
        if (numbersChanged) RewriteCounts();
    }

    private float Loudness => settings.Volume / 100f;

    /// <summary>Raises every counter's change event again, so each text on the screen is written anew in the current style.</summary>
    public void RewriteCounts()
    {
        var (coins, gems) = (CoinsCount, GemCount);
        CoinsCount = coins;
        GemCount = gems;
        AutoCraftUpdate?.Invoke(ReturnNumber(AutoCraftCount));
        LevelUpdate?.Invoke(Level, ReturnNumber(currentLvlBonus));
    }
}
