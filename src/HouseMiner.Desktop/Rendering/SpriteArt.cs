using System.Numerics;
using HouseMiner.Engine;

namespace HouseMiner.Desktop;

/// <summary>The game's pictures, each painted by code on a square canvas of <see cref="Size"/> pixels.</summary>
public static class SpriteArt
{
    public const int Size = 128;

    private static Rgba C(string hex) => Rgba.FromHex(hex);

    /// <summary>Every picture by the name the scene uses for it.</summary>
    public static IReadOnlyDictionary<string, Action<SpritePainter>> All { get; } = new Dictionary<string, Action<SpritePainter>>
    {
        ["coin"] = Coin,
        ["coin_small"] = Coin,
        ["gem"] = Gem,
        ["pickaxe"] = Pickaxe,
        ["ore"] = Ore,
        ["sound_on"] = p => Speaker(p, on: true),
        ["sound_off"] = p => Speaker(p, on: false),
        // Building elements, one picture per kind of piece.
        ["build_foundation"] = Foundation,
        ["build_floor"] = Floor,
        ["build_walls"] = Walls,
        ["build_windows"] = Window,
        ["build_door"] = Door,
        ["build_steps"] = Steps,
        ["build_interior"] = Armchair,
        ["build_ladder"] = Ladder,
        ["build_roof"] = Roof,
        ["build_chimney"] = Chimney,
        ["build_fence"] = Fence,
        // House tabs.
        ["house_cabin"] = Cabin,
        ["house_townhouse"] = TownHouse,
        ["house_manor"] = Manor,
    };

    private static void Coin(SpritePainter p)
    {
        p.Circle(64, 66, 58, C("#a8700f"));
        p.Circle(64, 62, 58, C("#f0b323"));
        p.Circle(64, 62, 45, C("#ffd24a"));
        p.Ring(64, 62, 45, 4, C("#d99a17"));
        // An embossed pick mark in the middle.
        p.Capsule(new(46, 80), new(80, 46), 6, C("#c98a12"));
        p.Arc(64, 62, 26, 9, -2.6f, -0.5f, C("#c98a12"));
        p.Arc(44, 38, 22, 10, -2.2f, -1.4f, C("#fff3b0").WithAlpha(0.8f));
    }

    private static void Gem(SpritePainter p)
    {
        Vector2 l = new(10, 46), r = new(118, 46), tl = new(36, 16), tr = new(92, 16), b = new(64, 118);
        p.Polygon(C("#1aa3d6"), l, tl, tr, r, b);
        p.Polygon(C("#7fe3ff"), tl, tr, new(80, 46), new(48, 46));
        p.Polygon(C("#35c4f0"), l, tl, new(48, 46));
        p.Polygon(C("#35c4f0"), r, tr, new(80, 46));
        p.Polygon(C("#0e7fb0"), l, new(48, 46), b);
        p.Polygon(C("#22a9dc"), new(48, 46), new(80, 46), b);
        p.Polygon(C("#0e7fb0").Scale(0.9f), new(80, 46), r, b);
        p.Polygon(C("#ffffff").WithAlpha(0.7f), new(42, 22), new(56, 22), new(46, 40));
    }

    private static void Pickaxe(SpritePainter p)
    {
        // The handle runs from the lower left up to the head, with a darker grip at its end.
        p.Capsule(new(22, 112), new(78, 50), 10, C("#5c3818"));
        p.Capsule(new(24, 109), new(77, 51), 6, C("#a06a36"));
        p.Capsule(new(22, 112), new(36, 96), 11, C("#3e2a1a"));
        // The iron head: a crescent with two points, seen from the side.
        Vector2[] head =
        [
            new(14, 44), new(34, 30), new(58, 24), new(80, 26), new(102, 34), new(122, 52),
            new(100, 46), new(80, 42), new(58, 42), new(36, 48),
        ];
        p.Polygon(C("#3f4652"), head.Select(q => q + new Vector2(0, 4)).ToArray());
        p.Polygon(C("#8d98a8"), head);
        p.Polygon(C("#d5dde8"), new(36, 34), new(58, 28), new(80, 30), new(58, 34));
        p.RoundRect(68, 22, 88, 50, 5, C("#2f343d"));
    }

