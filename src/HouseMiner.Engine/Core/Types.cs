/*
 * Small immutable value types for colour and screen-space arithmetic; operations return new values
 * and leave their operands unchanged.
 */
using System.Numerics;

namespace HouseMiner.Engine;

/// <summary>A colour of four floats from 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>From "#rrggbb" or "#rrggbbaa".</summary>
    public static Rgba FromHex(string hex)
    {
        // Leading '#' characters are optional; the length check counts only what follows them.
        var h = hex.TrimStart('#');
        if (h.Length is not (6 or 8) || !uint.TryParse(h, System.Globalization.NumberStyles.HexNumber, null, out var v))
            throw new FormatException($"'{hex}' is not a colour of the form #rrggbb or #rrggbbaa.");
        // Six digits get an opaque alpha byte, so both forms unpack alike: "#ff8000" becomes
        // 0xFF8000FF, giving R 1, G 128/255, B 0, A 1.
        if (h.Length == 6) v = (v << 8) | 0xFF;
        return new Rgba(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Alpha is kept, and the channels are not clamped, so a factor above 1 can exceed 1.
    /// </summary>
    public Rgba Scale(float k) => new(R * k, G * k, B * k, A);

    /// <summary>
    /// t is not clamped: values outside 0 to 1 extrapolate beyond the two colours.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

/// <summary>An axis-aligned rectangle; y grows downward on screen.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>
    /// Left and top edges are inside, right and bottom outside, so a point on the border shared by
    /// two adjoining rectangles belongs to just one.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    /// <summary>Whether this rectangle holds all of <paramref name="o"/>.</summary>
    public bool Covers(Rect o) => X <= o.X && Y <= o.Y && Right >= o.Right && Bottom >= o.Bottom;

    /// <summary>Whether the two rectangles share some area (touching edges do not count).</summary>
    public bool Overlaps(Rect o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    public Rect Intersect(Rect o)
    {
        var x = Math.Max(X, o.X);
        var y = Math.Max(Y, o.Y);
        var r = Math.Min(Right, o.Right);
        var b = Math.Min(Bottom, o.Bottom);
        // Without an overlap the size is held at zero instead of going negative: spans 0 to 10 and
        // 20 to 30 give x = 20, width 0.
        return new Rect(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
    }
}
