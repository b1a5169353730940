/*
 * Turns command-line arguments and environment variables into one checked Settings object, or into
 * a request to print help, print the version or write icons, or into a list of problems. A static
 * option table drives everything: Parse first scans the arguments, then walks the table to pick
 * and check a value for each entry, and Help prints the same table. Settings are built only when
 * no problem was found, so the conversions at the end rely on checks already made. An entry's name
 * ties the table, the argument scan and the final lookups together.
 */
using HouseMiner.Game;

namespace HouseMiner.Desktop;

/// <summary>
/// The program's settings: a command-line option wins over its environment variable, which wins over
/// the built-in default. A bad value is reported naming the setting, before anything is read or written.
/// </summary>
public sealed class Settings
{
    /// <summary>
    /// The defaults go through the same checks as values from outside, so a constant changed to
    /// break its rule makes Parse report a problem whenever that setting is left unset.
    /// </summary>
    public const string DefaultKey = "HouseMiner-Key16";
    public const string DefaultSalt = "HouseMinerSalt!";
    public const string DefaultConnectUrl = "https://houseminer.game/connect";
    public const string DefaultTimeService = "https://worldtimeapi.org";
    public const string DefaultAdsKeyAndroid = "4d1e5c0a";
    public const string DefaultAdsKeyIos = "4d1e5c0b";
    public const string DefaultPrefsKey = "HouseMiner-Gift-Preferences";
    /// <summary>
    /// The number in this text is repeated by hand in the check and the meaning of --prefs-key;
    /// change all three together.
    /// </summary>
    public const string PrefsKeyRule = "must be at least 8 characters";

    /// <summary>One setting; <see cref="Check"/> gives what is wrong with a value, or null when it can be used.</summary>
    private sealed record Option(string Name, string Variable, string Meaning, Func<string> Default, Func<string, string?>? Check = null);

    /// <summary>
    /// Turns a condition into the form Check expects: null when the value can be used, otherwise
    /// the rule's text, which Parse puts after the option's name.
    /// </summary>
    private static string? Rule(bool ok, string rule) => ok ? null : rule;

    /// <summary>
    /// The order here is the order of the help text and of the problems found while checking.
    /// Defaults are functions, so the data folder is worked out only when it is needed. A new entry
    /// also needs a lookup under the same name in Parse, or its value is checked and then dropped.
    /// </summary>
    private static readonly Option[] Options =
    [
        new("--data-dir", "HOUSEMINER_DATA_DIR", "the data folder (save file, analytics log)", DefaultDataFolder,
            v => Rule(!string.IsNullOrWhiteSpace(v) && v.IndexOf('\0') < 0, "must name a folder")),
        new("--save-key", "HOUSEMINER_SAVE_KEY", "save cipher key: 16 printable ASCII characters", () => DefaultKey,
            v => Rule(SaveSettings.IsKey(v), SaveSettings.KeyRule)),
        new("--save-salt", "HOUSEMINER_SAVE_SALT", "save key-derivation salt: 15 printable ASCII characters", () => DefaultSalt,
            v => Rule(SaveSettings.IsSalt(v), SaveSettings.SaltRule)),
        new("--connect-url", "HOUSEMINER_CONNECT_URL", "text from which the save password is made", () => DefaultConnectUrl),
        new("--prefs-key", "HOUSEMINER_PREFS_KEY", "key of the daily gift's preference file: at least 8 characters",
            () => DefaultPrefsKey, v => Rule(v.Length >= 8 && v.IndexOf('\0') < 0, PrefsKeyRule)),
        new("--time-service", "HOUSEMINER_TIME_SERVICE", "base address of the time service", () => DefaultTimeService,
            v => Rule(WebAddress(v) != null, "must be an http or https address")),
        new("--ads", "HOUSEMINER_ADS", "rewarded videos: available or unavailable", () => "available",
            v => Rule(v is "available" or "unavailable", "must be 'available' or 'unavailable'")),
        new("--ads-key-android", "HOUSEMINER_ADS_KEY_ANDROID", "ad service key of the Android app: 8 hexadecimal digits",
            () => DefaultAdsKeyAndroid, v => Rule(AdKeys.IsAppKey(v), AdKeys.AppKeyRule)),
        new("--ads-key-ios", "HOUSEMINER_ADS_KEY_IOS", "ad service key of the iOS app: 8 hexadecimal digits",
            () => DefaultAdsKeyIos, v => Rule(AdKeys.IsAppKey(v), AdKeys.AppKeyRule)),
        new("--msaa", "HOUSEMINER_MSAA", "multisampling of the 3D view: auto (off on a software renderer), on or off",
            () => "auto", v => Rule(v is "auto" or "on" or "off", "must be 'auto', 'on' or 'off'")),
        new("--screenshot", "HOUSEMINER_SCREENSHOT", "write pictures of prepared game states into this folder, then quit",
            () => "", v => Rule(!string.IsNullOrWhiteSpace(v) && v.IndexOf('\0') < 0, "must name a folder")),
    ];

    /// <summary>
    /// Serves as both check and conversion, so an address that passed its check converts again
    /// without null. Uri gives the scheme in lower case, so an address typed with HTTP passes too;
    /// a relative address or another scheme gives null.
    /// </summary>
    private static Uri? WebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "https" or "http" ? uri : null;

    public required string DataFolder { get; init; }
    public required SaveSettings Save { get; init; }
    public required string PrefsKey { get; init; }
    public required Uri TimeService { get; init; }
    public required bool AdsAvailable { get; init; }
    public required AdKeys AdKeys { get; init; }
    public required Multisampling Msaa { get; init; }

