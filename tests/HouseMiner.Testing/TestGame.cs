using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Game;

namespace HouseMiner.Testing;

/// <summary>
/// Boots the real scene with recording fakes of the outside services, a seeded random source and a
/// private data folder, and drives it with fixed 1/60 s frames. Taps go through the same layout and
/// pointer handling as a player's clicks.
/// </summary>
public sealed class TestGame : IDisposable
{
    public const float FrameTime = 1f / 60f;
    public static readonly TimeSpan FrameDuration = TimeSpan.FromSeconds(FrameTime);
    public static readonly SaveSettings Settings = new("TestKey-16-chars", "TestSalt15chars", "https://example.test/connect");
    public static readonly AdKeys AdKeys = new("a1b2c3d4", "0e0f1a2b");

    private readonly bool ownsFolder;
    private bool disposed;

    private TestGame(string dataFolder, bool ownsFolder, int seed, SaveSettings settings, TestDevice device, bool tutorial,
        GameContent? content, ScreenShape shape)
    {
        DataFolder = dataFolder;
        Tutorial = tutorial;
        Content = content;
        Device = device;
        this.ownsFolder = ownsFolder;
        Seed = seed;
        SaveSettings = settings;
        Log = new RecordingLogSink();
        Scene = new Scene(seed, Log);
        Scene.Audio.Output = Audio;
        Services = new GameServices
        {
            DataFolder = dataFolder,
            Save = settings,
            Analytics = Analytics,
            Social = Social,
            Ads = Ads,
            AdKeys = AdKeys,
            Preferences = device.RealPreferences ?? device.Preferences,
            Clock = device.Clock,
            TimeService = device.RealTimeService ?? device.TimeService,
            Notifications = device.Notifications,
            Clipboard = Clipboard,
            WallClock = device.Wall,
            AwayRecord = device.RealAwayRecord ?? device.AwayRecord,
        };
        Main = MainSceneBuilder.Build(Scene, Services, content);
        Main.Layout.Apply(shape, shape == ScreenShape.Landscape ? LandscapeSize : null);
        Session = new GameSession(Main) { Frame = Main.Layout.Reference };
        if (!tutorial) Scene.CreateObject("TutorialDone").AddComponent<TutorialDone>();
        Input = new UiInput(Scene);
    }

    /// <summary>Whether this game runs the tutorial when its save asks for it; without, the player has finished it.</summary>
    public bool Tutorial { get; }

    /// <summary>The catalogues the scene is built from; null for the game's own.</summary>
    public GameContent? Content { get; }

    public Scene Scene { get; }
    public MainScene Main { get; }

