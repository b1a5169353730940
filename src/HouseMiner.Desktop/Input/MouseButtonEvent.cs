using System.Numerics;

namespace HouseMiner.Desktop;

/// <summary>
/// One mouse button transition. <see cref="Button"/> uses raylib's numbering (0 left, 1 right, 2 middle,
/// then side buttons); <see cref="Position"/> is the pointer in window pixels at the moment of the change.
/// </summary>
internal readonly record struct MouseButtonEvent(int Button, bool Pressed, Vector2 Position);

/// <summary>
/// Fixed-size ring buffer of button events. The storage is allocated once, so filling it from the native
/// callback and draining it every frame never touches the managed heap. Everything runs on the thread
/// that pumps the window's events (GLFW only calls back from inside its poll), so no locking is needed.
/// </summary>
internal sealed class MouseEventQueue
{
    private readonly MouseButtonEvent[] items;
    private int head;
    private int count;

    public MouseEventQueue(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        items = new MouseButtonEvent[capacity];
    }

    public int Count => count;

    public int Capacity => items.Length;

    /// <summary>Events thrown away because nobody drained the queue in time.</summary>
    public long Dropped { get; private set; }

    /// <summary>
    /// Adds an event. When full, the oldest event is overwritten: after a long stall (a loading hitch, a
    /// frame nobody drained) the most recent transitions describe the buttons' real state, old ones don't.
    /// </summary>
    public void Enqueue(in MouseButtonEvent e)
    {
        if (count == items.Length)
        {
            head = (head + 1) % items.Length;
            count--;
            Dropped++;
        }
        items[(head + count) % items.Length] = e;
        count++;
    }

    public bool TryDequeue(out MouseButtonEvent e)
    {
        if (count == 0)
        {
            e = default;
            return false;
        }
        e = items[head];
        head = (head + 1) % items.Length;
        count--;
        return true;
    }

    public void Clear()
    {
        head = 0;
        count = 0;
    }
}
