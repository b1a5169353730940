using System.Text.Json;
using HouseMiner.Engine;
using HouseMiner.Game;

namespace HouseMiner.Desktop;

/// <summary>Diagnostic lines on standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message) =>
        Console.Error.WriteLine($"{DateTime.Now:HH:mm:ss} {level.ToString().ToLowerInvariant(),-7} {message}");
}

/// <summary>
/// The desktop's analytics service: every event goes to the log and as one JSON line to analytics.log
/// in the data folder, where a developer can read what a session did.
/// </summary>
public sealed class FileAnalytics(string dataFolder, Log log) : IAnalytics
{
    private readonly string file = Path.Combine(dataFolder, "analytics.log");

    public void Initialize() => log.Info("analytics: initialised");

    public void ProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null,
        string? progression03 = null)
    {
        var names = new List<string> { progression01 };
        if (progression02 != null) names.Add(progression02);
        if (progression03 != null) names.Add(progression03);
        var line = JsonSerializer.Serialize(new AnalyticsLine(DateTimeOffset.UtcNow, "progression", status.ToString(), names),
            AnalyticsJson.Default.AnalyticsLine);
        log.Info($"analytics: {line}");
        try
        {
            File.AppendAllText(file, line + "\n");
        }
        catch (IOException e)
        {
            log.Warning($"analytics: could not write {file}: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            log.Warning($"analytics: could not write {file}: {e.Message}");
        }
    }
}

public sealed record AnalyticsLine(DateTimeOffset time, string @event, string status, List<string> names);

[System.Text.Json.Serialization.JsonSerializable(typeof(AnalyticsLine))]
internal sealed partial class AnalyticsJson : System.Text.Json.Serialization.JsonSerializerContext;

/// <summary>The desktop's social service: there is no platform account, so it records what it is told in the log.</summary>
public sealed class LogSocial(Log log) : ISocial
{
    public bool IsInitialized { get; private set; }

    public void Initialize(Action onInitialized)
    {
        IsInitialized = true;
        log.Info("social: initialised");
        onInitialized();
    }

    public void ActivateApp() => log.Info("social: app activated");
}
