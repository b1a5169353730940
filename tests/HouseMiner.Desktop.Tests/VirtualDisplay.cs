using System.Diagnostics;
using System.Runtime.InteropServices;
using HouseMiner.Testing;

namespace HouseMiner.Desktop.Tests;

/// <summary>
/// A private Xvfb started through xvfb-run, so the test never moves the pointer of a real desktop.
/// xvfb-run runs a shell that prints the display and its auth file and then waits on stdin; closing
/// stdin lets xvfb-run shut the server down and remove its files.
/// </summary>
internal sealed unsafe class VirtualDisplay(Process process, string name, string authority) : XDisplay(name, authority), IDisposable
{
    public static VirtualDisplay Start()
    {
        var start = new ProcessStartInfo("xvfb-run")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        };
        foreach (string arg in new[] { "-a", "-s", $"-screen 0 1280x1024x24", "sh", "-c",
                                       "echo \"$DISPLAY\"; echo \"$XAUTHORITY\"; read _" })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        string? name = process.StandardOutput.ReadLine();
        string? authority = process.StandardOutput.ReadLine();
        if (string.IsNullOrEmpty(name) || authority is null)
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException("xvfb-run did not start a display");
        }
        return new VirtualDisplay(process, name, authority);
    }

    /// <summary>
    /// GLFW reads DISPLAY from the C environment when raylib opens the window; .NET's own
    /// environment copy does not reach it, so the variables are set through libc as well.
    /// </summary>
    public void ExportToThisProcess()
    {
        var setenv = (delegate* unmanaged<byte*, byte*, int, int>)NativeLibrary.GetExport(
            NativeLibrary.GetMainProgramHandle(), "setenv");
        Set("DISPLAY", Name);
        Set("XAUTHORITY", Authority!);

        void Set(string variable, string value)
        {
            Environment.SetEnvironmentVariable(variable, value);
            byte[] v = System.Text.Encoding.UTF8.GetBytes(variable + "\0");
            byte[] s = System.Text.Encoding.UTF8.GetBytes(value + "\0");
            fixed (byte* pv = v, ps = s)
                Assert.Equal(0, setenv(pv, ps, 1));
        }
    }

    /// <summary>Starts openbox on this display and gives it a moment to take over; kill it when done.</summary>
    public Process StartWindowManager()
    {
        var start = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        ApplyTo(start);
        var manager = Process.Start(start)!;
        Thread.Sleep(500);
        return manager;
    }

    /// <summary>Where the game's reference layout lies in the window now.</summary>
    public LayoutFit Fit(string window)
    {
        var (width, height) = Geometry(window);
        return new LayoutFit(width, height);
    }

    /// <summary>The RGB bytes of an area (WxH+X+Y, window pixels) of a window.</summary>
    public byte[] Capture(string window, string area)
    {
        var file = Path.GetTempFileName();
        try
        {
            Run("import", "-window", window, "-crop", area, "+repage", "-depth", "8", "rgb:" + file);
            return File.ReadAllBytes(file);
        }
        finally
        {
            File.Delete(file);
        }
    }

    public void Dispose()
    {
        try
        {
            process.StandardInput.Close();
            if (!process.WaitForExit(TimeSpan.FromSeconds(10)))
                process.Kill(entireProcessTree: true);
        }
        finally
        {
            process.Dispose();
        }
    }
}

/// <summary>The game's reference layout (540 × 960) fitted into a window of this size, centred: reference to window pixels.</summary>
internal readonly record struct LayoutFit(int Width, int Height)
{
    // The portrait arrangement the window opens in, fitted whole and centred.
    private const double Wide = Game.ScreenLayout.PortraitWidth, High = Game.ScreenLayout.PortraitHeight;

    public double Scale => Math.Min(Width / Wide, Height / High);
    public int X(double x) => (int)((Width - Wide * Scale) / 2 + x * Scale);
    public int Y(double y) => (int)((Height - High * Scale) / 2 + y * Scale);
}

/// <summary>
/// Runs only where a private X server and xdotool are available (Linux with xvfb-run, Xvfb and
/// xdotool installed); skipped elsewhere rather than failing.
/// </summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute(params string[] moreTools) => Skip = SkipReason(moreTools);

    /// <summary>Why the test cannot run here, or null.</summary>
    internal static string? SkipReason(string[] moreTools) =>
        !OperatingSystem.IsLinux() ? "needs Linux with an X server"
        : ((string[])["xvfb-run", "Xvfb", "xdotool", .. moreTools]).FirstOrDefault(tool => ProcessRunner.Which(tool) == null) is { } missing
            ? $"{missing} is not installed"
            : null;
}

/// <summary>A theory that runs only where <see cref="XvfbFactAttribute"/> would.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute(params string[] moreTools) => Skip = XvfbFactAttribute.SkipReason(moreTools);
}
