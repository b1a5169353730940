using System.Numerics;
using Raylib_cs;

namespace HouseMiner.Desktop;

// The video itself: a full-window card drawn from shapes (a drifting gradient, a bouncing coin, a
// countdown and a playback bar) with a close control in the corner. Drawn in window pixels over
// everything else; allocates nothing per frame: its texts, the countdown's few included, are made with
// the network, before the first video.
public sealed unsafe partial class LocalAdNetwork
{
    private readonly byte[] captionText = Fonts.Utf8("REWARDED VIDEO");
    private readonly byte[] adTagText = Fonts.Utf8("AD");
    private readonly byte[] closeText = Fonts.Utf8("\u2715");
    private readonly byte[] hintText = Fonts.Utf8("Watch to the end to earn your reward");

    // "Reward in 1" to "Reward in 5", indexed by the seconds left.
    private readonly byte[][] countdownTexts = Enumerable.Range(0, (int)MathF.Ceiling(VideoSeconds) + 1)
        .Select(n => Fonts.Utf8("Reward in " + n.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();
    private bool closePressed;
    private bool closeHovered;

    private static Color Gold => new(255, 210, 74, 255);
    private static Color GoldDeep => new(214, 146, 28, 255);
    private static Color GoldLight => new(255, 238, 150, 255);

    /// <summary>
    /// Takes the frame's mouse and keys while a video shows: the close control is a button (press and
    /// release over it), Escape closes too, and every other key is swallowed.
    /// </summary>
    /// <summary>A press or release of a mouse button while the video shows: only the close control takes it.</summary>
    internal void ProcessPointer(MouseButtonEvent e)
    {
        if (!IsShowing || e.Button != 0) return;
        var over = IsOverClose(e.Position);
        if (e.Pressed)
        {
            closePressed = over;
            return;
        }
        if (closePressed && over) Close();
        closePressed = false;
    }

    /// <summary>The hover look of the close control, and Escape, once per frame while the video shows.</summary>
    public void ProcessInput()
    {
        if (!IsShowing) return;
        closeHovered = IsOverClose(Raylib.GetMousePosition());
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if ((KeyboardKey)key == KeyboardKey.Escape) Close();
    }

    private bool IsOverClose(Vector2 p)
    {
        var (center, radius) = CloseControl();
        return Vector2.Distance(p, center) <= radius * 1.35f;
    }

    /// <summary>Draws the playing video over the whole window; nothing when no video shows.</summary>
    public void Draw(Fonts fonts)
    {
        if (!IsShowing) return;
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var s = Scale(w, h);
        var t = Elapsed;

        DrawBackdrop(w, h, s, t);

        // The card, centred, in the game's portrait proportions.
        var card = new Rectangle(w / 2 - 220 * s, h / 2 - 300 * s, 440 * s, 600 * s);
        var shadow = card with { X = card.X + 6 * s, Y = card.Y + 10 * s };
        Raylib.DrawRectangleRounded(shadow, 0.12f, 12, new Color(0, 0, 0, 90));
        Raylib.DrawRectangleRounded(card, 0.12f, 12, new Color(24, 20, 48, 225));
        Raylib.DrawRectangleRoundedLinesEx(card, 0.12f, 12, MathF.Max(2, 3 * s), Raylib.ColorAlpha(Gold, 0.55f));

        var midX = w / 2;
        DrawTextCentred(fonts.Bold, captionText, 40 * s, new Vector2(midX, card.Y + 62 * s), Gold, shadowed: true);
        DrawTextCentred(fonts.Regular, hintText, 19 * s, new Vector2(midX, card.Y + 108 * s), new Color(220, 224, 255, 200), shadowed: false);

        var floorY = card.Y + 410 * s;
        DrawStage(midX, floorY, s, t);

        DrawTextCentred(fonts.Bold, countdownTexts[Math.Min(SecondsLeft, countdownTexts.Length - 1)], 34 * s, new Vector2(midX, card.Y + 478 * s), Color.White, shadowed: true);

        // Playback bar.
        var bar = new Rectangle(midX - 170 * s, card.Y + 528 * s, 340 * s, 16 * s);
        Raylib.DrawRectangleRounded(bar, 1f, 8, new Color(255, 255, 255, 40));
        var fill = bar with { Width = MathF.Max(bar.Height, bar.Width * Math.Clamp(t / VideoSeconds, 0, 1)) };
        Raylib.DrawRectangleRounded(fill, 1f, 8, Gold);

        DrawAdTag(fonts, s);
        DrawCloseControl(fonts);
    }

    /// <summary>A slowly shifting two-colour gradient with drifting light bands and rising bubbles.</summary>
    private static void DrawBackdrop(float w, float h, float s, float t)
    {
        var hue = 250 + 35 * MathF.Sin(t * 0.9f);
        var top = Raylib.ColorFromHSV(hue, 0.62f, 0.42f);
        var bottom = Raylib.ColorFromHSV(hue + 70 + 20 * MathF.Sin(t * 1.3f), 0.7f, 0.30f);
        Raylib.DrawRectangleGradientV(0, 0, (int)MathF.Ceiling(w), (int)MathF.Ceiling(h), top, bottom);

        // Bands sweep across at a slant and wrap around.
        var bandWidth = 70 * s;
        var span = w + h;
        for (var i = 0; i < 4; i++)
        {
            var x = (i * span / 4 + t * 140 * s) % span - h * 0.5f;
            Raylib.DrawRectanglePro(new Rectangle(x, -h * 0.25f, bandWidth * (1 + 0.4f * (i % 3)), h * 1.6f), Vector2.Zero, 22,
                new Color(255, 255, 255, 14));
        }

        // Soft bubbles rising at their own speeds; positions follow from the index, so nothing is kept.
        for (var i = 0; i < 16; i++)
        {
            var seed = i * 0.618034f % 1f;
            var speed = 30 + 50 * ((i * 0.377f) % 1f);
            var x = w * seed + 18 * s * MathF.Sin(t * 1.4f + i);
            var y = h - (t * speed * s + i * h / 16) % (h + 60 * s) + 30 * s;
            var r = (6 + 14 * ((i * 0.731f) % 1f)) * s;
            Raylib.DrawCircleV(new Vector2(x, y), r, new Color(255, 255, 255, 22));
        }
    }

    /// <summary>A gold coin that spins as it bounces on a glowing floor, with a burst of sparkles at each landing.</summary>
    private static void DrawStage(float midX, float floorY, float s, float t)
    {
        const float period = 1.1f;
        var radius = 62 * s;
        var phase = t % period / period;
        var height = 4 * phase * (1 - phase);          // 0 on the floor, 1 at the top
        var nearFloor = MathF.Min(phase, 1 - phase);
        var squash = nearFloor < 0.07f ? 1 - nearFloor / 0.07f : 0;

        // Glow under the stage and the coin's shadow.
        Raylib.DrawCircleGradient((int)midX, (int)floorY, 150 * s, new Color(255, 210, 74, 70), new Color(255, 210, 74, 0));
        var shadowScale = 1.15f - 0.55f * height;
        Raylib.DrawEllipse((int)midX, (int)floorY, radius * shadowScale, radius * 0.22f * shadowScale,
            new Color(0, 0, 0, (int)(110 * (1 - 0.6f * height))));

        // Sparkles spread out from the landing point and fade.
        var burst = phase < 0.5f ? phase / 0.5f : -1;
        if (burst >= 0)
        {
            var alpha = (int)(230 * (1 - burst));
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.Tau / 8 + 0.3f;
                var d = radius * (0.9f + 1.5f * burst);
                var p = new Vector2(midX + MathF.Cos(a) * d * 1.4f, floorY - radius * 0.4f + MathF.Sin(a) * d * 0.6f);
                DrawSparkle(p, (9 - 4 * burst) * s, t * 3 + i, new Color(255, 240, 170, alpha));
            }
        }

        var centerY = floorY - radius * (1 - 0.18f * squash) - height * 140 * s;
        var spin = MathF.Cos(t * 4.2f);
        var face = MathF.Max(0.12f, MathF.Abs(spin));
        var scaleX = face * (1 + 0.16f * squash);
        var scaleY = 1 - 0.18f * squash;

        Rlgl.PushMatrix();
        Rlgl.Translatef(midX, centerY, 0);
        Rlgl.Scalef(scaleX, scaleY, 1);
        // The coin's edge shows as a darker disc behind the face while it turns.
        var edge = (1 - face) * radius * 0.22f / scaleX * (spin >= 0 ? 1 : -1);
        Raylib.DrawCircleV(new Vector2(edge, 0), radius, GoldDeep);
        Raylib.DrawCircleV(Vector2.Zero, radius, spin >= 0 ? Gold : new Color(240, 188, 60, 255));
        Raylib.DrawRing(Vector2.Zero, radius * 0.72f, radius * 0.8f, 0, 360, 48, GoldDeep);
        Raylib.DrawRing(Vector2.Zero, radius * 0.93f, radius, 0, 360, 48, new Color(196, 128, 20, 255));
        DrawStar(Vector2.Zero, radius * 0.5f, GoldDeep);
        DrawStar(new Vector2(-radius * 0.03f, -radius * 0.04f), radius * 0.44f, GoldLight);
        Raylib.DrawCircleV(new Vector2(-radius * 0.42f, -radius * 0.45f), radius * 0.14f, new Color(255, 255, 255, 170));
        Rlgl.PopMatrix();
    }

    /// <summary>A five-pointed star as a fan of triangles around its centre.</summary>
    private static void DrawStar(Vector2 c, float r, Color color)
    {
        var inner = r * 0.45f;
        for (var i = 0; i < 5; i++)
        {
            var a0 = -MathF.PI / 2 + i * MathF.Tau / 5;
            var a1 = a0 + MathF.PI / 5;
            var a2 = a0 - MathF.PI / 5;
            var tip = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r;
            var right = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * inner;
            var left = c + new Vector2(MathF.Cos(a2), MathF.Sin(a2)) * inner;
            Raylib.DrawTriangle(tip, left, c, color);
            Raylib.DrawTriangle(tip, c, right, color);
        }
    }

    /// <summary>A four-pointed twinkle.</summary>
    private static void DrawSparkle(Vector2 c, float r, float turn, Color color)
    {
        for (var i = 0; i < 4; i++)
        {
            var a = turn + i * MathF.PI / 2;
            var tip = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            var side1 = c + new Vector2(MathF.Cos(a + MathF.PI / 2), MathF.Sin(a + MathF.PI / 2)) * r * 0.22f;
            var side2 = c + new Vector2(MathF.Cos(a - MathF.PI / 2), MathF.Sin(a - MathF.PI / 2)) * r * 0.22f;
            Raylib.DrawTriangle(tip, side2, side1, color);
            Raylib.DrawTriangle(tip, side1, side2, color);
        }
    }

    private void DrawAdTag(Fonts fonts, float s)
    {
        var tag = new Rectangle(16 * s, 16 * s, 52 * s, 30 * s);
        Raylib.DrawRectangleRounded(tag, 0.5f, 8, new Color(0, 0, 0, 110));
        DrawTextCentred(fonts.Bold, adTagText, 18 * s, new Vector2(tag.X + tag.Width / 2, tag.Y + tag.Height / 2),
            new Color(255, 255, 255, 220), shadowed: false);
    }

    private void DrawCloseControl(Fonts fonts)
    {
        var (center, radius) = CloseControl();
        var back = closePressed && closeHovered ? new Color(255, 255, 255, 90)
            : closeHovered ? new Color(255, 255, 255, 60) : new Color(0, 0, 0, 120);
        Raylib.DrawCircleV(center, radius, back);
        Raylib.DrawRing(center, radius - MathF.Max(1.5f, radius * 0.08f), radius, 0, 360, 40, new Color(255, 255, 255, 150));
        DrawTextCentred(fonts.Bold, closeText, radius * 1.1f, center, Color.White, shadowed: false);
    }

    /// <summary>The close control's centre and radius in window pixels, in the top right corner.</summary>
    private static (Vector2 Center, float Radius) CloseControl()
    {
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var s = Scale(w, h);
        var radius = MathF.Max(14, 22 * s);
        return (new Vector2(w - radius - 16 * s, radius + 16 * s), radius);
    }

    /// <summary>The same fit as the game's layout: reference pixels to window pixels.</summary>
    private static float Scale(float w, float h) =>
        MathF.Min(w / HouseMiner.Game.MainSceneBuilder.Width, h / HouseMiner.Game.MainSceneBuilder.Height);

    private static void DrawTextCentred(Font font, byte[] utf8, float size, Vector2 center, Color color, bool shadowed)
    {
        fixed (byte* p = utf8)
        {
            var text = (sbyte*)p;
            var spacing = Fonts.Spacing(size);
            var measured = Raylib.MeasureTextEx(font, text, size, spacing);
            var at = new Vector2(MathF.Round(center.X - measured.X / 2), MathF.Round(center.Y - size / 2));
            if (shadowed)
                Raylib.DrawTextEx(font, text, at + new Vector2(0, MathF.Max(1, size / 16)), size, spacing, new Color(10, 6, 20, (int)color.A * 3 / 4));
            Raylib.DrawTextEx(font, text, at, size, spacing, color);
        }
    }
}
