using System.Runtime.InteropServices;
using Raylib_cs;

namespace HouseMiner.Desktop;

/// <summary>What drives the window's drawing, as the log reports it at start.</summary>
public sealed record GraphicsInfo(string Renderer, string Version, bool Software, bool Multisampled, string Why)
{
    public string Description =>
        $"graphics: {Renderer} ({(Software ? "software renderer" : "graphics card")}), OpenGL {Version}; " +
        $"multisampling {(Multisampled ? "on" : "off")} ({Why})";
}

/// <summary>
/// Opens the game's window. Multisampling has to be asked for before the window exists, while whether
/// it is worth its cost depends on the renderer behind the window, which is known only once it is open:
/// on a software renderer the 4× resolve alone costs about half of an empty frame. So with
/// <see cref="Multisampling.Auto"/> the window first opens hidden and without it, and is opened again
/// with it only when a graphics card draws.
/// </summary>
public static class GraphicsWindow
{
    /// <summary>
    /// Opens a resizable window that runs on while minimised (raylib would otherwise wait inside its poll
    /// until the window comes back), with or without multisampling as <paramref name="msaa"/> says.
    /// </summary>
    public static bool TryOpen(int width, int height, string title, Multisampling msaa, out GraphicsInfo info)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (msaa == Multisampling.On) flags |= ConfigFlags.Msaa4xHint;
        if (msaa == Multisampling.Auto) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        info = new GraphicsInfo("none", "none", false, false, "no window");
        if (!Raylib.IsWindowReady()) return false;

        var renderer = GlStrings.Renderer();
        var software = IsSoftware(renderer);
        var multisampled = msaa == Multisampling.On;
        var why = msaa == Multisampling.On ? "--msaa on" : msaa == Multisampling.Off ? "--msaa off" : "auto: software renderer";
        if (msaa == Multisampling.Auto && !software)
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(width, height, title);
            if (!Raylib.IsWindowReady()) return false;
            multisampled = true;
            why = "auto: graphics card";
        }
        // raylib keeps the flags it was given across windows; the hidden one must not stay.
        if (Raylib.IsWindowHidden()) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        info = new GraphicsInfo(renderer, GlStrings.Version(), software, multisampled, why);
        return true;
    }

    /// <summary>Mesa's and other well-known renderers that draw with the processor.</summary>
    public static bool IsSoftware(string renderer)
    {
        foreach (var name in (ReadOnlySpan<string>)["llvmpipe", "softpipe", "swrast", "software", "swiftshader", "lavapipe"])
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}

/// <summary>The strings OpenGL tells about the current context, read through the GL library raylib uses.</summary>
public static unsafe class GlStrings
{
    private const uint GlVersion = 0x1F02;
    private const uint GlRenderer = 0x1F01;

    public static string Renderer() => Read(GlRenderer);

    public static string Version() => Read(GlVersion);

    private static string Read(uint name)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) && !NativeLibrary.TryLoad("opengl32.dll", out gl)) return "unknown";
        if (!NativeLibrary.TryGetExport(gl, "glGetString", out var address)) return "unknown";
        var text = ((delegate* unmanaged<uint, byte*>)address)(name);
        return text == null ? "unknown" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "unknown";
    }
}
