using System.Runtime.InteropServices;

namespace HouseMiner.Desktop;

/// <summary>
/// Checks, before the window library starts, that there is an X display to open a window on. The
/// window library built into raylib talks to X only (a Wayland desktop offers XWayland through
/// DISPLAY), and it does not survive a display it cannot open: a stale DISPLAY after an SSH login
/// would end the program in a crash instead of a message.
/// </summary>
internal static unsafe class DisplayCheck
{
    private const string Advice = "Start it from a desktop session, or under a virtual screen: " +
                                  "xvfb-run dotnet run --project src/HouseMiner.Desktop";

    /// <summary>What keeps the window from opening, or null when the display can be opened.</summary>
    public static string? Problem(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? $"no display to open a window on (DISPLAY is not set). {Advice}"
                : $"no X display to open a window on: WAYLAND_DISPLAY is set but DISPLAY is not, and the window " +
                  $"library needs X (XWayland). {Advice}";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return $"the X11 client library (libX11.so.6) is missing, so no window can be opened on DISPLAY={display}.";
        // libX11 stays loaded: the window library loads it again right after.
        var open = (delegate* unmanaged[Cdecl]<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        nint connection;
        fixed (byte* p = name) connection = open(p);
        if (connection == 0)
            return $"cannot open the display DISPLAY={display}: no X server answers there, or it refuses this user. {Advice}";
        close(connection);
        return null;
    }
}
