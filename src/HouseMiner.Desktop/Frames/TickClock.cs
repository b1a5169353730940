using System.Diagnostics;

namespace HouseMiner.Desktop;

/// <summary>
/// The window's clock: hands the scene the real time since its last step (at most a quarter second, so
/// a stall does not jump the game ahead) and sleeps until the next tick is due. The game's clock stands
/// still while the window is minimised, as a phone app's does in the background: time spent blocked
/// there is left out.
/// </summary>
public sealed class TickClock(int ticksPerSecond)
{
    public const float MaxStep = 0.25f;

    private readonly long period = Stopwatch.Frequency / ticksPerSecond;
    private readonly long start = Stopwatch.GetTimestamp();
    private long lastStep = Stopwatch.GetTimestamp();
    private long nextTick = Stopwatch.GetTimestamp();

    /// <summary>Seconds since the clock was made.</summary>
    public double Now => Stopwatch.GetElapsedTime(start).TotalSeconds;

    /// <summary>Seconds of game time for this tick's step.</summary>
    public float Step()
    {
        var now = Stopwatch.GetTimestamp();
        var dt = (float)Stopwatch.GetElapsedTime(lastStep, now).TotalSeconds;
        lastStep = now;
        return Math.Clamp(dt, 0f, MaxStep);
    }

    /// <summary>The time since the last step does not count as game time (the window waited while minimised).</summary>
    public void Skip()
    {
        lastStep = Stopwatch.GetTimestamp();
        nextTick = lastStep;
    }

    /// <summary>Sleeps until the next tick is due; a tick that ran late starts the schedule afresh.</summary>
    public void WaitForNextTick()
    {
        nextTick += period;
        var now = Stopwatch.GetTimestamp();
        if (nextTick <= now)
        {
            if (now - nextTick > period) nextTick = now;
            return;
        }
        var wait = Stopwatch.GetElapsedTime(now, nextTick);
        // Sleep in whole milliseconds, rounded down: a tick a fraction early is harmless, the step measures real time.
        var ms = (int)wait.TotalMilliseconds;
        if (ms > 0) Thread.Sleep(ms);
    }
}
