using System.Diagnostics;

namespace HouseMiner.Testing;

/// <summary>
/// An X display (its DISPLAY name and, where it has one, its XAUTHORITY file) and the command-line
/// tools that tests and benchmarks run on it: xdotool to find, move and click a window, import to
/// capture one.
/// </summary>
public class XDisplay(string name, string? authority = null)
{
    public string Name { get; } = name;

    public string? Authority { get; } = authority;

    /// <summary>Points a child process at this display.</summary>
    public void ApplyTo(ProcessStartInfo start)
    {
        start.Environment["DISPLAY"] = Name;
        if (Authority != null) start.Environment["XAUTHORITY"] = Authority;
    }

    /// <summary>Runs a tool (xdotool, import) on this display: its output, trimmed; it throws when the tool fails or hangs.</summary>
    public string Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        ApplyTo(start);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{tool} did not finish");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed: {stderr.Result}");
        return stdout.Result.Trim();
    }

    /// <summary>The game's window, waited for until it shows.</summary>
    public string GameWindow() => Run("xdotool", "search", "--sync", "--onlyvisible", "--name", "^HouseMiner$").Split('\n')[0];

    /// <summary>The window's present size in pixels.</summary>
    public (int Width, int Height) Geometry(string window)
    {
        var (_, _, width, height) = Place(window);
        return (width, height);
    }

    /// <summary>The window's present position on the screen and size, in pixels.</summary>
    public (int X, int Y, int Width, int Height) Place(string window)
    {
        var shell = Run("xdotool", "getwindowgeometry", "--shell", window);
        int Value(string key) => int.Parse(shell.Split('\n').First(l => l.StartsWith(key + "=")).Split('=')[1]);
        return (Value("X"), Value("Y"), Value("WIDTH"), Value("HEIGHT"));
    }
}