    /// <summary>A lump of rock with gold in it: the face of the mining button.</summary>
    private static void Ore(SpritePainter p)
    {
        Vector2[] rock =
        [
            new(14, 78), new(20, 44), new(44, 20), new(78, 14), new(106, 30), new(118, 62), new(110, 96),
            new(84, 116), new(44, 116), new(20, 102),
        ];
        p.Polygon(C("#3b3430"), rock.Select(q => q + new Vector2(0, 5)).ToArray());
        p.Polygon(C("#7d736a"), rock);
        p.Polygon(C("#968b80"), new(20, 44), new(44, 20), new(78, 14), new(70, 46), new(34, 58));
        p.Polygon(C("#675e56"), new(84, 116), new(110, 96), new(118, 62), new(88, 78), new(70, 104));
        p.Polygon(C("#8a8076"), new(34, 58), new(70, 46), new(88, 78), new(70, 104), new(40, 92));
        foreach (var (x, y, r) in new[] { (52f, 72f, 9f), (76f, 62f, 7f), (62f, 92f, 6f), (92f, 44f, 6f), (38f, 40f, 5f) })
        {
            p.Circle(x, y + 1.5f, r, C("#a8700f"));
            p.Circle(x, y, r, C("#ffd24a"));
            p.Circle(x - r / 3, y - r / 3, r / 3, C("#fff3b0"));
        }
    }

    private static void Speaker(SpritePainter p, bool on)
    {
        var body = C("#eef3ff");
        p.RoundRect(14, 46, 44, 82, 5, body);
        p.Polygon(body, new(36, 48), new(70, 20), new(70, 108), new(36, 80));
        if (on)
        {
            p.Arc(70, 64, 22, 8, -0.9f, 0.9f, body);
            p.Arc(70, 64, 40, 8, -0.9f, 0.9f, body);
        }
        else
        {
            var red = C("#ff6b6b");
            p.Capsule(new(84, 46), new(114, 82), 6, red);
            p.Capsule(new(84, 82), new(114, 46), 6, red);
        }
    }

    // ---- Building elements and houses -------------------------------------------------------------
    // Bold shapes with a dark rim, so they read at 64 pixels on a light or a dark row.

    private static readonly Rgba Rim = C("#2c2a33");

    /// <summary>A rounded box with a dark rim of the given width around it.</summary>
    private static void Block(SpritePainter p, float x0, float y0, float x1, float y1, float radius, Rgba fill, float rim = 3)
    {
        p.RoundRect(x0 - rim, y0 - rim, x1 + rim, y1 + rim, radius + rim, Rim);
        p.RoundRect(x0, y0, x1, y1, radius, fill);
    }

    /// <summary>A filled polygon with a rounded dark rim along its edges.</summary>
    private static void Shape(SpritePainter p, Rgba fill, float rim, params Vector2[] points)
    {
        for (var i = 0; i < points.Length; i++) p.Capsule(points[i], points[(i + 1) % points.Length], rim, Rim);
        p.Polygon(fill, points);
    }

    private static void Foundation(SpritePainter p)
    {
        Rgba[] stones = { C("#9c988f"), C("#b3afa6"), C("#8a867e") };
        // Two courses of big stones in a bond, on a strip of earth.
        p.RoundRect(6, 100, 122, 114, 6, C("#7a5a3a"));
        float[][] courses = { new float[] { 10, 48, 86, 118 }, new float[] { 10, 30, 68, 106, 118 } };
        for (var row = 0; row < 2; row++)
        {
            var y0 = row == 0 ? 72f : 42f;
            var edges = courses[row];
            for (var i = 0; i + 1 < edges.Length; i++)
            {
                Block(p, edges[i] + 2, y0, edges[i + 1] - 2, y0 + 24, 5, stones[(i + row) % 3]);
                p.RoundRect(edges[i] + 6, y0 + 3, edges[i + 1] - 8, y0 + 8, 3, C("#ffffff").WithAlpha(0.25f));
            }
        }
    }

