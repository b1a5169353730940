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
        var rendererThreads = RendererThreads.Apply(Environment.GetEnvironmentVariable);
        // Multisampling is chosen as the window opens; see GraphicsWindow. The window runs on while
        // minimised (raylib would otherwise stop inside its poll until it comes back, and the game could
        // neither save on minimising nor quit on a signal); the loop below waits by itself then.
        if (!GraphicsWindow.TryOpen((int)MainSceneBuilder.Width, (int)MainSceneBuilder.Height, Title, settings.Msaa, out var graphics))
        {
            Console.Error.WriteLine("HouseMiner: the window could not be opened on this display.");
            return Program.ExitNoDisplay;
        }
        StartupTimes.Mark("window");
        FitToMonitor();
        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The loop keeps its own time: see TickClock.
        Raylib.SetTargetFPS(0);

        var logSink = new ConsoleLogSink();
        var scene = new Scene(Environment.TickCount, logSink);
        scene.Log.Info(graphics.Description + (graphics.Software ? $"; renderer threads {rendererThreads}" : ""));
        Raylib.InitAudioDevice();
        IAudioOutput audio = Raylib.IsAudioDeviceReady() ? new RaylibAudio() : new SilentAudio();
        if (audio is SilentAudio) scene.Log.Info("No sound device: the game runs silent.");
        scene.Audio.Output = audio;

        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        StartupTimes.Mark("sound");
        var fonts = new Fonts(Path.Combine(assets, "fonts"));
        StartupTimes.Mark("fonts");
        var sprites = new SpriteLibrary(scene.Log);
        StartupTimes.Mark("pictures");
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
        StartupTimes.Mark("scene built");
        var input = new InputRouter(main, ads);
        // A software renderer fills every pixel with the processor: the 3D view is kept as a picture and
        // drawn again only when it changes. With a graphics card it is drawn every frame, multisampled.
        var view = new ViewRenderer { KeepPicture = !graphics.Multisampled };
        var banner = gift.Notifications.Banner;
        var painter = new ScreenPainter(view, ui, fonts, ads, banner) { PollOnPresent = false };
        var layout = main.Layout;
        // The arrangement follows the window's shape, chosen again whenever the window changes size.
        int windowWidth = Raylib.GetScreenWidth(), windowHeight = Raylib.GetScreenHeight();
        FitLayout(scene, layout, windowWidth, windowHeight);
        var frame = layout.WindowFrame(windowWidth, windowHeight);
        var signals = new QuitSignals(scene.Log);
        using var statsSignal = new StatsSignal();
        var exitCode = 0;

        try
        {
            scene.Start();
            StartupTimes.Mark("scene started");
            // Laid out once here and then after every step: until the window changes size, the input of a
            // tick finds every widget where the last step left it.
            UiLayout.Compute(scene, frame);
            bool focused = Raylib.IsWindowFocused();
            var minimised = false;
            var clock = new TickClock(FramePacer.TickRate);
            var pacer = new FramePacer();
            var stats = new FrameStats(scene.Log);
            while (!Raylib.WindowShouldClose() && !input.QuitRequested && signals.Received == null)
            {
                if (minimised && Raylib.IsWindowMinimized())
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
                // The window's events are read here, once a tick, right before the input is handled and
                // the frame that answers it is drawn (presenting does not read them): a press that came
                // during the wait for this tick is on screen at the end of it.
                Raylib.PollInputEvents();
                if (Raylib.GetScreenWidth() != windowWidth || Raylib.GetScreenHeight() != windowHeight)
                {
                    (windowWidth, windowHeight) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    FitLayout(scene, layout, windowWidth, windowHeight);
                    frame = layout.WindowFrame(windowWidth, windowHeight);
                    UiLayout.Compute(scene, frame);
                }
                var (scale, offset) = layout.FitInto(windowWidth, windowHeight);
                input.Process(scale, offset);

                var bytesBeforeGame = GC.GetAllocatedBytesForCurrentThread();
                var dt = clock.Step();
                scene.Step(dt);
                gift.Update(dt);
                bool nowMinimised = Raylib.IsWindowMinimized();
                if (nowMinimised != minimised) scene.NotifyPause(minimised = nowMinimised);
                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused) scene.NotifyFocus(focused = nowFocused);
                // A rewarded video plays over everything; its reward is raised here, on the main thread.
                ads.Update(dt);
                var bytesAfterGame = GC.GetAllocatedBytesForCurrentThread();

                UiLayout.Compute(scene, frame);
                var now = clock.Now;
                stats.Enter(minimised ? "minimised" : ads.IsShowing ? "a video plays" : focused ? "focused" : "unfocused", now);
                if (statsSignal.Take()) stats.Report(now);
                // Behind a popup panel the view stands still: its slow drift is not drawn.
                var drift = ScreenPainter.ViewStill(main) ? 0 : scene.AmbientVersion;
                var draw = pacer.ShouldDraw(now, scene.PictureVersion, drift, focused, minimised, ads.IsShowing,
                    desktopChanged: Raylib.IsWindowResized() || banner.IsShowing);
                var frameSeconds = 0.0;
                if (draw)
                {
                    painter.Draw(main, scale, offset, pacer.ViewHold(now));
                    if (view.Redrawn) pacer.ViewDrawn(now);
                    if (pacer.Frames == 0)
                    {
                        StartupTimes.Mark("first frame");
                        scene.Log.Info(StartupTimes.Summary());
                    }
                    pacer.Drawn(now, scene.PictureVersion, drift);
                    frameSeconds = clock.Now - now;
                }
                stats.Tick(now, frameSeconds, GC.GetAllocatedBytesForCurrentThread() - bytesAfterGame + bytesBeforeGame - bytesAtStart,
                    bytesAfterGame - bytesBeforeGame);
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

    /// <summary>
    /// Chooses the arrangement for the window's shape and tells the scene the window's size and the part
    /// of it the arrangement is drawn in (its safe area), to which the canvas fits.
    /// </summary>
    internal static void FitLayout(Scene scene, ScreenLayout layout, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        var before = layout.Shape;
        layout.FitWindow(width, height);
        scene.Screen = layout.ScreenOf(width, height);
        if (layout.Shape != before) scene.Log.Info($"The window is {width} × {height}: the screen is laid out in {layout.Shape.ToString().ToLowerInvariant()}.");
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
}
