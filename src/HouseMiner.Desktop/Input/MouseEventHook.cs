using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace HouseMiner.Desktop;

/// <summary>
/// Receives every mouse button press and release straight from GLFW, in order, each with the pointer
/// position at that moment, and every turn of the mouse wheel.
/// <para>
/// raylib only offers polled button state: it compares this frame's state with the last one. When a
/// press and its release both arrive between two frames (a quick tap on a touchpad, a fast click, an
/// injected click), the state before and after is "up" and the click never existed as far as polling
/// can tell. GLFW does deliver both transitions through its mouse button callback, but raylib keeps
/// that callback for itself and the library it ships does not export GLFW's functions, so
/// <c>dlsym</c> cannot find <c>glfwSetMouseButtonCallback</c>.
/// </para>
/// <para>
/// The wheel has the same gap: raylib's scroll callback keeps only the last offset GLFW reports before
/// a frame, so when a fast-turned wheel sends two notches between frames, one is lost. The hook adds
/// them all up instead.
/// </para>
/// <para>
/// The library does keep its full symbol table, though. This class finds the loaded raylib module
/// (<c>dladdr</c> on one of its exported functions gives the file and the load address), reads the
/// file's <c>.symtab</c> to get the function's offset, installs its own callback in front of raylib's
/// and forwards every event to raylib's callback afterwards, so raylib's polled state, gestures and
/// everything built on them keep working exactly as before.
/// </para>
/// <para>
/// Everything here runs on the thread that pumps the window (GLFW calls back only from inside
/// <c>PollInputEvents</c>, which <c>EndDrawing</c> calls), so there is no locking. When the hook can't
/// be installed, <see cref="PolledMouseEvents"/> produces the same kind of stream, less precisely.
/// </para>
/// </summary>
internal static unsafe class MouseEventHook
{
    private const int GlfwRelease = 0;
    private const int GlfwPress = 1;

    // Room for a few seconds of frantic clicking even if a frame or two is not drained.
    private static readonly MouseEventQueue Queue = new(256);

    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> setMouseButtonCallback;
    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> setScrollCallback;
    private static IntPtr window;
    // raylib's own callbacks (the ones GLFW handed back when ours went in); every event is passed on to them.
    private static IntPtr previousCallback;
    private static IntPtr previousScrollCallback;
    private static bool installed;
    private static bool wheelInstalled;
    // Wheel notches (positive away from the user) since the last frame took them.
    private static double wheel;
    // raylib's MouseButtonCallback, when the symbol table has it; only used for the install report.
    private static IntPtr raylibCallback;

    public static bool IsInstalled => installed;

    /// <summary>True when the wheel's turns come from the hook as well.</summary>
    public static bool IsWheelInstalled => wheelInstalled;

    /// <summary>The wheel notches turned since the last call, every one of them (positive away from the user).</summary>
    public static float TakeWheel()
    {
        var notches = (float)wheel;
        wheel = 0;
        return notches;
    }

    /// <summary>Events lost because the queue was not drained before it filled up.</summary>
    public static long Dropped => Queue.Dropped;

    /// <summary>
    /// Installs the hook on the open raylib window. Call it after <c>InitWindow</c>. Returns false, with
    /// the reason, when anything needed is missing (no window, not an ELF platform, stripped library,
    /// unexpected layout); the game then falls back to polling. It never throws.
    /// </summary>
    public static bool TryInstall(out string reason)
    {
        try
        {
            return Install(out reason);
        }
        catch (Exception ex)
        {
            // Anything unexpected in the lookup must cost the game precision, not the session.
            reason = $"mouse hook lookup failed: {ex.GetType().Name}: {ex.Message}";
            return false;
        }
    }

    /// <summary>
    /// Takes the oldest event not yet handed out. Drain it in a loop once per frame, after
    /// <c>EndDrawing</c> (which polls the window). Allocates nothing.
    /// </summary>
    public static bool TryDequeue(out MouseButtonEvent e) => Queue.TryDequeue(out e);

    /// <summary>Puts raylib's own callback back and forgets queued events.</summary>
    public static void Uninstall()
    {
        if (installed && Raylib.IsWindowReady() && (IntPtr)Raylib.GetWindowHandle() == window)
        {
            setMouseButtonCallback(window, previousCallback);
            if (wheelInstalled) setScrollCallback(window, previousScrollCallback);
        }
        installed = false;
        wheelInstalled = false;
        previousCallback = IntPtr.Zero;
        previousScrollCallback = IntPtr.Zero;
        window = IntPtr.Zero;
        wheel = 0;
        Queue.Clear();
    }

