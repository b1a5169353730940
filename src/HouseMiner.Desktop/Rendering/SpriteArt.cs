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
        ["sound_on"] = p => Speaker(p, on: true),
        ["sound_off"] = p => Speaker(p, on: false),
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
        // Handle, from lower left to the head.
        p.Capsule(new(26, 108), new(86, 40), 9, C("#6e4420"));
        p.Capsule(new(28, 104), new(84, 42), 5, C("#9a6632"));
        // Curved iron head.
        p.Arc(78, 54, 46, 15, -2.9f, -0.35f, C("#5a6270"));
        p.Arc(78, 54, 46, 7, -2.8f, -0.45f, C("#aeb8c6"));
        p.Circle(86, 40, 11, C("#3e4450"));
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
}
