using HouseMiner.Engine;
using HouseMiner.Game;

namespace HouseMiner.Testing;

/// <summary>
/// The state holder alone in a scene, started over a data folder: the real start-up and save file of
/// the game without the screen around them, cheap enough to start thousands of times.
/// </summary>
public sealed class TestState : IDisposable
{
    private TestState(string dataFolder, int seed, SaveSettings settings)
    {
        SceneInstances.Reset();
        Log = new RecordingLogSink();
        Scene = new Scene(seed, Log);
        Manager = Scene.CreateObject("GameManager").AddComponent<GameManager>();
        Manager.key = settings.Key;
        Manager.salt = settings.Salt;
        Manager.connectUrl = settings.ConnectUrl;
        Manager.dataFolder = dataFolder;
        // The catalogue's limits, as the whole game holds a record within them.
        Manager.limits = SaveLimits.Of(GameContent.LoadBuiltIn());
        Manager.analytics = new RecordingAnalytics();
        Manager.social = new RecordingSocial();
    }

    public Scene Scene { get; }
    public GameManager Manager { get; }
    public RecordingLogSink Log { get; }

    public static TestState StartIn(string dataFolder, int seed = 7, SaveSettings? settings = null)
    {
        var state = new TestState(dataFolder, seed, settings ?? TestGame.Settings);
        state.Scene.Start();
        return state;
    }

    public void LoseFocus() => Scene.NotifyFocus(false);

    public void Dispose()
    {
        Scene.Quit();
        Scene.Teardown();
    }
}
