using System.Numerics;
using HouseMiner.Engine;

namespace HouseMiner.Engine.Tests;

/// <summary>
/// A button that takes the place of the one just clicked under the pointer (a buy button that turns into
/// a video's) ignores presses for a moment; every other press is taken at once.
/// </summary>
public class ChangedButtonTests
{
    private static readonly Rect Screen = new(0, 0, 540, 960);

    private sealed class Fixture
    {
        public readonly Scene Scene = new();
        public readonly UiInput Input;
        public readonly Button Buy, Video, Beside;
        public readonly List<string> Events = new();

        public Fixture()
        {
            var canvas = Scene.CreateObject("canvas");
            canvas.AddComponent<RectLayout>().Stretch();
            Buy = Add(canvas, "buy", 100, 100);
            Video = Add(canvas, "video", 100, 100);
            Beside = Add(canvas, "beside", 300, 100);
            Video.Owner.SetActive(false);
            // The buy button's click turns the row into its video offer, at the same place.
            Buy.AddClickHandler(() =>
            {
                Buy.Owner.SetActive(false);
                Video.Owner.SetActive(true);
            });
            Scene.Start();
            UiLayout.Compute(Scene, Screen);
            Input = new UiInput(Scene);
        }

        private Button Add(SceneObject canvas, string name, float x, float y)
        {
            var obj = Scene.CreateObject(name, canvas);
            obj.AddComponent<RectLayout>().Place(Vector2.Zero, x, y, 200, 80);
            var button = obj.AddComponent<Button>();
            button.AddPressHandler(() => Events.Add(name + " press"));
            button.AddClickHandler(() => Events.Add(name + " click"));
            button.AddRefusedHandler(() => Events.Add(name + " refused"));
            return button;
        }

        public void Click(Vector2 at)
        {
            UiLayout.Compute(Scene, Screen);
            Input.PointerDown(at);
            Input.PointerUp(at);
        }

        public void Wait(float seconds)
        {
            for (var t = 0f; t < seconds - 1e-4f; t += 0.05f) Scene.Step(0.05f);
        }
    }

    private static readonly Vector2 OnBuy = new(200, 140);

    [Theory]
    [InlineData(0.1f, 0f, false)] // the second click of a double click
    [InlineData(0.35f, 3f, false)] // a little later, the pointer barely moved
    [InlineData(0.45f, 0f, true)] // after the moment
    [InlineData(0.1f, 40f, true)] // aimed elsewhere on the new button
    public void The_button_that_took_the_place_of_the_one_clicked_ignores_presses_there_for_a_moment(float after, float moved, bool taken)
    {
        var f = new Fixture();
        f.Click(OnBuy);
        f.Wait(after);
        var at = OnBuy + new Vector2(moved, 0);
        Assert.Equal(!taken, f.Input.IgnoresPress(f.Video, at));

        f.Click(at);

        Assert.Equal(taken ? ["buy press", "buy click", "video press", "video click"] : new[] { "buy press", "buy click" }, f.Events);
    }

    [Fact]
    public void Quick_taps_on_a_button_that_stays_and_on_one_beside_the_last_click_are_all_taken()
    {
        var f = new Fixture();
        f.Buy.RemoveAllHandlers();
        f.Buy.AddClickHandler(() => f.Events.Add("buy click"));
        for (var i = 0; i < 5; i++)
        {
            f.Click(OnBuy);
            f.Wait(0.05f);
        }
        // The button beside stood there all along: a click on its edge next to the last one is taken.
        f.Click(new Vector2(301, 140));
        f.Wait(0.05f);
        f.Click(new Vector2(299, 140));

        Assert.Equal([.. Enumerable.Repeat("buy click", 5), "beside press", "beside click", "buy click"], f.Events);
    }

    [Fact]
    public void A_press_held_back_reaches_none_of_the_new_buttons_handlers_and_a_later_one_is_not_held_back()
    {
        var f = new Fixture();
        f.Video.Interactable = false;
        f.Click(OnBuy);
        f.Wait(0.1f);
        f.Click(OnBuy);
        Assert.DoesNotContain("video refused", f.Events);

        f.Video.Interactable = true;
        f.Wait(0.35f);
        f.Click(OnBuy);
        Assert.Equal(["buy press", "buy click", "video press", "video click"], f.Events);
        // The moment follows a click on another button only: the new one's own quick taps all count.
        f.Wait(0.05f);
        f.Click(OnBuy);
        Assert.Equal(2, f.Events.Count(e => e == "video click"));
    }

    [Theory]
    [InlineData(0.35f, false)] // 0.05 s after the change
    [InlineData(0.65f, false)] // 0.35 s after it
    [InlineData(0.75f, true)] // the moment after the change is over
    public void A_button_that_takes_on_another_action_where_it_stands_holds_presses_back_for_a_moment_from_the_change(float after, bool taken)
    {
        var f = new Fixture();
        f.Beside.RemoveAllHandlers();
        f.Beside.AddClickHandler(() => f.Events.Add("beside click"));
        var at = new Vector2(400, 140);
        f.Click(at);
        f.Wait(0.3f);
        f.Beside.ActionChanged();
        f.Wait(after - 0.3f);

        f.Click(at);

        Assert.Equal(taken ? 2 : 1, f.Events.Count);
    }

    [Fact]
    public void Scrolling_a_list_ends_the_moment_because_the_player_aims_at_what_is_there_now()
    {
        var scene = new Scene();
        var canvas = scene.CreateObject("canvas");
        canvas.AddComponent<RectLayout>().Stretch();
        var view = scene.CreateObject("view", canvas);
        view.AddComponent<RectLayout>().Place(Vector2.Zero, 0, 0, 540, 300);
        var scroll = view.AddComponent<ScrollView>();
        var content = scene.CreateObject("content", view);
        content.AddComponent<RectLayout>().Place(Vector2.Zero, 0, 0, 540, 0);
        content.AddComponent<VerticalLayout>().Padding = 0;
        scroll.Content = content;
        var clicks = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            var row = scene.CreateObject($"row{i}", content);
            row.AddComponent<RectLayout>().PreferredHeight = 100;
            var id = i;
            row.AddComponent<Button>().AddClickHandler(() => clicks.Add(id));
        }
        content.GetComponent<VerticalLayout>()!.Spacing = 0;
        scene.Start();
        UiLayout.Compute(scene, Screen);
        var input = new UiInput(scene);
        var at = new Vector2(270, 50);

        input.PointerDown(at);
        input.PointerUp(at);
        input.Wheel(at, -1, 100);
        UiLayout.Compute(scene, Screen);
        input.PointerDown(at);
        input.PointerUp(at);

        Assert.Equal([0, 1], clicks);
    }
}
