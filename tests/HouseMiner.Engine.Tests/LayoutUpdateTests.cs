/*
 * Checks incremental layout against a whole layout on one small UI scene. Stage builds that scene
 * and lays it out, Changes supplies names of edits to the theory, and Change turns a name into the
 * edit itself. The edit runs inside Raises, which compares the layout version before and after it.
 * UiLayout.Update then lays out the result, a snapshot is taken, and UiLayout.Compute runs on the
 * same scene for a second snapshot that must be equal. Both layouts write to the same objects, so
 * the first snapshot has to be taken before Compute runs.
 */
using System.Numerics;
using HouseMiner.Engine;

namespace HouseMiner.Engine.Tests;

/// <summary>
/// Laying out only what changed: the scene's layout version rises with everything a layout reads and
/// with nothing that is only drawn, and an update after any change leaves the rectangles, clips, places
/// and scroll positions a whole layout gives.
/// </summary>
public class LayoutUpdateTests
{
    /// <summary>
    /// The stage is first laid out on this rect and the theory updates on it again, so a correct
    /// update there cannot come from a change of screen size.
    /// </summary>
    private static readonly Rect Screen = new(0, 0, 540, 960);

    /// <summary>
    /// Combines the relations a partial layout has to follow: anchors to a parent, rows stacked by
    /// a layout, content moved by a scroll view, a child placed on a row, and a laid-out object
    /// under a parent that has no RectLayout.
    /// </summary>
    private sealed class Stage
    {
        public readonly Scene Scene = new(1);
        public readonly SceneObject Canvas, Obj, List, Content, Row, Hidden, Badge, Overlay, Plain, Inner;
        public readonly ScrollView Scroll;
        public readonly VerticalLayout Stack;

        private SceneObject Node(string name, SceneObject parent, float x, float y, float w, float h)
        {
            var o = Scene.CreateObject(name, parent);
            o.AddComponent<RectLayout>().Place(Vector2.Zero, x, y, w, h);
            return o;
        }

        public Stage()
        {
            Canvas = Scene.CreateObject("canvas");
            Canvas.AddComponent<RectLayout>().Stretch();
            Obj = Node("obj", Canvas, 0, 0, 100, 100);
            Obj.AddComponent<Image>();
            Obj.AddComponent<Label>();
            // A list in a viewport: stacked rows, one with a badge on it, one hidden, and a strip over the rows.
            List = Node("list", Canvas, 0, 200, 300, 250);
            Scroll = List.AddComponent<ScrollView>();
            Content = Scene.CreateObject("content", List);
            Content.AddComponent<RectLayout>().AnchorMax = new Vector2(1, 0);
            Stack = Content.AddComponent<VerticalLayout>();
            // Five rows stay shown, and at 90 high they come to 450 before any spacing, against a
            // viewport of 250. That leaves room for the scrolling edits to have an effect.
            for (var i = 0; i < 6; i++) Scene.CreateObject($"row{i}", Content).AddComponent<RectLayout>().PreferredHeight = 90;
            Row = Content.Children[3];
            Hidden = Content.Children[5];
            // Hidden before the first layout, so showing it later adds a row that the earlier
            // layout did not place among the shown ones.
            Hidden.SetActive(false);
            Badge = Node("badge", Row, 10, 10, 20, 20);
            Scroll.Content = Content;
            Overlay = Node("overlay", List, 0, 0, 300, 20);
            // An object without a layout of its own, and one laid out under it.
            Plain = Scene.CreateObject("plain", Canvas);
            Inner = Node("inner", Plain, 5, 5, 10, 10);
            // The first whole layout is the baseline. Without it the update under test would have
            // no earlier result to build on, and the version would be read on a scene that is not
            // yet at rest.
            Scene.Start();
            UiLayout.Compute(Scene, Screen);
        }

        /// <summary>
        /// Reads the version straight after the action returns, so an edit has to raise it at once
        /// and not in a later frame or layout.
        /// </summary>
        public bool Raises(Action action)
        {
            var before = Scene.LayoutVersion;
            action();
            return Scene.LayoutVersion != before;
        }

        /// <summary>
        /// Walks the tree depth first from the roots and writes one line for a RectLayout and one
        /// for a ScrollView. An object with neither adds no line but its children are still
        /// visited, which is how "inner" under "plain" gets in. The fixed order lets two snapshots
        /// be compared line by line.
        /// </summary>
        public List<string> Snapshot()
        {
            var all = new List<string>();
            void Visit(SceneObject o)
            {
                if (o.GetComponent<RectLayout>() is { } l) all.Add($"{o.Name}: {l.Rect} clip {l.Clip} at {o.Transform.LocalPosition}");
                if (o.GetComponent<ScrollView>() is { } s) all.Add($"{o.Name}: scrolled {s.Position} of {s.MaxScroll}");
                foreach (var child in o.Children) Visit(child);
            }
            foreach (var root in Scene.Roots) Visit(root);
            return all;
        }
    }

