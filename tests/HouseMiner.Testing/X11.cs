using System.Runtime.InteropServices;

namespace HouseMiner.Testing;

/// <summary>
/// What a window manager or another program would do to the game's window, done straight through Xlib
/// for tests and benchmarks on a virtual screen: ask it to close, give the keyboard focus to it, or
/// open another program's window that takes the focus away.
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
            _ = XFlush(display);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>Gives the keyboard focus to the window, or with 0 to no window at all (as when another program has it).</summary>
    public static void Focus(string displayName, ulong window)
    {
        var display = Open(displayName);
        try
        {
            // RevertToNone; CurrentTime.
            _ = XSetInputFocus(display, window, 0, 0);
            _ = XSync(display, 0);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>A small window of "another program", mapped and given the focus; closed when disposed.</summary>
    public sealed class OtherWindow : IDisposable
    {
        private readonly nint display;
        private readonly ulong window;

        internal OtherWindow(nint display, ulong window)
        {
            this.display = display;
            this.window = window;
        }

        /// <summary>Takes the keyboard focus (once a window manager, if any, has mapped the window).</summary>
        public void TakeFocus()
        {
            Thread.Sleep(200);
            _ = XSetInputFocus(display, window, 2, 0); // RevertToParent; CurrentTime
            _ = XSync(display, 0);
        }

        public void Dispose()
        {
            _ = XDestroyWindow(display, window);
            _ = XCloseDisplay(display);
        }
    }

    public static OtherWindow OpenOtherWindow(string displayName)
    {
        var display = Open(displayName);
        var window = XCreateSimpleWindow(display, XDefaultRootWindow(display), 0, 0, 240, 120, 0, 0, 0);
        _ = XStoreName(display, window, "another program");
        _ = XMapRaised(display, window);
        _ = XSync(display, 0);
        var other = new OtherWindow(display, window);
        other.TakeFocus();
        return other;
    }

    private static nint Open(string displayName)
    {
        // A focus request for a window that is not viewable yet is an X error, which by default ends the process.
        XSetErrorHandler(&IgnoreError);
        var display = XOpenDisplay(displayName);
        if (display == 0) throw new InvalidOperationException($"cannot open display {displayName}");
        return display;
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern ulong XInternAtom(nint display, string name, int onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(nint display, ulong window, int propagate, long mask, byte* e);
    [DllImport("libX11.so.6")] private static extern int XSetInputFocus(nint display, ulong window, int revertTo, ulong time);
    [DllImport("libX11.so.6")] private static extern int XSync(nint display, int discard);
    [DllImport("libX11.so.6")] private static extern int XFlush(nint display);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern ulong XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")]
    private static extern ulong XCreateSimpleWindow(nint display, ulong parent, int x, int y, uint width, uint height,
        uint borderWidth, ulong border, ulong background);
    [DllImport("libX11.so.6")] private static extern int XStoreName(nint display, ulong window, string name);
    [DllImport("libX11.so.6")] private static extern int XMapRaised(nint display, ulong window);
    [DllImport("libX11.so.6")] private static extern int XDestroyWindow(nint display, ulong window);
    [DllImport("libX11.so.6")] private static extern nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
}
