namespace HouseMiner.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where diagnostic lines go: the console of the desktop program, a list in tests.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The diagnostic log. The player never sees it.</summary>
public sealed class Log(ILogSink? sink)
{
    public void Info(string message) => sink?.Write(LogLevel.Info, message);
    public void Warning(string message) => sink?.Write(LogLevel.Warning, message);
    public void Error(string message) => sink?.Write(LogLevel.Error, message);
}

/// <summary>Keeps every line, for tests and tools.</summary>
public sealed class RecordingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;

    public void Write(LogLevel level, string message)
    {
        lock (lines) lines.Add((level, message));
    }

    public bool Contains(string text) => lines.Exists(l => l.Message.Contains(text, StringComparison.Ordinal));
}
