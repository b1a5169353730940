/*
 * Tests layout, scrolling, pointer input and the hit and cover queries of the UI. Node places an
 * object at a fixed rectangle, and ListOfRows builds a scroll view with clickable rows. Pointer
 * tests send screen positions to UiInput, which finds its targets through the computed rectangles,
 * so a scene needs UiLayout.Compute before the first pointer call and again after a scroll.
 * Handlers add to lists that the tests compare.
 */
using System.Numerics;
using HouseMiner.Engine;

namespace HouseMiner.Engine.Tests;

public class UiTests
{
    private static readonly Rect Screen = new(0, 0, 540, 960);

    private static SceneObject Node(Scene scene, SceneObject? parent, string name, float x, float y, float w, float h)
    {
        var o = scene.CreateObject(name, parent);
        o.AddComponent<RectLayout>().Place(Vector2.Zero, x, y, w, h);
        return o;
    }

    /// <summary>
    /// The viewport covers 600 to 900 on the screen. Rows are 90 high with a gap of 10 and no
    /// padding, so row i starts at 600 + 100 * i while the list is at the top. The content gets a
    /// height of 0 because its extent follows from the stacked rows.
    /// </summary>
    private static (Scene Scene, ScrollView Scroll, List<Button> Rows, List<string> Clicks) ListOfRows(int count)
    {
        var scene = new Scene();
        var canvas = scene.CreateObject("canvas");
        canvas.AddComponent<RectLayout>().Stretch();
        var view = Node(scene, canvas, "view", 0, 600, 540, 300);
        var scroll = view.AddComponent<ScrollView>();
        var content = Node(scene, view, "content", 0, 0, 540, 0);
        content.AddComponent<VerticalLayout>().Spacing = 10;
        content.GetComponent<VerticalLayout>()!.Padding = 0;
        scroll.Content = content;
        var clicks = new List<string>();
        var rows = new List<Button>();
        for (var i = 0; i < count; i++)
        {
            var row = scene.CreateObject($"row{i}", content);
            row.AddComponent<RectLayout>().PreferredHeight = 90;
            var b = row.AddComponent<Button>();
            // The handler captures this copy; capturing the loop variable would make all handlers
            // report its final value.
            var id = i;
            b.AddClickHandler(() => clicks.Add($"row{id}"));
            rows.Add(b);
        }
        scene.Start();
        UiLayout.Compute(scene, Screen);
        return (scene, scroll, rows, clicks);
    }

    /// <summary>
    /// Five rows and four gaps make 490, and less the 300 of the viewport 190 are left to scroll.
    /// </summary>
    [Fact]
    public void A_vertical_layout_stacks_rows_and_the_scroll_view_knows_how_far_it_can_go()
    {
        var (_, scroll, rows, _) = ListOfRows(5);
        Assert.Equal(new[] { 600f, 700f, 800f, 900f, 1000f }, rows.Select(r => r.Owner.GetComponent<RectLayout>()!.Rect.Y));
        Assert.Equal(5 * 90 + 4 * 10 - 300, scroll.MaxScroll);
    }

    /// <summary>
    /// The first point is on the screen and inside row 3's rectangle, so only clipping to the
    /// viewport can keep it from being tapped. After scrolling by 100 and a new layout the row lies
    /// at 800 to 890, and 845 hits it.
    /// </summary>
    [Fact]
    public void Rows_outside_the_viewport_cannot_be_tapped_and_scrolling_brings_them_in()
    {
        var (scene, scroll, _, clicks) = ListOfRows(5);
        var input = new UiInput(scene);
        var below = new Vector2(270, 945); // row 3 lies at 900..990, the viewport ends at 900
        input.PointerDown(below);
        input.PointerUp(below);
        Assert.Empty(clicks);

        scroll.ScrollBy(100);
        UiLayout.Compute(scene, Screen);
        input.PointerDown(new Vector2(270, 845));
        input.PointerUp(new Vector2(270, 845));
        Assert.Equal(new[] { "row3" }, clicks);
    }

    /// <summary>
    /// The press at 750 is on row 1, which covers 700 to 790. The move of 50 is enough to turn the
    /// press into a drag. The final position of 60 is the whole way from 750 to 690, so neither the
    /// distance before the drag began nor the last 10 at the release is lost.
    /// </summary>
    [Fact]
    public void A_drag_scrolls_the_list_and_cancels_the_click_of_the_row_it_started_on()
    {
        var (scene, scroll, rows, clicks) = ListOfRows(5);
        var input = new UiInput(scene);
        input.PointerDown(new Vector2(270, 750));
        Assert.Contains(rows, r => r.IsHeld);
        input.PointerMove(new Vector2(270, 700));
        // Once the press is a scroll the row is let go of, so nothing held goes on acting under a moving list.
        Assert.DoesNotContain(rows, r => r.IsHeld);
        input.PointerUp(new Vector2(270, 690));
        Assert.Empty(clicks);
        Assert.Equal(60, scroll.Position);
    }

    /// <summary>
    /// Row 1 lies 100 into the content and can reach the top. Row 4 lies at 400, beyond the largest
    /// scroll of 190, so the position stops there.
    /// </summary>
    [Fact]
    public void Scroll_into_view_brings_a_row_to_the_top_as_far_as_the_content_allows()
    {
        var (scene, scroll, rows, _) = ListOfRows(5);
        scroll.ScrollIntoView(rows[1].Owner);
        UiLayout.Compute(scene, Screen);
        Assert.Equal(100, scroll.Position);
        Assert.Equal(600, rows[1].Owner.GetComponent<RectLayout>()!.Rect.Y);
        scroll.ScrollIntoView(rows[4].Owner);
        UiLayout.Compute(scene, Screen);
        Assert.Equal(scroll.MaxScroll, scroll.Position);
    }

