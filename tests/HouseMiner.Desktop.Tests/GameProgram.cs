using System.Diagnostics;
using HouseMiner.Game;
using Xunit.Abstractions;

namespace HouseMiner.Desktop.Tests;

/// <summary>The built game as a separate process, its output sent to the test's log and its standard error collected line by line.</summary>
internal sealed class GameProgram : IDisposable
{
    private readonly List<string> errors = new();

    /// <summary>The settings folder made for this run, removed with it.</summary>
    private string? ownSettings;

    private GameProgram(Process process) => Process = process;

    public Process Process { get; }

    public IReadOnlyList<string> Errors
    {
        get { lock (errors) return errors.ToArray(); }
    }

    /// <summary>The arguments that run the game over <paramref name="data"/> with the test's own save key.</summary>
    public static string[] Over(string data, SaveSettings save) =>
        ["--data-dir", data, "--save-key", save.Key, "--save-salt", save.Salt, "--connect-url", save.ConnectUrl];

    /// <summary>The save file a run left, read with the keys it was given.</summary>
    public static Save ReadSave(string file, SaveSettings save)
    {
        var password = SaveCipher.Encrypt(System.Text.Encoding.UTF8.GetBytes(save.ConnectUrl), save.Key, save.Key, save.Salt, 128);
        var text = SaveContainer.Read(File.ReadAllBytes(file));
        return SaveJson.Read(SaveCipher.Decrypt(text, password, save.Key, save.Salt, 128));
    }

    /// <summary>Starts the game with <paramref name="args"/>, its display chosen by <paramref name="environment"/>.</summary>
    public static GameProgram Start(ITestOutputHelper output, Action<ProcessStartInfo> environment, params string[] args) =>
        StartFile(output, "dotnet", environment, [Path.Combine(AppContext.BaseDirectory, "HouseMiner.dll"), .. args]);

    /// <summary>Starts <paramref name="program"/> (a published release, its launcher) as <see cref="Start"/> starts the built game.</summary>
    public static GameProgram StartFile(ITestOutputHelper output, string program, Action<ProcessStartInfo> environment, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        // The player's settings file of a run is its own, never the user's, and starts empty: a window one
        // test moved or resized does not open so in the next. A test may choose another.
        var settings = Directory.CreateTempSubdirectory("houseminer-config-").FullName;
        start.Environment["XDG_CONFIG_HOME"] = settings;
        environment(start);
        start.Environment.Remove("WAYLAND_DISPLAY");
        var game = new GameProgram(Process.Start(start)!) { ownSettings = settings };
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

    /// <summary>Quits as a player does, with Escape twice (the second answers the question the first asks), and checks for exit code 0.</summary>
    public void QuitWithEscapeTwice(VirtualDisplay display, string window)
    {
        display.Run("xdotool", "windowfocus", "--sync", window);
        display.Run("xdotool", "key", "Escape");
        Thread.Sleep(300);
        display.Run("xdotool", "key", "Escape");
        Assert.True(WaitForExit(20_000), "Escape twice did not quit");
        Assert.Equal(0, Process.ExitCode);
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
        if (ownSettings != null && Directory.Exists(ownSettings)) Directory.Delete(ownSettings, recursive: true);
    }
}