    private static bool Install(out string reason)
    {
        if (!Raylib.IsWindowReady())
        {
            reason = "the window is not open yet";
            return false;
        }
        IntPtr current = (IntPtr)Raylib.GetWindowHandle();
        if (current == IntPtr.Zero)
        {
            reason = "raylib returned no window handle";
            return false;
        }

        // The library stays loaded for the whole process, so one lookup serves every later window.
        string found = "";
        if (setMouseButtonCallback == null && !TryFindSetter(out found, out reason))
            return false;

        IntPtr ours = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton;
        IntPtr previous = setMouseButtonCallback(current, ours);
        if (previous == ours)
        {
            // Already in front of raylib on this window. Keep the recorded chain: pointing it at
            // ourselves would recurse forever.
            reason = installed ? "already installed" : "our callback is in place but the link to raylib's was lost";
            return installed;
        }
        if (previous == IntPtr.Zero)
        {
            // raylib always sets a mouse button callback. Getting none back means this GLFW is not the
            // one that owns the window (GLFW ignores calls made before its own initialisation) or that
            // something removed raylib's. Put things back as they were and poll instead.
            setMouseButtonCallback(current, IntPtr.Zero);
            reason = "glfwSetMouseButtonCallback returned no previous callback; not hooking";
            return false;
        }

        // A fresh install, or a new window (raylib has one at a time; closing it dropped our callback
        // with it, and the new one may even reuse the old handle's address).
        previousCallback = previous;
        window = current;
        Queue.Clear();
        installed = true;
        InstallWheel(current);
        reason = found.Length > 0 ? found : "installed";
        if (!wheelInstalled) reason += "; the wheel is polled (no glfwSetScrollCallback)";
        if (raylibCallback != IntPtr.Zero && previous != raylibCallback)
            reason += " (the callback it replaced is not raylib's own; still chained to it)";
        return true;
    }

    /// <summary>The scroll callback goes in front of raylib's the same way; without it the wheel is polled.</summary>
    private static void InstallWheel(IntPtr current)
    {
        wheelInstalled = false;
        wheel = 0;
        if (setScrollCallback == null) return;
        IntPtr ours = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)&OnScroll;
        IntPtr previous = setScrollCallback(current, ours);
        if (previous == ours)
        {
            wheelInstalled = previousScrollCallback != IntPtr.Zero;
            return;
        }
        if (previous == IntPtr.Zero)
        {
            setScrollCallback(current, IntPtr.Zero);
            return;
        }
        previousScrollCallback = previous;
        wheelInstalled = true;
    }

    private static bool TryFindSetter(out string found, out string reason)
    {
        found = "";
        if (!RaylibGlfw.TryFind("glfwSetMouseButtonCallback", out IntPtr setter, out reason))
            return false;
        setMouseButtonCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setter;
        if (RaylibGlfw.TryFind("glfwSetScrollCallback", out IntPtr scrollSetter, out _))
            setScrollCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)scrollSetter;

        // Only used to say, in the reason, whether what we chain to is raylib's own handler.
        raylibCallback = RaylibGlfw.TryFind("MouseButtonCallback", out IntPtr callback, out _) ? callback : IntPtr.Zero;

        found = $"hooked glfwSetMouseButtonCallback at 0x{(ulong)setter:x} in {RaylibGlfw.Where}";
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(IntPtr glfwWindow, int button, int action, int mods)
    {
        try
        {
            // raylib's cursor callback has already run for any motion that came before this button
            // event, so its mouse position is where the pointer was when the button changed. (GLFW's
            // X11 backend drops motion to exactly (0, 0) of the window, taking it for its own cursor
            // warp; raylib's position, and so ours, then stays where the pointer was before.)
            if (action == GlfwPress || action == GlfwRelease)
                Queue.Enqueue(new MouseButtonEvent(button, action == GlfwPress, Raylib.GetMousePosition()));
        }
        catch
        {
            // A managed exception must not unwind into GLFW's C frames: that ends the process. Losing
            // one event is the lesser harm.
        }

        IntPtr next = previousCallback;
        if (next != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)next)(glfwWindow, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnScroll(IntPtr glfwWindow, double x, double y)
    {
        wheel += y;
        IntPtr next = previousScrollCallback;
        if (next != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)next)(glfwWindow, x, y);
    }
}
