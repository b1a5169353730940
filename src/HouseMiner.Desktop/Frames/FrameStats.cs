using HouseMiner.Engine;

namespace HouseMiner.Desktop;

/// <summary>
/// What the window loop costs, for whoever tunes the game: for every stretch of one state (focused,
/// unfocused, minimised, a video playing) the ticks and frames per second, the slowest frame, the processor cores the
/// whole process used, and the managed bytes allocated per tick in the steady state, split into the
/// window's own work (input, layout, drawing) and the game's (the scene step and what it is told).
/// Written to the log when the state changes and at the end. The first ticks after start-up, which
/// compile code, are left out, and the bytes of the first half second of a state, which pay for the
/// change of state itself (the tap that started a video, a save at a focus loss).
/// </summary>
public sealed class FrameStats(Log log)
{
    public const int WarmUpTicks = 300;
    public const int SettleTicks = 30;

    private string state = "";
    private long ticks;
    private long frames;
    private double slowest;
    private long steadyTicks;
    private long windowBytes;
    private long gameBytes;
    private double startedAt;
    private TimeSpan startCpu;
    private long totalTicks;
    private long totalFrames;

    /// <summary>One tick: how long its frame took to draw (0 when none was), and what it allocated outside and inside the game.</summary>
    public void Tick(double now, double frameSeconds, long allocatedByWindow, long allocatedByGame)
    {
        if (frameSeconds > 0) totalFrames++;
        if (++totalTicks <= WarmUpTicks)
        {
            // The stretch starts again once the code is compiled.
            if (totalTicks == WarmUpTicks) Restart(now);
            return;
        }
        ticks++;
        if (frameSeconds > 0) frames++;
        slowest = Math.Max(slowest, frameSeconds);
        if (ticks <= SettleTicks) return;
        steadyTicks++;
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

    /// <summary>Reports the last stretch and the whole session.</summary>
    public void End(double now)
    {
        Report(now);
        log.Info($"frames in the session: {totalTicks} ticks, {totalFrames} frames drawn");
    }

    /// <summary>Reports the stretch so far.</summary>
    public void Report(double now)
    {
        var seconds = now - startedAt;
        var cpu = Environment.CpuUsage.TotalTime;
        if (state.Length > 0 && ticks > 0 && seconds > 0)
        {
            var bytes = steadyTicks == 0 ? "none measured" :
                $"{windowBytes / (double)steadyTicks:F1} in the window's own work, {gameBytes / (double)steadyTicks:F1} in the game's";
            log.Info($"frames while {state} for {seconds:F1} s: {ticks / seconds:F1} ticks/s, {frames / seconds:F1} frames drawn/s " +
                     $"(the slowest in {slowest * 1000:F1} ms), " +
                     $"{(cpu - startCpu).TotalSeconds / seconds:F2} cores; managed bytes per tick: {bytes}; " +
                     $"managed heap {Heap()}");
        }
        Restart(now);
    }

    /// <summary>The managed heap's size, and the memory the collector holds for it.</summary>
    private static string Heap()
    {
        var info = GC.GetGCMemoryInfo();
        return $"{info.HeapSizeBytes / 1048576.0:F1} MB ({info.TotalCommittedBytes / 1048576.0:F1} MB committed)";
    }

    private void Restart(double now)
    {
        startedAt = now;
        startCpu = Environment.CpuUsage.TotalTime;
        ticks = frames = steadyTicks = windowBytes = gameBytes = 0;
        slowest = 0;
    }
}
