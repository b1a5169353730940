using System.Diagnostics;
using HouseMiner.Game;
using Xunit.Abstractions;

namespace HouseMiner.Desktop.Tests;

/// <summary>The built game as a separate process, its output sent to the test's log and its standard error collected line by line.</summary>
internal sealed class GameProgram : IDisposable
{
    private readonly List<string> errors = new();

    private GameProgram(Process process) => Process = process;

    public Process Process { get; }

    public IReadOnlyList<string> Errors
    {
        get { lock (errors) return errors.ToArray(); }
    }

    /// <summary>Where the game programs of this test run keep their settings file, unless a test gives them another.</summary>
    public static readonly string TestConfigHome = Directory.CreateTempSubdirectory("houseminer-config-").FullName;

    /// <summary>The arguments that run the game over <paramref name="data"/> with the test's own save key.</summary>
    public static string[] Over(string data, SaveSettings save) =>
        ["--data-dir", data, "--save-key", save.Key, "--save-salt", save.Salt, "--connect-url", save.ConnectUrl];

    /// <summary>Starts the game with <paramref name="args"/>, its display chosen by <paramref name="environment"/>.</summary>
    public static GameProgram Start(ITestOutputHelper output, Action<ProcessStartInfo> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "HouseMiner.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // The player's settings file of a test run is its own, never the user's; a test may choose another.
        start.Environment["XDG_CONFIG_HOME"] = TestConfigHome;
        environment(start);
        start.Environment.Remove("WAYLAND_DISPLAY");
        var game = new GameProgram(Process.Start(start)!);
        game.Process.OutputDataReceived += (_, e) => { if (e.Data != null) output.WriteLine(e.Data); };
        game.Process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null || e.Data.StartsWith("ALSA")) return;
            lock (game.errors) game.errors.Add(e.Data);
            output.WriteLine(e.Data);
        };
        game.Process.BeginOutputReadLine();
        game.Process.BeginErrorReadLine();
        return game;
    }

    /// <summary>
    /// Waits for the program to end, then for the last lines of its output: a wait with a time limit
    /// alone returns before the redirected streams have been read to their end.
    /// </summary>
    public bool WaitForExit(int milliseconds)
    {
        if (!Process.WaitForExit(milliseconds)) return false;
        Process.WaitForExit();
        return true;
    }

    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, Process.Id.ToString()]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    public void Dispose()
    {
        if (!Process.HasExited) Process.Kill(entireProcessTree: true);
        Process.Dispose();
    }
}
