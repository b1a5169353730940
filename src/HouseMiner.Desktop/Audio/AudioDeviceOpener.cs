using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace HouseMiner.Desktop;

/// <summary>
/// Opens the sound device without the sound libraries' own complaints on standard error: on a machine
/// without a sound card the ALSA library prints some forty lines while the device is looked for, and
/// raylib one more. The game says it in its own one line ("No sound device: the game runs silent.").
/// ALSA's messages go to a handler that drops them; raylib's trace is lowered to errors while the
/// device opens.
/// </summary>
public static unsafe partial class AudioDeviceOpener
{
    /// <summary>Opens the device and tells whether it is ready.</summary>
    public static bool Open()
    {
        SilenceAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        return Raylib.IsAudioDeviceReady();
    }

    /// <summary>How many of ALSA's messages were dropped (for tests).</summary>
    public static int AlsaMessagesDropped => dropped;

    private static int dropped;

    /// <summary>Whether ALSA was found and its messages go to the dropping handler.</summary>
    public static bool AlsaSilenced { get; private set; }

    private static void SilenceAlsa()
    {
        if (AlsaSilenced || !OperatingSystem.IsLinux()) return;
        try
        {
            // The same library instance that the sound device loads later; the handler is process-wide.
            AlsaSilenced = snd_lib_error_set_handler(&Drop) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: nothing of it can print either.
        }
    }

    // ALSA's handler is variadic; the arguments after the format are left unread, which the C calling convention allows.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(byte* file, int line, byte* function, int error, byte* format) => Interlocked.Increment(ref dropped);

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
