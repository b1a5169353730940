using HouseMiner.Engine;
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.core;

/// <summary>The order of a tick, as every front end runs it, and the layout it leaves.</summary>
[Collection("Scene")]
public class GameSessionTests
{
    private sealed class Recorder(List<string> events) : Component, ISessionInput, IFrameService, IWindowState
    {
        public bool IsFocused = true, IsMinimised;

        public void Process() => events.Add($"input at {Scene.Clock.Time:F3}");
        public void Update(float dt) => events.Add($"service at {Scene.Clock.Time:F3}");
        public bool Focused => IsFocused;
        public bool Minimised => IsMinimised;
        protected override void OnFocusChanged(bool focused) => events.Add(focused ? "focus" : "focus lost");
        protected override void OnPauseChanged(bool paused) => events.Add(paused ? "paused" : "resumed");
    }

    [Fact]
    public void A_tick_takes_input_steps_runs_its_services_then_tells_the_scene_of_the_window_and_lays_out()
    {
        var events = new List<string>();
        using var game = TestGame.Create(TestGame.NewFolder(), ownsFolder: true);
        var recorder = game.Scene.CreateObject("Recorder").AddComponent(new Recorder(events));
        var session = game.Session;
        session.Input = recorder;
        session.Window = recorder;
        session.Add(recorder);
        game.Start();

        game.Frame();
        Assert.Equal(["input at 0.000", "service at 0.017"], events);

        // The window loses the focus and is minimised: the scene hears both once, after the services, pause first.
        events.Clear();
        (recorder.IsFocused, recorder.IsMinimised) = (false, true);
        game.Frame(2);
        Assert.Equal(["input at 0.017", "service at 0.033", "paused", "focus lost", "input at 0.033", "service at 0.050"], events);
        Assert.False(game.Session.Focused);

        // Back again: heard once more, and nothing while the window stays as it is.
        events.Clear();
        (recorder.IsFocused, recorder.IsMinimised) = (true, false);
        game.Frame(2);
        Assert.Equal(["input at 0.050", "service at 0.067", "resumed", "focus", "input at 0.067", "service at 0.083"], events);

        // A panel opened between ticks is laid out by the next one, ready for the input after it.
        var card = game.Menu.boostPanel.Find("Card")!.GetComponent<RectLayout>()!;
        Assert.Equal(default, card.Rect);
        game.Menu.Boost(true);
        game.Frame();
        Assert.True(card.Rect.Width > 0);
    }

    private static List<(string Name, Rect Rect, Rect Clip, System.Numerics.Vector3 At)> Snapshot(Scene scene)
    {
        var all = new List<(string, Rect, Rect, System.Numerics.Vector3)>();
        void Visit(SceneObject o)
        {
            if (o.GetComponent<RectLayout>() is { } l) all.Add((o.Name, l.Rect, l.Clip, o.Transform.LocalPosition));
            if (o.GetComponent<ScrollView>() is { } s) all.Add((o.Name + " scroll", new Rect(s.Position, s.MaxScroll, 0, 0), default, default));
            foreach (var child in o.Children) Visit(child);
        }
        foreach (var root in scene.Roots) Visit(root);
        return all;
    }

    // A tick lays out only when something a layout reads changed; the rectangles it leaves must be those
    // of a full layout, tick after tick, through the tutorial, buying, panels and videos.
    [Fact]
    public void The_layout_a_tick_leaves_is_the_layout_of_the_whole_screen_at_every_tick_of_play()
    {
        using var bot = PlayerBot.InNewGame(seed: 3);
        var skipped = 0;
        for (var frame = 0; frame < 90 * 60; frame++)
        {
            var version = bot.Game.Scene.LayoutVersion;
            bot.Play(TestGame.FrameTime / 2);
            var afterTick = Snapshot(bot.Game.Scene);
            if (bot.Game.Scene.LayoutVersion == version) skipped++;
            bot.Game.Layout();
            Assert.Equal(afterTick, Snapshot(bot.Game.Scene));
        }
        Assert.Empty(bot.Journal.Problems);
        Assert.True(skipped > 0, "no tick went without a layout");
    }
}
