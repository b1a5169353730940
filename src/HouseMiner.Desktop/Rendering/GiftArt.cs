using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Game;

namespace HouseMiner.Desktop;

/// <summary>The pictures of the daily gift calendar: slot backgrounds, the check mark and the rewards.</summary>
public static class GiftArt
{
    private static Rgba C(string hex) => Rgba.FromHex(hex);

    public static IReadOnlyDictionary<string, Action<SpritePainter>> All { get; } = new Dictionary<string, Action<SpritePainter>>
    {
        [Pictures.GiftSlot] = p => Slot(p, C("#3d4d6b"), C("#2a3750"), C("#ffffff").WithAlpha(0.06f)),
        [Pictures.GiftSlotToday] = Today,
        [Pictures.GiftCheck] = Check,
        [Pictures.GiftCoins] = Coins,
        [Pictures.GiftGems] = Gems,
        [Pictures.GiftChest] = Chest,
    };

    /// <summary>A rounded card with a rim and a light band at the top; drawn in nine slices, so the corners keep their size.</summary>
    private static void Slot(SpritePainter p, Rgba rim, Rgba face, Rgba shine)
    {
        p.RoundRect(1, 1, 127, 127, 30, rim);
        p.RoundRect(6, 6, 122, 122, 25, face);
        p.RoundRect(10, 10, 118, 52, 20, shine);
    }

    /// <summary>Today's slot: a thick gold rim with a glow inside, around a brighter face.</summary>
    private static void Today(SpritePainter p)
    {
        p.RoundRect(1, 1, 127, 127, 30, C("#ffd24a"));
        p.RoundRect(8, 8, 120, 120, 24, C("#fff1bd"));
        p.RoundRect(11, 11, 117, 117, 21, C("#3b5688"));
        p.RoundRect(14, 14, 114, 54, 18, C("#ffd24a").WithAlpha(0.22f));
    }

    private static void Check(SpritePainter p)
    {
        p.Circle(64, 68, 56, C("#23702e"));
        p.Circle(64, 64, 56, C("#3fae4f"));
        p.Ring(64, 64, 56, 5, C("#ffffff").WithAlpha(0.85f));
        p.Capsule(new(38, 66), new(56, 84), 9, C("#ffffff"));
        p.Capsule(new(56, 84), new(92, 44), 9, C("#ffffff"));
    }

    private static void Coin(SpritePainter p, float x, float y, float r)
    {
        p.Circle(x, y + r * 0.1f, r, C("#a8700f"));
        p.Circle(x, y, r, C("#f0b323"));
        p.Circle(x, y, r * 0.76f, C("#ffd24a"));
        p.Ring(x, y, r * 0.76f, r * 0.08f, C("#d99a17"));
        p.Arc(x - r * 0.1f, y - r * 0.1f, r * 0.5f, r * 0.16f, -2.5f, -1.3f, C("#fff3b0").WithAlpha(0.85f));
    }

    /// <summary>A little heap of coins.</summary>
    private static void Coins(SpritePainter p)
    {
        Coin(p, 40, 84, 30);
        Coin(p, 90, 82, 30);
        Coin(p, 64, 48, 34);
    }

    private static void Gem(SpritePainter p, float x, float y, float s)
    {
        Vector2 P(float dx, float dy) => new(x + dx * s, y + dy * s);
        p.Polygon(C("#1aa3d6"), P(-1, -0.3f), P(-0.55f, -0.85f), P(0.55f, -0.85f), P(1, -0.3f), P(0, 1));
        p.Polygon(C("#7fe3ff"), P(-0.55f, -0.85f), P(0.55f, -0.85f), P(0.3f, -0.3f), P(-0.3f, -0.3f));
        p.Polygon(C("#35c4f0"), P(-1, -0.3f), P(-0.55f, -0.85f), P(-0.3f, -0.3f));
        p.Polygon(C("#0e7fb0"), P(-1, -0.3f), P(-0.3f, -0.3f), P(0, 1));
        p.Polygon(C("#c9f5ff").WithAlpha(0.8f), P(-0.4f, -0.75f), P(-0.1f, -0.75f), P(-0.25f, -0.45f));
    }

    /// <summary>Three gems, the middle one in front.</summary>
    private static void Gems(SpritePainter p)
    {
        Gem(p, 36, 72, 28);
        Gem(p, 92, 72, 28);
        Gem(p, 64, 62, 38);
    }

    /// <summary>The seventh day's treasure chest, open, gems and coins showing.</summary>
    private static void Chest(SpritePainter p)
    {
        p.RoundRect(14, 30, 114, 64, 14, C("#6b3d1f"));          // lid, open behind
        Gem(p, 46, 52, 18);
        Gem(p, 82, 50, 20);
        Coin(p, 64, 58, 16);
        p.RoundRect(10, 60, 118, 118, 10, C("#8a4f26"));         // box
        p.RoundRect(10, 60, 118, 72, 6, C("#a8652f"));
        p.RoundRect(10, 84, 118, 92, 2, C("#e0a81c"));           // band
        p.RoundRect(54, 78, 74, 104, 4, C("#ffd24a"));           // lock
        p.Circle(64, 90, 4, C("#6b3d1f"));
    }
}
