using HouseMiner.Engine;

namespace HouseMiner.Desktop;

/// <summary>
/// What the window loop costs, for whoever tunes the game: for every stretch of one state (focused,
/// unfocused, minimised, a video playing) the ticks and frames per second, the processor cores the
/// whole process used, and the managed bytes allocated per tick, split into the window's own work
/// (input, layout, drawing) and the game's (the scene step and what it is told). Written to the log
/// when the state changes and at the end; the first ticks after start-up, which compile code, are left
/// out.
/// </summary>
public sealed class FrameStats(Log log)
{
    public const int WarmUpTicks = 300;

    private string state = "";
    private long ticks;
    private long frames;
    private long windowBytes;
    private long gameBytes;
    private double startedAt;
    private TimeSpan startCpu;
    private long totalTicks;

    /// <summary>One tick: whether it drew a frame, and what it allocated outside and inside the game.</summary>
    public void Tick(bool drawn, long allocatedByWindow, long allocatedByGame)
    {
        if (++totalTicks <= WarmUpTicks) return;
        ticks++;
        if (drawn) frames++;
        windowBytes += allocatedByWindow;
        gameBytes += allocatedByGame;
    }

    /// <summary>Starts a stretch in <paramref name="newState"/>, reporting the one that ends.</summary>
    public void Enter(string newState, double now)
    {
        if (newState == state) return;
        Report(now);
        state = newState;
    }

    /// <summary>Reports the stretch so far; call once more at the end.</summary>
    public void Report(double now)
    {
        var seconds = now - startedAt;
        var cpu = Environment.CpuUsage.TotalTime;
        if (state.Length > 0 && ticks > 0 && seconds > 0)
        {
            log.Info($"frames while {state} for {seconds:F1} s: {ticks / seconds:F1} ticks/s, {frames / seconds:F1} frames drawn/s, " +
                     $"{(cpu - startCpu).TotalSeconds / seconds:F2} cores; managed bytes per tick: " +
                     $"{windowBytes / (double)ticks:F1} in the window's own work, {gameBytes / (double)ticks:F1} in the game's");
        }
        startedAt = now;
        startCpu = cpu;
        ticks = frames = windowBytes = gameBytes = 0;
    }
}
