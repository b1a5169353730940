using System.Runtime.InteropServices;
using HouseMiner.Engine;

namespace HouseMiner.Desktop;

/// <summary>
/// SIGTERM (a logout, a shutdown, a service manager stopping the session), SIGINT (Ctrl+C in the
/// terminal) and SIGHUP (the terminal going away) end the game the way closing its window does: the
/// frame loop sees <see cref="Received"/>, stops, and the normal quit saves and reports. The signal
/// arrives on another thread, so it only sets the flag and wakes the window's event wait, in which a
/// minimised window sleeps until something happens.
/// </summary>
internal sealed unsafe class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private readonly delegate* unmanaged[Cdecl]<void> postEmptyEvent;
    private int received;

    public QuitSignals(Log log)
    {
        if (RaylibGlfw.TryFind("glfwPostEmptyEvent", out IntPtr post, out string reason))
            postEmptyEvent = (delegate* unmanaged[Cdecl]<void>)post;
        else
            log.Warning($"A quit signal cannot wake a minimised window ({reason}); it is seen when the window is shown again.");
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
        ];
    }

    /// <summary>The first quit signal received, if any.</summary>
    public PosixSignal? Received => Volatile.Read(ref received) is var s and not 0 ? (PosixSignal)s : null;

    private void OnSignal(PosixSignalContext context)
    {
        // The game quits on its own; the runtime must not end the process under it.
        context.Cancel = true;
        Interlocked.CompareExchange(ref received, (int)context.Signal, 0);
        // GLFW allows this one call from any thread.
        if (postEmptyEvent != null) postEmptyEvent();
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
    }

    public static string Name(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGHUP => "SIGHUP",
        _ => signal.ToString(),
    };
}
