/*
 * Checks text sizes by opening each panel in a new headless game and measuring its labels with the
 * fonts loaded in a real window. The test fills the game with large figures, resizes it, has Open
 * bring up one panel, runs it briefly, then walks the scene through All. Each visible label's
 * width is compared with its box, and the size it would shrink to is worked out here, not read
 * from the game. Labels that come out too small are gathered across the panels and reported
 * together.
 */
using HouseMiner.Engine;
using HouseMiner.Game;
using HouseMiner.Testing;
using Raylib_cs;

namespace HouseMiner.Desktop.Tests;

/// <summary>
/// A text too long for its box is drawn smaller until it fits; in the smallest window that must never
/// take it below the smallest size a text may have. Measured with the game's own fonts, on the main
/// screen and in every panel, filled with long figures.
/// </summary>
public sealed class FittedTextTests(ViewWindow window) : IClassFixture<ViewWindow>
{
    /// <summary>
    /// Yields the object itself, then its descendants depth first, inactive ones included; the
    /// caller filters by ActiveInHierarchy.
    /// </summary>
    private static IEnumerable<SceneObject> All(SceneObject obj)
    {
        yield return obj;
        foreach (var child in obj.Children)
            foreach (var o in All(child))
                yield return o;
    }

    /// <summary>
    /// Brings up one panel by name. The empty name matches no case, which leaves the main screen
    /// showing.
    /// </summary>
    private static void Open(TestGame game, string panel)
    {
        var menu = game.Menu;
        switch (panel)
        {
            case "settings":
                // Two backups to list, of a game with large figures.
                game.Manager.SaveIfChanged();
                // Taking one coin off makes the state differ from the one just saved, so the next
                // SaveIfChanged has something to write.
                game.Manager.CoinsCount -= 1;
                game.Manager.SaveIfChanged();
                game.Manager.CoinsCount -= 1;
                game.Manager.SaveIfChanged();
                menu.Settings(true);
                break;
            case "statistics": menu.Statistics(true); break;
            case "levelup": game.Manager.Progress = game.Manager.Level * 100; menu.LevelUp(true); break;
            case "autocraft": menu.Autocraft(true); break;
            case "store": menu.Store(true); break;
            case "boost": menu.Boost(true); break;
            case "pickaxe": menu.Autopickaxe(true); break;
            case "welcomeback": menu.WelcomeBack(true); break;
            case "keys": menu.KeySheet(true); break;
            case "upgrades": game.Tap(game.Main.UpgradesTabOff); break;
            case "gift": game.Main.DailyGift.CheckGift(); break;
        }
    }

    [XvfbTheory]
    [InlineData(1f)] // the smallest window itself, portrait
    [InlineData(2.5f)] // as low as allowed and wide: landscape
    public void In_the_smallest_window_no_text_is_shrunk_below_the_smallest_size_to_fit_its_box(float widthTimes)
    {
        // The window has to be open before the fonts load, because raylib puts their glyphs in
        // textures that need a graphics context.
        window.Open();
        using var fonts = new Fonts();
        var small = new List<string>();
        var (width, height) = (ScreenLayout.MinimumWindow.X * widthTimes, ScreenLayout.MinimumWindow.Y);
        foreach (var panel in new[] { "", "upgrades", "settings", "statistics", "levelup", "autocraft", "store", "boost", "pickaxe", "welcomeback", "keys", "gift" })
        {
            using var game = TestGame.StartNew();
            game.Manager.CoinsCount = 1_000_000;
            // The builds come first, paid from a plain million coins; the long figures are set
            // afterwards so that building cannot alter them.
            for (var i = 0; i < 3; i++) game.Menu.BuildAction(0, 0);
            (game.Manager.Level, game.Manager.CoinsCount, game.Manager.GemCount) = (14, 123_456_789, 1_234);
            game.Resize(width, height);
            Open(game, panel);
            game.RunFor(1.2f);
            // Without this check an unopened calendar would pass unnoticed, with the main screen
            // measured again under its name.
            if (panel == "gift") Assert.True(game.Main.DailyGift.giftPanel.ActiveSelf, "the calendar did not open");
            var (scale, _) = game.Main.Layout.FitInto(width, height);
            foreach (var label in game.Scene.Roots.SelectMany(All).Where(o => o.ActiveInHierarchy).SelectMany(o => o.Components.OfType<Label>()))
            {
                if (label.Text.Length == 0) continue;
                var box = label.Owner.GetComponent<RectLayout>()!.Rect.Width * scale;
                var size = label.FontSize * scale;
                var drawn = Raylib.MeasureTextEx(label.Bold ? fonts.Bold : fonts.Regular, label.Text, size, Fonts.Spacing(size)).X;
                // Width grows in proportion to size: a 20 px text 200 px wide in a 150 px box
                // comes down to 15 px.
                var fitted = drawn > box ? size * box / drawn : size;
                if (fitted < ScreenLayout.SmallestText - 0.05f)
                    small.Add($"{width} × {height}, {(panel == "" ? "main screen" : panel)}: '{label.Owner.Parent?.Name}/{label.Owner.Name}' \"{label.Text}\" at {fitted:0.0} px");
            }
        }
        Assert.True(small.Count == 0, string.Join(Environment.NewLine, small.Distinct()));
    }
}
