using System.Numerics;
using HouseMiner.Engine;

namespace HouseMiner.Desktop;

/// <summary>
/// Paints pictures on the CPU from shapes measured by signed distance, so every edge is anti-aliased
/// without a multisampled framebuffer. Coordinates are in units of a square canvas <see cref="Size"/>
/// units across (y grows downward), painted on <see cref="Pixels"/> × <see cref="Pixels"/> pixels, so
/// the same drawing comes out sharp at any size; <see cref="Within"/> paints a drawing into a part of it.
/// </summary>
public sealed class SpritePainter
{
    private readonly Vector4[] pixels;

    /// <summary>Where the canvas's unit (0, 0) lies, in pixels, and how many pixels one unit spans.</summary>
    private Vector2 origin;
    private float scale;

    public SpritePainter(int size, int pixels = 0)
    {
        Size = size;
        Pixels = pixels > 0 ? pixels : size;
        this.pixels = new Vector4[Pixels * Pixels];
        scale = (float)Pixels / size;
    }

    /// <summary>The canvas's width and height in drawing units.</summary>
    public int Size { get; }

    /// <summary>The picture's width and height in pixels.</summary>
    public int Pixels { get; }

    /// <summary>Paints <paramref name="drawing"/>, made for the whole canvas, into the square of <paramref name="size"/> units at (x, y).</summary>
    public void Within(float x, float y, float size, Action<SpritePainter> drawing)
    {
        var (savedOrigin, savedScale) = (origin, scale);
        origin += new Vector2(x, y) * scale;
        scale *= size / Size;
        try
        {
            drawing(this);
        }
        finally
        {
            (origin, scale) = (savedOrigin, savedScale);
        }
    }

    /// <summary>Straight (not premultiplied) RGBA bytes, row by row from the top.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            var a = p.W;
            bytes[i * 4 + 0] = ToByte(a > 0 ? p.X / a : 0);
            bytes[i * 4 + 1] = ToByte(a > 0 ? p.Y / a : 0);
            bytes[i * 4 + 2] = ToByte(a > 0 ? p.Z / a : 0);
            bytes[i * 4 + 3] = ToByte(a);
        }
        return bytes;
    }

    public void Circle(float cx, float cy, float r, Rgba color) =>
        Fill(color, cx - r, cy - r, cx + r, cy + r, (x, y) => Vector2.Distance(new(x, y), new(cx, cy)) - r);

    public void Ring(float cx, float cy, float r, float width, Rgba color) =>
        Fill(color, cx - r - width, cy - r - width, cx + r + width, cy + r + width,
            (x, y) => MathF.Abs(Vector2.Distance(new(x, y), new(cx, cy)) - r) - width / 2);

    /// <summary>An arc of a ring between two angles (radians, 0 pointing right, growing clockwise on screen).</summary>
    public void Arc(float cx, float cy, float r, float width, float from, float to, Rgba color) =>
        Fill(color, cx - r - width, cy - r - width, cx + r + width, cy + r + width, (x, y) =>
        {
            var a = MathF.Atan2(y - cy, x - cx);
            var mid = (from + to) / 2;
            var half = (to - from) / 2;
            var rel = MathF.IEEERemainder(a - mid, 2 * MathF.PI);
            var ring = MathF.Abs(Vector2.Distance(new(x, y), new(cx, cy)) - r) - width / 2;
            var angular = (MathF.Abs(rel) - half) * r;
            return MathF.Max(ring, angular);
        });

    public void Capsule(Vector2 a, Vector2 b, float radius, Rgba color) =>
        Fill(color, MathF.Min(a.X, b.X) - radius, MathF.Min(a.Y, b.Y) - radius, MathF.Max(a.X, b.X) + radius,
            MathF.Max(a.Y, b.Y) + radius, (x, y) => SegmentDistance(new(x, y), a, b) - radius);

    public void RoundRect(float x0, float y0, float x1, float y1, float radius, Rgba color) =>
        Fill(color, x0, y0, x1, y1, (x, y) =>
        {
            var c = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
            var half = new Vector2((x1 - x0) / 2 - radius, (y1 - y0) / 2 - radius);
            var q = Vector2.Abs(new Vector2(x, y) - c) - half;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
        });

    public void Polygon(Rgba color, params Vector2[] points)
    {
        var minX = points.Min(p => p.X);
        var minY = points.Min(p => p.Y);
        var maxX = points.Max(p => p.X);
        var maxY = points.Max(p => p.Y);
        Fill(color, minX, minY, maxX, maxY, (x, y) => PolygonDistance(new Vector2(x, y), points));
    }

    private void Fill(Rgba color, float x0, float y0, float x1, float y1, Func<float, float, float> distance)
    {
        var xs = Math.Max(0, (int)MathF.Floor(origin.X + x0 * scale) - 2);
        var ys = Math.Max(0, (int)MathF.Floor(origin.Y + y0 * scale) - 2);
        var xe = Math.Min(Pixels - 1, (int)MathF.Ceiling(origin.X + x1 * scale) + 2);
        var ye = Math.Min(Pixels - 1, (int)MathF.Ceiling(origin.Y + y1 * scale) + 2);
        for (var y = ys; y <= ye; y++)
            for (var x = xs; x <= xe; x++)
            {
                // The distance is measured in units and turned into pixels, where the edge's soft half pixel lies.
                var d = distance((x + 0.5f - origin.X) / scale, (y + 0.5f - origin.Y) / scale) * scale;
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage <= 0) continue;
                var a = color.A * coverage;
                ref var p = ref pixels[y * Pixels + x];
                // "Over" compositing in premultiplied form.
                p = new Vector4(color.R * a, color.G * a, color.B * a, a) + p * (1 - a);
            }
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / Math.Max(1e-6f, ab.LengthSquared()), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float PolygonDistance(Vector2 p, Vector2[] v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var t = Math.Clamp(Vector2.Dot(w, e) / Math.Max(1e-6f, e.LengthSquared()), 0, 1);
            d = MathF.Min(d, (w - e * t).LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        var dist = MathF.Sqrt(d);
        return inside ? -dist : dist;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
