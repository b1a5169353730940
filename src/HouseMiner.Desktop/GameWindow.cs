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
    /// <summary>The window's title, which is also its X window class (WM_CLASS), as the desktop entry's StartupWMClass names it.</summary>
    public const string Title = "HouseMiner";

    public int Run()
    {
        var logSink = new ConsoleLogSink();
        var log = new Log(logSink);
        log.Info(ProgramVersion.Text);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The player's settings come first: the interface scale sets the window's first size.
        var settingsFile = SettingsFile.ForUser(log);
        var player = LoadPlayerSettings(settingsFile, log);
        // Multisampling is chosen as the window opens; see GraphicsWindow. The window runs on while
        // minimised (raylib would otherwise stop inside its poll until it comes back, and the game could
        // neither save on minimising nor quit on a signal); the loop below waits by itself then.
        if (!GraphicsWindow.TryOpen((int)MainSceneBuilder.Width, (int)MainSceneBuilder.Height, Title, settings.Msaa, out var graphics))
        {
            Console.Error.WriteLine("HouseMiner: the window could not be opened on this display.");
            return Program.ExitNoDisplay;
        }
        IconArt.SetOnWindow();
        // A window kept from the last run opens as it was left; else at the size the interface scale gives.
        var placement = new WindowPlacement(settingsFile, log);
        if (!placement.Restore()) FitToMonitor(player.Scale);
        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The loop keeps its own time: see TickClock.
        Raylib.SetTargetFPS(0);

        var scene = new Scene(Environment.TickCount, logSink);
        scene.Log.Info(graphics.Description);
        Raylib.InitAudioDevice();
        IAudioOutput audio = Raylib.IsAudioDeviceReady() ? new RaylibAudio() : new SilentAudio();
        if (audio is SilentAudio) scene.Log.Info("No sound device: the game runs silent.");
        scene.Audio.Output = audio;

        var fonts = new Fonts();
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
            AwayRecord = gift.AwayRecord,
            WallClock = new SystemWallClock(),
            Clock = gift.Clock,
            TimeService = gift.TimeService,
            Notifications = gift.Notifications,
        };
        var main = MainSceneBuilder.Build(scene, services, content);
        main.Manager.initialSettings = player;
        var input = new InputRouter(main, ads);
        var view = new ViewRenderer();
        var banner = gift.Notifications.Banner;
        var painter = new ScreenPainter(view, ui, fonts, ads, banner);
        var layout = main.Layout;
        // The arrangement follows the window's shape, chosen again whenever the window changes size.
        int windowWidth = Raylib.GetScreenWidth(), windowHeight = Raylib.GetScreenHeight();
        FitLayout(scene, layout, windowWidth, windowHeight);
        var frame = layout.WindowFrame(windowWidth, windowHeight);
        var signals = new QuitSignals(scene.Log);
        var exitCode = 0;

        try
        {
            scene.Start();
            // From now on every change of a setting (in the panel, or the sound by its button or key) is kept.
            main.Manager.SettingsChanged += changed =>
            {
                var file = settingsFile.Load();
                changed.WriteTo(file);
                settingsFile.Save(file);
                if (changed.Scale != player.Scale) ScaleWindow(player.Scale, changed.Scale);
                player = changed;
            };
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
                var bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
                // Minimised, the game steps on exactly as it does without the focus (income, boosts, the
                // present and the countdowns run on), but nothing is drawn, laid out or read from the
                // window but its events: a minimised window is a program still running, at next to no cost.
                if (!minimised)
                {
                    placement.Track();
                    if (Raylib.GetScreenWidth() != windowWidth || Raylib.GetScreenHeight() != windowHeight)
                    {
                        (windowWidth, windowHeight) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                        FitLayout(scene, layout, windowWidth, windowHeight);
                        frame = layout.WindowFrame(windowWidth, windowHeight);
                        UiLayout.Compute(scene, frame);
                    }
                }
                var (scale, offset) = layout.FitInto(windowWidth, windowHeight);
                if (!minimised) input.Process(scale, offset);

                var bytesBeforeGame = GC.GetAllocatedBytesForCurrentThread();
                var dt = clock.Step();
                scene.Step(dt);
                gift.Update(dt);
                bool nowMinimised = Raylib.IsWindowMinimized();
                if (nowMinimised != minimised)
                {
                    scene.NotifyPause(minimised = nowMinimised);
                    scene.Log.Info(minimised ? "Minimised: the game runs on and draws nothing." : "Shown again.");
                }
                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused) scene.NotifyFocus(focused = nowFocused);
                // A rewarded video plays over everything; its reward is raised here, on the main thread.
                ads.Update(dt);
                var bytesAfterGame = GC.GetAllocatedBytesForCurrentThread();

                if (!minimised) UiLayout.Compute(scene, frame);
                var now = clock.Now;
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
            placement.Keep();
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

    /// <summary>
    /// The settings in the settings file; what is wrong in it (a value of the wrong type, out of range) is
    /// said in the log and takes its default, the rest is kept.
    /// </summary>
    internal static PlayerSettings LoadPlayerSettings(SettingsFile file, Log log)
    {
        var problems = new List<string>();
        var settings = PlayerSettings.Read(file.Load(), problems);
        foreach (var problem in problems) log.Warning($"The settings file {file.Path}: {problem}.");
        return settings;
    }

    /// <summary>The window's size at an interface scale: the portrait frame at that many percent of its reference size.</summary>
    internal static (int Width, int Height) NaturalSize(int scale) =>
        ((int)MathF.Round(MainSceneBuilder.Width * scale / 100f), (int)MathF.Round(MainSceneBuilder.Height * scale / 100f));

    /// <summary>Sizes the first window for the interface scale, shrunk to fit its monitor, keeping the portrait shape.</summary>
    private static void FitToMonitor(int scale)
    {
        var (w, h) = NaturalSize(scale);
        var monitor = Raylib.GetCurrentMonitor();
        var height = Raylib.GetMonitorHeight(monitor);
        if (height > 0 && h > height - 80)
        {
            h = (int)(height * 0.88f);
            w = (int)(h * MainSceneBuilder.Width / MainSceneBuilder.Height);
        }
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
    }

    /// <summary>
    /// Another interface scale: a window the player has not maximised grows or shrinks by the same share
    /// about its centre (within its monitor), so the game is drawn that much larger or smaller.
    /// </summary>
    private static void ScaleWindow(int from, int to)
    {
        if (Raylib.IsWindowMaximized() || Raylib.IsWindowFullscreen()) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var k = (float)to / from;
        int nw = Math.Max(270, (int)MathF.Round(w * k)), nh = Math.Max(480, (int)MathF.Round(h * k));
        var monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0 && (nw > mw || nh > mh))
        {
            var fit = MathF.Min((float)mw / nw, (float)(mh - 40) / nh);
            (nw, nh) = ((int)(nw * fit), (int)(nh * fit));
        }
        var at = Raylib.GetWindowPosition();
        Raylib.SetWindowSize(nw, nh);
        Raylib.SetWindowPosition(Math.Max(0, (int)(at.X + (w - nw) / 2f)), Math.Max(0, (int)(at.Y + (h - nh) / 2f)));
    }
}
