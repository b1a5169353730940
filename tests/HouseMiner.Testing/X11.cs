using System.Runtime.InteropServices;

namespace HouseMiner.Testing;

/// <summary>
/// What a window manager would do to the game's window, done straight through Xlib for tests and
/// benchmarks on a virtual screen that has none: ask it to close, give the keyboard focus to it or to
/// nobody.
/// </summary>
public static unsafe class X11
{
    /// <summary>Asks the window to close the way a window manager's close button does (WM_DELETE_WINDOW).</summary>
    public static void RequestClose(string displayName, ulong window)
    {
        var display = Open(displayName);
        try
        {
            var protocols = XInternAtom(display, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", 0);
            var e = stackalloc byte[192];
            new Span<byte>(e, 192).Clear();
            *(int*)(e + 0) = 33;            // ClientMessage
            *(nint*)(e + 24) = display;
            *(ulong*)(e + 32) = window;
            *(ulong*)(e + 40) = protocols;  // message_type
            *(int*)(e + 48) = 32;           // format
            *(long*)(e + 56) = (long)delete;
            if (XSendEvent(display, window, 0, 0, e) == 0) throw new InvalidOperationException("XSendEvent failed");
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>Gives the keyboard focus to the window, or with 0 to no window at all (as when another program has it).</summary>
    public static void Focus(string displayName, ulong window)
    {
        var display = Open(displayName);
        try
        {
            // RevertToNone; CurrentTime.
            XSetInputFocus(display, window, 0, 0);
            XSync(display, 0);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private static nint Open(string displayName)
    {
        var display = XOpenDisplay(displayName);
        if (display == 0) throw new InvalidOperationException($"cannot open display {displayName}");
        return display;
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern ulong XInternAtom(nint display, string name, int onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(nint display, ulong window, int propagate, long mask, byte* e);
    [DllImport("libX11.so.6")] private static extern int XSetInputFocus(nint display, ulong window, int revertTo, ulong time);
    [DllImport("libX11.so.6")] private static extern int XSync(nint display, int discard);
    [DllImport("libX11.so.6")] private static extern int XFlush(nint display);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
}
