using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Game;
using HouseMiner.Testing;
using Raylib_cs;
using EngineRect = HouseMiner.Engine.Rect;

namespace HouseMiner.Desktop.Tests;

/// <summary>
/// Every popup panel, and the daily gift's calendar, drawn for real in both layouts: the parts of the
/// screen a panel hides are still seen, dimmed, behind it; no large flat dark area is left where they were.
/// </summary>
public sealed class PanelBackdropTests(ViewWindow window, Xunit.Abstractions.ITestOutputHelper output) : IClassFixture<ViewWindow>
{
    private static void Open(TestGame game, string panel)
    {
        var menu = game.Menu;
        switch (panel)
        {
            case "levelup":
                game.Manager.Progress = game.Manager.Level * 100;
                menu.LevelUp(true);
                break;
            case "boost": menu.Boost(true); break;
            case "timer": menu.Coins2x(true); break;
            case "pickaxe": menu.Autopickaxe(true); break;
            case "welcomeback": menu.WelcomeBack(true); break;
            case "autocraft": menu.Autocraft(true); break;
            case "store": menu.Store(true); break;
            case "gift": game.Main.DailyGift.CheckGift(); break;
        }
    }

    [XvfbTheory]
    [InlineData(ScreenShape.Portrait)]
    [InlineData(ScreenShape.Landscape)]
    public void A_popup_panel_lies_over_a_dimmed_picture_of_the_screen_never_over_an_empty_ground(ScreenShape shape)
    {
        window.Open();
        var log = new Log(new RecordingLogSink());
        using var fonts = new Fonts();
        using var sprites = new SpriteLibrary(log);
        using var view = new ViewRenderer();
        var painter = new ScreenPainter(view, new UiRenderer(fonts, sprites), fonts, null);
        foreach (var panel in new[] { "levelup", "boost", "timer", "pickaxe", "welcomeback", "autocraft", "store", "gift" })
        {
            using var game = TestGame.StartNew(shape: shape);
            game.Frame(30);
            var before = Contrasts(game, painter);
            Open(game, panel);
            game.Frame(90);
            var after = Contrasts(game, painter);
            var cards = Cards(game);
            int around = 0, lost = 0, undimmed = 0;
            foreach (var (cell, (contrast, light)) in after)
            {
                if (cards.Exists(r => r.Contains(cell))) continue;
                around++;
                if (contrast < 4 && before[cell].Contrast > 16) lost++;
                // The backdrop lets less than a third of the light through, so even white under it stays
                // darker than this: a brighter part was drawn over the backdrop rather than under it.
                // (A cell that touches a card's edge may show the edge's own colour.)
                if (light > UndimmedLight && !cards.Exists(r => new EngineRect(r.X - 8, r.Y - 8, r.Width + 16, r.Height + 16).Contains(cell))) undimmed++;
            }
            output.WriteLine($"{shape}, {panel}: {lost / (double)around:P1} of the screen around the panel went flat, {undimmed / (double)around:P1} kept its light");
            Assert.True(lost < around / 50, $"{shape}, {panel}: {lost} of {around} parts of the screen around the panel went flat under it (drawn, then not)");
            Assert.True(undimmed < around / 200, $"{shape}, {panel}: {undimmed} of {around} parts of the screen around the panel are not dimmed by its backdrop");
        }
    }

    private static int Light(Color c) => Math.Max(c.R, Math.Max(c.G, c.B));

    private static readonly int UndimmedLight = (int)(255 * (1 - PopupKit.Backdrop.A) + 30);

    /// <summary>The open panel's card and what stands on it, beside its backdrop.</summary>
    private static List<EngineRect> Cards(TestGame game)
    {
        var reference = game.Main.Layout.Reference;
        var cards = new List<EngineRect>();
        foreach (var part in game.Main.Canvas.Children)
            if (part.ActiveSelf && part.GetComponent<RectLayout>() is { } l && l.Rect.Covers(reference))
                foreach (var child in part.Children)
                    if (child.Name != "Backdrop") AddShown(child, cards);
        Assert.NotEmpty(cards);
        return cards;
    }

    /// <summary>The rectangles of a part and of everything shown on it (a card's title ribbon stands out above it).</summary>
    private static void AddShown(SceneObject part, List<EngineRect> into)
    {
        if (!part.ActiveSelf) return;
        if (part.GetComponent<RectLayout>() is { } l) into.Add(l.Rect);
        foreach (var child in part.Children) AddShown(child, into);
    }

    /// <summary>
    /// Draws a frame and tells, for every 4 × 4-pixel cell of the screen (by its centre in reference
    /// pixels), its contrast: how far its colours lie apart (0 where nothing is drawn on a flat ground),
    /// and its light: the brightest channel at its centre. A picture dimmed to a third keeps a
    /// contrast of 4 where it had 16.
    /// </summary>
    private static Dictionary<Vector2, (int Contrast, int Light)> Contrasts(TestGame game, ScreenPainter painter)
    {
        var reference = game.Main.Layout.Reference;
        var scale = ViewWindow.Size / MathF.Max(reference.Width, reference.Height);
        Raylib_cs.Image image = default;
        painter.BeforePresent = () => image = Raylib.LoadImageFromScreen();
        painter.Draw(game.Main, scale, Vector2.Zero);
        painter.BeforePresent = null;
        try
        {
            var cells = new Dictionary<Vector2, (int, int)>();
            for (var y = 0; y + 4 <= (int)(reference.Height * scale); y += 4)
                for (var x = 0; x + 4 <= (int)(reference.Width * scale); x += 4)
                {
                    var first = Raylib.GetImageColor(image, x, y);
                    var contrast = 0;
                    for (var dy = 0; dy < 4; dy++)
                        for (var dx = 0; dx < 4; dx++)
                        {
                            var c = Raylib.GetImageColor(image, x + dx, y + dy);
                            contrast = Math.Max(contrast, Math.Abs(c.R - first.R) + Math.Abs(c.G - first.G) + Math.Abs(c.B - first.B));
                        }
                    cells[new Vector2((x + 2) / scale, (y + 2) / scale)] = (contrast, Light(Raylib.GetImageColor(image, x + 2, y + 2)));
                }
            return cells;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
