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
        if (OperatingSystem.IsWindows())
        {
            reason = "the GLFW lookup reads ELF symbol tables, which Windows does not use";
            return false;
        }
        if (!NativeModule.TryLocateRaylib(out NativeModule raylib, out reason))
            return false;
        if (!ElfSymbolFile.TryOpen(raylib.Path, out ElfSymbolFile? elf, out reason))
            return false;

        // The loader maps the first loadable segment, rounded down to a page, at the module base. For an
        // ordinary shared object p_vaddr is 0 and the bias is the base itself; anything else is handled
        // the same way the loader does it.
        ulong pageMask = ~((ulong)Environment.SystemPageSize - 1);
        ulong bias = (ulong)raylib.Base - (elf!.FirstLoadVirtualAddress & pageMask);

        // Prove that file and memory agree before calling anything: the exported function used to find
        // the module must sit exactly where the symbol table plus the bias says it does. This catches a
        // file replaced on disk after loading, a wrong bias and a path mix-up alike.
        if (!elf.TryFindFunction(NativeModule.AnchorFunction, out ulong anchorValue, out _))
        {
            reason = $"{raylib.Path} has no symbol {NativeModule.AnchorFunction}";
            return false;
        }
        if (bias + anchorValue != (ulong)raylib.Anchor)
        {
            reason = $"{raylib.Path} on disk does not match the loaded module ({NativeModule.AnchorFunction} " +
                     $"expected at 0x{bias + anchorValue:x}, loaded at 0x{(ulong)raylib.Anchor:x})";
            return false;
        }

        if (!elf.TryFindFunction("glfwSetMouseButtonCallback", out ulong setValue, out int definitions))
        {
            reason = definitions > 1
                ? $"{raylib.Path} defines glfwSetMouseButtonCallback {definitions} times"
                : elf.HasFullSymbolTable
                    ? $"{raylib.Path} has no glfwSetMouseButtonCallback (GLFW not linked in?)"
                    : $"{raylib.Path} is stripped: no full symbol table";
            return false;
        }
        setMouseButtonCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(nint)(bias + setValue);
        if (elf.TryFindFunction("glfwSetScrollCallback", out ulong scrollValue, out _))
            setScrollCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(nint)(bias + scrollValue);

        // Only used to say, in the reason, whether what we chain to is raylib's own handler.
        raylibCallback = elf.TryFindFunction("MouseButtonCallback", out ulong callbackValue, out _)
            ? (IntPtr)(nint)(bias + callbackValue)
            : IntPtr.Zero;

        found = $"hooked glfwSetMouseButtonCallback at 0x{bias + setValue:x} in {raylib.Path} (load base 0x{(ulong)raylib.Base:x})";
        reason = "";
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

    /// <summary>Where the raylib library the game calls into is loaded, found through <c>dladdr</c>.</summary>
    private readonly record struct NativeModule(string Path, IntPtr Base, IntPtr Anchor)
    {
        // Any exported raylib function serves; this one is small and has existed in every version.
        public const string AnchorFunction = "GetMouseX";

        [StructLayout(LayoutKind.Sequential)]
        private struct DlInfo
        {
            public IntPtr FileName;
            public IntPtr FileBase;
            public IntPtr SymbolName;
            public IntPtr SymbolAddress;
        }

        public static bool TryLocateRaylib(out NativeModule module, out string reason)
        {
            module = default;
            // Resolves the name the same way Raylib-cs's own imports do (application directory, NuGet
            // runtime folders, any resolver registered for the assembly), so it is the library already
            // loaded for the window; loading it again only raises its reference count.
            if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out IntPtr library)
                || !NativeLibrary.TryGetExport(library, AnchorFunction, out IntPtr anchor))
            {
                reason = $"cannot find {AnchorFunction} in the raylib library";
                return false;
            }
            if (!TryGetDladdr(out delegate* unmanaged<IntPtr, DlInfo*, int> dladdr))
            {
                reason = "dladdr is not available";
                return false;
            }
            DlInfo info;
            if (dladdr(anchor, &info) == 0 || info.FileName == IntPtr.Zero || info.FileBase == IntPtr.Zero)
            {
                reason = "dladdr could not place the raylib library";
                return false;
            }
            string? path = Marshal.PtrToStringUTF8(info.FileName);
            if (string.IsNullOrEmpty(path))
            {
                reason = "dladdr gave no file name for the raylib library";
                return false;
            }
            module = new NativeModule(path, info.FileBase, anchor);
            reason = "";
            return true;
        }

        private static bool TryGetDladdr(out delegate* unmanaged<IntPtr, DlInfo*, int> dladdr)
        {
            // glibc 2.34 and later, and musl, have dladdr in libc; older glibc keeps it in libdl. The
            // program's global scope sees whichever the runtime itself was linked against; the named
            // libraries are the fallback for a host that loaded neither globally.
            dladdr = null;
            IntPtr address;
            if (!NativeLibrary.TryGetExport(NativeLibrary.GetMainProgramHandle(), "dladdr", out address))
            {
                foreach (string name in new[] { "libc.so.6", "libdl.so.2", "libdl.so", "libc" })
                {
                    if (NativeLibrary.TryLoad(name, out IntPtr lib) && NativeLibrary.TryGetExport(lib, "dladdr", out address))
                        break;
                }
            }
            if (address == IntPtr.Zero)
                return false;
            dladdr = (delegate* unmanaged<IntPtr, DlInfo*, int>)address;
            return true;
        }
    }
}
