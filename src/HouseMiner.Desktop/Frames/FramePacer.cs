namespace HouseMiner.Desktop;

/// <summary>
/// Decides, tick by tick, whether the window draws a frame. The game steps on every tick at the full
/// rate whatever is drawn, so its clock, income and timers run exactly as before; only drawing is
/// spared. With the focus, a frame is drawn whenever the picture changed (something moves, the player
/// acts, an income tick or a countdown changes a text) and otherwise only now and then, to repaint a
/// window that another one uncovered. A slow drift that the scene reports apart (a finished house
/// turning by itself, a breathing button) is drawn at <see cref="DriftRate"/>. Without the focus, at most <see cref="UnfocusedRate"/>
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

    /// <summary>
    /// Frames per second at most, with the focus, of slow drift: a finished house turning by itself and
    /// the small idle loops (a breathing button, the tutorial's hand). Measured on a software renderer,
    /// each step down from 30 saves its share of the 3D view's cost (a turning house: 0.6 cores at 30,
    /// 0.3 at 15, 0.2 at 10); 15 still shows a slow turn and a breath as motion. Without the focus, half
    /// the unfocused rate.
    /// </summary>
    public const int DriftRate = 15;

    /// <summary>The drift rate in use.</summary>
    public int DriftFramesPerSecond { get; init; } = DriftRate;

    private long drawnVersion = long.MinValue;
    private long drawnDrift = long.MinValue;
    private double drawnAt = double.NegativeInfinity;
    private double viewDrawnAt = double.NegativeInfinity;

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
                      (driftVersion != drawnDrift && since >= 1.0 / (focused ? DriftFramesPerSecond : UnfocusedRate / 2.0) - slack);
        if (focused) return changed || since >= FocusedRefresh;
        return since >= 1.0 / UnfocusedRate - slack && (changed || since >= UnfocusedRefresh - slack);
    }

    /// <summary>
    /// How the 3D view may be held in the frame about to be drawn at <paramref name="now"/>: while frames
    /// come faster than the drift rate (the interface changes every tick: play), the view itself is drawn
    /// afresh at the drift rate at most for its camera's slow turn, and at once for any other change.
    /// </summary>
    public ViewHold ViewHold(double now)
    {
        var slack = 0.5 / TickRate;
        var period = 1.0 / DriftFramesPerSecond;
        if (now - drawnAt >= period - slack) return Desktop.ViewHold.None;
        return now - viewDrawnAt >= period - slack ? Desktop.ViewHold.Keep : Desktop.ViewHold.Drift;
    }

    /// <summary>Records that the frame drawn at <paramref name="now"/> drew the 3D view afresh.</summary>
    public void ViewDrawn(double now) => viewDrawnAt = now;

    /// <summary>Records that a frame showing these versions of the scene was drawn at <paramref name="now"/>.</summary>
    public void Drawn(double now, long pictureVersion, long driftVersion)
    {
        drawnAt = now;
        drawnVersion = pictureVersion;
        drawnDrift = driftVersion;
        Frames++;
    }
}