    /// <summary>
    /// Returns the edit without running it, so that Raises can read the version first. The names
    /// must match those in Changes; an unknown one throws ArgumentException and fails its case.
    /// </summary>
    private static Action Change(Stage s, string change) => change switch
    {
        "show or hide an object" => () => s.Obj.SetActive(false),
        "hide a row" => () => s.Content.Children[1].SetActive(false),
        "show a hidden row" => () => s.Hidden.SetActive(true),
        "make an object" => () => s.Scene.CreateObject("new", s.Canvas).AddComponent<RectLayout>().Stretch(4, 4, 4, 4),
        "destroy a row" => () => s.Scene.Destroy(s.Content.Children[0]),
        "move an object to another parent" => () => s.Obj.SetParent(s.Row),
        "reorder rows" => () => s.Row.SetSiblingIndex(0),
        "add a layout to an object" => () => s.Plain.AddComponent<RectLayout>().Place(Vector2.Zero, 40, 40, 100, 100),
        "move a layout's edge" => () => s.Obj.GetComponent<RectLayout>()!.OffsetMax = new Vector2(120, 100),
        "move the list" => () => s.List.GetComponent<RectLayout>()!.OffsetMin = new Vector2(20, 180),
        "change an anchor" => () => s.Obj.GetComponent<RectLayout>()!.AnchorMin = new Vector2(0.5f, 0),
        "change a row's height" => () => s.Content.Children[0].GetComponent<RectLayout>()!.PreferredHeight = 60,
        "move a badge on a row" => () => s.Badge.GetComponent<RectLayout>()!.OffsetMin = new Vector2(14, 10),
        "move the strip over the rows" => () => s.Overlay.GetComponent<RectLayout>()!.OffsetMin = new Vector2(0, -30),
        "move an object under one without a layout" => () => s.Inner.GetComponent<RectLayout>()!.OffsetMin = new Vector2(1, 1),
        "scroll a list" => () => s.Scroll.ScrollBy(30),
        "bring a row into view" => () => s.Scroll.ScrollIntoView(s.Row),
        "change a stack's spacing" => () => s.Stack.Spacing = 12,
        "stretch the canvas" => () => s.Canvas.GetComponent<RectLayout>()!.Stretch(0, 40, 0, 40),
        "move a laid-out object's transform" => () => s.Obj.Transform.LocalPosition += new Vector3(5, 0, 0),
        _ => throw new ArgumentException(change),
    };

    public static TheoryData<string> Changes() =>
    [
        "show or hide an object", "hide a row", "show a hidden row", "make an object", "destroy a row",
        "move an object to another parent", "reorder rows", "add a layout to an object", "move a layout's edge", "move the list",
        "change an anchor", "change a row's height", "move a badge on a row", "move the strip over the rows",
        "move an object under one without a layout", "scroll a list", "bring a row into view", "change a stack's spacing",
        "stretch the canvas", "move a laid-out object's transform",
    ];

    /// <summary>
    /// The version is checked before the frame step, so destroying a row must raise it when Destroy
    /// is called, although the row leaves the scene only in the step. The step has to come before
    /// Update, or the update would still lay out the destroyed row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_a_layout_reads_raises_the_layout_version_and_an_update_lays_it_out_as_a_whole_layout_does(string change)
    {
        var s = new Stage();
        Assert.True(s.Raises(Change(s, change)), $"'{change}' left the layout version as it was");
        // Destroyed objects leave the scene at the end of the frame.
        s.Scene.Step(1f / 60);

        UiLayout.Update(s.Scene, Screen);
        var updated = s.Snapshot();
        UiLayout.Compute(s.Scene, Screen);
        Assert.Equal(s.Snapshot(), updated);
    }

    /// <summary>
    /// Runs all the edits inside one Raises call, so a single one that raised the version would
    /// fail the test. Moving "plain" belongs here because it has no RectLayout, while the same move
    /// on "obj", which has one, is among the edits that must raise the version. The closing Compute
    /// shows that writing unchanged results does not count as a change.
    /// </summary>
    [Fact]
    public void What_is_only_drawn_and_a_layout_of_a_scene_at_rest_leave_the_layout_version_as_it_was()
    {
        var s = new Stage();
        Assert.False(s.Raises(() =>
        {
            s.Obj.GetComponent<Label>()!.Text = "1.5K";
            s.Obj.GetComponent<Image>()!.Tint = Rgba.Black;
            s.Obj.GetComponent<Image>()!.FillAmount = 0.5f;
            s.Obj.Transform.LocalScale = new Vector3(1.1f);
            s.Plain.Transform.LocalPosition = new Vector3(3, 4, 0);
            s.Obj.SetActive(true);
            s.Scroll.ScrollBy(-10); // already at the top
            for (var i = 0; i < 60; i++) s.Scene.Step(1f / 60);
            UiLayout.Compute(s.Scene, Screen);
        }));
    }

    /// <summary>
    /// The first half changes only the screen rect between the layouts. The second half edits the
    /// badge while its row is hidden: the update leaves the badge's rect alone, and the update
    /// after the row is shown has to pick up the edit made in the meantime.
    /// </summary>
    [Fact]
    public void Another_screen_lays_everything_out_again_and_changes_under_a_hidden_object_wait_for_it()
    {
        var s = new Stage();
        UiLayout.Update(s.Scene, new Rect(0, 0, 1280, 720));
        var updated = s.Snapshot();
        UiLayout.Compute(s.Scene, new Rect(0, 0, 1280, 720));
        Assert.Equal(s.Snapshot(), updated);

        s.Row.SetActive(false);
        UiLayout.Update(s.Scene, new Rect(0, 0, 1280, 720));
        var badge = s.Badge.GetComponent<RectLayout>()!;
        // Read after the update that follows hiding the row, so the later comparison isolates the
        // badge's own edit.
        var before = badge.Rect;
        badge.OffsetMin = new Vector2(30, 10);
        UiLayout.Update(s.Scene, new Rect(0, 0, 1280, 720));
        Assert.Equal(before, badge.Rect);
        s.Row.SetActive(true);
        UiLayout.Update(s.Scene, new Rect(0, 0, 1280, 720));
        updated = s.Snapshot();
        UiLayout.Compute(s.Scene, new Rect(0, 0, 1280, 720));
        Assert.Equal(s.Snapshot(), updated);
    }
}