    private static void Floor(SpritePainter p)
    {
        // A square of floor seen from above at a slant: planks with staggered joints.
        Vector2 top = new(64, 22), right = new(120, 56), bottom = new(64, 90), left = new(8, 56);
        Shape(p, C("#6e4526"), 3, left, bottom, bottom + new Vector2(0, 12), left + new Vector2(0, 12));
        Shape(p, C("#5a381e"), 3, bottom, right, right + new Vector2(0, 12), bottom + new Vector2(0, 12));
        Shape(p, C("#c99a62"), 3, top, right, bottom, left);
        Rgba[] planks = { C("#d6a86e"), C("#bf8d56"), C("#cf9f64"), C("#b78450") };
        const int count = 5;
        for (var i = 0; i < count; i++)
        {
            var a0 = Vector2.Lerp(top, left, (float)i / count);
            var a1 = Vector2.Lerp(top, left, (float)(i + 1) / count);
            var b0 = Vector2.Lerp(right, bottom, (float)i / count);
            var b1 = Vector2.Lerp(right, bottom, (float)(i + 1) / count);
            p.Polygon(planks[i % planks.Length], a0, b0, b1, a1);
            p.Capsule(a1, b1, 1.2f, C("#6e4526"));
            // One joint per plank, moved along from plank to plank.
            var t = 0.3f + 0.2f * (i % 3);
            p.Capsule(Vector2.Lerp(a0, b0, t), Vector2.Lerp(a1, b1, t), 1.2f, C("#6e4526"));
        }
    }

    private static void Walls(SpritePainter p)
    {
        Block(p, 10, 20, 118, 108, 6, C("#d9cdb8"));
        Rgba[] bricks = { C("#b4532f"), C("#a0472a"), C("#c0603a") };
        for (var row = 0; row < 5; row++)
        {
            var y0 = 24 + row * 17f;
            var shift = row % 2 == 0 ? 0 : -17f;
            for (var i = 0; i < 4; i++)
            {
                var x0 = MathF.Max(14, 14 + shift + i * 35f);
                var x1 = MathF.Min(114, 14 + shift + i * 35f + 32);
                if (x1 - x0 < 6) continue;
                p.RoundRect(x0, y0, x1, y0 + 13, 3, bricks[(i + row) % 3]);
                p.RoundRect(x0 + 3, y0 + 2, x1 - 3, y0 + 5, 2, C("#ffffff").WithAlpha(0.2f));
            }
        }
    }

    private static void Window(SpritePainter p)
    {
        Block(p, 22, 12, 106, 104, 8, C("#f4efe4"));
        var glass = C("#7cc4ea");
        var light = C("#c9ecff");
        foreach (var (x, y) in new[] { (32f, 22f), (68f, 22f), (32f, 60f), (68f, 60f) })
        {
            p.RoundRect(x, y, x + 28, y + 34, 3, glass);
            p.Polygon(light.WithAlpha(0.8f), new(x + 4, y + 30), new(x + 4, y + 18), new(x + 18, y + 4), new(x + 24, y + 4));
        }
        Block(p, 14, 104, 114, 114, 4, C("#e3dccc"));
    }

    private static void Door(SpritePainter p)
    {
        // A frame, then the planks under an arched top, battens, and the handle.
        p.Circle(64, 44, 38, Rim);
        p.RoundRect(23, 44, 105, 120, 4, Rim);
        p.Circle(64, 44, 35, C("#e8dcc4"));
        p.RoundRect(26, 44, 102, 118, 3, C("#e8dcc4"));
        p.Circle(64, 46, 29, C("#8a5a32"));
        p.RoundRect(35, 46, 93, 116, 2, C("#8a5a32"));
        foreach (var x in new[] { 49f, 64f, 79f })
            p.Capsule(new(x, 22), new(x, 114), 1.5f, C("#5e3b1f"));
        foreach (var y in new[] { 56f, 96f })
            p.RoundRect(37, y, 91, y + 8, 2, C("#6e4526"));
        p.Circle(82, 78, 6, Rim);
        p.Circle(82, 78, 4, C("#f0c040"));
    }