    /// <summary>The folder <c>--screenshot</c> writes its pictures into; null to play.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>The result of reading the settings: the settings, a request for help, or the problems found.</summary>
    public sealed record ParseResult(Settings? Settings, bool HelpRequested, IReadOnlyList<string> Problems)
    {
        /// <summary>--version: print the version and stop.</summary>
        public bool VersionRequested { get; init; }

        /// <summary>--write-icons FOLDER: write the game's icon at the desktop's sizes into the folder and stop.</summary>
        public string? IconFolder { get; init; }
    }

    /// <summary>
    /// The environment comes in as a function returning null for an unset variable, so a caller can
    /// supply its own lookup.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var given = new Dictionary<string, string>();
        var problems = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Help, like the version and a usable icon folder, ends the scan at once: later
            // arguments are not looked at and no setting is checked. Problems met earlier travel
            // along in the result.
            if (arg is "--help" or "-h") return new ParseResult(null, true, problems);
            if (arg is "--version") return new ParseResult(null, false, problems) { VersionRequested = true };
            if (arg is "--write-icons" || arg.StartsWith("--write-icons=", StringComparison.Ordinal))
            {
                // With "--write-icons=out" the argument is longer than the 13-character name, so
                // the folder is what follows the equals sign, from index 14. Otherwise it is the
                // next argument, or empty when there is none, which is reported below.
                var folder = arg.Length > "--write-icons".Length ? arg[("--write-icons".Length + 1)..] : i + 1 < args.Count ? args[i + 1] : "";
                if (string.IsNullOrWhiteSpace(folder) || folder.Contains('\0')) problems.Add("--write-icons: needs a folder");
                else return new ParseResult(null, false, problems) { IconFolder = Path.GetFullPath(folder) };
                continue;
            }
            // Only the first equals sign splits, so "--data-dir=a=b" gives the value "a=b". An
            // argument that starts with the sign is kept whole as the name and ends up unknown.
            var eq = arg.IndexOf('=');
            var name = eq > 0 ? arg[..eq] : arg;
            var option = Array.Find(Options, o => o.Name == name);
            if (option == null)
            {
                problems.Add($"{name}: unknown option (see --help)");
                continue;
            }
            // A repeated option overwrites the earlier value, so the last one wins.
            if (eq > 0) given[name] = arg[(eq + 1)..];
            else if (i + 1 < args.Count) given[name] = args[++i];
            else problems.Add($"{name}: needs a value");
        }

        var values = new Dictionary<string, string>();
        // Goes through the whole table instead of stopping at the first bad value, so the player
        // sees all the problems in one run.
        foreach (var o in Options)
        {
            // The variable is asked for only when the option was not given; an option given with
            // an empty value still hides it.
            var set = given.TryGetValue(o.Name, out var v) ? v : environment(o.Variable);
            var value = set ?? o.Default();
            values[o.Name] = value;
            // An empty default means "none" (no pictures to make); a value that is set, even to nothing, is checked.
            if ((set != null || value.Length > 0) && o.Check?.Invoke(value) is { } problem) problems.Add($"{o.Name} / {o.Variable}: {problem}");
        }

        // Past this point each value has met its rule. That is why the address cannot be null,
        // GetFullPath gets no empty text, and the last arm of the multisampling switch can only
        // mean "auto".
        if (problems.Count > 0) return new ParseResult(null, false, problems);
        return new ParseResult(new Settings
        {
            DataFolder = Path.GetFullPath(values["--data-dir"]),
            Save = new SaveSettings(values["--save-key"], values["--save-salt"], values["--connect-url"]),
            PrefsKey = values["--prefs-key"],
            TimeService = WebAddress(values["--time-service"])!,
            AdsAvailable = values["--ads"] == "available",
            AdKeys = new AdKeys(values["--ads-key-android"], values["--ads-key-ios"]),
            Msaa = values["--msaa"] switch { "on" => Multisampling.On, "off" => Multisampling.Off, _ => Multisampling.Auto },
            ScreenshotFolder = values["--screenshot"].Length == 0 ? null : Path.GetFullPath(values["--screenshot"]),
        }, false, problems);
    }

    public static string Help()
    {
        var lines = new List<string>
        {
            "HouseMiner: tap for coins, build houses.",
            "",
            "Usage: HouseMiner [option value]...   (or --option=value)",
            "Each option can also be set by its environment variable; the option wins.",
            "",
        };
        foreach (var o in Options)
        {
            // The key and salt defaults are not printed; an empty default, as for --screenshot,
            // shows as "none".
            var shown = o.Name is "--save-key" or "--save-salt" or "--prefs-key" ? "built in (see README)"
                : o.Default() is { Length: > 0 } value ? value : "none";
            // The widths 17 and 26 fit the longest name and variable, those of --ads-key-android.
            // Padding does not cut, so a longer one would push its row out of line.
            lines.Add($"  {o.Name,-17} {o.Variable,-26} {o.Meaning}");
            lines.Add($"  {"",-17} {"",-26} default: {shown}");
        }
        lines.Add("");
        // 44 is 17 + 1 + 26, which lines this text up with the meanings above.
        lines.Add($"  {"--version",-44} print the version and quit");
        lines.Add($"  {"--write-icons FOLDER",-44} write the game's icon (hicolor sizes) into FOLDER and quit");
        lines.Add("");
        lines.Add("Keys: Space taps the mining button, M switches sound, Escape closes a video or a panel, or quits.");
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>The data folder by the system's convention; see <see cref="UserFolders"/>.</summary>
    public static string DefaultDataFolder() => UserFolders.Data();
}

/// <summary>Whether the window is opened with 4× multisampling; <see cref="Auto"/> leaves it off on a software renderer.</summary>
public enum Multisampling
{
    Auto,
    On,
    Off,
}
