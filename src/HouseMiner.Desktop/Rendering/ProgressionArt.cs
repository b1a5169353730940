/*
 * Paints small pictures from filled shapes, one method per picture, and offers them in a table
 * from picture key to painting method. Nothing is drawn when the table is built; a caller looks up
 * a key and passes in the painter to draw on. Shapes painted later cover earlier ones, so the
 * order of calls within a method is its layering. Coins, gems and sparkles are shared pieces,
 * placed and sized by their arguments.
 */
using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Game;

namespace HouseMiner.Desktop;

/// <summary>The pictures of the level-up, the boosts and the rewards: boost openers, the exchange, the store and the present.</summary>
public static class ProgressionArt
{
    private static Rgba C(string hex) => Rgba.FromHex(hex);

    public static IReadOnlyDictionary<string, Action<SpritePainter>> All { get; } = new Dictionary<string, Action<SpritePainter>>
    {
        [Pictures.BoostSpeed] = Lightning,
        [Pictures.BoostX2] = TwoCoins,
        [Pictures.PickaxeActive] = GlowingPickaxe,
        [Pictures.Exchange] = Exchange,
        [Pictures.Store] = Store,
        [Pictures.Present] = Present,
    };

    private static void Lightning(SpritePainter p)
    {
        Vector2[] bolt = [new(78, 6), new(26, 72), new(58, 72), new(44, 122), new(102, 50), new(70, 50), new(88, 6)];
        // The same outline, 3 right and 4 down, goes first so that only its rim shows as a shadow.
        p.Polygon(C("#b86a00"), bolt.Select(v => v + new Vector2(3, 4)).ToArray());
        p.Polygon(C("#ffd24a"), bolt);
        p.Polygon(C("#fff3b0"), new(78, 12), new(40, 64), new(52, 64), new(84, 14));
    }

    /// <summary>
    /// The discs scale with the radius, but the 4 of shade below and the line widths stay fixed, so
    /// a much smaller coin looks heavier.
    /// </summary>
    private static void Coin(SpritePainter p, float cx, float cy, float r)
    {
        p.Circle(cx, cy + 4, r, C("#a8700f"));
        p.Circle(cx, cy, r, C("#f0b323"));
        p.Circle(cx, cy, r * 0.78f, C("#ffd24a"));
        p.Ring(cx, cy, r * 0.78f, 3, C("#d99a17"));
        p.Arc(cx - r * 0.3f, cy - r * 0.35f, r * 0.45f, 6, -2.2f, -1.2f, C("#fff3b0").WithAlpha(0.85f));
    }

    private static void TwoCoins(SpritePainter p)
    {
        Coin(p, 46, 76, 38);
        Coin(p, 82, 50, 38);
    }

    /// <summary>The pickaxe at work: a golden ring and sparkles around it.</summary>
    private static void GlowingPickaxe(SpritePainter p)
    {
        p.Ring(64, 64, 54, 7, C("#ffd24a"));
        Sparkle(p, 20, 24, 12);
        Sparkle(p, 108, 100, 10);
        Sparkle(p, 104, 22, 8);
        // Painted last, over the ring; the key must exist in the other table.
        SpriteArt.All[Pictures.Pickaxe](p);
    }

    private static void Sparkle(SpritePainter p, float x, float y, float r)
    {
        // Half the waist between the tips: a radius of 12 gives inner corners 3.36 from the centre
        // on both axes.
        var w = r * 0.28f;
        p.Polygon(C("#fff3b0"), new(x, y - r), new(x + w, y - w), new(x + r, y), new(x + w, y + w),
            new(x, y + r), new(x - w, y + w), new(x - r, y), new(x - w, y - w));
    }

    private static void Gem(SpritePainter p, Vector2 at, float k)
    {
        // Scales, then shifts: with a shift of 2 and a factor of 0.5, (64, 118) lands on (34, 61).
        Vector2 P(float x, float y) => at + new Vector2(x, y) * k;
        // The whole outline comes first and stays visible as the right facet; the facets reuse its
        // corners, so move them together.
        p.Polygon(C("#1aa3d6"), P(10, 46), P(36, 16), P(92, 16), P(118, 46), P(64, 118));
        p.Polygon(C("#7fe3ff"), P(36, 16), P(92, 16), P(80, 46), P(48, 46));
        p.Polygon(C("#0e7fb0"), P(10, 46), P(48, 46), P(64, 118));
        p.Polygon(C("#35c4f0"), P(48, 46), P(80, 46), P(64, 118));
    }

    private static void Exchange(SpritePainter p)
    {
        Gem(p, new Vector2(2, 2), 0.5f);
        Coin(p, 88, 88, 32);
        // A curved arrow from the gem to the coin.
        p.Arc(64, 64, 40, 8, -0.6f, 0.9f, C("#ffffff"));
        p.Polygon(C("#ffffff"), new(30, 98), new(52, 86), new(52, 112));
    }

    private static void Store(SpritePainter p)
    {
        Gem(p, new Vector2(6, 4), 0.82f);
        p.Circle(96, 96, 27, C("#2f8f3a"));
        p.Circle(96, 94, 27, C("#4cbb5a"));
        // Both bars of the plus centre on (96, 94), the middle of the upper disc.
        p.RoundRect(93, 78, 99, 110, 3, C("#ffffff"));
        p.RoundRect(80, 91, 112, 97, 3, C("#ffffff"));
    }

    private static void Present(SpritePainter p)
    {
        // The box and its lid, a ribbon across both, and a bow on top.
        p.RoundRect(18, 58, 110, 122, 8, C("#c0392b"));
        // The lid covers this band down to 62, leaving 8 units as its shadow.
        p.RoundRect(18, 58, 110, 70, 4, C("#96281b"));
        p.RoundRect(10, 40, 118, 62, 8, C("#e74c3c"));
        p.RoundRect(56, 40, 72, 122, 3, C("#ffd24a"));
        p.Circle(46, 28, 16, C("#ffd24a"));
        p.Circle(82, 28, 16, C("#ffd24a"));
        p.Circle(46, 28, 7, C("#e0a81c"));
        p.Circle(82, 28, 7, C("#e0a81c"));
        // The knot hides the inner ends of both loops.
        p.Circle(64, 38, 10, C("#f7c531"));
        p.RoundRect(20, 44, 50, 50, 3, C("#ff8a7a").WithAlpha(0.6f));
    }
}
