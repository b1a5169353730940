using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Game;

namespace HouseMiner.Desktop;

/// <summary>The pictures of the interface itself: tabs, the video button, the upgrade badges.</summary>
public static class InterfaceArt
{
    private static Rgba C(string hex) => Rgba.FromHex(hex);

    public static IReadOnlyDictionary<string, Action<SpritePainter>> All { get; } = new Dictionary<string, Action<SpritePainter>>
    {
        [Pictures.TabActive] = p => Tab(p, C("#f7d774"), C("#fff1bd")),
        [Pictures.TabInactive] = p => Tab(p, C("#2e3a52"), C("#3b4a66")),
        [Pictures.TabUpgrades] = UpgradesTab,
        [Pictures.Video] = Video,
        [Pictures.Star] = Star,
        [Pictures.UpBadge] = UpgradeBadge,
        [Pictures.Lock] = Lock,
    };

    /// <summary>A padlock: the mark of a row that waits for the element before it.</summary>
    private static void Lock(SpritePainter p)
    {
        var metal = C("#8a7a62");
        p.Arc(64, 52, 28, 12, MathF.PI, 2 * MathF.PI, metal);
        p.RoundRect(30, 50, 42, 64, 3, metal);
        p.RoundRect(86, 50, 98, 64, 3, metal);
        p.RoundRect(22, 58, 106, 118, 12, C("#6b5a40"));
        p.RoundRect(28, 62, 100, 72, 5, C("#ffffff").WithAlpha(0.2f));
        p.Circle(64, 84, 9, C("#f4efe4"));
        p.RoundRect(60, 84, 68, 104, 3, C("#f4efe4"));
    }

    /// <summary>A green disc with an upward arrow, laid on the corner of an upgrade's picture.</summary>
    public static void UpgradeBadge(SpritePainter p)
    {
        p.Circle(64, 68, 58, C("#2f8f3a"));
        p.Circle(64, 62, 58, C("#4cbb5a"));
        p.Polygon(C("#ffffff"), new(64, 20), new(100, 62), new(78, 62), new(78, 100), new(50, 100), new(50, 62), new(28, 62));
    }

    private static void Tab(SpritePainter p, Rgba face, Rgba light)
    {
        // Tabs are wide; the picture is drawn square, so the face fills the square and the box stretches it.
        p.RoundRect(2, 2, 126, 126, 26, face);
        p.RoundRect(8, 8, 120, 60, 20, light.WithAlpha(0.35f));
    }

    private static void UpgradesTab(SpritePainter p)
    {
        p.Polygon(C("#ffd24a"), new(64, 14), new(104, 58), new(80, 58), new(80, 104), new(48, 104), new(48, 58), new(24, 58));
        p.Polygon(C("#fff3b0"), new(64, 24), new(92, 54), new(72, 54), new(72, 96), new(64, 96));
        p.RoundRect(40, 106, 88, 118, 5, C("#ffd24a"));
    }

    private static void Video(SpritePainter p)
    {
        p.RoundRect(10, 22, 118, 106, 18, C("#ffffff"));
        p.RoundRect(18, 30, 110, 98, 12, C("#5b3fd1"));
        p.Polygon(C("#ffffff"), new(52, 44), new(88, 64), new(52, 84));
    }

    public static void Star(SpritePainter p)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? 56 : 24;
            points[i] = new Vector2(64 + r * MathF.Cos(a), 66 + r * MathF.Sin(a));
        }
        p.Polygon(C("#e0a81c"), points.Select(q => q + new Vector2(0, 3)).ToArray());
        p.Polygon(C("#ffd24a"), points);
        p.Circle(56, 52, 8, C("#fff3b0").WithAlpha(0.8f));
    }
}