    /// <summary>
    /// The distances are far larger than the content, so both ends are reached by clamping: 190 at
    /// the bottom and 0 at the top.
    /// </summary>
    [Fact]
    public void Scrolling_is_ignored_while_vertical_scrolling_is_off_and_stays_within_the_content()
    {
        var (_, scroll, _, _) = ListOfRows(5);
        scroll.Vertical = false;
        scroll.ScrollBy(100);
        Assert.Equal(0, scroll.Position);
        scroll.Vertical = true;
        scroll.ScrollBy(10_000);
        Assert.Equal(scroll.MaxScroll, scroll.Position);
        scroll.ScrollBy(-20_000);
        Assert.Equal(0, scroll.Position);
    }

    /// <summary>
    /// Taps the button directly, without layout or pointer, so only the two switches decide. Either
    /// one being off is enough to hold the click back.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void A_click_reaches_its_handlers_only_while_interactable_and_active(bool interactable, bool active, int expected)
    {
        var scene = new Scene();
        var obj = scene.CreateObject("button");
        var button = obj.AddComponent<Button>();
        var clicks = 0;
        button.AddClickHandler(() => clicks++);
        scene.Start();
        button.Interactable = interactable;
        obj.SetActive(active);
        button.Tap();
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void Press_and_release_reach_the_pressed_button_and_a_release_elsewhere_gives_no_click()
    {
        var scene = new Scene();
        var canvas = scene.CreateObject("canvas");
        canvas.AddComponent<RectLayout>().Stretch();
        var obj = Node(scene, canvas, "mine", 100, 100, 100, 100);
        var button = obj.AddComponent<Button>();
        var events = new List<string>();
        button.AddPressHandler(() => events.Add("press"));
        button.AddReleaseHandler(() => events.Add("release"));
        button.AddClickHandler(() => events.Add("click"));
        scene.Start();
        UiLayout.Compute(scene, Screen);
        // The pointer travels about 354 between press and release. The threshold of 1000 keeps
        // that from counting as a drag, so the missing click is due to the release position alone.
        var input = new UiInput(scene) { DragThreshold = 1000 };
        input.PointerDown(new Vector2(150, 150));
        input.PointerUp(new Vector2(400, 400));
        Assert.Equal(new[] { "press", "release" }, events);
    }

    /// <summary>
    /// The panel is a later sibling and so lies over the button; as it blocks the pointer, the
    /// search ends there with null and does not go on to what is below. Hiding it takes effect in
    /// the search without a new layout.
    /// </summary>
    [Fact]
    public void A_blocking_panel_over_a_button_takes_the_tap()
    {
        var scene = new Scene();
        var canvas = scene.CreateObject("canvas");
        canvas.AddComponent<RectLayout>().Stretch();
        var button = Node(scene, canvas, "under", 0, 0, 200, 200).AddComponent<Button>();
        var panel = Node(scene, canvas, "panel", 0, 0, 540, 960);
        panel.AddComponent<Image>().BlocksPointer = true;
        scene.Start();
        UiLayout.Compute(scene, Screen);
        Assert.Null(UiLayout.ButtonAt(scene, new Vector2(50, 50)));
        panel.SetActive(false);
        Assert.Same(button, UiLayout.ButtonAt(scene, new Vector2(50, 50)));
    }

    /// <summary>
    /// Only the first case meets all the conditions, and the others break one each. The tint's
    /// alpha of 0.6 rules out a panel even though it is marked opaque, a scale of 0.8 makes it
    /// smaller than its layout rectangle, and a panel that begins at y 100 leaves the top of the
    /// view open.
    /// </summary>
    [Theory]
    [InlineData("an opaque panel over the whole screen", true)]
    [InlineData("a panel that lets the view show through", false)]
    [InlineData("an opaque panel not marked opaque", false)]
    [InlineData("an opaque panel still growing into place", false)]
    [InlineData("an opaque panel over part of the view", false)]
    [InlineData("an opaque panel that is hidden", false)]
    public void Only_an_opaque_image_over_the_whole_area_covers_it(string panel, bool covers)
    {
        var scene = new Scene();
        var canvas = scene.CreateObject("canvas");
        canvas.AddComponent<RectLayout>().Stretch();
        // Shorter than the screen, so a cover is judged against the area asked about.
        var view = new Rect(0, 0, 540, 612);
        var obj = panel == "an opaque panel over part of the view" ? Node(scene, canvas, "panel", 0, 100, 540, 860) : Node(scene, canvas, "panel", 0, 0, 540, 960);
        var image = obj.AddComponent<Image>();
        image.Tint = panel == "a panel that lets the view show through" ? new Rgba(0, 0, 0, 0.6f) : Rgba.Black;
        image.Opaque = panel != "an opaque panel not marked opaque";
        if (panel == "an opaque panel still growing into place") obj.Transform.LocalScale = new Vector3(0.8f);
        if (panel == "an opaque panel that is hidden") obj.SetActive(false);
        // A child on the panel must not hide the fact that the panel covers the view; the answer
        // is still the panel's own object.
        Node(scene, obj, "button on it", 100, 100, 100, 50).AddComponent<Button>();
        scene.Start();
        UiLayout.Compute(scene, Screen);

        Assert.Equal(covers ? obj : null, UiLayout.CoverOf(scene, view));
    }
}
