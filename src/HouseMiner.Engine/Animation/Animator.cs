namespace HouseMiner.Engine;

/// <summary>
/// A small timed clip: <see cref="Sample"/> receives the normalised time (0 to 1) every frame while it
/// plays, and the events run once when their time is passed.
/// </summary>
public sealed class AnimationClip(string name, float length, Action<float>? sample = null)
{
    private readonly List<(float Time, Action Action)> events = new();

    public string Name { get; } = name;
    public float Length { get; } = Math.Max(0.0001f, length);
    public Action<float>? Sample { get; } = sample;
    internal IReadOnlyList<(float Time, Action Action)> Events => events;

    /// <summary>Runs <paramref name="action"/> once per play when the clip passes <paramref name="time"/> seconds.</summary>
    public AnimationClip AddEvent(float time, Action action)
    {
        events.Add((time, action));
        events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }
}

/// <summary>
/// Animation parameters (bools, floats, triggers) and what they drive: a trigger plays a clip, a bool
/// eases a pose in and out, a float is handed to its binding whenever it is set. A disabled animator
/// stands still.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> bools = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, int> fired = new();
    private readonly Dictionary<string, AnimationClip> triggerClips = new();
    private readonly List<BoolPose> poses = new();
    private readonly Dictionary<string, Action<float>> floatBindings = new();
    private AnimationClip? playing;
    private float playTime;
    private int nextEvent;

    private sealed class BoolPose(string parameter, float speed, Action<float> apply)
    {
        public readonly string Parameter = parameter;
        public readonly float Speed = speed;
        public readonly Action<float> Apply = apply;
        public float Weight;
    }

    public AnimationClip? Playing => playing;

    /// <summary>A trigger of this name plays the clip from its start.</summary>
    public void BindTrigger(string trigger, AnimationClip clip) => triggerClips[trigger] = clip;

    /// <summary>While the bool is true the weight eases toward 1, otherwise toward 0, at <paramref name="speed"/> per second.</summary>
    public void BindBool(string parameter, float speed, Action<float> apply) => poses.Add(new BoolPose(parameter, speed, apply));

    public void BindFloat(string parameter, Action<float> apply) => floatBindings[parameter] = apply;

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        if (floatBindings.TryGetValue(name, out var apply)) apply(value);
    }

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Fires a trigger: its clip (if any) starts again from the beginning.</summary>
    public void SetTrigger(string name)
    {
        fired[name] = TimesFired(name) + 1;
        if (!Enabled || !triggerClips.TryGetValue(name, out var clip)) return;
        playing = clip;
        playTime = 0;
        nextEvent = 0;
        clip.Sample?.Invoke(0);
    }

    /// <summary>How often the trigger has been fired since the animator was made.</summary>
    public int TimesFired(string name) => fired.TryGetValue(name, out var n) ? n : 0;

    protected internal override void OnFrame(float dt)
    {
        foreach (var pose in poses)
        {
            var target = GetBool(pose.Parameter) ? 1f : 0f;
            if (pose.Weight == target) continue;
            pose.Weight = target > pose.Weight
                ? Math.Min(target, pose.Weight + pose.Speed * dt)
                : Math.Max(target, pose.Weight - pose.Speed * dt);
            pose.Apply(pose.Weight);
        }

        var clip = playing;
        if (clip == null) return;
        playTime += dt;
        var events = clip.Events;
        while (nextEvent < events.Count && events[nextEvent].Time <= playTime)
            events[nextEvent++].Action();
        if (playing != clip) return; // an event started another clip
        if (playTime >= clip.Length)
        {
            clip.Sample?.Invoke(1);
            playing = null;
        }
        else
        {
            clip.Sample?.Invoke(playTime / clip.Length);
        }
    }
}
