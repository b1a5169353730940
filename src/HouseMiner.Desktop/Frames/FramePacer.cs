namespace HouseMiner.Desktop;

/// <summary>
/// Decides, tick by tick, whether the window draws a frame. The game steps on every tick at the full
/// rate whatever is drawn, so its clock, income and timers run exactly as before; only drawing is
/// spared. With the focus, a frame is drawn whenever the picture changed (something moves, the player
/// acts, an income tick or a countdown changes a text) and otherwise only now and then, to repaint a
/// window that another one uncovered. A slow drift that the scene reports apart (a finished house
/// turning by itself) is drawn at half the rate. Without the focus, at most <see cref="UnfocusedRate"/>
/// frames a second (the drift at half that); minimised, none. A playing video is drawn at
/// <see cref="VideoRate"/>, the rate of the videos it stands for.
/// </summary>
public sealed class FramePacer
{
    /// <summary>Ticks (scene steps) per second, and so the most frames a second.</summary>
    public const int TickRate = 60;

    /// <summary>Frames per second at most while another window has the focus.</summary>
    public const int UnfocusedRate = 10;

    /// <summary>Frames per second of a playing video.</summary>
    public const int VideoRate = 30;

    /// <summary>Seconds after which a still picture is drawn again all the same (focused, unfocused).</summary>
    public const double FocusedRefresh = 0.5;
    public const double UnfocusedRefresh = 1.0;

    /// <summary>How much slower than other changes a slow drift is drawn.</summary>
    public const int DriftDivisor = 2;

    private long drawnVersion = long.MinValue;
    private long drawnDrift = long.MinValue;
    private double drawnAt = double.NegativeInfinity;

    /// <summary>Frames drawn so far.</summary>
    public long Frames { get; private set; }

    /// <param name="now">Seconds on the window's clock.</param>
    /// <param name="pictureVersion">The scene's picture version after this tick's step.</param>
    /// <param name="driftVersion">The scene's version of slow drift (its ambient version).</param>
    /// <param name="video">A rewarded video plays over everything.</param>
    /// <param name="desktopChanged">The window was resized, or an overlay of the desktop's own (a reminder banner) moves.</param>
    public bool ShouldDraw(double now, long pictureVersion, long driftVersion, bool focused, bool minimised, bool video, bool desktopChanged)
    {
        if (minimised) return false;
        var since = now - drawnAt;
        // Ticks fall a little early or late; half a tick of slack keeps each rate at what it says.
        var slack = 0.5 / TickRate;
        var rate = focused ? TickRate : UnfocusedRate;
        if (video) return since >= 1.0 / Math.Min(rate, VideoRate) - slack;
        var changed = pictureVersion != drawnVersion || desktopChanged ||
                      (driftVersion != drawnDrift && since >= DriftDivisor / (double)rate - slack);
        if (focused) return changed || since >= FocusedRefresh;
        return since >= 1.0 / UnfocusedRate - slack && (changed || since >= UnfocusedRefresh - slack);
    }

    /// <summary>Records that a frame showing these versions of the scene was drawn at <paramref name="now"/>.</summary>
    public void Drawn(double now, long pictureVersion, long driftVersion)
    {
        drawnAt = now;
        drawnVersion = pictureVersion;
        drawnDrift = driftVersion;
        Frames++;
    }
}
