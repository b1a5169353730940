namespace HouseMiner.Engine;

/// <summary>A rectangle of whole pixels, from its left and top edges (inside) to its right and bottom edges (outside).</summary>
public readonly record struct PixelRect(int Left, int Top, int Right, int Bottom)
{
    public int Width => Right - Left;
    public int Height => Bottom - Top;
    public bool IsEmpty => Right <= Left || Bottom <= Top;
    public long Area => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>The whole pixels a rectangle of fractional pixels touches.</summary>
    public static PixelRect Around(float x, float y, float width, float height) =>
        new((int)MathF.Floor(x), (int)MathF.Floor(y), (int)MathF.Ceiling(x + width), (int)MathF.Ceiling(y + height));

    public bool Intersects(PixelRect other) =>
        !IsEmpty && !other.IsEmpty && Left < other.Right && other.Left < Right && Top < other.Bottom && other.Top < Bottom;

    public PixelRect Intersect(PixelRect other) =>
        new(Math.Max(Left, other.Left), Math.Max(Top, other.Top), Math.Min(Right, other.Right), Math.Min(Bottom, other.Bottom));

    /// <summary>The smallest rectangle holding both; an empty one adds nothing.</summary>
    public PixelRect Union(PixelRect other) =>
        IsEmpty ? other : other.IsEmpty ? this
            : new(Math.Min(Left, other.Left), Math.Min(Top, other.Top), Math.Max(Right, other.Right), Math.Max(Bottom, other.Bottom));

    /// <summary>This rectangle grown by <paramref name="margin"/> pixels on every side.</summary>
    public PixelRect Inflate(int margin) => new(Left - margin, Top - margin, Right + margin, Bottom + margin);
}

/// <summary>
/// The parts of a screen that must be drawn again: a few rectangles within the screen's bounds. A
/// rectangle added over or beside another is merged with it into their common bounds when that costs
/// little more than drawing both (see <see cref="MergeSlack"/>); otherwise both stay, even where they overlap (a part drawn again
/// twice comes out the same), so that a bar across the top of a big rectangle does not grow it to the
/// whole screen. When the list is full, the added rectangle goes into the one whose bounds grow least
/// by it. Allocates nothing after it is made.
/// </summary>
public sealed class DamageRegions
{
    /// <summary>
    /// Merging two rectangles is worth it while their bounds hold at most this share of the smaller
    /// one's pixels more than the two together: a small rectangle at the edge of a big one does not
    /// stretch it across the screen.
    /// </summary>
    public const float MergeSlack = 0.3f;

    private readonly PixelRect[] rects;

    public DamageRegions(int capacity = 8)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        rects = new PixelRect[capacity];
    }

    /// <summary>The screen: what lies outside is never damaged.</summary>
    public PixelRect Bounds { get; private set; }

    public int Count { get; private set; }

    public int Capacity => rects.Length;

    public PixelRect this[int index] => (uint)index < (uint)Count ? rects[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Pixels to draw again: the rectangles' areas added up (a pixel where two overlap counts twice, as it is drawn twice).</summary>
    public long Area
    {
        get
        {
            var area = 0L;
            for (var i = 0; i < Count; i++) area += rects[i].Area;
            return area;
        }
    }

    /// <summary>Nothing damaged, within a screen of the given size.</summary>
    public void Reset(int width, int height)
    {
        Bounds = new PixelRect(0, 0, Math.Max(0, width), Math.Max(0, height));
        Count = 0;
    }

    /// <summary>Marks the whole screen damaged.</summary>
    public void AddAll()
    {
        Count = 0;
        Add(Bounds);
    }

    /// <summary>Marks a rectangle damaged (the part of it on the screen).</summary>
    public void Add(PixelRect rect)
    {
        rect = rect.Intersect(Bounds);
        if (rect.IsEmpty) return;
        while (true)
        {
            var merged = false;
            for (var i = 0; i < Count; i++)
            {
                var other = rects[i];
                var union = rect.Union(other);
                if (union.Area - rect.Area - other.Area > MergeSlack * Math.Min(rect.Area, other.Area)) continue;
                // Taken out and added again as one: the bigger rectangle may now reach others.
                rects[i] = rects[--Count];
                rect = union;
                merged = true;
                break;
            }
            if (merged) continue;
            if (Count < rects.Length)
            {
                rects[Count++] = rect;
                return;
            }
            // Full: the rectangle whose bounds grow least takes this one in.
            var best = 0;
            var growth = long.MaxValue;
            for (var i = 0; i < Count; i++)
            {
                var g = rects[i].Union(rect).Area - rects[i].Area;
                if (g < growth) (best, growth) = (i, g);
            }
            var into = rects[best].Union(rect);
            rects[best] = rects[--Count];
            rect = into;
        }
    }
}
