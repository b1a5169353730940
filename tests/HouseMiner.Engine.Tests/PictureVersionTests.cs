/*
 * Tests the two counters a scene keeps for drawing: PictureVersion for changes that need a new
 * picture at once, and AmbientVersion for idle drift. Stage builds a running scene and lets it
 * settle, and its Changes method runs an action and tells whether PictureVersion moved. The theory
 * takes its edit names from the static Changes and expects a move from an edit, while the facts
 * cover cases that must leave the version alone or move it a limited number of times. Settling
 * must come first, or leftover motion would be counted as the action's doing.
 */
using System.Numerics;
using HouseMiner.Engine;

namespace HouseMiner.Engine.Tests;

/// <summary>
/// The scene's picture version tells a front end whether it must draw again: every change of something
/// drawn raises it, setting a value it already has does not, and motions too small to see wait until
/// they add up.
/// </summary>
public class PictureVersionTests
{
    /// <summary>A running scene with one of each drawn thing, everything at rest.</summary>
    private sealed class Stage
    {
        public readonly Scene Scene = new(1);
        public readonly SceneObject Obj;
        public readonly Image Image;
        public readonly Label Label;
        public readonly Button Button;
        public readonly ScrollView Scroll;
        public readonly ParticleSystem Particles;
        public readonly OrbitCamera Camera;
        public readonly MeshRenderer Renderer;

        /// <summary>
        /// The sizes and order give the edits something to change. Five rows of 90 make 450 in a
        /// viewport of 100, so scrolling by 30 is possible, and "obj" is created before "list"
        /// under the canvas, so moving it to sibling index 1 really swaps them.
        /// </summary>
        public Stage()
        {
            var canvas = Scene.CreateObject("canvas");
            canvas.AddComponent<RectLayout>().Stretch();
            Obj = Scene.CreateObject("obj", canvas);
            Obj.AddComponent<RectLayout>().Place(Vector2.Zero, 0, 0, 100, 100);
            Image = Obj.AddComponent<Image>();
            Label = Obj.AddComponent<Label>();
            Button = Obj.AddComponent<Button>();
            var list = Scene.CreateObject("list", canvas);
            list.AddComponent<RectLayout>().Place(Vector2.Zero, 0, 200, 100, 100);
            Scroll = list.AddComponent<ScrollView>();
            var content = Scene.CreateObject("content", list);
            content.AddComponent<RectLayout>().AnchorMax = new Vector2(1, 0);
            content.AddComponent<VerticalLayout>();
            for (var i = 0; i < 5; i++) Scene.CreateObject($"row{i}", content).AddComponent<RectLayout>().PreferredHeight = 90;
            Scroll.Content = content;
            Particles = Scene.CreateObject("dust").AddComponent<ParticleSystem>();
            Camera = Scene.CreateObject("camera").AddComponent<OrbitCamera>();
            var piece = Scene.CreateObject("piece");
            piece.AddComponent<MeshFilter>().SharedMesh = Mesh.Box("box", Color32.White);
            Renderer = piece.AddComponent<MeshRenderer>();
            Scene.Start();
            // Focusing sets the camera moving toward the piece, so it has to come before Settle,
            // which gives that motion time to end.
            Camera.Focus(piece, null);
            Settle();
        }

        /// <summary>
        /// Runs 600 frames, which is 10 seconds at 60 a second, and then lays out the UI so that a
        /// later layout of the same size finds nothing to alter.
        /// </summary>
        public void Settle()
        {
            for (var i = 0; i < 600; i++) Scene.Step(1f / 60);
            UiLayout.Compute(Scene, new Rect(0, 0, 540, 960));
        }

        /// <summary>Whether the action raised the picture version.</summary>
        public bool Changes(Action action)
        {
            var before = Scene.PictureVersion;
            action();
            return Scene.PictureVersion != before;
        }
    }

