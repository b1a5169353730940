/*
 * Checks when a scene calls its components' lifecycle methods and in what order. Build puts probes
 * on root objects of their own, and the probes write a line to one shared Journal from each
 * callback. The tests drive the scene with Start, Step, Quit and Teardown, then compare the
 * journal with the expected sequence. The order of lines is the result, so some tests clear or
 * skip the earlier ones to look at a single phase.
 */
using HouseMiner.Engine;

namespace HouseMiner.Engine.Tests;

public class SceneLifecycleTests
{
    private sealed class Journal
    {
        public readonly List<string> Lines = new();
    }

    /// <summary>
    /// Journal and Id must be set before the probe is added to an object, since a running scene
    /// calls OnCreate during AddComponent and the callback uses both.
    /// </summary>
    private class Probe : Component
    {
        public Journal Journal = null!;
        public string Id = "";
        protected internal override void OnCreate() => Journal.Lines.Add($"create {Id}");
        protected internal override void OnStart() => Journal.Lines.Add($"start {Id}");
        protected internal override void OnFrame(float dt) => Journal.Lines.Add($"frame {Id}");
        protected internal override void OnQuit() => Journal.Lines.Add($"quit {Id}");
        protected internal override void OnTeardown() => Journal.Lines.Add($"teardown {Id}");
    }

    /// <summary>
    /// The low order puts this type ahead of plain probes whatever the order in which they were
    /// added.
    /// </summary>
    [ExecutionOrder(-1000)]
    private sealed class First : Probe;

    /// <summary>
    /// Adds the probes in the order given, one per root object, and does not start the scene. A
    /// test can therefore still switch things off first, and scene.Roots[0] is the first probe's
    /// object.
    /// </summary>
    private static (Scene, Journal) Build(params (string Id, bool first)[] probes)
    {
        var scene = new Scene();
        var journal = new Journal();
        foreach (var (id, first) in probes)
        {
            Probe p = first ? new First() : new Probe();
            p.Journal = journal;
            p.Id = id;
            scene.CreateObject(id).AddComponent(p);
        }
        return (scene, journal);
    }

    /// <summary>
    /// "manager" is added second yet comes first in both phases, and the others keep the order they
    /// were added in. The create lines all come before the start lines, so a component may rely in
    /// OnStart on the others having been created.
    /// </summary>
    [Fact]
    public void Every_component_is_created_before_any_starts_and_the_ordered_type_leads_both()
    {
        var (scene, journal) = Build(("screen", false), ("manager", true), ("list", false));
        scene.Start();
        Assert.Equal(new[]
        {
            "create manager", "create screen", "create list",
            "start manager", "start screen", "start list",
        }, journal.Lines);
    }

    /// <summary>
    /// Being disabled holds back the start and the frames but not the creation, which is why
    /// "create gift" is in the journal. After enabling, one Step gives both the start and the first
    /// frame, in that order.
    /// </summary>
    [Fact]
    public void A_disabled_component_starts_in_the_first_frame_after_it_is_enabled()
    {
        var (scene, journal) = Build(("gift", false));
        var gift = (Probe)scene.Roots[0].Components[0];
        gift.Enabled = false;
        scene.Start();
        scene.Step(0.1f);
        Assert.DoesNotContain("start gift", journal.Lines);

        gift.Enabled = true;
        scene.Step(0.1f);
        Assert.Equal(new[] { "create gift", "start gift", "frame gift" }, journal.Lines);
    }

    /// <summary>
    /// Destroy only marks the object: it is still among the roots until the next Step ends. That
    /// Step tears it down without a frame call, and the second Step shows that nothing follows the
    /// teardown.
    /// </summary>
    [Fact]
    public void Destroying_takes_effect_at_the_end_of_the_frame_and_tears_the_components_down()
    {
        var (scene, journal) = Build(("row", false));
        var row = scene.Roots[0];
        scene.Start();
        scene.Destroy(row);
        Assert.Contains(row, scene.Roots);
        scene.Step(0.1f);
        Assert.DoesNotContain(row, scene.Roots);
        Assert.Equal("teardown row", journal.Lines[^1]);
        scene.Step(0.1f);
        // An object marked for destruction gets no more frames.
        Assert.Equal(new[] { "create row", "start row", "teardown row" }, journal.Lines);
    }

