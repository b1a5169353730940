using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Game;
using static HouseMiner.Desktop.ElementArt;

namespace HouseMiner.Desktop;

/// <summary>The game's pictures, each painted by code on a square canvas of <see cref="Size"/> pixels.</summary>
public static class SpriteArt
{
    public const int Size = 128;

    private static Rgba C(string hex) => Rgba.FromHex(hex);

    /// <summary>Every picture by the name the scene uses for it.</summary>
    public static IReadOnlyDictionary<string, Action<SpritePainter>> All { get; } = new Dictionary<string, Action<SpritePainter>>
    {
        [Pictures.Coin] = Coin,
        [Pictures.CoinSmall] = Coin,
        [Pictures.Gem] = Gem,
        [Pictures.Pickaxe] = Pickaxe,
        [Pictures.Ore] = Ore,
        [Pictures.SoundOn] = p => Speaker(p, on: true),
        [Pictures.SoundOff] = p => Speaker(p, on: false),
        // House tabs.
        ["house_cabin"] = Cabin,
        ["house_townhouse"] = TownHouse,
        ["house_manor"] = Manor,
    }.Concat(ElementArt.All).ToDictionary();

    internal static void Coin(SpritePainter p)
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

    internal static void Pickaxe(SpritePainter p)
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

    // ---- The houses on their tabs ----------------------------------------------------------------

    internal static void Cabin(SpritePainter p)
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
