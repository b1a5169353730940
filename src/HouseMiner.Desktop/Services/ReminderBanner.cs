using System.Numerics;
using Raylib_cs;

namespace HouseMiner.Desktop;

/// <summary>
/// A reminder shown inside the window: a card that slides down over the top of the screen, stays a few
/// seconds and fades. Its texts are prepared when it is shown, so drawing allocates nothing.
/// </summary>
public sealed unsafe class ReminderBanner
{
    public const float ShowSeconds = 7f;
    private const float Width = 500, Height = 104, TitleSize = 28, TextSize = 20, TextLeft = 96, TextWidth = Width - TextLeft - 18;

    private string text = "";
    private byte[] titleBytes = [0];
    private byte[][] lines = [];
    private bool wrapped;
    private float left;

    public bool IsShowing => left > 0;
    public string Title { get; private set; } = "";

    public void Show(string title, string body)
    {
        Title = title;
        text = body;
        titleBytes = Fonts.Utf8(title);
        wrapped = false;
        left = ShowSeconds;
    }

    public void Update(float dt)
    {
        if (left > 0) left = MathF.Max(0, left - dt);
    }

    /// <summary>
    /// Draws the banner at the top of the reference screen (<paramref name="screenWidth"/> reference pixels
    /// wide), fitted by <paramref name="scale"/> and <paramref name="offset"/>.
    /// </summary>
    public void Draw(Fonts fonts, float screenWidth, float scale, Vector2 offset)
    {
        if (left <= 0) return;
        if (!wrapped) Wrap(fonts.Regular);
        var shown = ShowSeconds - left;
        var slide = 1 - MathF.Pow(1 - MathF.Min(shown / 0.35f, 1), 3);
        var alpha = MathF.Min(1, left / 0.5f);
        var x = offset.X + (screenWidth - Width) / 2 * scale;
        var y = offset.Y + (12 - (1 - slide) * (Height + 20)) * scale;

        var card = new Rectangle(x, y, Width * scale, Height * scale);
        Raylib.DrawRectangleRounded(card with { Y = card.Y + 5 * scale }, 0.28f, 12, Fade(new Color(0, 0, 0, 90), alpha));
        Raylib.DrawRectangleRounded(card, 0.28f, 12, Fade(new Color(28, 37, 54, 245), alpha));
        Raylib.DrawRectangleRoundedLinesEx(card, 0.28f, 12, MathF.Max(1.5f, 2.5f * scale), Fade(new Color(255, 210, 74, 200), alpha));
        DrawGiftBox(new Vector2(x + 48 * scale, y + Height / 2 * scale), 30 * scale, alpha);

        DrawText(fonts.Bold, titleBytes, TitleSize * scale, new Vector2(x + TextLeft * scale, y + 14 * scale), Fade(new Color(255, 210, 74, 255), alpha));
        for (var i = 0; i < lines.Length; i++)
            DrawText(fonts.Regular, lines[i], TextSize * scale, new Vector2(x + TextLeft * scale, y + (50 + i * 24) * scale),
                Fade(new Color(238, 243, 255, 255), alpha));
    }

    /// <summary>A small wrapped present: box, lid and ribbon.</summary>
    private static void DrawGiftBox(Vector2 c, float r, float alpha)
    {
        var red = Fade(new Color(220, 64, 72, 255), alpha);
        var gold = Fade(new Color(255, 210, 74, 255), alpha);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - r * 0.8f, c.Y - r * 0.3f, r * 1.6f, r * 1.1f), 0.15f, 6, red);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - r, c.Y - r * 0.62f, r * 2, r * 0.42f), 0.3f, 6, red);
        Raylib.DrawRectangleRec(new Rectangle(c.X - r * 0.14f, c.Y - r * 0.62f, r * 0.28f, r * 1.42f), gold);
        Raylib.DrawCircleV(new Vector2(c.X - r * 0.3f, c.Y - r * 0.78f), r * 0.26f, gold);
        Raylib.DrawCircleV(new Vector2(c.X + r * 0.3f, c.Y - r * 0.78f), r * 0.26f, gold);
    }

    /// <summary>Breaks the text into at most two lines that fit beside the picture, measured at the reference size.</summary>
    private void Wrap(Font font)
    {
        var result = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Measure(font, candidate) > TextWidth)
            {
                result.Add(line);
                line = word;
            }
            else line = candidate;
        }
        if (line.Length > 0) result.Add(line);
        if (result.Count > 2) result = [result[0], string.Join(' ', result.Skip(1))];
        lines = result.Select(Fonts.Utf8).ToArray();
        wrapped = true;
    }

    private static Color Fade(Color c, float alpha) => Raylib.ColorAlpha(c, c.A / 255f * alpha);

    private static float Measure(Font font, string s)
    {
        fixed (byte* p = Fonts.Utf8(s)) return Raylib.MeasureTextEx(font, (sbyte*)p, TextSize, Fonts.Spacing(TextSize)).X;
    }

    private static void DrawText(Font font, byte[] utf8, float size, Vector2 at, Color color)
    {
        fixed (byte* p = utf8) Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, Fonts.Spacing(size), color);
    }
}