    /// <summary>
    /// The journal is cleared after Start so that only the shutdown is compared. Quit is called
    /// twice and must give one line per component; it goes in execution order, while teardown goes
    /// the other way, so "manager" outlives "screen".
    /// </summary>
    [Fact]
    public void Quit_and_teardown_reach_every_component_once_teardown_in_reverse_order()
    {
        var (scene, journal) = Build(("manager", true), ("screen", false));
        scene.Start();
        journal.Lines.Clear();
        scene.Quit();
        scene.Quit();
        scene.Teardown();
        Assert.Equal(new[] { "quit manager", "quit screen", "teardown screen", "teardown manager" }, journal.Lines);
    }

    /// <summary>
    /// The scene is already running, so creation happens inside AddComponent, while the start waits
    /// for the next Step and comes just before the frame call.
    /// </summary>
    [Fact]
    public void A_component_added_while_running_is_created_at_once_and_started_before_its_first_frame()
    {
        var (scene, journal) = Build();
        scene.Start();
        var late = new Probe { Journal = journal, Id = "late" };
        scene.CreateObject("late").AddComponent(late);
        Assert.Equal(new[] { "create late" }, journal.Lines);
        scene.Step(0.1f);
        Assert.Equal(new[] { "create late", "start late", "frame late" }, journal.Lines);
    }

    /// <summary>
    /// The panel is hidden before Start, yet both components are created. Once it is shown, both
    /// start before either gets a frame; Skip(2) leaves out the two create lines.
    /// </summary>
    [Fact]
    public void An_inactive_parent_holds_its_childrens_frames_and_starts()
    {
        var (scene, journal) = Build(("panel", false));
        var panel = scene.Roots[0];
        var child = new Probe { Journal = journal, Id = "child" };
        scene.CreateObject("child", panel).AddComponent(child);
        panel.SetActive(false);
        scene.Start();
        scene.Step(0.1f);
        Assert.Equal(new[] { "create panel", "create child" }, journal.Lines);
        panel.SetActive(true);
        scene.Step(0.1f);
        Assert.Equal(new[] { "start panel", "start child", "frame panel", "frame child" }, journal.Lines.Skip(2));
    }

    /// <summary>
    /// Two components are held back for different reasons, one by a hidden parent and one by its
    /// own Enabled flag. The three steps show that waiting alone starts neither. Moving the first
    /// under a shown parent and enabling the second must each be enough for a start in the next
    /// Step.
    /// </summary>
    [Fact]
    public void A_component_under_a_hidden_parent_starts_once_it_is_shown_switched_on_or_moved_under_a_shown_parent()
    {
        var (scene, journal) = Build(("shown", false));
        var shown = scene.Roots[0];
        var hidden = scene.CreateObject("hidden");
        hidden.SetActive(false);
        var moved = new Probe { Journal = journal, Id = "moved" };
        var off = new Probe { Journal = journal, Id = "off", Enabled = false };
        scene.CreateObject("moved", hidden).AddComponent(moved);
        shown.AddComponent(off);
        scene.Start();
        for (var i = 0; i < 3; i++) scene.Step(0.1f);
        Assert.DoesNotContain("start moved", journal.Lines);
        Assert.DoesNotContain("start off", journal.Lines);

        moved.Owner.SetParent(shown);
        off.Enabled = true;
        journal.Lines.Clear();
        scene.Step(0.1f);
        Assert.Contains("start moved", journal.Lines);
        Assert.Contains("start off", journal.Lines);
        Assert.Contains("frame moved", journal.Lines);
    }
}
