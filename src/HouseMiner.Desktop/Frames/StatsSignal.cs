using System.Runtime.InteropServices;

namespace HouseMiner.Desktop;

/// <summary>
/// SIGUSR1 asks the window for its frame figures now: the stretch so far is written to the log and a
/// new one starts (<see cref="FrameStats.Report"/>), so whoever tunes the game can measure exactly the
/// span between two signals (the window benchmark does). Elsewhere than on Linux it does nothing.
/// </summary>
internal sealed class StatsSignal : IDisposable
{
    private const int SigUsr1 = 10;

    private readonly PosixSignalRegistration? registration;
    private int requested;

    public StatsSignal()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The runtime takes raw signal numbers besides the ones it names.
        registration = PosixSignalRegistration.Create((PosixSignal)SigUsr1, context =>
        {
            context.Cancel = true;
            Volatile.Write(ref requested, 1);
        });
    }

    /// <summary>Whether a report was asked for since the last call.</summary>
    public bool Take() => Interlocked.Exchange(ref requested, 0) == 1;

    public void Dispose() => registration?.Dispose();
}