    /// <summary>The game's frame order, as the window runs it; the harness gives its input between ticks.</summary>
    public GameSession Session { get; }
    public GameServices Services { get; }
    public UiInput Input { get; }
    public RecordingLogSink Log { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public RecordingSocial Social { get; } = new();
    public FakeAdMediation Ads { get; } = new();
    public RecordingAudio Audio { get; } = new();
    public MemoryClipboard Clipboard { get; } = new();
    public string DataFolder { get; }
    public int Seed { get; }
    public SaveSettings SaveSettings { get; }

    /// <summary>Preferences, clock, time service and notifications; a restart keeps them.</summary>
    public TestDevice Device { get; }

    public GameManager Manager => Main.Manager;
    public MainMenu Menu => Main.Menu;
    public MediationManager Mediation => Scene.FindComponent<MediationManager>() ?? throw new InvalidOperationException("The scene has no MediationManager.");
    public string SavePath => Path.Combine(DataFolder, "services_version.txt");

    /// <summary>
    /// A new game in a fresh data folder, started and ready for its first frame. Unless
    /// <paramref name="tutorial"/> asks for it, the player has already finished the tutorial, so tests of
    /// the other rules start on the free screen.
    /// </summary>
    /// <param name="shape">The arrangement of the screen: portrait (540 by 960), or landscape at <see cref="LandscapeSize"/>.</param>
    public static TestGame StartNew(int seed = 7, SaveSettings? settings = null, TestDevice? device = null, bool tutorial = false,
        GameContent? content = null, ScreenShape shape = ScreenShape.Portrait) =>
        StartIn(NewFolder(), seed, settings, ownsFolder: true, device, tutorial, content, shape);

    /// <summary>Builds the scene over an existing data folder (for example with a prepared save file) and starts it.</summary>
    public static TestGame StartIn(string dataFolder, int seed = 7, SaveSettings? settings = null, bool ownsFolder = false,
        TestDevice? device = null, bool tutorial = false, GameContent? content = null, ScreenShape shape = ScreenShape.Portrait)
    {
        var game = Create(dataFolder, seed, settings, ownsFolder, device, tutorial, content, shape);
        game.Start();
        return game;
    }

    /// <summary>Builds the scene without starting it, so a test can change it first.</summary>
    public static TestGame Create(string dataFolder, int seed = 7, SaveSettings? settings = null, bool ownsFolder = false,
        TestDevice? device = null, bool tutorial = false, GameContent? content = null, ScreenShape shape = ScreenShape.Portrait)
    {
        SceneInstances.Reset();
        return new TestGame(dataFolder, ownsFolder, seed, settings ?? Settings, device ?? new TestDevice(), tutorial, content, shape);
    }

    /// <summary>The landscape arrangement of the headless tests: a 16:9 window.</summary>
    public static readonly Vector2 LandscapeSize = new(1280, 720);

    public static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "houseminer-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    public void Start() => Session.Start();

    /// <summary>Runs <paramref name="count"/> ticks of <see cref="FrameTime"/>, each as the window's: step, services, layout.</summary>
    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            // The device's clock runs on as the frame's time passes, before the game steps.
            Device.Wall.Advance(FrameDuration);
            Session.Tick(FrameTime);
        }
    }

    /// <summary>Runs whole frames until at least the given game time has passed.</summary>
    public void RunFor(float seconds) => Frame((int)MathF.Round(seconds / FrameTime));

    /// <summary>The screen the user interface is laid out in, in reference pixels; a test may change its size.</summary>
    public Rect Screen
    {
        get => Session.Frame;
        set => Session.Frame = value;
    }

    /// <summary>
    /// The window the game is shown in is resized to the given size in pixels, as the desktop's does: the
    /// arrangement is chosen for its shape, the canvas fits the part it is drawn in, and the layout is
    /// computed in the whole window.
    /// </summary>
    public void Resize(float width, float height)
    {
        Session.FitWindow(width, height);
        Layout();
    }

    public void Layout() => Session.Layout();

    /// <summary>A player's tap at the centre of the button: press, release, and the click if it is still there.</summary>
    public void Tap(Button button)
    {
        Layout();
        var at = CenterOf(button.Owner);
        Input.PointerDown(at);
        Input.PointerUp(at);
    }

    public void Tap(SceneObject obj) => Tap(obj.GetComponent<Button>() ?? throw new InvalidOperationException($"'{obj.Name}' has no button."));

    public void Press(Button button)
    {
        Layout();
        Input.PointerDown(CenterOf(button.Owner));
    }

    public void Release(Button button) => Input.PointerUp(CenterOf(button.Owner));

    public static Vector2 CenterOf(SceneObject obj) =>
        (obj.GetComponent<RectLayout>() ?? throw new InvalidOperationException($"'{obj.Name}' has no layout.")).Rect.Center;

    public void LoseFocus() => Scene.NotifyFocus(false);

    /// <summary>A finished house's replay is skipped and its panel closed, for a test or tool that builds houses in bulk.</summary>
    public void EndCelebration()
    {
        if (Menu.CelebrationRunning)
        {
            Menu.SkipReplay();
            Frame();
        }
        Menu.HouseComplete(false);
    }

    /// <summary>Quits and tears the scene down, as closing the window does.</summary>
    public void Close()
    {
        if (Scene.Phase == ScenePhase.TornDown) return;
        Scene.Quit();
        Scene.Teardown();
    }

    /// <summary>Closes this game and starts the next run over the same data folder; the folder passes to the new run.</summary>
    public TestGame Restart(int? seed = null, SaveSettings? settings = null)
    {
        Close();
        disposed = true;
        var next = Create(DataFolder, seed ?? Seed + 1, settings ?? SaveSettings, ownsFolder, Device, Tutorial, Content, Main.Layout.Shape);
        next.Start();
        return next;
    }

    public byte[] SaveBytes => File.ReadAllBytes(SavePath);

    /// <summary>The record in a save file written under the given settings (the test settings by default).</summary>
    public static Save ReadSaveFile(string file, SaveSettings? settings = null)
    {
        var s = settings ?? Settings;
        return GameManager.ReadFile(File.ReadAllBytes(file), Password(s), s.Key, s.Salt, 128);
    }

    /// <summary>The bytes of a save file holding <paramref name="json"/>, encrypted under the given settings.</summary>
    public static byte[] SaveFileBytes(string json, SaveSettings? settings = null)
    {
        var s = settings ?? Settings;
        return SaveContainer.Write(SaveCipher.Encrypt(System.Text.Encoding.UTF8.GetBytes(json), Password(s), s.Key, s.Salt, 128));
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<SaveSettings, string> Passwords = new();

    /// <summary>The save password made from the connect text, as the game makes it at start-up (made once per settings).</summary>
    public static string Password(SaveSettings s) => Passwords.GetOrAdd(s, static s => s.ConnectUrl.Length == 0
        ? ""
        : SaveCipher.Encrypt(System.Text.Encoding.UTF8.GetBytes(s.ConnectUrl), s.Key, s.Key, s.Salt, 128));

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Close();
        if (ownsFolder && Directory.Exists(DataFolder)) Directory.Delete(DataFolder, recursive: true);
    }
}

/// <summary>
/// Stands for a player who has finished the tutorial: clears its flag as the tutorial's end does, after
/// the state holder has loaded or begun the game and before the screen starts.
/// </summary>
[ExecutionOrder(-100)]
internal sealed class TutorialDone : Component
{
    protected override void OnStart()
    {
        if (GameManager.instance is { Tutorial: true } manager) manager.Tutorial = false;
    }
}
