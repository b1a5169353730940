namespace HouseMiner.Engine;

/// <summary>
/// Repeats an action while the button on the same object is held: once after <see cref="FirstDelay"/>,
/// then ever faster, down to one every <see cref="FastestInterval"/>. Repeats stop as soon as the button
/// can no longer receive a tap (greyed, hidden, destroyed). A hold that repeated does not also count as a
/// click: the button's click handler asks <see cref="TakeRepeated"/> first.
/// </summary>
public sealed class HoldRepeat : Component
{
    public const float FirstDelay = 0.5f;
    public const float SecondInterval = 0.3f;
    public const float Speedup = 0.8f;
    public const float FastestInterval = 0.06f;

    private Button? button;
    private bool held;
    private float untilNext;
    private float interval;
    private bool repeated;

    /// <summary>What one repeat does.</summary>
    public Action? Repeat { get; set; }

    protected internal override void OnCreate()
    {
        button = Owner.GetComponent<Button>();
        // A new hold: the first repeat waits a little, so a plain click stays one action.
        button?.AddPressHandler(() =>
        {
            held = true;
            repeated = false;
            untilNext = FirstDelay;
            interval = SecondInterval;
        });
    }

    /// <summary>True once if the hold now ending repeated its action; the click that ends it then does nothing more.</summary>
    public bool TakeRepeated()
    {
        var was = repeated;
        repeated = false;
        return was;
    }

    protected internal override void OnFrame(float dt)
    {
        if (!held || button == null || Repeat == null) return;
        if (!button.IsHeld || !button.CanReceive)
        {
            held = false;
            return;
        }
        untilNext -= dt;
        // Several repeats in one long frame, each checked like the first.
        while (untilNext <= 0 && button.IsHeld && button.CanReceive)
        {
            repeated = true;
            Repeat();
            untilNext += interval;
            interval = MathF.Max(FastestInterval, interval * Speedup);
        }
    }
}
