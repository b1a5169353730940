using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Game;

namespace HouseMiner.Desktop;

/// <summary>
/// The tutorial's pointing hand: a white cartoon glove with a dark outline, so it reads over the lawn,
/// the dark panels and the dimmed popups alike. One drawing, mirrored into the four pictures named after
/// the corner its fingertip points from.
/// </summary>
public static class TutorialArt
{
    private static Rgba C(string hex) => Rgba.FromHex(hex);

    public static IReadOnlyDictionary<string, Action<SpritePainter>> All { get; } = new Dictionary<string, Action<SpritePainter>>
    {
        [Pictures.HandTopLeft] = p => Hand(p, flipX: false, flipY: false),
        [Pictures.HandTopRight] = p => Hand(p, flipX: true, flipY: false),
        [Pictures.HandBottomLeft] = p => Hand(p, flipX: false, flipY: true),
        [Pictures.HandBottomRight] = p => Hand(p, flipX: true, flipY: true),
    };

    /// <summary>
    /// Drawn along the diagonal from the fingertip near the top-left corner to the cuff at the bottom
    /// right: <c>a</c> runs from the tip toward the wrist, <c>b</c> across it (positive toward the top right).
    /// </summary>
    private static void Hand(SpritePainter p, bool flipX, bool flipY)
    {
        var size = p.Size;
        var tip = new Vector2(12, 12);
        var u = Vector2.Normalize(new Vector2(1, 1));
        var v = Vector2.Normalize(new Vector2(1, -1));
        Vector2 At(float a, float b, Vector2 shift = default)
        {
            var q = tip + u * a + v * b + shift;
            return new Vector2(flipX ? size - q.X : q.X, flipY ? size - q.Y : q.Y);
        }

        void Shapes(float grow, Rgba color, Vector2 shift = default)
        {
            // Index finger, palm, the three folded fingers, the thumb.
            p.Capsule(At(8, 0, shift), At(52, 0, shift), 10 + grow, color);
            p.Capsule(At(70, -6, shift), At(96, -6, shift), 27 + grow, color);
            p.Circle(At(58, -20, shift).X, At(58, -20, shift).Y, 11 + grow, color);
            p.Circle(At(74, -29, shift).X, At(74, -29, shift).Y, 11 + grow, color);
            p.Circle(At(90, -32, shift).X, At(90, -32, shift).Y, 10 + grow, color);
            p.Capsule(At(78, 20, shift), At(58, 25, shift), 9 + grow, color);
        }

        var shadow = new Vector2(flipX ? -3 : 3, flipY ? -4 : 4);
        Shapes(5, C("#10131f").WithAlpha(0.35f), shadow);
        Shapes(5, C("#23263a"));
        Shapes(0, C("#ffffff"));
        // Creases between the folded fingers, a soft shade on the palm, and the glove's cuff.
        p.Capsule(At(66, -14), At(64, -22), 1.6f, C("#b8c2d6"));
        p.Capsule(At(82, -22), At(81, -30), 1.6f, C("#b8c2d6"));
        p.Capsule(At(84, 2), At(98, -4), 9, C("#edf1f8"));
        p.Capsule(At(110, -32), At(110, 18), 11, C("#23263a"));
        p.Capsule(At(110, -28), At(110, 14), 6.5f, C("#4a7bd8"));
    }
}
