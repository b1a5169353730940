using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Game;
using Raylib_cs;
using EngineRect = HouseMiner.Engine.Rect;

namespace HouseMiner.Desktop;

/// <summary>
/// The window and its frame loop at 60 frames per second: input, one scene step, layout, then the 3D
/// view, the user interface and a rewarded video when one plays. Focus changes and minimising reach
/// the scene as focus and pause; closing the window, or SIGTERM, SIGINT or SIGHUP, quits the scene, which
/// writes the save file. The exit code says whether that last write failed.
/// </summary>
public sealed class GameWindow(Settings settings, GameContent content)
{
    public const string Title = "HouseMiner";

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Left to itself, raylib stops inside EndDrawing as soon as the window is minimised and stays there
        // until it comes back: the game could not save on minimising, nor quit on a signal. It keeps
        // running, and the loop below waits by itself while minimised.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow((int)MainSceneBuilder.Width, (int)MainSceneBuilder.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("HouseMiner: the window could not be opened on this display.");
            return Program.ExitNoDisplay;
        }
        FitToMonitor();
        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);

        var logSink = new ConsoleLogSink();
        var scene = new Scene(Environment.TickCount, logSink);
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
        var view = new ViewRenderer();
        var reference = new EngineRect(0, 0, MainSceneBuilder.Width, MainSceneBuilder.Height);
        var signals = new QuitSignals(scene.Log);
        var exitCode = 0;

        try
        {
            scene.Start();
            bool focused = Raylib.IsWindowFocused();
            var minimised = false;
            var stats = new FrameStats();
            while (!Raylib.WindowShouldClose() && !input.QuitRequested && signals.Received == null)
            {
                if (minimised && Raylib.IsWindowMinimized())
                {
                    // Nothing to draw, and the game clock stands still as a phone app's does in the
                    // background: look for the window coming back (or a quit) ten times a second.
                    Thread.Sleep(100);
                    Raylib.PollInputEvents();
                    continue;
                }
                stats.BeginFrame();
                var (scale, offset) = Fit();
                UiLayout.Compute(scene, reference);
                input.Process(scale, offset);

                var dt = Math.Clamp(Raylib.GetFrameTime(), 0f, 0.25f);
                scene.Step(dt);
                gift.Update(dt);

                bool nowMinimised = Raylib.IsWindowMinimized();
                if (nowMinimised != minimised) scene.NotifyPause(minimised = nowMinimised);
                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused) scene.NotifyFocus(focused = nowFocused);

                UiLayout.Compute(scene, reference);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(14, 18, 28, 255));
                view.Draw(scene, main.View.Rect, scale, offset);
                ui.Draw(scene, scale, offset, reference);
                gift.Draw(fonts, scale, offset);
                // A rewarded video plays over everything; its reward is raised here, on the main thread.
                ads.Update(dt);
                ads.Draw(fonts);
                Raylib.EndDrawing();
            }
            if (signals.Received is { } signal)
                scene.Log.Info($"{QuitSignals.Name(signal)} received: the game closes as if its window were closed.");
            scene.Log.Info(stats.Summary());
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

    /// <summary>Frames and managed allocations of a session, written to the log at the end for whoever tunes the game.</summary>
    private sealed class FrameStats
    {
        private const int WarmUp = 300;
        private long frames;
        private long bytesAtWarmUp;
        private long ticksAtWarmUp;

        public void BeginFrame()
        {
            if (++frames != WarmUp) return;
            bytesAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
            ticksAtWarmUp = System.Diagnostics.Stopwatch.GetTimestamp();
        }

        public string Summary()
        {
            var measured = frames - WarmUp;
            if (measured <= 0) return $"{frames} frames";
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtWarmUp;
            var ms = System.Diagnostics.Stopwatch.GetElapsedTime(ticksAtWarmUp).TotalMilliseconds;
            return $"{frames} frames; after the first {WarmUp}: {ms / measured:F2} ms per frame, " +
                   $"{bytes / (double)measured:F1} managed bytes allocated per frame";
        }
    }

    /// <summary>The scale and offset that fit the reference screen into the window, centred.</summary>
    private static (float Scale, Vector2 Offset) Fit()
    {
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var scale = MathF.Min(w / MainSceneBuilder.Width, h / MainSceneBuilder.Height);
        var offset = new Vector2((w - MainSceneBuilder.Width * scale) / 2, (h - MainSceneBuilder.Height * scale) / 2);
        return (scale, offset);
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
