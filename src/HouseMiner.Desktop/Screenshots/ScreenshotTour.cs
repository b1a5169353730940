using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Game;
using Raylib_cs;

namespace HouseMiner.Desktop;

/// <summary>
/// <c>--screenshot DIR</c>: plays prepared states of the game in the real window, one after another, and
/// writes a picture of each into the folder, then quits. Every state is a fresh game in a folder of its
/// own that is deleted afterwards, with offline stand-ins for the outside services, so the player's save,
/// preferences and reminders are never read or written. The pictures come from the same drawing as the
/// game's, so the README's screenshots stay current by running this again.
/// </summary>
public sealed class ScreenshotTour(Settings settings, GameContent content, string folder)
{
    /// <summary>Frames drawn after a window resize before the window is taken to have its new size.</summary>
    private const int ResizeFrames = 120;

    /// <summary>Makes the folder for the pictures; 0, or the exit code of a bad setting with a message that names it.</summary>
    public static int Prepare(string folder) => Program.CreateFolder("--screenshot / HOUSEMINER_SCREENSHOT", folder);

    public int Run()
    {
        if (Prepare(folder) is not 0 and var bad) return bad;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!GraphicsWindow.TryOpen((int)MainSceneBuilder.Width, (int)MainSceneBuilder.Height, GameWindow.Title, settings.Msaa, out var graphics))
        {
            Console.Error.WriteLine("HouseMiner: the window could not be opened on this display.");
            return Program.ExitNoDisplay;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Console.WriteLine(graphics.Description);
        var failures = 0;
        var log = new Log(new ProblemsToConsole());
        try
        {
            using var fonts = new Fonts();
            using var sprites = new SpriteLibrary(log);
            var ui = new UiRenderer(fonts, sprites);
            foreach (var shot in ScreenshotStates.All)
            {
                var file = Path.Combine(folder, shot.Name + ".png");
                if (Take(shot, file, fonts, ui)) Console.WriteLine($"{file}: {shot.What} ({shot.Width} × {shot.Height})");
                else failures++;
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return failures == 0 ? 0 : 1;
    }

    private bool Take(ScreenshotState shot, string file, Fonts fonts, UiRenderer ui)
    {
        if (!Resize(shot.Width, shot.Height))
        {
            Console.Error.WriteLine($"HouseMiner: {file}: the window did not take the size {shot.Width} × {shot.Height}.");
            return false;
        }
        var data = Directory.CreateTempSubdirectory("houseminer-screenshot-").FullName;
        var logSink = new ProblemsToConsole();
        var scene = new Scene(shot.Seed, logSink);
        using var view = new ViewRenderer();
        try
        {
            var offline = new OfflineServices(shot.Today);
            shot.Preferences?.Invoke(offline);
            // A game closed a while ago: the moment of its last save, as the record beside a save holds it.
            var awayRecord = new PreferenceTable();
            if (shot.Away is { } away)
                awayRecord.SetString(AwayEarnings.RecordKey,
                    AwayEarnings.RecordText(new ZoneWallClock(offline).UtcNow - away, AwayEarnings.Fingerprint(null), TimeSpan.Zero));
            var ads = new LocalAdNetwork(true, scene.Log);
            var services = new GameServices
            {
                DataFolder = data,
                Save = settings.Save,
                Analytics = new FileAnalytics(data, new Log(null)),
                Social = new LogSocial(new Log(null)),
                Ads = ads,
                AdKeys = settings.AdKeys,
                Preferences = offline,
                Clock = offline,
                TimeService = offline,
                Notifications = offline,
                AwayRecord = awayRecord,
            };
            SceneInstances.Reset();
            var main = MainSceneBuilder.Build(scene, services, content);
            scene.CreateObject("PreparedState").AddComponent(new PreparedState(shot.Prepare));
            var session = new GameSession(main).Add(ads);
            session.FitWindow(shot.Width, shot.Height);
            session.Start();

            var player = new ShotPlayer(session);
            shot.Play(player);

            var written = false;
            var painter = new ScreenPainter(view, ui, fonts, ads)
            {
                BeforePresent = () =>
                {
                    var image = Raylib.LoadImageFromScreen();
                    written = Raylib.ExportImage(image, file);
                    Raylib.UnloadImage(image);
                },
            };
            var (scale, offset) = main.Layout.FitInto(shot.Width, shot.Height);
            painter.Draw(main, scale, offset);
            if (!written) Console.Error.WriteLine($"HouseMiner: {file} could not be written.");
            return written && logSink.Errors == 0;
        }
        finally
        {
            scene.Teardown();
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Asks for the window size and draws empty frames until the window has it.</summary>
    private static bool Resize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        for (var i = 0; i < ResizeFrames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(ScreenPainter.Backdrop);
            Raylib.EndDrawing();
            if (Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height && i >= 2) return true;
        }
        return false;
    }

    /// <summary>Warnings and errors of a prepared game go to standard error; an error fails its picture.</summary>
    private sealed class ProblemsToConsole : ILogSink
    {
        public int Errors { get; private set; }

        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Info) return;
            if (level == LogLevel.Error) Errors++;
            Console.Error.WriteLine($"HouseMiner: {level.ToString().ToLowerInvariant()}: {message}");
        }
    }
}

/// <summary>Writes a prepared state into the game after it has begun a new one and before the screen starts.</summary>
[ExecutionOrder(-100)]
internal sealed class PreparedState(Action<GameManager> prepare) : Component
{
    protected override void OnStart() => prepare(GameManager.instance!);
}

/// <summary>Plays a prepared game as a player would: fixed ticks of 1/60 s, taps at the middle of the controls.</summary>
public sealed class ShotPlayer
{
    private readonly GameSession session;
    private readonly UiInput input;

    internal ShotPlayer(GameSession session)
    {
        this.session = session;
        input = new UiInput(session.Scene);
    }

    public MainScene Main => session.Main;
    public MainMenu Menu => Main.Menu;

    public void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60) session.Tick(1f / 60);
    }

    public void Tap(SceneObject control)
    {
        session.Layout();
        var at = control.GetComponent<RectLayout>()!.Rect.Center;
        input.PointerDown(at);
        input.PointerUp(at);
    }

    public void Tap(HouseMiner.Engine.Button button) => Tap(button.Owner);
}
