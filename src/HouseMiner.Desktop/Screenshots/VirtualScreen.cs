using System.Diagnostics;

namespace HouseMiner.Desktop;

/// <summary>
/// Runs the program again under a virtual screen of its own (xvfb-run), for <c>--screenshot</c> on a
/// machine without a display: the pictures need a window, not a desktop.
/// </summary>
internal static class VirtualScreen
{
    /// <summary>Set in the second run, so that it never starts a third.</summary>
    private const string Marker = "HOUSEMINER_UNDER_VIRTUAL_SCREEN";

    /// <summary>The screen the pictures are drawn on: room for the widest of them.</summary>
    private const string ScreenSize = "1920x1080x24";

    /// <summary>The exit code of the run under a virtual screen, or null when there is none to be had (with the reason).</summary>
    public static int? RunUnder(string[] args, out string? problem)
    {
        problem = null;
        if (Environment.GetEnvironmentVariable(Marker) == "1")
        {
            problem = "the virtual screen started for it could not be opened either";
            return null;
        }
        if (ProcessRunner.Which("xvfb-run") is not { } tool)
        {
            problem = "xvfb-run is not installed (Debian: apt-get install xvfb xauth)";
            return null;
        }
        var start = new ProcessStartInfo(tool) { UseShellExecute = false };
        foreach (var arg in new[] { "-a", "-s", "-screen 0 " + ScreenSize }) start.ArgumentList.Add(arg);
        // The same program as this one: its own executable, or the runtime with this assembly.
        var self = Environment.ProcessPath ?? "dotnet";
        start.ArgumentList.Add(self);
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(VirtualScreen).Assembly.GetName().Name + ".dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment[Marker] = "1";
        using var process = Process.Start(start);
        if (process == null)
        {
            problem = "xvfb-run could not be started";
            return null;
        }
        process.WaitForExit();
        return process.ExitCode;
    }
}
