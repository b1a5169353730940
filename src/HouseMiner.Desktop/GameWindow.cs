using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Game;
using Raylib_cs;
using EngineRect = HouseMiner.Engine.Rect;

namespace HouseMiner.Desktop;

/// <summary>
/// The window and its loop of 60 ticks a second: input, one scene step, layout, and a frame (the 3D
/// view, the user interface, a rewarded video when one plays) when <see cref="FramePacer"/> says one is
/// due: only while the picture changes, slowly without the focus, never while minimised. Focus
/// changes and minimising reach the scene as focus and pause; closing the window quits the scene,
/// which writes the save file.
/// </summary>
public sealed class GameWindow(Settings settings, GameContent content)
{
    public const string Title = "HouseMiner";

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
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
        var services = new GameServices
        {
            DataFolder = settings.DataFolder,
            Save = settings.Save,
            Analytics = new FileAnalytics(settings.DataFolder, scene.Log),
            Social = new LogSocial(scene.Log),
            Ads = ads,
            AdKeys = settings.AdKeys,
        };
        var main = MainSceneBuilder.Build(scene, services, content);
        var input = new InputRouter(main, ads);
        var view = new ViewRenderer();
        var painter = new ScreenPainter(view, ui, fonts, ads);
        var reference = ScreenPainter.Reference;

        try
        {
            scene.Start();
            bool focused = Raylib.IsWindowFocused();
            var minimised = false;
            var clock = new TickClock(FramePacer.TickRate);
            var pacer = new FramePacer();
            var stats = new FrameStats(scene.Log);
            while (!Raylib.WindowShouldClose() && !input.QuitRequested)
            {
                var bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
                var (scale, offset) = Fit();
                UiLayout.Compute(scene, reference);
                input.Process(scale, offset);

                var bytesBeforeGame = GC.GetAllocatedBytesForCurrentThread();
                var dt = clock.Step();
                scene.Step(dt);
                bool nowMinimised = Raylib.IsWindowMinimized();
                if (nowMinimised != minimised) scene.NotifyPause(minimised = nowMinimised);
                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused) scene.NotifyFocus(focused = nowFocused);
                // A rewarded video plays over everything; its reward is raised here, on the main thread.
                ads.Update(dt);
                var bytesAfterGame = GC.GetAllocatedBytesForCurrentThread();

                UiLayout.Compute(scene, reference);
                var now = clock.Now;
                // Before the window may wait for events (minimised), so that the wait counts as minimised time.
                stats.Enter(minimised ? "minimised" : ads.IsShowing ? "a video plays" : focused ? "focused" : "unfocused", now);
                var draw = pacer.ShouldDraw(now, scene.PictureVersion, scene.AmbientVersion, focused, minimised, ads.IsShowing,
                    Raylib.IsWindowResized());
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
                // raylib waits for events, inside its poll, while the window is minimised; that wait is no
                // game time. Polling itself never takes long, so a poll that did was that wait.
                var afterPoll = clock.Now;
                if (minimised || afterPoll - now > TickClock.MaxStep)
                {
                    clock.Skip();
                    stats.Waited(afterPoll - now);
                }
                stats.Tick(now, frameSeconds, GC.GetAllocatedBytesForCurrentThread() - bytesAfterGame + bytesBeforeGame - bytesAtStart,
                    bytesAfterGame - bytesBeforeGame);
                clock.WaitForNextTick();
            }
            stats.Report(clock.Now);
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
        return 0;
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
