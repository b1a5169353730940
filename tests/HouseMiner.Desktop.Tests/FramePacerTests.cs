/*
 * Drives the frame pacer with a simulated clock, so no window is opened and no real time passes.
 * Run plays the part of the game loop: on each tick it asks ShouldDraw, and reports back with
 * Drawn when a frame is made, since the pacer's next answer depends on what was last drawn. The
 * picture's state reaches the pacer as two counters, one for changes and one for slow drift. The
 * tests compare the resulting frame times or counts with the expected rates; the last one checks
 * how renderer names are sorted into software and hardware.
 */
namespace HouseMiner.Desktop.Tests;

/// <summary>
/// How many frames the window draws in ten seconds of ticks, for the picture and window states a player
/// meets: everything moving, a house turning by itself, a still screen whose income text changes every
/// 1.5 s, the window in the background, minimised, a video playing.
/// </summary>
public sealed class FramePacerTests
{
    private const int Seconds = 10;

    /// <summary>Runs the pacer over ten seconds of ticks; the picture changes on the ticks <paramref name="changes"/> picks.</summary>
    private static List<double> Run(Func<int, bool> changes, bool focused = true, bool minimised = false, bool video = false,
        bool drifting = false)
    {
        // Each run starts with a new pacer, so nothing drawn in one case delays or hastens a frame
        // in another.
        var pacer = new FramePacer();
        var drawn = new List<double>();
        long version = 0, drift = 0;
        for (var tick = 0; tick < Seconds * FramePacer.TickRate; tick++)
        {
            var now = tick / (double)FramePacer.TickRate;
            if (changes(tick)) version++;
            if (drifting) drift++;
            // A skipped tick must not reach Drawn: the pacer would take the new version as already
            // shown, and the change would be lost.
            if (!pacer.ShouldDraw(now, version, drift, focused, minimised, video, desktopChanged: false)) continue;
            pacer.Drawn(now, version, drift);
            drawn.Add(now);
        }
        return drawn;
    }

    private static bool Always(int tick) => true;
    private static bool Never(int tick) => false;
    /// <summary>
    /// At 60 ticks a second this is one change every 1.5 s, first at tick 45 and last at tick 585,
    /// so seven in a ten-second run.
    /// </summary>
    private static bool IncomeTicks(int tick) => tick % 90 == 45;

    /// <summary>
    /// The bounds are frames per second averaged over ten seconds, so one extra frame adds 0.1.
    /// Income ticks on a still screen may add their seven frames to about 20, giving 2.7; on a
    /// turning house 150 + 7 gives 15.7.
    /// </summary>
    [Theory]
    [InlineData("moving, focused", 60, 60)]
    [InlineData("turning by itself, focused", 15, 15)]
    [InlineData("turning by itself with income ticks, focused", 15, 15.7)]
    [InlineData("turning by itself, unfocused", 5, 5.1)]
    [InlineData("still, focused", 2, 2.1)]
    [InlineData("income ticks, focused", 2, 2.8)]
    [InlineData("moving, unfocused", 9.9, 10.1)]
    [InlineData("still, unfocused", 1, 1.1)]
    [InlineData("moving, minimised", 0, 0)]
    [InlineData("video, focused", 30, 30.1)]
    [InlineData("video, unfocused", 9.9, 10.1)]
    public void Frames_are_drawn_as_often_as_the_screen_and_the_window_call_for(string state, double least, double most)
    {
        var frames = state switch
        {
            "moving, focused" => Run(Always),
            "turning by itself, focused" => Run(Never, drifting: true),
            "turning by itself with income ticks, focused" => Run(IncomeTicks, drifting: true),
            "turning by itself, unfocused" => Run(Never, focused: false, drifting: true),
            "still, focused" => Run(Never),
            "income ticks, focused" => Run(IncomeTicks),
            "moving, unfocused" => Run(Always, focused: false),
            "still, unfocused" => Run(Never, focused: false),
            "moving, minimised" => Run(Always, minimised: true),
            "video, focused" => Run(Always, video: true),
            "video, unfocused" => Run(Always, focused: false, video: true),
            _ => throw new ArgumentException(state),
        };
        Assert.InRange(frames.Count / (double)Seconds, least, most);
    }

    [Fact]
    public void A_change_of_the_picture_is_drawn_in_the_tick_it_happens_even_on_a_still_screen()
    {
        // Exact comparison of the times works because Run computes them with the same division of
        // the same tick number.
        var changeTicks = Enumerable.Range(0, Seconds * FramePacer.TickRate).Where(IncomeTicks).ToList();
        var frames = Run(IncomeTicks);
        foreach (var tick in changeTicks) Assert.Contains(tick / (double)FramePacer.TickRate, frames);
    }

    /// <summary>
    /// The whole frame and the 3D view within it are paced separately: ViewHold says whether the
    /// last view may be reused, and ViewDrawn records when a new one was made.
    /// </summary>
    [Fact]
    public void While_the_interface_changes_every_tick_the_3D_view_is_drawn_afresh_at_the_drift_rate_and_after_a_rest_at_once()
    {
        var pacer = new FramePacer();
        long version = 0;
        var (frames, fresh) = (0, 0);
        for (var tick = 0; tick < Seconds * FramePacer.TickRate; tick++)
        {
            var now = tick / (double)FramePacer.TickRate;
            // Raising the version on every tick calls for a frame each time, while the drift
            // counter stays at 0.
            if (!pacer.ShouldDraw(now, ++version, 0, focused: true, minimised: false, video: false, desktopChanged: false)) continue;
            frames++;
            if (pacer.ViewHold(now) != ViewHold.Drift)
            {
                fresh++;
                pacer.ViewDrawn(now);
            }
            pacer.Drawn(now, version, 0);
        }
        Assert.Equal(Seconds * FramePacer.TickRate, frames);
        // One view either way is allowed for where the first and last intervals fall within the
        // ten seconds.
        Assert.InRange(fresh, Seconds * FramePacer.DriftRate - 1, Seconds * FramePacer.DriftRate + 1);

        // A change after a still spell shows the view as it is now.
        Assert.Equal(ViewHold.None, pacer.ViewHold(Seconds + 1.0));
    }

    /// <summary>
    /// The version and drift stay the same in all three calls, so desktopChanged alone turns the
    /// refusal at 0.1 s into a draw.
    /// </summary>
    [Fact]
    public void A_resized_window_is_drawn_at_once()
    {
        var pacer = new FramePacer();
        Assert.True(pacer.ShouldDraw(0, 1, 0, focused: true, minimised: false, video: false, desktopChanged: false));
        pacer.Drawn(0, 1, 0);
        Assert.False(pacer.ShouldDraw(0.1, 1, 0, focused: true, minimised: false, video: false, desktopChanged: false));
        Assert.True(pacer.ShouldDraw(0.1, 1, 0, focused: true, minimised: false, video: false, desktopChanged: true));
    }

    /// <summary>
    /// The name LLVM is no proof of software drawing: the Radeon string carries it too, as a
    /// hardware driver, and must give false.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("SwiftShader Device (Subzero)", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49)", false)]
    public void Multisampling_is_left_off_on_a_renderer_that_draws_with_the_processor(string renderer, bool software)
    {
        Assert.Equal(software, GraphicsWindow.IsSoftware(renderer));
    }
}
