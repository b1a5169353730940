using System.Diagnostics;
using System.Runtime.InteropServices;

namespace HouseMiner.Desktop.Tests;

/// <summary>
/// A private Xvfb started through xvfb-run, so the test never moves the pointer of a real desktop.
/// xvfb-run runs a shell that prints the display and its auth file and then waits on stdin; closing
/// stdin lets xvfb-run shut the server down and remove its files.
/// </summary>
internal sealed unsafe class VirtualDisplay : IDisposable
{
    private readonly Process process;

    private VirtualDisplay(Process process, string name, string authority)
    {
        this.process = process;
        Name = name;
        Authority = authority;
    }

    public string Name { get; }

    public string Authority { get; }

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

    public void ApplyTo(ProcessStartInfo start)
    {
        start.Environment["DISPLAY"] = Name;
        start.Environment["XAUTHORITY"] = Authority;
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
        Set("XAUTHORITY", Authority);

        void Set(string variable, string value)
        {
            Environment.SetEnvironmentVariable(variable, value);
            byte[] v = System.Text.Encoding.UTF8.GetBytes(variable + "\0");
            byte[] s = System.Text.Encoding.UTF8.GetBytes(value + "\0");
            fixed (byte* pv = v, ps = s)
                Assert.Equal(0, setenv(pv, ps, 1));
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

/// <summary>
/// Runs only where a private X server and xdotool are available (Linux with xvfb-run, Xvfb and
/// xdotool installed); skipped elsewhere rather than failing.
/// </summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute(params string[] moreTools)
    {
        if (!OperatingSystem.IsLinux())
            Skip = "needs Linux with an X server";
        else if (FindMissing(["xvfb-run", "Xvfb", "xdotool", .. moreTools]) is { } missing)
            Skip = $"{missing} is not installed";
    }

    internal static string? FindMissing(params string[] tools)
    {
        string[] path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries);
        return tools.FirstOrDefault(tool => !path.Any(dir => File.Exists(Path.Combine(dir, tool))));
    }
}

/// <summary>A theory that runs only where <see cref="XvfbFactAttribute"/> would.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute(params string[] moreTools)
    {
        if (!OperatingSystem.IsLinux())
            Skip = "needs Linux with an X server";
        else if (XvfbFactAttribute.FindMissing(["xvfb-run", "Xvfb", "xdotool", .. moreTools]) is { } missing)
            Skip = $"{missing} is not installed";
    }
}