    /// <summary>
    /// Each name needs an arm in the switch of the theory below, which throws ArgumentException for
    /// a name it does not know.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "show or hide an object", "move an object", "make an object", "destroy an object", "reorder siblings",
        "switch a component off", "change a text", "write a text from characters", "tint an image", "give an image another sprite",
        "fill an image visibly", "make a button not interactable", "press a button", "scroll a list",
        "move a layout's edge", "emit particles", "drag the camera", "change the ambient light", "give a renderer other materials",
    ];

    /// <summary>
    /// No frame or layout runs between the edit and the check, so the version must rise during the
    /// call itself. Destroying an object counts at once even though the object leaves at the end of
    /// the frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_of_something_drawn_raises_the_picture_version(string change)
    {
        var s = new Stage();
        Action action = change switch
        {
            "show or hide an object" => () => s.Obj.SetActive(false),
            "move an object" => () => s.Obj.Transform.LocalScale = new Vector3(1.1f),
            "make an object" => () => s.Scene.CreateObject("new"),
            "destroy an object" => () => s.Scene.Destroy(s.Obj),
            "reorder siblings" => () => s.Obj.SetSiblingIndex(1),
            "switch a component off" => () => s.Renderer.Enabled = false,
            "change a text" => () => s.Label.Text = "1.5K",
            "write a text from characters" => () => s.Label.SetText("1.5K"),
            "tint an image" => () => s.Image.Tint = Rgba.Black,
            "give an image another sprite" => () => s.Image.Sprite = new Sprite("coin"),
            "fill an image visibly" => () => s.Image.FillAmount = 0.5f,
            "make a button not interactable" => () => s.Button.Interactable = false,
            "press a button" => () => s.Button.Press(),
            "scroll a list" => () => s.Scroll.ScrollBy(30),
            "move a layout's edge" => () => s.Obj.GetComponent<RectLayout>()!.OffsetMax = new Vector2(120, 100),
            "emit particles" => () => s.Particles.Play(),
            "drag the camera" => () => s.Camera.Drag(new Vector2(20, 0)),
            "change the ambient light" => () => s.Scene.AmbientColor = Rgba.White,
            "give a renderer other materials" => () => s.Renderer.SharedMaterials = [new Material("Oak", Rgba.White)],
            _ => throw new ArgumentException(change),
        };
        Assert.True(s.Changes(action), $"'{change}' left the picture version as it was");
    }

    /// <summary>
    /// The first part lets two more seconds pass and repeats the layout. The second writes present
    /// values back through the setters, so a setter that raised the version without comparing would
    /// fail here.
    /// </summary>
    [Fact]
    public void A_scene_at_rest_and_values_set_to_what_they_are_leave_the_picture_as_drawn()
    {
        var s = new Stage();
        Assert.False(s.Changes(() =>
        {
            for (var i = 0; i < 120; i++) s.Scene.Step(1f / 60);
            UiLayout.Compute(s.Scene, new Rect(0, 0, 540, 960));
        }), "a settled scene kept changing its picture");
        Assert.False(s.Changes(() =>
        {
            s.Obj.SetActive(true);
            s.Obj.Transform.LocalPosition = s.Obj.Transform.LocalPosition;
            s.Label.Text = s.Label.Text;
            s.Label.SetText(s.Label.Text);
            s.Image.Tint = s.Image.Tint;
            s.Image.FillAmount = s.Image.FillAmount;
            s.Button.Interactable = true;
            s.Scroll.ScrollBy(-10); // already at the top
            s.Renderer.Enabled = true;
            s.Scene.AmbientColor = s.Scene.AmbientColor;
        }));
    }

    /// <summary>
    /// Play is called outside the measured action, so its own change is not in the count. The 60
    /// frames are five times the particles' life, which leaves 48 or so in which nothing may
    /// change.
    /// </summary>
    [Fact]
    public void Particles_change_the_picture_while_they_live_and_once_more_when_the_last_is_gone()
    {
        var s = new Stage();
        s.Particles.Settings = new ParticleSettings { Burst = 5, LifetimeMin = 0.2f, LifetimeMax = 0.2f };
        s.Particles.Play();
        var framesWithChanges = 0;
        for (var i = 0; i < 60; i++)
            if (s.Changes(() => s.Scene.Step(1f / 60))) framesWithChanges++;
        // 0.2 s of life at 60 frames a second: 12 frames of motion, and nothing after.
        Assert.InRange(framesWithChanges, 12, 13);
        Assert.Equal(0, s.Particles.ParticleCount);
    }

    /// <summary>
    /// A hundred steps of a tenth of FillStep sink the bar by ten whole steps, so about ten redraws
    /// are due, and 9 allows for rounding. Every subtraction starts from the value read back, so
    /// the property has to keep slivers that did not raise the version; if it dropped them, the bar
    /// would stay at 0.5 and no change would come.
    /// </summary>
    [Fact]
    public void A_bar_that_sinks_by_a_sliver_a_frame_is_redrawn_only_when_the_slivers_add_up()
    {
        var s = new Stage();
        s.Image.FillAmount = 0.5f;
        var changes = 0;
        for (var i = 0; i < 100; i++)
            if (s.Changes(() => s.Image.FillAmount -= Image.FillStep / 10)) changes++;
        Assert.InRange(changes, 9, 10);
        Assert.True(s.Changes(() => s.Image.FillAmount = 0), "an emptied bar must be drawn empty");
    }

    /// <summary>
    /// Follows one camera through turning by itself, easing to a stop, standing still, and being
    /// moved on purpose. The phases depend on each other, since each starts from the state the one
    /// before left.
    /// </summary>
    [Fact]
    public void A_camera_turning_by_itself_drifts_every_frame_without_other_changes_and_a_settled_one_stands_still()
    {
        var s = new Stage();
        s.Camera.AutoRotate = true;
        for (var i = 0; i < 60; i++) s.Scene.Step(1f / 60); // up to speed
        for (var i = 0; i < 30; i++)
        {
            var ambient = s.Scene.AmbientVersion;
            // While turning steadily, a frame leaves the picture version alone and adds exactly
            // one to the ambient version, so a front end can still learn of the drift.
            Assert.False(s.Changes(() => s.Scene.Step(1f / 60)));
            Assert.Equal(ambient + 1, s.Scene.AmbientVersion);
        }

        // Once the turning is switched off, the remaining motion counts as a picture change. Of
        // the 600 frames at most 150, or 2.5 seconds, may do so, and the frame after them must
        // not.
        s.Camera.AutoRotate = false;
        var changes = 0;
        for (var i = 0; i < 600; i++)
            if (s.Changes(() => s.Scene.Step(1f / 60))) changes++;
        // It eases to a stop within a couple of seconds; the invisible tail of the easing is not drawn.
        Assert.InRange(changes, 1, 150);
        Assert.False(s.Changes(() => s.Scene.Step(1f / 60)));

        // Dragged, or turned toward a piece while it turns by itself, it changes the picture at once.
        Assert.True(s.Changes(() => s.Camera.Drag(new Vector2(40, 10))));
        s.Camera.AutoRotate = true;
        // Creating, placing and focusing happen outside the measured action, so the change seen
        // must come from the frame in which the camera starts turning toward its new target.
        var roof = s.Scene.CreateObject("roof");
        roof.Transform.LocalPosition = new Vector3(-4, 6, -3);
        s.Camera.Focus(s.Renderer.Owner, roof);
        Assert.True(s.Changes(() => s.Scene.Step(1f / 60)));
    }

    /// <summary>
    /// The Ambient flag diverts moves of the object, both of its transform and of its layout edge,
    /// to the ambient version. Its text and its visibility still raise the picture version.
    /// </summary>
    [Fact]
    public void An_object_that_moves_in_an_idle_loop_drifts_while_its_other_changes_show_at_once()
    {
        var s = new Stage();
        s.Obj.Ambient = true;
        // Read after the flag is set, so setting it is not counted; the scale and the edge then
        // add one each, giving the two expected below.
        var drift = s.Scene.AmbientVersion;
        Assert.False(s.Changes(() => s.Obj.Transform.LocalScale = new Vector3(1.05f, 1.05f, 1)));
        Assert.False(s.Changes(() => s.Obj.GetComponent<RectLayout>()!.OffsetMin = new Vector2(3, 0)));
        Assert.Equal(drift + 2, s.Scene.AmbientVersion);
        Assert.True(s.Changes(() => s.Label.Text = "Tap the rock"));
        Assert.True(s.Changes(() => s.Obj.SetActive(false)));
    }
}
