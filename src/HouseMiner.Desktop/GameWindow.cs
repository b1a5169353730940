using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Game;
using Raylib_cs;

namespace HouseMiner.Desktop;

/// <summary>
/// The window and its loop of 60 ticks a second: input, one scene step, layout, and a frame (the 3D
/// view, the user interface, a reminder banner, a rewarded video when one plays) when
/// <see cref="FramePacer"/> says one is due: only while the picture changes, slowly without the focus,
/// never while minimised. Focus changes and minimising reach the scene as focus and pause; closing the
/// window, or SIGTERM, SIGINT or SIGHUP, quits the scene, which writes the save file. The exit code
/// says whether that last write failed.
/// </summary>
public sealed class GameWindow(Settings settings, GameContent content)
{
    public const string Title = "HouseMiner";

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling is chosen as the window opens; see GraphicsWindow. The window runs on while
        // minimised (raylib would otherwise stop inside its poll until it comes back, and the game could
        // neither save on minimising nor quit on a signal); the loop below waits by itself then.
        if (!GraphicsWindow.TryOpen((int)MainSceneBuilder.Width, (int)MainSceneBuilder.Height, Title, settings.Msaa, out var graphics))
        {
            Console.Error.WriteLine("HouseMiner: the window could not be opened on this display.");
            return Program.ExitNoDisplay;
        }
        FitToMonitor();
        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The loop keeps its own time: see TickClock.
        Raylib.SetTargetFPS(0);

        var logSink = new ConsoleLogSink();
        var scene = new Scene(Environment.TickCount, logSink);
        scene.Log.Info(graphics.Description);
        Raylib.InitAudioDevice();
        IAudioOutput audio = Raylib.IsAudioDeviceReady() ? new RaylibAudio() : new SilentAudio();
        if (audio is SilentAudio) scene.Log.Info("No sound device: the game runs silent.");
        scene.Audio.Output = audio;

        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var fonts = new Fonts(Path.Combine(assets, "fonts"));
        var sprites = new SpriteLibrary(scene.Log);
        var ui = new UiRenderer(fonts, sprites);

        var ads = new LocalAdNetwork(settings.AdsAvailable, scene.Log);
        using var gift = new DesktopGiftServices(settings, scene.Log);
        gift.Notifications.ReminderShown += () => scene.Audio.PlayNamed("notify");
        var services = new GameServices
        {
            DataFolder = settings.DataFolder,
            Save = settings.Save,
            Analytics = new FileAnalytics(settings.DataFolder, scene.Log),
            Social = new LogSocial(scene.Log),
            Ads = ads,
            AdKeys = settings.AdKeys,
            Preferences = gift.Preferences,
            Clock = gift.Clock,
            TimeService = gift.TimeService,
            Notifications = gift.Notifications,
        };
        var main = MainSceneBuilder.Build(scene, services, content);
        var input = new InputRouter(main, ads);
        var front = new WindowFront(input);
        // The frame's order is the session's: input, step, the reminder and the video, pause and focus, layout.
        var session = new GameSession(main) { Input = front, Window = front }.Add(gift).Add(ads);
        var view = new ViewRenderer();
        var banner = gift.Notifications.Banner;
        var painter = new ScreenPainter(view, ui, fonts, ads, banner);
        var layout = main.Layout;
        // The arrangement follows the window's shape, chosen again whenever the window changes size.
        int windowWidth = Raylib.GetScreenWidth(), windowHeight = Raylib.GetScreenHeight();
        session.FitWindow(windowWidth, windowHeight);
        var signals = new QuitSignals(scene.Log);
        var exitCode = 0;

        try
        {
            // Laid out once here and then after every step: until the window changes size, the input of a
            // tick finds every widget where the last step left it.
            session.Start();
            var clock = new TickClock(FramePacer.TickRate);
            var pacer = new FramePacer();
            var stats = new FrameStats(scene.Log);
            while (!Raylib.WindowShouldClose() && !input.QuitRequested && signals.Received == null)
            {
                if (session.Minimised && Raylib.IsWindowMinimized())
                {
                    // Nothing to draw, and the game clock stands still as a phone app's does in the
                    // background: look for the window coming back (or a quit) ten times a second.
                    stats.Enter("minimised", clock.Now);
                    Thread.Sleep(100);
                    Raylib.PollInputEvents();
                    clock.Skip();
                    stats.Tick(clock.Now, 0, 0, 0);
                    continue;
                }
                var bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
                if (Raylib.GetScreenWidth() != windowWidth || Raylib.GetScreenHeight() != windowHeight)
                {
                    (windowWidth, windowHeight) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    session.FitWindow(windowWidth, windowHeight);
                    session.Layout();
                }
                var (scale, offset) = layout.FitInto(windowWidth, windowHeight);
                (front.Scale, front.Offset) = (scale, offset);
                session.Tick(clock.Step());

                var now = clock.Now;
                var (focused, minimised) = (session.Focused, session.Minimised);
                stats.Enter(minimised ? "minimised" : ads.IsShowing ? "a video plays" : focused ? "focused" : "unfocused", now);
                var draw = pacer.ShouldDraw(now, scene.PictureVersion, scene.AmbientVersion, focused, minimised, ads.IsShowing,
                    desktopChanged: Raylib.IsWindowResized() || banner.IsShowing);
                var frameSeconds = 0.0;
                if (draw)
                {
                    painter.Draw(main, scale, offset);
                    pacer.Drawn(now, scene.PictureVersion, scene.AmbientVersion);
                    frameSeconds = clock.Now - now;
                }
                else
                {
                    Raylib.PollInputEvents();
                }
                stats.Tick(now, frameSeconds, GC.GetAllocatedBytesForCurrentThread() - bytesAtStart - session.GameBytes, session.GameBytes);
                clock.WaitForNextTick();
            }
            if (signals.Received is { } signal)
                scene.Log.Info($"{QuitSignals.Name(signal)} received: the game closes as if its window were closed.");
            stats.End(clock.Now);
        }
        finally
        {
            // Quitting writes the save file; it must happen even when a frame failed.
            try
            {
                scene.Quit();
                scene.Teardown();
            }
            catch (Exception e)
            {
                scene.Log.Error($"Quitting failed: {e}");
            }
            if (main.Manager.SaveProblem is { } failure)
            {
                Console.Error.WriteLine($"HouseMiner: the game could not be saved in {failure.Folder}: {failure.Reason}. " +
                                        "Progress since the last good save is lost.");
                exitCode = Program.ExitSaveFailed;
            }
            signals.Dispose();
            // Everything on the graphics card and the sound device goes before the window does.
            view.Dispose();
            sprites.Dispose();
            fonts.Dispose();
            input.Dispose();
            if (audio is RaylibAudio device)
            {
                device.Dispose();
                Raylib.CloseAudioDevice();
            }
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>Shrinks the first window to fit a small monitor, keeping the portrait shape.</summary>
    private static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var height = Raylib.GetMonitorHeight(monitor);
        if (height <= 0 || height >= MainSceneBuilder.Height + 80) return;
        var h = (int)(height * 0.88f);
        Raylib.SetWindowSize((int)(h * MainSceneBuilder.Width / MainSceneBuilder.Height), h);
    }

    /// <summary>The window as the session sees it: its input, mapped into the arrangement as last fitted, and its focus and minimising.</summary>
    private sealed class WindowFront(InputRouter input) : ISessionInput, IWindowState
    {
        public float Scale = 1;
        public Vector2 Offset;

        public void Process() => input.Process(Scale, Offset);
        public bool Focused => Raylib.IsWindowFocused();
        public bool Minimised => Raylib.IsWindowMinimized();
    }
}
