using System.Diagnostics;
using System.Runtime.InteropServices;

namespace HouseMiner.Bench;

/// <summary>
/// One connection to an X display for timing what a player sees: keys pressed and released through the
/// X test extension (as a keyboard would, with no helper process in between), and a rectangle of the
/// screen read back and summed, in a tight loop, to tell when the picture there changed.
/// </summary>
public sealed unsafe class ScreenProbe : IDisposable
{
    public const ulong Space = 0x20;
    public const ulong Escape = 0xff1b;

    private readonly nint display;
    private readonly ulong root;

    public ScreenProbe(string displayName)
    {
        display = XOpenDisplay(displayName);
        if (display == 0) throw new InvalidOperationException($"cannot open display {displayName}");
        root = XDefaultRootWindow(display);
    }

    /// <summary>Presses (or releases) the key of an X key symbol; sent at once.</summary>
    public void Key(ulong keysym, bool down)
    {
        var code = XKeysymToKeycode(display, keysym);
        if (XTestFakeKeyEvent(display, code, down ? 1 : 0, 0) == 0) throw new InvalidOperationException("the X test extension refused the key");
        _ = XFlush(display);
    }

    /// <summary>A sum of the pixels of a rectangle of the screen (root window coordinates).</summary>
    public ulong Read(int x, int y, int width, int height)
    {
        var image = XGetImage(display, root, x, y, (uint)width, (uint)height, ulong.MaxValue, 2 /* ZPixmap */);
        if (image == 0) throw new InvalidOperationException("the screen could not be read");
        try
        {
            // XImage: data at 16, bytes_per_line at 44; 32 bits a pixel on a 24-bit screen.
            var data = *(byte**)(image + 16);
            var stride = *(int*)(image + 44);
            ulong sum = 14695981039346656037;
            for (var row = 0; row < height; row++)
            {
                var line = (uint*)(data + row * stride);
                for (var col = 0; col < width; col++) sum = (sum ^ (line[col] & 0xffffff)) * 1099511628211;
            }
            return sum;
        }
        finally
        {
            // XDestroyImage is a macro over the image's own destroy function (f.destroy_image at 96).
            ((delegate* unmanaged<nint, int>)*(nint*)(image + 96))(image);
        }
    }

    /// <summary>
    /// Milliseconds from a press of <paramref name="keysym"/> until the rectangle shows another picture,
    /// or null when none showed within <paramref name="timeoutMs"/>. The key is released afterwards.
    /// </summary>
    public double? PressToPicture(ulong keysym, (int X, int Y, int Width, int Height) area, int timeoutMs = 500)
    {
        // A picture that stays the same for 50 ms first, so that what changes next is the press.
        var before = Read(area.X, area.Y, area.Width, area.Height);
        var still = Stopwatch.StartNew();
        var waited = Stopwatch.StartNew();
        while (still.ElapsedMilliseconds < 50)
        {
            var now = Read(area.X, area.Y, area.Width, area.Height);
            if (now == before) continue;
            before = now;
            still.Restart();
            if (waited.ElapsedMilliseconds > 2000) return null; // never still: nothing to time
        }
        var watch = Stopwatch.StartNew();
        Key(keysym, true);
        double? seen = null;
        while (watch.ElapsedMilliseconds < timeoutMs)
        {
            if (Read(area.X, area.Y, area.Width, area.Height) == before) continue;
            seen = watch.Elapsed.TotalMilliseconds;
            break;
        }
        Thread.Sleep(60);
        Key(keysym, false);
        return seen;
    }

    public void Dispose() => _ = XCloseDisplay(display);

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern ulong XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] private static extern int XFlush(nint display);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(nint display, ulong keysym);
    [DllImport("libX11.so.6")] private static extern nint XGetImage(nint display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);
}
