using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>
/// One running game: the built scene and the order of its frame. <see cref="Tick"/> is that order, the
/// same in every front end (the window, the headless test harness, the bot, the screenshot tour, the
/// benchmarks):
/// <list type="number">
/// <item>input: <see cref="Input"/> turns what the player did since the last tick into widget events;</item>
/// <item>the scene steps by the tick's game time;</item>
/// <item>the per-frame services (<see cref="Services"/>, in the order they were added) run on the main
/// thread: the reminder's outcome and banner, a rewarded video's playback and its reward;</item>
/// <item>pause and focus: what <see cref="Window"/> says of the window now reaches the scene when it
/// changed, minimising as a pause, then the focus;</item>
/// <item>layout: the user interface is laid out in <see cref="Frame"/>, so the next tick's input finds
/// every widget where this step left it. Only what changed since the last layout is laid out again
/// (<see cref="UiLayout.Update"/>), which gives the rectangles a whole layout would.</item>
/// </list>
/// A front end keeps only what is its own: events, drawing, pacing and statistics.
/// </summary>
public sealed class GameSession(MainScene main)
{
    private readonly List<IFrameService> services = [];


    public MainScene Main { get; } = main;
    public Scene Scene => Main.Scene;

    /// <summary>What the player did since the last tick; none where the input is given between ticks (a test's taps).</summary>
    public ISessionInput? Input { get; set; }

    /// <summary>The window whose focus and minimising reach the scene; none where a test tells the scene itself.</summary>
    public IWindowState? Window { get; set; }

    /// <summary>The services that run once per tick after the scene step, in the order they were added.</summary>
    public IReadOnlyList<IFrameService> Services => services;

    /// <summary>The window's focus and minimising as the scene last heard of them.</summary>
    public bool Focused { get; private set; } = true;
    public bool Minimised { get; private set; }

    /// <summary>Where the user interface is laid out, in reference pixels.</summary>
    public Rect Frame { get; set; }

    /// <summary>The managed bytes the last tick allocated in the game's part: the scene step, the services, pause and focus.</summary>
    public long GameBytes { get; private set; }

    public GameSession Add(IFrameService service)
    {
        services.Add(service);
        return this;
    }

    /// <summary>
    /// The window is the given size in pixels: the arrangement is chosen for its shape, the scene is told
    /// the window's size and the part of it the arrangement is drawn in (to which the canvas fits), and
    /// the user interface is laid out in the whole window. A size of nothing changes nothing.
    /// </summary>
    public void FitWindow(float width, float height)
    {
        if (width <= 0 || height <= 0) return;
        var layout = Main.Layout;
        var before = layout.Shape;
        layout.FitWindow(width, height);
        Scene.Screen = layout.ScreenOf(width, height);
        if (layout.Shape != before)
            Scene.Log.Info($"The window is {width} × {height}: the screen is laid out in {layout.Shape.ToString().ToLowerInvariant()}.");
        Frame = layout.WindowFrame(width, height);
    }

    /// <summary>Starts the scene and lays the user interface out, ready for the first tick.</summary>
    public void Start()
    {
        Scene.Start();
        Layout();
        if (Window != null) Focused = Window.Focused;
    }

    /// <summary>One frame of <paramref name="dt"/> seconds of game time, in the order above.</summary>
    public void Tick(float dt)
    {
        Input?.Process();

        var before = GC.GetAllocatedBytesForCurrentThread();
        Scene.Step(dt);
        for (var i = 0; i < services.Count; i++) services[i].Update(dt);
        if (Window != null)
        {
            var minimised = Window.Minimised;
            if (minimised != Minimised)
            {
                Scene.NotifyPause(Minimised = minimised);
                Scene.Log.Info(minimised ? "Minimised: the game runs on and draws nothing." : "Shown again.");
            }
            var focused = Window.Focused;
            if (focused != Focused) Scene.NotifyFocus(Focused = focused);
        }
        GameBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        UiLayout.Update(Scene, Frame);
    }

    /// <summary>Lays the user interface out in <see cref="Frame"/>.</summary>
    public void Layout() => UiLayout.Compute(Scene, Frame);
}
