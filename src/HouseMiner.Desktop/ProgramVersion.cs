using System.Reflection;

namespace HouseMiner.Desktop;

/// <summary>
/// The program's version as the project file gives it, with the commit it was built from where the
/// build knew it (the build writes it after a '+' in the informational version).
/// </summary>
public static class ProgramVersion
{
    /// <summary>"HouseMiner 1.0.0 (commit 0123456789ab)", or without the commit.</summary>
    public static string Text { get; } = Describe(typeof(ProgramVersion).Assembly
        .GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    internal static string Describe(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return $"{GameWindow.Title} (version unknown)";
        var plus = informational.IndexOf('+');
        if (plus < 0) return $"{GameWindow.Title} {informational}";
        var commit = informational[(plus + 1)..];
        if (commit.Length > 12 && commit.All(Uri.IsHexDigit)) commit = commit[..12];
        return commit.Length == 0 ? $"{GameWindow.Title} {informational[..plus]}" : $"{GameWindow.Title} {informational[..plus]} (commit {commit})";
    }
}
