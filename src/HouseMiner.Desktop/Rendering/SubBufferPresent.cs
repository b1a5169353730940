using System.Runtime.InteropServices;
using System.Text;
using HouseMiner.Engine;

namespace HouseMiner.Desktop;

/// <summary>
/// Puts parts of the window's back buffer on screen without swapping (GLX's MESA_copy_sub_buffer, which
/// Mesa's software renderer offers): the back buffer then keeps the frame from one present to the
/// next, so a frame can be drawn again only where it changed, straight into it, and only those parts
/// are sent to the screen. Where the extension or GLX is missing, <see cref="TryOpen"/> says so and the
/// window swaps whole frames as before.
/// </summary>
public sealed unsafe class SubBufferPresent
{
    private const string Extension = "GLX_MESA_copy_sub_buffer";

    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> copySubBuffer;
    private readonly delegate* unmanaged<nint> currentDrawable;
    private readonly nint display;

    private SubBufferPresent(nint display, delegate* unmanaged<nint> currentDrawable, delegate* unmanaged<nint, nint, int, int, int, int, void> copySubBuffer)
    {
        this.display = display;
        this.currentDrawable = currentDrawable;
        this.copySubBuffer = copySubBuffer;
    }

    /// <summary>The partial present of the current GLX context, or null (no GLX, another platform, no such extension).</summary>
    public static SubBufferPresent? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return null;
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var getDisplay) ||
            !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var getDrawable) ||
            !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var queryExtensions) ||
            !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc)) return null;
        var display = ((delegate* unmanaged<nint>)getDisplay)();
        var drawable = (delegate* unmanaged<nint>)getDrawable;
        if (display == 0 || drawable() == 0) return null;
        // The screen the context's window lies on: X's default screen of this display, as GLFW opens it.
        var screen = 0;
        if (NativeLibrary.TryLoad("libX11.so.6", out var x11) && NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen))
            screen = ((delegate* unmanaged<nint, int>)defaultScreen)(display);
        var list = ((delegate* unmanaged<nint, int, byte*>)queryExtensions)(display, screen);
        if (list == null) return null;
        var names = Marshal.PtrToStringUTF8((nint)list) ?? "";
        if (!names.Split(' ').Contains(Extension)) return null;
        var name = Encoding.ASCII.GetBytes("glXCopySubBufferMESA\0");
        nint address;
        fixed (byte* p = name) address = ((delegate* unmanaged<byte*, nint>)getProc)(p);
        return address == 0 ? null : new SubBufferPresent(display, drawable, (delegate* unmanaged<nint, nint, int, int, int, int, void>)address);
    }

    /// <summary>Puts a rectangle of the back buffer (window pixels from the top left) on screen; what was drawn is flushed first.</summary>
    public void Present(PixelRect rect, int windowHeight)
    {
        if (rect.IsEmpty) return;
        // GLX counts from the bottom left.
        copySubBuffer(display, currentDrawable(), rect.Left, windowHeight - rect.Bottom, rect.Width, rect.Height);
    }
}
