namespace HouseMiner.Engine;

/// <summary>What a timer task waits for before its next step.</summary>
public readonly struct Wait
{
    private Wait(float duration, Func<bool>? condition)
    {
        Duration = duration;
        Condition = condition;
    }

    internal float Duration { get; }
    internal Func<bool>? Condition { get; }

    /// <summary>Waits the given seconds of game time; the task goes on in the first frame after they have passed.</summary>
    public static Wait Seconds(float seconds) => new(seconds, null);

    /// <summary>Waits until the condition holds, checked once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new(0, condition);

    /// <summary>Goes on in the next frame.</summary>
    public static Wait NextFrame => new(0, null);
}

/// <summary>A running timer task; <see cref="Stop"/> ends it before its next step.</summary>
public sealed class TaskHandle
{
    internal TaskHandle(IEnumerator<Wait> routine, Component? owner)
    {
        Routine = routine;
        Owner = owner;
    }

    internal IEnumerator<Wait> Routine { get; }
    internal Component? Owner { get; }
    internal double ResumeAt;
    internal long StartedFrame;
    internal Func<bool>? Condition;

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>
/// Steps the timer tasks (C# iterators) on the main thread, in game time. A task runs to its first wait
/// when it is started; an exception inside a task ends that task and goes to the log. A task that is
/// stopped before its end is disposed, so its <c>finally</c> blocks still release what it holds.
/// </summary>
public sealed class TaskRunner
{
    private readonly Scene scene;
    private readonly List<TaskHandle> tasks = new();

    internal TaskRunner(Scene scene) => this.scene = scene;

    public int Count => tasks.Count;

    public TaskHandle Start(IEnumerator<Wait> routine, Component? owner = null)
    {
        var handle = new TaskHandle(routine, owner);
        tasks.Add(handle);
        Advance(handle);
        return handle;
    }

    internal void Step()
    {
        var now = scene.Clock.Time;
        var frame = scene.Clock.Frame;
        var count = tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var task = tasks[i];
            if (!task.IsRunning || task.StartedFrame >= frame) continue;
            if (task.Condition != null)
            {
                bool ready;
                try { ready = task.Condition(); }
                catch (Exception e) { Fail(task, e); continue; }
                if (!ready) continue;
            }
            else if (now < task.ResumeAt) continue;
            Advance(task);
        }
        RemoveEnded();
    }

    internal void StopOwnedBy(Component owner)
    {
        foreach (var task in tasks)
            if (task.Owner == owner) task.IsRunning = false;
    }

    internal void Clear()
    {
        foreach (var task in tasks)
        {
            task.IsRunning = false;
            Dispose(task);
        }
        tasks.Clear();
    }

    private void RemoveEnded()
    {
        var kept = 0;
        for (var i = 0; i < tasks.Count; i++)
        {
            var task = tasks[i];
            if (task.IsRunning) tasks[kept++] = task;
            else Dispose(task);
        }
        if (kept < tasks.Count) tasks.RemoveRange(kept, tasks.Count - kept);
    }

    private void Dispose(TaskHandle task)
    {
        try
        {
            task.Routine.Dispose();
        }
        catch (Exception e)
        {
            Fail(task, e);
        }
    }

    private void Advance(TaskHandle task)
    {
        try
        {
            if (!task.Routine.MoveNext())
            {
                task.IsRunning = false;
                return;
            }
        }
        catch (Exception e)
        {
            Fail(task, e);
            return;
        }
        var wait = task.Routine.Current;
        task.StartedFrame = scene.Clock.Frame;
        task.Condition = wait.Condition;
        task.ResumeAt = scene.Clock.Time + wait.Duration;
    }

    private void Fail(TaskHandle task, Exception e)
    {
        task.IsRunning = false;
        var owner = task.Owner != null ? $"{task.Owner.GetType().Name} on '{task.Owner.Owner.Name}'" : "a task";
        scene.Log.Error($"Timer task of {owner} ended by an error: {e}");
    }
}