    private static void Steps(SpritePainter p)
    {
        // Three stone steps rising to the right, each with a lit tread and a joint down its face.
        Rgba[] faces = { C("#cdbb94"), C("#d8c6a0"), C("#e2d2ad") };
        for (var i = 0; i < 3; i++)
        {
            var x0 = 12 + i * 34f;
            var y0 = 86 - i * 28f;
            Block(p, x0, y0, 116, 114, 4, faces[i]);
            p.RoundRect(x0 + 2, y0 + 1, 114, y0 + 8, 3, C("#f6efdc"));
            p.Capsule(new(x0 + 17, y0 + 12), new(x0 + 17, 112), 1.3f, C("#a8956e"));
        }
    }

    private static void Armchair(SpritePainter p)
    {
        var cloth = C("#c8493a");
        var shade = C("#9e3328");
        Block(p, 26, 14, 102, 78, 16, cloth);
        Block(p, 36, 68, 92, 92, 8, shade);
        Block(p, 10, 50, 36, 98, 10, cloth);
        Block(p, 92, 50, 118, 98, 10, cloth);
        p.RoundRect(36, 22, 92, 30, 4, C("#ffffff").WithAlpha(0.2f));
        foreach (var x in new[] { 20f, 108f })
        {
            p.Capsule(new(x, 98), new(x, 114), 5, Rim);
            p.Capsule(new(x, 98), new(x, 112), 3, C("#6e4526"));
        }
    }

    private static void Ladder(SpritePainter p)
    {
        Vector2 l0 = new(30, 118), l1 = new(46, 10), r0 = new(98, 118), r1 = new(82, 10);
        for (var i = 0; i < 5; i++)
        {
            var t = 0.12f + i * 0.19f;
            var a = Vector2.Lerp(l0, l1, t);
            var b = Vector2.Lerp(r0, r1, t);
            p.Capsule(a, b, 7, Rim);
            p.Capsule(a, b, 4, C("#c99a62"));
        }
        foreach (var (a, b) in new[] { (l0, l1), (r0, r1) })
        {
            p.Capsule(a, b, 9, Rim);
            p.Capsule(a, b, 6, C("#a36b3c"));
        }
    }

    private static void Roof(SpritePainter p)
    {
        Vector2 apex = new(64, 12), right = new(124, 90), left = new(4, 90);
        Shape(p, C("#b8563a"), 3.5f, apex, right, left);
        // Rows of rounded tiles, a row narrower at every step up.
        Rgba[] tiles = { C("#e58a5e"), C("#d97a50") };
        for (var row = 0; row < 4; row++)
        {
            var y = 82 - row * 17f;
            var half = (y - 12) * 60 / 78 - 8;
            var n = Math.Max(1, (int)(half * 2 / 17));
            var w = half * 2 / n;
            for (var i = 0; i < n; i++)
                p.Arc(64 - half + (i + 0.5f) * w, y - 8, w / 2 - 1.5f, 4.5f, 0.15f, MathF.PI - 0.15f, tiles[(i + row) % 2]);
        }
        p.RoundRect(2, 88, 126, 98, 4, Rim);
        p.RoundRect(5, 90, 123, 96, 3, C("#7a3d28"));
    }

    private static void Chimney(SpritePainter p)
    {
        // A puff of smoke over a brick stack with its cap.
        p.Circle(76, 22, 12, C("#c9ced6").WithAlpha(0.9f));
        p.Circle(92, 14, 9, C("#dde1e7").WithAlpha(0.9f));
        p.Circle(64, 30, 9, C("#b7bdc6").WithAlpha(0.9f));
        Block(p, 38, 44, 90, 118, 3, C("#d9cdb8"));
        for (var row = 0; row < 5; row++)
        {
            var y0 = 47 + row * 14f;
            var shift = row % 2 == 0 ? 0 : 12f;
            for (var x = 41 - shift; x < 87; x += 24)
            {
                var x0 = MathF.Max(41, x);
                var x1 = MathF.Min(87, x + 21);
                if (x1 - x0 > 4) p.RoundRect(x0, y0, x1, y0 + 11, 2, (row + (int)x) % 2 == 0 ? C("#b4532f") : C("#a0472a"));
            }
        }
        Block(p, 32, 36, 96, 46, 3, C("#8f8b82"));
    }

