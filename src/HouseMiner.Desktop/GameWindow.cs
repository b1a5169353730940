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
/// says whether that last write failed. Another game put in the place of this one (an imported save, a
/// restored backup) ends the scene, and a new one starts from the save file in the same window.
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
        var rendererThreads = RendererThreads.Apply(Environment.GetEnvironmentVariable);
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
        StartupTimes.Mark("window");
        // Small enough for a laptop's screen, large enough that no text is drawn below 11 pixels.
        Raylib.SetWindowMinSize((int)ScreenLayout.MinimumWindow.X, (int)ScreenLayout.MinimumWindow.Y);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The loop keeps its own time: see TickClock.
        Raylib.SetTargetFPS(0);

        log.Info(graphics.Description + (graphics.Software ? $"; renderer threads {rendererThreads}" : ""));
        IAudioOutput audio = AudioDeviceOpener.Open() ? new RaylibAudio() : new SilentAudio();
        if (audio is SilentAudio) log.Info("No sound device: the game runs silent.");

        StartupTimes.Mark("sound");
        var fonts = new Fonts();
        StartupTimes.Mark("fonts");
        var sprites = new SpriteLibrary(log);
        StartupTimes.Mark("pictures");
        var ui = new UiRenderer(fonts, sprites);
        var signals = new QuitSignals(log);
        using var statsSignal = new StatsSignal();
        var window = new Shared(logSink, audio, fonts, ui, signals, statsSignal, settingsFile, placement, graphics);
        var exitCode = 0;
        try
        {
            // Another game put in the place of this one (an import, a restored backup) starts anew from
            // the save file in the same window.
            while (true)
            {
                var (replaced, code, next) = RunGame(window, player);
                exitCode = code;
                player = next;
                if (!replaced) break;
                log.Info("The game starts again from the save that replaced it.");
            }
        }
        finally
        {
            signals.Dispose();
            // Everything on the graphics card and the sound device goes before the window does.
            sprites.Dispose();
            fonts.Dispose();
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

    /// <summary>What every run of the game in this window shares: the log, the sound device, the fonts and pictures, the signals, the settings file, the window's place and what draws it.</summary>
    private sealed record Shared(ILogSink LogSink, IAudioOutput Audio, Fonts Fonts, UiRenderer Ui, QuitSignals Signals, StatsSignal StatsSignal,
        SettingsFile SettingsFile, WindowPlacement Placement, GraphicsInfo Graphics);

    /// <summary>
    /// One run of the game: the scene built over the data folder, its loop until the player quits or
    /// another game replaces this one, and its end (which writes the save). Gives whether the game was
    /// replaced, the exit code and the settings in force at the end.
    /// </summary>
    private (bool Replaced, int ExitCode, PlayerSettings Settings) RunGame(Shared window, PlayerSettings player)
    {
        var scene = new Scene(Environment.TickCount, window.LogSink);
        scene.Audio.Output = window.Audio;
        var signals = window.Signals;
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
            Clipboard = new RaylibClipboard(),
        };
        var main = MainSceneBuilder.Build(scene, services, content);
        main.Manager.initialSettings = player;
        StartupTimes.Mark("scene built");
        var input = new InputRouter(main, ads);
        var front = new WindowFront(input, main, ads);
        // The frame's order is the session's: input, step, the reminder and the video, pause and focus, layout.
        var session = new GameSession(main) { Input = front, Window = front }.Add(gift).Add(ads);
        // A software renderer fills every pixel with the processor: the 3D view is kept as a picture and
        // drawn again only when it changes, and the frame is kept too, drawn again only where it changed.
        // With a graphics card the view is drawn every frame, multisampled, and every frame is drawn whole.
        var view = new ViewRenderer { KeepPicture = !window.Graphics.Multisampled };
        var banner = gift.Notifications.Banner;
        // Parts of a frame go to the screen without a swap where GLX allows (Mesa does); else the frame is kept in a texture.
        var partial = view.KeepPicture ? SubBufferPresent.TryOpen() : null;
        using var painter = new ScreenPainter(view, window.Ui, window.Fonts, ads, banner)
        {
            PollOnPresent = false,
            Regions = view.KeepPicture,
            Partial = partial,
        };
        if (painter.Regions)
            scene.Log.Info("frames are drawn again only where they changed, " +
                           (partial != null ? "straight into the back buffer and put on screen in parts" : "into a kept frame copied to the window"));
        var layout = main.Layout;
        // The arrangement follows the window's shape, chosen again whenever the window changes size.
        int windowWidth = Raylib.GetScreenWidth(), windowHeight = Raylib.GetScreenHeight();
        session.FitWindow(windowWidth, windowHeight);
        var exitCode = 0;

        try
        {
            // Started and laid out: until the window changes size, the input of a tick finds every widget where the last step left it.
            session.Start();
            StartupTimes.Mark("scene started");
            // From now on every change of a setting (in the panel, or the sound by its button or key) is kept.
            main.Manager.SettingsChanged += changed =>
            {
                KeepPlayerSettings(window.SettingsFile, changed);
                if (changed.Scale != player.Scale) ScaleWindow(player.Scale, changed.Scale);
                player = changed;
            };
            var clock = new TickClock(FramePacer.TickRate);
            var pacer = new FramePacer();
            var stats = new FrameStats(scene.Log);
            var (wasFocused, wasMinimised) = (session.Focused, session.Minimised);
            var startCollected = false;
            while (!Raylib.WindowShouldClose() && !input.QuitRequested && signals.Received == null && !main.Manager.Replaced)
            {
                var bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
                // The window's events are read here, once a tick, right before the input is handled and
                // the frame that answers it is drawn (presenting does not read them): a press that came
                // during the wait for this tick is on screen at the end of it.
                Raylib.PollInputEvents();
                // Minimised, the game ticks on exactly as it does without the focus (income, boosts, the
                // present and the countdowns run on) and nothing is drawn; the window's place and size are
                // left alone until it comes back: a minimised window is a program still running, at next to no cost.
                if (!session.Minimised) window.Placement.Track();
                if (!session.Minimised && (Raylib.GetScreenWidth() != windowWidth || Raylib.GetScreenHeight() != windowHeight))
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
                // Back from minimised, or the focus changed hands: the screen may have lost what the window showed.
                if (focused != wasFocused || minimised != wasMinimised) painter.Invalidate();
                (wasFocused, wasMinimised) = (focused, minimised);
                stats.Enter(minimised ? "minimised" : ads.IsShowing ? "a video plays" : focused ? "focused" : "unfocused", now);
                if (window.StatsSignal.Take()) stats.Report(now);
                // Behind a popup panel the view stands still: its slow drift is not drawn.
                var drift = ScreenPainter.ViewStill(main) ? 0 : scene.AmbientVersion;
                var draw = pacer.ShouldDraw(now, scene.PictureVersion, drift, focused, minimised, ads.IsShowing,
                    desktopChanged: Raylib.IsWindowResized() || banner.IsShowing);
                var frameSeconds = 0.0;
                if (draw)
                {
                    painter.Draw(main, scale, offset, pacer.ViewHold(now));
                    if (view.Redrawn) pacer.ViewDrawn(now);
                    if (pacer.Frames == 0 && !StartupTimes.Reported)
                    {
                        StartupTimes.Mark("first frame");
                        scene.Log.Info(StartupTimes.Summary());
                    }
                    pacer.Drawn(now, scene.PictureVersion, drift);
                    frameSeconds = clock.Now - now;
                }
                stats.Tick(now, frameSeconds, GC.GetAllocatedBytesForCurrentThread() - bytesAtStart - session.GameBytes, session.GameBytes);
                if (!startCollected && now >= StartCollectedAfter)
                {
                    startCollected = true;
                    CollectStart(scene.Log);
                }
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
            view.Dispose();
            input.Dispose();
        }
        return (main.Manager.Replaced && signals.Received == null && !Raylib.WindowShouldClose(), exitCode, player);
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

    /// <summary>Writes the player's settings into the settings file, keeping every other key in it.</summary>
    internal static bool KeepPlayerSettings(SettingsFile file, PlayerSettings settings)
    {
        var o = file.Load();
        settings.WriteTo(o);
        return file.Save(o);
    }

    /// <summary>The window's size at an interface scale: the portrait frame at that many percent of its reference size.</summary>
    internal static (int Width, int Height) NaturalSize(int scale) =>
        ((int)MathF.Round(MainSceneBuilder.Width * scale / 100f), (int)MathF.Round(MainSceneBuilder.Height * scale / 100f));

    /// <summary>Seconds of play after which what the start left behind is collected.</summary>
    private const double StartCollectedAfter = 3;

    /// <summary>
    /// Collects, once, what the start left behind (the catalogue's texts, the houses' building, the
    /// pictures' buffers) and hands the memory back: the game allocates nothing a tick afterwards, so no
    /// collection would ever come by itself to free it. A pause of a few milliseconds, once; the log says how long and what it freed.
    /// </summary>
    private static void CollectStart(Log log)
    {
        var before = GC.GetTotalMemory(forceFullCollection: false);
        var took = System.Diagnostics.Stopwatch.StartNew();
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        log.Info($"What the start left behind was collected in {took.Elapsed.TotalMilliseconds:F0} ms: the managed heap " +
                 $"{before / 1048576.0:F1} MB, now {GC.GetTotalMemory(false) / 1048576.0:F1} MB " +
                 $"({GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F1} MB held for it).");
    }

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

    /// <summary>
    /// The window as the session sees it: its input (mouse and keys, mapped into the arrangement as last
    /// fitted, and a file dropped on it), and its focus and minimising.
    /// </summary>
    private sealed class WindowFront(InputRouter input, MainScene main, LocalAdNetwork ads) : ISessionInput, IWindowState
    {
        public float Scale = 1;
        public Vector2 Offset;

        public void Process()
        {
            input.Process(Scale, Offset);
            // A save file dropped on the window is offered to replace the game (not over a video).
            if (Raylib.IsFileDropped())
            {
                var dropped = Raylib.GetDroppedFiles();
                if (!ads.IsShowing && dropped.Length > 0 && !main.Menu.DropFile(dropped[0]))
                    main.Scene.Log.Info("A file was dropped while the game could not take it (a panel or the tutorial was in the way).");
            }
        }

        public bool Focused => Raylib.IsWindowFocused();
        public bool Minimised => Raylib.IsWindowMinimized();
    }
}
