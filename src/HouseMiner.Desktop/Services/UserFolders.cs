namespace HouseMiner.Desktop;

/// <summary>The systems whose folder conventions the game follows.</summary>
public enum DesktopSystem
{
    /// <summary>Linux, the BSDs and other freedesktop systems: the XDG base directories.</summary>
    Freedesktop,
    Windows,
    MacOS,
}

/// <summary>
/// Where the game keeps the player's files, by the system's convention: on freedesktop systems
/// <c>$XDG_DATA_HOME</c> / <c>$XDG_CONFIG_HOME</c> (absolute paths only), else <c>~/.local/share</c> and
/// <c>~/.config</c>; on Windows <c>%APPDATA%</c> for both; on macOS <c>~/Library/Application Support</c>
/// for both. Each folder is the game's own, <c>HouseMiner</c>, inside the system's.
/// </summary>
public static class UserFolders
{
    public const string Name = "HouseMiner";

    public static DesktopSystem Current =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Freedesktop;

    /// <summary>The data folder (save file, logs) of the user running the program.</summary>
    public static string Data() => Data(Current, Environment.GetEnvironmentVariable, Home());

    /// <summary>The folder of the settings file of the user running the program.</summary>
    public static string Config() => Config(Current, Environment.GetEnvironmentVariable, Home());

    public static string Data(DesktopSystem system, Func<string, string?> environment, string home) =>
        Path.Combine(Root(system, environment, home, "XDG_DATA_HOME", Path.Combine(".local", "share")), Name);

    public static string Config(DesktopSystem system, Func<string, string?> environment, string home) =>
        Path.Combine(Root(system, environment, home, "XDG_CONFIG_HOME", ".config"), Name);

    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    private static string Root(DesktopSystem system, Func<string, string?> environment, string home, string xdgVariable, string xdgDefault)
    {
        switch (system)
        {
            case DesktopSystem.Windows:
                return environment("APPDATA") is { Length: > 0 } appData ? appData : Path.Combine(home, "AppData", "Roaming");
            case DesktopSystem.MacOS:
                return Path.Combine(home, "Library", "Application Support");
            default:
                return Absolute(environment(xdgVariable)) ?? Path.Combine(home, xdgDefault);
        }
    }

    private static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? path : null;
}