    private static void Fence(SpritePainter p)
    {
        var wood = C("#e9dcc0");
        foreach (var y in new[] { 58f, 88f })
            Block(p, 6, y, 122, y + 10, 3, C("#cdbd9c"));
        foreach (var x in new[] { 20f, 52f, 84f, 116f })
        {
            var points = new Vector2[] { new(x - 9, 118), new(x - 9, 36), new(x, 22), new(x + 9, 36), new(x + 9, 118) };
            Shape(p, wood, 3, points.Select(v => v with { X = v.X - 4 }).ToArray());
        }
    }

    private static void Cabin(SpritePainter p)
    {
        // Low and wide: log walls under a dark shingle roof, a stone chimney at the side.
        Block(p, 86, 18, 102, 60, 2, C("#8f8b82"));
        Block(p, 16, 62, 112, 112, 3, C("#b5804a"));
        for (var y = 70f; y < 110; y += 10) p.Capsule(new(14, y), new(114, y), 1.6f, C("#7d5228"));
        Shape(p, C("#6e4b36"), 3.5f, new(64, 22), new(122, 66), new(6, 66));
        Block(p, 55, 80, 73, 112, 2, C("#7a4a24"));
        foreach (var x in new[] { 26f, 86f })
        {
            Block(p, x, 78, x + 18, 94, 2, C("#8fd0ee"));
            p.Capsule(new(x + 9, 78), new(x + 9, 94), 1.5f, C("#f2ede2"));
        }
    }

    private static void TownHouse(SpritePainter p)
    {
        // Tall and narrow: two storeys of brick, a steep red roof and a chimney at each end.
        foreach (var x in new[] { 30f, 88f })
            Block(p, x, 10, x + 12, 36, 2, C("#a9492f"));
        Block(p, 26, 52, 102, 120, 3, C("#a9492f"));
        Shape(p, C("#b8563a"), 3.5f, new(64, 14), new(112, 56), new(16, 56));
        foreach (var (x, y) in new[] { (34f, 62f), (56f, 62f), (78f, 62f), (34f, 90f), (78f, 90f) })
            Block(p, x, y, x + 16, y + 20, 2, C("#8fd0ee"));
        Block(p, 56, 92, 72, 120, 2, C("#5f3c23"));
        p.RoundRect(22, 116, 106, 122, 2, C("#d8c49a"));
    }

    private static void Manor(SpritePainter p)
    {
        // Wide and symmetric: grey stone, a slate roof, tall windows and steps up to a double door.
        Block(p, 8, 58, 120, 112, 3, C("#9a9690"));
        foreach (var x in new[] { 8f, 114f })
            p.RoundRect(x, 58, x + 6, 112, 1, C("#e2dac6"));
        Shape(p, C("#4b5562"), 3.5f, new(22, 28), new(106, 28), new(124, 60), new(4, 60));
        foreach (var x in new[] { 16f, 34f, 84f, 102f })
        {
            Block(p, x, 66, x + 10, 82, 1.5f, C("#8fd0ee"), 2.5f);
            Block(p, x, 90, x + 10, 106, 1.5f, C("#8fd0ee"), 2.5f);
        }
        Block(p, 55, 66, 73, 78, 1.5f, C("#8fd0ee"), 2.5f);
        Block(p, 54, 86, 74, 112, 2, C("#6b2e1f"));
        p.Capsule(new(64, 88), new(64, 110), 1, C("#3f1a12"));
        Block(p, 46, 112, 82, 118, 1, C("#e2dac6"), 2.5f);
    }
}
