using HouseMiner.Engine;
using Raylib_cs;
using EngineRect = HouseMiner.Engine.Rect;

namespace HouseMiner.Desktop;

/// <summary>
/// One thing the interface draws in a frame: a box or picture, a text, or a particle system, where it
/// stands in window pixels, the pixels it may touch (<see cref="Bounds"/>, within its clip) and a sum
/// of everything its look depends on (<see cref="Look"/>): the same sum and bounds, the same pixels.
/// </summary>
public readonly record struct InterfaceItem(
    Component Part, Rectangle Rect, EngineRect Layout, UiRenderer.Affine Transform, Rgba Tint,
    bool Clipped, PixelRect Clip, PixelRect Bounds, int Look);

/// <summary>
/// What the interface draws in one frame, in drawing order (see <see cref="UiRenderer.Collect"/>), and
/// where two frames' lists differ. Grows to the longest frame and then allocates nothing.
/// </summary>
public sealed class InterfaceList
{
    private InterfaceItem[] items = new InterfaceItem[256];
    private int[] seen = new int[256];
    private int stamp;
    private readonly Dictionary<Component, int> index = new(ReferenceEqualityComparer.Instance);

    public int Count { get; private set; }

    /// <summary>A part was listed twice: its place in the order is not one, so a comparison cannot be trusted.</summary>
    public bool Ambiguous { get; private set; }

    public ref readonly InterfaceItem this[int i] => ref items[i];

    public void Clear()
    {
        Count = 0;
        Ambiguous = false;
        index.Clear();
    }

    public void Add(in InterfaceItem item)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, 2 * items.Length);
            Array.Resize(ref seen, items.Length);
        }
        if (!index.TryAdd(item.Part, Count)) Ambiguous = true;
        seen[Count] = 0;
        items[Count++] = item;
    }

    /// <summary>
    /// Marks in <paramref name="damage"/> every pixel that <paramref name="now"/> may draw differently from
    /// <paramref name="before"/>: where an item was and where it is when its look or place changed, where
    /// a new item stands, where a gone one stood, and where an item now comes before one it used to
    /// follow (each item drawn again over the same ground in the same order gives the same pixels).
    /// </summary>
    public static void Compare(InterfaceList before, InterfaceList now, DamageRegions damage)
    {
        if (before.Ambiguous || now.Ambiguous)
        {
            damage.AddAll();
            return;
        }
        var mark = ++before.stamp;
        // The highest earlier place among the items found unchanged so far: an unchanged item from an
        // earlier place comes after it in the new order. Damaged items need no such check: every item
        // in their rectangles is drawn again, in the new order.
        var latest = -1;
        for (var j = 0; j < now.Count; j++)
        {
            ref readonly var item = ref now.items[j];
            if (!before.index.TryGetValue(item.Part, out var i))
            {
                damage.Add(item.Bounds);
                continue;
            }
            before.seen[i] = mark;
            ref readonly var old = ref before.items[i];
            if (old.Look != item.Look || old.Bounds != item.Bounds)
            {
                damage.Add(old.Bounds);
                damage.Add(item.Bounds);
            }
            else if (i < latest) damage.Add(item.Bounds);
            else latest = i;
        }
        for (var i = 0; i < before.Count; i++)
            if (before.seen[i] != mark) damage.Add(before.items[i].Bounds);
    }
}
