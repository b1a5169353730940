namespace HouseMiner.Game;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>The analytics service: initialised at start-up, told of progression events.</summary>
public interface IAnalytics
{
    void Initialize();

    /// <summary>A progression event with a status and one to three names.</summary>
    void ProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null, string? progression03 = null);
}

/// <summary>The social service: initialised at start-up and told of app activations; nothing it returns is used.</summary>
public interface ISocial
{
    bool IsInitialized { get; }
    void Initialize(Action onInitialized);
    void ActivateApp();
}

/// <summary>The settings that take part in the save file's cipher; files stay readable only while all three stay the same.</summary>
public sealed record SaveSettings(string Key, string Salt, string ConnectUrl)
{
    /// <summary>Problems with the values, each naming the setting; empty when they can be used.</summary>
    public IReadOnlyList<string> Problems()
    {
        var problems = new List<string>();
        if (!IsKey(Key)) problems.Add("key: " + KeyRule);
        if (!IsSalt(Salt)) problems.Add("salt: " + SaltRule);
        return problems;
    }

    public const string KeyRule = "must be 16 printable ASCII characters";
    public const string SaltRule = "must be 15 printable ASCII characters";

    public static bool IsKey(string? s) => IsPrintableAscii(s, 16);
    public static bool IsSalt(string? s) => IsPrintableAscii(s, 15);

    private static bool IsPrintableAscii(string? s, int length) =>
        s != null && s.Length == length && s.All(c => c >= 0x20 && c <= 0x7E);

    /// <summary>Never shows the values: they are what protects the save file.</summary>
    public override string ToString() => "SaveSettings { hidden }";
}

/// <summary>Everything from outside the game that the scene builder hands to the components.</summary>
public sealed class GameServices
{
    public required string DataFolder { get; init; }
    public required SaveSettings Save { get; init; }
    public required IAnalytics Analytics { get; init; }
    public required ISocial Social { get; init; }
    public required IAdMediation Ads { get; init; }
    public required AdKeys AdKeys { get; init; }

    // The daily gift's: its two stored entries, the device's clock, the time service and the reminder.
    public required IPreferenceStore Preferences { get; init; }
    public required ILocalClock Clock { get; init; }
    public required ITimeService TimeService { get; init; }
    public required ILocalNotifications Notifications { get; init; }

    /// <summary>The clipboard for exporting and pasting a save; none where the front end has no clipboard.</summary>
    public IClipboard? Clipboard { get; init; }

    /// <summary>The clock that measures the time the game was closed; when none is handed, the local clock's moment in UTC.</summary>
    public IWallClock? WallClock { get; init; }

    /// <summary>
    /// Where the moment of the last save is recorded, beside the save file and apart from it (an encrypted
    /// store of its own on the desktop); held in memory only unless a store is handed over.
    /// </summary>
    public IPreferenceStore AwayRecord { get; init; } = new PreferenceTable();
}
