/*
 * Tests tasks, which are iterators that yield a Wait and are resumed by the scene's frames.
 * Running gives a started scene with a host component and a recording log, StartTask hands an
 * iterator to the host, and Run advances the scene by fixed frames. The iterators write to
 * captured locals, which the tests read between frames to see exactly when a task went on.
 */
using HouseMiner.Engine;

namespace HouseMiner.Engine.Tests;

public class TaskTests
{
    private const float Frame = 1f / 60f;

    private sealed class Host : Component;

    /// <summary>
    /// Starts the scene before returning, so the first Step a test makes is frame 1 and frame
    /// counts can be compared with the clock.
    /// </summary>
    private static (Scene Scene, Host Host, RecordingLogSink Log) Running()
    {
        var log = new RecordingLogSink();
        var scene = new Scene(1, log);
        var host = scene.CreateObject("host").AddComponent<Host>();
        scene.Start();
        return (scene, host, log);
    }

    private static void Run(Scene scene, int frames)
    {
        for (var i = 0; i < frames; i++) scene.Step(Frame);
    }

    /// <summary>
    /// At 60 frames a second 1.5 seconds are 90 frames, so nothing may happen in 89. The second
    /// wait ends at frame 180, which shows that resuming and waiting again loses no frame.
    /// </summary>
    [Fact]
    public void A_wait_ends_in_the_first_frame_after_its_time_has_passed()
    {
        var (scene, host, _) = Running();
        var ticks = new List<long>();
        IEnumerator<Wait> Every(float s)
        {
            while (true)
            {
                yield return Wait.Seconds(s);
                ticks.Add(scene.Clock.Frame);
            }
        }
        host.StartTask(Every(1.5f));
        Run(scene, 89);
        Assert.Empty(ticks);
        Run(scene, 1);
        Assert.Equal(new long[] { 90 }, ticks);
        Run(scene, 90);
        Assert.Equal(new long[] { 90, 180 }, ticks);
    }

    /// <summary>
    /// StartTask itself runs the code up to the first yield, so "begin" is there before any Step. A
    /// wait of zero still gives up control and does not go on within the same call.
    /// </summary>
    [Fact]
    public void A_task_runs_to_its_first_wait_when_started_and_a_zero_wait_resumes_next_frame()
    {
        var (scene, host, _) = Running();
        var steps = new List<string>();
        IEnumerator<Wait> Routine()
        {
            steps.Add("begin");
            yield return Wait.Seconds(0);
            steps.Add("after");
        }
        host.StartTask(Routine());
        Assert.Equal(new[] { "begin" }, steps);
        scene.Step(Frame);
        Assert.Equal(new[] { "begin", "after" }, steps);
    }

    [Fact]
    public void Until_is_checked_every_frame()
    {
        var (scene, host, _) = Running();
        var ready = false;
        var done = false;
        IEnumerator<Wait> Routine()
        {
            yield return Wait.Until(() => ready);
            done = true;
        }
        host.StartTask(Routine());
        Run(scene, 10);
        Assert.False(done);
        ready = true;
        scene.Step(Frame);
        Assert.True(done);
    }

    /// <summary>
    /// Both tasks pass their first wait in frame 1, where the first one throws. The second was
    /// started after it and still counts all three frames, so the exception neither stops the other
    /// task nor leaves Step.
    /// </summary>
    [Fact]
    public void An_exception_ends_only_its_own_task_and_goes_to_the_log()
    {
        var (scene, host, log) = Running();
        var other = 0;
        IEnumerator<Wait> Failing()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("broken step");
        }
        IEnumerator<Wait> Counting()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                other++;
            }
        }
        var failing = host.StartTask(Failing());
        host.StartTask(Counting());
        Run(scene, 3);
        Assert.False(failing.IsRunning);
        Assert.Equal(3, other);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("broken step"));
    }

    /// <summary>
    /// The count reaches one because a destroyed object stays until the end of the frame, so its
    /// task is resumed once more in the first of the three steps.
    /// </summary>
    [Fact]
    public void Tasks_of_a_destroyed_object_end()
    {
        var (scene, host, _) = Running();
        var count = 0;
        IEnumerator<Wait> Counting()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                count++;
            }
        }
        var task = host.StartTask(Counting());
        scene.Destroy(host.Owner);
        Run(scene, 3);
        Assert.False(task.IsRunning);
        Assert.Equal(1, count);
    }

    /// <summary>
    /// An iterator that is dropped halfway runs its finally block only when it is disposed, so all
    /// three ways of ending a task have to do that. StartTask has already run the iterators into
    /// their try blocks, without which disposing would not reach finally. The order in the list
    /// shows when each was released: at Stop, in a step after Destroy, and at Teardown.
    /// </summary>
    [Fact]
    public void A_task_ended_early_still_runs_its_finally_blocks()
    {
        var (scene, host, _) = Running();
        var released = new List<string>();
        IEnumerator<Wait> Holding(string name)
        {
            try
            {
                while (true) yield return Wait.NextFrame;
            }
            finally
            {
                released.Add(name);
            }
        }
        var stopped = host.StartTask(Holding("stopped"));
        var other = scene.CreateObject("other").AddComponent<Host>();
        other.StartTask(Holding("destroyed"));
        host.StartTask(Holding("torn down"));
        Run(scene, 1);
        stopped.Stop();
        scene.Destroy(other.Owner);
        Run(scene, 2);
        Assert.Equal(new[] { "stopped", "destroyed" }, released);
        scene.Teardown();
        Assert.Equal(new[] { "stopped", "destroyed", "torn down" }, released);
    }
}
